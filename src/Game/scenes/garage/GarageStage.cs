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
/// the exit (on foot or from the driver's seat) leads back to the city the player came from. Each panel is built
/// in its own file (<see cref="GaragePaintPanel"/>, <see cref="GaragePartsPanel"/>, ...) from <see cref="GaragePanelParts"/>.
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

    private const int ExitCanvasOrder = 5;
    /// <summary>Room at a garage button's name tag's ends.</summary>
    private const float TagPadding = 16;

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
        var exit = Widgets.NewButton("LeaveGarage", hud, SharedTexts.BackToCity, Widgets.Neutral, 34, ShowroomExit.BackToCity);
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
        Button(root, "PaintGroup", GarageTexts.PaintGroupText, PannelButton.Type.ButtonRevealer, PaintGroup, OutCarGroup, new Vector3(0, s.RoofY + 0.5f, mid));
        Button(root, "PartsGroup", GarageTexts.PartsGroupText, PannelButton.Type.ButtonRevealer, PartsGroup, OutCarGroup, new Vector3(0, s.NoseY - 0.2f, s.FrontZ + 0.35f));
        Button(root, "Upgrade", GarageTexts.UpgradeText, PannelButton.Type.OtherButton, UpgradePanel, OutCarGroup, new Vector3(0, s.HoodY + 0.12f, (s.FrontZ + windscreen) * 0.5f + 0.2f));
        Both("Height", GarageTexts.HeightText, PannelButton.Type.OtherButton, HeightPanel, OutCarGroup, s.WheelRadius + 0.1f, s.RearAxleZ);
        Button(root, "Plate", SharedTexts.Plate, PannelButton.Type.OtherButton, PlatePanel, OutCarGroup, new Vector3(0, s.TailY - 0.3f, s.RearZ - 0.35f));
        foreach (int x in new[] { -1, 1 })
        {
            var workshop = Button(root, x < 0 ? "WorkshopL" : "WorkshopR", SharedTexts.Workshop, PannelButton.Type.ExitButton, 0, OutCarGroup,
                new Vector3(x * side, s.BeltY + 0.1f, s.RearZ + 0.35f));
            workshop.GetComponent<VirtualButton>()!.OnClick.AddPersistentListener(() => workshop.ChangeScene(WorkshopScene.Name));
        }
        Exit(Button(root, "Exit", SharedTexts.Exit, PannelButton.Type.ExitButton, 0, OutCarGroup, new Vector3(0, s.DeckY + 0.45f, s.RearZ + 0.3f)));

        // Paint and design.
        Both("BodyPaint", GarageTexts.BodyPaintText, PannelButton.Type.ColorChangeButton, CarCatalog.BodyPart, PaintGroup, s.BeltY - 0.15f, s.FrontAxleZ);
        Both("BodyTexture", SharedTexts.BodyDesign, PannelButton.Type.TextureChangeButton, CarCatalog.BodyPart, PaintGroup, s.BeltY - 0.15f, s.RearAxleZ);
        Both("Windows", GarageTexts.WindowsText, PannelButton.Type.ColorChangeButton, CarCatalog.WindowPart, PaintGroup, s.BeltY + 0.3f, mid);
        Button(root, "Roof", GarageTexts.RoofText, PannelButton.Type.TextureChangeButton, CarCatalog.RoofPart, PaintGroup, new Vector3(0, s.RoofY + 0.3f, mid));
        Button(root, "Decal", GarageTexts.DecalText, PannelButton.Type.TextureChangeButton, CarCatalog.DecalPart, PaintGroup, new Vector3(0, s.HoodY + 0.12f, s.FrontZ - 0.35f));
        Button(root, "LightColor", GarageTexts.LightsText, PannelButton.Type.ColorChangeButton, CarCatalog.LightPart, PaintGroup, new Vector3(0, s.NoseY - 0.25f, s.FrontZ + 0.35f));

        // Parts.
        Both("Rims", SharedTexts.Rims, PannelButton.Type.PartChangeButton, CarCatalog.RimPart, PartsGroup, s.WheelRadius, s.FrontAxleZ);
        Both("Skirts", GarageTexts.SkirtsText, PannelButton.Type.PartChangeButton, CarCatalog.SkirtPart, PartsGroup, s.Sill, (s.FrontAxleZ + s.RearAxleZ) * 0.5f - 0.4f);
        Button(root, "Spoiler", SharedTexts.Spoiler, PannelButton.Type.PartChangeButton, CarCatalog.SpoilerPart, PartsGroup, new Vector3(0, s.DeckY + 0.4f, s.RearZ + 0.25f));
        Button(root, "Bumper", GarageTexts.BumperText, PannelButton.Type.PartChangeButton, CarCatalog.BumperPart, PartsGroup, new Vector3(0, s.NoseY - 0.2f, s.FrontZ + 0.35f));

        // In the car: seen through the windscreen over the bonnet.
        var lights = Button(root, "Headlights", SharedTexts.Lights, PannelButton.Type.ExitButton, 0, InCarGroup, new Vector3(-0.65f, s.HoodY + 0.5f, s.FrontZ - 0.1f), inCar: true);
        lights.GetComponent<VirtualButton>()!.OnClick.AddPersistentListener(() =>
            lights.SetHeadLight(!(lights.SceneObject.GetComponentInParent<VehicleController>()?.LowBeamHeadlightsOn ?? false)));
        var smoke = Button(root, "Smoke", SharedTexts.Smoke, PannelButton.Type.ExitButton, 0, InCarGroup, new Vector3(0.65f, s.HoodY + 0.5f, s.FrontZ - 0.1f), inCar: true);
        bool smoking = false;
        smoke.GetComponent<VirtualButton>()!.OnClick.AddPersistentListener(() => { smoking = !smoking; smoke.SetSmoke(smoking); });
        Exit(Button(root, "DriveOut", GarageTexts.DriveOutText, PannelButton.Type.ExitButton, 0, InCarGroup, new Vector3(0, s.HoodY + 0.12f, s.FrontZ - 0.15f), inCar: true));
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
        var paint = GaragePaintPanel.Build(canvas, shower);
        var list = GaragePartsPanel.Build(canvas, shower);
        var upgrade = GarageUpgradesPanel.Build(canvas, shower);
        var height = GarageHeightPanel.Build(canvas, shower);
        var plate = GaragePlatePanel.Build(canvas, shower);

        var exitRevealer = Widgets.NewButton("ExitButtonRevealer", canvas, SharedTexts.Back, Widgets.Neutral, 36);
        // Top centre: the bottom centre holds the banner.
        exitRevealer.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(0, 40));
        exitRevealer.SceneObject.AddComponent<BelowToasts>();
        exitRevealer.SceneObject.SetActive(false);

        shower.GarageColor = paint;
        shower.GaragePartChanger = list;
        shower.ExitButtonRevealer = exitRevealer;
        shower.Pannels = [upgrade, height, plate];
    }
}
