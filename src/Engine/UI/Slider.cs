/*
 * Turns pointer positions into a number and that number into anchor positions. A press, drag start
 * or drag goes through SetFromPointer to NormalizedValue and Value, and ends in Set, where
 * clamping, rounding, moving the visuals and raising the event happen in that order.
 * SetValueWithoutNotify and Start also go through Set but leave the event silent. ProgressBar
 * stands apart and takes no input: it clamps its value and passes it to an image's fill amount.
 */
namespace CityDrive.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>A value in a range set by pressing or dragging along the control; the fill and handle follow it.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? FillRect;
    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect;
    public GameEvent<float> OnValueChanged = new();
    [SerializeField] private float _value;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// With WholeNumbers the value read back can differ from the one written: on a range of 0 to 4,
    /// writing 0.3 gives 1.2, which is stored as 1 and reads as 0.25.
    /// </summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(MinValue, MaxValue, _value);
        set => Value = MathUtil.Lerp(MinValue, MaxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        // An equal value raises no event, but the visuals are still refreshed, since the range or
        // Direction may have changed meanwhile.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// Brings the serialized value into range and places the visuals without calling listeners.
    /// </summary>
    protected override void Start() => Set(_value, notify: false);

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool vertical = Direction is SliderDirection.TopToBottom or SliderDirection.BottomToTop;
        // Y grows downwards, so BottomToTop is the reversed vertical case. At n = 0.25 a reversed
        // fill spans 0.75 to 1 and the handle sits at 0.75.
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (FillRect is not null)
        {
            float a = reverse ? 1 - n : 0, b = reverse ? 1 : n;
            if (vertical) { FillRect.AnchorMin = FillRect.AnchorMin with { Y = a }; FillRect.AnchorMax = FillRect.AnchorMax with { Y = b }; }
            else { FillRect.AnchorMin = FillRect.AnchorMin with { X = a }; FillRect.AnchorMax = FillRect.AnchorMax with { X = b }; }
        }
        if (HandleRect is not null)
        {
            float p = reverse ? 1 - n : n;
            if (vertical) { HandleRect.AnchorMin = HandleRect.AnchorMin with { Y = p }; HandleRect.AnchorMax = HandleRect.AnchorMax with { Y = p }; }
            else { HandleRect.AnchorMin = HandleRect.AnchorMin with { X = p }; HandleRect.AnchorMax = HandleRect.AnchorMax with { X = p }; }
        }
    }

    private void SetFromPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var r = (GetComponent<RectTransform>()?.ScreenRect) ?? default;
        var t = r.Normalize(screen);
        float n = Direction switch
        {
            SliderDirection.LeftToRight => t.X,
            SliderDirection.RightToLeft => 1 - t.X,
            SliderDirection.TopToBottom => t.Y,
            _ => 1 - t.Y,
        };
        // Normalize does not clamp, so a drag beyond the end may give 1.3, held here at 1.
        NormalizedValue = Math.Clamp(n, 0, 1);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => SetFromPointer(e.Position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.Position);
}

/// <summary>A bar filled to a value between 0 and 1.</summary>
public sealed class ProgressBar : Component
{
    public Image? Fill;
    [SerializeField] private float _value;

    public float Value
    {
        get => _value;
        set { _value = Math.Clamp(value, 0, 1); if (Fill is not null) Fill.FillAmount = _value; }
    }

    protected override void Start()
    {
        // Value may have been set before Fill was assigned, so the amount is applied again.
        if (Fill is not null) { Fill.Type = ImageType.Filled; Fill.FillAmount = _value; }
    }
}
