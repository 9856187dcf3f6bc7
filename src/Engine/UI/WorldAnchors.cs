using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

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

/// <summary>A scene camera as world-anchored UI sees it.</summary>
public sealed class CameraView : IViewCamera
{
    public CameraView(Camera camera) { Camera = camera; }
    public Camera Camera { get; }
    public Vector3 Position => Camera.Transform.Position;
    public Vector3 Forward => Camera.Transform.Forward;
    public Vector3 WorldToScreenPoint(Vector3 world) => Camera.WorldToScreenPoint(world);
}

/// <summary>The camera world-anchored UI reads: the scene's main camera unless a provider (a test) names another.</summary>
public sealed class ViewCameras
{
    private readonly EngineContext _ctx;
    private CameraView? _view;

    public ViewCameras(EngineContext ctx) { _ctx = ctx; }

    public Func<IViewCamera?>? MainProvider { get; set; }

    public IViewCamera? Main
    {
        get
        {
            if (MainProvider is not null) return MainProvider();
            var cam = Camera.MainOf(_ctx);
            if (cam is null) return null;
            if (_view?.Camera != cam) _view = new CameraView(cam);
            return _view;
        }
    }

    public static ViewCameras Of(EngineContext ctx) => ctx.GetService(static c => new ViewCameras(c));
}

/// <summary>
/// Whether a collider of the given layers lies on a line in the world: a ray cast of the context's physics
/// world (nothing blocks in a scene without physics), or a test set here.
/// </summary>
public sealed class LineOfSight
{
    private readonly EngineContext _ctx;

    public LineOfSight(EngineContext ctx) { _ctx = ctx; }

    /// <summary>(from, to, layer mask) -> blocked; replaces the physics ray cast.</summary>
    public Func<Vector3, Vector3, int, bool>? Test { get; set; }

    public bool Blocked(Vector3 from, Vector3 to, int layerMask)
    {
        if (Test is not null) return Test(from, to, layerMask);
        if (layerMask == 0 || _ctx.TryGetService<PhysicsWorld>() is not { } world) return false;
        var d = to - from;
        float len = d.Length();
        return len > 1e-5f && world.Raycast(from, d / len, out _, len, layerMask);
    }

    public static LineOfSight Of(EngineContext ctx) => ctx.GetService(static c => new LineOfSight(c));
}
