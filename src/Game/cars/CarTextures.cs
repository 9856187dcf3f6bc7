/*
 * Computes square textures pixel by pixel from small functions of u and v, both running from 0 to
 * 1. Each public property reads a Lazy field; the first read runs Make, which calls the pattern
 * function for each pixel, and later reads return the same object. Body patterns are opaque, while
 * the decals and None use Color.Clear where nothing should be drawn. A change to a returned
 * texture therefore reaches all its users.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// Paint textures made in code. They multiply the part's colour, so white areas take the paint and dark
/// areas draw the pattern. Made once and shared (textures are assets).
/// </summary>
public static class CarTextures
{
    private const int Size = 128;
    private static readonly Lazy<Texture> s_plain = new(() => Make("Plain", (_, _) => Color.White));
    /// <summary>
    /// Two dark bands run along u, at v 0.37 to 0.47 and 0.53 to 0.63, leaving a thin light gap
    /// between them.
    /// </summary>
    private static readonly Lazy<Texture> s_stripes = new(() => Make("Racing Stripes", (u, v) =>
        MathF.Abs(v - 0.42f) < 0.05f || MathF.Abs(v - 0.58f) < 0.05f ? new Color(0.12f, 0.12f, 0.14f) : Color.White));
    /// <summary>
    /// Sixteen columns by eight rows. Both counts are even, so the colours still alternate where
    /// the texture repeats.
    /// </summary>
    private static readonly Lazy<Texture> s_checker = new(() => Make("Checker", (u, v) =>
        ((int)(u * 16) + (int)(v * 8)) % 2 == 0 ? Color.White : new Color(0.15f, 0.15f, 0.15f)));
    private static readonly Lazy<Texture> s_flames = new(() => Make("Flames", Flame));
    private static readonly Lazy<Texture> s_camo = new(() => Make("Camouflage", Camo));
    private static readonly Lazy<Texture> s_carbon = new(() => Make("Carbon", (u, v) =>
    {
        int x = (int)(u * 64), y = (int)(v * 64);
        bool weave = ((x / 2) + (y / 2)) % 2 == 0;
        // Blocks of 2 by 2 cells alternate light and dark; cell parity then shades them, giving
        // 0.22 or 0.30 and 0.12 or 0.18.
        float k = weave ? 0.22f + 0.08f * ((x + y) % 2) : 0.12f + 0.06f * ((x ^ y) % 2);
        return new Color(k, k, k + 0.02f);
    }));
    private static readonly Lazy<Texture> s_none = new(() => Make("None", (_, _) => Color.Clear));
    private static readonly Lazy<Texture> s_star = new(() => Make("Star", Star));
    private static readonly Lazy<Texture> s_number = new(() => Make("Roundel", (u, v) =>
    {
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        return d < 0.32f ? Color.White : d < 0.4f ? new Color(0.1f, 0.1f, 0.1f) : Color.Clear;
    }));
    private static readonly Lazy<Texture> s_sideFlames = new(() => Make("Flame Decal", (u, v) =>
    {
        // Flipping v puts the flames in the lower v half. Flame colours have green at most 0.85,
        // so the test below separates them from white.
        var f = Flame(u, 1f - v);
        return f.r < 0.9f || f.g < 0.9f ? new Color(1f, 0.55f, 0.1f) : Color.Clear;
    }));

    public static Texture Plain => s_plain.Value;
    public static Texture Stripes => s_stripes.Value;
    public static Texture Checker => s_checker.Value;
    public static Texture Flames => s_flames.Value;
    public static Texture Camouflage => s_camo.Value;
    public static Texture Carbon => s_carbon.Value;
    public static Texture None => s_none.Value;
    public static Texture StarDecal => s_star.Value;
    public static Texture RoundelDecal => s_number.Value;
    public static Texture FlameDecal => s_sideFlames.Value;

    private static Texture Make(string name, Func<float, float, Color> f)
    {
        var t = new Texture(Size, Size, name) { Repeat = true };
        // Samples pixel centres, so u and v stay strictly between 0 and 1.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                t.SetPixel(x, y, f((x + 0.5f) / Size, (y + 0.5f) / Size));
        t.MarkChanged();
        return t;
    }

    // Tongues licking back from the front (u = 1 is the front on the car's sides).
    private static Color Flame(float u, float v)
    {
        // Tongue length stays within 0.18 to 0.92, so the division below never meets zero. With
        // 0.55, flame starts at u = 0.45 (yellow) and reaches full red at u = 1.
        float tongue = 0.55f + 0.25f * MathF.Sin(v * 18f) + 0.12f * MathF.Sin(v * 41f + 1.3f);
        float edge = u - (1f - tongue);
        if (v < 0.45f || edge < 0) return Color.White;
        float heat = Math.Clamp(edge / tongue, 0, 1);
        return Color.Lerp(new Color(1f, 0.85f, 0.2f), new Color(0.9f, 0.15f, 0.05f), heat);
    }

    private static Color Camo(float u, float v)
    {
        float n = MathF.Sin(u * 13f + MathF.Sin(v * 7f) * 2f) + MathF.Sin(v * 11f + MathF.Cos(u * 9f) * 2f) + 0.5f * MathF.Sin((u + v) * 23f);
        return n > 1.1f ? new Color(0.22f, 0.26f, 0.16f) : n > 0.1f ? new Color(0.45f, 0.5f, 0.3f) : n > -0.8f ? new Color(0.62f, 0.58f, 0.42f) : new Color(0.3f, 0.24f, 0.17f);
    }

    private static Color Star(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        float a = MathF.Atan2(p.Y, p.X), r = p.Length();
        float k = MathF.Cos(5 * (a + MathF.PI / 2));
        // The radius is 0.34 at the five tips and 0.2 between them. Cubing narrows the points:
        // halfway, at k = 0, it is only 0.2175.
        float edge = 0.2f + 0.14f * MathF.Pow(0.5f + 0.5f * k, 3);
        return r < edge ? Color.White : Color.Clear;
    }
}
