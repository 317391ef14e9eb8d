using Glowette.Engine.UI;
using Glowette.Engine;

namespace Glowette.App.Messages;

/// <summary>A touch began on the painting surface.</summary>
public class PaintBeginMessage : Message
{
    public PointerEventData PointerData;

    public PaintBeginMessage(PointerEventData data) { PointerData = data; }
}

/// <summary>The touch on the painting surface moved.</summary>
public class PaintUpdateMessage : Message
{
    public PointerEventData PointerData;

    public PaintUpdateMessage(PointerEventData data) { PointerData = data; }
}

/// <summary>The touch on the painting surface ended.</summary>
public class PaintEndMessage : Message
{
    public PointerEventData PointerData;

    public PaintEndMessage(PointerEventData data) { PointerData = data; }
}
