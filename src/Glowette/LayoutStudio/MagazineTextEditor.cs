/*
 * Runs the headline page as a loop between the text field, a live cover preview and the open
 * magazine. Showing the page copies the magazine's headline into the field and builds the preview;
 * typing redraws only the headline layer, and a picked photo is held as pending. Saving renders
 * the cover from the preview elements, writes it to the store and then hands the new pictures to
 * the magazine. The picker, alert and dialog callbacks can arrive late, so they check whether the
 * page is still on the stack, while a busy flag blocks its buttons during a save.
 */
using System.Numerics;
using Glowette.App;
using Glowette.App.Messages;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;
using Glowette.Services;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.LayoutStudio;

/// <summary>
/// The headline editor of the open magazine: a preview of the whole cover (photo, border, stickers, the headline as
/// typed), the headline field, another photo from a saved project, and save. Save stores the cover as previewed and
/// goes back to the cover page; back with unsaved changes asks first and drops them.
/// </summary>
public class LayoutStudioMagazineScreenController : ScreenController
{
    public const float PreviewScale = 0.6f, PreviewY = 190;
    public const string NoPhoto = "Pick a photo for the cover first: tap Change photo.";

    public Button BackButton = null!, MagazineButton = null!, SaveButton = null!;
    public TextInput InputField = null!;
    public Label CharacterCount = null!;
    public MagazineCoverView Cover = null!;

    /// <summary>
    /// _onStack lasts from the first Show to RemovedFromStack, even with another page on top, while
    /// _attached follows the subscriptions made in Attach. _saved turns false on any text change or
    /// picked photo.
    /// </summary>
    private bool _saved = true, _onStack, _busy, _attached;
    /// <summary>
    /// The page owns these three textures and disposes them itself, except that a successful Store
    /// passes _pendingPhoto to the magazine.
    /// </summary>
    private Texture2D? _border, _headline, _pendingPhoto;
    /// <summary>
    /// Each entry stands for one reference taken in MagazineStickerTextureContainer; the name is
    /// kept so that the release uses the same key as the load.
    /// </summary>
    private readonly List<(Image Image, string Name)> _stickerImages = new();

    public bool Saved => _saved;
    public bool OnStack => _onStack;
    public Texture2D? PendingPhoto => _pendingPhoto;
    public Texture2D? HeadlinePreview => _headline;

    /// <summary>
    /// A magazine opened while the page is up redraws the preview but leaves the typed text and the
    /// pending photo in place. During a save this is skipped, because a rebuild would free the
    /// border and stickers that Store reads.
    /// </summary>
    public override void Init() => Lifetime
        .Listen<ShowLayoutStudioMagazineScreenMessage>(_ => { if (!_onStack) MakeScreenVisible(); })
        .Listen<MagazineOpenedMessage>(_ => { if (_onStack && !_busy) BuildPreview(); })
        .Listen<MagazineUnloadedMessage>(_ => { });

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        // Read before _onStack is set: a repeated Show while the page is still on the stack only
        // runs the base transition, so typed text and a pending photo survive.
        bool fresh = !_onStack;
        _onStack = true;
        base.Show(transitionStyle, callback);
        if (!fresh) return;
        _saved = true;
        DropPending();
        InputField.MaxLength = MagazineTexts.HeadlineMaxLength;
        // Set without notifying, since OnInputValueChanged would mark the untouched headline as
        // unsaved.
        InputField.SetTextWithoutNotify(MagazineManager.Magazine?.TextFieldOne ?? "");
        BuildPreview();
    }

    /// <summary>The cover of the open magazine with the field's text as its headline.</summary>
    private void BuildPreview()
    {
        var m = MagazineManager.Magazine;
        // Freed before the null check, so the preview goes blank when no magazine is open and a
        // rebuild never leaks the earlier textures or sticker references.
        FreePreview();
        if (m == null) return;
        Cover.MagazineImage.Texture = _pendingPhoto ?? (Usable(m.Composite) ? m.Composite : null);
        _border = MagazineBorders.LoadFull(m.Type);
        Cover.CoverImage.Texture = _border;
        // Ascending Index decides the child order under StickersParent, and Store later reads the
        // stickers in that same order.
        foreach (var info in (m.Stickers ?? new()).OrderBy(i => i.Index))
        {
            if (info?.MagazineSticker == null) continue;
            string name = info.MagazineSticker.ImageFileName;
            // LoadSprite counts a reference even when it returns null, so a sticker without a
            // picture is still added to the list and released later.
            var t = MagazineStickerTextureContainer.LoadSprite(name);
            var e = Cover.StickersParent.Add(new Image("Sticker[" + info.MagazineSticker.Name + "]") { Texture = t, RaycastTarget = false });
            // A corner anchor with a centred pivot makes AnchoredPosition the sticker's centre in
            // cover pixels, matching how CreatePlaced positions it and ToInfo stores it.
            e.AnchorMin = e.AnchorMax = Vector2.Zero;
            e.Pivot = new Vector2(0.5f, 0.5f);
            e.SizeDelta = info.SizeDelta.X > 0 && info.SizeDelta.Y > 0 ? info.SizeDelta : new Vector2(MagazineStickerController.PlacedSize);
            e.AnchoredPosition = new Vector2(info.Position.X, info.Position.Y);
            e.Scale = new Vector2(info.Scale.X);
            e.RotationDegrees = info.Rotation.Z;
            _stickerImages.Add((e, name));
        }
        RefreshHeadline();
        UpdateCount();
    }

    /// <summary>
    /// Each call renders a new texture at the size of the headline band, so the previous one is
    /// disposed first; otherwise every keystroke would leave one behind.
    /// </summary>
    private void RefreshHeadline()
    {
        _headline?.Dispose();
        var b = MagazineCover.HeadlineBand;
        _headline = MagazineHeadline.Render(InputField.Text, (int)b.Width, (int)b.Height);
        Cover.HeadlineImage.Texture = _headline;
    }

    private void UpdateCount() => CharacterCount.Text = $"{InputField.Text.Length}/{MagazineTexts.HeadlineMaxLength}";

    /// <summary>
    /// Images let go of their textures before anything is disposed, as the last UnloadTexture for a
    /// name disposes the shared picture. The magazine's Composite and the pending photo are only
    /// taken off the view, not disposed. A second call finds nothing left to free.
    /// </summary>
    private void FreePreview()
    {
        foreach (var (img, name) in _stickerImages)
        {
            img.Destroy();
            MagazineStickerTextureContainer.UnloadTexture(name);
        }
        _stickerImages.Clear();
        Cover.MagazineImage.Texture = null;
        Cover.CoverImage.Texture = null;
        Cover.HeadlineImage.Texture = null;
        _border?.Dispose();
        _border = null;
        _headline?.Dispose();
        _headline = null;
    }

    /// <summary>
    /// Clears the cover image only if it shows the pending photo, so a displayed Composite stays
    /// visible.
    /// </summary>
    private void DropPending()
    {
        if (_pendingPhoto != null && ReferenceEquals(Cover.MagazineImage.Texture, _pendingPhoto)) Cover.MagazineImage.Texture = null;
        _pendingPhoto?.Dispose();
        _pendingPhoto = null;
    }

    /// <summary>
    /// A placeholder does not count as a photo, so saving with only a placeholder asks for a photo
    /// instead.
    /// </summary>
    private static bool Usable(Texture2D? t) => t != null && !t.IsDisposed && !ContentItemController.IsPlaceholder(t);

    protected override void HideReady() => UiSystem.SetFocus(null);

    public override void RemovedFromStack()
    {
        // Cleared first so that a picker, alert or save callback arriving later sees that the page
        // has gone.
        _onStack = false;
        _busy = false;
        DropPending();
        FreePreview();
        Message.BroadCast(new CleanMemoryMessage());
    }

    protected override void Attach(Subscriptions s) => s
        .Click(BackButton, OnBackButtonClicked)
        .Click(MagazineButton, OnMagazineButtonClicked)
        .Click(SaveButton, OnSaveButtonClicked)
        .On(() => InputField.TextChanged += OnInputValueChanged, () => InputField.TextChanged -= OnInputValueChanged)
        .On(() => InputField.Submitted += OnSubmitted, () => InputField.Submitted -= OnSubmitted)
        .On(() => _attached = true, () => _attached = false);

    /// <summary>Esc leaves the field first, then goes where the back button goes.</summary>
    public override void OnBackKey()
    {
        if (_busy || !_attached) return;
        if (InputField.IsFocused) { UiSystem.SetFocus(null); return; }
        OnBackButtonClicked();
    }

    public void OnInputValueChanged(string text)
    {
        _saved = false;
        RefreshHeadline();
        UpdateCount();
    }

    private void OnSubmitted(string text) => UiSystem.SetFocus(null);

    public void OnMagazineButtonClicked()
    {
        if (_busy) return;
        void Picked(Texture2D picture)
        {
            // the editor left meanwhile: nobody would own the picture
            if (!_onStack || picture == null) { picture?.Dispose(); return; }
            // Frees an earlier pick before the field is overwritten. The magazine's own photo is
            // untouched until Store succeeds.
            DropPending();
            _pendingPhoto = picture;
            Cover.MagazineImage.Texture = picture;
            _saved = false;
            Achievements.AddAchievementProgress(AchievementTypes.SHOOT_MAGAZINE_COVER, 1);
        }
        if (Message.GetBroadcasterInstance<ShowLayoutStudioProjectSelectScreenMessage>().Count > 0)
            Message.BroadCast(new ShowLayoutStudioProjectSelectScreenMessage(LayoutStudioProjectSelectScreenType.MAGAZINE, Picked));
        else
        {
            Log.Warning("LayoutStudioMagazineScreenController -> no project picker answers; the photo stays");
            Message.BroadCast(new AlertMessage(LayoutStudioStartScreenController.CannotContinueText, "OK", "", null, null, false));
        }
    }

    public void OnBackButtonClicked()
    {
        if (_busy) return;
        if (_saved) { Message.BroadCast(new BackButtonClickedMessage()); return; }
        Message.BroadCast(new AlertMessage(MagazineTexts.UnsavedHeadline, "Exit", "Cancel", () =>
        {
            // The answer may come after the page has left; sending the back message then would act
            // on whichever page is showing.
            if (!_onStack) return;
            // back to the cover, which keeps its own unsaved stickers; only this page's edits are dropped
            _saved = true;
            Message.BroadCast(new BackButtonClickedMessage());
        }, null, true));
    }

    public void OnSaveButtonClicked()
    {
        var m = MagazineManager.Magazine;
        if (_busy) return;
        // Chosen now but used later in the dialog callback; _busy keeps Change photo from
        // disposing it in between.
        var photo = _pendingPhoto ?? (Usable(m?.Composite) ? m!.Composite : null);
        if (photo == null)
        {
            Message.BroadCast(new AlertMessage(NoPhoto, "OK", "", null, null, false));
            return;
        }
        _busy = true;
        UiSystem.SetFocus(null);
        Message.BroadCast(new ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes.SAVING, () =>
        {
            // Leaving the stack disposes a pending photo, so the captured one may no longer be
            // usable here.
            if (!_onStack) { _busy = false; return; }
            bool ok = Store(photo);
            // _busy holds until this dialog has closed, so Back and Save stay blocked through the
            // result. After a failure the page remains with its edits; after a success it goes
            // back.
            var hide = new HideSavedLoadedDialogMessage(ok ? SavingLoadingDialogResults.SUCCESS : SavingLoadingDialogResults.ERROR, () =>
            {
                _busy = false;
                Message.BroadCast(new CleanMemoryMessage());
                if (!ok) return;
                Achievements.AddAchievementProgress(AchievementTypes.SHOOT_MAGAZINE_COVER, 1);
                Message.BroadCast(new BackButtonClickedMessage());
            });
            if (!ok) hide.Reason = MagazineTexts.SaveFailed;
            Message.BroadCast(hide);
        }));
    }

    /// <summary>
    /// Stores the open magazine (a new one when none is open) with the field's headline and <paramref name="photo"/>,
    /// its cover drawn as previewed. On failure the magazine keeps its old headline and photo, and the edits stay here.
    /// </summary>
    public bool Store(Texture2D photo)
    {
        var m = MagazineManager.Magazine;
        bool isNew = m == null;
        m ??= new Magazine { Name = Utils.GetDateTimeString(), Type = MagazineTypes.ONE, TextFieldOne = "", Version = AppVersion.Current };
        string text = MagazineHeadline.Clean(InputField.Text);
        // Taken from the preview images rather than from m.Stickers, so the render matches the
        // screen; stickers whose picture is missing are left out.
        var stickers = _stickerImages
            .Where(s => s.Image.Texture is { IsDisposed: false })
            .Select(s => new CoverSticker(s.Image.Texture!, s.Image.AnchoredPosition, s.Image.SizeDelta, s.Image.Scale.X, s.Image.RotationDegrees))
            .ToList();
        var border = _border;
        var render = MagazineCover.Render(photo, border, stickers, text);
        // The magazine must carry the new headline when it is written, so the old one is kept to
        // be put back if the store refuses.
        string oldText = m.TextFieldOne;
        m.TextFieldOne = text;
        m.Version = AppVersion.Current;
        if (!Magazines.SaveWithPictures(m, render, photo))
        {
            Log.Error("LayoutStudioMagazineScreenController -> the store refused magazine " + m.Name);
            m.TextFieldOne = oldText;
            render.Dispose();
            return false;
        }
        if (_pendingPhoto != null)
        {
            // the magazine takes the new photo over (and frees its old one)
            if (ReferenceEquals(Cover.MagazineImage.Texture, _pendingPhoto)) Cover.MagazineImage.Texture = null;
            m.Composite = _pendingPhoto;
            // Ownership has moved to the magazine; without this, the next DropPending would
            // dispose the photo it now uses.
            _pendingPhoto = null;
        }
        // The magazine holds the render from here on, so only the failure path disposes it.
        m.Render = render;
        _saved = true;
        MagazineManager.LoadMagazine(m);
        if (isNew) Log.Info("LayoutStudioMagazineScreenController -> new magazine " + m.Name);
        return true;
    }

    public static LayoutStudioMagazineScreenController Create(UIElement parent)
    {
        var root = new UIElement(nameof(LayoutStudioMagazineScreenController)).Stretch();
        parent.Add(root);
        root.Add(new GradientBackground("Background").Stretch());
        var (back, _) = LibraryViews.TopBar(root, "Headline");
        // Centres the scaled cover on a page 1080 wide: a cover 1000 wide would shrink to 600 and
        // start at x = 240.
        float x = (1080 - MagazineCover.Width * PreviewScale) / 2;
        var cover = MagazineCoverView.Build(root, x, PreviewY, PreviewScale);
        var field = root.Add(new TextInput("InputField")
        {
            Placeholder = "Type your headline",
            Face = AppFonts.LobsterTwo,
            FontSize = 64,
            TextColor = MagazineCover.HeadlineColor,
            TextAlignment = Alignment.Center,
            MaxLength = MagazineTexts.HeadlineMaxLength,
            Color = Palette.White,
            CornerRadius = 32,
        }.Place(90, 1400, 900, 140));
        var count = Ui.Label(root, "CharacterCount", "", TextStyle.Caption, Alignment.Right).Place(90, 1550, 900, 50);
        count.RaycastTarget = false;
        // The two buttons share the field's span: 90 to 530, a gap of 20, then 550 to 990, which
        // is also the field's right edge.
        var photo = Ui.SecondaryButton(root, "MagazineButton", "Change photo").Place(90, 1720, 440, Theme.ButtonHeight);
        var save = Ui.PrimaryButton(root, "SaveButton", "Save").Place(550, 1720, 440, Theme.ButtonHeight);
        var page = new LayoutStudioMagazineScreenController
        {
            BackButton = back,
            MagazineButton = photo,
            SaveButton = save,
            InputField = field,
            CharacterCount = count,
            Cover = cover,
        };
        root.AddComponent(page);
        return page;
    }
}
