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

    /// <summary>On foot: get in where a seat is offered, else open the nearest door; in the seat view: get out, else open the door; from behind the car: out at once.</summary>
    private void Interact()
    {
        if (IsCleaning) return;
        if (InCar && ThirdPerson)
        {
            // From behind the car no door button shows: back to the seat, the door opened if it is shut, and out.
            ChangeCameraButton();
            if (CurrentSeat?.DoorBehavior is { Open: false } door) door.Kick(true);
            GetOut();
            return;
        }
        if (InCar)
        {
            if (!Press(CurrentSeat?.GetOutButton)) Press(CurrentSeat?.In_DoorButton);
            return;
        }
        // A seat is offered where its get-in button shows (the tutorial shows it from any distance), or where its door
        // stands open within reach, whether or not its button has room on screen.
        var seats = DoorButtonPositions.Where(s => s.SeatButton is not null && (s.DoorBehavior?.Open ?? false)
                && (s.SeatButton.ActiveSelf || Reach(s.SeatButtonPos) < OutDoorButtonsShowingDistance))
            .OrderBy(s => Reach(s.SeatButtonPos)).ToList();
        if (seats.Count > 0) { GetIn(seats[0]); return; }
        var doors = DoorButtonPositions.Where(s => s.Out_DoorButton is { ActiveSelf: true }).OrderBy(s => Reach(s.Out_DoorButtonPos)).ToList();
        if (doors.Count > 0) Press(doors[0].Out_DoorButton);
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
