/*
 * Checks the rectangles that the layout pass gives to anchored, scaled, stacked and wrapped
 * elements. Each test builds a tree, calls LayoutNow directly instead of running a frame, and
 * compares the result with sums worked out by hand. Rectangles are x, y, width and height with the
 * origin at the top left and Y growing downwards. Rect is in canvas units and ScreenRect in window
 * pixels; the two agree only when the canvas scale is 1, as it is at 1920x1080.
 */
using System.Numerics;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The size is the span between the anchors plus SizeDelta, and the pivot is the point of the
    /// rectangle that the position places. Third row: 1920 - 10 - 200 = 1710 and 1080 - 20 - 100 =
    /// 960. Fourth row: the anchors span the whole canvas, so -40 leaves 1880 by 1040, centred with
    /// 20 on each side.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> x, y, w, h inside a 1920x1080 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490, 200, 100)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 200, 100, 10, 20, 200, 100)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 200, 100, 1710, 960, 200, 100)]
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40, 20, 20, 1880, 1040)]
    [InlineData(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 120, 0, 960, 1920, 120)]
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(float amx, float amy, float ax, float ay, float px, float py, float posX, float posY, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var rt = Widgets.NewObject("E", c);
        rt.AnchorMin = new(amx, amy); rt.AnchorMax = new(ax, ay); rt.Pivot = new(px, py);
        rt.AnchoredPosition = new(posX, posY); rt.SizeDelta = new(w, h);
        f.UI.LayoutNow();
        Assert.Equal(new UIRect(ex, ey, ew, eh), rt.Rect);
    }

    /// <summary>
    /// Scales are relative to 1920x1080. A match of 0 follows the width and 1 the height: 960x1080
    /// gives 0.5 or 1. In the other rows both ratios are equal, so match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(960, 1080, 0f, 0.5f)]
    [InlineData(960, 1080, 1f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3)]
    public void ScalerMatchesWidthOrHeight(int w, int h, float match, float scale)
    {
        using var f = new UiFixture(w, h);
        var c = Widgets.NewCanvas("C", 0, null, match);
        var rt = Widgets.NewObject("E", c).Place(Vector2.Zero, new(100, 100));
        f.UI.LayoutNow();
        Assert.Equal(scale, c.ScaleFactor, 4);
        Assert.Equal(100 * scale, rt.ScreenRect.Width, 3);
    }

    [Fact]
    public void ScaleOfAParentScalesItsChildrenAboutThePivot()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var panel = Widgets.NewObject("P", c).Place(new(0.5f, 0.5f), new(1000, 500));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = Widgets.NewObject("C", panel).Stretch(100);
        f.UI.LayoutNow();
        // Half scale about the centre (960, 540) gives 500 by 250, starting at 960 - 250 and 540 -
        // 125. The child's inset of 100 shrinks to 50, giving 760, 465 and 400 by 150.
        Assert.Equal(new UIRect(710, 415, 500, 250), panel.Rect);
        Assert.Equal(new UIRect(760, 465, 400, 150), child.Rect);
    }

    [Fact]
    public void VerticalGroupStacksChildrenAndTheFitterTakesTheirHeight()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var panel = Widgets.NewObject("Panel", c).Place(new(0.5f, 0.5f), new(920, 10));
        var g = Widgets.AddLayout<VerticalLayoutGroup>(panel, 24, RectOffset.All(40));
        g.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>(x => x.VerticalFit = FitMode.PreferredSize);
        var a = Widgets.NewObject("A", panel); Widgets.SetLayout(a, preferredHeight: 100);
        var b = Widgets.NewObject("B", panel); Widgets.SetLayout(b, minHeight: 120);
        var hidden = Widgets.NewObject("Hidden", panel); Widgets.SetLayout(hidden, preferredHeight: 500);
        hidden.SceneObject.SetActive(false);
        f.UI.LayoutNow();
        // Padding, A, spacing, B and padding add up to 324, replacing the starting height of 10.
        // The inactive child adds neither its 500 nor another gap.
        Assert.Equal(40 + 100 + 24 + 120 + 40, panel.Rect.Height, 3);
        // The width is the panel's 920 less 40 of padding on each side.
        Assert.Equal(new UIRect(panel.Rect.X + 40, panel.Rect.Y + 40, 840, 100), a.Rect);
        Assert.Equal(panel.Rect.Y + 40 + 124, b.Rect.Y, 3);
    }

    [Fact]
    public void HorizontalGroupSharesSpaceByFlexibleWidthAndReversesForRightToLeft()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var row = Widgets.NewObject("Row", c).Place(Vector2.Zero, new(1000, 100));
        var g = Widgets.AddLayout<HorizontalLayoutGroup>(row, 20);
        g.ChildForceExpandWidth = false;
        g.ReverseArrangement = true;
        var first = Widgets.NewObject("First", row); Widgets.SetLayout(first, minWidth: 230, flexibleWidth: 0);
        var second = Widgets.NewObject("Second", row); Widgets.SetLayout(second, flexibleWidth: 1);
        f.UI.LayoutNow();
        Assert.Equal(230, first.Rect.Width, 3);
        // First keeps its minimum of 230 because its flexible width is 0; Second takes the other
        // 750 left after the gap.
        Assert.Equal(1000 - 230 - 20, second.Rect.Width, 3);
        Assert.True(first.Rect.X > second.Rect.X, "the first child sits on the right");
        // Neither child asks for a height, so both the row's height and its stretching are needed
        // to reach 100.
        Assert.Equal(100, first.Rect.Height, 3);
    }

    [Fact]
    public void WrappedLabelInAColumnGrowsTheColumnByItsLines()
    {
        using var f = new UiFixture();
        var c = f.Canvas();
        var panel = Widgets.NewObject("Panel", c).Place(new(0.5f, 0), new(400, 10));
        Widgets.AddLayout<VerticalLayoutGroup>(panel, 0).ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>(x => x.VerticalFit = FitMode.PreferredSize);
        // 40 characters of 20 units each need two lines at 400 wide.
        Widgets.NewLabel("L", panel, "aaaaaaaaaaaaaaaaaaa aaaaaaaaaaaaaaaaaaa", 40);
        f.UI.LayoutNow();
        // Each line is 40 × 1.2 = 48 high. The label's width has to be known before its height,
        // since the width decides where it wraps.
        Assert.Equal(2 * 40 * 1.2f, panel.Rect.Height, 2);
    }

    [Fact]
    public void ScreenPositionConvertsWindowPixelsToCanvasUnits()
    {
        using var f = new UiFixture(1280, 720);
        var c = f.Canvas();
        var knob = Widgets.NewObject("Knob", c).Place(new(0.5f, 0.5f), new(100, 100));
        f.UI.LayoutNow();
        // At this window size the scale is 2/3, so pixel (100, 200) is canvas point (150, 300).
        // The knob is anchored to the centre, so the setter must allow for that as well.
        knob.ScreenPosition = new Vector2(100, 200);
        f.UI.LayoutNow();
        Assert.Equal(100, knob.ScreenRect.Center.X, 2);
        Assert.Equal(200, knob.ScreenRect.Center.Y, 2);
    }
}
