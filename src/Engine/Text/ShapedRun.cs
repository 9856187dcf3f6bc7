namespace CityDrive.Engine.Text;

/// <summary>One glyph out of the shaper, in font units; the cluster is the first character it came from, run-relative.</summary>
internal readonly record struct ShapedGlyph(uint Glyph, int Cluster, int Advance, int OffsetX, int OffsetY);

/// <summary>
/// A shaped run in visual order (left to right), as the shaper returns it. A cached run holds exactly its glyphs;
/// a scratch run is refilled for each run that is not worth caching and is valid until the next refill.
/// </summary>
internal sealed class ShapedRun
{
    private ShapedGlyph[] _glyphs;
    private int _count;

    public ShapedRun(ShapedGlyph[] glyphs) { _glyphs = glyphs; _count = glyphs.Length; }

    /// <summary>An empty scratch run.</summary>
    public ShapedRun() { _glyphs = []; }

    public ReadOnlySpan<ShapedGlyph> Glyphs => _glyphs.AsSpan(0, _count);

    /// <summary>The glyphs' storage for <paramref name="count"/> glyphs, grown when too short; the run then holds them.</summary>
    public Span<ShapedGlyph> Resize(int count)
    {
        if (_glyphs.Length < count) _glyphs = new ShapedGlyph[Math.Max(count, _glyphs.Length * 2)];
        _count = count;
        return _glyphs.AsSpan(0, count);
    }

    /// <summary>The frame of the run cache it was last used in.</summary>
    public int LastUsed;
}
