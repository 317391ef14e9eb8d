/*
 * Turns a photo and a makeup look into a finished picture, along with the landmarks, mask and
 * timings behind it. One Render overload loads the catalogues, resolves the index picks through
 * SelectItems and hands over to the other, which does the work. That one takes its image points
 * from the caller or from the tracker, solves the head pose from them, builds the mask and
 * composites it over the photo. When no face is found the pose and mask steps are skipped, and the
 * photo is composited with a null mask. Only the tracker outlives a call; rig, solver and material
 * are built anew each time.
 */
using System.Diagnostics;
using System.Numerics;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;
using Raylib_cs;
using Texture2D = Glowette.Engine.Graphics.Texture2D;

namespace Glowette.Ar;

/// <summary>
/// Renders one photo with a look the way the composite does, at the photo's own resolution:
/// tracking on a copy whose longer side is 1024, the pose solve with the game manager's
/// settings, the bent mask and the makeup shader. Needs a GL context.
/// </summary>
public static class OfflineRenderer
{
    public sealed class Result
    {
        public required Texture2D Picture;
        /// <summary>
        /// Also true whenever the caller supplied points, since tracking is then skipped.
        /// </summary>
        public bool Face;
        /// <summary>
        /// TrackMs includes creating the tracker and waiting for its loader when a call has to do
        /// so. RenderMs covers compositing and reading back. The pose solve and mask building fall
        /// between the two and are counted in neither.
        /// </summary>
        public double TrackMs, RenderMs;
        /// <summary>The 68 landmarks found, in photo pixels (top-left origin); null without tracking.</summary>
        public Vector2[]? Landmarks;
        /// <summary>The mask as drawn (target pixels, y down), when it was drawn.</summary>
        public MaskDraw? Mask;
    }

    /// <summary>
    /// Created by the first call that has to track, then reused, so calls with given points never
    /// start it.
    /// </summary>
    private static MivoVisage? _visage;

    /// <summary>The selected items of a look given as (category, item index, colour index) in catalogue order.</summary>
    public static List<SelectedUnlockable> SelectItems(DollTypes doll, IEnumerable<(UnlockableCatagoryTypes cat, int item, int color)> picks,
        IReadOnlyList<Unlockable> catalogue, MivoColors colors)
    {
        var list = new List<SelectedUnlockable>();
        foreach (var (cat, item, color) in picks)
        {
            // The index counts only entries of this doll and category, so item 2 is the third
            // match and not the third catalogue entry. Reordering the catalogue therefore changes
            // what a stored pick means.
            var items = catalogue.Where(u => u.DollType == doll && u.CatagoryType == cat).ToArray();
            var cols = MivoColors.GetColorsInternal(colors, doll, cat);
            // With 5 matching items, 0 to 4 pass and 5 throws; a category without items rejects
            // every index.
            if (item < 0 || item >= items.Length) throw new ArgumentException($"{doll} has {items.Length} {cat} items; {item} is out of range");
            if (color < 0 || color >= cols.Length) throw new ArgumentException($"{doll} has {cols.Length} {cat} colours; {color} is out of range");
            list.Add(new SelectedUnlockable { Unlockable = items[item], SelectedColor = cols[color] });
        }
        return list;
    }

    public static Result Render(Texture2D photo, DollTypes doll, IEnumerable<(UnlockableCatagoryTypes cat, int item, int color)> picks,
        Vector2[]? givenPoints, bool warp = true)
    {
        var unlockables = CatalogueFiles.Load<Unlockables>("Unlockables.json");
        var colors = CatalogueFiles.Load<MivoColors>("MivoColors.json");
        var selected = SelectItems(doll, picks, unlockables.Items, colors);
        var pack = new DollFeaturePack();
        // The pack is built from the whole catalogue, not just from the picks.
        pack.CreateFrom(doll, unlockables.Items, colors.Colors);
        return Render(photo, doll, selected, pack, givenPoints, warp);
    }

    /// <summary>
    /// Takes the look already resolved, so rendering several photos need not reload the catalogues.
    /// Null givenPoints asks for tracking.
    /// </summary>
    public static Result Render(Texture2D photo, DollTypes doll, IReadOnlyList<SelectedUnlockable> selected, DollFeaturePack pack,
        Vector2[]? givenPoints, bool warp = true)
    {
        int W = photo.Width, H = photo.Height;
        var model = FaceModels.DollModelOf[(int)doll];
        var rig = new ArFaceRig();
        var face = new MivoFaceData();
        face.Create(rig.PointObjects[(int)model]);
        var solver = new MivoOpenCV
        {
            solveIterationCount = 5000, solveReprojectionError = 40, solveConfidence = 0.999f,
            runSolvePNPSecondTime = true, useExtrinsicGuess = true, ransacOnSecondRun = true,
            screenWidth = W, screenHeight = H,
        };
        solver.Create();
        solver.CreateFaceFeaturePointsMat(face);
        solver.UpdateCamerasBasedOnImage(null, null, null, W, H, photo, false, MivoVisage.TrackerFocus);

        var rect = ArPipeline.PictureRect(W, H, W, H);
        var watch = Stopwatch.StartNew();
        Vector2[]? landmarkPoints = null, landmarksPhoto = null;
        Vector2[] imagePoints;
        bool found = false;
        if (givenPoints != null)
        {
            // Given points are fractions of the photo: (0.5, 0.25) on 800 by 600 becomes (400,
            // 150).
            imagePoints = givenPoints.Select(p => new Vector2(p.X * W, p.Y * H)).ToArray();
            found = true;
        }
        else
        {
            _visage ??= new MivoVisage();
            if (_visage.Loader == null) _visage.Create();
            _visage.Loader?.Wait();
            // the photo itself: its landmarks are fitted on its own pixels
            found = _visage.TrackPicture(photo) == TrackStatus.Ok && _visage.Landmarks68 != null;
            if (found)
            {
                landmarkPoints = ArPipeline.LandmarksToImagePoints(_visage.Landmarks68!, W, H, rect, H);
                // The half pixel moves (10, 20) to (10.5, 20.5), the pixel's centre. Only the
                // result carries these; the mask uses landmarkPoints.
                landmarksPhoto = _visage.Landmarks68!.Select(p => p + new Vector2(0.5f)).ToArray();
                imagePoints = ArPipeline.UsedPointsFromLandmarks(landmarkPoints);
            }
            else imagePoints = Array.Empty<Vector2>();
        }
        double trackMs = watch.Elapsed.TotalMilliseconds;

        MaskDraw? mask = null;
        var material = ArShaderParams.NewMakeupMaterial();
        MakeupApplier.Apply(material, pack, selected);
        if (found)
        {
            // Pixels go back to fractions here. The order matters: the face takes the points, the
            // solver copies them from the face, and the solve yields the transformationM that
            // BuildMask reads.
            face.UpdateImagePointsArrayVec2(imagePoints.Length, imagePoints.Select(p => new Vector2(p.X / W, p.Y / H)).ToArray(), new Vector2(W, H));
            solver.UpdateImagePointsArrayMat(face);
            solver.SolvePnP(face);
            mask = ArPipeline.BuildMask(FaceMaskMesh.ForModel(model), face.transformationM, CameraIntrinsics.FromMat(solver.camMatrix!), H,
                landmarkPoints ?? Array.Empty<Vector2>(), imagePoints, material, calibration: false, warp: warp);
        }

        watch.Restart();
        var scene = new CompositeScene { Width = W, Height = H, Picture = photo, PictureRect = rect, Mask = mask };
        var rt = Raylib.LoadRenderTexture(W, H);
        using var compositor = new ArCompositor();
        compositor.Render(rt, scene);
        // The pixels have to be read before the render texture holding them is unloaded.
        var picture = ArCompositor.ReadBack(rt, "render");
        Raylib.UnloadRenderTexture(rt);
        double renderMs = watch.Elapsed.TotalMilliseconds;
        solver.Destroy();
        return new Result { Picture = picture, Face = found, TrackMs = trackMs, RenderMs = renderMs, Landmarks = landmarksPhoto, Mask = mask };
    }
}
