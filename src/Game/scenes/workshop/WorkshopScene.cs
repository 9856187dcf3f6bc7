using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Garage;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>
/// "Workshop": the car-definition set's garage beside a small walled yard. Two cars of the set stand in the
/// shed, one shown at a time by the car selector; the side panel sells textures, spoilers, wheels, colours,
/// height and plates for them; the player can get in and drive the car round the yard until its tank runs dry.
/// The yard is <see cref="WorkshopYard"/>; the panel is <see cref="WorkshopPanel"/> with one file per page.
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
        (CarSpecs.All[5] with { Name = "Workshop Coupe", DisplayName = WorkshopTexts.CoupeName, WheelRadius = WheelRadius, TyreWidth = TyreWidth, Paint = new Color(0.95f, 0.75f, 0.1f) },
            Record("Definition Coupe", new Color(0.95f, 0.75f, 0.1f), 0, [180, 200, 220], [5000, 5600, 6200], [300, 340, 380], "۵۵ ک ۱۰۱", 18000)),
        (CarSpecs.All[1] with { Name = "Workshop Saloon", DisplayName = WorkshopTexts.SaloonName, WheelRadius = WheelRadius, TyreWidth = TyreWidth, Paint = new Color(0.15f, 0.45f, 0.3f) },
            Record("Definition Saloon", new Color(0.15f, 0.45f, 0.3f), 1, [160, 175, 190], [4200, 4600, 5000], [250, 280, 310], "۳۳ م ۲۰۲", 0)),
    ];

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
        WorkshopYard.Build();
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

        WorkshopPanel.Build(cars);
        // Its top row of buttons spans the top band, so its toasts keep the city's place.
        CityScenes.StageUi(scene, toastsInTopBand: false);
        new SceneObject("SaveController").AddComponent<SaveController>();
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
        var title = Widgets.NewLabel("Title", panel, WorkshopTexts.OutOfFuelText, 48, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(title, preferredHeight: 90);
        var icon = Widgets.NewImage("Fuel", panel, new Color(0.95f, 0.35f, 0.2f), "fuel", ImageType.Simple);
        Widgets.SetLayout(icon, preferredHeight: 120);
        icon.PreserveAspect = true;
        var refuel = Widgets.NewButton("Refuel", panel, WorkshopTexts.RefuelText, GarageStage.BuyColor, 38);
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
}
