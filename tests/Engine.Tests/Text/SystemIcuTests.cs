/*
 * Compares two ICU back ends, icu.net and the SystemIcu binding, on the same paragraphs, and
 * checks how failed loads and refused calls are handled. IcuLoader.Load gives an IcuChoice, whose
 * Backend serves BidiParagraph, LineBreaker and TextSystem. The two static choices are shared by
 * the tests, and Analyse demands that Failure is null, so the test that provokes an ICU error
 * loads a choice of its own. The expectations rely on an installed ICU with Linux library names.
 */
using CityDrive.Engine.Text;

namespace CityDrive.Engine.Tests.Text;

/// <summary>Our own binding to the system's ICU, forced here by skipping icu.net, against icu.net's results.</summary>
public class SystemIcuTests
{
    /// <summary>
    /// An empty candidate list leaves icu.net as the one source, while the next field turns icu.net
    /// off and offers the system's libraries.
    /// </summary>
    private static readonly IcuChoice IcuNet = IcuLoader.Load(tryIcuNet: true, []);
    private static readonly IcuChoice Own = IcuLoader.Load(tryIcuNet: false, SystemIcu.Candidates());

    /// <summary>
    /// A failed load shows up here as a failed assertion instead of a null reference later.
    /// </summary>
    private static SystemIcu OwnIcu => Assert.IsType<SystemIcu>(Own.Backend);

    [Fact]
    public void BothBackEndsLoadOnThisMachine()
    {
        Assert.IsType<IcuNetBackend>(IcuNet.Backend);
        Assert.Null(Own.Error);
        Assert.Contains("libicuuc.so.", OwnIcu.Name);
        // Both find the same release here, so the default goes through our binding.
        Assert.Equal(Icu.Wrapper.IcuVersion, OwnIcu.Version);
        var both = IcuLoader.Load(tryIcuNet: true, SystemIcu.Candidates());
        Assert.IsType<SystemIcu>(both.Backend);
        Assert.Null(both.Error);
    }

    [Theory]
    [InlineData("خرید6000")]
    [InlineData("درحال دانلود: 45%")]
    [InlineData("ماشین BMW M3 با 250 اسب بخار و قیمت 1,500 سکه")]
    [InlineData("برای دانلود OK را بزنید، سپس (Start) را")]
    [InlineData("Score: 100 امتیاز and 3/1 مرحله done")]
    [InlineData("۱۲۳ تومان برای «پژو 206» - تخفیف 20%   ")]
    [InlineData("Garage - open 24/7")]
    [InlineData("   ")]
    public void OwnBindingMatchesIcuNet(string paragraph)
    {
        // Analyse returns one labelled string per step, so a mismatch shows which step differs.
        Assert.Equal(Analyse(IcuNet.Backend!, paragraph), Analyse(Own.Backend!, paragraph));
    }

    // Paragraph direction, logical runs, visual runs of the whole paragraph, the line breaks, and the
    // visual runs of every line that wraps at a break after the first.
    private static List<string> Analyse(IIcuBackend icu, string paragraph, BidiParagraph? reused = null)
    {
        // A BidiParagraph made here is disposed at the end, while a reused one stays the caller's;
        // using accepts null.
        using var own = reused == null ? new BidiParagraph(icu) : null;
        var bidi = reused ?? own!;
        using var breaker = new LineBreaker(icu);
        var result = new List<string>();
        var runs = new List<BidiRun>();
        var breaks = new List<int>();
        bidi.Set(paragraph);
        result.Add("rtl " + bidi.RightToLeft);
        bidi.LogicalRuns(runs);
        result.Add("logical " + string.Join(" ", runs));
        // The same list is filled afresh by each call, so its content must become a string before
        // the next one.
        bidi.VisualRuns(0, paragraph.Length, runs);
        result.Add("visual " + string.Join(" ", runs));
        breaker.Breaks(paragraph, breaks);
        result.Add("breaks " + string.Join(",", breaks));
        for (int i = 0; i + 1 < breaks.Count; i++)
        {
            bidi.VisualRuns(0, breaks[i], runs);
            result.Add($"line 0-{breaks[i]} " + string.Join(" ", runs));
            bidi.VisualRuns(breaks[i], paragraph.Length, runs);
            result.Add($"line {breaks[i]}-end " + string.Join(" ", runs));
        }
        // Refused calls yield fallback runs that could match between back ends, so equality alone
        // would not prove that ICU answered.
        Assert.Null(icu.Failure);
        return result;
    }

    // A paragraph seen twice is answered from the cache, which takes digits of a kind as one; wrapped lines still go to ICU.
    [Theory]
    [InlineData("درحال دانلود: 45%", "درحال دانلود: 07%")]
    [InlineData("خرید6000", "خرید1234")]
    [InlineData("Score: 100 امتیاز and 3/1 مرحله done", "Score: 999 امتیاز and 8/5 مرحله done")]
    [InlineData("۱۲۳ تومان برای «پژو 206» - تخفیف 20%   ", "۹۸۷ تومان برای «پژو 511» - تخفیف 99%   ")]
    [InlineData("٣٤ سکه 12 و ۵ ماشین", "٩٠ سکه 45 و ۰ ماشین")]
    public void CachedAnalysisOfALikeParagraphIsIcus(string seen, string like)
    {
        foreach (var icu in new[] { IcuNet.Backend!, Own.Backend! })
        {
            // One BidiParagraph lives through the four calls so its cache can act, while the
            // expected side makes a new one each time. The third call changes digits alone, and
            // the last returns to the first text to show that its answer is undisturbed.
            using var bidi = new BidiParagraph(icu);
            Assert.Equal(Analyse(icu, seen), Analyse(icu, seen, bidi));
            Assert.Equal(Analyse(icu, seen), Analyse(icu, seen, bidi));
            Assert.Equal(Analyse(icu, like), Analyse(icu, like, bidi));
            Assert.Equal(Analyse(icu, seen), Analyse(icu, seen, bidi));
        }
    }

    [Fact]
    public void WrappedLayoutIsTheSameThroughEitherBackEnd()
    {
        const string text = "خرید ماشین BMW M3 با 250 اسب بخار\nسکه: 1500 Score 100";
        var style = new TextStyle(20, WrapWidth: 140);
        using var a = new TextSystem(new Logger { WriteToConsole = false }, null, null, TextSystem.FallbackFonts, IcuNet);
        using var b = new TextSystem(new Logger { WriteToConsole = false }, null, null, TextSystem.FallbackFonts, Own);
        var la = a.Layout(text, style);
        var lb = b.Layout(text, style);
        // One line feed gives two lines without any wrapping, so a third proves that a break
        // inside a paragraph was used.
        Assert.True(la.Lines.Count > 2);
        Assert.Equal(la.Lines, lb.Lines);
        Assert.Equal(la.Glyphs.Select(g => (g.Dest, g.Cluster)), lb.Glyphs.Select(g => (g.Dest, g.Cluster)));
    }

    [Fact]
    public void SuffixProbingFindsTheInstalledVersion()
    {
        var path = SystemIcu.Candidates()[0];
        // A path ending in libicuuc.so.74 gives 74, hence the suffix _74; int.Parse throws if the
        // first candidate does not end in a bare major number.
        int major = int.Parse(path[(path.LastIndexOf(".so.", StringComparison.Ordinal) + 4)..]);
        Assert.Equal("_" + major, OwnIcu.Suffix);
        Assert.StartsWith(major + ".", OwnIcu.Version);

        // Without the file name's hint the probe walks the version range and lands on the same suffix.
        var handle = System.Runtime.InteropServices.NativeLibrary.Load(path);
        Assert.True(SystemIcu.TryFindSuffix(handle, "libicuuc", out var suffix, out var version));
        Assert.Equal("_" + major, suffix);
        Assert.Equal(OwnIcu.Version, version);
    }

    [Fact]
    public void LinuxCandidatesAreNewestFirst()
    {
        var dir = Directory.CreateTempSubdirectory("icu-candidates").FullName;
        try
        {
            foreach (var name in new[] { "libicuuc.so.67", "libicuuc.so.74", "libicuuc.so.74.2", "libicuuc.so", "libicui18n.so.74" })
                File.WriteAllText(Path.Combine(dir, name), "");
            // Names ending in one version number are kept; 74.2, the unversioned name, the other
            // library and the missing folder drop out.
            Assert.Equal([Path.Combine(dir, "libicuuc.so.74"), Path.Combine(dir, "libicuuc.so.67")], SystemIcu.LinuxCandidates([dir, "/no/such/folder"]));
            Assert.Equal(["libicuuc.so"], SystemIcu.LinuxCandidates(["/no/such/folder"]));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void MissingSymbolIsRefusedWithItsName()
    {
        var path = SystemIcu.Candidates()[0];
        // The invented name is the one function that cannot be found, and the message shows it
        // with the version suffix, as in ubidi_noSuchCall_74.
        Assert.Null(SystemIcu.TryLoad(path, [.. SystemIcu.Functions, "ubidi_noSuchCall"], out var error));
        Assert.Equal($"{path} has no ubidi_noSuchCall{OwnIcu.Suffix}", error);
    }

    // A library that is missing, one without ICU's functions (ICU's data library), and both in turn: the text layer falls back
    // to one run per paragraph and says so once, naming what it tried.
    [Theory]
    [InlineData("/no/such/libicuuc.so.72", "/no/such/libicuuc.so.72 not found")]
    [InlineData("DATA", "DATA has no u_getVersion")]
    [InlineData("/no/such/icu.dll|DATA", "/no/such/icu.dll not found; DATA has no u_getVersion")]
    public void FailedLoadFallsBackWithOneLogLine(string candidates, string reason)
    {
        // DATA stands for a path known only at run time, beside the first candidate; Suffix[1..]
        // turns _74 into 74.
        var data = Path.Combine(Path.GetDirectoryName(SystemIcu.Candidates()[0])!, "libicudata.so." + OwnIcu.Suffix[1..]);
        var choice = IcuLoader.Load(tryIcuNet: false, candidates.Replace("DATA", data).Split('|'));
        reason = reason.Replace("DATA", data);
        Assert.Null(choice.Backend);

        var log = new Logger { WriteToConsole = false };
        using var text = new TextSystem(log, null, null, TextSystem.FallbackFonts, choice);
        // One text mixes directions and the other has a wrap width, so a warning written per
        // layout or per kind of fallback would break the Assert.Single below.
        text.Layout("ماشین BMW M3", new TextStyle(20));
        text.Layout("سلام دنیا خوب", new TextStyle(20, WrapWidth: 60));
        Assert.Equal([("ماشین BMW M3", true)], text.VisualRuns("ماشین BMW M3"));
        var line = Assert.Single(log.Lines, l => l.text.Contains("ICU"));
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains($"system ICU: {reason}", line.text);
        Assert.Contains("mixed-direction texts and line breaks use a simple fallback", line.text);
    }

    [Fact]
    public void IcuErrorCodeFallsBackAndIsSaidOnce()
    {
        // A fresh choice, because Failure stays set even after a later good call and would make
        // Analyse fail if Own were used.
        var icu = IcuLoader.Load(tryIcuNet: false, SystemIcu.Candidates());
        var runs = new List<BidiRun>();
        using (var bidi = new BidiParagraph(icu.Backend))
        {
            bidi.Set("ماشین BMW");
            bidi.VisualRuns(2, 99, runs); // past the paragraph: ubidi_setLine refuses it
            // The fallback is one run from the requested start with length 99 - 2 = 97, though the
            // paragraph has 9 characters.
            Assert.Equal([new BidiRun(2, 97, true)], runs);
            bidi.VisualRuns(0, 9, runs);
            Assert.Equal(2, runs.Count); // a good call after a refused one still goes through ICU
        }
        Assert.Contains("ubidi_setLine failed with U_ILLEGAL_ARGUMENT_ERROR", icu.Backend!.Failure);

        var log = new Logger { WriteToConsole = false };
        // The back end already carries its failure, so this system has it to report from the
        // start, and the second layout must not repeat it.
        using var text = new TextSystem(log, null, null, TextSystem.FallbackFonts, icu);
        text.Layout("سلام", new TextStyle(20));
        text.Layout("دنیا", new TextStyle(20));
        Assert.Single(log.Lines, l => l.text.Contains("ICU call failed") && l.text.Contains("U_ILLEGAL_ARGUMENT_ERROR"));
    }
}
