/*
 * Builds a ground plane, the registry's first car with its health and hit components, and a popup
 * list, then replaces the balance values with round ones that tests can calculate with. The
 * constructor's order matters: the catalogue must exist before the car is built, saved values must
 * be in place before the first frame, and the overrides must follow it.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.CarLife;

/// <summary>A player car on flat ground with the health rules, a popup queue to read, and quick stepping.</summary>
internal sealed class CarLifeKit : IDisposable
{
    public const string CarName = "Peykan Hatch";
    public const string HealthKey = CarName + "CarHealth", FuelKey = CarName + "CarFuel";

    /// <summary>The registry's first car made the player's; <paramref name="before"/> runs before its first frame,
    /// <paramref name="values"/> after it, once the setup has applied its upgrades.</summary>
    public CarLifeKit(Action<CarHealthControl>? values = null, Action? before = null, int seed = 1)
    {
        T = new TestEngine(seed);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
        Popups = new SceneObject("Popups").AddComponent<Qel_Notification>(q =>
            q.Notifications = Enumerable.Range(0, 5).Select(_ => new Qel_Notification.Qel_NotificationUI { ShowTime = 1 }).ToArray());
        CarCatalog.Create();
        Car = CarRegistry.Build(0, new Vector3(0, 0.3f, -800), Quaternion.Identity);
        Vehicle = Car.GetComponent<VehicleController>()!;
        Health = PlayerCar.AddLife(Car);
        Hits = Car.GetComponent<CarHitEvent>()!;
        before?.Invoke();
        // The first frame names the car, loads its saved values and applies its upgrades;
        // overrides set earlier would be lost.
        Frames();
        Health.CriticalHealth = 0.3f;
        Health.MinTryinCountOnCritical = 2;
        Health.MaxTryinCountOnCritical = 3;
        // Draws again, now that the limits of 2 and 3 are in place.
        Health.SetTryingCount();
        Health.DamageStep = 0.2f;
        Health.MaximumSpeed = 20f;
        Health.StartingDelay = 1f;
        Health.NotStartingDelay = 1.5f;
        Health.MinCriticalWorkingTime = 10f;
        Health.MaxCriticalWorkingTime = 20f;
        Health.FixingSpeed = 0.1f;
        Health.fuelConsumption = 0.5f;
        values?.Invoke(Health);
    }

    public TestEngine T { get; }
    public EngineContext Ctx => T.Ctx;
    public SceneObject Car { get; }
    public VehicleController Vehicle { get; }
    public CarHitEvent Hits { get; }
    public CarHealthControl Health { get; }
    public Qel_Notification Popups { get; }

    public void Frames(int n = 1) => T.Step(n);
    /// <summary>
    /// Rounds up to whole frames at 60 per second. The small deduction absorbs float error, so
    /// 63.00001 gives 63 frames and not 64.
    /// </summary>
    public void Seconds(float s) => T.Step((int)MathF.Ceiling(s * 60f - 1e-3f));

    /// <summary>Presses start and waits out the attempt.</summary>
    public void PressStartAndWait()
    {
        Health.StartEngine();
        // Waits for the longer delay, 1.5 + 0.05 seconds by default, so the attempt is over
        // whether it succeeds or is refused.
        Seconds(MathF.Max(Health.StartingDelay, Health.NotStartingDelay) + 0.05f);
    }

    public (int type, string title)[] Posted => Popups.CurrentNotifications.Select(m => (m.Type, m.Title)).ToArray();

    public void Dispose() => T.Dispose();
}
