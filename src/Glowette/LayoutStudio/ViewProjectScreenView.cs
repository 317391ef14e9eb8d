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
        var root = ShellUi.Fill(new UIElement(nameof(ViewProjectScreenController)));
        parent.Add(root);
        root.Add(ShellUi.Fill(new GradientBackground("Background")));

        var pictureGroup = root.Add(ShellUi.Fill(new UIElement("PictureGroup") { RaycastTarget = false }));
        var card = pictureGroup.Add(ShellUi.Place(new Image("PictureCard")
        {
            Color = Color.White,
            CornerRadius = Theme.PanelRadius,
            Shadow = Theme.PanelShadow,
            RaycastTarget = false,
        }, 108, 200, 864, 1440));
        var render = card.Add(ShellUi.Place(new RawImage("CompositeRender") { ScaleMode = ImageScaleMode.PreserveAspect, CornerRadius = 28, RaycastTarget = false }, 16, 16, 832, 1408));

        var (back, _) = LibraryViews.TopBar(root, "My Project");

        var actions = root.Add(ShellUi.Fill(new UIElement("ActionGroup") { RaycastTarget = false }));
        var delete = actions.Add(ShellUi.Place(new Button("DeleteButton")
        {
            Circle = true,
            Color = Palette.Coral,
            GradientTo = Palette.Shade(Palette.Coral, -0.2f),
            Shadow = new ShadowStyle(Palette.WithAlpha(Palette.Coral, 0.3f), new Vector2(0, 10), 24),
        }, 48, 1720, 120, 120));
        delete.Add(ShellUi.Centre(ShellUi.Icon("Icon", "UI/trash", ShellIconKind.Error, Color.White, 64), 64, 64));
        var story = actions.Add(ShellUi.Place(ShellUi.SecondaryButton("CreateStory", "Make a Cover"), 192, 1720, 400, Theme.ButtonHeight));
        var edit = actions.Add(ShellUi.Place(ShellUi.PrimaryButton("EditButton", "Edit Look"), 616, 1720, 416, Theme.ButtonHeight));

        var page = new ViewProjectScreenController
        {
            BackButton = back,
            DeleteButton = delete,
            EditButton = edit,
            CreateStory = story,
            CompositeRender = render,
        };
        page.CanvasGroup = pictureGroup.AddComponent<CanvasGroupController>();
        page.CanvasGroup2 = actions.AddComponent<CanvasGroupController>();
        root.AddComponent(page);
        return page;
    }
}
