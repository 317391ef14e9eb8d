/*
 * Runs the real landmark model on the reference photos and compares every tree's leaf and every
 * point with recorded results. The recorded face box is passed in, so face detection plays no
 * part. Without the model or the photos the test is skipped.
 */
using Glowette.Engine.Vision;

namespace Glowette.Engine.Tests.Vision;

public class LandmarkModelTests
{
    [SkippableFact]
    public void GivenTheReferenceBoxEveryTreeEndsInTheReferenceLeafAndPointsMatch()
    {
        var model = VisionTestData.Model(out string why);
        Skip.If(model == null, why);
        Skip.If(VisionTestData.FacesDir == null, "the test photos were not found");

        int faces = 0;
        foreach (var img in VisionTestData.Reference())
        {
            using var mat = VisionTestData.Load(img.Image);
            Assert.Equal((img.Width, img.Height), (mat.Cols, mat.Rows));
            foreach (var face in img.Faces)
            {
                var leaves = new byte[model.TotalTrees];
                // 68 points, with x and y alternating.
                var pts = new float[136];
                VisionTestData.With(mat, src => { model.Predict(src, face.Box, pts, leaves); return 0; });
                int firstBad = -1;
                for (int t = 0; t < leaves.Length; t++)
                    if (leaves[t] != face.Leaves[t]) { firstBad = t; break; }
                Assert.True(firstBad < 0, $"{img.Image}: tree {firstBad} ended in leaf {(firstBad >= 0 ? leaves[firstBad] : 0)}, reference {(firstBad >= 0 ? face.Leaves[firstBad] : 0)}");
                for (int j = 0; j < 68; j++)
                {
                    // Floor of the value plus 0.5 rounds halves upwards, so 2.5 gives 3, where
                    // Math.Round would give 2.
                    Assert.Equal(face.Points[j][0], (int)Math.Floor(pts[2 * j] + 0.5));
                    Assert.Equal(face.Points[j][1], (int)Math.Floor(pts[2 * j + 1] + 0.5));
                }
                faces++;
            }
        }
        // Keeps an empty or shortened reference list from passing unnoticed.
        Assert.True(faces >= 5);
    }
}
