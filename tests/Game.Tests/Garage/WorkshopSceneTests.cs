/*
 * Loads the real workshop scene and checks how its parts work together: the cars and their files,
 * the car selector, the order of writes in a purchase, the player's way out of a car, the panel's
 * layout and the garage door that leads here. Most tests step a TestEngine and invoke button
 * handlers directly, while the purchase test goes through the UI fixture's clicks. Scenes must be
 * registered before one is loaded, and steps are needed after a load or a press before its effects
 * are read.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Workshop;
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
        // Hidden cars are inactive, so they must be asked for explicitly. Both cars of the set
        // exist at once, and the plain FindFirst below returns the one on show.
        var spawners = SceneObject.FindAll<Spawner>(includeInactive: true);
        Assert.Equal(2, spawners.Length);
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
        selector.SceneObject.SetActive(true);
        t.Step();
        selector.SceneObject.FindChild("Next")!.GetComponent<Button>()!.OnClick.Invoke();
        t.Step(3);
        Assert.Equal("Definition Saloon", SceneObject.FindFirst<Spawner>()!.Data.Name);
        Assert.False(selector.BuyPannel!.ActiveSelf); // the saloon is owned from the start
    }

    // A kill can land between a purchase's two writes: the car's record must be on disk before its coins.
    [Fact]
    public void BuyingACarWritesItsRecordBeforeTheCoinsSoAKillBetweenLeavesItOwnedAndUnpaid()
    {
        using var f = new CityDrive.Game.Tests.Ui.UiGameFixture();
        var t = f.Engine;
        KsData.Data.Money = 20000;
        // Puts the 20000 on disk before the purchase. The snapshots below read the coins from the
        // file, so a value held in memory would not be seen there.
        KsData.SaveData();
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(WorkshopScene.Name);
        f.Frames(3);
        f.Click(SceneObject.Find("OpenWorkshop")!.GetComponent<Button>()!);
        var tabs = SceneObject.Find("Tabs")!.Transform;
        f.Click(tabs.GetChild(tabs.ChildCount - 1).SceneObject.GetComponent<Button>()!);
        f.Frames(3);
        var selector = SceneObject.FindFirst<CarSelectorUI>()!;
        // The snapshots below read this car's file by name, so the purchase must be for this car.
        Assert.Equal("Definition Coupe", SceneObject.FindFirst<Spawner>()!.Data.Name);

        string Read(string name) => File.ReadAllText(Path.Combine(t.DataDir, name));
        var writes = new List<(string file, string coins, string car)>();
        // Runs on each write and copies both files as they stand at that moment. This is how the
        // state between the two writes can be examined after the purchase has finished.
        t.Ctx.Data.Written += path => writes.Add((Path.GetFileName(path), Read("Global Data"), Read("Definition Coupe")));
        f.Click(selector.BuyPannel!.FindChild("Buy")!.GetComponent<Button>()!);

        // The first two writes and their order are fixed here; further writes after them are
        // allowed.
        Assert.Equal(["Definition Coupe", "Global Data"], writes.Select(w => w.file).Take(2));
        // The moment between the two writes, as a kill would leave it: the car owned, the coins not yet paid.
        Assert.Contains("\"CarBought\":true", writes[0].car);
        Assert.Contains("\"Money\":20000,", writes[0].coins);
        // The car costs 18000, so 2000 coins remain. The comma in the searched text ends the
        // number: without it, "Money":2000 would also match the unpaid 20000.
        Assert.Contains("\"Money\":2000,", Read("Global Data"));
    }

    [Fact]
    public void EveryCarTheSelectorListsShowsAPersianNameWhileItsRecordKeepsItsFileName()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(WorkshopScene.Name);
        t.Step(3);
        // As the player opens it: the workshop button, then the car tab (the last one).
        SceneObject.Find("OpenWorkshop")!.GetComponent<Button>()!.OnClick.Invoke();
        var tabs = SceneObject.Find("Tabs")!.Transform;
        tabs.GetChild(tabs.ChildCount - 1).SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        t.Step(3);
        var selector = SceneObject.FindFirst<CarSelectorUI>()!;
        var next = selector.SceneObject.FindChild("Next")!.GetComponent<Button>()!;
        var shown = new List<string>();
        // The first pass checks the car already on show; later passes press Next once before
        // looking, so the cars must come up in the order of WorkshopScene.Cars.
        for (int i = 0; i < WorkshopScene.Cars.Length; i++)
        {
            if (i > 0) { next.OnClick.Invoke(); t.Step(3); }
            var name = selector.CarName!.Text;
            // The range is Unicode's Arabic block, which holds the Persian letters. One such
            // character is enough here, and the next check rules out Latin letters, while digits
            // and spaces may appear.
            Assert.Contains(name, c => c is >= '\u0600' and <= '\u06FF');
            Assert.DoesNotContain(name, c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z');
            Assert.Equal(WorkshopScene.Cars[i].record.Name, SceneObject.FindFirst<Spawner>()!.Data.Name);
            Assert.True(File.Exists(Path.Combine(t.DataDir, WorkshopScene.Cars[i].record.Name)));
            shown.Add(name);
        }
        // Two cars with the same displayed name could not be told apart in the selector.
        Assert.Equal(shown.Count, shown.Distinct().Count());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChoosingAnotherCarWhileSittingInOneBringsThePlayerOutFirst(bool thirdPerson)
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(WorkshopScene.Name);
        t.Step(3);
        // Kept in a local because the same lookup returns the other car once the selector has
        // moved on.
        var first = SceneObject.FindFirst<CarInteractionController>()!;
        first.GetIn(0);
        // The switch to the outside camera is the second case: that camera must also be off once
        // the player has been brought out.
        if (thirdPerson) first.ChangeCameraButton();
        t.Step(3);
        SceneObject.Find("OpenWorkshop")!.GetComponent<Button>()!.OnClick.Invoke();
        var tabs = SceneObject.Find("Tabs")!.Transform;
        tabs.GetChild(tabs.ChildCount - 1).SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        t.Step(3);
        SceneObject.FindFirst<CarSelectorUI>()!.SceneObject.FindChild("Next")!.GetComponent<Button>()!.OnClick.Invoke();
        t.Step(15);

        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(first.InCar);
        Assert.NotSame(first, SceneObject.FindFirst<CarInteractionController>());
        Assert.True(SceneObject.FindFirst<FPS_Controller>() is { Enabled: true });
        // Something still draws the scene: the walker's eyes, not a camera left in the hidden car or on it.
        Assert.True(Camera.MainOf(t.Ctx) is { } main && main.SceneObject.ActiveInHierarchy);
        Assert.False(SceneValues.Instance()!.ThirPersonCamera!.ActiveSelf);
    }

    [Fact]
    public void TheOpenWorkshopPanelLeavesTheFuelBarInSight()
    {
        using var t = new TestEngine();
        // The size is set before the load and fixed, since the rectangles compared below depend on
        // it.
        t.Ctx.Screen.Width = 1280;
        t.Ctx.Screen.Height = 720;
        GameSetup.RegisterScenes(t.Ctx);
        t.Ctx.Scenes.Load(WorkshopScene.Name);
        t.Step(5);
        SceneObject.FindAll<Button>().First(b => b.Name == "OpenWorkshop").Press();
        t.Step(3);
        // Forces a layout pass, so the rectangles read next belong to the opened panel.
        UISystem.Of(t.Ctx).LayoutNow();
        var panel = SceneObject.Find("WorkshopPannel")!.GetComponent<RectTransform>()!.ScreenRect;
        var fuel = SceneObject.FindFirst<CarFuelChecker>()!.GetComponent<RectTransform>()!.ScreenRect;
        // The joystick's ring where it rests until touched.
        var walk = SceneObject.FindAll<RectTransform>().First(r => r.Name == "Hint" && r.Transform.Parent!.SceneObject.Name == "Walk").ScreenRect;
        // Empty rectangles could pass the overlap checks below without proving anything, so the
        // widths are checked first.
        Assert.True(panel.Width > 0 && fuel.Width > 0 && walk.Width > 0);
        Assert.True(fuel.XMax <= panel.X, $"the panel {panel} covers the fuel bar {fuel}");
        // Being apart along one axis is enough: the joystick ends before the fuel bar in x, or the
        // bar ends before the joystick in y. Touching edges count as apart.
        Assert.True(walk.XMax <= fuel.X || fuel.YMax <= walk.Y, $"the fuel bar {fuel} lies on the walk joystick {walk}");
    }

    [Fact]
    public void TheGarageLeadsToTheWorkshop()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        KsData.Data.ChosenCar = 0;
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(3);
        var door = SceneObject.FindFirst<CarSetter>()!.PannelButtons.First(b => b.Name == "WorkshopL");
        door.GetComponent<VirtualButton>()!.OnClick.Invoke();
        t.Step(3);
        Assert.Equal(WorkshopScene.Name, t.Ctx.Scenes.Active.Name);
    }
}
