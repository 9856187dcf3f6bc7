/*
 * Stores layouts with the frame they were last used in; TryGet and Add stamp the current frame,
 * and EndFrame, meant to run once a frame, sweeps out old entries and moves the counter on.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace CityDrive.Engine.Text;

/// <summary>Layouts by text and style, aged by frame like <see cref="RunCache"/>.</summary>
internal sealed class LayoutCache(int sweepSize, int capacity)
{
    private record struct Entry(TextLayout Layout, int LastUsed);

    private readonly Dictionary<(string, TextStyle), Entry> _layouts = new();
    private readonly List<(string, TextStyle)> _stale = new();
    private int _frame;

    public int Count => _layouts.Count;

    public bool TryGet(string text, TextStyle style, [NotNullWhen(true)] out TextLayout? layout)
    {
        // The reference points into the dictionary, so the new stamp is written in place without a
        // second look-up.
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_layouts, (text, style));
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref entry)) { layout = null; return false; }
        entry.LastUsed = _frame;
        layout = entry.Layout;
        return true;
    }

    public void Add(string text, TextStyle style, TextLayout layout)
    {
        // When full, everything not used this frame goes first; if that frees nothing, the whole
        // cache is emptied.
        if (_layouts.Count >= capacity) Sweep(_frame);
        if (_layouts.Count >= capacity) _layouts.Clear();
        _layouts[(text, style)] = new Entry(layout, _frame);
    }

    public void EndFrame()
    {
        // Ending frame 10 drops entries last used in frame 8 or before.
        if (_layouts.Count >= sweepSize) Sweep(_frame - 1);
        _frame++;
    }

    private void Sweep(int keepFrom)
    {
        foreach (var (key, entry) in _layouts) if (entry.LastUsed < keepFrom) _stale.Add(key);
        foreach (var key in _stale) _layouts.Remove(key);
        _stale.Clear();
    }

    public void Clear() => _layouts.Clear();
}
