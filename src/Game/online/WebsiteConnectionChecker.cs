using CityDrive.Engine.Net;

namespace CityDrive.Game.Online;

/// <summary>A diagnostic probe: one HEAD request to a configured address, its outcome written to the log.</summary>
public class WebsiteConnectionChecker : Component
{
    /// <summary>Empty = not configured: the probe sends nothing.</summary>
    public string urlToCheck = "";
    /// <summary>The request takes the whole-number part; below one second the web helper's default applies.</summary>
    public float timeoutSeconds = 5;

    private CancellationTokenSource? _cancel;

    public void CheckConnection() => StartRoutine(Probe());

    /// <summary>The time-out the probe's request gets.</summary>
    internal TimeSpan RequestTimeout()
    {
        int whole = float.IsFinite(timeoutSeconds) ? (int)Math.Clamp(MathF.Truncate(timeoutSeconds), 0, 3600) : 0;
        return whole > 0 ? TimeSpan.FromSeconds(whole) : new WebRequest("HEAD", "").Timeout;
    }

    private IEnumerator<object?> Probe()
    {
        string url = urlToCheck ?? "";
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info("[Checker] No address to check; probe skipped");
            yield break;
        }
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        var task = Web.SendAsync(new WebRequest("HEAD", url) { Timeout = RequestTimeout() }, cancel.Token);
        yield return Wait.ForTask(task);
        var reply = task.ResultOf();
        string shown = LogText.Clip(url, 300);
        if (ApplicationOptions.Reached(reply)) Log.Info($"[Checker] Successfully connected to {shown}!");
        else Log.Info($"[Checker] Failed to connect to {shown}. Error: {ApplicationOptions.ErrorText(reply)}");
        Release(cancel);
    }

    private void Release(CancellationTokenSource cancel)
    {
        if (_cancel == cancel) _cancel = null;
        cancel.Dispose();
    }

    // A probe still in flight is dropped with its object.
    protected override void OnDisable() => Abort();
    protected override void OnDestroy() => Abort();

    private void Abort()
    {
        var c = _cancel;
        _cancel = null;
        if (c is null) return;
        try { c.Cancel(); } catch (ObjectDisposedException) { }
        c.Dispose();
    }
}
