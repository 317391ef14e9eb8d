using System.Numerics;
using Glowette.Engine;
using Glowette.Engine.UI;
using EngineInput = Glowette.Engine.Input.Input;

namespace Glowette.Ar;

/// <summary>
/// Pinch to zoom on the camera view: two fingers moving apart zoom in, the mouse wheel acts as a pinch.
/// Put it on the element that covers the live picture.
/// </summary>
public sealed class PinchCam : Component
{
    public bool IgnoreGuiFingers = true;
    public bool ZoomClamp = true;
    public float Zoom = 1f;
    public float ZoomMin = 1f;
    public float ZoomMax = 2f;
    /// <summary>Fingers a pinch needs; 0 takes any.</summary>
    public int RequiredFingerCount = 2;
    /// <summary>How strongly one wheel notch zooms.</summary>
    public float WheelSensitivity = 0.1f;

    /// <summary>Raised with the new zoom ratio after a pinch changed it.</summary>
    public event Action<float>? Zoomed;

    private float _lastSpread;

    protected override void LateUpdate()
    {
        if (!PhotoCameraController.IsPlaying()) { _lastSpread = 0; return; }
        Zoom = PhotoCameraController.ZoomRatio();
        ZoomMin = 1f;
        ZoomMax = PhotoCameraController.MaxZoomRatio();
        float ratio = PinchRatio();
        if (ratio == 1f) return;
        float zoom = Zoom / ratio;
        if (ZoomClamp) zoom = Math.Clamp(zoom, ZoomMin, ZoomMax);
        if (zoom == Zoom) return;
        Zoom = zoom;
        PhotoCameraController.SetZoom(zoom);
        Zoomed?.Invoke(zoom);
    }

    /// <summary>Below 1 when the fingers moved apart (or the wheel turned up) since the last frame.</summary>
    private float PinchRatio()
    {
        var touches = EngineInput.Touches;
        bool countOk = RequiredFingerCount == 0 ? touches.Count >= 2 : touches.Count == RequiredFingerCount;
        if (countOk && touches.Count >= 2 && OverMe(touches[0].Position))
        {
            float spread = Vector2.Distance(touches[0].Position, touches[1].Position);
            float ratio = _lastSpread > 0 && spread > 0 ? _lastSpread / spread : 1f;
            _lastSpread = spread;
            return ratio;
        }
        _lastSpread = 0;
        float wheel = EngineInput.Wheel;
        if (wheel != 0 && OverMe(EngineInput.PointerPosition)) return MathF.Exp(-wheel * WheelSensitivity);
        return 1f;
    }

    private bool OverMe(Vector2 p)
    {
        if (SceneObject is not UIElement e) return true;
        if (!e.IsVisibleInHierarchy || !e.ContainsScreenPoint(p)) return false;
        // Fingers over buttons and sliders belong to them.
        return !IgnoreGuiFingers || UiSystem.Hovered == null || UiSystem.Hovered == e;
    }
}

/// <summary>Tap to focus: a press on the camera view asks the camera to focus there (where it can).</summary>
public sealed class TapFocuser : Component
{
    private Vector2 _focusPoint;

    public bool IsTracking { get; private set; }
    public Vector2 LastFocusPoint => _focusPoint;

    protected override void OnEnable()
    {
        IsTracking = true;
        if (SceneObject is UIElement e) e.PointerDown += OnPointerDown;
    }

    protected override void OnDisable()
    {
        IsTracking = false;
        if (SceneObject is UIElement e) e.PointerDown -= OnPointerDown;
    }

    private void OnPointerDown(PointerEventData data)
    {
        var size = UiSystem.ScreenSize;
        _focusPoint = new Vector2(Math.Clamp(data.Position.X / size.X, 0, 1), Math.Clamp(data.Position.Y / size.Y, 0, 1));
        PhotoCameraController.FocusPoint = _focusPoint;
    }
}
