namespace Glowette.Ar;

/// <summary>
/// The 22 facial feature points the tracker reports. "Left" and "Right" are the subject's own
/// sides: on an unmirrored photo the left eye is on the picture's right.
/// </summary>
public enum FaceFeaturePoints
{
    NoseTip = 0,
    NoseBottomLeft = 1,
    NoseBottomRight = 2,
    LeftEyeInCorner = 3,
    LeftEyeOutCorner = 4,
    LeftEyeTopCenter = 5,
    LeftEyeBottomCenter = 6,
    LeftEyeCenter = 7,
    RightEyeInCorner = 8,
    RightEyeOutCorner = 9,
    RightEyeTopCenter = 10,
    RightEyeBottomCenter = 11,
    RightEyeCenter = 12,
    LeftBrowInCorner = 13,
    LeftBrowOutCorner = 14,
    RightBrowInCorner = 15,
    RightBrowOutCorner = 16,
    MouthTopCenter = 17,
    MouthBottomCenter = 18,
    MouthLeftCorner = 19,
    MouthRightCorner = 20,
    MouthCenter = 21,
    Count = 22,
}

/// <summary>The feature-point vocabulary shared by the tracker, the pose solver and calibration.</summary>
public static partial class MivoUtils
{
    public static readonly string[] FaceFeaturePointNames =
    {
        "Nose Tip", "Nose Bottom Left", "Nose Bottom Right",
        "LeftEye In Corner", "LeftEye Out Corner", "LeftEye Top Center", "LeftEye Bottom Center", "LeftEye Center",
        "RightEye In Corner", "RightEye Out Corner", "RightEye Top Center", "RightEye Bottom Center", "RightEye Center",
        "Left Eyebrow In Corner", "Left Eyebrow Out Corner", "Right Eyebrow In Corner", "Right Eyebrow Out Corner",
        "Lips Top Center", "Lips Bottom Center", "Lips Left Corner", "Lips Right Corner", "Lips Center",
        "Count",
    };

    /// <summary>Names of the locator objects that mark each point on a face model.</summary>
    public static readonly string[] MatchingLocatorNames =
    {
        "Nose_center", "Nose_Left", "Nose_right",
        "Left_Eye_Right", "Left_Eye_left", "Left_Eye_top", "Left_Eye_bottom", "Left_Eye_pupil",
        "Right_Eye_left", "Right_Eye_right", "Right_Eye_top", "Right_Eye_bottom", "Right_Eye_pupil",
        "Left_eyebrow_right_corner", "Left_eyebrow_Left_corner", "Right_eyebrow_left_corner", "Right_eyebrow_right_corner",
        "Lips_top", "Lips_bottom", "Lips_left", "Lips_Right", "Lips_center",
        "Count",
    };

    /// <summary>MPEG-4 facial definition point of each feature point: group and index within the group.</summary>
    public static readonly int[] FaceFeatureGroups = { 9, 9, 9, 3, 3, 3, 3, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 8, 8, 2, 2, 2 };
    public static readonly int[] FaceFeatureIndices = { 3, 1, 2, 11, 7, 1, 3, 5, 8, 12, 2, 4, 6, 1, 5, 2, 6, 1, 2, 4, 5, 2 };

    /// <summary>The 15 points of the pose solve, in the order of every per-model point array.</summary>
    public static readonly FaceFeaturePoints[] UsedFeatureIndices =
    {
        FaceFeaturePoints.LeftBrowOutCorner, FaceFeaturePoints.RightBrowOutCorner,
        FaceFeaturePoints.RightEyeOutCorner, FaceFeaturePoints.RightEyeInCorner,
        FaceFeaturePoints.RightEyeTopCenter, FaceFeaturePoints.RightEyeBottomCenter,
        FaceFeaturePoints.LeftEyeOutCorner, FaceFeaturePoints.LeftEyeInCorner,
        FaceFeaturePoints.LeftEyeTopCenter, FaceFeaturePoints.LeftEyeBottomCenter,
        FaceFeaturePoints.MouthTopCenter, FaceFeaturePoints.MouthLeftCorner, FaceFeaturePoints.MouthRightCorner,
        FaceFeaturePoints.MouthCenter, FaceFeaturePoints.MouthBottomCenter,
    };

    /// <summary>
    /// How each feature point is made from the 68 landmarks: the mean of the listed landmarks.
    /// Landmark numbering: 0-16 jaw, 17-21 and 22-26 brows, 27-35 nose, 36-41 and 42-47 eyes,
    /// 48-59 outer lips, 60-67 inner lips; low numbers are on the picture's left, which is the
    /// subject's right.
    /// <code>
    /// point                  landmarks        what
    /// NoseTip                30               tip of the nose
    /// NoseBottomLeft         35               subject's left nostril wing
    /// NoseBottomRight        31               subject's right nostril wing
    /// LeftEyeInCorner        42               inner corner of the subject's left eye
    /// LeftEyeOutCorner       45               outer corner
    /// LeftEyeTopCenter       43 44            middle of the upper lid
    /// LeftEyeBottomCenter    46 47            middle of the lower lid
    /// LeftEyeCenter          42..47           pupil: centre of the eye contour
    /// RightEyeInCorner       39               inner corner of the subject's right eye
    /// RightEyeOutCorner      36               outer corner
    /// RightEyeTopCenter      37 38            middle of the upper lid
    /// RightEyeBottomCenter   40 41            middle of the lower lid
    /// RightEyeCenter         36..41           pupil: centre of the eye contour
    /// LeftBrowInCorner       22               inner end of the subject's left brow
    /// LeftBrowOutCorner      26               outer end
    /// RightBrowInCorner      21               inner end of the subject's right brow
    /// RightBrowOutCorner     17               outer end
    /// MouthTopCenter         51               top of the upper lip
    /// MouthBottomCenter      57               bottom of the lower lip
    /// MouthLeftCorner        54               subject's left mouth corner
    /// MouthRightCorner       48               subject's right mouth corner
    /// MouthCenter            62 66            between the lips
    /// </code>
    /// </summary>
    public static readonly int[][] FeaturePointLandmarks =
    {
        new[] { 30 }, new[] { 35 }, new[] { 31 },
        new[] { 42 }, new[] { 45 }, new[] { 43, 44 }, new[] { 46, 47 }, new[] { 42, 43, 44, 45, 46, 47 },
        new[] { 39 }, new[] { 36 }, new[] { 37, 38 }, new[] { 40, 41 }, new[] { 36, 37, 38, 39, 40, 41 },
        new[] { 22 }, new[] { 26 }, new[] { 21 }, new[] { 17 },
        new[] { 51 }, new[] { 57 }, new[] { 54 }, new[] { 48 }, new[] { 62, 66 },
    };

    /// <summary>
    /// The 22 feature points from 68 landmarks (x, y pixel pairs, origin top-left) as normalised
    /// x, y pairs with y upward from the picture's bottom-left corner (pixel centres at (i + 0.5) / size).
    /// </summary>
    public static void FeaturePointsFromLandmarks(ReadOnlySpan<float> landmarks, int imageWidth, int imageHeight, Span<float> features)
    {
        if (landmarks.Length < 136) throw new ArgumentException("68 landmarks are needed", nameof(landmarks));
        if (features.Length < 2 * (int)FaceFeaturePoints.Count) throw new ArgumentException("room for 22 points is needed", nameof(features));
        if (imageWidth <= 0 || imageHeight <= 0) throw new ArgumentException("the picture size is not valid");
        for (int k = 0; k < (int)FaceFeaturePoints.Count; k++)
        {
            double x = 0, y = 0;
            foreach (int j in FeaturePointLandmarks[k]) { x += landmarks[2 * j]; y += landmarks[2 * j + 1]; }
            int n = FeaturePointLandmarks[k].Length;
            features[2 * k] = (float)((x / n + 0.5) / imageWidth);
            features[2 * k + 1] = (float)(1 - (y / n + 0.5) / imageHeight);
        }
    }
}
