namespace CityDrive.Engine.Text;

/// <summary>
/// The ICU calls the bidi analysis and the line breaker make, so icu.net and our own binding to the
/// system's library serve the same callers. A failing call throws; the caller falls back and notes it.
/// </summary>
internal interface IIcuBackend
{
    /// <summary>What is loaded, for the log: "icu.net" or the system library's path and version.</summary>
    string Name { get; }
    /// <summary>The first call that failed since the library loaded, or null.</summary>
    string? Failure { get; }
    void NoteFailure(string what);
    IIcuBidi CreateBidi();
    IIcuLineBreaks CreateLineBreaks(string locale);
}

internal interface IIcuBidi : IDisposable
{
    /// <summary>Analyses a paragraph; with no strong letter its level is right to left.</summary>
    void SetPara(string text);
    byte ParaLevel { get; }
    /// <summary>The end of the level run holding <paramref name="pos"/>.</summary>
    int LogicalRun(int pos, out byte level);
    int CountRuns();
    /// <summary>Visual run <paramref name="index"/> of the whole paragraph; true when it reads right to left.</summary>
    bool VisualRun(int index, out int start, out int length);
    byte[] Levels();
    /// <summary>The visual runs of line [start, limit); false when the back-end has no line object.</summary>
    bool TryLineRuns(int start, int limit, List<BidiRun> into);
}

internal interface IIcuLineBreaks : IDisposable
{
    /// <summary>Break positions of a text, ascending, as ICU returns them (0 first).</summary>
    void Breaks(string text, List<int> into);
}

/// <summary>Base for the failure note both back-ends share: only the first failure is kept.</summary>
internal abstract class IcuBackendBase : IIcuBackend
{
    private string? _failure;

    public abstract string Name { get; }
    public string? Failure => Volatile.Read(ref _failure);
    public void NoteFailure(string what) => Interlocked.CompareExchange(ref _failure, what, null);
    public abstract IIcuBidi CreateBidi();
    public abstract IIcuLineBreaks CreateLineBreaks(string locale);
}

/// <summary>ICU through icu.net, which loads versioned ICU4C libraries (icuuc##, Linux's libicuuc.so.NN, Homebrew's icu4c).</summary>
internal sealed class IcuNetBackend : IcuBackendBase
{
    public override string Name => "icu.net";

    public override IIcuBidi CreateBidi() => new Bidi();

    public override IIcuLineBreaks CreateLineBreaks(string locale) => new LineBreaks(Icu.BreakIterator.CreateLineInstance(new Icu.Locale(locale)));

    private sealed class Bidi : IIcuBidi
    {
        private readonly Icu.BiDi _bidi = new();

        public void SetPara(string text) => _bidi.SetPara(text, Icu.BiDi.DEFAULT_RTL, null!);
        public byte ParaLevel => _bidi.GetParaLevel();
        public int LogicalRun(int pos, out byte level) => _bidi.GetLogicalRun(pos, out level);
        public int CountRuns() => _bidi.CountRuns();

        public bool VisualRun(int index, out int start, out int length) =>
            _bidi.GetVisualRun(index, out start, out length) == Icu.BiDi.BiDiDirection.RTL;

        public byte[] Levels() => _bidi.GetLevels().ToArray();

        // icu.net's SetLine hands ICU an uninitialised pointer as the line object, so the caller reorders.
        public bool TryLineRuns(int start, int limit, List<BidiRun> into) => false;

        public void Dispose() => _bidi.Dispose();
    }

    private sealed class LineBreaks(Icu.BreakIterator iterator) : IIcuLineBreaks
    {
        public void Breaks(string text, List<int> into)
        {
            iterator.SetText(text);
            foreach (int b in iterator.Boundaries) into.Add(b);
        }

        public void Dispose() => iterator.Dispose();
    }
}
