using System.Text.Json.Serialization;
using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.Data;

/// <summary>
/// The catalogue of every item the user can apply, and the user's unlock progress.
/// An item can be used when it starts unlocked or its progress entry says unlocked.
/// </summary>
public class Unlockables
{
    [JsonInclude] private List<Unlockable> _items = new();
    private readonly Dictionary<DollTypes, List<Unlockable>> _itemsPerDoll = new();

    private static Unlockables? _instance;

    [JsonIgnore] public List<Unlockable> Items => _items;

    /// <summary>Start-up: index the catalogue, then load the progress.</summary>
    public static void Init()
    {
        GetInstance().InitInternal();
        UnlockablesProgressContainer.GetInstance();
    }

    public static Unlockables GetInstance()
    {
        var fromScene = CatalogueContainer.GetUnlockables();
        if (!ReferenceEquals(fromScene, _instance))
        {
            _instance = fromScene;
            fromScene.InitInternal();
        }
        return fromScene;
    }

    public void InitInternal()
    {
        _items.RemoveAll(i => i == null);
        _itemsPerDoll.Clear();
        foreach (DollTypes doll in Enum.GetValues<DollTypes>())
            _itemsPerDoll[doll] = _items.Where(i => i.DollType == doll).ToList();
    }

    public Unlockable[] GetItemsForDoll(DollTypes dollType)
    {
        if (_itemsPerDoll.Count == 0) InitInternal();
        return _itemsPerDoll.TryGetValue(dollType, out var list) ? list.ToArray() : Array.Empty<Unlockable>();
    }

    public static Unlockable[] GetUnlockables() => GetInstance()._items.ToArray();

    /// <summary>The one catalogue item with that name, doll and category, or null (also when several match).</summary>
    public static Unlockable? GetUnlockable(string name, DollTypes dollType, UnlockableCatagoryTypes catagoryType)
    {
        var catalogue = GetInstance();
        Unlockable? found = null;
        foreach (var item in catalogue._items)
        {
            if (item.Name != name || item.DollType != dollType || item.CatagoryType != catagoryType) continue;
            if (found != null)
            {
                Log.Info("name : " + name + " doll : " + dollType + " catagory : " + catagoryType);
                Log.Error("Unlockables -> more than one catalogue item with that name, doll and category");
                return null;
            }
            found = item;
        }
        return found;
    }

    public static bool GetUnlockableIsUnlocked(string name, DollTypes dollType, UnlockableCatagoryTypes catagoryType) =>
        UnlockablesProgressContainer.GetInstance().GetUnlockableProgress(name, dollType, catagoryType).Unlocked;

    /// <summary>Sets an item's state (a free item always stays unlocked), saves and announces the change.</summary>
    public static void SetUnlockableLockedState(string name, DollTypes dollType, UnlockableCatagoryTypes catagoryType, bool state)
    {
        var item = GetUnlockable(name, dollType, catagoryType);
        if (item == null)
        {
            Log.Error($"Unlockables -> no catalogue item {name} [{dollType}][{catagoryType}] to set the locked state of");
            return;
        }
        var entry = UnlockablesProgressContainer.GetInstance().GetUnlockableProgress(name, dollType, catagoryType);
        entry.Unlocked = state || item.StartsUnlocked;
        UnlockablesProgressContainer.Save();
        Message.BroadCast(new UnlockableStateChangeMessage(item));
    }

    public static void SetUnlockableLockedState(Unlockable item, bool state) =>
        SetUnlockableLockedState(item.Name, item.DollType, item.CatagoryType, state);

    /// <summary>Whether an item can be used: free, or unlocked by the user.</summary>
    public static bool IsUsable(Unlockable item) =>
        item.StartsUnlocked || GetUnlockableIsUnlocked(item.Name, item.DollType, item.CatagoryType);

    public static void Save() => UnlockablesProgressContainer.Save();

    /// <summary>Catalogue maintenance: takes the list, dropping items without a name or icon.</summary>
    public void SetItems(List<Unlockable> items)
    {
        _items = items ?? new();
        _items.RemoveAll(i => i == null || string.IsNullOrEmpty(i.Name) || string.IsNullOrEmpty(i.IconFileName));
        InitInternal();
    }

    /// <summary>Catalogue maintenance: copies state, icon and cost of matching items.</summary>
    public void CompareItems(List<Unlockable> items)
    {
        foreach (var given in items)
        {
            var match = _items.FirstOrDefault(i => i.DollType == given.DollType && i.CatagoryType == given.CatagoryType && i.Name == given.Name);
            if (match == null) continue;
            match.StartsUnlocked = given.StartsUnlocked;
            match.IconFileName = given.IconFileName;
            match.Cost = given.Cost;
        }
    }

    /// <summary>Drops the in-memory catalogue and progress so the next use reads them again (tests).</summary>
    public static void Reload()
    {
        _instance = null;
        UnlockablesProgressContainer.Stored.Forget();
    }

    /// <summary>A plain holder of an item list for catalogue maintenance.</summary>
    public class UnlockablesStub
    {
        public List<Unlockable> _items = new();
    }

    /// <summary>The user's unlock progress, stored under "UnlockablesProgress".</summary>
    public class UnlockablesProgressContainer
    {
        public const string Key = "UnlockablesProgress";

        public List<UnlockableProgress> UnlockablesProgress = new();

        /// <summary>The entry of an item; asking for one that has none appends a locked entry (saved with the next save).</summary>
        public UnlockableProgress GetUnlockableProgress(string name, DollTypes dollType, UnlockableCatagoryTypes catagoryType)
        {
            foreach (var p in UnlockablesProgress)
                if (p.Name == name && p.DollType == dollType && p.CatagoryType == catagoryType) return p;
            var entry = new UnlockableProgress { Name = name, DollType = dollType, CatagoryType = catagoryType, Unlocked = false };
            UnlockablesProgress.Add(entry);
            return entry;
        }

        public void UnlockUnlockable(string name, DollTypes dollType, UnlockableCatagoryTypes catagoryType)
        {
            GetUnlockableProgress(name, dollType, catagoryType).Unlocked = true;
            Save();
        }

        public void Init() => Message.AddListener<ResetUnlockablesMessage>(OnResetUnlockablesMessage);

        internal static readonly StoredProgress<UnlockablesProgressContainer> Stored = new(Key, nameof(UnlockablesProgressContainer), "the items you unlocked",
            c => { c.UnlockablesProgress.RemoveAll(p => p == null); c.Init(); },
            c => Message.RemoveListener<ResetUnlockablesMessage>(c.OnResetUnlockablesMessage));

        public static UnlockablesProgressContainer GetInstance() => Stored.Get();

        public static void Save() => Stored.Save();

        private void OnResetUnlockablesMessage(ResetUnlockablesMessage _)
        {
            Log.Info(nameof(UnlockablesProgressContainer) + " -> resetting unlockables");
            PreferenceStore.DeleteKey(Key);
            UnlockablesProgress.Clear();
            foreach (var item in GetUnlockables()) SetUnlockableLockedState(item, false);
            Save();
        }
    }
}
