/*
 * Puts up a modal grid of picture files and hands one path, or null, to the caller's callback.
 * Pick creates the component and Build fills the card, then starts a worker that decodes
 * thumbnails and posts each to the main thread. A tile, a dropped file, the scrim and the Cancel
 * button all end in Close, which stops the worker, frees the textures, destroys the panel and only
 * then answers. The static _open field tracks the current picker, so a new Pick first cancels the
 * old one.
 */
using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.UI;
using EngineInput = Glowette.Engine.Input.Input;
using EngineResources = Glowette.Engine.Storage.Resources;

namespace Glowette.Services;

/// <summary>
/// The in-app picture picker: a panel over the screen showing the pictures of the Glowette album and of the
/// user's Pictures folder; a picture dropped on the window while it is open is taken too. The answer is the
/// chosen file's path, or null when the user cancels.
/// </summary>
public sealed class ImagePicker : Component
{
    public const string RootName = "ImagePicker";
    public const int ThumbSize = 296;

    private static ImagePicker? _open;
    /// <summary>
    /// Cleared by Close before it is called, so one Pick gets at most one answer.
    /// </summary>
    private Action<string?>? _done;
    private readonly List<string> _files = new();
    /// <summary>
    /// Runs parallel to _files: entry i is the image on the tile of file i, which is how the
    /// worker's results find their place.
    /// </summary>
    private readonly List<RawImage> _thumbs = new();
    private CancellationTokenSource? _loading;

    /// <summary>Whether the picker is up.</summary>
    public static bool IsOpen => _open != null && !_open.IsDestroyed;

    /// <summary>The files offered, in order (tests).</summary>
    public IReadOnlyList<string> Files => _files;

    /// <summary>Replaces the panel with a direct answer (tests).</summary>
    public static Func<string?>? Override { get; set; }

    /// <summary>Shows the picker; <paramref name="done"/> gets the chosen path or null. One picker at a time.</summary>
    public static void Pick(Action<string?> done)
    {
        // With an override set, the callback runs before Pick returns and no panel is made.
        if (Override != null) { done(Override()); return; }
        // The earlier caller gets its null answer before the new panel exists, so its callback is
        // not left waiting.
        if (IsOpen) _open!.Close(null);
        var root = UiSystem.Root.Add(new UIElement(RootName) { RaycastTarget = false });
        root.AnchorMin = Vector2.Zero; root.AnchorMax = Vector2.One; root.Pivot = Vector2.Zero; root.SizeDelta = Vector2.Zero;
        var picker = root.AddComponent<ImagePicker>();
        picker._done = done;
        picker.Build(root);
        _open = picker;
    }

    private void Build(UIElement root)
    {
        var scrim = root.Add(Fill(new Image("ImagePickerScrim") { Color = Palette.Scrim }));
        // The scrim takes clicks outside the card as a cancel. The card is a raycast target as
        // well, so a click on its empty area does not fall through and close the picker.
        scrim.RaycastTarget = true;
        scrim.Clicked += () => Close(null);
        // Set a little high, so that it stays clear of the bottom buttons of the screen it covers.
        var card = root.Add(Place(new Image("ImagePickerCard"), 48, 112, 984, 1600));
        card.Color = Palette.White;
        card.CornerRadius = Theme.PanelRadius;
        card.Shadow = Theme.PanelShadow;
        card.RaycastTarget = true;
        var title = card.Add(Place(Theme.Apply(new Label("ImagePickerTitle", "Choose a picture"), TextStyle.Title), 40, 40, 904, 110));
        title.RaycastTarget = false;
        var hint = card.Add(Place(Theme.Apply(new Label("ImagePickerHint",
            "From your Glowette album and your Pictures folder. You can also drop a picture on this window."), TextStyle.Body), 56, 150, 872, 100));
        hint.Wrap = true; hint.AutoShrink = true; hint.Color = Palette.InkSoft; hint.RaycastTarget = false;

        _files.AddRange(ImagePickerFiles.ListPickable());
        var scroll = card.Add(Place(new ScrollView("ImagePickerScroll"), 0, 270, 984, 1130));
        var grid = scroll.Content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(ThumbSize, ThumbSize);
        grid.Spacing = new Vector2(20, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.Padding = new Thickness(36, 8, 36, 36);
        grid.FitHeight = true;
        for (int i = 0; i < _files.Count; i++)
        {
            // A fresh local for each pass, so each tile's click handler keeps its own path.
            string path = _files[i];
            var tile = scroll.Content.Add(new Image("ImagePickerItem[" + i + "]"));
            tile.Color = Palette.BlushWhite;
            tile.CornerRadius = Theme.TileRadius;
            tile.Clicked += () => Close(path);
            // Lets clicks through to the tile, which holds the handler. Until a texture arrives,
            // or if decoding fails, the tile's own colour shows.
            var thumb = tile.Add(Fill(new RawImage("Thumb") { RaycastTarget = false, ScaleMode = ImageScaleMode.Fill }));
            _thumbs.Add(thumb);
        }
        if (_files.Count == 0)
        {
            var empty = scroll.Content.Add(Place(Theme.Apply(new Label("ImagePickerEmpty",
                "No pictures yet in " + GalleryService.AlbumFolder + " or " + GalleryService.UserPicturesFolder() + "."), TextStyle.Body), 72, 120, 840, 240));
            // IgnoreLayout keeps the grid from squeezing this wide message into a 296-pixel cell.
            empty.Wrap = true; empty.AutoShrink = true; empty.Color = Palette.InkSoft; empty.IgnoreLayout = true;
        }
        var cancel = card.Add(Place(new Button("ImagePickerCancelButton"), 222, 1440, 540, Theme.ButtonHeight));
        cancel.Color = Palette.White;
        cancel.CornerRadius = Theme.ButtonHeight / 2;
        cancel.OutlineColor = Palette.GlowPink;
        cancel.OutlineWidth = Theme.OutlineWidth;
        var label = cancel.Add(Fill(Theme.Apply(new Label("Label", "Cancel"), TextStyle.Button)));
        label.Color = Palette.GlowPink; label.RaycastTarget = false;
        cancel.Label = label;
        cancel.Clicked += () => Close(null);
        // Comes last because the results are stored by index into _thumbs, which must be complete
        // by then.
        LoadThumbnails();
    }

    /// <summary>Decodes the thumbnails one after another on a worker thread, newest first.</summary>
    private void LoadThumbnails()
    {
        _loading = new CancellationTokenSource();
        var token = _loading.Token;
        // The worker reads its own copy and never touches the component's list.
        var files = _files.ToArray();
        Task.Run(() =>
        {
            for (int i = 0; i < files.Length && !token.IsCancellationRequested; i++)
            {
                Texture2D? thumb = null;
                // Caught per file, so one unreadable picture costs only its own thumbnail and the
                // loop goes on.
                try
                {
                    var tex = ImagePickerFiles.LoadPicture(files[i], out _);
                    if (tex != null)
                    {
                        // The crop is copied into new arrays, so the full-size picture can be
                        // freed at once and only the small one waits for the main thread.
                        thumb = SquareThumb(tex);
                        tex.Dispose();
                    }
                }
                catch (Exception e) { Log.Warning("ImagePicker -> no thumbnail for " + files[i] + ": " + e.Message); }
                int index = i;
                MainThread.Post(() =>
                {
                    // Close may have run between decoding and this call. It has then already
                    // cleared the tiles, so a late thumbnail must be freed here or nobody would do
                    // it.
                    if (token.IsCancellationRequested || IsDestroyed) { thumb?.Dispose(); return; }
                    _thumbs[index].Texture = thumb;
                });
            }
        }, token);
    }

    /// <summary>A square crop, high in the picture where faces usually are, scaled to the tile.</summary>
    internal static Texture2D SquareThumb(Texture2D tex)
    {
        int side = Math.Min(tex.Width, tex.Height);
        // Centred across, but only a fifth of the spare height is cut from the top: a 1200 by 2000
        // picture gives side 1200, x0 = 0 and y0 = 800 / 5 = 160. A landscape picture has no spare
        // height, so y0 is 0.
        int x0 = (tex.Width - side) / 2, y0 = (tex.Height - side) / 5;
        var crop = new byte[side * side * 4];
        // Copies row by row at 4 bytes a pixel, because a source row is tex.Width wide and a crop
        // row only side wide.
        for (int y = 0; y < side; y++)
            Buffer.BlockCopy(tex.Pixels, ((y0 + y) * tex.Width + x0) * 4, crop, y * side * 4, side * 4);
        // Only ever shrinks: a crop with a side of 200 stays 200 and is used as it is, while one
        // of 1200 is resized to 296.
        int size = Math.Min(side, ThumbSize);
        var pixels = size == side ? crop : ImageCodec.Resize(crop, side, side, size, size);
        return new Texture2D(size, size, pixels) { Name = "thumb" };
    }

    /// <summary>
    /// Looks for dropped files on each update. When PickDropped finds none to use, the picker stays
    /// open.
    /// </summary>
    protected override void Update()
    {
        if (EngineInput.DroppedFiles.Count == 0) return;
        string? path = ImagePickerFiles.PickDropped(EngineInput.DroppedFiles);
        if (path != null) Close(path);
    }

    /// <summary>Closes the picker with an answer (null: cancelled).</summary>
    public void Close(string? path)
    {
        // A second call does nothing, so the cleanup and the answer happen once.
        if (IsDestroyed) return;
        // Cancelled before the textures are freed, so that a thumbnail posted later sees the token
        // and does not land on a cleared tile.
        _loading?.Cancel();
        foreach (var t in _thumbs) { t.Texture?.Dispose(); t.Texture = null; }
        var done = _done;
        _done = null;
        // Cleared only if this picker is still the current one, so that closing it cannot drop the
        // reference to another.
        if (_open == this) _open = null;
        SceneObject.Destroy();
        Log.Info("ImagePicker -> " + (path == null ? "cancelled" : "picked " + path));
        // Called last, when IsOpen is already false, so the callback can open another picker
        // straight away.
        done?.Invoke(path);
    }

    /// <summary>The open picker, if any (tests and scripts).</summary>
    public static ImagePicker? Current => IsOpen ? _open : null;

    /// <summary>
    /// Sets a fixed position and size from the parent's zero corner, and returns the element so
    /// that creating, placing and adding fit in one expression.
    /// </summary>
    private static T Place<T>(T e, float x, float y, float w, float h) where T : UIElement
    {
        e.AnchorMin = Vector2.Zero; e.AnchorMax = Vector2.Zero; e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(x, y); e.SizeDelta = new Vector2(w, h);
        return e;
    }

    /// <summary>
    /// Anchors to both corners with no extra size, so the element follows its parent's size.
    /// </summary>
    private static T Fill<T>(T e) where T : UIElement
    {
        e.AnchorMin = Vector2.Zero; e.AnchorMax = Vector2.One; e.Pivot = Vector2.Zero;
        e.AnchoredPosition = Vector2.Zero; e.SizeDelta = Vector2.Zero;
        return e;
    }
}
