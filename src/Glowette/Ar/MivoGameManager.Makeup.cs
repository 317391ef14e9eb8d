/*
 * Brings an open project into the AR scene, with its photo, background, mask pose and makeup, and
 * takes them out again when the project is unloaded. OpenProject restores the picture and cameras,
 * poses the mask from the stored face points and ends by writing the selected makeup; later item
 * changes rerun just that makeup step. The feature pack is shared by these calls: it is built when
 * first needed and kept until DestroyMakeupTextures drops it. Makeup goes to the material of
 * currentSelectedDollIndex, so that field must be set first.
 */
using System.Numerics;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

public partial class MivoGameManager
{
    /// <summary>Writes a makeup selection into the current doll's mask material.</summary>
    public void HandleMakeupForSelectedItems(DollTypes doll, IReadOnlyList<SelectedUnlockable>? items)
    {
        // The doll argument counts only while no pack exists; after that the same pack serves each
        // selection until DestroyMakeupTextures sets it to null.
        if (dollFeaturePack == null)
        {
            dollFeaturePack = new DollFeaturePack();
            dollFeaturePack.CreateFromSOs(doll);
        }
        if (currentSelectedDollIndex == DollTypes.UNKOWN) return;
        var material = MaskMakeupMaterial(currentSelectedDollIndex);
        if (material == null)
        {
            Log.Error("****  ClearOutMakeupFeaturesForMeshMaterial()  dollMat is null");
            return;
        }
        MakeupApplier.Apply(material, dollFeaturePack, items ?? (IReadOnlyList<SelectedUnlockable>)Array.Empty<SelectedUnlockable>());
    }

    /// <summary>Clears the blush and lipstick textures of every mask.</summary>
    public void ResetFaceMeshMaterials()
    {
        // The material array may be shorter than the doll array, hence the bounds check; a doll
        // without an object or material is logged and skipped so the rest are still cleared.
        for (int i = 0; i < ARDollObjectsArray.Length; i++)
        {
            var m = i < _maskMakeupMaterials.Length ? _maskMakeupMaterials[i] : null;
            if (ARDollObjectsArray[i].go == null || m == null)
            {
                Log.Error("****  ResetFaceMeshMaterialForGO()  _go is null");
                continue;
            }
            m.SetTexture(ArShaderParams.BlushTex, null);
            m.SetTexture(ArShaderParams.LipsBaseTex, null);
            m.SetTexture(ArShaderParams.LipsStyleTex, null);
        }
    }

    public void DestroyMakeupTextures()
    {
        dollFeaturePack?.Destroy();
        // Null makes the next HandleMakeupForSelectedItems call build a pack for the doll it is
        // given.
        dollFeaturePack = null;
        ResetFaceMeshMaterials();
    }

    private void OnProjectItemsChangedMessage(ProjectItemsChangedMessage m)
    {
        Log.Info("+--+  " + m);
        var p = ProjectManager.Project;
        if (p == null) return;
        HandleMakeupForSelectedItems(p.DollType, p.SelectedItems);
    }

    private void OnShowMakeUpMessage(ShowMakeUpMessage m) => SetActiveDollTypeMaskByIndex((int)currentSelectedDollIndex, true);

    private void OnHideMakeUpMessage(HideMakeUpMessage m) => SetActiveDollTypeMaskByIndex((int)currentSelectedDollIndex, false);

    private void OnProjectOpenedMessage(ProjectOpenedMessage m)
    {
        var project = ProjectManager.Project;
        if (project == null) return;
        OpenProject(project);
    }

    /// <summary>Sets up picture, background, pose and makeup of a project.</summary>
    public void OpenProject(Project project)
    {
        SetCamerasOrtho();
        // Does nothing if a target already exists. After an unload there is none, so a new one is
        // made at the current screen size.
        InitCompositeRT(screenWidth, screenHeight);

        if (project.PhotoTexture != null)
        {
            // The pixels are cloned into a new texture that then replaces the project's own, so
            // the project and this manager hold the same object.
            var copy = new Texture2D(project.PhotoTexture.Width, project.PhotoTexture.Height, (byte[])project.PhotoTexture.Pixels.Clone())
            { Name = "pictureTakenTexture" };
            pictureTakenTexture = copy;
            project.PhotoTexture = copy;
        }
        // a new picture: what was tracked on an earlier one no longer applies
        landmarkImagePoints = null;

        applyGreenScreenRemoval = project.UsesGreenScreen;
        backgroundGreenScreenTexture = project.GreenscreenTexture;
        // Maps the stored intensity linearly onto the allowed range: 0 gives the minimum, 1 the
        // maximum and 0.5 the midpoint. There is no clamp here, so a value outside 0 to 1 lands
        // outside the range.
        greenScreenIntensity = kMinGreenScreenIntensity + (kMaxGreenScreenIntensity - kMinGreenScreenIntensity) * project.GreenScreenIntensity;

        currentSelectedDollIndex = project.DollType;
        Log.Info("+--+  Open Project with Doll: " + project.DollType);
        ShowDollTypeMaskByIndex((int)project.DollType);
        SetDollTypeMasksMakeupMaterial();

        ResetRootPose();
        // Clears the points and pose left from an earlier project. The range check skips a doll
        // whose enum value has no slot in faceDataModels.
        foreach (var d in ARDollObjectsArray)
            if ((int)d.dollModel >= 0 && (int)d.dollModel < faceDataModels.Length) faceDataModels[(int)d.dollModel].Reset();

        RebuildSolver();
        visage?.Reset();
        int W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        opencv?.UpdateCamerasBasedOnImage(compositeBGCamera, compositeFGCamera, compositeARCamera, W, H, pictureTakenTexture, false, 3);

        var face = CurrentFaceData;
        if (face != null && opencv != null)
        {
            // Flat x, y pairs: point 3 sits at xy[6] and xy[7]. If fewer points are stored than
            // UsedCount, the remaining pairs stay 0.
            var xy = new float[2 * MivoFaceData.UsedCount];
            if (project.FacePoints is { Count: > 0 } fp)
            {
                Log.Info("****  OnOpenProjectCB:  FacePoints available. Find transform!!");
                for (int i = 0; i < MivoFaceData.UsedCount && i < fp.Count; i++) { xy[2 * i] = fp[i].X; xy[2 * i + 1] = fp[i].Y; }
                face.UpdateImagePointsArray(MivoFaceData.UsedCount, xy, new Vector2(screenWidth, screenHeight));
            }
            else
            {
                Log.Info("****  OnOpenProjectCB:  FacePoints NOT available. Use default mask positioning");
                PlaceDefaultPose();
            }
            // Same order as Solve(): the solver's matrix must take the new points before SolvePnP,
            // whose result in transformationM then poses the root.
            opencv.UpdateImagePointsArrayMat(face);
            opencv.SolvePnP(face);
            ApplyPoseToRoot(face.transformationM);
            // The landmarks stored with the points bend the mask as closely as right after tracking.
            if (project.FacePoints is { Count: > 0 }) landmarkImagePoints = LandmarksFromProject(project.Landmarks, W, H);
        }
        ResetFFPObjects();

        mainCameraImagePlane.LocalRotation = Quaternion.Identity;
        mainCameraImagePlane.LocalPosition = mainCameraImagePlaneOriginalPosition;
        // SetCamerasOrtho gives the main camera a half-height of screenHeight / 2, so one unit is
        // one pixel and this scale fills the view.
        mainCameraImagePlane.LocalScale = new Vector3(screenWidth, screenHeight, 1);
        if (pictureTakenTexture != null)
            Log.Info("+--+  OnOpenProjectCB:  PhotoTexture Size: " + pictureTakenTexture.Width + " x " + pictureTakenTexture.Height + " x RGBA32");
        if (compositeCameraRT != null)
            Log.Info("+--+  OnOpenProjectCB:  Composite RT Size: " + compositeCameraRT.Width + " x " + compositeCameraRT.Height + " x ARGB32");
        Log.Info("+--+  OnOpenProjectCB:  Screen Size: " + screenWidth + " x " + screenHeight);

        float h = compositeCameraRT?.Height ?? screenHeight;
        // Fits the photo to the target's height and keeps its aspect: 1500 x 2000 on a target 1600
        // high becomes 1200 x 1600.
        if (pictureTakenTexture != null)
            compositeBGCameraImagePlane.LocalScale = new Vector3(h * pictureTakenTexture.Width / pictureTakenTexture.Height, h, 1);
        // BuildCompositeScene treats a plane at OutOfView as having no picture, so the photo shows
        // only once the plane is moved back.
        compositeBGCameraImagePlane.LocalPosition = compositeBGCameraImagePlaneOriginalPosition;
        // This call sets applyGreenScreenRemoval from whether a background texture is present, so
        // backgroundGreenScreenTexture has to be assigned before it.
        SetGreenScreenRemovalToRenderer(compositeBGCameraImageRenderer, pictureTakenTexture);
        mainCameraImageRenderer.MainTexture = null; // shows the composite target

        // The background takes the screen's aspect, not the photo's.
        compositeBGCameraBGQuad.LocalScale = new Vector3(h * screenWidth / screenHeight, h, 1);
        compositeBGCameraBGQuad.LocalPosition = compositeBGCameraImagePlaneOriginalPosition;
        compositeBGCameraBGQuadRenderer.MainTexture = backgroundGreenScreenTexture;
        compositeBGCameraImageRenderer.SetFloat(ArShaderParams.ApplyGreenScreenRemoval, applyGreenScreenRemoval ? 1 : 0);
        compositeBGCameraImageRenderer.SetFloat(ArShaderParams.ThresholdSensitivity, greenScreenIntensity);
        compositeBGCameraImageRenderer.SetFloat(ArShaderParams.Smoothing, greenScreenSmoothing);

        HandleMakeupForSelectedItems(project.DollType, project.SelectedItems);
    }

    private void OnProjectUnloadedMessage(ProjectUnloadedMessage m)
    {
        ResetARObjects();
        gameState = GameState.None;
        backgroundGreenScreenTexture = null;
        pictureTakenTexture = null;
        trackPhotoTex = null;
        trackedImagePixels = null;
        landmarkImagePoints = null;
        mainCameraImagePlane.LocalPosition = OutOfView;
        compositeBGCameraImagePlane.LocalPosition = OutOfView;
        compositeBGCameraImageRenderer.MainTexture = null;
        mainCameraImageRenderer.MainTexture = null;
        paintCameraImagePlaneRenderer.MainTexture = null;
        compositeBGCameraBGQuadRenderer.MainTexture = null;
        paintBrushMaterial.SetTexture(ArShaderParams.BGTex, null);
        ResetRootPose();
        foreach (var d in ARDollObjectsArray)
            if ((int)d.dollModel >= 0 && (int)d.dollModel < faceDataModels.Length) faceDataModels[(int)d.dollModel].Reset();
        visage?.Reset();
        applyGreenScreenRemoval = false;
        // Drops the pack as well, so the next project gets one built for its own doll.
        DestroyMakeupTextures();
        compositeCameraRT?.Release();
        // InitCompositeRT returns early while this is set, so it must be null for the next project
        // to get a target. Release only queues the GPU unload.
        compositeCameraRT = null;
        Log.Info("+--+  " + m);
    }
}
