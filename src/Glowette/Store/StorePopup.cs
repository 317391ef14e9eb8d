using System.Numerics;
using Glowette.App;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.Store;

/// <summary>
/// What the store's pop-ups over every screen share: the Esc handler among the overlays', the buttons'
/// subscriptions, and the card's pop-in.
/// </summary>
public abstract class StorePopup : Component
{
    /// <summary>The buttons' handlers; connected once the pop-up has faded in.</summary>
    protected readonly Subscriptions Buttons = new();
    protected SceneObject Root = null!;
    private Tween? _pop;
    private readonly Func<bool> _backHandler;

    protected StorePopup() => _backHandler = OnBackKey;

    /// <summary>The card that pops in.</summary>
    protected abstract UIElement Card { get; }

    /// <summary>Esc: true when the pop-up was up and took it.</summary>
    protected abstract bool OnBackKey();

    protected override void Awake()
    {
        Root = SceneObject;
        ApplicationController.OverlayBackHandlers.Add(_backHandler);
    }

    protected override void OnDestroy()
    {
        ApplicationController.OverlayBackHandlers.Remove(_backHandler);
        Buttons.Clear();
        _pop?.Kill();
    }

    public void DetachListeners() => Buttons.Clear();

    protected void PopIn()
    {
        _pop?.Kill();
        var card = Card;
        _pop = Tweens.Float(Theme.PopupStartScale, 1f, Theme.PopupSeconds, s => card.Scale = new Vector2(s, s), this).SetEase(Ease.OutBack);
    }
}
