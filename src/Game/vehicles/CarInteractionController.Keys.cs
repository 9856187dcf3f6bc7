using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Desktop keys beside the world buttons: each presses a button only while that button shows.</summary>
public partial class CarInteractionController
{
    public Key InteractKey = Key.E;
    public Key CameraKey = Key.C;
    public Key WindowKey = Key.V;
    public Key TrunkKey = Key.T;
    public Key HoodKey = Key.B;
    public Key CleaningKey = Key.Q;
    public Key WiperKey = Key.I;
    public Key StartKey = Key.N;
    public Key SeatKey = Key.Y;
    public Key RadioKey = Key.M;
    public GamepadButton InteractPadButton = GamepadButton.DpadDown;
    public GamepadButton CameraPadButton = GamepadButton.DpadLeft;

    internal void PollKeys()
    {
        var input = Context.Input;
        ContinueEntering();
        if (input.GetKeyDown(InteractKey) || input.GetGamepadButtonDown(InteractPadButton)) Interact();
        if ((input.GetKeyDown(CameraKey) || input.GetGamepadButtonDown(CameraPadButton)) && InCar && !IsCleaning) Press((SceneValues ?? SceneValues.Instance())?.CameraButton);
        if (input.GetKeyDown(WindowKey)) Press(CurrentSeat?.WindowButton);
        if (input.GetKeyDown(TrunkKey)) Press(TrunkButton);
        if (input.GetKeyDown(HoodKey)) Press(HoodButton);
        if (input.GetKeyDown(WiperKey)) Press(WiperButton);
        // The start button shows only in the seat view; at the wheel the key starts and stops the engine from behind the car too.
        if (input.GetKeyDown(StartKey) && !Press(StartButton) && InCar && ThirdPerson && !IsCleaning && !ShowMode && CurrentSeat is { MainDoor: true })
            (GetComponent<CarHealthControl>() ?? SceneObject.FindFirst<CarHealthControl>())?.StartEngine();
        if (input.GetKeyDown(SeatKey) && InCar && NextSeat is not null && !IsCleaning) GetIn(NextSeat);
        // The music panel is reached from any view in the car, also where the radio button does not show.
        if (input.GetKeyDown(RadioKey) && InCar && !IsCleaning) ToggleMusicPanel();
        if (input.GetKeyDown(CleaningKey) || (IsCleaning && input.GetKeyDown(Key.Escape) && !EscapeStack.Of(Context).ConsumedThisFrame))
        {
            var sv = SceneValues ?? SceneValues.Instance();
            if (IsCleaning) Press(sv?.ExitCleaningCameraButton); else Press(CleaningButton);
        }
    }

    /// <summary>Game seconds a door swings open before the player sits (it is then most of the way open).</summary>
    public float SitAfterDoorOpens = 0.35f;

    // A door opened by the interact key, and the seat taken once it has swung open.
    private Car_SeatButtons? _entering;
    private float _enteringAt;
    private Vector3 _enteringFrom;

    /// <summary>
    /// One press gets in or out. On foot: into the seat offered, or through the nearest door, which opens first and
    /// shuts behind the player (<see cref="GetIn(Car_SeatButtons)"/>); in the car: the door opens and the player is out.
    /// </summary>
    private void Interact()
    {
        if (IsCleaning) return;
        if (InCar && ThirdPerson)
        {
            // From behind the car no door button shows: back to the seat first.
            ChangeCameraButton();
            GetOutThroughTheDoor();
            return;
        }
        if (InCar)
        {
            // A tutorial holding the controller allows only the buttons it shows.
            if (!Enabled) { if (!Press(CurrentSeat?.GetOutButton)) Press(CurrentSeat?.In_DoorButton); return; }
            GetOutThroughTheDoor();
            return;
        }
        // A seat is offered where its get-in button shows (the tutorial shows it from any distance), or where its door
        // stands open within reach, whether or not its button has room on screen.
        var seats = DoorButtonPositions.Where(s => s.SeatButton is not null && (s.DoorBehavior?.Open ?? false)
                && (s.SeatButton.ActiveSelf || Reach(s.SeatButtonPos) < OutDoorButtonsShowingDistance))
            .OrderBy(s => Reach(s.SeatButtonPos)).ToList();
        if (seats.Count > 0) { Sit(seats[0]); return; }
        var doors = DoorButtonPositions.Where(s => s.Out_DoorButton is { ActiveSelf: true }).OrderBy(s => Reach(s.Out_DoorButtonPos)).ToList();
        if (doors.Count == 0) return;
        var seat = doors[0];
        // Carrying a load the refusal comes at once, with no door swung open for nothing.
        if (_walker is { IsHoldingBar: true } || seat.DoorBehavior is not { Open: false }) { Sit(seat); return; }
        Press(seat.Out_DoorButton);
        _entering = seat;
        _enteringAt = Context.Time.Time;
        _enteringFrom = PlayerPos?.Position ?? Vector3.Zero;
    }

    /// <summary>Sits down once the door opened by the key has swung open; a walk away or a door shut again calls it off.</summary>
    private void ContinueEntering()
    {
        if (_entering is not { } seat) return;
        bool walkedOff = PlayerPos is not null && Vector3.Distance(PlayerPos.Position, _enteringFrom) > 1f;
        if (InCar || IsCleaning || walkedOff || seat.DoorBehavior is not { Open: true }) { _entering = null; return; }
        if (Context.Time.Time - _enteringAt < SitAfterDoorOpens) return;
        _entering = null;
        Sit(seat);
    }

    // Through the seat's button where it shows, so its other listeners (the tutorial's) hear the press too.
    private void Sit(Car_SeatButtons seat)
    {
        if (!Press(seat.SeatButton)) GetIn(seat);
    }

    private void GetOutThroughTheDoor()
    {
        if (CurrentSeat?.DoorBehavior is { Open: false } door) door.Kick(true);
        GetOut();
    }

    private float Reach(Transform? anchor) =>
        anchor is null || _camera is null ? float.MaxValue : Vector3.Distance(anchor.Position, _camera.Transform.Position);

    private static bool Press(SceneObject? button)
    {
        if (button is not { ActiveInHierarchy: true }) return false;
        if (button.GetComponentInChildren<Button>() is not { } b) return false;
        b.Press();
        return true;
    }
}
