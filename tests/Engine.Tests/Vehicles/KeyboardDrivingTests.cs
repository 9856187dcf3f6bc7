using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;
using static CityDrive.Engine.Tests.Vehicles.VehicleTestKit;

namespace CityDrive.Engine.Tests.Vehicles;

/// <summary>The player's keys at the wheel, pressed through the input layer.</summary>
public class KeyboardDrivingTests
{
    /// <summary>Steps with the car held at a speed along its nose (the ground is flat, so nothing else changes).</summary>
    private static void RunAt(TestEngine t, VehicleController car, float kmh, float seconds)
    {
        for (float s = 0; s < seconds - 1e-4f; s += Step)
        {
            car.Rigidbody!.Velocity = car.Transform.Forward * (kmh / 3.6f);
            t.Ctx.Step(Step);
        }
    }

    [Fact]
    public void SteeringKeysRampInAndGoBackToCentreFaster()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var input = t.Ctx.Input;

        input.SetKey(Key.D, true);
        RunAt(t, car, 10f, 0.1f);
        Assert.InRange(car.SteerInput, 0.15f, 0.35f); // a tap is a small correction
        RunAt(t, car, 10f, 0.4f);
        Assert.Equal(1f, car.SteerInput, 3);          // held, full lock at low speed

        // The other key first brings the wheels back to centre at the quicker rate, then ramps in its own way.
        input.SetKey(Key.D, false);
        input.SetKey(Key.A, true);
        RunAt(t, car, 10f, 0.16f);
        Assert.InRange(car.SteerInput, -0.05f, 0.05f);
        RunAt(t, car, 10f, 0.2f);
        Assert.InRange(car.SteerInput, -0.65f, -0.35f);
        input.SetKey(Key.A, false);
        RunAt(t, car, 10f, 0.16f);
        Assert.Equal(0f, car.SteerInput);
    }

    [Fact]
    public void AHeldSteeringKeyAsksForLessLockAtSpeedAndAStickIsNotRamped()
    {
        float Held(float kmh)
        {
            using var t = new TestEngine();
            var car = CarOnFlatGround(t);
            t.Ctx.Input.SetKey(Key.D, true);
            RunAt(t, car, kmh, 1f);
            return car.SteerInput;
        }
        float slow = Held(15f), town = Held(50f), fast = Held(100f);
        Assert.Equal(1f, slow, 3);
        Assert.True(town < 0.9f && town > fast, $"50 km/h {town:0.00}, 100 km/h {fast:0.00}");
        Assert.InRange(fast, 0.3f, 0.5f);

        // A stick already says how far to steer: it goes through as it is.
        using var g = new TestEngine();
        var stickCar = CarOnFlatGround(g);
        g.Ctx.Input.GamepadAvailable = true;
        g.Ctx.Input.LeftStick = new Vector2(1f, 0);
        g.Step(1, Step);
        Assert.Equal(1f, stickCar.SteerInput, 3);
    }

    [Fact]
    public void BrakingThroughAStopHoldsTheCarBeforeItBacksUp()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var input = t.Ctx.Input;
        input.SetKey(Key.W, true);
        Assert.True(RunUntil(t, () => car.Speed > 30f, 10f) > 0);
        input.SetKey(Key.W, false);

        input.SetKey(Key.S, true);
        Assert.True(RunUntil(t, () => car.Speed < 0.5f, 5f) > 0, "braked to a stop");
        // Held on a little too long, as when slowing for a turn: the car stands.
        Run(t, 0.4f);
        Assert.Equal(1, car.GearDirection);
        Assert.True(car.Speed < 1f, $"standing, {car.ForwardSpeed:0.0} km/h");
        // Held on, it backs up.
        Run(t, 0.8f);
        Assert.Equal(-1, car.GearDirection);
        Assert.True(car.ForwardSpeed < -1f, $"backing up, {car.ForwardSpeed:0.0} km/h");
    }

    [Fact]
    public void ABrakePressWithTheCarStandingBacksUpAtOnce()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var input = t.Ctx.Input;
        input.SetKey(Key.S, true);
        Run(t, 0.1f);
        Assert.Equal(-1, car.GearDirection);

        // Braked to a stop, let go and pressed again: that press means reverse.
        input.SetKey(Key.S, false);
        input.SetKey(Key.W, true);
        Assert.True(RunUntil(t, () => car.Speed > 20f, 10f) > 0);
        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        Assert.True(RunUntil(t, () => car.Speed < 0.5f, 5f) > 0);
        input.SetKey(Key.S, false);
        Run(t, 0.1f);
        input.SetKey(Key.S, true);
        Run(t, 0.1f);
        Assert.Equal(-1, car.GearDirection);
    }
}
