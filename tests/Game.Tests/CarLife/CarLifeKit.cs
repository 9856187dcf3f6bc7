using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.CarLife;

/// <summary>A player car on flat ground with the health rules, a popup queue to read, and quick stepping.</summary>
internal sealed class CarLifeKit : IDisposable
{
    public CarLifeKit(string carName = "TestCar", Action<CarHealthControl>? values = null, int seed = 1)
    {
        T = new TestEngine(seed);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2000, 1, 2000));
        Popups = new SceneObject("Popups").AddComponent<Qel_Notification>(q =>
            q.Notifications = Enumerable.Range(0, 5).Select(_ => new Qel_Notification.Qel_NotificationUI { ShowTime = 1 }).ToArray());
        Vehicle = VehicleFactory.CreateCar(carName, new Vector3(0, 0.3f, -800), withSound: false);
        Car = Vehicle.SceneObject;
        Hits = Car.AddComponent<CarHitEvent>();
        Health = Car.AddComponent<CarHealthControl>(h =>
        {
            h.CriticalHealth = 0.3f;
            h.MinTryinCountOnCritical = 2;
            h.MaxTryinCountOnCritical = 3;
            h.DamageStep = 0.2f;
            h.MaximumSpeed = 20f;
            h.StartingDelay = 1f;
            h.NotStartingDelay = 1.5f;
            h.MinCriticalWorkingTime = 10f;
            h.MaxCriticalWorkingTime = 20f;
            h.FixingSpeed = 0.1f;
            h.FuelTankCapacity = 40f;
            h.fuelConsumption = 0.5f;
            values?.Invoke(h);
        });
    }

    public TestEngine T { get; }
    public EngineContext Ctx => T.Ctx;
    public SceneObject Car { get; }
    public VehicleController Vehicle { get; }
    public CarHitEvent Hits { get; }
    public CarHealthControl Health { get; }
    public Qel_Notification Popups { get; }

    public void Frames(int n = 1) => T.Step(n);
    public void Seconds(float s) => T.Step((int)MathF.Ceiling(s * 60f - 1e-3f));

    /// <summary>Presses start and waits out the attempt.</summary>
    public void PressStartAndWait()
    {
        Health.StartEngine();
        Seconds(MathF.Max(Health.StartingDelay, Health.NotStartingDelay) + 0.05f);
    }

    public (int type, string title)[] Posted => Popups.CurrentNotifications.Select(m => (m.Type, m.Title)).ToArray();

    public void Dispose() => T.Dispose();
}
