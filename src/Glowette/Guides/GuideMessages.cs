using Glowette.Engine;

namespace Glowette.Guides;

/// <summary>Opens one of the in-app guides (by its id in the guide catalogue).</summary>
public class ShowTutorialGuideMessage : Message
{
    public string Guide;

    public ShowTutorialGuideMessage(string guide) { Guide = guide; }
}
