using CityDrive.Engine.UI;

namespace CityDrive.Engine.Rendering;

/// <summary>A flat picture in the world (a badge, a sticker), drawn as a quad facing its object's -Z.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;

    private MeshRenderer? _renderer;

    /// <summary>The quad's renderer, made on first use.</summary>
    public MeshRenderer Renderer => _renderer ??= Build();

    /// <summary>This sprite's own material instances.</summary>
    public Material[] Materials => Renderer.Materials;

    protected override void Awake() => _ = Renderer;

    private MeshRenderer Build()
    {
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        if (r.Mesh is null)
        {
            r.Mesh = new MeshBuilder().AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Size).ToMesh("Sprite");
            r.CastShadows = false;
        }
        if (r.SharedMaterial is null)
            r.SharedMaterial = new Material(Color, "Sprite") { MainTexture = Sprite?.Texture, DoubleSided = true, Transparent = true };
        return r;
    }
}
