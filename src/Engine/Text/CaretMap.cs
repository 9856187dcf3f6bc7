namespace CityDrive.Engine.Text;

/// <summary>The visual box of one shaping cluster (characters [Start, End)) on a line.</summary>
internal readonly record struct ClusterBox(int Start, int End, float X0, float X1, bool RightToLeft);

/// <summary>
/// Maps logical caret indices to points and back for one layout. Caret stops are cluster starts, so a
/// ligature or a letter with its marks is stepped over whole; inside a ligature the edge is interpolated.
/// Edges are worked out on first use, so layouts that are only drawn pay nothing for them.
/// A reusable layout's map is refilled in place.
/// </summary>
internal sealed class CaretMap
{
    private string _text = "";
    private LayoutLine[] _lines = [];
    private int _lineCount;
    private float[] _emptyLineX = [];
    private ClusterBox[] _boxes = [];
    private int _boxCount;
    private bool[] _stops = [];
    private float _lineHeight;
    private float[]? _leading, _trailing;
    private bool _edges;

    public CaretMap(string text, LayoutLine[] lines, float[] emptyLineX, ClusterBox[] boxes, bool[] stops, float lineHeight)
    {
        _text = text; _lines = lines; _lineCount = lines.Length; _emptyLineX = emptyLineX;
        _boxes = boxes; _boxCount = boxes.Length; _stops = stops; _lineHeight = lineHeight;
    }

    /// <summary>An empty map for a reusable layout.</summary>
    public CaretMap() { }

    /// <summary>Maps another text, copying into this map's own arrays; <paramref name="lines"/> is the layout's and is kept as it is.</summary>
    public void Refill(string text, LayoutLine[] lines, int lineCount, ReadOnlySpan<float> emptyLineX, ReadOnlySpan<ClusterBox> boxes, ReadOnlySpan<bool> stops, float lineHeight)
    {
        _text = text; _lines = lines; _lineCount = lineCount; _lineHeight = lineHeight;
        CopyInto(ref _emptyLineX, emptyLineX);
        CopyInto(ref _boxes, boxes);
        CopyInto(ref _stops, stops);
        _boxCount = boxes.Length;
        _edges = false;
    }

    private static void CopyInto<T>(ref T[] into, ReadOnlySpan<T> from)
    {
        if (into.Length < from.Length) into = new T[Math.Max(from.Length, into.Length * 2)];
        from.CopyTo(into);
    }

    public Vector2 Position(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        int line = LineOf(index);
        return new Vector2(XOnLine(index, line), _lines[line].Y);
    }

    public int HitTest(Vector2 point)
    {
        int line = Math.Clamp((int)MathF.Floor(point.Y / _lineHeight), 0, _lineCount - 1);
        var l = _lines[line];
        int end = l.Start + l.Length;
        // On a wrapped line the end index belongs to the next line's start.
        bool endHere = line == _lineCount - 1 || _lines[line + 1].Start != end;
        int best = l.Start;
        float bestDistance = float.MaxValue;
        for (int i = l.Start; i <= end; i++)
        {
            if (i == end && !endHere) break;
            if (!_stops[i]) continue;
            float d = MathF.Abs(XOnLine(i, line) - point.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    public int Step(int index, int direction)
    {
        int i = Math.Clamp(index, 0, _text.Length) + Math.Sign(direction);
        while (i > 0 && i < _text.Length && !_stops[i]) i += Math.Sign(direction);
        return Math.Clamp(i, 0, _text.Length);
    }

    private int LineOf(int index)
    {
        int lo = 0, hi = _lineCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_lines[mid].Start <= index) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private float XOnLine(int index, int line)
    {
        EnsureEdges();
        var l = _lines[line];
        if (index < l.Start + l.Length && !float.IsNaN(_leading![index])) return _leading[index];
        if (index > l.Start && index <= l.Start + l.Length && !float.IsNaN(_trailing![index - 1])) return _trailing[index - 1];
        return _emptyLineX[line];
    }

    private void EnsureEdges()
    {
        if (_edges) return;
        int n = _text.Length;
        if (_leading == null || _leading.Length < n) { _leading = new float[n]; _trailing = new float[n]; }
        var leading = _leading;
        var trailing = _trailing!;
        Array.Fill(leading, float.NaN, 0, n);
        Array.Fill(trailing, float.NaN, 0, n);
        for (int i = 0; i < _boxCount; i++)
        {
            var b = _boxes[i];
            int count = Math.Max(1, b.End - b.Start);
            float w = b.X1 - b.X0;
            for (int k = 0; k < count && b.Start + k < n; k++)
            {
                float f0 = k / (float)count, f1 = (k + 1) / (float)count;
                leading[b.Start + k] = b.RightToLeft ? b.X1 - f0 * w : b.X0 + f0 * w;
                trailing[b.Start + k] = b.RightToLeft ? b.X1 - f1 * w : b.X0 + f1 * w;
            }
        }
        _edges = true;
    }
}
