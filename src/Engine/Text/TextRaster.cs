using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Text;

/// <summary>Draws a layout into a picture in software: for screenshots, tests and code-made textures.</summary>
public static class TextRaster
{
    /// <summary>A new texture of the layout's size plus <paramref name="padding"/> on each side, glyphs tinted with <paramref name="color"/> over <paramref name="background"/>.</summary>
    public static Texture Render(TextLayout layout, Color color, Color background = default, int padding = 2)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(layout.Size.X) + 2 * padding);
        int h = Math.Max(1, (int)MathF.Ceiling(layout.Size.Y) + 2 * padding);
        var target = new Texture(w, h, "text");
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) target.SetPixel(x, y, background);
        Draw(layout, target, padding, padding, color);
        return target;
    }

    /// <summary>Blends the layout's glyphs into <paramref name="target"/> with the layout's top-left at (x, y).</summary>
    public static void Draw(TextLayout layout, Texture target, int x, int y, Color color)
    {
        var dst = target.Pixels;
        foreach (var g in layout.Glyphs)
        {
            var src = g.Atlas.Pixels;
            int sx = (int)g.Source.X, sy = (int)g.Source.Y, gw = (int)g.Source.Z, gh = (int)g.Source.W;
            int dx = x + (int)MathF.Round(g.Dest.X), dy = y + (int)MathF.Round(g.Dest.Y);
            for (int row = 0; row < gh; row++)
            {
                int ty = dy + row;
                if (ty < 0 || ty >= target.Height) continue;
                for (int col = 0; col < gw; col++)
                {
                    int tx = dx + col;
                    if (tx < 0 || tx >= target.Width) continue;
                    int si = ((sy + row) * g.Atlas.Width + sx + col) * 4;
                    float a = src[si + 3] / 255f * color.a;
                    if (a <= 0) continue;
                    int di = (ty * target.Width + tx) * 4;
                    dst[di] = Mix(dst[di], src[si] / 255f * color.r, a);
                    dst[di + 1] = Mix(dst[di + 1], src[si + 1] / 255f * color.g, a);
                    dst[di + 2] = Mix(dst[di + 2], src[si + 2] / 255f * color.b, a);
                    dst[di + 3] = (byte)Math.Clamp(a * 255f + dst[di + 3] * (1 - a), 0, 255);
                }
            }
        }
        target.MarkChanged();
    }

    private static byte Mix(byte under, float over, float a) => (byte)Math.Clamp(over * 255f * a + under * (1 - a), 0, 255);
}
