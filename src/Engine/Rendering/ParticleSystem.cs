namespace CityDrive.Engine.Rendering;

/// <summary>
/// A small puff emitter (tyre smoke): while playing it lets out soft balls that rise, grow and fade.
/// All puffs draw with the system's one material, so a colour set on it tints the whole cloud.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float EmissionRate = 14f;
    public float Lifetime = 1.6f;
    public float StartSize = 0.25f;
    public float EndSize = 1.1f;
    public Vector3 StartVelocity = new(0, 0.6f, -0.8f);
    public int MaxParticles = 28;
    public bool PlayOnAwake;
    /// <summary>The puffs' material; made on first use and owned by this system.</summary>
    public Material? Material;

    [NotSerialized] public bool IsPlaying;

    private readonly List<(SceneObject obj, float age, Vector3 velocity)> _live = new();
    private float _toEmit;
    // Its own generator, so smoke never shifts the game's seeded draws.
    private readonly Random _random = new(17);
    private static Mesh? s_puff;

    public MeshRenderer Renderer => _renderer ??= BuildRenderer();
    private MeshRenderer? _renderer;

    /// <summary>This system's own material instances (one).</summary>
    public Material[] Materials => [Smoke];

    private Material Smoke => Material ??= new Material(new Color(0.85f, 0.85f, 0.85f, 0.55f), "Smoke") { Transparent = true };

    public int ParticleCount => _live.Count;

    protected override void Awake()
    {
        // Copies of a car share the template's material reference: take a copy of our own.
        if (Material is not null) Material = new Material(Material);
        if (PlayOnAwake) Play();
    }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    // A hidden renderer keeps the material reachable like any other renderer's.
    private MeshRenderer BuildRenderer()
    {
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.Materials = Materials;
        r.Enabled = false;
        return r;
    }

    protected override void Update()
    {
        float dt = Context.Time.DeltaTime;
        if (IsPlaying)
        {
            _toEmit += EmissionRate * dt;
            while (_toEmit >= 1f) { _toEmit -= 1f; if (_live.Count < MaxParticles) Emit(); }
        }
        else _toEmit = 0;
        var mat = Smoke;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var (obj, age, vel) = _live[i];
            age += dt;
            if (age >= Lifetime || obj.IsDestroyed) { SceneObject.Destroy(obj); _live.RemoveAt(i); continue; }
            float t = age / Lifetime;
            obj.Transform.Position += vel * dt;
            obj.Transform.LocalScale = Vector3.One * MathUtil.Lerp(StartSize, EndSize, t);
            var r = obj.GetComponent<MeshRenderer>()!;
            var c = mat.Color;
            r.Material.Color = c.WithAlpha(c.a * (1f - t));
            _live[i] = (obj, age, vel * (1f - 0.8f * dt));
        }
    }

    private void Emit()
    {
        s_puff ??= MeshBuilder.Sphere(0.5f, 8, 6);
        var puff = new SceneObject("Puff");
        puff.Transform.Position = Transform.Position;
        var jitter = new Vector3(R(-0.3f, 0.3f), R(0f, 0.3f), R(-0.3f, 0.3f));
        var vel = Transform.TransformDirection(StartVelocity) + jitter;
        var mr = puff.AddComponent<MeshRenderer>(m => { m.Mesh = s_puff; m.CastShadows = false; });
        mr.Material = new Material(Smoke);
        _live.Add((puff, 0f, vel));
    }

    private float R(float a, float b) => a + (b - a) * (float)_random.NextDouble();

    protected override void OnDisable()
    {
        foreach (var (obj, _, _) in _live) SceneObject.Destroy(obj);
        _live.Clear();
    }
}
