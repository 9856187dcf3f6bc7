using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The scene's popup queue: messages show one at a time in post order, each in the template of its type,
/// for a time in real seconds or, for a template with a Cancel button, until it is pressed.
/// </summary>
public class Qel_Notification : Component
{
    /// <summary>One panel template, indexed by message type.</summary>
    public class Qel_NotificationUI
    {
        public string NotificationName = "";
        public float ShowTime = 2f;
        public SceneObject? UI_obj;
        public Image? IconSprite;
        public Label? TitleText;
        public Label? DescriptionText;
        /// <summary>Kept with the template; the queue does not play it.</summary>
        public IAsset? NotifSound;
        public Button? OkayButton;
        public Button? CancelButton;
    }

    public Qel_NotificationUI[] Notifications = Array.Empty<Qel_NotificationUI>();
    public List<Qel_Notification_Message> CurrentNotifications = new();
    public bool Showing;

    /// <summary>Hands a message to the scene's queue; without one in the scene the message is dropped.</summary>
    public static void Notif(Qel_Notification_Message Message)
    {
        var queue = SceneObject.FindFirst<Qel_Notification>();
        queue?.Notice(Message);
    }

    public void Notice(Qel_Notification_Message Message)
    {
        bool queued = false;
        foreach (var m in CurrentNotifications) if (m.SameAs(Message)) { queued = true; break; }
        if (!queued) CurrentNotifications.Add(Message);
        if (!Showing && CurrentNotifications.Count > 0) StartRoutine(ShowQueue());
    }

    private IEnumerator<object?> ShowQueue()
    {
        while (CurrentNotifications.Count > 0)
        {
            var message = CurrentNotifications[0];
            Showing = true;
            if (message.Type < 0 || message.Type >= Notifications.Length || Notifications[message.Type] is null)
            {
                Log.Error($"[Qel_Notification] no template for popup type {message.Type}");
                CurrentNotifications.RemoveAt(0);
                continue;
            }
            var t = Notifications[message.Type];
            t.UI_obj?.SetActive(true);
            if (t.TitleText is not null) t.TitleText.Text = message.Title;
            if (t.DescriptionText is not null) t.DescriptionText.Text = message.Description;
            if (t.IconSprite is not null) t.IconSprite.Sprite = message.Icon;
            if (t.OkayButton is not null && message.OnOkay is { } okay)
            {
                // Okay runs the action and leaves the popup up.
                t.OkayButton.OnClick.RemoveAllListeners();
                t.OkayButton.OnClick.AddListener(okay);
            }
            if (t.CancelButton is not null)
            {
                bool finished = false;
                t.CancelButton.OnClick.RemoveAllListeners();
                t.CancelButton.OnClick.AddListener(() => t.UI_obj?.SetActive(false));
                t.CancelButton.OnClick.AddListener(() => finished = true);
                if (message.OnCancel is { } cancel) t.CancelButton.OnClick.AddListener(cancel);
                while (!finished) yield return null;
            }
            else
            {
                yield return Wait.RealSeconds(message.ShowTime == 0 ? t.ShowTime : message.ShowTime);
            }
            t.UI_obj?.SetActive(false);
            CurrentNotifications.RemoveAt(0);
        }
        Showing = false;
    }
}
