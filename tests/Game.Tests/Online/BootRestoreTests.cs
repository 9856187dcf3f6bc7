using System.Diagnostics;
using System.Text;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.Boot;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

/// <summary>The cloud restore through the game's own boot: the real boot scene, its hooks, and on into the city.</summary>
public sealed class BootRestoreTests : IDisposable
{
    private const string Device = "device-123";
    private readonly FakeSlotStore store = new();
    private readonly string root = OnlineEngine.NewRoot();

    public void Dispose()
    {
        store.Dispose();
        OnlineEngine.Delete(root);
    }
    private const int Coins = 123456;
    private const int Car = 2;

    /// <summary>One start of the game as the app makes it, against the store at <paramref name="url"/>.</summary>
    private sealed class Game : IDisposable
    {
        public Game(string url, string root, DateTime now)
        {
            E = new OnlineEngine(root, new Engine.Runtime.ManualClock(now), env: new() { ["CITYDRIVE_CLOUD_URL"] = url }, deviceId: Device);
            GameSetup.RegisterScenes(E.Ctx);
            GameSetup.BeforeFirstScene(E.Ctx);
            E.Ctx.Scenes.Load(BootScenes.Boot);
        }

        public OnlineEngine E { get; }
        public string Data => E.DataDir;
        public double LongestSyncFrameMs { get; private set; }

        /// <summary>Steps until <paramref name="done"/>, timing every frame of the boot scene once the sync has reached the store.</summary>
        public void RunUntil(Func<bool> done)
        {
            var watch = new Stopwatch();
            bool syncing = false;
            Assert.True(E.Ctx.RunUntilWithIo(() =>
            {
                if (watch.IsRunning && syncing) LongestSyncFrameMs = Math.Max(LongestSyncFrameMs, watch.Elapsed.TotalMilliseconds);
                syncing = E.Ctx.Scenes.Active.Name == BootScenes.Boot && E.LogCount("Connected to Worker") > 0;
                watch.Restart();
                return done();
            }, TimeSpan.FromSeconds(60)));
        }

        public CarInstantiate? Spawner => E.Ctx.Scenes.FindFirst<CarInstantiate>();

        /// <summary>Into the city with the chosen car spawned, then a few frames of play and the app left once (a save).</summary>
        public void IntoTheCity()
        {
            RunUntil(() => E.Ctx.Scenes.Active.Name == CityScenes.City);
            // The car comes from the content system a few frames later; without a chosen car it never comes.
            E.Ctx.RunUntilWithIo(() => Spawner?.CarObject is not null, TimeSpan.FromSeconds(10));
            for (int i = 0; i < 30; i++) E.Ctx.Step(1f / 60);
            E.Ctx.SetFocus(false);
            E.Ctx.SetFocus(true);
        }

        public KsSubData OnDisk => JsonRecord.Deserialize<KsSubData>(File.ReadAllText(Path.Combine(Data, KsData.SavePath)));

        public DateTime Marker => JsonRecord.Deserialize<CloudSaveInfo>(File.ReadAllText(Path.Combine(Data, CloudSave.InfoKey))).LastSaveTime;

        public void Dispose() => E.Dispose();
    }

    private static (string, string)[] PlayersBundle() =>
    [
        // Uploaded bundles list files in name order, so the marker comes before the record.
        (CloudSave.InfoKey, "{\"LastSaveTime\":\"2000-01-01T00:00:00\"}"),
        ("CurrentScene", "{\"SceneName\":\"City\",\"fromContent\":false}"),
        (KsData.SavePath, JsonRecord.Serialize(new KsSubData { Money = Coins, ChosenCar = Car, CarIsChosen = true })),
    ];

    [Fact]
    public void AFreshInstallReachesTheCityWithTheRestoredCoinsAndCarAndKeepsThemOnTheNextStart()
    {
        store.Seed(Device, PlayersBundle());
        using (var first = new Game(store.BaseUrl, root, OnlineEngine.Start))
        {
            first.IntoTheCity();
            Assert.Equal(Coins, KsData.Data.Money);
            Assert.Equal(Car, KsData.Data.ChosenCar);
            Assert.Equal(Car, first.Spawner!.CarIndex);
            Assert.Equal((Coins, Car, true), (first.OnDisk.Money, first.OnDisk.ChosenCar, first.OnDisk.CarIsChosen));
            // The marker is this install's own: this start's time, not the old device's 2000-01-01.
            Assert.Equal(OnlineEngine.Start, first.Marker);
            Assert.Equal(1, first.E.LogCount("Slot 'CloudSyncInfo' is this installation's own bookkeeping; not restored."));
        }
        // A day later the periodic upload is due: it must carry the restored coins, not the defaults.
        using var second = new Game(store.BaseUrl, root, OnlineEngine.Start.AddHours(25));
        second.IntoTheCity();
        Assert.Equal(Coins, KsData.Data.Money);
        Assert.Equal(Car, second.Spawner!.CarIndex);
        Assert.Equal(Coins, second.OnDisk.Money);
        Assert.Single(store.RequestsTo("/loadBundle"));
        var uploaded = store.Bundle(Device)!.Single(s => s.Key == KsData.SavePath).Value;
        Assert.Equal(Coins, JsonRecord.Deserialize<KsSubData>(uploaded).Money);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHookThatReadsOrWritesTheRecordEarlyCannotUndoTheRestore(bool beforeTheBootScene)
    {
        store.Seed(Device, PlayersBundle());
        using var game = new Game(store.BaseUrl, root, OnlineEngine.Start);
        if (beforeTheBootScene)
        {
            // A start hook, before any rule of the boot scene holds: the restore reads the record again.
            Assert.Equal(new KsSubData().Money, KsData.Data.Money);
        }
        else
        {
            // A scene hook that changes and saves the record while the boot scene loads: nothing reaches the file.
            game.E.Ctx.Scenes.SceneLoaded += s =>
            {
                if (s.Name != BootScenes.Boot) return;
                KsData.Data.Money = 1;
                KsData.SaveData();
            };
        }
        game.RunUntil(() => game.E.Ctx.Scenes.Active.Name == BootScenes.Start);
        Assert.Equal(Coins, KsData.Data.Money);
        Assert.Equal(Coins, game.OnDisk.Money);
        Assert.Equal(beforeTheBootScene ? 1 : 0, game.E.LogCount("was read before the restore; it is read again from the restored file."));
        Assert.Equal(beforeTheBootScene ? 0 : 1, game.E.LogCount("is not written before the boot's cloud sync has finished"));
    }

    [Fact]
    public void ARestoreCutShortLeavesNoMarkerAndTheNextStartRestoresAgain()
    {
        store.Seed(Device, PlayersBundle());
        using (var first = new Game(store.BaseUrl, root, OnlineEngine.Start))
        {
            // The player's own record cannot be kept aside (a file where the aside folder belongs), so it is not replaced.
            File.WriteAllText(Path.Combine(first.Data, KsData.SavePath), "{\"Money\":1}");
            File.WriteAllText(Path.Combine(first.Data, "aside"), "in the way");
            first.RunUntil(() => first.E.Ctx.Scenes.Active.Name == BootScenes.Start);
            Assert.False(File.Exists(Path.Combine(first.Data, CloudSave.InfoKey)));
            Assert.Equal(1, first.OnDisk.Money);
            File.Delete(Path.Combine(first.Data, "aside"));
        }
        using var second = new Game(store.BaseUrl, root, OnlineEngine.Start.AddHours(1));
        second.RunUntil(() => second.E.Ctx.Scenes.Active.Name == BootScenes.Start);
        Assert.Equal(2, store.RequestsTo("/loadBundle").Count);
        Assert.Empty(store.RequestsTo("/saveBundle"));
        Assert.Equal(Coins, second.OnDisk.Money);
        Assert.Equal(OnlineEngine.Start.AddHours(1), second.Marker);
    }

    [Fact]
    public void TheGamesOwnBookkeepingFilesAndExceptedNamesAreNeverRestored()
    {
        string[] never =
        [
            "game_backend_cache", "game_backend_cache.json", "GAME_BACKEND_CACHE.JSON", "CloudSyncInfo.json",
            ".write-test-x", "~", "~$Global Data", "Global Data~",
        ];
        store.Seed(Device, [.. never.Select(n => (n, "{\"messages\":[{\"id\":\"planted\"}]}")), ("Good", "{\"ok\":true}")]);
        using var game = new Game(store.BaseUrl, root, OnlineEngine.Start);
        game.RunUntil(() => game.E.Ctx.Scenes.Active.Name == BootScenes.Start);
        var top = Directory.GetFiles(game.Data).Select(p => Path.GetFileName(p)!).ToArray();
        Assert.Empty(top.Intersect(never, StringComparer.OrdinalIgnoreCase));
        Assert.Contains("Good", top);
        Assert.True(File.Exists(Path.Combine(game.Data, CloudSave.InfoKey)));
    }

    [Theory]
    [InlineData(CloudSaveManager.MaxBundleSlots, true)]
    [InlineData(CloudSaveManager.MaxBundleSlots + 1, false)]
    [InlineData(20_000, false)]
    public void ABundleBeyondWhatAnInstallHoldsIsRefusedWholeAndNoBootFrameStalls(int slots, bool restores)
    {
        var bundle = Enumerable.Range(0, slots - 1).Select(i => ($"Slot {i}", "{\"n\":" + i + "}")).Append((KsData.SavePath, "{\"Money\":" + Coins + "}"));
        store.Seed(Device, [.. bundle]);
        using var game = new Game(store.BaseUrl, root, OnlineEngine.Start);
        game.RunUntil(() => game.E.Ctx.Scenes.Active.Name == BootScenes.Start);
        int restored = Directory.GetFiles(game.Data, "Slot *").Length;
        Assert.Equal(restores ? slots - 1 : 0, restored);
        Assert.Equal(restores ? Coins : new KsSubData().Money, KsData.Data.Money);
        // A refused bundle is a failed download: the install stays unsynced and the next start asks again.
        Assert.Equal(restores, File.Exists(Path.Combine(game.Data, CloudSave.InfoKey)));
        Assert.Equal(restores ? 0 : 1, game.E.LogCount($"the bundle holds more than {CloudSaveManager.MaxBundleSlots} slots"));
        // A guard against a frozen boot (a synchronous 20,000-slot restore took seconds), loose enough for a loaded machine.
        Assert.InRange(game.LongestSyncFrameMs, 0, 1500);
    }
}
