namespace Glowette.Engine.Pages;

/// <summary>
/// Direction of a page slide. LEFT moves towards negative x (shown: enters from the right;
/// hidden: leaves to the left), RIGHT towards positive x, NONE switches at once.
/// </summary>
public enum TransitionStyle
{
    LEFT = 0,
    RIGHT = 1,
    NONE = 2,
}
