using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine.Text;

/// <summary>
/// Shaped runs by text, looked up by span so probing needs no substring. Each run keeps the frame it
/// was last used in; once the cache passes its sweep size, runs unused since the previous frame go.
/// Words drawn every frame stay, changing numbers leave young, before the collector promotes them.
/// </summary>
internal sealed class RunCache(int sweepSize, int capacity)
{
    private readonly Dictionary<string, ShapedRun> _runs = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();

    public int Count => _runs.Count;
    public int Frame { get; set; }

    public bool TryGet(ReadOnlySpan<char> key, [NotNullWhen(true)] out ShapedRun? run)
    {
        if (!_runs.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out run)) return false;
        run.LastUsed = Frame;
        return true;
    }

    public void Add(string key, ShapedRun run)
    {
        if (_runs.Count >= capacity) Sweep(Frame);
        if (_runs.Count >= capacity) _runs.Clear();
        run.LastUsed = Frame;
        _runs[key] = run;
    }

    /// <summary>Called once a frame: drops what the last two frames did not use, when there is enough to drop.</summary>
    public void EndFrame()
    {
        if (_runs.Count >= sweepSize) Sweep(Frame - 1);
        Frame++;
    }

    private void Sweep(int keepFrom)
    {
        foreach (var (key, run) in _runs) if (run.LastUsed < keepFrom) _stale.Add(key);
        foreach (var key in _stale) _runs.Remove(key);
        _stale.Clear();
    }

    public void Clear() => _runs.Clear();
}
