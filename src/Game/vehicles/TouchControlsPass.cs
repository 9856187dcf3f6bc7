using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A named control that also follows the keyboard, the mouse or a gamepad.</summary>
internal interface IDesktopFed
{
    void PollDesktop(InputState input, float dt);
}

/// <summary>
/// Runs right after the UI has routed the frame's pointers and before the updates, so the keyboard, mouse and
/// gamepad move the named controls in the same phase as fingers do, and every reader sees this frame's values.
/// </summary>
internal sealed class TouchControlsPass : IEngineSystem
{
    private readonly EngineContext _ctx;
    private readonly List<IDesktopFed> _controls = new();
    // The controls as a frame polls them, remade only when one comes or goes.
    private IDesktopFed[]? _snapshot;

    private TouchControlsPass(EngineContext ctx) { _ctx = ctx; }

    public static TouchControlsPass Of(EngineContext ctx)
    {
        UISystem.Of(ctx); // the UI's pass must exist so it runs first
        return ctx.GetService(static c => new TouchControlsPass(c));
    }

    int IEngineSystem.Order => 110;

    public void Add(IDesktopFed c) { if (!_controls.Contains(c)) { _controls.Add(c); _snapshot = null; } }
    public void Remove(IDesktopFed c) { if (_controls.Remove(c)) _snapshot = null; }

    void IEngineSystem.BeforeUpdate()
    {
        float dt = _ctx.Time.DeltaTime;
        foreach (var c in _snapshot ??= _controls.ToArray())
        {
            try { c.PollDesktop(_ctx.Input, dt); }
            catch (Exception e) { Log.Exception(e, $"{c} desktop input"); }
        }
    }

    void IEngineSystem.Shutdown() { _controls.Clear(); _snapshot = null; }
}

/// <summary>Screen points of the UI: window pixels to canvas units and back, and placing an element at a canvas point.</summary>
internal static class UiPoints
{
    public static float ScaleOf(Component c) => c.GetComponentInParent<Canvas>(includeInactive: true) is { ScaleFactor: > 0 } cv ? RootScale(cv) : 1f;

    private static float RootScale(Canvas c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsRoot: true } root) return root.ScaleFactor > 0 ? root.ScaleFactor : 1f;
        return c.ScaleFactor;
    }

    /// <summary>Moves an element so its pivot sits on a canvas point, whatever its anchors were.</summary>
    public static void PlaceAt(RectTransform rt, Vector2 canvasPoint)
    {
        var parent = rt.Parent;
        float ps = parent?.ChildScale ?? 1f;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = (canvasPoint - (parent?.Rect.Min ?? Vector2.Zero)) / (ps <= 0 ? 1 : ps);
    }
}
