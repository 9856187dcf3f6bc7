namespace CityDrive.Engine.UI;

/// <summary>What world-anchored UI needs of a camera: where it is, where it looks, and window points of world points.</summary>
public interface IViewCamera
{
    Vector3 Position { get; }
    Vector3 Forward { get; }
    /// <summary>Window pixels (y down) of a world point; z is the depth along the camera's forward axis.</summary>
    Vector3 WorldToScreenPoint(Vector3 world);
}

/// <summary>A pinhole camera on a transform (vertical field of view in degrees) over a screen.</summary>
public sealed class PerspectiveView : IViewCamera
{
    private readonly Transform _t;
    private readonly ScreenInfo _screen;

    public PerspectiveView(Transform t, ScreenInfo screen, float fieldOfView = 60f)
    {
        _t = t; _screen = screen; FieldOfView = fieldOfView;
    }

    public float FieldOfView { get; set; }
    public Vector3 Position => _t.Position;
    public Vector3 Forward => _t.Forward;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = world - _t.Position;
        float x = Vector3.Dot(v, _t.Right), y = Vector3.Dot(v, _t.Up), z = Vector3.Dot(v, _t.Forward);
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        float half = _screen.Height / 2f;
        float zz = MathF.Abs(z) < 1e-5f ? 1e-5f : z;
        // World up is screen up, and the screen's y grows downwards.
        return new Vector3(_screen.Width / 2f + x / zz * f * half, half - y / zz * f * half, z);
    }
}

/// <summary>The cameras world-anchored UI reads; the renderer (or a test) names the main one.</summary>
public sealed class ViewCameras
{
    public Func<IViewCamera?>? MainProvider { get; set; }
    public IViewCamera? Main => MainProvider?.Invoke();

    public static ViewCameras Of(EngineContext ctx) => ctx.GetService(() => new ViewCameras());
}

/// <summary>
/// Whether a collider of the given layers lies on a line in the world. Physics installs the test; until it
/// does, nothing blocks.
/// </summary>
public sealed class LineOfSight
{
    /// <summary>(from, to, layer mask) -> blocked.</summary>
    public Func<Vector3, Vector3, int, bool>? Test { get; set; }

    public bool Blocked(Vector3 from, Vector3 to, int layerMask) => Test?.Invoke(from, to, layerMask) ?? false;

    public static LineOfSight Of(EngineContext ctx) => ctx.GetService(() => new LineOfSight());
}
