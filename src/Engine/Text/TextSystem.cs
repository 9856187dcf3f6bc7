namespace CityDrive.Engine.Text;

/// <summary>
/// The text layer of one engine context: lays out texts with the configured font (DejaVu Sans by default),
/// caches every layout by text and style so an unchanged label costs a dictionary look-up per frame,
/// and owns the glyph atlases the window backend draws from. Main thread only.
/// </summary>
public sealed class TextSystem : ITextLayouter, IEngineSystem, IDisposable
{
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string DefaultBoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>Font file for text systems made from now on; null means DejaVu Sans.</summary>
    public static string? FontPath { get; set; }
    /// <summary>Bold font file; null means DejaVu Sans Bold, or <see cref="FontPath"/> when that is set.</summary>
    public static string? BoldFontPath { get; set; }

    private static string WindowsFonts => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");

    /// <summary>
    /// Tried in order when the configured font cannot be used or draws no Persian: the usual system fonts that
    /// carry Arabic-script glyphs on Linux, Windows and macOS, then Latin-only ones as a last resort.
    /// </summary>
    internal static readonly string[] FallbackFonts =
    [
        DefaultFontPath,
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/vazirmatn/Vazirmatn-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/noto/NotoSansArabic-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        Path.Combine(WindowsFonts, "segoeui.ttf"),
        Path.Combine(WindowsFonts, "tahoma.ttf"),
        Path.Combine(WindowsFonts, "arial.ttf"),
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial Unicode.ttf",
        "/System/Library/Fonts/Supplemental/Tahoma.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    /// <summary>What the player is told to install when no font draws Persian.</summary>
    public const string InstallHint = "install a font with Persian letters: on Linux the DejaVu fonts (Debian and Ubuntu: fonts-dejavu-core) or Vazirmatn (fonts-vazirmatn); Windows and macOS ship one (Segoe UI, Tahoma, Arial)";

    // Past the sweep size, entries unused for a frame are dropped at frame end; the capacity bounds
    // callers that never end a frame.
    private const int SweepSize = 512, Capacity = 8192;

    private readonly Logger? _log;
    private readonly string _regularPath;
    private readonly string? _boldPath;
    private readonly IReadOnlyList<string> _fallbacks;
    private readonly IcuChoice _icu;
    private readonly LayoutBuilder _builder;
    private readonly LayoutCache _layouts = new(SweepSize, Capacity);
    private readonly LayoutCache _measures = new(SweepSize, Capacity);
    private readonly Sightings _seen = new(4096);
    private readonly Sightings _seenMeasures = new(4096);
    private readonly TextLayout _measureScratch = new();
    private FontFace? _regular, _bold;
    private bool _icuChecked, _icuFailureReported;

    /// <summary>
    /// The context's text system, made on first use with <see cref="FontPath"/>; it also becomes the
    /// context's <see cref="ITextLayouter"/> service unless one is already set.
    /// </summary>
    public static TextSystem Of(EngineContext ctx) => ctx.GetService(() =>
    {
        var text = new TextSystem(ctx.Log);
        if (ctx.TryGetService<ITextLayouter>() == null) ctx.SetService<ITextLayouter>(text);
        return text;
    });

    /// <param name="fontPath">Font file; null uses <see cref="FontPath"/>, then DejaVu Sans.</param>
    /// <param name="boldFontPath">Bold font file; null uses <see cref="BoldFontPath"/>, then the regular choice's bold.</param>
    public TextSystem(Logger? log = null, string? fontPath = null, string? boldFontPath = null)
        : this(log, fontPath, boldFontPath, FallbackFonts) { }

    internal TextSystem(Logger? log, string? fontPath, string? boldFontPath, IReadOnlyList<string> fallbacks)
        : this(log, fontPath, boldFontPath, fallbacks, IcuLoader.Default) { }

    /// <param name="icu">The ICU this system lays out with, so tests can choose the back-end.</param>
    internal TextSystem(Logger? log, string? fontPath, string? boldFontPath, IReadOnlyList<string> fallbacks, IcuChoice icu)
    {
        _log = log;
        _icu = icu;
        _builder = new LayoutBuilder(icu.Backend);
        _fallbacks = fallbacks;
        fontPath ??= FontPath;
        boldFontPath ??= BoldFontPath;
        _regularPath = fontPath ?? DefaultFontPath;
        _boldPath = boldFontPath ?? (fontPath == null ? DefaultBoldFontPath : null);
    }

    /// <summary>The font file regular text is drawn with ("" when no font could be loaded).</summary>
    public string FontFile => Regular.Path;
    /// <summary>The font file bold text is drawn with.</summary>
    public string BoldFontFile => Bold.Path;

    /// <summary>Shapes, wraps and aligns a text; the same text and style give back the same cached layout.</summary>
    public TextLayout Layout(string text, TextStyle style) => Get(text ?? "", style, withGlyphs: true);

    /// <summary>Width and height of a text as <see cref="Layout"/> would place it, without rasterising glyphs.</summary>
    public Vector2 Measure(string text, TextStyle style)
    {
        text ??= "";
        if (_layouts.TryGet(text, style, out var drawn)) return drawn.Size;
        if (_measures.TryGet(text, style, out var measured)) return measured.Size;
        // Only the size leaves here, so a text measured for the first time is laid out into scratch.
        if (!_seenMeasures.Repeat(HashCode.Combine(text, style))) return Build(text, style, withGlyphs: false, _measureScratch, cache: null).Size;
        return Build(text, style, withGlyphs: false, into: null, _measures).Size;
    }

    /// <summary>Forgets cached layouts (atlases stay); texts are laid out again on next use.</summary>
    public void ClearCache() { _layouts.Clear(); _measures.Clear(); _seen.Clear(); _seenMeasures.Clear(); }

    internal int CachedLayouts => _layouts.Count;

    /// <summary>
    /// Lays out a text for one owner that keeps only its latest layout (a label). A text seen for the first time
    /// is laid into <paramref name="own"/>, made on first use and kept by the owner, so a text that changes every
    /// frame costs no garbage; a text that comes back is cached like <see cref="Layout"/>'s.
    /// </summary>
    internal TextLayout Layout(string text, TextStyle style, ref TextLayout? own)
    {
        text ??= "";
        if (_layouts.TryGet(text, style, out var layout)) return layout;
        if (_seen.Repeat(HashCode.Combine(text, style))) return Build(text, style, withGlyphs: true, into: null, _layouts);
        if (own is not { Reusable: true }) own = new TextLayout();
        return Build(text, style, withGlyphs: true, own, cache: null);
    }

    private TextLayout Get(string text, TextStyle style, bool withGlyphs)
    {
        var cache = withGlyphs ? _layouts : _measures;
        if (cache.TryGet(text, style, out var layout)) return layout;
        return Build(text, style, withGlyphs, into: null, cache);
    }

    private TextLayout Build(string text, TextStyle style, bool withGlyphs, TextLayout? into, LayoutCache? cache)
    {
        CheckIcu();
        TextLayout layout;
        try
        {
            layout = _builder.Build(text, style, style.Bold ? Bold : Regular, withGlyphs, into);
        }
        catch (Exception e)
        {
            _log?.Write(LogLevel.Error, $"[Text] cannot lay out a text of {text.Length} characters: {e.Message}");
            layout = _builder.Build("", style, FontFace.Empty(), false, into);
        }
        if (!_icuFailureReported && _icu.Backend?.Failure is { } failure)
        {
            _icuFailureReported = true;
            _log?.Write(LogLevel.Warning, $"[Text] ICU call failed in {_icu.Backend.Name} ({failure}); texts it fails on use the simple fallback");
        }
        cache?.Add(text, style, layout);
        return layout;
    }

    private FontFace Regular => _regular ??= LoadRegular();
    private FontFace Bold => _bold ??= LoadBold();

    private FontFace LoadRegular()
    {
        var face = FontFace.TryLoad(_regularPath, out var error);
        if (face is { HasPersian: true }) return face;
        _log?.Write(LogLevel.Warning, face is null
            ? $"[Text] font \"{_regularPath}\" cannot be used ({error}); falling back to a system font"
            : $"[Text] font \"{_regularPath}\" has no Persian letters; looking for a system font that has");
        FontFace? latin = face;
        foreach (var path in _fallbacks)
        {
            if (path == _regularPath) continue;
            var candidate = FontFace.TryLoad(path, out _);
            if (candidate is null) continue;
            if (!candidate.HasPersian)
            {
                if (latin is null) latin = candidate; else candidate.Dispose();
                continue;
            }
            if (latin is not null && latin != face) latin.Dispose();
            face?.Dispose();
            _log?.Write(LogLevel.Info, $"[Text] using fallback font \"{path}\"");
            return candidate;
        }
        if (latin is not null)
        {
            _log?.Write(LogLevel.Error, $"[Text] no font with Persian letters found; texts show as empty boxes. To fix it, {InstallHint}");
            return latin;
        }
        _log?.Write(LogLevel.Error, $"[Text] no usable font found; texts will have no glyphs. To fix it, {InstallHint}");
        return FontFace.Empty();
    }

    private FontFace LoadBold()
    {
        if (_boldPath != null && _boldPath != Regular.Path)
        {
            var face = FontFace.TryLoad(_boldPath, out var error);
            if (face != null) return face;
            _log?.Write(LogLevel.Warning, $"[Text] bold font \"{_boldPath}\" cannot be used ({error}); bold texts use the regular font");
        }
        return Regular;
    }

    private void CheckIcu()
    {
        if (_icuChecked) return;
        _icuChecked = true;
        if (_icu.Backend == null)
            _log?.Write(LogLevel.Warning, $"[Text] ICU is not available ({_icu.Error}); mixed-direction texts and line breaks use a simple fallback");
        else if (_icu.Error != null)
            _log?.Write(LogLevel.Info, $"[Text] icu.net found no ICU ({_icu.Error}); using {_icu.Backend.Name}");
    }

    /// <summary>The visual runs of a one-paragraph text, left to right, as text (for tests and tools).</summary>
    internal IReadOnlyList<(string Text, bool RightToLeft)> VisualRuns(string paragraph)
    {
        using var bidi = new BidiParagraph(_icu.Backend);
        bidi.Set(paragraph);
        var runs = new List<BidiRun>();
        bidi.VisualRuns(0, paragraph.Length, runs);
        return runs.Select(r => (paragraph.Substring(r.Start, r.Length), r.RightToLeft)).ToList();
    }

    /// <summary>The shaper's glyphs for one run, in visual order.</summary>
    internal ShapedGlyph[] Shape(string run, bool rightToLeft, bool bold = false) => (bold ? Bold : Regular).Shape(run, rightToLeft).Glyphs.ToArray();

    /// <summary>Ages the caches; the engine calls it at the end of every frame.</summary>
    public void EndFrame()
    {
        _layouts.EndFrame();
        _measures.EndFrame();
        _regular?.EndFrame();
        if (_bold != null && _bold != _regular) _bold.EndFrame();
    }

    void IEngineSystem.Shutdown() => Dispose();

    public void Dispose()
    {
        _builder.Dispose();
        if (_bold != null && _bold != _regular) _bold.Dispose();
        _regular?.Dispose();
        _regular = _bold = null;
        ClearCache();
    }
}
