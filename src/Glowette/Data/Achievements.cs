using System.Globalization;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>The achievement catalogue, and the progress towards each goal.</summary>
public class Achievements
{
    public List<Achievement> Goals = new();

    private static Achievements? _instance;

    /// <summary>Start-up: the catalogue, then the stored progress.</summary>
    public static void Init()
    {
        GetInstance();
        // Loading the progress also registers its reset listener, so a ResetAchievementsMessage is
        // handled even before any goal has gained progress.
        AchievementsProgressContainer.GetInstance();
    }

    /// <summary>The catalogue of the scene's catalogue container.</summary>
    public static Achievements GetInstance() => _instance = CatalogueContainer.GetAchievements();

    /// <summary>
    /// Gives the first goal of the type, or null when the catalogue has none; null entries in the
    /// list are skipped.
    /// </summary>
    public static Achievement? GetAchievement(AchievementTypes type) =>
        GetInstance().Goals.FirstOrDefault(a => a != null && a.Type == type);

    public static AchievementProgress GetAchievementProgress(AchievementTypes type) =>
        AchievementsProgressContainer.GetInstance().GetAchievementProgress(type);

    /// <summary>
    /// Adds to a goal; a goal that reaches 1 is achieved, its coins are credited in the same write to
    /// the store as the achievement, and it is announced (the pop-up only shows the reward).
    /// </summary>
    public static void AddAchievementProgress(AchievementTypes type, float progress)
    {
        Log.Info("Achievements -> adding [" + progress.ToString(CultureInfo.InvariantCulture) + "] to achievement of type : " + type);
        var achievement = GetAchievement(type);
        if (achievement == null)
        {
            Log.Error("Achievements -> achievement of type " + type + " doesn't exist!");
            return;
        }
        var container = AchievementsProgressContainer.GetInstance();
        var entry = container.GetAchievementProgress(type);
        if (entry.Achieved) return;
        entry.Progress += progress;
        Log.Info("Achievements -> achievement of type " + type + " now has progress " + entry.Progress.ToString(CultureInfo.InvariantCulture));
        if (entry.Progress >= 1f)
        {
            entry.Progress = 1f;
            entry.Achieved = true;
            Log.Info("Achievements -> achievement of type " + type + " is achieved!");
            // Paid on receipt: the balance is written together with the achieved entry, so a reached
            // achievement is never left unpaid (nor paid twice) by an app that ends.
            AchievementsProgressContainer.Stage();
            Coins.AddCoins(achievement.Coins);
            Message.BroadCast(new AchievementUnlockedMessage(achievement));
        }
        AchievementsProgressContainer.Save();
    }

    /// <summary>Drops the in-memory catalogue and progress so the next use reads them again (tests).</summary>
    public static void Reload()
    {
        _instance = null;
        AchievementsProgressContainer.Stored.Forget();
    }

    /// <summary>The user's progress, stored under "AchievementsProgress".</summary>
    public class AchievementsProgressContainer
    {
        public const string Key = "AchievementsProgress";

        public List<AchievementProgress> AchievementsProgress = new();

        internal static readonly StoredProgress<AchievementsProgressContainer> Stored = new(Key, nameof(AchievementsProgressContainer), "your achievements",
            c => { c.AchievementsProgress.RemoveAll(p => p == null); c.Init(); },
            c => Message.RemoveListener<ResetAchievementsMessage>(c.OnResetAchievementsMessage));

        public static AchievementsProgressContainer GetInstance() => Stored.Get();

        public void Init() => Message.AddListener<ResetAchievementsMessage>(OnResetAchievementsMessage);

        public static void Save() => Stored.Save();

        /// <summary>Puts the progress in the preference store without writing the file (the next write takes it along).</summary>
        internal static void Stage() => Stored.Stage();

        /// <summary>
        /// Does not return null: a type without an entry gets one at 0, which stays in memory until
        /// the next Save.
        /// </summary>
        public AchievementProgress GetAchievementProgress(AchievementTypes type)
        {
            foreach (var p in AchievementsProgress)
                if (p.Type == type) return p;
            var entry = new AchievementProgress { Type = type, Progress = 0f, Achieved = false };
            AchievementsProgress.Add(entry);
            return entry;
        }

        private void OnResetAchievementsMessage(ResetAchievementsMessage _)
        {
            Log.Info("AchievementsProgressContainer -> resetting achievements");
            PreferenceStore.DeleteKey(Key);
            // Entries handed out earlier leave the list here, so later changes to them are not
            // saved. Save then writes the key again with an empty list.
            AchievementsProgress.Clear();
            Save();
        }
    }
}

/// <summary>The coin balance, stored under "Coins".</summary>
public class Coins
{
    public const string Key = "Coins";

    /// <summary>
    /// This private field is what gets serialized, while Amount is ignored; renaming it would cut
    /// off balances already stored.
    /// </summary>
    [System.Text.Json.Serialization.JsonInclude] private int _amount;

    private static readonly StoredProgress<Coins> Stored = new(Key, nameof(Coins), "your coins", c => c._amount = Math.Max(0, c._amount));

    [System.Text.Json.Serialization.JsonIgnore] public int Amount => _amount;

    public static Coins GetCoinsInstance() => Stored.Get();

    public static int GetCoinsAmount() => GetCoinsInstance()._amount;

    public static void AddCoins(int amount)
    {
        var c = GetCoinsInstance();
        // Adding as long avoids int overflow: 2147483600 plus 100 stops at 2147483647. A negative
        // amount lowers the balance, down to 0 at the least.
        c._amount = (int)Math.Clamp((long)c._amount + amount, 0, int.MaxValue);
        Changed(c);
    }

    public static void RemoveCoins(int amount)
    {
        var c = GetCoinsInstance();
        // Taking 50 from 30 leaves 0, with no sign to the caller that the coins fell short.
        c._amount = (int)Math.Clamp((long)c._amount - amount, 0, int.MaxValue);
        Changed(c);
    }

    public static void SetCoinsAmount(int amount)
    {
        var c = GetCoinsInstance();
        c._amount = Math.Max(0, amount);
        Changed(c);
    }

    /// <summary>
    /// Saves before broadcasting, so the new balance is already handed to the store when listeners
    /// run. The message goes out even if the amount stayed the same.
    /// </summary>
    private static void Changed(Coins c)
    {
        Save();
        Message.BroadCast(new CoinsUpdatedMessage(c._amount));
    }

    public static void Save() => Stored.Save();

    /// <summary>Drops the in-memory balance so the next use reads the store again (tests).</summary>
    public static void Reload() => Stored.Forget();
}
