using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Garage;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>
/// "Workshop": the car-definition set's garage beside a small walled yard. Two cars of the set stand in the
/// shed, one shown at a time by the car selector; the side panel sells textures, spoilers, wheels, colours,
/// height and plates for them; the player can get in and drive the car round the yard until its tank runs dry.
/// </summary>
public static class WorkshopScene
{
    public const string Name = "Workshop";

    // ---- editor values -------------------------------------------------------------------------

    public const float YardSize = 44f, WallHeight = 1.6f;
    public static readonly Vector3 CarAt = new(0, 0.02f, 6f);
    public static readonly Vector3 WalkerAt = new(3.2f, 0.05f, 1.2f);
    /// <summary>A small tank that burns fast, so a few laps of the yard empty it.</summary>
    public const float TankCapacity = 1f, FuelUse = 0.2f;
    public const int TexturePrice = 700, SpoilerPrice = 1100, WheelPrice = 1300, ColorPrice = 300, HeightPrice = 500, PlatePrice = 400;
    public const int CanvasOrder = 20;
    /// <summary>Wheel models of the catalogue are made for this tyre; the set's cars ride on it.</summary>
    public const float WheelRadius = 0.34f, TyreWidth = 0.22f;

    /// <summary>
    /// The two cars of the set: their models (with the Persian names the selector shows) and default records
    /// (their names are the save files' names and keep clear of every other save file).
    /// </summary>
    public static readonly (CarSpec spec, CarData record)[] Cars =
    [
        (CarSpecs.All[5] with { Name = "Workshop Coupe", DisplayName = "کوپه کارگاه", WheelRadius = WheelRadius, TyreWidth = TyreWidth, Paint = new Color(0.95f, 0.75f, 0.1f) },
            Record("Definition Coupe", new Color(0.95f, 0.75f, 0.1f), 0, [180, 200, 220], [5000, 5600, 6200], [300, 340, 380], "۵۵ ک ۱۰۱", 18000)),
        (CarSpecs.All[1] with { Name = "Workshop Saloon", DisplayName = "سواری کارگاه", WheelRadius = WheelRadius, TyreWidth = TyreWidth, Paint = new Color(0.15f, 0.45f, 0.3f) },
            Record("Definition Saloon", new Color(0.15f, 0.45f, 0.3f), 1, [160, 175, 190], [4200, 4600, 5000], [250, 280, 310], "۳۳ م ۲۰۲", 0)),
    ];

    // Persian texts.
    public const string OutOfFuelText = "سوخت خودرو تمام شد";    // the car ran out of fuel
    public const string RefuelText = "پر کردن باک";               // fill the tank
    public const string CustomiseText = "کارگاه";                 // workshop
    public const string DesignTab = "قطعات و طرح";                // parts and design
    public const string ColorTab = "رنگ";                         // colour
    public const string HeightTab = "ارتفاع";                     // height
    public const string PlateTab = "پلاک";                        // plate
    public const string CarTab = "خودرو";                         // car
    public const string TexturesText = "طرح بدنه";                // body design
    public const string SpoilersText = "اسپویلر";                 // spoiler
    public const string WheelsText = "رینگ و لاستیک";             // wheels
    public const string OwnText = "اصلی";                         // the car's own
    public const string BuyText = "خرید";                         // buy
    public const string ChooseText = "انتخاب";                    // choose
    public const string ChosenText = "انتخاب شده";                // chosen
    public const string ReflectionText = "براقیت بدنه";           // body gloss
    public const string LightsText = "چراغ‌ها";                   // lights
    public const string ResetText = "بازنشانی";                   // reset
    public const string BackToGarageText = "بازگشت به گاراژ";     // back to the garage
    public const string NextText = "بعدی";                        // next
    public const string PreviousText = "قبلی";                    // previous
    public const string BuyCarText = "خرید خودرو";                // buy the car
    public static readonly string[] PlaceNames = ["شیشه", "بدنه", "رینگ", "اسپویلر", "چراغ"]; // window, body, wheel, spoiler, light

    private static CarData Record(string name, Color paint, int texture, float[] gears, float[] rpm, float[] torque, string plate, int price) => new()
    {
        Name = name, SpoilerIndex = 0, WheelIndex = 0, FrontWheelSus = 0.2f, RearWheelSus = 0.2f, FrontWheelCamber = 0, RearWheelCamber = 0,
        Cartextureindex = texture, BodySmoothness = 0.7f, BodyColor = new(paint), HeadLightColor = new(1f, 0.95f, 0.85f, 1f),
        SpoilerColor = new(0.1f, 0.1f, 0.11f, 1f), WheelColor = new(0.8f, 0.81f, 0.83f, 1f), Windowolor = new(0.16f, 0.2f, 0.26f, 0.42f),
        GearBox = gears, EngineTorqueRPM = rpm, EngineTorque = torque, CurrentGearBox = 0, CurrentEngineTorque = 0, PlaquesText = plate,
        BoughtSpoilers = [false, false, false], BoughtWheels = [false, false, false], BoughtTexture = [true, texture == 1, false, false],
        DefaultSpoiler = true, DefaultWheel = true, CarBought = price == 0, CarPrice = price,
    };

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        CarCatalog.Create();
        BuildYard();
        var values = GarageStage.BuildHud(out _);
        var walker = OnFootSetup.BuildWalker(scene, values, WalkerAt, -20f, CarAt);
        walker.SceneObject.Layer = GarageStage.WalkerLayer;

        var resources = new CarResources
        {
            Spoilers = [CarCatalog.Spoiler("Lip Spoiler", 0), CarCatalog.Spoiler("Wing Spoiler", 1), CarCatalog.Spoiler("GT Wing", 2)],
            Wheels = [WheelModel("Five Spoke Wheel", 1, new Color(0.8f, 0.81f, 0.83f)), WheelModel("Turbine Wheel", 3, new Color(0.2f, 0.2f, 0.22f)), WheelModel("Deep Dish Wheel", 4, new Color(0.85f, 0.7f, 0.3f))],
            CarTexture = [CarTextures.Plain, CarTextures.Stripes, CarTextures.Checker, CarTextures.Flames],
        };
        var hud = values.PlayerControllerUI!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        var outOfFuel = OutOfFuelPanel(hud);
        var cars = new SceneObject[Cars.Length];
        for (int i = 0; i < Cars.Length; i++)
        {
            cars[i] = BuildCar(Cars[i].spec, Cars[i].record, resources, outOfFuel.panel);
            cars[i].SetActive(i == 0);
        }
        outOfFuel.refuel.OnClick.AddPersistentListener(() =>
        {
            SceneObject.FindFirst<Spawner>()?.GetComponent<FuelManager>()?.FullFuel();
            outOfFuel.panel.SetActive(false);
        });
        FuelBar(hud);

        var phoneButton = Widgets.NewImage("PhoneButton", hud, Widgets.Panel.WithAlpha(0.85f), "rounded_small");
        phoneButton.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-350, 20));
        phoneButton.SceneObject.AddComponent<Button>(b => b.TargetGraphic = phoneButton);
        Widgets.NewImage("Icon", phoneButton, Color.White, "phone", ImageType.Simple).RectTransform.Stretch(24);
        CityPhone.AddTo(phoneButton.SceneObject);
        BuildFader();

        BuildPanel(cars);
        // Its top row of buttons spans the top band, so its toasts keep the city's place.
        CityScenes.StageUi(scene, toastsInTopBand: false);
        new SceneObject("SaveController").AddComponent<SaveController>();
    }

    // ---- the yard ------------------------------------------------------------------------------

    private static void BuildYard()
    {
        var mats = new CityMaterials();
        var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.05f; });
        sun.Transform.Rotation = MathUtil.Euler(50, 30, 0);
        RenderSettings.Of(EngineContext.Current).Sun = sun;

        float h = YardSize / 2;
        var mesh = new MeshBuilder();
        mesh.AddBox(new Vector3(YardSize, 0.2f, YardSize), MeshBuilder.At(new Vector3(0, -0.1f, 0)), new Color(0.3f, 0.31f, 0.33f));
        // Lane marks of a small test circuit round the yard.
        for (int i = -1; i <= 1; i += 2)
        {
            mesh.AddBox(new Vector3(YardSize - 12, 0.02f, 0.25f), MeshBuilder.At(new Vector3(0, 0.01f, i * (h - 6))), new Color(0.95f, 0.85f, 0.2f));
            mesh.AddBox(new Vector3(0.25f, 0.02f, YardSize - 12), MeshBuilder.At(new Vector3(i * (h - 6), 0.01f, 0)), new Color(0.95f, 0.85f, 0.2f));
        }
        var walls = new (Vector3 at, Vector3 size)[]
        {
            (new Vector3(0, WallHeight / 2, h), new Vector3(YardSize, WallHeight, 0.4f)), (new Vector3(0, WallHeight / 2, -h), new Vector3(YardSize, WallHeight, 0.4f)),
            (new Vector3(h, WallHeight / 2, 0), new Vector3(0.4f, WallHeight, YardSize)), (new Vector3(-h, WallHeight / 2, 0), new Vector3(0.4f, WallHeight, YardSize)),
        };
        foreach (var (at, size) in walls) mesh.AddBox(size, MeshBuilder.At(at), new Color(0.75f, 0.72f, 0.68f));
        // The shed over the car place: back wall, two side walls and a roof, open to the yard.
        var shed = new (Vector3 at, Vector3 size)[]
        {
            (new Vector3(0, 2.2f, CarAt.Z + 4.2f), new Vector3(9, 4.4f, 0.3f)),
            (new Vector3(-4.5f, 2.2f, CarAt.Z + 0.6f), new Vector3(0.3f, 4.4f, 7.5f)), (new Vector3(4.5f, 2.2f, CarAt.Z + 0.6f), new Vector3(0.3f, 4.4f, 7.5f)),
        };
        foreach (var (at, size) in shed) mesh.AddBox(size, MeshBuilder.At(at), new Color(0.55f, 0.32f, 0.22f));
        mesh.AddBox(new Vector3(9.6f, 0.25f, 8f), MeshBuilder.At(new Vector3(0, 4.5f, CarAt.Z + 0.6f)), new Color(0.35f, 0.36f, 0.4f));
        var yard = new SceneObject("Yard");
        yard.AddComponent<MeshRenderer>(r => { r.Mesh = mesh.ToMesh("Yard"); r.SharedMaterial = mats.Opaque; });
        yard.AddComponent<BoxSetCollider>(c =>
        {
            c.Add(new Vector3(0, -0.5f, 0), new Vector3(YardSize, 1f, YardSize));
            foreach (var (at, size) in walls) c.Add(at, size);
            foreach (var (at, size) in shed) c.Add(at, size);
        });
        var lamp = new SceneObject("ShedLight").AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 12; l.Intensity = 1.2f; l.Color = new Color(1f, 0.93f, 0.8f); });
        lamp.Transform.Position = CarAt + new Vector3(0, 4f, 0);
    }

    // ---- the cars ------------------------------------------------------------------------------

    /// <summary>A wheel model of the catalogue: a tyre and, on the mount facing +x, a rim with its holder.</summary>
    public static SceneObject WheelModel(string name, int rimStyle, Color rimColor)
    {
        var t = SceneObject.CreateTemplate(name);
        var tyre = new SceneObject("Tyre", t.Transform);
        var tyreMat = new Material(new Color(0.05f, 0.05f, 0.05f), "Rubber") { Smoothness = 0.1f };
        tyre.AddComponent<MeshRenderer>(r => { r.Mesh = CarMeshes.Tyre(WheelRadius, TyreWidth); r.SharedMaterial = tyreMat; });
        var mount = new SceneObject(Spawner.WheelRimMount, t.Transform);
        float scale = WheelRadius / CarCatalog.RimTyreRadius;
        mount.Transform.LocalPosition = new Vector3(TyreWidth * 0.5f - 0.05f * scale, 0, 0);
        mount.Transform.LocalScale = new Vector3(scale);
        var (paint, trim) = CarCatalog.RimMeshes(rimStyle);
        var rim = new SceneObject("Rim", mount.Transform);
        var mesh = new MeshBuilder().Append(paint.ToMesh()).BeginSubMesh().Append(trim.ToMesh()).ToMesh(name);
        rim.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = [CarCatalog.Paint(rimColor, 0.8f), CarCatalog.Trim()]; });
        rim.AddComponent<MaterialHolder>();
        return t;
    }

    private static SceneObject BuildCar(CarSpec spec, CarData defaults, CarResources resources, SceneObject outOfFuel)
    {
        var car = CarBuilder.Build(spec, CarAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        CarIcons.Render(spec.Name, car, spec.Length);
        var setter = car.GetComponent<CarSetter>()!;
        // The first set's setup stays idle on these cars: the spawner dresses them.
        setter.FirstSpawn = false;
        setter.CarData.name = spec.Name;
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.BurnFuel = true;
        vehicle.FuelTankCapacity = TankCapacity;
        vehicle.FuelTank = TankCapacity;
        vehicle.FuelConsumption = FuelUse;
        var interaction = CarInteractionSetup.AddTo(car);
        // These cars have no health component to start them: the engine runs while the tank holds fuel.
        interaction?.OnEnterCar.AddPersistentListener(inCar => { if (inCar && vehicle.FuelTank > 0) vehicle.StartEngine(); });

        // One body and one window material, as the set's records colour them.
        var body = new Material(spec.Paint, "Definition Body") { Smoothness = 0.7f, DoubleSided = true, Reflection = 0.3f };
        var window = new Material(new Color(0.16f, 0.2f, 0.26f, 0.42f), "Definition Glass") { Smoothness = 0.92f, Reflection = 0.5f };
        // Every painted panel (body, roof, doors, lids, bumper) and every pane takes the one material.
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var first = r.SharedMaterials.Length > 0 ? r.SharedMaterials[0] : null;
            bool painted = first?.Name is "Body Paint" or "Roof Paint", glass = first?.Name == "Glass";
            if (!painted && !glass) continue;
            Repaint(r, painted ? body : window);
            // A holder would give the renderer its own copy and cut it off from the shared material.
            if (r.GetComponent<MaterialHolder>() is { } holder) SceneObject.Destroy(holder);
        }
        // No dirt on these cars: the set's records keep none, and it would copy the materials too.
        car.GetComponent<CarDirt>()?.materials.Clear();

        var spoilerMount = car.FindChild("SpoilerMount")!.Transform;
        Transform Model(string n) => car.FindChild(n)!.Transform;
        WheelCollider Wheel(string n) => car.FindChild(n)!.GetComponent<WheelCollider>()!;
        car.AddComponent<Spawner>(s =>
        {
            s.resources = resources;
            s.CarSO = new CarSO { CarData = defaults.Clone() };
            s.CarIcon = CarIcons.Placeholder(spec.Name);
            s.SpoilerTransform = spoilerMount.ChildCount > 0 ? spoilerMount.GetChild(0) : null;
            s.FLtransform = Model("FrontLeftWheelModel"); s.FRtransform = Model("FrontRightWheelModel");
            s.RLtransform = Model("RearLeftWheelModel"); s.RRtransform = Model("RearRightWheelModel");
            s.FrontWheels = [Wheel("FrontLeftWheel"), Wheel("FrontRightWheel")];
            s.RearWheels = [Wheel("RearLeftWheel"), Wheel("RearRightWheel")];
            s.CarBodyMaterial = body;
            s.CarWindowMaterial = window;
            s.HeadLights = vehicle.LowBeamLights.Select(o => o.GetComponent<Light>()).OfType<Light>().ToArray();
            s.Plaques = car.GetComponentsInChildren<WorldText>(includeInactive: true);
            s.DeafaultWheel = WheelModel(spec.Name + " Wheel", spec.StockRim, spec.RimColor);
            s.SittingPos = car.GetComponent<CarParts>()?.SittingPos;
        });
        car.AddComponent<FuelManager>(f => f.OutOfFuelMassage = outOfFuel);
        return car;
    }

    private static void Repaint(MeshRenderer r, Material m)
    {
        var mats = r.SharedMaterials.ToArray();
        if (mats.Length == 0) return;
        mats[0] = m;
        r.SharedMaterials = mats;
    }

    // ---- HUD pieces ----------------------------------------------------------------------------

    private static (SceneObject panel, Button refuel) OutOfFuelPanel(RectTransform hud)
    {
        var canvas = Widgets.NewCanvas("FuelCanvas", AdScene.CanvasSortOrder + 10);
        var (dim, panel) = Widgets.NewModalPanel("OutOfFuelMassage", canvas, 0.5f, 760, 24, 40);
        _ = hud;
        var title = Widgets.NewLabel("Title", panel, OutOfFuelText, 48, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(title, preferredHeight: 90);
        var icon = Widgets.NewImage("Fuel", panel, new Color(0.95f, 0.35f, 0.2f), "fuel", ImageType.Simple);
        Widgets.SetLayout(icon, preferredHeight: 120);
        icon.PreserveAspect = true;
        var refuel = Widgets.NewButton("Refuel", panel, RefuelText, GarageStage.BuyColor, 38);
        Widgets.SetLayout(refuel, preferredHeight: 100);
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, refuel);
    }

    /// <summary>The tank as a bar at the bottom centre, between the walk joystick and where the workshop panel opens.</summary>
    private static void FuelBar(RectTransform hud)
    {
        var frame = Widgets.NewImage("FuelBar", hud, Widgets.Panel.WithAlpha(0.85f), "rounded_small");
        frame.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(320, 56), new Vector2(-70, -170));
        frame.RaycastTarget = false; // touches go on to the walk joystick's area under it
        var icon = Widgets.NewImage("Icon", frame, new Color(0.95f, 0.75f, 0.2f), "fuel", ImageType.Simple);
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-10, 0));
        var bar = Widgets.NewImage("Fill", frame, new Color(0.95f, 0.6f, 0.15f), "rounded_small");
        bar.RectTransform.AnchorMin = new Vector2(0, 0.5f); bar.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        bar.RectTransform.Pivot = new Vector2(0, 0.5f);
        bar.RectTransform.SizeDelta = new Vector2(240, 30);
        bar.RectTransform.AnchoredPosition = new Vector2(14, 0);
        frame.SceneObject.AddComponent<CarFuelChecker>(c => c.ShowUI = bar.RectTransform);
    }

    private static void BuildFader()
    {
        var canvas = Widgets.NewCanvas("FaderCanvas", 900);
        var cover = Widgets.NewImage("Fader", canvas, new Color(0, 0, 0, 0));
        cover.RectTransform.Stretch();
        cover.SceneObject.SetActive(false);
        canvas.SceneObject.AddComponent<ScreenFader>(f => { f.Fader = cover.SceneObject; f.FadeSpeed = 3f; });
    }

    // ---- the workshop panel --------------------------------------------------------------------

    private static void BuildPanel(SceneObject[] cars)
    {
        var canvas = Widgets.NewCanvas("WorkshopCanvas", CanvasOrder);
        var open = Widgets.NewButton("OpenWorkshop", canvas, CustomiseText, GarageStage.ButtonColor, 38);
        open.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(220, 90), new Vector2(-480, 30));

        var panel = Widgets.NewImage("WorkshopPannel", canvas, GarageStage.PanelColor, "rounded");
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(820, 760), new Vector2(-30, 40));
        EscapeCloses.On(panel.SceneObject);
        var tabs = Widgets.NewObject("Tabs", panel);
        tabs.Place(new Vector2(0.5f, 0), new Vector2(780, 80), new Vector2(0, 16));
        var tabRow = Widgets.AddLayout<HorizontalLayoutGroup>(tabs, 10);
        tabRow.ReverseArrangement = true;
        var body = Widgets.NewObject("Pages", panel);
        body.Stretch();
        body.OffsetMin = new Vector2(20, 110); body.OffsetMax = new Vector2(-20, -20);

        var pages = new List<SceneObject>();
        var purchase = PurchasePanel(canvas);
        void Tab(string text, SceneObject page)
        {
            pages.Add(page);
            var b = Widgets.NewButton("Tab", tabs, text, Widgets.Neutral, 30);
            b.OnClick.AddPersistentListener(() =>
            {
                foreach (var p in pages) p.SetActive(p == page);
                // The floating buy, choose and chosen marks belong to the design page's items.
                purchase.SceneObject.GetComponent<PurchasePannel>()!.ClearAllPannel();
            });
        }
        Tab(DesignTab, DesignPage(body, purchase.SceneObject.GetComponent<PurchasePannel>()!));
        Tab(ColorTab, ColorPage(body));
        Tab(HeightTab, HeightPage(body));
        Tab(PlateTab, PlatePage(body));
        Tab(CarTab, CarPage(body, cars));
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == 0);

        open.OnClick.AddPersistentListener(() => panel.SceneObject.SetActive(!panel.SceneObject.ActiveSelf));
        panel.SceneObject.GetComponent<EscapeCloses>()!.OnBack.AddPersistentListener(() =>
        {
            panel.SceneObject.SetActive(false);
            purchase.SceneObject.GetComponent<PurchasePannel>()!.ClearAllPannel();
        });
        panel.SceneObject.SetActive(false);

        var back = Widgets.NewButton("BackToGarage", canvas, BackToGarageText, Widgets.Neutral, 32);
        back.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(300, 90), new Vector2(-720, 30));
        back.OnClick.AddPersistentListener(() =>
        {
            if (SceneController.Instance is { IsDestroyed: false } sc) sc.LoadScene(CityScenes.Garage, false);
            else EngineContext.Current.Scenes.Load(CityScenes.Garage);
        });
    }

    private static RectTransform Page(RectTransform body, string name)
    {
        var page = Widgets.NewObject(name, body).Stretch();
        var v = Widgets.AddLayout<VerticalLayoutGroup>(page, 14);
        v.ChildForceExpandHeight = false;
        return page;
    }

    private static Label Heading(Component page, string text)
    {
        var l = Widgets.NewLabel("Heading", page, text, 34, Widgets.Muted, TextAnchor.MiddleRight, bold: true);
        Widgets.SetLayout(l, preferredHeight: 44);
        return l;
    }

    /// <summary>The floating buy, choose and chosen panels, each riding on the item they are for.</summary>
    private static Image PurchasePanel(Canvas canvas)
    {
        var holder = Widgets.NewImage("PurchasePannel", canvas, Color.Clear);
        holder.RectTransform.Stretch();
        holder.RaycastTarget = false;
        SceneObject Floating(string name, Color color, string text, out Button? button)
        {
            var img = Widgets.NewImage(name, canvas, color, "rounded_small");
            img.RectTransform.SizeDelta = new Vector2(136, 56);
            // Rides over the lower half of the item, under its number.
            img.RectTransform.Pivot = new Vector2(0.5f, -0.25f);
            img.SceneObject.AddComponent<ItemFollower>();
            button = null;
            var label = Widgets.NewLabel("Text", img, text, 28, Color.White, TextAnchor.MiddleCenter, bold: true);
            label.RectTransform.Stretch(4);
            label.AutoSize = true; label.MinSize = 12; label.MaxSize = 28; label.Wrap = false;
            img.SceneObject.SetActive(false);
            return img.SceneObject;
        }
        var buy = Floating("BuyPannel", GarageStage.BuyColor, "", out _);
        var buyButton = buy.AddComponent<Button>();
        var choose = Floating("ChoosePannel", Widgets.Accent, ChooseText, out _);
        var chooseButton = choose.AddComponent<Button>();
        var chosen = Floating("ChoosenPannel", Widgets.Panel, ChosenText, out _);
        var pp = holder.SceneObject.AddComponent<PurchasePannel>(p =>
        {
            p.BuyPannel = buy; p.PriceTitle = buy.GetComponentInChildren<Label>(includeInactive: true);
            p.ChoosePannel = choose; p.ChoosenPannel = chosen;
        });
        buyButton.OnClick.AddPersistentListener(pp.Buy);
        chooseButton.OnClick.AddPersistentListener(pp.Choose);
        return holder;
    }

    private static SceneObject DesignPage(RectTransform body, PurchasePannel purchase)
    {
        var page = Page(body, "DesignPage");
        _ = purchase;
        RectTransform Row()
        {
            var row = Widgets.NewObject("Row", page);
            Widgets.SetLayout(row, preferredHeight: 140);
            var h = Widgets.AddLayout<HorizontalLayoutGroup>(row, 12);
            h.ReverseArrangement = true; h.ChildForceExpandWidth = false;
            return row;
        }
        Button Item(RectTransform row, string label)
        {
            var b = Widgets.NewButton("Item", row, label, Widgets.Neutral, 44);
            Widgets.SetLayout(b, preferredWidth: 136, minWidth: 136, preferredHeight: 136);
            // The number sits in the upper half, over the floating panel's place.
            var l = Widgets.LabelOf(b)!;
            l.RectTransform.OffsetMin = new Vector2(8, 8);
            l.RectTransform.OffsetMax = new Vector2(-8, -62);
            return b;
        }
        Heading(page, TexturesText);
        var textures = Row();
        for (int i = 0; i < 4; i++)
        {
            var b = Item(textures, "");
            var t = b.SceneObject.AddComponent<CarTexture>(c => { c.index = i; c.Price = TexturePrice; c.OwnLabel = OwnText; });
            b.OnClick.AddPersistentListener(t.SelectTexture);
        }
        Heading(page, SpoilersText);
        var spoilers = Row();
        for (int i = -1; i < 3; i++)
        {
            var b = Item(spoilers, i < 0 ? OwnText : "");
            var s = b.SceneObject.AddComponent<SpoilerInstance>(c => { c.Deafault = i < 0; c.Index = Math.Max(0, i); c.Price = SpoilerPrice; });
            b.OnClick.AddPersistentListener(s.Set);
        }
        Heading(page, WheelsText);
        var wheels = Row();
        for (int i = -1; i < 3; i++)
        {
            var b = Item(wheels, i < 0 ? OwnText : "");
            var w = b.SceneObject.AddComponent<WheelInstance>(c => { c.Deafault = i < 0; c.Index = Math.Max(0, i); c.Price = WheelPrice; });
            b.OnClick.AddPersistentListener(w.Set);
        }
        var reset = Widgets.NewButton("Reset", page, ResetText, Widgets.Neutral, 32);
        Widgets.SetLayout(reset, preferredHeight: 70);
        var setDefault = reset.SceneObject.AddComponent<SetCarDefault>();
        reset.OnClick.AddPersistentListener(() => { setDefault.Set(); SceneObject.FindFirst<PurchasePannel>()?.ClearAllPannel(); });
        return page.SceneObject;
    }

    private static SceneObject ColorPage(RectTransform body)
    {
        var page = Page(body, "ColorPage");
        var places = Widgets.NewObject("Places", page);
        Widgets.SetLayout(places, preferredHeight: 70);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(places, 8);
        h.ReverseArrangement = true;
        var pickerRow = Widgets.NewObject("PickerRow", page);
        Widgets.SetLayout(pickerRow, preferredHeight: 330);
        var picker = Widgets.NewColorPicker("Picker", pickerRow);
        picker.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 330));
        Heading(page, ReflectionText);
        var reflection = Widgets.NewSlider("Reflection", page, 0, 1, 0.7f);
        Widgets.SetLayout(reflection, preferredHeight: 44);
        var reflect = reflection.SceneObject.AddComponent<SetBodyReflection>();
        var gloss = reflection.SceneObject.AddComponent<ColorChanger>(c => { c.place = ColorChanger.ColorChangePlace.BodyReflection; c.Price = ColorPrice; });
        reflection.OnValueChanged.AddPersistentListener(reflect.SetReflection);
        reflection.OnValueChanged.AddPersistentListener(gloss.SetSmoothness);

        var changers = new ColorChanger[PlaceNames.Length];
        ColorChanger? current = null;
        var buttons = new List<Button>();
        for (int i = 0; i < PlaceNames.Length; i++)
        {
            var b = Widgets.NewButton("Place", places, PlaceNames[i], Widgets.Neutral, 30);
            buttons.Add(b);
            var changer = changers[i] = b.SceneObject.AddComponent<ColorChanger>(c => { c.place = (ColorChanger.ColorChangePlace)i; c.Price = ColorPrice; });
            var self = b;
            b.OnClick.AddPersistentListener(() =>
            {
                current = changer;
                foreach (var x in buttons) x.GetComponent<Image>()!.Color = x == self ? Widgets.Accent : Widgets.Neutral;
            });
        }
        picker.OnColorChanged.AddPersistentListener(c => current?.Set(c));

        var row = Widgets.NewObject("BuyRow", page);
        Widgets.SetLayout(row, preferredHeight: 80);
        var buy = Widgets.NewButton("Buy", row, $"{BuyText} {ColorPrice}", GarageStage.BuyColor, 34);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 80));
        // One press, one price: a pending colour and gloss are bought together for what the button shows.
        buy.OnClick.AddPersistentListener(() => { if (current is { } c) c.Buy(gloss); else gloss.Buy(); });
        // The gloss slider starts where the shown car's gloss is.
        page.SceneObject.AddComponent<ShownCarView>(v => v.Refresh = () =>
        {
            if (SceneObject.FindFirst<Spawner>() is { } s) reflection.SetValueWithoutNotify(s.Data.BodySmoothness);
        });
        return page.SceneObject;
    }

    private static SceneObject HeightPage(RectTransform body)
    {
        var page = Page(body, "HeightPage");
        var purchase = page.SceneObject.AddComponent<HeightPurchase>(h => h.Price = HeightPrice);
        Slider SliderRow(string text, float min, float max, float value, Action<float> set)
        {
            Heading(page, text);
            var s = Widgets.NewSlider("Slider", page, min, max, value);
            Widgets.SetLayout(s, preferredHeight: 44);
            s.OnValueChanged.AddPersistentListener(v => set(v));
            return s;
        }
        var frontHeight = SliderRow(GarageStage.FrontHeightText, 0.08f, 0.34f, 0.2f, purchase.SetFrontHeight);
        var rearHeight = SliderRow(GarageStage.RearHeightText, 0.08f, 0.34f, 0.2f, purchase.SetRearHeight);
        var frontCamber = SliderRow(GarageStage.FrontCamberText, -8f, 8f, 0f, purchase.SetFrontCamber);
        var rearCamber = SliderRow(GarageStage.RearCamberText, -8f, 8f, 0f, purchase.SetRearCamber);
        // The sliders start where the shown car stands: its saved heights, or what it previews now.
        page.SceneObject.AddComponent<ShownCarView>(v => v.Refresh = () =>
        {
            if (SceneObject.FindFirst<Spawner>() is not { } s) return;
            if (s.FrontWheels is [{ } f, ..])
            {
                frontHeight.SetValueWithoutNotify(f.SuspensionDistance);
                frontCamber.SetValueWithoutNotify(f.GetComponent<VehicleWheel>()?.Camber ?? s.Data.FrontWheelCamber);
            }
            if (s.RearWheels is [{ } r, ..])
            {
                rearHeight.SetValueWithoutNotify(r.SuspensionDistance);
                rearCamber.SetValueWithoutNotify(r.GetComponent<VehicleWheel>()?.Camber ?? s.Data.RearWheelCamber);
            }
        });
        var buy = Widgets.NewButton("Buy", page, $"{BuyText} {HeightPrice}", GarageStage.BuyColor, 34);
        Widgets.SetLayout(buy, preferredHeight: 80);
        buy.OnClick.AddPersistentListener(purchase.Buy);
        return page.SceneObject;
    }

    private static SceneObject PlatePage(RectTransform body)
    {
        var page = Page(body, "PlatePage");
        Heading(page, PlateTab);
        var input = Widgets.NewInput("Plate", page, GarageStage.PlatePlaceholder, limit: GarageStage.PlateLetters, size: 40);
        Widgets.SetLayout(input, preferredHeight: 90);
        var setter = input.SceneObject.AddComponent<PlaqueSetter>(p => p.Price = PlatePrice);
        input.OnValueChanged.AddPersistentListener(setter.SetPlaque);
        var buy = Widgets.NewButton("Buy", page, $"{BuyText} {PlatePrice}", GarageStage.BuyColor, 34);
        Widgets.SetLayout(buy, preferredHeight: 80);
        buy.OnClick.AddPersistentListener(setter.BuyAndSet);
        var lights = Widgets.NewToggle("Lights", page, LightsText);
        var control = lights.SceneObject.AddComponent<LightControl>();
        lights.OnValueChanged.AddPersistentListener(control.SetLigthOn);
        return page.SceneObject;
    }

    private static SceneObject CarPage(RectTransform body, SceneObject[] cars)
    {
        var page = Page(body, "CarPage");
        var name = Widgets.NewLabel("CarName", page, "", 44, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(name, preferredHeight: 70);
        var iconRow = Widgets.NewObject("IconRow", page);
        Widgets.SetLayout(iconRow, preferredHeight: 160);
        var icon = Widgets.NewImage("CarIcon", iconRow, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(280, 160));
        icon.PreserveAspect = true;
        Slider Figure(string text, float max)
        {
            Heading(page, text);
            var s = Widgets.NewSlider("Figure", page, 0, max);
            s.Interactable = false;
            Widgets.SetLayout(s, preferredHeight: 30);
            return s;
        }
        var rpm = Figure("دور موتور", 8000);          // engine rpm
        var speed = Figure(GarageStage.SpeedText, 300);
        var brake = Figure(GarageStage.BrakeText, 2000);
        var steer = Figure("فرمان", 45);               // steering
        var buyPanel = Widgets.NewObject("BuyPannel", page);
        Widgets.SetLayout(buyPanel, preferredHeight: 80);
        var buy = Widgets.NewButton("Buy", buyPanel, BuyCarText, GarageStage.BuyColor, 32);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(300, 80));
        var price = Widgets.NewLabel("Price", buyPanel, "0", 36, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 80), new Vector2(20, 0));
        var nav = Widgets.NewObject("Nav", page);
        Widgets.SetLayout(nav, preferredHeight: 80);
        Widgets.AddLayout<HorizontalLayoutGroup>(nav, 20).ReverseArrangement = true;
        var previous = Widgets.NewButton("Previous", nav, PreviousText, Widgets.Neutral, 32);
        var next = Widgets.NewButton("Next", nav, NextText, Widgets.Neutral, 32);
        var selector = page.SceneObject.AddComponent<CarSelectorUI>(c =>
        {
            c.CarName = name; c.CarIcon = icon; c.BuyPannel = buyPanel.SceneObject; c.PriceTitle = price;
            c.MotorRPM = rpm; c.Speed = speed; c.BreakTorque = brake; c.Steer = steer; c.AllCars = cars.Length; c.CurrentCarIndex = 0;
            c.data = Cars[0].record;
        });
        buy.OnClick.AddPersistentListener(selector.Buy);
        // The selector only moves its index; the scene shows the car at it and refreshes the panel.
        void Show()
        {
            for (int i = 0; i < cars.Length; i++) cars[i].SetActive(i == selector.CurrentCarIndex);
            SceneObject.FindFirst<PurchasePannel>()?.ClearAllPannel();
            // What was previewed on the car now hidden is not for sale on the one shown.
            foreach (var c in SceneObject.FindAll<ColorChanger>(includeInactive: true)) c.ClearPending();
            cars[selector.CurrentCarIndex].GetComponent<Spawner>()!.StartRoutine(CheckNextFrame(selector));
        }
        // A car hidden with the player in it would take the player and the view with it: the player steps out first.
        void LeaveShownCar()
        {
            if (cars[selector.CurrentCarIndex].GetComponent<CarInteractionController>() is not { InCar: true } inside) return;
            if (inside.ThirdPerson) inside.ChangeCamera(false);
            inside.GetOut();
        }
        next.OnClick.AddPersistentListener(() => { LeaveShownCar(); selector.Next(); Show(); });
        previous.OnClick.AddPersistentListener(() => { LeaveShownCar(); selector.Previous(); Show(); });
        return page.SceneObject;
    }

    // The newly shown car loads its record at its first frame; the panel reads it after.
    private static IEnumerator<object?> CheckNextFrame(CarSelectorUI selector)
    {
        yield return null;
        yield return null;
        selector.Check();
        // The panel's pages, the texture labels and the fuel bar show the car now shown.
        foreach (var v in SceneObject.FindAll<ShownCarView>(includeInactive: true)) v.Refresh?.Invoke();
        foreach (var t in SceneObject.FindAll<CarTexture>(includeInactive: true)) t.ShowLabel();
        SceneObject.FindFirst<CarFuelChecker>()?.Refresh();
    }
}

/// <summary>A workshop page part that shows the car the selector shows: refreshed when it is shown and when the car changes.</summary>
public sealed class ShownCarView : Component
{
    [NotSerialized] public Action? Refresh;

    protected override void OnEnable() => Refresh?.Invoke();
}
