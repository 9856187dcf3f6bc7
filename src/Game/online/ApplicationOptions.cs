using CityDrive.Engine.Net;
using CityDrive.Engine.Services;

namespace CityDrive.Game.Online;

/// <summary>App-level actions for UI buttons (open a web link, quit) and the reachability probe used before ads start.</summary>
public class ApplicationOptions : Component
{
    /// <summary>Opens the address outside the game; only plain http and https addresses are handed on.</summary>
    public void OpenUrl(string url) => UrlOpener.Of(Context).Open(url);

    /// <summary>Leaves the game through the quit path, so the save triggers run.</summary>
    public void ExitGame()
    {
        Log.Info("[App] Quit requested");
        Context.RequestQuit();
    }

    /// <summary>
    /// Sends one plain GET to <paramref name="Address"/> and runs <paramref name="Success"/> when it completes with a
    /// non-error status, else <paramref name="Failed"/>; both run on the main thread. An empty address sends
    /// nothing and counts as not reachable. The request keeps the web helper's finite default time-out.
    /// </summary>
    public static void CheckInternetConnection(Action? Success = null, Action? Failed = null, string Address = "")
    {
        var ctx = EngineContext.Current;
        if (string.IsNullOrWhiteSpace(Address))
        {
            ctx.Log.Write(LogLevel.Info, "[Checker] No probe address configured; nothing sent");
            Run(Failed);
            return;
        }
        // A large home page is still an answer; the body is read and dropped.
        var task = Web.SendAsync(new WebRequest("GET", Address) { MaxResponseBytes = 8 * 1024 * 1024 });
        MainThreadJobs.Of(ctx).WhenDone(task, () =>
        {
            var reply = task.ResultOf();
            if (Reached(reply)) Run(Success);
            else
            {
                ctx.Log.Write(LogLevel.Info, $"[Checker] Probe of {Host(Address)} failed: {ErrorText(reply)}");
                Run(Failed);
            }
        });
    }

    /// <summary>Done with an HTTP status below 400 (redirects are not followed, but the site answered).</summary>
    internal static bool Reached(WebResponse reply) => reply.HasAnswer && reply.Status < 400;

    internal static string ErrorText(WebResponse reply) =>
        reply.HasAnswer ? $"HTTP {reply.Status.ToString(System.Globalization.CultureInfo.InvariantCulture)} {reply.Error}".TrimEnd() : LogText.Clip(reply.Error, 300);

    internal static string Host(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.Host : "(invalid address)";

    private static void Run(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Log.Error($"[Checker] Probe action failed: {e}"); }
    }
}
