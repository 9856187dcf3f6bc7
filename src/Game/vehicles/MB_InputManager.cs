namespace CityDrive.Game;

/// <summary>
/// Finds the named touch controls below its object at its first frame and answers reads by name.
/// A duplicate name is logged and skipped (the first control keeps it); an unknown name reads neutral and is logged once.
/// </summary>
public class MB_InputManager : Component
{
    public Dictionary<string, MB_Axis> Axises = new();
    public Dictionary<string, MB_Button> Buttons = new();
    public Dictionary<string, MB_Joystick> Joysticks = new();
    public Dictionary<string, MB_TouchPad> TouchPads = new();

    private readonly HashSet<string> _missingReported = new();

    protected override void Start()
    {
        Register(Axises, "axis", a => a.Name);
        Register(Buttons, "button", b => b.Name);
        Register(TouchPads, "touch pad", t => t.Name);
        Register(Joysticks, "joystick", j => j.Name);
    }

    private void Register<T>(Dictionary<string, T> into, string kind, Func<T, string> nameOf) where T : Component
    {
        foreach (var control in GetComponentsInChildren<T>())
        {
            string name = nameOf(control) ?? "";
            if (!into.TryAdd(name, control))
                Log.Warning($"[MB_InputManager] a second {kind} named \"{name}\" ({control.SceneObject.Name}) is skipped");
        }
    }

    public Vector2 GetJoystick(string JoystickName) => Find(Joysticks, JoystickName, "joystick")?.Input ?? Vector2.Zero;

    public Vector2 GetTouchPad(string TouchPad) => Find(TouchPads, TouchPad, "touch pad")?.Input ?? Vector2.Zero;

    public bool GetButton(string ButtonName) => Find(Buttons, ButtonName, "button")?.Input ?? false;

    public float GetAxis(string AxisName) => Find(Axises, AxisName, "axis")?.Axis ?? 0f;

    private T? Find<T>(Dictionary<string, T> from, string name, string kind) where T : class
    {
        if (from.TryGetValue(name ?? "", out var c)) return c;
        if (_missingReported.Add(kind + "/" + name))
            Log.Warning($"[MB_InputManager] no {kind} named \"{name}\"; it reads as neutral");
        return null;
    }
}
