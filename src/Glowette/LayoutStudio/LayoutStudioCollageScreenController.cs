/*
 * Runs one collage editor from the moment it is shown until it leaves the screen stack. Messages
 * bring it up and fill its cells from the collage open in CollageManager, which all the layouts'
 * editors share, so most steps first check that the collage has this layout. Pictures come in
 * through SetCell, which also frees the old ones, and views change through MoveCell. A save goes
 * from the button to a dialog, which calls SaveCollage and finally OnSaveDialogClosed. The flags
 * for stack, saving and picking keep late callbacks and second taps from acting at the wrong time.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// The collage editor of one layout (the app has one per <see cref="CollageTypes"/> value). Each cell
/// is filled from the project picker; a drag moves the photo inside its cell, the wheel or two fingers
/// zoom it. Save stores the collage with its cell pictures and a picture of the whole collage; an
/// opened or saved collage can be deleted. The editor owns the cell pictures it shows; the open
/// collage holds copies of them.
/// </summary>
public class LayoutStudioCollageScreenController : ScreenController
{
    public const string DeleteQuestion = "Are you sure you want to delete this collage?";
    public const string UnsavedQuestion = "You have unsaved changes, are you sure you want to exit this collage?";
    public const string ExitText = "Exit";
    public const string SaveFailedText = "Sorry, the collage could not be saved. Please try again.";
    public const string DeleteFailedText = "Sorry, the collage could not be deleted. Please try again.";
    public const string MissingPictureText = "This photo can't be found. Tap to pick another one.";
    public const float FadeSeconds = 0.2f;
    /// <summary>Zoom factor per wheel notch.</summary>
    public const float WheelFactor = 1.1f;

    public CollageTypes CollageType;
    public Button BackButton = null!, SaveButton = null!, TrashButton = null!;
    public CanvasGroupController SaveFade = null!, TrashFade = null!;
    public UIElement CollageFrame = null!;
    /// <summary>
    /// Filled by CollageScreenView.Build in layout order; the index is the cell's number and also
    /// its place in the collage's Textures and Views.
    /// </summary>
    public readonly List<CollageCell> Cells = new();

    /// <summary>One cell: its button, its picture and the stand-ins for an empty cell and a missing photo.</summary>
    public sealed class CollageCell
    {
        public Button Button = null!;
        public RawImage Image = null!;
        public CanvasGroup Placeholder = null!;
        public UIElement Missing = null!;
        public UIElement Hint = null!;
        /// <summary>
        /// Owned by the cell. Replace it through SetCell, which disposes the one before and keeps
        /// the widgets in step.
        /// </summary>
        public Texture2D? Texture;
        public CollageCellView View = new();
        public bool IsMissing;
    }

    /// <summary>
    /// Whether the fade-in has been started since the last Show. They also gate the keyboard
    /// shortcuts, so a key does nothing its button does not yet offer.
    /// </summary>
    private bool _trashShown, _saveShown;
    /// <summary>
    /// Set by a picked photo or a real change of view; cleared by a successful save, a delete and
    /// leaving the stack.
    /// </summary>
    private bool _somethingChanged;
    /// <summary>
    /// Stays true while the picker covers the editor, unlike visibility. Callbacks that may come
    /// late test it before they act.
    /// </summary>
    private bool _onStack;
    /// <summary>
    /// True from the save click until the dialog has closed; input that would change or close the
    /// collage is ignored meanwhile.
    /// </summary>
    private bool _saving;
    /// <summary>
    /// True from a cell tap until the editor is shown again, so a second tap cannot ask for a
    /// second picker.
    /// </summary>
    private bool _picking;
    // Set while this editor opens the collage it has just saved: its own pictures are on show already.
    private bool _openingOwn;

    public bool SomethingChanged => _somethingChanged;
    public bool OnStack => _onStack;
    public bool IsSaving => _saving;
    public bool TrashShown => _trashShown;
    public bool SaveShown => _saveShown;

    public override void Init() => Lifetime
        .Listen<ShowLayoutStudioCollageScreenMessage>(OnShowLayoutStudioCollageScreenMessage)
        .Listen<CollageOpenedMessage>(OnLoadCollageMessage)
        .Listen<CollageUnloadedMessage>(OnUnloadCollageMessage);

    /// <summary>The open collage when it is one of this layout.</summary>
    private Collage? OwnCollage => CollageManager.Collage is { } c && c.Type == CollageType ? c : null;

    private void OnShowLayoutStudioCollageScreenMessage(ShowLayoutStudioCollageScreenMessage message)
    {
        if (message.Type != CollageType) return;
        // Already on the stack (a second tap, or the picker over it): never pushed twice.
        if (_onStack) return;
        // A collage of another layout left open has nothing to do with this one.
        if (CollageManager.Collage is { } open && open.Type != CollageType) CollageManager.UnloadCollage();
        // With a collage of this layout open, the cells were already filled by
        // OnLoadCollageMessage and must stay. With none open, leftovers are cleared for a new
        // collage.
        if (!CollageManager.CollageLoaded) ClearCells();
        MakeScreenVisible();
    }

    private void OnLoadCollageMessage(CollageOpenedMessage message)
    {
        if (_openingOwn) return;
        var collage = OwnCollage;
        // A collage of another layout, or one without loaded pictures, leaves the cells untouched.
        if (collage?.Textures == null) return;
        for (int i = 0; i < Cells.Count; i++)
        {
            var views = collage.Views ?? Array.Empty<CollageCellView>();
            // A collage with fewer views than cells gets the default view for the rest, and stored
            // values out of range are brought back into it.
            var view = CollageLayout.Sane(i < views.Length ? views[i] : null);
            var t = i < collage.Textures.Length ? collage.Textures[i] : null;
            if (t == null || t.IsDisposed || ContentItemController.IsPlaceholder(t))
            {
                Log.Warning($"LayoutStudioCollageScreenController -> cell {i} of collage {collage.Name} has no picture");
                SetCell(i, null, view, missing: true);
            }
            else SetCell(i, t.Clone(), view, missing: false);
        }
    }

    private void OnUnloadCollageMessage(CollageUnloadedMessage message) => ClearCells();

    /// <summary>
    /// The count test matters because All is true for an empty list. A cell with a missing photo
    /// has no texture, so it blocks saving until another photo is picked.
    /// </summary>
    public bool CheckIfFilled() => Cells.Count > 0 && Cells.All(c => c.Texture != null);

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        base.Show(transitionStyle, callback);
        _onStack = true;
        _picking = false;
        // Reset together with the alphas below, so that FadeButtonsIn can run again after each
        // return from the picker.
        _saveShown = _trashShown = false;
        SaveFade.Hide(0, null);
        TrashFade.Hide(0, null);
        SaveFade.Group.Alpha = 0;
        TrashFade.Group.Alpha = 0;
        UpdateCellViews();
    }

    protected override void ShowReady()
    {
        _picking = false;
        FadeButtonsIn();
    }

    /// <summary>
    /// Called when the screen is ready and after a save. The flags keep a second call from
    /// restarting a fade; after the first save of a new collage, Save is already up and just the
    /// trash button appears.
    /// </summary>
    private void FadeButtonsIn()
    {
        if (!_saveShown && CheckIfFilled())
        {
            _saveShown = true;
            SaveFade.Show(FadeSeconds, null);
        }
        if (!_trashShown && OwnCollage != null)
        {
            _trashShown = true;
            TrashFade.Show(FadeSeconds, null);
        }
    }

    // The picker covers the editor too: the unsaved flag stays.
    public override void Hide(TransitionStyle transitionStyle, Action? callback)
    {
        base.Hide(transitionStyle, callback);
        SaveFade.Hide(FadeSeconds, null);
        TrashFade.Hide(FadeSeconds, null);
    }

    public override void RemovedFromStack()
    {
        _somethingChanged = false;
        _onStack = false;
        _saving = false;
        // The visit is over: a collage saved or opened here is closed, so the next one starts new.
        if (OwnCollage != null) CollageManager.UnloadCollage();
        // Needed besides the unload above, since photos in a collage that was never saved belong
        // to no open collage. The memory clean-up comes after it, when the textures have been let
        // go.
        ClearCells();
        Message.BroadCast(new CleanMemoryMessage());
    }

    protected override void Attach(Subscriptions subscriptions)
    {
        subscriptions
            .Click(BackButton, OnBackButtonClicked)
            .Click(SaveButton, OnSaveButtonClicked)
            .Click(TrashButton, OnTrashButtonClicked);
        for (int i = 0; i < Cells.Count; i++)
        {
            // A copy per turn of the loop: the handlers would otherwise share i and all see its
            // final value, Cells.Count.
            int cell = i;
            subscriptions.Click(Cells[i].Button, () => OnCellClicked(cell));
        }
    }

    /// <summary>Esc asks what the back button asks; not while saving.</summary>
    public override void OnBackKey()
    {
        if (_saving || _picking) return;
        OnBackButtonClicked();
    }

    protected override void Update()
    {
        // An empty listener list means the buttons are not connected, for example during a save,
        // so the shortcuts rest as well. An alert on show also blocks them.
        if (!_onStack || _saving || Listeners.Count == 0 || AlertController.Current is { IsShown: true }) return;
        if (Input.KeyPressed(Raylib_cs.KeyboardKey.Delete) && _trashShown) OnTrashButtonClicked();
        else if (Input.Ctrl && Input.KeyPressed(Raylib_cs.KeyboardKey.S) && _saveShown) OnSaveButtonClicked();
    }

    // ---- cells ----

    private void OnCellClicked(int i)
    {
        if (_picking || _saving) return;
        // Set before the broadcast, because the picker may come up during it. If a page takes the
        // ask, the flag stays until Show or ShowReady clears it.
        _picking = true;
        // Nobody took the ask: the cell stays as it is.
        if (!ProjectSelectScreenController.ShowsPage(() => Message.BroadCast(
                new ShowLayoutStudioProjectSelectScreenMessage(LayoutStudioProjectSelectScreenType.COLLAGE, t => OnPicked(i, t)))))
            _picking = false;
    }

    private void OnPicked(int i, Texture2D texture)
    {
        // The texture has been handed over, so when it can no longer be shown it must be freed
        // here.
        if (!_onStack || i >= Cells.Count) { texture.Dispose(); return; }
        // A new photo starts with the default view instead of inheriting the zoom and position of
        // the one before.
        SetCell(i, texture, new CollageCellView(), missing: false);
        _somethingChanged = true;
    }

    /// <summary>Shows <paramref name="texture"/> (taken over; null for none) in cell <paramref name="i"/>, freeing the one before.</summary>
    private void SetCell(int i, Texture2D? texture, CollageCellView view, bool missing)
    {
        var c = Cells[i];
        // Passing in the texture the cell already holds must not dispose it.
        if (!ReferenceEquals(c.Texture, texture)) c.Texture?.Dispose();
        c.Texture = texture;
        c.View = view;
        c.IsMissing = missing && texture == null;
        c.Image.Texture = texture;
        c.Image.SetActive(texture != null);
        c.Placeholder.Alpha = texture == null ? 1 : 0;
        c.Missing.SetActive(c.IsMissing);
        // The hint and the missing-photo text swap places; the plus icon stays for both, as it
        // hangs on the placeholder's alpha.
        c.Hint.SetActive(!c.IsMissing);
        // Comes last, as it reads the texture and view just stored.
        UpdateCellView(i);
    }

    private void ClearCells()
    {
        for (int i = 0; i < Cells.Count; i++) SetCell(i, null, new CollageCellView(), missing: false);
    }

    private void UpdateCellViews()
    {
        for (int i = 0; i < Cells.Count; i++) UpdateCellView(i);
    }

    private void UpdateCellView(int i)
    {
        var c = Cells[i];
        if (c.Texture == null) return;
        var size = c.Button.SizeDelta;
        // For a 1600 × 1200 photo in a 333.72 × 648.72 cell at zoom 1 and centred, the window is
        // about 0.386 wide and 1 high, starting at x 0.307: full height, sides cut.
        c.Image.UvRect = CollageLayout.Window(c.View, c.Texture.Width, c.Texture.Height, size.X, size.Y);
    }

    /// <summary>Moves (cell pixels) and zooms the photo of cell <paramref name="i"/> about <paramref name="focus"/> (0..1 of the cell).</summary>
    public void MoveCell(int i, Vector2 move, float factor, Vector2 focus)
    {
        if (i < 0 || i >= Cells.Count || _saving) return;
        var c = Cells[i];
        if (c.Texture == null) return;
        var size = c.Button.SizeDelta;
        var before = c.View;
        // The photo follows the finger, so its window goes the other way: with a window 0.5 wide,
        // a drag right by a tenth of the cell lowers X by 0.05, until the picture's edge stops it.
        c.View = CollageLayout.Moved(c.View, c.Texture.Width, c.Texture.Height, size.X, size.Y, move, factor, focus);
        // A gesture that ends in the same view, such as zooming in at the limit, does not count as
        // an unsaved change.
        if (c.View.Zoom != before.Zoom || c.View.X != before.X || c.View.Y != before.Y) _somethingChanged = true;
        UpdateCellView(i);
    }

    // ---- save ----

    private void OnSaveButtonClicked()
    {
        if (_saving || !CheckIfFilled()) return;
        _saving = true;
        // Drops the click handlers for the time of the save; OnSaveDialogClosed connects them
        // again and undoes the flag and the disabled buttons.
        Listeners.Clear();
        SetButtonsInteractable(false);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, SaveCollage));
    }

    /// <summary>Renders the collage, stores it with its cell pictures and reports what the store said.</summary>
    public void SaveCollage()
    {
        bool ok = false;
        // Borrowed from the cells, which go on owning and showing them; nothing here may dispose
        // them.
        var textures = Cells.Select(c => c.Texture).ToArray();
        var views = Cells.Select(c => CollageLayout.Sane(c.View)).ToArray();
        var open = OwnCollage;
        try
        {
            using var render = CollageLayout.Render(CollageType, textures, views);
            // A separate record, so a failed save leaves the open collage as it was. It takes over
            // the open collage's name, or gets one from the current time when the collage is new.
            var record = new Collage
            {
                Name = open?.Name ?? Utils.GetDateTimeString(),
                Type = CollageType,
                NumTextures = Cells.Count,
                Views = views,
                Version = AppVersion.Current,
            };
            // The null test comes first, so nothing is stored when a cell is empty and the store
            // receives complete pictures.
            ok = textures.All(t => t != null) && Collages.SaveWithPictures(record, render, textures!);
            if (ok)
            {
                var collage = open ?? record;
                // The copies are made and assigned before the old textures are disposed, so the
                // collage does not point at freed pictures even if cloning throws.
                var copies = textures.Select(t => (Texture2D?)t!.Clone()).ToArray();
                var old = collage.Textures;
                collage.Textures = copies;
                collage.NumTextures = copies.Length;
                collage.Views = views;
                collage.Type = CollageType;
                if (old != null) foreach (var t in old) t?.Dispose();
                if (open == null)
                {
                    // Opening makes the new collage this editor's own, so the next save reuses its
                    // name and it can be deleted. The flag stops OnLoadCollageMessage from
                    // refilling the cells, and the finally block resets it even if opening fails.
                    _openingOwn = true;
                    try { CollageManager.LoadCollage(collage); }
                    finally { _openingOwn = false; }
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("LayoutStudioCollageScreenController -> saving failed: " + e.Message);
            ok = false;
        }
        if (!ok) Log.Error($"LayoutStudioCollageScreenController -> collage {open?.Name ?? "(new)"} was not saved");
        // Sent after success and failure alike, because its callback is what ends the saving
        // state; that is why exceptions are caught above.
        Message.BroadCast(new HideSavedLoadedDialogMessage(ok ? SavingLoadingDialogResults.SUCCESS : SavingLoadingDialogResults.ERROR, () => OnSaveDialogClosed(ok))
        {
            Reason = ok ? null : SaveFailedText,
        });
    }

    private void OnSaveDialogClosed(bool ok)
    {
        _saving = false;
        SetButtonsInteractable(true);
        // After a failed save the flag stays, so leaving still asks about unsaved changes.
        if (ok) _somethingChanged = false;
        if (!_onStack) return;
        // Handlers are attached when this is the top screen, at rest and without any yet;
        // attaching twice would run each click twice. With no application object the editor counts
        // as the top screen.
        if (ReferenceEquals(MainScene.Application?.TopScreen ?? this, this) && Listeners.Count == 0 && !IsTransitioning) Attach(Listeners);
        FadeButtonsIn();
        Message.BroadCast(new CleanMemoryMessage());
    }

    /// <summary>
    /// Covers the three bar buttons; the cells are held back by the _saving tests in OnCellClicked
    /// and MoveCell.
    /// </summary>
    private void SetButtonsInteractable(bool on)
    {
        BackButton.Interactable = on;
        SaveButton.Interactable = on;
        TrashButton.Interactable = on;
    }

    // ---- delete and back ----

    private void OnTrashButtonClicked()
    {
        if (OwnCollage == null || _saving) return;
        Message.BroadCast(new AlertMessage(DeleteQuestion, "Delete", "Cancel", OnDeleteConfirmed, null, true));
    }

    private void OnDeleteConfirmed()
    {
        // Read again rather than captured with the question, since the collage may have been
        // closed while the alert was up.
        var collage = OwnCollage;
        if (!_onStack || collage == null) return;
        Collages.DeleteCollage(collage);
        // Success is judged by looking the name up in the store afterwards. If it is still listed,
        // the collage stays open and the user is told.
        if (Collages.GetAll().Any(c => c.Name == collage.Name))
        {
            Log.Error($"LayoutStudioCollageScreenController -> collage {collage.Name} is still stored after the delete");
            Message.BroadCast(new AlertMessage(DeleteFailedText, "OK", "", null, null, false));
            return;
        }
        _somethingChanged = false;
        CollageManager.UnloadCollage();
        Message.BroadCast(new BackButtonClickedMessage());
    }

    private void OnBackButtonClicked()
    {
        if (_saving) return;
        if (_somethingChanged)
            Message.BroadCast(new AlertMessage(UnsavedQuestion, ExitText, "Cancel", () =>
            {
                // The editor may have left the stack before the alert is answered; then there is
                // nothing to exit.
                if (_onStack) Message.BroadCast(new BackToHomeScreenMessage());
            }, null, true));
        else Message.BroadCast(new BackButtonClickedMessage());
    }

    public static LayoutStudioCollageScreenController Create(UIElement parent, CollageTypes type) => CollageScreenView.Build(parent, type);

    /// <summary>
    /// These four share one signature without the layout, so each can serve as the creator of its
    /// own editor.
    /// </summary>
    public static ScreenController CreateOne(UIElement parent) => Create(parent, CollageTypes.ONE);
    public static ScreenController CreateTwo(UIElement parent) => Create(parent, CollageTypes.TWO);
    public static ScreenController CreateThree(UIElement parent) => Create(parent, CollageTypes.THREE);
    public static ScreenController CreateFour(UIElement parent) => Create(parent, CollageTypes.FOUR);
}
