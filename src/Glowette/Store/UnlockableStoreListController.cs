/*
 * Fills two containers with store tiles. Populate destroys the tiles of an earlier run, makes sure
 * the category pictures are loaded, then builds the item tiles and the category tiles. Both kinds
 * of tile receive references to the dictionaries held here, so the pictures must outlive the
 * tiles' use of them; OnDestroy disposes them. Content and CatagoryContent have to be set before
 * Populate is called.
 */
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>
/// Builds the store's tiles from the unlockables catalogue: one item tile per catalogue item under
/// <see cref="Content"/>, one category tile per category under <see cref="CatagoryContent"/>.
/// Owns the category pictures the tiles share.
/// </summary>
public class UnlockableStoreListController : Component
{
    public UIElement Content = null!;
    public UIElement CatagoryContent = null!;
    public StoreArtSet Art = null!;
    public Func<UIElement, string, StoreArtSet, UnlockableStoreItemController> ItemTemplate = UnlockableStoreItemController.Build;
    public Func<UIElement, string, CatagoryStoreItemController> CatagoryTemplate = CatagoryStoreItemController.Build;

    private readonly Dictionary<UnlockableCatagoryTypes, Texture2D?> _icons = new();
    private readonly Dictionary<UnlockableCatagoryTypes, Texture2D?> _lockedIcons = new();

    /// <summary>The categories that have a tile, in enum order.</summary>
    public static IEnumerable<UnlockableCatagoryTypes> TileCatagories() =>
        Enum.GetValues<UnlockableCatagoryTypes>().Where(c => c is not (UnlockableCatagoryTypes.UNKOWN or UnlockableCatagoryTypes.FOUNDATION));

    public void Populate()
    {
        // ToArray completes the search before the first Destroy, so the tree is not being walked
        // while tiles leave it.
        foreach (var old in Content.GetComponentsInChildren<UnlockableStoreItemController>().ToArray()) old.SceneObject.Destroy();
        foreach (var old in CatagoryContent.GetComponentsInChildren<CatagoryStoreItemController>().ToArray()) old.SceneObject.Destroy();
        LoadIcons();

        foreach (var item in Unlockables.GetUnlockables())
        {
            var tile = ItemTemplate(Content, "[" + item.Name + "]", Art);
            // The dictionaries are assigned before InitFromEditor, so the pictures are at hand
            // when the tile sets itself up.
            tile.CatagoryUnlockedTextures = _icons;
            tile.CatagoryLockedTextures = _lockedIcons;
            tile.InitFromEditor(item);
        }
        foreach (var type in TileCatagories())
        {
            var tile = CatagoryTemplate(CatagoryContent, "[" + type + "]");
            tile.IconTextures = _icons;
            tile.InitFromEditor(type);
        }
    }

    private void LoadIcons()
    {
        // A repeated Populate keeps the pictures already loaded. An entry is stored even when its
        // picture is null, so a failed load is not tried again.
        if (_icons.Count > 0) return;
        // Covers the two values TileCatagories leaves out as well, so a lookup by an item's
        // category finds a key for each defined value.
        foreach (var type in Enum.GetValues<UnlockableCatagoryTypes>())
        {
            _icons[type] = StoreArt.Load(StoreArt.CatagoryIconPath(type));
            _lockedIcons[type] = StoreArt.Load(StoreArt.CatagoryIconPath(type, locked: true));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in _icons.Values.Concat(_lockedIcons.Values)) t?.Dispose();
        _icons.Clear();
        _lockedIcons.Clear();
    }
}
