/*
 * Eases the rectangle's width offset each frame toward a target derived from the current value.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A bar stretched by its anchors whose width follows <see cref="CurrentValue"/> smoothly.</summary>
public class ProgressBarUI : Component
{
    public RectTransform? RectTransform;
    public float CurrentValue;
    public float MaxValue = 1f;
    public float MaxWidthSize = 100f;
    public float Smooth = 5f;

    protected override void Update()
    {
        if (RectTransform is null || MaxValue == 0) return;
        // Zero when full, -MaxWidthSize when empty: with 100, 1 and a value of 0.25 the target is
        // -75.
        float target = -(MaxWidthSize / MaxValue) * (MaxValue - CurrentValue);
        float x = RectTransform.SizeDelta.X;
        x += (target - x) * Math.Clamp(Smooth * Time.DeltaTime, 0f, 1f);
        RectTransform.SizeDelta = new Vector2(x, 0);
    }
}
