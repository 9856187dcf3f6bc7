/*
 * Paints a draw list on the CPU. Render fills a float RGB buffer with the background, blends the
 * quads over it in list order, then rounds to opaque RGBA bytes and hands them to PngWriter.
 * RenderRegion goes through the same path after copying the quads into a second list, shifted and
 * scaled. Draw does the coverage test and blending for one quad, and Sample reads its texture.
 */
using System.IO.Compression;
using CityDrive.Engine.Rendering;
using EColor = CityDrive.Engine.Runtime.Color;

namespace CityDrive.TestSupport;

/// <summary>
/// A small software rasteriser of a <see cref="DrawList2D"/> into a PNG, so tests and reviews can look at
/// the UI without a window: textured, tinted, alpha-blended quads with clip rectangles (rotation ignored).
/// </summary>
public static class DrawListPng
{
    public static byte[] Render(DrawList2D list, int width, int height, EColor? background = null)
    {
        var bg = background ?? new EColor(0.25f, 0.32f, 0.38f);
        var px = new float[width * height * 3];
        for (int i = 0; i < width * height; i++) { px[i * 3] = bg.r; px[i * 3 + 1] = bg.g; px[i * 3 + 2] = bg.b; }
        foreach (var q in list.Quads) Draw(px, width, height, q);
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            // Adding 0.5 before the cast rounds to nearest: 0.25 gives 63.75, which is stored as
            // 64.
            for (int k = 0; k < 3; k++) rgba[i * 4 + k] = (byte)(Math.Clamp(px[i * 3 + k], 0, 1) * 255 + 0.5f);
            rgba[i * 4 + 3] = 255;
        }
        return EncodePng(rgba, width, height);
    }

    public static void Save(DrawList2D list, int width, int height, string path) => File.WriteAllBytes(path, Render(list, width, height));

    /// <summary>A zoomed view of one region (x, y, w, h in window pixels), for looking at small text closely.</summary>
    public static byte[] RenderRegion(DrawList2D list, System.Numerics.Vector4 region, float zoom)
    {
        var moved = new DrawList2D();
        foreach (var q in list.Quads)
        {
            var c = q;
            c.Dest = new System.Numerics.Vector4((q.Dest.X - region.X) * zoom, (q.Dest.Y - region.Y) * zoom, q.Dest.Z * zoom, q.Dest.W * zoom);
            // A clip width of zero or less means no clip, so such a clip is left as it is. With
            // region x 100 and zoom 4, an edge at 110 moves to 40.
            if (q.Clip.Z > 0) c.Clip = new System.Numerics.Vector4((q.Clip.X - region.X) * zoom, (q.Clip.Y - region.Y) * zoom, q.Clip.Z * zoom, q.Clip.W * zoom);
            moved.Add(c);
        }
        return Render(moved, (int)(region.Z * zoom), (int)(region.W * zoom));
    }

    private static void Draw(float[] px, int w, int h, in Quad2D q)
    {
        float x0 = q.Dest.X, y0 = q.Dest.Y, x1 = q.Dest.X + q.Dest.Z, y1 = q.Dest.Y + q.Dest.W;
        float cx0 = 0, cy0 = 0, cx1 = w, cy1 = h;
        if (q.Clip.Z > 0) { cx0 = q.Clip.X; cy0 = q.Clip.Y; cx1 = q.Clip.X + q.Clip.Z; cy1 = q.Clip.Y + q.Clip.W; }
        // These bounds are rounded outwards and only limit the loops. The pixel-centre tests below
        // decide what is painted.
        int ix0 = (int)MathF.Max(0, MathF.Floor(MathF.Max(x0, cx0))), iy0 = (int)MathF.Max(0, MathF.Floor(MathF.Max(y0, cy0)));
        int ix1 = (int)MathF.Min(w, MathF.Ceiling(MathF.Min(x1, cx1))), iy1 = (int)MathF.Min(h, MathF.Ceiling(MathF.Min(y1, cy1)));
        // Leaves before the divisions by width and height further down.
        if (q.Dest.Z <= 0 || q.Dest.W <= 0) return;
        var tex = q.Texture;
        for (int y = iy0; y < iy1; y++)
        {
            float py = y + 0.5f;
            // Ranges include their start and exclude their end, so quads that share an edge do not
            // both paint the pixels on it. A quad from 0.5 to 2.5 covers the centres 0.5 and 1.5,
            // not 2.5.
            if (py < y0 || py >= y1 || py < cy0 || py >= cy1) continue;
            for (int x = ix0; x < ix1; x++)
            {
                float pxf = x + 0.5f;
                if (pxf < x0 || pxf >= x1 || pxf < cx0 || pxf >= cx1) continue;
                EColor c = q.Tint;
                if (tex is not null)
                {
                    // Source is in texels. For a quad 4 pixels wide showing 8 texels, the first
                    // pixel centre gives u = 0.5 / 4 * 8 = 1.
                    float u = q.Source.X + (pxf - x0) / q.Dest.Z * q.Source.Z;
                    float v = q.Source.Y + (py - y0) / q.Dest.W * q.Source.W;
                    c *= Sample(tex, u, v);
                }
                if (c.a <= 0) continue;
                int i = (y * w + x) * 3;
                // Moves the stored colour towards the new one by its alpha: 1 blended with 0 at
                // alpha 0.25 becomes 0.75.
                px[i] += (c.r - px[i]) * c.a;
                px[i + 1] += (c.g - px[i + 1]) * c.a;
                px[i + 2] += (c.b - px[i + 2]) * c.a;
            }
        }
    }

    private static EColor Sample(Texture t, float u, float v)
    {
        // Bilinear, clamped to the texture, on pixel centres.
        float fx = u - 0.5f, fy = v - 0.5f;
        // For u = 1, fx is 0.5, so texels 0 and 1 count half each. Floor, unlike a plain cast,
        // takes -0.25 to -1, and P then clamps that to texel 0.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float ax = fx - x0, ay = fy - y0;
        EColor P(int x, int y) => t.GetPixel(Math.Clamp(x, 0, t.Width - 1), Math.Clamp(y, 0, t.Height - 1));
        var top = EColor.Lerp(P(x0, y0), P(x0 + 1, y0), ax);
        var bottom = EColor.Lerp(P(x0, y0 + 1), P(x0 + 1, y0 + 1), ax);
        return EColor.Lerp(top, bottom, ay);
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height) => PngWriter.Encode(rgba, width, height);
}
