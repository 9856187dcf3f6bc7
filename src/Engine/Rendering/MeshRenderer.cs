namespace CityDrive.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform; sub-mesh i uses material i (the last one repeats).</summary>
public sealed class MeshRenderer : Component
{
    [SerializeField] private Material[] _shared = [];
    private bool _instanced;
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;
    private Bounds _worldBounds;

    public Mesh? Mesh;
    public bool CastShadows = true;
    /// <summary>Flat ground that reads the scene's <see cref="GroundLightMap"/> for the lights baked into it.</summary>
    public bool GroundLit;
    /// <summary>A plainer mesh of the same sub-meshes, drawn instead of <see cref="Mesh"/> beyond <see cref="FarDistance"/> metres.</summary>
    public Mesh? FarMesh;
    public float FarDistance;
    /// <summary>Rendering layers the renderer belongs to, as bits (layer 0 = 1); kept for the tools that sort renderers.</summary>
    public uint RenderingLayerMask = 1;
    /// <summary>The stand-in group this renderer belongs to (set by the group), or null.</summary>
    [NonSerialized] internal FarStandIn? StandInGroup;

    /// <summary>The materials as set, possibly shared with other renderers.</summary>
    public Material[] SharedMaterials
    {
        get => _shared;
        set { _shared = value ?? []; _instanced = false; }
    }

    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set { SharedMaterials = value is null ? [] : [value]; }
    }

    /// <summary>This renderer's own copies of its materials, made on first use; changing them affects no other renderer.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_instanced)
            {
                _shared = _shared.Select(m => new Material(m) { Name = m.Name + " (Instance)" }).ToArray();
                _instanced = true;
            }
            return _shared;
        }
        set { _shared = value ?? []; _instanced = true; }
    }

    /// <summary>This renderer's own copy of its first material.</summary>
    public Material Material
    {
        get
        {
            if (_shared.Length == 0) { _shared = [new Material()]; _instanced = true; }
            return Materials[0];
        }
        set => Materials = [value];
    }

    public Material? MaterialFor(int subMesh) => _shared.Length == 0 ? null : _shared[Math.Min(subMesh, _shared.Length - 1)];

    /// <summary>The mesh's box in world space, cached until the transform or mesh changes.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            if (_boundsTransformVersion != Transform.Version || _boundsMesh != Mesh || _boundsMeshVersion != Mesh.Version)
            {
                _worldBounds = Mesh.Bounds.Transformed(Transform.LocalToWorld);
                _boundsTransformVersion = Transform.Version;
                _boundsMesh = Mesh;
                _boundsMeshVersion = Mesh.Version;
            }
            return _worldBounds;
        }
    }

    /// <summary>Set while a <see cref="StaticMeshMerger"/> draws this renderer's mesh as part of its merged one.</summary>
    public bool DrawnMerged { get; internal set; }

    protected override void OnEnable()
    {
        var reg = RenderRegistry.Of(Context);
        RenderRegistry.Add(reg.Renderers, this);
        reg.RendererVersion++;
    }

    protected override void OnDisable()
    {
        var reg = RenderRegistry.Of(Context);
        reg.Renderers.Remove(this);
        reg.RendererVersion++;
    }
}
