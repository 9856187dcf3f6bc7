/*
 * Checks how world buttons share the screen: the nearer of two overlapping buttons wins, a blocker
 * hides what lies over it, and a button near an edge is moved inside. Each test builds the button
 * layer, adds buttons with a position and depth, and runs frames before reading the result.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Tests.Ui;

public class WorldButtonArbiterTests
{
    private static SceneObject Button(RectTransform layer, string name, Vector2 at, float depth)
    {
        var o = new SceneObject(name, layer.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(130, 130);
        // Anchored to the bottom left corner, so positions are measured from there.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = at;
        WorldButtonDepth.Set(o, depth);
        return o;
    }

    [Fact]
    public void OfTwoOverlappingButtonsTheFartherHidesAndNoneShowsOverABlocker()
    {
        using var f = new UiGameFixture();
        f.Ctx.Screen.Width = 1920; f.Ctx.Screen.Height = 1080;
        var layer = WorldButtonLayer.Build();
        var hud = Widgets.NewCanvas("HUD");
        var map = Widgets.NewImage("MiniMap", hud, Color.White);
        map.RectTransform.Place(new Vector2(0, 1), new Vector2(380, 380), new Vector2(30, -30));
        map.SceneObject.AddComponent<WorldButtonBlocker>();
        f.Frame();

        // Bonnet and Boot are 130 wide but only 60 apart, so depth 2 beats 5. Door is farthest yet
        // touches nothing and stays, while Clean is nearest and still yields to the map.
        var near = Button(layer, "Bonnet", new Vector2(900, 500), 2);
        var far = Button(layer, "Boot", new Vector2(960, 520), 5);
        var apart = Button(layer, "Door", new Vector2(1400, 500), 9);
        var onMap = Button(layer, "Clean", new Vector2(200, 880), 1);
        f.Frame();

        Assert.True(near.ActiveSelf);
        Assert.False(far.ActiveSelf);
        Assert.True(apart.ActiveSelf);
        Assert.False(onMap.ActiveSelf);
    }

    [Theory]
    [InlineData(-20f, 400f)]
    [InlineData(1915f, 300f)]
    [InlineData(1000f, -60f)]
    [InlineData(1900f, 1075f)]
    public void AButtonPlacedAtTheScreenEdgeIsKeptWhollyOnScreen(float x, float y)
    {
        using var f = new UiGameFixture();
        f.Ctx.Screen.Width = 1280; f.Ctx.Screen.Height = 720;
        var layer = WorldButtonLayer.Build();
        f.Frame();
        // The cases leave the 1280 by 720 screen at the left, right, bottom and top right.
        var door = Button(layer, "Door", new Vector2(x, y), 3);
        f.Frames(2);

        Assert.True(door.ActiveSelf);
        var r = door.GetComponent<RectTransform>()!.ScreenRect;
        Assert.InRange(r.X, -0.5f, 1280 - r.Width + 0.5f);
        Assert.InRange(r.Y, -0.5f, 720 - r.Height + 0.5f);
        // Shrinking the button to nothing would also satisfy the range checks.
        Assert.True(r.Width > 50, "the button keeps its size");
    }
}
