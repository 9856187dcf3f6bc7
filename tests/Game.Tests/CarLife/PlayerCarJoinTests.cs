/*
 * Visits the city through PlayerCity and checks that the spawned car's components act on each
 * other: the repair button on the health, the dirt's moving flag on the fuel, and the spawner's
 * placing on seat and motion. Each test starts from City, which returns a running engine with the
 * spawner and its car. StandBefore aims the walker at a button's anchor, which has to happen
 * before that button is expected to show.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.CarLife;

/// <summary>The spawned player car with its interaction, dirt and health working together in the city.</summary>
public class PlayerCarJoinTests
{
    /// <summary>
    /// The engine is handed over undisposed, so each caller puts it in a using variable right away.
    /// </summary>
    private static (TestEngine t, CarInstantiate spawner, SceneObject car) City()
    {
        var t = new TestEngine();
        PlayerCity.Visit(t);
        var spawner = SceneObject.FindFirst<CarInstantiate>()!;
        return (t, spawner, spawner.CarObject!);
    }

    [Fact]
    public void TheCarsPartsStartInOrderAndTheHealthHoldsTheCreatedRepairButton()
    {
        var (t, spawner, car) = City();
        using var _ = t;

        // The spawner is built before the walker, which it gets as its player.
        var roots = t.Ctx.Scenes.Active.Roots.ToList();
        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!;
        Assert.Same(walker, spawner.PlayerObject);
        Assert.True(roots.IndexOf(spawner.SceneObject) < roots.IndexOf(walker));

        // Setup, dirt and interaction before the hit report and the health.
        var order = car.Components.ToList();
        // FindIndex gives -1 for a missing component. Only CarSetter is checked against zero: from
        // there each strict comparison forces the next component to exist as well, because -1
        // could not be greater.
        int At<T>() where T : Component => order.FindIndex(c => c is T);
        Assert.True(At<CarSetter>() >= 0 && At<CarSetter>() < At<CarDirt>());
        Assert.True(At<CarDirt>() < At<CarInteractionController>());
        Assert.True(At<CarInteractionController>() < At<CarHitEvent>());
        Assert.True(At<CarHitEvent>() < At<CarHealthControl>());

        var controller = car.GetComponent<CarInteractionController>()!;
        var health = car.GetComponent<CarHealthControl>()!;
        var layer = SceneValues.Instance()!.ButtonInstantiate!;
        var fix = controller.CarFixingButton!;
        Assert.Same(layer, fix.Transform.Parent);
        Assert.Same(car.GetComponent<CarDirt>(), health.CarDirt);

        // At the open hood the repair button shows; holding it repairs with its sound, letting go stops the sound.
        controller.HoodBehavior!.Kick(true);
        t.Step(60);
        StandBefore(walker.GetComponent<FPS_Controller>()!, controller.CarFixingButtonPos!, car.Transform);
        t.Step(3);
        Assert.True(fix.ActiveSelf);
        // Starting from zero leaves the repair room to raise the health; the range below also
        // requires that one held press does not lift it past CriticalHealth.
        health.CurrentHealth = 0f;
        var press = fix.GetComponent<MB_Button>()!;
        press.OnPointerDown(new PointerEventData());
        t.Step(60);
        Assert.True(health.CarFixingAudioSource!.IsPlaying);
        Assert.InRange(health.CurrentHealth, 0.05f, health.CriticalHealth);
        press.OnPointerUp(new PointerEventData());
        t.Step();
        Assert.False(health.CarFixingAudioSource.IsPlaying);
        // Taken one step after the release, so the thirty steps that follow must add nothing at
        // all.
        float after = health.CurrentHealth;
        t.Step(30);
        Assert.Equal(after, health.CurrentHealth);
    }

    [Fact]
    public void FuelBurnsByTheDirtRulesMovingFlag()
    {
        var (t, _, car) = City();
        using var _t = t;
        var health = car.GetComponent<CarHealthControl>()!;
        var dirt = car.GetComponent<CarDirt>()!;
        // Set directly, so the engine counts as running while the car stands still and only the
        // moving flag can hold the fuel back.
        health.EngineRunning = true;
        float fuel = health.CurrentFuel;
        t.Step(30);
        Assert.False(dirt.isMoving);
        Assert.Equal(fuel, health.CurrentFuel);

        // The flag alone decides, whatever the body does.
        dirt.Enabled = false;
        dirt.isMoving = true;
        t.Step(30);
        Assert.True(health.CurrentFuel < fuel);
    }

    [Fact]
    public void PlacingTheCarForARaceSeatsThePlayerInSeatZeroWithTheCarAtRest()
    {
        var (t, spawner, car) = City();
        using var _ = t;
        var controller = car.GetComponent<CarInteractionController>()!;
        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!;
        var start = new SceneObject("RaceStart").Transform;
        // The place differs from the car's by 0.1 m in height and a quarter turn. A call that left
        // the car where it was would miss the 0.01 m limit below.
        start.SetPositionAndRotation(car.Transform.Position + new Vector3(0, 0.1f, 0), car.Transform.Rotation * MathUtil.Euler(0, 90, 0));
        var body = car.GetComponent<Rigidbody>()!;
        // Gives the car speed and spin that the placing has to cancel; otherwise it would roll
        // away from the start.
        body.Velocity = car.Transform.Forward * 15f;
        body.AngularVelocity = new Vector3(0, 2f, 0);

        spawner.SetCarPos(start);
        Assert.True(controller.InCar);
        Assert.Same(controller.DoorButtonPositions[0], controller.CurrentSeat);
        Assert.False(walker.ActiveSelf);
        Assert.True(car.GetComponent<VehicleController>()!.CanControl);
        // Checked before any step, so the placing must take effect within the call itself.
        Assert.True(Vector3.Distance(start.Position, car.Transform.Position) < 0.01f, $"{start.Position} {car.Transform.Position}");
        t.Step(12);
        var v = body.Velocity;
        // Height is left out, since the car may still be dropping onto its wheels.
        Assert.True(new Vector2(v.X, v.Z).Length() < 0.1f, $"{v}");
    }

    /// <summary>
    /// Puts the walker two metres from the anchor, on the side the car faces, and turns its view to
    /// the anchor. With the car facing +Z and the camera 1 m above the anchor, the offset is (0,
    /// -1, -2), giving yaw 180 and pitch about 26.6, which is downward.
    /// </summary>
    private static void StandBefore(FPS_Controller walker, Transform anchor, Transform car)
    {
        var eye = anchor.Position + car.Forward * 2f;
        var body = walker.Transform;
        body.SetPositionAndRotation(new Vector3(eye.X, car.Position.Y + 0.05f, eye.Z), Quaternion.Identity);
        // Measured after the body has moved, because the camera's position follows from it.
        var to = anchor.Position - walker.camera!.Position;
        float yaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float pitch = -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * MathUtil.Rad2Deg;
        // The look angles and the camera's rotation are set alike, so the controller and the
        // picture agree from the first step.
        walker.X_Look = pitch;
        walker.Y_Look = yaw;
        walker.camera.LocalRotation = MathUtil.Euler(pitch, yaw, 0);
    }
}
