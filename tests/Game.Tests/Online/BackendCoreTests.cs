/*
 * Checks the game backend's shipped settings, cache file, player id and key handling through a
 * running engine context. A test creates an OnlineEngine, prepares settings or files, then brings
 * the backend up with Ensure, Boot or a sync and reads the outcome from Values, Prefs, the disk
 * and the log. A settings asset or cache file has to be in place before that first call, because
 * the backend loads them as it starts. GameBackend, RemoteConfig and Prefs are reached through
 * statics, so each test holds its engine in a using scope.
 */
using CityDrive.Engine.Services;
using CityDrive.Game.GameBackendSystem;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

public class BackendCoreTests
{
    [Fact]
    public void ShippedSettingsAreOfflineAndHoldEveryRewardKey()
    {
        var s = OnlineEngine.Shipped();
        Assert.False(s.IsConfigured);
        Assert.Equal("", s.apiKey);
        // Compared as a sequence, so adding, renaming or reordering a shipped entry fails here.
        // Lookups go by exact text, so the odd spellings are part of the keys. The first eight
        // must also read as positive numbers, which is what Take(8) relies on below.
        string[] keys = ["ZavraFailPunish", "ZavraRewardBasOnZavraLevel", "ZavraLevelDeliveryTotalReward", "ZavraLevelTotalReward",
            "MaveloAdditionalMoney", "RewardForBar", "TimeRaceReward", "ScoreBaseOnRemainingCoin", "RaceRewardsBaseOnPostions",
            "RaceScoreBaseOnPositions", "RewardOfDistances"];
        Assert.Equal(keys, s.entries.Select(x => x.key));

        // No Boot or Ensure comes first: the plain reads must find the shipped values by
        // themselves. The fallback passed is 0, so a missing key can't pass for a real value.
        using var e = new OnlineEngine();
        Assert.Equal(150, RemoteConfig.GetInt("TimeRaceReward", 0));
        Assert.NotEqual(0, RemoteConfig.GetInt("ScoreBaseOnRemainingCoin", 0));
        Assert.Equal([300, 200, 100], RemoteConfig.GetJsonArray<int>("RaceRewardsBaseOnPostions"));
        var rows = RemoteConfig.GetJsonArray<DistanceRow>("RewardOfDistances");
        Assert.Equal(3, rows.Length);
        Assert.All(rows, r => { Assert.True(r.Reward > 0); Assert.NotEqual("", r.Statement); Assert.Equal(1f, r.Color.a); });
        // Comparing the rows with a sorted copy proves that the table is stored in ascending
        // Distance.
        Assert.Equal(rows.Select(r => r.Distance).Order(), rows.Select(r => r.Distance));
        foreach (var k in keys.Take(8)) Assert.True(RemoteConfig.GetFloat(k, 0) > 0, k);
    }

    /// <summary>The shape of one near-miss row as the reward table stores it.</summary>
    [Serializable]
    public struct DistanceRow
    {
        public float Distance;
        public int Reward;
        public Color Color;
        public string Statement;
    }

    [Fact]
    public void ANewBackendIsPersistentAndTheOnlyOne()
    {
        using var e = new OnlineEngine();
        Assert.False(RemoteConfig.IsReady);
        GameBackend.Boot(e.Ctx);
        var b = GameBackend.Instance!;
        Assert.True(RemoteConfig.IsReady);
        Assert.Equal("GameBackend", b.SceneObject.Name);
        Assert.Same(e.Ctx.Scenes.Persistent, b.SceneObject.Scene);
        Assert.Same(b, GameBackend.Ensure());

        // A second component must give way to the first. Its removal is checked after two frames,
        // not at once.
        var second = new SceneObject("Another").AddComponent<GameBackend>();
        e.Ctx.RunFrames(2);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(b, GameBackend.Instance);
        // A scene change is the real test of persistence: the backend has to outlive it because
        // its object sits in the Persistent scene.
        e.Ctx.Scenes.Register("Next", _ => { });
        e.Ctx.Scenes.Load("Next");
        e.Ctx.RunFrames(2);
        Assert.Same(b, GameBackend.Instance);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void WithoutASettingsAssetTheTableHoldsOnlyCachedItemsAndNoStartUpSync()
    {
        using var e = new OnlineEngine();
        // The asset has to be taken away before Ensure, which reads the settings and logs the
        // missing one. With no defaults to merge, the cached "a" is the whole table.
        GameBackendSettings.UseAsset(e.Ctx, null);
        File.WriteAllText(Path.Combine(e.DataDir, "game_backend_cache.json"), "{\"items\":[{\"key\":\"a\",\"type\":\"int\",\"value\":\"1\"}]}");
        var b = GameBackend.Ensure();
        Assert.Equal(1, e.LogCount("[GameBackend] Settings asset missing. Use Tools > Game Backend > Settings."));
        Assert.False(b.Settings.autoSyncOnStart);
        Assert.Equal(["a"], b.Values.Keys);
    }

    [Fact]
    public void CachedItemsOverrideTheDefaultsUntilAReset()
    {
        // The entry with an empty key is there to be dropped: after the reset the table must hold
        // "coins" alone.
        using var e = new OnlineEngine(settings: s => s.entries = [new RemoteConfigEntry { key = "coins", type = RemoteValueType.Int, defaultValue = "10" }, new RemoteConfigEntry { key = "", defaultValue = "x" }]);
        File.WriteAllText(Path.Combine(e.DataDir, "game_backend_cache.json"),
            "{\"configVersion\":2,\"items\":[{\"key\":\"coins\",\"type\":\"float\",\"value\":\"12.5\"},{\"key\":\"Coins\",\"type\":\"Float\",\"value\":\"1\"},{\"key\":\"s\",\"type\":\"string\"},{\"key\":\"\",\"value\":\"skip\"}]}");
        var b = GameBackend.Ensure();
        Prefs.SetString("gb_player_id", "old");
        // Remember puts the name on the gb_keys list. The reset must clear the remembered pref,
        // the list itself and the stored player id.
        GameBackend.Remember("iam_shown_a_1");
        Prefs.SetString("iam_shown_a_1", "5");

        Assert.Equal(new ConfigValue(RemoteValueType.Float, "12.5"), b.Values["coins"]);
        Assert.Equal(new ConfigValue(RemoteValueType.String, "1"), b.Values["Coins"]);
        Assert.Equal(new ConfigValue(RemoteValueType.String, ""), b.Values["s"]);
        Assert.Equal(3, b.Values.Count);

        b.ResetLocalState();

        // With the cached override gone, the default 10 is back as an Int. "Coins" and "s" came
        // from the cache alone, so they vanish.
        Assert.Equal(new ConfigValue(RemoteValueType.Int, "10"), b.Values["coins"]);
        Assert.Single(b.Values);
        Assert.False(File.Exists(b.CachePath));
        Assert.False(Prefs.HasKey("iam_shown_a_1") || Prefs.HasKey("gb_keys") || Prefs.HasKey("gb_player_id"));
        Assert.Equal(1, e.LogCount("[GameBackend] Local data reset."));
    }

    /// <summary>
    /// Type words are matched by exact case, so "Int" is not "int". Unknown, empty and null words
    /// fall back to String instead of failing.
    /// </summary>
    [Theory]
    [InlineData("int", RemoteValueType.Int)]
    [InlineData("float", RemoteValueType.Float)]
    [InlineData("bool", RemoteValueType.Bool)]
    [InlineData("json", RemoteValueType.Json)]
    [InlineData("Int", RemoteValueType.String)]
    [InlineData("string", RemoteValueType.String)]
    [InlineData("", RemoteValueType.String)]
    [InlineData(null, RemoteValueType.String)]
    public void TypeWords(string? word, RemoteValueType expected) => Assert.Equal(expected, GameBackend.ParseType(word));

    /// <summary>
    /// Names are trimmed and lower-cased before duplicates are dropped, so " General " and
    /// "general" become one; empty and null entries disappear.
    /// </summary>
    [Fact]
    public void ChannelsNormalise() =>
        Assert.Equal(["general", "vip"], GameBackend.Normalize([" General ", "general", "", null, "VIP"]));

    [Fact]
    public void TheCacheIsWrittenInFieldOrderAndReadBackLeniently()
    {
        using var server = new FakeBackend { ConfigVersion = 7, SyncIntervalSeconds = 60 };
        server.Items.Add(("k", "int", "1"));
        // The message has a field the cache doesn't know and lacks several it does. Written back,
        // "unknown" is gone and the missing ones have their defaults, such as an empty channel and
        // showDontShow true.
        server.MessagesJson = "[{\"id\":\"m\",\"channels\":[\"general\"],\"endsAt\":5,\"unknown\":true}]";
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        e.Sync();

        string text = File.ReadAllText(e.Backend.CachePath);
        Assert.StartsWith($"{{\"lastSyncAt\":{GameBackend.Now()},\"syncIntervalSeconds\":60,\"configVersion\":7,\"items\":[{{\"key\":\"k\",\"type\":\"int\",\"value\":\"1\"}}],\"messages\":[{{\"id\":\"m\",\"channel\":\"\",", text);
        Assert.EndsWith("\"channels\":[\"general\"],\"endsAt\":5}],\"pending\":[]}", text);
        Assert.Contains("\"showDontShow\":true", text);
        Assert.False(Directory.EnumerateFiles(e.DataDir, "*.tmp", SearchOption.AllDirectories).Any());
    }

    /// <summary>
    /// "[]" is valid JSON but not an object, so it counts as unreadable just like broken text. "{}"
    /// is readable and merely leaves the fields at their defaults. Both ways the lists end up
    /// non-null.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{not json", false)]
    [InlineData("[]", false)]
    public void ACacheFileThatIsEmptyOrBroken(string text, bool readable)
    {
        using var e = new OnlineEngine();
        File.WriteAllText(Path.Combine(e.DataDir, "game_backend_cache.json"), text);
        var b = GameBackend.Ensure();
        Assert.Equal(0, b._cache.configVersion);
        Assert.Empty(b._cache.items);
        Assert.NotNull(b._cache.messages);
        Assert.NotNull(b._cache.pending);
        Assert.Equal(readable ? 0 : 1, e.LogCount("[GameBackend] Could not read game_backend_cache.json: "));
        // A broken cache may still hold queued replies: its bytes are kept before the next write replaces it.
        string aside = Path.Combine(e.DataDir, "aside");
        if (readable) Assert.False(Directory.Exists(aside) && Directory.EnumerateFileSystemEntries(aside).Any());
        else Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(aside))));
    }

    [Fact]
    public void WriteJsonReportsAFailure()
    {
        using var e = new OnlineEngine();
        string dir = Path.Combine(e.DataDir, "blocked");
        // A directory at the target path makes the write fail without relying on file permissions,
        // which root ignores. The failure comes back as false with a log line, not as an
        // exception.
        Directory.CreateDirectory(dir);
        Assert.False(GameBackend.WriteJson(dir, new Cache()));
        Assert.Equal(1, e.LogCount("[GameBackend] Could not write blocked: "));
        string ok = Path.Combine(e.DataDir, "c.json");
        File.WriteAllText(ok, "old");
        Assert.True(GameBackend.WriteJson(ok, new Cache()));
        Assert.StartsWith("{\"lastSyncAt\":0", File.ReadAllText(ok));
    }

    /// <summary>
    /// Both device ids count as unusable. The replacement is 32 lowercase hex digits and is stored
    /// under gb_player_id, so later calls can return the same id.
    /// </summary>
    [Theory]
    [InlineData("n/a")]
    [InlineData("")]
    public void WithoutAUsableDeviceIdAStoredRandomIdStands(string device)
    {
        using var e = new OnlineEngine(deviceId: device);
        var b = GameBackend.Ensure();
        string id = b.PlayerId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, b.CurrentPlayerId);
        Assert.Equal(id, Prefs.GetString("gb_player_id"));
    }

    [Fact]
    public void PlayerIdSources()
    {
        using var e = new OnlineEngine(settings: s => s.playerIdSource = PlayerIdSource.RandomGuid);
        var b = GameBackend.Ensure();
        string guid = b.PlayerId();
        Assert.Matches("^[0-9a-f]{32}$", guid);
        // The source is looked up on each PlayerId call, so changing the live settings works at
        // once even though a random id was already made. The lengths tell the two apart: 64
        // characters from the device, 32 from the guid. CustomPlayerId then beats both.
        b.Settings.playerIdSource = PlayerIdSource.DeviceId;
        Assert.Equal(64, b.PlayerId().Length);
        GameBackend.CustomPlayerId = "custom";
        Assert.Equal("custom", b.PlayerId());
    }

    /// <summary>
    /// The list is one string joined with "|", and a name already on it isn't added again: a, b, a
    /// gives "a|b".
    /// </summary>
    [Fact]
    public void RememberKeepsEachKeyOnce()
    {
        using var e = new OnlineEngine();
        GameBackend.Remember("a");
        GameBackend.Remember("b");
        GameBackend.Remember("a");
        Assert.Equal("a|b", Prefs.GetString("gb_keys"));
    }

    [Fact]
    public void TheAddressAndKeyComeFromOnlineJsonAndTheEnvironmentWins()
    {
        using var server = new FakeBackend(apiKey: "env-key");
        var env = new Dictionary<string, string> { ["CITYDRIVE_BACKEND_KEY"] = "env-key" };
        // Start-up sync is off and no address is set here, so the explicit Sync below has to take
        // the address from online.json, written first. The key is in both places, and the header
        // shows that the environment's one is sent.
        using var e = new OnlineEngine(env: env, settings: s => { s.autoSyncOnStart = false; s.gameId = server.GameId; });
        Directory.CreateDirectory(e.Ctx.Config.Path);
        File.WriteAllText(e.Ctx.Config.File("online.json"), $"{{\"backendUrl\":\"{server.BaseUrl}\",\"backendKey\":\"file-key\"}}");

        Assert.Equal(SyncStatus.Synced, e.Sync());
        Assert.Equal("env-key", server.Syncs[0].Header("X-Api-Key"));
        Assert.DoesNotContain(e.Ctx.Log.Lines, l => l.text.Contains("env-key") || l.text.Contains("file-key"));
    }

    [Fact]
    public void ABrokenOnlineJsonIsIgnoredWithoutShowingIt()
    {
        using var e = new OnlineEngine();
        Directory.CreateDirectory(e.Ctx.Config.Path);
        // The closing brace is missing, so parsing fails. The log may name the file but must not
        // quote its text, which can hold a key.
        File.WriteAllText(e.Ctx.Config.File("online.json"), "{\"backendKey\":\"sekrit\"");
        var s = OnlineSettings.Load(e.Ctx);
        Assert.Null(s.backendKey);
        Assert.Equal(1, e.LogCount("[Online] \"online.json\" could not be read"));
        Assert.DoesNotContain(e.Ctx.Log.Lines, l => l.text.Contains("sekrit"));
    }

    [Fact]
    public void AKeyIsNeverSentInClearToAnotherHost()
    {
        // The host is not loopback and the scheme is plain http, so the sync has to fail before
        // the key leaves. It shares the NetworkError reason with other failures; the detail
        // starting with "Refused" is what sets it apart.
        using var e = new OnlineEngine(settings: s => { s.baseUrl = "http://192.0.2.1"; s.apiKey = "k"; s.autoSyncOnStart = false; });
        (SyncFailReason reason, string detail)? failed = null;
        _ = e.Backend;
        GameBackend.SyncFailed += (r, d) => failed = (r, d);
        Assert.Equal(SyncStatus.Failed, e.Sync());
        Assert.Equal(SyncFailReason.NetworkError, failed!.Value.reason);
        Assert.StartsWith("Refused", failed.Value.detail);
    }
}
