/*
 * Lays out short Persian, Latin and mixed strings with a TextSystem and checks the glyph places,
 * line breaks, caret stops, caching, font fallback and atlas that come out. Most tests go through
 * Layout and read Glyphs: Cluster is the index in the string that a glyph came from, Dest its box
 * in the layout and Source its box in the atlas, both as x, y, width, height. Indices count in
 * typed order while x runs from the left, so right-to-left text shows falling indices. The default
 * and bold font files must be installed, or the glyph and width checks cannot hold.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Text;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Text;

public class TextLayoutTests : IDisposable
{
    private readonly Logger _log = new() { WriteToConsole = false };
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every test starts with an
    /// empty cache and atlas; the caching and atlas tests count on that.
    /// </summary>
    private readonly TextSystem _text;

    public TextLayoutTests() => _text = new TextSystem(_log);

    public void Dispose() => _text.Dispose();

    private static int[] ClustersLeftToRight(TextLayout layout) =>
        layout.Glyphs.OrderBy(g => g.Dest.X + g.Dest.Z / 2).Select(g => g.Cluster).ToArray();

    /// <summary>
    /// In the first row, letters 0 to 3 stand at the right in falling order, and the number, 4 to
    /// 7, at their left still reads upwards. Spaces give no entry (index 3 in the second row, 5 in
    /// the third), nor does the left-to-right mark, index 8 in the last.
    /// </summary>
    [Theory]
    [InlineData("خرید6000", new[] { 4, 5, 6, 7, 3, 2, 1, 0 })]
    [InlineData("سکه 25", new[] { 4, 5, 2, 1, 0 })]
    [InlineData("Score 7", new[] { 0, 1, 2, 3, 4, 6 })]
    [InlineData("دانلود: \u200E9%", new[] { 9, 10, 6, 5, 4, 3, 2, 1, 0 })]   // a left-to-right mark keeps the sign after the number
    public void GlyphsArePlacedInVisualOrder(string text, int[] expected)
    {
        Assert.Equal(expected, ClustersLeftToRight(_text.Layout(text, new TextStyle(24))));
    }

    [Fact]
    public void WrapsBetweenWordsAndAlignsEachLine()
    {
        var style = new TextStyle(20);
        float twoWords = _text.Measure("سلام دنیا", style).X;
        var layout = _text.Layout("سلام دنیا خوب", style with { WrapWidth = twoWords + 1 });

        Assert.Equal(2, layout.Lines.Count);
        // The space at index 9 belongs to the line it ends: 0 + 10 gives the start of the next
        // line, and no character falls between the two.
        Assert.Equal((0, 10), (layout.Lines[0].Start, layout.Lines[0].Length));
        Assert.Equal((10, 3), (layout.Lines[1].Start, layout.Lines[1].Length));
        Assert.All(layout.Lines, l => Assert.True(l.RightToLeft));
        Assert.Equal(twoWords + 1, layout.Size.X);
        Assert.Equal(2 * layout.LineHeight, layout.Size.Y);
        // Right aligned: both lines end at the right edge, the hanging space stays out of the box.
        foreach (var line in layout.Lines)
        {
            var ink = layout.Glyphs.Where(g => g.Cluster >= line.Start && g.Cluster < line.Start + line.Length && g.Cluster != 9).ToList();
            Assert.InRange(ink.Max(g => g.Dest.X + g.Dest.Z), layout.Size.X - 3, layout.Size.X + 1);
            Assert.All(ink, g => Assert.InRange(g.Dest.Y, line.Y - 2, line.Y + layout.LineHeight));
        }
    }

    [Fact]
    public void WrappedLinesKeepNumbersAndLatinInOrder()
    {
        // Line 2 is "سکه 250 BMW": the Persian word at the right, then the number, then the Latin word at the left.
        const string text = "خرید ماشین سکه 250 BMW";
        var style = new TextStyle(20);
        // The wider of the two halves plus one pixel lets each half fit on a line of its own,
        // whatever the font's widths.
        var layout = _text.Layout(text, style with { WrapWidth = MathF.Max(_text.Measure("خرید ماشین", style).X, _text.Measure("سکه 250 BMW", style).X) + 1 });
        Assert.Equal(2, layout.Lines.Count);
        // The second line starts at 11: its Persian word is 11 to 13, 250 is 15 to 17 and BMW is
        // 19 to 21, with the spaces at 14 and 18 left out.
        var second = layout.Glyphs.Where(g => g.Cluster >= layout.Lines[1].Start).OrderBy(g => g.Dest.X).Select(g => g.Cluster);
        Assert.Equal(new[] { 19, 20, 21, 15, 16, 17, 13, 12, 11 }, second);
    }

    [Fact]
    public void WordWiderThanTheBoxStandsAloneAndLineFeedStartsAParagraph()
    {
        var layout = _text.Layout("ب خوشحال\nج", new TextStyle(20, WrapWidth: 15));
        // The second word is wider than 15 and is kept whole. The line feed at index 8 belongs to
        // neither line: 2 + 6 = 8, and the next starts at 9.
        Assert.Equal(new[] { (0, 2), (2, 6), (9, 1) }, layout.Lines.Select(l => (l.Start, l.Length)));
    }

    [Fact]
    public void CaretStepsOverLigaturesAndMarks()
    {
        // ل ا (one ligature), space, ب with a kasra.
        var layout = _text.Layout("لا بِ", new TextStyle(24));
        int[] forward = [0, 0, 0, 0, 0];
        // Each result is the next start: 0 jumps to 2 over the ligature, 3 to 5 over the letter
        // with its mark, and the fourth call shows that the end, 5, stays where it is.
        for (int i = 0, k = 0; k < 4; k++) forward[k + 1] = i = layout.NextCaretIndex(i);
        Assert.Equal(new[] { 0, 2, 3, 5, 5 }, forward);
        Assert.Equal(3, layout.PreviousCaretIndex(5));
        Assert.Equal(0, layout.PreviousCaretIndex(2));

        // Right to left: each later stop stands further left; clicking a stop finds it again.
        int[] stops = [0, 2, 3, 5];
        var xs = stops.Select(i => layout.CaretPosition(i).X).ToArray();
        Assert.Equal(xs.OrderByDescending(x => x), xs);
        // A float as third argument is a tolerance, here one pixel; an int would mean decimal
        // places.
        Assert.Equal(layout.Size.X, xs[0], 1f);
        Assert.Equal(0f, xs[^1], 1f);
        foreach (int i in stops) Assert.Equal(i, layout.HitTest(layout.CaretPosition(i) + new Vector2(0, 3)));
    }

    [Fact]
    public void CaretCrossesDirectionsAndLines()
    {
        var layout = _text.Layout("خرید6000\nab", new TextStyle(24));
        // Typed order خرید then 6000: the caret before the first digit stands at the digits' left end,
        // the carets inside the number lie between it and the Persian word, the end one next to the word.
        float before6 = layout.CaretPosition(4).X, after0 = layout.CaretPosition(8).X;
        Assert.True(before6 < layout.CaretPosition(3).X);
        Assert.True(layout.CaretPosition(5).X > before6 && layout.CaretPosition(5).X < layout.CaretPosition(3).X);
        Assert.Equal(0f, layout.CaretPosition(4).X - layout.Glyphs.Where(g => g.Cluster == 4).Min(g => g.Dest.X), 3f);
        Assert.Equal(0f, layout.CaretPosition(9).Y - layout.LineHeight, 0.01f);
        Assert.True(after0 > before6);
        // A point far to the right of the second line gives that line's end, 11, since ab runs
        // left to right.
        Assert.Equal(11, layout.HitTest(new Vector2(layout.Size.X + 50, layout.LineHeight * 1.5f)));
    }

    [Fact]
    public void UnchangedTextIsLaidOutOnce()
    {
        var style = new TextStyle(18);
        var first = _text.Layout("سکه: 100", style);
        Assert.Same(first, _text.Layout("سکه: 100", style));
        Assert.NotSame(first, _text.Layout("سکه: 101", style));
        Assert.Equal(first.Size, _text.Measure("سکه: 100", style));
        Assert.Equal(_text.Layout("سکه: 102", style).Size, _text.Measure("سکه: 102", style));
        // Measured first (into scratch, then cached), then laid out; wrapped too.
        foreach (var s in new[] { style, style with { WrapWidth = 40 } })
            for (int i = 0; i < 3; i++) Assert.Equal(_text.Measure("سکه‌ها 103 خرید", s), _text.Layout("سکه‌ها 103 خرید", s).Size);
        // This text was not laid out before, so the size comes from measuring alone. Each of the
        // three words gets its own line at width 40, and a line is 1.2 times the text size: 3 *
        // 21.6 = 64.8.
        Assert.Equal(new Vector2(40, 3 * 18 * 1.2f), _text.Measure("سکه‌ها 104 خرید", style with { WrapWidth = 40 }));
    }

    [Fact]
    public void TextsSeenOnceAreLaidIntoTheOwnersLayoutAsCachedOnesAre()
    {
        // A second system with its own cache, so that its layouts are made from cached runs and
        // cannot share a result with _text.
        using var reference = new TextSystem(_log);
        var style = new TextStyle(22, WrapWidth: 120);
        TextLayout? own = null;
        // Two number runs in one paragraph, each shaped into scratch; wrapping; then a shorter text into the same layout.
        foreach (var text in new[] { "12 سکه‌ها و 345 ماشین خرید Hello", "ب 7", "" })
        {
            var laid = _text.Layout(text, style, ref own);
            Assert.Same(own, laid);
            // The reference's runs are cached by the third layout of the text.
            reference.Layout(text, style with { Align = TextAlign.Left });
            reference.Layout(text, style with { Align = TextAlign.Center });
            var expected = reference.Layout(text, style);
            Assert.NotSame(expected, laid);
            Assert.Equal(expected.Text, laid.Text);
            Assert.Equal(expected.Size, laid.Size);
            Assert.Equal(expected.Lines, laid.Lines);
            Assert.Equal(text.Length > 10, laid.Lines.Count > 1);
            // Only the size of Source is compared; its place may differ, as each system packs an
            // atlas of its own.
            Assert.Equal(expected.Glyphs.Select(g => (g.Dest, g.Cluster, g.Source.Z, g.Source.W)), laid.Glyphs.Select(g => (g.Dest, g.Cluster, g.Source.Z, g.Source.W)));
            for (int i = 0; i <= text.Length; i++)
            {
                Assert.Equal(expected.CaretPosition(i), laid.CaretPosition(i));
                Assert.Equal(expected.NextCaretIndex(i), laid.NextCaretIndex(i));
            }
            // Runs from left of the box to past its width of 120. At a text size of 22 a line is
            // 26.4 high, so y = 30 falls in the second line of the long text and below the only
            // line of the others.
            for (float x = -10; x < 140; x += 7)
                Assert.Equal(expected.HitTest(new Vector2(x, 30)), laid.HitTest(new Vector2(x, 30)));
        }
        // A text that comes back is cached, and the owner's layout is left alone.
        var again = _text.Layout("ب 7", style, ref own);
        Assert.NotSame(own, again);
        Assert.Same(again, _text.Layout("ب 7", style));
        Assert.Equal("", own!.Text);
    }

    [Fact]
    public void ChangingLabelsAgeOutWhileLabelsDrawnEachFrameStay()
    {
        using var engine = new TestEngine();
        var text = TextSystem.Of(engine.Ctx);
        var style = new TextStyle(18);
        var title = text.Layout("گاراژ", style);
        for (int frame = 0; frame < 10; frame++)
        {
            Assert.Same(title, text.Layout("گاراژ", style));
            // The numbers run from 0 to 1999 without a repeat, so with the title 2001 layouts are
            // asked for; a count of 1000 at most shows that old ones were dropped.
            for (int i = 0; i < 200; i++) text.Layout("سکه: " + (frame * 200 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), style);
            engine.Step();
        }
        Assert.Same(title, text.Layout("گاراژ", style));
        Assert.InRange(text.CachedLayouts, 1, 1000);
    }

    [Fact]
    public void MissingFontFallsBackWithALogLine()
    {
        using var text = new TextSystem(_log, "/no/such/font.ttf");
        var layout = text.Layout("سلام Hello", new TextStyle(20));
        Assert.Equal(TextSystem.DefaultFontPath, text.FontFile);
        Assert.True(_log.Contains("[Text] font \"/no/such/font.ttf\" cannot be used (file not found)"));
        Assert.NotEmpty(layout.Glyphs);
    }

    [Fact]
    public void BadFontFileFallsBack()
    {
        string bad = Path.Combine(Path.GetTempPath(), $"citydrive-bad-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(bad, "not a font");
        try
        {
            using var text = new TextSystem(_log, bad);
            Assert.NotEmpty(text.Layout("abc", new TextStyle(20)).Glyphs);
            Assert.Equal(TextSystem.DefaultFontPath, text.FontFile);
        }
        finally { File.Delete(bad); }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(300)]
    [InlineData(20000)]
    public void TruncatedFontFileIsRefusedBeforeItIsParsed(int keep)
    {
        // The default font must be at least 20000 bytes long, or the range throws before anything
        // is checked.
        var bytes = File.ReadAllBytes(TextSystem.DefaultFontPath)[..keep];
        Assert.False(FontFace.HasSoundTableDirectory(bytes, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void NoFontAnywhereGivesEmptyGlyphsWithoutThrowing()
    {
        // The empty list leaves no font to fall back to; the text still gets its one line and its
        // caret stops, here from 3 to the end at 4.
        using var text = new TextSystem(_log, "/no/such/font.ttf", null, []);
        var layout = text.Layout("سلام", new TextStyle(20, Bold: true));
        Assert.Empty(layout.Glyphs);
        Assert.Single(layout.Lines);
        Assert.Equal(4, layout.NextCaretIndex(3));
        Assert.True(_log.Contains("[Text] no usable font found"));
        Assert.Equal("", text.FontFile);
    }

    [Fact]
    public void AFontWithoutPersianLettersGivesWayToOneThatHasThem()
    {
        const string latin = "/usr/share/fonts/truetype/noto/NotoSansMono-Regular.ttf";
        // Without this font the test ends here and counts as passed, not as skipped.
        if (!File.Exists(latin)) return;
        using (var text = new TextSystem(_log, latin, null, [latin, TextSystem.DefaultFontPath]))
        {
            Assert.Equal(TextSystem.DefaultFontPath, text.FontFile);
            Assert.True(_log.Contains("has no Persian letters"));
        }
        // With nothing better in the list the Latin font is kept. Both systems write to the same
        // _log, so a count of one also shows that the first did not report a missing font.
        using (var text = new TextSystem(_log, latin, null, []))
        {
            Assert.Equal(latin, text.FontFile);
            Assert.Equal(1, _log.Count("[Text] no font with Persian letters found"));
            Assert.True(_log.Contains(TextSystem.InstallHint));
        }
    }

    [Fact]
    public void EachContextHasItsOwnTextSystem()
    {
        using var a = new TestEngine();
        using var b = new TestEngine();
        Assert.Same(TextSystem.Of(a.Ctx), TextSystem.Of(a.Ctx));
        Assert.NotSame(TextSystem.Of(a.Ctx), TextSystem.Of(b.Ctx));
        Assert.Same(TextSystem.Of(a.Ctx), a.Ctx.TryGetService<ITextLayouter>());
    }

    [Fact]
    public void GrowingAtlasKeepsPlacedGlyphs()
    {
        var style = new TextStyle(90);
        var first = _text.Layout("گ", style);
        var g = first.Glyphs[0];
        byte[] before = Cut(g);
        // Taken now because the atlas grows in place: g.Atlas.Height gives the new height
        // afterwards.
        int height = g.Atlas.Height;
        _text.Layout("ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهیABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789", style);
        Assert.True(g.Atlas.Height > height);
        Assert.Equal(before, Cut(g));
    }

    [Fact]
    public void FullAtlasContinuesOnANewPageWithoutOverlaps()
    {
        var chars = Enumerable.Range(0x21, 94).Select(c => (char)c).Concat("ابپتثجچحخدذرزژسشصضطظعغفقکگلمنوهی");
        // The spaces keep the Persian letters from joining, so each is drawn in its isolated form;
        // at size 400 they do not fit on one page.
        var layout = _text.Layout(string.Join(" ", chars), new TextStyle(400));
        // A glyph used twice has the same source and would count as overlapping itself.
        var byPage = layout.Glyphs.DistinctBy(g => (g.Atlas, g.Source)).GroupBy(g => g.Atlas).ToList();
        Assert.True(byPage.Count >= 2);
        foreach (var page in byPage)
        {
            var rects = page.Select(g => g.Source).ToList();
            Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Z <= page.Key.Width && r.Y + r.W <= page.Key.Height));
            for (int i = 0; i < rects.Count; i++)
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var (a, b) = (rects[i], rects[j]);
                    Assert.False(a.X < b.X + b.Z && b.X < a.X + a.Z && a.Y < b.Y + b.W && b.Y < a.Y + a.W, $"{a} overlaps {b}");
                }
        }
    }

    /// <summary>
    /// Reads the alpha byte, the fourth of each pixel, row by row over the glyph's box in the
    /// atlas. With a box at (2, 1) in an atlas 8 wide the first index is (1 * 8 + 2) * 4 + 3 = 43.
    /// </summary>
    private static byte[] Cut(PlacedGlyph g)
    {
        var bytes = new List<byte>();
        for (int y = 0; y < (int)g.Source.W; y++)
            for (int x = 0; x < (int)g.Source.Z; x++)
                bytes.Add(g.Atlas.Pixels[(((int)g.Source.Y + y) * g.Atlas.Width + (int)g.Source.X + x) * 4 + 3]);
        return bytes.ToArray();
    }

    [Fact]
    public void RendersWhiteCoverageTintedIntoAPicture()
    {
        var layout = _text.Layout("درحال دانلود: 45%", new TextStyle(28));
        Assert.All(layout.Glyphs, g => Assert.Equal(255, g.Atlas.Pixels[0]));
        var picture = TextRaster.Render(layout, Color.Black, Color.White, padding: 4);
        Assert.Equal((int)MathF.Ceiling(layout.Size.X) + 8, picture.Width);
        int inked = 0;
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                if (picture.GetPixel(x, y).r < 0.5f) inked++;
        // Between 5 and 50 percent dark: an empty picture and a filled one both fail.
        Assert.InRange(inked, picture.Width * picture.Height / 20, picture.Width * picture.Height / 2);

        string? dir = Environment.GetEnvironmentVariable("CITYDRIVE_TEXT_SHOTS");
        if (dir != null) WriteSheet(dir);
    }

    // A page of samples to look at by eye: CITYDRIVE_TEXT_SHOTS=<folder> dotnet test --filter RendersWhite
    private void WriteSheet(string dir)
    {
        string[] samples = ["خرید6000", "درحال دانلود: 45%", "مرحله 3/1", "می\u200Cخواهم بروم", "لا سلام", "پ چ ژ گ ک ی يك",
            "ماشین BMW M3 (جدید)", "بِسمِ", "Score: 100 امتیاز", "این یک متن طولانی است که باید در چند خط شکسته شود و 250 سکه و BMW دارد."];
        // A wrap width of 400 from x = 10 leaves 10 at the right. The height is fixed, so more
        // samples need a taller sheet.
        var sheet = new Texture(420, 560);
        for (int y = 0; y < sheet.Height; y++) for (int x = 0; x < sheet.Width; x++) sheet.SetPixel(x, y, Color.White);
        int top = 4;
        foreach (var s in samples)
        {
            var l = _text.Layout(s, new TextStyle(26, WrapWidth: 400));
            TextRaster.Draw(l, sheet, 10, top, Color.Black);
            top += (int)l.Size.Y + 4;
        }
        Directory.CreateDirectory(dir);
        Png.Write(sheet, Path.Combine(dir, "text-sheet.png"));
    }

    [Theory]
    [InlineData(TextAlign.Right, 300f)]
    [InlineData(TextAlign.Center, 150f)]
    [InlineData(TextAlign.Left, 0f)]
    public void AlignmentPlacesLinesInTheBox(TextAlign align, float anchor)
    {
        var layout = _text.Layout("سلام", new TextStyle(20, WrapWidth: 300, Align: align));
        float left = layout.Glyphs.Min(g => g.Dest.X), right = layout.Glyphs.Max(g => g.Dest.X + g.Dest.Z);
        // Picks the edge that the alignment fixes: the right one at 300, the middle at 150, the
        // left one at 0. The tolerance of 3 allows for the empty space beside a letter's ink.
        float at = align switch { TextAlign.Right => right, TextAlign.Left => left, _ => (left + right) / 2 };
        Assert.Equal(anchor, at, 3f);
    }

    [Fact]
    public void BoldUsesTheBoldFace()
    {
        Assert.EndsWith("DejaVuSans-Bold.ttf", _text.BoldFontFile);
        Assert.True(_text.Measure("سلام Hello", new TextStyle(20, Bold: true)).X > _text.Measure("سلام Hello", new TextStyle(20)).X);
    }

    [Fact]
    public void EmptyTextHasOneLineAndACaretAtTheAlignedEdge()
    {
        var layout = _text.Layout("", new TextStyle(20, WrapWidth: 200));
        Assert.Single(layout.Lines);
        Assert.Empty(layout.Glyphs);
        // With no Align given, the caret of an empty text stands at the right edge, x = WrapWidth.
        Assert.Equal(new Vector2(200, 0), layout.CaretPosition(0));
        Assert.Equal(0, layout.HitTest(new Vector2(10, 10)));
    }
}
