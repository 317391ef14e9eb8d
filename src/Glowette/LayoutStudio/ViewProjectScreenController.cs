using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Color = Raylib_cs.Color;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// One saved project full screen, its composite picture, with the ways on: back to the library, edit
/// in the design studio, a magazine cover from it, or delete it. The pictures shown belong to the open
/// project (the project manager frees them); the page only points at them while the project is open.
/// </summary>
public class ViewProjectScreenController : ScreenController
{
    public const string DeleteQuestion = "Are you sure you want to delete this project?";
    public const string NewMagazineHeadline = MagazineTexts.DefaultHeadline;
    public const string CannotContinueText = "Sorry, that can't be done right now.";
    public const float FadeSeconds = 0.25f;

    public Button BackButton = null!, DeleteButton = null!, EditButton = null!, CreateStory = null!;
    /// <summary>Over the picture.</summary>
    public CanvasGroupController CanvasGroup = null!;
    /// <summary>Over the buttons.</summary>
    public CanvasGroupController CanvasGroup2 = null!;
    public RawImage CompositeRender = null!;

    private Texture2D? _thumbTexture;
    private Texture2D? _photoTexture;
    private bool _onStack;
    private bool _attached;
    // Handing over to another page (the buttons fade out first): keys wait.
    private bool _handingOver;

    public bool OnStack => _onStack;
    public Texture2D? ShownComposite => _photoTexture;

    public override void Init() => Lifetime
        .Listen<ShowViewProjectScreenMessage>(OnShowViewProjectScreenMessage)
        .Listen<ProjectOpenedMessage>(OnOpenProjectMessage)
        .Listen<ProjectUnloadedMessage>(OnUnloadProjectMessage);

    private void OnShowViewProjectScreenMessage(ShowViewProjectScreenMessage message) => MakeScreenVisible();

    private void OnOpenProjectMessage(ProjectOpenedMessage message)
    {
        if (_onStack) TakeTextures();
    }

    private void OnUnloadProjectMessage(ProjectUnloadedMessage message) => DropTextures();

    private void TakeTextures()
    {
        var p = ProjectManager.Project;
        if (p == null) return;
        _thumbTexture = p.ThumbNailTexture;
        _photoTexture = p.CompositeTexture;
        CompositeRender.Texture = _photoTexture;
    }

    private void DropTextures()
    {
        _thumbTexture = null;
        _photoTexture = null;
        CompositeRender.Texture = null;
    }

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        _handingOver = false;
        CanvasGroup.Show(0, null);
        CanvasGroup2.Show(0, null);
        _onStack = true;
        if (ProjectManager.ProjectLoaded) TakeTextures();
    }

    protected override void HideReady() => CanvasGroup.Hide(0, null);

    public override void RemovedFromStack()
    {
        MagazineManager.UnloadMagazine();
        ProjectManager.UnloadProject();
        DropTextures();
        _onStack = false;
        Message.BroadCast(new CleanMemoryMessage());
    }

    protected override void Attach(Subscriptions subscriptions) => subscriptions
        .Click(BackButton, OnBackButtonClicked)
        .Click(DeleteButton, OnDeleteButtonClicked)
        .Click(EditButton, OnEditButtonClicked)
        .Click(CreateStory, OnCreateStoryClicked)
        .On(() => _attached = true, () => _attached = false);

    /// <summary>The Delete key asks the same question as the delete button.</summary>
    protected override void Update()
    {
        if (!_attached || !Input.KeyPressed(Raylib_cs.KeyboardKey.Delete)) return;
        if (AlertController.Current is { IsShown: true }) return;
        OnDeleteButtonClicked();
    }

    /// <summary>Esc goes where the back button goes; not while the page is handing over to the next one.</summary>
    public override void OnBackKey()
    {
        if (_handingOver) return;
        OnBackButtonClicked();
    }

    private void OnBackButtonClicked() => Message.BroadCast(new BackButtonClickedMessage());

    private void OnDeleteButtonClicked() =>
        Message.BroadCast(new AlertMessage(DeleteQuestion, "Delete", "Cancel", OnDeleteConfirmed, null, true));

    private void OnDeleteConfirmed()
    {
        var project = ProjectManager.Project;
        if (!_onStack || project == null) return;
        Projects.DeleteProject(project);
        Message.BroadCast(new BackButtonClickedMessage());
    }

    private void OnEditButtonClicked()
    {
        if (!ProjectManager.ProjectLoaded) return;
        if (!HasListeners<ShowDesignStudioScreenMessage>()) { CannotContinue("the design studio"); return; }
        HandOver(() =>
        {
            MagazineManager.UnloadMagazine();
            // The studio edits the project that stays open; nothing to save yet.
            Message.BroadCast(new ShowDesignStudioScreenMessage(false));
        });
    }

    private void OnCreateStoryClicked()
    {
        var project = ProjectManager.Project;
        if (project == null) return;
        if (!HasListeners<ShowLayoutStudioStartScreenMessage>()) { CannotContinue("the layout studio"); return; }
        HandOver(() =>
        {
            var magazine = NewMagazineFrom(project);
            ProjectManager.UnloadProject();
            MagazineManager.LoadMagazine(magazine);
            Message.BroadCast(new ShowLayoutStudioStartScreenMessage());
        });
    }

    /// <summary>
    /// A new magazine whose photo is a copy of the project's composite picture (the thumbnail only when
    /// the composite could not be read); the magazine owns the copy.
    /// </summary>
    public static Magazine NewMagazineFrom(Project project)
    {
        var source = Usable(project.CompositeTexture) ? project.CompositeTexture : Usable(project.ThumbNailTexture) ? project.ThumbNailTexture : project.CompositeTexture;
        var copy = source?.Clone();
        if (copy != null) copy.Name = project.Name + " story";
        return new Magazine
        {
            Name = Utils.GetDateTimeString(),
            Composite = copy,
            Render = null,
            TextFieldOne = NewMagazineHeadline,
            Version = AppVersion.Current,
        };
    }

    private static bool Usable(Texture2D? t) => t != null && !t.IsDisposed && !ContentItemController.IsPlaceholder(t);

    /// <summary>Detaches, fades the buttons out, then runs the hand-over and hides the picture.</summary>
    private void HandOver(Action handOver)
    {
        Listeners.Clear();
        _handingOver = true;
        CanvasGroup2.Hide(FadeSeconds, () =>
        {
            // Left meanwhile (the page slid away under the fade): nothing to hand over.
            if (!_onStack || !ReferenceEquals(MainScene.Application?.TopScreen ?? this, this)) { _handingOver = false; return; }
            handOver();
            CanvasGroup.Hide(0, null);
            _handingOver = false;
        });
    }

    private static bool HasListeners<T>() where T : Message => Message.GetBroadcasterInstance<T>().Count > 0;

    private void CannotContinue(string what)
    {
        Log.Warning($"ViewProjectScreenController -> {what} is not there; staying on the project");
        Message.BroadCast(new AlertMessage(CannotContinueText, "OK", "", null, null, false));
    }

    public static ViewProjectScreenController Build(UIElement parent) => ViewProjectScreenView.Build(parent);
}
