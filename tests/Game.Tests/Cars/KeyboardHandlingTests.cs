/*
 * Drives the starter car on flat ground through simulated key presses and checks how it steers,
 * slides, backs off an obstacle and pulls with one wheel in the air. Drive owns a test engine and
 * the car, settles the car for a second and hands control to the keys. The tests then hold or
 * release keys while stepping the engine, and compare heading, speed or position before and after.
 * Keys stay down until released, so a test has to let go of what it pressed before the next phase.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

/// <summary>The starter car driven by keys through the input layer, as a first-time player drives it in town.</summary>
public class KeyboardHandlingTests
{
    /// <summary>
    /// Physics runs at 50 steps a second, so in the loops below 50 iterations are one simulated
    /// second.
    /// </summary>
    private const float Step = 1f / 50f;

    private sealed class Drive : IDisposable
    {
        public readonly TestEngine E = new();
        public readonly SceneObject Car;
        public readonly VehicleController V;

        /// <summary>
        /// The engine field is initialised before this body runs, so the car is built inside it.
        /// The preset is chosen before the 50 settling steps, which let the car drop from 0.2 m and
        /// come to rest; only then is control given and the engine started.
        /// </summary>
        public Drive(bool drift = false)
        {
            Car = FlatGround.Car(CarRegistry.StarterIndex);
            if (drift) DrivingSettings.Of(E.Ctx).SetHandlingPreset(DrivingSettings.DriftPreset);
            for (int i = 0; i < 50; i++) E.Ctx.Step(Step);
            V = Car.GetComponent<VehicleController>()!;
            V.CanControl = true;
            V.StartEngine();
        }

        /// <summary>
        /// Degrees from +Z, positive towards +X, so a right turn raises it. Atan2 wraps at 180 and
        /// the tests subtract headings directly, which works because the car starts at 0 and their
        /// turns stay well short of the wrap.
        /// </summary>
        public float Heading => MathF.Atan2(Car.Transform.Forward.X, Car.Transform.Forward.Z) * MathUtil.Rad2Deg;
        public float YawRate => Vector3.Dot(V.Rigidbody!.AngularVelocity, Vector3.UnitY) * MathUtil.Rad2Deg;
        public void Press(Key k, bool down) => E.Ctx.Input.SetKey(k, down);

        /// <summary>Steps with W pulsed to hold about <paramref name="kmh"/>, as a player holds a town speed.</summary>
        public void Cruise(float kmh, float seconds)
        {
            // The 1e-4 slack absorbs rounding in the summed steps: with seconds equal to Step, s =
            // 0 passes and s = 0.02 does not, giving exactly one step. W keeps its last state on
            // return.
            for (float s = 0; s < seconds - 1e-4f; s += Step) { Press(Key.W, V.Speed < kmh); E.Ctx.Step(Step); }
        }

        public void UpTo(float kmh)
        {
            // Full throttle gives up after 20 simulated seconds, so a car that can't reach the
            // speed fails an assertion instead of hanging. The extra second of cruising lets the
            // speed settle before anything is measured.
            for (float s = 0; s < 20f && V.Speed < kmh; s += Step) { Press(Key.W, true); E.Ctx.Step(Step); }
            Cruise(kmh, 1f);
        }

        public void Dispose() => E.Dispose();
    }

    [Theory]
    [InlineData(30f, 0.2f, false, 4f)]
    [InlineData(45f, 0.2f, false, 4f)]
    [InlineData(60f, 0.2f, false, 4f)]
    [InlineData(45f, 0.6f, true, 25f)]
    [InlineData(60f, 0.4f, true, 25f)]
    public void ASteeringTapAtTownSpeedIsACorrectionThatSettles(float kmh, float tap, bool drift, float most)
    {
        using var d = new Drive(drift);
        d.UpTo(kmh);
        float from = d.Heading;
        d.Press(Key.D, true);
        d.Cruise(kmh, tap);
        d.Press(Key.D, false);
        d.Cruise(kmh, 3f);
        float turned = d.Heading - from;
        // The lower bound rejects a tap that does nothing or steers left; the upper one rejects a
        // tap that becomes a full turn.
        Assert.True(turned > 0.3f && turned < most, $"a {tap} s tap at {kmh} km/h turned the car {turned:0.0} deg");
        Assert.True(MathF.Abs(d.YawRate) < 0.5f, $"still turning {d.YawRate:0.0} deg/s 3 s after the tap");
    }

    [Theory]
    [InlineData(30f, 1.5f)]
    [InlineData(40f, 1.5f)]
    [InlineData(50f, 1.2f)]
    public void ADriftRaceCornerByKeysSlidesAndIsCaughtOnceTheKeyIsLetGo(float kmh, float hold)
    {
        using var d = new Drive(drift: true);
        d.UpTo(kmh);
        float from = d.Heading, slide = 0;
        d.Press(Key.D, true);
        // Cruising one step at a time lets the slide be sampled after every step. The last 2 s run
        // with D released, so the yaw check below measures the recovery.
        for (float s = 0; s < hold + 2f; s += Step)
        {
            if (s >= hold) d.Press(Key.D, false);
            d.Cruise(kmh, Step);
            var vel = d.V.Rigidbody!.Velocity;
            // Slip angle between the direction of travel and the nose: 1 m/s sideways at 10 m/s
            // forward is about 5.7 degrees. The largest value is kept, whichever side it is on.
            slide = MathF.Max(slide, MathF.Abs(MathF.Atan2(Vector3.Dot(vel, d.Car.Transform.Right), Vector3.Dot(vel, d.Car.Transform.Forward))) * MathUtil.Rad2Deg);
        }
        float turned = d.Heading - from;
        Assert.True(slide > 4f, $"the drift handling slides: {slide:0.0} deg at most");
        Assert.True(turned > 40f && turned < 130f, $"the corner turned the car {turned:0} deg");
        Assert.True(MathF.Abs(d.YawRate) < 2f, $"still swinging {d.YawRate:0.0} deg/s 2 s after the key was let go");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackingOffAPostIsPromptAndGasThenDrivesAway(bool steering)
    {
        using var d = new Drive();
        // A kerb-side tree on the pavement ahead; the car is driven nose-on into it.
        var pavement = new SceneObject("pavement");
        pavement.Transform.Position = new Vector3(0, 0.075f, -1188);
        pavement.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 0.15f, 4));
        var tree = new SceneObject("tree");
        // The box is 2.6 m tall, so its base is at 1.45 - 1.3 = 0.15 m, the top of the pavement.
        // It stands 0.3 m off the car's centre line.
        tree.Transform.Position = new Vector3(0.3f, 1.45f, -1187.8f);
        tree.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.35f, 2.6f, 0.35f));
        d.Press(Key.W, true);
        for (int i = 0; i < 250; i++) d.E.Ctx.Step(Step);
        d.Press(Key.W, false);
        for (int i = 0; i < 5; i++) d.E.Ctx.Step(Step);
        Assert.True(d.V.Speed < 2f, "wedged against the tree");

        var at = d.Car.Transform.Position;
        float from = d.Heading;
        d.Press(Key.S, true);
        if (steering) d.Press(Key.D, true);
        for (int i = 0; i < 50; i++) d.E.Ctx.Step(Step);
        // Straight-line distance after the first second of reverse. The heading is judged only
        // after a second one.
        float inOne = Vector3.Distance(at, d.Car.Transform.Position);
        Assert.True(inOne > 1f, $"backed {inOne:0.00} m in 1 s");
        for (int i = 0; i < 50; i++) d.E.Ctx.Step(Step);
        float turned = MathF.Abs(d.Heading - from);
        Assert.True(turned < 60f, $"backing off with a steering key turned the car {turned:0} deg");

        d.Press(Key.S, false);
        d.Press(Key.D, false);
        d.Press(Key.W, true);
        float t = 0;
        // t is the time until the car rolls forward at 0.5; the 3 s cap ends the loop if it never
        // does, and the assertion then reports it.
        for (; t < 3f && d.V.ForwardSpeed < 0.5f; t += Step) d.E.Ctx.Step(Step);
        Assert.True(t < 0.75f, $"gas after 2 s of reverse had the car rolling forward after {t:0.00} s");
    }

    [Theory]
    [InlineData(Key.S)]
    [InlineData(Key.W)]
    public void WithADrivenWheelOffTheGroundTheOtherStillPulls(Key key)
    {
        using var d = new Drive();
        // The front right wheel finds no ground (hung over a kerb's edge or up beside a post's base).
        d.V.FrontRightWheel!.WheelCollider.LayerMask = 0;
        d.E.Ctx.Step(Step);
        var at = d.Car.Transform.Position;
        d.Press(key, true);
        float rpm = 0;
        // The peak is taken only over the last 25 of 75 steps, so the rev-up during the first
        // second doesn't count.
        for (int i = 0; i < 75; i++) { d.E.Ctx.Step(Step); if (i >= 50) rpm = MathF.Max(rpm, d.V.EngineRPM); }
        float moved = Vector3.Distance(at, d.Car.Transform.Position);
        Assert.True(rpm < d.V.MaxEngineRPM - 100f, $"the free wheel held the engine at {rpm:0} rpm");
        Assert.True(moved > 2f, $"{key} for 1.5 s moved the car {moved:0.00} m");
    }
}
