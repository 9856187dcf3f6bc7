using CityDrive.Engine.Runtime;

namespace CityDrive.App;

/// <summary>
/// Writes any error that would end the process to the log with its stack, then tells the player in one line
/// where the log is. Unobserved task errors are logged and the game goes on.
/// </summary>
internal sealed class CrashReporter : IDisposable
{
    private readonly EngineContext _ctx;
    private int _reported;

    private CrashReporter(EngineContext ctx) { _ctx = ctx; }

    public string LogPath => Path.Combine(_ctx.Data.Path, "logs", "game.log");

    public static CrashReporter Install(EngineContext ctx)
    {
        var r = new CrashReporter(ctx);
        AppDomain.CurrentDomain.UnhandledException += r.OnUnhandled;
        TaskScheduler.UnobservedTaskException += r.OnUnobserved;
        return r;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        Report(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()), "a background thread");

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        _ctx.Log.Write(LogLevel.Error, $"[App] An awaited task failed unobserved: {e.Exception}");
        e.SetObserved();
    }

    public void Report(Exception e, string where)
    {
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        _ctx.Log.Write(LogLevel.Error, $"[App] CityDrive stopped on an error in {where}: {e}");
        // What the player changed since the last save point is worth a try to keep.
        try { _ctx.Prefs.Save(); } catch (Exception) { }
        Console.Error.WriteLine($"CityDrive stopped on an error; the details are in {LogPath}");
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }
}
