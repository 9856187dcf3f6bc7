namespace CityDrive.Engine.Rendering;

/// <summary>
/// A picture laid on a surface: a thin quad just off the surface, facing its object's +Y, so a bonnet
/// or door can carry a sticker without its own texture changing.
/// </summary>
public sealed class DecalProjector : Component
{
    public Vector2 Size = Vector2.One;
    /// <summary>The decal's material; made on first use, and owned by this projector alone.</summary>
    public Material? Material;
    /// <summary>The surface the decal follows, in the object's local space: a height map over x and z (null = flat).</summary>
    public Func<float, float, float>? Surface;

    private MeshRenderer? _renderer;

    public MeshRenderer Renderer => _renderer ??= Build();

    /// <summary>The decal's material, this projector's own.</summary>
    public Material OwnMaterial { get { _ = Renderer; return Material!; } }

    protected override void Awake()
    {
        // Copies of a car share the template's material reference: take a copy of our own.
        if (_renderer is null && Material is not null) Material = new Material(Material);
        _ = Renderer;
    }

    private MeshRenderer Build()
    {
        Material ??= new Material(Color.White, "Decal") { Transparent = true, DoubleSided = true };
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        r.Mesh = BuildMesh();
        r.Materials = [Material];
        return r;
    }

    private Mesh BuildMesh()
    {
        const int n = 6;
        var mb = new MeshBuilder();
        var idx = new int[n + 1, n + 1];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
            {
                float u = (float)j / n, v = (float)i / n;
                float x = (u - 0.5f) * Size.X, z = (0.5f - v) * Size.Y;
                float y = Surface?.Invoke(x, z) ?? 0f;
                idx[i, j] = mb.AddVertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(u, v));
            }
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                mb.AddTriangle(idx[i, j], idx[i, j + 1], idx[i + 1, j + 1]);
                mb.AddTriangle(idx[i, j], idx[i + 1, j + 1], idx[i + 1, j]);
            }
        var m = mb.ToMesh("Decal");
        m.RecalculateNormals();
        return m;
    }
}
