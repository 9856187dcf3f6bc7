using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine.Text;

/// <summary>Layouts by text and style, bounded in two generations like <see cref="RunCache{T}"/>.</summary>
internal sealed class LayoutCache(int capacity)
{
    private Dictionary<(string, TextStyle), TextLayout> _young = new();
    private Dictionary<(string, TextStyle), TextLayout> _old = new();

    public int Count => _young.Count + _old.Count;

    public bool TryGet(string text, TextStyle style, [NotNullWhen(true)] out TextLayout? layout)
    {
        var key = (text, style);
        if (_young.TryGetValue(key, out layout)) return true;
        if (_old.Remove(key, out layout)) { Add(text, style, layout); return true; }
        return false;
    }

    public void Add(string text, TextStyle style, TextLayout layout)
    {
        if (_young.Count >= capacity)
        {
            _old = _young;
            _young = new();
        }
        _young[(text, style)] = layout;
    }

    public void Clear() { _young.Clear(); _old.Clear(); }
}
