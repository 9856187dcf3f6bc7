/*
 * Drives the workshop panel through clicks and slider moves, then compares three places: the car
 * on show, its saved record and the player's coins. Open loads the scene afresh and presses the
 * workshop button, Tab and NextCar move through the panel, and Shown looks up the visible car
 * again at each use. Calling Open a second time in a test stands for a new run of the game, since
 * the scene then has to rebuild its cars from the saved records.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.Workshop;
using CityDrive.Game.Tests.Ui;

namespace CityDrive.Game.Tests.Garage;

/// <summary>The workshop panel as a player with coins uses it: what a press charges and keeps, and what the pages show.</summary>
public sealed class WorkshopPanelTests : IDisposable
{
    /// <summary>
    /// Child positions under the Tabs object, so reordering the tabs in the scene means changing
    /// these numbers too.
    /// </summary>
    private const int Design = 0, Colour = 1, Height = 2, CarTab = 4;
    private readonly UiGameFixture _f = new();

    /// <summary>
    /// xUnit creates a new instance for each test method, so every test here starts with its own
    /// fixture and 5000 coins.
    /// </summary>
    public WorkshopPanelTests()
    {
        GameSetup.RegisterScenes(_f.Ctx);
        KsData.Data.Money = 5000;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The frames between load and click let the scene start up before its button is looked for.
    /// Without a tab the panel stays on the page it opens with.
    /// </summary>
    private void Open(int? tab = null)
    {
        _f.Ctx.Scenes.Load(WorkshopScene.Name);
        _f.Frames(3);
        _f.Click(SceneObject.Find("OpenWorkshop")!.GetComponent<Button>()!);
        if (tab is { } i) Tab(i);
    }

    private void Tab(int i)
    {
        _f.Click(SceneObject.Find("Tabs")!.Transform.GetChild(i).SceneObject.GetComponent<Button>()!);
        _f.Frames(2);
    }

    /// <summary>
    /// The lookup skips inactive objects, so it finds the car on show. After NextCar the same
    /// expression gives another Spawner; keep a local if the earlier one is still needed.
    /// </summary>
    private static Spawner Shown => SceneObject.FindFirst<Spawner>()!;
    private static T Named<T>(string name) where T : Component => SceneObject.FindAll<T>().First(c => c.SceneObject.Name == name);

    /// <summary>
    /// Leaves the panel on the car tab, so a test that goes on to use another page must call Tab
    /// again.
    /// </summary>
    private void NextCar()
    {
        Tab(CarTab);
        _f.Click(Named<Button>("Next"));
        _f.Frames(4);
    }

    [Fact]
    public void OnePressBuysAPendingColourAndGlossForTheShownPriceAndTheGlossSliderAloneKeepsNothing()
    {
        Open(Colour);
        var shown = Shown;
        float savedGloss = shown.Data.BodySmoothness;
        var gloss = Named<Slider>("Reflection");
        gloss.Value = 0.2f;
        // A preview on the car, not in the record that any other save would write.
        Assert.Equal(0.2f, shown.CarBodyMaterial!.GetFloat(Spawner.BodySmoothnessProperty));
        Assert.Equal(savedGloss, shown.Data.BodySmoothness);
        _f.Click(SceneObject.FindAll<Button>().First(b => b.Name == "Place" && Widgets.LabelOf(b)!.Text == WorkshopTexts.PlaceNames[1]));
        SceneObject.FindFirst<ColorPicker>()!.Color = new Color(0.2f, 0.3f, 0.9f);

        var buy = SceneObject.Find("ColorPage")!.FindChild("Buy")!.GetComponent<Button>()!;
        Assert.Equal($"{SharedTexts.Buy} {WorkshopScene.ColorPrice}", Widgets.LabelOf(buy)!.Text);
        _f.Click(buy);
        // One ColorPrice pays for the gloss and the body colour together, not one price for each.
        Assert.Equal(5000 - WorkshopScene.ColorPrice, KsData.Data.Money); // took 600 with both pending
        var file = JsonSaveSystem.LoadData<CarData>(shown.Data.Name);
        Assert.Equal(0.2f, file.BodySmoothness);
        Assert.Equal(0.9f, file.BodyColor.B, 2);

        // Nothing pending any more: a second press charges nothing.
        _f.Click(SceneObject.Find("Bought")!.FindChild("Close")!.GetComponent<Button>()!);
        _f.Click(buy);
        Assert.Equal(5000 - WorkshopScene.ColorPrice, KsData.Data.Money);
    }

    [Fact]
    public void AGlossPreviewIsNotKeptByTheNextSaveOfAnotherItem()
    {
        Open(Colour);
        float savedGloss = Shown.Data.BodySmoothness;
        // A catalogue wheel fitted before, so that choosing the car's own wheels writes the record.
        Shown.Data.DefaultWheel = false;
        // Puts DefaultWheel = false on disk, so reading true from the file at the end proves that
        // choosing the own wheels really wrote the record. Without that write the gloss check
        // would prove nothing.
        Shown.Save();
        Named<Slider>("Reflection").Value = 0.05f;
        Tab(Design);
        var ownWheels = SceneObject.FindAll<WheelInstance>().First(w => w.Deafault);
        _f.Click(ownWheels);
        Assert.True(SceneObject.Find("ChoosePannel")!.ActiveSelf, "choose offered");
        _f.Frames(1);
        _f.Click(Named<Button>("ChoosePannel"));
        Assert.True(JsonSaveSystem.LoadData<CarData>(Shown.Data.Name).DefaultWheel);
        Assert.Equal(savedGloss, JsonSaveSystem.LoadData<CarData>(Shown.Data.Name).BodySmoothness);
        Assert.Equal(5000, KsData.Data.Money);
    }

    [Fact]
    public void TheFuelBarFollowsTheCarTheSelectorShows()
    {
        Open();
        var bar = SceneObject.FindFirst<CarFuelChecker>()!;
        float full = bar.ShowUI!.SizeDelta.X;
        NextCar();
        var saloon = Shown.VehicleController!;
        Assert.Equal("Definition Saloon", Shown.Data.Name);
        saloon.FuelTank = 0f; // ran dry
        _f.Frames(70);
        Assert.Equal(0f, bar.ShowUI.SizeDelta.X, 1);
        // Guards the zero above: a bar that had no width to begin with would pass that check
        // without following any car.
        Assert.True(full > 0f);
    }

    [Fact]
    public void TheChosenMarkGoesWithATabSwitch()
    {
        Open(Design);
        var own = SceneObject.FindAll<CarTexture>().First(t => t.index == Shown.Data.Cartextureindex);
        _f.Click(own);
        var chosen = SceneObject.Find("ChoosenPannel")!;
        Assert.True(chosen.ActiveSelf);
        Tab(Colour);
        Assert.False(chosen.ActiveSelf);
    }

    [Fact]
    public void TheHeightSlidersStartAtTheShownCarsSavedHeightsAndCambers()
    {
        Open();
        var coupe = Shown.Data;
        coupe.FrontWheelSus = 0.12f; coupe.RearWheelSus = 0.3f; coupe.FrontWheelCamber = 3f; coupe.RearWheelCamber = -2f;
        Shown.Save();
        // Loading the scene again makes the sliders take their start values from the saved record.
        // They come in the order front height, rear height, front camber, rear camber.
        Open(Height);
        var sliders = SceneObject.Find("HeightPage")!.GetComponentsInChildren<Slider>();
        Assert.Equal([0.12f, 0.3f, 3f, -2f], sliders.Select(s => MathF.Round(s.Value, 3)));
        NextCar();
        Tab(Height);
        Assert.Equal([0.2f, 0.2f, 0f, 0f], sliders.Select(s => MathF.Round(s.Value, 3)));
        // And the sliders move the car now shown, not the hidden one.
        sliders[0].Value = 0.1f;
        Assert.Equal(0.1f, Shown.FrontWheels[0].SuspensionDistance);
    }

    [Fact]
    public void TheOwnLabelSitsOnEachCarsOwnTexture()
    {
        Open(Design);
        string[] Labels() => SceneObject.FindAll<CarTexture>().OrderBy(t => t.index).Select(t => t.GetComponentInChildren<Label>()!.Text).ToArray();
        Assert.Equal([SharedTexts.Stock, "1", "2", "3"], Labels());
        NextCar();
        Tab(Design);
        // The second car's own texture is number 1, so the stock label moves to the second place
        // and the first texture goes back to showing its number, 0.
        Assert.Equal(1, WorkshopScene.Cars[1].record.Cartextureindex);
        Assert.Equal(["0", SharedTexts.Stock, "2", "3"], Labels());
    }

    [Fact]
    public void ABoughtCatalogueWheelKeepsItsOwnColourAfterARestartUntilAWheelColourIsBought()
    {
        Open(Design);
        var turbine = SceneObject.FindAll<WheelInstance>().First(w => !w.Deafault && w.Index == 1);
        _f.Click(turbine);
        _f.Frames(1);
        _f.Click(Named<Button>("BuyPannel"));
        Assert.Equal(5000 - WorkshopScene.WheelPrice, KsData.Data.Money);
        // The "bought" message waits for its close button.
        _f.Click(SceneObject.Find("Bought")!.FindChild("Close")!.GetComponent<Button>()!);
        _f.Frames(1);
        _f.Click(Named<Button>("ChoosePannel"));
        Assert.True(SceneObject.Find("ChoosenPannel")!.ActiveSelf);
        // Looks the wheel up on each call, because reloading the scene replaces the car and with
        // it the wheel object.
        Color Rim() => Shown.FRtransform!.SceneObject.GetComponentInChildren<MaterialHolder>()!.GetColor();
        var own = Rim();
        // Makes the later comparison meaningful: the wheel's own colour must be clearly darker
        // than the silver that the record would give it.
        Assert.True(own.r < 0.3f, $"the turbine wheel is dark, got {own}");

        Open(); // the next run loads the saved record
        Assert.False(Shown.Data.DefaultWheel);
        Assert.Equal(own, Rim()); // came back silver, the record's default wheel colour

        Tab(Colour);
        // Picks the wheel place by its label text; the red bought for it must then show on the rim
        // after the next load.
        _f.Click(SceneObject.FindAll<Button>().First(b => b.Name == "Place" && Widgets.LabelOf(b)!.Text == WorkshopTexts.PlaceNames[2]));
        SceneObject.FindFirst<ColorPicker>()!.Color = new Color(0.9f, 0.1f, 0.1f);
        _f.Click(SceneObject.Find("ColorPage")!.FindChild("Buy")!.GetComponent<Button>()!);
        Open();
        Assert.Equal(0.9f, Rim().r, 2);
    }
}
