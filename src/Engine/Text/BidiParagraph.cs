namespace CityDrive.Engine.Text;

/// <summary>A same-direction stretch of a paragraph, in paragraph-relative character indices.</summary>
internal readonly record struct BidiRun(int Start, int Length, bool RightToLeft)
{
    public int End => Start + Length;
}

/// <summary>
/// The bidi analysis of one paragraph through ICU: its base direction, its level runs in logical order
/// (what gets shaped) and the visual runs of any line of it (what gets placed, left to right).
/// Paragraphs that come back are answered from a cache that counts all digits of a kind as one, since
/// the algorithm sees only character classes: a counter's every value resolves like its first.
/// </summary>
internal sealed class BidiParagraph : IDisposable
{
    // Analyses kept for paragraphs seen more than once; past this many the cache starts again.
    private const int CacheSize = 1024;

    private readonly IIcuBackend? _icu;
    private readonly IIcuBidi? _bidi;
    private readonly List<(BidiRun Run, byte Level)> _lineRuns = new();
    private readonly Dictionary<string, Analysis> _cache = new(DigitBlindComparer.Instance);
    private readonly Sightings _seen = new(1024);
    private Analysis? _analysis; // the cached analysis of the current paragraph, when there is one
    private bool _icuSet; // ICU holds the current paragraph
    private string _text = "";
    private byte[]? _levels;
    private bool _valid; // ICU analysed the current paragraph
    private int _failures; // calls that failed, so an analysis with a fallback in it is not kept

    /// <summary>A paragraph's direction with its logical and visual runs, as ICU gave them.</summary>
    private sealed record Analysis(bool RightToLeft, BidiRun[] Logical, BidiRun[] Visual);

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
        _analysis = null;
        _icuSet = false;
        if (_bidi != null)
        {
            if (_cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(paragraph, out var cached))
            {
                _analysis = cached;
                RightToLeft = cached.RightToLeft;
                _valid = true;
                return;
            }
            if (SetIcu())
            {
                if (_seen.Repeat(DigitBlindComparer.Hash(paragraph))) Remember();
                return;
            }
        }
        RightToLeft = FirstStrongIsRtl(paragraph);
    }

    private bool SetIcu()
    {
        try
        {
            _bidi!.SetPara(_text);
            RightToLeft = (_bidi.ParaLevel & 1) == 1;
            _valid = _icuSet = true;
            return true;
        }
        catch (Exception e) { Failed(e); /* the simple analysis takes over */ }
        _valid = false;
        return false;
    }

    // Keeps ICU's answer for the paragraph, unless a call failed (the next paragraph like it asks ICU again).
    private void Remember()
    {
        var logical = new List<BidiRun>();
        var visual = new List<BidiRun>();
        int failures = _failures;
        LogicalRuns(logical);
        VisualRuns(0, _text.Length, visual);
        if (!_valid || failures != _failures) return;
        if (_cache.Count >= CacheSize) _cache.Clear();
        _cache[_text] = _analysis = new Analysis(RightToLeft, logical.ToArray(), visual.ToArray());
    }

    public void LogicalRuns(List<BidiRun> into)
    {
        into.Clear();
        int n = _text.Length;
        if (n == 0) return;
        if (_analysis != null)
        {
            into.AddRange(_analysis.Logical);
            return;
        }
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
                _failures++;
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
        bool whole = start == 0 && limit == _text.Length;
        if (_analysis != null)
        {
            if (whole) { into.AddRange(_analysis.Visual); return; }
            // A wrapped line needs ICU to hold this very paragraph.
            if (!_icuSet && !SetIcu()) { _analysis = null; into.Add(new BidiRun(start, limit - start, RightToLeft)); return; }
        }
        if (_valid)
        {
            try
            {
                if (whole) AddVisualRuns(_bidi!, into);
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

    private void Failed(Exception e)
    {
        _failures++;
        _icu?.NoteFailure(e.Message);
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

/// <summary>
/// Compares texts as the bidi algorithm sees them: ASCII digits (European numbers), Persian digits (European
/// numbers too) and Arabic-Indic digits (Arabic numbers) each count as one character; none is a bracket.
/// </summary>
internal sealed class DigitBlindComparer : IEqualityComparer<string>, IAlternateEqualityComparer<ReadOnlySpan<char>, string>
{
    public static readonly DigitBlindComparer Instance = new();

    private static char Fold(char c) => c switch
    {
        >= '0' and <= '9' => '0',
        >= '\u06F0' and <= '\u06F9' => '\u06F0',
        >= '\u0660' and <= '\u0669' => '\u0660',
        _ => c,
    };

    public static int Hash(ReadOnlySpan<char> s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ Fold(c)) * 16777619;
        return (int)h;
    }

    public static bool Same(ReadOnlySpan<char> a, ReadOnlySpan<char> b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i] && Fold(a[i]) != Fold(b[i])) return false;
        return true;
    }

    public bool Equals(string? x, string? y) => x is null || y is null ? ReferenceEquals(x, y) : Same(x, y);
    public int GetHashCode(string obj) => Hash(obj);
    public bool Equals(ReadOnlySpan<char> alternate, string other) => Same(alternate, other);
    public int GetHashCode(ReadOnlySpan<char> alternate) => Hash(alternate);
    public string Create(ReadOnlySpan<char> alternate) => alternate.ToString();
}
