namespace CityDrive.Engine.Text;

/// <summary>What loading ICU gave: a back-end, or null with what was tried and why it failed.</summary>
internal sealed record IcuChoice(IIcuBackend? Backend, string? Error);

/// <summary>
/// Loads ICU once per process: icu.net first, then our own binding to the library the platform ships. Where
/// both load the same ICU release, our binding is used.
/// Where neither loads the text layer still works, with one run per paragraph and breaks at spaces,
/// so a missing library never stops the game.
/// </summary>
internal static class IcuLoader
{
    private static readonly Lazy<IcuChoice> Shared = new(() => Load(tryIcuNet: true, null));

    public static IcuChoice Default => Shared.Value;
    public static IIcuBackend? Backend => Default.Backend;
    public static bool Available => Default.Backend != null;
    public static string? Error => Default.Error;

    /// <param name="tryIcuNet">False skips icu.net, so the own binding can be tried where icu.net works.</param>
    /// <param name="candidates">The system libraries to try, in order; null for this platform's list.</param>
    internal static IcuChoice Load(bool tryIcuNet, IReadOnlyList<string>? candidates)
    {
        string? icuNetError = null;
        if (tryIcuNet)
        {
            try
            {
                Icu.Wrapper.Init();
                using (var probe = new Icu.BiDi()) probe.SetPara("a", 0, null!);
                // The same ICU release through our own binding gives the same results, and its calls leave no
                // garbage where icu.net's leave about 200 bytes a paragraph.
                if (TryOwn(candidates, out _) is { } same && same.Version == Icu.Wrapper.IcuVersion) return new IcuChoice(same, null);
                return new IcuChoice(new IcuNetBackend(), null);
            }
            catch (Exception e)
            {
                icuNetError = "icu.net: " + e.GetType().Name + ": " + e.Message;
            }
        }
        var own = TryOwn(candidates, out var error);
        return own != null ? new IcuChoice(own, icuNetError) : new IcuChoice(null, Join(icuNetError, "system ICU: " + error));
    }

    private static SystemIcu? TryOwn(IReadOnlyList<string>? candidates, out string error)
    {
        try
        {
            var own = SystemIcu.TryLoadFirst(candidates ?? SystemIcu.Candidates(), out error);
            if (own == null) return null;
            // One call each way before it is trusted, so a broken library fails here and not mid-layout.
            using (var bidi = own.CreateBidi()) bidi.SetPara("a ب");
            using (var breaks = own.CreateLineBreaks("fa")) breaks.Breaks("a b", new List<int>());
            return own;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    private static string Join(string? first, string second) => first == null ? second : first + "; " + second;
}
