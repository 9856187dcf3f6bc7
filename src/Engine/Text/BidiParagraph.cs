namespace CityDrive.Engine.Text;

/// <summary>A same-direction stretch of a paragraph, in paragraph-relative character indices.</summary>
internal readonly record struct BidiRun(int Start, int Length, bool RightToLeft)
{
    public int End => Start + Length;
}

/// <summary>
/// The bidi analysis of one paragraph through ICU: its base direction, its level runs in logical order
/// (what gets shaped) and the visual runs of any line of it (what gets placed, left to right).
/// </summary>
internal sealed class BidiParagraph : IDisposable
{
    private readonly Icu.BiDi? _bidi = IcuLoader.Available ? new Icu.BiDi() : null;
    private readonly List<(BidiRun Run, byte Level)> _lineRuns = new();
    private string _text = "";
    private byte[]? _levels;

    public bool RightToLeft { get; private set; }

    /// <summary>Analyses a paragraph (no line feeds); with no strong letter the direction is right to left.</summary>
    public void Set(string paragraph)
    {
        _text = paragraph;
        _levels = null;
        if (_bidi != null)
        {
            try
            {
                _bidi.SetPara(paragraph, Icu.BiDi.DEFAULT_RTL, null!);
                RightToLeft = (_bidi.GetParaLevel() & 1) == 1;
                return;
            }
            catch (Exception) { /* falls through to the simple analysis */ }
        }
        RightToLeft = FirstStrongIsRtl(paragraph);
    }

    public void LogicalRuns(List<BidiRun> into)
    {
        into.Clear();
        int n = _text.Length;
        if (n == 0) return;
        if (_bidi != null)
        {
            try
            {
                for (int pos = 0; pos < n;)
                {
                    int limit = Math.Min(_bidi.GetLogicalRun(pos, out byte level), n);
                    if (limit <= pos) break;
                    into.Add(new BidiRun(pos, limit - pos, (level & 1) == 1));
                    pos = limit;
                }
                if (into.Count > 0 && into[^1].End == n) return;
            }
            catch (Exception) { }
            into.Clear();
        }
        into.Add(new BidiRun(0, n, RightToLeft));
    }

    /// <summary>The runs of line [start, limit) in visual order, left to right.</summary>
    public void VisualRuns(int start, int limit, List<BidiRun> into)
    {
        into.Clear();
        if (limit <= start) return;
        if (_bidi != null)
        {
            try
            {
                if (start == 0 && limit == _text.Length) AddVisualRuns(_bidi, 0, into);
                else ReorderLine(start, limit, into);
                return;
            }
            catch (Exception) { into.Clear(); }
        }
        into.Add(new BidiRun(start, limit - start, RightToLeft));
    }

    // icu.net's SetLine hands ICU an uninitialised pointer as the line object, so wrapped lines are
    // reordered here from ICU's resolved levels: trailing spaces take the paragraph level (rule L1),
    // then runs are reversed from the highest level down to the lowest odd one (rule L2).
    private void ReorderLine(int start, int limit, List<BidiRun> into)
    {
        _levels ??= _bidi!.GetLevels().ToArray();
        byte paraLevel = (byte)(RightToLeft ? 1 : 0);
        int trailing = limit;
        while (trailing > start && char.IsWhiteSpace(_text[trailing - 1])) trailing--;

        _lineRuns.Clear();
        for (int i = start; i < limit;)
        {
            byte level = i >= trailing ? paraLevel : _levels[i];
            int j = i + 1;
            while (j < limit && (j >= trailing ? paraLevel : _levels[j]) == level) j++;
            _lineRuns.Add((new BidiRun(i, j - i, (level & 1) == 1), level));
            i = j;
        }

        byte highest = 0, lowestOdd = byte.MaxValue;
        foreach (var (_, level) in _lineRuns)
        {
            highest = Math.Max(highest, level);
            if ((level & 1) == 1) lowestOdd = Math.Min(lowestOdd, level);
        }
        for (int level = highest; level >= lowestOdd && level > 0; level--)
        {
            for (int i = 0; i < _lineRuns.Count;)
            {
                if (_lineRuns[i].Level < level) { i++; continue; }
                int j = i;
                while (j < _lineRuns.Count && _lineRuns[j].Level >= level) j++;
                _lineRuns.Reverse(i, j - i);
                i = j;
            }
        }
        foreach (var (run, _) in _lineRuns) into.Add(run);
    }

    private static void AddVisualRuns(Icu.BiDi bidi, int offset, List<BidiRun> into)
    {
        int count = bidi.CountRuns();
        for (int i = 0; i < count; i++)
        {
            var dir = bidi.GetVisualRun(i, out int s, out int len);
            into.Add(new BidiRun(offset + s, len, dir == Icu.BiDi.BiDiDirection.RTL));
        }
    }

    private static bool FirstStrongIsRtl(string s)
    {
        foreach (char c in s)
        {
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF') return true;
            if (char.IsLetter(c)) return false;
        }
        return true;
    }

    public void Dispose() => _bidi?.Dispose();
}
