using Glowette.App;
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
        if (Override != null) { done(Override()); return; }
        if (IsOpen) _open!.Close(null);
        var root = Ui.Group(UiSystem.Root, RootName);
        var picker = root.AddComponent<ImagePicker>();
        picker._done = done;
        picker.Build(root);
        _open = picker;
    }

    private void Build(UIElement root)
    {
        var scrim = Ui.Scrim(root, "ImagePickerScrim");
        scrim.RaycastTarget = true;
        scrim.Clicked += () => Close(null);
        // Set a little high, so that it stays clear of the bottom buttons of the screen it covers.
        var card = Ui.Panel(root, "ImagePickerCard").Place(48, 112, 984, 1600);
        card.RaycastTarget = true;
        Ui.Label(card, "ImagePickerTitle", "Choose a picture", TextStyle.Title).Place(40, 40, 904, 110);
        Ui.Label(card, "ImagePickerHint", "From your Glowette album and your Pictures folder. You can also drop a picture on this window.",
            TextStyle.Body, Alignment.Center, Palette.InkSoft).Place(56, 150, 872, 100);

        _files.AddRange(ImagePickerFiles.ListPickable());
        var scroll = Ui.GridList(card, "ImagePickerScroll", new Vector2(ThumbSize, ThumbSize), new Vector2(20, 20), 3, new Thickness(36, 8, 36, 36))
            .Place(0, 270, 984, 1130);
        for (int i = 0; i < _files.Count; i++)
        {
            string path = _files[i];
            var tile = scroll.Content.Add(new Image("ImagePickerItem[" + i + "]"));
            tile.Color = Palette.BlushWhite;
            tile.CornerRadius = Theme.TileRadius;
            tile.Clicked += () => Close(path);
            var thumb = tile.Add(new RawImage("Thumb") { RaycastTarget = false, ScaleMode = ImageScaleMode.Fill }).Stretch();
            _thumbs.Add(thumb);
        }
        if (_files.Count == 0)
        {
            Ui.Label(scroll.Content, "ImagePickerEmpty", "No pictures yet in " + GalleryService.AlbumDisplayName() + " or " + GalleryService.ShownPath(GalleryService.UserPicturesFolder()) + ".",
                TextStyle.Body, Alignment.Center, Palette.InkSoft).Place(72, 120, 840, 240).IgnoreLayout = true;
        }
        var cancel = Ui.SecondaryButton(card, "ImagePickerCancelButton", "Cancel").Place(222, 1440, 540, Theme.ButtonHeight);
        cancel.Shadow = null;
        cancel.Clicked += () => Close(null);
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
}
