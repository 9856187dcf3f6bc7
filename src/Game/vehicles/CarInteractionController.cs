using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;

namespace CityDrive.Game;

/// <summary>
/// The player's link to one car: creates the car's world-anchored buttons and shows each only while it can be used,
/// seats the walker and takes him out again, switches the seat view and the follow camera, opens the cleaning
/// cameras and runs the wipers.
/// </summary>
public partial class CarInteractionController : Component
{
    public const string WipeParameter = "Wipe";
    /// <summary>The scene's place of the minimap in the seat view, for cars built without one.</summary>
    public const string InCarMiniMapName = "MiniMapInCarRect";

    [NotSerialized] public Transform? PlayerPos;
    [NotSerialized] public RectTransform? InstantiatePos;
    public bool FirstGetIn;
    public bool ShowMode;
    /// <summary>The boot and bonnet buttons; off where the scene puts its own buttons on the car (the garage).</summary>
    public bool LidButtons = true;
    public AudioSource? WipingAudioSource;
    public AudioClip? DoorOpenAudioTrack, DoorCloseAudioTrack, OpenHoodAudioTrack, CloseHoodAudioTrack, CloseTrunkAudioTrack, OpenTrunkAudioTrack, WindowAudioTrack;
    /// <summary>
    /// These hold templates until Start runs. Start replaces the car-level ones with their clones,
    /// while In_DoorButton, WindowButton, SeatButton and GetOutButton stay templates, because every
    /// seat gets its own copies in its Car_SeatButtons.
    /// </summary>
    public SceneObject? CleaningButton, In_DoorButton, WindowButton, SeatButton, GetOutButton, HornButton, TrunkButton, HoodButton,
        StartButton, WiperButton, IndicatorButton, LightButton, RadioButton, GearButton, BrakeButton, CarFixingButton;
    /// <summary>
    /// Index 0 is the camera opened from outside and index 1 the one opened from inside; SetButton
    /// binds the cleaning button to one or the other.
    /// </summary>
    public SceneObject[] CleaningCameras = [];
    /// <summary>
    /// Index of the window glass in the car data's ChangablePartDatas, used by ChangeCamera to
    /// change its shine.
    /// </summary>
    public int WindowIndex;
    public RectTransform? MiniMapInstantiatePos;
    public DoorBehavior? TrunkBehavior, HoodBehavior;
    public BarHolder? BarHolder;
    /// <summary>
    /// Order matters: GetIn(int) and each seat's NextDoor are indexes into this list, and
    /// FirstGetIn takes seat 0.
    /// </summary>
    public List<Car_SeatButtons> DoorButtonPositions = new();
    public WiperAnimator[] WiperAnimators = [];
    public Transform? HornButtonPosition, TrunkButtonPos, HoodButtonPos, CarFixingButtonPos, StartButtonPos, WiperButtonPos,
        IndicatorButtoPos, LightButtonPos, RadioButtonPos, GearButtonPos, BrakeButtonPos, DashboardCleaningButton;
    /// <summary>
    /// Both distances are measured from the main camera to the button's anchor, not from the
    /// walker's body.
    /// </summary>
    public float OutDoorButtonsShowingDistance = 3.5f;
    public float CleaningCameraShowingDistance = 4.5f;
    public Transform? SittingPos;
    /// <summary>
    /// Raised with true by every accepted GetIn, so also when moving from seat to seat, and with
    /// false by GetOut. Both raise it before InCar and CurrentSeat change, so listeners still see
    /// the old state.
    /// </summary>
    public GameEvent<bool> OnEnterCar = new();
    /// <summary>
    /// CurrentSeat is not cleared by GetOut and keeps the last seat used, so a non-null value does
    /// not mean the player is inside; test InCar for that. NextSeat is null when the seat has no
    /// neighbour.
    /// </summary>
    [NotSerialized] public Car_SeatButtons? CurrentSeat, NextSeat;
    [NotSerialized] public SceneValues? SceneValues;
    [NotSerialized] public Camera? _camera;
    [NotSerialized] public bool ThirdPerson;
    [NotSerialized] public bool InCar;
    [NotSerialized] public bool IsCleaning;

    private FPS_Controller? _walker;
    private Routine? _wiping;
    /// <summary>
    /// Wiper state for cars without wiper animators; with animators, SetWiper reads the first
    /// animator's parameter instead.
    /// </summary>
    private bool _wiping_on;
    /// <summary>
    /// The main camera's parent and local position as Start finds them, before GetIn can move the
    /// camera under the car; GetOut restores both.
    /// </summary>
    private Transform? _cameraHome;
    private Vector3 _cameraHomePosition;

    protected override void Start()
    {
        SceneValues = SceneValues.Instance();
        InstantiatePos = SceneValues?.ButtonInstantiate?.SceneObject.GetComponent<RectTransform>();
        _camera = Camera.MainOf(Context);
        _cameraHome = _camera?.Transform.Parent;
        _cameraHomePosition = _camera?.Transform.LocalPosition ?? Vector3.Zero;
        PlayerPos = SceneObject.FindWithTag("Player")?.Transform;
        _walker = PlayerPos?.SceneObject.GetComponent<FPS_Controller>();
        MiniMapInstantiatePos ??= SceneObject.Find(InCarMiniMapName)?.GetComponent<RectTransform>();

        HornButton = Create(HornButton);
        StartButton = Create(StartButton);
        IndicatorButton = Create(IndicatorButton);
        LightButton = Create(LightButton);
        GearButton = Create(GearButton);
        TrunkButton = Create(TrunkButton, () => TrunkBehavior?.Kick());
        CleaningButton = Create(CleaningButton, () => SetCleaningCamera(true, 0));
        if (BarHolder is not null)
        {
            BarHolder.SceneObject.SetActive(false);
            TrunkBehavior?.OpenEvent.AddListener(() => { if (!ShowMode) BarHolder.SceneObject.SetActive(true); });
            TrunkBehavior?.CloseEvent.AddListener(() => BarHolder.SceneObject.SetActive(false));
        }
        HoodButton = Create(HoodButton, () => HoodBehavior?.Kick());
        CarFixingButton = Create(CarFixingButton);
        WiperButton = Create(WiperButton);
        BrakeButton = Create(BrakeButton);
        if (SceneObject.FindFirst<MobileDrivingControls>(includeInactive: true) is { } driving && BrakeButton?.GetComponent<DrivingControlButton>() is { } brake)
            driving.SecondHandbrakeButton = brake;
        BrakeButton?.SetActive(false);
        ClickOf(SceneValues?.ExitCleaningCameraButton)?.AddListener(() => SetCleaningCamera(false, 0));
        RadioButton = Create(RadioButton, ToggleMusicPanel);

        foreach (var seat in DoorButtonPositions)
        {
            var s = seat;
            s.Out_DoorButton = Create(In_DoorButton, () => s.DoorBehavior?.Kick());
            s.In_DoorButton = Create(In_DoorButton, () => s.DoorBehavior?.Kick());
            s.GetOutButton = Create(GetOutButton, GetOut);
            s.SeatButton = Create(SeatButton, () => GetIn(s));
            // Getting in matters more than the door button it may overlap.
            WorldButtonDepth.Prefer(s.SeatButton, 1);
            s.WindowButton = Create(WindowButton, () => s.WindowBehavior?.Kick());
            if (s.DoorBehavior is { } door)
            {
                var doorAudio = Audio("Door Audio", door.Transform, null, loop: false);
                door.OpenEvent.AddListener(() => doorAudio.PlayOneShot(DoorOpenAudioTrack));
                door.CloseEvent.AddListener(() => doorAudio.PlayOneShot(DoorCloseAudioTrack));
                var windowAudio = Audio("Window Audio", door.Transform, WindowAudioTrack, loop: true);
                s.WindowBehavior?.OnStartToMovement.AddListener(windowAudio.Play);
                s.WindowBehavior?.OnEndofMovement.AddListener(windowAudio.Stop);
            }
        }
        if (TrunkBehavior is not null)
        {
            var trunk = Audio("Trunk AudioSource", TrunkBehavior.Transform, null, loop: false);
            TrunkBehavior.OpenEvent.AddListener(() => trunk.PlayOneShot(OpenTrunkAudioTrack));
            TrunkBehavior.CloseEvent.AddListener(() => trunk.PlayOneShot(CloseTrunkAudioTrack));
        }
        if (HoodBehavior is not null)
        {
            var hood = Audio("Hood AudioSource", HoodBehavior.Transform, null, loop: false);
            HoodBehavior.OpenEvent.AddListener(() => hood.PlayOneShot(OpenHoodAudioTrack));
            HoodBehavior.CloseEvent.AddListener(() => hood.PlayOneShot(CloseHoodAudioTrack));
        }
        _started = true;
        if (_seatBeforeStart is { } early) GetIn(early);
        else if (FirstGetIn && DoorButtonPositions.Count > 0) GetIn(DoorButtonPositions[0]);
    }

    private bool _started;
    // A seat asked for before Start: the camera, the walker and the buttons are not known yet, and a walker left
    // active turns the view the buttons are placed for.
    private Car_SeatButtons? _seatBeforeStart;

    /// <summary>
    /// Returns a hidden clone, or null when the template or the button parent is missing; callers
    /// treat null as a button this car does not have. Buttons created without a click action get no
    /// listener here.
    /// </summary>
    private SceneObject? Create(SceneObject? template, Action? click = null)
    {
        if (template is null || InstantiatePos is null) return null;
        var o = SceneObject.Instantiate(template, InstantiatePos.Transform);
        o.SetActive(false);
        if (click is not null) ClickOf(o)?.AddListener(click);
        return o;
    }

    /// <summary>
    /// Inactive children must be included: Create has already hidden the clone when it asks for the
    /// click event, and SetButton rebinds buttons that may be hidden.
    /// </summary>
    private static GameEvent? ClickOf(SceneObject? o) => o?.GetComponentInChildren<Button>(includeInactive: true)?.OnClick;

    /// <summary>
    /// The source sits on a new child object, so the sound follows the moving part. A null clip is
    /// fine for doors, hood and trunk, because PlayOneShot is given its clip at each call.
    /// </summary>
    private static AudioSource Audio(string name, Transform parent, AudioClip? clip, bool loop)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = loop; a.PlayOnAwake = false; a.SpatialBlend = 1f; a.MaxDistance = 30f; });
    }

    /// <summary>
    /// OnDisable hides the world buttons, so enabling has to bring them back. SetButton(InCar)
    /// reapplies the present state without changing who is inside.
    /// </summary>
    protected override void OnEnable() => StartRoutine(ApplyAtEndOfFrame());

    private IEnumerator<object?> ApplyAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SetButton(InCar);
    }

    protected override void OnDisable()
    {
        HideWorldButtons();
        // The delayed release of the walker is this car's routine, which stops with it: a car hidden just after the
        // player stepped out frees the walker now.
        if (_walkerPending) EnableWalker();
    }

    /// <summary>Hides every world button of this car (they are placed for the main camera's view).</summary>
    private void HideWorldButtons()
    {
        if (TrunkButton is null || TrunkButton.IsDestroyed) return;
        // Into kept arrays: this runs every frame while another camera has the view.
        foreach (var b in CarLevelButtons(_levelButtons)) b?.SetActive(false);
        foreach (var s in DoorButtonPositions)
        {
            // All get-out buttons are cloned from one template, so once one is null the remaining
            // seats have none either.
            if (s.GetOutButton is null) break;
            foreach (var b in SeatButtons(s, _seatButtons)) b?.SetActive(false);
        }
    }

    /// <summary>
    /// Scratch arrays refilled at each call: their contents are valid only until the next fill, and
    /// their lengths must match the 12 and 5 slots written by CarLevelButtons and SeatButtons.
    /// </summary>
    private readonly SceneObject?[] _levelButtons = new SceneObject?[12];
    private readonly SceneObject?[] _seatButtons = new SceneObject?[5];

    /// <summary>
    /// The clones are children of the scene's button parent, not of the car, so they would stay on
    /// screen after the car is gone unless destroyed here.
    /// </summary>
    protected override void OnDestroy()
    {
        foreach (var b in CarLevelButtons()) SceneObject.Destroy(b);
        foreach (var s in DoorButtonPositions)
            foreach (var b in SeatButtons(s)) SceneObject.Destroy(b);
    }

    /// <summary>
    /// Fills a fresh array, which a caller may keep, unlike the scratch array used by
    /// HideWorldButtons.
    /// </summary>
    internal SceneObject?[] CarLevelButtons() => CarLevelButtons(new SceneObject?[12]);

    /// <summary>
    /// Hiding, cleaning mode and destruction all go through this list. A new car-level button must
    /// be added here, with every array length raised to match, or it stays visible and outlives the
    /// car.
    /// </summary>
    private SceneObject?[] CarLevelButtons(SceneObject?[] into)
    {
        (into[0], into[1], into[2], into[3], into[4], into[5]) = (TrunkButton, HoodButton, HornButton, StartButton, LightButton, IndicatorButton);
        (into[6], into[7], into[8], into[9], into[10], into[11]) = (BrakeButton, RadioButton, GearButton, WiperButton, CarFixingButton, CleaningButton);
        return into;
    }

    internal static SceneObject?[] SeatButtons(Car_SeatButtons s) => SeatButtons(s, new SceneObject?[5]);

    private static SceneObject?[] SeatButtons(Car_SeatButtons s, SceneObject?[] into)
    {
        (into[0], into[1], into[2], into[3], into[4]) = (s.GetOutButton, s.In_DoorButton, s.SeatButton, s.WindowButton, s.Out_DoorButton);
        return into;
    }

    protected override void Update()
    {
        PollKeys();
        // Another camera has the view (third person, a race start): buttons placed for this one would float there.
        if (_camera is { IsDestroyed: false, Enabled: false }) { HideWorldButtons(); return; }
        if (ThirdPerson || IsCleaning) return;
        if (!InCar)
        {
            float reach = OutDoorButtonsShowingDistance;
            foreach (var s in DoorButtonPositions)
            {
                ShowButton(s.Out_DoorButton, s.Out_DoorButtonPos, reach, true, true);
                ShowButton(s.SeatButton, s.SeatButtonPos, reach, s.DoorBehavior?.Open ?? false, true);
            }
            // With a load in his hands the player has come for the boot; cleaning then only stands in the way.
            ShowButton(CleaningButton, Transform, CleaningCameraShowingDistance, !ShowMode, _walker is not { IsHoldingBar: true });
            ShowButton(HoodButton, HoodButtonPos, reach, LidButtons, true);
            ShowButton(TrunkButton, TrunkButtonPos, reach, LidButtons, true);
            ShowButton(CarFixingButton, CarFixingButtonPos, reach, HoodBehavior?.Open ?? false, !ShowMode);
            return;
        }
        if (CurrentSeat is null) return;
        ShowInsideDoorButton(CurrentSeat, true);
        ShowButton(CurrentSeat.WindowButton, CurrentSeat.WindowButtonPos, true, true);
        if (NextSeat is not null)
        {
            ShowButton(NextSeat.WindowButton, NextSeat.WindowButtonPos, true, true);
            ShowButton(NextSeat.In_DoorButton, NextSeat.In_DoorButtonPos, true, true);
            // A door's get-in button never shows from inside; Y moves across.
            NextSeat.SeatButton?.SetActive(false);
        }
        if (CurrentSeat.MainDoor && !ShowMode)
        {
            ShowButton(HornButton, HornButtonPosition, true, true);
            ShowButton(StartButton, StartButtonPos, true, true);
            ShowButton(LightButton, LightButtonPos, true, true);
            ShowButton(IndicatorButton, IndicatorButtoPos, true, true);
            ShowButton(WiperButton, WiperButtonPos, true, true);
            ShowButton(RadioButton, RadioButtonPos, true, true);
            ShowButton(GearButton, GearButtonPos, true, true);
            ShowButton(BrakeButton, BrakeButtonPos, true, true);
            ShowButton(CleaningButton, DashboardCleaningButton, true, true);
        }
        ShowButton(CurrentSeat.GetOutButton, CurrentSeat.GetOutButtonPos, CurrentSeat.DoorBehavior?.Open ?? false, true);
    }

    /// <summary>Shows a world button at its anchor's screen point when the anchor is in front of the camera and both conditions hold.</summary>
    public void ShowButton(SceneObject? Button, Transform? PositionInWorld, bool If, bool AnotherIf) =>
        Place(Button, PositionInWorld, null, If, AnotherIf);

    /// <summary>As <see cref="ShowButton(SceneObject, Transform, bool, bool)"/>, and only nearer to the camera than the distance.</summary>
    public void ShowButton(SceneObject? Button, Transform? PositionInWorld, float DistanceOfShow, bool If, bool AnotherIf) =>
        Place(Button, PositionInWorld, DistanceOfShow, If, AnotherIf);

    /// <summary>
    /// Places a seat's inside door button where it sits on the shut door: on the swung-open door it leaves the
    /// seat's view, and the player could not close the door he came in by.
    /// </summary>
    public void ShowInsideDoorButton(Car_SeatButtons seat, bool If)
    {
        if (ClosedDoorPoint(seat) is { } shut) PlaceAt(seat.In_DoorButton, shut, null, If, true);
        else ShowButton(seat.In_DoorButton, seat.In_DoorButtonPos, If, true);
    }

    /// <summary>The inside door anchor's world point with the seat's door shut, or null when the door is shut or not its parent.</summary>
    private static Vector3? ClosedDoorPoint(Car_SeatButtons seat)
    {
        if (seat.DoorBehavior is not { Open: true } door || seat.In_DoorButtonPos is not { } anchor || anchor.Parent != door.Transform) return null;
        var local = door.ClosePosition + Vector3.Transform(anchor.LocalPosition, door.CloseRotation);
        return door.Transform.Parent is { } hinge ? hinge.TransformPoint(local) : local;
    }

    private void Place(SceneObject? button, Transform? anchor, float? reach, bool a, bool b)
    {
        if (button is null || button.IsDestroyed) return;
        if (anchor is null) { button.SetActive(false); return; }
        PlaceAt(button, anchor.Position, reach, a, b);
    }

    private void PlaceAt(SceneObject? button, Vector3 world, float? reach, bool a, bool b)
    {
        if (button is null || button.IsDestroyed) return;
        if (_camera is null || _camera.IsDestroyed) { button.SetActive(false); return; }
        var cam = _camera.Transform;
        var toAnchor = world - cam.Position;
        bool show = Vector3.Dot(toAnchor, cam.Forward) > 0 && a && b && (reach is not { } r || toAnchor.Length() < r);
        button.SetActive(show);
        if (!show || button.GetComponent<RectTransform>() is not { } rt) return;
        var screen = _camera.WorldToScreenPoint(world);
        UiPoints.PlaceAt(rt, new Vector2(screen.X, screen.Y) / UiPoints.ScaleOf(rt));
        WorldButtonDepth.Set(button, screen.Z);
    }

    /// <summary>The car radio opens the scene's music panel, or closes it when open.</summary>
    public void ToggleMusicPanel()
    {
        // Inactive objects are searched too, so that a closed panel can be found and opened again.
        if (SceneObject.FindFirst<MusicPlayerInfoUI>(includeInactive: true) is not { } panel) return;
        if ((panel.Root ?? panel.SceneObject).ActiveInHierarchy) panel.Close(); else panel.Open();
    }

    /// <summary>
    /// A seat without a window counts as closed, and a car without seats gives false.
    /// </summary>
    public bool IsAnyWindowOpen() => DoorButtonPositions.Any(s => s.WindowBehavior?.Open ?? false);

    /// <summary>
    /// The index must exist in DoorButtonPositions, otherwise the list throws; CarInstantiate
    /// checks for an empty list before it asks for seat 0.
    /// </summary>
    public void GetIn(int i) => GetIn(DoorButtonPositions[i]);

    public void GetIn(Car_SeatButtons Seat)
    {
        if (!_started) { _seatBeforeStart = Seat; return; }
        var walker = PlayerPos?.SceneObject.GetComponent<FPS_Controller>();
        if (walker is { IsHoldingBar: true })
        {
            Qel_Notification.Notif(new Qel_Notification_Message(1, 2, VehicleTexts.CarryingLoadText, "", null, null, null));
            return;
        }
        OnEnterCar.Invoke(true);
        _camera?.Transform.SetParent(Transform, keepWorld: true);
        CurrentSeat = Seat;
        NextSeat = Seat.NextDoor >= 0 && Seat.NextDoor < DoorButtonPositions.Count ? DoorButtonPositions[Seat.NextDoor] : null;
        PlayerPos?.SceneObject.SetActive(false);
        if (walker is not null) walker.Enabled = false;
        // The door the player came in by swings shut behind him: left open it sticks out and catches posts.
        if (Seat.DoorBehavior is { Open: true } door) door.Kick(false);
        SetButton(true);
    }

    public void GetOut()
    {
        OnEnterCar.Invoke(false);
        // The main camera returns to the walker's eyes, where it lived before getting in.
        if (_camera is not null)
        {
            _camera.Transform.SetParent(_cameraHome, keepWorld: false);
            _camera.Transform.LocalPosition = _cameraHomePosition;
        }
        _walkerPending = true;
        StartRoutine(EnableWalkerLater());
        if (PlayerPos is not null)
        {
            PlayerPos.SceneObject.SetActive(true);
            // Without an exit place the walker reappears where he stood when his object was last
            // moved.
            if (CurrentSeat?.GetingOutPosition is { } outPlace)
            {
                PlayerPos.Position = outPlace.Position;
                PlayerPos.Rotation = outPlace.Rotation;
            }
        }
        SetButton(false);
    }

    /// <summary>
    /// True from GetOut until the walker's controller is enabled. Either the delayed routine or
    /// OnDisable releases him, and the one that comes first clears the flag.
    /// </summary>
    private bool _walkerPending;

    private IEnumerator<object?> EnableWalkerLater()
    {
        yield return Wait.Seconds(0.1f);
        if (_walkerPending) EnableWalker();
    }

    private void EnableWalker()
    {
        _walkerPending = false;
        if (PlayerPos?.SceneObject.GetComponent<FPS_Controller>() is { } walker) walker.Enabled = true;
    }

    public void SetButton(bool incar)
    {
        InCar = incar;
        var sv = SceneValues ?? SceneValues.Instance();
        if (ClickOf(sv?.CameraButton) is { } cameraClick)
        {
            cameraClick.RemoveAllListeners();
            cameraClick.AddListener(ChangeCameraButton);
        }
        // The view switch only means something in the car.
        sv?.CameraButton?.SetActive(incar && !IsCleaning);
        ChangeCamera(ThirdPerson);

        bool driver = CurrentSeat is { MainDoor: true };
        if (!ShowMode && sv is not null)
        {
            PlaceMiniMap(sv);
            if (sv.MiniMapUI?.GetComponent<Minimap>() is { } map)
            {
                map.Target = incar ? Transform : PlayerPos;
                // On foot the walker turns his eyes, not his body, and walks where they face.
                map.Facing = incar ? null : PlayerPos?.SceneObject.GetComponent<FPS_Controller>()?.camera;
            }
            sv.CarControllerUI?.SetActive(incar && driver && !IsCleaning);
        }
        if (GetComponent<VehicleController>() is { } vehicle) vehicle.CanControl = incar;

        bool onFoot = !incar && !IsCleaning;
        sv?.PlayerControllerUI?.SetActive(onFoot);
        TrunkButton?.SetActive(onFoot && LidButtons);
        HoodButton?.SetActive(onFoot && LidButtons);

        foreach (var s in DoorButtonPositions)
        {
            foreach (var b in SeatButtons(s)) b?.SetActive(false);
            s.Camera?.SetActive(false);
        }

        if (ClickOf(CleaningButton) is { } cleanClick)
        {
            cleanClick.RemoveAllListeners();
            int camera = incar ? 1 : 0;
            cleanClick.AddListener(() => SetCleaningCamera(true, camera));
        }
        CleaningButton?.SetActive(!ShowMode && !IsCleaning && !ThirdPerson && driver);

        bool dashboard = incar && driver && !ThirdPerson && !IsCleaning && !ShowMode;
        foreach (var b in new[] { WiperButton, IndicatorButton, HornButton, BrakeButton, GearButton, LightButton, RadioButton, StartButton }) b?.SetActive(dashboard);

        if (CurrentSeat is null) return;
        bool seated = incar && !ThirdPerson && !IsCleaning;
        CurrentSeat.In_DoorButton?.SetActive(seated);
        CurrentSeat.WindowButton?.SetActive(seated);
        CurrentSeat.GetOutButton?.SetActive(seated);
        CurrentSeat.Camera?.SetActive(seated);
        NextSeat?.WindowButton?.SetActive(seated);
        NextSeat?.In_DoorButton?.SetActive(seated);
        // The other seat is reached with its key (Y); its get-in button is the walker's and would float over the dashboard.
        NextSeat?.SeatButton?.SetActive(false);
    }

    /// <summary>
    /// On foot and in the follow view the map takes the scene's ordinary rectangle; in the seat
    /// view it takes the car's own place, if there is one.
    /// </summary>
    private void PlaceMiniMap(SceneValues sv)
    {
        var rect = !InCar || ThirdPerson ? sv.MiniMapInstantiateRect : MiniMapInstantiatePos ?? sv.MiniMapInstantiateRect;
        if (rect is not null) sv.InstantiateMiniMap(rect);
    }

    /// <summary>
    /// Called from SetButton, so it must not call SetButton back, or the two would recurse without
    /// end. Callers that change the view have to refresh the buttons themselves, as
    /// ChangeCameraButton does.
    /// </summary>
    public void ChangeCamera(bool thirdPerson)
    {
        ThirdPerson = thirdPerson;
        var sv = SceneValues ?? SceneValues.Instance();
        sv?.ThirPersonCamera?.SetActive(thirdPerson);
        // Only the city's spawner points the follow camera; in the garage and the workshop it looks at the car the player sits in.
        if (thirdPerson && sv?.ThirPersonCamera?.GetComponent<FollowCamera>() is { } follow && GetComponent<VehicleController>() is { } car && follow.TargetVehicle != car)
            follow.SetTarget(car);
        if (!ShowMode && sv is not null) PlaceMiniMap(sv);
        if (GetComponent<CarSetter>() is { } setter)
        {
            var parts = setter.CarData.ChangablePartDatas;
            // An index outside the parts gives 0. With a saved smoothness of 0.8, the glass gets 0
            // in the seat view and 0.8 in the follow view or on foot.
            float saved = WindowIndex >= 0 && WindowIndex < parts.Length ? parts[WindowIndex].Smoothness : 0f;
            // Clear glass from the driver's seat; the saved shine from outside.
            setter.ChangePartSmoothness(WindowIndex, InCar && !thirdPerson ? 0f : saved, false);
        }
    }

    public void ChangeCameraButton()
    {
        ThirdPerson = !ThirdPerson;
        ChangeCamera(ThirdPerson);
        SetButton(InCar);
    }

    /// <summary>
    /// All cleaning cameras go off before one is chosen, so at most one is on, and the index has no
    /// effect when closing. An index outside the array switches no camera on.
    /// </summary>
    public void SetCleaningCamera(bool Cleaning, int i)
    {
        IsCleaning = Cleaning;
        foreach (var c in CleaningCameras) c?.SetActive(false);
        // The walker comes back on closing only if he was on foot; a seated player's walker stays
        // inactive.
        PlayerPos?.SceneObject.SetActive(!Cleaning && !InCar);
        var sv = SceneValues ?? SceneValues.Instance();
        sv?.ExitCleaningCameraButton?.SetActive(Cleaning);
        if (i >= 0 && i < CleaningCameras.Length) CleaningCameras[i]?.SetActive(Cleaning);
        if (Cleaning)
        {
            foreach (var b in CarLevelButtons()) b?.SetActive(false);
            foreach (var s in DoorButtonPositions) foreach (var b in SeatButtons(s)) b?.SetActive(false);
        }
        // Comes last because SetButton reads IsCleaning: on closing it brings back the dashboard
        // or the walking controls, on opening it keeps them off.
        SetButton(InCar);
    }

    /// <summary>
    /// A toggle: sound, animators, cleaning routine and the fallback flag change together. The old
    /// routine is stopped before a new one starts, so two never clean at once.
    /// </summary>
    public void SetWiper()
    {
        bool on = WiperAnimators.Length > 0 ? WiperAnimators[0].GetBool(WipeParameter) : _wiping_on;
        if (on)
        {
            WipingAudioSource?.Stop();
            foreach (var w in WiperAnimators) w.SetBool(WipeParameter, false);
            StopRoutine(_wiping);
            _wiping = null;
            _wiping_on = false;
        }
        else
        {
            WipingAudioSource?.Play();
            foreach (var w in WiperAnimators) w.SetBool(WipeParameter, true);
            StopRoutine(_wiping);
            _wiping = StartRoutine(Wiping());
            _wiping_on = true;
        }
    }

    /// <summary>
    /// Runs once per frame until SetWiper stops it. The dirt component is looked up once, on the
    /// car itself first and then anywhere in the scene; with none found the wipers move without
    /// cleaning.
    /// </summary>
    private IEnumerator<object?> Wiping()
    {
        var dirt = GetComponent<CarDirt>() ?? SceneObject.FindFirst<CarDirt>();
        while (true)
        {
            dirt?.Clean(2);
            yield return Wait.EndOfFrame;
        }
    }
}
