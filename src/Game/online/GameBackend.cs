using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Game.InAppMessages;
using CityDrive.Game.Online;

namespace CityDrive.Game.GameBackendSystem;

/// <summary>
/// The game backend client: one persistent object made before the first scene. It owns the settings, the cache
/// of what the backend last delivered, the remote value table and the player identifier; the sync is in
/// GameBackend.Sync.cs.
/// </summary>
public partial class GameBackend : Component
{
    public const string ObjectName = "GameBackend";
    public const string CacheFileName = "game_backend_cache.json";
    public const string K_Device = "gb_player_id";
    public const string K_Keys = "gb_keys";

    // Static members live per engine context, so each test has its own backend.
    private sealed class Shared
    {
        public GameBackend? instance;
        public string customPlayerId = "";
        public Action? synced;
        public Action<SyncFailReason, string>? syncFailed;
        public Action? configUpdated;
        public Action<IamMessage>? messageShown;
        public Action<IamMessage>? replyQueued;
        public Action<IamMessage, CloseReason>? messageClosed;
    }

    private static Shared S => EngineContext.Current.GetService(() => new Shared());

    public static GameBackend? Instance => S.instance is { IsDestroyed: false } b ? b : null;

    /// <summary>When not empty, sent unchanged as the player identifier.</summary>
    public static string CustomPlayerId { get => S.customPlayerId; set => S.customPlayerId = value ?? ""; }

    /// <summary>
    /// Handlers are kept in Shared, so a listener may subscribe before a backend exists and stays
    /// subscribed when it is replaced.
    /// </summary>
    public static event Action? Synced { add => S.synced += value; remove => S.synced -= value; }
    public static event Action<SyncFailReason, string>? SyncFailed { add => S.syncFailed += value; remove => S.syncFailed -= value; }
    public static event Action? ConfigUpdated { add => S.configUpdated += value; remove => S.configUpdated -= value; }
    public static event Action<IamMessage>? MessageShown { add => S.messageShown += value; remove => S.messageShown -= value; }
    public static event Action<IamMessage>? ReplyQueued { add => S.replyQueued += value; remove => S.replyQueued -= value; }
    public static event Action<IamMessage, CloseReason>? MessageClosed { add => S.messageClosed += value; remove => S.messageClosed -= value; }

    public GameBackendSettings Settings = new();
    public readonly Dictionary<string, ConfigValue> Values = new(StringComparer.Ordinal);
    internal Cache _cache = new();
    internal bool _syncing;
    /// <summary>
    /// Seconds since startup of the last failed sync, 0 for none; not written to disk.
    /// </summary>
    internal float _lastFailure;
    internal List<string> _channels = new();
    internal readonly HashSet<string> _session = new(StringComparer.Ordinal);

    public string CachePath => Path.Combine(Context.Data.Path, CacheFileName);
    public string CurrentPlayerId => PlayerId();
    internal Cache CurrentCache => _cache;

    /// <summary>The start hook: runs before the first scene loads.</summary>
    public static void Boot() => Ensure();

    /// <summary>The start hook for the app's entry point, which holds its engine context.</summary>
    public static void Boot(EngineContext ctx)
    {
        // Comes first, because S and Ensure work on the current context.
        ctx.MakeCurrent();
        Ensure();
    }

    /// <summary>The live backend, made (with its settings, cache and table) when there is none yet.</summary>
    public static GameBackend Ensure()
    {
        if (Instance is { } live) return live;
        var go = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(go);
        return go.AddComponent<GameBackend>();
    }

    protected override void Awake()
    {
        var s = S;
        // A second backend removes itself before it loads anything, so the first keeps its state.
        if (s.instance is { IsDestroyed: false } other && other != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s.instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);

        var asset = GameBackendSettings.LoadAsset();
        if (asset is null)
        {
            Engine.Runtime.Log.Error("[GameBackend] Settings asset missing. Use Tools > Game Backend > Settings.");
            asset = new GameBackendSettings { autoSyncOnStart = false };
        }
        // The per-user address and key go over the shipped ones, so this must come before Settings
        // is used.
        OnlineSettings.Load(Context).ApplyTo(asset);
        Settings = asset;
        _channels = Normalize(Settings.channels);
        _cache = ReadJson<Cache>(CachePath) ?? new Cache();
        // JSON with an explicit null would leave these lists null, and BuildRequest and GetPending
        // walk them unchecked.
        _cache.items ??= new();
        _cache.messages ??= new();
        _cache.pending ??= new();
        RebuildValues();
    }

    protected override void OnDestroy()
    {
        var s = S;
        // A duplicate that Awake rejected must not clear the entry of the live one.
        if (s.instance == this) s.instance = null;
    }

    /// <summary>Settings entries first, then the cached items over them; the later of two equal keys wins.</summary>
    public void RebuildValues()
    {
        Values.Clear();
        foreach (var e in Settings.entries ?? new())
        {
            if (e is null || string.IsNullOrEmpty(e.key)) continue;
            Values[e.key] = new ConfigValue(e.type, e.defaultValue ?? "");
        }
        foreach (var item in _cache.items)
        {
            if (item is null || string.IsNullOrEmpty(item.key)) continue;
            Values[item.key] = new ConfigValue(ParseType(item.type), item.value ?? "");
        }
    }

    /// <summary>
    /// Tried in order: the custom id, a SHA-256 of the device id, then a random id made once and
    /// kept in preferences. The device id itself is not returned, and an empty one or "n/a" falls
    /// through to the stored id.
    /// </summary>
    public string PlayerId()
    {
        if (!string.IsNullOrEmpty(CustomPlayerId)) return CustomPlayerId;
        if (Settings.playerIdSource == PlayerIdSource.DeviceId)
        {
            string device = DeviceInfo.UniqueIdentifier;
            if (!string.IsNullOrEmpty(device) && device != "n/a") return Hashing.Sha256Hex(device);
        }
        string stored = Prefs.GetString(K_Device, "");
        if (!string.IsNullOrEmpty(stored)) return stored;
        string id = Hashing.NewGuidN();
        Prefs.SetString(K_Device, id);
        Prefs.Save();
        return id;
    }

    /// <summary>The current UTC time as Unix seconds, from the engine's clock.</summary>
    public static long Now() => new DateTimeOffset(DateTime.SpecifyKind(EngineContext.Current.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>
    /// Messages sent straight to the engine's log do not pass through here and ignore the logging
    /// switch.
    /// </summary>
    public void Log(string text)
    {
        if (Settings.logging) Engine.Runtime.Log.Info("[GameBackend] " + text);
    }

    /// <summary>
    /// Turns " News", "news" and null into the one entry "news"; the first occurrence sets the
    /// order. A null list gives an empty one.
    /// </summary>
    public static List<string> Normalize(IEnumerable<string?>? list)
    {
        var result = new List<string>();
        if (list is null) return result;
        foreach (var raw in list)
        {
            string c = (raw ?? "").Trim().ToLowerInvariant();
            if (c.Length > 0 && !result.Contains(c)) result.Add(c);
        }
        return result;
    }

    /// <summary>
    /// Case counts: "Int" is unknown and, like null, becomes a string value.
    /// </summary>
    public static RemoteValueType ParseType(string? word) => word switch
    {
        "int" => RemoteValueType.Int,
        "float" => RemoteValueType.Float,
        "bool" => RemoteValueType.Bool,
        "json" => RemoteValueType.Json,
        _ => RemoteValueType.String,
    };

    public static T? ReadJson<T>(string path) where T : class
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        try { return JsonRecord.Deserialize<T>(SafeFile.ReadAllText(path)); }
        catch (Exception e)
        {
            Engine.Runtime.Log.Warning($"[GameBackend] Could not read {Path.GetFileName(path)}: {e.Message}");
            // The next write would replace it, and with it the player's queued replies: keep the bytes.
            var data = EngineContext.Current.Data;
            if (data.Contains(path)) data.KeepAside(path, "unreadable backend cache");
            return null;
        }
    }

    /// <summary>Replaces the file whole through a rename over the old one; false (and a warning) when it fails.</summary>
    public static bool WriteJson(string path, object record)
    {
        // Turns a failure into a false result, on which QueueReply takes its reply back.
        try
        {
            EngineContext.Current.Data.WriteAtomic(path, JsonRecord.SerializeToUtf8(record));
            return true;
        }
        catch (Exception e)
        {
            Engine.Runtime.Log.Warning($"[GameBackend] Could not write {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    public static void Remember(string key)
    {
        string list = Prefs.GetString(K_Keys, "");
        // The bars on both sides make this a whole-key match: iam_shown_a_1 is not found inside
        // iam_shown_a_10. Saving the preferences is left to the caller.
        if (("|" + list + "|").Contains("|" + key + "|", StringComparison.Ordinal)) return;
        Prefs.SetString(K_Keys, list.Length == 0 ? key : list + "|" + key);
    }

    /// <summary>Forgets everything the backend stored on this device.</summary>
    public void ResetLocalState()
    {
        try { if (File.Exists(CachePath)) File.Delete(CachePath); } catch (Exception) { /* the next write replaces it */ }
        // Must come before K_Keys is deleted, since that list names the keys to delete.
        foreach (var key in Prefs.GetString(K_Keys, "").Split('|'))
            if (key.Length > 0) Prefs.DeleteKey(key);
        Prefs.DeleteKey(K_Keys);
        Prefs.DeleteKey(K_Device);
        Prefs.Save();
        // Memory is cleared as well as disk; otherwise the next WriteJson would put the old
        // messages back.
        _cache = new Cache();
        _session.Clear();
        RebuildValues();
        Engine.Runtime.Log.Info("[GameBackend] Local data reset.");
    }

    private static string FormatLocal(long unixSeconds)
    {
        var clock = EngineContext.Current.Clock;
        var utc = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime;
        // Uses the present offset between local time and UTC: with local 14:00 at 12:00 UTC, two
        // hours are added.
        var local = utc + (clock.Now - clock.UtcNow);
        return local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }
}
