namespace CityDrive.Engine.Runtime;

/// <summary>A loaded scene: its root objects in order, and settings other layers attach to it.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<Type, object> _settings = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public ListView<SceneObject> Roots => new(_roots);
    /// <summary>False while its builder runs: objects made then get their callbacks when it finishes.</summary>
    public bool IsLive { get; internal set; }
    public bool IsLoaded { get; internal set; }

    /// <summary>Per-scene settings of another layer (render settings, physics world), made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (!_settings.TryGetValue(typeof(T), out var s)) _settings[typeof(T)] = s = new T();
        return (T)s;
    }

    public bool TryGet<T>(out T? value) where T : class
    {
        bool ok = _settings.TryGetValue(typeof(T), out var s);
        value = s as T;
        return ok;
    }

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}
