namespace CityDrive.Game;

/// <summary>
/// The first-run tutorial's reduced car interaction: it switches the controller off and shows only the buttons
/// the tutorial has allowed so far.
/// </summary>
public class CarInteractionToturial : Component
{
    [NotSerialized] public CarInteractionController? controller;
    public bool CleaningButton;
    public bool HoodButton;
    public bool Maindoor;

    private bool _ready;

    protected override void Start()
    {
        controller = GetComponent<CarInteractionController>() ?? SceneObject.FindFirst<CarInteractionController>(includeInactive: true);
        StartRoutine(TakeOver());
    }

    private IEnumerator<object?> TakeOver()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        if (controller is null) yield break;
        controller.Enabled = false;
        var seat0 = controller.DoorButtonPositions.Count > 0 ? controller.DoorButtonPositions[0] : null;
        // The listener is added once, and the null checks skip a missing button silently, so the
        // seat button must exist by now for its click to hide the others.
        seat0?.SeatButton?.GetComponentInChildren<Engine.UI.Button>(includeInactive: true)?.OnClick.AddListener(DisableAllButtons);
        _ready = true;
    }

    protected override void Update()
    {
        if (!_ready || controller is null) return;
        var c = controller;
        bool onFoot = !c.InCar && !c.IsCleaning;
        c.ShowButton(c.CleaningButton, c.Transform, CleaningButton && onFoot, true);
        c.ShowButton(c.HoodButton, c.HoodButtonPos, HoodButton && onFoot, true);
        c.ShowButton(c.CarFixingButton, c.CarFixingButtonPos, c.HoodBehavior?.Open ?? false, onFoot);
        if (c.DoorButtonPositions.Count > 0)
        {
            var seat0 = c.DoorButtonPositions[0];
            c.ShowButton(seat0.Out_DoorButton, seat0.Out_DoorButtonPos, Maindoor, onFoot);
            // The get-in button is for the walker; seated, the door the player came in by can be closed.
            c.ShowButton(seat0.SeatButton, seat0.SeatButtonPos, seat0.DoorBehavior?.Open ?? false, onFoot);
            c.ShowInsideDoorButton(seat0, c.InCar && !c.IsCleaning);
        }
        c.ShowButton(c.StartButton, c.StartButtonPos, c.InCar, true);
        // The desktop keys keep working while the controller is off; they press only the buttons shown above.
        c.PollKeys();
    }

    public void DisableAllButtons()
    {
        // Update passes its own buttons through ShowButton again on the next frame, so their flags
        // and conditions still decide what shows after this.
        if (controller is null) return;
        foreach (var b in controller.CarLevelButtons()) b?.SetActive(false);
        foreach (var s in controller.DoorButtonPositions)
            foreach (var b in CarInteractionController.SeatButtons(s)) b?.SetActive(false);
    }
}
