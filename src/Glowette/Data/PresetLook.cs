using Glowette.Engine;

namespace Glowette.Data;

/// <summary>A doll's ready-made look put on a project, as a tap on its preset tile does.</summary>
public static class PresetLook
{
    /// <summary>The doll's presets, first by index.</summary>
    public static IEnumerable<Preset> Of(DollTypes doll) =>
        CatalogueContainer.GetPresets().ThePresets.Where(p => p != null && p.DollType == doll).OrderBy(p => p.Index);

    /// <summary>The doll's first preset the user may wear (a preset with an item still locked in the store is skipped), or null.</summary>
    public static Preset? First(DollTypes doll) => Of(doll).FirstOrDefault(p => !IsLocked(p, false));

    /// <summary>Locked while any of its items is still locked in the store; an unknown item keeps <paramref name="previous"/>.</summary>
    public static bool IsLocked(Preset preset, bool previous)
    {
        foreach (var item in preset.Items)
        {
            var u = Unlockables.GetUnlockable(item.ItemName, preset.DollType, item.Catagory);
            if (u == null) { Log.Warning("hit!"); return previous; }
            if (u.StartsUnlocked) continue;
            if (!Unlockables.GetUnlockableIsUnlocked(item.ItemName, preset.DollType, item.Catagory)) return true;
        }
        return false;
    }

    /// <summary>The items and colours of a preset; items the catalogue does not know are left out.</summary>
    public static List<SelectedUnlockable> Items(Preset preset)
    {
        var list = new List<SelectedUnlockable>();
        foreach (var item in preset.Items)
        {
            var u = Unlockables.GetUnlockable(item.ItemName, preset.DollType, item.Catagory);
            var colour = MivoColors.GetColors(preset.DollType, item.Catagory).FirstOrDefault(c => c.Name == item.ColorName);
            if (u == null)
            {
                Log.Warning("unlockable == null");
                Log.Warning(item.Catagory + " item : " + item.ItemName + " color " + item.ColorName);
                continue;
            }
            list.Add(new SelectedUnlockable { Unlockable = u, SelectedColor = colour?.Clone()! });
        }
        return list;
    }

    /// <summary>The project wears the preset: its makeup is the preset's items, and the preset is marked as chosen.</summary>
    public static void ApplyTo(Project project, Preset preset)
    {
        project.SelectedItems.Clear();
        project.SelectedItems.AddRange(Items(preset));
        project.PresetSelected = true;
        project.PresetIndex = preset.Index;
    }
}
