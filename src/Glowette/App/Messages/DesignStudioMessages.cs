using Glowette.Data;
using Glowette.Engine;

namespace Glowette.App.Messages.DesignStudioMode;

/// <summary>The open project's makeup selection or face points changed.</summary>
public class ProjectItemsChangedMessage : Message
{
}

/// <summary>Start painting the green-screen mask by hand.</summary>
public class GreenScreenBrushModeStartMessage : Message
{
}

/// <summary>End mask painting and return to the design-studio view.</summary>
public class GreenScreenBrushModeEndMessage : Message
{
    public Project Project;

    public GreenScreenBrushModeEndMessage(Project project) { Project = project; }
}

/// <summary>Undo the last brush stroke of the mask.</summary>
public class GreenScreenUndoMessage : Message
{
}

public class ShowMakeUpMessage : Message
{
}

public class HideMakeUpMessage : Message
{
}
