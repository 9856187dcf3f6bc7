namespace CityDrive.Engine.UI;

/// <summary>A drawable UI element with a colour; it catches pointers when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>Multiplied into <see cref="Color"/> by selectables (press and hover tints).</summary>
    [NotSerialized] public Color TintColor = Color.White;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => Color.a;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Adds this element's quads; the rectangle is in window pixels.</summary>
    internal abstract void Draw(UIDrawContext dc, UIRect screenRect, Color color);

    /// <summary>Preferred size for layouts, in the element's own units; null when it has none.</summary>
    internal virtual Vector2? PreferredSize(UISystem ui, float widthHint) => null;
}
