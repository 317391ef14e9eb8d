/*
 * Collects picture names from two sources, the catalogue lists and a fixed list of names that
 * screens use, and turns them into file paths under the generated resource folder. One test
 * decodes the pictures in parallel and reports the bad ones together; the other checks the canvas
 * size of the face stickers. Both skip when the folder they look for has not been generated.
 */
using System.Collections.Concurrent;
using Glowette.Engine.Graphics;
using static Glowette.Data.Tests.Content.ContentFiles;

namespace Glowette.Data.Tests.Content;

/// <summary>Every picture the catalogues and screens name exists in the generated resources and decodes.</summary>
public class ResourceCoverageTests
{
    static IEnumerable<string> CataloguePictures()
    {
        foreach (var i in ItemList) yield return "Icons/" + i.S("IconFileName");
        foreach (var c in ColorList) yield return "Icons/" + c.S("IconFileName");
        foreach (var p in PresetList) yield return "Icons/" + p.S("IconFileName");
        foreach (var s in StickerList)
        {
            // A face sticker keeps its image under Stickers but its thumbnail under Icons, while a
            // magazine sticker has both in MagazineStickers.
            yield return "Stickers/" + s.S("ImageFileName");
            yield return "Icons/" + s.S("ThumbFileName");
        }
        foreach (var m in MagazineStickerList)
        {
            yield return "MagazineStickers/" + m.S("ImageFileName");
            yield return "MagazineStickers/" + m.S("ThumbFileName");
        }
        foreach (var g in GoalList) yield return "Icons/" + g.S("IconFile");
    }

    /// <summary>
    /// These names are typed in here and not read from the screens, so a picture that a screen
    /// starts or stops using has to be changed here by hand.
    /// </summary>
    static IEnumerable<string> ScreenPictures()
    {
        foreach (var d in DollNames)
        {
            yield return $"illustrations/{d}";
            yield return $"illustrations/{d}_avatar";
        }
        foreach (var n in new[] { "01", "03" })
        {
            yield return $"Borders/Border - {n}";
            // The two border families spell their small variant differently, "small" here and
            // "Small" below, which matters on a case-sensitive file system.
            yield return $"Borders/Border - {n} - small";
        }
        foreach (var n in new[] { "1-Balloon", "2-Birthday", "4-Heart", "9-Star", "DJ", "Glitter", "PramTree-R1", "Rainbow" })
        {
            yield return $"Borders/Border-{n}-01";
            yield return $"Borders/Border-{n}-01 - Small";
        }
        foreach (var c in new[] { "EyeLiner", "Eyebrow", "Eyelash", "Eyeshadow", "Brush", "Lip", "Sunglasses", "Hair" })
            yield return $"Catagories/Icon_MakeUp_{c}_UnLock";
    }

    /// <summary>
    /// Names come without an extension unless they are JPEGs: "Icons/liner" becomes
    /// Icons/liner.png, while a name ending in .jpg is kept.
    /// </summary>
    static string FileOf(string resource) => Path.Combine(ResourceDir, resource.EndsWith(".jpg") ? resource : resource + ".png");

    [SkippableFact]
    public void Named_pictures_exist_and_decode()
    {
        Skip.IfNot(Directory.Exists(Path.Combine(ResourceDir, "Icons")), $"{ResourceDir} has not been generated (run scripts/gen-assets.sh)");
        // Several records may share a picture, and decoding it once is enough.
        var names = CataloguePictures().Concat(ScreenPictures()).Distinct().ToList();
        // The loop body runs on several threads, so the failures go into a concurrent bag. It
        // keeps no useful order, hence the sort in the final message.
        var bad = new ConcurrentBag<string>();
        Parallel.ForEach(names, name =>
        {
            var file = FileOf(name);
            // The return ends the work for this name, and the loop goes on with the others.
            if (!File.Exists(file)) { bad.Add(name + " (missing)"); return; }
            using var t = Texture2D.Decode(File.ReadAllBytes(file), name);
            if (t == null || t.Width == 0 || t.Height == 0) bad.Add(name + " (does not decode)");
        });
        Assert.True(bad.IsEmpty, "pictures: " + string.Join(", ", bad.OrderBy(b => b, StringComparer.Ordinal)));
    }

    [SkippableFact]
    public void Stickers_share_one_canvas_size_so_the_face_anchor_holds()
    {
        Skip.IfNot(Directory.Exists(Path.Combine(ResourceDir, "Stickers")), $"{ResourceDir} has not been generated (run scripts/gen-assets.sh)");
        foreach (var s in StickerList)
        {
            using var t = Texture2D.Decode(File.ReadAllBytes(FileOf("Stickers/" + s.S("ImageFileName"))));
            Assert.NotNull(t);
            // The size must be exactly 1024 by 1024; another square size fails too.
            Assert.Equal((1024, 1024), (t!.Width, t.Height));
        }
    }
}
