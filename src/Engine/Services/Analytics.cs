namespace CityDrive.Engine.Services;

/// <summary>
/// The analytics stand-in: named events go to the engine log and are kept for the run, so a test can read
/// what was logged. Nothing leaves the machine.
/// </summary>
public sealed class Analytics
{
    private readonly List<string> _events = new();

    public IReadOnlyList<string> Events => _events;

    public static Analytics Of(EngineContext ctx) => ctx.GetService(() => new Analytics());

    /// <summary>Logs an event with the current context's analytics.</summary>
    public static void LogEvent(string name) => Of(EngineContext.Current).Log(name);

    public void Log(string name)
    {
        _events.Add(name);
        Runtime.Log.Info($"[Analytics] {name}");
    }

    public int Count(string name)
    {
        int n = 0;
        foreach (var e in _events) if (e == name) n++;
        return n;
    }
}
