namespace Glowette.Engine.Pages;

/// <summary>A page asks to be pushed on the screen stack and shown with the given slide.</summary>
public class ScreenBecomesVisibleMessage : Message
{
    public ScreenController sender;
    public TransitionStyle style;

    public ScreenBecomesVisibleMessage(ScreenController sender, TransitionStyle style)
    {
        this.sender = sender;
        this.style = style;
    }
}

/// <summary>Go back one page.</summary>
public class BackButtonClickedMessage : Message
{
}

/// <summary>Return to the home screen, dropping every page above it.</summary>
public class BackToHomeScreenMessage : Message
{
}
