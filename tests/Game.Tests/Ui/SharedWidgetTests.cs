/*
 * Checks the small UI parts that several screens share, such as the fader, the sliding panel,
 * buttons placed over world objects, the progress bar and the time-scale panel. Each test builds
 * its widget in code inside a fresh UiGameFixture and then steps frames, 60 to the second, so
 * durations appear as frame counts. Fader and Slider build set-ups used by several tests, and Cam
 * replaces the real camera with a projection simple enough to work out by hand.
 */
using System.Diagnostics;
using System.Numerics;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Tests.Ui;

public class SharedWidgetTests
{
    /// <summary>
    /// The cover starts inactive, so StartFade has to switch it on. With the default speed of 2,
    /// alpha goes from 0 to 1 in half a second, or 30 frames; the default hold is another 30.
    /// </summary>
    private static (ScreenFader fader, Image cover) Fader(float startAlpha, float speed = 2f, float hold = 0.5f)
    {
        var canvas = Widgets.NewCanvas("C");
        var cover = Widgets.NewImage("Cover", canvas, new Color(0, 0, 0, startAlpha));
        cover.RectTransform.Stretch();
        cover.SceneObject.SetActive(false);
        var fader = canvas.SceneObject.AddComponent<ScreenFader>(x => { x.Fader = cover.SceneObject; x.FadeSpeed = speed; x.FadeTime = hold; });
        return (fader, cover);
    }

    /// <summary>
    /// Covering ends near frame 30, the hold near 60 and uncovering near 90. The checks at frames
    /// 25, 65 and 100 keep a few frames of distance from those points.
    /// </summary>
    [Fact]
    public void AFadeCoversRunsTheActionUnderFullCoverAndUncovers()
    {
        using var f = new UiGameFixture();
        var (fader, cover) = Fader(0);
        // Lies outside the range of an alpha, so it means that the action has not run.
        float alphaAtAction = -1;
        fader.StartFade(() => alphaAtAction = cover.Color.a);
        Assert.True(cover.SceneObject.ActiveSelf);
        f.Frames(25);
        Assert.Equal(-1, alphaAtAction);
        f.Frames(40);
        Assert.Equal(1f, alphaAtAction);
        f.Frames(35);
        Assert.False(cover.SceneObject.ActiveSelf);
        Assert.Equal(0f, cover.Color.a);
    }

    /// <summary>
    /// With alpha already at 1 there is nothing to cover, so the action is due after the 30 frames
    /// of the hold and not after 60. The checks at 29 and 31 frames stand on either side of that
    /// moment.
    /// </summary>
    [Fact]
    public void ACoverAlreadyFullGoesStraightToTheHold()
    {
        using var f = new UiGameFixture();
        var (fader, cover) = Fader(1, hold: 0.5f);
        bool ran = false;
        fader.StartFade(() => ran = true);
        f.Frames(29);
        Assert.False(ran);
        Assert.Equal(1f, cover.Color.a);
        f.Frames(2);
        Assert.True(ran);
    }

    /// <summary>
    /// The second fade starts at frame 10, while the first is still covering, and replaces it
    /// together with its action. The 200 frames are far longer than both fades, so a late or
    /// repeated action would be seen.
    /// </summary>
    [Fact]
    public void OnlyTheSecondOfTwoFadesRunsItsActionOnce()
    {
        using var f = new UiGameFixture();
        var (fader, _) = Fader(0);
        var ran = new List<string>();
        fader.StartFade(() => ran.Add("first"));
        f.Frames(10);
        fader.StartFade(() => ran.Add("second"));
        f.Frames(200);
        Assert.Equal(new[] { "second" }, ran);
    }

    /// <summary>
    /// If the exception stopped the fade, the player would be left with a black screen. It must end
    /// up in the log while the cover still goes away.
    /// </summary>
    [Fact]
    public void AFailingActionIsLoggedAndTheScreenStillUncovers()
    {
        using var f = new UiGameFixture();
        var (fader, cover) = Fader(0);
        fader.StartFade(() => throw new InvalidOperationException("boom"));
        f.Frames(200);
        Assert.False(cover.SceneObject.ActiveSelf);
        Assert.True(f.Ctx.Log.Contains("boom"));
    }

    /// <summary>
    /// The panel starts exactly on the closed place, 1000 units from the open one. MinDistance is
    /// the distance below which the movement ends by snapping to the target.
    /// </summary>
    private static (UIMovement move, RectTransform panel, RectTransform open, RectTransform closed) Slider()
    {
        var canvas = Widgets.NewCanvas("C");
        var open = Widgets.NewObject("OpenPlace", canvas).Place(Vector2.Zero, new(10, 10), new(500, 300));
        var closed = Widgets.NewObject("ClosedPlace", canvas).Place(Vector2.Zero, new(10, 10), new(500, 1300));
        var panel = Widgets.NewObject("Panel", canvas).Place(Vector2.Zero, new(10, 10), new(500, 1300));
        var move = panel.SceneObject.AddComponent<UIMovement>(m => { m.OpenTransform = open; m.CloseTransform = closed; m.Speed = 10; m.MinDistance = 1; });
        return (move, panel, open, closed);
    }

    /// <summary>
    /// The distance is 0, below MinDistance, so no movement is needed. The event has to come within
    /// the call itself, as no frame runs before the check.
    /// </summary>
    [Fact]
    public void ClosingAPanelAlreadyClosedSnapsAndRaisesOnCloseAtOnce()
    {
        using var f = new UiGameFixture();
        var (move, panel, _, closed) = Slider();
        f.Frame();
        int closes = 0;
        move.OnClose.AddListener(() => closes++);
        move.ChangePos(false);
        Assert.Equal(1, closes);
        Assert.Equal(closed.Position, panel.Position);
    }

    /// <summary>
    /// OnOpen marks the start of the movement: it is raised before the first frame. The final
    /// position is compared for equality, so the panel must land on the place and not merely come
    /// close.
    /// </summary>
    [Fact]
    public void OpeningRaisesOnOpenFirstAndEndsExactlyOnThePlace()
    {
        using var f = new UiGameFixture();
        var (move, panel, open, _) = Slider();
        f.Frame();
        int opens = 0;
        move.OnOpen.AddListener(() => opens++);
        move.ChangePos();
        Assert.True(move.Open);
        Assert.Equal(1, opens);
        f.Frames(120);
        UISystem.Of(f.Ctx).LayoutNow();
        Assert.Equal(open.Position, panel.Position);
    }

    /// <summary>
    /// Looks along +Z and maps 10 pixels to a unit around (960, 540), with y turned over because
    /// screen y grows downwards. For example, (3, 2, 9) seen from the origin lands on (990, 520)
    /// with depth 9; a negative depth is behind the camera.
    /// </summary>
    private sealed class Cam : IViewCamera
    {
        public Vector3 Position { get; set; }
        public Vector3 Forward { get; set; } = Vector3.UnitZ;
        public Vector3 WorldToScreenPoint(Vector3 world) => new(960 + (world.X - Position.X) * 10, 540 - (world.Y - Position.Y) * 10, world.Z - Position.Z);
    }

    /// <summary>
    /// The last case is about 9.7 units away, the root of 9 + 4 + 81, and is shown, while exactly
    /// 10 is already too far.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, false, true)]
    [InlineData(0, 0, -5, false, false)]   // behind the camera
    [InlineData(0, 0, 5, true, false)]     // behind a wall
    [InlineData(0, 0, 10, false, false)]   // 10 units away with the default distance
    [InlineData(3, 2, 9, false, true)]
    public void AWorldButtonShowsOnlyInFrontNearAndInSight(float x, float y, float z, bool wall, bool shown)
    {
        using var f = new UiGameFixture();
        WorldButtonLayer.Build();
        var cam = new Cam();
        ViewCameras.Of(f.Ctx).MainProvider = () => cam;
        // Reports a wall only for the mask set on the button, so the case also fails if
        // VirtualButton passes on another mask.
        LineOfSight.Of(f.Ctx).Test = (_, _, mask) => wall && mask == 1 << 3;
        var target = new SceneObject("Door");
        target.Transform.Position = new Vector3(x, y, z);
        var vb = target.AddComponent<VirtualButton>(v => { v.ButtonUI = WorldButtonLayer.ButtonTemplate(); v.LayerMask = 1 << 3; v.ButtonColor = Color.Green; });
        f.Frames(2);
        // The button exists even when it should not be seen; it is only inactive. A hidden button
        // can thus return without being made again.
        Assert.NotNull(vb.CurrentButton);
        Assert.Equal(shown, vb.CurrentButton!.ActiveSelf);
        Assert.Equal(Color.Green, vb.CurrentButton.GetComponent<Image>()!.Color);
        if (shown)
        {
            var rt = vb.CurrentButton.GetComponent<RectTransform>()!;
            Assert.Equal(new Vector2(960 + x * 10, 540 - y * 10), rt.ScreenRect.Center);
        }
    }

    [Fact]
    public void AWorldButtonClickRaisesOnClickAndDisablingRemovesIt()
    {
        using var f = new UiGameFixture();
        WorldButtonLayer.Build();
        ViewCameras.Of(f.Ctx).MainProvider = () => new Cam();
        var target = new SceneObject("Car");
        target.Transform.Position = new Vector3(0, 0, 4);
        int clicks = 0;
        var vb = target.AddComponent<VirtualButton>(v => v.ButtonUI = WorldButtonLayer.ButtonTemplate());
        vb.OnClick.AddListener(() => clicks++);
        f.Frames(2);
        // The target sits at x = 0 and y = 0, which Cam maps to the middle of the screen.
        f.Click(new Vector2(960, 540));
        Assert.Equal(1, clicks);
        var made = vb.CurrentButton!;
        vb.Enabled = false;
        f.Frame();
        Assert.True(made.IsDestroyed);
        // Enabling makes a new button at once, without a frame, and must not hand back the
        // destroyed one.
        vb.Enabled = true;
        Assert.NotNull(vb.CurrentButton);
        Assert.NotSame(made, vb.CurrentButton);
    }

    /// <summary>
    /// WorldButtonLayer.Build is not called here, so the button has no parent to go under. The
    /// component must log this and carry on without a button.
    /// </summary>
    [Fact]
    public void AWorldButtonWithoutItsLayerLogsAndMakesNothing()
    {
        using var f = new UiGameFixture();
        var vb = new SceneObject("Car").AddComponent<VirtualButton>(v => v.ButtonUI = WorldButtonLayer.ButtonTemplate());
        f.Frame();
        Assert.Null(vb.CurrentButton);
        Assert.True(f.Ctx.Log.Contains("Button Instantiate"));
    }

    /// <summary>
    /// The value 50 of 200 is a quarter of the width, 100 of 400, and the bar stores the difference
    /// to full width: 100 - 400 = -300. One frame covers 5 / 60 of the way, so the first step is
    /// -25.
    /// </summary>
    [Fact]
    public void TheProgressBarEasesToItsWidthOffset()
    {
        using var f = new UiGameFixture();
        var canvas = Widgets.NewCanvas("C");
        var bar = Widgets.NewObject("Bar", canvas).Stretch();
        var p = bar.SceneObject.AddComponent<ProgressBarUI>(x => { x.RectTransform = bar; x.MaxValue = 200; x.MaxWidthSize = 400; x.Smooth = 5; x.CurrentValue = 50; });
        bar.SizeDelta = new Vector2(0, 33);
        f.Frame();
        // The height offset of 33 set above is overwritten with 0 on each update.
        Assert.Equal(0, bar.SizeDelta.Y);
        Assert.Equal(-300 * (5f / 60), bar.SizeDelta.X, 3);
        f.Frames(300);
        Assert.Equal(-300, bar.SizeDelta.X, 2);
        _ = p;
    }

    [Fact]
    public void CarCheckFailsOnAFirstRunAndPassesWithACarChosen()
    {
        using var f = new UiGameFixture();
        var check = new SceneObject("Check").AddComponent<CheckIfCarIsBought>();
        var seen = new List<string>();
        check.SuccessfullCheck.AddListener(() => seen.Add("ok"));
        check.FailedCheck.AddListener(() => seen.Add("failed"));
        check.Check();
        // Index 0 is a real car, so it must count as chosen and not be taken for "none".
        KsData.Data.ChosenCar = 0;
        check.Check();
        Assert.Equal(new[] { "failed", "ok" }, seen);
    }

    /// <summary>
    /// Tries 40 fixed seeds, so the run is repeatable, and collects the tips shown. The set must
    /// equal the full list, which catches a random range that leaves out the first or last entry.
    /// </summary>
    [Fact]
    public void TheLoadingTipIsAnyOfTheTipsAndTheOnlyOneWhenAlone()
    {
        var seen = new HashSet<string>();
        string[] tips = { "الف", "ب", "پ" };
        for (int seed = 0; seed < 40; seed++)
        {
            // Declared inside the loop so that each fixture is disposed before the next one
            // starts.
            using var f = new UiGameFixture(seed);
            var label = Widgets.NewLabel("Tip", Widgets.NewCanvas("C"), "");
            new SceneObject("Help").AddComponent<LoadingHelp>(h => { h.HelpTexts = tips; h.HelpTitle = label; });
            f.Frame();
            seen.Add(label.Text);
        }
        Assert.Equal(tips.ToHashSet(), seen);
        using var g = new UiGameFixture();
        var only = Widgets.NewLabel("Tip", Widgets.NewCanvas("C"), "");
        new SceneObject("Help").AddComponent<LoadingHelp>(h => { h.HelpTexts = new[] { "تنها" }; h.HelpTitle = only; });
        g.Frame();
        Assert.Equal("تنها", only.Text);
    }

    /// <summary>
    /// The panels do not remember earlier scales. Hiding the first one gives 1 even though the
    /// second is still active with 0.5. The values change as soon as a panel is enabled or
    /// disabled, without a frame.
    /// </summary>
    [Fact]
    public void HidingATimeScalePanelSetsTheScaleToOneWhateverItWas()
    {
        using var f = new UiGameFixture();
        var a = new SceneObject("Pause"); a.AddComponent<TimeScaleUI>(t => t.TargetScale = 0);
        Assert.Equal(0, Time.TimeScale);
        var b = new SceneObject("Slow"); b.AddComponent<TimeScaleUI>(t => t.TargetScale = 0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        a.SetActive(false);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void TheRatePanelOpensOnItsFirstPageAndOpensOnlySafeAddresses()
    {
        using var f = new UiGameFixture();
        var started = new List<ProcessStartInfo>();
        // Collects the start requests in a list, so the test launches no browser.
        UrlOpener.Of(f.Ctx).Launcher = started.Add;
        var root = new SceneObject("Rate");
        // Kept inactive while the pages and the component are added, so that activating it below
        // is the opening being tested.
        root.SetActive(false);
        var pages = Enumerable.Range(0, 3).Select(i => new SceneObject("Page" + i, root.Transform)).ToArray();
        var rate = root.AddComponent<RateUs>(r => r.Pages = pages);
        root.SetActive(true);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));
        rate.OpenUrl("https://example.com/rate");
        rate.OpenUrl("file:///etc/passwd");
        // Two addresses were passed in and one start came out, so the other was turned away before
        // it reached the launcher.
        Assert.Single(started);
    }
}
