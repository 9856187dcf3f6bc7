namespace CityDrive.Engine.Runtime;

/// <summary>
/// A listener list. Authored listeners come from a scene builder and stay; run-time ones are added by code
/// and are the only ones <see cref="RemoveAllListeners"/> removes. Changing the list during a raise is safe.
/// </summary>
public class GameEvent
{
    internal readonly List<Action> persistent = new();
    internal readonly List<Action> runtime = new();

    public void AddPersistentListener(Action a) => persistent.Add(a);
    public void AddListener(Action a) => runtime.Add(a);
    public void RemoveListener(Action a) { if (!runtime.Remove(a)) persistent.Remove(a); }
    public void RemoveAllListeners() => runtime.Clear();
    public int ListenerCount => persistent.Count + runtime.Count;

    public void Invoke()
    {
        foreach (var a in persistent.ToArray()) Call(a);
        foreach (var a in runtime.ToArray()) Call(a);
    }

    private static void Call(Action a)
    {
        if (a.Target is Component { IsDestroyed: true }) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e, $"listener {a.Method.Name}"); }
    }
}

/// <summary>A listener list with one argument.</summary>
public class GameEvent<T>
{
    internal readonly List<Action<T>> persistent = new();
    internal readonly List<Action<T>> runtime = new();

    public void AddPersistentListener(Action<T> a) => persistent.Add(a);
    public void AddListener(Action<T> a) => runtime.Add(a);
    public void RemoveListener(Action<T> a) { if (!runtime.Remove(a)) persistent.Remove(a); }
    public void RemoveAllListeners() => runtime.Clear();
    public int ListenerCount => persistent.Count + runtime.Count;

    public void Invoke(T value)
    {
        foreach (var a in persistent.ToArray()) Call(a, value);
        foreach (var a in runtime.ToArray()) Call(a, value);
    }

    private static void Call(Action<T> a, T value)
    {
        if (a.Target is Component { IsDestroyed: true }) return;
        try { a(value); }
        catch (Exception e) { Log.Exception(e, $"listener {a.Method.Name}"); }
    }
}
