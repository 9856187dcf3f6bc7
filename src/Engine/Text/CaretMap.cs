namespace CityDrive.Engine.Text;

/// <summary>The visual box of one shaping cluster (characters [Start, End)) on a line.</summary>
internal readonly record struct ClusterBox(int Start, int End, float X0, float X1, bool RightToLeft);

/// <summary>
/// Maps logical caret indices to points and back for one layout. Caret stops are cluster starts, so a
/// ligature or a letter with its marks is stepped over whole; inside a ligature the edge is interpolated.
/// Edges are worked out on first use, so layouts that are only drawn pay nothing for them.
/// </summary>
internal sealed class CaretMap(string text, LayoutLine[] lines, float[] emptyLineX, ClusterBox[] boxes, bool[] stops, float lineHeight)
{
    private float[]? _leading, _trailing;

    public Vector2 Position(int index)
    {
        index = Math.Clamp(index, 0, text.Length);
        int line = LineOf(index);
        return new Vector2(XOnLine(index, line), lines[line].Y);
    }

    public int HitTest(Vector2 point)
    {
        int line = Math.Clamp((int)MathF.Floor(point.Y / lineHeight), 0, lines.Length - 1);
        var l = lines[line];
        int end = l.Start + l.Length;
        // On a wrapped line the end index belongs to the next line's start.
        bool endHere = line == lines.Length - 1 || lines[line + 1].Start != end;
        int best = l.Start;
        float bestDistance = float.MaxValue;
        for (int i = l.Start; i <= end; i++)
        {
            if (i == end && !endHere) break;
            if (!stops[i]) continue;
            float d = MathF.Abs(XOnLine(i, line) - point.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    public int Step(int index, int direction)
    {
        int i = Math.Clamp(index, 0, text.Length) + Math.Sign(direction);
        while (i > 0 && i < text.Length && !stops[i]) i += Math.Sign(direction);
        return Math.Clamp(i, 0, text.Length);
    }

    private int LineOf(int index)
    {
        int lo = 0, hi = lines.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (lines[mid].Start <= index) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private float XOnLine(int index, int line)
    {
        EnsureEdges();
        var l = lines[line];
        if (index < l.Start + l.Length && !float.IsNaN(_leading![index])) return _leading[index];
        if (index > l.Start && index <= l.Start + l.Length && !float.IsNaN(_trailing![index - 1])) return _trailing[index - 1];
        return emptyLineX[line];
    }

    private void EnsureEdges()
    {
        if (_leading != null) return;
        var leading = new float[text.Length];
        var trailing = new float[text.Length];
        Array.Fill(leading, float.NaN);
        Array.Fill(trailing, float.NaN);
        foreach (var b in boxes)
        {
            int n = Math.Max(1, b.End - b.Start);
            float w = b.X1 - b.X0;
            for (int k = 0; k < n && b.Start + k < text.Length; k++)
            {
                float f0 = k / (float)n, f1 = (k + 1) / (float)n;
                leading[b.Start + k] = b.RightToLeft ? b.X1 - f0 * w : b.X0 + f0 * w;
                trailing[b.Start + k] = b.RightToLeft ? b.X1 - f1 * w : b.X0 + f1 * w;
            }
        }
        _trailing = trailing;
        _leading = leading;
    }
}
