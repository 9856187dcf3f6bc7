/*
 * Plays the boot sync and the step into the city against a fake slot store, and checks what is
 * uploaded, what is restored and what a failed sync leaves behind. A Start is one launch: its
 * constructor registers the scenes, the test then writes files into the data folder, and Run loads
 * "Boot" and steps frames until "City" is active. Launches sharing a root are one installation; a
 * new root with the same device id is a reinstall. The marker file named by CloudSave.InfoKey
 * links launches: without it the install counts as unsynced, and its time decides when the next
 * upload is due.
 */
using System.Text;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

public class CloudSaveTests
{
    /// <summary>
    /// The store keeps bundles under this id and every Start uses it, so two different roots still
    /// reach the same player's bundle.
    /// </summary>
    private const string Device = "device-123";

    /// <summary>One start of the game: the boot scene with the store client and the sync, then the "City" scene.</summary>
    private sealed class Start : IDisposable
    {
        /// <summary>
        /// Registers scenes without loading one, which leaves room to write files or register
        /// "Boot" again before Run. Pass the root of an earlier Start to continue that
        /// installation.
        /// </summary>
        public Start(string url, string? root = null, DateTime? localNow = null, int saveHour = 24, string[]? except = null, bool tutorialEnded = false)
        {
            var env = new Dictionary<string, string> { ["CITYDRIVE_CLOUD_URL"] = url };
            E = new OnlineEngine(root, new Engine.Runtime.ManualClock(localNow ?? OnlineEngine.Start), env: env, deviceId: Device);
            // This flag decides what a launch may send: with it set, local files are uploaded when
            // the store has nothing; without it nothing goes up.
            if (tutorialEnded) Prefs.SetInt(CloudSave.TutorialEndedKey, 1);
            E.Ctx.Scenes.Register("City", _ =>
            {
                // IsLoaded has to be captured before Data is touched, because reading Data loads
                // the record and would turn it true.
                KsDataWasLoadedBeforeCity = KsData.IsLoaded;
                CityMoney = KsData.Data.Money;
            });
            E.Ctx.Scenes.Register("Boot", _ =>
            {
                // CloudSave needs this store client in the run. Without one it logs a sync error
                // and goes on to the next scene.
                new SceneObject("CloudSaveManager").AddComponent<CloudSaveManager>();
                Sync = new SceneObject("CloudSave").AddComponent<CloudSave>(c =>
                {
                    c.saveHour = saveHour;
                    c.nextScene = "City";
                    c.exceptionFiles = except ?? ["game_backend_cache"];
                });
            });
        }

        public OnlineEngine E { get; }
        /// <summary>
        /// Set by the "Boot" factory, so it is null until Run, and stays null in tests that
        /// register their own "Boot".
        /// </summary>
        public CloudSave Sync { get; private set; } = null!;
        /// <summary>
        /// Null means the city was not reached, which keeps that case apart from a false.
        /// </summary>
        public bool? KsDataWasLoadedBeforeCity { get; private set; }
        public int CityMoney { get; private set; }
        public string Data => E.DataDir;
        /// <summary>
        /// Counts how often the wait condition was checked, starting after the single step that
        /// follows the load.
        /// </summary>
        public int FramesToCity { get; private set; }
        public string InfoPath => Path.Combine(Data, CloudSave.InfoKey);

        /// <summary>
        /// Files the sync should see must be written before this call. It fails the test if the
        /// city isn't reached in 20 seconds, and returns itself so that creation and run can be
        /// chained.
        /// </summary>
        public Start Run()
        {
            E.Ctx.Scenes.Load("Boot");
            E.Ctx.Step(1f / 60);
            int frames = 0;
            Assert.True(E.Ctx.RunUntilWithIo(() => { frames++; return E.Ctx.Scenes.Active.Name == "City"; }, TimeSpan.FromSeconds(20)));
            FramesToCity = frames;
            return this;
        }

        /// <summary>
        /// Writes UTF-8 without a byte order mark and leaves line endings alone, so that files can
        /// be compared byte for byte. The name may contain a subfolder if that folder exists.
        /// </summary>
        public void Write(string name, string text) => File.WriteAllBytes(Path.Combine(Data, name), new UTF8Encoding(false).GetBytes(text));

        public void Dispose() => E.Dispose();
    }

    [Fact]
    public void AFreshInstallRestoresThePlayersFilesByteForByteAndStartsWithTheirCoins()
    {
        using var store = new FakeSlotStore();
        string rootA = OnlineEngine.NewRoot(), rootB = OnlineEngine.NewRoot();
        // The texts are picked to show any re-serialising on the way: CRLF with indentation, a
        // top-level array with a line break, non-Latin letters and an escaped quote would hardly
        // survive parsing and writing unchanged.
        var files = new Dictionary<string, string>
        {
            ["Global Data"] = "{\"ScreenHeight\":1080,\"Money\":123456}",
            ["CurrentScene"] = "{\r\n  \"SceneName\": \"City\",\r\n  \"fromContent\": false\r\n}",
            ["Car1CarDirt"] = "[0.5,\n0.25]",
            ["LocalMusics"] = "{\"names\":[\"ترانه\",\"a\\\"b\"]}",
        };
        try
        {
            // The inner scope ends the first engine before the second starts, since both are
            // reached through the same statics, such as Prefs and KsData.
            using (var a = new Start(store.BaseUrl, rootA, tutorialEnded: true))
            {
                foreach (var (n, t) in files) a.Write(n, t);
                a.Run();
                Assert.Equal(files.Keys.Order(), store.Bundle(Device)!.Select(s => s.Key).Order());
            }
            using var b = new Start(store.BaseUrl, rootB, OnlineEngine.Start.AddDays(3));
            b.Run();

            foreach (var (n, t) in files) Assert.Equal(new UTF8Encoding(false).GetBytes(t), File.ReadAllBytes(Path.Combine(b.Data, n)));
            // Start b was not given the tutorial flag, so the restore must have set it: a player
            // with cloud data isn't sent through the tutorial again.
            Assert.Equal(1, Prefs.GetInt(CloudSave.TutorialEndedKey));
            // Had the record been loaded before the city, the game could hold defaults in memory
            // while the restored coins sat on disk.
            Assert.False(b.KsDataWasLoadedBeforeCity);
            Assert.Equal(123456, b.CityMoney);
            Assert.True(File.Exists(b.InfoPath));
            Assert.Equal(OnlineEngine.Start.AddDays(3), JsonSaveSystem.LoadData<CloudSaveInfo>(CloudSave.InfoKey).LastSaveTime);
            // The one upload skipped here is install a's own; b must restore without uploading.
            Assert.Empty(store.RequestsTo("/saveBundle").Skip(1));
            Assert.Equal(1, b.E.LogCount("Connected to Worker"));
            Assert.Equal(1, b.E.LogCount("Loading Cloud"));
        }
        finally { OnlineEngine.Delete(rootA); OnlineEngine.Delete(rootB); }
    }

    [Fact]
    public void AFirstRunWithoutDataBeforeTheTutorialUploadsNothingAndTheNextStartNeverAsksAgain()
    {
        using var store = new FakeSlotStore();
        string root = OnlineEngine.NewRoot();
        try
        {
            using (var first = new Start(store.BaseUrl, root))
            {
                // There is something to upload, but the tutorial flag is unset, so the file stays
                // local. The marker is written all the same, and it is what stops the next start
                // from asking /hasData again.
                first.Write("Global Data", "{\"Money\":1}");
                first.Run();
                Assert.Empty(store.RequestsTo("/saveBundle"));
                Assert.True(File.Exists(first.InfoPath));
                Assert.InRange(first.FramesToCity, 118, 1500); // idle frames sleep 1 ms while a request is out, so a loaded machine adds frames
            }
            // 30 hours is past the 24 of saveHour, so the time alone would allow an upload; the
            // unset tutorial flag still holds it back.
            using (var second = new Start(store.BaseUrl, root, OnlineEngine.Start.AddHours(30))) second.Run();
            Assert.Single(store.RequestsTo("/hasData"));
            Assert.Empty(store.RequestsTo("/saveBundle"));
        }
        finally { OnlineEngine.Delete(root); }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-120, false)]
    public void APeriodicUploadComesOnlyAfterSaveHourHaveFullyPassed(int minutesPast24h, bool uploads)
    {
        using var store = new FakeSlotStore();
        string root = OnlineEngine.NewRoot();
        try
        {
            using (var first = new Start(store.BaseUrl, root, tutorialEnded: true))
            {
                first.Write("Global Data", "{\"Money\":1}");
                first.Run();
            }
            Assert.Single(store.RequestsTo("/saveBundle"));
            // A negative value counts from the first start, not from the 24-hour point: -120 puts
            // the clock two hours before the marker. 0 is exactly 24 hours and not yet due, so the
            // limit is strict; 1 is 24 hours and a minute, and uploads.
            var later = OnlineEngine.Start.AddHours(minutesPast24h < 0 ? 0 : 24).AddMinutes(minutesPast24h);
            using var second = new Start(store.BaseUrl, root, later, tutorialEnded: true);
            second.Write("Global Data", "{\"Money\":2}");
            second.Run();
            Assert.Equal(uploads ? 2 : 1, store.RequestsTo("/saveBundle").Count);
            // The marker keeps the moment of the last backup.
            Assert.Equal(uploads ? later : OnlineEngine.Start, JsonSaveSystem.LoadData<CloudSaveInfo>(CloudSave.InfoKey).LastSaveTime);
        }
        finally { OnlineEngine.Delete(root); }
    }

    [Fact]
    public void OnlyTopLevelJsonFilesTravelUnderTheirNameWithoutDotJson()
    {
        using var store = new FakeSlotStore();
        // Exceptions are compared with the slot name, after ".json" is cut off, which is why
        // "game_backend_cache" also covers game_backend_cache.json.
        using var s = new Start(store.BaseUrl, tutorialEnded: true, except: ["game_backend_cache", "Secret"]);
        s.Write("Global Data", "{\"Money\":1}");
        s.Write("a.b.json", "[1]");
        // Content decides, not the extension: this file goes up under its full name because it
        // holds JSON, while the text, the blank file and the image below stay behind.
        s.Write("notes.txt", "{\"still\":\"json\"}");
        s.Write("game_backend_cache.json", "{\"lastSyncAt\":1}");
        s.Write("Secret", "{}");
        s.Write("plain text", "hello");
        s.Write("broken", "{\"a\":}");
        s.Write("empty", "   ");
        File.WriteAllBytes(Path.Combine(s.Data, "shot.png"), [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The folder is not walked, so inner.json must not turn up in the bundle although its
        // content is valid.
        Directory.CreateDirectory(Path.Combine(s.Data, "sub"));
        s.Write(Path.Combine("sub", "inner.json"), "{}");
        s.Run();

        // Ordinal order puts capitals first, hence "Global Data" before "a.b".
        Assert.Equal(["Global Data", "a.b", "notes.txt"], store.Bundle(Device)!.Select(x => x.Key).Order(StringComparer.Ordinal));
        Assert.Equal(1, s.E.LogCount("addingGlobal Data : {\"Money\":1}"));
        Assert.Equal(1, s.E.LogCount("[CloudSave] 'broken' is not valid JSON; left out of the upload."));
        Assert.Equal(1, s.E.LogCount("Cloud Saved"));
        Assert.Contains(",\"a.b\":[1]", store.RequestsTo("/saveBundle")[0].BodyText);
    }

    [Fact]
    public void AHostileBundleWritesOnlyTheGoodSlotsAndNothingOutside()
    {
        using var store = new FakeSlotStore();
        // Sixteen slots: eleven have unusable names (paths, device names, an empty one, a trailing
        // dot or space, the game's "tmp" folder, 201 characters); three are not an object or array
        // (null, 5 and the cut-off "Global Data"); one is on the exception list; "Good" alone may
        // be written.
        store.Seed(Device,
            ("../escape", "{\"bad\":1}"), ("sub/x", "{}"), ("..", "{}"), ("C:\\x", "{}"), ("CON", "{}"), ("con.txt", "{}"),
            ("", "{}"), ("trail.", "{}"), ("trail ", "{}"), ("tmp", "{}"), (new string('n', 201), "{}"),
            ("CurrentScene", "null"), ("Number", "5"), ("Good", "{\"ok\":true}"), ("game_backend_cache", "{}"),
            ("Global Data", "{\"Money\":9"));
        using var s = new Start(store.BaseUrl);
        string outside = Path.GetDirectoryName(s.Data)!;
        // Taken after the engine has made its own folders and before the sync, so a slot that
        // escaped the data folder would show up as a difference.
        var before = Directory.GetFileSystemEntries(outside).Order().ToArray();
        s.Run();

        Assert.Equal("{\"ok\":true}", File.ReadAllText(Path.Combine(s.Data, "Good")));
        var top = Directory.GetFiles(s.Data).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
        // "Global Data" is not the cloud's copy, whose slot was refused: the city's money equals
        // that of a new record.
        Assert.Equal([CloudSave.InfoKey, "Global Data", "Good"], top);
        Assert.Equal(new KsSubData().Money, s.CityMoney);
        Assert.Equal(before, Directory.GetFileSystemEntries(outside).Order().ToArray());
        Assert.False(File.Exists(Path.Combine(s.Data, "sub", "x")));
        Assert.Equal(11, s.E.LogCount("is not a plain file name; not restored."));
        Assert.Equal(3, s.E.LogCount("is not a JSON object or array; not restored."));
        // Refused slots don't make the restore a failure, so the install still counts as synced.
        Assert.True(File.Exists(s.InfoPath));
    }

    [Fact]
    public void AnUnreachableStoreGoesOnAtOnceWithoutAMarker()
    {
        int port;
        // Port 0 lets the system choose a free port. Once the listener is closed nothing answers
        // there, so the connection is refused quickly instead of running into a time-out.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0)) { l.Start(); port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port; l.Stop(); }
        using var s = new Start($"http://127.0.0.1:{port}").Run();
        Assert.Equal(1, s.E.LogCount("Couldn't connect to CloudSave"));
        Assert.False(File.Exists(s.InfoPath));
        // After the splash's 2 s (120 frames) and long before a 10 s time-out: idle frames sleep 1 ms while the
        // refused request is out, so a loaded machine adds frames, but a time-out would add thousands.
        Assert.InRange(s.FramesToCity, 118, 1500);
    }

    [Fact]
    public void NothingConfiguredWaitsForTheSplashAndGoesOnWithoutARequest()
    {
        using var s = new Start("").Run();
        // The splash lasts 120 frames. With no request out, no idle frames are added, so the upper
        // bound can be this tight.
        Assert.InRange(s.FramesToCity, 118, 124);
        Assert.Equal(1, s.E.LogCount("[CloudSave] Cloud store not configured. Going on without a cloud sync."));
        Assert.False(File.Exists(s.InfoPath));
        Assert.Equal(0, s.E.LogCount("Couldn't connect"));
    }

    [Fact]
    public void AStoreThatTimesOutGoesOnWithoutAMarker()
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Hang = true });
        using var s = new Start(server.BaseUrl);
        // Registered again before Run, this replaces the constructor's "Boot" and gives the client
        // a time-out of half a second to keep the test short.
        s.E.Ctx.Scenes.Register("Boot", _ =>
        {
            new SceneObject("CloudSaveManager").AddComponent<CloudSaveManager>(c => c.timeoutSeconds = 0.5f);
            new SceneObject("CloudSave").AddComponent<CloudSave>(c => c.nextScene = "City");
        });
        // The engine runs on a ManualClock, so the time really spent waiting has to be measured
        // outside it.
        var started = DateTime.UtcNow;
        s.Run();
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 15);
        Assert.Equal(1, s.E.LogCount("[CloudSave] Ping failed: Request timeout"));
        Assert.False(File.Exists(s.InfoPath));
    }

    [Theory]
    [InlineData("/hasData", 0)]
    [InlineData("/loadBundle", 0)]
    public void AFailedFirstRunQuestionOrDownloadLeavesNoMarker(string failingPath, int uploads)
    {
        using var store = new FakeSlotStore();
        store.Seed(Device, ("Global Data", "{\"Money\":5}"));
        // Kept in a local so that the wrapper can pass other paths on. Reading Handler inside the
        // lambda would find the lambda itself and recurse without end.
        var handler = store.Server.Handler;
        store.Server.Handler = r => r.Path == failingPath ? ScriptedResponse.Json("down", 503) : handler(r);
        using var s = new Start(store.BaseUrl, tutorialEnded: true);
        s.Write("Global Data", "{\"Money\":1}");
        s.Run();
        Assert.False(File.Exists(s.InfoPath));
        // Uploading after a failed question or download could replace the player's good cloud copy
        // with this install's file, so nothing is sent and the local file is left as it is.
        Assert.Equal(uploads, store.RequestsTo("/saveBundle").Count);
        Assert.Equal("{\"Money\":1}", File.ReadAllText(Path.Combine(s.Data, "Global Data")));
        // The two failing paths log different lines; the sum asks for exactly one of them.
        Assert.Equal(1, s.E.LogCount("is left as it was so the next start decides again") + s.E.LogCount("trying again at the next start"));
    }

    [Fact]
    public void AFailedPeriodicUploadLeavesTheOldMarker()
    {
        using var store = new FakeSlotStore();
        using var s = new Start(store.BaseUrl, localNow: OnlineEngine.Start.AddHours(48), tutorialEnded: true);
        s.Write("Global Data", "{\"Money\":1}");
        // The marker is 48 hours older than this start, twice the saveHour of 24, so an upload is
        // due. After it fails the old time has to stay, or the next start would believe a backup
        // exists.
        JsonSaveSystem.SaveData(CloudSave.InfoKey, new CloudSaveInfo { LastSaveTime = OnlineEngine.Start });
        store.Server.Handler = r => r.Path == "/saveBundle" ? ScriptedResponse.Json("full", 507) : ScriptedResponse.Json("{\"ok\":true}");
        s.Run();
        Assert.Equal(1, s.E.LogCount("Cloud Save Failed"));
        Assert.Equal(OnlineEngine.Start, JsonSaveSystem.LoadData<CloudSaveInfo>(CloudSave.InfoKey).LastSaveTime);
    }

    [Fact]
    public void AnUnreadableMarkerUploadsAndIsRewritten()
    {
        using var store = new FakeSlotStore();
        using var s = new Start(store.BaseUrl, tutorialEnded: true);
        s.Write("Global Data", "{\"Money\":1}");
        // The marker exists but its date can't be read. The install still counts as synced, so
        // /hasData is not asked; with no usable time the upload is simply due, and the old bytes
        // are kept in aside/.
        s.Write(CloudSave.InfoKey, "{\"LastSaveTime\":\"yesterday\"}");
        s.Run();
        Assert.Single(store.RequestsTo("/saveBundle"));
        Assert.Empty(store.RequestsTo("/hasData"));
        Assert.Equal(OnlineEngine.Start, JsonSaveSystem.LoadData<CloudSaveInfo>(CloudSave.InfoKey).LastSaveTime);
        Assert.Equal("{\"LastSaveTime\":\"yesterday\"}", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(s.Data, "aside")))));
    }

    [Fact]
    public void WithoutAStoreClientTheBootStillGoesOn()
    {
        using var s = new Start("http://127.0.0.1:1");
        // Replaces the constructor's "Boot" with one that has no store client. The sync error must
        // end in a log line, not in a boot that hangs.
        s.E.Ctx.Scenes.Register("Boot", _ => new SceneObject("CloudSave").AddComponent<CloudSave>(c => c.nextScene = "City"));
        s.Run();
        Assert.Equal(1, s.E.LogCount("[CloudSave] Sync error: no CloudSaveManager in the run"));
    }

    /// <summary>
    /// Windows naming rules hold on every platform: device names in either case and with an
    /// extension, a colon, a wildcard, control characters and a trailing dot or space are refused,
    /// and a leading space too. A dot inside a name, as in "a.b", is fine.
    /// </summary>
    [Theory]
    [InlineData("Global Data", true)]
    [InlineData("a.b", true)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:x", false)]
    [InlineData("CON", false)]
    [InlineData("com1.json", false)]
    [InlineData("LPT9", false)]
    [InlineData("x.", false)]
    [InlineData("x ", false)]
    [InlineData(" x", false)]
    [InlineData("a*b", false)]
    [InlineData("a\u001fb", false)]
    [InlineData("", false)]
    public void SafeSlotNames(string name, bool ok) => Assert.Equal(ok, CloudSave.IsSafeSlotName(name));

    /// <summary>
    /// Just a closing ".json" is cut off; other dots and extensions remain part of the slot name.
    /// </summary>
    [Theory]
    [InlineData("game_backend_cache.json", "game_backend_cache")]
    [InlineData("a.b.json", "a.b")]
    [InlineData("Global Data", "Global Data")]
    [InlineData("notes.txt", "notes.txt")]
    public void SlotNames(string file, string slot) => Assert.Equal(slot, CloudSave.SlotNameOf(file));

    /// <summary>
    /// The aside folder need not exist; its absence counts as nothing kept.
    /// </summary>
    private static string[] AsideOf(string data) => Directory.Exists(Path.Combine(data, "aside")) ? Directory.GetFileSystemEntries(Path.Combine(data, "aside")) : [];

    [Fact]
    public void ARestoreOverAnUnsyncedProfileKeepsEveryReplacedFileByteForByte()
    {
        using var store = new FakeSlotStore();
        // "[]" passes the restore's check for an object or array but is the wrong shape for the
        // record. It therefore replaces the player's file first and is set aside only when the
        // record is read.
        store.Seed(Device, ("Global Data", "[]"), ("CurrentScene", "{\"SceneName\":\"City\",\"fromContent\":false}"), ("Car1CarDirt", "{\"infos\":[]}"));
        using var s = new Start(store.BaseUrl);
        s.Write("Global Data", "{\"Money\":777777}");
        s.Write("CurrentScene", "{\"SceneName\":\"City\",\"fromContent\":false}");
        s.Run();

        var kept = AsideOf(s.Data).Select(File.ReadAllText).ToList();
        // The player's coins stay in aside/; the wrong-shaped cloud record is set aside in its turn when read.
        Assert.Contains("{\"Money\":777777}", kept);
        Assert.Contains("[]", kept);
        Assert.Equal(2, kept.Count); // the identical "CurrentScene" is not copied
        Assert.Equal(2, s.E.LogCount("'Global Data' kept aside as"));
        Assert.Equal("{\"infos\":[]}", File.ReadAllText(Path.Combine(s.Data, "Car1CarDirt")));
        Assert.True(File.Exists(s.InfoPath));
    }

    /// <summary>
    /// The slots are a string, then fine but sent with ok false, then an array. Each counts as a
    /// failed download: no marker, no upload even with the tutorial ended, and the city starts with
    /// the player's own 777777.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true,\"slots\":\"x\"}")]
    [InlineData("{\"ok\":false,\"slots\":{\"Global Data\":{\"Money\":1}}}")]
    [InlineData("{\"ok\":true,\"slots\":[]}")]
    public void AMalformedBundleRestoresNothingAndLeavesNoMarker(string body)
    {
        using var store = new FakeSlotStore();
        store.Seed(Device, ("Global Data", "{\"Money\":5}"));
        var handler = store.Server.Handler;
        store.Server.Handler = r => r.Path == "/loadBundle" ? ScriptedResponse.Json(body) : handler(r);
        using var s = new Start(store.BaseUrl, tutorialEnded: true);
        s.Write("Global Data", "{\"Money\":777777}");
        s.Run();
        Assert.False(File.Exists(s.InfoPath));
        Assert.Equal("{\"Money\":777777}", File.ReadAllText(Path.Combine(s.Data, "Global Data")));
        Assert.Empty(store.RequestsTo("/saveBundle"));
        Assert.Equal(777777, s.CityMoney);
    }

    [Fact]
    public void APlayerWhoStartsEveryTwentyHoursStillGetsABackupAfterSaveHour()
    {
        using var store = new FakeSlotStore();
        string root = OnlineEngine.NewRoot();
        try
        {
            // Uploads are due at 0 and 40 hours, two in all. If the 20-hour start moved the
            // marker, the gap would be 20 hours at each launch and the limit of 24 would never be
            // passed.
            foreach (int hours in new[] { 0, 20, 40 })
            {
                using var start = new Start(store.BaseUrl, root, OnlineEngine.Start.AddHours(hours), tutorialEnded: true);
                start.Write("Global Data", "{\"Money\":" + (hours + 1) + "}");
                start.Run();
                // The 20-hour start uploads nothing and keeps the first backup's moment, so 40 hours is past saveHour.
                Assert.Equal(OnlineEngine.Start.AddHours(hours == 20 ? 0 : hours), JsonSaveSystem.LoadData<CloudSaveInfo>(CloudSave.InfoKey).LastSaveTime);
            }
            Assert.Equal(2, store.RequestsTo("/saveBundle").Count);
        }
        finally { OnlineEngine.Delete(root); }
    }

    [Fact]
    public void SlotsNamedAfterTheGameFoldersAreRefusedAndKeepingAsideStillWorks()
    {
        using var store = new FakeSlotStore();
        // A file called "aside" would sit where the folder for kept files belongs, and KeepAside
        // could then store nothing; the last assertion proves that it still can.
        store.Seed(Device, ("aside", "{}"), ("Logs", "{}"), ("tmp", "{}"), ("cache", "{}"), ("Global Data", "{\"Money\":9}"));
        using var s = new Start(store.BaseUrl);
        s.Run();
        // File.Exists is false for a directory, so the game's own folders of these names may be
        // there.
        foreach (var n in new[] { "aside", "Logs", "tmp", "cache" }) Assert.False(File.Exists(Path.Combine(s.Data, n)));
        Assert.Equal(9, s.CityMoney);
        File.WriteAllText(Path.Combine(s.Data, "Broken"), "{");
        Assert.NotNull(s.E.Ctx.Data.KeepAside(Path.Combine(s.Data, "Broken"), "test"));
    }

    [Fact]
    public void TheUploadReadsRegularFilesOnly()
    {
        using var store = new FakeSlotStore();
        using var s = new Start(store.BaseUrl, tutorialEnded: true);
        s.Write("Global Data", "{\"Money\":1}");
        string outside = Path.Combine(s.E.Root, "outside.json");
        // Valid JSON outside the data folder: if the link were followed, its content would pass
        // the JSON check and be uploaded.
        File.WriteAllText(outside, "{\"secret\":1}");
        File.CreateSymbolicLink(Path.Combine(s.Data, "Linked"), outside);
        // Opening a pipe that has no writer blocks the reader, so the upload has to recognise it
        // before reading or the boot would hang. Where no pipe can be made, its check is skipped.
        bool fifo = !OperatingSystem.IsWindows() && MakeFifo(Path.Combine(s.Data, "Pipe"));
        s.Run();
        var names = store.Bundle(Device)!.Select(x => x.Key).ToList();
        Assert.Equal(["Global Data"], names);
        Assert.Equal(1, s.E.LogCount("'Linked' is a link, an empty file or not a regular file"));
        if (fifo) Assert.Equal(1, s.E.LogCount("'Pipe' is a link, an empty file or not a regular file"));
    }

    /// <summary>
    /// Gives false when mkfifo can't be started or reports an error, so the caller can do without
    /// the pipe. ArgumentList hands the path over as one argument, so spaces in it need no quoting.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo") { ArgumentList = { path } });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
