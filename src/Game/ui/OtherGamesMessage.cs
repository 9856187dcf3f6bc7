namespace CityDrive.Game;

/// <summary>A panel shown once per run, 40 s into a scene, after the tutorial has ended.</summary>
public class OtherGamesMessage : Component
{
    public const float Delay = 40f;

    public SceneObject? message;

    // One flag for the whole run (across scene loads); kept per engine so each test has its own run.
    private sealed class RunState { public bool showed; }
    private static RunState Run => EngineContext.Current.GetService(() => new RunState());

    public static bool showed { get => Run.showed; set => Run.showed = value; }

    protected override void Start() => StartRoutine(ShowLater());

    private IEnumerator<object?> ShowLater()
    {
        yield return Wait.Seconds(Delay);
        if (!ToturialUI.ToturialHasEnded() || showed) yield break;
        message?.SetActive(true);
        showed = true;
    }
}
