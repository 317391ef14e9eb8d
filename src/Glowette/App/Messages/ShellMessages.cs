using Glowette.Data;
using Glowette.Engine.Graphics;
using Glowette.Engine;

namespace Glowette.App.Messages;

/// <summary>Free what nothing references any more, collect garbage, then call <see cref="Callback"/>.</summary>
public class CleanMemoryMessage : Message
{
    public Action? Callback;

    public CleanMemoryMessage(Action? cb = null) { Callback = cb; }
}

public class ShowCameraScreenMessage : Message
{
}

/// <summary>Picture mode starts again from taking a picture when it is next shown.</summary>
public class ResetPictureModeState : Message
{
}

public class ShowStoreScreenMessage : Message
{
}

public class ShowProjectLibraryScreenMessage : Message
{
}

/// <summary>Open the project view; it fills itself when the project has been opened.</summary>
public class ShowViewProjectScreenMessage : Message
{
}

/// <summary>Open the magazine view on the magazine open in the magazine manager.</summary>
public class ShowViewMagazineScreenMessage : Message
{
}

/// <summary>Open the design studio on the open project.</summary>
public class ShowDesignStudioScreenMessage : Message
{
    public bool NeedsSaving;

    public ShowDesignStudioScreenMessage(bool needsSaving) { NeedsSaving = needsSaving; }
}

public class ShowLayoutStudioStartScreenMessage : Message
{
}

public class ShowLayoutStudioMagazineScreenMessage : Message
{
}

public class ShowLayoutStudioCollageScreenMessage : Message
{
    public CollageTypes Type;

    public ShowLayoutStudioCollageScreenMessage(CollageTypes type) { Type = type; }
}

/// <summary>Show a web page in the web view.</summary>
public class ShowWebViewMessage : Message
{
    public string URL;

    public ShowWebViewMessage(string url) { URL = url; }
}

/// <summary>Open the tutorials; the address is that of the tutorials page.</summary>
public class ShowTutorialMessage : Message
{
    public string URL;

    public ShowTutorialMessage(string url) { URL = url; }
}

public class ShowHelpMessage : Message
{
    public string URL;

    public ShowHelpMessage(string url) { URL = url; }
}

/// <summary>Open the screen that presents the six dolls.</summary>
public class ShowMeetTheSquadMessage : Message
{
}

/// <summary>Show the saving or loading dialog; <see cref="CompleteCallback"/> runs once it is up.</summary>
public class ShowSavingLoadingDialogMessage : Message
{
    public SavingLoadingDialogTypes Type;
    public Action CompleteCallback;

    public ShowSavingLoadingDialogMessage(SavingLoadingDialogTypes type, Action completeCallback)
    {
        Type = type;
        CompleteCallback = completeCallback;
    }
}

/// <summary>End the saving or loading dialog; <see cref="CompleteCallback"/> runs once it is gone.</summary>
public class HideSavedLoadedDialogMessage : Message
{
    public SavingLoadingDialogResults Result;
    public Action? CompleteCallback;
    /// <summary>Why it failed, in words for the user (shown in place of the bare error); none for a plain error.</summary>
    public string? Reason;

    public HideSavedLoadedDialogMessage(SavingLoadingDialogResults result, Action? completeCallback = null)
    {
        Result = result;
        CompleteCallback = completeCallback;
    }
}

/// <summary>Show the debug overlay again after a screen read-back.</summary>
public class ShowDebugPanelMessage : Message
{
}

/// <summary>Hide the debug overlay so that a screen read-back does not capture it.</summary>
public class HideDebugPanelMessage : Message
{
}

/// <summary>
/// A locked item was tapped: offer it for coins. <see cref="Callback"/> gets true inside the confirm tap, once
/// the item is stored unlocked and paid for (or at once when it is usable already); it is not called on cancel.
/// </summary>
public class UnlockableStoreItemClickedMessage : Message
{
    public Unlockable Unlockable;
    public Action<bool>? Callback;

    public UnlockableStoreItemClickedMessage(Unlockable unlockable, Action<bool>? callback)
    {
        Unlockable = unlockable;
        Callback = callback;
    }
}

/// <summary>Switch the camera's light on or off.</summary>
public class FlashLightMessage : Message
{
    public bool On;

    public FlashLightMessage(bool on) { On = on; }
}

/// <summary>The current face feature points, to be stored in the project.</summary>
public class UpdateFacePointsMessage : Message
{
    public List<System.Numerics.Vector3> FacePoints;

    public UpdateFacePointsMessage(List<System.Numerics.Vector3> facePoints) { FacePoints = facePoints; }
}

/// <summary>Declared for completeness; nothing sends it.</summary>
public class GetPhotoTextureMessage : Message
{
    public Action<Texture2D>? Callback;

    public GetPhotoTextureMessage(Action<Texture2D>? callback) { Callback = callback; }
}

/// <summary>Declared for completeness; nothing sends it.</summary>
public class ShowCameraMessage : Message
{
}

/// <summary>Asks the background chooser to make itself visible.</summary>
public class ShowBackgroundScreenMessage : Message
{
}
