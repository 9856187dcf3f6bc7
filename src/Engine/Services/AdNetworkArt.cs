/*
 * Holds the house ads and paints their pictures pixel by pixel. AdNetwork picks an ad for each
 * filled request, then calls PaintLandscape or PaintBanner and caches the texture. Both painters
 * fill the background first and let PaintCar draw over it, with RoundBox as its shape test. The
 * painters draw no random numbers, since the skyline comes from Hash, so the same ad and size give
 * the same picture.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Services;

/// <summary>One house ad: its texts, an optional web address for taps and the colours of its picture.</summary>
internal sealed record HouseAd(string Title, string Description, string CallToAction, string Url, Color SkyTop, Color SkyBottom, Color Car);

/// <summary>The ads the in-game network fills with, and their pictures painted in code.</summary>
internal static class HouseAds
{
    /// <summary>
    /// Pick chooses by position, so adding or reordering entries changes which ads a seeded run
    /// gets.
    /// </summary>
    public static readonly HouseAd[] All =
    [
        new("گاراژ شهر منتظر ماشین توست", "رنگ، رینگ و ارتقای موتور؛ ماشینت را همان‌طور که دوست داری بساز.", "برو به گاراژ", "",
            new Color(0.10f, 0.12f, 0.35f), new Color(0.85f, 0.45f, 0.35f), new Color(0.90f, 0.20f, 0.18f)),
        new("مسابقه‌های شبانه شهر", "با رقیب‌ها در خیابان‌ها مسابقه بده، اول شو و سکه ببر.", "شروع مسابقه", "",
            new Color(0.03f, 0.04f, 0.12f), new Color(0.30f, 0.12f, 0.45f), new Color(0.15f, 0.75f, 0.95f)),
        new("کارواش محله باز است", "ماشین تمیز یعنی مسافر راضی و امتیاز بیشتر.", "بیشتر بدانید", "",
            new Color(0.25f, 0.55f, 0.90f), new Color(0.75f, 0.90f, 1.00f), new Color(0.98f, 0.78f, 0.15f)),
    ];

    /// <summary>
    /// Next excludes its upper bound, so three ads give indexes 0 to 2; an empty list would throw.
    /// </summary>
    public static HouseAd Pick(System.Random random) => All[random.Next(All.Length)];

    /// <summary>A street at dusk with the ad's car, for videos and native ads.</summary>
    public static Texture PaintLandscape(HouseAd ad, int w, int h)
    {
        var t = new Texture(w, h, "house_ad");
        float horizon = h * 0.64f;
        var sun = new Vector2(w * 0.78f, h * 0.26f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (y < horizon)
                {
                    c = Color.Lerp(ad.SkyTop, ad.SkyBottom, y / horizon);
                    // Distance in sun radii: the disc ends at 1, and the halo fades from 0.25
                    // there to 0 at 2.2.
                    float d = Vector2.Distance(new Vector2(x, y), sun) / (h * 0.11f);
                    if (d < 1) c = Color.Lerp(c, new Color(1f, 0.93f, 0.7f), 0.9f);
                    else if (d < 2.2f) c = Color.Lerp(c, new Color(1f, 0.9f, 0.7f), 0.25f * (2.2f - d) / 1.2f);
                    // A skyline of blocks whose heights come from the column.
                    int block = x / (w / 18);
                    // At w = 960 a block is 53 pixels wide; w must be at least 18 or the division
                    // above is by zero. Heights run from 12% to just under 34% of h.
                    float top = horizon - h * (0.12f + 0.22f * Hash(block));
                    if (y > top) c = Color.Lerp(ad.SkyTop, Color.Black, 0.55f);
                }
                else
                {
                    float k = (y - horizon) / (h - horizon);
                    c = Color.Lerp(new Color(0.20f, 0.20f, 0.23f), new Color(0.09f, 0.09f, 0.11f), k);
                    // At w = 960 this paints 68 pixels of every 120, in a thin band just below the
                    // middle of the road.
                    bool dash = MathF.Abs(y - (horizon + (h - horizon) * 0.55f)) < h * 0.012f && x % (w / 8) < w / 14;
                    if (dash) c = new Color(0.95f, 0.85f, 0.3f);
                }
                t.SetPixel(x, y, c);
            }
        PaintCar(t, ad.Car, new Vector2(w * 0.42f, horizon + h * 0.1f), h * 0.16f);
        return t;
    }

    /// <summary>A strip in the ad's colours with a small car at the left.</summary>
    public static Texture PaintBanner(HouseAd ad, int w, int h)
    {
        var t = new Texture(w, h, "house_banner");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = Color.Lerp(ad.SkyTop, ad.SkyBottom, (float)x / w * 0.8f);
                if ((x + y) % 40 < 3) c = Color.Lerp(c, Color.White, 0.06f);
                t.SetPixel(x, y, c);
            }
        // At h = 100 the unit is 26 pixels, so the car's drawing box spans x 43 to 147.
        PaintCar(t, ad.Car, new Vector2(h * 0.95f, h * 0.55f), h * 0.26f);
        return t;
    }

    private static void PaintCar(Texture t, Color body, Vector2 centre, float s)
    {
        // The box, clipped to the texture, must enclose every shape below; a part reaching beyond
        // 2 units sideways, 1.2 up or 0.8 down would be cut off.
        int x0 = (int)MathF.Max(0, centre.X - 2 * s), x1 = (int)MathF.Min(t.Width, centre.X + 2 * s);
        int y0 = (int)MathF.Max(0, centre.Y - 1.2f * s), y1 = (int)MathF.Min(t.Height, centre.Y + 0.8f * s);
        var glass = new Color(0.55f, 0.75f, 0.9f);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                // Pixel centre in car units, so one set of shape numbers serves any size. Later
                // shapes overwrite earlier ones.
                var p = (new Vector2(x + 0.5f, y + 0.5f) - centre) / s;
                Color? c = null;
                if (RoundBox(p - new Vector2(-0.1f, -0.55f), new Vector2(0.75f, 0.3f), 0.25f) < 0) c = body * 0.85f;
                // The second test leaves a strip from X -0.1 to 0 unglazed, as the pillar between
                // two windows.
                if (RoundBox(p - new Vector2(-0.1f, -0.55f), new Vector2(0.62f, 0.19f), 0.15f) < 0 && MathF.Abs(p.X + 0.05f) > 0.05f) c = glass;
                if (RoundBox(p - new Vector2(0, -0.05f), new Vector2(1.6f, 0.3f), 0.2f) < 0) c = body;
                if (Vector2.Distance(p, new Vector2(1.48f, -0.12f)) < 0.1f) c = new Color(1f, 0.95f, 0.6f);
                foreach (float wx in (ReadOnlySpan<float>)[-1.0f, 1.0f])
                {
                    float d = Vector2.Distance(p, new Vector2(wx, 0.28f));
                    if (d < 0.34f) c = d < 0.14f ? new Color(0.7f, 0.7f, 0.72f) : new Color(0.05f, 0.05f, 0.06f);
                }
                // Pixels outside the shapes keep the background.
                if (c is { } col) t.SetPixel(x, y, col with { a = 1 });
            }
    }

    /// <summary>
    /// Signed distance to a rounded box, negative inside; half includes the rounding. For half
    /// (1.6, 0.3) and r 0.2, the centre gives -0.1 - 0.2 = -0.3, the distance to the nearest edge.
    /// </summary>
    private static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>
    /// Repeatable value from 0 to 0.999; the multiplication is meant to wrap. Hash(0) is 0, so the
    /// leftmost block has the minimum height.
    /// </summary>
    private static float Hash(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 13;
        return (h % 1000) / 1000f;
    }
}
