/*
 * Loads the workshop and garage scenes in a test engine and checks the cars on show, the layout of
 * the controls and the way from one scene to the other. Each test registers the scenes on its own
 * engine, loads one and steps a few frames before it searches for objects. Buttons are then
 * triggered from code, with more steps before the result is read.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.World;
using CityDrive.Game.World.Garage;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Garage;

public class WorkshopSceneTests
{
    [Fact]
    public void TheWorkshopShowsOneCarOfTheSetWithItsRecordFuelBarAndPhoneAndTheSelectorSwitchesCars()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(WorkshopScene.Name);
        t.Step(5);
        var spawners = SceneObject.FindAll<Spawner>(includeInactive: true);
        Assert.Equal(2, spawners.Length);
        // Without includeInactive the search skips the hidden car, so the same call after Next
        // returns the other one.
        var shown = SceneObject.FindFirst<Spawner>()!;
        Assert.Equal("Definition Coupe", shown.Data.Name);
        Assert.True(File.Exists(Path.Combine(t.DataDir, "Definition Coupe")));
        Assert.True(shown.VehicleController!.BurnFuel);
        Assert.NotNull(shown.GetComponent<CarInteractionController>());
        Assert.NotNull(SceneObject.FindFirst<Phone>(includeInactive: true)); // its repair acts on the scene's Spawner car
        Assert.NotNull(SceneObject.FindFirst<CarFuelChecker>()!.vehicleController);
        // The first set's setup stays idle on these cars and writes no file.
        Assert.False(File.Exists(Path.Combine(t.DataDir, shown.GetComponent<CarSetter>()!.CarData.name)));

        var selector = SceneObject.FindFirst<CarSelectorUI>(includeInactive: true)!;
        // The selector is searched for among inactive objects too and switched on by hand, then
        // given a frame before its Next button is used.
        selector.SceneObject.SetActive(true);
        t.Step();
        selector.SceneObject.FindChild("Next")!.GetComponent<Button>()!.OnClick.Invoke();
        t.Step(3);
        Assert.Equal("Definition Saloon", SceneObject.FindFirst<Spawner>()!.Data.Name);
        Assert.False(selector.BuyPannel!.ActiveSelf); // the saloon is owned from the start
        Assert.Equal("Definition Saloon", selector.CarName!.Text);
    }

    [Fact]
    public void TheOpenWorkshopPanelLeavesTheFuelBarInSight()
    {
        using var t = new TestEngine();
        // The size is set before the scene loads, so the rectangles compared below belong to a
        // 1280 by 720 screen.
        t.Ctx.Screen.Width = 1280;
        t.Ctx.Screen.Height = 720;
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(WorkshopScene.Name);
        t.Step(5);
        SceneObject.FindAll<Button>().First(b => b.Name == "OpenWorkshop").Press();
        t.Step(3);
        // Forces a layout pass so that the rectangles read next are up to date.
        UISystem.Of(t.Ctx).LayoutNow();
        var panel = SceneObject.Find("WorkshopPannel")!.GetComponent<RectTransform>()!.ScreenRect;
        var fuel = SceneObject.FindFirst<CarFuelChecker>()!.GetComponent<RectTransform>()!.ScreenRect;
        // The joystick's ring where it rests until touched.
        var walk = SceneObject.FindAll<RectTransform>().First(r => r.Name == "Hint" && r.Transform.Parent!.SceneObject.Name == "Walk").ScreenRect;
        // Rectangles without width could pass the comparisons below without showing anything.
        Assert.True(panel.Width > 0 && fuel.Width > 0 && walk.Width > 0);
        Assert.True(fuel.XMax <= panel.X, $"the panel {panel} covers the fuel bar {fuel}");
        // Being clear on one axis is enough, and touching edges count as clear: a joystick ending
        // at X 300 allows a fuel bar starting at 300.
        Assert.True(walk.XMax <= fuel.X || fuel.YMax <= walk.Y, $"the fuel bar {fuel} lies on the walk joystick {walk}");
    }

    [Fact]
    public void TheGarageLeadsToTheWorkshop()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        // Set before the load so that the garage starts from a known car.
        KsData.Data.ChosenCar = 0;
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(3);
        var door = SceneObject.FindFirst<CarSetter>()!.PannelButtons.First(b => b.Name == "WorkshopL");
        door.GetComponent<VirtualButton>()!.OnClick.Invoke();
        t.Step(3);
        Assert.Equal(WorkshopScene.Name, t.Ctx.Scenes.Active.Name);
    }
}
