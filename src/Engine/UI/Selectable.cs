/*
 * Keeps the press and hover state shared by UI controls, and builds a push button and an on/off
 * switch on it. Pointer handlers only set flags; LateUpdate turns them into a tint, so changes to
 * Interactable or to a CanvasGroup above show without a notification. Clicks arrive separately
 * through OnPointerClick, where both controls check their state again before acting.
 */
namespace CityDrive.Engine.UI;

/// <summary>Base of the controls: an interactable flag and a colour tint of the target graphic on hover and press.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NotSerialized] public bool IsPressed;
    [NotSerialized] public bool IsHovered;

    /// <summary>Interactable here and in every alpha group above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        // Walks from this object to the root. A group that ignores its parents ends the walk, but
        // only after its own flag has been checked.
        for (var t = Transform; t is not null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }

    /// <summary>
    /// A graphic assigned beforehand is kept; otherwise the one on this object is used.
    /// </summary>
    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (TargetGraphic is null) return;
        // The order sets priority: disabled hides pressed, and pressed hides hovered.
        TargetGraphic.TintColor = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }

    protected override void OnDisable()
    {
        // Cleared so that a control enabled again does not return with a stale press or highlight.
        IsPressed = IsHovered = false;
        if (TargetGraphic is not null) TargetGraphic.TintColor = NormalColor;
    }

    /// <summary>
    /// Only the press depends on being interactable. Release and hover are recorded regardless, so
    /// a control blocked in mid-press still lets go.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) IsPressed = true; }
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;
    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;
}

/// <summary>A push button: raises <see cref="OnClick"/> when a press is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public GameEvent OnClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks from code, as a player's click would.</summary>
    public void Press() { if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke(); }
}

/// <summary>An on/off switch; the check graphic shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? Graphic;
    public GameEvent<bool> OnValueChanged = new();
    [SerializeField] private bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        // An unchanged value raises no event, but the check graphic is still brought in line.
        if (_isOn == value) { Show(); return; }
        _isOn = value;
        // State and graphic change before the event, so handlers already read the new value.
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show() { if (Graphic is not null) Graphic.Enabled = _isOn; }

    /// <summary>
    /// A serialized _isOn does not pass through Set, so the graphic is matched to it here.
    /// </summary>
    protected override void Start() => Show();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }
}
