namespace CityDrive.Engine.Text;

/// <summary>Where a paragraph may wrap, from ICU's line-break rules (after spaces when ICU is missing).</summary>
internal sealed class LineBreaker : IDisposable
{
    private Icu.BreakIterator? _iterator;
    private bool _tried;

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
                it.SetText(paragraph);
                foreach (int b in it.Boundaries) if (b > 0 && b <= paragraph.Length) into.Add(b);
                if (into.Count > 0 && into[^1] == paragraph.Length) return;
            }
            catch (Exception) { }
            into.Clear();
        }
        for (int i = 1; i < paragraph.Length; i++)
            if (char.IsWhiteSpace(paragraph[i - 1]) && !char.IsWhiteSpace(paragraph[i])) into.Add(i);
        into.Add(paragraph.Length);
    }

    private Icu.BreakIterator? Iterator()
    {
        if (_tried) return _iterator;
        _tried = true;
        if (!IcuLoader.Available) return null;
        try { _iterator = Icu.BreakIterator.CreateLineInstance(new Icu.Locale("fa")); }
        catch (Exception) { _iterator = null; }
        return _iterator;
    }

    public void Dispose() => _iterator?.Dispose();
}
