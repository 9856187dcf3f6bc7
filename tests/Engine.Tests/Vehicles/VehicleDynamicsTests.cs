/*
 * Drives a simulated car through acceleration, braking, steering, fuel, gear and reset scenarios
 * and checks the outcome against tolerance bands. CarOnFlatGround builds the ground and car, lets
 * the car settle for one second and by default starts the engine. A test then sets inputs,
 * advances time with Run or RunUntil in steps of 1/50 s, and reads the car's state. Inputs stay in
 * force until the next SetInputs call, so one call covers a whole run.
 */
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;
using static CityDrive.Engine.Tests.Vehicles.VehicleTestKit;

namespace CityDrive.Engine.Tests.Vehicles;

public class VehicleDynamicsTests
{
    [Fact]
    public void FullThrottleReachesHundredInPlausibleTimeAndBrakesToAStopWithinSixtyMetres()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.SetInputs(1, 0, 0);
        float time = RunUntil(t, () => car.Speed >= 100f, 30f);
        // RunUntil returns -1 when the 30 s run out, so the lower bound of 6 also catches a car
        // that never gets to 100.
        Assert.True(time >= 6f && time <= 15f, $"0-100 km/h took {time:0.00} s (gear {car.CurrentGear}, rpm {car.EngineRPM:0})");
        Assert.True(car.CurrentGear >= 1, "automatic gears shifted up");

        var from = car.Transform.Position;
        car.SetInputs(0, 1, 0);
        float stop = RunUntil(t, () => car.Speed < 0.5f, 15f);
        float distance = Vector3.Distance(from, car.Transform.Position);
        // Zero would mean the car was already below 0.5 when braking began, and -1 that it was
        // still rolling after 15 s; both fail here.
        Assert.True(stop > 0, "stopped");
        Assert.True(distance < 60f, $"stopping distance {distance:0.0} m");
        // Up.Y is the cosine of the tilt, so 0.98 allows a lean of about 11 degrees.
        Assert.True(car.Transform.Up.Y > 0.98f, "stayed upright");
    }

    [Fact]
    public void TopSpeedIsRespected()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.MaxSpeed = 80f;
        car.SetInputs(1, 0, 0);
        Run(t, 25f);
        // The lower bound proves that the car gets close to its limit of 80, and the upper one
        // leaves 2 for overshoot.
        Assert.InRange(car.Speed, 70f, 82f);
    }

    [Fact]
    public void EngineIsOffAtCreationAndThrottleAloneDoesNotStartIt()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t, start: false);
        Assert.False(car.EngineRunning);
        car.SetInputs(1, 0, 0);
        Run(t, 3f);
        Assert.False(car.EngineRunning);
        Assert.True(car.Speed < 1f);
        // The throttle set before the first run is still held, so starting the engine is the one
        // change that makes the car move.
        car.StartEngine();
        Run(t, 3f);
        Assert.True(car.Speed > 10f);
        car.KillEngine();
        Assert.False(car.EngineRunning);
    }

    [Fact]
    public void NoInputReachesACarWithoutDriverControl()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        // The kit has already granted control and started the engine, so control must be taken
        // away afterwards. Both input routes are then tried, SetInputs and the W key.
        car.CanControl = false;
        car.SetInputs(1, 0, 1);
        t.Ctx.Input.SetKey(Key.W, true);
        Run(t, 3f);
        Assert.True(car.Speed < 1f);
        Assert.Equal(0f, car.CurrentSteerAngle, 2);
    }

    [Fact]
    public void FuelBurnsOnlyWhileTheEngineRunsAndAnEmptyTankStopsIt()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t, start: false);
        car.BurnFuel = true;
        car.FuelTank = 1f;
        car.SetInputs(1, 0, 0);
        Run(t, 2f);
        Assert.Equal(1f, car.FuelTank);
        car.StartEngine();
        Run(t, 2f);
        Assert.True(car.FuelTank < 1f);
        // This little fuel is gone well within the 50 steps that follow. The exact zero below
        // shows that the level stops there and does not go negative.
        car.FuelTank = 0.0001f;
        Run(t, 1f);
        Assert.Equal(0f, car.FuelTank);
        Assert.False(car.EngineRunning);

        // This car is built without the kit and BurnFuel is left untouched, so its full tank after
        // two seconds of throttle shows that burning has to be switched on.
        var other = VehicleFactory.CreateCar("no burn", new Vector3(20, 0.3f, 0));
        other.FuelTank = 5f;
        other.CanControl = true;
        other.StartEngine();
        other.SetInputs(1, 0, 0);
        Run(t, 2f);
        Assert.Equal(5f, other.FuelTank);
    }

    [Fact]
    public void ResetPutsTheCarUprightWithNoMotion()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.SetInputs(1, 0, 0);
        Run(t, 3f);
        var p = car.Transform.Position;
        // A roll of 170 degrees leaves the car nearly on its roof, while the yaw of 30 is the
        // heading that the reset must keep.
        car.Transform.Rotation = MathUtil.Euler(0, 30, 170);
        car.ResetCar();
        // No step runs between the reset and these checks, so ResetCar must take effect before it
        // returns.
        Assert.Equal(Vector3.Zero, car.Rigidbody!.Velocity);
        Assert.True(car.Transform.Up.Y > 0.999f);
        Assert.Equal(30f, car.Transform.EulerAngles.Y, 1);
        Assert.Equal(p.X, car.Transform.Position.X, 2);
        Assert.Equal(p.Z, car.Transform.Position.Z, 2);
        car.SetInputs(0, 0, 0);
        Run(t, 1f);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void ManualGearsShiftThroughReverse()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.AutomaticGear = false;
        car.ShiftUp();
        Assert.Equal((1, 1), (car.GearDirection, car.CurrentGear));
        // The first shift leaves gear 1 and the second reaches reverse. The last shift up in this
        // test lands on gear 0 with direction 1, the place between the two.
        car.ShiftDown(); car.ShiftDown();
        Assert.Equal(-1, car.GearDirection);
        car.SetInputs(1, 0, 0);
        Run(t, 3f);
        Assert.True(car.ForwardSpeed < -5f, $"backs up in reverse, {car.ForwardSpeed}");
        car.ShiftUp();
        Assert.Equal((1, 0), (car.GearDirection, car.CurrentGear));
    }

    [Fact]
    public void AutomaticGearsBackUpWhenBrakingAtAStandstill()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.SetInputs(0, 1, 0);
        Run(t, 3f);
        Assert.Equal(-1, car.GearDirection);
        Assert.True(car.ForwardSpeed < -5f);
        // Speed is positive even when ForwardSpeed is negative, so it can be compared directly
        // with the reverse limit.
        Assert.InRange(car.Speed, 5f, car.MaxReverseSpeed + 2f);
    }

    [Fact]
    public void SteeringTurnsTheCarWithoutFlippingIt()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.SetInputs(1, 0, 0);
        RunUntil(t, () => car.Speed > 60f, 20f);
        car.SetInputs(0.6f, 0, 1);
        Run(t, 4f);
        // The window shuts out headings close to the starting one: 20 is too small a right turn,
        // and a slight left turn would read as about 340.
        Assert.True(car.Transform.EulerAngles.Y is > 60f and < 330f, $"turned right, yaw {car.Transform.EulerAngles.Y}");
        Assert.True(car.Transform.Up.Y > 0.95f, "no flip in a full-lock turn");
    }
}
