namespace CityDrive.Game;

/// <summary>The older popup path: preset panels opened by index at once, with no queue.</summary>
public class UIMassageController : Component
{
    public SceneObject?[] notifications = Array.Empty<SceneObject?>();

    public static void PopMessage(int i)
    {
        var controller = SceneObject.FindFirst<UIMassageController>();
        if (controller is null) return;
        if (i < 0 || i >= controller.notifications.Length || controller.notifications[i] is not { } panel)
        {
            Log.Error($"[UIMassageController] no panel {i}");
            return;
        }
        panel.SetActive(true);
    }

    /// <summary>Closes every panel (bound to their close buttons).</summary>
    public void CloseAll()
    {
        foreach (var p in notifications) p?.SetActive(false);
    }
}
