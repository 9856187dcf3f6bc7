/*
 * Passes scene requests to the first SceneController found in the open scenes; when there is none,
 * an error is logged and the request does nothing.
 */
namespace CityDrive.Game;

/// <summary>Scene changes for buttons and other code; each goes through the scene's controller.</summary>
public class ChangeScene : Component
{
    private static SceneController? Controller()
    {
        var c = SceneObject.FindFirst<SceneController>();
        if (c is null) Log.Error("[ChangeScene] no SceneController in the open scenes");
        return c;
    }

    public static void Set(string SceneName) => Controller()?.LoadScene(SceneName, false);

    public static void SetAddressable(string SceneName) => Controller()?.LoadScene(SceneName, true);

    /// <summary>
    /// Reads the saved record first because the controller's SceneData holds the last requested
    /// target, which serves only as the fallback.
    /// </summary>
    public static void BackToCity()
    {
        var c = Controller();
        if (c is null) return;
        c.LoadScene(SceneController.ReadSaved() ?? c.SceneData);
    }
}
