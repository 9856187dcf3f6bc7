using CityDrive.Engine.UI;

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
        // A panel that takes the keys must not land on a player at the wheel or in the middle of a job.
        // Asking is a few scene walks: twice a second is soon enough.
        while (!Settled()) yield return Wait.Seconds(0.5f);
        if (showed) yield break;
        message?.SetActive(true);
        showed = true;
    }

    /// <summary>Below this speed (m/s) the player's car counts as standing.</summary>
    public const float StillSpeed = 0.5f;

    /// <summary>
    /// No job or race runs, nothing modal is open (the phone, a dialog), no finger or mouse button is held (a panel
    /// that takes the pointer mid-drag or mid-hold eats the release meant for a button) and the player's car, if
    /// any, stands still with no one at its wheel.
    /// </summary>
    public static bool Settled()
    {
        var ctx = EngineContext.Current;
        if (RunningLevels.Any() || EscapeStack.Of(ctx).AnyOpen || PointerHeld(ctx.Input)) return false;
        var car = SceneObject.FindFirst<CarInteractionController>();
        if (car is { InCar: true }) return false;
        var body = car?.GetComponent<Engine.Physics.Rigidbody>();
        return body is null || body.Velocity.Length() < StillSpeed;
    }

    private static bool PointerHeld(InputState input)
    {
        foreach (bool down in input.MouseButtons)
            if (down) return true;
        return input.Touches.Count > 0;
    }
}
