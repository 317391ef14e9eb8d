using System.Numerics;
using Glowette.App.Messages.DesignStudioMode;
using Glowette.Data;
using Glowette.Engine;
using Glowette.Engine.Graphics;

namespace Glowette.Ar;

public partial class MivoGameManager
{
    /// <summary>Stamps made since painting started (for tests and benchmarks).</summary>
    public int StampCount { get; private set; }

    private void OnGreenScreenBrushModeStartMessage(GreenScreenBrushModeStartMessage m)
    {
        Log.Info("+--+  " + m);
        var picture = pictureTakenTexture;
        if (picture == null || picture.IsDisposed)
        {
            Log.Error("****  OnGreenScreenBrushModeStartMessageCB()  pictureTakenTexture is null");
            return;
        }
        gameState = GameState.GreenScreenPaint;
        // a stroke cut off by leaving painting does not go on: only a new touch on the picture paints
        paintBrushOn = false;
        // the paint target follows the picture: a target of an earlier picture's size would be read back mismatched
        if (paintRT == null || paintRT.Width != picture.Width || paintRT.Height != picture.Height)
        {
            paintRT?.Dispose();
            paintPreviousStateTexture?.Dispose();
            paintRT = new Texture2D(picture.Width, picture.Height) { Name = "paintRT" };
            paintPreviousStateTexture = new Texture2D(picture.Width, picture.Height) { Name = "paintPreviousStateTexture" };
        }
        isPaintFirstFrame = true;
        paintCameraImagePlaneRenderer.MainTexture = picture;
        paintCameraImagePlane.LocalScale = new Vector3((float)picture.Width / picture.Height, 1, 1);
        // the first stamp draws the picture into the target; the snapshot is taken after it, so
        // that an undo before any stroke gives the picture and never a stale target
        UpdateGreenScreenPaint(PointerPosition(), (float)picture.Width / picture.Height, true);
        SnapshotPaintTarget();
        compositeBGCameraImageRenderer.MainTexture = paintRT;
    }

    /// <summary>Copies the paint target into the undo snapshot.</summary>
    public void SnapshotPaintTarget()
    {
        if (paintRT == null || paintPreviousStateTexture == null) return;
        paintPreviousStateTexture.SetPixels(paintRT.Pixels);
    }

    /// <summary>Where the picture lies on the composite (target pixels, y down).</summary>
    public PixelRect PictureRectOnTarget()
    {
        int W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        var pic = pictureTakenTexture;
        return pic == null ? new PixelRect(0, 0, W, H) : ArPipeline.PictureRect(W, H, pic.Width, pic.Height);
    }

    /// <summary>
    /// One brush stamp at the pointer (design pixels). The first stamp after a start copies the
    /// picture into the target; stamps while the pointer is down paint the keying green.
    /// </summary>
    public void UpdateGreenScreenPaint(Vector2 position, float aspect, bool render)
    {
        var picture = pictureTakenTexture;
        if (paintRT == null || picture == null) return;
        StampCount++;
        if (isPaintFirstFrame)
        {
            paintCameraImagePlane.LocalPosition = Vector3.Zero;
            paintRT.SetPixels(picture.Pixels);
        }
        else paintCameraImagePlane.LocalPosition = OutOfView;
        isPaintFirstFrame = false;

        float W = compositeCameraRT?.Width ?? screenWidth, H = compositeCameraRT?.Height ?? screenHeight;
        float r = brushRadius;
        var screen = ToScreen(position);
        paintBrushGO.LocalScale = new Vector3(2 * r * aspect / W, 2 * r / H, 1);
        var uvs = new Vector4((screen.X - r) / W, (screen.Y - r) / H, (screen.X + r) / W, (screen.Y + r) / H);
        if (PointerDown())
        {
            paintBrushGO.LocalPosition = new Vector3((screen.X / W * 2 - 1) * aspect * 0.5f, (screen.Y / H * 2 - 1) * 0.5f, 1);
            paintBrushMaterial.SetColor(ArShaderParams.UVs, uvs);
            paintBrushMaterial.SetTexture(ArShaderParams.BrushTex, paintBrushTexture);
            var rect = PictureRectOnTarget();
            var centre = (position - new Vector2(rect.X, rect.Y)) / new Vector2(rect.Width, rect.Height) * new Vector2(paintRT.Width, paintRT.Height);
            float radius = r * paintRT.Width / rect.Width;
            GreenScreenBrush.Stamp(paintRT, centre, radius, paintBrushTexture);
        }
        else paintBrushGO.LocalPosition = OutOfView;
        paintRT.Apply();
    }

    /// <summary>Stamps from the last position to the pointer, never more than half a radius apart.</summary>
    public void ContinueStroke(Vector2 p1)
    {
        var picture = pictureTakenTexture;
        if (picture == null) return;
        float aspect = (float)(compositeCameraRT?.Width ?? screenWidth) / (compositeCameraRT?.Height ?? screenHeight);
        var p0 = new Vector2(lastMousePosition.X, lastMousePosition.Y);
        float d = Vector2.Distance(p0, p1), h = brushRadius * 0.5f;
        if (d > h)
        {
            int n = (int)Math.Round(d / h, MidpointRounding.ToEven);
            if (n > 1)
            {
                for (int i = 0; i < n; i++) UpdateGreenScreenPaint(p0 + (p1 - p0) * i / (n - 1), aspect, true);
                lastMousePosition = new Vector3(p1, 0);
                return;
            }
        }
        UpdateGreenScreenPaint(p1, aspect, true);
        lastMousePosition = new Vector3(p1, 0);
    }

    private void OnGreenScreenUndoMessage(GreenScreenUndoMessage m) => GreenScreenPaintUndoLastStep();

    /// <summary>Restores the target as it was before the last stroke.</summary>
    public void GreenScreenPaintUndoLastStep()
    {
        if (paintRT == null || paintPreviousStateTexture == null) return;
        paintRT.SetPixels(paintPreviousStateTexture.Pixels);
    }

    private void OnGreenScreenBrushModeEndMessage(GreenScreenBrushModeEndMessage m)
    {
        Log.Info("+--+  " + m);
        gameState = GameState.DesignStudio;
        paintBrushGO.LocalPosition = OutOfView;
        paintBrushOn = false;
        var picture = pictureTakenTexture;
        if (picture is { IsDisposed: false } && paintRT != null && paintRT.Width == picture.Width && paintRT.Height == picture.Height)
        {
            picture.SetPixels(paintRT.Pixels);
            var project = m.Project ?? ProjectManager.Project;
            if (project != null) project.PhotoTexture = picture;
        }
        compositeBGCameraImageRenderer.MainTexture = picture;
    }
}

/// <summary>The green-screen brush: marks the picture with the keying green under a soft round stamp.</summary>
public static class GreenScreenBrush
{
    /// <summary>A round brush, opaque to 70 % of its radius, then fading.</summary>
    public static Texture2D SoftBrush(int size)
    {
        var t = new Texture2D(size, size) { Name = "paintBrushTexture" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp((1 - d) / 0.3f, 0, 1);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
            }
        return t;
    }

    /// <summary>Blends pure green into the picture under a stamp centred at <paramref name="centre"/> (picture pixels).</summary>
    public static void Stamp(Texture2D target, Vector2 centre, float radius, Texture2D? brush)
    {
        if (radius <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius)), x1 = Math.Min(target.Width - 1, (int)MathF.Ceiling(centre.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius)), y1 = Math.Min(target.Height - 1, (int)MathF.Ceiling(centre.Y + radius));
        var px = target.Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float u = (x + 0.5f - centre.X) / (2 * radius) + 0.5f, v = (y + 0.5f - centre.Y) / (2 * radius) + 0.5f;
                if (u < 0 || v < 0 || u >= 1 || v >= 1) continue;
                float a;
                if (brush != null) a = brush.GetPixel((int)(u * brush.Width), (int)(v * brush.Height)).a / 255f;
                else a = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius ? 1 : 0;
                if (a <= 0) continue;
                int i = (y * target.Width + x) * 4;
                px[i] = (byte)(px[i] * (1 - a));
                px[i + 1] = (byte)(px[i + 1] + (255 - px[i + 1]) * a);
                px[i + 2] = (byte)(px[i + 2] * (1 - a));
            }
    }
}
