using Glowette.Data;
using Glowette.Engine;

namespace Glowette.DesignStudio;

/// <summary>
/// Item and colour records of a project come from a file: each is looked up again in the catalogues, so the
/// studio works on the catalogue's own records. Entries that the catalogues do not know are dropped, with a
/// log line; a colour that is not known falls back to the category's first colour.
/// </summary>
public static class DesignStudioProjectCheck
{
    /// <summary>Re-resolves the project's items and colours; returns the number of entries dropped.</summary>
    public static int Resolve(Project project)
    {
        project.SelectedItems ??= new();
        int dropped = 0;
        var seen = new HashSet<UnlockableCatagoryTypes>();
        var kept = new List<SelectedUnlockable>();
        foreach (var entry in project.SelectedItems)
        {
            var u = entry?.Unlockable;
            var record = u == null ? null : Unlockables.GetUnlockable(u.Name ?? "", project.DollType, u.CatagoryType);
            if (record == null)
            {
                Log.Warning("DesignStudioProjectCheck -> project " + project.Name + ": dropping an item the catalogue does not have: "
                    + (u == null ? "(none)" : Printable(u.Name) + " [" + u.CatagoryType + "]"));
                dropped++;
                continue;
            }
            if (!seen.Add(record.CatagoryType))
            {
                Log.Warning("DesignStudioProjectCheck -> project " + project.Name + ": dropping a second " + record.CatagoryType + " item " + Printable(record.Name));
                dropped++;
                continue;
            }
            var colours = MivoColors.GetColors(project.DollType, record.CatagoryType);
            var wanted = entry!.SelectedColor;
            var colour = wanted == null ? null : colours.FirstOrDefault(c => c.Name == wanted.Name);
            if (colour == null && colours.Length > 0)
            {
                Log.Warning("DesignStudioProjectCheck -> project " + project.Name + ": colour " + Printable(wanted?.Name) + " of " + record.Name
                    + " is not in the catalogue; using " + colours[0].Name);
                colour = colours[0];
            }
            kept.Add(new SelectedUnlockable { Unlockable = record, SelectedColor = colour?.Clone()! });
        }
        project.SelectedItems.Clear();
        project.SelectedItems.AddRange(kept);
        return dropped;
    }

    private static string Printable(string? s) =>
        s == null ? "(none)" : "\"" + new string(s.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
}
