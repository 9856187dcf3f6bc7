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
        _glyphArray = glyphs as PlacedGlyph[];
        _glyphCount = _glyphArray?.Length ?? 0;
        _caret = caret; _hitTest = hitTest; _caretStep = caretStep;
    }

    /// <summary>A layout of the text system; its carets come from the map.</summary>
    internal TextLayout(string text, TextStyle style, PlacedGlyph[] glyphs, LayoutLine[] lines, Vector2 size, float lineHeight, CaretMap map)
    {
        Text = text; Style = style; Glyphs = glyphs; Lines = lines; Size = size; LineHeight = lineHeight;
        _glyphArray = glyphs;
        _glyphCount = glyphs.Length;
        _map = map;
    }

    /// <summary>An empty layout that <see cref="Refill"/> lays texts into again and again, growing its arrays only when they are too short.</summary>
    internal TextLayout()
    {
        Text = "";
        _map = new CaretMap();
        _glyphArray = [];
        _glyphView = new ArrayView<PlacedGlyph>();
        _lineView = new ArrayView<LayoutLine>();
        Glyphs = _glyphView;
        Lines = _lineView;
    }

    private readonly Func<int, Vector2>? _caret;
    private readonly Func<Vector2, int>? _hitTest;
    private readonly Func<int, int, int>? _caretStep;
    private readonly CaretMap? _map;
    private readonly ArrayView<PlacedGlyph>? _glyphView;
    private readonly ArrayView<LayoutLine>? _lineView;
    private PlacedGlyph[]? _glyphArray;
    private int _glyphCount;

    public string Text { get; private set; }
    public TextStyle Style { get; private set; }
    public IReadOnlyList<PlacedGlyph> Glyphs { get; }
    public IReadOnlyList<LayoutLine> Lines { get; }
    /// <summary>Width (the wrap width when wrapping, else the widest line) and total height.</summary>
    public Vector2 Size { get; private set; }
    public float LineHeight { get; private set; }

    /// <summary>Whether <see cref="Refill"/> may lay another text into this layout (a label's own, never a cached one).</summary>
    internal bool Reusable => _glyphView != null;

    /// <summary>The glyphs as a span when they are held in an array, so drawing needs no enumerator.</summary>
    internal bool TryGetGlyphs(out ReadOnlySpan<PlacedGlyph> glyphs)
    {
        glyphs = _glyphArray is { } a ? a.AsSpan(0, _glyphCount) : default;
        return _glyphArray != null;
    }

    /// <summary>Lays another text into a reusable layout; what it held before is gone.</summary>
    internal void Refill(string text, TextStyle style, ReadOnlySpan<PlacedGlyph> glyphs, ReadOnlySpan<LayoutLine> lines, Vector2 size, float lineHeight,
        ReadOnlySpan<float> emptyLineX, ReadOnlySpan<ClusterBox> boxes, ReadOnlySpan<bool> stops)
    {
        if (_glyphView == null || _lineView == null || _map == null) throw new InvalidOperationException("this layout is not reusable");
        Text = text; Style = style; Size = size; LineHeight = lineHeight;
        _glyphView.Set(glyphs);
        _lineView.Set(lines);
        _glyphArray = _glyphView.Items;
        _glyphCount = glyphs.Length;
        _map.Refill(text, _lineView.Items, lines.Length, emptyLineX, boxes, stops, lineHeight);
    }

    /// <summary>Top of the caret standing before logical index <paramref name="index"/> (0..Text.Length).</summary>
    public Vector2 CaretPosition(int index) => _map?.Position(index) ?? _caret!(index);

    /// <summary>The logical caret index nearest to a point in layout space.</summary>
    public int HitTest(Vector2 point) => _map?.HitTest(point) ?? _hitTest!(point);

    /// <summary>The caret index one cluster after <paramref name="index"/> in typing order (a ligature or a letter with its marks is one step).</summary>
    public int NextCaretIndex(int index) => _map?.Step(index, 1) ?? _caretStep?.Invoke(index, 1) ?? Math.Clamp(index + 1, 0, Text.Length);

    /// <summary>The caret index one cluster before <paramref name="index"/> in typing order.</summary>
    public int PreviousCaretIndex(int index) => _map?.Step(index, -1) ?? _caretStep?.Invoke(index, -1) ?? Math.Clamp(index - 1, 0, Text.Length);
}

/// <summary>The first <see cref="Count"/> items of an array that is reused and grows only when too short.</summary>
internal sealed class ArrayView<T> : IReadOnlyList<T>
{
    public T[] Items { get; private set; } = [];
    public int Count { get; private set; }

    public T this[int index] => (uint)index < (uint)Count ? Items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Set(ReadOnlySpan<T> items)
    {
        if (Items.Length < items.Length) Items = new T[Math.Max(items.Length, Items.Length * 2)];
        items.CopyTo(Items);
        Count = items.Length;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return Items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Lays out text; the UI depends only on this, so it can be tested with a simple stand-in.</summary>
public interface ITextLayouter
{
    TextLayout Layout(string text, TextStyle style);
}
