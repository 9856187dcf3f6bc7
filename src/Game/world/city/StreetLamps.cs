using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World.City;

/// <summary>
/// Lights for the street lamps nearest the camera: a small pool moved between lamps, because a few hundred
/// lights at once would cost every frame far more than the few the eye can tell apart. Each is a wide cone aimed
/// down, as a street lamp's hood makes it: a bare point light would light the tree tops beside it as brightly as the street.
/// The road reads every lamp from a picture baked at start (<see cref="GroundLightMap"/>), so the pool lights only the
/// rest (walls, props, cars) and pools far down the street still show.
/// </summary>
public class StreetLamps : Component
{
    // The numbers a lamp starts with, which the picture baked ahead (BakeAhead) uses too: kept alike, the two share one bake.
    private const float StartRange = 16f, StartIntensity = 1.6f, StartConeAngle = 140f, StartGroundTexel = 0.5f, StartGroundY = 0f;
    private static Color StartColor => CityMaterials.LampLight;

    public Vector3[] LampHeads = Array.Empty<Vector3>();
    public int PoolSize = 12;
    public float Range = StartRange;
    public float Intensity = StartIntensity;
    /// <summary>Full width of the downward cone, in degrees.</summary>
    public float ConeAngle = StartConeAngle;
    public Color Color = StartColor;
    public bool LightsOn;
    /// <summary>Where to light from; the main camera when empty.</summary>
    public Transform? Viewer;
    /// <summary>Metres per texel of the road's baked lamp light; 0 bakes none.</summary>
    public float GroundTexel = StartGroundTexel;
    /// <summary>Height of the road surface the lamps are baked onto.</summary>
    public float GroundY = StartGroundY;

    private readonly List<Light> _pool = new();
    private readonly List<(float score, int lamp)> _best = new();
    private int _frame;
    private GroundLightMap? _ground;

    protected override void Start()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            var o = new SceneObject($"LampLight{i}", Transform);
            o.Transform.Rotation = LampAim;
            var l = o.AddComponent<Light>(x =>
            {
                x.Type = LightType.Spot; x.SpotAngle = ConeAngle; x.Range = Range; x.Intensity = Intensity; x.Color = Color;
            });
            l.BakedIntoGround = GroundTexel > 0;
            o.SetActive(false);
            _pool.Add(l);
        }
        if (GroundTexel > 0 && LampHeads.Length > 0) BakeGround();
    }

    private void BakeGround()
    {
        _ground = BakedGround(LampHeads, Range, ConeAngle, Color, Intensity, GroundTexel, GroundY);
        _ground.Strength = LightsOn ? 1 : 0;
        if (SceneObject.Scene is { } scene) scene.Get<RenderSettings>().GroundLight = _ground;
    }

    /// <summary>
    /// The picture a lamp component with these heads and its starting numbers bakes, made ahead (any thread) so the
    /// city's scene finds it made.
    /// </summary>
    public static GroundLightMap BakeAhead(Vector3[] heads) =>
        BakedGround(heads, StartRange, StartConeAngle, StartColor, StartIntensity, StartGroundTexel, StartGroundY);

    /// <summary>The direction the pool's lights shine (their rotation below).</summary>
    private static Vector3 LampDown => Vector3.Transform(Vector3.UnitZ, LampAim);

    private static Quaternion LampAim => MathUtil.Euler(90, 0, 0);

    // A city's lamps never move: each picture is baked once a run (tens of milliseconds) and shared by every visit.
    private readonly record struct BakeKey(Vector3 Down, float Range, float Cone, Color Lit, float Texel, float GroundY);
    private static readonly List<(BakeKey key, Vector3[] heads, GroundLightMap map)> s_baked = new();

    /// <summary>The baked picture of these lamps, made on the first ask (any thread) and kept for the run.</summary>
    private static GroundLightMap BakedGround(Vector3[] heads, float range, float cone, Color color, float intensity, float texel, float groundY)
    {
        // Baked along the pool's aim as set, not as read back through the transforms (a last bit off would
        // miss the picture made ahead).
        var down = LampDown;
        var lit = new Color(color.r * intensity, color.g * intensity, color.b * intensity, 1f);
        var key = new BakeKey(down, range, cone, lit, texel, groundY);
        lock (s_baked)
        {
            foreach (var (k, h, m) in s_baked)
                if (k == key && h.AsSpan().SequenceEqual(heads)) return new GroundLightMap(m.Texture, m.MinX, m.MinZ, m.SizeX, m.SizeZ);
            var sources = new GroundLightMap.Source[heads.Length];
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            for (int i = 0; i < heads.Length; i++)
            {
                var p = heads[i];
                sources[i] = new GroundLightMap.Source(p, down, range, cone, lit, LightType.Spot);
                minX = MathF.Min(minX, p.X - range); maxX = MathF.Max(maxX, p.X + range);
                minZ = MathF.Min(minZ, p.Z - range); maxZ = MathF.Max(maxZ, p.Z + range);
            }
            var map = GroundLightMap.Bake(sources, minX, minZ, maxX, maxZ, texel, groundY);
            s_baked.Add((key, (Vector3[])heads.Clone(), map));
            return new GroundLightMap(map.Texture, map.MinX, map.MinZ, map.SizeX, map.SizeZ);
        }
    }

    protected override void OnDestroy()
    {
        // The picture stays for the next visit; only this scene lets go of it.
        if (_ground is not null && SceneObject.Scene?.Get<RenderSettings>() is { } rs && ReferenceEquals(rs.GroundLight, _ground)) rs.GroundLight = null;
    }

    protected override void LateUpdate()
    {
        if (_ground is not null) _ground.Strength = LightsOn ? 1 : 0;
        if (!LightsOn) { foreach (var l in _pool) if (l.SceneObject.ActiveSelf) l.SceneObject.SetActive(false); return; }
        if (_frame++ % 6 != 0) return;
        var eye = Viewer?.Position ?? Camera.Main?.Transform.Position;
        if (eye is not { } e) return;
        var fwd = Viewer?.Forward ?? Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        // Nearest lamps, weighted to those in front, where their light is seen: kept sorted, at most a pool's worth.
        _best.Clear();
        for (int k = 0; k < LampHeads.Length; k++)
        {
            var p = LampHeads[k];
            float score = Vector3.DistanceSquared(p, e) * (Vector3.Dot(p - e, fwd) < 0 ? 4f : 1f);
            if (_best.Count == _pool.Count && score >= _best[^1].score) continue;
            int at = _best.Count;
            while (at > 0 && _best[at - 1].score > score) at--;
            if (_best.Count == _pool.Count) _best.RemoveAt(_best.Count - 1);
            _best.Insert(at, (score, k));
        }
        for (int i = 0; i < _pool.Count; i++)
        {
            var o = _pool[i].SceneObject;
            if (i < _best.Count) { o.Transform.Position = LampHeads[_best[i].lamp]; if (!o.ActiveSelf) o.SetActive(true); }
            else if (o.ActiveSelf) o.SetActive(false);
        }
    }
}
