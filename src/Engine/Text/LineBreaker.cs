/*
 * Fills a caller's list with wrap positions, asking a line-break iterator that is created on first
 * use and kept until Dispose. When there is no iterator, or it throws or stops short of the
 * paragraph's end, the positions come from a plain white-space scan.
 */
namespace CityDrive.Engine.Text;

/// <summary>Where a paragraph may wrap, from ICU's line-break rules (after spaces when ICU is missing).</summary>
internal sealed class LineBreaker : IDisposable
{
    private readonly IIcuBackend? _icu;
    private IIcuLineBreaks? _iterator;
    private bool _tried;

    public LineBreaker() : this(IcuLoader.Backend) { }

    /// <param name="icu">The ICU back-end; null breaks after spaces.</param>
    internal LineBreaker(IIcuBackend? icu) => _icu = icu;

    /// <summary>Break positions after 0, ascending, ending with the paragraph's length.</summary>
    public void Breaks(string paragraph, List<int> into)
    {
        into.Clear();
        if (paragraph.Length == 0) return;
        var it = Iterator();
        if (it != null)
        {
            try
            {
                it.Breaks(paragraph, into);
                // Compacts the list in place, dropping ICU's leading 0 and anything outside the
                // paragraph.
                int kept = 0;
                for (int i = 0; i < into.Count; i++)
                    if (into[i] > 0 && into[i] <= paragraph.Length) into[kept++] = into[i];
                into.RemoveRange(kept, into.Count - kept);
                if (into.Count > 0 && into[^1] == paragraph.Length) return;
                _icu!.NoteFailure("the line break iterator did not reach the end of a paragraph");
            }
            catch (Exception e) { _icu!.NoteFailure(e.Message); }
            // Partial results must go before the scan adds its own.
            into.Clear();
        }
        // Breaks only where white space ends: "a  b" gives 3, then the length 4.
        for (int i = 1; i < paragraph.Length; i++)
            if (char.IsWhiteSpace(paragraph[i - 1]) && !char.IsWhiteSpace(paragraph[i])) into.Add(i);
        into.Add(paragraph.Length);
    }

    private IIcuLineBreaks? Iterator()
    {
        if (_tried) return _iterator;
        // Set before the attempt, so a failed creation is not repeated for each paragraph.
        _tried = true;
        if (_icu == null) return null;
        try { _iterator = _icu.CreateLineBreaks("fa"); }
        catch (Exception e) { _icu.NoteFailure(e.Message); _iterator = null; }
        return _iterator;
    }

    public void Dispose() => _iterator?.Dispose();
}
