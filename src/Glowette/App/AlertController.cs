using Glowette.Engine.Pages;
using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.UI;

namespace Glowette.App;

/// <summary>
/// The one modal alert: a text with confirm and cancel buttons, or a single centred button.
/// A second alert while one is shown replaces its texts and callbacks; alerts are not queued.
/// A button's callback runs at once, as the panel starts to fade out.
/// </summary>
public class AlertController : Component
{
    public const float FadeSeconds = 0.25f;

    public CanvasGroupController Canvas = null!;
    public UIElement ConfirmButton = null!;
    public UIElement CancelButton = null!;
    public UIElement SingleCenteredButton = null!;
    public Label DialogLabel = null!;
    public Label ConfirmLabel = null!;
    public Label CancelLabel = null!;
    public Label SingleCenteredButtonLabel = null!;
    /// <summary>The card that pops up (scaled in when the alert appears).</summary>
    public UIElement? Card;
    private Action? _confirmCallback;
    private Action? _cancelCallback;
    /// <summary>
    /// Kept from the latest message so that OnBackKey can pick the button that is on display.
    /// </summary>
    private bool _useCancel;
    private Tween? _pop;

    /// <summary>The alert of the running app, if it has one.</summary>
    public static AlertController? Current { get; private set; }

    private readonly Subscriptions _handlers = new();

    /// <summary>
    /// Turns false when the fade-out starts, not when it ends, so Esc during the fade already goes
    /// past the alert to the overlays or the top page.
    /// </summary>
    public bool IsShown => Canvas.IsShown;

    protected override void Awake()
    {
        Current = this;
        Canvas.Hide(0f, null);
        _handlers.Click(ConfirmButton, OnConfirmClicked)
            .Click(CancelButton, OnCancelClicked)
            .Click(SingleCenteredButton, OnSingleCenteredButtonClicked)
            .Listen<AlertMessage>(OnAlertMessage);
    }

    protected override void OnDestroy()
    {
        _handlers.Clear();
        _pop?.Kill();
        if (Current == this) Current = null;
    }

    private void OnAlertMessage(AlertMessage message)
    {
        _cancelCallback = message.CancelCallback;
        _confirmCallback = message.ConfirmCallback;
        _useCancel = message.UseCancelButton;
        DialogLabel.Text = message.DialogText;
        ConfirmLabel.Text = message.ConfirmButtonText;
        CancelLabel.Text = message.CancelButtonText;
        // The single button shares the confirm text and, when clicked, the confirm callback; a
        // message without a cancel button never gets its cancel callback invoked.
        SingleCenteredButtonLabel.Text = message.ConfirmButtonText;
        CancelButton.SetActive(message.UseCancelButton);
        ConfirmButton.SetActive(message.UseCancelButton);
        SingleCenteredButton.SetActive(!message.UseCancelButton);
        Canvas.SceneObject.SetAsLastSibling();
        // Must come before Show, which sets IsShown. Replacing the content of an open alert
        // therefore does not pop the card again, while a message that arrives during a fade-out
        // does, with the opacity rising from wherever it stood.
        if (!Canvas.IsShown) PopIn();
        Canvas.Show(FadeSeconds, null);
    }

    private void PopIn()
    {
        if (Card == null) return;
        // Stops an unfinished pop first, so that two tweens do not both write the card's scale.
        _pop?.Kill();
        var card = Card;
        _pop = Tweens.Float(Theme.PopupStartScale, 1f, Theme.PopupSeconds, s => card.Scale = new Vector2(s, s), this)
            .SetEase(Ease.OutBack);
    }

    private void OnConfirmClicked()
    {
        // Hiding comes before the callback because the callback may send another AlertMessage:
        // that one then finds the panel hidden and shows it again. In the reverse order this Hide
        // would close the new alert.
        Canvas.Hide(FadeSeconds, null);
        _confirmCallback?.Invoke();
    }

    private void OnCancelClicked()
    {
        Canvas.Hide(FadeSeconds, null);
        _cancelCallback?.Invoke();
    }

    private void OnSingleCenteredButtonClicked()
    {
        Canvas.Hide(FadeSeconds, null);
        _confirmCallback?.Invoke();
    }

    /// <summary>Esc while the alert is up: cancel when there is a cancel button, else its one button.</summary>
    public void OnBackKey()
    {
        if (!IsShown) return;
        if (_useCancel) OnCancelClicked();
        else OnSingleCenteredButtonClicked();
    }

    /// <summary>Builds the alert panel under <paramref name="parent"/> (an overlay over every page).</summary>
    public static AlertController Build(UIElement parent)
    {
        var v = AlertView.Build(parent);
        var alert = new AlertController
        {
            ConfirmButton = v.ConfirmButton,
            CancelButton = v.CancelButton,
            SingleCenteredButton = v.SingleCenteredButton,
            DialogLabel = v.DialogLabel,
            ConfirmLabel = v.ConfirmButton.Label!,
            CancelLabel = v.CancelButton.Label!,
            SingleCenteredButtonLabel = v.SingleCenteredButton.Label!,
            Card = v.Card,
        };
        alert.Canvas = v.Root.AddComponent<CanvasGroupController>();
        return v.Root.AddComponent(alert);
    }
}
