namespace CityDrive.Game.Online;

/// <summary>
/// Per-user addresses and keys of the two web services, from "online.json" in the config folder, each
/// overridden by its environment variable when that is set. Nothing here is ever written to the log.
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "online.json";
    public const string BackendUrlVar = "CITYDRIVE_BACKEND_URL";
    public const string BackendKeyVar = "CITYDRIVE_BACKEND_KEY";
    public const string CloudUrlVar = "CITYDRIVE_CLOUD_URL";
    public const string CloudKeyVar = "CITYDRIVE_CLOUD_KEY";

    // null = not given here, the shipped value stands.
    public string? backendUrl;
    public string? backendKey;
    public string? backendGameId;
    public string? cloudUrl;
    public string? cloudKey;
    /// <summary>Below 0 = not given.</summary>
    public float cloudTimeoutSeconds = -1;

    private sealed class EnvironmentSource { public Func<string, string?> read = Environment.GetEnvironmentVariable; }

    /// <summary>Makes one engine read variables from <paramref name="read"/> instead of the process environment (tests).</summary>
    public static void UseEnvironment(EngineContext ctx, Func<string, string?> read) =>
        ctx.SetService(new EnvironmentSource { read = read });

    private sealed class UnreadableSaid { public bool said; }

    public static OnlineSettings Load() => Load(EngineContext.Current);

    public static OnlineSettings Load(EngineContext ctx)
    {
        var s = new OnlineSettings();
        string path = ctx.Config.File(FileName);
        if (File.Exists(path))
        {
            try
            {
                // Read field by field into a fresh record, so absent keys stay "not given".
                using var doc = System.Text.Json.JsonDocument.Parse(SafeFile.ReadAllText(path), new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip });
                var root = doc.RootElement;
                if (root.ValueKind != System.Text.Json.JsonValueKind.Object) throw new System.Text.Json.JsonException("not a JSON object");
                s.backendUrl = Text(root, nameof(backendUrl));
                s.backendKey = Text(root, nameof(backendKey));
                s.backendGameId = Text(root, nameof(backendGameId));
                s.cloudUrl = Text(root, nameof(cloudUrl));
                s.cloudKey = Text(root, nameof(cloudKey));
                if (root.TryGetProperty(nameof(cloudTimeoutSeconds), out var t) && t.ValueKind == System.Text.Json.JsonValueKind.Number && t.TryGetSingle(out float f) && float.IsFinite(f))
                    s.cloudTimeoutSeconds = f;
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
            {
                // The message names the position, never the content; said once a run, though both services read the file.
                var once = ctx.GetService(() => new UnreadableSaid());
                if (!once.said)
                {
                    once.said = true;
                    ctx.Log.Write(LogLevel.Warning, $"[Online] \"{FileName}\" could not be read, using the shipped settings: {e.GetType().Name}");
                }
                s = new OnlineSettings();
            }
        }
        var env = ctx.TryGetService<EnvironmentSource>()?.read ?? Environment.GetEnvironmentVariable;
        s.backendUrl = env(BackendUrlVar) ?? s.backendUrl;
        s.backendKey = env(BackendKeyVar) ?? s.backendKey;
        s.cloudUrl = env(CloudUrlVar) ?? s.cloudUrl;
        s.cloudKey = env(CloudKeyVar) ?? s.cloudKey;
        return s;
    }

    private static string? Text(System.Text.Json.JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() : null;

    public void ApplyTo(GameBackendSystem.GameBackendSettings settings)
    {
        if (backendUrl is not null) settings.baseUrl = backendUrl;
        if (backendKey is not null) settings.apiKey = backendKey;
        if (!string.IsNullOrEmpty(backendGameId)) settings.gameId = backendGameId;
    }

    public void ApplyTo(CloudSaveManager cloud)
    {
        if (cloudUrl is not null) cloud.workerBaseUrl = cloudUrl;
        if (cloudKey is not null) cloud.apiKey = cloudKey;
        if (cloudTimeoutSeconds >= 0) cloud.timeoutSeconds = cloudTimeoutSeconds;
    }
}
