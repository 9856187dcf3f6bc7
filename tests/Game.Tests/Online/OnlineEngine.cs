using CityDrive.Engine.Services;
using CityDrive.Game.GameBackendSystem;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

/// <summary>
/// An engine for the online tests: its own folders (a root that two runs can share), a manual clock, a fixed
/// device id, reachability on, an empty environment, and the shipped backend settings pointed at a local server.
/// </summary>
internal sealed class OnlineEngine : IDisposable
{
    public static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public OnlineEngine(string? root = null, ManualClock? clock = null, Action<GameBackendSettings>? settings = null,
        string deviceId = "device-123", Dictionary<string, string>? env = null, bool ownsRoot = true)
    {
        Root = root ?? NewRoot();
        OwnsRoot = ownsRoot && root is null;
        Clock = clock ?? new ManualClock(Start);
        Ctx = new EngineContext(new EngineOptions
        {
            DataDir = Path.Combine(Root, "data"),
            ConfigDir = Path.Combine(Root, "config"),
            LogToConsole = false,
            LogToFile = false,
            Clock = Clock,
            RandomSeed = 1,
        });
        DeviceInfo.Use(Ctx, deviceId);
        NetworkReachability.Use(Ctx, true);
        OnlineSettings.UseEnvironment(Ctx, k => env is not null && env.TryGetValue(k, out var v) ? v : null);
        var asset = Shipped();
        settings?.Invoke(asset);
        GameBackendSettings.UseAsset(Ctx, asset);
    }

    public static string NewRoot() => Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));

    public static GameBackendSettings Shipped() =>
        JsonRecord.Deserialize<GameBackendSettings>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "settings", "GameBackendSettings.json")));

    /// <summary>Settings for a backend on the local server, with no start-up sync unless asked.</summary>
    public static Action<GameBackendSettings> For(FakeBackend server, bool autoSync = false, Action<GameBackendSettings>? more = null) => s =>
    {
        s.baseUrl = server.BaseUrl + "/";
        s.gameId = server.GameId;
        s.apiKey = server.ApiKey;
        s.autoSyncOnStart = autoSync;
        more?.Invoke(s);
    };

    public string Root { get; }
    private bool OwnsRoot { get; }
    public ManualClock Clock { get; }
    public EngineContext Ctx { get; }
    public string DataDir => Ctx.Data.Path;

    public GameBackend Backend => GameBackend.Ensure();

    public SyncStatus Sync(bool ignoreGate = false) => FrameRunner.Await(Ctx, () => Backend.SyncAsync(ignoreGate));

    public int LogCount(string fragment) => Ctx.Log.Count(fragment);

    public void Dispose()
    {
        Ctx.Dispose();
        if (OwnsRoot) Delete(Root);
    }

    public static void Delete(string root)
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
