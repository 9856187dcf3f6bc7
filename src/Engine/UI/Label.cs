using CityDrive.Engine.Text;

namespace CityDrive.Engine.UI;

/// <summary>
/// A text element. The text stays in logical order; the layouter gives it its visual order and shapes,
/// so Persian reads right to left with digits and Latin left to right inside. Aligned right by default.
/// </summary>
public sealed class Label : Graphic
{
    public string Text = "";
    /// <summary>Size in canvas units.</summary>
    public float FontSize = 36;
    public bool Bold;
    public TextAnchor Alignment = TextAnchor.MiddleRight;
    public bool Wrap = true;
    /// <summary>Picks the largest size between the bounds that fits the rectangle.</summary>
    public bool AutoSize;
    public float MinSize = 10;
    public float MaxSize = 72;
    public float LineSpacing = 1.2f;
    /// <summary>A rim round every glyph (clear for none), so a label over the 3D world reads over white and black alike.</summary>
    public Color Outline = Color.Clear;

    private TextLayout? _layout;
    // The label's own layout for texts the text system does not cache (seen once), refilled in place.
    private TextLayout? _own;
    private (string text, float scale, float size, bool bold, bool wrap, bool auto, float min, float max, float ls, TextAlign align, ITextLayouter? l) _key;
    private float _keyWidth, _keyHeight;
    /// <summary>
    /// Window pixels a rectangle's size may drift and keep its layout: a moving element's size wobbles in the last
    /// bits of its floats (it is the difference of two moving edges), which must not shape its text again every frame.
    /// </summary>
    private const float SizeSlack = 0.01f;

    public Label() { RaycastTarget = false; }

    /// <summary>The size the text was drawn at in the last frame (canvas units), after auto-sizing.</summary>
    public float ResolvedSize { get; private set; }
    /// <summary>The last drawn layout, in window pixels relative to its top-left.</summary>
    public TextLayout? CurrentLayout => _layout;
    /// <summary>Window-pixel origin of the last drawn layout.</summary>
    public Vector2 LayoutOrigin { get; private set; }

    private TextAlign HAlign => ((int)Alignment % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };

    internal TextLayout Resolve(UISystem ui, UIRect r, float scale)
    {
        var layouter = ui.Layouter;
        var key = (Text, scale, FontSize, Bold, Wrap, AutoSize, MinSize, MaxSize, LineSpacing, HAlign, layouter);
        if (_layout is not null && key == _key && MathF.Abs(r.Width - _keyWidth) <= SizeSlack && MathF.Abs(r.Height - _keyHeight) <= SizeSlack) return _layout;
        (_key, _keyWidth, _keyHeight) = (key, r.Width, r.Height);
        float size = FontSize;
        if (AutoSize)
        {
            // Largest whole size that fits, by bisection (layouts are cached, so retries are cheap).
            int lo = (int)MathF.Ceiling(MinSize), hi = (int)MathF.Floor(MathF.Max(MinSize, MaxSize));
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var t = layouter.Layout(Text, StyleAt(mid * scale, r.Width));
                if (t.Size.Y <= r.Height + 0.5f && (Wrap || t.Size.X <= r.Width + 0.5f)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        ResolvedSize = size;
        var style = StyleAt(size * scale, r.Width);
        _layout = layouter is TextSystem text ? text.Layout(Text, style, ref _own) : layouter.Layout(Text, style);
        return _layout;
    }

    private TextStyle StyleAt(float px, float width) => new(MathF.Max(1, px), Bold, Wrap ? MathF.Max(1, width) : 0f, HAlign, LineSpacing);

    internal override void Draw(UIDrawContext dc, UIRect r, Color color)
    {
        if (string.IsNullOrEmpty(Text)) { _layout = null; return; }
        var layout = Resolve(dc.UI, r, dc.Scale);
        var f = Alignment.Fraction();
        var origin = new Vector2(MathF.Round(r.X + (r.Width - layout.Size.X) * f.X), MathF.Round(r.Y + (r.Height - layout.Size.Y) * f.Y));
        LayoutOrigin = origin;
        if (color.a <= 0) return;
        if (Outline.a > 0)
        {
            // Eight offset copies under the text: an outline without a second font.
            float w = MathF.Max(1f, 2f * dc.Scale);
            var rim = Outline.WithAlpha(Outline.a * color.a);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                DrawLayout(dc, layout, origin + new Vector2(MathF.Round(MathF.Cos(a) * w), MathF.Round(MathF.Sin(a) * w)), rim);
            }
        }
        DrawLayout(dc, layout, origin, color);
    }

    /// <summary>Draws a laid-out text with its top-left at a window point.</summary>
    internal static void DrawLayout(UIDrawContext dc, TextLayout layout, Vector2 origin, Color color)
    {
        if (layout.TryGetGlyphs(out var span))
        {
            foreach (ref readonly var g in span) DrawGlyph(dc, g, origin, color);
        }
        else
        {
            var glyphs = layout.Glyphs;
            for (int i = 0; i < glyphs.Count; i++) DrawGlyph(dc, glyphs[i], origin, color);
        }
    }

    private static void DrawGlyph(UIDrawContext dc, in PlacedGlyph g, Vector2 origin, Color color)
    {
        var d = g.Dest;
        dc.List.Image(g.Atlas, g.Source, new Vector4(d.X + origin.X, d.Y + origin.Y, d.Z, d.W), color, dc.Clip);
    }

    internal override Vector2? PreferredSize(UISystem ui, float widthHint)
    {
        if (string.IsNullOrEmpty(Text)) return Vector2.Zero;
        float scale = ui.MeasureScale;
        float px = (AutoSize ? MaxSize : FontSize) * scale;
        var free = ui.Measure(Text, new TextStyle(px, Bold, 0, HAlign, LineSpacing));
        float w = free.X / scale;
        float h = free.Y / scale;
        if (Wrap && widthHint > 0 && widthHint < w)
            h = ui.Measure(Text, new TextStyle(px, Bold, widthHint * scale, HAlign, LineSpacing)).Y / scale;
        return new Vector2(w, h);
    }
}
