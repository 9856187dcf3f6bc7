/*
 * Merges fingers, keys and gamepad buttons into one press that is reported both by events and by
 * the polled Input flag. Each source ends in Down and Up: Down fires OnClick and starts the
 * routine that repeats OnHold, and Up fires OnRelease and stops it. The finger count and the key
 * state are tracked apart, so a key change under a finger raises no events of its own.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A press button with click, hold and release events; <see cref="Input"/> follows the finger as
/// <see cref="eventType"/> asks. Its keys and gamepad buttons press it as a finger would.
/// </summary>
public class MB_Button : Component, IPointerDownHandler, IPointerUpHandler, IDesktopFed
{
    public enum EventType { OnPress = 0, OnRelease = 1, OnHold = 2 }

    public new string Name = "";
    public Color NormalColor = new(1, 1, 1, 1);
    public Color OnPressColor = new(1, 1, 1, 0.3f);
    public EventType eventType;
    [NotSerialized] public Image? image;
    public GameEvent OnClick = new();
    public GameEvent OnHold = new();
    public GameEvent OnRelease = new();

    // Desktop bindings (editor values).
    public Key[] Keys = [];
    public GamepadButton[] PadButtons = [];

    public bool Input { get; private set; }

    private Routine? _hold;
    private bool _keyHeld;
    private int _fingers;

    protected override void OnEnable() => TouchControlsPass.Of(Context).Add(this);

    protected override void OnDisable()
    {
        TouchControlsPass.Of(Context).Remove(this);
        // A button hidden while pressed still fires OnRelease, so listeners don't stay in the
        // pressed state. Input is cleared after this because Up can start a pulse.
        if (_fingers > 0 || _keyHeld) Up();
        _fingers = 0;
        _keyHeld = false;
        Input = false;
    }

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image is not null) image.TintColor = NormalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _fingers++;
        Down();
    }

    public void OnPointerUp(PointerEventData e)
    {
        // The count may already have been reset by OnDisable, and must not go below zero.
        if (_fingers > 0) _fingers--;
        Up();
    }

    private void Down()
    {
        if (image is not null) image.TintColor = OnPressColor;
        OnClick.Invoke();
        // Only one hold routine may run, or OnHold would fire several times a frame.
        StopRoutine(_hold);
        _hold = StartRoutine(Hold());
        // In OnHold mode Input stays true until Up; in OnPress mode it is a short pulse here, and
        // in OnRelease mode the pulse comes from Up.
        if (eventType == EventType.OnHold) Input = true;
        else if (eventType == EventType.OnPress) StartRoutine(Pulse());
    }

    private void Up()
    {
        if (image is not null) image.TintColor = NormalColor;
        OnRelease.Invoke();
        StopRoutine(_hold);
        _hold = null;
        if (eventType == EventType.OnHold) Input = false;
        else if (eventType == EventType.OnRelease) StartRoutine(Pulse());
    }

    /// <summary>
    /// Has no end of its own: it runs until Up or the next Down stops it.
    /// </summary>
    private IEnumerator<object?> Hold()
    {
        while (true)
        {
            OnHold.Invoke();
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator<object?> Pulse()
    {
        Input = true;
        yield return Wait.EndOfFrame;
        Input = false;
    }

    void IDesktopFed.PollDesktop(InputState input, float dt)
    {
        bool held = false;
        foreach (var k in Keys) held |= input.GetKey(k);
        if (input.GamepadAvailable) foreach (var b in PadButtons) held |= input.GetGamepadButton(b);
        if (held == _keyHeld) return;
        // Stored before the finger check, so a key still down when the finger lifts is not taken
        // for a new press.
        _keyHeld = held;
        // A key joins or leaves a finger already on the button without a second press.
        if (_fingers > 0) return;
        if (held) Down(); else Up();
    }
}
