using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A drag area that yields a look vector each frame (y grows upwards). Beside a finger, the mouse moved with the
/// right button held (or while captured) and the right stick drive it; Tab captures or frees the mouse.
/// </summary>
public class MB_TouchPad : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IDesktopFed, IPointerPad
{
    public new string Name = "";
    public float Speed;
    public Vector3 LastPos;
    public bool Reading;
    [NotSerialized] public PointerEventData? Pointer;

    // Desktop bindings (editor values).
    public bool MouseLook = true;
    public Key CaptureToggleKey = Key.Tab;
    /// <summary>Pixels of finger travel per frame that full right-stick deflection stands for, at 60 frames a second.</summary>
    public float StickPixelsPerFrame = 14f;
    public const float StickDeadZone = 0.15f;

    public Vector2 Input { get; set; }

    protected override void OnEnable() => TouchControlsPass.Of(Context).Add(this);

    protected override void OnDisable()
    {
        TouchControlsPass.Of(Context).Remove(this);
        Reading = false;
        Pointer = null;
        Input = Vector2.Zero;
    }

    protected override void Start()
    {
        var data = KsData.Data;
        // A stored sensitivity above the slider's range is a leftover of an older scale.
        if (data.Sensetivity > 2) data.Sensetivity = 0.1f;
        Speed = data.Sensetivity;
    }

    public void OnPointerDown(PointerEventData e)
    {
        Pointer = e;
        Reading = true;
        LastPos = new Vector3(e.Position, 0);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e == Pointer) Reading = false;
    }

    // The finger keeps steering the pad until it is lifted.
    public void OnPointerExit(PointerEventData e) { }

    void IDesktopFed.PollDesktop(InputState input, float dt)
    {
        if (Pointer is not null && Reading)
        {
            var pos = Pointer.Position;
            float travel = Vector2.Distance(new Vector2(LastPos.X, LastPos.Y), pos);
            var dir = MathUtil.SafeNormalize(new Vector2(Pointer.Delta.X, -Pointer.Delta.Y));
            Input = dir * travel * Speed;
            LastPos = new Vector3(pos, 0);
            return;
        }
        if (MouseLook && input.GetKeyDown(CaptureToggleKey)) input.MouseCaptured = !input.MouseCaptured;
        var look = Vector2.Zero;
        if (MouseLook && (input.MouseCaptured || input.GetMouseButton(1)))
            look = new Vector2(input.MouseDelta.X, -input.MouseDelta.Y);
        if (look == Vector2.Zero && input.GamepadAvailable && input.RightStick.Length() > StickDeadZone)
            look = input.RightStick * StickPixelsPerFrame * dt * 60f;
        Input = look * Speed;
    }
}
