namespace CityDrive.Engine.UI;

/// <summary>
/// One pointer's state as the UI sees it. The same record is handed to every handler while the pointer
/// lives, so a holder reads its current position and delta each frame.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The element under the pointer, if any.</summary>
    public SceneObject? Hovered { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The graphic hit when the pointer went down.</summary>
    public SceneObject? PressRaycast { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler to stop the pointer reaching handlers further up.</summary>
    public bool Used { get; set; }
    public void Use() => Used = true;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// A drag area over part of the screen (a look pad, a floating joystick). Pads lie beneath every button: where a
/// pad and an element that takes pointers overlap, the pointer goes to that element whichever is drawn on top.
/// </summary>
public interface IPointerPad { }
/// <summary>Receives keyboard focus when selected (text input).</summary>
public interface ISelectHandler { void OnSelect(); void OnDeselect(); }
