/*
 * Compares glyph numbers and advances from TextSystem.Shape with each other, so no expected number
 * is tied to one font. GlyphAt finds the glyph of one character through its cluster, the
 * character's index in the string. xUnit builds a new instance for each case, so _text starts
 * fresh and is disposed afterwards.
 */
using CityDrive.Engine.Text;

namespace CityDrive.Engine.Tests.Text;

public class ShapingTests : IDisposable
{
    private readonly TextSystem _text = new(new Logger { WriteToConsole = false });

    public void Dispose() => _text.Dispose();

    /// <summary>
    /// Single throws unless exactly one glyph has this cluster, so this suits plain letters, not a
    /// letter with a mark or the second half of a ligature.
    /// </summary>
    private uint GlyphAt(string run, int index) => _text.Shape(run, rightToLeft: true).Single(g => g.Cluster == index).Glyph;

    [Theory]
    [InlineData('پ')]
    [InlineData('چ')]
    [InlineData('گ')]
    [InlineData('ک')]
    [InlineData('ی')]
    [InlineData('ي')]
    [InlineData('ك')]
    [InlineData('ب')]
    [InlineData('ع')]
    [InlineData('ه')]
    public void DualJoiningLetterTakesFourForms(char letter)
    {
        string s = letter.ToString();
        // Alone, before ب, between two of them and after one: the isolated, initial, medial and
        // final forms.
        var forms = new[] { GlyphAt(s, 0), GlyphAt(s + "ب", 0), GlyphAt("ب" + s + "ب", 1), GlyphAt("ب" + s, 1) };
        Assert.Equal(4, forms.Distinct().Count());
    }

    [Theory]
    [InlineData('ژ')]
    [InlineData('د')]
    [InlineData('ر')]
    [InlineData('و')]
    public void RightJoiningLetterTakesIsolatedAndFinalForms(char letter)
    {
        string s = letter.ToString();
        Assert.NotEqual(GlyphAt(s, 0), GlyphAt("ب" + s, 1));
        // It never joins to the letter after it.
        Assert.Equal(GlyphAt("ب" + s, 1), GlyphAt("ب" + s + "ب", 1));
    }

    [Fact]
    public void LamAlefBecomesOneGlyph()
    {
        var alone = _text.Shape("لا", rightToLeft: true);
        Assert.Single(alone);
        // The ligature takes the index of its first letter, so no glyph has cluster 1.
        Assert.Equal(0, alone[0].Cluster);
        // س + لا + م: the ligature's final form between two others.
        Assert.Equal(3, _text.Shape("سلام", rightToLeft: true).Length);
    }

    [Fact]
    public void ZeroWidthNonJoinerStopsJoiningWithoutInk()
    {
        const string withZwnj = "می\u200Cخواهم";
        // Index 1 is ی, 2 the non-joiner and 3 خ: ی keeps its word-final form and خ its
        // word-initial one.
        Assert.Equal(GlyphAt("می", 1), GlyphAt(withZwnj, 1));
        Assert.NotEqual(GlyphAt("میخواهم", 1), GlyphAt(withZwnj, 1));
        Assert.Equal(GlyphAt("خواهم", 0), GlyphAt(withZwnj, 3));
        // Assert.All passes on an empty sequence, so the shaper may drop the non-joiner or keep it
        // with no width.
        Assert.All(_text.Shape(withZwnj, true).Where(g => g.Cluster == 2), g => Assert.Equal(0, g.Advance));
    }

    [Fact]
    public void MarkSitsOnItsLetterInOneCluster()
    {
        var glyphs = _text.Shape("بِ", rightToLeft: true);
        Assert.Equal(2, glyphs.Length);
        Assert.All(glyphs, g => Assert.Equal(0, g.Cluster));
        Assert.Single(glyphs, g => g.Advance == 0);
    }

    [Fact]
    public void BracketsAreMirroredInRightToLeftRuns()
    {
        uint closeLtr = _text.Shape(")", rightToLeft: false)[0].Glyph;
        Assert.Equal(closeLtr, _text.Shape("(", rightToLeft: true)[0].Glyph);
    }

    [Fact]
    public void KerningPullsPairsTogether()
    {
        int pair = _text.Shape("AV", rightToLeft: false).Sum(g => g.Advance);
        int apart = _text.Shape("A", false)[0].Advance + _text.Shape("V", false)[0].Advance;
        Assert.True(pair < apart, $"AV {pair} vs A+V {apart}");
    }
}
