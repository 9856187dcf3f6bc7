namespace CityDrive.Engine.Rendering;

/// <summary>
/// An RGBA8 picture in memory. The window backend uploads it to the GPU on first use and again
/// whenever <see cref="Version"/> changes (glyph atlases grow, code-made pictures are redrawn).
/// </summary>
public sealed class Texture : IAsset
{
    public Texture(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Row-major RGBA, top row first.</summary>
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    public bool Repeat { get; set; }
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)(Math.Clamp(c.r, 0, 1) * 255);
        Pixels[i + 1] = (byte)(Math.Clamp(c.g, 0, 1) * 255);
        Pixels[i + 2] = (byte)(Math.Clamp(c.b, 0, 1) * 255);
        Pixels[i + 3] = (byte)(Math.Clamp(c.a, 0, 1) * 255);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Grows or replaces the pixel buffer (contents are not kept).</summary>
    public void Resize(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new byte[width * height * 4];
        MarkChanged();
    }

    /// <summary>True once <see cref="Release"/> dropped the picture; the backend frees its GPU copy.</summary>
    public bool Released { get; private set; }

    /// <summary>Drops the pixels of a picture nobody will draw again (a removed gallery row); the GPU copy goes next frame.</summary>
    public void Release()
    {
        if (Released) return;
        Released = true;
        Width = 0; Height = 0;
        Pixels = [];
        MarkChanged();
    }

    /// <summary>Call after writing <see cref="Pixels"/> so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Decodes a PNG, JPEG, BMP, TGA or similar file; null (and a log line) when it cannot be read.</summary>
    public static Texture? FromImage(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Texture] Cannot read {path}: {e.Message}");
            return null;
        }
        return FromImage(bytes, System.IO.Path.GetFileNameWithoutExtension(path));
    }

    public static Texture? FromImage(byte[] bytes, string name = "image")
    {
        try
        {
            var img = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var t = new Texture(img.Width, img.Height, name);
            Buffer.BlockCopy(img.Data, 0, t.Pixels, 0, Math.Min(img.Data.Length, t.Pixels.Length));
            return t;
        }
        catch (Exception e)
        {
            Log.Error($"[Texture] Cannot decode {name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes a picture only when its header says it is at most the given size; null (and a log line) otherwise.</summary>
    public static Texture? FromImage(byte[] bytes, int maxWidth, int maxHeight, string name = "image")
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            var info = StbImageSharp.ImageInfo.FromStream(stream);
            if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > maxWidth || i.Height > maxHeight)
            {
                Log.Warning($"[Texture] {name} refused: {(info is { } k ? $"{k.Width}x{k.Height}" : "no picture header")}, at most {maxWidth}x{maxHeight}");
                return null;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[Texture] Cannot decode {name}: {e.Message}");
            return null;
        }
        return FromImage(bytes, name);
    }

    /// <summary>
    /// The pixels followed by each smaller mip level down to 1x1 (sizes halved and rounded down, as GL sizes
    /// them), each a 2x2 box average of the one above; <paramref name="levels"/> counts them with the picture.
    /// </summary>
    public byte[] WithMipLevels(out int levels)
    {
        levels = 1;
        long total = (long)Width * Height * 4;
        for (int w = Width, h = Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var all = new byte[total];
        Buffer.BlockCopy(Pixels, 0, all, 0, Width * Height * 4);
        int src = 0, dst = Width * Height * 4, sw = Width, sh = Height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // An odd last row or column folds into the one before it.
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            }
            src = dst; dst += dw * dh * 4; sw = dw; sh = dh;
        }
        return all;
    }

    public static Texture Solid(Color c, int size = 4)
    {
        var t = new Texture(size, size, "solid");
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t;
    }
}
