using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>How far in front of the camera a world button's anchor is, set by whoever places it.</summary>
public sealed class WorldButtonDepth : Component
{
    public float Depth;
    /// <summary>Of two overlapping buttons the higher priority keeps its place, whatever their depths (get in over the door).</summary>
    public int Priority;

    /// <summary>Gives a button a priority over the ones it may overlap.</summary>
    public static void Prefer(SceneObject? button, int priority)
    {
        if (button is null) return;
        (button.GetComponent<WorldButtonDepth>() ?? button.AddComponent<WorldButtonDepth>()).Priority = priority;
    }

    /// <summary>Records the anchor's depth on a placed button.</summary>
    public static void Set(SceneObject button, float depth)
    {
        var d = button.GetComponent<WorldButtonDepth>() ?? button.AddComponent<WorldButtonDepth>();
        d.Depth = depth;
    }
}

/// <summary>A screen area world buttons keep out of (the minimap, the phone button).</summary>
public sealed class WorldButtonBlocker : Component;

/// <summary>
/// Keeps the world-anchored buttons of its layer readable: after every placer has moved them this frame, a
/// button is kept inside the screen, a button over a blocker hides, and of two that overlap the one further from
/// the camera hides.
/// </summary>
public sealed class WorldButtonArbiter : Component
{
    /// <summary>Canvas units kept free between a slid-in button and the screen's edge, so it never reads as cut.</summary>
    public const float EdgeMargin = 16f;
    private readonly List<(RectTransform rt, UIRect rect, float depth, int priority)> _shown = new();
    private readonly List<UIRect> _kept = new();
    private readonly List<UIRect> _blocked = new();
    private WorldButtonBlocker[] _blockers = [];
    private int _blockersFrame = -1000;

    /// <summary>Hidden this frame for lying over a blocker or a nearer button (for tests and the log).</summary>
    public int HiddenThisFrame { get; private set; }

    protected override void LateUpdate()
    {
        float scale = UiPoints.ScaleOf(this);
        // Blockers are few and fixed; look them up again now and then, not every frame.
        if (Context.Time.FrameCount - _blockersFrame > 60)
        {
            _blockers = SceneObject.FindAll<WorldButtonBlocker>();
            _blockersFrame = Context.Time.FrameCount;
        }
        _blocked.Clear();
        foreach (var b in _blockers)
            if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy && b.GetComponent<RectTransform>() is { } brt)
            {
                var r = brt.ScreenRect;
                _blocked.Add(new UIRect(r.X / scale, r.Y / scale, r.Width / scale, r.Height / scale));
            }

        _shown.Clear();
        var area = GetComponent<RectTransform>() is { } own ? own.LocalSize : Vector2.Zero;
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (!o.ActiveSelf || o.GetComponent<RectTransform>() is not { } rt) continue;
            var size = rt.SizeDelta;
            var at = rt.AnchoredPosition - rt.Pivot * size;
            // A button placed at a screen point near the edge slides in so the whole of it can be read and pressed.
            if (rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero && area.X > 0 && area.Y > 0)
            {
                var margin = new Vector2(EdgeMargin);
                var inside = Vector2.Clamp(at, margin, Vector2.Max(margin, area - size - margin));
                if (inside != at) { rt.AnchoredPosition += inside - at; at = inside; }
            }
            var d = o.GetComponent<WorldButtonDepth>();
            _shown.Add((rt, new UIRect(at.X, at.Y, size.X, size.Y), d?.Depth ?? 0f, d?.Priority ?? 0));
        }
        // The preferred, then the nearest, keep their places.
        _shown.Sort((a, b) => a.priority != b.priority ? b.priority.CompareTo(a.priority) : a.depth.CompareTo(b.depth));
        _kept.Clear();
        int hidden = 0;
        foreach (var (rt, rect, _, _) in _shown)
        {
            if (Overlaps(rect, _blocked) || Overlaps(rect, _kept)) { rt.SceneObject.SetActive(false); hidden++; }
            else _kept.Add(rect);
        }
        HiddenThisFrame = hidden;
    }

    private static bool Overlaps(UIRect r, List<UIRect> others)
    {
        foreach (var o in others)
            if (r.Overlaps(o)) return true;
        return false;
    }
}
