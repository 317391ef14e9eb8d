/*
 * Builds the element tree of the library page in code and hands its parts to a
 * ProjectSelectScreenController, which drives them from then on. Build makes the background and
 * top bar, then a scroll view whose column stacks the three section heads, then the empty-library
 * card and camera button beside the list under the same root. Heads, card and button start hidden;
 * the controller's Show and the section building it starts decide which appear.
 */
using System.Numerics;
using Glowette.App;
using Glowette.Engine.UI;
using Color = Raylib_cs.Color;

namespace Glowette.LayoutStudio;

/// <summary>The layout of the library page: top bar, the scrolling list with its three section heads, and the empty-library card.</summary>
public static class ProjectSelectScreenView
{
    public const float ListTop = 200;

    public static ProjectSelectScreenController Build(UIElement parent)
    {
        var root = new UIElement(nameof(ProjectSelectScreenController)).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());
        var (back, _) = LibraryViews.TopBar(root, "My Library");

        // The list takes what the top bar leaves of the 1920-high page: 1920 - 200 = 1720.
        var scroll = root.Add(new ScrollView("ScrollRect").Place(0, ListTop, 1080, 1920 - ListTop));
        scroll.Movement = ScrollMovement.Elastic;
        var column = scroll.Content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 28;
        column.Padding = new Thickness(48, 16, 48, 120);
        column.ChildAlignment = Alignment.Top;
        column.FitHeight = true;

        // These titles last only until the controller builds a section and rewrites its text, for
        // example to "My Projects  (3)".
        var (projects, projectsText, projectsFold) = LibraryViews.SectionHead("ProjectLabel", "My Projects");
        var (magazines, magazinesText, magazinesFold) = LibraryViews.SectionHead("MagazineLabel", "My Borders");
        var (collages, collagesText, collagesFold) = LibraryViews.SectionHead("CollageLabel", "My Collages");
        foreach (var head in new[] { projects, magazines, collages })
        {
            // Heads live in the same container as the rows, because BuildSection places each row
            // by sibling index after its head.
            scroll.Content.Add(head);
            head.SetActive(false);
        }

        // The empty library: a friendly card and the way to a first picture.
        var empty = root.Add(new Image("NoProjectsText")
        {
            Color = Palette.WithAlpha(Color.White, 0.8f),
            CornerRadius = Theme.PanelRadius,
            Shadow = Theme.PanelShadow,
            RaycastTarget = false,
        }.Place(96, 560, 888, 420));
        empty.Add(new ShellIcon("Icon", ShellIconKind.Library, Palette.Lilac, 120).Centered(120, 120, 0, -110));
        // Title and text share the card's inner width: 48 + 792 + 48 = 888.
        var emptyTitle = empty.Add(UiStyle.Apply(new Label("Title", "Nothing saved yet"), TextStyle.Heading).Place(48, 200, 792, 70));
        emptyTitle.Color = Palette.Berry;
        var emptyText = empty.Add(UiStyle.Apply(new Label("Text", "Take a picture, try on a look and save it: it will wait for you here."), TextStyle.Body).Place(48, 270, 792, 120));
        emptyText.Color = Palette.InkSoft;
        emptyText.Wrap = true;
        empty.SetActive(false);
        // Centred across the page (220 + 640 + 220 = 1080) and 60 below the card, which ends at
        // 560 + 420 = 980.
        var camera = Ui.PrimaryButton(root, "CameraButton", "Take a Picture").Place(220, 1040, 640, Theme.ButtonHeight);
        camera.SetActive(false);

        var page = new ProjectSelectScreenController
        {
            BackButton = back,
            ScrollRect = scroll,
            Content = scroll.Content,
            NoProjectsText = empty,
            CameraButton = camera,
            ProjectLabel = projects, ProjectLabelText = projectsText, ProjectsFoldout = projectsFold,
            MagazineLabel = magazines, MagazineLabelText = magazinesText, MagazineFoldout = magazinesFold,
            CollageLabel = collages, CollageLabelText = collagesText, CollagesFoldout = collagesFold,
        };
        // Added only once its fields are filled, since the controller's OnAwake copies the heads
        // and fold-outs into its sections.
        root.AddComponent(page);
        return page;
    }
}
