/*
 * Checks that TextSystem.VisualRuns cuts paragraphs of Persian, Latin and digits into runs of one
 * direction. Each case builds its own TextSystem, so no analysis cached by one case can answer
 * another.
 */
using CityDrive.Engine.Text;

namespace CityDrive.Engine.Tests.Text;

public class BidiRunTests
{
    // Visual runs left to right; R: runs read right to left, L: runs left to right.
    [Theory]
    [InlineData("خرید6000", "L:6000", "R:خرید")]
    [InlineData("درحال دانلود: 45%", "R:%", "L:45", "R:درحال دانلود: ")]
    [InlineData("3/1", "L:3/1")]
    [InlineData("مرحله 3/1", "L:3/1", "R:مرحله ")]
    [InlineData("سکه: 1500", "L:1500", "R:سکه: ")]
    [InlineData("۱۲۳ تومان", "R: تومان", "L:۱۲۳")]
    [InlineData("سلام دنیا", "R:سلام دنیا")]
    [InlineData("ماشین BMW M3", "L:BMW M3", "R:ماشین ")]
    [InlineData("برای دانلود OK را بزنید", "R: را بزنید", "L:OK", "R:برای دانلود ")]
    [InlineData("سرعت (کیلومتر)", "R:سرعت (کیلومتر)")]
    [InlineData("Score: 100 امتیاز", "L:Score: 100 ", "R:امتیاز")]
    [InlineData("Garage", "L:Garage")]
    [InlineData("45%", "L:45%")]
    public void ParagraphSplitsIntoVisualRuns(string text, params string[] expected)
    {
        using var text_ = new TextSystem(new Logger { WriteToConsole = false });
        // Direction and text are folded into one string, so a wrong direction, cut or order fails
        // the same comparison: "3/1" must stay whole as "L:3/1".
        var runs = text_.VisualRuns(text).Select(r => (r.RightToLeft ? "R:" : "L:") + r.Text);
        Assert.Equal(expected, runs);
    }
}
