using System.Numerics;
using Glowette.Data;
using Glowette.Engine.Vision;
using Glowette.Tests.Fixtures;

namespace Glowette.Ar.Tests.Tracker;

/// <summary>The smoothing of the live landmarks, on made-up points (no model needed).</summary>
public class LandmarkSmootherTests
{
    private static Vector2[] Face(Vector2 centre, Random? noise = null, float sigma = 0)
    {
        var pts = new Vector2[68];
        for (int i = 0; i < pts.Length; i++)
        {
            double a = 2 * Math.PI * i / pts.Length;
            var p = centre + new Vector2((float)(100 * Math.Cos(a)), (float)(120 * Math.Sin(a)));
            if (noise != null) p += new Vector2((float)(sigma * Gauss(noise)), (float)(sigma * Gauss(noise)));
            pts[i] = p;
        }
        return pts;
    }

    private static double Gauss(Random r) => Math.Sqrt(-2 * Math.Log(1 - r.NextDouble())) * Math.Cos(2 * Math.PI * r.NextDouble());

    private static double Mean(Vector2[] a, Vector2[] b) => a.Zip(b, Vector2.Distance).Average();

    [Fact]
    public void A_still_noisy_face_is_steadied_and_a_moving_one_followed_closely()
    {
        var s = new LandmarkSmoother();
        var rng = new Random(3);
        var truth = Face(new Vector2(400, 300));
        Vector2[]? last = null;
        var steps = new List<double>();
        for (int i = 0; i < 90; i++)
        {
            var outp = s.Filter(Face(new Vector2(400, 300), rng, 1f), i / 30.0);
            if (last != null && i > 10) steps.Add(Mean(outp, last));
            last = outp;
        }
        steps.Sort();
        // raw points move about 1.8 px a frame; smoothed, well under half a pixel
        Assert.True(steps[steps.Count / 2] < 0.5, $"median step {steps[steps.Count / 2]:F2} px");
        Assert.True(Mean(last!, truth) < 0.6, "the steadied face stays where the face is");

        // then the face moves at 300 px a second: the filter opens and follows within 5 px
        var errors = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            var centre = new Vector2(400 + 10 * (i + 1), 300);
            var outp = s.Filter(Face(centre, rng, 1f), (90 + i) / 30.0);
            if (i >= 6) errors.Add(Mean(outp, Face(centre)));
        }
        Assert.True(errors.Max() < 5, $"worst lag {errors.Max():F1} px");
    }

    [Theory]
    [InlineData(0.5, false)] // a step of half the face's size: another face, taken at once
    [InlineData(0.05, true)] // a small step is smoothed
    public void A_jump_starts_again_from_the_new_points(double share, bool smoothed)
    {
        var s = new LandmarkSmoother();
        s.Filter(Face(new Vector2(400, 300)), 0);
        s.Filter(Face(new Vector2(400, 300)), 1 / 30.0);
        var moved = Face(new Vector2(400 + (float)(share * 240), 300));
        var outp = s.Filter(moved, 2 / 30.0);
        Assert.Equal(smoothed, Mean(outp, moved) > 1);
    }

    [Fact]
    public void A_frame_at_the_same_time_changes_nothing()
    {
        var s = new LandmarkSmoother();
        var first = s.Filter(Face(new Vector2(400, 300)), 1);
        var again = s.Filter(Face(new Vector2(410, 300)), 1);
        Assert.Equal(first, again);
    }
}

/// <summary>The live tracker on made-up camera streams of a test face (the landmark and detection models needed).</summary>
public class LiveFaceTrackerTests
{
    private static LandmarkModel? Model(out string why)
    {
        var loader = TrackerTestData.Loader(out why);
        if (loader == null) return null;
        if (BlazeFaceDetector.FindModel(BlazeFaceDetector.ShortRangeModel) == null) { why = "the face detection models are not installed (scripts/fetch-models.sh)"; return null; }
        return loader.Result;
    }

    private static LiveFrame Frame(SequenceFrame f, double t) => new(f.Rgba, f.Width, f.Height, f.Index, t);

    private static double InterOcular(Vector2[] lm) =>
        Vector2.Distance(lm.Skip(36).Take(6).Aggregate(Vector2.Zero, (s, p) => s + p) / 6, lm.Skip(42).Take(6).Aggregate(Vector2.Zero, (s, p) => s + p) / 6);

    [SkippableTheory]
    [InlineData("obama.jpg", 1280, 720)]
    [InlineData("32bit.png", 720, 1280)]
    public void A_moving_face_is_followed_frame_by_frame_and_dropped_at_once_when_it_goes(string face, int w, int h)
    {
        var model = Model(out string why);
        Skip.If(model == null, why);
        var frames = FaceSequence.Make(TrackerTestData.FacesDir!, face, w, h, FaceSequence.Wander(40, reach: 120), 240, 3, 11);
        Skip.If(frames == null, "no reference landmarks for " + face);
        using var t = new LiveFaceTracker(() => model);
        int i = 0;
        foreach (var f in frames!)
        {
            var r = t.Process(Frame(f, i++ / 30.0));
            Assert.True(r.Found, $"frame {f.Index}: no face");
            // the landmarks' error against where the reference's points went, as a share of the eyes' distance
            double err = r.Landmarks!.Zip(f.Landmarks, Vector2.Distance).Average() / InterOcular(f.Landmarks);
            Assert.True(err < 0.08, $"frame {f.Index}: landmarks {err:P1} of the eyes' distance from the face's");
        }

        // the face leaves the picture: the first frame without it has no face, and so does every later one
        var empty = FaceSequence.Make(TrackerTestData.FacesDir!, face, w, h, Enumerable.Repeat(new FacePose(9000, 0, 0), 3).ToList(), 240, 3, 12)!;
        foreach (var f in empty) Assert.False(t.Process(Frame(f, i++ / 30.0)).Found, "a face on an empty frame");
        // and it is found again when it comes back
        Assert.True(t.Process(Frame(frames[0], i++ / 30.0)).Found);
    }

    /// <summary>A camera that jumps between pictures (an opened folder of photos): every picture's lips fit as a fresh start's.</summary>
    [SkippableFact]
    public void After_a_cut_the_lips_fit_the_new_picture()
    {
        var model = Model(out string why);
        Skip.If(model == null, why);
        // pictures far enough apart that the last picture's box still overlaps the new face, on a green screen
        var frames = FaceSequence.Make(TrackerTestData.FacesDir!, "obama.jpg", 720, 1280, FaceSequence.Wander(8, reach: 90), 200, 2, 9,
            border: _ => ((byte)20, (byte)190, (byte)40))!;
        using var t = new LiveFaceTracker(() => model);
        for (int i = 0; i < frames.Count; i++)
        {
            // two seconds a picture, as the virtual camera shows them
            var r = t.Process(Frame(frames[i], 2.0 * i));
            Assert.True(r.Found);
            double lips = r.Landmarks!.Skip(48).Zip(frames[i].Landmarks.Skip(48), Vector2.Distance).Average() / InterOcular(frames[i].Landmarks);
            Assert.True(lips < 0.06, $"picture {i}: the lips are {lips:P1} of the eyes' distance off");
        }
    }

    [SkippableFact]
    public void The_main_face_is_followed_when_two_people_are_in_the_picture()
    {
        var model = Model(out string why);
        Skip.If(model == null, why);
        using var photo = TwoPeoplePhoto.Make(TrackerTestData.FacesDir!);
        Skip.If(photo == null, "the test faces are missing");
        using var t = new LiveFaceTracker(() => model);
        for (int i = 0; i < 8; i++)
        {
            var r = t.Process(new LiveFrame(photo!.Pixels, photo.Width, photo.Height, i, i / 30.0));
            Assert.True(r.Found, $"frame {i}: no face (detector ran: {r.Detected})");
            Assert.True(r.Landmarks!.Average(p => p.X) > TwoPeoplePhoto.MainLeft, $"frame {i}: not the main face");
        }
    }

    /// <summary>The look posed on the worker is the one the frame loop would pose, with the lip line the composite would fit on the frame.</summary>
    [SkippableFact]
    public void The_worker_poses_the_look_as_the_frame_loop_would()
    {
        var model = Model(out string why);
        Skip.If(model == null, why);
        const int W = 1080, H = 1920;
        var frames = FaceSequence.Make(TrackerTestData.FacesDir!, "obama.jpg", 1280, 720, FaceSequence.Wander(4), 240, 3, 14)!;
        var empty = FaceSequence.Make(TrackerTestData.FacesDir!, "obama.jpg", 1280, 720, Enumerable.Repeat(new FacePose(9000, 0, 0), 2).ToList(), 240, 3, 15)!;
        var material = ArShaderParams.NewMakeupMaterial();
        var look = new LiveLook(DollModels.African, material, W, H);
        using var t = new LiveFaceTracker(() => model) { Look = look };
        LiveFace Tracked(SequenceFrame f, int i)
        {
            t.Submit(Frame(f, i / 30.0));
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (t.Latest?.Frame.Id != f.Index && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.Equal(f.Index, t.Latest?.Frame.Id);
            return t.Latest!;
        }
        using var pose = new LiveMaskPose(DollModels.African);
        var compositor = new ArCompositor();
        for (int i = 0; i < frames.Count; i++)
        {
            var r = Tracked(frames[i], i);
            Assert.True(r.Found);
            Assert.NotNull(r.Mask);
            Assert.Same(look, r.Look);
            var mine = pose.Build(r.Landmarks!, r.Frame.Width, r.Frame.Height, W, H, material)!;
            Assert.True(mine.Positions.Zip(r.Mask!.Positions, Vector2.Distance).Max() < 1e-3f, $"frame {i}: the worker's mask is posed elsewhere");
            Assert.Same(material, r.Mask.Material);
            using var shown = new Glowette.Engine.Graphics.Texture2D(r.Frame.Width, r.Frame.Height, r.Frame.Rgba);
            var fit = compositor.LipFit(mine, shown, ArPipeline.PictureRect(W, H, r.Frame.Width, r.Frame.Height), MaskGeometry.MouthCurve(mine.Positions));
            var given = r.Mask.Lips!.Value;
            Assert.Equal(fit.Width, given.Width, 3);
            Assert.True(fit.Curve.Zip(given.Curve, Vector2.Distance).Max() < 1e-3f, $"frame {i}: the worker's lip line differs from the composite's");
        }
        // no face: no mask
        var gone = Tracked(empty[0], frames.Count);
        Assert.False(gone.Found);
        Assert.Null(gone.Mask);
    }

    [SkippableFact]
    public void The_newest_frame_wins_on_the_worker()
    {
        var model = Model(out string why);
        Skip.If(model == null, why);
        var frames = FaceSequence.Make(TrackerTestData.FacesDir!, "obama.jpg", 1280, 720, FaceSequence.Wander(12), 240, 3, 13)!;
        using var t = new LiveFaceTracker(() => model);
        // handed over far faster than they can be tracked: frames are skipped, none queue up, the last one is tracked
        for (int i = 0; i < frames.Count; i++) t.Submit(Frame(frames[i], i / 30.0));
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (t.Latest?.Frame.Id != frames[^1].Index && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal(frames[^1].Index, t.Latest?.Frame.Id);
        Assert.True(t.Processed < frames.Count, $"{t.Processed} of {frames.Count} frames tracked: nothing was skipped");
        Assert.True(t.Latest!.Found);
    }
}
