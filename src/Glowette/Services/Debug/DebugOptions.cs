using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;

namespace Glowette.Services;

public enum DebugOptionKind { Action, Number, Text }

/// <summary>One entry of the options panel: a button, a whole-number field or a read-only text.</summary>
public sealed class DebugOption
{
    public required string Category { get; init; }
    /// <summary>The member it shows; the panel's control is named "Debug" + this.</summary>
    public required string Name { get; init; }
    public required string Label { get; init; }
    public required DebugOptionKind Kind { get; init; }
    public Action? Invoke { get; init; }
    public Func<int>? GetNumber { get; init; }
    public Action<int>? SetNumber { get; init; }
    public Func<string>? GetText { get; init; }
    /// <summary>A destructive action, drawn in the warning colour.</summary>
    public bool Destructive { get; init; }
}

/// <summary>The options the debug panel shows; one instance for the whole run.</summary>
public sealed class DebugOptions
{
    public const string ProgressCategory = "Progress";
    public const string DocumentsCategory = "Saved documents";
    public const string TryOnCategory = "Try-on";
    public const string BuildCategory = "Build";
    /// <summary>The presets the try-on buttons offer, by index within the doll.</summary>
    public const int TryOnPresets = 5;

    private int _coins;
    private string _commitId = "";
    private string _engineVersion = "";
    private string _buildVersion = "";

    /// <summary>Raised with the sender and the property's name when a value changes.</summary>
    public event Action<object, string>? PropertyChanged;

    private static DebugOptions? _current;
    public static DebugOptions Current => _current ??= new DebugOptions();

    /// <summary>Starts a fresh options object (tests).</summary>
    internal static void Reset() => _current = null;

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, propertyName);

    public void ResetUnlockables() => Message.BroadCast(new ResetUnlockablesMessage());
    public void ResetAchievements() => Message.BroadCast(new ResetAchievementsMessage());
    public void DeleteAllProjects() => Projects.DeleteAllProjects();
    public void DeleteAllMagazines() => Magazines.DeleteAllMagazines();
    public void DeleteAllCollages() => Collages.DeleteAllCollages();

    /// <summary>The coin balance; a written value goes to the store, which keeps it at 0 or more.</summary>
    public int CoinsAmount
    {
        get => _coins;
        set
        {
            Coins.SetCoinsAmount(value);
            // Show what the store kept (a negative balance is stored as 0).
            _coins = Coins.GetCoinsAmount();
            OnPropertyChanged(nameof(CoinsAmount));
        }
    }

    public string CommitID
    {
        get => _commitId;
        set { _commitId = value ?? ""; OnPropertyChanged(nameof(CommitID)); }
    }

    public string EngineVersion
    {
        get => _engineVersion;
        set { _engineVersion = value ?? ""; OnPropertyChanged(nameof(EngineVersion)); }
    }

    public string BuildVersion
    {
        get => _buildVersion;
        set { _buildVersion = value ?? ""; OnPropertyChanged(nameof(BuildVersion)); }
    }

    /// <summary>
    /// Puts a preset of the open project's doll on the project: its items and colours replace the
    /// project's items of the same categories, and the mask is redrawn. False when there is no open
    /// project or the doll has no preset of that index.
    /// </summary>
    public bool ApplyPreset(int index)
    {
        var project = ProjectManager.Project;
        if (project == null)
        {
            Log.Warning("DebugOptions -> ApplyPreset: no open project");
            return false;
        }
        var preset = CatalogueContainer.GetPresets().ThePresets
            .FirstOrDefault(p => p != null && p.DollType == project.DollType && p.Index == index);
        if (preset == null)
        {
            Log.Warning($"DebugOptions -> ApplyPreset: {project.DollType} has no preset {index}");
            return false;
        }
        var chosen = new List<SelectedUnlockable>();
        foreach (var item in preset.Items)
        {
            var unlockable = Unlockables.GetUnlockable(item.ItemName, project.DollType, item.Catagory);
            if (unlockable == null)
            {
                Log.Warning($"DebugOptions -> ApplyPreset: no {item.Catagory} item \"{item.ItemName}\" for {project.DollType}; skipped");
                continue;
            }
            var colour = MivoColors.GetColors(project.DollType, item.Catagory).FirstOrDefault(c => c.Name == item.ColorName);
            if (colour == null)
                Log.Warning($"DebugOptions -> ApplyPreset: no {item.Catagory} colour \"{item.ColorName}\" for {project.DollType}");
            chosen.Add(new SelectedUnlockable { Unlockable = unlockable, SelectedColor = colour?.Clone()! });
        }
        var categories = preset.Items.Select(i => i.Catagory).ToHashSet();
        project.SelectedItems.RemoveAll(s => s?.Unlockable == null || categories.Contains(s.Unlockable.CatagoryType));
        project.SelectedItems.AddRange(chosen);
        project.PresetSelected = true;
        project.PresetIndex = preset.Index;
        Log.Info($"DebugOptions -> applied preset {preset.Index} \"{preset.Name}\" ({chosen.Count} items)");
        Message.BroadCast(new ProjectItemsChangedMessage());
        return true;
    }

    /// <summary>Takes every makeup item off the open project and redraws the mask.</summary>
    public bool ClearMakeup()
    {
        var project = ProjectManager.Project;
        if (project == null)
        {
            Log.Warning("DebugOptions -> ClearMakeup: no open project");
            return false;
        }
        project.SelectedItems.RemoveAll(s => s?.Unlockable == null || IsMakeup(s.Unlockable.CatagoryType));
        project.PresetSelected = false;
        Message.BroadCast(new ProjectItemsChangedMessage());
        return true;
    }

    private static bool IsMakeup(UnlockableCatagoryTypes c) =>
        c is not (UnlockableCatagoryTypes.HAIR or UnlockableCatagoryTypes.ACCESSORY or UnlockableCatagoryTypes.UNKOWN);

    /// <summary>The panel's entries, grouped by category in order of first appearance.</summary>
    public IReadOnlyList<DebugOption> Options()
    {
        var list = new List<DebugOption>
        {
            Act(ProgressCategory, nameof(ResetUnlockables), "Reset unlockables", ResetUnlockables, true),
            Act(ProgressCategory, nameof(ResetAchievements), "Reset achievements", ResetAchievements, true),
            new()
            {
                Category = ProgressCategory, Name = nameof(CoinsAmount), Label = "Coins", Kind = DebugOptionKind.Number,
                GetNumber = () => CoinsAmount, SetNumber = v => CoinsAmount = v,
            },
            Act(DocumentsCategory, nameof(DeleteAllProjects), "Delete all projects", DeleteAllProjects, true),
            Act(DocumentsCategory, nameof(DeleteAllMagazines), "Delete all magazines", DeleteAllMagazines, true),
            Act(DocumentsCategory, nameof(DeleteAllCollages), "Delete all collages", DeleteAllCollages, true),
        };
        for (int i = 0; i < TryOnPresets; i++)
        {
            int index = i;
            list.Add(Act(TryOnCategory, $"ApplyPreset[{i}]", $"Preset {i + 1}", () => ApplyPreset(index)));
        }
        list.Add(Act(TryOnCategory, nameof(ClearMakeup), "Clear makeup", () => ClearMakeup()));
        list.Add(Text(nameof(CommitID), () => CommitID));
        list.Add(Text(nameof(EngineVersion), () => EngineVersion));
        list.Add(Text(nameof(BuildVersion), () => BuildVersion));
        return list;
    }

    private static DebugOption Act(string category, string name, string label, Action run, bool destructive = false) =>
        new() { Category = category, Name = name, Label = label, Kind = DebugOptionKind.Action, Invoke = run, Destructive = destructive };

    private static DebugOption Text(string name, Func<string> get) =>
        new() { Category = BuildCategory, Name = name, Label = name, Kind = DebugOptionKind.Text, GetText = get };
}
