using System.Collections;

namespace CityDrive.Engine.Runtime;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> allocates nothing (an interface would box the enumerator on
/// every loop, and the UI and physics walk children and components every frame).
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    public ListView(List<T> list) { _list = list; }

    public int Count => _list.Count;
    public T this[int index] => _list[index];
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
    public bool Contains(T item) => _list.Contains(item);
    public int IndexOf(T item) => _list.IndexOf(item);
    public T[] ToArray() => _list.ToArray();
}
