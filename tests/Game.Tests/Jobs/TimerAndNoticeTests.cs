/*
 * Tests the countdown timer and the floating point notices frame by frame, in a TestEngine stepped
 * by hand. Sixty steps make one second here, so the tests write elapsed time as a step count. The
 * timer tests take their HUD from NewTimer, start the timer, step the engine, and then read the
 * panel, label, colour and callback. The notice test builds its own HUD and looks for the copies
 * SetText adds beside an inactive template. A test that needs a scene creates its engine before
 * any scene object.
 */
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class TimerAndNoticeTests
{
    /// <summary>
    /// The timer sits on the HUD and not on the panel it shows and hides, so hiding the panel
    /// leaves the timer's own object active. The panel starts hidden, which lets a test see
    /// StartTimer show it.
    /// </summary>
    private static (Timer timer, SceneObject panel, Label text) NewTimer(TestEngine e)
    {
        var hud = new SceneObject("HUD");
        var panel = new SceneObject("TimerUI", hud.Transform);
        panel.SetActive(false);
        var text = new SceneObject("Time", panel.Transform).AddComponent<Label>();
        var timer = hud.AddComponent<Timer>(t => { t.TimerUI = panel; t.GlobalTimimg = text; });
        e.Step();
        return (timer, panel, text);
    }

    [Fact]
    public void ThreeSecondsCountDownInTheCriticalColourAndRaiseDoneOneStepAfterZero()
    {
        using var e = new TestEngine();
        var (timer, panel, text) = NewTimer(e);
        int done = 0;
        var seen = new List<string>();
        timer.StartTimer(0, 0, 3, () => done++);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("03", text.Text);
        int frames = 0;
        while (done == 0 && frames < 400)
        {
            e.Step();
            frames++;
            if (seen.Count == 0 || seen[^1] != text.Text) seen.Add(text.Text);
            Assert.Equal(timer.CriticalTimeColor, text.Color);
        }
        // The first sampled frame may or may not still read "03". Dropping the leading "03"
        // entries and putting one back makes the list the same either way.
        Assert.Equal(["03", "02", "01", "00"], seen.SkipWhile(s => s == "03").Prepend("03"));
        // Three seconds at 60 steps each is 180; the range leaves a frame or two for the step that
        // raises done.
        Assert.InRange(frames, 179, 182);
        Assert.Equal(1, done);
        Assert.False(panel.ActiveSelf);
        e.Step(30);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AMinuteShowsSixtyFirstAndAZeroStartEndsInItsOwnFrame()
    {
        using var e = new TestEngine();
        var (timer, _, text) = NewTimer(e);
        timer.StartTimer(0, 1, 0, () => { });
        Assert.Equal("60", text.Text);
        // The minute is turned into seconds by the start itself, before any step: 0:01:00 is
        // already held as 60 seconds.
        Assert.Equal(0, timer.TimeSettings.Minute);
        e.Step(60);
        Assert.Equal("59", text.Text);

        int done = 0;
        // This replaces a countdown that still has about 59 seconds left. Even a zero time must
        // not call back from inside StartTimer, only in the next step.
        timer.StartTimer(new TimeSetting(0, 0, 0), () => done++);
        Assert.Equal(0, done);
        e.Step();
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Seconds are rounded to the nearest whole: 3.2 gives "03" and 9.7 gives "10". Only the
    /// seconds are padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 3.2f, "1:5:03")]
    [InlineData(0, 2, 9.7f, "2:10")]
    [InlineData(0, 0, 45f, "45")]
    public void TheTextLeavesOutEmptyHoursAndMinutes(int h, int m, float s, string shown) =>
        Assert.Equal(shown, Timer.Format(new TimeSetting(h, m, s), ":"));

    [Theory]
    [InlineData(30.9f, true)]
    [InlineData(31.5f, false)]
    public void TheCriticalColourStartsAtCriticalSecondWholeSecondsLeft(float seconds, bool critical)
    {
        using var e = new TestEngine();
        var (timer, _, text) = NewTimer(e);
        // The colour is read with no step in between, so StartTimer itself must set it. 30.9 is
        // critical although the text format would round it to 31.
        timer.StartTimer(0, 0, seconds + TestEngine.Frame, () => { });
        Assert.Equal(critical ? timer.CriticalTimeColor : timer.NormalColor, text.Color);
    }

    [Fact]
    public void StopHidesWithoutDoneAndAPlainStartGoesOnWithTheOldListenerWhileANewActionReplacesIt()
    {
        using var e = new TestEngine();
        var (timer, panel, _) = NewTimer(e);
        var calls = new List<string>();
        timer.StartTimer(0, 0, 1, () => calls.Add("first"));
        e.Step(30);
        timer.StopTimer();
        Assert.False(panel.ActiveSelf);
        e.Step(120);
        Assert.Empty(calls);
        float left = timer.TimeSettings.Second;
        // Thirty of the 60 frames have run, so about 0.5 s is left, and the 120 frames after the
        // stop took nothing more.
        Assert.InRange(left, 0.4f, 0.6f);
        timer.StartTimer();
        e.Step(40);
        Assert.Equal(["first"], calls);

        var mine = new TimeSetting(0, 0, 1);
        timer.StartTimer(mine, () => calls.Add("second"));
        timer.StartTimer(mine, () => calls.Add("third"));
        e.Step(70);
        Assert.Equal(["first", "third"], calls);
        Assert.Equal(1f, mine.Second); // the caller's record is copied, not counted
    }

    [Fact]
    public void TwoNoticesInOneFrameRiseAndFadeOnTheirOwnAndAreDestroyed()
    {
        using var e = new TestEngine();
        var hud = new SceneObject("HUD");
        hud.AddComponent<RectTransform>();
        var template = new SceneObject("Notice", hud.Transform);
        template.AddComponent<RectTransform>();
        var label = template.AddComponent<Label>();
        template.SetActive(false);
        var notice = hud.AddComponent<PointNotice>(n => { n.Text = label; n.ColorFadeSpeed = 2; n.FadeSpeed = 1; });
        notice.SetText("-10", new Color(1, 0, 0, 1));
        notice.SetText("+5", new Color(0, 1, 0, 1));
        // The list is taken now so that it still holds both copies after they have been destroyed
        // and have left the HUD.
        var copies = hud.Transform.Children.Select(c => c.SceneObject).Where(o => o != template).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
        e.Step(15);
        var red = copies[0].GetComponent<Label>()!;
        Assert.Equal("-10", red.Text);
        // Fifteen frames are 0.25 s; at a colour fade speed of 2 that takes 0.5 from the starting
        // alpha of 1.
        Assert.InRange(red.Color.a, 0.4f, 0.6f);
        Assert.Equal((1f, 0f), (red.Color.r, red.Color.g));
        // Both risen on screen at the same pace, the second a line below the first, so neither overprints the other.
        float first = copies[0].GetComponent<RectTransform>()!.AnchoredPosition.Y, second = copies[1].GetComponent<RectTransform>()!.AnchoredPosition.Y;
        // Y grows downward here, so a notice that has risen has a negative Y.
        Assert.InRange(first, -30f, -20f);
        Assert.Equal(label.FontSize * notice.LineSpacing, second - first, 2);
        // Once the first has risen a line clear, a new one starts at the template's own place again.
        e.Step(30);
        notice.SetText("-3", new Color(1, 0, 0, 1));
        Assert.InRange(hud.Transform.Children.Last().SceneObject.GetComponent<RectTransform>()!.AnchoredPosition.Y, -3f, 0f);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.False(template.IsDestroyed);
    }
}
