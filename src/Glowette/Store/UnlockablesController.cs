using System.Globalization;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Store;

/// <summary>
/// The purchase dialog over every screen. Any screen opens it by broadcasting
/// <see cref="UnlockableStoreItemClickedMessage"/> with a locked item and, optionally, a callback.
///
/// What the sender can rely on:
/// - Confirm (only offered when the balance pays the cost): the item is unlocked and stored first,
///   then the cost is charged; <see cref="UnlockableStateChangeMessage"/> and
///   <see cref="CoinsUpdatedMessage"/> have been broadcast, and then the callback is called with true,
///   all inside the tap on the confirm button, before the dialog fades out. A screen that wants the
///   bought item on the face at once chooses it in the callback.
/// - Cancel, Esc or the dimmed backdrop: the dialog closes; the callback is not called.
/// - An item that is already usable opens no dialog: the callback is called with true at once.
/// - A second message while the dialog is open replaces the item and the callback.
/// </summary>
public class UnlockablesController : StorePopup
{
    public const float FadeSeconds = 0.2f;

    public CanvasGroupController CanvasController = null!;
    public UnlockablesDialogView View = null!;
    public Button ConfirmConfirmButton = null!;
    public Button ConfirmCancelButton = null!;
    public Label ConfirmDialogLabel = null!;
    public Label ConfirmButtonText = null!;
    public Image CatagoryImage = null!;
    private Unlockable? _unlockable;
    private Action<bool>? _dialogCallback;
    private readonly Subscriptions _whileOpen = new();
    private Texture2D? _catagoryTexture;
    private Texture2D? _itemTexture;

    /// <summary>The dialog of the running app, if it has one.</summary>
    public static UnlockablesController? Current { get; private set; }

    public bool IsOpen => CanvasController.IsShown;
    public Unlockable? Offered => _unlockable;
    /// <summary>The buttons answer only once the dialog has faded in.</summary>
    public bool ButtonsConnected => Buttons.Count > 0;
    protected override UIElement Card => View.Card;

    protected override void Awake()
    {
        base.Awake();
        Current = this;
        Message.AddListener<UnlockableStoreItemClickedMessage>(OnUnlockableStoreItemClicked);
    }

    protected override void OnDestroy()
    {
        Message.RemoveListener<UnlockableStoreItemClickedMessage>(OnUnlockableStoreItemClicked);
        base.OnDestroy();
        _whileOpen.Clear();
        ReleasePictures();
        if (Current == this) Current = null;
    }

    public void OnUnlockableStoreItemClicked(UnlockableStoreItemClickedMessage message)
    {
        var item = message.Unlockable;
        if (item == null) return;
        if (Unlockables.IsUsable(item))
        {
            // Nothing to buy.
            InvokeCallback(message.Callback, item, true);
            return;
        }
        Root.SetAsLastSibling();
        _dialogCallback = message.Callback;
        _unlockable = item;
        string cost = item.Cost.ToString(CultureInfo.InvariantCulture);
        ConfirmDialogLabel.Text = "Do you want to unlock " + item.Name + " for " + cost + " stars?";
        RefreshAffordable();
        ShowPictures(item);
        if (!IsOpen)
        {
            _whileOpen.Listen<CoinsUpdatedMessage>(OnCoinsUpdatedMessage);
            PopIn();
            CanvasController.Show(FadeSeconds, AttachListeners);
        }
    }

    /// <summary>The confirm button pays only what the balance covers; a balance that changes while the dialog is open is followed.</summary>
    private void RefreshAffordable()
    {
        if (_unlockable == null) return;
        int balance = Coins.GetCoinsAmount();
        string cost = _unlockable.Cost.ToString(CultureInfo.InvariantCulture);
        bool affordable = balance >= _unlockable.Cost;
        ConfirmConfirmButton.Interactable = affordable;
        ConfirmButtonText.Text = affordable ? "Unlock for " + cost + " stars" : "Not enough stars";
        View.BalanceLabel.Text = "You have " + balance.ToString(CultureInfo.InvariantCulture) + " stars";
    }

    private void OnCoinsUpdatedMessage(CoinsUpdatedMessage _) => RefreshAffordable();

    public void AttachListeners()
    {
        Buttons.Clear();
        Buttons.Click(ConfirmConfirmButton, OnConfirmClicked).Click(ConfirmCancelButton, OnCancelClicked).Click(View.Scrim, OnCancelClicked);
    }

    public void OnConfirmClicked()
    {
        var item = _unlockable;
        var callback = _dialogCallback;
        if (item != null && Coins.GetCoinsAmount() >= item.Cost && !Unlockables.IsUsable(item))
        {
            // Unlock first, then charge: a failure between the two never costs the user coins.
            Unlockables.SetUnlockableLockedState(item, true);
            if (Unlockables.IsUsable(item))
            {
                Coins.RemoveCoins(item.Cost);
                Analytics.LogEvent("Store", "ItemBought", "[" + item.DollType + "][" + item.CatagoryType + "][" + item.Name + "]");
            }
            else
            {
                Log.Error("UnlockablesController -> " + item + " could not be unlocked; nothing was charged");
            }
        }
        if (callback != null && item != null) InvokeCallback(callback, item, Unlockables.IsUsable(item));
        Close();
    }

    public void OnCancelClicked() => Close();

    private static void InvokeCallback(Action<bool>? callback, Unlockable item, bool unlocked)
    {
        if (callback == null) return;
        try
        {
            callback(unlocked);
        }
        catch (Exception e)
        {
            Log.Error("UnlockablesController -> the callback for " + item + " failed: " + e);
        }
    }

    private void Close()
    {
        DetachListeners();
        _whileOpen.Clear();
        _dialogCallback = null;
        _unlockable = null;
        CanvasController.Hide(FadeSeconds, () =>
        {
            if (IsOpen) return;
            Root.SetAsFirstSibling();
            ReleasePictures();
        });
    }

    /// <summary>Esc while the dialog is up: cancel.</summary>
    protected override bool OnBackKey()
    {
        if (!IsOpen) return false;
        OnCancelClicked();
        return true;
    }

    private void ShowPictures(Unlockable item)
    {
        ReleasePictures();
        _catagoryTexture = StoreArt.Load(StoreArt.CatagoryIconPath(item.CatagoryType));
        StoreUi.SetPicture(CatagoryImage, _catagoryTexture);
        _itemTexture = string.IsNullOrEmpty(item.IconFileName) ? null : StoreArt.Load("Icons/" + item.IconFileName);
        StoreUi.SetPicture(View.ItemImage, _itemTexture ?? _catagoryTexture);
    }

    private void ReleasePictures()
    {
        StoreUi.SetPicture(CatagoryImage, null);
        StoreUi.SetPicture(View.ItemImage, null);
        _catagoryTexture?.Dispose();
        _itemTexture?.Dispose();
        _catagoryTexture = _itemTexture = null;
    }

    /// <summary>Builds the dialog under <paramref name="parent"/> (an overlay over every page).</summary>
    public static UnlockablesController Create(UIElement parent)
    {
        var view = UnlockablesDialogView.Build(parent);
        var canvas = view.Root.AddComponent<CanvasGroupController>();
        var dialog = new UnlockablesController
        {
            CanvasController = canvas,
            View = view,
            ConfirmConfirmButton = view.ConfirmConfirmButton,
            ConfirmCancelButton = view.ConfirmCancelButton,
            ConfirmDialogLabel = view.ConfirmDialogLabel,
            ConfirmButtonText = view.ConfirmButtonText,
            CatagoryImage = view.CatagoryImage,
        };
        view.Root.AddComponent(dialog);
        view.Root.SetAsFirstSibling();
        return dialog;
    }
}
