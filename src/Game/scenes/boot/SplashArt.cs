using CityDrive.Engine.Rendering;
using CityDrive.Engine.Text;

namespace CityDrive.Game.Scenes.Boot;

/// <summary>The splash logos and loading backdrop, painted in code so the game ships no picture files.</summary>
public static class SplashArt
{
    public const string Studio = "CityDrive";

    // Painted on a worker while the window opens (with a text system of its own, which also pays the first
    // text layout's loading and compiling there); the splash paints what is not ready yet itself.
    private sealed class Painted { public volatile Texture? Title, Studio; }

    private static Painted Of(EngineContext ctx) => ctx.GetService(() => new Painted());

    /// <summary>Paints both pictures on a worker; call on the main thread before the splash is built.</summary>
    public static void PaintAhead(EngineContext ctx)
    {
        var painted = Of(ctx);
        Task.Run(() =>
        {
            try
            {
                var text = new TextSystem();
                painted.Studio = StudioLogo(text);
                painted.Title = TitleLogo(text);
            }
            catch (Exception e) { ctx.Log.Write(LogLevel.Warning, $"[Text] splash not painted ahead ({e.Message})"); }
        });
    }

    /// <summary>The title picture, painted once a run: the splash and every loading screen show it.</summary>
    public static Texture TitleOnce(EngineContext ctx)
    {
        var painted = Of(ctx);
        return painted.Title ??= TitleLogo(TextSystem.Of(ctx));
    }

    /// <summary>The studio mark, painted once a run.</summary>
    public static Texture StudioOnce(EngineContext ctx)
    {
        var painted = Of(ctx);
        return painted.Studio ??= StudioLogo(TextSystem.Of(ctx));
    }

    /// <summary>A night skyline with a road and a title, as one picture.</summary>
    public static Texture TitleLogo(TextSystem text, int width = 1024, int height = 512)
    {
        var t = new Texture(width, height, "title_logo");
        var rnd = new System.Random(11);
        for (int y = 0; y < height; y++)
        {
            float k = (float)y / height;
            var sky = Color.Lerp(new Color(0.05f, 0.07f, 0.2f), new Color(0.55f, 0.25f, 0.35f), k);
            for (int x = 0; x < width; x++) t.SetPixel(x, y, sky);
        }
        // Skyline: buildings with lit windows.
        int bx = 0;
        while (bx < width)
        {
            int w = rnd.Next(50, 110), h = rnd.Next(120, 300);
            var wall = Color.Lerp(new Color(0.06f, 0.06f, 0.1f), new Color(0.16f, 0.14f, 0.22f), (float)rnd.NextDouble());
            for (int y = height - 120 - h; y < height - 120; y++)
                for (int x = bx; x < Math.Min(width, bx + w - 6); x++)
                {
                    int wx = (x - bx) / 14, wy = (y - (height - 120 - h)) / 18;
                    bool window = (x - bx) % 14 is > 4 and < 10 && (y - (height - 120 - h)) % 18 is > 5 and < 12;
                    bool lit = ((wx * 73856093) ^ (wy * 19349663) ^ bx) % 7 < 4; // same answer for every pixel of a window
                    t.SetPixel(x, y, window && lit ? new Color(1f, 0.82f, 0.45f) : wall);
                }
            bx += w;
        }
        // Road with dashed centre line.
        for (int y = height - 120; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool dash = y > height - 64 && y < height - 56 && x % 80 < 44;
                t.SetPixel(x, y, dash ? new Color(0.95f, 0.85f, 0.3f) : new Color(0.13f, 0.13f, 0.15f));
            }
        var layout = text.Layout(BootTexts.SplashTitle, new TextStyle(96, Bold: true, Align: TextAlign.Center));
        TextRaster.Draw(layout, t, (int)((width - layout.Size.X) / 2), 60, Color.White);
        t.MarkChanged();
        return t;
    }

    /// <summary>The studio mark: a wheel and the name.</summary>
    public static Texture StudioLogo(TextSystem text, int size = 512)
    {
        var t = new Texture(size, size, "studio_logo");
        var c = new Vector2(size / 2f, size * 0.4f);
        float r = size * 0.28f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), c);
                var col = Color.Clear;
                if (d < r && d > r * 0.78f) col = new Color(0.92f, 0.93f, 0.97f);
                else if (d < r * 0.78f && d > r * 0.3f)
                {
                    float a = MathF.Atan2(y - c.Y, x - c.X);
                    if (MathF.Abs(MathF.Sin(a * 2.5f)) < 0.18f) col = new Color(0.92f, 0.93f, 0.97f);
                }
                else if (d <= r * 0.3f) col = new Color(0.31f, 0.27f, 0.9f);
                t.SetPixel(x, y, col);
            }
        var layout = text.Layout(Studio, new TextStyle(64, Bold: true, Align: TextAlign.Center));
        TextRaster.Draw(layout, t, (int)((size - layout.Size.X) / 2), (int)(size * 0.76f), Color.White);
        t.MarkChanged();
        return t;
    }
}
