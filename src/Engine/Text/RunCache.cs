using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Engine.Text;

/// <summary>
/// A bounded string-keyed cache in two generations: when the young one fills, the old one is dropped,
/// so entries used every frame survive and one-off texts age out without a per-entry clock.
/// Lookups take spans so probing needs no substring.
/// </summary>
internal sealed class RunCache<T>(int capacity) where T : class
{
    private Dictionary<string, T> _young = new(StringComparer.Ordinal);
    private Dictionary<string, T> _old = new(StringComparer.Ordinal);

    public int Count => _young.Count + _old.Count;

    public bool TryGet(ReadOnlySpan<char> key, [NotNullWhen(true)] out T? value)
    {
        if (_young.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out value)) return true;
        if (_old.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var fullKey, out value))
        {
            _old.Remove(fullKey);
            Add(fullKey, value);
            return true;
        }
        return false;
    }

    public void Add(string key, T value)
    {
        if (_young.Count >= capacity)
        {
            _old = _young;
            _young = new Dictionary<string, T>(StringComparer.Ordinal);
        }
        _young[key] = value;
    }

    public void Clear() { _young.Clear(); _old.Clear(); }
}
