using Glowette.Ar;
using Glowette.Engine.Graphics;

namespace Glowette.Ar.Tests.Tracker;

public class PhotoTrackerTests
{
    private static PhotoTracker NewTracker(Engine.Vision.LandmarkModelLoader loader)
    {
        var t = new PhotoTracker();
        t.Visage.UseLoader(loader);
        t.Create();
        return t;
    }

    /// <summary>
    /// The face check runs on a worker: it finds the same face, with the same landmarks and feature points, as
    /// tracking on the main thread, and the result is kept for the picture, so the pose fit does not track again.
    /// </summary>
    [SkippableFact]
    public void Tracking_on_a_worker_gives_the_same_face_and_is_kept_for_the_picture()
    {
        var loader = TrackerTestData.Loader(out string why);
        Skip.If(loader == null, why);
        var (rgba, w, h) = TrackerTestData.Rgba("obama.jpg");

        var direct = NewTracker(loader).Track(new Texture2D(w, h, (byte[])rgba.Clone()));

        var tracker = NewTracker(loader);
        var photo = new Texture2D(w, h, rgba);
        var task = tracker.TrackInBackground(photo);
        Assert.Same(task, tracker.TrackInBackground(photo)); // asked again while it runs: the same tracking
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)));
        var adopted = tracker.Track(photo);
        Assert.Same(task.Result, adopted);
        Assert.Same(adopted, tracker.Track(photo));
        Assert.Equal(1, tracker.TrackCalls);
        Assert.False(tracker.IsTracking);

        Assert.True(direct.Found);
        Assert.True(adopted.Found);
        Assert.Equal(direct.Landmarks68, adopted.Landmarks68);
        Assert.Equal(direct.FeaturePoints, adopted.FeaturePoints);
    }

    /// <summary>Forgetting while the worker runs (the user left, the picture was painted) drops its answer.</summary>
    [SkippableFact]
    public void Forgetting_while_tracking_drops_the_answer_and_tracks_again_when_asked()
    {
        var loader = TrackerTestData.Loader(out string why);
        Skip.If(loader == null, why);
        var (rgba, w, h) = TrackerTestData.Rgba("obama.jpg");
        var tracker = NewTracker(loader);
        var photo = new Texture2D(w, h, rgba);

        tracker.TrackInBackground(photo);
        tracker.Forget();
        Assert.False(tracker.IsTracking);
        Assert.True(tracker.Track(photo).Found);
        Assert.Equal(2, tracker.TrackCalls);

        photo.Dispose();
        Assert.False(tracker.TrackInBackground(photo).Result.Found);
        Assert.False(tracker.Track(photo).Found);
    }
}
