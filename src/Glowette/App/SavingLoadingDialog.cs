using Glowette.Engine.Pages;
using System.Collections;
using Glowette.App.Messages;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.App;

/// <summary>
/// The saving / loading indicator. It calls the sender back once it is fully up (so the heavy work
/// starts behind a visible indicator) and again once it has gone; it can end showing an error.
/// </summary>
public class SavingLoadingDialog : Component
{
    public const float ShowFadeSeconds = 0.2f;
    public const float ShownDelaySeconds = 0.3f;
    public const float SuccessFadeSeconds = 0.1f;
    public const float ErrorHoldSeconds = 0.5f;
    /// <summary>An error that says why stays long enough to be read.</summary>
    public const float ReasonHoldSeconds = 2f;
    public const float ErrorFadeSeconds = 0.5f;
    public const float DotsInterval = 0.2f;
    public const string ErrorText = "      Error!";

    public CanvasGroupController Canvas = null!;
    public Label Label = null!;
    public UIElement Icon = null!;
    public UIElement ErrorIcon = null!;
    /// <summary>The turning ring shown while the dialog works.</summary>
    public UIElement? Spinner;
    private Routine? _activeRoutine;
    private bool _shown;
    private SavingLoadingDialogTypes _type = SavingLoadingDialogTypes.LOADING;
    private Routine? _pending;
    private Action? _pendingHideCallback;
    private object? _fadeOutToken;

    public static SavingLoadingDialog? Current { get; private set; }

    private readonly Subscriptions _handlers = new();

    /// <summary>Up or on its way up (not yet asked to go).</summary>
    public bool IsShown => _shown;

    protected override void Awake()
    {
        Current = this;
        _handlers.Listen<ShowSavingLoadingDialogMessage>(OnShowSavingLoadingDialogMessage)
            .Listen<HideSavedLoadedDialogMessage>(OnHideSavedLoadedDialogMessage);
    }

    protected override void OnDestroy()
    {
        _handlers.Clear();
        if (Current == this) Current = null;
    }

    private void OnShowSavingLoadingDialogMessage(ShowSavingLoadingDialogMessage message)
    {
        _type = message.Type;
        Canvas.SceneObject.SetAsLastSibling();
        _shown = true;
        Icon.SetActive(false);
        ErrorIcon.SetActive(false);
        Spinner?.SetActive(true);
        LayoutForType();
        StopRoutine(_activeRoutine);
        // A new show also cancels the end of an earlier hide still holding its error or fading out;
        // that hide's sender is told at once that its dialog is done.
        StopRoutine(_pending);
        var cancelledHide = _pendingHideCallback;
        _pendingHideCallback = null;
        _fadeOutToken = null;
        _activeRoutine = StartRoutine(UpdateDots(DotsInterval));
        cancelledHide?.Invoke();

        var complete = message.CompleteCallback;
        if (Canvas.IsShown)
        {
            // Already up: no new fade, but the sender still gets its go-ahead.
            _pending = StartRoutine(AfterRealtime(ShownDelaySeconds, complete));
            return;
        }
        Canvas.Show(ShowFadeSeconds, () => _pending = StartRoutine(AfterRealtime(ShownDelaySeconds, complete)));
    }

    private void OnHideSavedLoadedDialogMessage(HideSavedLoadedDialogMessage message)
    {
        _shown = false;
        StopRoutine(_activeRoutine);
        _activeRoutine = null;
        StopRoutine(_pending);
        // A hide that replaces a still-pending error ending answers that one's sender too.
        var earlier = _pendingHideCallback;
        _pendingHideCallback = null;
        _fadeOutToken = null;
        earlier?.Invoke();
        var complete = message.CompleteCallback;
        bool up = Canvas.IsShown;
        if (message.Result == SavingLoadingDialogResults.SUCCESS)
        {
            Icon.SetActive(false);
            if (up) FadeOut(SuccessFadeSeconds, complete);
            else complete?.Invoke();
            return;
        }
        Spinner?.SetActive(false);
        ErrorIcon.SetActive(true);
        if (string.IsNullOrWhiteSpace(message.Reason))
        {
            Label.Text = ErrorText;
            LayoutForError();
        }
        else LayoutForReason(message.Reason.Trim());
        if (!up)
        {
            complete?.Invoke();
            return;
        }
        _pendingHideCallback = complete;
        float hold = string.IsNullOrWhiteSpace(message.Reason) ? ErrorHoldSeconds : ReasonHoldSeconds;
        _pending = StartRoutine(AfterRealtime(hold, () =>
        {
            FadeOut(ErrorFadeSeconds, complete);
            Canvas.SceneObject.SetAsFirstSibling();
        }));
    }

    /// <summary>
    /// Fades the panel out and answers the hide's sender at the end. The answer stays pending until then,
    /// so a show that takes the dialog over during the fade (which stops it) still answers it.
    /// </summary>
    private void FadeOut(float seconds, Action? complete)
    {
        var token = new object();
        _fadeOutToken = token;
        _pendingHideCallback = complete;
        Canvas.Hide(seconds, () =>
        {
            // Answered already when a later show or hide took the dialog over.
            if (!ReferenceEquals(_fadeOutToken, token)) return;
            _fadeOutToken = null;
            _pendingHideCallback = null;
            complete?.Invoke();
        });
    }

    /// <summary>The label's text animation: "Saving" with one, two, then no dots, every <paramref name="interval"/> seconds.</summary>
    public IEnumerator UpdateDots(float interval)
    {
        int count = 0;
        string word = _type == SavingLoadingDialogTypes.LOADING ? "Loading" : "Saving";
        while (_shown)
        {
            count = (count + 1) % 3;
            Label.Text = word + new string('.', count);
            yield return new WaitForSecondsRealtime(interval);
        }
    }

    private static IEnumerator AfterRealtime(float seconds, Action? action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action?.Invoke();
    }

    private const float LabelSize = SavingLoadingDialogView.LabelSize;
    private const float CardWidth = SavingLoadingDialogView.CardWidth;

    /// <summary>
    /// The label is left-aligned in a box placed so that the word (without its changing dots, or
    /// the error text without its leading blanks) sits in the middle of the card.
    /// </summary>
    private void PlaceLabel(string visible, float leading)
    {
        float w = TextLayout.Measure(visible, AppFonts.QuicksandBold, LabelSize);
        Label.Place((CardWidth - w) / 2 - leading, SavingLoadingDialogView.LabelTop, CardWidth, SavingLoadingDialogView.LabelHeight);
    }

    private void LayoutForType()
    {
        Label.FontSize = LabelSize;
        Label.Wrap = false;
        Label.Alignment = Alignment.Left;
        PlaceLabel(_type == SavingLoadingDialogTypes.LOADING ? "Loading" : "Saving", 0);
    }

    /// <summary>A reason in words: centred in the card, wrapped and smaller when it does not fit one line.</summary>
    private void LayoutForReason(string reason)
    {
        const float margin = 40;
        float width = CardWidth - 2 * margin;
        float size = TextLayout.Measure(reason, AppFonts.QuicksandBold, LabelSize) <= width ? LabelSize : 30;
        Label.Text = reason;
        Label.FontSize = size;
        Label.Wrap = size < LabelSize;
        Label.Alignment = Alignment.Center;
        Label.Place(margin, SavingLoadingDialogView.LabelTop, width, 130);
    }

    private void LayoutForError()
    {
        string word = ErrorText.TrimStart();
        float leading = TextLayout.Measure(ErrorText, AppFonts.QuicksandBold, LabelSize) - TextLayout.Measure(word, AppFonts.QuicksandBold, LabelSize);
        PlaceLabel(word, leading);
    }

    /// <summary>Builds the dialog panel under <paramref name="parent"/> (an overlay over every page).</summary>
    public static SavingLoadingDialog Build(UIElement parent)
    {
        var v = SavingLoadingDialogView.Build(parent);
        var dialog = new SavingLoadingDialog { Label = v.Label, Icon = v.Icon, ErrorIcon = v.ErrorIcon, Spinner = v.Spinner };
        dialog.Canvas = v.Root.AddComponent<CanvasGroupController>();
        v.Root.AddComponent(dialog);
        dialog.LayoutForType();
        return dialog;
    }
}

/// <summary>A picture that keeps turning about its centre (the dialog's working indicator).</summary>
public sealed class SpinningImage : Image
{
    /// <summary>Turns per second.</summary>
    public float Speed = 0.8f;

    public SpinningImage(string name) : base(name) { RegisterTick(); }

    protected override void OnUiTick(float dt)
    {
        // a hidden dialog's picture stands still, so a still screen is not redrawn for it
        if (IsVisibleInHierarchy) RotationDegrees = (RotationDegrees + 360f * Speed * dt) % 360f;
    }
}
