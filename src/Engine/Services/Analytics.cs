namespace CityDrive.Engine.Services;

/// <summary>
/// The analytics SDK's stand-in: named events without parameters, written to the engine log and kept per
/// engine so tests can read what was logged.
/// </summary>
public static class Analytics
{
    private sealed class Events { public readonly List<string> Logged = new(); }

    private static Events Of(EngineContext ctx) => ctx.GetService(() => new Events());

    public static void LogEvent(string name)
    {
        var ctx = EngineContext.Current;
        Of(ctx).Logged.Add(name);
        ctx.Log.Write(LogLevel.Info, $"[Analytics] {name}");
    }

    /// <summary>Every event logged in this engine, oldest first.</summary>
    public static IReadOnlyList<string> Logged(EngineContext ctx) => Of(ctx).Logged;
}
