/*
 * Drives cars through stepped simulation and checks where they end up: a parked car with uneven
 * ride heights and cambers must stay put, and each higher brake level must stop the car sooner.
 * Both checks start from one helper that puts a car on flat ground, and both let it settle before
 * measuring, so sinking onto its springs doesn't count as travel. A separate test loads the garage
 * and then the city again, and checks that the drift toggle and the stored handling preset still
 * agree.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

/// <summary>Bought ride heights and cambers on a parked car, and what the brake levels buy.</summary>
public sealed class ParkedCarTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it. One step runs first, so the tests
    /// change components on a car that has already been through a frame.
    /// </summary>
    private static (TestEngine t, SceneObject car) CarOnFlatGround(int index)
    {
        var t = new TestEngine();
        var car = Cars.FlatGround.Car(index, height: 0.3f);
        t.Step();
        return (t, car);
    }

    [Theory]
    [InlineData(0.2f, 0.2f, 0.5f, 0.5f, false)]
    [InlineData(0.09f, 0.35f, 0.5f, 0.5f, false)]   // rolled 0.73 m forward
    [InlineData(0.30f, 0.15f, 0.5f, 0.5f, false)]   // rolled 0.24 m back
    [InlineData(0.08f, 0.36f, 0f, 1f, false)]
    [InlineData(0.36f, 0.08f, 1f, 0f, true)]        // a driver in, engine off: rolled 200 m
    [InlineData(0.09f, 0.35f, 0.5f, 0.5f, true)]
    public void AParkedCarWithAnyHeightsAndCambersHoldsStillOnFlatGround(float front, float rear, float frontCamber, float rearCamber, bool driver)
    {
        var (t, car) = CarOnFlatGround(0);
        // A deconstructed variable can't be declared with using, so the engine is bound a second
        // time to be disposed when the test ends.
        using var _ = t;
        var setter = car.GetComponent<CarSetter>()!;
        setter.SetFrontWheelHeight(front, true);
        setter.SetRearWheelHeight(rear, true);
        setter.SetFrontWheelCamber(frontCamber, true);
        setter.SetRearWheelCamber(rearCamber, true);
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.CanControl = driver;
        Assert.False(vehicle.EngineRunning);
        t.Step(120); // settles on its new springs
        var start = car.Transform.Position;
        // Over 1200 steps even slow creep adds up: the 0.01 m limit leaves less than 0.00001 m per
        // step. Height is left out of the distance.
        t.Step(20 * 60);
        var moved = car.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 0.01f, $"moved {moved.Z:0.000} m along, {moved.X:0.000} m across");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void EachBrakeLevelShortensTheStopFromHundred(int carIndex)
    {
        var spec = CarRegistry.Cars[carIndex];
        // Level 0 is the stock car, so a spec with 4 levels gives 5 stops.
        var stops = new float[spec.Levels + 1];
        bool locked = false;
        for (int level = 0; level <= spec.Levels; level++)
        {
            // Each level gets its own engine, disposed at the end of the pass, so no speed or held
            // key carries over to the next.
            var (t, car) = CarOnFlatGround(carIndex);
            using var _ = t;
            var setter = car.GetComponent<CarSetter>()!;
            setter.CarData.CurrentBrakeTorqueLevel = level;
            setter.SetUpgrades();
            var vehicle = car.GetComponent<VehicleController>()!;
            vehicle.CanControl = true;
            t.Step(60);
            // 100 km/h is about 27.8 m/s, given directly instead of accelerating up to it.
            car.GetComponent<Rigidbody>()!.Velocity = car.Transform.Forward * (100f / 3.6f);
            t.Step();
            var from = car.Transform.Position;
            t.Ctx.Input.SetKey(Key.S, true); // full brake through the input layer
            // The cap of 900 steps ends the loop for a car that never slows, and the speed
            // assertion below then fails.
            for (int f = 0; f < 900 && vehicle.Speed > 1f; f++)
            {
                t.Step();
                // One slide at any level or wheel is remembered, but not at a speed of 5 or less.
                foreach (var w in vehicle.AllWheels) locked |= w.WheelCollider.IsSliding && vehicle.Speed > 5f;
            }
            t.Ctx.Input.SetKey(Key.S, false);
            Assert.True(vehicle.Speed <= 1f);
            stops[level] = (car.Transform.Position - from).Length();
        }
        Assert.False(locked, "a wheel slid under full brake");
        string all = string.Join(" / ", stops.Select(s => s.ToString("0.0")));
        // Each level must save more than 1.5 m: after a stop of 60.0 m, 58.6 m fails and 58.4 m
        // passes.
        for (int i = 1; i < stops.Length; i++) Assert.True(stops[i] < stops[i - 1] - 1.5f, $"stops {all} m");
        // Stock brakes stop well short of the grip limit, the last level close to it (without locking the wheels).
        Assert.True(stops[0] > 52f && stops[0] < 68f, $"stock stop {stops[0]:0.0} m");
        Assert.True(stops[^1] > 34f && stops[^1] < 45f, $"last level stop {stops[^1]:0.0} m");
    }
}

public sealed class DriftSwitchTripTests
{
    [Fact]
    public void AfterAGarageTripTheDriftSwitchShowsTheHandlingStillInUse()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);
        SceneObject.FindFirst<CarInteractionController>()!.GetIn(0);
        t.Step(5);
        var toggle = SceneObject.FindFirst<DriftMode>()!.GetComponent<Engine.UI.Toggle>()!;
        toggle.IsOn = true;
        Assert.Equal(DrivingSettings.DriftPreset, DrivingSettings.Of(t.Ctx).HandlingPresetIndex);

        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(5);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        // The car and the toggle are looked up again because the scene loads came in between,
        // while the preset is read through the engine's context.
        SceneObject.FindFirst<CarInteractionController>()!.GetIn(0);
        t.Step(5);
        Assert.Equal(DrivingSettings.DriftPreset, DrivingSettings.Of(t.Ctx).HandlingPresetIndex);
        Assert.True(SceneObject.FindFirst<DriftMode>()!.GetComponent<Engine.UI.Toggle>()!.IsOn);
    }
}
