using CityDrive.Engine.Rendering;
using StbTrueTypeSharp;

namespace CityDrive.Engine.Text;

/// <summary>Where a glyph sits in an atlas page and where its bitmap goes relative to the pen on the baseline.</summary>
internal readonly record struct AtlasGlyph(Texture? Page, Vector4 Source, int OffsetX, int OffsetY);

/// <summary>
/// Glyph bitmaps of one font at one pixel size, packed in shelves into white RGBA pages with alpha coverage.
/// A full page grows taller (placed glyphs keep their rectangles); at the height limit a new page starts.
/// </summary>
internal sealed class GlyphAtlas
{
    private const int Padding = 1;
    private const int MaxHeight = 2048;

    private readonly StbTrueType.stbtt_fontinfo _font;
    private readonly float _scale;
    private readonly string _name;
    private readonly int _width;
    // Glyphs by index in blocks of 256, made as glyphs in them are first asked for: a look-up is two array reads.
    private Slot[]?[] _blocks = [];
    private Dictionary<uint, AtlasGlyph>? _large;
    private readonly List<Texture> _pages = new();
    private int _x, _y, _rowHeight;
    private byte[] _scratch = new byte[256];

    public GlyphAtlas(StbTrueType.stbtt_fontinfo font, float scale, int pixelSize, string name)
    {
        _font = font;
        _scale = scale;
        _name = name;
        _width = pixelSize <= 40 ? 512 : pixelSize <= 120 ? 1024 : 2048;
    }

    public IReadOnlyList<Texture> Pages => _pages;

    private struct Slot
    {
        public AtlasGlyph Glyph;
        public bool Known;
    }

    public AtlasGlyph Get(uint glyph)
    {
        uint block = glyph >> 8;
        if (block < (uint)_blocks.Length && _blocks[block] is { } slots && slots[glyph & 255].Known) return slots[glyph & 255].Glyph;
        return Add(glyph);
    }

    private AtlasGlyph Add(uint glyph)
    {
        if (glyph > 0xFFFF) // not a glyph index of a TrueType font; kept aside so the blocks stay small
        {
            _large ??= new();
            if (!_large.TryGetValue(glyph, out var large)) _large[glyph] = large = Rasterize(glyph);
            return large;
        }
        int block = (int)(glyph >> 8);
        if (block >= _blocks.Length) Array.Resize(ref _blocks, block + 1);
        var slots = _blocks[block] ??= new Slot[256];
        var g = Rasterize(glyph);
        slots[glyph & 255] = new Slot { Glyph = g, Known = true };
        return g;
    }

    private unsafe AtlasGlyph Rasterize(uint glyph)
    {
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_font, (int)glyph, _scale, _scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || w + 2 * Padding > _width || h + 2 * Padding > MaxHeight) return default;

        if (_scratch.Length < w * h) _scratch = new byte[w * h];
        Array.Clear(_scratch, 0, w * h);
        fixed (byte* p = _scratch) StbTrueType.stbtt_MakeGlyphBitmap(_font, p, w, h, w, _scale, _scale, (int)glyph);

        var (page, px, py) = Reserve(w, h);
        var pixels = page.Pixels;
        for (int row = 0; row < h; row++)
        {
            int src = row * w, dst = ((py + row) * page.Width + px) * 4;
            for (int col = 0; col < w; col++, dst += 4)
            {
                pixels[dst] = 255; pixels[dst + 1] = 255; pixels[dst + 2] = 255;
                pixels[dst + 3] = _scratch[src + col];
            }
        }
        page.MarkChanged();
        return new AtlasGlyph(page, new Vector4(px, py, w, h), x0, y0);
    }

    private (Texture page, int x, int y) Reserve(int w, int h)
    {
        if (_pages.Count == 0) NewPage();
        if (_x + w + Padding > _width) { _y += _rowHeight; _x = Padding; _rowHeight = 0; }
        var page = _pages[^1];
        if (_y + h + Padding > MaxHeight) page = NewPage();
        if (_y + h + Padding > page.Height) Grow(page, _y + h + Padding);
        int x = _x, y = _y;
        _x += w + Padding;
        _rowHeight = Math.Max(_rowHeight, h + Padding);
        return (page, x, y);
    }

    private Texture NewPage()
    {
        var page = new Texture(_width, 128, $"{_name} glyphs {_pages.Count}") { Smooth = true };
        ClearToWhite(page.Pixels, 0);
        _pages.Add(page);
        _x = Padding; _y = Padding; _rowHeight = 0;
        return page;
    }

    private static void Grow(Texture page, int needed)
    {
        int height = page.Height;
        while (height < needed) height *= 2;
        height = Math.Min(height, MaxHeight);
        var old = page.Pixels;
        page.Resize(page.Width, height);
        Buffer.BlockCopy(old, 0, page.Pixels, 0, old.Length);
        ClearToWhite(page.Pixels, old.Length);
        page.MarkChanged();
    }

    // Transparent white, so filtering at glyph edges never pulls in black.
    private static void ClearToWhite(byte[] pixels, int from)
    {
        for (int i = from; i < pixels.Length; i += 4) { pixels[i] = 255; pixels[i + 1] = 255; pixels[i + 2] = 255; }
    }
}
