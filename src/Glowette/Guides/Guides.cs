using Glowette.App;
using Glowette.Data;

namespace Glowette.Guides;

/// <summary>One page of a guide: its picture (a "Tutorials/..." resource), a heading and a few words.</summary>
public sealed record GuidePage(string Picture, string Heading, string Text);

/// <summary>Which fold-out list of the tutorials page a guide sits in.</summary>
public enum GuideSection { GettingStarted, MakeupPro }

/// <summary>An in-app guide: a few illustrated pages, and the web page that says more.</summary>
public sealed record Guide(string Id, string Title, string Caption, GuideSection Section, string Icon, string Url, GuidePage[] Pages);

/// <summary>The app's guides, in the order the tutorials page lists them. They need no network.</summary>
public static class GuideCatalogue
{
    public static readonly Guide[] All =
    {
        new("TAKE_A_PICTURE", "Take a picture", "Pick a doll and snap your selfie", GuideSection.GettingStarted, "UI/camera", WebPages.Tutorial("take-a-picture"), new[]
        {
            new GuidePage("Tutorials/TAKE_A_PICTURE_01", "Pick your doll", "Tap Take a Picture on the home screen and choose the doll whose look you want to try."),
            new GuidePage("Tutorials/TAKE_A_PICTURE_02", "Smile for the camera", "Face the camera in good light, then press the round camera button."),
            new GuidePage("Tutorials/TAKE_A_PICTURE_03", "Keep it or edit it", "Happy with it? Go on to the design studio. Not quite? Take another one."),
        }),
        new("TRY_A_LOOK", "Try a look", "Makeup, colours and presets", GuideSection.GettingStarted, "UI/presets", WebPages.Tutorial("try-a-look"), new[]
        {
            new GuidePage("Tutorials/TRY_A_LOOK_01", "Open the design studio", "The buttons at the side lead to presets, makeup, filters and more."),
            new GuidePage("Tutorials/TRY_A_LOOK_02", "Pick items and colours", "Choose a category, then an item and one of its colours. The look changes at once."),
            new GuidePage("Tutorials/TRY_A_LOOK_03", "Compare and undo", "Hold before/after to compare. Undo (Ctrl+Z) and redo (Ctrl+Y) step through your changes."),
        }),
        new("THE_STORE", "Coins and the store", "Earn coins, unlock new items", GuideSection.GettingStarted, "UI/store", WebPages.Tutorial("the-store"), new[]
        {
            new GuidePage("Tutorials/THE_STORE_01", "Earn coins", "Every achievement you reach pays coins: take pictures, save looks, make covers."),
            new GuidePage("Tutorials/THE_STORE_02", "Find a locked item", "Items with a lock cost coins. Open the store from the coin display to see them all."),
            new GuidePage("Tutorials/THE_STORE_03", "Unlock it", "Tap the item and confirm: it is yours for good, for every picture."),
        }),
        new("STICKERS", "Hair and accessories", "Stickers that follow your face", GuideSection.MakeupPro, "UI/star", WebPages.Tutorial("stickers"), new[]
        {
            new GuidePage("Tutorials/STICKERS_01", "Choose a sticker", "In the design studio, open hair or accessories and tap a sticker."),
            new GuidePage("Tutorials/STICKERS_02", "Move it into place", "Drag the sticker with one finger or the mouse until it sits just right."),
            new GuidePage("Tutorials/STICKERS_03", "Size and turn it", "Pinch or turn the mouse wheel to size it; Shift and the wheel turn it. The bin removes it."),
        }),
        new("GREEN_SCREEN", "Green screen", "Put yourself anywhere", GuideSection.MakeupPro, "UI/green_screen", WebPages.Tutorial("green-screen"), new[]
        {
            new GuidePage("Tutorials/GREEN_SCREEN_01", "Choose a background", "Before you take the picture, open the backgrounds and pick a place."),
            new GuidePage("Tutorials/GREEN_SCREEN_02", "Stand in front of it", "The backdrop behind you is replaced as you move. A plain wall works best."),
            new GuidePage("Tutorials/GREEN_SCREEN_03", "Tidy the edges", "In the studio the green-screen brush paints the background in or out by hand."),
        }),
        new("MAGAZINE_COVERS", "Magazine covers", "Be the cover star", GuideSection.MakeupPro, "UI/magazine", WebPages.Tutorial("magazine-covers"), new[]
        {
            new GuidePage("Tutorials/MAGAZINE_COVERS_01", "Pick a border", "Save a look, press Create Story and choose one of the cover borders."),
            new GuidePage("Tutorials/MAGAZINE_COVERS_02", "Write your headline", "Tap the ribbon at the bottom and type the cover's headline."),
            new GuidePage("Tutorials/MAGAZINE_COVERS_03", "Add stickers and save", "Stars, hearts and badges go anywhere on the cover. Save it to your album."),
        }),
        new("COLLAGES", "Collages", "Up to four pictures on one page", GuideSection.MakeupPro, "UI/collage", WebPages.Tutorial("collages"), new[]
        {
            new GuidePage("Tutorials/COLLAGES_01", "Choose a layout", "One, two, three or four cells: pick the layout that fits your pictures."),
            new GuidePage("Tutorials/COLLAGES_02", "Fill each cell", "Tap a cell and choose one of your saved projects for it."),
            new GuidePage("Tutorials/COLLAGES_03", "Save and share", "Save the collage to your album, or share it straight away."),
        }),
    };

    public static Guide? Find(string id) => Array.Find(All, g => g.Id == id);
}

/// <summary>
/// Every web address the app opens: built here from the site's host, never taken from text a user
/// or a file supplied. The web view opens nothing else.
/// </summary>
public static class WebPages
{
    public static string Tutorial(string slug) => WebSite.TutorialsUrl + "/" + slug;

    /// <summary>The doll's video page.</summary>
    public static string DollVideo(DollTypes doll) => WebSite.Host + "/squad/" + doll.ToString().ToLowerInvariant();

    /// <summary>The app's own addresses.</summary>
    public static IEnumerable<string> Known()
    {
        yield return WebSite.TutorialsUrl;
        yield return WebSite.HelpUrl;
        foreach (var g in GuideCatalogue.All) yield return g.Url;
        for (int d = 0; d < 6; d++) yield return DollVideo((DollTypes)d);
    }

    /// <summary>True only for an address of the app's own list (compared exactly).</summary>
    public static bool IsKnown(string? url) => url != null && Known().Contains(url, StringComparer.Ordinal);
}
