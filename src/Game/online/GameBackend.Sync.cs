/*
 * Trades queued replies and the channel list for fresh config values and messages, and limits how
 * often that happens. SyncAsync passes the gates first, then posts BuildRequest's body and hands a
 * good answer to Apply, which updates the cache, writes it to disk and raises the events. The
 * throttle rests on lastSyncAt in the cache file and so outlives a restart, while the pause after
 * a failure rests on _lastFailure, which is kept in memory. Start runs a sync and then the message
 * showing, as the settings ask. CheckConnectionAsync stands apart and leaves the cache alone.
 */
using CityDrive.Engine.Net;
using CityDrive.Engine.Services;

namespace CityDrive.Game.GameBackendSystem;

/// <summary>The sync exchange with the backend, its throttle and the connectivity probe.</summary>
public partial class GameBackend
{
    public const string SyncPath = "/api/v1/sync";
    public const int MaxSyncReplyBytes = 1024 * 1024;
    public const int MaxRepliesPerSync = 5;
    public const string NotConfigured = "Backend not configured.";

    public bool HasInternet => NetworkReachability.IsReachable;

    /// <summary>
    /// A non-zero interval from the server wins when useServerLimit is on, and a negative one then
    /// means no limit. Otherwise the settings decide: 24 hours gives 86400 s, and 0 means no limit.
    /// </summary>
    public long EffectiveIntervalSeconds
    {
        get
        {
            if (Settings is not null && Settings.useServerLimit && _cache.syncIntervalSeconds != 0)
                return Math.Max(0, _cache.syncIntervalSeconds);
            if (Settings is null || !Settings.limitSyncs) return 0;
            return (long)(Math.Max(0.0, Settings.syncIntervalHours) * 3600.0);
        }
    }

    /// <summary>
    /// Zero stands for "at once": no limit, no sync so far, or a last sync that lies in the future
    /// because the clock was set back. A last sync at 1000 with an interval of 3600 gives 4600.
    /// </summary>
    public long NextSyncAt(long now)
    {
        long interval = EffectiveIntervalSeconds;
        if (interval < 1 || _cache.lastSyncAt < 1 || _cache.lastSyncAt > now) return 0;
        return _cache.lastSyncAt + interval;
    }

    public DateTime NextSyncUtc => DateTimeOffset.FromUnixTimeSeconds(NextSyncAt(Now())).UtcDateTime;

    public bool CanSyncNow
    {
        get { long now = Now(); return now >= NextSyncAt(now); }
    }

    public void SetSyncLimit(bool enabled, float intervalHours)
    {
        Settings.limitSyncs = enabled;
        Settings.syncIntervalHours = Math.Max(0f, intervalHours);
    }

    public static Task<SyncStatus> Sync(bool ignoreLocalGate = false) => Ensure().SyncAsync(ignoreLocalGate);

    public static Task<bool> CheckConnection(bool pingServer = false) => Ensure().CheckConnectionAsync(pingServer);

    /// <summary>The start routine: the start-up sync, then the start-up showing of messages, whatever the outcome.</summary>
    protected override async void Start()
    {
        // An exception leaving an async void method would reach no caller, so it ends here as a
        // warning.
        try
        {
            if (Settings.autoSyncOnStart) await SyncAsync(false);
            if (IsDestroyed) return;
            if (Settings.showMessagesAfterSync) ShowMessagesAfterStart();
        }
        catch (Exception e)
        {
            Engine.Runtime.Log.Warning("[GameBackend] Start error: " + e.Message);
        }
    }

    /// <summary>The start-up showing of in-app messages: every due message, no channel filter.</summary>
    protected virtual void ShowMessagesAfterStart() => ShowMessages();

    /// <summary>
    /// Takes the oldest five pending replies as the same objects, not copies, because Apply finds
    /// them again by reference. With seven waiting, two stay for the next sync.
    /// </summary>
    public SyncRequest BuildRequest() => new()
    {
        configVersion = _cache.configVersion,
        channels = new List<string>(_channels),
        replies = _cache.pending.Take(MaxRepliesPerSync).ToList(),
    };

    public static SyncResponse? SafeParse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonRecord.Deserialize<SyncResponse>(text); }
        catch (Exception) { return null; }
    }

    public async Task<SyncStatus> SyncAsync(bool ignoreLocalGate = false)
    {
        // Holds even with ignoreLocalGate: two syncs at once would send the same replies twice.
        if (_syncing) return SyncStatus.Skipped;
        long now = Now();
        if (!ignoreLocalGate)
        {
            if (now < NextSyncAt(now))
            {
                Log("Skipped: next sync allowed at " + FormatLocal(NextSyncAt(now)));
                return SyncStatus.Skipped;
            }
            // With the default of 60 s, a failure stamped at 100 lets the next try through at 160.
            // Zero in _lastFailure means there is nothing to wait for.
            if (_lastFailure > 0 && Time.RealtimeSinceStartup - _lastFailure < Settings.retryAfterFailureSeconds)
                return SyncStatus.Skipped;
        }

        _lastFailure = 0;
        _syncing = true;
        SyncFailReason? reason = null;
        string detail = "";
        var result = SyncStatus.Failed;
        // Sets the reason, which makes the listeners run after the finally block, and starts the
        // retry pause.
        void Fail(SyncFailReason r, string d) { reason = r; detail = d; StampFailure(); result = SyncStatus.Failed; }

        try
        {
            if (!Settings.IsConfigured)
            {
                // Checked before reachability, so an unconfigured build logs this one line, online or not.
                Engine.Runtime.Log.Info("[GameBackend] Sync failed: " + NotConfigured);
                Fail(SyncFailReason.NetworkError, NotConfigured);
            }
            else if (!HasInternet)
            {
                Fail(SyncFailReason.NoInternet, "No internet connection.");
                Log("Sync failed: " + detail);
            }
            else
            {
                var body = BuildRequest();
                var sent = body.replies.ToList();
                var request = WebRequest.PostJson(Settings.BaseAddress + SyncPath, JsonRecord.Serialize(body));
                request.AddHeader("X-Game-Id", Settings.gameId ?? "");
                request.AddHeader("X-Api-Key", Settings.apiKey ?? "", secret: true);
                request.AddHeader("X-Player-Id", PlayerId());
                request.Timeout = TimeSpan.FromSeconds(Math.Max(1, Settings.timeoutSeconds));
                request.MaxResponseBytes = MaxSyncReplyBytes;

                var reply = await Send(request);
                if (reply.Status == 200)
                {
                    var response = SafeParse(reply.Body);
                    if (response is null || !response.ok)
                    {
                        Engine.Runtime.Log.Warning("[GameBackend] Bad response: " + LogText.Clip(reply.Body));
                        Fail(SyncFailReason.BadResponse, response is not null && !string.IsNullOrEmpty(response.error) ? response.error : "Unexpected server response.");
                    }
                    else
                    {
                        // The value of now was taken before the request went out, so the interval
                        // counts from the start of the exchange.
                        Apply(response, sent, now);
                        result = SyncStatus.Synced;
                    }
                }
                else if (reply.Status == 429)
                {
                    _ = SafeParse(reply.Body);
                    // Counts as a sync for the local gate but not as a failure: no reason is set,
                    // so SyncFailed stays silent. The replies stay queued.
                    _cache.lastSyncAt = now;
                    WriteJson(CachePath, _cache);
                    Log("Server still enforces its own limit (old index.js). Deploy the updated server.");
                    result = SyncStatus.RateLimited;
                }
                else
                {
                    Engine.Runtime.Log.Warning("[GameBackend] Sync failed: HTTP " + reply.Status + " " + reply.Error + " " + LogText.Clip(reply.Body));
                    if (reply.Status == 0) Fail(SyncFailReason.NetworkError, string.IsNullOrEmpty(reply.Error) ? "Network error." : reply.Error);
                    else Fail(SyncFailReason.ServerError, "HTTP " + reply.Status + " " + reply.Error);
                }
            }
        }
        catch (Exception e)
        {
            Engine.Runtime.Log.Warning("[GameBackend] Sync error: " + e.Message);
            Fail(SyncFailReason.NetworkError, e.Message);
        }
        finally
        {
            // Cleared before the failure listeners run, so one of them can start a new sync with
            // ignoreLocalGate.
            _syncing = false;
        }

        if (reason is SyncFailReason r)
        {
            // A throwing listener is logged and does not cost the caller the result.
            try { S.syncFailed?.Invoke(r, detail); }
            catch (Exception e) { Engine.Runtime.Log.Exception(e, "GameBackend.SyncFailed listener"); }
        }
        return result;
    }

    // Zero means "no failure", so a failure in the very first instant still counts.
    private void StampFailure() => _lastFailure = Math.Max(Time.RealtimeSinceStartup, 1e-3f);

    /// <summary>
    /// Takes in an accepted response. The replies that went out are dropped by identity, so a reply queued
    /// while the request was in flight stays queued whatever happened to the queue meanwhile.
    /// </summary>
    public void Apply(SyncResponse response, IReadOnlyCollection<PendingReply> repliesSent, long now)
    {
        _cache.lastSyncAt = now;
        _cache.syncIntervalSeconds = response.syncIntervalSeconds;
        bool updated = false;
        // A missing config or one marked notModified keeps the cached version and items; the
        // messages below are replaced in full either way.
        if (response.config is { notModified: false } config)
        {
            _cache.configVersion = config.version;
            _cache.items = config.items ?? new();
            RebuildValues();
            updated = true;
        }
        _cache.messages = response.messages ?? new();
        _cache.pending = _cache.pending.Where(p => !repliesSent.Any(s => ReferenceEquals(s, p))).ToList();
        // Written before the listeners run, so an exception in one of them comes too late to stop
        // the save.
        WriteJson(CachePath, _cache);
        string next = EffectiveIntervalSeconds <= 0 ? "anytime (no limit)" : FormatLocal(NextSyncAt(Now()));
        Log($"Synced. config v{_cache.configVersion}{(updated ? " (updated)" : "")}, {_cache.messages.Count} message(s), next sync {next}");
        if (updated) S.configUpdated?.Invoke();
        S.synced?.Invoke();
    }

    /// <summary>
    /// Without a ping the answer is the device's own reachability alone. With one, a status from 1
    /// to 399 counts as connected and an exception from the request as not.
    /// </summary>
    public async Task<bool> CheckConnectionAsync(bool pingServer = false)
    {
        if (!HasInternet) return false;
        if (!pingServer) return true;
        if (!Settings.IsConfigured) return false;
        try
        {
            var request = WebRequest.Get(Settings.BaseAddress + "/");
            request.Timeout = TimeSpan.FromSeconds(ProbeTimeoutSeconds(Settings.timeoutSeconds));
            var reply = await Send(request);
            return reply.Status is > 0 and < 400;
        }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// The default 15 s becomes 10 and 0 becomes 1, so a probe keeps nobody waiting long.
    /// </summary>
    internal static int ProbeTimeoutSeconds(int timeoutSeconds) => Math.Clamp(timeoutSeconds, 1, 10);

    public static Task<WebResponse> Send(WebRequest request) => Web.SendAsync(request);
}
