namespace CityDrive.Engine.UI;

/// <summary>
/// A scrolling list: its content moves under a clipping viewport by drag and by the mouse wheel,
/// held so the content always covers the viewport; a flicked list glides to a stop.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The clipping area; the scroll rect's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal;
    public bool Vertical = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity = 60f;
    public bool Inertia = true;
    /// <summary>Velocity kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;
    public GameEvent<Vector2> OnValueChanged = new();

    [NotSerialized] public Vector2 Velocity;
    private bool _dragging;

    private RectTransform? View => Viewport ?? GetComponent<RectTransform>();

    /// <summary>0 at the top (left), 1 at the bottom (right) of the content.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null || View is null) return Vector2.Zero;
            var c = Content.Rect; var v = View.Rect;
            float nx = c.Width > v.Width ? (v.X - c.X) / (c.Width - v.Width) : 0;
            float ny = c.Height > v.Height ? (v.Y - c.Y) / (c.Height - v.Height) : 0;
            return new Vector2(nx, ny);
        }
        set
        {
            if (Content is null || View is null) return;
            var c = Content.Rect; var v = View.Rect;
            var target = new Vector2(v.X - value.X * MathF.Max(0, c.Width - v.Width), v.Y - value.Y * MathF.Max(0, c.Height - v.Height));
            Move(target - c.Min);
        }
    }

    /// <summary>Moves the content by a canvas-unit offset, held inside the bounds.</summary>
    public void Move(Vector2 delta)
    {
        if (Content is null || View is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var c = Content.Rect; var v = View.Rect;
        float x = Clamp(c.X + delta.X, v.X, v.XMax - c.Width, Horizontal);
        float y = Clamp(c.Y + delta.Y, v.Y, v.YMax - c.Height, Vertical);
        var d = new Vector2(x - c.X, y - c.Y);
        if (d == Vector2.Zero) return;
        Content.Position += d;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private static float Clamp(float pos, float start, float endLimit, bool enabled)
    {
        // The content starts at the viewport's start and may go back only as far as it is longer.
        if (!enabled) return pos;
        float lo = MathF.Min(start, endLimit);
        return Math.Clamp(pos, lo, start);
    }

    private float ToCanvas(Vector2 _) => Content?.Canvas?.ScaleFactor is > 0 and var s ? s : 1f;

    public void OnBeginDrag(PointerEventData e) { _dragging = true; Velocity = Vector2.Zero; }

    public void OnDrag(PointerEventData e)
    {
        var d = e.Delta / ToCanvas(e.Delta);
        Move(d);
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) Velocity = Vector2.Lerp(Velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        Velocity = Vector2.Zero; // the wheel stops a glide
        var d = e.ScrollDelta * ScrollSensitivity;
        Move(Vertical ? new Vector2(0, d.Y) : new Vector2(d.Y, 0));
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!_dragging && Inertia && Velocity.LengthSquared() > 1f)
        {
            Move(Velocity * dt);
            Velocity *= MathF.Pow(DecelerationRate, dt);
        }
        else if (!_dragging) Velocity = Vector2.Zero;
        Move(Vector2.Zero); // content that shrank is pulled back in
    }
}
