using Glowette.Engine;
namespace Glowette.App;

/// <summary>Show the modal alert: a text with confirm and cancel buttons, or one centred button.</summary>
public class AlertMessage : Message
{
    public Action? CancelCallback;
    public Action? ConfirmCallback;
    public string CancelButtonText;
    public string ConfirmButtonText;
    public string DialogText;
    public bool UseCancelButton;

    public AlertMessage(string dialogText, string confirmButtonText, string cancelButtonText,
        Action? confirmCallback, Action? cancelCallback, bool useCancel)
    {
        DialogText = dialogText;
        ConfirmButtonText = confirmButtonText;
        CancelButtonText = cancelButtonText;
        ConfirmCallback = confirmCallback;
        CancelCallback = cancelCallback;
        UseCancelButton = useCancel;
    }
}
