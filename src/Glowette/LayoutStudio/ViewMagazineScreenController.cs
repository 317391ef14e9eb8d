/*
 * Shows the open magazine as an editable cover and carries out the save, delete, headline edit and
 * album download asked for by its buttons. An opened magazine reaches it as a message: BuildCover
 * turns the stored placements into live stickers, and CollectInfos turns them back into records
 * for saving or for the headline editor. MagazineManager.Magazine is the shared record, while
 * _savedStickers holds the placements to restore when unsaved work is dropped. Slow work runs
 * behind a dialog with _busy set, and its callbacks check _onStack because the screen may have
 * been left meanwhile. RenderCover relies on the border loaded by BuildCover.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using InputState = Glowette.Engine.Input.Input;

namespace Glowette.LayoutStudio;

/// <summary>
/// The open magazine as a cover: its photo in the border of its type, the stickers on top and the headline on
/// the name plate. Stickers come from the drawer, are dragged, scaled with the wheel, turned with Shift+wheel and
/// dropped on the trash. Save stores the cover as drawn; download renders it afresh at full size into the album.
/// </summary>
public class ViewMagazineScreenController : ScreenController
{
    /// <summary>
    /// Passed to Trash when a sticker is dropped on the bin. PlacedStickers leaves a trashed
    /// sticker out at once, so a save made while it shrinks no longer contains it.
    /// </summary>
    public const float TrashShrinkSeconds = 0.25f;
    public const int AlbumJpegQuality = 95;

    public Button BackButton = null!, DeleteButton = null!, SaveButton = null!, DownloadToDiskButton = null!, EditButton = null!;
    public Button ShowStickersButton = null!, CloseStickersButton = null!;
    public MagazineCoverView Cover = null!;
    public MagazineStickersController StickersController = null!;
    public MagazineTrashButton MagazineTrashButton = null!;
    public CanvasGroupController CanvasGroup = null!;

    /// <summary>
    /// _busy is set while a save or download runs, and the back, delete, edit, save and download
    /// handlers do nothing until it clears. _onStack lasts from the first Show to RemovedFromStack,
    /// so it stays true while another screen lies on top. _attached follows the button
    /// subscriptions and gates the back key.
    /// </summary>
    private bool _needsSaving, _onStack, _busy, _attached;
    /// <summary>
    /// Both textures are created for this screen and disposed by it, unlike the photo, which
    /// belongs to the magazine record.
    /// </summary>
    private Texture2D? _border, _headline;
    private string _headlineText = "";
    private MagazineTypes? _borderType;
    /// <summary>
    /// Copy of the placements taken when the magazine was opened. It is needed because opening the
    /// headline editor overwrites the list in the record with unsaved stickers.
    /// </summary>
    private List<MagazineStickerInfo> _savedStickers = new();
    /// <summary>
    /// Counts stickers added from the drawer since the last BuildCover and picks the next entry of
    /// NewStickerOffsets.
    /// </summary>
    private int _placedCount;

    /// <summary>Where new stickers go, from the middle of the photo's upper half (cover pixels).</summary>
    public static readonly Vector2[] NewStickerOffsets =
    {
        new(0, 0), new(-240, -260), new(240, -260), new(-240, 300), new(240, 300), new(0, 520),
    };

    public bool NeedsSaving => _needsSaving;
    public bool OnStack => _onStack;
    public bool IsBusy => _busy;
    public Texture2D? BorderTexture => _border;
    public Texture2D? HeadlineTexture => _headline;

    /// <summary>The stickers on the cover, back to front (trashed ones are gone at once).</summary>
    public IEnumerable<MagazineStickerController> PlacedStickers => Cover.StickersParent.Children
        .Select(c => c.GetComponent<MagazineStickerController>())
        .Where(s => s != null && !s.IsDestroyed && !s.Trashed)!;

    public override void Init() => Lifetime
        .Listen<ShowViewMagazineScreenMessage>(OnShowViewMagazineScreenMessage)
        .Listen<MagazineOpenedMessage>(OnOpenMagazineMessage)
        .Listen<MagazineUnloadedMessage>(_ => ClearCover());

    private void OnShowViewMagazineScreenMessage(ShowViewMagazineScreenMessage message)
    {
        // already on the stack (a second tap, or the editor under it asking again): never pushed twice
        if (_onStack) return;
        // _onStack is not set here but in Show, which needs the old value to tell a first showing
        // from a return.
        MakeScreenVisible();
    }

    /// <summary>Builds the cover of the open magazine (also while hidden); a magazine just opened has nothing unsaved.</summary>
    private void OnOpenMagazineMessage(MagazineOpenedMessage message)
    {
        // The flag is cleared after the build and the snapshot is copied from the same record, so
        // cover, record and _savedStickers agree from here on.
        BuildCover();
        _needsSaving = false;
        _savedStickers = CopyInfos(MagazineManager.Magazine?.Stickers);
        UpdateButtons();
    }

    public void BuildCover()
    {
        var m = MagazineManager.Magazine;
        // Old stickers go before the null check and before new ones are made, so a rebuild never
        // doubles them.
        DestroyStickers();
        if (m == null) { ClearCover(); return; }
        bool missingSticker = false;
        // The lowest Index is created first and so lies at the back. CollectInfos numbers the
        // stickers in the same order, which keeps the layering across a save and reload.
        foreach (var info in (m.Stickers ?? new()).OrderBy(i => i.Index).ToList())
        {
            if (info?.MagazineSticker == null) continue;
            // Only the X part of the scale and the Z part of the rotation are used: a sticker
            // scales evenly and turns in the plane of the cover.
            var s = MagazineStickerController.CreatePlaced(Cover.StickersParent, info.MagazineSticker,
                new Vector2(info.Position.X, info.Position.Y), info.SizeDelta, info.Scale.X, info.Rotation.Z);
            if (s.Picture == null) missingSticker = true;
            Subscribe(s);
        }
        Cover.MagazineImage.Texture = Usable(m.Composite) ? m.Composite : null;
        // The border is loaded again only when the type changed or none is held, so rebuilding
        // after a save of the same type reuses the texture.
        if (_borderType != m.Type || _border == null)
        {
            _border?.Dispose();
            _border = MagazineBorders.LoadFull(m.Type);
            _borderType = m.Type;
        }
        Cover.CoverImage.Texture = _border;
        RefreshHeadline();
        _placedCount = 0;
        // Only one problem is kept, in the order photo, border, sticker: with both photo and
        // sticker missing, the photo is reported. A magazine that has no photo at all is not
        // reported here, only one whose photo is disposed or a placeholder.
        _missing = m.Composite != null && !Usable(m.Composite) ? MagazineTexts.MissingPhoto
            : MagazineBorders.IsBorder(m.Type) && _border == null ? MagazineTexts.MissingBorder
            : missingSticker ? MagazineTexts.MissingSticker : null;
    }

    /// <summary>
    /// Alert text left by BuildCover, which may run while the screen is hidden. ShowReady shows it
    /// once and clears it; null means nothing is missing.
    /// </summary>
    private string? _missing;

    /// <summary>The headline picture, drawn again when the text changed.</summary>
    public void RefreshHeadline()
    {
        string text = MagazineManager.Magazine?.TextFieldOne ?? "";
        // The null test matters as well as the text: ClearCover drops the picture but leaves
        // _headlineText, so the same text must still be drawn again afterwards.
        if (_headline != null && text == _headlineText) return;
        _headline?.Dispose();
        _headlineText = text;
        var b = MagazineCover.HeadlineBand;
        _headline = MagazineHeadline.Render(text, (int)b.Width, (int)b.Height);
        Cover.HeadlineImage.Texture = _headline;
    }

    /// <summary>
    /// A photo counts only if it exists, is not disposed and is not the placeholder picture;
    /// display, rendering and saving all ask here.
    /// </summary>
    private static bool Usable(Texture2D? t) => t != null && !t.IsDisposed && !ContentItemController.IsPlaceholder(t);

    private void ClearCover()
    {
        DestroyStickers();
        // The photo is only detached, because the magazine still owns it. The border and headline
        // are detached first and then disposed, so no image is left pointing at a disposed
        // texture.
        Cover.MagazineImage.Texture = null;
        Cover.CoverImage.Texture = null;
        Cover.HeadlineImage.Texture = null;
        _border?.Dispose();
        _border = null;
        _borderType = null;
        _headline?.Dispose();
        _headline = null;
    }

    private void DestroyStickers()
    {
        // Loops over a copy of the list, since destroying a child can change the collection being
        // walked.
        foreach (var c in Cover.StickersParent.Children.ToList()) c.Destroy();
    }

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        // Must be read before _onStack is set on the next line, otherwise every showing would look
        // like a return and the unsaved flag would never be reset.
        bool fresh = !_onStack;
        _onStack = true;
        base.Show(transitionStyle, callback);
        CanvasGroup.Show(0, null);
        // coming back from the headline editor keeps what is unsaved here
        if (fresh) _needsSaving = false;
        // RemovedFromStack empties the cover while the magazine may stay open. When the record has
        // stickers but the layer has none, the cover is built again from the record.
        if (MagazineManager.Magazine != null && Cover.StickersParent.Children.Count() == 0 && (MagazineManager.Magazine.Stickers?.Count ?? 0) > 0) BuildCover();
        RefreshHeadline();
        UpdateButtons();
    }

    protected override void ShowReady()
    {
        if (_missing == null) return;
        Log.Warning("ViewMagazineScreenController -> " + _missing);
        Message.BroadCast(new AlertMessage(_missing, "OK", "", null, null, false));
        _missing = null;
    }

    private void UpdateButtons()
    {
        var m = MagazineManager.Magazine;
        // Delete is offered only for a magazine the library knows by name, and download only once
        // the record has a Render, although the download itself draws a new picture.
        DeleteButton.SetActive(m != null && Magazines.ContainsMagazine(m.Name));
        DownloadToDiskButton.SetActive(m?.Render != null);
    }

    protected override void HideReady()
    {
        StickersController.HideNow();
        MagazineTrashButton.CanvasGroup.Hide(0, null);
    }

    public override void RemovedFromStack()
    {
        _onStack = false;
        // Clears a running operation's lock so the screen can be used when shown again; pending
        // dialog callbacks see _onStack false and stop.
        _busy = false;
        ClearCover();
        Message.BroadCast(new CleanMemoryMessage());
    }

    protected override void Attach(Subscriptions s) => s
        .Click(BackButton, OnBackButtonClicked)
        .Click(DeleteButton, OnDeleteButtonClicked)
        .Click(SaveButton, OnSaveButtonClicked)
        .Click(DownloadToDiskButton, OnDownloadClicked)
        .Click(EditButton, OnEditButtonClicked)
        .Click(ShowStickersButton, OnShowStickersClicked)
        .Click(CloseStickersButton, OnCloseStickersClicked)
        .On(() => StickersController.StickerSelected += OnStickerSelected, () => StickersController.StickerSelected -= OnStickerSelected)
        .On(() => _attached = true, () => _attached = false);

    /// <summary>Esc closes the drawer first, then goes where the back button goes.</summary>
    public override void OnBackKey()
    {
        if (_busy || !_attached) return;
        if (StickersController.Shown) { StickersController.HideByMove(); return; }
        OnBackButtonClicked();
    }

    private void Subscribe(MagazineStickerController s)
    {
        s.StickerPressed += OnStickerPressed;
        s.StickerMoved += OnStickerMoved;
        s.StickerReleased += OnStickerReleased;
    }

    public void OnStickerSelected(MagazineStickerController entry)
    {
        Analytics.LogEvent("FunFactory", "StickerSelected", entry.MagazineSticker.ImageFileName);
        StickersController.HideByFade();
        // new stickers go round the photo's middle, so one never hides the last
        var w = MagazineCover.PhotoWindow;
        // The base point is 40% down the photo window, and the offsets are taken in turn. The
        // first sticker gets (0, 0), the second (-240, -260), and the seventh starts over because
        // 6 % 6 is 0.
        var centre = new Vector2(w.X + w.Width / 2, w.Y + w.Height * 0.4f) + NewStickerOffsets[_placedCount++ % NewStickerOffsets.Length];
        var copy = entry.CloneForMagazine(Cover.StickersParent, centre);
        copy.Mode = MagazineStickerMode.IN_MAGAZINE;
        Subscribe(copy);
        _needsSaving = true;
        // A copy that is already held when it is created shows the trash here, without waiting for
        // StickerPressed.
        if (copy.StartsPressed) MagazineTrashButton.Show();
    }

    private void OnStickerPressed(MagazineStickerController s) => MagazineTrashButton.Show();

    private void OnStickerMoved(MagazineStickerController s)
    {
        _needsSaving = true;
        // A change to a sticker that is not held still counts as unsaved, but must not arm the
        // trash or fade the sticker.
        if (!s.IsPressed && !s.StartsPressed) return;
        bool over = MagazineTrashButton.IsOver(s, InputState.PointerPosition);
        MagazineTrashButton.Armed = over;
        s.Alpha = over ? 0.5f : 1f;
    }

    private void OnStickerReleased(MagazineStickerController s)
    {
        // The sticker must have moved since the press, so merely tapping one that lies over the
        // trash does not remove it.
        if (s.MovedSincePress && MagazineTrashButton.IsOver(s, InputState.PointerPosition)) s.Trash(TrashShrinkSeconds);
        _needsSaving = true;
        MagazineTrashButton.Armed = false;
        MagazineTrashButton.Hide();
    }

    private void OnShowStickersClicked()
    {
        bool opening = !StickersController.Shown;
        Analytics.LogEvent("FunFactory", "StickerDrawerToggled", opening ? "True" : "False");
        if (opening) StickersController.Show();
        else StickersController.HideByMove();
    }

    private void OnCloseStickersClicked() => StickersController.HideByMove();

    /// <summary>The placements of the stickers on the cover now, in drawing order.</summary>
    public List<MagazineStickerInfo> CollectInfos() => PlacedStickers.Select((s, i) => s.ToInfo(i)).ToList();

    /// <summary>
    /// Makes new info objects, not just a new list, so assigning to a property of a placement in
    /// the record leaves the snapshot unchanged. Null gives an empty list.
    /// </summary>
    private static List<MagazineStickerInfo> CopyInfos(List<MagazineStickerInfo>? l) => l == null ? new() : l.Select(i => new MagazineStickerInfo
    {
        MagazineSticker = i.MagazineSticker,
        Position = i.Position,
        Rotation = i.Rotation,
        Scale = i.Scale,
        SizeDelta = i.SizeDelta,
        Index = i.Index,
    }).ToList();

    /// <summary>The cover as it is on screen, drawn at <paramref name="width"/> × <paramref name="height"/>; the caller owns it.</summary>
    public Texture2D RenderCover(int width = MagazineCover.Width, int height = MagazineCover.Height)
    {
        var m = MagazineManager.Magazine;
        // Stickers whose ToCover gives null are left out of the picture, though CollectInfos still
        // records them.
        var stickers = PlacedStickers.Select(s => s.ToCover()).Where(c => c != null).Select(c => c!.Value).ToList();
        return MagazineCover.Render(Usable(m?.Composite) ? m!.Composite : null, _border, stickers, m?.TextFieldOne ?? "", width, height);
    }

    private void OnEditButtonClicked()
    {
        var m = MagazineManager.Magazine;
        if (m == null || _busy) return;
        // the editor shows and saves the cover as it is here, unsaved stickers included
        m.Stickers = CollectInfos();
        StickersController.HideNow();
        Message.BroadCast(new ShowLayoutStudioMagazineScreenMessage());
    }

    private void OnBackButtonClicked()
    {
        if (_busy) return;
        if (!_needsSaving) { Leave(); return; }
        Message.BroadCast(new AlertMessage(MagazineTexts.UnsavedExit, "Exit", "Cancel", () =>
        {
            // The answer can arrive after the screen has gone; restoring the stickers then could
            // touch a magazine opened since.
            if (!_onStack) return;
            // what was not saved is dropped: the open record keeps its stored stickers
            if (MagazineManager.Magazine is { } m) m.Stickers = CopyInfos(_savedStickers);
            Leave();
        }, null, true));
    }

    private void Leave()
    {
        StickersController.HideNow();
        Message.BroadCast(new BackButtonClickedMessage());
    }

    private void OnDeleteButtonClicked()
    {
        if (_busy) return;
        Message.BroadCast(new AlertMessage(MagazineTexts.DeleteQuestion, "Delete", "Cancel", OnDeleteConfirmed, null, true));
    }

    private void OnDeleteConfirmed()
    {
        var m = MagazineManager.Magazine;
        if (!_onStack || m == null) return;
        Magazines.DeleteMagazine(m);
        // Success is judged by asking the library again. If the magazine is still there, the
        // screen stays open with the record loaded.
        if (Magazines.ContainsMagazine(m.Name))
        {
            Log.Error("ViewMagazineScreenController -> the store kept magazine " + m.Name);
            Message.BroadCast(new AlertMessage("Sorry, the border could not be deleted.", "OK", "", null, null, false));
            return;
        }
        // The flag is cleared and the magazine unloaded before leaving, as there is nothing left
        // to save.
        _needsSaving = false;
        MagazineManager.UnloadMagazine();
        Leave();
    }

    public void OnSaveButtonClicked()
    {
        var m = MagazineManager.Magazine;
        if (_busy || m == null) return;
        if (!Usable(m.Composite))
        {
            Message.BroadCast(new AlertMessage(MagazineTexts.NoPhoto, "OK", "", null, null, false));
            return;
        }
        _busy = true;
        StickersController.HideNow();
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () =>
        {
            // The dialog callback runs later, so it checks that the same magazine is still open
            // before writing.
            if (!_onStack || MagazineManager.Magazine != m) { _busy = false; return; }
            bool ok = SaveMagazine(m, RenderCover());
            UpdateButtons();
            var hide = new HideSavedLoadedDialogMessage(ok ? SavingLoadingDialogResults.SUCCESS : SavingLoadingDialogResults.ERROR, () =>
            {
                // The lock is held until the closing dialog reports back, not just until the store
                // returns, so a second save cannot start under it.
                _busy = false;
                Message.BroadCast(new CleanMemoryMessage());
                if (ok) Achievements.AddAchievementProgress(AchievementTypes.SHOOT_MAGAZINE_COVER, 1);
            });
            if (!ok) hide.Reason = MagazineTexts.SaveFailed;
            Message.BroadCast(hide);
        }));
    }

    /// <summary>
    /// Stores the magazine with the stickers on screen and <paramref name="render"/> as its cover; on success the
    /// magazine is opened again (the cover is rebuilt from the stored records). False, with the old state kept, when
    /// the store refused.
    /// </summary>
    public bool SaveMagazine(Magazine m, Texture2D render)
    {
        // Kept so that a refused save can put the record's list back. The stickers on screen are
        // untouched and can be saved again.
        var oldStickers = m.Stickers;
        m.Stickers = CollectInfos();
        m.Version = AppVersion.Current;
        if (!Magazines.SaveWithPictures(m, render, m.Composite!))
        {
            Log.Error("ViewMagazineScreenController -> the store refused magazine " + m.Name);
            m.Stickers = oldStickers;
            // This method takes over the render: it is disposed on failure and handed to the
            // record on success, so callers must not dispose it.
            render.Dispose();
            return false;
        }
        m.Render = render;
        MagazineManager.LoadMagazine(m);
        return true;
    }

    private void OnDownloadClicked()
    {
        var m = MagazineManager.Magazine;
        if (_busy || m == null) return;
        var permission = GalleryService.CheckPermission();
        // The user is asked only when the state is ShouldAsk; anything but Granted afterwards ends
        // here, before _busy is set.
        if (permission == GalleryPermission.ShouldAsk) permission = GalleryService.RequestPermission();
        if (permission != GalleryPermission.Granted)
        {
            Log.Warning("ViewMagazineScreenController -> no permission to write the album " + GalleryService.AlbumFolder);
            Message.BroadCast(new AlertMessage(MagazineTexts.NoGalleryPermission, "Ok", "", null, null, false));
            return;
        }
        _busy = true;
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () =>
        {
            if (!_onStack) { _busy = false; return; }
            // drawn afresh at full size: never the thumbnail read from the library
            var cover = RenderCover();
            string name = Utils.GetDateTimeString() + GalleryService.MagazineSuffix;
            Download(cover, name, error =>
            {
                _busy = false;
                Message.BroadCast(new CleanMemoryMessage());
                var hide = new HideSavedLoadedDialogMessage(error.Length == 0 ? SavingLoadingDialogResults.SUCCESS : SavingLoadingDialogResults.ERROR);
                if (error.Length > 0) hide.Reason = error;
                Message.BroadCast(hide);
            });
        }));
    }

    /// <summary>Encodes the cover on a worker and writes it into the album; <paramref name="done"/> gets the error text (empty on success).</summary>
    public static void Download(Texture2D cover, string fileName, Action<string> done)
    {
        // Size and pixels are read before the texture is disposed, so the worker handles only the
        // array and never the texture. The caller gives up the cover with this call.
        var (pixels, w, h) = (cover.Pixels, cover.Width, cover.Height);
        cover.Dispose();
        Task.Run(() =>
        {
            byte[]? bytes = null;
            string error = "";
            try { bytes = ImageCodec.EncodeRgba(pixels, w, h, ".jpg", AlbumJpegQuality); }
            catch (Exception e) { error = e.Message; }
            // Goes back to the main thread, so the gallery call and the encoding failure's done
            // callback start there rather than on the worker.
            MainThread.Post(() =>
            {
                if (bytes == null)
                {
                    Log.Error("ViewMagazineScreenController -> cannot encode the cover: " + error);
                    // An empty text would mean success to the caller, so an exception without a
                    // message, or an encoder that returned null, gets this fixed text instead.
                    done(error.Length > 0 ? error : "the cover could not be encoded");
                    return;
                }
                GalleryService.SaveImageToGallery(bytes, fileName, (err, path) =>
                {
                    bytes = null;
                    if (err.Length > 0) Log.Error("ViewMagazineScreenController -> saving to album failed: " + err);
                    else Log.Info("ViewMagazineScreenController -> saving to album succesfull! " + path);
                    done(err);
                });
            });
        });
    }

    protected override void OnDestroy()
    {
        ClearCover();
        base.OnDestroy();
    }

    public static ViewMagazineScreenController Create(UIElement parent) => ViewMagazineScreenView.Build(parent);
}
