/*
 * Drives the registry's cars in fixed steps of 1/50 s and checks speed, braking, straight running
 * and the swap on the test track. OnFlatGround gives a car that has had a second to settle, and
 * the caller disposes the engine that comes with it. A test must then allow control and start the
 * engine before its inputs, given by SetInputs or by keys, can move the car.
 */
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Dev;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

public class CarDrivingTests
{
    private const float Step = 1f / 50f;

    private static (TestEngine e, SceneObject car) OnFlatGround(int index)
    {
        var e = new TestEngine();
        var car = FlatGround.Car(index);
        for (int i = 0; i < 50; i++) e.Ctx.Step(Step);
        return (e, car);
    }

    [Theory]
    [MemberData(nameof(CarModelTests.CarIndexes), MemberType = typeof(CarModelTests))]
    public void EveryCarSpawnsWithItsSetupAndDrives(int index)
    {
        var (e, car) = OnFlatGround(index);
        using var _ = e;
        var spec = CarRegistry.Cars[index];
        var v = car.GetComponent<VehicleController>()!;
        // Building the car also writes its save, a file in the data folder with the car's name.
        Assert.True(File.Exists(Path.Combine(e.DataDir, spec.Name)));
        // A car with a fresh save runs on the minimum values of its spec.
        Assert.Equal(spec.MinTorque, v.MaxEngineTorque);
        Assert.Equal(spec.MinSpeed, v.MaxSpeed);
        Assert.Equal(spec.MinBrake, v.BrakeTorque);
        // Settled on its wheels, upright.
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.InRange(car.Transform.Position.Y, -0.1f, 0.25f);

        v.CanControl = true;
        v.StartEngine();
        float t = 0;
        // The inputs are given again before each step. The 20 s cap only ends the loop; a car too
        // slow for 100 fails the range check below, which stops at 16 s.
        while (v.Speed < 100f && t < 20f) { v.SetInputs(1, 0, 0); e.Ctx.Step(Step); t += Step; }
        Assert.InRange(t, 4f, 16f);
        Assert.True(car.Transform.Up.Y > 0.95f);
        float start = car.Transform.Position.Z;
        // The clock runs on from the launch: after 10 s of speeding up, 30 s are left for braking.
        while (v.Speed > 1f && t < 40f) { v.SetInputs(0, 1, 0); e.Ctx.Step(Step); t += Step; }
        Assert.InRange(car.Transform.Position.Z - start, 5f, 70f);
    }

    /// <summary>
    /// Zero means no correction at all; 0.2 s means D is held for ten steps.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    public void TheStarterCarCoastsStraightWithNoKeyHeld(float tapSeconds)
    {
        var (e, car) = OnFlatGround(0);
        using var _ = e;
        var v = car.GetComponent<VehicleController>()!;
        var input = e.Ctx.Input;
        v.CanControl = true;
        v.StartEngine();
        // Real keys are used instead of SetInputs, so the way the steering returns to the middle
        // is tested too.
        input.SetKey(Key.W, true);
        for (float t = 0; v.Speed < 40f && t < 20f; t += Step) e.Ctx.Step(Step);
        input.SetKey(Key.W, false);
        // A short correction first: once the wheels are back in the middle the heading must stay where it was left.
        input.SetKey(Key.D, true);
        // The small margin keeps rounding in the summed time from adding an eleventh step to the
        // 0.2 s tap.
        for (float t = 0; t < tapSeconds - 1e-4f; t += Step) e.Ctx.Step(Step);
        input.SetKey(Key.D, false);
        for (int i = 0; i < 10; i++) e.Ctx.Step(Step);
        float Heading() => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * MathUtil.Rad2Deg;
        float left = Heading();
        for (int i = 0; i < 250; i++) e.Ctx.Step(Step);
        Assert.Equal(0f, v.SteerInput);
        Assert.True(MathF.Abs(Heading() - left) < 0.2f, $"the heading moved {Heading() - left:0.00} deg while coasting");
        // Sideways drift is only checked without a tap, since a tap leaves the car pointing off
        // the Z axis.
        if (tapSeconds == 0) Assert.True(MathF.Abs(car.Transform.Position.X) < 0.05f, $"drifted {car.Transform.Position.X:0.00} m sideways");
    }

    [Fact]
    public void TheCoupeOutrunsThePickup()
    {
        // Runs one car at full gas for 300 steps, or 6 s, in an engine of its own, so the two cars
        // never meet in one world.
        float Reach(int index)
        {
            var (e, car) = OnFlatGround(index);
            using var _ = e;
            var v = car.GetComponent<VehicleController>()!;
            v.CanControl = true;
            v.StartEngine();
            for (int i = 0; i < 300; i++) { v.SetInputs(1, 0, 0); e.Ctx.Step(Step); }
            return v.Speed;
        }
        int coupe = CarRegistry.IndexOf(CarSpecs.Coupe.Name), pickup = CarRegistry.IndexOf(CarSpecs.Pickup.Name);
        Assert.True(Reach(coupe) > Reach(pickup) + 5f);
    }

    [Fact]
    public void TheTestTrackSwapsThroughTheCars()
    {
        // Starting from the last car makes the swap wrap round to index 0.
        var (e, car) = OnFlatGround(CarRegistry.Count - 1);
        using var _ = e;
        var cam = new SceneObject("cam").AddComponent<FollowCamera>();
        var v = car.GetComponent<VehicleController>()!;
        cam.SetTarget(v);
        var next = CarScenes.SwapTestCar(v);
        // The old car is checked only after a step, which gives its removal time to take effect.
        e.Ctx.Step(Step);
        Assert.True(car.IsDestroyed);
        Assert.Equal(CarRegistry.Cars[0].Name, next.GetComponent<CarSetter>()!.CarData.name);
        Assert.Same(next, cam.TargetVehicle);
        Assert.True(next.EngineRunning);
    }

    [Fact]
    public void TheTestTrackStartsWithTheStarterCarRunning()
    {
        using var t = new TestEngine();
        TestTrackScene.Register(t.Ctx);
        t.Ctx.Scenes.Load(TestTrackScene.Name);
        t.Step(3);
        var car = SceneObject.FindFirst<VehicleController>()!;
        Assert.Equal(CarRegistry.Cars[CarRegistry.StarterIndex].Name, car.GetComponent<CarSetter>()!.CarData.name);
        Assert.True(car.EngineRunning);
        Assert.Same(car, SceneObject.FindFirst<FollowCamera>()!.TargetVehicle);
    }
}
