/*
 * Tests the driving HUD and the buttons placed in the world, mostly one component at a time. Many
 * tests take a working car from CarLifeKit, others build a bare scene on TestEngine, and the last
 * one loads the city. The usual path is to create widgets, attach the component, and run a frame
 * or more so it can find the car and hook up its events. Only then does the test press, hold or
 * move something and read the result from the label, the car or the saved data.
 */
using System.Globalization;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Tests.CarLife;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

public class InCarHudTests
{
    /// <summary>
    /// Sends only the pointer-down half of a press, so a test can look at the state while the
    /// button is held. Lift sends the other half.
    /// </summary>
    private static void Hold(MB_Button b) => b.OnPointerDown(new PointerEventData());
    private static void Lift(MB_Button b) => b.OnPointerUp(new PointerEventData());

    [Fact]
    public void TheFullRepairButtonMendsTheSceneCarForFree()
    {
        using var k = new CarLifeKit();
        int money = KsData.Data.Money;
        k.Health.CurrentHealth = 0.1f;
        var canvas = Widgets.NewCanvas("Phone");
        var button = Widgets.NewButton("Repair", canvas, "تعمیر");
        button.SceneObject.AddComponent<FixTheCarButton>();
        k.Frames(1);
        button.Press();
        Assert.Equal(1f, k.Health.CurrentHealth);
        // The repaired value must also be in the saved preferences, not only on the live car.
        Assert.Equal(1f, Prefs.GetFloat(CarLifeKit.HealthKey));
        Assert.Equal(money, KsData.Data.Money);
    }

    /// <summary>
    /// Forward gears are numbered from zero, so the text is the gear plus one: 0 reads 1 and 4
    /// reads 5. With direction -1 the gear number is ignored.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "R")]
    [InlineData(-1, 3, "R")]
    [InlineData(1, 0, "1")]
    [InlineData(1, 4, "5")]
    public void TheGearTextIsRUnlessDrivingForward(int direction, int gear, string text) =>
        Assert.Equal(text, GearControl.GearText(direction, gear));

    [Fact]
    public void TheGearButtonsShiftThePlayersCarAndTheSwitchShowsTheirPanelInManual()
    {
        using var k = new CarLifeKit();
        var canvas = Widgets.NewCanvas("HUD");
        var text = Widgets.NewLabel("Gear", canvas, "");
        var up = Widgets.NewButton("Up", canvas, "+");
        var down = Widgets.NewButton("Down", canvas, "-");
        var auto = Widgets.NewObject("Auto", canvas).SceneObject;
        var manual = Widgets.NewObject("Manual", canvas).SceneObject;
        var gears = canvas.SceneObject.AddComponent<GearControl>(g =>
        {
            g.CurrentGearText = text; g.GearShiftUpButton = up; g.GearShiftDownButton = down; g.ManualGearButton = auto; g.ManualGearPannel = manual;
        });
        k.Frames(2);
        // The test never assigns a vehicle, so this shows that the component found the car itself
        // during the two frames.
        Assert.Same(k.Vehicle, gears.VehicleController);
        Assert.Equal("1", text.Text);
        // Down from first gear goes to reverse. The two presses further on then climb from R
        // through 1 to 2, with no frame between them, so each press must shift by itself.
        down.Press();
        k.Frames(1);
        Assert.Equal("R", text.Text);
        up.Press(); up.Press();
        k.Frames(1);
        Assert.Equal("2", text.Text);

        // False means manual. The choice has to reach both the car and the stored driving
        // settings.
        gears.Set(false);
        Assert.False(k.Vehicle.AutomaticGear);
        Assert.False(DrivingSettings.Of(k.Ctx).AutomaticGear);
        // The pair holds the automatic object first, then the manual panel. Exactly one of the two
        // is active in either mode.
        Assert.Equal((false, true), (auto.ActiveSelf, manual.ActiveSelf));
        gears.Set(true);
        Assert.Equal((true, false), (auto.ActiveSelf, manual.ActiveSelf));
    }

    [Fact]
    public void TheSpeedBesideTheGearFollowsTheCarAndIsRewrittenOnlyWhenItsFigureChanges()
    {
        using var k = new CarLifeKit();
        var canvas = Widgets.NewCanvas("HUD");
        var controls = Widgets.NewObject("CarControllerUI", canvas).Stretch();
        CarHud.Build(controls.SceneObject);
        var speed = controls.Transform.FindDeep("Speed")!.SceneObject.GetComponent<Label>()!;
        k.Frames(2);
        Assert.Equal("0", speed.Text);
        Assert.Contains(controls.Transform.FindDeep("SpeedColumn")!.SceneObject.GetComponentsInChildren<Label>(), l => l.Text == HudTexts.SpeedText);

        k.PressStartAndWait();
        // The engine is started first, then control is handed over, so that the W key held below
        // can drive the car.
        k.Vehicle.CanControl = true;
        k.Ctx.Input.SetKey(Key.W, true);
        int changes = 0, frames = 0;
        string last = speed.Text;
        // The frame limit stops a car that never reaches 45 km/h from looping forever; the check
        // after the loop then reports the speed it got to.
        while (k.Vehicle.Speed < 45f && frames < 900)
        {
            k.Frames(1); frames++;
            // Compares string references, not contents. A label given a newly built but equal
            // string each frame would look right on screen and still be counted here as a rewrite.
            if (!ReferenceEquals(speed.Text, last)) { changes++; last = speed.Text; }
            Assert.Equal(((int)MathF.Round(k.Vehicle.Speed)).ToString(CultureInfo.InvariantCulture), speed.Text);
        }
        Assert.True(k.Vehicle.Speed >= 45f, $"the car reached only {k.Vehicle.Speed:0} km/h");
        // One new text per whole km/h at most, not one per frame.
        Assert.InRange(changes, 30, 50);
        // Going from 0 to 45 km/h passes about 45 whole figures. The range above leaves room for
        // skipped or repeated ones, and this line ties the count to the number of frames actually
        // run.
        Assert.True(changes < frames / 2, $"{changes} rewrites in {frames} frames");

        // Backing up reads positive too.
        k.Ctx.Input.SetKey(Key.W, false);
        k.Ctx.Input.SetKey(Key.S, true);
        // Eight seconds leave time to brake from about 45 km/h, change to reverse and gather speed
        // backwards.
        k.Seconds(8f);
        Assert.Equal(-1, k.Vehicle.GearDirection);
        Assert.Equal(((int)MathF.Round(k.Vehicle.Speed)).ToString(CultureInfo.InvariantCulture), speed.Text);
        Assert.True(k.Vehicle.Speed > 3f, $"backing at {k.Vehicle.Speed:0.0} km/h");
    }

    [Fact]
    public void AResetDuringTheCooldownDoesNothingAndDoesNotRestartIt()
    {
        using var k = new CarLifeKit();
        var canvas = Widgets.NewCanvas("HUD");
        var button = Widgets.NewButton("Reset", canvas, "ریست");
        var reset = button.SceneObject.AddComponent<ResetButton>(r => r.ResetTime = 5f);
        k.Frames(1);
        // A 90 degree roll makes the car's up direction horizontal, so the dot product in Upright
        // falls to about 0. The 0.99 limit accepts a tilt of up to roughly 8 degrees.
        void TipOver() => k.Car.Transform.Rotation = MathUtil.Euler(0, 0, 90);
        bool Upright() => Vector3.Dot(k.Car.Transform.Up, Vector3.UnitY) > 0.99f;

        TipOver();
        button.Press();
        Assert.True(Upright());
        // No frame has run since the press, so the countdown still holds its full starting value.
        Assert.Equal(5f, reset.CurrentResetTime);
        k.Seconds(2f);
        TipOver();
        button.Press();
        Assert.False(Upright());
        // Two of the five seconds have passed, so about 3 remain. Had the refused press restarted
        // the cooldown, this would read 5.
        Assert.InRange(reset.CurrentResetTime, 2.9f, 3.1f);
        // Just longer than the 3 seconds left, so the next press comes after the cooldown.
        k.Seconds(3.1f);
        button.Press();
        Assert.True(Upright());
    }

    [Fact]
    public void TheFuelBarRaisesEachNoticeOncePerOnsetAndAgainAfterARefill()
    {
        using var k = new CarLifeKit();
        var canvas = Widgets.NewCanvas("HUD");
        var fill = Widgets.NewImage("Fill", canvas, Color.White);
        if (k.Car.GetComponent<CarDirt>() is null) k.Car.AddComponent<CarDirt>();
        var bar = canvas.SceneObject.AddComponent<CarFuelShower>(s => { s.type = CarFuelShower.Type.Fuel; s.Bar = fill; s.CriticalValue = 0.2f; });
        int critical = 0, empty = 0;
        bar.OnCriticalValue.AddListener(() => critical++);
        bar.OnEmptyValue.AddListener(() => empty++);
        float tank = k.Health.FuelTankCapacity;
        // Sets the fuel as a share of the tank, then runs three frames so the bar can notice the
        // new level and raise its events.
        void Fuel(float part) { k.Health.CurrentFuel = tank * part; k.Frames(3); }

        Fuel(0.5f);
        Assert.Equal(0.5f, fill.FillAmount, 3);
        Assert.Equal(bar.NormalColor, fill.Color);
        Fuel(0.2f);
        Fuel(0.1f);
        // Two levels in the critical range raise one notice: it belongs to entering the range, not
        // to each change inside it.
        Assert.Equal((1, 0), (critical, empty));
        Assert.Equal(bar.CriticalColor, fill.Color);
        Fuel(0f);
        Fuel(0f);
        // Reaching zero raises the empty notice without a second critical one, and staying at zero
        // for another three frames adds nothing.
        Assert.Equal((1, 1), (critical, empty));
        k.Health.FullFuel();
        // The bar has to see the full tank for some frames before the fuel drops again. Otherwise
        // it would not know that the critical stretch had ended.
        k.Frames(3);
        // Here the fuel falls from full straight to the critical value of 0.2 and the count rises,
        // so the limit itself counts as critical.
        Fuel(0.2f);
        Assert.Equal((2, 1), (critical, empty));
    }

    [Fact]
    public void TheCitysBarsFindACarThatComesLaterAndPostTheirPersianNotices()
    {
        using var t = new TestEngine();
        var popups = new SceneObject("Popups").AddComponent<Qel_Notification>(q =>
            q.Notifications = Enumerable.Range(0, 5).Select(_ => new Qel_Notification.Qel_NotificationUI { ShowTime = 1 }).ToArray());
        var canvas = Widgets.NewCanvas("HUD");
        var controls = Widgets.NewObject("CarControllerUI", canvas).Stretch();
        CarHud.Build(controls.SceneObject);
        // Several frames pass with no car in the scene, so the bars must cope with finding nothing
        // and keep looking.
        t.Step(5);
        var dirtBar = controls.Transform.FindDeep("DirtBar")!.SceneObject.GetComponent<CarFuelShower>()!;
        Assert.Null(dirtBar.CarDirt);

        // The catalog is created before the registry is asked to build car 0.
        CarCatalog.Create();
        var car = CarRegistry.Build(0, new Vector3(0, 0.3f, 0), Quaternion.Identity);
        var health = PlayerCar.AddLife(car);
        var dirt = car.GetComponent<CarDirt>() ?? car.AddComponent<CarDirt>();
        t.Step(3);
        Assert.Same(dirt, dirtBar.CarDirt);
        // Makes sure there is at least one dirt entry for SetDirt to work on.
        if (dirt.data.infos.Count == 0) dirt.data.infos.Add(new CarDirt.DirtInfo());
        dirt.SetDirt(1f);
        // Fuel drops to zero in one jump, with no frame at a critical level. That is why the last
        // check expects the empty notice and not the critical one.
        health.CurrentFuel = 0f;
        health.CurrentHealth = 0.25f;
        t.Step(3);
        var titles = popups.CurrentNotifications.Select(m => m.Title).ToList();
        Assert.Contains(HudTexts.DirtEmptyText, titles);
        Assert.Contains(HudTexts.FuelEmptyText, titles);
        Assert.Contains(HudTexts.HealthCriticalText, titles);
        Assert.DoesNotContain(HudTexts.FuelCriticalText, titles);
    }

    [Fact]
    public void SmokeUnlocksForItsHoursWithAPurchaseAndLocksAgainForANewButton()
    {
        // A clock moved by hand lets the test pass the 24 hours at once, with exact timing.
        var clock = new ManualClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        using var k = new CarLifeKit();
        k.Ctx.Clock = clock;
        KsData.Data.Money = 1000;
        var canvas = Widgets.NewCanvas("HUD");
        var panel = Widgets.NewObject("BuyPannel", canvas);
        var pay = Widgets.NewButton("Pay", panel, "خرید");
        panel.SceneObject.AddComponent<PayOrPlayAd>(p => { p.Price = 500; p.RemainAd = 3; p.PayButton = pay; });
        panel.SceneObject.SetActive(false);
        // Each call makes a separate button with the same stamp path and the same purchase panel,
        // so a later button reads the purchase made through an earlier one.
        SmokeButton NewButton()
        {
            var o = Widgets.NewObject("Smoke", canvas).SceneObject;
            o.AddComponent<MB_Button>(b => b.eventType = MB_Button.EventType.OnHold);
            return o.AddComponent<SmokeButton>(s => { s.DateTimeData = new DateTimeData { Path = "Smoke Stamp", HowManyHours = 24 }; s.BuyPannel = panel.SceneObject; });
        }
        var smoke = NewButton();
        k.Frames(1);
        var particles = k.Car.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        bool Smoking() => particles.Any(p => p.IsPlaying);
        var press = smoke.GetComponent<MB_Button>()!;

        // While the smoke is locked, holding the button opens the purchase panel and starts no
        // particles.
        Hold(press);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(Smoking());
        Lift(press);
        k.Frames(1);
        pay.Press();
        // The price of 500 is taken from the 1000 set at the start.
        Assert.Equal(500, KsData.Data.Money);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(DateTimeData.IsDataExisted("Smoke Stamp"));

        Hold(press);
        Assert.True(Smoking());
        Lift(press);
        Assert.False(Smoking());

        // One second beyond the 24 hours, so the purchase has clearly run out rather than sitting
        // on the limit.
        clock.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        // The button that found the smoke unlocked keeps it; a new one asks again.
        Hold(press);
        Assert.True(Smoking());
        Lift(press);
        // Created after the time has run out, so its first look at the stamp finds an expired
        // purchase.
        var fresh = NewButton();
        k.Frames(1);
        Hold(fresh.GetComponent<MB_Button>()!);
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.False(Smoking());
    }

    [Fact]
    public void TheHornSoundsWhileHeldOnceBoundALittleAfterItsFirstFrame()
    {
        using var k = new CarLifeKit();
        var canvas = Widgets.NewCanvas("HUD");
        var o = Widgets.NewObject("Horn", canvas).SceneObject;
        var button = o.AddComponent<MB_Button>(b => b.eventType = MB_Button.EventType.OnHold);
        o.AddComponent<HornButton>();
        var horn = k.Car.GetComponent<CarSetter>()!.HornAudioSource!;
        k.Frames(1);
        // Pressed after a single frame, the horn stays silent because the button is not bound yet.
        // It is lifted before the wait so that the second hold is a fresh press.
        Hold(button);
        Assert.False(horn.IsPlaying);
        Lift(button);
        k.Seconds(0.15f);
        Hold(button);
        Assert.True(horn.IsPlaying);
        Lift(button);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void TheDriftSwitchPicksTheHandlingPreset()
    {
        using var t = new TestEngine();
        var canvas = Widgets.NewCanvas("HUD");
        var toggle = Widgets.NewToggle("Drift", canvas, "دریفت");
        toggle.SceneObject.AddComponent<DriftMode>();
        // Lets DriftMode start and attach to the toggle before the switch is moved. The preset is
        // then read with no frame in between, so the change must be immediate.
        t.Step(1);
        toggle.IsOn = true;
        Assert.Equal(DrivingSettings.DriftPreset, DrivingSettings.Of(t.Ctx).HandlingPresetIndex);
        toggle.IsOn = false;
        Assert.Equal(DrivingSettings.StandardPreset, DrivingSettings.Of(t.Ctx).HandlingPresetIndex);
    }

    [Fact]
    public void AWorldButtonCountsCollidersPerObjectFromTheFirstEnterToTheLastLeave()
    {
        using var t = new TestEngine();
        var layer = Widgets.NewCanvas("Buttons");
        var template = CarButtonTemplates.Labelled("بنزین", CarButtonTemplates.Green);
        var cam = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        cam.AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        var zone = new SceneObject("Zone");
        // Centred on the origin, the trigger reaches 3 m along X and Z. Whether the car's
        // colliders are inside can be worked out from the positions below.
        zone.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(6, 3, 6); });
        int clicks = 0;
        // The tag matches the car's root object, while the colliders sit on untagged children, so
        // the zone has to trace a collider back to its car.
        var wb = zone.AddComponent<WorldButton>(w => { w.Tag = "Player Car"; w.Button = template; w.InstantiatePos = layer.Transform; w.DistanceOfShow = 30; });
        wb.OnClick.AddListener(() => clicks++);
        var car = new SceneObject("Car") { Tag = "Player Car" };
        car.Transform.Position = new Vector3(30, 0.5f, 0);
        car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var front = new SceneObject("Front", car.Transform);
        front.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        var back = new SceneObject("Back", car.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0, -1.5f);
        back.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        t.Step(2);
        Assert.Null(wb.CurrentButton);

        // The front box is now centred at z = 0.5 and the back one at z = -1, both inside the
        // zone. Two colliders enter, yet only one button may appear.
        car.Transform.Position = new Vector3(0, 0.5f, 0.5f);
        t.Step(3);
        var first = wb.CurrentButton;
        Assert.NotNull(first);
        Assert.Single(layer.Transform.Children);
        Assert.True(first!.ActiveSelf);
        first.GetComponent<Button>()!.Press();
        Assert.Equal(1, clicks);

        // The back leaves, the front stays: the same button.
        back.Transform.LocalPosition = new Vector3(0, 0, -20);
        // The back box now lies near z = -19.5, well outside. The same button must survive,
        // neither removed nor replaced, because the front box is still in.
        t.Step(3);
        Assert.Same(first, wb.CurrentButton);
        car.Transform.Position = new Vector3(30, 0.5f, 0);
        t.Step(3);
        Assert.Null(wb.CurrentButton);
        // The button object is destroyed when the last collider leaves, not merely hidden, so a
        // reference to it must not be kept.
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void ATapExecutesThePointOnceAndOnlyFromClose()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0, 0, 6);
        sign.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        int taps = 0;
        // The sign stands 6 m from the camera at the origin, inside this distance of 8.
        var point = sign.AddComponent<Point>(p => p.Distance = 8);
        point.Event.AddListener(() => taps++);
        new SceneObject("Taps").AddComponent<ScreenPoint>(s => s.Camera = camera);
        t.Step(1);
        void Tap(float dt)
        {
            // The middle of the screen sends the ray straight along the camera's forward axis,
            // where the sign stands.
            t.Ctx.Input.MousePosition = new Vector2(t.Ctx.Screen.Width / 2f, t.Ctx.Screen.Height / 2f);
            t.Ctx.Input.MouseButtons[0] = true;
            // A long frame runs several physics steps; the tap still counts once.
            t.Ctx.Step(dt);
            t.Ctx.Input.MouseButtons[0] = false;
            t.Ctx.Step(TestEngine.Frame);
        }
        Tap(0.1f);
        Assert.Equal(1, taps);
        // Beyond the point's distance from its target (the camera) nothing happens, nor past the ray's 10 m.
        point.Distance = 5;
        // The sign is still 6 m away but the point now allows only 5, so the count stays as it
        // was.
        Tap(TestEngine.Frame);
        Assert.Equal(1, taps);
        point.Distance = 30;
        sign.Transform.Position = new Vector3(0, 0, 12);
        // The point's own distance is no longer the limit, but the sign's near face is at 11.5 m,
        // past the ray's reach. The steps let its collider follow the move before the tap.
        t.Step(2);
        Tap(TestEngine.Frame);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void TheLookPadTurnsTheSeatViewAndItEasesBackAfterTheLookingTime()
    {
        using var t = new TestEngine();
        var canvas = Widgets.NewCanvas("HUD");
        var pad = Widgets.NewObject(InCarCamera.PadName, canvas).SceneObject.AddComponent<MB_TouchPad>(p => p.Name = InCarCamera.PadName);
        var car = new SceneObject("Car");
        // The car is turned so that a view kept in world space would differ from one kept relative
        // to the car. The checks below read the local rotation.
        car.Transform.Rotation = MathUtil.Euler(0, 70, 0);
        var seat = new SceneObject("SeatCamera", car.Transform);
        var look = seat.AddComponent<InCarCamera>(c => { c.RotaionSpeed = 1f; c.LookingTime = 1f; c.XClamp = new Vector2(-60, 60); });
        t.Step(1);
        Assert.Same(pad, look.TouchPad);
        // The right mouse button held and moved drives the pad on the desktop (at the default sensitivity 0.1).
        t.Ctx.Input.MouseButtons[1] = true;
        t.Ctx.Input.MouseDelta = new Vector2(50, 0);
        t.Step(30);
        t.Ctx.Input.MouseDelta = Vector2.Zero;
        t.Ctx.Input.MouseButtons[1] = false;
        // The long drag goes past the clamp, so the angle stops exactly at its upper end of 60.
        Assert.Equal(60f, look.MouseX);
        // The range is wide because the view eases toward its target and may still lag behind the
        // 60 degrees.
        Assert.InRange(MathUtil.Angle(seat.Transform.LocalRotation, Quaternion.Identity), 40f, 61f);
        // Half a second is shorter than the looking time of 1, so the view still counts as
        // looking. The 240 frames after it outlast that time and the easing back.
        t.Step(30);
        Assert.True(look.Looking);
        t.Step(240);
        Assert.False(look.Looking);
        Assert.InRange(MathUtil.Angle(seat.Transform.LocalRotation, Quaternion.Identity), 0f, 1f);
        // Taken again later: straight ahead in the car, whichever way the car now faces.
        seat.SetActive(false);
        // The car turns while the seat view is off. Right after it is switched on, with no frame
        // run, the local rotation must already be straight ahead.
        car.Transform.Rotation = MathUtil.Euler(0, -20, 0);
        seat.SetActive(true);
        Assert.Equal(Quaternion.Identity, seat.Transform.LocalRotation);
    }

    [Fact]
    public void AtTheGasStationsBayTheCarIsOfferedOneFullRepairButton()
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, frames: 20);
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        var health = car.GetComponent<CarHealthControl>()!;
        health.CurrentHealth = 0.2f;
        car.GetComponent<CarInteractionController>()!.GetIn(0);
        var bay = SceneObject.Find("RepairBay")!.GetComponent<WorldButton>()!;
        // No button exists while the car is away from the bay, so the one found later comes from
        // parking there.
        Assert.Null(bay.CurrentButton);
        // Parked in the bay, the bay ahead of the driver's eyes.
        car.Transform.SetPositionAndRotation(bay.Transform.Position + new Vector3(0, 0.4f, -4f), Quaternion.Identity);
        t.Step(10);
        var button = bay.CurrentButton;
        Assert.NotNull(button);
        // Other buttons may share this layer, so they are filtered by the repair text before
        // checking that only one is offered.
        Assert.Single(SceneValues.Instance()!.ButtonInstantiate!.Children, c => c.SceneObject.Name.Contains(CitySigns.RepairText));
        button!.GetComponent<Button>()!.Press();
        Assert.Equal(1f, health.CurrentHealth);
    }
}
