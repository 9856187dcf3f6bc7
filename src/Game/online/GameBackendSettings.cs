namespace CityDrive.Game.GameBackendSystem;

/// <summary>
/// The backend's settings asset, shipped as "settings/GameBackendSettings.json". It holds no secret: the address
/// and the key of a deployment come from the per-user "online.json" or the environment (see <see cref="Online.OnlineSettings"/>).
/// </summary>
[Serializable]
public class GameBackendSettings
{
    public const string AssetName = "GameBackendSettings";
    public const string PlaceholderUrl = "https://your-backend.example.com";
    public const string PlaceholderGameId = "your-game-id";

    public string baseUrl = PlaceholderUrl;
    public string gameId = PlaceholderGameId;
    public string apiKey = "";
    public int timeoutSeconds = 15;
    public bool autoSyncOnStart = true;
    public bool useServerLimit = true;
    public bool limitSyncs = true;
    public float syncIntervalHours = 24;
    public int retryAfterFailureSeconds = 60;
    public PlayerIdSource playerIdSource = PlayerIdSource.DeviceId;
    public List<string> channels = new() { "general" };
    public bool showMessagesAfterSync = true;
    public bool showOncePerSession = true;
    public float minHoursBetweenShows = 0;
    /// <summary>Font file for the message dialog; empty = the UI's default font.</summary>
    public string font = "";
    public bool logging = true;
    public List<RemoteConfigEntry> entries = new();

    /// <summary>The base address without trailing slashes.</summary>
    public string BaseAddress => (baseUrl ?? "").Trim().TrimEnd('/');

    /// <summary>False for an empty address or the placeholder: the backend then stays offline and sends nothing.</summary>
    public bool IsConfigured => BaseAddress.Length > 0 && !string.Equals(BaseAddress, PlaceholderUrl, StringComparison.OrdinalIgnoreCase);

    private sealed class AssetOverride { public bool set; public GameBackendSettings? asset; }

    /// <summary>The shipped asset from the game's settings folder; none when it is missing or unreadable.</summary>
    public static GameBackendSettings? LoadAsset()
    {
        var ctx = EngineContext.Current;
        if (ctx.TryGetService<AssetOverride>() is { set: true } o) return o.asset is null ? null : JsonRecord.Deserialize<GameBackendSettings>(JsonRecord.Serialize(o.asset));
        string path = Path.Combine(AppContext.BaseDirectory, "settings", AssetName + ".json");
        if (!File.Exists(path)) return null;
        try { return JsonRecord.Deserialize<GameBackendSettings>(SafeFile.ReadAllText(path)); }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or FormatException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"[GameBackend] Settings asset unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Makes one engine read this asset (a copy of it) instead of the shipped file; null = no asset.</summary>
    public static void UseAsset(EngineContext ctx, GameBackendSettings? asset) =>
        ctx.SetService(new AssetOverride { set = true, asset = asset });
}
