/*
 * Checks that each press of Escape closes one open panel, the one in front, and that a panel with
 * its own listener is left for that listener to close.
 */
using CityDrive.Engine.Runtime;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.UI;

public class EscapeClosesTests
{
    [Fact]
    public void EscClosesTopMostCanvasFirstThenLatestOpened()
    {
        using var f = new UiFixture();
        var low = f.Canvas(5, "Low");
        var high = f.Canvas(10, "High");
        var a = UiFixture.Box(low, 0, 0, 10, 10, "A").SceneObject;
        var b = UiFixture.Box(high, 0, 0, 10, 10, "B").SceneObject;
        var c = UiFixture.Box(low, 0, 0, 10, 10, "C").SceneObject;
        // Components are added in the order A, B, C. B goes first for its canvas order of 10; C
        // then goes before A because it opened later on the same canvas.
        foreach (var o in new[] { a, b, c }) o.AddComponent<EscapeCloses>();
        f.Frame();

        f.Key(Key.Escape);
        Assert.False(b.ActiveSelf);
        Assert.True(a.ActiveSelf && c.ActiveSelf);
        f.Key(Key.Escape);
        Assert.False(c.ActiveSelf);
        f.Key(Key.Escape);
        Assert.False(a.ActiveSelf);
        f.Key(Key.Escape); // nothing open: nothing happens
        Assert.False(EscapeStack.Of(f.Ctx).AnyOpen);
    }

    [Fact]
    public void OwnerWithListenerClosesItself()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiFixture.Box(canvas, 0, 0, 10, 10, "Panel").SceneObject;
        int backs = 0;
        // The listener only counts, so the panel staying active shows that nothing else closes it.
        panel.AddComponent<EscapeCloses>(e => e.OnBack.AddListener(() => backs++));
        f.Frame();
        f.Key(Key.Escape);
        Assert.Equal(1, backs);
        Assert.True(panel.ActiveSelf);
    }
}
