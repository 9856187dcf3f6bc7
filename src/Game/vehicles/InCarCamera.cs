namespace CityDrive.Game;

/// <summary>
/// Look-around from a seat: the look pad turns the seat's view within its limits, and once the finger has been
/// off the pad for <see cref="LookingTime"/> seconds the view eases back to straight ahead.
/// </summary>
public class InCarCamera : Component
{
    /// <summary>The name of the in-car look pad, picked before any other pad of the scene.</summary>
    public const string PadName = "CarView";

    public float RotaionSpeed = 0.25f;
    public float RotationSmooth = 10f;
    public float CameraBackToForwardSmooth = 3f;
    public float LookingTime = 1.5f;
    public Vector2 XClamp = new(-110f, 110f);
    public Vector2 YClamp = new(-30f, 35f);
    [NotSerialized] public Vector3 FixedEuler;
    [NotSerialized] public float MouseX, MouseY, Ctime;
    [NotSerialized] public bool Looking;
    [NotSerialized] public MB_TouchPad? TouchPad;

    private bool _started;

    protected override void Start()
    {
        TouchPad = FindPad();
        // The rest orientation is kept in the car's frame: the car may have turned by the next time the seat is taken.
        FixedEuler = Transform.LocalEulerAngles;
        _started = true;
    }

    protected override void OnEnable()
    {
        if (!_started) return;
        Transform.LocalEulerAngles = FixedEuler;
        Looking = false;
        MouseX = MouseY = Ctime = 0f;
    }

    private static MB_TouchPad? FindPad()
    {
        MB_TouchPad? first = null;
        foreach (var pad in SceneObject.FindAll<MB_TouchPad>(includeInactive: true))
        {
            if (pad.Name == PadName) return pad;
            first ??= pad;
        }
        return first;
    }

    protected override void Update()
    {
        float dt = Context.Time.DeltaTime;
        var input = TouchPad is { IsDestroyed: false } pad ? pad.Input : Vector2.Zero;
        if (Looking)
        {
            MouseX = Math.Clamp(MouseX + input.X * RotaionSpeed, XClamp.X, XClamp.Y);
            MouseY = Math.Clamp(MouseY - RotaionSpeed * input.Y, YClamp.X, YClamp.Y);
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, MathUtil.Euler(MouseY, MouseX, 0f), MathF.Min(1f, RotationSmooth * dt));
        }
        if (input != Vector2.Zero)
        {
            Looking = true;
            Ctime = LookingTime;
        }
        if (Ctime > 0f)
        {
            Ctime -= dt;
            return;
        }
        Looking = false;
        MouseX = MouseY = 0f;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, MathF.Min(1f, CameraBackToForwardSmooth * dt));
    }
}
