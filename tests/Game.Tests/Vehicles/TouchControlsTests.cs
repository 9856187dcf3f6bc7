/*
 * Feeds made-up fingers, mouse moves and keys to the on-screen joystick, touch pad, button and
 * axis, and checks what comes back, mostly by name through MB_InputManager. Each test opens a
 * UiGameFixture, builds a Rig and then changes the input one f.Frame call at a time. The sequence
 * of frames is part of each test, since a drag is measured from where the finger was in an earlier
 * frame. A key or finger stays as it was set until a later frame changes it.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Ui;

namespace CityDrive.Game.Tests.Vehicles;

public class TouchControlsTests
{
    /// <summary>A manager over a left-half joystick "Walk", a right-half pad "View" and any extra controls.</summary>
    private sealed class Rig
    {
        public readonly MB_InputManager Manager;
        public readonly MB_Joystick Joystick;
        public readonly MB_TouchPad Pad;
        public readonly Canvas Canvas;

        /// <summary>
        /// The manager goes on last, when the joystick, the pad and whatever more adds are already
        /// on the canvas for it to find by name.
        /// </summary>
        public Rig(float radius = 100f, Action<Canvas>? more = null)
        {
            Canvas = Widgets.NewCanvas("Controls");
            var area = Widgets.NewImage("WalkArea", Canvas, Color.Clear);
            // With a zero SizeDelta the rectangle is exactly its anchor span: x from 0 to 0.5 at
            // full height here, and x from 0.5 to 1 for the pad, so the two do not overlap.
            area.RectTransform.AnchorMin = Vector2.Zero; area.RectTransform.AnchorMax = new Vector2(0.5f, 1); area.RectTransform.SizeDelta = Vector2.Zero;
            var bg = Widgets.NewImage("Background", area, Color.White);
            var knob = Widgets.NewImage("Knob", area, Color.White);
            knob.RectTransform.SizeDelta = new Vector2(60, 60);
            Joystick = area.SceneObject.AddComponent<MB_Joystick>(j => { j.Name = "Walk"; j.Radious = radius; j.Background = bg.SceneObject; j.JoyStick = knob.SceneObject; });
            var pad = Widgets.NewImage("ViewArea", Canvas, Color.Clear);
            pad.RectTransform.AnchorMin = new Vector2(0.5f, 0); pad.RectTransform.AnchorMax = Vector2.One; pad.RectTransform.SizeDelta = Vector2.Zero;
            Pad = pad.SceneObject.AddComponent<MB_TouchPad>(p => p.Name = "View");
            more?.Invoke(Canvas);
            Manager = Canvas.SceneObject.AddComponent<MB_InputManager>();
        }
    }

    /// <summary>
    /// Replaces the list with a single finger that keeps Id 1, so calls in successive frames read
    /// as one finger moving, and the first call after Lift as a new press.
    /// </summary>
    private static void Touch(InputState s, Vector2 at)
    {
        s.Touches.Clear();
        s.Touches.Add(new PointerState { Id = 1, Position = at, Down = true });
    }

    private static void Lift(InputState s) => s.Touches.Clear();

    [Fact]
    public void AJoystickDraggedTwiceItsRadiusReadsLengthOneWithTheKnobOnTheRimAndZeroAtRelease()
    {
        using var f = new UiGameFixture();
        var rig = new Rig(radius: 100);
        f.Frame();
        var centre = new Vector2(400, 500);
        f.Frame(s => Touch(s, centre));
        f.Frame(s => Touch(s, centre + new Vector2(100, -100)));
        // The offset (200, -200) is about 283 long, beyond the radius of 100, so the reading is
        // cut to length one: 200 / 283 = 0.7071 on each axis.
        f.Frame(s => Touch(s, centre + new Vector2(200, -200)));

        var read = rig.Manager.GetJoystick("Walk");
        Assert.Equal(1f, read.Length(), 4);
        Assert.Equal(MathF.Sqrt(0.5f), read.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), read.Y, 4); // up the screen is forward
        // The knob has just moved, so the layout is run again before its ScreenRect is read.
        UISystem.Of(f.Ctx).LayoutNow();
        var knob = rig.Joystick.JoyStick!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // The distance is taken from the point of the press, not from the middle of the area: the
        // joystick centres itself where the finger lands.
        Assert.Equal(100f, Vector2.Distance(knob, centre), 1);

        f.Frame(Lift);
        Assert.Equal(Vector2.Zero, rig.Manager.GetJoystick("Walk"));
        Assert.False(rig.Joystick.JoyStick.ActiveSelf);
    }

    [Fact]
    public void WasdPushesTheWalkJoystickAndAFingerOnTheCentreReadsZero()
    {
        using var f = new UiGameFixture();
        var rig = new Rig();
        f.Frame(s => { s.SetKey(Key.W, true); s.SetKey(Key.D, true); });
        // Two keys at once would add up to (1, 1), 1.41 long; the length of one shows that a
        // diagonal is no faster than a straight push.
        Assert.Equal(1f, rig.Manager.GetJoystick("Walk").Length(), 4);
        f.Frame(s => { s.SetKey(Key.W, false); s.SetKey(Key.D, false); });
        Assert.Equal(Vector2.Zero, rig.Manager.GetJoystick("Walk"));

        f.Frame(s => Touch(s, new Vector2(300, 300)));
        f.Frame(s => Touch(s, new Vector2(320, 300)));
        // Back at the point of the press the offset has no length, and dividing by that length
        // would give NaN instead of a neutral reading.
        f.Frame(s => Touch(s, new Vector2(300, 300)));
        var back = rig.Manager.GetJoystick("Walk");
        Assert.False(float.IsNaN(back.X) || float.IsNaN(back.Y));
        Assert.Equal(Vector2.Zero, back);
    }

    [Fact]
    public void TheTouchPadReadsTheFingersTravelTimesSpeedAndZeroForARestingFinger()
    {
        using var f = new UiGameFixture();
        KsData.Data.Sensetivity = 0.5f;
        var rig = new Rig();
        f.Frame();
        Assert.Equal(Vector2.Zero, rig.Manager.GetTouchPad("View"));
        f.Frame(s => Touch(s, new Vector2(1500, 500)));
        f.Frame(s => Touch(s, new Vector2(1520, 500)));
        // 20 pixels of travel since the last frame, times the sensitivity of 0.5, give 10.
        Assert.Equal(new Vector2(10, 0), rig.Manager.GetTouchPad("View"));
        f.Frame(s => Touch(s, new Vector2(1520, 500)));
        Assert.Equal(Vector2.Zero, rig.Manager.GetTouchPad("View"));
        // Leaving the pad does not stop the finger steering it.
        f.Frame(s => Touch(s, new Vector2(600, 480)));
        Assert.True(rig.Pad.Reading);
        // From (1520, 500) to (600, 480) the finger went 920 left and 20 up, about 920.2 in all,
        // which the sensitivity halves to 460.1.
        Assert.Equal(0.5f * MathF.Sqrt(920 * 920 + 20 * 20), rig.Manager.GetTouchPad("View").Length(), 2);
        Assert.True(rig.Manager.GetTouchPad("View").Y > 0); // up the screen is positive
    }

    [Fact]
    public void ASensitivityAboveTwoIsResetInMemoryAndTheRightMouseButtonDrivesThePad()
    {
        using var f = new UiGameFixture();
        KsData.Data.Sensetivity = 2.5f;
        var rig = new Rig();
        f.Frame();
        // 2.5 is over the limit, so both the pad's speed and the setting itself become 0.1, the
        // factor behind the mouse reading below.
        Assert.Equal(0.1f, rig.Pad.Speed);
        Assert.Equal(0.1f, KsData.Data.Sensetivity);

        // Moving the mouse without its right button held must not turn the view.
        f.Frame(s => { s.MouseDelta = new Vector2(30, 0); });
        Assert.Equal(Vector2.Zero, rig.Manager.GetTouchPad("View"));
        f.Frame(s => { s.MouseButtons[1] = true; s.MouseDelta = new Vector2(30, 10); });
        // (30, 10) times 0.1, with Y negated because a mouse moving down the screen has a positive
        // delta.
        Assert.Equal(new Vector2(3, -1), rig.Manager.GetTouchPad("View"));
    }

    /// <summary>
    /// Asks during Update, once a frame, and keeps each answer, so a reading that is true for a
    /// single frame is caught in the frame where it happens.
    /// </summary>
    private sealed class Probe : Component
    {
        public Func<bool>? Read;
        public readonly List<bool> Seen = new();
        protected override void Update() => Seen.Add(Read!());
    }

    /// <summary>
    /// The seven entries are the frames: finger down, still down, lifted, idle, key down, still
    /// down, key up. OnPress is true in the first frame of each press (1 and 5), OnRelease in the
    /// frame of each release (3 and 7), OnHold while the button is down (1, 2, 5 and 6).
    /// </summary>
    [Theory]
    [InlineData(MB_Button.EventType.OnPress, new[] { true, false, false, false, true, false, false })]
    [InlineData(MB_Button.EventType.OnRelease, new[] { false, false, true, false, false, false, true })]
    [InlineData(MB_Button.EventType.OnHold, new[] { true, true, false, false, true, true, false })]
    public void AButtonsInputFollowsItsEventTypeForEveryPress(MB_Button.EventType type, bool[] expected)
    {
        using var f = new UiGameFixture();
        MB_Button? button = null;
        var rig = new Rig(more: c =>
        {
            var img = Widgets.NewImage("Fire", c, Color.White);
            img.RectTransform.Place(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-100, 100));
            button = img.SceneObject.AddComponent<MB_Button>(b => { b.Name = "Fire"; b.eventType = type; b.Keys = [Key.F]; });
        });
        var probe = new SceneObject("Probe").AddComponent<Probe>(p => p.Read = () => rig.Manager.GetButton("Fire"));
        f.Frame();
        // Drops the reading of the warm-up frame, so that Seen lines up with the seven expected
        // entries.
        probe.Seen.Clear();
        UISystem.Of(f.Ctx).LayoutNow();
        var at = button!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Press two frames with a finger, release, wait; then a one-frame key press.
        f.Frame(s => Touch(s, at));
        f.Frame(s => Touch(s, at));
        f.Frame(Lift);
        f.Frame();
        f.Frame(s => s.SetKey(Key.F, true));
        f.Frame();
        f.Frame(s => s.SetKey(Key.F, false));
        Assert.Equal(expected, probe.Seen);
    }

    [Fact]
    public void HoldListenersRunAtThePressAndAtEachFramesEndUntilTheRelease()
    {
        using var f = new UiGameFixture();
        MB_Button? button = null;
        new Rig(more: c =>
        {
            var img = Widgets.NewImage("Horn", c, Color.White);
            img.RectTransform.Place(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-100, 100));
            button = img.SceneObject.AddComponent<MB_Button>(b => { b.Name = "Horn"; b.eventType = MB_Button.EventType.OnHold; });
        });
        var log = new List<string>();
        button!.OnClick.AddListener(() => log.Add("click"));
        button.OnHold.AddListener(() => log.Add("hold"));
        button.OnRelease.AddListener(() => log.Add("release"));
        f.Frame();
        UISystem.Of(f.Ctx).LayoutNow();
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Frame(s => Touch(s, at));
        // The frame of the press logs hold twice, once at the press and once at its end. The next
        // held frame adds one more, the lift adds only the release, and the idle frames add
        // nothing.
        Assert.Equal(new[] { "click", "hold", "hold" }, log);
        f.Frame(s => Touch(s, at));
        f.Frame(Lift);
        f.Frames(3);
        Assert.Equal(new[] { "click", "hold", "hold", "hold", "release" }, log);
        Assert.Equal(new Color(1, 1, 1, 1), button.image!.TintColor);
    }

    [Fact]
    public void AnAxisReleasedEarlyRampsDownFromWhereItGot()
    {
        using var f = new UiGameFixture();
        MB_Axis? axis = null;
        new Rig(more: c =>
        {
            var img = Widgets.NewImage("Gas", c, Color.White);
            img.RectTransform.Place(new Vector2(1, 0), new Vector2(200, 200), new Vector2(-100, 100));
            axis = img.SceneObject.AddComponent<MB_Axis>(a => { a.Name = "Gas"; a.AxisSpeed = 1f; a.Keys = [Key.Up]; });
        });
        f.Frame(s => s.SetKey(Key.Up, true));
        f.Frames(29);
        // With AxisSpeed 1 the axis gains one unit a second, so 30 held frames bring it to about
        // 0.5, well short of full.
        float peak = axis!.Axis;
        Assert.InRange(peak, 0.45f, 0.55f);
        f.Frame(s => s.SetKey(Key.Up, false));
        Assert.True(axis.Axis < peak);
        // The way down from about 0.5 takes some 30 frames, so after 40 more the axis must rest at
        // exactly zero and not swing below it.
        f.Frames(40);
        Assert.Equal(0f, axis.Axis);
    }

    [Fact]
    public void ADuplicateNameIsLoggedAndSkippedAndAnUnknownNameReadsNeutralLoggingOnce()
    {
        using var f = new UiGameFixture();
        MB_Button? first = null;
        var rig = new Rig(more: c =>
        {
            first = Widgets.NewImage("A", c, Color.White).SceneObject.AddComponent<MB_Button>(b => { b.Name = "Fire"; b.eventType = MB_Button.EventType.OnHold; });
            // This one loses the name to the button before it, while Jump after it is still
            // registered: a duplicate skips one control and does not end the search.
            Widgets.NewImage("B", c, Color.White).SceneObject.AddComponent<MB_Button>(b => b.Name = "Fire");
            Widgets.NewImage("C", c, Color.White).SceneObject.AddComponent<MB_Button>(b => b.Name = "Jump");
        });
        f.Frame();
        Assert.Same(first, rig.Manager.Buttons["Fire"]);
        Assert.True(rig.Manager.Buttons.ContainsKey("Jump"));
        Assert.True(rig.Manager.TouchPads.ContainsKey("View"));
        Assert.True(rig.Manager.Joysticks.ContainsKey("Walk"));
        Assert.Equal(1, f.Ctx.Log.Count("a second button named \"Fire\""));

        Assert.Equal(Vector2.Zero, rig.Manager.GetJoystick("Run"));
        // Asked a second time to show that only the first miss is logged; a caller that reads each
        // frame would otherwise flood the log.
        Assert.Equal(Vector2.Zero, rig.Manager.GetJoystick("Run"));
        Assert.False(rig.Manager.GetButton("Nope"));
        Assert.Equal(0f, rig.Manager.GetAxis("Nope"));
        Assert.Equal(1, f.Ctx.Log.Count("no joystick named \"Run\""));
    }
}
