using System.Collections;
using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

/// <summary>What the tracker found on one picture.</summary>
public sealed class PhotoTrack
{
    public static readonly PhotoTrack None = new(false, null, null);

    public PhotoTrack(bool found, Vector2[]? featurePoints, Vector2[]? landmarks68)
    {
        Found = found;
        FeaturePoints = featurePoints;
        Landmarks68 = landmarks68;
    }

    /// <summary>Whether a face was found.</summary>
    public bool Found { get; }

    /// <summary>The 22 feature points, normalised over the picture, y up; null when they could not be read.</summary>
    public Vector2[]? FeaturePoints { get; }

    /// <summary>The 68 landmarks in the same convention, when known.</summary>
    public Vector2[]? Landmarks68 { get; }
}

/// <summary>
/// Face tracking on a taken picture: tracks the picture at its own size, once.
/// The tracker is deterministic (the same pixels give the same face), so the result is kept for that picture: the face check after the
/// shutter and the pose fit at calibration share one tracking call. Whoever changes the picture's
/// pixels calls <see cref="Forget"/>.
/// </summary>
public sealed class PhotoTracker
{
    public MivoVisage Visage { get; } = new();

    /// <summary>True while a caller waits for the landmark model to finish loading.</summary>
    public bool IsWaitingForTracker { get; private set; }

    /// <summary>Loading progress of the landmark model, 0..100.</summary>
    public float LoadProgress => Visage.LoadProgress;

    /// <summary>Calls of the tracker so far (for tests and benchmarks).</summary>
    public int TrackCalls { get; private set; }

    private Texture2D? _picture;
    private PhotoTrack? _result;

    public void Create()
    {
        Visage.Create();
        Visage.Reset();
    }

    /// <summary>Waits across frames until the landmark model has loaded (or failed).</summary>
    public IEnumerator WaitUntilReady()
    {
        if (Visage.Loader == null) Visage.Create();
        if (Visage.Loader is { IsDone: false })
        {
            IsWaitingForTracker = true;
            Log.Info("+--+  Waiting for the face tracker to load");
            while (Visage.Loader is { IsDone: false }) yield return null;
            IsWaitingForTracker = false;
        }
    }

    /// <summary>The result for <paramref name="picture"/>, tracking it when it has not been tracked yet.</summary>
    public PhotoTrack Track(Texture2D? picture)
    {
        if (picture == null || picture.IsDisposed)
        {
            Log.Error("****  pictureTakenTexture is null");
            Forget();
            return PhotoTrack.None;
        }
        if (ReferenceEquals(picture, _picture) && _result != null) return _result;
        // a tracking on its way for this picture: its answer, not a second tracking
        if (_pending is { } pending && ReferenceEquals(picture, _pendingPicture)) return Adopt(pending, picture);
        Forget();
        var (pixels, w, h) = Begin(picture);
        return Keep(picture, TrackPixels(pixels, w, h));
    }

    /// <summary>
    /// Tracks <paramref name="picture"/> on a worker, so the frame loop goes on meanwhile. Wait for the task,
    /// then take the result on the main thread with <see cref="Track"/>, which then keeps it for the picture.
    /// Nobody may change the picture's pixels until then.
    /// </summary>
    public Task<PhotoTrack> TrackInBackground(Texture2D? picture)
    {
        if (picture == null || picture.IsDisposed) return Task.FromResult(PhotoTrack.None);
        if (ReferenceEquals(picture, _picture) && _result != null) return Task.FromResult(_result);
        if (_pending is { } running && ReferenceEquals(picture, _pendingPicture)) return running;
        Forget();
        var (pixels, w, h) = Begin(picture);
        _pendingPicture = picture;
        _pendingSince = System.Diagnostics.Stopwatch.GetTimestamp();
        _pending = Task.Run(() => TrackPixels(pixels, w, h));
        return _pending;
    }

    /// <summary>True while a tracking runs on a worker.</summary>
    public bool IsTracking => _pending is { IsCompleted: false };

    /// <summary>How long the tracking on the worker has run, in seconds; 0 when none runs.</summary>
    public double TrackingSeconds => IsTracking ? System.Diagnostics.Stopwatch.GetElapsedTime(_pendingSince).TotalSeconds : 0;

    private long _pendingSince;

    private Task<PhotoTrack>? _pending;
    private Texture2D? _pendingPicture;

    private (byte[] pixels, int w, int h) Begin(Texture2D picture)
    {
        Log.Info("+--+  Track photo: " + picture.Width + "x" + picture.Height);
        TrackCalls++;
        return (picture.Pixels, picture.Width, picture.Height);
    }

    private PhotoTrack Adopt(Task<PhotoTrack> pending, Texture2D picture)
    {
        PhotoTrack result;
        try { result = pending.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Error("****  Track()  " + e.Message);
            result = PhotoTrack.None;
        }
        _pending = null;
        _pendingPicture = null;
        return Keep(picture, result);
    }

    private PhotoTrack Keep(Texture2D picture, PhotoTrack result)
    {
        _picture = picture;
        _result = result;
        return result;
    }

    // the picture itself, not a reduced copy: the landmarks are fitted on its own pixels,
    // which keeps the detail of small and thin lips (docs/FACE-DETECTION.md)
    private PhotoTrack TrackPixels(byte[] pixels, int w, int h)
    {
        if (Visage.Track(w, h, pixels, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA) != TrackStatus.Ok) return PhotoTrack.None;
        Log.Info("+--+  Face has been tracked");
        Vector2[]? points = null;
        if (Visage.GetFaceFeaturePoints2D())
        {
            Visage.GetCameraInfo();
            points = new Vector2[(int)FaceFeaturePoints.Count];
            for (int k = 0; k < points.Length; k++) points[k] = Visage.GetFeaturePoint((FaceFeaturePoints)k);
        }
        return new PhotoTrack(true, points, Visage.GetLandmarks68Normalized());
    }

    /// <summary>Drops the kept result (the picture is gone or its pixels changed); a tracking on its way is waited for and dropped.</summary>
    public void Forget()
    {
        if (_pending is { } pending)
        {
            // the tracker's state belongs to the worker until it ends
            try { pending.Wait(); } catch (AggregateException) { }
            _pending = null;
            _pendingPicture = null;
        }
        _picture = null;
        _result = null;
        Visage.Reset();
    }

    public void Destroy()
    {
        Forget();
        Visage.Destroy();
    }
}
