using Glowette.Engine.Graphics;
using Glowette.Engine;

namespace Glowette.App.Messages.LayoutStudio;

/// <summary>Which picture of the chosen project the project picker hands back.</summary>
public enum LayoutStudioProjectSelectScreenType
{
    COLLAGE = 0,
    MAGAZINE = 1,
}

/// <summary>Let the user pick a saved project's picture; the picker calls <see cref="Callback"/> with it.</summary>
public class ShowLayoutStudioProjectSelectScreenMessage : Message
{
    public LayoutStudioProjectSelectScreenType SelectScreenType;
    public Action<Texture2D>? Callback;

    public ShowLayoutStudioProjectSelectScreenMessage(LayoutStudioProjectSelectScreenType type, Action<Texture2D>? callback)
    {
        SelectScreenType = type;
        Callback = callback;
    }
}

