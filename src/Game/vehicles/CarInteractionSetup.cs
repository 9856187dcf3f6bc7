/*
 * Prepares a car for use by hand: AddTo reads the part references held in the car's CarParts and
 * adds the movers, seat records, dirt, cleaning cameras and wiper sound before the
 * CarInteractionController that is handed them. The parts' current pose is taken as shut, and each
 * open pose is worked out from it through Mover. CarPartSounds supplies the clips from a static
 * cache, so a second car reuses those of the first. After AddTo returns, the controller runs the
 * car and nothing here is called per frame.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Cars;

namespace CityDrive.Game;

/// <summary>
/// Wires a car model's named parts to the components that drive them: movers on the doors, windows, hood and trunk,
/// the seat records, the trunk's load place, the dirt zones, the cleaning cameras and the interaction controller with
/// its button templates and synthesised sounds. The editor values of these components live here.
/// </summary>
public static class CarInteractionSetup
{
    // Editor values.
    private const float DoorSpeed = 6f, WindowSpeed = 3f, LidSpeed = 4f;
    /// <summary>
    /// Both reaches replace the controller's defaults of 3.5 and 4.5 and are measured from the
    /// camera. The cleaning button's is longer because on foot its anchor is the car's own origin,
    /// not a part on the body.
    /// </summary>
    private const float ReachOfOutsideButtons = 3.6f;
    private const float ReachOfCleaningButton = 4.8f;
    // A car gets dirty over a play session, not within one ride: a step every two minutes of driving passes the
    // passengers' dirt mark (0.5) after about 20 minutes and is fully dirty after about 40.
    public const float DetectionSpeed = 2f, MaxCleaningWithHand = 0.3f, DirtTime = 120f, DirtStep = 0.05f, Cleanstep = 0.2f;
    /// <summary>
    /// Indexes into the car's dirt materials, so they depend on the order of parts.DirtZones.
    /// </summary>
    private static readonly int[] OutsideZones = [0, 1];
    private static readonly int[] InsideZones = [2];
    private const int CleaningCameraPriority = 10;
    // Look-around from a seat: degrees per unit of pad input, easing, seconds before the view returns, limits.
    private const float LookSpeed = 2f, LookSmooth = 10f, LookBackSmooth = 3f, LookingTime = 1.5f;
    private static readonly Vector2 LookYaw = new(-110f, 110f), LookPitch = new(-30f, 35f);

    /// <summary>
    /// Call it once per car, with doors, windows and lids shut: a second call would take the parts'
    /// pose at that time as the base and add the components again. Returns null, with nothing
    /// added, when the car has no CarParts.
    /// </summary>
    public static CarInteractionController? AddTo(SceneObject car, bool firstGetIn = false, bool showMode = false)
    {
        var parts = car.GetComponent<CarParts>();
        if (parts is null) { Log.Warning($"[CarInteraction] {car.Name} has no named parts to wire"); return null; }

        var seats = new List<Car_SeatButtons>();
        foreach (var seat in parts.Seats)
        {
            if (seat.Door is null) continue;
            Mover(seat.Door, DoorBehavior.ChangeType.Rotation, DoorSpeed, rotation: seat.Door.Transform.LocalRotation * parts.DoorOpenRotation(seat.Door));
            // The window slides rather than turns, and its arrival distance is 0.01 instead of
            // Mover's default 0.1.
            if (seat.Window is { } w) Mover(w, DoorBehavior.ChangeType.Position, WindowSpeed, position: w.Transform.LocalPosition + parts.WindowOpenOffset, arrive: 0.01f);
            var details = seat.Door.AddComponent<CarDoorDetails>(d => d.SeatPos = seat.SeatObject?.Transform);
            // Needs SeatPos, set just above, and must come before the reads of details.buttons
            // below.
            details.SetSetButtons();
            details.buttons.MainDoor = seat.MainDoor;
            details.buttons.NextDoor = seat.NextDoor;
            details.buttons.Camera?.AddComponent<SeatView>();
            details.buttons.Camera?.AddComponent<InCarCamera>(l =>
            {
                l.RotaionSpeed = LookSpeed; l.RotationSmooth = LookSmooth; l.CameraBackToForwardSmooth = LookBackSmooth; l.LookingTime = LookingTime;
                l.XClamp = LookYaw; l.YClamp = LookPitch;
            });
            // Order matters: the controller uses NextDoor as an index into this list, and
            // firstGetIn seats the player at entry 0.
            seats.Add(details.buttons);
        }
        // The rear doors open too, for the look of it.
        foreach (var door in parts.Doors.Where(d => d.GetComponent<DoorBehavior>() is null))
            Mover(door, DoorBehavior.ChangeType.Rotation, DoorSpeed, rotation: door.Transform.LocalRotation * parts.DoorOpenRotation(door));
        // Stays null for a car without a hood, as the trunk does below; the controller then adds
        // no lid sound and a click on the lid's button does nothing.
        var hood = parts.Hood is { } h ? Mover(h, DoorBehavior.ChangeType.Rotation, LidSpeed, rotation: h.Transform.LocalRotation * parts.HoodOpenRotation) : null;
        var trunk = parts.Trunk is { } t ? Mover(t, DoorBehavior.ChangeType.Rotation, LidSpeed, rotation: t.Transform.LocalRotation * parts.TrunkOpenRotation) : null;

        // Null when the car has no load place. Otherwise the controller hides it at start and
        // shows it while the trunk is open, except in show mode.
        BarHolder? cargo = null;
        if (parts.BarHolderPlace is { } place)
            cargo = LoadPlaces.Create("Trunk Load Place", place, Vector3.Zero, null, buttonHeight: 0.45f);

        var dirt = car.AddComponent<CarDirt>(d =>
        {
            d.DetectionSpeed = DetectionSpeed; d.MaxCleaningWithHand = MaxCleaningWithHand; d.DirtTime = DirtTime; d.DirtStep = DirtStep; d.Cleanstep = Cleanstep;
            d.materials = parts.DirtZones.ToList();
        });
        _ = dirt;
        for (int i = 0; i < parts.CleaningCameras.Length; i++)
        {
            var cam = parts.CleaningCameras[i];
            // Camera 0 is the one the controller opens on foot, so it cleans the outside zones;
            // camera 1 is opened from the seat and, like any later one, gets the inside zone.
            // ToList gives each camera its own list, leaving the shared arrays untouched.
            int[] zones = i == 0 ? OutsideZones : InsideZones;
            cam.AddComponent<CleaningCamera>(c => c.MaterialIndexes = zones.ToList());
            cam.AddComponent<CameraRigCamera>(c => c.Priority = CleaningCameraPriority);
        }

        var wiperSound = new SceneObject("Wiper Audio", car.Transform).AddComponent<AudioSource>(a =>
        {
            a.Clip = CarPartSounds.Wiper(); a.Loop = true; a.SpatialBlend = 0.5f; a.Volume = 0.5f;
        });
        // Comes last because it takes the movers, load place, seats and wiper sound made above.
        return car.AddComponent<CarInteractionController>(c =>
        {
            c.FirstGetIn = firstGetIn;
            c.ShowMode = showMode;
            c.WipingAudioSource = wiperSound;
            c.DoorOpenAudioTrack = CarPartSounds.DoorOpen();
            c.DoorCloseAudioTrack = CarPartSounds.DoorClose();
            c.OpenHoodAudioTrack = CarPartSounds.LidOpen(0.9f);
            c.CloseHoodAudioTrack = CarPartSounds.LidClose(0.9f);
            c.OpenTrunkAudioTrack = CarPartSounds.LidOpen(1.1f);
            c.CloseTrunkAudioTrack = CarPartSounds.LidClose(1.1f);
            c.WindowAudioTrack = CarPartSounds.WindowMotor();
            // These are templates: the controller's Start replaces them with this car's own
            // copies, and a template left null gives no button.
            CarButtonTemplates.Apply(c);
            c.CleaningCameras = parts.CleaningCameras;
            c.WindowIndex = parts.WindowIndex;
            c.TrunkBehavior = trunk;
            c.HoodBehavior = hood;
            c.BarHolder = cargo;
            c.DoorButtonPositions = seats;
            c.WiperAnimators = parts.Wipers;
            c.HornButtonPosition = parts.HornButtonPosition;
            c.TrunkButtonPos = parts.TrunkButtonPos;
            c.HoodButtonPos = parts.HoodButtonPos;
            c.CarFixingButtonPos = parts.CarFixingButtonPos;
            c.StartButtonPos = parts.StartButtonPos;
            c.WiperButtonPos = parts.WiperButtonPos;
            c.IndicatorButtoPos = parts.IndicatorButtoPos;
            c.LightButtonPos = parts.LightButtonPos;
            c.RadioButtonPos = parts.RadioButtonPos;
            c.GearButtonPos = parts.GearButtonPos;
            c.BrakeButtonPos = parts.BrakeButtonPos;
            c.DashboardCleaningButton = parts.DashboardCleaningButton;
            c.OutDoorButtonsShowingDistance = ReachOfOutsideButtons;
            c.CleaningCameraShowingDistance = ReachOfCleaningButton;
            c.SittingPos = parts.SittingPos;
        });
    }

    /// <summary>
    /// Whichever of rotation and position is omitted keeps the part's present local value, so a
    /// door only turns and a window only slides. Both are local to the part's parent, so they stay
    /// right while the car drives.
    /// </summary>
    private static DoorBehavior Mover(SceneObject o, DoorBehavior.ChangeType type, float speed, Quaternion? rotation = null, Vector3? position = null, float arrive = 0.1f) =>
        o.AddComponent<DoorBehavior>(d =>
        {
            d.Type = type;
            d.Speed = speed;
            d.OpenRotation = rotation ?? o.Transform.LocalRotation;
            d.OpenPostion = position ?? o.Transform.LocalPosition;
            d.PositionDistance = arrive;
        });
}

/// <summary>The sounds of the car's movable parts, synthesised once a run (clips are never changed) and shared by every car.</summary>
public static class CarPartSounds
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, float), AudioClip> s_made = new();

    /// <summary>
    /// Later calls with the same name and pitch return the stored clip and ignore make, so each
    /// name must stand for one recipe. Hood and trunk share a name but differ in pitch (0.9 and
    /// 1.1), which gives two entries.
    /// </summary>
    private static AudioClip Once(string name, float pitch, Func<float, AudioClip> make) => s_made.GetOrAdd((name, pitch), k => make(k.Item2));

    /// <summary>
    /// Pitch scales both ends of the sweep: 0.9 runs from 162 to 288 for the hood, 1.1 from 198 to
    /// 352 for the trunk.
    /// </summary>
    public static AudioClip LidOpen(float pitch) => Once("lid open", pitch, p => AudioSynth.Sweep(180 * p, 320 * p, 0.25f, Waveform.Triangle, 0.35f));
    public static AudioClip LidClose(float pitch) => Once("lid close", pitch, p => AudioSynth.Tone(70 * p, 0.18f, Waveform.Square, 0.45f, 0.002f, 0.15f));
    /// <summary>
    /// The controller loops this one-second clip from the window's start event to its end event, so
    /// its length does not limit the travel time.
    /// </summary>
    public static AudioClip WindowMotor() => Once("window", 1, _ => AudioSynth.Tone(110, 1f, Waveform.Sawtooth, 0.18f, 0f, 0f));
    public static AudioClip Wiper() => Once("wiper", 1, _ => AudioSynth.Noise(0.9f, 0.12f, 0.25f, seed: 5));
    public static AudioClip DoorOpen() => Once("door open", 1, _ => AudioSynth.DoorOpen());
    public static AudioClip DoorClose() => Once("door close", 1, _ => AudioSynth.DoorClose());
}
