/*
 * Checks which element receives each pointer event, and what buttons and scroll lists make of
 * those events. Tests place boxes at known spots, feed pointer states through UiFixture one frame
 * at a time and then read the log kept by a Recorder on each box. Pointer 0 is the mouse and other
 * ids are touches, so the two travel through different fields of the input state. Pointer state
 * persists between frames: a test that sets nothing new keeps the mouse where it was, with its
 * button as it was.
 */
using System.Numerics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Logs each event as its kind followed by the pointer id, in order of arrival, so tests can
    /// check the sequence as well as who caused it.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.PointerId}");
        public void OnPointerUp(PointerEventData e) => Events.Add($"up{e.PointerId}");
        public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.PointerId}");
        public void OnPointerEnter(PointerEventData e) => Events.Add($"enter{e.PointerId}");
        public void OnPointerExit(PointerEventData e) => Events.Add($"exit{e.PointerId}");
        public void OnDrag(PointerEventData e) => Events.Add($"drag{e.PointerId}");
    }

    private static Recorder Rec(Image img) => img.SceneObject.AddComponent<Recorder>();

    [Fact]
    public void TheTopMostElementTakesThePointer()
    {
        using var f = new UiFixture();
        // The variable low holds the canvas with sort 10, which is in front; high holds the one
        // with sort 0.
        var low = f.Canvas(sort: 10, name: "Top");
        var high = f.Canvas(sort: 0, name: "Bottom");
        var under = Rec(UiFixture.Box(high, 0, 0, 400, 400, "Under"));
        var sibling = Rec(UiFixture.Box(high, 100, 100, 400, 400, "Sibling")); // later sibling draws over
        var onTop = Rec(UiFixture.Box(low, 300, 300, 100, 100, "OnTop"));     // canvas with the higher order
        f.Click(new Vector2(50, 50));
        f.Click(new Vector2(150, 150));
        // All three boxes cover (350, 350), while (150, 150) lies in Under and Sibling and (50,
        // 50) in Under alone.
        f.Click(new Vector2(350, 350));
        // The exit comes from the second click, when the pointer moves on to Sibling. Up is
        // delivered before click.
        Assert.Equal(new[] { "enter0", "down0", "up0", "click0", "exit0" }, under.Events);
        Assert.Contains("click0", sibling.Events);
        Assert.Equal(1, sibling.Events.Count(e => e == "click0"));
        Assert.Contains("click0", onTop.Events);
    }

    [Fact]
    public void GroupsThatDoNotBlockLetPointersThroughAndLabelsNeverCatchThem()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var back = Rec(UiFixture.Box(c, 0, 0, 500, 500, "Back"));
        var glass = UiFixture.Box(c, 0, 0, 500, 500, "Glass");
        var glassRec = Rec(glass);
        glass.SceneObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        // The label is the last sibling and covers the same area, so Back would get nothing if
        // either the label or Glass caught the pointer.
        var label = Widgets.NewLabel("Label", c, "متن", 40);
        label.RectTransform.Place(Vector2.Zero, new(500, 500));
        f.Click(new Vector2(10, 10));
        Assert.Contains("click0", back.Events);
        Assert.Empty(glassRec.Events);
    }

    [Fact]
    public void TwoPointersWorkTwoControlsInTheSameFrames()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var left = Rec(UiFixture.Box(c, 0, 0, 300, 300, "Left"));
        var right = Rec(UiFixture.Box(c, 1000, 0, 300, 300, "Right"));
        f.Frame(s => { UiFixture.SetPointer(s, 0, new(50, 50), true); UiFixture.SetPointer(s, 7, new(1050, 50), true); });
        Assert.Contains("down0", left.Events);
        Assert.Contains("down7", right.Events);
        // Both drag at once, each on its own element.
        f.Frame(s => { UiFixture.SetPointer(s, 0, new(80, 80), true); UiFixture.SetPointer(s, 7, new(1100, 90), true); });
        // The drag checks follow two moves, so they do not depend on which of them starts the
        // drag.
        f.Frame(s => { UiFixture.SetPointer(s, 0, new(90, 90), true); UiFixture.SetPointer(s, 7, new(1110, 95), true); });
        Assert.Contains("drag0", left.Events);
        Assert.Contains("drag7", right.Events);
        // Recorder entries end in the pointer id, so this rules out any mouse event on the right
        // box.
        Assert.DoesNotContain(right.Events, e => e.EndsWith('0'));
        // The finger lifts (leaves the list) while the mouse stays down.
        f.Frame(s => UiFixture.Lift(s, 7));
        // Lift removes the touch without a frame where Down is false; its absence alone has to
        // count as a release.
        Assert.Contains("up7", right.Events);
        Assert.DoesNotContain("up0", left.Events);
    }

    [Fact]
    public void AClickNeedsPressAndReleaseOnTheSameElement()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var a = Rec(UiFixture.Box(c, 0, 0, 100, 100, "A"));
        var b = Rec(UiFixture.Box(c, 200, 0, 100, 100, "B"));
        f.Frame(s => UiFixture.SetPointer(s, 0, new(50, 50), true));
        f.Frame(s => UiFixture.SetPointer(s, 0, new(250, 50), true));
        f.Frame(s => UiFixture.SetPointer(s, 0, new(250, 50), false));
        // The release happens over B, but the up event goes to A, which took the press. Neither
        // box then gets a click.
        Assert.Contains("up0", a.Events);
        Assert.DoesNotContain("click0", a.Events);
        Assert.DoesNotContain("click0", b.Events);
        Assert.Equal(new[] { "enter0" }, b.Events.Take(1));
    }

    [Fact]
    public void ButtonRunsAuthoredAndRuntimeListenersAndRemoveAllKeepsAuthoredOnes()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var calls = new List<string>();
        var b = Widgets.NewButton("B", c, "خرید", onClick: () => calls.Add("authored"));
        b.OnClick.AddListener(() => calls.Add("runtime"));
        f.Frame();
        // ScreenRect is read only after a frame has laid the button out.
        var at = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Click(at);
        Assert.Equal(new[] { "authored", "runtime" }, calls);
        // Drops the listener added through AddListener but keeps the one passed to NewButton, so
        // the next click adds only "authored".
        b.OnClick.RemoveAllListeners();
        b.Interactable = true;
        f.Click(at);
        Assert.Equal(new[] { "authored", "runtime", "authored" }, calls);
        b.Interactable = false;
        f.Click(at);
        Assert.Equal(3, calls.Count);
        b.Interactable = true;
        // The button itself is interactable again here, so only the group can be what stops the
        // click and keeps the count at 3.
        b.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        f.Click(at);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void PressedButtonTintsItsGraphicUntilRelease()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var b = Widgets.NewButton("B", c, "تایید");
        f.Frame();
        var at = b.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Frame(s => UiFixture.SetPointer(s, 0, at, true));
        // The tint must be fully there in the press frame, with no fade over later frames.
        Assert.Equal(b.PressedColor, b.TargetGraphic!.TintColor);
        f.Frame(s => UiFixture.SetPointer(s, 0, new(1, 1), false));
        Assert.Equal(b.NormalColor, b.TargetGraphic.TintColor);
    }

    [Fact]
    public void PointerWentDownOverUiOnlyInThePressFrameOverAnElement()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        UiFixture.Box(c, 0, 0, 100, 100);
        f.Frame(s => UiFixture.SetPointer(s, 0, new(500, 500), true));
        Assert.False(f.UI.PointerWentDownOverUI);
        // The mouse is released first, so the next press comes from touch 3 alone.
        f.Frame(s => UiFixture.SetPointer(s, 0, new(500, 500), false));
        f.Frame(s => UiFixture.SetPointer(s, 3, new(50, 50), true));
        Assert.True(f.UI.PointerWentDownOverUI);
        Assert.True(f.UI.IsPointerOverUI(3));
        // The touch is still down over the box, but the flag belongs to the press frame only and
        // is already gone.
        f.Frame(s => UiFixture.SetPointer(s, 3, new(50, 50), true));
        Assert.False(f.UI.PointerWentDownOverUI);
    }

    [Fact]
    public void DraggingAListTakesTheFingerFromTheButtonItStartedOn()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var list = Widgets.NewScrollList("List", c);
        list.GetComponent<RectTransform>()!.Place(Vector2.Zero, new(500, 400));
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var row = Widgets.NewButton("Row" + i, list.Content!, "ردیف " + i, onClick: () => clicks++);
            Widgets.SetLayout(row, preferredHeight: 100);
        }
        f.Frame();
        // Ten rows of 100 with nine gaps of 12 make 1108, more than the 400 of the list, so there
        // is something to scroll.
        Assert.Equal(10 * 100 + 9 * 12, list.Content!.Rect.Height, 2);
        var start = new Vector2(250, 60);
        f.Frame(s => UiFixture.SetPointer(s, 0, start, true));
        // The finger starts on the first row and climbs 30 units a frame, ending at y = -90, above
        // the window. The row's button must not fire on release.
        for (int k = 1; k <= 5; k++) f.Frame(s => UiFixture.SetPointer(s, 0, start - new Vector2(0, 30 * k), true));
        f.Frame(s => UiFixture.SetPointer(s, 0, start - new Vector2(0, 150), false));
        Assert.Equal(0, clicks);
        Assert.True(list.NormalizedPosition.Y > 0);
        // The wheel scrolls back to the top and no further.
        f.Frame(s => { s.MousePosition = new(250, 200); s.MouseWheel = 20; });
        // A normalized Y of 0 is the top and 1 the bottom. Both wheel amounts are large enough to
        // hit an end, so these checks cover the clamping too.
        Assert.Equal(0, list.NormalizedPosition.Y, 3);
        f.Frame(s => s.MouseWheel = -100);
        Assert.Equal(1, list.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void ACapturedMouseDoesNotPressTheUi()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var box = Rec(UiFixture.Box(c, 0, 0, 100, 100));
        f.Frame(s => { s.MouseCaptured = true; UiFixture.SetPointer(s, 0, new(50, 50), true); });
        // Not even an enter event arrives, although the pointer lies inside the box.
        Assert.Empty(box.Events);
        Assert.False(f.UI.PointerWentDownOverUI);
    }
}
