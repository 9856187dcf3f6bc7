namespace CityDrive.Engine.Rendering;

/// <summary>
/// Screen effects of a context, kept across scenes (the settings appliers set them once per scene):
/// the scene's render scale, bloom around bright pixels and a colour grade.
/// </summary>
public sealed class PostProcessing
{
    private float _renderScale = 1f;

    public bool Bloom;
    public float BloomIntensity = 0.7f;
    /// <summary>Brightness above which pixels glow.</summary>
    public float BloomThreshold = 0.75f;
    public bool ColorCorrection;

    /// <summary>The 3D scene is drawn at this fraction of the window size (0.25..1) and stretched; the overlay stays sharp.</summary>
    public float RenderScale { get => _renderScale; set => _renderScale = Math.Clamp(value, 0.25f, 1f); }

    public bool AnyActive => Bloom || ColorCorrection || _renderScale < 0.999f;

    public static PostProcessing Of(EngineContext ctx) => ctx.GetService(() => new PostProcessing());

    public static PostProcessing Current => Of(EngineContext.Current);
}
