using CityDrive.Engine.Text;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// A text field in the world (a number plate): the text is shaped, drawn into a picture and shown on a
/// quad facing the object's -Z. The picture is redrawn at the end of a frame in which the text changed.
/// </summary>
public sealed class WorldText : Component
{
    [SerializeField] private string _text = "";
    public Vector2 Size = new(0.5f, 0.12f);
    public Color Color = new(0.05f, 0.05f, 0.1f);
    public float FontSize = 48f;

    private bool _dirty = true;
    private MeshRenderer? _renderer;
    // What the picture shows, so another field of the same car showing the same can share it.
    private (string text, Vector2 size, Color color, float fontSize)? _drawn;

    public string text
    {
        get => _text;
        set { if (_text == (value ?? "")) return; _text = value ?? ""; _dirty = true; }
    }

    public MeshRenderer Renderer => _renderer ??= Build();

    /// <summary>The picture of the text last drawn (null before the first draw).</summary>
    public Texture? Picture => Renderer.SharedMaterial?.MainTexture;

    protected override void Awake() => _ = Renderer;

    protected override void LateUpdate() { if (_dirty) Redraw(); }

    private MeshRenderer Build()
    {
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        r.CastShadows = false;
        r.Mesh = new MeshBuilder().AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, Size).ToMesh("Text");
        r.Materials = [new Material(Color.White, "Text") { Transparent = true, Unlit = true }];
        return r;
    }

    /// <summary>Draws the text now into a picture with the quad's proportions, centred.</summary>
    public void Redraw()
    {
        _dirty = false;
        var look = (_text, Size, Color, FontSize);
        // A car's two plates show one text: one picture between them is one texture to bind and, with the car's
        // still parts merged, one draw.
        foreach (var other in Transform.Root.SceneObject.GetComponentsInChildren<WorldText>(includeInactive: true))
        {
            if (other == this || other._drawn != look || other.Picture is not { } shared) continue;
            _drawn = look;
            Renderer.Materials[0].MainTexture = shared;
            return;
        }
        _drawn = look;
        int h = 64, w = Math.Max(8, (int)(h * Size.X / MathF.Max(Size.Y, 0.01f)));
        var pic = new Texture(w, h, "WorldText") { Smooth = true };
        if (_text.Length > 0)
        {
            try
            {
                var layout = TextSystem.Of(Context).Layout(_text, new TextStyle(FontSize, Bold: true, Align: TextAlign.Center));
                float scale = MathF.Min(1f, MathF.Min((w - 8) / MathF.Max(layout.Size.X, 1f), (h - 4) / MathF.Max(layout.Size.Y, 1f)));
                var glyphs = scale < 1f ? TextSystem.Of(Context).Layout(_text, new TextStyle(FontSize * scale, Bold: true, Align: TextAlign.Center)) : layout;
                TextRaster.Draw(glyphs, pic, (int)((w - glyphs.Size.X) / 2), (int)((h - glyphs.Size.Y) / 2), Color);
            }
            catch (Exception e)
            {
                // A plate without letters is better than a car that fails to show.
                Log.Warning($"[WorldText] cannot draw '{_text}': {e.Message}");
            }
        }
        pic.MarkChanged();
        Renderer.Materials[0].MainTexture = pic;
    }
}
