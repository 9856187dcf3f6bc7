/*
 * Checks the city scene from the walker's side: what it contains, getting in and out of the
 * spawned car, which floating buttons show, and the car's dot on the minimap. The tests load the
 * whole city, through PlayerCity.Visit or by loading the scene after storing the choices it needs,
 * then find objects by tag, name or type. They act through key taps or direct controller calls and
 * step frames before checking, because doors, cameras and buttons need frames to settle.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

public class CityOnFootTests
{
    [Fact]
    public void TheCityHasTheWalkerItsControlsALoadAndTheWashAndTheSpawnedCarCanBeEnteredAndLeft()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);

        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!.GetComponent<FPS_Controller>()!;
        Assert.Same(Camera.MainOf(t.Ctx)!.Transform, walker.camera);
        Assert.True(walker.inputManager!.Joysticks.ContainsKey(FPS_Controller.WalkJoystick));
        Assert.True(walker.inputManager.TouchPads.ContainsKey(FPS_Controller.ViewPad));
        // Inactive objects are included because the driving controls need not be switched on while
        // the player walks.
        Assert.NotNull(SceneObject.FindFirst<MobileDrivingControls>(includeInactive: true));
        Assert.True(SceneObject.Find("Crate Place")!.GetComponent<BarHolder>()!.IsHoldingBar);
        Assert.Equal(3, SceneObject.Find("CarWash")!.GetComponent<CarWash>()!.Brushes.Length);

        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        var controller = car.GetComponent<CarInteractionController>()!;
        // The dirt record's name is built from the car's own data name, so this ties the record to
        // the car that was spawned.
        Assert.Equal(car.GetComponent<CarSetter>()!.CarData.name + CarDirt.FileSuffix, car.GetComponent<CarDirt>()!.data.name);
        // Calls the controller directly, so neither the walker's distance nor the interact key
        // plays a part. The theory below covers the key.
        controller.GetIn(0);
        t.Step(2);
        Assert.True(car.GetComponent<VehicleController>()!.CanControl);
        Assert.False(walker.SceneObject.ActiveSelf);
        controller.GetOut();
        t.Step(10);
        Assert.True(walker.IsActiveAndEnabled);
        Assert.False(car.GetComponent<VehicleController>()!.CanControl);
    }
}

public class DriverSideTests
{
    /// <summary>
    /// Each row pairs a car with a spawn place: the third puts car 2 at place 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    public void OneInteractFromTheWalkersPlaceSeatsTheDriverAndTheDoorShutsOneMoreGetsOut(int car, int spawn)
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        // The tutorial mark, the spawn place and the chosen car are all stored before the load, so
        // that the scene comes up with them.
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        Prefs.SetInt("InstantiatePosIndex", spawn);
        KsData.Data.ChosenCar = car;
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var controller = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        var driver = controller.DoorButtonPositions[0];
        var door = driver.DoorBehavior!;
        // The door opens and shuts again within the one tap below, so its final state cannot tell
        // that it moved. The listener keeps a record of the opening.
        bool opened = false;
        door.OpenEvent.AddListener(() => opened = true);

        t.Tap(controller.InteractKey, 90);
        Assert.True(opened, "the door did not open on the way in");
        Assert.True(controller.InCar, "one E did not get in");
        Assert.Same(driver, controller.CurrentSeat);
        Assert.False(door.Open, "the door stayed open behind the driver");
        // Open is only a state. Comparing the pose with the closed one, within 1 degree and 1 cm,
        // shows that the door has really finished moving.
        Assert.True(MathUtil.Angle(door.Transform.LocalRotation, door.CloseRotation) < 1f
            && Vector3.Distance(door.Transform.LocalPosition, door.ClosePosition) < 0.01f, "the door is not back in its frame");
        // A seat without a door counts as shut: the null turns into false.
        Assert.All(controller.DoorButtonPositions.Skip(1), s => Assert.False(s.DoorBehavior?.Open ?? false));

        t.Tap(controller.InteractKey, 10);
        Assert.False(controller.InCar, "one E in the seat did not get out");
        Assert.True(SceneObject.FindWithTag(OnFootSetup.PlayerTag)!.GetComponent<FPS_Controller>()!.IsActiveAndEnabled);

        t.Tap(controller.InteractKey, 90); // back in through the door left open
        Assert.True(controller.InCar);
        Assert.False(door.Open);
        t.Tap(controller.SeatKey, 30); // Y moves across
        // NextDoor is an index into the same seat list, not a seat.
        Assert.Same(controller.DoorButtonPositions[driver.NextDoor], controller.CurrentSeat);
    }

    [Fact]
    public void WhileAnotherCameraHasTheViewNoSeatViewButtonFloatsOverIt()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);
        var controller = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        controller.GetIn(0);
        t.Step(5);
        // Proves that a seat button shows to begin with. Without this the checks for no active
        // button could pass on a layer that was empty all along.
        Assert.True(controller.DoorButtonPositions[0].WindowButton!.ActiveSelf);
        var layer = SceneObject.FindFirst<WorldButtonArbiter>()!.Transform;
        // The order matters. The third-person pass toggles its camera back and waits for the
        // window button to return, so the second pass starts from the seat view. The race camera
        // is not undone, so it has to come last.
        foreach (bool thirdPerson in new[] { true, false })
        {
            // The third-person camera, then the race start's camera at its higher priority.
            if (thirdPerson) controller.ChangeCameraButton();
            else SceneObject.FindFirst<RaceStart>(includeInactive: true)!.SetUI(true);
            t.Step(5);
            Assert.DoesNotContain(layer.Children, c => c.SceneObject.ActiveSelf);
            if (thirdPerson) { controller.ChangeCameraButton(); t.Step(5); Assert.True(controller.DoorButtonPositions[0].WindowButton!.ActiveSelf); }
        }
    }

}

public class WalkerViewButtonTests
{
    [Fact]
    public void FromTheWalkersPlaceTheDoorButtonShowsAndNoButtonLiesOverTheMinimap()
    {
        using var t = new TestEngine();
        // Screen size and text layouter are set before the city is built, so its HUD is laid out
        // with them from the first frame.
        t.Ctx.Screen.Width = 1280; t.Ctx.Screen.Height = 720;
        t.Ctx.SetService<CityDrive.Engine.Text.ITextLayouter>(new BoxTextLayouter());
        PlayerCity.Visit(t, frames: 20);
        var controller = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        var arbiter = SceneObject.FindFirst<WorldButtonArbiter>()!;
        var door = controller.DoorButtonPositions[0].Out_DoorButton!;
        // The arbiter can hide buttons, so the message reports how many it hid this frame to help
        // explain a failure.
        Assert.True(door.ActiveSelf, $"door hidden; {arbiter.HiddenThisFrame} hidden this frame");
        var map = SceneObject.FindFirst<WorldButtonBlocker>()!.GetComponent<CityDrive.Engine.UI.RectTransform>()!.ScreenRect;
        foreach (var b in arbiter.Transform.Children.Where(c => c.SceneObject.ActiveSelf))
        {
            var r = b.SceneObject.GetComponent<CityDrive.Engine.UI.RectTransform>()!.ScreenRect;
            // The rectangles overlap only if they cross on both axes. The comparisons are strict,
            // so a button whose left edge sits exactly on the map's right edge passes.
            Assert.False(r.X < map.XMax && map.X < r.XMax && r.Y < map.YMax && map.Y < r.YMax, $"{b.SceneObject.Name} lies over the minimap");
        }
    }
}

/// <summary>
/// Follows the player's car on the minimap through getting in, walking off and coming back. The
/// dots are read from the frame's draw list as untextured quads with exactly the wanted tint, so a
/// texture or a changed tint would hide them from these checks.
/// </summary>
public class OwnCarMarkTests
{
    // The dots the minimap drew this frame in a colour, in drawing order (index in the frame's 2D list).
    private static List<(int index, Vector4 dest)> Dots(TestEngine t, Color color) =>
        DrawList2D.Of(t.Ctx).Quads.Select((q, i) => (q, i)).Where(x => x.q.Texture is null && x.q.Tint == color).Select(x => (x.i, x.q.Dest)).ToList();

    /// <summary>
    /// Taps the interact key until the car reports the wanted state, three times at most, and not
    /// at all if it is already there. The final check fails the test if the taps did not get there.
    /// </summary>
    private static void Interact(TestEngine t, CarInteractionController car, bool inCar)
    {
        for (int i = 0; i < 3 && car.InCar != inCar; i++) t.Tap(car.InteractKey, 30);
        Assert.Equal(inCar, car.InCar);
    }

    [Fact]
    public void OnFootTheCarIsAMapDotThatWaitsOnTheRimWithItsDistanceUnderTheJobsDotsAndSeatedItGoes()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 30);
        var map = SceneObject.FindFirst<Minimap>()!;
        var walker = SceneObject.FindFirst<FPS_Controller>()!;
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        Assert.Single(Dots(t, MapColors.OwnCar)); // the walker starts beside it
        car.ShowMode = true; // a car on show is not one to find
        t.Step(2);
        Assert.Empty(Dots(t, MapColors.OwnCar));
        car.ShowMode = false;

        Interact(t, car, inCar: true);
        t.Step(2);
        Assert.Empty(Dots(t, MapColors.OwnCar));

        Interact(t, car, inCar: false);
        // The walker's own position just after getting out, kept so he can be put back within
        // reach of the car later.
        var door = walker.Transform.Position;
        float before = map.DistanceTo(car.Transform.Position);
        t.Ctx.Input.NextFrame();
        t.Ctx.Input.SetKey(Key.W, true);
        t.Step(180);
        t.Ctx.Input.SetKey(Key.W, false);
        t.Step(2);
        Assert.True(map.DistanceTo(car.Transform.Position) > before + 3, "the walker did not walk away");
        Assert.Single(Dots(t, MapColors.OwnCar));

        // Far off the map's square, the dot waits on the rim toward the car, with the distance beside it.
        walker.Transform.Position = car.Transform.Position + new Vector3(150, 0, 0);
        t.Step(2);
        var r = map.RectTransform.ScreenRect;
        // A null result means the car lies outside the area the map shows, so the single dot found
        // below must be the one kept on the rim.
        Assert.Null(map.ToMap(r, car.Transform.Position));
        Assert.Equal("150 م", map.DistanceText(map.DistanceTo(car.Transform.Position)));
        var (index, dest) = Assert.Single(Dots(t, MapColors.OwnCar));
        // The walker stands 150 m along +X, so the car is to his west. Dest.Z is the dot's width:
        // its left edge may lie at most one dot's width in from the map's left edge.
        Assert.InRange(dest.X, r.X, r.X + dest.Z); // on the west rim, where the car is
        // The garage's dot, always on the rim, is drawn after it: where the two meet, the garage shows.
        Assert.All(Dots(t, MapColors.Garage), g => Assert.True(g.index > index));

        // From 150 m away the taps could not reach the car, so the walker returns before the last
        // interaction.
        walker.Transform.Position = door; // back at the door he got out of
        t.Step(2);
        Interact(t, car, inCar: true);
        t.Step(2);
        Assert.Empty(Dots(t, MapColors.OwnCar));
    }
}
