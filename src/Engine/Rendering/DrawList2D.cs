namespace CityDrive.Engine.Rendering;

/// <summary>One textured, tinted quad on the screen, in window pixels with y down.</summary>
public struct Quad2D
{
    /// <summary>Null draws a plain colour.</summary>
    public Texture? Texture;
    /// <summary>Source rectangle in texture pixels (x, y, w, h).</summary>
    public Vector4 Source;
    /// <summary>Destination rectangle in window pixels (x, y, w, h).</summary>
    public Vector4 Dest;
    public Color Tint;
    /// <summary>Clip rectangle in window pixels (x, y, w, h); zero width means no clipping.</summary>
    public Vector4 Clip;
    /// <summary>Rotation in degrees about the destination centre.</summary>
    public float Rotation;
}

/// <summary>
/// The 2D overlay of a frame, in drawing order. Pure data: the UI layer fills it, the window backend
/// draws it after the 3D scene, headless runs and tests read it.
/// </summary>
public sealed class DrawList2D
{
    public List<Quad2D> Quads { get; } = new();

    public void Clear() => Quads.Clear();

    public void Add(in Quad2D q) => Quads.Add(q);

    public void Rect(Vector4 dest, Color color, Vector4 clip = default) =>
        Quads.Add(new Quad2D { Dest = dest, Tint = color, Clip = clip });

    public void Image(Texture tex, Vector4 source, Vector4 dest, Color tint, Vector4 clip = default) =>
        Quads.Add(new Quad2D { Texture = tex, Source = source, Dest = dest, Tint = tint, Clip = clip });

    /// <summary>The overlay of a context, filled each frame by whoever draws 2D.</summary>
    public static DrawList2D Of(EngineContext ctx) => ctx.GetService(() => new DrawList2D());
}
