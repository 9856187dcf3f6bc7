using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The on-screen steering wheel of the wheel control type: turning it by a finger (or the mouse) steers, and
/// letting go returns it to the centre. Its knob on the rim shows the turn.
/// </summary>
public class SteeringWheelUI : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public MobileDrivingControls? Controls;
    public RectTransform? Knob;
    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float MaxAngle = 180f;
    /// <summary>Degrees a second the wheel turns back when let go.</summary>
    public float ReturnSpeed = 360f;
    public float KnobRadius = 120f;

    [NotSerialized] public float Angle;
    private bool _held;
    private float _lastPointerAngle;

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        _lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_held) return;
        float a = PointerAngle(e.Position);
        float d = a - _lastPointerAngle;
        // The shortest way round, so crossing the bottom of the wheel does not jump a full turn.
        if (d > 180f) d -= 360f; else if (d < -180f) d += 360f;
        _lastPointerAngle = a;
        Angle = Math.Clamp(Angle + d, -MaxAngle, MaxAngle);
    }

    public void OnPointerUp(PointerEventData e) => _held = false;

    protected override void Update()
    {
        if (!_held && Angle != 0f)
        {
            float step = ReturnSpeed * Context.Time.DeltaTime;
            Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.Sign(Angle) * step;
        }
        Controls ??= SceneObject.FindFirst<MobileDrivingControls>(includeInactive: true);
        if (Controls is not null) Controls.SteeringWheelInput = MaxAngle > 0 ? Angle / MaxAngle : 0f;
        if (Knob is not null)
        {
            float r = Angle * MathUtil.Deg2Rad;
            Knob.AnchoredPosition = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * KnobRadius;
        }
    }

    protected override void OnDisable()
    {
        _held = false;
        Angle = 0f;
        if (Controls is not null) Controls.SteeringWheelInput = 0f;
    }

    // Clockwise degrees from straight up, y down on screen.
    private float PointerAngle(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        var c = rt is null ? screen : rt.ScreenRect.Center;
        var d = screen - c;
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }
}
