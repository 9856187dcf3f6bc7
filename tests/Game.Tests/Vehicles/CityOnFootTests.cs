using CityDrive.Engine.Rendering;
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
        Assert.NotNull(SceneObject.FindFirst<MobileDrivingControls>(includeInactive: true));
        Assert.True(SceneObject.Find("Crate Place")!.GetComponent<BarHolder>()!.IsHoldingBar);
        Assert.Equal(3, SceneObject.Find("CarWash")!.GetComponent<CarWash>()!.Brushes.Length);

        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        var controller = car.GetComponent<CarInteractionController>()!;
        Assert.Equal(car.GetComponent<CarSetter>()!.CarData.name + CarDirt.FileSuffix, car.GetComponent<CarDirt>()!.data.name);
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
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    public void TheFirstInteractFromTheWalkersPlaceOpensTheDriversDoor(int car, int spawn)
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        Prefs.SetInt("InstantiatePosIndex", spawn);
        KsData.Data.ChosenCar = car;
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var controller = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        t.Ctx.Input.NextFrame();
        t.Ctx.Input.SetKey(controller.InteractKey, true);
        t.Step(1);
        t.Ctx.Input.NextFrame();
        t.Ctx.Input.SetKey(controller.InteractKey, false);
        t.Step(40);
        var driver = controller.DoorButtonPositions[0];
        Assert.True(driver.DoorBehavior!.Open, "the driver's door did not open");
        Assert.All(controller.DoorButtonPositions.Skip(1), s => Assert.False(s.DoorBehavior?.Open ?? false));

        t.Tap(controller.InteractKey, 30); // the second E sits in the driver's seat
        Assert.True(controller.InCar);
        Assert.Same(driver, controller.CurrentSeat);
        t.Tap(controller.SeatKey, 30); // Y moves across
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
        Assert.True(controller.DoorButtonPositions[0].WindowButton!.ActiveSelf);
        var layer = SceneObject.FindFirst<WorldButtonArbiter>()!.Transform;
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
        t.Ctx.Screen.Width = 1280; t.Ctx.Screen.Height = 720;
        t.Ctx.SetService<CityDrive.Engine.Text.ITextLayouter>(new BoxTextLayouter());
        PlayerCity.Visit(t, frames: 20);
        var controller = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarInteractionController>()!;
        var arbiter = SceneObject.FindFirst<WorldButtonArbiter>()!;
        var door = controller.DoorButtonPositions[0].Out_DoorButton!;
        Assert.True(door.ActiveSelf, $"door hidden; {arbiter.HiddenThisFrame} hidden this frame");
        var map = SceneObject.FindFirst<WorldButtonBlocker>()!.GetComponent<CityDrive.Engine.UI.RectTransform>()!.ScreenRect;
        foreach (var b in arbiter.Transform.Children.Where(c => c.SceneObject.ActiveSelf))
        {
            var r = b.SceneObject.GetComponent<CityDrive.Engine.UI.RectTransform>()!.ScreenRect;
            Assert.False(r.X < map.XMax && map.X < r.XMax && r.Y < map.YMax && map.Y < r.YMax, $"{b.SceneObject.Name} lies over the minimap");
        }
    }
}
