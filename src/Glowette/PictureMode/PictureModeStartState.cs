using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using Glowette.Services;
using EngineResources = Glowette.Engine.Storage.Resources;
using Glowette.Engine.Pages;

namespace Glowette.PictureMode;

/// <summary>A doll button of the welcome panel: tells which doll it stands for when tapped.</summary>
public sealed class PictureModeGirlButton : Component
{
    public DollTypes DollType = DollTypes.UNKOWN;
    public event Action<PictureModeGirlButton, DollTypes>? Clicked;

    protected override void Start()
    {
        if (SceneObject is UIElement e) e.Clicked += OnClick;
    }

    protected override void OnDestroy()
    {
        if (SceneObject is UIElement e) e.Clicked -= OnClick;
    }

    /// <summary>Raises <see cref="Clicked"/> as a tap does.</summary>
    public void OnClick() => Clicked?.Invoke(this, DollType);

    public void ClearListeners() => Clicked = null;
}

/// <summary>A doll's illustration on the welcome panel, loaded when the panel shows and freed when it hides.</summary>
public sealed class WelcomScreenGirlSelect : Component
{
    public DollTypes DollType = DollTypes.UNKOWN;
    private CanvasGroupController _canvasGroupController = null!;
    private RawImage _rawImage = null!;
    private object? _activeRequest;
    private bool _shown;

    public bool IsShown => _shown;
    public Texture2D? Illustration => _rawImage.Texture;

    protected override void Awake()
    {
        _rawImage = (RawImage)SceneObject;
        _canvasGroupController = SceneObject.GetComponent<CanvasGroupController>() ?? SceneObject.AddComponent<CanvasGroupController>();
    }

    public static string IllustrationPath(DollTypes doll) =>
        doll == DollTypes.UNKOWN ? "" : "illustrations/" + doll.ToString().ToUpperInvariant();

    public void Show()
    {
        if (_shown) return;
        _shown = true;
        if (DollType == DollTypes.UNKOWN) return;
        var request = new object();
        _activeRequest = request;
        EngineResources.LoadTextureAsync(IllustrationPath(DollType), tex =>
        {
            if (!ReferenceEquals(_activeRequest, request) || IsDestroyed)
            {
                tex?.Dispose();   // hidden while loading
                return;
            }
            _activeRequest = null;
            _rawImage.Texture = tex;
            _canvasGroupController.Show(PanelFade.Duration, null);
        });
    }

    public void Hide(Action? callback)
    {
        if (!_shown) return;
        _shown = false;
        _activeRequest = null;
        PanelFade.Hide(_canvasGroupController, PanelFade.Duration, () =>
        {
            var tex = _rawImage.Texture;
            _rawImage.Texture = null;
            tex?.Dispose();
            callback?.Invoke();
        });
    }
}

/// <summary>The welcome panel: the user picks the doll whose look she wants to try.</summary>
public sealed class PictureModeStartState : PictureModeBaseState
{
    public PictureModeStartState(PictureModeStateTypes type, PictureModeController controller) : base(type, controller) { }

    public override void Init()
    {
        Message.BroadCast(new ActivateCameraMessage(Globals.Instance.LastSelectedDoll));
        // Panels of a visit left before it ended (the page shown again from elsewhere) go at once.
        PanelFade.HideNow(Screen.PictureCanvas);
        PanelFade.HideNow(Screen.SaveModeCanvas);
        PanelFade.HideNow(Screen.GreenScreenSelectCanvas);
        Screen.PictureGreenScreenSliderToggle.SetActive(false);
        Screen.GreenScreenSlider.SetValueWithoutNotify(0.5f);
        Screen.ShowWelcomeIllustrations();
        PanelFade.Show(Screen.WelcomeCanvas, PanelFade.Duration, () => { if (IsCurrent) AttachListeners(); });
    }

    private bool _attached;

    public override void OnBackKey() { if (_attached) OnClose(); }

    private void AttachListeners()
    {
        _attached = true;
        Screen.WelcomeCloseButton.Clicked += OnClose;
        foreach (var b in Screen.WelcomeGirlButtons) b.Clicked += OnDollChosen;
    }

    private void DetachListeners()
    {
        _attached = false;
        foreach (var b in Screen.WelcomeGirlButtons) b.Clicked -= OnDollChosen;
        Screen.WelcomeCloseButton.ClearClickHandlers();
    }

    public override void Update() { }

    public override void Finish() => DetachListeners();

    private void OnDollChosen(PictureModeGirlButton button, DollTypes doll)
    {
        Globals.Instance.LastSelectedDoll = doll;
        Message.BroadCast(new ActivateCameraMessage(doll));
        DetachListeners();
        Analytics.LogEvent("Camera", "SelectedDoll", Utils.GetDollNameByType(doll));
        Screen.HideWelcomeIllustrations();
        PanelFade.Hide(Screen.WelcomeCanvas, PanelFade.Duration, () =>
        {
            if (IsCurrent) Controller.ChangeState(PictureModeStateTypes.TAKEPICTURE);
        });
    }

    private void OnClose()
    {
        DetachListeners();
        Screen.HideWelcomeIllustrations();
        PanelFade.Hide(Screen.WelcomeCanvas, PanelFade.Duration, () => Message.BroadCast(new BackToHomeScreenMessage()));
    }
}
