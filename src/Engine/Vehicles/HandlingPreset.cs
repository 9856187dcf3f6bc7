namespace CityDrive.Engine.Vehicles;

/// <summary>One global handling setup: how much the tyres grip and how the car steers.</summary>
public sealed class HandlingPreset
{
    public string Name = "Standard";
    public float FrontSidewaysGrip = 1f;
    public float RearSidewaysGrip = 1f;
    public float ForwardGrip = 1f;
    /// <summary>Multiplier of the steer angle.</summary>
    public float SteerSensitivity = 1f;
    /// <summary>Rear sideways grip left while the handbrake is fully on.</summary>
    public float HandbrakeRearGrip = 0.45f;
    /// <summary>0..1: how much the front wheels turn into a slide by themselves.</summary>
    public float CounterSteer;
    /// <summary>Yaw damping that keeps a car from spinning on its own (N·m per rad/s per tonne).</summary>
    public float YawStability = 600f;
    /// <summary>
    /// Keyboard help (per second): yaw beyond what the front wheels ask for dies away at this rate while the player
    /// steers by keys, so a tap does not swing the rear out and a slide can be caught.
    /// </summary>
    public float KeySlideDamping = 5f;
    /// <summary>Whether cars may cut power while their driven wheels spin.</summary>
    public bool TractionControl = true;

    public static HandlingPreset Standard() => new();

    public static HandlingPreset Drift() => new()
    {
        Name = "Drift",
        FrontSidewaysGrip = 1.05f,
        RearSidewaysGrip = 0.68f,
        ForwardGrip = 1.1f,
        SteerSensitivity = 1.15f,
        HandbrakeRearGrip = 0.3f,
        CounterSteer = 0.5f,
        YawStability = 150f,
        KeySlideDamping = 3f,
        TractionControl = false,
    };
}
