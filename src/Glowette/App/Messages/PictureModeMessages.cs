using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine;

namespace Glowette.App.Messages.PictureMode;

/// <summary>Start (or restart) the live camera preview for the doll.</summary>
public class ActivateCameraMessage : Message
{
    public DollTypes DollType;

    public ActivateCameraMessage(DollTypes dollType) { DollType = dollType; }
}

/// <summary>Show or hide the doll's look on the live camera preview (its first preset, following the face).</summary>
public class LiveLookMessage : Message
{
    public bool On;

    public LiveLookMessage(bool on) { On = on; }
}

/// <summary>Stop the camera if it is running.</summary>
public class StopCameraMessage : Message
{
}

/// <summary>Take the picture; <see cref="Callback"/> gets the picture and whether a face was found in it.</summary>
public class TakePictureMessage : Message
{
    public Action<Texture2D, bool>? Callback;

    public TakePictureMessage(Action<Texture2D, bool>? callback) { Callback = callback; }
}

/// <summary>
/// Draw the look (the composite of the picture, the made-up mask and the foreground layer, without any
/// controls) as a new picture; <see cref="Callback"/> gets it on a later frame, or null when there is no
/// AR view to draw it. The receiver of the picture owns it.
/// </summary>
public class RenderLookMessage : Message
{
    public Action<Texture2D?> Callback;

    public RenderLookMessage(Action<Texture2D?> callback) { Callback = callback; }
}

/// <summary>Enter face-point calibration; with <see cref="doTracking"/> the face is tracked again first.</summary>
public class StartCalibrationMessage : Message
{
    public bool doTracking = true;
}

/// <summary>Leave calibration; answered with the face points.</summary>
public class FinishCalibrationMessage : Message
{
}

/// <summary>Leave calibration keeping the open project's points: the mask goes back to them and to the makeup look.</summary>
public class CancelCalibrationMessage : Message
{
}

/// <summary>Switch dragging of face points by hand on or off.</summary>
public class ManualCalibrationMessage : Message
{
    public bool ManualCalibrationEnabled;

    public ManualCalibrationMessage(bool enabled) { ManualCalibrationEnabled = enabled; }
}

/// <summary>New strength of the green-screen keying, 0 to 1.</summary>
public class GreenScreenIntensityChangedMessage : Message
{
    public float Intensity;

    public GreenScreenIntensityChangedMessage(float intensity) { Intensity = intensity; }
}

/// <summary>Background picture chosen in picture mode; null switches the replacement off.</summary>
public class GreenScreenImageSelectedMessage : Message
{
    public Texture2D? Texture;

    public GreenScreenImageSelectedMessage(Texture2D? texture) { Texture = texture; }
}

/// <summary>Background picture changed in the design studio; null switches the replacement off.</summary>
public class GreenScreenImageChangedMessage : Message
{
    public Texture2D? Texture;

    public GreenScreenImageChangedMessage(Texture2D? texture) { Texture = texture; }
}

/// <summary>Declared for completeness; nothing sends it.</summary>
public class SaveProjectMessage : Message
{
    public Action<Project>? Callback;

    public SaveProjectMessage(Action<Project>? callback) { Callback = callback; }
}
