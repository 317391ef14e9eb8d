using Glowette.Engine;

namespace Glowette.Engine.Pages;

/// <summary>The slide timing of every page of the app.</summary>
public class ScreenTransitionContainer : Component
{
    public const string ObjectName = "ScreenTransitionContainer";

    public Ease OutEaseType = Ease.Linear;
    public Ease InEaseType = Ease.Linear;
    public float OutEaseDuration = 0.5f;
    public float InEaseDuration = 0.5f;

    private static ScreenTransitionContainer? _instance;

    /// <summary>The one container: the scene's, or a new one with the default timing.</summary>
    public static ScreenTransitionContainer Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
                _instance = Scene.FindComponent<ScreenTransitionContainer>()
                    ?? Scene.FindOrCreate<ScreenTransitionContainer>(ObjectName);
            _instance.SceneObject.Persistent = true;
            return _instance;
        }
    }
}
