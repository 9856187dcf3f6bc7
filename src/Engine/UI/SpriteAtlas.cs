using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// The game's pictures by name, drawn by code at start into one texture: white shapes that images tint.
/// Rounded panels carry borders so they slice cleanly at any size.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>
    /// The grid is 8 by 8 cells, 512 pixels a side, which gives 64 slots; shapes and the gaps
    /// between them must fit in that number.
    /// </summary>
    private const int Cell = 64, Cols = 8;
    private readonly Dictionary<string, Sprite> _sprites = new();
    /// <summary>
    /// Next free slot, counted row by row. Skipped gaps count too, so it can run ahead of the
    /// number of sprites.
    /// </summary>
    private int _next;

    public SpriteAtlas()
    {
        Texture = new Texture(Cell * Cols, Cell * Cols, "ui-atlas");
        foreach (var (name, shape) in Shapes.All) AddShape(name, shape.sdf, shape.border);
        // Comes after the loop so that the texture is marked once, with all the pixels written.
        Texture.MarkChanged();
    }

    public Texture Texture { get; }
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>The picture of a name, or null (with a log line) when there is none.</summary>
    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        Log.Warning($"[UI] no sprite named '{name}'");
        return null;
    }

    /// <summary>
    /// Unlike Get, a miss here writes no log line, so it suits names that may be absent.
    /// </summary>
    public bool Has(string name) => _sprites.ContainsKey(name);

    /// <summary>The atlas of a context, drawn on first use.</summary>
    public static SpriteAtlas Of(EngineContext ctx) => ctx.GetService(() => new SpriteAtlas());

    private void AddShape(string name, Func<Vector2, float> sdf, float border)
    {
        // Slot 10, for example, is column 2 of row 1, so its corner is at pixel (128, 64).
        int cx = _next % Cols * Cell, cy = _next / Cols * Cell;
        _next++;
        // Signed distance in cell units (-1..1 across the cell); one pixel of soft edge.
        float px = 2f / Cell;
        for (int y = 0; y < Cell; y++)
            for (int x = 0; x < Cell; x++)
            {
                // The added half samples pixel centres: x = 0 maps to -0.984 and x = 63 to 0.984,
                // so the samples lie evenly about the middle.
                var p = new Vector2((x + 0.5f) / Cell * 2 - 1, (y + 0.5f) / Cell * 2 - 1);
                float d = sdf(p);
                // The outline itself gets alpha 0.5; half a pixel inside reaches 1 and half a
                // pixel outside reaches 0. Only distances close to zero affect the result, so
                // formulas need to be accurate just near their edges.
                float a = Math.Clamp(0.5f - d / px, 0, 1);
                Texture.SetPixel(cx + x, cy + y, new Color(1, 1, 1, a));
            }
        var rect = new UIRect(cx, cy, Cell, Cell);
        // The one border number is used for all four sides, in pixels. A repeated name would
        // replace the earlier sprite but still use up a slot.
        _sprites[name] = new Sprite(name, Texture, rect, border > 0 ? new Vector4(border) : default);
        // A shape that fills its cell to the edge would bleed into its neighbour's edge when filtered: leave a gap.
        if (sdf(new Vector2(1, 0)) < 0) _next++;
    }
}

/// <summary>Signed distance shapes (negative inside) on a cell from -1 to 1, y down.</summary>
internal static class Shapes
{
    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between outer and inner radius, starting straight
    /// up because y points down. The 0.06 shift evens the margins: the star then spans about -0.89
    /// to 0.83 instead of -0.95 to 0.77.
    /// </summary>
    private static readonly Vector2[] StarPoints = Enumerable.Range(0, 10).Select(i =>
    {
        float a = -MathF.PI / 2 + i * MathF.PI / 5;
        float r = i % 2 == 0 ? 0.95f : 0.4f;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r + 0.06f);
    }).ToArray();

    // The map's own mark: a tall triangle with a flat back, its point reaching clearly farther from the cell's centre
    // (the player's spot) than its back corners, drawn small in its cell so a rim fits round it. A dot with a nose
    // read as a map pin (the place at its tip); a notched back, or barbs, read as a second point; a back nearly as
    // long as the sides let a back corner pass for the point, so it is slim.
    private const float HeadingScale = 0.78f;
    private static readonly Vector2[] HeadingPoints = { new(0, -0.95f), new(0.3f, 0.62f), new(-0.3f, 0.62f) };

    private static float Heading(Vector2 p) => Polygon(p / HeadingScale, HeadingPoints) * HeadingScale;

    // What the player faces: a wedge from the cell's centre, 64 degrees wide, pointing up.
    private static float HeadingCone(Vector2 p)
    {
        const float half = 32f * MathF.PI / 180f;
        return MathF.Max(Circle(p, 0.95f), MathF.Abs(p.X) * MathF.Cos(half) + p.Y * MathF.Sin(half));
    }

    public static readonly (string name, (Func<Vector2, float> sdf, float border) shape)[] All =
    {
        ("white", (p => -1f, 0)),
        ("circle", (p => Circle(p, 0.94f), 0)),
        ("ring", (p => MathF.Abs(p.Length() - 0.8f) - 0.14f, 0)),
        ("rounded", (p => RoundBox(p, new(0.97f, 0.97f), 0.5f), 24)),
        ("rounded_small", (p => RoundBox(p, new(0.97f, 0.97f), 0.25f), 12)),
        ("rounded_outline", (p => MathF.Abs(RoundBox(p, new(0.9f, 0.9f), 0.45f)) - 0.07f, 24)),
        ("arrow_left", (p => Arrow(new Vector2(-p.X, p.Y)), 0)),
        ("arrow_right", (p => Arrow(p), 0)),
        ("arrow_up", (p => Arrow(new Vector2(-p.Y, p.X)), 0)),
        ("arrow_down", (p => Arrow(new Vector2(p.Y, p.X)), 0)),
        // The map's own mark pointing up, its dark rim (the same cell, so they line up at any size) and its view cone.
        ("heading", (Heading, 0)),
        ("heading_rim", (p => Heading(p) - 0.13f, 0)),
        ("heading_cone", (HeadingCone, 0)),
        ("check", (p => MathF.Min(Segment(p, new(-0.65f, 0.05f), new(-0.2f, 0.5f)), Segment(p, new(-0.2f, 0.5f), new(0.7f, -0.5f))) - 0.14f, 0)),
        ("close", (p => MathF.Min(Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f)), Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f))) - 0.14f, 0)),
        ("coin", (p => MathF.Max(Circle(p, 0.92f), -MathF.Min(MathF.Abs(p.Length() - 0.66f) - 0.06f, RoundBox(p, new(0.13f, 0.38f), 0.1f) - 0f) ), 0)),
        ("car", (Car, 0)),
        ("phone", (p => MathF.Max(RoundBox(p, new(0.52f, 0.92f), 0.16f), -MathF.Min(Box(p - new Vector2(0, -0.08f), new(0.4f, 0.66f)), Circle(p - new Vector2(0, 0.78f), 0.08f))), 0)),
        ("star", (p => Polygon(p, StarPoints), 0)),
        ("gear", (Gear, 0)),
        ("info", (p => MathF.Max(Circle(p, 0.94f), -MathF.Min(Segment(p, new(0, -0.05f), new(0, 0.5f)) - 0.13f, Circle(p - new Vector2(0, -0.42f), 0.14f))), 0)),
        ("warning", (p => MathF.Max(Polygon(p, new Vector2[] { new(0, -0.92f), new(0.95f, 0.82f), new(-0.95f, 0.82f) }), -MathF.Min(Segment(p, new(0, -0.38f), new(0, 0.25f)) - 0.11f, Circle(p - new Vector2(0, 0.52f), 0.12f))), 0)),
        ("play", (p => Polygon(p, new Vector2[] { new(-0.55f, -0.75f), new(0.75f, 0), new(-0.55f, 0.75f) }), 0)),
        ("stop", (p => RoundBox(p, new(0.62f, 0.62f), 0.12f), 0)),
        ("power", (Power, 0)),
        ("pause", (p => MathF.Min(Box(p - new Vector2(-0.35f, 0), new(0.16f, 0.7f)), Box(p - new Vector2(0.35f, 0), new(0.16f, 0.7f))), 0)),
        ("home", (p => MathF.Min(Polygon(p, new Vector2[] { new(0, -0.9f), new(0.9f, -0.05f), new(-0.9f, -0.05f) }), MathF.Max(Box(p - new Vector2(0, 0.4f), new(0.6f, 0.48f)), -Box(p - new Vector2(0, 0.6f), new(0.18f, 0.3f)))), 0)),
        ("music", (p => MathF.Min(MathF.Min(Circle(p - new Vector2(-0.35f, 0.55f), 0.28f), Box(p - new Vector2(-0.1f, -0.05f), new(0.07f, 0.6f))), Segment(p, new(-0.1f, -0.62f), new(0.55f, -0.35f)) - 0.1f), 0)),
        ("fuel", (p => MathF.Min(MathF.Max(RoundBox(p - new Vector2(-0.15f, 0.1f), new(0.5f, 0.8f), 0.12f), -Box(p - new Vector2(-0.15f, -0.35f), new(0.3f, 0.2f))), Segment(p, new(0.35f, 0.2f), new(0.7f, -0.3f)) - 0.08f), 0)),
        ("wrench", (p => MathF.Max(MathF.Min(Segment(p, new(-0.55f, 0.55f), new(0.3f, -0.3f)) - 0.14f, Circle(p - new Vector2(0.42f, -0.42f), 0.4f)), -Circle(p - new Vector2(0.6f, -0.6f), 0.25f)), 0)),
        ("hand", (p => MathF.Min(RoundBox(p - new Vector2(0, 0.35f), new(0.5f, 0.5f), 0.25f), MathF.Min(MathF.Min(Segment(p, new(-0.36f, 0.2f), new(-0.36f, -0.5f)), Segment(p, new(-0.12f, 0.2f), new(-0.12f, -0.75f))), MathF.Min(Segment(p, new(0.12f, 0.2f), new(0.12f, -0.7f)), Segment(p, new(0.36f, 0.2f), new(0.36f, -0.5f)))) - 0.1f), 0)),
        ("camera", (p => MathF.Max(MathF.Min(RoundBox(p - new Vector2(0, 0.12f), new(0.92f, 0.6f), 0.16f), Box(p - new Vector2(0, -0.5f), new(0.3f, 0.14f))), -(MathF.Abs(Circle(p - new Vector2(0, 0.12f), 0.34f)) - 0.09f)), 0)),
        ("picture", (p => MathF.Max(RoundBox(p, new(0.92f, 0.74f), 0.12f), -MathF.Max(Box(p, new(0.78f, 0.6f)), -MathF.Min(Polygon(p, new Vector2[] { new(-0.78f, 0.6f), new(-0.25f, -0.05f), new(0.15f, 0.6f) }), MathF.Min(Polygon(p, new Vector2[] { new(0f, 0.6f), new(0.38f, 0.15f), new(0.78f, 0.6f) }), Circle(p - new Vector2(0.4f, -0.3f), 0.15f))))), 0)),
        ("trash", (p => MathF.Min(MathF.Max(Polygon(p, new Vector2[] { new(-0.6f, -0.45f), new(0.6f, -0.45f), new(0.48f, 0.92f), new(-0.48f, 0.92f) }), -MathF.Min(Box(p - new Vector2(-0.22f, 0.25f), new(0.06f, 0.45f)), Box(p - new Vector2(0.22f, 0.25f), new(0.06f, 0.45f)))), MathF.Min(Box(p - new Vector2(0, -0.62f), new(0.8f, 0.09f)), Box(p - new Vector2(0, -0.78f), new(0.25f, 0.1f)))), 0)),
        ("share", (p => MathF.Min(MathF.Min(Circle(p - new Vector2(0.55f, -0.6f), 0.26f), Circle(p - new Vector2(0.55f, 0.6f), 0.26f)), MathF.Min(Circle(p - new Vector2(-0.55f, 0), 0.26f), MathF.Min(Segment(p, new(-0.55f, 0), new(0.55f, -0.6f)), Segment(p, new(-0.55f, 0), new(0.55f, 0.6f))) - 0.08f)), 0)),
    };

    // The power sign (a ring open at the top with a bar through the gap), as on a car's engine button.
    private static float Power(Vector2 p)
    {
        const float gap = 34f * MathF.PI / 180f;
        float ring = MathF.Max(MathF.Abs(p.Length() - 0.66f) - 0.12f, 0.16f - (MathF.Abs(p.X) * MathF.Cos(gap) + p.Y * MathF.Sin(gap)));
        return MathF.Min(ring, Segment(p, new(0, -0.9f), new(0, -0.18f)) - 0.12f);
    }

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Box(Vector2 p, Vector2 half)
    {
        // Outside, the positive parts of d give the straight-line distance to the side or corner;
        // inside, the larger negative part gives the nearest side. The centre of a box with half
        // size (0.5, 0.2) yields -0.2.
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    /// <summary>
    /// Shrinks the box by r and then grows the result by r, which rounds the corners and keeps the
    /// outer size. The radius must not exceed the smaller half side.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r) => Box(p, half - new Vector2(r)) - r;

    /// <summary>
    /// Distance to the nearest point of the stroke's centre line, so it is never negative and
    /// callers subtract a half-width to give it body. The ends must differ, as their squared
    /// distance is the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// The nearest edge gives the size of the distance and an even-odd crossing count gives its
    /// sign, so the points may run either way round. Neighbouring points must differ, as Segment
    /// requires.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = float.MaxValue;
        bool inside = false;
        // j trails i and starts at the last point, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            d = MathF.Min(d, Segment(p, v[j], v[i]));
            // Counts edges crossed by a ray towards +x. The first test passes only when the two
            // heights differ, which keeps the division valid and counts a corner lying on the ray
            // once where the outline passes through it. For "play" at (0, 0), the crossings are at
            // x = -0.55 and 0.75; only the second is to the right, so the point is inside.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// Points right. The other directions turn the sample point instead of the shape: for
    /// "arrow_up", (0, -0.85) becomes (0.85, 0), the tip. The shaft ends at 0.08, past the head's
    /// base at 0.05, so no seam shows.
    /// </summary>
    private static float Arrow(Vector2 p) =>
        MathF.Min(Polygon(p, new Vector2[] { new(0.85f, 0), new(0.05f, -0.7f), new(0.05f, 0.7f) }), Box(p - new Vector2(-0.4f, 0), new(0.48f, 0.2f)));

    private static float Car(Vector2 p)
    {
        float body = RoundBox(p - new Vector2(0, 0.2f), new(0.95f, 0.26f), 0.14f);
        float cabin = Polygon(p, new Vector2[] { new(-0.5f, -0.05f), new(-0.28f, -0.5f), new(0.32f, -0.5f), new(0.62f, -0.05f) });
        float shape = MathF.Min(body, cabin);
        float window = Polygon(p, new Vector2[] { new(-0.36f, -0.1f), new(-0.22f, -0.4f), new(0.02f, -0.4f), new(0.02f, -0.1f) });
        float window2 = Polygon(p, new Vector2[] { new(0.1f, -0.1f), new(0.1f, -0.4f), new(0.28f, -0.4f), new(0.48f, -0.1f) });
        shape = MathF.Max(shape, -MathF.Min(window, window2));
        float wheelCut = MathF.Min(Circle(p - new Vector2(-0.52f, 0.5f), 0.3f), Circle(p - new Vector2(0.52f, 0.5f), 0.3f));
        float wheels = MathF.Min(Circle(p - new Vector2(-0.52f, 0.5f), 0.22f), Circle(p - new Vector2(0.52f, 0.5f), 0.22f));
        // The wells are cut before the wheels are joined; the other way round the cut would erase
        // the wheels. Radii of 0.3 and 0.22 leave a clear ring of 0.08, about 2.5 pixels.
        return MathF.Min(MathF.Max(shape, -wheelCut), wheels);
    }

    private static float Gear(Vector2 p)
    {
        float d = Circle(p, 0.62f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Turns the point back by the tooth's angle, so one box on the +x axis serves all
            // eight teeth. The box starts at 0.5, inside the 0.62 disc, so the teeth join it.
            var q = new Vector2(p.X * MathF.Cos(a) + p.Y * MathF.Sin(a), -p.X * MathF.Sin(a) + p.Y * MathF.Cos(a));
            d = MathF.Min(d, Box(q - new Vector2(0.72f, 0), new(0.22f, 0.14f)));
        }
        return MathF.Max(d, -Circle(p, 0.26f));
    }
}
