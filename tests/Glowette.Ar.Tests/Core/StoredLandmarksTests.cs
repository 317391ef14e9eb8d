/*
 * Opens projects against a running MivoGameManager and checks both directions: stored landmarks
 * shape the mask, and finished calibration writes landmarks back. Manager comes first in each
 * test, then Open builds a project from the points of Landmarks and loads it. Scene, Time and the
 * landmark model path are static state, so the constructor sets them up before each test and
 * Dispose puts them back.
 */
using System.Numerics;
using Glowette.App.Messages.PictureMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Glowette.Engine.Vision;

namespace Glowette.Ar.Tests.Core;

/// <summary>The 68 landmarks stored with a project fit the mask again when it is reopened.</summary>
[Collection("Camera")]
public sealed class StoredLandmarksTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so this holds the path as it was
    /// before the constructor replaces it.
    /// </summary>
    private readonly string? _savedModel = LandmarkModelLoader.ModelPathSetting;

    public StoredLandmarksTests()
    {
        Scene.Clear();
        Time.Reset();
        Time.FixedStep = 1f / 60f;
        // With no model file at this path, the landmarks under test have to come from the project
        // rather than from tracking.
        LandmarkModelLoader.ModelPathSetting = "/nonexistent/landmarks.dat";
        LandmarkModelLoader.ResetShared();
    }

    public void Dispose()
    {
        Scene.Clear();
        Time.FixedStep = null;
        LandmarkModelLoader.ModelPathSetting = _savedModel;
        LandmarkModelLoader.ResetShared();
    }

    private static MivoGameManager Manager()
    {
        var gm = Scene.Create(MivoGameManager.ObjectName).AddComponent<MivoGameManager>();
        Scene.Tick();
        return gm;
    }

    private static Texture2D Picture(int w, int h) => new(w, h);

    /// <summary>The mean face shape placed on the middle of the screen, normalised (y up), a little tilted.</summary>
    private static List<Vector3> Landmarks()
    {
        var list = new List<Vector3>();
        for (int i = 0; i < 68; i++)
        {
            var p = MakeupLayout.Landmark(i);
            // The sine moves each x by at most 0.01, differently from point to point, so the shape
            // is not an exact scaled copy of the layout.
            float x = 0.5f + 0.42f * (p.X - 0.5f) + 0.01f * MathF.Sin(i);
            // The minus sign turns the layout's downward y into upward y: a layout y of 0.56 lands
            // at 0.55, and larger values land lower.
            float y = 0.55f - 0.24f * (p.Y - 0.56f);
            list.Add(new Vector3(x, y, 0));
        }
        return list;
    }

    /// <summary>
    /// The face points are derived from Landmarks() even when the argument is null, so two projects
    /// opened here differ only in their stored landmarks.
    /// </summary>
    private static Project Open(List<Vector3>? landmarks)
    {
        var lm = Landmarks();
        var points = ArPipeline.UsedPointsFromLandmarks(lm.Select(p => new Vector2(p.X, p.Y)).ToArray())
            .Select(p => new Vector3(p.X, p.Y, 0)).ToList();
        var p = new Project { Name = "20260101120000", DollType = DollTypes.Belsa, FacePoints = points, Landmarks = landmarks, PhotoTexture = Picture(1080, 1920) };
        ProjectManager.LoadProject(p);
        return p;
    }

    [Fact]
    public void A_reopened_project_bends_the_mask_to_its_stored_landmarks_and_falls_back_to_the_points()
    {
        var gm = Manager();
        int W = gm.ScreenWidth, H = gm.ScreenHeight;
        var stored = Landmarks();
        Open(stored);
        var mask = gm.BuildMaskDraw(W, H)!;
        float worst = 0;
        for (int i = 0; i < 68; i++)
        {
            // Stored points are normalised with y up, mask positions are pixels with y down: y =
            // 0.55 on a height of 1920 becomes 1920 - 1056 = 864.
            var want = new Vector2(stored[i].X * W, H - stored[i].Y * H);
            worst = MathF.Max(worst, Vector2.Distance(mask.Positions[i], want));
        }
        Assert.True(worst < 1.5f, $"a landmark vertex is {worst:F1} px from its stored place");

        // Without them (an older file) the 15 points fit the mask, which then misses some landmarks.
        Message.BroadCast(new ProjectUnloadedMessage());
        Open(null);
        var fallback = gm.BuildMaskDraw(W, H)!;
        float moved = 0;
        // One vertex that moves more than 2 px is enough to show that the stored landmarks, not
        // the 15 points, shaped the first mask.
        for (int i = 0; i < 68; i++) moved = MathF.Max(moved, Vector2.Distance(fallback.Positions[i], mask.Positions[i]));
        Assert.True(moved > 2f, "the fallback fit should not match the landmark fit exactly");

        // A list of the wrong length or with bad numbers is ignored.
        Assert.Null(MivoGameManager.LandmarksFromProject(stored.Take(15).ToList(), W, H));
        var bad = stored.ToList();
        // The list keeps its correct length of 68, so only the NaN can cause the rejection. ToList
        // made a copy, which leaves stored intact.
        bad[3] = new Vector3(float.NaN, 0, 0);
        Assert.Null(MivoGameManager.LandmarksFromProject(bad, W, H));
    }

    [Fact]
    public void Finishing_calibration_stores_the_landmarks_in_the_open_project()
    {
        var gm = Manager();
        var project = Open(Landmarks());
        // Cleared after loading, so that whatever is asserted below was written by the calibration
        // messages and not left over from Open.
        project.Landmarks = null;
        Message.BroadCast(new StartCalibrationMessage { doTracking = false });
        Message.BroadCast(new FinishCalibrationMessage());
        Assert.NotNull(project.Landmarks);
        Assert.Equal(68, project.Landmarks!.Count);
        var again = Landmarks();
        // Compares x alone, to three decimals, which is about one pixel on a width of 1080.
        for (int i = 0; i < 68; i++) Assert.Equal(again[i].X, project.Landmarks[i].X, 3);
    }
}
