using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

/// <summary>How far each car goes from 50 km/h: off the gas, on the brake, on the handbrake.</summary>
public class CarStoppingTests
{
    private const float Step = 1f / 50f;

    public enum Stop { Coast, Brake, Handbrake }

    public static TheoryData<int, Stop, float, float> Distances()
    {
        var d = new TheoryData<int, Stop, float, float>();
        for (int i = 0; i < CarRegistry.Count; i++)
        {
            // A city car rolls to a stop within a block on engine braking and rolling resistance.
            d.Add(i, Stop.Coast, 25f, 60f);
            d.Add(i, Stop.Brake, 5f, 15f);
            // Locked rear wheels: short of the foot brake, yet a clear stop.
            d.Add(i, Stop.Handbrake, 11f, 30f);
        }
        return d;
    }

    private static (TestEngine e, SceneObject car, VehicleController v) AtFifty(int index)
    {
        var e = new TestEngine();
        var car = FlatGround.Car(index);
        for (int i = 0; i < 50; i++) e.Ctx.Step(Step);
        var v = car.GetComponent<VehicleController>()!;
        v.CanControl = true;
        v.StartEngine();
        for (float t = 0; v.Speed < 50f && t < 20f; t += Step) { v.SetInputs(1, 0, 0); e.Ctx.Step(Step); }
        return (e, car, v);
    }

    [Theory]
    [MemberData(nameof(Distances))]
    public void FromFiftyEveryCarStopsWithinItsDistance(int index, Stop how, float min, float max)
    {
        var (e, car, v) = AtFifty(index);
        using var _ = e;
        var from = car.Transform.Position;
        float seconds = 0;
        float rearSpin = 0;
        for (; v.Speed > 1f && seconds < 30f; seconds += Step)
        {
            v.SetInputs(0, how == Stop.Brake ? 1 : 0, 0, how == Stop.Handbrake ? 1 : 0);
            e.Ctx.Step(Step);
            if (seconds > 0.2f && v.Speed > 10f) rearSpin = MathF.Max(rearSpin, MathF.Abs(v.RearLeftWheel!.WheelCollider.AngularVelocity) + MathF.Abs(v.RearRightWheel!.WheelCollider.AngularVelocity));
        }
        float distance = Vector3.Distance(from, car.Transform.Position);
        Assert.True(v.Speed <= 1f, $"{CarRegistry.Cars[index].Name} still at {v.Speed:0.0} km/h after {seconds:0.0} s");
        Assert.InRange(distance, min, max);
        if (how == Stop.Handbrake) Assert.True(rearSpin < 1f, $"the rear wheels turned at {rearSpin:0.0} rad/s under the handbrake");
        // Engine braking holds the car still once stopped; it never backs the car up.
        for (int i = 0; i < 100; i++) { v.SetInputs(0, 0, 0); e.Ctx.Step(Step); }
        Assert.True(v.Speed < 1f);
    }

    [Theory]
    [MemberData(nameof(CarModelTests.CarIndexes), MemberType = typeof(CarModelTests))]
    public void TheHandbrakeInATurnSwingsTheTailOut(int index)
    {
        float plain = Slide(index, handbrake: 0), pulled = Slide(index, handbrake: 1);
        Assert.True(pulled > 8f && pulled > plain * 2.5f, $"{CarRegistry.Cars[index].Name}: {pulled:0.0} degrees with the handbrake, {plain:0.0} without");
    }

    // The largest angle between the car's heading and its motion in a full-lock turn at 50 km/h, the handbrake held for half a second.
    private static float Slide(int index, float handbrake)
    {
        var (e, car, v) = AtFifty(index);
        using var _ = e;
        float slide = 0;
        for (int i = 0; i < 50; i++)
        {
            v.SetInputs(0.3f, 0, 1, i < 25 ? handbrake : 0);
            e.Ctx.Step(Step);
            var vel = car.GetComponent<Rigidbody>()!.Velocity;
            float forward = Vector3.Dot(vel, car.Transform.Forward), side = Vector3.Dot(vel, car.Transform.Right);
            if (vel.Length() > 3f) slide = MathF.Max(slide, MathF.Abs(MathF.Atan2(side, MathF.Abs(forward))) * MathUtil.Rad2Deg);
        }
        return slide;
    }
}
