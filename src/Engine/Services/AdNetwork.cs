using System.Globalization;
using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Services;

public enum AdKind { RewardedVideo, Interstitial, StandardBanner, NativeBanner }

public enum BannerGravity { Top, Bottom, Left, Right, Center }

public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner320x50 = new(320, 50);
}

/// <summary>An ad the network holds for a zone; shown by its <see cref="ResponseId"/>.</summary>
public sealed class AdResponse
{
    public required string ResponseId { get; init; }
    public required string ZoneId { get; init; }
    public required AdKind Kind { get; init; }
    internal HouseAd Ad { get; init; } = null!;
    internal AdSize Size { get; init; }
    internal bool Used { get; set; }
}

/// <summary>What a native ad brings for the game to lay out in its own UI.</summary>
public sealed class NativeAdContent
{
    public required string ResponseId { get; init; }
    public required string Title { get; init; }
    public required string Description { get; init; }
    public required string CallToActionText { get; init; }
    public required Texture LandscapeImage { get; init; }
}

/// <summary>One call the game made, for tests and diagnostics.</summary>
public readonly record struct AdCall(int Frame, string Operation, AdKind? Kind, string ZoneId, string ResponseId);

/// <summary>
/// The ad network of the game: it runs inside the game and shows house ads drawn with the UI (a full-screen
/// overlay with a countdown for videos and interstitials, a banner at the bottom, native ad content). It keeps
/// the calls and callbacks of a mobile ad SDK: every answer comes on the main thread a frame (or more) later.
/// Fill rate and errors come from <see cref="Settings"/>, so tests can script failures.
/// </summary>
public sealed partial class AdNetwork : IEngineSystem
{
    private readonly EngineContext _ctx;
    private readonly List<(int due, Action action)> _due = new();
    private readonly Dictionary<string, AdResponse> _responses = new(StringComparer.Ordinal);
    private readonly List<AdCall> _calls = new();
    private int _nextId;
    private bool _initPending;

    // Its own draws, so ads never shift the game's random sequence.
    private readonly System.Random _random;

    private AdNetwork(EngineContext ctx)
    {
        _ctx = ctx;
        _random = ctx.Options.RandomSeed is int seed ? new System.Random(seed) : new System.Random();
    }

    public static AdNetwork Of(EngineContext ctx) => ctx.GetService(static c => new AdNetwork(c));

    public int Order => -40;

    private AdNetworkSettings _settings = new();

    public AdNetworkSettings Settings
    {
        get => _settings;
        set => _settings = value ?? new AdNetworkSettings();
    }

    /// <summary>The address the game probes before it initialises the network; empty = none.</summary>
    public string PublicAddress => Settings.publicAddress ?? "";

    public bool IsInitialized { get; private set; }
    public int InitializeCount { get; private set; }
    /// <summary>The key the last initialisation was given (kept in memory only, never logged).</summary>
    internal string AppKey { get; private set; } = "";
    public bool GdprConsent { get; private set; }
    public IReadOnlyList<AdCall> Calls => _calls;
    public int CountCalls(string operation) => _calls.Count(c => c.Operation == operation);

    /// <summary>Whether the last initialisation was given exactly this key.</summary>
    public bool WasInitializedWith(string key) => InitializeCount > 0 && string.Equals(AppKey, key, StringComparison.Ordinal);

    // ------------------------------------------------------------------ initialisation

    public void Initialize(string appKey, Action<string>? onSuccess, Action<string>? onFailure = null)
    {
        Record("initialize", null, "", "");
        InitializeCount++;
        AppKey = appKey ?? "";
        _initPending = true;
        Later(() =>
        {
            _initPending = false;
            if (Settings.initializeFails || string.IsNullOrEmpty(AppKey))
            {
                Log.Warning("[AdNetwork] Initialisation failed: " + (Settings.initializeFails ? "refused by settings" : "no application key"));
                Callback(onFailure, "initialisation failed");
                return;
            }
            IsInitialized = true;
            Callback(onSuccess, "ready");
        });
    }

    public void SetGdprConsent(bool consent)
    {
        Record("gdpr", null, "", "");
        GdprConsent = consent;
    }

    // ------------------------------------------------------------------ requests

    public void RequestRewardedVideo(string zoneId, Action<AdResponse>? onResponse, Action<string>? onError) =>
        Request(AdKind.RewardedVideo, zoneId, default, onResponse, onError);

    public void RequestInterstitial(string zoneId, Action<AdResponse>? onResponse, Action<string>? onError) =>
        Request(AdKind.Interstitial, zoneId, default, onResponse, onError);

    public void RequestNativeBanner(string zoneId, Action<AdResponse>? onResponse, Action<string>? onError) =>
        Request(AdKind.NativeBanner, zoneId, default, onResponse, onError);

    public void RequestStandardBanner(string zoneId, AdSize size, Action<AdResponse>? onResponse, Action<string>? onError) =>
        Request(AdKind.StandardBanner, zoneId, size, onResponse, onError);

    private void Request(AdKind kind, string zoneId, AdSize size, Action<AdResponse>? onResponse, Action<string>? onError)
    {
        zoneId ??= "";
        Record("request", kind, zoneId, "");
        Later(() =>
        {
            string? error = RequestError(zoneId);
            if (error is not null) { Callback(onError, error); return; }
            var r = new AdResponse
            {
                ResponseId = NewId(kind),
                ZoneId = zoneId,
                Kind = kind,
                Ad = HouseAds.Pick(_random),
                Size = size == default ? AdSize.Banner320x50 : size,
            };
            _responses[r.ResponseId] = r;
            Callback(onResponse, r);
        });
    }

    private string? RequestError(string zoneId)
    {
        if (!IsInitialized && !_initPending) return "Ad network is not initialised";
        if (Settings.requestErrors is { Count: > 0 } scripted)
        {
            string e = scripted[0];
            scripted.RemoveAt(0);
            return string.IsNullOrEmpty(e) ? "Request error" : e;
        }
        if (string.IsNullOrEmpty(zoneId)) return "Zone id is empty";
        float fill = Math.Clamp(float.IsFinite(Settings.fillRate) ? Settings.fillRate : 0f, 0f, 1f);
        if (fill < 1f && _random.NextDouble() >= fill) return "No fill";
        return null;
    }

    /// <summary>The response to show, or why it cannot be shown.</summary>
    private AdResponse? Showable(string responseId, AdKind kind, out string error)
    {
        error = "";
        if (Settings.showErrors is { Count: > 0 } scripted)
        {
            error = string.IsNullOrEmpty(scripted[0]) ? "Show error" : scripted[0];
            scripted.RemoveAt(0);
            return null;
        }
        if (!_responses.TryGetValue(responseId ?? "", out var r) || r.Kind != kind) { error = "Unknown response id"; return null; }
        if (r.Used) { error = "Response already shown"; return null; }
        return r;
    }

    private string NewId(AdKind kind) =>
        kind switch { AdKind.RewardedVideo => "rv", AdKind.Interstitial => "in", AdKind.StandardBanner => "sb", _ => "nb" }
        + "-" + (++_nextId).ToString(CultureInfo.InvariantCulture);

    // ------------------------------------------------------------------ plumbing

    /// <summary>Runs the network's answer after <see cref="AdNetworkSettings.answerFrames"/> frames.</summary>
    private void Later(Action a) => _due.Add((_ctx.Time.FrameCount + Math.Max(1, Settings.answerFrames), a));

    public void BeginFrame()
    {
        if (_due.Count == 0) return;
        int now = _ctx.Time.FrameCount;
        // A later answer waits most frames; nothing is made until one is due.
        foreach (var d in _due)
            if (d.due <= now) { RunDue(now); return; }
    }

    private void RunDue(int now)
    {
        var ready = new List<Action>();
        _due.RemoveAll(d => { if (d.due > now) return false; ready.Add(d.action); return true; });
        foreach (var a in ready)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"[AdNetwork] {e.GetType().Name}: {e.Message}"); }
        }
    }

    private const int KeptCalls = 1000;

    private void Record(string op, AdKind? kind, string zone, string response)
    {
        if (_calls.Count >= KeptCalls) _calls.RemoveRange(0, KeptCalls / 4);
        _calls.Add(new AdCall(_ctx.Time.FrameCount, op, kind, zone, response));
    }

    /// <summary>Game callbacks run guarded: a fault in one never stops the network.</summary>
    internal static void Callback<T>(Action<T>? cb, T value)
    {
        if (cb is null) return;
        try { cb(value); }
        catch (Exception e) { Log.Error($"[AdNetwork] A callback failed: {e}"); }
    }

    public void Shutdown()
    {
        _due.Clear();
        _responses.Clear();
    }
}
