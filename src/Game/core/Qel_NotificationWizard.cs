using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A popup sender set up in a scene; bound to a control, it posts its message.</summary>
public class Qel_NotificationWizard : Component
{
    public int Type;
    public Sprite? Icon;
    public float Time;
    public string Title = "";
    public string Description = "";
    public GameEvent OnOkay = new();
    public GameEvent OnCancel = new();

    public void Notice() =>
        Qel_Notification.Notif(new Qel_Notification_Message(Type, Time, Title, Description, Icon, () => OnOkay.Invoke(), () => OnCancel.Invoke()));
}
