using System.Runtime.InteropServices;
using HarfBuzzSharp;
using StbTrueTypeSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace CityDrive.Engine.Text;

/// <summary>
/// One font file: HarfBuzz shapes runs with it (joining, ligatures, marks, kerning), stb_truetype
/// rasterises its glyphs by index. Shaped runs are cached in font units, atlases per pixel size.
/// </summary>
internal sealed class FontFace : IDisposable
{
    private static readonly Language Persian = new("fa");

    private readonly Blob? _blob;
    private readonly Face? _face;
    private readonly Font? _font;
    private readonly HbBuffer? _buffer;
    private readonly StbTrueType.stbtt_fontinfo? _stb;
    private readonly RunCache _ltrRuns = new(512, 8192);
    private readonly RunCache _rtlRuns = new(512, 8192);
    private readonly Sightings _seen = new(4096);
    private readonly ShapedRun _work = new();
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();

    private FontFace() { Path = ""; UnitsPerEm = 1000; Ascent = 800; Descent = -200; }

    private FontFace(string path, byte[] data, StbTrueType.stbtt_fontinfo stb)
    {
        Path = path;
        _stb = stb;
        // HarfBuzz reads the same bytes stb_truetype does; the blob unpins them when it is destroyed.
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        _blob = new Blob(pin.AddrOfPinnedObject(), data.Length, MemoryMode.ReadOnly, () => pin.Free());
        _face = new Face(_blob, 0);
        _font = new Font(_face);
        _font.SetFunctionsOpenType();
        _buffer = new HbBuffer();
        UnitsPerEm = Math.Max(1, _face.UnitsPerEm);
        int ascent, descent, lineGap;
        unsafe { StbTrueType.stbtt_GetFontVMetrics(stb, &ascent, &descent, &lineGap); }
        Ascent = ascent; Descent = descent;
    }

    /// <summary>A face with no glyphs at all: every character shapes to an invisible, zero-width glyph.</summary>
    public static FontFace Empty() => new();

    public string Path { get; }
    public bool IsEmpty => _font == null;
    public int UnitsPerEm { get; }
    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }
    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }

    /// <summary>Whether the font draws Persian: it has glyphs for beh, peh and yeh (U+0628, U+067E, U+06CC).</summary>
    public bool HasPersian
    {
        get
        {
            if (_stb is null) return false;
            foreach (int c in new[] { 0x0628, 0x067E, 0x06CC })
                if (StbTrueType.stbtt_FindGlyphIndex(_stb, c) == 0) return false;
            return true;
        }
    }

    public static FontFace? TryLoad(string path, out string error)
    {
        error = "";
        try
        {
            if (!File.Exists(path)) { error = "file not found"; return null; }
            var data = File.ReadAllBytes(path);
            // stb_truetype trusts the table directory and reads past the buffer of a damaged file.
            if (!HasSoundTableDirectory(data, out error)) return null;
            var stb = StbTrueType.CreateFont(data, 0);
            if (stb == null || stb.numGlyphs <= 0) { error = "not a TrueType font"; return null; }
            var face = new FontFace(path, data, stb);
            if (face._face!.GlyphCount <= 0) { face.Dispose(); error = "no glyphs"; return null; }
            return face;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Checks that the table directory and the tables stb_truetype reads lie inside the file.</summary>
    internal static bool HasSoundTableDirectory(byte[] data, out string error)
    {
        error = "not a TrueType font";
        if (data.Length < 12) return false;
        uint tag = ReadU32(data, 0);
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false; // 1.0, 'true', 'OTTO'
        int numTables = (data[4] << 8) | data[5];
        if (numTables == 0 || 12L + 16L * numTables > data.Length) return false;
        var found = new HashSet<string>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            string name = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            long offset = ReadU32(data, rec + 8), length = ReadU32(data, rec + 12);
            if (offset + length > data.Length) { error = $"table '{name}' lies outside the file"; return false; }
            found.Add(name);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx" })
            if (!found.Contains(required)) { error = $"table '{required}' missing"; return false; }
        if (!found.Contains("glyf") && !found.Contains("CFF ")) { error = "no outlines"; return false; }
        error = "";
        return true;
    }

    private static uint ReadU32(byte[] d, int at) => (uint)(d[at] << 24 | d[at + 1] << 16 | d[at + 2] << 8 | d[at + 3]);

    public float Scale(int pixelSize) => pixelSize / (float)UnitsPerEm;

    public ShapedRun Shape(ReadOnlySpan<char> text, bool rightToLeft) => Shape(text, rightToLeft, null);

    /// <summary>
    /// The shaped run of a text, from the cache when it is there. A run not seen lately is shaped into
    /// <paramref name="scratch"/> when one is given (a number that changes every frame is never stored);
    /// one that comes back is cached.
    /// </summary>
    public ShapedRun Shape(ReadOnlySpan<char> text, bool rightToLeft, ShapedRun? scratch)
    {
        var cache = rightToLeft ? _rtlRuns : _ltrRuns;
        if (cache.TryGet(text, out var run)) return run;
        if (scratch != null && !_seen.Repeat(HashCode.Combine(string.GetHashCode(text), rightToLeft)))
        {
            ShapeInto(scratch, text, rightToLeft);
            return scratch;
        }
        ShapeInto(_work, text, rightToLeft);
        run = new ShapedRun(_work.Glyphs.ToArray());
        cache.Add(text.ToString(), run);
        return run;
    }

    private void ShapeInto(ShapedRun into, ReadOnlySpan<char> text, bool rightToLeft)
    {
        if (_font == null || _buffer == null)
        {
            var empty = into.Resize(text.Length);
            for (int i = 0; i < empty.Length; i++) empty[i] = new ShapedGlyph(0, i, 0, 0, 0);
            return;
        }
        _buffer.ClearContents();
        _buffer.AddUtf16(text);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        if (rightToLeft) _buffer.Language = Persian;
        _buffer.GuessSegmentProperties();
        _font.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        var glyphs = into.Resize(infos.Length);
        for (int i = 0; i < glyphs.Length; i++)
            glyphs[i] = new ShapedGlyph(infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset);
    }

    public void EndFrame() { _ltrRuns.EndFrame(); _rtlRuns.EndFrame(); }

    /// <summary>The atlas of this font at a whole pixel size; null for the empty face.</summary>
    public GlyphAtlas? Atlas(int pixelSize)
    {
        if (_stb == null) return null;
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new GlyphAtlas(_stb, Scale(pixelSize), pixelSize, System.IO.Path.GetFileNameWithoutExtension(Path) + " " + pixelSize);
            _atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    public void Dispose()
    {
        _buffer?.Dispose();
        _font?.Dispose();
        _face?.Dispose();
        _blob?.Dispose();
        _stb?.Dispose();
    }
}
