using System.Runtime.InteropServices;
using CityDrive.Engine.Runtime;

namespace CityDrive.App;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP end the game through the same quit path as closing the window, so the
/// quit callbacks run and the preferences are written. A second signal ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _count;

    public static QuitSignals Install(EngineContext ctx)
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                q._registrations.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    if (Interlocked.Increment(ref q._count) > 1) return;
                    c.Cancel = true;
                    ctx.Log.Write(LogLevel.Info, $"[App] {c.Signal} received; quitting");
                    ctx.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
