using System.Numerics;
using Glowette.App;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.UI;
using Glowette.Services;
using Color = Raylib_cs.Color;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>A category tile of the store's doll level: its badge and name; a tap opens the category.</summary>
public class CatagoryStoreItemController : Component
{
    public UnlockableCatagoryTypes CatagoryType = UnlockableCatagoryTypes.UNKOWN;
    public Image Image = null!;
    public Label Label = null!;
    public event Action<CatagoryStoreItemController>? Clicked;
    /// <summary>The badge of each category (shared; the list that built the tiles owns them).</summary>
    public IReadOnlyDictionary<UnlockableCatagoryTypes, Texture2D?> IconTextures = new Dictionary<UnlockableCatagoryTypes, Texture2D?>();

    private UIElement Element => (UIElement)SceneObject;

    protected override void Awake() => Element.Clicked += OnTapped;

    protected override void OnDestroy() => Element.Clicked -= OnTapped;

    /// <summary>Binds the tile to a category; foundation and unknown have no tile.</summary>
    public void InitFromEditor(UnlockableCatagoryTypes type)
    {
        if (type is UnlockableCatagoryTypes.FOUNDATION or UnlockableCatagoryTypes.UNKOWN) return;
        CatagoryType = type;
        IconTextures.TryGetValue(type, out var icon);
        StoreUi.SetPicture(Image, icon);
        Label.Text = Utils.GetCatagoryNameByType(type);
    }

    public void OnTapped() => Clicked?.Invoke(this);

    /// <summary>The tile's view: a white card with the badge and the name under it.</summary>
    public static CatagoryStoreItemController Build(UIElement parent, string name)
    {
        var tile = parent.Add(new Button(name)).WithSize(222, 270);
        tile.Color = Color.White;
        tile.CornerRadius = Theme.TileRadius;
        tile.Shadow = Theme.TileShadow;
        var image = StoreUi.Picture(tile, "Image").Place(31, 24, 160, 160);
        image.ScaleMode = ImageScaleMode.PreserveAspect;
        var label = StoreUi.Text(tile, "Label", "", TextStyle.Heading).Place(12, 192, 198, 60);
        label.FontSize = 34;
        label.Wrap = false;
        label.Color = Palette.Ink;
        return tile.AddComponent(new CatagoryStoreItemController { Image = image, Label = label });
    }
}
