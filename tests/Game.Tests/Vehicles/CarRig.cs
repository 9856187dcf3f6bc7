/*
 * Builds a small car scene by hand, so interaction tests can run without loading the city. The
 * constructor does all the work, and its order matters: the HUD objects come first because
 * SceneValues is filled with them, then the popup panel and the walker, then the car's doors,
 * seats, movers and anchors. The controller is added last, since its configuration hands it the
 * parts made before it. Tests then act through the readonly fields, which point at the live
 * objects, and through the small Seat and Shown helpers.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Tests.Ui;

namespace CityDrive.Game.Tests.Vehicles;

/// <summary>
/// A two-seat car facing +Z at the origin with its movers, anchors, dirt zones, cleaning cameras and wipers, the
/// scene registry and HUD it needs, and the walker 3 m to its left looking at it.
/// </summary>
internal sealed class CarRig
{
    public readonly CarInteractionController C;
    public readonly FPS_Controller Walker;
    public readonly Camera Camera;
    public readonly SceneValues Values;
    public readonly CarDirt Dirt;
    public readonly MaterialHolder[] Zones;
    public readonly MobileDrivingControls Driving;
    public readonly Label PopupTitle;

    /// <summary>
    /// The optional init runs at the end of the controller's configuration, after the defaults, so
    /// a test can replace any value set there.
    /// </summary>
    public CarRig(Action<CarInteractionController>? init = null)
    {
        var hud = Widgets.NewCanvas("HUD");
        var walking = Widgets.NewObject("PlayerControllerUI", hud).Stretch();
        var drivingUi = Widgets.NewObject("CarControllerUI", hud).Stretch();
        Driving = drivingUi.SceneObject.AddComponent<MobileDrivingControls>();
        var camButton = Widgets.NewButton("CameraButton", hud, "cam");
        var exit = Widgets.NewButton("ExitCleaning", hud, "x");
        // The exit button and the third-person camera start switched off, so a test that later
        // finds one active knows something turned it on.
        exit.SceneObject.SetActive(false);
        var layer = Widgets.NewObject("ButtonInstantiate", hud).Stretch();
        var third = new SceneObject("ThirdPerson");
        third.SetActive(false);
        Values = new SceneObject("SceneValues").AddComponent<SceneValues>(v =>
        {
            v.PlayerControllerUI = walking.SceneObject; v.CarControllerUI = drivingUi.SceneObject; v.CameraButton = camButton.SceneObject;
            v.ExitCleaningCameraButton = exit.SceneObject; v.ButtonInstantiate = layer.Transform; v.ThirPersonCamera = third;
        });
        var popups = Widgets.NewCanvas("Popups");
        var panel = Widgets.NewImage("Failure", popups, Color.Black);
        PopupTitle = Widgets.NewLabel("Title", panel, "");
        panel.SceneObject.SetActive(false);
        // The failure panel is the second entry, index 1. The entry before it has no panel or
        // label assigned here, so dropping it would shift the index.
        popups.SceneObject.AddComponent<Qel_Notification>(q => q.Notifications =
        [
            new Qel_Notification.Qel_NotificationUI(),
            new Qel_Notification.Qel_NotificationUI { UI_obj = panel.SceneObject, TitleText = PopupTitle },
        ]);

        Walker = WalkerTests.Walker(new Vector3(-3, 0.05f, 0));
        Camera = Walker.camera!.SceneObject.AddComponent<Camera>();
        Walker.camera.SceneObject.Tag = Camera.MainCameraTag;
        // The look angle and the camera's rotation are set to the same 90 degrees so the two agree
        // from the start. That yaw turns +Z to +X, which from x = -3 points at the car.
        Walker.Y_Look = 90;
        Walker.camera.LocalRotation = MathUtil.Euler(0, 90, 0);

        var car = new SceneObject("Car");
        var seats = new List<Car_SeatButtons>();
        for (int i = 0; i < 2; i++)
        {
            // Left is -1 and right is 1, and X offsets multiplied by it mirror the two sides. The
            // doors land at x = -0.9 and 0.9, the seats at -0.4 and 0.4.
            int side = i == 0 ? -1 : 1;
            var door = Part(i == 0 ? "LeftDoor" : "RightDoor", car.Transform, new Vector3(side * 0.9f, 0, 0.6f));
            // The minus sign moves this anchor toward the cabin and the plus sign below moves the
            // other one outward. For the left door they end up at x = -0.6 and -1.1 in the car's
            // space.
            Anchor("In", door, new Vector3(-side * 0.3f, 1, -0.4f));
            Anchor("Out", door, new Vector3(side * 0.2f, 1, -0.4f));
            Anchor("WindowAnchor", door, new Vector3(-side * 0.3f, 1.2f, -0.3f));
            var window = Part("Window", door.Transform, new Vector3(0, 1, -0.3f));
            door.AddComponent<DoorBehavior>(d => { d.Type = DoorBehavior.ChangeType.Rotation; d.OpenRotation = MathUtil.Euler(0, -side * 60, 0); d.Speed = 20; });
            // Positions are local to the door, so opening lowers the window by 0.4 m, from y = 1
            // to 0.6, and it still swings with the door.
            window.AddComponent<DoorBehavior>(d => { d.OpenPostion = new Vector3(0, 0.6f, -0.3f); d.Speed = 20; d.PositionDistance = 0.01f; });
            var seat = Part("Seat", car.Transform, new Vector3(side * 0.4f, 0.5f, 0));
            Anchor("SeatButton", seat, new Vector3(side * 0.6f, 0.6f, 0.2f));
            Anchor("GetOutButton", seat, new Vector3(side * 0.3f, 0.75f, 0.6f));
            // Added to the seat's own offset this gives x = 2.2 m to either side and y = 0.05, the
            // same height the walker starts at.
            Anchor("GetOutPlace", seat, new Vector3(side * 1.8f, -0.45f, 0));
            Anchor("SeatCamera", seat, new Vector3(0, 0.7f, 0));
            var details = door.AddComponent<CarDoorDetails>(d => d.SeatPos = seat.Transform);
            // Runs after the seat and its anchors exist, and before the lines below write to the
            // buttons object that goes into the seat list.
            details.SetSetButtons();
            details.buttons.MainDoor = i == 0;
            // Each seat names the other as its neighbour: 1 - 0 is 1 and 1 - 1 is 0. Adding a
            // third seat would break this formula.
            details.buttons.NextDoor = 1 - i;
            seats.Add(details.buttons);
        }
        var trunk = Part("Trunk", car.Transform, new Vector3(0, 1, -2)).AddComponent<DoorBehavior>(d => { d.Type = DoorBehavior.ChangeType.Rotation; d.OpenRotation = MathUtil.Euler(-70, 0, 0); d.Speed = 20; });
        var hood = Part("Hood", car.Transform, new Vector3(0, 1, 2)).AddComponent<DoorBehavior>(d => { d.Type = DoorBehavior.ChangeType.Rotation; d.OpenRotation = MathUtil.Euler(-50, 0, 0); d.Speed = 20; });
        var cargo = LoadPlaces.Create("Trunk Load Place", car.Transform, new Vector3(0, 0.8f, -1.6f), null);
        // Each zone gets its own Material, so a change to one does not show on the others.
        Zones = Enumerable.Range(0, 3).Select(i => Part($"Zone{i}", car.Transform, Vector3.Zero).AddComponent<MaterialHolder>(m => m.material = new Material())).ToArray();
        Dirt = car.AddComponent<CarDirt>(d => { d.materials = Zones.ToList(); d.MaxCleaningWithHand = 0.3f; d.Cleanstep = 6f; });
        var cleaning = new[] { Part("CleanOutside", car.Transform, new Vector3(-3, 2, 0)), Part("CleanInside", car.Transform, new Vector3(-0.4f, 1.2f, 0)) };
        // The numbers are positions in the zone list above: zones 0 and 1 belong to the outside
        // camera, zone 2 to the inside one. Reordering the zones changes what each camera covers.
        cleaning[0].AddComponent<CleaningCamera>(c => c.MaterialIndexes = [0, 1]);
        cleaning[1].AddComponent<CleaningCamera>(c => c.MaterialIndexes = [2]);
        foreach (var c in cleaning) c.SetActive(false);
        var wipers = new[] { Part("WiperL", car.Transform, Vector3.Zero).AddComponent<WiperAnimator>(), Part("WiperR", car.Transform, Vector3.Zero).AddComponent<WiperAnimator>() };
        Transform A(string n, Vector3 p) => Anchor(n, car, p).Transform;
        C = car.AddComponent<CarInteractionController>(c =>
        {
            // Applied first, so that the assignments below and the caller's init have the last
            // word.
            CarButtonTemplates.Apply(c);
            c.DoorButtonPositions = seats;
            c.TrunkBehavior = trunk; c.HoodBehavior = hood; c.BarHolder = cargo;
            c.CleaningCameras = cleaning; c.WiperAnimators = wipers;
            c.TrunkButtonPos = A("TrunkAnchor", new Vector3(0, 1, -2.2f));
            c.HoodButtonPos = A("HoodAnchor", new Vector3(0, 1, 2.2f));
            c.CarFixingButtonPos = A("FixAnchor", new Vector3(0, 1.1f, 1.8f));
            // All nine anchors share one position but have separate transforms. A name added here
            // without its own case falls to the default branch and replaces the dashboard cleaning
            // anchor.
            foreach (var name in new[] { "Horn", "Start", "Wiper", "Indicator", "Light", "Radio", "Gear", "Brake", "DashClean" })
            {
                var t = A(name + "Anchor", new Vector3(-0.3f, 1.1f, 0.6f));
                switch (name)
                {
                    case "Horn": c.HornButtonPosition = t; break;
                    case "Start": c.StartButtonPos = t; break;
                    case "Wiper": c.WiperButtonPos = t; break;
                    case "Indicator": c.IndicatorButtoPos = t; break;
                    case "Light": c.LightButtonPos = t; break;
                    case "Radio": c.RadioButtonPos = t; break;
                    case "Gear": c.GearButtonPos = t; break;
                    case "Brake": c.BrakeButtonPos = t; break;
                    default: c.DashboardCleaningButton = t; break;
                }
            }
            // Both limits exceed the 3 m between the walker's start and the car's centre.
            c.OutDoorButtonsShowingDistance = 4f;
            c.CleaningCameraShowingDistance = 5f;
            init?.Invoke(c);
        });
    }

    /// <summary>
    /// The index follows the build order: 0 is the left seat with the main door, 1 is the right.
    /// </summary>
    public Car_SeatButtons Seat(int i) => C.DoorButtonPositions[i];

    /// <summary>
    /// The position is relative to the parent, so offsets of nested parts add up.
    /// </summary>
    private static SceneObject Part(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static SceneObject Anchor(string name, SceneObject parent, Vector3 at) => Part(name, parent.Transform, at);

    /// <summary>
    /// Null gives false. Only the object's own switch is read, so an object under an inactive
    /// parent can still count as shown.
    /// </summary>
    public static bool Shown(SceneObject? o) => o is { ActiveSelf: true };
}
