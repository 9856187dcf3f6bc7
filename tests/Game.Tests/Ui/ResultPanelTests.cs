/*
 * Checks the layout and closing of the result panel, the failure panel and the panel header, each
 * built in code on an empty canvas. The result and failure panels start switched off, so a test
 * switches on the root and runs a frame before it measures or clicks.
 */
using System.Numerics;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Tests.Ui;

public class ResultPanelTests
{
    private static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePartsStackInTheirOrderCloseSitsLeftOfX2AndAClickOnCloseHidesThePanel(bool x2)
    {
        using var f = new UiGameFixture();
        // The parts are added top to bottom in call order, with the buttons last, and the
        // rectangles below are compared in that same order.
        var p = new ResultPanel(Widgets.NewCanvas("C"), "Result", "عنوان");
        var stars = p.Stars();
        var pay = p.Row("دستمزد", "coin");
        var total = p.Row("مجموع", strong: true, value: "7");
        var close = p.Buttons(x2);
        Assert.False(p.Root.ActiveSelf);
        p.Root.SetActive(true);
        f.Frame();
        UISystem.Of(f.Ctx).LayoutNow();

        // Top to bottom as added, and the figures of rows with and without an icon start at one place.
        float[] tops = [Rect(p.Title).ScreenRect.Y, Rect(stars).ScreenRect.Y, Rect(pay).ScreenRect.Y, Rect(total).ScreenRect.Y, Rect(close).ScreenRect.Y];
        // Comparing the array with its sorted self holds only if no part starts higher than the
        // one added before it.
        Assert.Equal(tops.Order(), tops);
        Assert.Equal(Rect(pay).ScreenRect.X, Rect(total).ScreenRect.X);
        Assert.Equal("7", total.Text);
        var closeAt = Rect(close).ScreenRect;
        if (x2)
            Assert.True(closeAt.XMax <= Rect(p.X2!).ScreenRect.X, $"close {closeAt} is not left of X2 {Rect(p.X2!).ScreenRect}");
        else
        {
            Assert.Null(p.X2);
            // With no X2 button the close button takes the middle, under the centre of the title.
            Assert.Equal(Rect(p.Title).ScreenRect.Center.X, closeAt.Center.X, 1);
        }

        f.Click(close);
        Assert.False(p.Root.ActiveSelf);
    }

    /// <summary>
    /// The full mask is 450 wide: 0.6 gives 0.6 * 450 = 270, and 1.5 is held at the full 450.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.6f, 270f)]
    [InlineData(1.5f, 450f)]
    public void TheStarsShowTheirFillThroughTheMaskFromTheRight(float fill, float width)
    {
        using var f = new UiGameFixture();
        var p = new ResultPanel(Widgets.NewCanvas("C"), "Result", "عنوان");
        var stars = p.Stars();
        p.Buttons(x2: false);
        p.Root.SetActive(true);
        stars.FillAmount = fill;
        f.Frame();
        var mask = stars.SceneObject.FindChild("Mask")!.GetComponent<RectTransform>()!;
        Assert.Equal(width, mask.SizeDelta.X, 2);
        // A pivot at x 1 keeps the right edge in place while the width changes, so the stars fill
        // from right to left.
        Assert.Equal(new Vector2(1, 0.5f), mask.Pivot);
    }

    [Fact]
    public void AFailurePanelSaysItsCauseAndItsCloseHidesIt()
    {
        using var f = new UiGameFixture();
        var (root, cause) = ResultPanel.Failed(Widgets.NewCanvas("C"), "Failed", "ناموفق", "دیر رسیدی");
        Assert.False(root.ActiveSelf);
        Assert.Equal("دیر رسیدی", cause.Text);
        root.SetActive(true);
        f.Frame();
        // Single also fails if the panel ever has a second button, as the close is meant to be the
        // only way on.
        f.Click(root.GetComponentsInChildren<Button>().Single());
        Assert.False(root.ActiveSelf);
    }

    [Fact]
    public void AHeadersCloseTakesAClickOnItsGlyphAndTheTitleKeepsClearOfTheBadgeAndTheClose()
    {
        using var f = new UiGameFixture();
        var (_, panel) = Widgets.NewModalPanel("Panel", Widgets.NewCanvas("C"), 0.5f, 1000, 20, 40);
        int closed = 0;
        var (title, close) = PanelHeader.Add(panel, "gear", "تنظیمات", Widgets.Accent, () => closed++);
        f.Frame();
        UISystem.Of(f.Ctx).LayoutNow();
        // The glyph lies over the button's middle; a click there still reaches the button.
        f.Click(close!.SceneObject.FindChild("Icon")!.GetComponent<Image>()!);
        Assert.Equal(1, closed);
        var badge = Rect(panel.SceneObject.FindChild("Head")!.FindChild("Badge")!.GetComponent<Image>()!).ScreenRect;
        var t = Rect(title).ScreenRect;
        // The header reads from the right: badge, then title, then close. The title must end
        // before the badge starts and start after the close ends.
        Assert.True(t.XMax <= badge.X && t.X >= Rect(close).ScreenRect.XMax, $"title {t}, badge {badge}, close {Rect(close).ScreenRect}");
        // Without a close action the header makes no button and returns null for it.
        Assert.Null(PanelHeader.Add(panel, "info", "راهنما", Widgets.Accent).close);
    }
}
