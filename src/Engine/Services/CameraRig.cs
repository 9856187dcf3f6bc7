using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Services;

/// <summary>A camera the rig may pick; the active one with the highest priority is the one that draws.</summary>
public class CameraRigCamera : Component
{
    public int Priority;
    public Camera? Camera;

    protected override void Awake() => Camera ??= GetComponent<Camera>();
    protected override void OnEnable() => CameraRig.Of(Context).Add(this);
    protected override void OnDisable() => CameraRig.Of(Context).Remove(this);
}

/// <summary>Keeps exactly one rig camera drawing: the highest priority among the active ones (the latest added wins a tie).</summary>
public sealed class CameraRig : IEngineSystem
{
    private readonly List<CameraRigCamera> _cameras = new();

    public static CameraRig Of(EngineContext ctx) => ctx.GetService(() => new CameraRig());

    int IEngineSystem.Order => 50;

    public CameraRigCamera? Live { get; private set; }

    internal void Add(CameraRigCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); Choose(); }
    internal void Remove(CameraRigCamera c) { _cameras.Remove(c); if (c.Camera is { IsDestroyed: false } cam) cam.Enabled = false; Choose(); }

    void IEngineSystem.AfterLateUpdate() => Choose();

    /// <summary>Picks again now (priorities changed this frame).</summary>
    public void Choose()
    {
        CameraRigCamera? best = null;
        foreach (var c in _cameras)
            if (c.IsActiveAndEnabled && (best is null || c.Priority >= best.Priority)) best = c;
        foreach (var c in _cameras)
            if (c.Camera is { IsDestroyed: false } cam && cam.Enabled != (c == best)) cam.Enabled = c == best;
        Live = best;
    }
}
