/*
 * Tests two ways of picking a car. CarGallary, the showroom, loads cars by key through the content
 * system, caches them and shows one at a time with its price and buttons; CarGallaryScript is a
 * panel that acts only on the car CarInstantiate has already spawned. The nested Rig class
 * registers small templates and loads a showroom scene, after which Settle steps frames until
 * loads are done. Both rigs set KsData's ChosenCar before loading the scene, because the starting
 * index comes from it. Results are read from active flags, labels, KsData and saved files.
 */
using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Showroom;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Garage;

public class ShowroomTests
{
    /// <summary>A showroom over small test cars "Car/0".."Car/n-1" (price 1000 × (i + 1)), with its panel objects.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestEngine T = new();
        public CarGallary G = null!;
        public Qel_Notification Popups = null!;
        public ContentSystem Content => ContentSystem.Of(T.Ctx);

        public Rig(int cars = 3, int chosen = -1, int createFrames = 1, Action<CarGallary>? setup = null)
        {
            // The number of frames creating a car takes; a higher value lets a test act while a
            // load is still under way.
            Content.CreateFrames = createFrames;
            for (int i = 0; i < cars; i++)
            {
                // The template is built later, when the gallery asks for it. A for loop shares one
                // variable between its passes, so capturing i would give each template the final
                // value, 3 for three cars.
                int index = i;
                Content.RegisterTemplate($"Car/{i}", () => Template(index));
            }
            KsData.Data.ChosenCar = chosen;
            T.LoadScene("Showroom", _ =>
            {
                Popups = PopupCanvas.Build();
                var place = new SceneObject("CarPlace");
                place.Transform.Position = new Vector3(0, 0.14f, 0);
                var canvas = Widgets.NewCanvas("UI");
                // Buttons start hidden, so one found active was switched on by the gallery.
                SceneObject Ui(string name) { var o = Widgets.NewButton(name, canvas, name).SceneObject; o.SetActive(false); return o; }
                G = new SceneObject("CarGallary").AddComponent<CarGallary>(g =>
                {
                    g.CarInstantiatePos = place.Transform;
                    g.Cars = Enumerable.Range(0, cars).Select(i => $"Car/{i}").ToArray();
                    g.CarProductPannel = Widgets.NewObject("Panel", canvas).SceneObject;
                    g.BuyButton = Ui("Buy");
                    g.ChooseButton = Ui("Choose");
                    g.ChoosenUI = Ui("Chosen");
                    g.PriceTitle = Widgets.NewLabel("Price", canvas, "");
                    g.CarName = Widgets.NewLabel("Name", canvas, "");
                    g.CarIcon = Widgets.NewImage("Icon", canvas, Color.White);
                    g.MaveloHave = Widgets.NewObject("Have", canvas).SceneObject;
                    g.MaveloDontHave = Widgets.NewObject("DontHave", canvas).SceneObject;
                    // The strength bar shows this maximum minus the car's strength, so 0.5 enters
                    // the expected value.
                    g.StrenghtProgressBar = new SceneObject("Strength").AddComponent<ProgressBarUI>(p => p.MaxValue = 0.5f);
                    g.PowerProgressBar = new SceneObject("Power").AddComponent<ProgressBarUI>();
                    // Runs after the defaults, so a test can replace a key or turn the buy panel
                    // off.
                    setup?.Invoke(g);
                });
            });
        }

        /// <summary>
        /// Numbers follow the index: car 1 costs 2000, has torque 101 and strength 0.2, and it
        /// alone has Mavelo set. The mesh collider starts disabled, so finding it enabled later
        /// proves that the showroom did it.
        /// </summary>
        private static SceneObject Template(int i)
        {
            var car = SceneObject.CreateTemplate($"Test Car {i}");
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>();
            new SceneObject("Body", car.Transform).AddComponent<MeshCollider>(m => m.Enabled = false);
            car.AddComponent<CarSetter>(c =>
            {
                c.CarData = new CarSetter.Data { name = $"Test Car {i}" };
                c.Price = 1000 * (i + 1);
                c.MinEngineTorque = 100 + i;
                c.MinStrenght = 0.1f * (i + 1);
                c.Mavelo = i == 1;
            });
            car.AddComponent<CarInteractionController>();
            return car;
        }

        /// <summary>
        /// Four frames are enough at the default of one creation frame; tests with slower loads
        /// pass more.
        /// </summary>
        public void Settle(int frames = 4) => T.Step(frames);
        public SceneObject? Shown => G.CurrentCarobject;
        /// <summary>
        /// Empty slots in the cache are null and fail the pattern. A count of 1 rules out a second
        /// car left visible, which Shown alone would not reveal.
        /// </summary>
        public int ShownCount => G.spawnedCars.Count(c => c is { ActiveSelf: true });
        public void Press(SceneObject? button) => button!.GetComponent<Button>()!.Press();
        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// With three cars the index is held within 0 to 2, so 7 becomes 2 and -1, no choice yet,
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void TheShowroomStartsAtTheChosenCarClampedToTheList(int chosen, int expected)
    {
        using var r = new Rig(chosen: chosen);
        r.Settle();
        Assert.Equal(expected, r.G.CurrentCar);
        Assert.Equal($"Test Car {expected}", r.G.CarName!.Text);
    }

    [Fact]
    public void NextAndPreviousStopAtTheEndsWithoutWrapping()
    {
        using var r = new Rig(chosen: 0);
        r.Settle();
        r.G.PreviousCar();
        r.Settle();
        Assert.Equal(0, r.G.CurrentCar);
        // Three steps forward from index 0 are one more than the list allows, so the last must
        // leave the index at 2.
        r.G.NextCar(); r.Settle();
        r.G.NextCar(); r.Settle();
        r.G.NextCar(); r.Settle();
        Assert.Equal(2, r.G.CurrentCar);
        Assert.Equal("Test Car 2", r.G.CarName!.Text);
        Assert.Equal(1, r.ShownCount);
    }

    [Fact]
    public void TheLatestShowWinsWhileLoadsAreSlowAndTheOutdatedCarIsCachedHidden()
    {
        // Creation takes five frames. The single step after the first NextCar leaves car 1
        // unfinished when car 2 is requested, and the ten frames that follow let both complete.
        using var r = new Rig(chosen: 0, createFrames: 5);
        r.Settle(8);
        r.G.NextCar();
        r.T.Step();
        r.G.NextCar(); // car 1 still loading
        r.Settle(10);
        Assert.Equal(2, r.G.CurrentCar);
        Assert.Equal("Test Car 2", r.Shown!.GetComponent<CarSetter>()!.CarData.name);
        Assert.Equal(1, r.ShownCount);
        // Car 1 finished after it was no longer wanted, so it must fill its slot without being
        // shown.
        Assert.False(r.G.spawnedCars[1]!.ActiveSelf);

        // Its turn comes: shown at once from the cache.
        r.G.PreviousCar();
        // One frame is less than the five a new load needs, so the car can only come from the
        // cache.
        r.Settle(1);
        Assert.Same(r.G.spawnedCars[1], r.Shown);
        Assert.Equal(1, r.ShownCount);
    }

    [Fact]
    public void AShownCarStandsStillWithBoxCollidersOffMeshCollidersOnAndItsLevelZeroBars()
    {
        using var r = new Rig(chosen: 1);
        r.Settle();
        var car = r.Shown!;
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        // Assert.All passes on an empty list, so these checks mean something only because the
        // template carries one collider of each kind.
        Assert.All(car.GetComponentsInChildren<BoxCollider>(includeInactive: true), b => Assert.False(b.Enabled));
        Assert.All(car.GetComponentsInChildren<MeshCollider>(includeInactive: true), m => Assert.True(m.Enabled));
        Assert.True(car.GetComponent<CarInteractionController>()!.ShowMode);
        // Power is 100 + 1. Strength is 0.1 × 2 = 0.2, taken from the maximum of 0.5, so a lower
        // strength number fills the bar further; it is compared to four decimals because of float
        // rounding.
        Assert.Equal(101, r.G.PowerProgressBar!.CurrentValue);
        Assert.Equal(0.5f - 0.2f, r.G.StrenghtProgressBar!.CurrentValue, 4);
        Assert.True(r.G.MaveloHave!.ActiveSelf);
        Assert.False(r.G.MaveloDontHave!.ActiveSelf);
        Assert.Equal("2000", r.G.PriceTitle!.Text);
    }

    [Fact]
    public void BuyingPaysSavesTheCarFileChoosesItAndShowsTheChosenMark()
    {
        using var r = new Rig(chosen: 1);
        r.Settle();
        Assert.True(r.G.BuyButton!.ActiveSelf);
        Assert.False(r.G.ChooseButton!.ActiveSelf);
        r.Press(r.G.BuyButton);
        r.Settle();
        // The rig sets no balance itself: the starting 6000 less the price of 2000 leaves 4000.
        Assert.Equal(4000, KsData.Data.Money);
        // Read back from disk, since the values in KsData alone would not prove that the purchase
        // was saved.
        var saved = JsonSaveSystem.LoadData<KsSubData>(KsData.SavePath);
        Assert.Equal(4000, saved.Money);
        Assert.Equal(1, saved.ChosenCar);
        Assert.True(JsonSaveSystem.LoadData<CarSetter.Data>("Test Car 1").CarBought);
        Assert.True(KsData.Data.CarIsChosen);
        Assert.True(r.G.ChoosenUI!.ActiveSelf);
        Assert.False(r.G.BuyButton.ActiveSelf);
        Assert.Equal(GarageMessages.CarBought, r.Popups.Notifications[0].TitleText!.Text);
    }

    [Fact]
    public void TooFewCoinsChangeNothingButPostTheFailurePopup()
    {
        using var r = new Rig(chosen: 2);
        // One coin short of the 3000 that car 2 costs.
        KsData.Data.Money = 2999;
        r.Settle();
        r.Press(r.G.BuyButton);
        r.Settle();
        Assert.Equal(2999, KsData.Data.Money);
        Assert.Equal(2, KsData.Data.ChosenCar);
        Assert.False(JsonSaveSystem.LoadData<CarSetter.Data>("Test Car 2").CarBought);
        Assert.True(r.G.BuyButton!.ActiveSelf);
        // Slot 1 holds the failure message, while a successful purchase uses slot 0.
        Assert.True(r.Popups.Notifications[1].UI_obj!.ActiveSelf);
        Assert.Equal(SharedTexts.NotEnoughBalance, r.Popups.Notifications[1].TitleText!.Text);
    }

    [Fact]
    public void ChoosingAnOwnedCarSavesTheGlobalRecordAtOnce()
    {
        using var r = new Rig(chosen: 0);
        // The template's record is not bought, so ownership has to come from this file. It is
        // written before the gallery first loads car 1, which then offers Choose in place of Buy.
        JsonSaveSystem.SaveData("Test Car 1", new CarSetter.Data { name = "Test Car 1", CarBought = true });
        r.Settle();
        r.G.NextCar();
        r.Settle();
        Assert.True(r.G.ChooseButton!.ActiveSelf);
        r.Press(r.G.ChooseButton);
        // No frame passes between the press and this read, so the save must happen within the
        // press itself.
        var saved = JsonSaveSystem.LoadData<KsSubData>(KsData.SavePath);
        Assert.Equal(1, saved.ChosenCar);
        Assert.True(saved.CarIsChosen);
        r.Settle();
        Assert.True(r.G.ChoosenUI!.ActiveSelf);
        Assert.False(r.G.ChooseButton.ActiveSelf);
    }

    [Fact]
    public void GettingIntoTheShownCarHidesThePanelAndTheListenerMovesWithTheCar()
    {
        using var r = new Rig(chosen: 0);
        r.Settle();
        var first = r.Shown!.GetComponent<CarInteractionController>()!;
        // True stands for getting in and false for getting out, and the panel is shown again on
        // the latter.
        first.OnEnterCar.Invoke(true);
        Assert.False(r.G.CarProductPannel!.ActiveSelf);
        first.OnEnterCar.Invoke(false);
        Assert.True(r.G.CarProductPannel.ActiveSelf);

        r.G.NextCar();
        r.Settle();
        // The first car is now hidden in the cache but still exists. If the gallery kept listening
        // to it, this call would hide the panel belonging to another car.
        first.OnEnterCar.Invoke(true);
        Assert.True(r.G.CarProductPannel.ActiveSelf);
        r.Shown!.GetComponent<CarInteractionController>()!.OnEnterCar.Invoke(true);
        Assert.False(r.G.CarProductPannel.ActiveSelf);
    }

    [Fact]
    public void WithoutTheBuyPanelCarsAndBarsShowButNoPriceOrControls()
    {
        using var r = new Rig(chosen: 0, setup: g => g.HaveBuyPannel = false);
        r.Settle();
        Assert.NotNull(r.Shown);
        Assert.Equal(100, r.G.PowerProgressBar!.CurrentValue);
        Assert.Equal("", r.G.PriceTitle!.Text);
        // The rig creates these buttons hidden, so this checks that the gallery turned none of
        // them on.
        Assert.False(r.G.BuyButton!.ActiveSelf || r.G.ChooseButton!.ActiveSelf || r.G.ChoosenUI!.ActiveSelf);
    }

    [Fact]
    public void AFailedLoadIsLoggedLeavesTheSlotEmptyAndTheNextShowTriesAgain()
    {
        // No template is registered under this key, so loading car 1 fails.
        using var r = new Rig(chosen: 0, setup: g => g.Cars[1] = "Car/missing");
        r.Settle();
        r.G.NextCar();
        r.Settle();
        Assert.True(r.T.Ctx.Log.Contains("Failed to load car 1"));
        Assert.Null(r.G.spawnedCars[1]);
        Assert.Null(r.Shown);
        // With the key registered, asking for the same index must load again, so the earlier
        // failure may not be remembered as a cached result. The template has no CarSetter, and
        // only the slot is checked.
        r.Content.RegisterTemplate("Car/missing", () => SceneObject.CreateTemplate("Late Car"));
        r.G.InstantiateCar(1);
        r.Settle();
        Assert.NotNull(r.G.spawnedCars[1]);
    }

    [Fact]
    public void DestroyingTheShowroomReleasesEveryCachedCar()
    {
        using var r = new Rig(chosen: 0);
        r.Settle();
        r.G.NextCar(); r.Settle();
        r.G.NextCar(); r.Settle();
        // A copy taken before the gallery goes, so the cars can be checked whatever happens to its
        // own list.
        var cars = r.G.spawnedCars.ToArray();
        Assert.All(new[] { "Car/0", "Car/1", "Car/2" }, k => Assert.True(r.Content.IsTemplateLoaded(k)));
        SceneObject.Destroy(r.G.SceneObject);
        r.Settle(1);
        // Destroying the instances is not enough: each template must be released from the content
        // system too.
        Assert.All(new[] { "Car/0", "Car/1", "Car/2" }, k => Assert.False(r.Content.IsTemplateLoaded(k)));
        Assert.All(cars, c => Assert.True(c!.IsDestroyed));
    }

    [Fact]
    public void TheShowroomSceneShowsEveryRegistryCarAndItsWayBackLeadsToTheRecordedCity()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        // Both the record of the last scene and a scene of that name must exist before leaving,
        // because the way back goes by the saved name and not to a fixed city.
        JsonSaveSystem.SaveData(SceneController.CurSceneSaveKey, new SceneData("Elsewhere", false));
        t.Ctx.Scenes.Register("Elsewhere", _ => { });
        t.Ctx.Scenes.Load(CityScenes.Showroom);
        t.Step(4);
        var g = SceneObject.FindFirst<CarGallary>()!;
        Assert.Equal(CarRegistry.ShowroomCars(), g.Cars);
        // Relies on the showroom starting at index 0. The final NextCar finds no further car and
        // leaves the index where it is.
        for (int i = 0; i < g.Cars.Length; i++)
        {
            Assert.Equal(CarRegistry.Cars[i].DisplayName, g.CarName!.Text); // the Persian name, not the save-file name
            g.NextCar();
            t.Step(3);
        }
        ShowroomExit.BackToCity();
        t.Step(2);
        Assert.Equal("Elsewhere", t.Ctx.Scenes.Active.Name);
    }
}

public class CarGallaryScriptTests
{
    /// <summary>
    /// Builds a spawner with three keys and, if asked, a car already standing at index 1, the same
    /// index as ChosenCar, so the panel starts on the spawned car. The caller owns the returned
    /// engine and must dispose it.
    /// </summary>
    private static (TestEngine t, CarGallaryScript panel, CarInstantiate spawner) Rig(bool spawned, bool owned)
    {
        var t = new TestEngine();
        CarGallaryScript? panel = null;
        CarInstantiate? spawner = null;
        KsData.Data.ChosenCar = 1;
        t.LoadScene("City", _ =>
        {
            spawner = new SceneObject("CarInstantiate").AddComponent<CarInstantiate>(c => c.Cars = ["a", "b", "c"]);
            if (spawned)
            {
                var car = new SceneObject("Car");
                car.AddComponent<CarSetter>(s => { s.CarData = new CarSetter.Data { name = "Spawned", CarBought = owned }; s.Price = 500; });
                spawner.CarObject = car;
                spawner.CarIndex = 1;
            }
            var canvas = Widgets.NewCanvas("UI");
            Button B(string n) => Widgets.NewButton(n, canvas, n);
            panel = new SceneObject("Panel").AddComponent<CarGallaryScript>(p =>
            {
                p.NextButton = B("Next"); p.previousButton = B("Prev"); p.BuyButton = B("Buy"); p.ChooseButton = B("Choose");
                p.ChoosenUI = Widgets.NewObject("Chosen", canvas).SceneObject;
                p.PriceTitle = Widgets.NewLabel("Price", canvas, "");
            });
        });
        t.Step(2);
        return (t, panel!, spawner!);
    }

    [Fact]
    public void WithNoSpawnedCarEveryControlIsHidden()
    {
        var (t, p, _) = Rig(spawned: false, owned: false);
        // Deconstructing a tuple cannot declare a using variable, so a second name makes sure the
        // engine is disposed.
        using var _t = t;
        Assert.False(p.BuyButton!.SceneObject.ActiveSelf || p.ChooseButton!.SceneObject.ActiveSelf || p.ChoosenUI!.ActiveSelf);
        // Called directly, past the hidden buttons: without a spawned car both must return quietly
        // and leave the balance at 6000.
        p.Buy();
        p.Choose();
        Assert.Equal(6000, KsData.Data.Money);
    }

    [Fact]
    public void ItActsOnlyWhileItsIndexIsTheSpawnedCarsAndThatCarIsOwned()
    {
        // The car starts out not owned, so Buy is offered at 500; the purchase further down makes
        // it owned.
        var (t, p, _) = Rig(spawned: true, owned: false);
        using var _t = t;
        Assert.True(p.BuyButton!.SceneObject.ActiveSelf);
        Assert.Equal("500", p.PriceTitle!.Text);
        p.NextCar();
        t.Step();
        Assert.False(p.BuyButton.SceneObject.ActiveSelf);
        p.Buy();                       // index 2 is not the spawned car
        Assert.Equal(6000, KsData.Data.Money);
        // Back to index 1, where buying works: 6000 - 500 = 5500.
        p.PrevoiosCar();
        t.Step();
        p.Buy();
        Assert.Equal(5500, KsData.Data.Money);
        t.Step();
        Assert.True(p.ChoosenUI!.ActiveSelf);
        p.PrevoiosCar();
        // No frame runs after the index moved to 0, so Choose must compare the indexes itself and
        // cannot lean on a hidden button. ChosenCar stays 1.
        p.Choose();                    // index 0 is not the spawned car
        Assert.Equal(1, KsData.Data.ChosenCar);
    }
}
