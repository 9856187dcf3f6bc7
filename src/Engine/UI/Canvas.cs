namespace CityDrive.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view (screen overlay). Higher sort orders draw on top and
/// receive pointers first. A canvas under another canvas draws inside its parent's order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;

    /// <summary>Window pixels per canvas unit, from the <see cref="CanvasScaler"/> (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    protected override void OnEnable() => UISystem.Of(Context).Register(this);
    protected override void OnDisable() => UISystem.Of(Context).Unregister(this);
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas from a reference resolution; the match factor blends width (0) and height (1).</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);
    public float MatchWidthOrHeight = 0.5f;
    public float ScaleFactor = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        // Blend in log space so halving one side and doubling the other cancels out.
        float w = MathF.Log2(MathF.Max(1, screenWidth) / ReferenceResolution.X);
        float h = MathF.Log2(MathF.Max(1, screenHeight) / ReferenceResolution.Y);
        return MathF.Pow(2, w + (h - w) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }
}

/// <summary>Fades and locks a subtree: alpha multiplies, interactable and blocks-pointer gate every element below.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;
}

/// <summary>Clips the drawing and the pointer hits of its descendants to its rectangle.</summary>
public sealed class RectMask : Component;
