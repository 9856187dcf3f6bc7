/*
 * Lays a text out in stages. Build cuts it into paragraphs, Paragraph shapes each one and chooses
 * the line ranges, PlaceLine writes a line's glyphs and cluster boxes with the pen starting at 0,
 * and Finish shifts the lines for alignment and hands over the result. The stages share fields:
 * PlaceLine reads the bidi state, level runs and shaped runs that Paragraph has just set, so a
 * paragraph must be fully placed before the next one starts. One builder can therefore run only
 * one Build at a time.
 */
using System.Runtime.InteropServices;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Text;

/// <summary>
/// Turns a text into a <see cref="TextLayout"/>: paragraphs at line feeds, ICU bidi level runs shaped by
/// HarfBuzz, ICU line breaks for wrapping, ICU visual runs per line, glyphs from the atlas, then alignment.
/// One builder per text system; its scratch lists are reused between calls.
/// </summary>
internal sealed class LayoutBuilder : IDisposable
{
    private readonly BidiParagraph _bidi;
    private readonly LineBreaker _breaker;
    private readonly List<BidiRun> _levelRuns = new();
    private readonly List<BidiRun> _visualRuns = new();
    /// <summary>
    /// Parallel to _levelRuns: entry k holds the glyphs of level run k.
    /// </summary>
    private readonly List<ShapedRun> _shaped = new();
    // Runs the font does not cache are shaped into these; they live until the paragraph is placed.
    private readonly List<ShapedRun> _scratchRuns = new();
    private readonly List<int> _breaks = new();
    /// <summary>
    /// Scaled advance per character of the current paragraph, stored at the first character of each
    /// cluster; the others stay 0.
    /// </summary>
    private float[] _advance = new float[64];
    /// <summary>
    /// Running sums of _advance, one entry longer, so the width of [a, b) is _prefix[b] -
    /// _prefix[a].
    /// </summary>
    private float[] _prefix = new float[65];
    private readonly Output _out = new();

    public LayoutBuilder() : this(IcuLoader.Backend) { }

    internal LayoutBuilder(IIcuBackend? icu)
    {
        _bidi = new BidiParagraph(icu);
        _breaker = new LineBreaker(icu);
    }

    /// <summary>
    /// GlyphStart and BoxStart say where the line's entries begin; they end where the next line's
    /// begin. ContentLeft is the x at which the content starts once hanging spaces are left out.
    /// </summary>
    private record struct PendingLine(int GlyphStart, int BoxStart, float Width, float ContentLeft, bool RightToLeft);

    private sealed class Output
    {
        public readonly List<PlacedGlyph> Glyphs = new();
        public readonly List<LayoutLine> Lines = new();
        public readonly List<PendingLine> Pending = new();
        public readonly List<ClusterBox> Boxes = new();
        public readonly List<float> EmptyX = new();
        /// <summary>
        /// True at each text index where a cluster, a paragraph or a line feed starts, and at the
        /// text's end; longer than needed after a long text, so only the first length + 1 entries
        /// count.
        /// </summary>
        public bool[] Stops = [];
        public float Y;

        public void Reset(int length)
        {
            Glyphs.Clear(); Lines.Clear(); Pending.Clear(); Boxes.Clear(); EmptyX.Clear();
            if (Stops.Length < length + 1) Stops = new bool[Math.Max(length + 1, Stops.Length * 2)];
            else Array.Clear(Stops, 0, length + 1);
            Y = 0;
        }
    }

    /// <summary>
    /// NaN and infinity give 1, and so does 0 through the clamp; 14.4 gives 14.
    /// </summary>
    public static int PixelSize(float size) => float.IsFinite(size) ? Math.Clamp((int)MathF.Round(size), 1, 512) : 1;

    /// <param name="into">A reusable layout to lay the text into; null makes a new one.</param>
    public TextLayout Build(string text, TextStyle style, FontFace face, bool withGlyphs, TextLayout? into = null)
    {
        int px = PixelSize(style.Size);
        float scale = face.Scale(px);
        float lineHeight = px * (style.LineSpacing > 0 ? style.LineSpacing : 1.2f);
        float ascent = face.Ascent * scale, descent = -face.Descent * scale;
        // Centres ascent plus descent in the line: with height 24, ascent 15 and descent 5, the
        // baseline lies (24 - 20) / 2 + 15 = 17 below the line's top.
        float baseline = (lineHeight - (ascent + descent)) * 0.5f + ascent;
        var ctx = new Metrics(face, scale, lineHeight, baseline, withGlyphs ? face.Atlas(px) : null, style.WrapWidth);

        var o = _out;
        o.Reset(text.Length);
        // The exit test comes after the paragraph is laid out, so an empty text gives one line and
        // "a\n" gives two, the second one empty.
        for (int start = 0; ;)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            int contentEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            Paragraph(text, start, contentEnd, ctx, o);
            o.Stops[end] = true;
            if (end >= text.Length) break;
            start = end + 1;
        }
        return Finish(text, style, lineHeight, o, into);
    }

    private readonly record struct Metrics(FontFace Face, float Scale, float LineHeight, float Baseline, GlyphAtlas? Atlas, float Wrap);

    private void Paragraph(string text, int ps, int pe, in Metrics m, Output o)
    {
        int n = pe - ps;
        o.Stops[ps] = true;
        o.Stops[pe] = true;
        if (n == 0)
        {
            // An empty paragraph still takes up a line's height, and is marked right to left.
            o.Lines.Add(new LayoutLine(ps, 0, o.Y, 0, true));
            o.Pending.Add(new PendingLine(o.Glyphs.Count, o.Boxes.Count, 0, 0, true));
            o.Y += m.LineHeight;
            return;
        }

        string para = ps == 0 && pe == text.Length ? text : text.Substring(ps, n);
        _bidi.Set(para);
        bool rtl = _bidi.RightToLeft;
        _bidi.LogicalRuns(_levelRuns);

        if (_advance.Length < n) { _advance = new float[n * 2]; _prefix = new float[n * 2 + 1]; }
        Array.Clear(_advance, 0, n);
        _shaped.Clear();
        int scratchUsed = 0;
        foreach (var run in _levelRuns)
        {
            if (scratchUsed == _scratchRuns.Count) _scratchRuns.Add(new ShapedRun());
            var shaped = m.Face.Shape(para.AsSpan(run.Start, run.Length), run.RightToLeft, _scratchRuns[scratchUsed]);
            // Shape may return a run other than the scratch one it was offered. Only a scratch run
            // that was really filled is used up; offering it again would overwrite glyphs that
            // _shaped still points to.
            if (shaped == _scratchRuns[scratchUsed]) scratchUsed++;
            _shaped.Add(shaped);
            foreach (var g in shaped.Glyphs)
            {
                int c = run.Start + Math.Clamp(g.Cluster, 0, run.Length - 1);
                // Glyphs sharing a cluster add up here, while a ligature puts its whole width on
                // its first character.
                _advance[c] += g.Advance * m.Scale;
                o.Stops[ps + c] = true;
            }
        }

        if (m.Wrap <= 0)
        {
            PlaceLine(para, ps, 0, n, false, rtl, m, o);
            return;
        }

        _prefix[0] = 0;
        // The largest prefix is taken rather than the last, since a negative advance could make a
        // later prefix smaller.
        float widest = 0;
        for (int i = 0; i < n; i++)
        {
            _prefix[i + 1] = _prefix[i] + _advance[i];
            widest = MathF.Max(widest, _prefix[i + 1]);
        }
        // No break can be taken when every prefix fits, so the line breaker is not asked.
        if (widest <= m.Wrap)
        {
            PlaceLine(para, ps, 0, n, false, rtl, m, o);
            return;
        }
        _breaker.Breaks(para, _breaks);
        int ls = 0, candidate = -1;
        // Greedy filling: candidate is the furthest break that still fits. With "aa bb cc", 10 per
        // character and a wrap width of 50, breaks 3 and 6 fit (20 and 50), 8 does not (80), so
        // [0, 6) is placed and 8 becomes the candidate of the next line.
        foreach (int b in _breaks)
        {
            if (b <= ls) continue;
            if (TrimmedWidth(para, ls, b) <= m.Wrap) { candidate = b; continue; }
            if (candidate > ls)
            {
                PlaceLine(para, ps, ls, candidate, true, rtl, m, o);
                ls = candidate;
                candidate = -1;
                if (TrimmedWidth(para, ls, b) <= m.Wrap) { candidate = b; continue; }
            }
            // A word wider than the box stands alone on its line.
            if (b < n) { PlaceLine(para, ps, ls, b, true, rtl, m, o); ls = b; }
        }
        // The break at the paragraph's end is left for this call, so the last line counts as not
        // wrapped and its trailing spaces keep their width.
        if (ls < n) PlaceLine(para, ps, ls, n, false, rtl, m, o);
    }

    /// <summary>
    /// Width of [a, b) without its trailing white space, so spaces alone never push a word to the
    /// next line; a range of only spaces gives 0.
    /// </summary>
    private float TrimmedWidth(string para, int a, int b)
    {
        while (b > a && char.IsWhiteSpace(para[b - 1])) b--;
        return _prefix[b] - _prefix[a];
    }

    private void PlaceLine(string para, int ps, int ls, int le, bool wrapped, bool rtl, in Metrics m, Output o)
    {
        // Spaces where a line wraps hang outside the box: at the right end of a left-to-right line, the left end of a right-to-left one.
        float hanging = 0;
        if (wrapped)
            for (int t = le; t > ls && char.IsWhiteSpace(para[t - 1]); t--) hanging += _advance[t - 1];

        // On a right-to-left line the hanging spaces come first from the left, so the content
        // starts after them.
        var pending = new PendingLine(o.Glyphs.Count, o.Boxes.Count, 0, rtl ? hanging : 0, rtl);
        float baselineY = MathF.Round(o.Y + m.Baseline);
        float pen = 0;
        _bidi.VisualRuns(ls, le, _visualRuns);
        foreach (var vr in _visualRuns)
        {
            int count = _levelRuns.Count;
            for (int step = 0; step < count; step++)
            {
                // Level runs are stored in text order; walking them backwards inside a
                // right-to-left visual run keeps the pen moving from left to right.
                int k = vr.RightToLeft ? count - 1 - step : step;
                var lr = _levelRuns[k];
                if (lr.End <= vr.Start || lr.Start >= vr.End) continue;
                var gs = _shaped[k].Glyphs;
                // Shaped glyphs are already in visual order for their level run's direction, so
                // they are turned round only when the visual run's direction differs.
                bool reverse = lr.RightToLeft != vr.RightToLeft;
                for (int j = 0; j < gs.Length; j++)
                {
                    var g = gs[reverse ? gs.Length - 1 - j : j];
                    int c = lr.Start + g.Cluster;
                    // A glyph belongs to the line and run that hold its cluster's first character,
                    // so a level run split over two lines places each glyph once.
                    if (c < vr.Start || c >= vr.End) continue;
                    float advance = g.Advance * m.Scale;
                    if (m.Atlas != null)
                    {
                        var ag = m.Atlas.Get(g.Glyph);
                        // A glyph without a bitmap, such as a space, draws nothing but still gets
                        // a box and moves the pen.
                        if (ag.Page != null)
                        {
                            float gx = MathF.Round(pen + g.OffsetX * m.Scale) + ag.OffsetX;
                            // Font offsets point up while y grows downwards, hence the
                            // subtraction.
                            float gy = MathF.Round(baselineY - g.OffsetY * m.Scale) + ag.OffsetY;
                            o.Glyphs.Add(new PlacedGlyph(ag.Page, ag.Source, new Vector4(gx, gy, ag.Source.Z, ag.Source.W), ps + c));
                        }
                    }
                    AddToBox(o, pending.BoxStart, ps, c, Math.Min(lr.End, vr.End), pen, pen + advance, vr.RightToLeft);
                    pen += advance;
                }
            }
        }
        o.Lines.Add(new LayoutLine(ps + ls, le - ls, o.Y, pen - hanging, rtl));
        o.Pending.Add(pending with { Width = pen - hanging });
        o.Y += m.LineHeight;
    }

    /// <summary>
    /// Neighbouring glyphs of one cluster, such as a letter and its mark, widen a single box. A new
    /// box runs to the next stop: a three-character ligature at 4 covers [4, 7). The limit,
    /// relative to the paragraph, keeps it inside its run.
    /// </summary>
    private static void AddToBox(Output o, int lineBoxStart, int ps, int c, int limit, float x0, float x1, bool rtl)
    {
        int start = ps + c;
        if (o.Boxes.Count > lineBoxStart && o.Boxes[^1].Start == start)
        {
            var last = o.Boxes[^1];
            o.Boxes[^1] = last with { X0 = MathF.Min(last.X0, x0), X1 = MathF.Max(last.X1, x1) };
            return;
        }
        int end = start + 1;
        while (end < ps + limit && !o.Stops[end]) end++;
        o.Boxes.Add(new ClusterBox(start, end, x0, x1, rtl));
    }

    private static TextLayout Finish(string text, TextStyle style, float lineHeight, Output o, TextLayout? into)
    {
        float widest = 0;
        foreach (var p in o.Pending) widest = MathF.Max(widest, p.Width);
        float boxWidth = style.WrapWidth > 0 ? style.WrapWidth : widest;

        // These spans look straight into the lists' storage, so nothing may be added to the three
        // lists while they are in use.
        var lines = CollectionsMarshal.AsSpan(o.Lines);
        var boxes = CollectionsMarshal.AsSpan(o.Boxes);
        var glyphs = CollectionsMarshal.AsSpan(o.Glyphs);
        for (int li = 0; li < lines.Length; li++)
        {
            var p = o.Pending[li];
            float alignStart = style.Align switch
            {
                TextAlign.Left => 0,
                TextAlign.Center => MathF.Round((boxWidth - p.Width) * 0.5f),
                _ => MathF.Round(boxWidth - p.Width),
            };
            // Taking off ContentLeft puts the content, not the hanging spaces, at the aligned
            // edge.
            float shift = alignStart - p.ContentLeft;
            // The edge where reading starts; added before the skip below so that each line has an
            // entry.
            o.EmptyX.Add(p.RightToLeft ? alignStart + p.Width : alignStart);
            int glyphEnd = li + 1 < lines.Length ? o.Pending[li + 1].GlyphStart : glyphs.Length;
            int boxEnd = li + 1 < lines.Length ? o.Pending[li + 1].BoxStart : boxes.Length;
            if (shift == 0) continue;
            for (int g = p.GlyphStart; g < glyphEnd; g++)
            {
                ref var pg = ref glyphs[g];
                var d = pg.Dest;
                pg = new PlacedGlyph(pg.Atlas, pg.Source, new Vector4(d.X + shift, d.Y, d.Z, d.W), pg.Cluster);
            }
            for (int b = p.BoxStart; b < boxEnd; b++)
            {
                ref var box = ref boxes[b];
                box = new ClusterBox(box.Start, box.End, box.X0 + shift, box.X1 + shift, box.RightToLeft);
            }
        }

        var size = new Vector2(boxWidth, lines.Length * lineHeight);
        var emptyX = CollectionsMarshal.AsSpan(o.EmptyX);
        var stops = o.Stops.AsSpan(0, text.Length + 1);
        // Refill receives views of scratch storage that the next Build overwrites; a new layout
        // gets its own arrays.
        if (into != null)
        {
            into.Refill(text, style, glyphs, lines, size, lineHeight, emptyX, boxes, stops);
            return into;
        }
        var lineArray = lines.ToArray();
        var map = new CaretMap(text, lineArray, emptyX.ToArray(), boxes.ToArray(), stops.ToArray(), lineHeight);
        return new TextLayout(text, style, glyphs.ToArray(), lineArray, size, lineHeight, map);
    }

    public void Dispose()
    {
        _bidi.Dispose();
        _breaker.Dispose();
    }
}
