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
    private readonly IIcuBackend? _icu;
    private readonly IIcuBidi? _bidi;
    private readonly List<(BidiRun Run, byte Level)> _lineRuns = new();
    private string _text = "";
    private byte[]? _levels;
    private bool _valid; // ICU analysed the current paragraph

    public BidiParagraph() : this(IcuLoader.Backend) { }

    /// <param name="icu">The ICU back-end; null gives the simple analysis.</param>
    internal BidiParagraph(IIcuBackend? icu)
    {
        _icu = icu;
        if (icu == null) return;
        try { _bidi = icu.CreateBidi(); }
        catch (Exception e) { icu.NoteFailure(e.Message); }
    }

    public bool RightToLeft { get; private set; }

    /// <summary>Analyses a paragraph (no line feeds); with no strong letter the direction is right to left.</summary>
    public void Set(string paragraph)
    {
        _text = paragraph;
        _levels = null;
        _valid = false;
        if (_bidi != null)
        {
            try
            {
                _bidi.SetPara(paragraph);
                RightToLeft = (_bidi.ParaLevel & 1) == 1;
                _valid = true;
                return;
            }
            catch (Exception e) { Failed(e); /* falls through to the simple analysis */ }
        }
        RightToLeft = FirstStrongIsRtl(paragraph);
    }

    public void LogicalRuns(List<BidiRun> into)
    {
        into.Clear();
        int n = _text.Length;
        if (n == 0) return;
        if (_valid)
        {
            try
            {
                for (int pos = 0; pos < n;)
                {
                    int limit = Math.Min(_bidi!.LogicalRun(pos, out byte level), n);
                    if (limit <= pos) break;
                    into.Add(new BidiRun(pos, limit - pos, (level & 1) == 1));
                    pos = limit;
                }
                if (into.Count > 0 && into[^1].End == n) return;
                _icu!.NoteFailure("ubidi_getLogicalRun did not cover the paragraph");
            }
            catch (Exception e) { Failed(e); }
            into.Clear();
        }
        into.Add(new BidiRun(0, n, RightToLeft));
    }

    /// <summary>The runs of line [start, limit) in visual order, left to right.</summary>
    public void VisualRuns(int start, int limit, List<BidiRun> into)
    {
        into.Clear();
        if (limit <= start) return;
        if (_valid)
        {
            try
            {
                if (start == 0 && limit == _text.Length) AddVisualRuns(_bidi!, into);
                else if (!_bidi!.TryLineRuns(start, limit, into)) ReorderLine(start, limit, into);
                return;
            }
            catch (Exception e) { Failed(e); into.Clear(); }
        }
        into.Add(new BidiRun(start, limit - start, RightToLeft));
    }

    // Where the back-end has no line object (icu.net), wrapped lines are reordered here from ICU's resolved levels: trailing spaces take the paragraph level (rule L1),
    // then runs are reversed from the highest level down to the lowest odd one (rule L2).
    private void ReorderLine(int start, int limit, List<BidiRun> into)
    {
        _levels ??= _bidi!.Levels();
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

    private static void AddVisualRuns(IIcuBidi bidi, List<BidiRun> into)
    {
        int count = bidi.CountRuns();
        for (int i = 0; i < count; i++)
        {
            bool rtl = bidi.VisualRun(i, out int s, out int len);
            into.Add(new BidiRun(s, len, rtl));
        }
    }

    private void Failed(Exception e) => _icu?.NoteFailure(e.Message);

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
