/*
 * Drives the garage's purchase items against a spawned test car and checks the balance, the
 * visible panel and the record on disk. An item's Set call previews a choice and points the shared
 * PurchasePannel at it; Buy then charges and marks it owned, and Choose fits it and saves.
 * HeightPurchase and ColorChanger have a Buy of their own that pays for pending changes. Shop sets
 * up this scene, with the car spawned last, while the fuel test works on a bare SpawnerRig.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Tests.Garage;

/// <summary>The car-definition set's garage items, fuel and car selector on the small definition car.</summary>
public class DefinitionItemTests
{
    /// <summary>
    /// Owns the rig and disposes it, so a test needs to dispose only the shop. Money and S1 are set
    /// before the car spawns and before any item exists.
    /// </summary>
    private sealed class Shop : IDisposable
    {
        public readonly SpawnerRig Rig;
        public PurchasePannel Pannel = null!;
        public SceneObject NotEnough = null!, Bought = null!;

        public Shop(int money = 10_000, Action<CarData>? edit = null, bool s1 = false)
        {
            Rig = SpawnerRig.Make(edit);
            KsData.Data.Money = money;
            KsData.Data.S1 = s1;
            NotEnough = new SceneObject("NotEnough");
            Bought = new SceneObject("Bought");
            NotEnough.SetActive(false);
            Bought.SetActive(false);
            var notEnough = NotEnough;
            var bought = Bought;
            // The position in this array is the message number: 0 for too little money, 1 for a
            // completed purchase.
            new SceneObject("Messages").AddComponent<UIMassageController>(c => c.notifications = [notEnough, bought]);
            var buy = new SceneObject("Buy");
            var choose = new SceneObject("Choose");
            var chosen = new SceneObject("Chosen");
            // The panels start hidden, so Shown reads "none" until an item has been set.
            foreach (var o in new[] { buy, choose, chosen }) { o.AddComponent<ItemFollower>(); o.SetActive(false); }
            Pannel = new SceneObject("PurchasePannel").AddComponent<PurchasePannel>(p => { p.BuyPannel = buy; p.ChoosePannel = choose; p.ChoosenPannel = chosen; });
            Rig.Spawn();
        }

        /// <summary>
        /// The item is configured while it is being added and then gets one frame, so its start-up
        /// work sees the final Index and Price. The S1 price test depends on that step.
        /// </summary>
        public T Item<T>(Action<T> set) where T : Component, new()
        {
            var item = new SceneObject(typeof(T).Name).AddComponent(set);
            Rig.E.Step();
            return item;
        }

        /// <summary>
        /// Looks in the order buy, choose, chosen and gives the first active one, so two panels
        /// open at once would be reported as one.
        /// </summary>
        public string Shown => Pannel.BuyPannel!.ActiveSelf ? "buy" : Pannel.ChoosePannel!.ActiveSelf ? "choose" : Pannel.ChoosenPannel!.ActiveSelf ? "chosen" : "none";
        public CarData Data => Rig.Spawner.Data;
        public int Money => KsData.Data.Money;

        /// <summary>
        /// Reading also hides both messages, so a popup from one purchase cannot pass for the
        /// result of the next.
        /// </summary>
        public void Popups(out bool notEnough, out bool bought)
        {
            notEnough = NotEnough.ActiveSelf; bought = Bought.ActiveSelf;
            NotEnough.SetActive(false); Bought.SetActive(false);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void ABoughtSpoilerIsPaidAtItsShownPriceSavedAndThenChosen()
    {
        using var shop = new Shop(money: 1500);
        var spoiler = shop.Item<SpoilerInstance>(s => { s.Index = 1; s.Price = 1000; });
        spoiler.Set();
        Assert.Equal("SpoilerB(Clone)", shop.Rig.Spawner.SpoilerTransform!.SceneObject.Name); // previewed
        Assert.Equal("buy", shop.Shown);
        Assert.Equal(1000, shop.Pannel.Price);
        shop.Pannel.Buy();
        // 1500 - 1000 = 500, charged once at purchase; choosing the item later costs nothing.
        Assert.Equal(500, shop.Money);
        shop.Popups(out _, out bool bought);
        Assert.True(bought);
        Assert.True(shop.Rig.ReadFile().BoughtSpoilers[1]);
        Assert.True(shop.Rig.ReadFile().DefaultSpoiler); // bought, not chosen yet
        Assert.Equal("choose", shop.Shown);

        shop.Pannel.Choose();
        Assert.Equal("chosen", shop.Shown);
        var saved = shop.Rig.ReadFile();
        Assert.False(saved.DefaultSpoiler);
        // Choosing writes two fields: DefaultSpoiler goes off and SpoilerIndex names the variant.
        Assert.Equal(1, saved.SpoilerIndex);

        // A second item the player cannot afford: popup 0, nothing marked.
        var other = shop.Item<SpoilerInstance>(s => { s.Index = 0; s.Price = 1000; });
        // 500 is left and the price is 1000, so Buy must change neither the balance nor the
        // ownership flag.
        other.Set();
        shop.Pannel.Buy();
        shop.Popups(out bool notEnough, out _);
        Assert.True(notEnough);
        Assert.Equal(500, shop.Money);
        Assert.False(shop.Data.BoughtSpoilers[0]);

        // The car's own spoiler is always owned; choosing it saves DefaultSpoiler again.
        var own = shop.Item<SpoilerInstance>(s => { s.Deafault = true; s.Price = 1000; });
        own.Set();
        Assert.Equal("choose", shop.Shown);
        shop.Pannel.Choose();
        Assert.True(shop.Rig.ReadFile().DefaultSpoiler);
        Assert.Equal(500, shop.Money);
    }

    [Fact]
    public void TheChosenTextureShowsTheChosenMarkAndWheelsGoBackToTheCarsOwn()
    {
        // The car starts on bought wheel 0, so going back to its own wheel is a real change in the
        // record.
        using var shop = new Shop(edit: d => { d.DefaultWheel = false; d.WheelIndex = 0; d.BoughtWheels = [true, false]; });
        var texture = shop.Item<CarTexture>(t => t.index = 0);
        texture.SelectTexture();
        Assert.Equal("chosen", shop.Shown);
        Assert.Equal(10_000, shop.Money);

        var own = shop.Item<WheelInstance>(w => w.Deafault = true);
        own.Set();
        Assert.Equal("OwnWheel(Clone)", shop.Rig.Spawner.FRtransform!.SceneObject.Name);
        shop.Pannel.Choose();
        Assert.True(shop.Rig.ReadFile().DefaultWheel);

        var bought = shop.Item<WheelInstance>(w => w.Index = 0);
        // Wheel 0 is owned but no longer fitted, since the record was just set to the car's own
        // wheel. Hence "choose" and not "chosen".
        bought.Set();
        Assert.Equal("choose", shop.Shown);
        shop.Pannel.Choose();
        var saved = shop.Rig.ReadFile();
        Assert.False(saved.DefaultWheel);
        Assert.Equal(0, saved.WheelIndex);
    }

    [Fact]
    public void FivePricesReadZeroWithS1()
    {
        using var shop = new Shop(s1: true);
        Assert.Equal(0, shop.Item<CarTexture>(t => { t.index = 1; t.Price = 500; }).Price);
        Assert.Equal(0, shop.Item<SpoilerInstance>(t => t.Price = 500).Price);
        Assert.Equal(0, shop.Item<WheelInstance>(t => t.Price = 500).Price);
        Assert.Equal(0, shop.Item<HeightPurchase>(t => t.Price = 500).Price);
        // Built by hand because the InputField has to be on the same object before PlaqueSetter is
        // added, and Item makes an object of its own. The step below stands in for the one in
        // Item.
        var plate = new SceneObject("Plate");
        plate.AddComponent<InputField>();
        var setter = plate.AddComponent<PlaqueSetter>(p => p.Price = 500);
        shop.Rig.E.Step();
        Assert.Equal(0, setter.Price);
        Assert.Equal(500, shop.Item<ColorChanger>(c => c.Price = 500).Price); // colours keep their price
    }

    [Fact]
    public void HeightsAreKeptWhenRefusedAndSavedWhenPaid()
    {
        using var shop = new Shop(money: 100);
        var height = shop.Item<HeightPurchase>(h => h.Price = 300);
        // Both changes show on the car at once, before payment. With 100 in hand and a price of
        // 300 the purchase is refused, and the file keeps 0.2.
        height.SetFrontHeight(0.3f);
        height.SetRearCamber(4f);
        Assert.Equal(0.3f, shop.Rig.Spawner.FrontWheels[1].SuspensionDistance, 3);
        height.Buy();
        shop.Popups(out bool notEnough, out _);
        Assert.True(notEnough);
        Assert.Equal(0.2f, shop.Rig.ReadFile().FrontWheelSus, 3);
        // Applies the record again, which drops the unpaid preview; the height therefore has to be
        // set once more before the second attempt.
        shop.Item<SetCarDefault>(_ => { }).Set();
        Assert.Equal(0.2f, shop.Rig.Spawner.FrontWheels[1].SuspensionDistance, 3);

        // SetMoney adds to the balance: 100 + 500 = 600. One price covers both the height and the
        // camber, so 600 - 300 leaves 300.
        KsData.SetMoney(500);
        height.SetFrontHeight(0.3f);
        height.SetRearCamber(4f);
        height.Buy();
        shop.Popups(out _, out bool bought);
        Assert.True(bought);
        var saved = shop.Rig.ReadFile();
        Assert.Equal((0.3f, 4f), (saved.FrontWheelSus, saved.RearWheelCamber));
        Assert.Equal(300, shop.Money);
    }

    [Fact]
    public void AColourIsPreviewedRecordedWhenPaidAndNothingPendingCostsNothing()
    {
        using var shop = new Shop(money: 500);
        var body = shop.Item<ColorChanger>(c => { c.place = ColorChanger.ColorChangePlace.Body; c.Price = 300; });
        // No colour has been picked yet, so there is nothing to pay for and the balance stays at
        // 500.
        body.Buy();
        Assert.Equal(500, shop.Money);
        body.Set(new Color(0.1f, 0.2f, 0.9f));
        // The body already shows blue 0.9 while the file still holds 0.1; the file follows only
        // after Buy, which takes 300 from 500.
        Assert.Equal(0.9f, shop.Rig.Body.Color.b, 3);
        Assert.Equal(0.1f, shop.Rig.ReadFile().BodyColor.B, 3);
        body.Buy();
        Assert.Equal(200, shop.Money);
        Assert.Equal(0.9f, shop.Rig.ReadFile().BodyColor.B, 3);

        // Spoiler and wheel colours reach the fitted objects' holders and the record.
        var wheel = shop.Item<ColorChanger>(c => { c.place = ColorChanger.ColorChangePlace.Wheel; c.Price = 100; });
        wheel.Set(Color.Green);
        Assert.Equal(1f, shop.Rig.Spawner.RLtransform!.SceneObject.GetComponent<MaterialHolder>()!.GetColor().g, 3);
        wheel.Buy();
        Assert.Equal(1f, shop.Rig.ReadFile().WheelColor.G, 3);

        // The reflection slider and the spawn act on one smoothness value; the slider only previews it, so a save
        // of anything else keeps the paid gloss and the next spawn shows it again.
        var reflection = shop.Item<SetBodyReflection>(_ => { });
        // Remembers the recorded gloss, so the end of the test can show that saving and spawning
        // again brings it back over the previewed 0.15.
        float paid = shop.Data.BodySmoothness;
        reflection.SetReflection(0.15f);
        Assert.Equal(0.15f, shop.Rig.Body.Smoothness, 3);
        Assert.Equal(paid, shop.Data.BodySmoothness, 3);
        shop.Rig.Spawner.Save();
        shop.Rig.Spawner.Spawn();
        Assert.Equal(paid, shop.Rig.Body.Smoothness, 3);
    }

    [Fact]
    public void TheSelectorReadsOwnershipFromTheLoadedRecordAndNeverChargesAnOwnedCar()
    {
        using var shop = new Shop(money: 6000);
        KsData.Data.ChosenCar = 2;
        var buyPanel = new SceneObject("BuyPannel");
        // This record claims an owned car at price 1. Were it used, the panel would stay hidden
        // and the balance would not fall from 6000 to 1000.
        var selector = shop.Item<CarSelectorUI>(c => { c.BuyPannel = buyPanel; c.data = new CarData { CarBought = true, CarPrice = 1 }; c.AllCars = 2; });
        Assert.True(buyPanel.ActiveSelf); // the spawner's record says not owned, whatever the editor record says
        selector.Buy();
        Assert.Equal(1000, shop.Money);
        Assert.False(buyPanel.ActiveSelf);
        Assert.True(shop.Rig.ReadFile().CarBought);
        // The car is owned by now, so a second Buy must leave the 1000 alone.
        selector.Buy();
        Assert.Equal(1000, shop.Money);
        Assert.Equal(2, KsData.Data.ChosenCar); // the first set's choice is left alone

        // The index stops at the ends, 0 and AllCars - 1. With two cars, two steps back from 1 end
        // at 0; wrapping round would return to 1.
        selector.Next(); selector.Next();
        Assert.Equal(1, selector.CurrentCarIndex);
        selector.Previous(); selector.Previous();
        Assert.Equal(0, selector.CurrentCarIndex);
    }

    [Fact]
    public void FuelIsKeptPerCarAndRunningDryShowsTheMessageOnce()
    {
        using var rig = SpawnerRig.Make();
        var message = new SceneObject("OutOfFuel");
        message.SetActive(false);
        // The key is the car's name followed by "Fuel", which keeps tanks of different cars apart.
        // It is written before the spawn so that the load finds 3.
        Prefs.SetFloat(SpawnerRig.CarName + "Fuel", 3f);
        var fuel = rig.Spawner.SceneObject.AddComponent<FuelManager>(f => f.OutOfFuelMassage = message);
        rig.Vehicle.FuelTankCapacity = 10;
        rig.Spawn();
        Assert.Equal(3f, rig.Vehicle.FuelTank);

        rig.Vehicle.StartEngine();
        // An empty tank has to stop the engine and show the message within two frames.
        rig.Vehicle.FuelTank = 0;
        rig.E.Step(2);
        Assert.False(rig.Vehicle.EngineRunning);
        Assert.True(message.ActiveSelf);
        message.SetActive(false);
        rig.E.Step(5);
        Assert.False(message.ActiveSelf); // once: the watcher has ended

        // Filling brings the tank to its capacity of 10 and starts the watch for an empty tank
        // again.
        fuel.FullFuel();
        fuel.FullFuel(); // a second fill leaves one watcher
        Assert.Equal(10f, rig.Vehicle.FuelTank);
        rig.Vehicle.FuelTank = 4.5f;
        // Disabling the object writes the present 4.5 under the car's key.
        rig.Spawner.SceneObject.SetActive(false); // saves on disable
        Assert.Equal(4.5f, Prefs.GetFloat(SpawnerRig.CarName + "Fuel"));
        rig.Spawner.SceneObject.SetActive(true);
        // After the object is enabled again the watch is running without another fill, so an empty
        // tank shows the message once more.
        rig.Vehicle.FuelTank = 0;
        rig.E.Step(2);
        Assert.True(message.ActiveSelf);
    }
}
