namespace CityDrive.Engine.Text;

/// <summary>One glyph out of the shaper, in font units; the cluster is the first character it came from, run-relative.</summary>
internal readonly record struct ShapedGlyph(uint Glyph, int Cluster, int Advance, int OffsetX, int OffsetY);

/// <summary>A shaped run in visual order (left to right), as the shaper returns it.</summary>
internal sealed class ShapedRun(ShapedGlyph[] glyphs)
{
    public ShapedGlyph[] Glyphs { get; } = glyphs;
    /// <summary>The frame of the run cache it was last used in.</summary>
    public int LastUsed;
}
