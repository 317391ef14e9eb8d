/*
 * Checks that MivoVisage keeps the faces of a picture as a list, largest first here, and that
 * SelectFace switches the current landmarks and feature points to another one without tracking
 * again. The picture is assembled from two photos, so that the size and side of each face are
 * known.
 */
using Glowette.Engine.Vision;
using OpenCvSharp;

namespace Glowette.Ar.Tests.Tracker;

public class TrackedFacesTests
{
    [SkippableFact]
    public void Every_face_is_kept_main_face_first_and_another_can_be_made_current()
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        // The landmark model alone is not enough here; this test also needs the face detection
        // model.
        Skip.If(BlazeFaceDetector.FindModel() == null, "the face detection models are not installed (scripts/fetch-models.sh)");

        // a large face and a small one side by side
        using var big = Cv2.ImRead(Path.Combine(TrackerTestData.FacesDir!, "obama.jpg"));
        using var smallSrc = Cv2.ImRead(Path.Combine(TrackerTestData.FacesDir!, "biden.jpg"));
        using var small = new Mat();
        // Scales the second photo to half the first one's height and keeps its proportions. A 600
        // × 800 photo next to one 1000 high becomes 600 × 1000 / 2 / 800 = 375 by 500.
        Cv2.Resize(smallSrc, small, new Size(smallSrc.Cols * big.Rows / 2 / smallSrc.Rows, big.Rows / 2), 0, 0, InterpolationFlags.Area);
        using var canvas = new Mat(big.Rows, big.Cols + small.Cols, MatType.CV_8UC3, Scalar.All(128));
        big.CopyTo(new Mat(canvas, new Rect(0, 0, big.Cols, big.Rows)));
        small.CopyTo(new Mat(canvas, new Rect(big.Cols, big.Rows - small.Rows, small.Cols, small.Rows)));
        using var rgba = new Mat();
        Cv2.CvtColor(canvas, rgba, ColorConversionCodes.BGR2RGBA);
        var bytes = new byte[rgba.Cols * rgba.Rows * 4];
        // CvtColor has just allocated this Mat, so its rows are contiguous and one copy takes them
        // all.
        System.Runtime.InteropServices.Marshal.Copy(rgba.Data, bytes, 0, bytes.Length);

        Assert.Equal(TrackStatus.Ok, v!.Track(rgba.Cols, rgba.Rows, bytes, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.Equal(2, v.Faces.Count);
        Assert.True(v.Faces[0].Box.Width > v.Faces[1].Box.Width, "the large face comes first");
        Assert.Equal(v.Faces[0].Landmarks68, v.Landmarks68);
        Assert.All(v.Faces, f => Assert.InRange(f.Confidence, 0.5f, 1f));
        Assert.True(v.GetFaceFeaturePoints2D());
        var mainNose = v.GetFeaturePoint(FaceFeaturePoints.NoseTip);

        Assert.True(v.SelectFace(1));
        Assert.Equal(1, v.CurrentFaceIndex);
        Assert.Equal(v.Faces[1].Landmarks68, v.Landmarks68);
        Assert.True(v.GetFaceFeaturePoints2D());
        Assert.True(v.GetFeaturePoint(FaceFeaturePoints.NoseTip).X > mainNose.X, "the second face is on the right");
        // With two faces the valid indices are 0 and 1, so 2 is refused with false.
        Assert.False(v.SelectFace(2));

        // a picture without a face clears the list
        var grey = new byte[64 * 64 * 4];
        Array.Fill(grey, (byte)120);
        Assert.NotEqual(TrackStatus.Ok, v.Track(64, 64, grey, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.Empty(v.Faces);
    }
}
