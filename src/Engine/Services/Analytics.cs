namespace CityDrive.Engine.Services;

/// <summary>
/// The analytics SDK's stand-in: named events are written to the log and kept for the run, so tests and the
/// diagnostics can see what was reported. Nothing leaves the machine.
/// </summary>
public sealed class Analytics
{
    private readonly List<string> _events = new();

    public static Analytics Of(EngineContext ctx) => ctx.GetService(() => new Analytics());

    /// <summary>Reports an event with the current context's analytics.</summary>
    public static void LogEvent(string name) => Of(EngineContext.Current).Log(name);

    public IReadOnlyList<string> Events => _events;

    public void Log(string name)
    {
        _events.Add(name);
        Runtime.Log.Info($"[Analytics] {name}");
    }
}
