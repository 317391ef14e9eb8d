using System.Collections;
using Glowette.App.Messages;
using Glowette.App.Messages.LayoutStudio;
using Glowette.Data;
using Glowette.Services;
using Glowette.Engine;
using Glowette.Engine.Input;
using Glowette.Engine.Pages;
using Glowette.Engine.UI;

namespace Glowette.App;

/// <summary>
/// The root of the running app: loads progress at start-up, initialises and hides every page of
/// the scene, shows the home screen, and owns the screen stack (index 0 is the home screen, the
/// last entry the visible page). Pages never show or hide each other; they ask through messages.
/// </summary>
public class ApplicationController : Component
{
    public readonly ScreenStack ScreenStack = new();

    private bool _started;
    private readonly List<ScreenController> _pages = new();
    private readonly Subscriptions _handlers = new();

    /// <summary>The page on top of the stack, or null before start-up.</summary>
    public ScreenController? TopScreen => ScreenStack.Top;

    protected override void Start() => StartUp();

    /// <summary>Start-up; runs once (the scene's start calls it).</summary>
    public void StartUp()
    {
        if (_started) return;
        _started = true;

        // Saves cut short are finished and leftovers removed before anything reads the data folder.
        DataStartup.Run(GalleryService.AlbumFolder);
        DataNotices.EnsureCreated();
        // Progress first: the pages read it when they are initialised.
        Achievements.Init();
        Unlockables.Init();
        Analytics.LogLogin();
        // A desktop display has no sleep time-out of the app's own to switch off.

        _handlers.Listen<ScreenBecomesVisibleMessage>(OnScreenBecomesVisibleMessage)
            .Listen<BackButtonClickedMessage>(OnBackButtonClickedMessage)
            .Listen<BackToHomeScreenMessage>(OnBackToHomeScreenMessage)
            .Listen<CleanMemoryMessage>(OnCleanMemoryMessage)
            // Esc is "back" for the whole app; pages say what it means for them in OnBackKey.
            .Key(Shortcut.Back, OnBackKey);

        var pages = _pages;
        foreach (var root in Scene.Roots.ToArray())
            pages.AddRange(root.GetComponentsInChildren<ScreenController>());

        foreach (var page in pages)
        {
            page.Init();
            if (page is HomeScreenController)
            {
                ScreenStack.Start(page);
            }
            else if (page.GetType().Name == "LayoutStudioStartScreenController")
            {
                page.Hide(TransitionStyle.LEFT, null);
            }
            else
            {
                page.Hide(TransitionStyle.NONE, null);
            }
        }
        if (ScreenStack.Count == 0) Log.Error("ApplicationController -> no home screen in the scene");
    }

    protected override void OnDestroy() => _handlers.Clear();

    /// <summary>Esc: an open alert takes it first, the saving dialog swallows it, else the top page decides.</summary>
    public void OnBackKey()
    {
        var alert = AlertController.Current;
        if (alert != null && alert.IsShown) { alert.OnBackKey(); return; }
        var dialog = SavingLoadingDialog.Current;
        if (dialog != null && dialog.IsShown) return;
        if (OfferBackToOverlays()) return;
        TopScreen?.OnBackKey();
    }

    /// <summary>Overlays above the pages (panels that are not pages) that Esc closes first: each says whether it took the key.</summary>
    public static readonly List<Func<bool>> OverlayBackHandlers = new();

    /// <summary>Gives Esc to the open overlays, newest first; true when one took it.</summary>
    public static bool OfferBackToOverlays()
    {
        for (int i = OverlayBackHandlers.Count - 1; i >= 0; i--)
            if (OverlayBackHandlers[i]()) return true;
        return false;
    }

    private void OnScreenBecomesVisibleMessage(ScreenBecomesVisibleMessage message) =>
        ScreenStack.Push(message.sender, message.style);

    private void OnBackButtonClickedMessage(BackButtonClickedMessage message) => ScreenStack.Back();

    private void OnBackToHomeScreenMessage(BackToHomeScreenMessage message) => ScreenStack.BackToFirst();

    private void OnCleanMemoryMessage(CleanMemoryMessage message)
    {
        Log.Info("ApplicationController -> OnCleanMemoryMessage");
        StartRoutine(CleanMemory(message.Callback));
    }

    /// <summary>
    /// One collection per clean-up; what it finds is released on the main thread at the end of the frame. The
    /// pictures of pages off screen go too (they are decoded again when their page is shown).
    /// </summary>
    private IEnumerator CleanMemory(Action? callback)
    {
        // a frame later the page that slid away is inactive and the last drawn frame shows only what stays
        yield return null;
        yield return null;
        // the pages on the stack stay ready: going back to them is instant
        var live = _pages.Where(p => !p.IsDestroyed && p.SceneObject != null).ToList();
        PagePictures.Release(live.Select(p => p.SceneObject),
            live.Where(p => p.SceneObject.ActiveInHierarchy || ScreenStack.Contains(p)).Select(p => p.SceneObject));
        // pictures are large objects: compact them too, or their holes stay committed
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        yield return WaitForEndOfFrame.Instance;
        yield return null;
        // the C heap's freed blocks (decoders, GPU copies) go back to the system too
        Glowette.Engine.Host.NativeMemory.Trim();
        callback?.Invoke();
    }
}
