using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The popup types; each is also the index of its panel template.</summary>
public enum NotificationType
{
    Success = 0,
    Failure = 1,
    Task = 3,
    Hint = 4,
}

/// <summary>A popup message: its type picks the template; posted with <see cref="Qel_Notification.Notif"/>.</summary>
public class Qel_Notification_Message
{
    public int Type;
    public Sprite? Icon;
    public string Title = "";
    public string Description = "";
    /// <summary>Seconds on screen for templates without a Cancel button; 0 takes the template's own time.</summary>
    public float ShowTime;
    public Action? OnOkay;
    public Action? OnCancel;

    public Qel_Notification_Message() { }

    public Qel_Notification_Message(int type, float showTime, string title, string description, Sprite? sprite, Action? onOkay, Action? onCancell)
    {
        Type = type;
        ShowTime = showTime;
        Title = title;
        Description = description;
        Icon = sprite;
        OnOkay = onOkay;
        OnCancel = onCancell;
    }

    /// <summary>Equal for the queue: type, title, show time, description and the same icon; actions do not count.</summary>
    public bool SameAs(Qel_Notification_Message other) =>
        Type == other.Type && Title == other.Title && ShowTime == other.ShowTime && Description == other.Description && ReferenceEquals(Icon, other.Icon);
}
