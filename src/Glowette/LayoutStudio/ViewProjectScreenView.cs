/*
 * Lays out the page for one saved project and returns its controller with the buttons, picture and
 * fade groups filled in. The picture and the action bar sit under separate parents, each with its
 * own canvas group, because the controller fades the buttons first and hides the picture
 * afterwards when it hands over to another page. The composite picture is not set here: the
 * controller assigns it when the page is shown or a project opens.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.LayoutStudio;

/// <summary>The layout of the view-project page: top bar, the picture on a card, and the action bar.</summary>
public static class ViewProjectScreenView
{
    public static ViewProjectScreenController Build(UIElement parent)
    {
        var root = new UIElement(nameof(ViewProjectScreenController)).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());

        var pictureGroup = root.Add(new UIElement("PictureGroup") { RaycastTarget = false }.Stretch());
        var card = pictureGroup.Add(new Image("PictureCard")
        {
            Color = Color.White,
            CornerRadius = Theme.PanelRadius,
            Shadow = Theme.PanelShadow,
            RaycastTarget = false,
        }.Place(108, 200, 864, 1440));
        // A 16 px margin inside the 864 × 1440 card gives 832 × 1408. With the aspect kept, a 1080
        // × 1920 picture is limited by height and shows at 792 × 1408.
        var render = card.Add(new RawImage("CompositeRender") { ScaleMode = ImageScaleMode.PreserveAspect, CornerRadius = 28, RaycastTarget = false }.Place(16, 16, 832, 1408));

        // Placed on the root and in neither fade group, so the title and back button stay visible
        // during a hand-over.
        var (back, _) = LibraryViews.TopBar(root, "My Project");

        var actions = root.Add(new UIElement("ActionGroup") { RaycastTarget = false }.Stretch());
        var delete = actions.Add(new Button("DeleteButton")
        {
            Circle = true,
            Color = Palette.Coral,
            GradientTo = Palette.Shade(Palette.Coral, -0.2f),
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Coral, 0.3f), new Vector2(0, 10), 24),
        }.Place(48, 1720, 120, 120));
        ShellIcon.OrPicture(delete, "Icon", "UI/trash", ShellIconKind.Error, Color.White, 64);
        var story = Ui.SecondaryButton(actions, "CreateStory", "Make a Cover").Place(192, 1720, 400, Theme.ButtonHeight);
        var edit = Ui.PrimaryButton(actions, "EditButton", "Edit Look").Place(616, 1720, 416, Theme.ButtonHeight);

        var page = new ViewProjectScreenController
        {
            BackButton = back,
            DeleteButton = delete,
            EditButton = edit,
            CreateStory = story,
            CompositeRender = render,
        };
        // The two groups are not interchangeable: CanvasGroup must cover the picture and
        // CanvasGroup2 the buttons, since the controller's hand-over waits for the fade of the
        // second before it hides the first.
        page.CanvasGroup = pictureGroup.AddComponent<CanvasGroupController>();
        page.CanvasGroup2 = actions.AddComponent<CanvasGroupController>();
        root.AddComponent(page);
        return page;
    }
}
