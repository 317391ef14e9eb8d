/*
 * Exercises MivoVisage: tracking a face in raw pixels or a texture, refusing pictures it cannot
 * use, and deriving camera numbers from a picture size. The photo tests take a new tracker from
 * TrackerTestData, where they share one loaded landmark model, and are skipped with the reason
 * when the model or the photos are absent. The three plain Fact tests build their own MivoVisage
 * and need neither. A tracker keeps state between Track calls, so the order of calls inside a test
 * matters: a good picture comes first wherever the test asks what survives a bad one.
 */
using System.Numerics;
using Glowette.Ar.Tests.Core;
using Glowette.Engine;
using Glowette.Engine.Vision;
using OpenCvSharp;
using LogLevel = Glowette.Engine.LogLevel;

namespace Glowette.Ar.Tests.Tracker;

public class MivoVisageTests
{
    [SkippableFact]
    public void TracksAPhotoAndReportsFeaturePointsNearTheReference()
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        var (rgba, w, h) = TrackerTestData.Rgba("obama.jpg");

        Assert.Equal(TrackStatus.Ok, v.Track(w, h, rgba, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.Equal((w, h), (v.imageWidth, v.imageHeight));
        Assert.True(v.GetFaceFeaturePoints2D(null));
        Assert.Equal(68, v.Landmarks68!.Length);

        // the feature points our detection gives are close to those made from the reference landmarks
        var expected = new float[44];
        // The 44 floats are 22 points as x, y pairs, x as a fraction of the width and y of the
        // height, so point k sits at 2k and 2k + 1.
        MivoUtils.FeaturePointsFromLandmarks(TrackerTestData.ReferencePoints("obama.jpg"), w, h, expected);
        var left = v.GetFeaturePoint(FaceFeaturePoints.LeftEyeCenter);
        var right = v.GetFeaturePoint(FaceFeaturePoints.RightEyeCenter);
        // Points 7 and 12 (floats 14, 15 and 24, 25) are the two eye centres. Their distance in
        // pixels sets the tolerance below, so the test is equally strict for large and small
        // faces: eyes 100 px apart allow an error of 8 px.
        float iod = Vector2.Distance(new Vector2(expected[14] * w, expected[15] * h), new Vector2(expected[24] * w, expected[25] * h));
        for (int k = 0; k < 22; k++)
        {
            // The differences go back to pixels before they are combined, because x and y are
            // fractions of different sides and would otherwise be weighted unequally in a picture
            // that is not square.
            float dx = (v.faceFeaturePositionsArray![2 * k] - expected[2 * k]) * w;
            float dy = (v.faceFeaturePositionsArray[2 * k + 1] - expected[2 * k + 1]) * h;
            Assert.True(MathF.Sqrt(dx * dx + dy * dy) < 0.08f * iod, $"{(FaceFeaturePoints)k} is {MathF.Sqrt(dx * dx + dy * dy):F1} px off");
        }
        // y runs upward: the eyes are above the mouth; the subject's left eye is on the picture's right
        Assert.True(left.Y > v.GetFeaturePoint(FaceFeaturePoints.MouthCenter).Y);
        Assert.True(left.X > right.X);

        // the same picture again gives the same face; a changed one is tracked anew
        var first = v.Landmarks68.ToArray();
        // Landmarks are compared exactly, with no tolerance, so a repeat of the same bytes must
        // reproduce each coordinate.
        Assert.Equal(TrackStatus.Ok, v.Track(w, h, rgba, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.Equal(first, v.Landmarks68);
        // The clone keeps rgba intact for the third tracking. The blank picture has the same size
        // and format, so only its content can tell the tracker that it is a different one.
        var blank = (byte[])rgba.Clone();
        Array.Fill(blank, (byte)200);
        Assert.NotEqual(TrackStatus.Ok, v.Track(w, h, blank, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.False(v.GetFaceFeaturePoints2D(null));
        Assert.Equal(TrackStatus.Ok, v.Track(w, h, rgba, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.True(v.GetFaceFeaturePoints2D(null));

        var norm = v.GetLandmarks68Normalized()!;
        // Landmarks are pixel indices with y down, while the normalised ones refer to pixel
        // centres with y up. In a 100 × 200 picture, pixel (49.5, 49.5) becomes (50 / 100, 1 - 50
        // / 200) = (0.5, 0.75).
        Assert.Equal((v.Landmarks68[30].X + 0.5f) / w, norm[30].X, 5);
        Assert.Equal(1 - (v.Landmarks68[30].Y + 0.5f) / h, norm[30].Y, 5);
    }

    [SkippableFact]
    public void A_missing_or_disposed_picture_finds_no_face_and_drops_the_last_one()
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        var (rgba, w, h) = TrackerTestData.Rgba("obama-240p.jpg");
        var photo = new Glowette.Engine.Graphics.Texture2D(w, h, rgba);
        Assert.Equal(TrackStatus.Ok, v!.TrackPicture(photo));
        Assert.Equal((w, h), (v.imageWidth, v.imageHeight));
        Assert.Equal(new Vector2(w, h), v.LandmarksImageSize);

        photo.Dispose();
        // The disposed photo goes first because that pass starts with a tracked face, which the
        // failed call has to drop. The null pass then checks the same status and log line.
        foreach (var gone in new[] { photo, null })
        {
            var lines = ArTestSupport.Logged(() => Assert.Equal(TrackStatus.Off, v.TrackPicture(gone)));
            Assert.Contains(lines, l => l.Contains("TrackPicture()"));
            Assert.False(v.GetFaceFeaturePoints2D(null));
        }
    }

    [SkippableTheory]
    [InlineData(FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGB)]
    [InlineData(FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_BGR)]
    [InlineData(FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_BGRA)]
    [InlineData(FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_LUMINANCE)]
    public void OtherPixelLayoutsFindTheSameFace(FrameGrabbers format)
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        var (rgba, w, h) = TrackerTestData.Rgba("obama.jpg");
        Assert.Equal(TrackStatus.Ok, v.Track(w, h, rgba, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        var expected = v.Landmarks68!.ToArray();

        int n = w * h;
        // Each branch maps an output byte index back to an RGBA byte: the pixel is i / 3 (or i /
        // 4) and the channel is the remainder. For BGR, i = 3 is pixel 1, channel 0, read from
        // rgba[4 + 2 - 0] = rgba[6], its blue byte. BGRA leaves byte 3, alpha, in place. Luminance
        // is the plain integer mean, so 10, 20, 31 gives 20.
        byte[] px = format switch
        {
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGB => Enumerable.Range(0, n * 3).Select(i => rgba[i / 3 * 4 + i % 3]).ToArray(),
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_BGR => Enumerable.Range(0, n * 3).Select(i => rgba[i / 3 * 4 + 2 - i % 3]).ToArray(),
            FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_BGRA => Enumerable.Range(0, n * 4).Select(i => i % 4 == 3 ? rgba[i] : rgba[i / 4 * 4 + 2 - i % 4]).ToArray(),
            _ => Enumerable.Range(0, n).Select(i => (byte)((rgba[4 * i] + rgba[4 * i + 1] + rgba[4 * i + 2]) / 3)).ToArray(),
        };
        Assert.Equal(TrackStatus.Ok, v.Track(w, h, px, format));
        // The mean over the 68 points is limited, not each point, since the grey picture has lost
        // its colour and may shift single landmarks a little.
        double mean = expected.Zip(v.Landmarks68!, Vector2.Distance).Average();
        Assert.True(mean < 2, $"landmarks moved {mean:F2} px on average");
    }

    [SkippableFact]
    public void APictureWithoutAFaceIsNotOkAndGivesNoPoints()
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        var grey = Enumerable.Repeat((byte)128, 640 * 480 * 4).ToArray();
        Assert.NotEqual(TrackStatus.Ok, v.Track(640, 480, grey, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        Assert.False(v.GetFaceFeaturePoints2D(null));
        // The landmarks are null because this tracker is new and has had no successful track.
        // After an earlier success a rejected picture leaves them in place, as
        // ABadPictureIsLoggedAndNeverReportsTheEarlierFace checks.
        Assert.Null(v.Landmarks68);
    }

    /// <summary>
    /// Each row is a label, width, height, pixels and format, with one thing wrong. The first
    /// buffer holds 9216 bytes where 64 × 48 RGBA needs 12288; the zero-size row has a matching
    /// empty buffer, and the last row has a full buffer, so that only the size or the format can be
    /// the cause.
    /// </summary>
    public static IEnumerable<object?[]> BadPictures() => new[]
    {
        new object?[] { "RGB bytes passed as RGBA", 64, 48, new byte[64 * 48 * 3], FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA },
        new object?[] { "no pixels", 64, 48, null, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA },
        new object?[] { "zero size", 0, 48, new byte[0], FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA },
        new object?[] { "unknown format", 64, 48, new byte[64 * 48 * 4], (FrameGrabbers)9 },
    };

    [SkippableTheory]
    [MemberData(nameof(BadPictures))]
    public void ABadPictureIsLoggedAndNeverReportsTheEarlierFace(string what, int w, int h, byte[]? pixels, FrameGrabbers format)
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        var (rgba, fw, fh) = TrackerTestData.Rgba("obama-240p.jpg");
        Assert.Equal(TrackStatus.Ok, v.Track(fw, fh, rgba, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));

        // Capturing starts after the good track, so the error line found below must come from the
        // bad call.
        using var log = new TrackerTestData.LogCapture();
        var status = v.Track(w, h, pixels, format);
        Assert.True(status != TrackStatus.Ok, what);
        // Two kinds of state part ways here: the feature points report no face for the bad
        // picture, while Landmarks68 and LandmarksImageSize still describe the good one.
        Assert.False(v.GetFaceFeaturePoints2D(null));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.StartsWith("****  Track()  "));
        // the landmarks of the last successful track stay available, with that picture's size
        Assert.Equal(68, v.Landmarks68!.Length);
        Assert.Equal(new Vector2(fw, fh), v.LandmarksImageSize);
    }

    [SkippableFact]
    public void AHugePictureIsTrackedOnAReducedCopy()
    {
        var v = TrackerTestData.Tracker(out string why);
        Skip.If(v == null, why);
        const int side = 12000;
        // 12000 × 12000 × 4 is 576,000,000 bytes, so this test needs over half a gigabyte for the
        // one array.
        var big = new byte[(long)side * side * 4];
        var (rgba, w, h) = TrackerTestData.Rgba("obama.jpg");
        // the photo enlarged 9× into the top-left corner
        unsafe
        {
            // The Mats wrap the arrays' memory without copying it, so both arrays stay pinned
            // while the Mats are in use, and resizing into the region writes straight into big.
            fixed (byte* src = rgba)
            fixed (byte* dst = big)
            {
                using var small = Mat.FromPixelData(h, w, MatType.CV_8UC4, (IntPtr)src);
                using var target = Mat.FromPixelData(side, side, MatType.CV_8UC4, (IntPtr)dst);
                // The region is cut off at the canvas edge. The nose check below assumes a scale
                // of exactly 9, which holds for photo sides up to 1333 px (1333 × 9 = 11997).
                using var roi = target[new Rect(0, 0, w * 9 > side ? side : w * 9, Math.Min(side, h * 9))];
                Cv2.Resize(small, roi, roi.Size(), 0, 0, InterpolationFlags.Nearest);
            }
        }
        Assert.Equal(TrackStatus.Ok, v.Track(side, side, big, FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA));
        var nose = v.Landmarks68![30];
        var refPts = TrackerTestData.ReferencePoints("obama.jpg");
        // The reference is a flat x, y list, so point 30 is at 60 and 61. The landmarks must come
        // back in the full picture's pixels; 150 px there is about 17 px in the photo.
        Assert.InRange(nose.X, refPts[60] * 9 - 150, refPts[60] * 9 + 150);
        Assert.InRange(nose.Y, refPts[61] * 9 - 150, refPts[61] * 9 + 150);
    }

    [Fact]
    public void AMissingModelGivesAClearMessageAndNoFace()
    {
        var v = new MivoVisage();
        string missing = Path.Combine(Path.GetTempPath(), "glowette-no-such-dir", "model.dat");
        using var log = new TrackerTestData.LogCapture();
        v.InitializeTracker(missing);
        // The 8 × 8 buffer has the right length, so the missing model is what makes this call
        // fail.
        var status = v.Track(8, 8, new byte[8 * 8 * 4], FrameGrabbers.VISAGE_FRAMEGRABBER_FMT_RGBA);
        Assert.NotEqual(TrackStatus.Ok, status);
        Assert.Contains("libdlib-data", v.LoadError);
        Assert.Contains(log.Lines, l => l.text.StartsWith("****  Track()  ") && l.text.Contains("libdlib-data"));
    }

    [Fact]
    public void CameraInfoFollowsTheReportedSize()
    {
        var v = new MivoVisage();
        (float, int, int) reported = (0, 0, 0);
        // The lambda captures the variable, not its value, so each later assignment to reported
        // changes what the next GetCameraInfo call sees.
        v.CameraInfoSource = () => reported;

        // a size of 0 × 0 changes nothing
        v.GetCameraInfo();
        Assert.Equal((3f, 1f, 1.3f, 0f, Vector2.Zero), (v.focus, v.yRange, v.aspectRatio, v.fieldOfView, v.imageSize));

        // focus 0 with a size: the last tracked picture's size and focus 3
        v.imageWidth = 768; v.imageHeight = 1024;
        // The reported 640 × 480 is not used when the focus is 0. From 768 × 1024 the y range is
        // 1024 / 768 = 1.3333, the aspect 768 / 1024 = 0.75, and the field of view 2 atan(1.3333 /
        // 3) = 47.9 degrees.
        reported = (0, 640, 480);
        v.GetCameraInfo();
        Assert.Equal(new Vector2(768, 1024), v.imageSize);
        Assert.Equal(3f, v.focus);
        Assert.Equal(1.3333f, v.yRange, 3);
        Assert.Equal(0.75f, v.aspectRatio, 3);
        Assert.Equal(47.9f, v.fieldOfView, 1);

        // a landscape picture has a y range of 1
        reported = (3, 1024, 768);
        v.GetCameraInfo();
        Assert.Equal(1f, v.yRange);
        Assert.Equal(2 * MathF.Atan(1 / 3f) * 180 / MathF.PI, v.fieldOfView, 2);
    }

    [Fact]
    public void OurTrackerReportsTheLastPictureSize()
    {
        var v = new MivoVisage();
        v.imageWidth = 768; v.imageHeight = 1024;
        // With no CameraInfoSource set, the size comes from imageWidth and imageHeight and leads
        // to the same 47.9 degrees as above.
        v.GetCameraInfo();
        Assert.Equal(new Vector2(768, 1024), v.imageSize);
        Assert.Equal(47.9f, v.fieldOfView, 1);
    }
}
