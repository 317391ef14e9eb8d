using Glowette.Engine;
using Glowette.Engine.Storage;

namespace Glowette.App;

/// <summary>
/// Tells the user in plain words what the storage layer could not keep or recover: the notices
/// wait until the home screen is on top (after the splash), then show once in the alert.
/// </summary>
public sealed class DataNotices : Component
{
    public const string ObjectName = "Data Notices";

    public static DataNotices EnsureCreated() => Scene.FindOrCreate<DataNotices>(ObjectName);

    protected override void Update()
    {
        if (!StorageNotices.HasPending || !HomeScreenIsUp()) return;
        var alert = AlertController.Current;
        if (alert == null || alert.IsShown) return;
        string text = string.Join("\n\n", StorageNotices.TakeAll());
        Message.BroadCast(new AlertMessage(text, "OK", "", null, null, false));
    }

    private static bool HomeScreenIsUp()
    {
        if (Scene.FindComponent<SplashScreenController>() != null) return false;
        var top = MainScene.Application?.TopScreen;
        return top is HomeScreenController && !top.IsTransitioning;
    }
}
