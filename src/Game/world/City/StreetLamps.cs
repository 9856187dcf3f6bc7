using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World.City;

/// <summary>
/// Lights for the street lamps nearest the camera: a small pool moved between lamps, because a few hundred
/// lights at once would cost every frame far more than the few the eye can tell apart. Each is a wide cone aimed
/// down, as a street lamp's hood makes it: a bare point light would light the tree tops beside it as brightly as the street.
/// </summary>
public class StreetLamps : Component
{
    public Vector3[] LampHeads = Array.Empty<Vector3>();
    public int PoolSize = 12;
    public float Range = 16f;
    public float Intensity = 1.6f;
    /// <summary>Full width of the downward cone, in degrees.</summary>
    public float ConeAngle = 140f;
    public Color Color = CityMaterials.LampLight;
    public bool LightsOn;
    /// <summary>Where to light from; the main camera when empty.</summary>
    public Transform? Viewer;

    private readonly List<Light> _pool = new();
    private int _frame;

    protected override void Start()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var o = new SceneObject($"LampLight{i}", Transform);
            o.Transform.Rotation = MathUtil.Euler(90, 0, 0);
            var l = o.AddComponent<Light>(x =>
            {
                x.Type = LightType.Spot; x.SpotAngle = ConeAngle; x.Range = Range; x.Intensity = Intensity; x.Color = Color;
            });
            o.SetActive(false);
            _pool.Add(l);
        }
    }

    protected override void LateUpdate()
    {
        if (!LightsOn) { foreach (var l in _pool) if (l.SceneObject.ActiveSelf) l.SceneObject.SetActive(false); return; }
        if (_frame++ % 6 != 0) return;
        var eye = Viewer?.Position ?? Camera.Main?.Transform.Position;
        if (eye is not { } e) return;
        var fwd = Viewer?.Forward ?? Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        // Nearest lamps, weighted to those in front, where their light is seen.
        var best = LampHeads
            .Select(p => (p, score: Vector3.DistanceSquared(p, e) * (Vector3.Dot(p - e, fwd) < 0 ? 4f : 1f)))
            .OrderBy(x => x.score).Take(_pool.Count).ToArray();
        for (int i = 0; i < _pool.Count; i++)
        {
            var o = _pool[i].SceneObject;
            if (i < best.Length) { o.Transform.Position = best[i].p; if (!o.ActiveSelf) o.SetActive(true); }
            else if (o.ActiveSelf) o.SetActive(false);
        }
    }
}
