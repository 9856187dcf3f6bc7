/*
 * Loads the garage scene into a test engine, works its panels as a player would and compares the
 * outcome with the live car, the JSON record on disk, the money, the popups and the logged events.
 * The chosen car and the money are shared static data, so they are written before the scene loads.
 * After a load the engine must be stepped before components are looked up, and stepped past about
 * a second before the car's buttons appear. Most tests go through the nested Garage helper; those
 * needing another scene or a set screen size build their own engine.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Garage;
using CityDrive.Game.Scenes.Workshop;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Garage;

/// <summary>The garage scene as a player meets it: its buttons, panels, sales and what reaches the car.</summary>
public class GarageStageTests
{
    /// <summary>
    /// Owns one engine with the garage loaded, plus the shortcuts the tests read results through.
    /// Create it with "using", because disposing it is what disposes the engine.
    /// </summary>
    private sealed class Garage : IDisposable
    {
        public readonly TestEngine T = new();
        public PannelShower Shower = null!;
        /// <summary>
        /// Stays null when the chosen index matches no car, despite the null-forgiving mark, so
        /// tests with such an index must not touch Car or File().
        /// </summary>
        public CarSetter Car = null!;

        /// <summary>
        /// Registers the scenes, writes the player's data, loads, then steps three frames so that
        /// the lookups find their objects. Writing the data after the load would leave the scene
        /// built for another car.
        /// </summary>
        public Garage(int chosen = 1, int money = 100_000)
        {
            CityScenes.Register(T.Ctx);
            KsData.Data.ChosenCar = chosen;
            KsData.Data.Money = money;
            T.Ctx.Scenes.Load(CityScenes.Garage);
            T.Step(3);
            Shower = SceneObject.FindFirst<PannelShower>()!;
            Car = SceneObject.FindFirst<CarSetter>()!;
        }

        /// <summary>
        /// Together with the constructor's 3 steps this makes 68, the same total at which the
        /// timing test first sees buttons; after 53 there are still none.
        /// </summary>
        public void WaitForButtons() => T.Step(65);

        public int Money => KsData.Data.Money;
        /// <summary>
        /// Null when no popup is queued, which AssertPopup reports as a failure. Takes the newest
        /// entry, so earlier popups do not need clearing unless two in a row carry the same text.
        /// </summary>
        public Qel_Notification_Message? LastPopup => SceneObject.FindFirst<Qel_Notification>()!.CurrentNotifications.LastOrDefault();
        public void ClearPopups() => SceneObject.FindFirst<Qel_Notification>()!.CurrentNotifications.Clear();
        public int Events(string name) => Analytics.Logged(T.Ctx).Count(e => e == name);

        /// <summary>
        /// Reads the disk again on each call, so it shows what was really saved and not what is
        /// merely previewed. A record fetched before a purchase does not change afterwards and has
        /// to be fetched again.
        /// </summary>
        public CarSetter.Data File() => JsonRecord.Deserialize<CarSetter.Data>(System.IO.File.ReadAllText(Path.Combine(T.DataDir, Car.CarData.name)));

        /// <summary>
        /// Looks at each button's own active flag, not its parents', and keeps the order of
        /// PannelButtons, so two results can be compared directly.
        /// </summary>
        public string[] ShownButtons() =>
            Car.PannelButtons.Where(b => b.SceneObject.ActiveSelf).Select(b => b.Name).ToArray();

        /// <summary>
        /// Includes inactive objects because a closed panel must be found before it is opened.
        /// </summary>
        public T1 Panel<T1>() where T1 : class => SceneObject.FindFirst<T1>(includeInactive: true)!;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Compares the whole popup: the text is expected in the title, with an empty description, no
    /// icon and no confirm action. In these tests type 0 goes with a completed purchase and type 1
    /// with a refusal.
    /// </summary>
    private static void AssertPopup(Qel_Notification_Message? m, int type, float seconds, string text)
    {
        Assert.NotNull(m);
        Assert.Equal((type, seconds, text, ""), (m!.Type, m.ShowTime, m.Title, m.Description));
        Assert.Null(m.Icon);
        Assert.Null(m.OnOkay);
    }

    /// <summary>
    /// Follows the button groups through a visit: nothing at first, the on-foot group after the
    /// delay, a revealed group and back, then the in-car group.
    /// </summary>
    [Fact]
    public void OnlyTheChosenCarShowsAndItsFirstGroupAppearsAfterOneSecond()
    {
        using var g = new Garage(chosen: 2);
        var cars = SceneObject.FindFirst<GarageCarInstantiate>()!.Cars;
        Assert.Equal(CarRegistry.Count, cars.Length);
        Assert.Equal([false, false, true, false, false, false], cars.Select(c => c.ActiveSelf).ToArray());
        Assert.Equal(CarRegistry.Cars[2].Name, g.Car.CarData.name);
        Assert.NotNull(SceneObject.FindFirst<FPS_Controller>());
        Assert.Equal(CarInstantiate.Enviroment.Garage, SceneObject.FindFirst<CarInstantiate>()!.enviroment);
        Assert.NotNull(SceneObject.FindFirst<GarageResources>());
        Assert.Null(SceneObject.Find("DisplayCar"));

        // 3 + 50 = 53 steps are still short of the delay; the 15 that follow bring it to 68.
        g.T.Step(50);
        Assert.Empty(g.ShownButtons());
        g.T.Step(15);
        var shown = g.ShownButtons();
        // Assert.All passes on an empty sequence, so the group check below would prove nothing
        // without this one.
        Assert.NotEmpty(shown);
        Assert.All(g.Car.PannelButtons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(GarageStage.OutCarGroup, b.ButtonType));

        // Revealing a group shows it and the exit revealer; the revealer brings back the on-foot group.
        g.Shower.Pannel(GarageStage.PartsGroup, (int)PannelButton.Type.ButtonRevealer);
        Assert.All(g.Car.PannelButtons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(GarageStage.PartsGroup, b.ButtonType));
        Assert.True(g.Shower.ExitButtonRevealer!.SceneObject.ActiveSelf);
        g.Shower.ExitButtonRevealer.Press();
        Assert.Equal(shown, g.ShownButtons());
        Assert.False(g.Shower.ExitButtonRevealer.SceneObject.ActiveSelf);

        // Sitting in the car switches to the in-car group.
        g.Car.GetComponent<CarInteractionController>()!.GetIn(0);
        g.T.Step();
        Assert.All(g.Car.PannelButtons.Where(b => b.SceneObject.ActiveSelf), b => Assert.Equal(GarageStage.InCarGroup, b.ButtonType));
    }

    /// <summary>
    /// Runs in both scenes that let the player sit in the car, so it sets up its own engine and
    /// registers the scenes through GameSetup. The screen size is fixed before loading because the
    /// check is about overlap on screen.
    /// </summary>
    [Theory]
    [InlineData(CityScenes.Garage)]
    [InlineData(WorkshopScene.Name)]
    public void InTheCarTheViewSwitchShowsItsCameraClearOfTheCoinsAndItsViewFollowsTheCar(string scene)
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1280;
        t.Ctx.Screen.Height = 720;
        GameSetup.RegisterScenes(t.Ctx);
        KsData.Data.ChosenCar = 1;
        t.Ctx.Scenes.Load(scene);
        t.Step(3);
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        car.GetIn(0);
        t.Step(3);
        // Brings the rectangles up to date before they are read; otherwise the overlap check could
        // compare stale positions.
        UISystem.Of(t.Ctx).LayoutNow();
        var view = SceneValues.Instance()!.CameraButton!;
        Assert.True(view.ActiveInHierarchy);
        Assert.Equal("camera", view.FindChild("Icon")!.GetComponent<Image>()!.Sprite!.Name);
        var a = view.GetComponent<RectTransform>()!.ScreenRect;
        var coins = SceneObject.Find("Coins")!.GetComponent<RectTransform>()!.ScreenRect;
        // Two rectangles are clear of each other when one ends before the other begins on at least
        // one axis. Touching edges pass.
        Assert.True(a.YMax <= coins.Y || coins.YMax <= a.Y || a.XMax <= coins.X || coins.XMax <= a.X, $"the view switch {a} lies under the coins {coins}");

        view.GetComponent<Button>()!.Press();
        t.Step(3);
        var third = SceneValues.Instance()!.ThirPersonCamera!;
        Assert.True(third.ActiveInHierarchy);
        Assert.Same(car.GetComponent<VehicleController>(), third.GetComponent<FollowCamera>()!.TargetVehicle);
        // Confirms that the camera has really moved near the car, since a correct target alone
        // would not show that it follows.
        Assert.InRange(Vector3.Distance(third.Transform.Position, car.Transform.Position), 1f, 8f);
    }

    /// <summary>
    /// The list holds six cars, indices 0 to 5, so -1 lies below it and 99 above. Without a car the
    /// panel calls must neither throw nor open anything.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void AChosenIndexOutsideTheListShowsNoCarAndThePanelsDoNothing(int chosen)
    {
        using var g = new Garage(chosen);
        g.WaitForButtons();
        Assert.Null(SceneObject.FindFirst<CarSetter>());
        Assert.All(SceneObject.FindFirst<GarageCarInstantiate>()!.Cars, c => Assert.False(c.ActiveSelf));
        g.Shower.Pannel(0, (int)PannelButton.Type.ColorChangeButton);
        g.Shower.Pannel(GarageStage.UpgradePanel, (int)PannelButton.Type.OtherButton);
        g.Shower.Back();
        Assert.False(g.Panel<GarageColor>().PannelObject!.ActiveSelf);
        Assert.False(g.Shower.Pannels[GarageStage.UpgradePanel].ActiveSelf);
    }

    /// <summary>
    /// Starts with 700 against a price of 400: the first purchase leaves 300, so the second is
    /// refused. That gives one saved colour and one unsaved preview to tell apart when the panel
    /// closes.
    /// </summary>
    [Fact]
    public void PaintPreviewsIsPaidOnEveryBuyAndBackShowsTheSavedLookWithSmokeAndBeamsOff()
    {
        using var g = new Garage(money: 700);
        g.WaitForButtons();
        var paint = g.Panel<GarageColor>();
        var holder = g.Car.GetPartMaterialHolder(CarCatalog.BodyPart)[0];
        // Taken before any preview, to show below that moving the picker changes the car but not
        // the saved record.
        var saved = holder.GetColor();

        g.Shower.Pannel(CarCatalog.BodyPart, (int)PannelButton.Type.ColorChangeButton);
        Assert.True(paint.PannelObject!.ActiveSelf);
        Assert.Empty(g.ShownButtons());
        Assert.Equal("400", paint.PriceText!.Text);
        Assert.True(paint.SmoothnessPannel!.ActiveSelf);
        paint.FlexibleColor!.Color = new Color(0.1f, 0.8f, 0.2f);
        paint.SmoothnessSlider!.Value = 0.25f;
        // The material already has the new green while the file still holds the old colour: a
        // preview touches the car, and paying writes the record.
        Assert.Equal(0.8f, holder.GetColor().g, 2);
        Assert.Equal(saved, g.File().ChangablePartDatas[CarCatalog.BodyPart].Color);

        paint.BuyButton!.Press();
        Assert.Equal(300, g.Money);
        AssertPopup(g.LastPopup, 0, 1, "تغییر رنگ داده شد");
        Assert.Equal(1, g.Events("Color_Changed"));
        var rec = g.File().ChangablePartDatas[CarCatalog.BodyPart];
        Assert.Equal(0.8f, rec.Color.g, 2);
        Assert.Equal(0.25f, rec.Smoothness, 3);

        // The price of this opening again, now too much: nothing changes but the popup.
        paint.FlexibleColor.Color = new Color(0.9f, 0.1f, 0.1f);
        paint.BuyButton.Press();
        Assert.Equal(300, g.Money);
        AssertPopup(g.LastPopup, 1, 2, "موجودی شما کافی نیست");
        Assert.Equal(0.8f, g.File().ChangablePartDatas[CarCatalog.BodyPart].Color.g, 2);

        // Smoke and low beam are switched on first so that closing the panel has something to
        // switch off.
        g.Car.SetSmoke(true);
        Assert.Contains(g.Car.ChangableParts[CarSetter.SmokePartIndex].DefaultObjects, o => o.GetComponent<CityDrive.Engine.Rendering.ParticleSystem>()!.IsPlaying);
        g.Car.VehicleController!.SetLowBeam(true);
        paint.BackButton!.Press();
        g.T.Step();
        // The refused preview had set green to 0.1. Reading 0.8 here means that Back reapplied the
        // paid colour from the record instead of leaving the last preview on the car.
        Assert.Equal(0.8f, holder.GetColor().g, 2);
        Assert.False(paint.PannelObject.ActiveSelf);
        Assert.False(g.Car.VehicleController.LowBeamHeadlightsOn);
        Assert.All(g.Car.ChangableParts[CarSetter.SmokePartIndex].DefaultObjects, o => Assert.False(o.GetComponent<CityDrive.Engine.Rendering.ParticleSystem>()!.IsPlaying));
        // A listener left behind would join the one added at the next opening, and a single press
        // could then charge twice.
        Assert.Equal(0, paint.BuyButton.OnClick.ListenerCount);
        Assert.NotEmpty(g.ShownButtons());
    }

    /// <summary>
    /// Buying and choosing are separate steps: buying takes money and marks the variant as owned,
    /// choosing changes what the car wears and costs nothing.
    /// </summary>
    [Fact]
    public void AVariantIsBoughtWithoutBeingChosenAndChosenForFree()
    {
        using var g = new Garage(money: 2000);
        g.WaitForButtons();
        var list = g.Panel<GaragePartChanger>();
        g.Shower.Pannel(CarCatalog.RimPart, (int)PannelButton.Type.PartChangeButton);
        g.T.Step();
        Assert.Equal(5, list.Entries.Count); // the stock rims and four variants
        // Entry 0 is the stock part, so entry n stands for variant n - 1: items[2] is
        // BoughtParts[1] and ObjectIndex 1.
        var items = list.Entries.Select(e => e.GetComponent<GarageItem>()!).ToArray();
        Assert.True(items[0].Default);
        // Each variant by the name a player reads, not its index.
        Assert.Equal(["اصلی", "پنج پره", "توربینی", "کاسه‌ای", "توری"], items.Select(i => i.IndexText!.Text).ToArray());
        Assert.True(list.ColorChangeButton!.SceneObject.ActiveSelf);

        items[2].GetComponent<Button>()!.Press(); // Turbine rim, 1600
        Assert.True(items[2].BuyButton!.ActiveSelf);
        Assert.Equal("1600", items[2].PriceText!.Text);
        Assert.Equal(4, g.Car.ChangableParts[CarCatalog.RimPart].TunedObjects.Length); // previewed on every wheel
        ClickOf(items[2].BuyButton).Press();
        // 2000 - 1600 = 400, which must stay unchanged through the free choices and the refused
        // purchase below.
        Assert.Equal(400, g.Money);
        AssertPopup(g.LastPopup, 0, 1, "محصول با موفقیت خریداری شد");
        Assert.Equal(1, g.Events("Part_Changed"));
        var rec = g.File().ChangablePartDatas[CarCatalog.RimPart];
        Assert.True(rec.BoughtParts[1]);
        Assert.True(rec.Default); // bought, not chosen
        Assert.True(items[2].ChooseButton!.ActiveSelf);

        ClickOf(items[2].ChooseButton).Press();
        Assert.Equal(400, g.Money);
        rec = g.File().ChangablePartDatas[CarCatalog.RimPart];
        Assert.False(rec.Default);
        Assert.Equal(1, rec.ObjectIndex);
        Assert.True(items[2].ChoosenUI!.ActiveSelf);

        // Pressing another entry clears every entry's controls; one the player cannot afford says so.
        items[3].GetComponent<Button>()!.Press();
        Assert.False(items[2].ChoosenUI!.ActiveSelf);
        // The entries' buttons must also lose their handlers, or a hidden one could still act for
        // an entry that is no longer selected.
        Assert.Equal(0, ClickOf(items[2].ChooseButton).OnClick.ListenerCount);
        ClickOf(items[3].BuyButton).Press();
        Assert.Equal(400, g.Money);
        AssertPopup(g.LastPopup, 1, 1, "موجودی کافی نیست");
        Assert.False(g.File().ChangablePartDatas[CarCatalog.RimPart].BoughtParts[2]);

        // The stock entry is chosen for free and keeps the variant index.
        items[0].GetComponent<Button>()!.Press();
        ClickOf(items[0].ChooseButton).Press();
        rec = g.File().ChangablePartDatas[CarCatalog.RimPart];
        Assert.True(rec.Default);
        Assert.Equal(1, rec.ObjectIndex);
        Assert.Equal(400, g.Money);

        g.Shower.Back();
        g.T.Step();
        // Entries are rebuilt for each opening, so references in items must not be used after the
        // list closes.
        Assert.Empty(list.Entries);
        Assert.False(list.ChangePannel!.ActiveSelf);
    }

    /// <summary>
    /// The entries expose their buy and choose controls as scene objects, so that tests can check
    /// whether they are shown; this fetches the clickable part. It fails when the object or its
    /// button is absent.
    /// </summary>
    private static Button ClickOf(SceneObject? o) => o!.GetComponent<Button>()!;

    /// <summary>
    /// Unlike the rims, textures have no stock entry, so entry n is texture n with no shift. The
    /// first is owned and in use from the start.
    /// </summary>
    [Fact]
    public void TexturesStartWithTheFirstOwnedAndSellTheRest()
    {
        using var g = new Garage(money: 1000);
        g.WaitForButtons();
        var list = g.Panel<GaragePartChanger>();
        g.Shower.Pannel(CarCatalog.BodyPart, (int)PannelButton.Type.TextureChangeButton);
        g.T.Step();
        var items = list.Entries.Select(e => e.GetComponent<GarageItem>()!).ToArray();
        Assert.Equal(5, items.Length); // no stock entry for textures
        items[0].GetComponent<Button>()!.Press();
        Assert.True(items[0].ChoosenUI!.ActiveSelf);
        items[1].GetComponent<Button>()!.Press(); // stripes, 900
        ClickOf(items[1].BuyButton).Press();
        Assert.Equal(100, g.Money);
        Assert.Equal(1, g.Events("TextureChanged"));
        // 1000 - 900 = 100 has been paid, yet the index stays 0 until the choose button is
        // pressed.
        Assert.Equal(0, g.File().ChangablePartDatas[CarCatalog.BodyPart].TextureIndex);
        ClickOf(items[1].ChooseButton).Press();
        Assert.Equal(1, g.File().ChangablePartDatas[CarCatalog.BodyPart].TextureIndex);
        Assert.Equal(100, g.Money);
        items[2].GetComponent<Button>()!.Press();
        ClickOf(items[2].BuyButton).Press();
        AssertPopup(g.LastPopup, 1, 1, "موجودی کافی نیست");
    }

    /// <summary>
    /// The paint button inside the part list has to check the part before it hands over to the
    /// colour panel.
    /// </summary>
    [Fact]
    public void APaintButtonOnAPartWithoutAMaterialHolderSaysSo()
    {
        using var g = new Garage();
        g.WaitForButtons();
        // With no default objects the spoiler has nothing to supply a material holder, which is
        // the case under test. The spoiler is changed on this car alone, so the rims used below
        // keep theirs.
        g.Car.ChangableParts[CarCatalog.SpoilerPart].DefaultObjects = [];
        g.Shower.Pannel(CarCatalog.SpoilerPart, (int)PannelButton.Type.PartChangeButton);
        var list = g.Panel<GaragePartChanger>();
        list.ColorChangeButton!.Press();
        AssertPopup(g.LastPopup, 1, 1, "این آیتم قابلیت تغییر رنگ ندارد");
        Assert.False(g.Panel<GarageColor>().PannelObject!.ActiveSelf);

        // With a holder it opens the paint panel for the same part.
        g.Shower.Pannel(CarCatalog.RimPart, (int)PannelButton.Type.PartChangeButton);
        list.ColorChangeButton.Press();
        Assert.True(g.Panel<GarageColor>().PannelObject!.ActiveSelf);
        // The list passes its own part on, and it closes itself so that the two panels are not
        // open together.
        Assert.Equal(CarCatalog.RimPart, g.Panel<GarageColor>().PartIndex);
        Assert.False(list.ChangePannel!.ActiveSelf);
    }

    /// <summary>
    /// The money is one short of both prices together. Height is bought first, leaving PlatePrice -
    /// 1, so the plate is refused by the smallest possible margin.
    /// </summary>
    [Fact]
    public void HeightAndPlateAreSavedWhenPaidAndRefusedBelowTheirPrice()
    {
        using var g = new Garage(money: GarageStage.HeightPrice + GarageStage.PlatePrice - 1);
        g.WaitForButtons();
        g.Shower.Pannel(GarageStage.HeightPanel, (int)PannelButton.Type.OtherButton);
        g.T.Step();
        var height = g.Panel<GarageHeightSetter>();
        Assert.Equal(g.Car.CarData.CurrentFHeight, height.FrontWheelHeightSlider!.Value, 3);
        Assert.Equal(0.5f, height.FrontWheelCamberSlider!.Value, 3);
        height.FrontWheelHeightSlider.Value = 0.3f;
        // The slider moves the suspension at once, before anything is paid.
        Assert.Equal(0.3f, g.Car.FrontLeftWheelCollider!.SuspensionDistance, 3); // preview
        height.RearWheelCamberSlider!.Value = 0.9f;
        height.BuyButton!.Press();
        AssertPopup(g.LastPopup, 0, 1, "با موفقیت تنظیم شد");
        Assert.Equal(1, g.Events("Height_Changed"));
        var rec = g.File();
        // One front value and one rear value were changed, and a single purchase saves both.
        Assert.Equal((0.3f, 0.9f), (rec.CurrentFHeight, rec.CurrentRCamber));
        Assert.Equal(GarageStage.PlatePrice - 1, g.Money);
        // A second press asks for the full price again even though nothing has changed, and what
        // is left does not cover it.
        height.BuyButton.Press();
        AssertPopup(g.LastPopup, 1, 1, "موجودی کافی نیست");
        height.BackButton!.Press();
        Assert.False(g.Shower.Pannels[GarageStage.HeightPanel].ActiveSelf);

        g.Shower.Pannel(GarageStage.PlatePanel, (int)PannelButton.Type.OtherButton);
        g.T.Step();
        var plate = g.Panel<GaragePlaquePannel>();
        Assert.Equal("", plate.inputField!.Text);
        plate.inputField.Text = "۱۲ الف ۳۴۵ ایران ۶۷ و بیشتر";
        // The typed text is longer than a plate and is cut as it is assigned, so the checks below
        // compare with the field's content and not with the literal.
        Assert.Equal(GarageStage.PlateLetters, plate.inputField.Text.Length);
        Assert.Equal(plate.inputField.Text, g.Car.Plaques[0].text); // preview
        plate.BuyButton!.Press();
        AssertPopup(g.LastPopup, 1, 1, "موجودی کافی نیست");
        // The preview was on the car, but the refused purchase leaves the file with the plate from
        // the registry.
        Assert.Equal(CarRegistry.Cars[1].PlateText, g.File().PlaqueText);
        // Used as an amount to add: it lifts the balance from PlatePrice - 1 to the price itself,
        // showing that an exact balance is enough.
        KsData.SetMoney(1);
        plate.BuyButton.Press();
        AssertPopup(g.LastPopup, 0, 1, "پلاک تعویض شد");
        Assert.Equal(1, g.Events("Plaques_Changed"));
        Assert.Equal(plate.inputField.Text, g.File().PlaqueText);

        // Opened again, the input is empty once more.
        plate.BackButton!.Press();
        g.Shower.Pannel(GarageStage.PlatePanel, (int)PannelButton.Type.OtherButton);
        Assert.Equal("", plate.inputField.Text);
    }

    /// <summary>
    /// The money covers five torque levels and the turbo exactly, so it reaches zero at the turbo
    /// and the later refusals can be told apart by their messages.
    /// </summary>
    [Fact]
    public void UpgradesFillTheirTracksUpToNInstallExtrasOnceAndReachTheCarAtTheNextApply()
    {
        using var g = new Garage(money: 5 * GarageStage.TorquePrice + GarageStage.TurboPrice);
        g.WaitForButtons();
        g.Shower.Pannel(GarageStage.UpgradePanel, (int)PannelButton.Type.OtherButton);
        var up = g.Panel<UpgradePannel>();
        g.T.Step();
        Assert.Equal(1500f, float.Parse(up.EngineTorqueUpgradePriceTitle!.Text, System.Globalization.CultureInfo.InvariantCulture));
        var vehicle = g.Car.VehicleController!;
        // Kept to show that purchases change the saved level but not the running vehicle, which is
        // updated when the panel is left.
        float before = vehicle.MaxEngineTorque;

        for (int i = 0; i < 5; i++) up.EngineTorqueUpgradeButton!.Press();
        AssertPopup(g.LastPopup, 0, 1, "ارتقا با موفقیت انجام شد");
        Assert.Equal(5, g.File().CurrentEngineTorqueLevel);
        Assert.Equal(before, vehicle.MaxEngineTorque); // not before the next apply
        g.T.Step();
        // The filled cells are siblings of the template cell. Inactive and destroyed ones are left
        // out so that only what the player sees is counted.
        var fills = up.EngineUpgradeTorqeFillCell!.Transform.Parent!.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf && !o.IsDestroyed).ToArray();
        Assert.Equal(5, fills.Length);
        Assert.All(fills, f => Assert.Equal(Color.White, f.GetComponent<Image>()!.Color));

        up.EngineTorqueUpgradeButton!.Press();
        AssertPopup(g.LastPopup, 1, 2, "سطح ارتقا پر شده است");
        Assert.Equal(GarageStage.TurboPrice, g.Money);
        up.TurboInstallButton!.Press();
        Assert.Equal(0, g.Money);
        up.BrakeUpgradeButton!.Press();
        AssertPopup(g.LastPopup, 1, 2, "موجودی کافی نمی باشد");
        Assert.True(up.TurboInstallCheckBox!.ActiveSelf);
        Assert.True(g.File().UseTurbo);
        Assert.Equal(0, g.File().CurrentBrakeTorqueLevel);
        // The brake refusal above has the same text as the one expected next; clearing makes sure
        // that the next popup comes from the NOS press.
        g.ClearPopups();
        up.NOSInstallButton!.Press();
        AssertPopup(g.LastPopup, 1, 2, "موجودی کافی نمی باشد");
        // With no money left the message is still "already installed", so that check comes before
        // the price check.
        up.TurboInstallButton.Press();
        AssertPopup(g.LastPopup, 1, 2, "قبلا نصب شده است");
        // Five torque levels, the full track, turbo, brake, NOS and turbo again: 5 + 1 + 1 + 1 + 1
        // + 1 = 10.
        Assert.Equal(10, g.Events("Car_Upgraded")); // every press, refused ones too

        g.Shower.Back();
        g.T.Step();
        // Back applies the record, and level 5, the last one, gives the full MaxEngineTorque.
        Assert.Equal(g.Car.MaxEngineTorque, vehicle.MaxEngineTorque);
        Assert.True(vehicle.UseTurbo);
    }

    /// <summary>
    /// Carries a paint and an upgrade from the garage to the city, which builds its own car, so the
    /// values can only match if they were saved and loaded again.
    /// </summary>
    [Fact]
    public void WhatWasBoughtShowsOnTheCarInTheCity()
    {
        using var g = new Garage(chosen: 0);
        g.WaitForButtons();
        g.Shower.Pannel(CarCatalog.BodyPart, (int)PannelButton.Type.ColorChangeButton);
        var paint = g.Panel<GarageColor>();
        paint.FlexibleColor!.Color = new Color(0.2f, 0.3f, 0.9f);
        paint.BuyButton!.Press();
        g.Shower.Pannel(GarageStage.UpgradePanel, (int)PannelButton.Type.OtherButton);
        g.T.Step();
        g.Panel<UpgradePannel>().EngineTorqueUpgradeButton!.Press();

        // Has to be set before the city loads, so that the scene finds the tutorial ended.
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        g.T.Ctx.Scenes.Load(CityScenes.City);
        g.T.Step(10);
        // The garage's car belongs to the scene just left, so the city's car is looked up anew.
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!.GetComponent<CarSetter>()!;
        Assert.Equal(0.9f, car.GetPartMaterialHolder(CarCatalog.BodyPart)[0].GetColor().b, 2);
        Assert.Equal(1, car.CarData.CurrentEngineTorqueLevel);
        // One level was bought, so the expected torque is the car's own value for level 1 between
        // its minimum and maximum.
        Assert.Equal(car.GetCurrentValue(car.MinEngineTorque, car.MaxEngineTorque, 1), car.VehicleController!.MaxEngineTorque);
    }

    /// <summary>
    /// The offsets are metres in the car's own frame: to either rear side and straight behind. From
    /// there other buttons lie close to the exit on screen, and the exit must win.
    /// </summary>
    [Theory]
    [InlineData(-3.2f, -4.2f)]
    [InlineData(3.2f, -4.2f)]
    [InlineData(0f, -4.5f)]
    public void TheWayOutShowsFromBehindTheCarOverTheButtonsBesideIt(float x, float z)
    {
        using var g = new Garage();
        g.T.Ctx.SetService<CityDrive.Engine.Text.ITextLayouter>(new BoxTextLayouter());
        g.WaitForButtons();
        var car = g.Car.Transform;
        var eye = car.Position + Vector3.Transform(new Vector3(x, 1.6f, z), car.Rotation);
        var dir = car.Position + new Vector3(0, 1f, 0) - eye;
        // Pitch is positive when looking down, hence the minus. From (0, -4.5) the eye at 1.6
        // looks at a point 1 m up: a drop of 0.6 over 4.5 gives about 7.6 degrees.
        float pitch = -MathF.Atan2(dir.Y, new Vector2(dir.X, dir.Z).Length()) * MathUtil.Rad2Deg;
        var look = new SceneObject("Look");
        look.Transform.SetPositionAndRotation(eye, MathUtil.Euler(pitch, CityDrive.Game.World.City.CityGenerator.YawOf(dir), 0));
        var view = new CityDrive.Engine.UI.PerspectiveView(look.Transform, g.T.Ctx.Screen, 60);
        // Hidden buttons get the test's view as well, so one that appears during the next steps is
        // placed from the same eye.
        foreach (var v in SceneObject.FindAll<VirtualButton>(includeInactive: true)) v.camera = view;
        g.T.Step(3);
        var exit = g.Car.PannelButtons.First(b => b.Name == "Exit" && b.SceneObject.ActiveInHierarchy).GetComponent<VirtualButton>()!;
        Assert.True(exit.CurrentButton is { ActiveSelf: true }, "the exit button is hidden");
    }

    /// <summary>
    /// One case for each wall, with the walker pushed straight at it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void TheWalkerStaysInsideTheRoomWhenItWalksAtAWall(float x, float z)
    {
        using var g = new Garage();
        var body = SceneObject.FindFirst<FPS_Controller>()!.GetComponent<CityDrive.Engine.Physics.CharacterController>()!;
        float half = CityDrive.Game.World.City.StageBuilder.Garage.RoomSize / 2;
        // 20 m at walking pace is more than the room is wide.
        for (int i = 0; i < 360; i++)
        {
            // 3.5 m/s over 360 frames of 1/60 s comes to 21 m. The small downward part presses the
            // body to the floor, so a missing floor shows up as a fall in the last check.
            body.Move(new Vector3(x, -0.2f, z) * 3.5f / 60f);
            g.T.Step(1);
        }
        var p = body.Transform.Position;
        Assert.InRange(p.X, -half, half);
        Assert.InRange(p.Z, -half, half);
        Assert.True(p.Y > -0.5f, $"the walker fell to {p.Y}");
    }

    /// <summary>
    /// Measures the laid-out glyphs against the tag behind them, so a name that is too long for its
    /// tag fails with its text and both spans.
    /// </summary>
    [Fact]
    public void EveryButtonNameSitsWithinItsTagWithRoomAtBothEnds()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1280; t.Ctx.Screen.Height = 720;
        // The measurement needs real glyph positions, so the text system is put in place before
        // the scene creates its labels.
        t.Ctx.SetService<CityDrive.Engine.Text.ITextLayouter>(CityDrive.Engine.Text.TextSystem.Of(t.Ctx));
        GameSetup.RegisterScenes(t.Ctx);
        KsData.Data.ChosenCar = 0;
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(70);
        var shower = SceneObject.FindFirst<PannelShower>()!;
        int seen = 0;
        foreach (int group in new[] { GarageStage.OutCarGroup, GarageStage.PaintGroup, GarageStage.PartsGroup })
        {
            // The on-foot group has appeared by itself after the 70 steps; the other two have to
            // be revealed.
            if (group != GarageStage.OutCarGroup) shower.Pannel(group, (int)PannelButton.Type.ButtonRevealer);
            t.Step(2);
            foreach (var child in SceneObject.FindWithTag(VirtualButton.ParentTag)!.Transform.Children)
            {
                if (!child.SceneObject.ActiveSelf || child.SceneObject.FindChild("Tag") is not { } tag) continue;
                var label = tag.FindChild("Label")!.GetComponent<Label>()!;
                var glyphs = label.CurrentLayout!.Glyphs;
                // A glyph's Dest holds its left edge in X and its width in Z. Adding the layout
                // origin brings both ends into the same space as the tag's screen rectangle.
                float left = glyphs.Min(q => q.Dest.X) + label.LayoutOrigin.X, right = glyphs.Max(q => q.Dest.X + q.Dest.Z) + label.LayoutOrigin.X;
                var r = tag.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(left - r.X >= 6 && r.XMax - right >= 6, $"\"{label.Text}\" spans {left:0}..{right:0} in its tag {r.X:0}..{r.XMax:0}");
                seen++;
            }
        }
        // Children without a tag are skipped, so this keeps the test from passing when hardly
        // anything was measured.
        Assert.True(seen >= 6, $"only {seen} names were seen");
    }

    /// <summary>The garage at 1280x720 after the tutorial, with its native ad card; returns the card.</summary>
    private static SceneObject GarageWithAdCard(TestEngine t)
    {
        t.Ctx.Screen.Width = 1280; t.Ctx.Screen.Height = 720;
        // Set before the load so that the ad's own tutorial check is already met when the scene
        // starts; the 70 steps then get past the button delay.
        Prefs.SetInt(CityDrive.Game.Online.Tapsell_BannerNative.TutorialEndedKey, 1);
        GameSetup.RegisterScenes(t.Ctx);
        KsData.Data.ChosenCar = 0;
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(70);
        return SceneObject.FindFirst<CityDrive.Game.Online.Tapsell_BannerNative>()!.Pannel!;
    }

    /// <summary>
    /// Sitting down puts the car's buttons where the card lies. The card must give up both the
    /// drawing and the clicks there, and return once the player is out.
    /// </summary>
    [Fact]
    public void TheNativeAdCardStandsAsideWhileThePlayerSitsInTheCar()
    {
        using var t = new TestEngine();
        var card = GarageWithAdCard(t);
        Assert.True(card.ActiveInHierarchy, "the card shows on foot");
        var car = SceneObject.FindFirst<CarInteractionController>()!;

        car.GetIn(0);
        t.Step(70);
        var cardRect = card.GetComponent<RectTransform>()!.ScreenRect;
        // Keeps the active buttons that share a real area with the card; a touching edge has no
        // width or height and does not count.
        var covered = SceneObject.FindWithTag(VirtualButton.ParentTag)!.Transform.Children
            .Where(c => c.SceneObject.ActiveSelf && c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Intersect(cardRect) is { Width: > 0, Height: > 0 }).ToList();
        Assert.NotEmpty(covered);
        // Where the card would lie, the car's buttons are seen and take the pointer.
        Assert.DoesNotContain(DrawList2D.Of(t.Ctx).Quads, q => q.Tint == CityDrive.Game.Online.AdScene.PanelColor);
        foreach (var c in covered)
        {
            // The ray may hit a label or an icon inside the button, so the search climbs to the
            // enclosing button before comparing.
            var hit = UISystem.Of(t.Ctx).Raycast(c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
            Assert.Same(c.SceneObject, hit?.GetComponentInParent<Button>()?.SceneObject);
        }

        car.GetOut();
        t.Step(40);
        Assert.True(card.ActiveInHierarchy);
        Assert.False(card.GetComponentInParent<NativeAdAside>()!.Aside, "the card is back on foot");
    }

    /// <summary>
    /// On foot the card yields only while a world button lies beneath it, so the test adds one,
    /// checks the click, then hides it again.
    /// </summary>
    [Fact]
    public void OnFootTheNativeAdCardLeavesAWorldButtonUnderItToItsClicks()
    {
        using var t = new TestEngine();
        var card = GarageWithAdCard(t);
        var aside = card.GetComponentInParent<NativeAdAside>()!;
        Assert.False(aside.Aside, "nothing lies under the card yet");

        // A get-in button where the player walking up to the car's door sees it, under the card's middle.
        var layer = SceneObject.FindWithTag(VirtualButton.ParentTag)!.GetComponent<RectTransform>()!;
        var getIn = Widgets.NewButton("GetInUnderTheCard", layer, "سوار شدن", Widgets.Accent);
        var rt = getIn.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(200, 80);
        // With the pivot in the middle, placing the button at the card's centre puts the two
        // centres together. The screen centre is divided by the scale to turn it into the layer's
        // own units.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        UiPoints.PlaceAt(rt, card.GetComponent<RectTransform>()!.ScreenRect.Center / UiPoints.ScaleOf(rt));
        t.Step(3);
        // The ray is cast by rectangle, so the layout has to include the button that was just
        // moved.
        UISystem.Of(t.Ctx).LayoutNow();
        Assert.True(aside.Aside);
        var hit = UISystem.Of(t.Ctx).Raycast(rt.ScreenRect.Center);
        Assert.Same(getIn.SceneObject, hit?.GetComponentInParent<Button>()?.SceneObject);

        getIn.SceneObject.SetActive(false);
        t.Step(3);
        Assert.False(aside.Aside, "the card is back once the button has gone");
    }
}
