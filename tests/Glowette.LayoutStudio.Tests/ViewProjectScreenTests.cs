/*
 * Drives the page that shows one opened project, through the running app, and checks what its
 * Back, Edit, Create Story and Delete actions do to the open project, the magazine and the stored
 * projects. Each test gets a fresh instance whose constructor stores three projects; Open then
 * walks from start through the library to a tile, and scripts or keys act on the page. Tests that
 * leave for a studio call WithStudios first, so that the handlers record the messages into lists.
 * Dispose unhooks those handlers and shuts the app down.
 */
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Raylib_cs;

namespace Glowette.LayoutStudio.Tests;

public class ViewProjectScreenTests : IDisposable
{
    private readonly LibraryApp _app = new();
    private readonly List<bool> _studio = new();
    /// <summary>
    /// Holds the magazine that was current at the moment each message arrived, so a magazine set
    /// only afterwards would be recorded as null.
    /// </summary>
    private readonly List<Magazine?> _layoutStudio = new();

    public ViewProjectScreenTests()
    {
        // Field initialisers run before this body, so the app object exists before the projects
        // are stored. The count and the 270 x 480 size are relied on below: deleting one must
        // leave 3 - 1 = 2 tiles.
        for (int i = 0; i < 3; i++) LibraryData.SaveProject(i, 270, 480);
    }

    public void Dispose()
    {
        // Listeners are registered through static calls, so they would outlast this instance and
        // keep recording into its lists. This also runs for tests that never called WithStudios.
        Message.RemoveListener<ShowDesignStudioScreenMessage>(OnStudio);
        Message.RemoveListener<ShowLayoutStudioStartScreenMessage>(OnLayoutStudio);
        _app.Dispose();
    }

    // Stand-ins for the studios, which answer these messages when they are built.
    private void WithStudios()
    {
        Message.AddListener<ShowDesignStudioScreenMessage>(OnStudio);
        Message.AddListener<ShowLayoutStudioStartScreenMessage>(OnLayoutStudio);
    }

    private void OnStudio(ShowDesignStudioScreenMessage m) => _studio.Add(m.NeedsSaving);
    private void OnLayoutStudio(ShowLayoutStudioStartScreenMessage m) => _layoutStudio.Add(MagazineManager.Magazine);

    /// <summary>
    /// Returns the project the app itself holds, so later identity checks compare with the live
    /// object; the tile must be 0 to 2.
    /// </summary>
    private Project Open(int tile = 0)
    {
        _app.Start().OpenLibrary();
        _app.OpenProject(tile);
        return ProjectManager.Project!;
    }

    [Fact]
    public void TheOpenedProjectsCompositeShowsAndBackReturnsToTheLibraryClosingIt()
    {
        var p = Open(1);
        Assert.Equal(LibraryData.NameOf(1), p.Name);
        Assert.Same(p.CompositeTexture, _app.View.CompositeRender.Texture);
        Assert.Equal((270, 480), (p.CompositeTexture!.Width, p.CompositeTexture.Height));

        LibraryApp.Script("click ViewProjectScreenController/BackButton\nexpect-screen ProjectSelectScreenController\nwait 0.5");
        Assert.False(ProjectManager.ProjectLoaded);
        Assert.Null(_app.View.CompositeRender.Texture);
        // The local still refers to the closed project, so this shows that the project let go of
        // its composite, not just that the view stopped showing it.
        Assert.True(p.CompositeTexture == null);
    }

    [Fact]
    public void EscGoesWhereTheBackButtonGoes()
    {
        Open();
        LibraryApp.Key(KeyboardKey.Escape);
        LibraryApp.Frames(40);
        Assert.Equal("ProjectSelectScreenController", _app.Top);
        LibraryApp.Key(KeyboardKey.Escape);
        LibraryApp.Frames(40);
        Assert.Equal("HomeScreenController", _app.Top);
    }

    [Fact]
    public void EditHandsTheOpenProjectToTheStudioWithNothingToSave()
    {
        WithStudios();
        var p = Open();
        LibraryApp.Script("click EditButton\nwait 0.5");
        // Comparing the whole list also fails if the message came twice or not at all.
        Assert.Equal(new[] { false }, _studio);
        Assert.Same(p, ProjectManager.Project);
        Assert.NotNull(p.PhotoTexture);
        Assert.NotNull(p.CompositeTexture);
        Assert.False(_app.View.CanvasGroup.IsShown);
        // Back here from the studio: everything shows again.
        _app.View.Show(Glowette.Engine.Pages.TransitionStyle.NONE, null);
        Assert.True(_app.View.CanvasGroup.IsShown && _app.View.CanvasGroup2.IsShown);
        Assert.Same(p.CompositeTexture, _app.View.CompositeRender.Texture);
    }

    [Fact]
    public void CreateStoryOpensAMagazineOnACopyOfTheCompositeAndClosesTheProject()
    {
        WithStudios();
        var p = Open();
        // The pixels are copied before the click, because creating the story closes the project
        // that owns this texture.
        var composite = p.CompositeTexture!.Pixels.ToArray();
        LibraryApp.Script("click CreateStory\nwait 0.5");
        var magazine = Assert.Single(_layoutStudio);
        Assert.NotNull(magazine);
        Assert.Same(magazine, MagazineManager.Magazine);
        Assert.False(ProjectManager.ProjectLoaded);
        Assert.Equal(MagazineTexts.DefaultHeadline, magazine!.TextFieldOne);
        Assert.Null(magazine.Render);
        Assert.Matches("^[0-9]{14}$", magazine.Name);
        Assert.Equal((270, 480), (magazine.Composite!.Width, magazine.Composite.Height));
        // The project is closed by now, so the magazine passes only with a picture that outlives
        // it.
        Assert.Equal(composite, magazine.Composite.Pixels);
        Assert.False(magazine.Composite.IsDisposed);
    }

    [Fact]
    public void WithoutTheLayoutStudioCreateStorySaysSoAndThePageStaysUsable()
    {
        var p = Open();
        // a build without the layout studio's pages
        Scene.FindComponent<LayoutStudioStartScreenController>()!.SceneObject.Destroy();
        LibraryApp.Frames(1);
        LibraryApp.Script("click CreateStory\nwait 0.3");
        Assert.Equal(ViewProjectScreenController.CannotContinueText, _app.Alerts[^1].DialogText);
        Assert.Same(p, ProjectManager.Project);
        Assert.Null(MagazineManager.Magazine);
        // The alert is dismissed before Back is clicked, proving the page still responds
        // afterwards.
        LibraryApp.Script("click SingleCenteredButton\nwait 0.4\nclick ViewProjectScreenController/BackButton\nexpect-screen ProjectSelectScreenController");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeleteAsksFirstAndConfirmingRemovesTheProjectFromTheStoreAndTheList(bool withKey)
    {
        var p = Open();
        if (withKey) LibraryApp.Key(KeyboardKey.Delete);
        else LibraryApp.Script("click DeleteButton");
        var question = _app.Alerts[^1];
        Assert.Equal("Are you sure you want to delete this project?", question.DialogText);
        Assert.Equal(("Delete", "Cancel", true), (question.ConfirmButtonText, question.CancelButtonText, question.UseCancelButton));

        // Cancelling must leave the three projects and the page as they were; the question is then
        // raised a second time to be confirmed.
        LibraryApp.Script("click CancelButton\nwait 0.4");
        Assert.Equal(3, Projects.GetAll().Count);
        Assert.Equal("ViewProjectScreenController", _app.Top);

        if (withKey) LibraryApp.Key(KeyboardKey.Delete);
        else LibraryApp.Script("click DeleteButton");
        _app.Confirm();
        LibraryApp.Script("expect-screen ProjectSelectScreenController\nwait 0.5");
        // The list is rebuilt over several frames, so its tiles are counted only once building has
        // ended.
        LibraryApp.Until(() => !_app.Library.IsBuilding, "the list");
        Assert.DoesNotContain(Projects.GetAll(), x => x.Name == p.Name);
        Assert.Equal(2, _app.Library.ProjectsSection.Tiles.Count);
        Assert.False(File.Exists(Projects.PicturePath(p.Name, Projects.CompositeSuffix)));
    }
}
