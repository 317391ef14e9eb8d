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
        return dropped + ResolveStickers(project);
    }

    /// <summary>
    /// Sticker records are looked up again in the sticker catalogue; unknown stickers, a second sticker of a
    /// category and placements that are not numbers are dropped; a scale or position out of reach is brought
    /// back. Each with a log line. Returns the number of records dropped.
    /// </summary>
    public static int ResolveStickers(Project project)
    {
        project.SelectedStickers ??= new();
        int dropped = 0;
        var catalogue = CatalogueContainer.GetStickers().TheStickers;
        var seen = new HashSet<StickerCatagoryTypes>();
        var kept = new List<ProjectStickerInfo>();
        foreach (var r in project.SelectedStickers)
        {
            var wanted = r?.Sticker;
            var sticker = wanted == null ? null : catalogue.FirstOrDefault(c => c != null && c.Name == wanted.Name && c.Catagory == wanted.Catagory);
            string what = "project " + project.Name + ": sticker " + Printable(wanted?.Name);
            if (sticker == null) { Log.Warning("DesignStudioProjectCheck -> " + what + " is not in the catalogue; dropped"); dropped++; continue; }
            if (!seen.Add(sticker.Catagory)) { Log.Warning("DesignStudioProjectCheck -> " + what + " is a second " + sticker.Catagory + " sticker; dropped"); dropped++; continue; }
            var pos = r!.Position;
            float scale = r.Scale.X, turn = r.Rotation.Z;
            if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(scale) || scale <= 0)
            {
                Log.Warning("DesignStudioProjectCheck -> " + what + " has no usable place (position " + pos + ", scale " + scale + "); dropped");
                dropped++;
                continue;
            }
            float clampedScale = Math.Clamp(scale, StickerPlacement.MinScale, StickerPlacement.MaxScale);
            if (clampedScale != scale) Log.Warning("DesignStudioProjectCheck -> " + what + ": scale " + scale + " brought to " + clampedScale);
            var clampedPos = new System.Numerics.Vector3(Math.Clamp(pos.X, 0, Engine.Host.VirtualScreen.Width), Math.Clamp(pos.Y, 0, Engine.Host.VirtualScreen.Height), 0);
            if (clampedPos.X != pos.X || clampedPos.Y != pos.Y) Log.Warning("DesignStudioProjectCheck -> " + what + ": position " + pos + " brought onto the picture");
            if (!float.IsFinite(turn)) { Log.Warning("DesignStudioProjectCheck -> " + what + ": rotation " + turn + " set to 0"); turn = 0; }
            kept.Add(new ProjectStickerInfo
            {
                Sticker = sticker,
                Position = clampedPos,
                Rotation = new System.Numerics.Vector3(0, 0, StickerPlacement.Wrap(turn)),
                Scale = new System.Numerics.Vector3(clampedScale, clampedScale, 1),
                Index = r.Index,
            });
        }
        project.SelectedStickers.Clear();
        project.SelectedStickers.AddRange(kept);
        return dropped;
    }

    private static string Printable(string? s) =>
        s == null ? "(none)" : "\"" + new string(s.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray()) + "\"";
}
