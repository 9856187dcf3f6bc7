/*
 * Simulates a car frame by frame to check handling presets, the merging of input devices, lights
 * and gears, engine boosts, wheel camber and the follow camera. Tests build their own TestEngine,
 * so a preset, key or wall from one never reaches another. Where a car is needed, CarOnFlatGround
 * supplies it already settled and started; control then goes in either through SetInputs or
 * through the context's Input, and the engine must be stepped before results are read. Comparisons
 * run a local function once per variant and compare the returned figures with a margin.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;
using static CityDrive.Engine.Tests.Vehicles.VehicleTestKit;

namespace CityDrive.Engine.Tests.Vehicles;

public class VehicleControlsTests
{
    [Fact]
    public void DriftPresetGivesLessRearGripAndTheCarSlidesMore()
    {
        // Returns the worst angle, in degrees, between where the car points and where it moves
        // during a handbrake turn. The preset is chosen before the car is created, and each call
        // has its own engine, so both presets start from the same state.
        float SlideAngle(int preset)
        {
            using var t = new TestEngine();
            DrivingSettings.Of(t.Ctx).SetHandlingPreset(preset);
            var car = CarOnFlatGround(t);
            car.SetInputs(1, 0, 0);
            RunUntil(t, () => car.Speed > 70f, 20f);
            car.SetInputs(1, 0, 1);
            float worst = 0;
            // 100 steps of 1/50 s cover two seconds of sliding.
            for (int i = 0; i < 100; i++)
            {
                t.Ctx.Step(Step);
                var v = car.Rigidbody!.Velocity;
                // Atan2 of the sideways and forward parts gives the slip angle: 3 sideways and 10
                // forward is about 17 degrees. At 3 or slower the direction of travel means
                // little, so those steps are left out.
                if (v.Length() > 3f) worst = MathF.Max(worst, MathF.Abs(MathF.Atan2(Vector3.Dot(v, car.Transform.Right), Vector3.Dot(v, car.Transform.Forward))));
            }
            Assert.True(car.Transform.Up.Y > 0.9f, "no flip");
            if (preset == DrivingSettings.DriftPreset)
                Assert.True(car.RearLeftWheel!.WheelCollider.SidewaysGrip < car.FrontLeftWheel!.WheelCollider.SidewaysGrip);
            return worst * MathUtil.Rad2Deg;
        }

        var settings = new DrivingSettings();
        Assert.True(settings.HandlingPresets[DrivingSettings.DriftPreset].RearSidewaysGrip < settings.HandlingPresets[DrivingSettings.StandardPreset].RearSidewaysGrip);
        float standard = SlideAngle(DrivingSettings.StandardPreset);
        float drift = SlideAngle(DrivingSettings.DriftPreset);
        Assert.True(drift > standard + 3f, $"drift slide {drift:0.0} deg vs standard {standard:0.0} deg");
    }

    [Fact]
    public void UnknownPresetIndexKeepsTheCurrentPreset()
    {
        using var t = new TestEngine();
        var s = DrivingSettings.Of(t.Ctx);
        s.SetHandlingPreset(1);
        // Index 7 has no preset behind it; the call must leave index 1 in place rather than throw
        // or reset to 0.
        s.SetHandlingPreset(7);
        Assert.Equal(1, s.HandlingPresetIndex);
    }

    [Fact]
    public void KeyboardGamepadAndTouchButtonsFeedTheSameControls()
    {
        using var t = new TestEngine();
        var input = t.Ctx.Input;
        input.SetKey(Key.W, true);
        input.SetKey(Key.A, true);
        input.SetKey(Key.Space, true);
        var k = DrivingInput.Read(t.Ctx);
        Assert.Equal((1f, 0f, -1f, 1f), (k.Throttle, k.Brake, k.Steer, k.Handbrake));
        // The keys are let go so that the next reading can come from the gamepad alone.
        input.SetKey(Key.W, false); input.SetKey(Key.A, false); input.SetKey(Key.Space, false);

        // No gamepad on the build machine: its state is injected.
        input.GamepadAvailable = true;
        input.RightTrigger = 0.6f;
        input.LeftTrigger = 0.2f;
        // The expected 0.5 fits a dead zone of 0.15 with the rest stretched to full range: (0.575
        // - 0.15) / 0.85 = 0.5. The later 0.1 lies inside that zone and must read exactly 0.
        input.LeftStick = new Vector2(0.575f, 0);
        input.SetGamepadButton(GamepadButton.A, true);
        var g = DrivingInput.Read(t.Ctx);
        Assert.Equal(0.6f, g.Throttle, 3);
        Assert.Equal(0.2f, g.Brake, 3);
        Assert.Equal(0.5f, g.Steer, 3);
        Assert.Equal(1f, g.Handbrake);
        input.LeftStick = new Vector2(0.1f, 0);
        Assert.Equal(0f, DrivingInput.Read(t.Ctx).Steer);
        input.GamepadAvailable = false;
        input.SetGamepadButton(GamepadButton.A, false);

        var ui = new SceneObject("controls");
        DrivingControlButton Button(DrivingControl c) => new SceneObject(c.ToString(), ui.Transform).AddComponent<DrivingControlButton>(b => b.Control = c);
        var gas = Button(DrivingControl.Gas);
        var right = Button(DrivingControl.SteerRight);
        var brakeButton = Button(DrivingControl.Brake);
        // A button of kind Brake is put in the second handbrake slot, and the reading below
        // expects Handbrake at 1: the slot counts for this, not the button's own kind.
        var controls = ui.AddComponent<MobileDrivingControls>(m => { m.GasButton = gas; m.RightButton = right; m.SecondHandbrakeButton = brakeButton; });
        gas.Press(); right.Press(); brakeButton.Press();
        // Thirty frames leave the buttons time to reach their full value before the exact
        // comparison with 1.
        t.Step(30);
        var m1 = DrivingInput.Read(t.Ctx);
        Assert.Equal((1f, 1f, 1f), (m1.Throttle, m1.Steer, m1.Handbrake));
        // The right button is still held here, so a steer of -0.3 shows that wheel mode takes the
        // wheel's value in place of the buttons.
        DrivingSettings.Of(t.Ctx).SteeringMode = SteeringMode.SteeringWheel;
        controls.SteeringWheelInput = -0.3f;
        Assert.Equal(-0.3f, DrivingInput.Read(t.Ctx).Steer, 3);
        gas.Release();
        t.Step(30);
        Assert.Equal(0f, DrivingInput.Read(t.Ctx).Throttle);
    }

    [Fact]
    public void PlayerCarDrivesFromTheGamepadAndTogglesLightsAndGears()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var input = t.Ctx.Input;
        input.GamepadAvailable = true;
        // Nothing calls SetInputs in this test; the car has to pick up the trigger from the
        // context's input by itself.
        input.RightTrigger = 1f;
        Run(t, 3f);
        Assert.True(car.Speed > 20f);
        input.RightTrigger = 0f;

        Assert.False(car.LowBeamHeadlightsOn);
        input.SetKey(Key.L, true);
        t.Step();
        Assert.True(car.LowBeamHeadlightsOn);
        Assert.All(car.LowBeamLights, o => Assert.True(o.ActiveSelf));
        // The input is moved on between presses so that one press isn't taken as new in two steps,
        // which would switch a toggle straight back.
        input.NextFrame();
        input.SetKey(Key.L, false);
        input.SetGamepadButton(GamepadButton.DpadUp, true);
        t.Step();
        Assert.True(car.HighBeamHeadlightsOn);
        input.NextFrame();

        // With the automatic gearbox on, the gear could change by itself between the reading and
        // the assert.
        car.AutomaticGear = false;
        int gear = car.CurrentGear;
        input.SetKey(Key.X, true);
        t.Step();
        Assert.Equal(gear + 1, car.CurrentGear);
        input.NextFrame();
        input.SetKey(Key.H, true);
        t.Step();
        Assert.True(car.Horn);
    }

    [Fact]
    public void TurboAndNitrousAddPower()
    {
        // Returns the speed gained in three seconds of full gas from about 90 km/h. Nitrous is
        // requested in each run, so UseNOS alone decides whether it acts.
        float SpeedAfter(bool turbo, bool nos)
        {
            using var t = new TestEngine();
            var car = CarOnFlatGround(t);
            car.UseTurbo = turbo;
            car.UseNOS = nos;
            // Past the speeds where the tyres, not the engine, limit the push.
            car.SetInputs(1, 0, 0);
            RunUntil(t, () => car.Speed > 90f, 20f);
            // The real speed is read because the last step can carry the car a little past 90.
            float from = car.Speed;
            car.SetInputs(1, 0, 0, 0, nitrous: true);
            Run(t, 3f);
            // Falling under half shows the gain was paid for from the nitrous supply.
            if (nos) Assert.True(car.NosAmount < 0.5f);
            return car.Speed - from;
        }
        float plain = SpeedAfter(false, false);
        float turbo = SpeedAfter(true, false), nos = SpeedAfter(false, true);
        // The margins are relative: if the plain car gains 20 km/h, turbo must gain over 22 and
        // nitrous over 24.
        Assert.True(turbo > plain * 1.1f, $"turbo {turbo:0.0} vs {plain:0.0} km/h gained");
        Assert.True(nos > plain * 1.2f, $"nitrous {nos:0.0} vs {plain:0.0} km/h gained");
    }

    [Fact]
    public void CamberTiltsTheWheelModelOutwards()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        car.FrontLeftWheel!.Camber = 10f;
        car.FrontRightWheel!.Camber = 10f;
        t.Step();
        var left = car.FrontLeftWheel.WheelModel!;
        var right = car.FrontRightWheel.WheelModel!;
        // Both wheels get the same positive camber, yet their tops must lean to opposite sides. A
        // 10 degree tilt moves the up vector sideways by sin 10 = 0.17, just past the 0.15 limit.
        Assert.True(left.Up.X < -0.15f, $"left top leans left: {left.Up}");
        Assert.True(right.Up.X > 0.15f, $"right top leans right: {right.Up}");
        Assert.Equal(10f, MathF.Acos(left.Up.Y) * MathUtil.Rad2Deg, 0);
    }

    [Fact]
    public void FollowCameraTrailsTheCarAndStaysOutOfWalls()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var cam = new SceneObject("camera").AddComponent<FollowCamera>(c => c.TargetVehicle = car);
        t.Step();
        var behind = car.Transform.Position - car.Transform.Forward * cam.Distance;
        // Height is zeroed on both points, so only the distance behind the car is compared.
        Assert.True(Vector3.Distance(cam.Transform.Position with { Y = 0 }, behind with { Y = 0 }) < 0.5f);
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Transform.Forward) > 0.8f);

        // A wall right behind the car: the camera comes in front of it.
        var wallZ = car.Transform.Position.Z - 3f;
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 2, wallZ);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 6, 0.4f));
        t.Step(2);
        // The wall is 0.4 thick around wallZ, so its face towards the car lies at wallZ + 0.2.
        Assert.True(cam.Transform.Position.Z > wallZ + 0.2f, $"camera z {cam.Transform.Position.Z} wall {wallZ}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PushedInByAWallTheFollowCameraClimbsOverTheRoofUnderAnyCeiling(bool ceiling)
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var cam = new SceneObject("camera").AddComponent<FollowCamera>(c => c.TargetVehicle = car);
        t.Step();
        // The camera's height above the car with nothing in its way, the reference for both the
        // climb and the return.
        float free = cam.Transform.Position.Y - car.Transform.Position.Y;
        var wallZ = car.Transform.Position.Z - 2.8f;
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 2, wallZ);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 6, 0.4f));
        float ceilingY = car.Transform.Position.Y + 2.4f;
        if (ceiling)
        {
            var roof = new SceneObject("ceiling");
            // The slab is 0.4 thick and centred 0.2 above ceilingY, which puts its underside
            // exactly at ceilingY. It runs from the wall 6 units forward, over the car.
            roof.Transform.Position = new Vector3(0, ceilingY + 0.2f, wallZ + 3f);
            roof.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 0.4f, 6f));
        }
        t.Step(120);
        var p = cam.Transform.Position;
        Assert.True(p.Z > wallZ + 0.2f, $"camera z {p.Z} wall {wallZ}");
        float rise = p.Y - car.Transform.Position.Y;
        // The camera counts as a sphere: its centre plus CollisionRadius must stay under the
        // ceiling, with 0.01 of tolerance.
        if (ceiling) Assert.True(p.Y + cam.CollisionRadius < ceilingY + 0.01f, $"camera at {p.Y} above the ceiling's underside {ceilingY}");
        else Assert.True(rise > free + 0.2f, $"camera {rise:0.00} m up, {free:0.00} m when free");
        // Let free again, it comes back down to its trail.
        SceneObject.Destroy(wall);
        // Only the wall is gone; in the ceiling case the slab stays, and the free height must
        // still be regained below it.
        t.Step(240);
        Assert.Equal(free, cam.Transform.Position.Y - car.Transform.Position.Y, 1);
    }

    [Fact]
    public void ReversingFastTheFollowCameraStaysBehindTheCar()
    {
        using var t = new TestEngine();
        var car = CarOnFlatGround(t);
        var cam = new SceneObject("camera").AddComponent<FollowCamera>(c => c.TargetVehicle = car);
        t.Step();
        for (int i = 0; i < 90; i++)
        {
            // The velocity is written again each frame to hold the speed against tyres and drag. 8
            // m/s is 28.8 km/h, well beyond the -15 asserted below.
            car.Rigidbody!.Velocity = -car.Transform.Forward * 8f;
            t.Step();
        }
        Assert.True(car.ForwardSpeed < -15f, $"speed {car.ForwardSpeed}");
        // The camera must keep looking along the car's nose instead of swinging round to the
        // direction of travel.
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Transform.Forward) > 0.8f);
    }
}
