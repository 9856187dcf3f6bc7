/*
 * Lays text out with fixed arithmetic, so positions in UI tests do not depend on a font. Layout
 * first splits the text into (start, length) lines, then walks them to place glyphs and fill one
 * caret position per index, including the end of the text. The returned layout keeps two lookups
 * over that caret array, index to point and point to nearest index.
 */
using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Text;

namespace CityDrive.TestSupport;

/// <summary>
/// A stand-in text layouter for UI tests: one box glyph per character, each 0.5 of the size wide, lines wrapped
/// at spaces. Text that starts with a right-to-left letter is laid out mirrored, like a real right-to-left line.
/// </summary>
public sealed class BoxTextLayouter : ITextLayouter
{
    public Texture Atlas { get; } = Texture.Solid(CityDrive.Engine.Runtime.Color.White, 8);
    public int Calls { get; private set; }

    public TextLayout Layout(string text, TextStyle style)
    {
        Calls++;
        float adv = style.Size * 0.5f, lh = style.Size * style.LineSpacing;
        bool rtl = IsRtl(text);
        var lines = new List<(int start, int len)>();
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n') { lines.Add((lineStart, i - lineStart)); lineStart = i + 1; continue; }
            // With a 10 wide advance and WrapWidth 50, "aaa bbb" overflows at i = 5 and is cut
            // after the space at 3, giving "aaa " and "bbb". A word with no space to break at is
            // cut at i.
            if (style.WrapWidth > 0 && (i - lineStart + 1) * adv > style.WrapWidth)
            {
                int sp = text.LastIndexOf(' ', i, i - lineStart);
                int cut = sp > lineStart ? sp + 1 : i;
                lines.Add((lineStart, cut - lineStart));
                lineStart = cut;
            }
        }
        float maxW = lines.Max(l => l.len * adv);
        float width = style.WrapWidth > 0 ? style.WrapWidth : maxW;
        var glyphs = new List<PlacedGlyph>();
        var laid = new List<LayoutLine>();
        var caret = new Vector2[text.Length + 1];
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, len) = lines[li];
            float w = len * adv, y = li * lh;
            float x0 = style.Align switch { TextAlign.Left => 0, TextAlign.Center => (width - w) / 2, _ => width - w };
            laid.Add(new LayoutLine(start, len, y, w, rtl));
            for (int k = 0; k <= len; k++)
            {
                // In a right-to-left line the caret for k = 0 is at the right edge, so a glyph's
                // box extends left from it.
                float x = rtl ? x0 + w - k * adv : x0 + k * adv;
                // At a wrap, the end of one line and the start of the next share an index, and the
                // later line wins.
                if (start + k <= text.Length) caret[start + k] = new Vector2(x, y);
                if (k < len && text[start + k] != ' ')
                    glyphs.Add(new PlacedGlyph(Atlas, new Vector4(0, 0, 8, 8), new Vector4(rtl ? x - adv + 1 : x + 1, y + lh * 0.1f, adv - 2, style.Size * 0.8f), start + k));
            }
        }
        var size = new Vector2(width, lines.Count * lh);
        return new TextLayout(text, style, glyphs, laid, size, lh, i => caret[Math.Clamp(i, 0, text.Length)], p =>
        {
            int best = 0; float bd = float.MaxValue;
            for (int i = 0; i < caret.Length; i++)
            {
                float d = MathF.Abs(caret[i].X - p.X) + MathF.Abs(caret[i].Y + lh / 2 - p.Y) * 4;
                if (d < bd) { bd = d; best = i; }
            }
            return best;
        });
    }

    private static bool IsRtl(string s)
    {
        foreach (char c in s)
        {
            // The first deciding character settles the whole text. Digits and spaces outside this
            // range are passed over.
            if (c >= 0x0590 && c <= 0x08FF) return true;
            if (char.IsLetter(c)) return false;
        }
        return false;
    }
}
