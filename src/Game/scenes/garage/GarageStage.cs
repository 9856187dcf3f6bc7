using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Showroom;
using CityDrive.Game.Scenes.Workshop;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>
/// "Garage": every car of the shared list stands inactive on the stand and the chosen one is shown; the walker
/// walks round it, the garage buttons on the car open the paint, list, upgrade, height and plate panels, and
/// the exit (on foot or from the driver's seat) leads back to the city the player came from.
/// </summary>
public static class GarageStage
{
    // ---- editor values -------------------------------------------------------------------------

    /// <summary>Button groups: shown first and on foot, the two revealed groups, and the one shown in the car.</summary>
    public const int OutCarGroup = 0, PaintGroup = 1, PartsGroup = 2, InCarGroup = 3;
    /// <summary>Indexes of <see cref="PannelShower.Pannels"/>.</summary>
    public const int UpgradePanel = 0, HeightPanel = 1, PlatePanel = 2;

    public const int HeightPrice = 600, PlatePrice = 500, PlateLetters = 10;
    public const int TorquePrice = 1500, SpeedPrice = 1200, BrakePrice = 900, FuelPrice = 800, StrengthPrice = 1000;
    public const int NosPrice = 4000, TurboPrice = 3500, BackFirePrice = 1500;
    public const float ListEntryWidth = 250f;
    public const float ButtonReach = 7.5f;
    public const int CanvasOrder = 20;
    /// <summary>The walker's layer here, so the garage buttons' sight line from the eyes does not start inside the walker.</summary>
    public const int WalkerLayer = 2;
    public static readonly Vector3 WalkerStart = new(-3.6f, 0.05f, 4.4f);
    public static readonly Vector3 CarAt = new(0, 0.16f, 0);
    public static readonly Vector2 HeightRange = new(0.08f, 0.36f);

    public static readonly Color PanelColor = Widgets.Panel.WithAlpha(0.96f);
    public static readonly Color BuyColor = Color.FromBytes(34, 160, 94);
    public static readonly Color ButtonColor = Color.FromBytes(240, 130, 30);

    // Persian texts.
    public const string PaintGroupText = "رنگ و طرح";          // paint and design
    public const string PartsGroupText = "قطعات";              // parts
    public const string UpgradeText = "ارتقا";                 // upgrade
    public const string HeightText = "ارتفاع و کمبر";          // height and camber
    public const string PlateText = "پلاک";                    // plate
    public const string ExitText = "خروج";                     // exit
    public const string LeaveText = "بازگشت به شهر";           // back to the city
    private const int ExitCanvasOrder = 5;
    public const string DriveOutText = "خروج از گاراژ";        // leave the garage
    public const string WorkshopText = "کارگاه";               // the workshop
    public const string BodyPaintText = "رنگ بدنه";            // body paint
    public const string BodyTextureText = "طرح بدنه";          // body design
    public const string RoofText = "سقف و کاپوت";              // roof and bonnet
    public const string WindowsText = "شیشه‌ها";               // windows
    public const string DecalText = "برچسب کاپوت";             // bonnet decal
    public const string LightsText = "رنگ چراغ";               // light colour
    public const string RimsText = "رینگ";                     // rims
    public const string SpoilerText = "اسپویلر";               // spoiler
    public const string BumperText = "سپر جلو";                // front bumper
    public const string SkirtsText = "رکاب";                   // side skirts
    public const string HeadlightsText = "چراغ‌ها";            // headlights
    public const string SmokeText = "دود";                     // smoke
    public const string BackText = "بازگشت";                   // back
    public const string BuyText = "خرید";                      // buy
    public const string ChooseText = "انتخاب";                 // choose
    public const string ChosenText = "انتخاب شده";             // chosen
    public const string StockText = "اصلی";                    // stock
    public const string PaintTitle = "رنگ آمیزی";              // painting
    public const string SmoothnessText = "براقیت";             // gloss
    public const string PaintButtonText = "رنگ";               // paint
    public const string FrontHeightText = "ارتفاع جلو";        // front height
    public const string FrontCamberText = "کمبر جلو";          // front camber
    public const string RearHeightText = "ارتفاع عقب";         // rear height
    public const string RearCamberText = "کمبر عقب";           // rear camber
    public const string PlatePlaceholder = "متن پلاک جدید";    // new plate text
    public const string UpgradeTitle = "ارتقای خودرو";         // car upgrades
    public const string TorqueText = "گشتاور موتور";           // engine torque
    public const string SpeedText = "سرعت";                    // speed
    public const string BrakeText = "ترمز";                    // brake
    public const string FuelText = "مصرف سوخت";                // fuel consumption
    public const string StrengthText = "استحکام";              // strength
    public const string NosText = "نیترو";                     // nitrous
    public const string TurboText = "توربو";                   // turbo
    public const string BackFireText = "شعله اگزوز";           // exhaust flame
    public const string InstallText = "نصب";                   // install

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(CityScenes.Garage, Build);

    public static void Build(Scene scene)
    {
        CarCatalog.Create();
        var stand = StageBuilder.Build(scene, StageBuilder.Garage);
        // The car is walked round and sat in here: the stand stays still and carries it.
        stand.Enabled = false;
        stand.SceneObject.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4.6f, 0.14f, 4.6f); c.Center = new Vector3(0, 0.07f, 0); });

        var values = BuildHud(out var thirdPerson);
        var walker = OnFootSetup.BuildWalker(scene, values, WalkerStart, 140f, CarAt);
        walker.SceneObject.Layer = WalkerLayer;
        _ = thirdPerson;

        var carsRoot = new SceneObject("GarageCars");
        var cars = CarRegistry.GarageCars(carsRoot.Transform, CarAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -25f * MathUtil.Deg2Rad));
        for (int i = 0; i < cars.Length; i++)
        {
            AddGarageButtons(cars[i], CarRegistry.Cars[i]);
            // The garage's own buttons stand on the car; the city's boot and bonnet buttons would cover them.
            if (cars[i].GetComponent<CarInteractionController>() is { } interaction) interaction.LidButtons = false;
        }
        new SceneObject("GarageCarInstantiate").AddComponent<GarageCarInstantiate>(g => g.Cars = cars);
        new SceneObject("CarInstantiate").AddComponent<CarInstantiate>(c =>
        {
            c.enviroment = CarInstantiate.Enviroment.Garage;
            c.Cars = CarRegistry.SpawnerCars();
            c.PlayerObject = walker.SceneObject;
        });

        BuildPanels();
        BuildExit(values);
        CityScenes.StageUi(scene);
    }

    /// <summary>
    /// The way back to the city on screen and on Esc, whichever side of the car the player stands; the walk
    /// joystick shows only under a finger here, so its resting ring does not sit over the car's buttons.
    /// </summary>
    private static void BuildExit(SceneValues values)
    {
        if (values.PlayerControllerUI?.FindChild("Walk")?.FindChild("Hint") is { } hint) hint.SetActive(false);
        var hud = Widgets.NewCanvas("GarageExitCanvas", ExitCanvasOrder);
        var exit = Widgets.NewButton("LeaveGarage", hud, LeaveText, Widgets.Neutral, 34, ShowroomExit.BackToCity);
        // Top right under the coins, beside the view switch: the top left holds the free coins and the ad card, the
        // bottom the banner and, seated, the steering buttons.
        exit.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(378, 90), new Vector2(-170, 140));
        exit.SceneObject.AddComponent<EscapeToCity>();
    }

    /// <summary>The walking and driving controls, the view button and the world-button layer, in the scene's registry.</summary>
    internal static SceneValues BuildHud(out SceneObject thirdPerson)
    {
        var hud = Widgets.NewCanvas("HUD", sortOrder: 0);
        var walking = Widgets.NewObject("PlayerControllerUI", hud).Stretch();
        var driving = Widgets.NewObject("CarControllerUI", hud).Stretch();
        var camButton = Widgets.NewImage("CameraButton", hud, Widgets.Panel.WithAlpha(0.8f), "rounded_small");
        // The view switch sits under the coins, as it sits under the phone button in the city.
        camButton.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-30, 140));
        camButton.SceneObject.AddComponent<Button>(b => b.TargetGraphic = camButton);
        Widgets.NewImage("Icon", camButton, Color.White, "camera", ImageType.Simple).RectTransform.Stretch(24);
        camButton.SceneObject.SetActive(false);
        var buttons = WorldButtonLayer.Build();
        buttons.SceneObject.Name = "ButtonInstantiate";
        Coins(hud);

        thirdPerson = new SceneObject("ThirPersonCamera");
        thirdPerson.AddComponent<Camera>(c => { c.FarClipPlane = 100; c.FieldOfView = 60; });
        thirdPerson.AddComponent<CameraRigCamera>(c => c.Priority = 5);
        thirdPerson.AddComponent<FollowCamera>();
        thirdPerson.SetActive(false);

        var third = thirdPerson;
        var values = new SceneObject("SceneValues").AddComponent<SceneValues>(v =>
        {
            v.PlayerControllerUI = walking.SceneObject;
            v.CarControllerUI = driving.SceneObject;
            v.ThirPersonCamera = third;
            v.CameraButton = camButton.SceneObject;
            v.ButtonInstantiate = buttons.Transform;
            v.SpriteAtlas = SpriteAtlas.Of(EngineContext.Current);
        });
        OnFootSetup.BuildDrivingControls(driving.SceneObject);
        driving.SceneObject.SetActive(false);
        return values;
    }

    // The player's coins in the top-right corner.
    private static void Coins(Component hud)
    {
        var box = Widgets.NewImage("Coins", hud, Widgets.Panel.WithAlpha(0.85f), "rounded_small");
        box.RectTransform.Place(new Vector2(1, 0), new Vector2(300, 90), new Vector2(-30, 30));
        var coin = Widgets.NewImage("Coin", box, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-16, 0));
        var label = Widgets.NewLabel("Amount", box, "0", 40, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMax = new Vector2(-84, 0);
        box.SceneObject.AddComponent<CoinsText>(c => c.Label = label);
    }

    // ---- the garage buttons on a car ------------------------------------------------------------

    private static void AddGarageButtons(SceneObject car, CarSpec s)
    {
        var root = new SceneObject("GarageButtons", car.Transform);
        float hw = s.Width * 0.5f, mid = (s.At(s.RoofFrontAt) + s.At(s.RoofRearAt)) * 0.5f;
        float side = hw + 0.28f, windscreen = s.At(s.WindscreenAt);

        void Both(string name, string text, PannelButton.Type type, int index, int group, float y, float z)
        {
            Button(root, name + "L", text, type, index, group, new Vector3(-side, y, z));
            Button(root, name + "R", text, type, index, group, new Vector3(side, y, z));
        }

        // On foot.
        Button(root, "PaintGroup", PaintGroupText, PannelButton.Type.ButtonRevealer, PaintGroup, OutCarGroup, new Vector3(0, s.RoofY + 0.5f, mid));
        Button(root, "PartsGroup", PartsGroupText, PannelButton.Type.ButtonRevealer, PartsGroup, OutCarGroup, new Vector3(0, s.NoseY - 0.2f, s.FrontZ + 0.35f));
        Button(root, "Upgrade", UpgradeText, PannelButton.Type.OtherButton, UpgradePanel, OutCarGroup, new Vector3(0, s.HoodY + 0.12f, (s.FrontZ + windscreen) * 0.5f + 0.2f));
        Both("Height", HeightText, PannelButton.Type.OtherButton, HeightPanel, OutCarGroup, s.WheelRadius + 0.1f, s.RearAxleZ);
        Button(root, "Plate", PlateText, PannelButton.Type.OtherButton, PlatePanel, OutCarGroup, new Vector3(0, s.TailY - 0.3f, s.RearZ - 0.35f));
        foreach (int x in new[] { -1, 1 })
        {
            var workshop = Button(root, x < 0 ? "WorkshopL" : "WorkshopR", WorkshopText, PannelButton.Type.ExitButton, 0, OutCarGroup,
                new Vector3(x * side, s.BeltY + 0.1f, s.RearZ + 0.35f));
            workshop.GetComponent<VirtualButton>()!.OnClick.AddPersistentListener(() => workshop.ChangeScene(WorkshopScene.Name));
        }
        Exit(Button(root, "Exit", ExitText, PannelButton.Type.ExitButton, 0, OutCarGroup, new Vector3(0, s.DeckY + 0.45f, s.RearZ + 0.3f)));

        // Paint and design.
        Both("BodyPaint", BodyPaintText, PannelButton.Type.ColorChangeButton, CarCatalog.BodyPart, PaintGroup, s.BeltY - 0.15f, s.FrontAxleZ);
        Both("BodyTexture", BodyTextureText, PannelButton.Type.TextureChangeButton, CarCatalog.BodyPart, PaintGroup, s.BeltY - 0.15f, s.RearAxleZ);
        Both("Windows", WindowsText, PannelButton.Type.ColorChangeButton, CarCatalog.WindowPart, PaintGroup, s.BeltY + 0.3f, mid);
        Button(root, "Roof", RoofText, PannelButton.Type.TextureChangeButton, CarCatalog.RoofPart, PaintGroup, new Vector3(0, s.RoofY + 0.3f, mid));
        Button(root, "Decal", DecalText, PannelButton.Type.TextureChangeButton, CarCatalog.DecalPart, PaintGroup, new Vector3(0, s.HoodY + 0.12f, s.FrontZ - 0.35f));
        Button(root, "LightColor", LightsText, PannelButton.Type.ColorChangeButton, CarCatalog.LightPart, PaintGroup, new Vector3(0, s.NoseY - 0.25f, s.FrontZ + 0.35f));

        // Parts.
        Both("Rims", RimsText, PannelButton.Type.PartChangeButton, CarCatalog.RimPart, PartsGroup, s.WheelRadius, s.FrontAxleZ);
        Both("Skirts", SkirtsText, PannelButton.Type.PartChangeButton, CarCatalog.SkirtPart, PartsGroup, s.Sill, (s.FrontAxleZ + s.RearAxleZ) * 0.5f - 0.4f);
        Button(root, "Spoiler", SpoilerText, PannelButton.Type.PartChangeButton, CarCatalog.SpoilerPart, PartsGroup, new Vector3(0, s.DeckY + 0.4f, s.RearZ + 0.25f));
        Button(root, "Bumper", BumperText, PannelButton.Type.PartChangeButton, CarCatalog.BumperPart, PartsGroup, new Vector3(0, s.NoseY - 0.2f, s.FrontZ + 0.35f));

        // In the car: seen through the windscreen over the bonnet.
        var lights = Button(root, "Headlights", HeadlightsText, PannelButton.Type.ExitButton, 0, InCarGroup, new Vector3(-0.65f, s.HoodY + 0.5f, s.FrontZ - 0.1f), inCar: true);
        lights.GetComponent<VirtualButton>()!.OnClick.AddPersistentListener(() =>
            lights.SetHeadLight(!(lights.SceneObject.GetComponentInParent<VehicleController>()?.LowBeamHeadlightsOn ?? false)));
        var smoke = Button(root, "Smoke", SmokeText, PannelButton.Type.ExitButton, 0, InCarGroup, new Vector3(0.65f, s.HoodY + 0.5f, s.FrontZ - 0.1f), inCar: true);
        bool smoking = false;
        smoke.GetComponent<VirtualButton>()!.OnClick.AddPersistentListener(() => { smoking = !smoking; smoke.SetSmoke(smoking); });
        Exit(Button(root, "DriveOut", DriveOutText, PannelButton.Type.ExitButton, 0, InCarGroup, new Vector3(0, s.HoodY + 0.12f, s.FrontZ - 0.15f), inCar: true));
    }

    private static PannelButton Button(SceneObject root, string name, string text, PannelButton.Type type, int index, int group, Vector3 at, bool inCar = false)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<VirtualButton>(v =>
        {
            v.ButtonUI = ButtonTemplate(text);
            v.ButtonColor = ButtonColor;
            v.Distance = inCar ? 4f : ButtonReach;
            // From outside the car hides the buttons behind it; from the seat the cabin would hide all of them.
            v.LayerMask = inCar ? 0 : 1 << CityLayers.Default;
        });
        return o.AddComponent<PannelButton>(b => { b.type = type; b.Index = index; b.ButtonType = group; });
    }

    /// <summary>
    /// A round orange button with its name under it. The whole of both is the button's rectangle, so the world-button
    /// layer keeps names from overlapping too; the circle's centre sits on the anchor.
    /// </summary>
    private const float TagPadding = 16;

    private static SceneObject ButtonTemplate(string text)
    {
        var o = SceneObject.CreateTemplate("GarageButton");
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(190, 140);
        rt.Pivot = new Vector2(0.5f, 48f / 140f);
        var circle = Widgets.NewImage("Circle", rt, Color.White, "circle", ImageType.Simple);
        circle.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(96, 96));
        o.AddComponent<Button>(b => b.TargetGraphic = circle);
        var icon = Widgets.NewImage("Icon", circle, Color.White, "wrench", ImageType.Simple);
        icon.RectTransform.Stretch(22);
        icon.RaycastTarget = false;
        var tag = Widgets.NewImage("Tag", rt, Widgets.Panel.WithAlpha(0.85f), "rounded_small");
        tag.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(190, 42));
        var label = Widgets.NewLabel("Label", tag, text, 28, Color.White, TextAnchor.MiddleCenter, bold: true);
        // Room at the tag's ends so a long name shrinks before it touches them.
        label.RectTransform.Stretch();
        label.RectTransform.SizeDelta = new Vector2(-2 * TagPadding, -8);
        label.AutoSize = true; label.MinSize = 14; label.MaxSize = 28; label.Wrap = false;
        return o;
    }

    private static void Exit(PannelButton button)
    {
        var v = button.GetComponent<VirtualButton>()!;
        // The way out never hides behind a nearer button.
        v.Priority = 1;
        v.OnClick.AddPersistentListener(ShowroomExit.BackToCity);
    }


    // ---- panels -------------------------------------------------------------------------------

    private static void BuildPanels()
    {
        var canvas = Widgets.NewCanvas("GarageCanvas", CanvasOrder);
        var shower = canvas.SceneObject.AddComponent<PannelShower>(p =>
        {
            p.CurrentButtonType = OutCarGroup;
            p.OutCarButtonType = OutCarGroup;
            p.InCarButtonType = InCarGroup;
        });
        var paint = BuildPaint(canvas, shower);
        var list = BuildList(canvas, shower);
        var upgrade = BuildUpgrades(canvas, shower);
        var height = BuildHeight(canvas, shower);
        var plate = BuildPlate(canvas, shower);

        var exitRevealer = Widgets.NewButton("ExitButtonRevealer", canvas, BackText, Widgets.Neutral, 36);
        // Top centre: the bottom centre holds the banner.
        exitRevealer.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(0, 40));
        exitRevealer.SceneObject.AddComponent<BelowToasts>();
        exitRevealer.SceneObject.SetActive(false);

        shower.GarageColor = paint;
        shower.GaragePartChanger = list;
        shower.ExitButtonRevealer = exitRevealer;
        shower.Pannels = [upgrade, height, plate];
    }

    /// <summary>A panel on the right half over a light dim, so the car stays in sight while it is edited; Esc goes back.</summary>
    private static (SceneObject root, Image panel) SidePanel(Component canvas, string name, PannelShower shower, float width, Action? back = null)
    {
        var dim = Widgets.NewImage(name, canvas, new Color(0, 0, 0, 0.18f));
        dim.RectTransform.Stretch();
        var panel = Widgets.NewImage("Panel", dim, PanelColor, "rounded");
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(width, 10), new Vector2(-40, 50));
        var layout = Widgets.AddLayout<VerticalLayoutGroup>(panel, 18, RectOffset.All(30));
        layout.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var esc = EscapeCloses.On(dim.SceneObject);
        esc.OnBack.AddPersistentListener(back ?? shower.Back);
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, panel);
    }

    private static Label Title(Component panel, string text)
    {
        var t = Widgets.NewLabel("Title", panel, text, 46, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(t, preferredHeight: 64);
        return t;
    }

    /// <summary>A row with a coin and the price, right aligned.</summary>
    private static Label PriceRow(Component panel)
    {
        var row = Widgets.NewObject("PriceRow", panel);
        Widgets.SetLayout(row, preferredHeight: 60);
        var coin = Widgets.NewImage("Coin", row, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(52, 52));
        var price = Widgets.NewLabel("Price", row, "0", 40, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Stretch();
        price.RectTransform.OffsetMax = new Vector2(-70, 0);
        return price;
    }

    private static (Button buy, Button back) BuyBackRow(Component panel, string buyText = BuyText)
    {
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 96);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(row, 20);
        h.ReverseArrangement = true;
        var buy = Widgets.NewButton("Buy", row, buyText, BuyColor, 38);
        var back = Widgets.NewButton("Back", row, BackText, Widgets.Neutral, 38);
        return (buy, back);
    }

    private static Slider LabeledSlider(Component panel, string name, string text, float min, float max)
    {
        var label = Widgets.NewLabel(name + "Label", panel, text, 34, Widgets.Muted);
        Widgets.SetLayout(label, preferredHeight: 44);
        var slider = Widgets.NewSlider(name, panel, min, max);
        Widgets.SetLayout(slider, preferredHeight: 52);
        return slider;
    }

    private static GarageColor BuildPaint(Component canvas, PannelShower shower)
    {
        var (root, panel) = SidePanel(canvas, "PaintPannel", shower, 560);
        Title(panel, PaintTitle);
        var pickerRow = Widgets.NewObject("PickerRow", panel);
        Widgets.SetLayout(pickerRow, preferredHeight: 420);
        var picker = Widgets.NewColorPicker("FlexibleColor", pickerRow);
        picker.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 420));
        var smooth = Widgets.NewObject("SmoothnessPannel", panel);
        Widgets.SetLayout(smooth, preferredHeight: 110);
        Widgets.AddLayout<VerticalLayoutGroup>(smooth, 8).ChildForceExpandHeight = false;
        var slider = LabeledSlider(smooth, "SmoothnessSlider", SmoothnessText, 0, 1);
        var price = PriceRow(panel);
        var (buy, back) = BuyBackRow(panel);
        return root.AddComponent<GarageColor>(g =>
        {
            g.PannelObject = root; g.FlexibleColor = picker; g.SmoothnessPannel = smooth.SceneObject; g.SmoothnessSlider = slider;
            g.PriceText = price; g.BuyButton = buy; g.BackButton = back;
        });
    }

    private static GaragePartChanger BuildList(Component canvas, PannelShower shower)
    {
        var dim = Widgets.NewImage("ChangePannel", canvas, new Color(0, 0, 0, 0.12f));
        dim.RectTransform.Stretch();
        EscapeCloses.On(dim.SceneObject).OnBack.AddPersistentListener(shower.Back);
        var strip = Widgets.NewImage("Strip", dim, PanelColor, "rounded");
        // Top right, under the coins: the car stays in sight below it and the banners keep their corners.
        strip.RectTransform.Place(new Vector2(1, 0), new Vector2(1220, 300), new Vector2(-30, 150));
        var side = Widgets.NewObject("Side", strip);
        side.Place(new Vector2(1, 0.5f), new Vector2(300, 260), new Vector2(-20, 0));
        Widgets.AddLayout<VerticalLayoutGroup>(side, 20).ChildForceExpandHeight = false;
        var paintButton = Widgets.NewButton("ColorChangeButton", side, PaintButtonText, Widgets.Accent, 38);
        Widgets.SetLayout(paintButton, preferredHeight: 110);
        var back = Widgets.NewButton("BackButton", side, BackText, Widgets.Neutral, 38);
        Widgets.SetLayout(back, preferredHeight: 110);

        var scroll = Widgets.NewImage("List", strip, Widgets.FieldBg, "rounded_small");
        scroll.RectTransform.AnchorMin = new Vector2(0, 0); scroll.RectTransform.AnchorMax = new Vector2(1, 1);
        scroll.RectTransform.OffsetMin = new Vector2(20, 20); scroll.RectTransform.OffsetMax = new Vector2(-340, -20);
        var view = Widgets.NewObject("Viewport", scroll).Stretch(10);
        view.SceneObject.AddComponent<RectMask>();
        var content = Widgets.NewObject("Content", view);
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(content, 12, RectOffset.All(4), TextAnchor.MiddleLeft);
        h.ChildForceExpandWidth = false;
        scroll.SceneObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = true; s.Vertical = false; });

        var entry = ListEntry();
        dim.SceneObject.SetActive(false);
        return dim.SceneObject.AddComponent<GaragePartChanger>(p =>
        {
            p.SizeForEachSegment = ListEntryWidth + 12;
            p.ContentRect = content; p.UIPrefab = entry; p.ChangePannel = dim.SceneObject;
            p.ColorChangeButton = paintButton; p.BackButton = back;
        });
    }

    /// <summary>One list entry: its number, and under it Buy with the price, Choose, or the chosen mark.</summary>
    private static SceneObject ListEntry()
    {
        var o = SceneObject.CreateTemplate("GarageItem");
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(ListEntryWidth, 250);
        var bg = o.AddComponent<Image>(i => { i.Sprite = Widgets.Sprite("rounded_small"); i.Type = ImageType.Sliced; i.Color = Widgets.Neutral; });
        o.AddComponent<Button>(b => b.TargetGraphic = bg);
        o.AddComponent<LayoutElement>(l => { l.PreferredWidth = ListEntryWidth; l.MinWidth = ListEntryWidth; });
        var index = Widgets.NewLabel("IndexText", rt, "0", 64, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        index.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(ListEntryWidth - 20, 120), new Vector2(0, 14));
        index.AutoSize = true; index.MinSize = 20; index.MaxSize = 64; index.Wrap = false;

        RectTransform Slot(Component c)
        {
            var r = c.GetComponent<RectTransform>()!;
            r.Place(new Vector2(0.5f, 1), new Vector2(ListEntryWidth - 30, 90), new Vector2(0, -16));
            return r;
        }
        var buy = Widgets.NewButton("BuyButton", rt, "", BuyColor, 36);
        Slot(buy);
        Widgets.LabelOf(buy)!.SceneObject.SetActive(false);
        var coin = Widgets.NewImage("Coin", buy, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(48, 48), new Vector2(-14, 0));
        coin.RaycastTarget = false;
        var price = Widgets.NewLabel("PriceText", buy, "0", 36, Color.White, TextAnchor.MiddleCenter, bold: true);
        price.RectTransform.Stretch();
        price.RectTransform.OffsetMax = new Vector2(-66, 0);
        var choose = Widgets.NewButton("ChooseButton", rt, ChooseText, Widgets.Accent, 36);
        Slot(choose);
        var chosen = Widgets.NewImage("ChoosenUI", rt, Color.Clear);
        Slot(chosen);
        chosen.RaycastTarget = false;
        var mark = Widgets.NewImage("Check", chosen, BuyColor, "check", ImageType.Simple);
        mark.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(50, 50), new Vector2(-6, 0));
        var chosenText = Widgets.NewLabel("Text", chosen, ChosenText, 32, BuyColor, TextAnchor.MiddleCenter, bold: true);
        chosenText.RectTransform.Stretch();
        chosenText.Wrap = false; chosenText.AutoSize = true; chosenText.MinSize = 14; chosenText.MaxSize = 32;
        chosenText.RectTransform.OffsetMax = new Vector2(-56, 0);
        buy.SceneObject.SetActive(false);
        choose.SceneObject.SetActive(false);
        chosen.SceneObject.SetActive(false);
        o.AddComponent<GarageItem>(g =>
        {
            g.DefaultText = StockText; g.IndexText = index; g.PriceText = price;
            g.BuyButton = buy.SceneObject; g.ChooseButton = choose.SceneObject; g.ChoosenUI = chosen.SceneObject;
        });
        return o;
    }

    private static SceneObject BuildHeight(Component canvas, PannelShower shower)
    {
        GarageHeightSetter? setter = null;
        var (root, panel) = SidePanel(canvas, "HeightPannel", shower, 620, () => setter?.Back());
        Title(panel, HeightText);
        var fh = LabeledSlider(panel, "FrontWheelHeightSlider", FrontHeightText, HeightRange.X, HeightRange.Y);
        var fc = LabeledSlider(panel, "FrontWheelCamberSlider", FrontCamberText, 0, 1);
        var rh = LabeledSlider(panel, "RearWheelHeightSlider", RearHeightText, HeightRange.X, HeightRange.Y);
        var rc = LabeledSlider(panel, "RearWheelCamberSlider", RearCamberText, 0, 1);
        var price = PriceRow(panel);
        var (buy, back) = BuyBackRow(panel);
        setter = root.AddComponent<GarageHeightSetter>(g =>
        {
            g.FrontWheelHeightSlider = fh; g.FrontWheelCamberSlider = fc; g.RearWheelHeightSlider = rh; g.RearWheelCamberSlider = rc;
            g.Price = HeightPrice; g.PriceTitle = price; g.BuyButton = buy; g.BackButton = back;
        });
        return root;
    }

    private static SceneObject BuildPlate(Component canvas, PannelShower shower)
    {
        GaragePlaquePannel? plate = null;
        var (root, panel) = SidePanel(canvas, "PlaquePannel", shower, 620, () => plate?.Back());
        Title(panel, PlateText);
        var input = Widgets.NewInput("inputField", panel, PlatePlaceholder, limit: PlateLetters, size: 40);
        Widgets.SetLayout(input, preferredHeight: 96);
        var price = PriceRow(panel);
        var (buy, back) = BuyBackRow(panel);
        plate = root.AddComponent<GaragePlaquePannel>(g =>
        {
            g.inputField = input; g.PriceTitle = price; g.BuyButton = buy; g.BackButton = back;
            g.Price = PlatePrice; g.AmountOfLetterAllowed = PlateLetters;
        });
        return root;
    }

    private static SceneObject BuildUpgrades(Component canvas, PannelShower shower)
    {
        var (root, panel) = SidePanel(canvas, "UpgradePannel", shower, 1000);
        // Below the coins in the top-right corner.
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1000, 10), new Vector2(-30, 40));
        var layout = panel.GetComponent<VerticalLayoutGroup>()!;
        layout.Spacing = 10; layout.Padding = RectOffset.All(24);
        Title(panel, UpgradeTitle);

        (Label price, SceneObject empty, SceneObject fill, Button button) Track(string name, string text)
        {
            var row = Row(panel, name, text, out var price, out var button, BuyText);
            var cells = Widgets.NewObject("Cells", row);
            cells.Place(new Vector2(0, 0.5f), new Vector2(380, 36), new Vector2(20, 0));
            var emptyRow = Widgets.NewObject("EmptyCells", cells).Stretch();
            Widgets.AddLayout<HorizontalLayoutGroup>(emptyRow, 8, default, TextAnchor.MiddleLeft);
            var fillRow = Widgets.NewObject("FillCells", cells).Stretch();
            Widgets.AddLayout<HorizontalLayoutGroup>(fillRow, 8, default, TextAnchor.MiddleLeft);
            var empty = Widgets.NewImage("EmptyCell", emptyRow, Widgets.FieldBg, "rounded_small");
            empty.SceneObject.SetActive(false);
            var fill = Widgets.NewImage("FillCell", fillRow, Color.Clear, "rounded_small");
            fill.SceneObject.SetActive(false);
            return (price, empty.SceneObject, fill.SceneObject, button);
        }
        (Label price, SceneObject check, Button button) Extra(string name, string text)
        {
            var row = Row(panel, name, text, out var price, out var button, InstallText);
            var check = Widgets.NewImage("CheckBox", row, BuyColor, "check", ImageType.Simple);
            check.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(40, 0));
            check.SceneObject.SetActive(false);
            return (price, check.SceneObject, button);
        }

        var torque = Track("Torque", TorqueText);
        var speed = Track("Speed", SpeedText);
        var brake = Track("Brake", BrakeText);
        var fuel = Track("Fuel", FuelText);
        var strength = Track("Strength", StrengthText);
        var nos = Extra("NOS", NosText);
        var turbo = Extra("Turbo", TurboText);
        var backfire = Extra("BackFire", BackFireText);
        var back = Widgets.NewButton("Back", panel, BackText, Widgets.Neutral, 38);
        Widgets.SetLayout(back, preferredHeight: 90);
        back.OnClick.AddPersistentListener(shower.Back);

        root.AddComponent<UpgradePannel>(u =>
        {
            u.EngineTorqueUpgradePrice = TorquePrice; u.EngineTorqueUpgradePriceTitle = torque.price;
            u.EngineUpgradeTorqeEmptyCell = torque.empty; u.EngineUpgradeTorqeFillCell = torque.fill; u.EngineTorqueUpgradeButton = torque.button;
            u.SpeedUpgradePrice = SpeedPrice; u.SpeedUpgradePriceTitle = speed.price;
            u.SpeedUpgradeEmptyCell = speed.empty; u.SpeedUpgradeFillCell = speed.fill; u.SpeedUpgradeButton = speed.button;
            u.BrakeUpgradePrice = BrakePrice; u.BrakeUpgradePriceTitle = brake.price;
            u.BrakeUpgradeEmptyCell = brake.empty; u.BrakeUpgradeFillCell = brake.fill; u.BrakeUpgradeButton = brake.button;
            u.FuelConsumptionUpgradePrice = FuelPrice; u.FuelConsumptionUpgradePriceTitle = fuel.price;
            u.FuelConsumptionUpgradeEmptyCell = fuel.empty; u.FuelConsumptionFillCell = fuel.fill; u.FuelConsumptionUpgradeButton = fuel.button;
            u.StrenghtUpgradePrice = StrengthPrice; u.StrenghtUpgradePriceTitle = strength.price;
            u.StrenghtUpgradeEmptyCell = strength.empty; u.StrenghtUpgradeFillCell = strength.fill; u.StrenghtUpgradeButton = strength.button;
            u.NOSInstallPrice = NosPrice; u.NOSInstallPriceTitle = nos.price; u.NOSInstallCheckBox = nos.check; u.NOSInstallButton = nos.button;
            u.TurboInstallPrice = TurboPrice; u.TurboInstallPriceTitle = turbo.price; u.TurboInstallCheckBox = turbo.check; u.TurboInstallButton = turbo.button;
            u.BackFireInstallPrice = BackFirePrice; u.BackFireInstallPriceTitle = backfire.price; u.BackFireInstallCheckBox = backfire.check; u.BackFireInstallButton = backfire.button;
        });
        return root;
    }

    /// <summary>One upgrade row: its name on the right, then the price with a coin and the button; the left part is the row's own.</summary>
    private static RectTransform Row(Component panel, string name, string text, out Label price, out Button button, string buttonText)
    {
        var row = Widgets.NewImage(name, panel, Widgets.FieldBg.WithAlpha(0.6f), "rounded_small").RectTransform;
        Widgets.SetLayout(row, preferredHeight: 64);
        var label = Widgets.NewLabel("Name", row, text, 34, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(220, 60), new Vector2(-20, 0));
        label.AutoSize = true; label.MinSize = 16; label.MaxSize = 34; label.Wrap = false;
        button = Widgets.NewButton("Button", row, buttonText, BuyColor, 32);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(130, 54), new Vector2(-255, 0));
        var coin = Widgets.NewImage("Coin", row, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-400, 0));
        price = Widgets.NewLabel("Price", row, "0", 32, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(-448, 0));
        return row;
    }
}

/// <summary>Shows the player's coins; the text is rebuilt only when the amount changes.</summary>
public sealed class CoinsText : Component
{
    public Label? Label;
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        int money = KsData.Data.Money;
        if (money == _shown || Label is null) return;
        _shown = money;
        Label.Text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
