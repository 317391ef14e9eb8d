using System.Numerics;
using Glowette.App.Messages;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Storage;
using Glowette.Engine.UI;
using Texture2D = Glowette.Engine.Graphics.Texture2D;
using Glowette.Engine.Pages;

namespace Glowette.App;

/// <summary>
/// The hub: the camera, the project library, the store, the tutorials and the dolls, and the
/// coin balance. Every return to it closes the open documents, stops the camera and frees memory.
/// </summary>
public class HomeScreenController : ScreenController
{
    public HomeScreenView View { get; private set; } = null!;
    public CanvasGroupController CanvasGroup = null!;
    /// <summary>
    /// Avatars loaded so far, by doll. A null entry records that the doll has no picture, so the
    /// lookup is not repeated. The page owns these textures and disposes them in OnDestroy.
    /// </summary>
    private readonly Dictionary<DollTypes, Texture2D?> _avatars = new();

    public override void Init()
    {
        Lifetime.Listen<CoinsUpdatedMessage>(OnCoinsUpdatedMessage);
        View.CoinLabel.Text = Coins.GetCoinsAmount().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnCoinsUpdatedMessage(CoinsUpdatedMessage message) =>
        View.CoinLabel.Text = message.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Show(TransitionStyle transitionStyle, Action? callback)
    {
        // Broadcasts are synchronous, so the camera's listeners have finished before the page
        // starts to show and the documents are unloaded.
        Message.BroadCast(new StopCameraMessage());
        base.Show(transitionStyle, callback);
        ProjectManager.UnloadProject();
        MagazineManager.UnloadMagazine();
        CollageManager.UnloadCollage();
        // Looked up on each showing, because another screen may have changed the chosen doll since
        // the last one.
        ShowLastDoll();
        CanvasGroup.Show(0.05f, null);
    }

    protected override void ShowReady()
    {
        // at start too: what building the pages left behind goes
        Message.BroadCast(new CleanMemoryMessage(PrepareCameraPage));
    }

    /// <summary>The camera is the main way on from here: its page's pictures are decoded while this one is idle.</summary>
    private void PrepareCameraPage()
    {
        if (IsDestroyed || SceneObject is not { ActiveInHierarchy: true }) return;
        if (Scene.FindComponent<Glowette.PictureMode.PictureModeScreenController>() is { SceneObject: { } page })
            PagePictures.PrepareAhead(page);
    }

    protected override void Attach(Subscriptions subscriptions) => subscriptions
        .Click(View.CameraButton, OnCameraButtonClicked)
        .Click(View.ProjectLibraryButton, OnProjectLibraryButtonClicked)
        .Click(View.StoreButton, OnStoreButtonClicked)
        .Click(View.StarCountButton, OnStoreButtonClicked)
        .Click(View.MeetTheDivasButton, OnMeetTheDivasButtonClicked)
        .Click(View.TutorialButton, OnTutorialButtonClicked);

    /// <summary>Esc on the home screen: there is nothing to go back to.</summary>
    public override void OnBackKey() { }

    private void OnCameraButtonClicked()
    {
        // The reset must go first: it is delivered before the next line runs, so picture mode is
        // already back at its start when the camera screen is asked for.
        Message.BroadCast(new ResetPictureModeState());
        Message.BroadCast(new ShowCameraScreenMessage());
    }

    private void OnProjectLibraryButtonClicked() => Message.BroadCast(new ShowProjectLibraryScreenMessage());
    private void OnStoreButtonClicked() => Message.BroadCast(new ShowStoreScreenMessage());
    private void OnMeetTheDivasButtonClicked() => Message.BroadCast(new ShowMeetTheSquadMessage());
    private void OnTutorialButtonClicked() => Message.BroadCast(new ShowTutorialMessage(WebSite.TutorialsUrl));

    private void ShowLastDoll()
    {
        if (View.DollAvatar == null) return;
        var doll = Globals.Instance.LastSelectedDoll;
        if (!_avatars.TryGetValue(doll, out var tex))
        {
            string path = "illustrations/" + doll.ToString().ToUpperInvariant() + "_avatar";
            tex = Resources.HasTexture(path) ? Resources.LoadTexture(path) : null;
            _avatars[doll] = tex;
        }
        View.DollAvatar.Texture = tex;
        View.DollAvatar.SetActive(tex != null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var t in _avatars.Values) t?.Dispose();
        _avatars.Clear();
    }

    /// <summary>Builds the home page under <paramref name="parent"/>.</summary>
    public static HomeScreenController Create(UIElement parent)
    {
        var view = HomeScreenView.Build(parent);
        var page = new HomeScreenController { View = view };
        page.CanvasGroup = view.Root.AddComponent<CanvasGroupController>();
        return view.Root.AddComponent(page);
    }
}
