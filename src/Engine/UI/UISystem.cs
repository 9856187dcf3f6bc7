using CityDrive.Engine.Rendering;
using CityDrive.Engine.Text;

namespace CityDrive.Engine.UI;

/// <summary>
/// The UI of one engine context: lays out every canvas, routes pointers to the top-most element under
/// each of them (before the frame's updates), and fills the frame's <see cref="DrawList2D"/> after the
/// late updates, so the UI runs and tests the same with or without a window.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    /// <summary>Pixels a pressed pointer must travel before it drags.</summary>
    public const float DragThreshold = 6f;

    private readonly EngineContext _ctx;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Entry> _entries = new();
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly UIDrawContext _dc = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private ITextLayouter? _layouter;
    private int _layoutFrame = -1;

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public readonly List<SceneObject> Hover = new();
        public bool Fresh = true;
    }

    /// <summary>A graphic to draw: Scale is window pixels per unit of the element's own size.</summary>
    private readonly record struct Entry(Graphic Graphic, UIRect Rect, Vector4 Clip, float Alpha, bool Blocks, float Scale);

    public UISystem(EngineContext ctx) { _ctx = ctx; }

    public static UISystem Of(EngineContext ctx) => ctx.GetService(static c => new UISystem(c));

    public int Order => 100;

    /// <summary>
    /// Shapes and lays out every label: the one set here, else the context's <see cref="ITextLayouter"/> service,
    /// else the context's <see cref="TextSystem"/>.
    /// </summary>
    public ITextLayouter Layouter
    {
        get => _layouter ??= _ctx.TryGetService<ITextLayouter>() ?? TextSystem.Of(_ctx);
        set => _layouter = value;
    }

    /// <summary>Size of a text without drawing it (no glyph rasterising when the layouter can skip it).</summary>
    internal Vector2 Measure(string text, TextStyle style) =>
        Layouter is TextSystem ts ? ts.Measure(text, style) : Layouter.Layout(text, style).Size;

    /// <summary>Canvas scale used while measuring preferred sizes.</summary>
    internal float MeasureScale { get; private set; } = 1f;

    /// <summary>The element with keyboard focus (a text input), if any.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>True while a text input has the keyboard, so game keys should wait.</summary>
    public bool KeyboardCaptured => Selected?.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>True when a pointer went down over a UI element during this frame.</summary>
    public bool PointerWentDownOverUI { get; private set; }

    public ListView<Canvas> Canvases => new(_canvases);

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void BeginFrame()
    {
        DrawList2D.Of(_ctx).Clear();
        PointerWentDownOverUI = false;
        // A field hidden or disabled since the last frame lets the keys go.
        _ctx.Input.KeysCaptured = KeyboardCaptured;
    }

    public void BeforeUpdate()
    {
        Layout();
        Collect();
        RoutePointers();
    }

    public void AfterLateUpdate()
    {
        _layoutFrame = -1; // the updates may have moved things
        Layout();
        Collect();
        Draw(DrawList2D.Of(_ctx));
    }

    /// <summary>True when the pointer is over a UI element that catches pointers.</summary>
    public bool IsPointerOverUI(int pointerId = 0) => _pointers.TryGetValue(pointerId, out var p) && p.Data.Hovered is not null;

    /// <summary>The live record of a pointer, or null when it is not on the screen.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    // ---------------------------------------------------------------- layout

    /// <summary>Recomputes every rectangle (once per phase; call again after moving things by hand).</summary>
    public void Layout()
    {
        int frame = _ctx.Time.FrameCount;
        if (_layoutFrame == frame) return;
        _layoutFrame = frame;
        foreach (var c in SortedRoots())
        {
            var rt = c.GetComponent<RectTransform>() ?? c.SceneObject.AddComponent<RectTransform>();
            float scale = c.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } cs ? cs.ComputeScale(_ctx.Screen.Width, _ctx.Screen.Height) : 1f;
            c.ScaleFactor = scale;
            MeasureScale = scale;
            rt.Rect = new UIRect(0, 0, _ctx.Screen.Width / scale, _ctx.Screen.Height / scale);
            rt.ScreenRect = new UIRect(0, 0, _ctx.Screen.Width, _ctx.Screen.Height);
            rt.ChildScale = 1f;
            rt.Canvas = c;
            LayoutChildren(rt, c, scale);
        }
    }

    /// <summary>Forces a fresh layout now (tests and code that read rectangles right after building).</summary>
    public void LayoutNow() { _layoutFrame = -1; Layout(); }

    private void LayoutChildren(RectTransform parent, Canvas canvas, float scale)
    {
        if (parent.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } g) g.Arrange(this, parent);
        foreach (var t in parent.Transform.Children)
        {
            var o = t.SceneObject;
            if (!o.ActiveInHierarchy) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt is null) continue;
            rt.Compute(parent.Rect, parent.ChildScale);
            if (o.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true } f) Fit(rt, f, parent);
            rt.Canvas = canvas;
            var r = rt.Rect;
            rt.ScreenRect = new UIRect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            LayoutChildren(rt, canvas, scale);
        }
    }

    private void Fit(RectTransform rt, ContentSizeFitter f, RectTransform parent)
    {
        var span = (parent.LocalSize) * (rt.AnchorMax - rt.AnchorMin);
        if (f.HorizontalFit != FitMode.Unconstrained)
        {
            var s = LayoutUtility.Get(this, rt, false);
            rt.SizeDelta = rt.SizeDelta with { X = (f.HorizontalFit == FitMode.MinSize ? s.Min : s.Preferred) - span.X };
            rt.Compute(parent.Rect, parent.ChildScale);
        }
        if (f.VerticalFit != FitMode.Unconstrained)
        {
            var s = LayoutUtility.Get(this, rt, true, rt.LocalSize.X);
            rt.SizeDelta = rt.SizeDelta with { Y = (f.VerticalFit == FitMode.MinSize ? s.Min : s.Preferred) - span.Y };
            rt.Compute(parent.Rect, parent.ChildScale);
        }
    }

    private readonly List<Canvas> _sortedRoots = new();

    // Reused from call to call (it runs every frame); callers finish with it before the next call.
    private List<Canvas> SortedRoots()
    {
        var roots = _sortedRoots;
        roots.Clear();
        foreach (var c in _canvases) if (c.IsActiveAndEnabled && c.IsRoot) roots.Add(c);
        // Insertion sort, stable: equal orders keep the order the canvases came up in.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].SortOrder > c.SortOrder) { roots[j + 1] = roots[j]; j--; }
            roots[j + 1] = c;
        }
        return roots;
    }

    // ---------------------------------------------------------------- draw

    private void Collect()
    {
        _entries.Clear();
        foreach (var c in SortedRoots()) Visit(c.SceneObject, 1f, true, default, c.ScaleFactor);
    }

    private void Visit(SceneObject o, float alpha, bool blocks, Vector4 clip, float scale)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt is null) return;
        foreach (var c in o.Components)
        {
            if (c is CanvasGroup { IsActiveAndEnabled: true } g)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = (blocks || g.IgnoreParentGroups) && g.BlocksRaycasts;
            }
        }
        foreach (var c in o.Components)
            if (c is Graphic { IsActiveAndEnabled: true } gr) _entries.Add(new Entry(gr, rt.ScreenRect, clip, alpha, blocks, scale * rt.ChildScale));
        if (o.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
        {
            var r = rt.ScreenRect;
            clip = clip.Z <= 0 ? r.ToVector4() : new UIRect(clip.X, clip.Y, clip.Z, clip.W).Intersect(r).ToVector4();
            if (clip.Z <= 0 || clip.W <= 0) return; // an empty mask shows and catches nothing below it
        }
        foreach (var t in o.Transform.Children)
            if (t.SceneObject.ActiveInHierarchy) Visit(t.SceneObject, alpha, blocks, clip, scale);
    }

    private void Draw(DrawList2D list)
    {
        _dc.List = list; _dc.UI = this;
        foreach (var e in _entries)
        {
            if (e.Alpha <= 0) continue;
            _dc.Clip = e.Clip;
            _dc.Scale = e.Scale;
            var col = e.Graphic.Color * e.Graphic.TintColor;
            col.a *= e.Alpha;
            e.Graphic.Draw(_dc, e.Rect, col);
        }
    }

    // ---------------------------------------------------------------- pointers

    /// <summary>
    /// The top-most element catching pointers at a window point, or null. A pad (<see cref="IPointerPad"/>) gives way
    /// to the top-most other element beneath it when that one takes pointers, so a button a player sees under a
    /// look pad is a button he can press; a plain backing beneath a pad leaves the pointer to the pad.
    /// </summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        SceneObject? pad = null;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Graphic.RaycastTarget || !e.Blocks || !e.Rect.Contains(screen)) continue;
            if (e.Clip.Z > 0 && !new UIRect(e.Clip.X, e.Clip.Y, e.Clip.Z, e.Clip.W).Contains(screen)) continue;
            var o = e.Graphic.SceneObject;
            if (Find<IPointerPad>(o) is not null) { pad ??= o; continue; }
            if (pad is null || TakesPointers(o)) return o;
            return pad;
        }
        return pad;
    }

    private static bool TakesPointers(SceneObject o) =>
        Find<IPointerDownHandler>(o) is not null || Find<IPointerClickHandler>(o) is not null || Find<IDragHandler>(o) is not null;

    private void RoutePointers()
    {
        var input = _ctx.Input;
        _seen.Clear();
        foreach (var p in input.Pointers())
        {
            // A captured mouse steers the camera and is not a pointer on the UI.
            if (p.Id == 0 && input.MouseCaptured) continue;
            _seen.Add(p.Id);
            if (!_pointers.TryGetValue(p.Id, out var st)) _pointers[p.Id] = st = new PointerState();
            var d = st.Data;
            d.PointerId = p.Id;
            d.Delta = st.Fresh ? Vector2.Zero : p.Position - d.Position;
            d.Position = p.Position;
            st.Fresh = false;
            var hit = Raycast(p.Position);
            d.Hovered = hit;
            UpdateHover(st, hit);
            if (p.Down && !d.IsDown) Press(st, hit);
            else if (!p.Down && d.IsDown) Release(st, hit);
            if (d.IsDown) DragStep(d);
        }
        if (_pointers.Count > _seen.Count)
        {
            _gone.Clear();
            foreach (var id in _pointers.Keys) if (!_seen.Contains(id)) _gone.Add(id);
            foreach (var id in _gone)
            {
                var st = _pointers[id];
                if (st.Data.IsDown) Release(st, null);
                st.Data.Hovered = null;
                UpdateHover(st, null);
                _pointers.Remove(id);
            }
        }
        if (input.MouseWheel != 0) Scroll(input.MouseWheel);
    }

    private void Scroll(float wheel)
    {
        if (!_pointers.TryGetValue(0, out var mouse) || mouse.Data.Hovered is not { } over) return;
        mouse.Data.ScrollDelta = new Vector2(0, wheel);
        Send<IScrollHandler>(Find<IScrollHandler>(over), h => h.OnScroll(mouse.Data), mouse.Data);
        mouse.Data.ScrollDelta = Vector2.Zero;
    }

    private void UpdateHover(PointerState st, SceneObject? hit)
    {
        // The same chain as last frame, the usual case, sends nothing.
        var hover = st.Hover;
        int n = 0;
        for (var o = hit; o is not null; o = o.Transform.Parent?.SceneObject, n++)
            if (n >= hover.Count || hover[n] != o) { SendHoverChanges(st, hit); return; }
        if (n != hover.Count) SendHoverChanges(st, hit);
    }

    private static void SendHoverChanges(PointerState st, SceneObject? hit)
    {
        var chain = new List<SceneObject>();
        for (var o = hit; o is not null; o = o.Transform.Parent?.SceneObject) chain.Add(o);
        foreach (var old in st.Hover.ToArray())
            if (!chain.Contains(old)) SendAll<IPointerExitHandler>(old, h => h.OnPointerExit(st.Data));
        for (int i = chain.Count - 1; i >= 0; i--)
            if (!st.Hover.Contains(chain[i])) SendAll<IPointerEnterHandler>(chain[i], h => h.OnPointerEnter(st.Data));
        st.Hover.Clear();
        st.Hover.AddRange(chain);
    }

    private void Press(PointerState st, SceneObject? hit)
    {
        var d = st.Data;
        d.IsDown = true;
        d.Used = false;
        d.PressPosition = d.Position;
        d.PressRaycast = hit;
        d.EligibleForClick = true;
        d.Dragging = false;
        if (hit is not null) PointerWentDownOverUI = true;
        var selectable = Find<ISelectHandler>(hit);
        if (selectable != Selected) Select(selectable);
        var down = Find<IPointerDownHandler>(hit);
        d.PointerPress = down ?? Find<IPointerClickHandler>(hit);
        d.PointerDrag = Find<IDragHandler>(hit);
        Send<IPointerDownHandler>(down, h => h.OnPointerDown(d), d);
    }

    private void Release(PointerState st, SceneObject? hit)
    {
        var d = st.Data;
        Send<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d), d);
        var click = Find<IPointerClickHandler>(hit);
        if (d.EligibleForClick && click is not null && click == Find<IPointerClickHandler>(d.PressRaycast))
        {
            d.ClickCount++;
            Send<IPointerClickHandler>(click, h => h.OnPointerClick(d), d);
        }
        if (d.Dragging) Send<IEndDragHandler>(d.PointerDrag, h => h.OnEndDrag(d), d);
        d.IsDown = false;
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.PressRaycast = null;
    }

    private void DragStep(PointerEventData d)
    {
        if (d.PointerDrag is not null) Drag(d);
    }

    // Apart from the check above: its handlers' closures are made on entry, and a held pointer passes every frame.
    private static void Drag(PointerEventData d)
    {
        if (!d.Dragging && Vector2.Distance(d.Position, d.PressPosition) >= DragThreshold)
        {
            d.Dragging = true;
            if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
            {
                // A list taking over the finger: the pressed button lets go without a click.
                Send<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d), d);
                d.PointerPress = null;
                d.EligibleForClick = false;
            }
            Send<IBeginDragHandler>(d.PointerDrag, h => h.OnBeginDrag(d), d);
        }
        if (d.Dragging && d.Delta != Vector2.Zero) Send<IDragHandler>(d.PointerDrag, h => h.OnDrag(d), d);
    }

    /// <summary>The object holding a live handler of <typeparamref name="T"/>: the hit itself or its nearest ancestor.</summary>
    private static SceneObject? Find<T>(SceneObject? from) where T : class
    {
        for (var o = from; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            foreach (var c in o.Components) if (c is T && c.IsActiveAndEnabled) return o;
            if (o.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    private static void Send<T>(SceneObject? target, Action<T> call, PointerEventData d) where T : class
    {
        if (target is null) return;
        SendAll(target, call);
    }

    private static void SendAll<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { Log.Exception(e, $"{c} {typeof(T).Name}"); }
        }
    }

    /// <summary>Gives keyboard focus to an element (or takes it away with null).</summary>
    public void Select(SceneObject? o)
    {
        if (o == Selected) return;
        var old = Selected;
        Selected = o;
        if (old is not null) SendAll<ISelectHandler>(old, h => h.OnDeselect());
        if (o is not null) SendAll<ISelectHandler>(o, h => h.OnSelect());
        // A focused text field takes every key from the game until it lets go.
        _ctx.Input.KeysCaptured = KeyboardCaptured;
    }

    public void Shutdown() { _pointers.Clear(); _canvases.Clear(); _entries.Clear(); }
}
