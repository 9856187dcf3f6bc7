namespace CityDrive.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle, in canvas units with y down:
/// anchors (0,0) are the parent's top-left and (1,1) its bottom-right. The object's transform scale
/// (x, y) scales the rectangle and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size beyond the distance between the anchors (the full size when the anchors meet).</summary>
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>The rectangle on the canvas after the last layout pass, in canvas units.</summary>
    public UIRect Rect { get; internal set; }
    /// <summary>The same rectangle in window pixels.</summary>
    public UIRect ScreenRect { get; internal set; }
    /// <summary>Canvas units per unit of this element's own size (the product of the ancestors' and its own scale).</summary>
    public float ChildScale { get; internal set; } = 1f;
    internal Canvas? Canvas { get; set; }
    internal int LayoutFrame { get; set; } = -1;

    public RectTransform? Parent => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The lower corner's offset from its anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set { var d = value - OffsetMin; SizeDelta -= d; AnchoredPosition += d * (Vector2.One - Pivot); }
    }

    /// <summary>The upper corner's offset from its anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set { var d = value - OffsetMax; SizeDelta += d; AnchoredPosition += d * Pivot; }
    }

    /// <summary>Anchors to the parent's full area, inset on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; SizeDelta = new(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Anchors and pivots at one normalised point of the parent, with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size; AnchoredPosition = position;
        return this;
    }

    /// <summary>The pivot's point on the canvas (canvas units). Setting it moves the element.</summary>
    public Vector2 Position
    {
        get => Rect.PointAt(Pivot);
        set
        {
            var parent = Parent;
            float s = parent?.ChildScale ?? 1f;
            AnchoredPosition += (value - Position) / (s == 0 ? 1 : s);
            // Keep the cached rectangle in step so reads within the frame see the move.
            var d = value - Position;
            Rect = Rect with { X = Rect.X + d.X, Y = Rect.Y + d.Y };
            var sf = Canvas?.ScaleFactor ?? 1f;
            ScreenRect = ScreenRect with { X = ScreenRect.X + d.X * sf, Y = ScreenRect.Y + d.Y * sf };
        }
    }

    /// <summary>The pivot's point in window pixels; setting it moves the element there (a finger's position).</summary>
    public Vector2 ScreenPosition
    {
        get => ScreenRect.PointAt(Pivot);
        set
        {
            float s = Canvas?.ScaleFactor ?? 1f;
            Position = value / (s <= 0 ? 1 : s);
        }
    }

    /// <summary>Width and height in the element's own units.</summary>
    public Vector2 LocalSize => ChildScale == 0 ? Vector2.Zero : Rect.Size / ChildScale;

    /// <summary>Computes this element's rectangle from its parent's (canvas units, parent child scale).</summary>
    internal void Compute(UIRect parentRect, float parentScale)
    {
        var aMin = parentRect.PointAt(AnchorMin);
        var aMax = parentRect.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta * parentScale;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition * parentScale;
        var own = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        size *= own;
        var min = pivotPos - size * Pivot;
        Rect = new UIRect(min.X, min.Y, size.X, size.Y);
        ChildScale = parentScale * own.X;
    }
}
