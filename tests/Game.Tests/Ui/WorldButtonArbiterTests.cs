using CityDrive.Engine.UI;
using CityDrive.Game.World;

namespace CityDrive.Game.Tests.Ui;

public class WorldButtonArbiterTests
{
    private static SceneObject Button(RectTransform layer, string name, Vector2 at, float depth)
    {
        var o = new SceneObject(name, layer.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(130, 130);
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
}
