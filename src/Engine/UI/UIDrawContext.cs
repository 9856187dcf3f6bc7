using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>What a graphic needs while it adds its quads: the list, the clip and the canvas scale.</summary>
internal sealed class UIDrawContext
{
    public DrawList2D List = null!;
    /// <summary>Clip rectangle in window pixels; zero width means none.</summary>
    public Vector4 Clip;
    public float Scale = 1f;
    public UISystem UI = null!;

    public void Rect(UIRect r, Color c)
    {
        if (c.a <= 0 || r.Width <= 0 || r.Height <= 0) return;
        List.Rect(r.ToVector4(), c, Clip);
    }

    public void Image(Texture t, UIRect src, UIRect dst, Color c)
    {
        if (c.a <= 0 || dst.Width <= 0 || dst.Height <= 0) return;
        List.Image(t, src.ToVector4(), dst.ToVector4(), c, Clip);
    }
}
