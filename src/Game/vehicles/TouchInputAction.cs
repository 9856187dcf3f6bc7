namespace CityDrive.Game;

/// <summary>
/// An input action that reports touches: each frame, every finger (or the mouse's left button) that goes down or
/// moves while down performs it once. It reports only while enabled.
/// </summary>
public sealed class TouchInputAction : IDesktopFed
{
    private readonly Dictionary<int, Vector2> _last = new();
    private EngineContext? _ctx;

    public event Action? performed;
    public bool enabled => _ctx is not null;

    public void Enable()
    {
        if (_ctx is not null) return;
        _ctx = EngineContext.Current;
        _last.Clear();
        TouchControlsPass.Of(_ctx).Add(this);
    }

    public void Disable()
    {
        if (_ctx is not null) TouchControlsPass.Of(_ctx).Remove(this);
        _ctx = null;
    }

    void IDesktopFed.PollDesktop(InputState input, float dt)
    {
        var seen = new HashSet<int>();
        foreach (var p in input.Pointers())
        {
            if (!p.Down) continue;
            seen.Add(p.Id);
            bool touched = !_last.TryGetValue(p.Id, out var was) || was != p.Position;
            _last[p.Id] = p.Position;
            if (touched) performed?.Invoke();
        }
        foreach (var id in _last.Keys.Where(k => !seen.Contains(k)).ToArray()) _last.Remove(id);
    }
}
