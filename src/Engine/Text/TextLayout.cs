using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Text;

public enum TextAlign { Left, Center, Right }

/// <summary>How to lay out a text: pixel size, weight, wrap width (0 = no wrapping) and line alignment.</summary>
public readonly record struct TextStyle(float Size, bool Bold = false, float WrapWidth = 0f, TextAlign Align = TextAlign.Right, float LineSpacing = 1.2f);

/// <summary>One glyph placed in a layout: where to cut it from its atlas and where to draw it.</summary>
public readonly record struct PlacedGlyph(Texture Atlas, Vector4 Source, Vector4 Dest, int Cluster);

/// <summary>A line of a layout: the logical character range it holds and its box.</summary>
public readonly record struct LayoutLine(int Start, int Length, float Y, float Width, bool RightToLeft);

/// <summary>
/// A shaped, wrapped, aligned text ready to draw: glyph quads relative to the layout's top-left,
/// in visual order. Caret positions map logical character indices (the order typed) to points.
/// </summary>
public sealed class TextLayout
{
    public TextLayout(string text, TextStyle style, IReadOnlyList<PlacedGlyph> glyphs, IReadOnlyList<LayoutLine> lines, Vector2 size, float lineHeight, Func<int, Vector2> caret, Func<Vector2, int> hitTest, Func<int, int, int>? caretStep = null)
    {
        Text = text; Style = style; Glyphs = glyphs; Lines = lines; Size = size; LineHeight = lineHeight;
        _caret = caret; _hitTest = hitTest; _caretStep = caretStep;
    }

    private readonly Func<int, Vector2> _caret;
    private readonly Func<Vector2, int> _hitTest;
    private readonly Func<int, int, int>? _caretStep;

    public string Text { get; }
    public TextStyle Style { get; }
    public IReadOnlyList<PlacedGlyph> Glyphs { get; }
    public IReadOnlyList<LayoutLine> Lines { get; }
    /// <summary>Width (the wrap width when wrapping, else the widest line) and total height.</summary>
    public Vector2 Size { get; }
    public float LineHeight { get; }

    /// <summary>Top of the caret standing before logical index <paramref name="index"/> (0..Text.Length).</summary>
    public Vector2 CaretPosition(int index) => _caret(index);

    /// <summary>The logical caret index nearest to a point in layout space.</summary>
    public int HitTest(Vector2 point) => _hitTest(point);

    /// <summary>The caret index one cluster after <paramref name="index"/> in typing order (a ligature or a letter with its marks is one step).</summary>
    public int NextCaretIndex(int index) => _caretStep?.Invoke(index, 1) ?? Math.Clamp(index + 1, 0, Text.Length);

    /// <summary>The caret index one cluster before <paramref name="index"/> in typing order.</summary>
    public int PreviousCaretIndex(int index) => _caretStep?.Invoke(index, -1) ?? Math.Clamp(index - 1, 0, Text.Length);
}

/// <summary>Lays out text; the UI depends only on this, so it can be tested with a simple stand-in.</summary>
public interface ITextLayouter
{
    TextLayout Layout(string text, TextStyle style);
}
