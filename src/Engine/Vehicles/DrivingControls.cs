using CityDrive.Engine.UI;

namespace CityDrive.Engine.Vehicles;

public enum DrivingControl { Gas, Brake, SteerLeft, SteerRight, Handbrake }

/// <summary>
/// The driving-control part of one on-screen button: the UI button calls <see cref="Press"/> and <see cref="Release"/>,
/// and the value ramps towards 1 while held so a tap steers gently.
/// </summary>
public sealed class DrivingControlButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public DrivingControl Control;
    /// <summary>Value change per second while pressed or released.</summary>
    public float Sensitivity = 6f;

    public bool IsPressed { get; private set; }
    public float Value { get; private set; }

    public void Press() => IsPressed = true;
    public void Release() => IsPressed = false;
    public void SetPressed(bool pressed) => IsPressed = pressed;
    // On a UI object the pointer (mouse or finger) holds it.
    public void OnPointerDown(PointerEventData e) => Press();
    public void OnPointerUp(PointerEventData e) => Release();

    protected override void Update() => Value = MathUtil.MoveTowards(Value, IsPressed ? 1f : 0f, Sensitivity * Context.Time.DeltaTime);

    protected override void OnDisable() { IsPressed = false; Value = 0; }
}

/// <summary>The scene's on-screen driving controls: buttons for gas, brake, steering and handbrake, or a steering wheel.</summary>
public sealed class MobileDrivingControls : Component
{
    public DrivingControlButton? GasButton, BrakeButton, LeftButton, RightButton, HandbrakeButton;
    /// <summary>A second handbrake input (the car's brake world button becomes one).</summary>
    public DrivingControlButton? SecondHandbrakeButton;
    /// <summary>-1 full left .. 1 full right, written by the steering wheel in steering-wheel mode.</summary>
    public float SteeringWheelInput;

    public float Gas => GasButton?.Value ?? 0f;
    public float Brake => BrakeButton?.Value ?? 0f;
    public float Handbrake => MathF.Max(HandbrakeButton?.Value ?? 0f, SecondHandbrakeButton?.Value ?? 0f);

    public float Steer(SteeringMode mode) => mode == SteeringMode.SteeringWheel
        ? Math.Clamp(SteeringWheelInput, -1f, 1f)
        : (RightButton?.Value ?? 0f) - (LeftButton?.Value ?? 0f);

    protected override void OnEnable() => DrivingSettings.Of(Context).MobileControls = this;

    protected override void OnDisable()
    {
        var s = DrivingSettings.Of(Context);
        if (s.MobileControls == this) s.MobileControls = null;
    }
}

/// <summary>
/// The player's driving input this frame, from the keyboard, a gamepad and the on-screen controls together;
/// <see cref="SteerFromKeys"/> says the steering came from the all-or-nothing steering keys.
/// </summary>
public readonly record struct DrivingInputState(float Throttle, float Brake, float Steer, float Handbrake, bool Nitrous, bool SteerFromKeys = false);

/// <summary>
/// Steering from keys, which are either fully on or off: the value ramps in over <see cref="RampInSeconds"/>, goes back
/// to centre faster once the key is let go (or the other key is pressed), and at speed a held key asks for less lock,
/// so a short tap is a small correction and a held key on a fast street does not throw the car across it.
/// </summary>
public sealed class KeySteering
{
    public float RampInSeconds = 0.4f;
    /// <summary>The ramp-in at <see cref="SlowRampAt"/> km/h and above: at town speeds a tap is a nudge, a held key a turn.</summary>
    public float RampInSecondsAtSpeed = 0.8f;
    public float SlowRampAt = 50f;
    public float ReturnSeconds = 0.15f;
    /// <summary>Below this speed (km/h) a held key asks for full lock: tight turns and U-turns need it.</summary>
    public float FullLockBelow = 20f;
    /// <summary>Share of full lock a held key asks for at <see cref="ReducedLockAt"/> km/h and above.</summary>
    public float ReducedLock = 0.45f;
    public float ReducedLockAt = 90f;
    /// <summary>
    /// Share of the front tyres' grip that a held key asks the car to corner at: past it the wheels only scrub or the
    /// rear swings out, so at city speeds the lock stops there and a short tap is a correction of a degree or two.
    /// </summary>
    public float CornerGrip = 0.9f;
    /// <summary>Share of lock a held key asks for while the car backs up, so backing off a post does not swing it round.</summary>
    public float ReverseLock = 0.6f;

    /// <summary>-1..1, what the car is asked to steer.</summary>
    public float Value { get; private set; }

    /// <summary>What a held key asks for at a speed, 0..1.</summary>
    public float Reach(float speedKmh) =>
        MathUtil.Lerp(1f, ReducedLock, Math.Clamp((speedKmh - FullLockBelow) / MathF.Max(ReducedLockAt - FullLockBelow, 1f), 0f, 1f));

    /// <summary>
    /// The front wheels' angle in degrees at which a car of <paramref name="wheelBase"/> metres on tyres of
    /// <paramref name="grip"/> (friction, 1 = 1 g) corners at <see cref="CornerGrip"/> of it at
    /// <paramref name="speed"/> m/s; 90 when slow.
    /// </summary>
    public float GripLock(float wheelBase, float grip, float speed)
    {
        float v2 = speed * speed;
        if (v2 < 1f) return 90f;
        return MathF.Atan(wheelBase * CornerGrip * grip * 9.81f / v2) * MathUtil.Rad2Deg;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds with the keys reading <paramref name="keys"/> (-1, 0 or 1).</summary>
    public float Next(float keys, float speedKmh, float dt)
    {
        float target = MathF.Sign(keys) * Reach(speedKmh);
        float rampSeconds = MathUtil.Lerp(RampInSeconds, RampInSecondsAtSpeed, Math.Clamp((speedKmh - FullLockBelow) / MathF.Max(SlowRampAt - FullLockBelow, 1f), 0f, 1f));
        float back = dt / MathF.Max(ReturnSeconds, 0.01f), ramp = dt / MathF.Max(rampSeconds, 0.01f);
        if (Value * target < 0f) Value = MathUtil.MoveTowards(Value, 0f, back);
        else Value = MathUtil.MoveTowards(Value, target, MathF.Abs(target) < MathF.Abs(Value) ? back : ramp);
        return Value;
    }

    /// <summary>Takes over another control's value, so switching from a stick or a button to the keys does not jump.</summary>
    public void Follow(float steer) => Value = steer;
}

/// <summary>
/// Reads the player's controls. Keys: W/Up gas, S/Down brake (reverse once stopped), A/Left and D/Right steer,
/// Space handbrake, Left Shift nitrous. Gamepad: right trigger gas, left trigger brake, left stick steer,
/// A handbrake, X nitrous.
/// </summary>
public static class DrivingInput
{
    public const float StickDeadZone = 0.15f;

    public static DrivingInputState Read(EngineContext ctx)
    {
        var i = ctx.Input;
        var settings = DrivingSettings.Of(ctx);
        float throttle = i.GetKey(Key.W) || i.GetKey(Key.Up) ? 1f : 0f;
        float brake = i.GetKey(Key.S) || i.GetKey(Key.Down) ? 1f : 0f;
        float steer = (i.GetKey(Key.D) || i.GetKey(Key.Right) ? 1f : 0f) - (i.GetKey(Key.A) || i.GetKey(Key.Left) ? 1f : 0f);
        bool fromKeys = steer != 0f;
        float handbrake = i.GetKey(Key.Space) ? 1f : 0f;
        bool nos = i.GetKey(Key.LeftShift);

        if (i.GamepadAvailable)
        {
            throttle = MathF.Max(throttle, Math.Clamp(i.RightTrigger, 0f, 1f));
            brake = MathF.Max(brake, Math.Clamp(i.LeftTrigger, 0f, 1f));
            float sx = i.LeftStick.X;
            if (steer == 0f && MathF.Abs(sx) > StickDeadZone)
                steer = MathF.Sign(sx) * (MathF.Abs(sx) - StickDeadZone) / (1f - StickDeadZone);
            if (i.GetGamepadButton(GamepadButton.A)) handbrake = 1f;
            nos |= i.GetGamepadButton(GamepadButton.X);
        }

        if (settings.MobileControls is { IsActiveAndEnabled: true } m)
        {
            throttle = MathF.Max(throttle, m.Gas);
            brake = MathF.Max(brake, m.Brake);
            handbrake = MathF.Max(handbrake, m.Handbrake);
            if (steer == 0f) steer = m.Steer(settings.SteeringMode);
        }
        // With no steering from anywhere the keys' ramp winds back to centre.
        fromKeys |= steer == 0f;
        return new DrivingInputState(throttle, brake, Math.Clamp(steer, -1f, 1f), handbrake, nos, fromKeys);
    }

    // Discrete controls, read once per frame.
    public static bool ShiftUpPressed(InputState i) => i.GetKeyDown(Key.X) || i.GetGamepadButtonDown(GamepadButton.RightBumper);
    public static bool ShiftDownPressed(InputState i) => i.GetKeyDown(Key.Z) || i.GetGamepadButtonDown(GamepadButton.LeftBumper);
    public static bool LowBeamPressed(InputState i) => i.GetKeyDown(Key.L) || i.GetGamepadButtonDown(GamepadButton.Y);
    public static bool HighBeamPressed(InputState i) => i.GetKeyDown(Key.K) || i.GetGamepadButtonDown(GamepadButton.DpadUp);
    public static bool HornHeld(InputState i) => i.GetKey(Key.H) || i.GetGamepadButton(GamepadButton.B);
}
