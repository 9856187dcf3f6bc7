/*
 * Turns one finger, or the desktop keys and left stick, into a two-axis push that readers take
 * from Input. A press claims the finger and fixes the centre, drags measure from that centre, and
 * lifting the finger or disabling the control clears the push. TouchControlsPass polls the desktop
 * side while the control is enabled; both sources write Horizontal and Vertical, and the poll
 * yields to a held finger.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A floating joystick that shows up under the finger. Positions are canvas units; the output's y grows
/// upwards (a finger pushed up the screen walks forward). W/A/S/D, the arrows or the left stick push it too
/// while no finger is on it.
/// </summary>
public class MB_Joystick : Component, IDragHandler, IPointerDownHandler, IPointerUpHandler, IDesktopFed, IPointerPad
{
    public new string Name = "";
    public SceneObject? Background;
    public SceneObject? JoyStick;
    public float Radious = 50f;
    public float Vertical;
    public float Horizontal;
    public Vector2 LastPosition;

    // Desktop bindings (editor values).
    public Key UpKey = Key.W, DownKey = Key.S, LeftKey = Key.A, RightKey = Key.D;
    public bool UseArrows = true;
    public bool UseLeftStick = true;
    public const float StickDeadZone = 0.15f;

    private PointerEventData? _finger;

    public Vector2 Input => new(Horizontal, Vertical);

    protected override void OnEnable() => TouchControlsPass.Of(Context).Add(this);

    protected override void OnDisable()
    {
        TouchControlsPass.Of(Context).Remove(this);
        // Polling has just stopped, so a push left standing here would keep reading as held.
        Release();
    }

    protected override void Start()
    {
        Background?.SetActive(false);
        JoyStick?.SetActive(false);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e != _finger) return;
        var finger = e.Position / UiPoints.ScaleOf(this);
        var d = finger - LastPosition;
        var clamped = d.Length() > Radious ? d / d.Length() * Radious : d;
        var knob = LastPosition + clamped;
        if (JoyStick?.GetComponent<RectTransform>() is { } rt) UiPoints.PlaceAt(rt, knob);
        // The push runs from 0 at the centre to 1 at the rim. With Radious 50, a finger offset of
        // (15, -20) gives m = 0.5 and n = (0.6, 0.8), so Horizontal is 0.3 and Vertical 0.4.
        float m = Radious > 0 ? Vector2.Distance(knob, LastPosition) / Radious : 0f;
        // Screen y grows downwards; the output's grows upwards.
        var n = MathUtil.SafeNormalize(new Vector2(d.X, -d.Y));
        Vertical = m * n.Y;
        Horizontal = m * n.X;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _finger = e;
        LastPosition = e.Position / UiPoints.ScaleOf(this);
        Background?.SetActive(true);
        JoyStick?.SetActive(true);
        foreach (var o in new[] { Background, JoyStick })
            if (o?.GetComponent<RectTransform>() is { } rt) UiPoints.PlaceAt(rt, LastPosition);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Another finger's lift must not drop the one steering.
        if (_finger is not null && e != _finger) return;
        Release();
    }

    private void Release()
    {
        _finger = null;
        Background?.SetActive(false);
        JoyStick?.SetActive(false);
        Vertical = 0;
        Horizontal = 0;
    }

    void IDesktopFed.PollDesktop(InputState input, float dt)
    {
        if (_finger is not null) return;
        float x = (Held(input, RightKey, Key.Right) ? 1 : 0) - (Held(input, LeftKey, Key.Left) ? 1 : 0);
        float y = (Held(input, UpKey, Key.Up) ? 1 : 0) - (Held(input, DownKey, Key.Down) ? 1 : 0);
        var v = new Vector2(x, y);
        // Keeps diagonals no stronger than one key: W with D gives (1, 1), scaled to about (0.71,
        // 0.71).
        if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
        // Keys win; the stick counts only when they sum to zero, which includes opposite keys
        // cancelling out.
        if (v == Vector2.Zero && UseLeftStick && input.GamepadAvailable && input.LeftStick.Length() > StickDeadZone)
        {
            v = input.LeftStick;
            if (v.Length() > 1) v = Vector2.Normalize(v);
        }
        Horizontal = v.X;
        Vertical = v.Y;
    }

    private bool Held(InputState input, Key key, Key arrow) => input.GetKey(key) || (UseArrows && input.GetKey(arrow));
}
