/*
 * Follows a new player through map markers, a walk between buildings, the second city, car
 * cleaning and the garage. Most tests visit a real scene, act through the buttons, keys or
 * components a player would use, and step frames before reading the result. Two build only what
 * they need: a city with a bare walker, and a lone minimap. MapTable and Apart serve the colour
 * test.
 */
using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

/// <summary>What a new player meets in the first hour: the map's colours, the way back from the second city, the garage's way out.</summary>
public class FirstHourTests
{
    /// <summary>
    /// The legend's colours followed by the two race colours, which are listed separately. A marker
    /// in any other colour fails the map test.
    /// </summary>
    private static readonly Color[] MapTable =
        [.. MapColors.Legend.Select(l => l.color), MapColors.RaceRoute, MapColors.RaceRival];

    /// <summary>
    /// The largest difference in any one channel, with alpha left out. (1, 0.5, 0) and (0.8, 0.5,
    /// 0.1) are 0.2 apart, too alike for the 0.25 limit.
    /// </summary>
    private static float Apart(Color a, Color b) => MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));

    [Fact]
    public void EveryKindOfPlaceHasAColourOfItsOwnAndTheCityMapUsesOnlyThem()
    {
        for (int i = 0; i < MapTable.Length; i++)
            for (int j = i + 1; j < MapTable.Length; j++)
                Assert.True(Apart(MapTable[i], MapTable[j]) > 0.25f, $"colours {i} and {j} are too alike");

        using var t = new TestEngine();
        PlayerCity.Visit(t);
        // Inactive markers count too, so one that appears only later in play cannot bring in a
        // colour outside the table.
        var markers = SceneObject.FindAll<MinimapMarker>(includeInactive: true);
        Assert.NotEmpty(markers);
        foreach (var m in markers) Assert.Contains(m.Color, MapTable);
        // The tutorial's map page names each colour of the table.
        var page = SceneObject.FindFirst<ToturialUI>(includeInactive: true)!.ToturialPages[CityTutorial.MapPage]!;
        var names = page.GetComponentsInChildren<Label>(includeInactive: true).Select(l => l.Text).ToHashSet();
        Assert.All(MapColors.Legend, l => Assert.Contains(l.name, names));
    }

    [Fact]
    public void TheGarageAndEveryRaceStartWaitOnTheMapsRimHoweverFarTheyAre()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);
        var all = SceneObject.FindAll<MinimapMarker>(includeInactive: true);
        var garages = all.Where(m => m.Color == MapColors.Garage).ToList();
        Assert.NotEmpty(garages);
        Assert.All(garages, m => Assert.True(m.PinToEdge));
        // Going over the enum's values means a new kind of start is tested as soon as it is added,
        // and it must have a marker.
        foreach (CityLevelStarts.Kind kind in Enum.GetValues<CityLevelStarts.Kind>())
            Assert.True(CityLevelStarts.MarkerOf(kind)!.GetComponent<MinimapMarker>()!.PinToEdge, $"{kind} start on the rim");
    }

    [Fact]
    public void AWalkerCannotStepIntoTheGapBetweenTwoBuildingsOfABlock()
    {
        using var t = new TestEngine();
        CityLayout? city = null;
        t.LoadScene("City", s => city = CityBuilder.Build(s, CityScenes.MainCity));
        t.Step();
        float kh = city!.Params.KerbHeight;
        // Along the south fronts of a block's buildings, a point two metres in that is clear of them: the mouth of a gap.
        var gaps = from block in city.Blocks.Where(b => b.Use == BlockUse.Buildings)
                   let houses = city.Buildings.Where(b => b.Block == block.Index).Select(b => b.Footprint).ToList()
                   where houses.Count > 1
                   let fronts = houses.Min(h => h.MinZ)
                   let west = houses.Min(h => h.MinX)
                   let east = houses.Max(h => h.MaxX)
                   from i in Enumerable.Range(1, 79)
                   let x = west + (east - west) * i / 80f
                   let inside = new Vector2(x, fronts + 2f)
                   where houses.All(h => h.DistanceTo(inside.X, inside.Y) > 0.9f)
                   select (fronts, inside);
        // The query tries 79 points along each block's row of fronts and keeps those more than 0.9
        // m from every house, room enough for the walker's 0.32 m radius. First throws if the city
        // has no such gap, so the test cannot pass without one.
        var (front, mouth) = gaps.First();

        var walker = new SceneObject("Walker");
        walker.Transform.Position = new Vector3(mouth.X, kh + 0.05f, front - 1.2f);
        var body = walker.AddComponent<CharacterController>(c => { c.Radius = 0.32f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); c.StepOffset = 0.3f; });
        t.Step();
        // 3 m/s for 180 frames is 9 m of attempted travel from 1.2 m before the fronts, so only a
        // collider can keep the walker short of the limit. The downward part presses it to the
        // ground.
        for (int i = 0; i < 180; i++) { body.Move(new Vector3(0, -0.2f, 3f / 60)); t.Step(); }
        // No further than the unseen wall a metre in, where the street still fills most of the view.
        Assert.True(walker.Transform.Position.Z < front + CityGeometry.LotWallInset, $"the walker got {walker.Transform.Position.Z - front:0.00} m between the buildings");
    }

    /// <summary>
    /// 343 goes down to 340 and 1004 to 1000, while 5 reads 10, so a marker close by does not show
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(343, "340 م")]
    [InlineData(1004, "1000 م")]
    [InlineData(5, "10 م")]
    public void ARimPinnedMarkerReadsItsDistanceInTensOfMetres(int metres, string text)
    {
        using var t = new TestEngine();
        var map = new SceneObject("Map").AddComponent<Minimap>();
        Assert.Equal(text, map.DistanceText(metres));
        Assert.Same(map.DistanceText(metres), map.DistanceText(metres)); // kept, not built again each frame
    }

    [Fact]
    public void FromTheSecondCityTheMainCitysCardPlaysAndTheGarageLeadsBackToIt()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        // Marks the tutorial as ended before any city loads, so that the visit is that of a player
        // past it.
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        KsData.Data.ChosenCar = 0;
        var content = ContentSystem.Of(t.Ctx);
        content.SourceDir = Path.Combine(t.Root, "source");
        // The town is fetched first and loaded only when the download is done; the card pressed
        // later leads the other way, to the main city.
        var fetch = content.Download(CityScenes.Town);
        while (!fetch.IsDone) t.Step();
        content.LoadScene(CityScenes.Town);
        t.Step(6);
        Assert.Equal(CityScenes.Town, t.Ctx.Scenes.Active.Name);

        SceneObject.Find("CitiesButton")!.GetComponent<Button>()!.Press();
        t.Step();
        var main = SceneObject.FindAll<SceneDownloader>().Single(c => c.sceneData.SceneName == CityScenes.City);
        // The main city's card must offer play at once, and the log must hold no message from
        // SceneDownloader about it.
        Assert.True(main.playScenePanel!.ActiveSelf);
        Assert.False(t.Ctx.Log.Contains("[SceneDownloader]"));
        main.playScenePanel.GetComponentInChildren<Button>()!.Press();
        t.Step(6);
        Assert.Equal(CityScenes.City, t.Ctx.Scenes.Active.Name);

        // Into the garage and out again with Esc: back in the main city.
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(4);
        Assert.NotNull(SceneObject.Find("LeaveGarage"));
        // The tap steps frames as well, which gives the scene change time to finish before the
        // active scene is read.
        t.Tap(Key.Escape, 4);
        Assert.Equal(CityScenes.City, t.Ctx.Scenes.Active.Name);
    }

    [Fact]
    public void CleaningShowsTheDirtGoingAndSaysOnceWhenTheCarIsClean()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        var dirt = car.GetComponent<CarDirt>()!;
        dirt.SetDirt(1f);
        var progress = SceneObject.FindFirst<CleaningProgress>()!;
        // The car is fully dirty but the panel stays hidden: it is the cleaning camera that brings
        // it up, not the dirt.
        Assert.False(progress.Panel!.ActiveSelf);
        car.SetCleaningCamera(true, 0);
        t.Step();
        Assert.True(progress.Panel.ActiveSelf);
        Assert.Equal(ImageType.Filled, progress.Fill!.Type);
        Assert.Equal(1f, progress.Fill.FillAmount, 3);

        var popups = SceneObject.FindFirst<Qel_Notification>()!;
        // Counts by title among the notifications currently held, so unrelated popups do not
        // disturb the test.
        int Notices() => popups.CurrentNotifications.Count(n => n.Title == VehicleTexts.CleanText);
        float before = 1f;
        // Ends at the first notice; the 600 frame limit keeps a notice that never comes from
        // hanging the test, and the count after the loop then fails.
        for (int i = 0; i < 600 && Notices() == 0; i++)
        {
            foreach (int zone in car.CleaningCameras[0]!.GetComponent<CleaningCamera>()!.MaterialIndexes) dirt.Clean(zone);
            t.Step();
            // The bar may stand still or fall but not rise; 1e-4 leaves room for float rounding.
            Assert.True(progress.Fill.FillAmount <= before + 1e-4f);
            before = progress.Fill.FillAmount;
        }
        Assert.Equal(1, Notices());
        Assert.Equal(0f, progress.Fill.FillAmount, 3);
        // The car stays clean for ten more frames under the cleaning camera, where a notice sent
        // on each clean frame would raise the count.
        t.Step(10);
        Assert.Equal(1, Notices());
        car.SetCleaningCamera(false, 0);
        t.Step();
        Assert.False(progress.Panel.ActiveSelf);
    }

    [Fact]
    public void TheGarageShowsItsOwnButtonsOnlyAndItsWayOut()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        KsData.Data.ChosenCar = 0;
        t.Ctx.Scenes.Load(CityScenes.Garage);
        // Waits 70 frames so that the garage's car and its screen are in place before the buttons
        // are read.
        t.Step(70);
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        Assert.False(car.HoodButton!.ActiveSelf || car.TrunkButton!.ActiveSelf);
        Assert.True(SceneObject.Find("LeaveGarage")!.ActiveInHierarchy);
        // FindChild results are taken as present, so renaming Walk or Hint breaks this test with a
        // null reference, not a failed assertion.
        Assert.False(SceneValues.Instance()!.PlayerControllerUI!.FindChild("Walk")!.FindChild("Hint")!.ActiveSelf);
    }
}
