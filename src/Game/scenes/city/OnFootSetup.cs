using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The on-foot part of a city scene: the walker tagged "Player" carrying the main camera, the walking controls
/// ("Walk" joystick, "View" pad, drop-load button) and the driving controls in the scene's HUD, a load waiting
/// beside the first car place, and the car wash's behaviour.
/// </summary>
public static class OnFootSetup
{
    // Editor values of the walker and its controls, in one place.
    public const string PlayerTag = "Player";
    private const float EyeHeight = 1.62f;
    private static readonly Vector3 HandsOffset = new(0.1f, -0.85f, 1.0f);
    private static readonly Vector2 PitchClamp = new(-70, 75);
    private const float WalkSpeed = 3.6f;
    private const float Gravity = 1.2f;
    private const float LookSpeed = 2.2f;
    private const float LookSmoothing = 16f;
    private const float JoystickRadius = 110f;
    private const float BrushTurnSpeed = 240f;
    private const float ShowroomViewAside = 4f;

    public static FPS_Controller AddTo(Scene scene, CityLayout city)
    {
        var values = Find<SceneValues>(scene);
        if (values?.ButtonInstantiate is { } layer) layer.SceneObject.Tag = VirtualButton.ParentTag;

        var spawn = city.PlacesOf(PlaceKinds.CarSpawn).First();
        float kerb = city.Params.KerbHeight;
        var (at, yaw, lookAt) = WalkerStart(city, spawn);
        var walker = BuildWalker(scene, values, at + new Vector3(0, kerb + 0.05f, 0), yaw, lookAt);
        if (values?.CarControllerUI is { } driving) BuildDrivingControls(driving);
        if (values?.MiniMapInstantiateRect is { } mapRect && mapRect.Transform.Parent is { } mapFrame && mapFrame.Parent is { } hud)
        {
            mapFrame.SceneObject.AddComponent<ShowWhileFilled>(s => s.Slot = mapRect.Transform);
            InCarMiniMapPlace(hud);
        }
        PlaceCar(scene, spawn, walker);
        var sideways = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, spawn.Position - spawn.Extra[0]));
        LoadPlaces.Create("Crate Place", null, spawn.Extra[0] + sideways * 3.2f + new Vector3(0, kerb, 0), CargoKind.Crate);
        AddCarWash(scene);
        return walker;
    }

    /// <summary>
    /// Where the walker stands before the spawner moves him: beside the first car place, or for a player with no car
    /// yet across the street from the showroom, with its door, ring and sign in sight.
    /// </summary>
    public static (Vector3 at, float yaw, Vector3 lookAt) WalkerStart(CityLayout city, CityPlace spawn)
    {
        var door = city.PlacesOf(PlaceKinds.ShowroomMarker).FirstOrDefault();
        if (CheckIfCarIsBought.HasCar() || door is null) return (spawn.Extra[0], spawn.Yaw, spawn.Position);
        // The door looks onto the street; the far pavement is a road and a pavement away, a little aside so the
        // glass front shows beside the ring.
        var facing = MathUtil.Euler(0, door.Yaw, 0);
        var ahead = Vector3.Transform(Vector3.UnitZ, facing);
        var aside = Vector3.Transform(Vector3.UnitX, facing);
        var at = door.Position + ahead * (city.Params.RoadWidth + city.Params.PavementWidth) + aside * ShowroomViewAside;
        // Off any lamp, tree or bench of that pavement.
        for (int i = 0; i < 6 && city.Props.Any(p => Vector2.Distance(new(p.Position.X, p.Position.Z), new(at.X, at.Z)) < 1.2f); i++)
            at += aside * 1.5f;
        var toDoor = door.Position - at;
        return (at, MathF.Atan2(toDoor.X, toDoor.Z) * MathUtil.Rad2Deg, door.Position + new Vector3(0, 1.2f, 0));
    }

    /// <summary>
    /// The chosen car at the first car place, so the scene can be played while no spawner brings cars; a spawner
    /// that has cars to bring places it instead, and gets the walker.
    /// </summary>
    private static void PlaceCar(Scene scene, CityPlace spawn, FPS_Controller walker)
    {
        if (Find<GarageResources>(scene) is null) CarCatalog.Create();
        var spawner = Find<CarInstantiate>(scene);
        if (spawner is not null) spawner.PlayerObject ??= walker.SceneObject;
        else walker.SceneObject.AddComponent<TrafficPlayer>();
        if (spawner is { Cars.Length: > 0 }) return;
        int chosen = CarRegistry.ClampChoice(KsData.Data.ChosenCar);
        var car = CarRegistry.Build(chosen, spawn.Position + new Vector3(0, 0.05f, 0), spawn.Rotation);
        car.AddComponent<TrafficPlayer>();
        var third = Find<SceneValues>(scene)?.ThirPersonCamera?.GetComponent<FollowCamera>();
        third?.SetTarget(car.GetComponent<VehicleController>());
    }

    private static T? Find<T>(Scene scene) where T : class
    {
        foreach (var root in scene.Roots)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }

    public static FPS_Controller BuildWalker(Scene scene, SceneValues? values, Vector3 at, float bodyYaw, Vector3 lookAt)
    {
        var player = new SceneObject("Player") { Tag = PlayerTag };
        // The spawner turns the walker to its place's heading; the eyes start on the car from there.
        player.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, bodyYaw, 0));
        var body = player.AddComponent<CharacterController>(c => { c.Radius = 0.32f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); c.StepOffset = 0.3f; });

        // The scene's main camera becomes the walker's eyes.
        var cam = scene.Roots.FirstOrDefault(o => o.CompareTag(Camera.MainCameraTag)) ?? NewCamera();
        cam.Transform.SetParent(player.Transform, keepWorld: false);
        cam.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        var toward = lookAt - at;
        float yaw = MathF.Atan2(toward.X, toward.Z) * MathUtil.Rad2Deg - bodyYaw;
        cam.Transform.LocalRotation = MathUtil.Euler(8, yaw, 0);
        var hands = new SceneObject("HolderPlace", cam.Transform);
        hands.Transform.LocalPosition = HandsOffset;

        MB_InputManager? manager = null;
        SceneObject? drop = null;
        if (values?.PlayerControllerUI is { } ui) (manager, drop) = BuildWalkingControls(ui);
        return player.AddComponent<FPS_Controller>(w =>
        {
            w.camera = cam.Transform;
            w.characterController = body;
            w.inputManager = manager;
            w.XRotationClamp = PitchClamp;
            w.DeleteBarButton = drop;
            w.Gravity = Gravity;
            w.SmoothRotation = LookSmoothing;
            w.RotationSpeed = LookSpeed;
            w.WalkSpeed = WalkSpeed;
            w.HolderPlace = hands.Transform;
            w.X_Look = 8;
            w.Y_Look = yaw;
        });
    }

    private static SceneObject NewCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => c.FarClipPlane = 1200);
        cam.AddComponent<Engine.Audio.AudioListener>();
        return cam;
    }

    /// <summary>The floating joystick over the left of the screen, the look pad over the right, and the drop-load button.</summary>
    public static (MB_InputManager manager, SceneObject dropButton) BuildWalkingControls(SceneObject parent)
    {
        var root = parent.GetComponent<RectTransform>() ?? parent.AddComponent<RectTransform>().Stretch();
        var walk = Widgets.NewImage("Walk", root, Color.Clear);
        walk.RectTransform.AnchorMin = new Vector2(0, 0.3f);
        walk.RectTransform.AnchorMax = new Vector2(0.42f, 1);
        walk.RectTransform.SizeDelta = Vector2.Zero;
        var hint = Widgets.NewImage("Hint", walk, new Color(1, 1, 1, 0.16f), "ring");
        hint.RectTransform.Place(new Vector2(0, 1), new Vector2(200, 200), new Vector2(620, -230));
        hint.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        hint.RaycastTarget = false;
        var ring = Widgets.NewImage("Background", walk, new Color(1, 1, 1, 0.35f), "ring");
        ring.RectTransform.SizeDelta = new Vector2(JoystickRadius * 2 + 60, JoystickRadius * 2 + 60);
        ring.RaycastTarget = false;
        var knob = Widgets.NewImage("Knob", walk, new Color(1, 1, 1, 0.7f), "circle");
        knob.RectTransform.SizeDelta = new Vector2(120, 120);
        knob.RaycastTarget = false;
        walk.SceneObject.AddComponent<MB_Joystick>(j =>
        {
            j.Name = FPS_Controller.WalkJoystick;
            j.Radious = JoystickRadius;
            j.Background = ring.SceneObject;
            j.JoyStick = knob.SceneObject;
        });

        var view = Widgets.NewImage("View", root, Color.Clear);
        view.RectTransform.AnchorMin = new Vector2(0.42f, 0);
        view.RectTransform.AnchorMax = Vector2.One;
        view.RectTransform.SizeDelta = Vector2.Zero;
        view.SceneObject.AddComponent<MB_TouchPad>(p => p.Name = FPS_Controller.ViewPad);
        // The joystick's area is drawn after the pad so it wins where they meet; both lie under every button already
        // on this layer (the cities button), so a button a player sees takes the click.
        view.Transform.SetAsFirstSibling();
        walk.Transform.SetSiblingIndex(1);

        var drop = Widgets.NewButton("DeleteBarButton", root, CityTexts.DropLoadText, new Color(0.7f, 0.22f, 0.16f, 0.9f), 34);
        // Low in the middle, clear of the popups at the top; world buttons keep off it.
        drop.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(260, 90), new Vector2(0, -210));
        drop.SceneObject.AddComponent<WorldButtonBlocker>();
        drop.SceneObject.SetActive(false);
        return (root.SceneObject.AddComponent<MB_InputManager>(), drop.SceneObject);
    }

    /// <summary>Where the minimap sits while the player looks from a seat: the top-left corner, clear of the car's buttons.</summary>
    private static void InCarMiniMapPlace(Transform hud)
    {
        var frame = Widgets.NewImage("MiniMapInCarFrame", hud.SceneObject.GetComponent<RectTransform>()!, new Color(0.05f, 0.06f, 0.08f, 0.9f), "rounded_small");
        frame.RectTransform.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(30, 30));
        frame.RaycastTarget = false;
        Widgets.NewObject(CarInteractionController.InCarMiniMapName, frame).Stretch(8);
        // The frame shows only while the minimap is inside it.
        frame.SceneObject.AddComponent<ShowWhileFilled>(s => s.Slot = frame.Transform.GetChild(0));
    }

    /// <summary>The on-screen pedals and steering of the driving controls (hidden until the player sits at the wheel).</summary>
    public static MobileDrivingControls BuildDrivingControls(SceneObject parent)
    {
        var root = parent.GetComponent<RectTransform>() ?? parent.AddComponent<RectTransform>().Stretch();
        var controls = root.SceneObject.AddComponent<MobileDrivingControls>();
        DrivingControlButton Pedal(string name, DrivingControl control, (Vector2, Vector2, Vector2) place, string icon)
        {
            var img = Widgets.NewImage(name, root, new Color(1, 1, 1, 0.25f), "rounded_small");
            CarHud.Place(img.RectTransform, place);
            Widgets.NewImage("Icon", img, Color.White, icon, ImageType.Simple).RectTransform.Stretch(45);
            return img.SceneObject.AddComponent<DrivingControlButton>(b => b.Control = control);
        }
        // Steering in the bottom-left corner, pedals in the bottom-right, clear of the wheel between them.
        controls.LeftButton = Pedal("Left", DrivingControl.SteerLeft, CarHud.Layout.SteerLeft, "arrow_left");
        controls.RightButton = Pedal("Right", DrivingControl.SteerRight, CarHud.Layout.SteerRight, "arrow_right");
        controls.GasButton = Pedal("Gas", DrivingControl.Gas, CarHud.Layout.Gas, "arrow_up");
        controls.BrakeButton = Pedal("Brake", DrivingControl.Brake, CarHud.Layout.Brake, "arrow_down");
        return controls;
    }

    /// <summary>The wash bay's zone washes the car inside it and turns the brushes while it does.</summary>
    private static void AddCarWash(Scene scene)
    {
        var wash = scene.Roots.FirstOrDefault(o => o.Name == "CarWash");
        if (wash is null) return;
        var brushes = wash.Transform.Children.Where(t => t.SceneObject.Name.StartsWith("Brush", StringComparison.Ordinal)).ToArray();
        var carWash = wash.AddComponent<CarWash>(w => { w.RotationSpeed = BrushTurnSpeed; w.Brushes = brushes; });
        var zone = wash.FindChild("WashZone");
        zone?.AddComponent<CarWashZone>(z => z.Wash = carWash);
    }
}

/// <summary>Shows its image only while a slot under it holds something (a frame around a moving minimap).</summary>
public class ShowWhileFilled : Component
{
    public Transform? Slot;

    protected override void LateUpdate()
    {
        if (GetComponent<Image>() is { } image) image.Enabled = Slot is { ChildCount: > 0 };
    }
}
