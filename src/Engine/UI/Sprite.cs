using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.UI;

/// <summary>
/// A named picture: a rectangle of a texture. A border (left, top, right, bottom in pixels) lets a
/// sliced image stretch the middle and keep the corners.
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(string name, Texture texture, UIRect rect, Vector4 border = default)
    {
        Name = name; Texture = texture; Rect = rect; Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public UIRect Rect { get; }
    public Vector4 Border { get; }
    public Vector2 Size => Rect.Size;

    public static Sprite FromTexture(Texture t, string? name = null) => new(name ?? t.Name, t, new UIRect(0, 0, t.Width, t.Height));

    public override string ToString() => Name;
}
