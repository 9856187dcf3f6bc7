namespace CityDrive.Engine.Rendering;

/// <summary>
/// How a surface looks, as named properties the one shader reads: "_Color", "_MainTex" (with tiling and offset),
/// "_Glossiness" (smoothness, the specular shine), "_Smoothness" (sky reflection), "_EmissionColor",
/// "_Dirt" (0..1 of "_DirtColor" over the surface). Unknown names are kept so game code can store its own.
/// </summary>
public sealed class Material : IAsset
{
    public const string ColorProperty = "_Color";
    public const string MainTexProperty = "_MainTex";
    public const string GlossinessProperty = "_Glossiness";
    public const string ReflectionProperty = "_Smoothness";
    public const string EmissionProperty = "_EmissionColor";
    public const string DirtProperty = "_Dirt";
    public const string DirtColorProperty = "_DirtColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _textureScaleOffset = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        _colors[ColorProperty] = Color.White;
        _colors[EmissionProperty] = Color.Black;
        _colors[DirtColorProperty] = new Color(0.36f, 0.29f, 0.2f);
        _floats[GlossinessProperty] = 0.3f;
        _floats[ReflectionProperty] = 0f;
        _floats[DirtProperty] = 0f;
        _textures[MainTexProperty] = null;
    }

    public Material(Color color, string name = "Material") : this(name) { Color = color; }

    /// <summary>A copy with its own property values (textures are shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        CopyFrom(source);
    }

    /// <summary>Takes every property value and flag of <paramref name="source"/> (the name stays).</summary>
    public void CopyFrom(Material source)
    {
        if (ReferenceEquals(source, this)) return;
        _colors.Clear(); _floats.Clear(); _textures.Clear(); _textureScaleOffset.Clear();
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._textureScaleOffset) _textureScaleOffset[kv.Key] = kv.Value;
        _doubleSided = source._doubleSided;
        _transparent = source._transparent;
        _unlit = source._unlit;
        _vertexShine = source._vertexShine;
        _vertexDirt = source._vertexDirt;
        Version++;
    }

    private bool _doubleSided, _transparent, _unlit, _vertexShine, _vertexDirt;

    public string Name { get; set; }
    /// <summary>Bumped on every change of a property or flag (merged meshes follow their parts' materials).</summary>
    public int Version { get; private set; }
    /// <summary>Draws both sides of each triangle (thin leaves, signs seen from behind).</summary>
    public bool DoubleSided { get => _doubleSided; set { _doubleSided = value; Version++; } }
    /// <summary>Blends over what is behind it; also true whenever the colour's alpha is below 1.</summary>
    public bool Transparent { get => _transparent; set { _transparent = value; Version++; } }
    /// <summary>Ignores lights: colour and texture are drawn as they are (fog still applies).</summary>
    public bool Unlit { get => _unlit; set { _unlit = value; Version++; } }
    public bool IsTransparent => Transparent || Color.a < 0.999f;
    /// <summary>
    /// Smoothness and reflection come from the mesh's uvs (x, y), not from here: merged untextured parts of
    /// several shines in one draw. The texture is not read.
    /// </summary>
    public bool VertexShine { get => _vertexShine; set { _vertexShine = value; Version++; } }
    /// <summary>
    /// The mesh's vertex alpha holds each part's dirt (merged parts of several dirt levels in one draw); <see cref="Dirt"/>
    /// then only says whether any part is dirty. The vertex alpha does not fade the colour.
    /// </summary>
    public bool VertexDirt { get => _vertexDirt; set { _vertexDirt = value; Version++; } }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => GetTexture(MainTexProperty); set => SetTexture(MainTexProperty, value); }
    public float Smoothness { get => GetFloat(GlossinessProperty); set => SetFloat(GlossinessProperty, value); }
    public float Reflection { get => GetFloat(ReflectionProperty); set => SetFloat(ReflectionProperty, value); }
    public Color EmissionColor { get => GetColor(EmissionProperty); set => SetColor(EmissionProperty, value); }
    public float Dirt { get => GetFloat(DirtProperty); set => SetFloat(DirtProperty, value); }
    public Color DirtColor { get => GetColor(DirtColorProperty); set => SetColor(DirtColorProperty, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTexProperty); set => SetTextureScale(MainTexProperty, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTexProperty); set => SetTextureOffset(MainTexProperty, value); }

    // Other shaders' names for the same slots.
    private static string Canon(string name) => name switch
    {
        "_MainColor" or "_BaseColor" => ColorProperty,
        "_MainTexture" or "_BaseMap" => MainTexProperty,
        _ => name,
    };

    public bool HasProperty(string name)
    {
        name = Canon(name);
        return _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);
    }

    public void SetColor(string name, Color value) { _colors[Canon(name)] = value; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(Canon(name), out var c) ? c : Color.Black;
    public void SetFloat(string name, float value) { _floats[Canon(name)] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(Canon(name), out var f) ? f : 0f;
    public void SetTexture(string name, Texture? value) { _textures[Canon(name)] = value; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(Canon(name), out var t) ? t : null;

    public Vector2 GetTextureScale(string name) =>
        _textureScaleOffset.TryGetValue(Canon(name), out var st) ? new(st.X, st.Y) : Vector2.One;
    public Vector2 GetTextureOffset(string name) =>
        _textureScaleOffset.TryGetValue(Canon(name), out var st) ? new(st.Z, st.W) : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale)
    {
        var o = GetTextureOffset(name);
        _textureScaleOffset[Canon(name)] = new(scale.X, scale.Y, o.X, o.Y);
        Version++;
    }
    public void SetTextureOffset(string name, Vector2 offset)
    {
        var s = GetTextureScale(name);
        _textureScaleOffset[Canon(name)] = new(s.X, s.Y, offset.X, offset.Y);
        Version++;
    }

    public Material Clone() => new(this);

    public override string ToString() => Name;
}
