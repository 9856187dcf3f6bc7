using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The full-screen layer tagged "Button Instantiate" under which world-anchored buttons are made.</summary>
public static class WorldButtonLayer
{
    public const int SortOrder = 10;

    public static RectTransform Build(Transform? parent = null)
    {
        var canvas = Widgets.NewCanvas("WorldButtons", SortOrder, parent);
        var layer = Widgets.NewObject("Buttons", canvas).Stretch();
        layer.SceneObject.Tag = VirtualButton.ParentTag;
        layer.SceneObject.AddComponent<WorldButtonArbiter>();
        return layer;
    }

    /// <summary>The template of a round world button with a picture, as <see cref="VirtualButton.ButtonUI"/>.</summary>
    public static SceneObject ButtonTemplate(string sprite = "hand")
    {
        var o = SceneObject.CreateTemplate("WorldButton");
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(130, 130);
        var img = o.AddComponent<Image>(i => i.Sprite = Widgets.Sprite(sprite));
        o.AddComponent<Button>(b => b.TargetGraphic = img);
        return o;
    }
}
