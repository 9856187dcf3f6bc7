/*
 * Runs the game's backend sync against a fake server and checks what is sent, stored, logged and
 * returned. A test builds a FakeBackend, then an OnlineEngine whose settings point at it through
 * OnlineEngine.For, calls Sync and inspects the SyncStatus, the recorded requests, the cache and
 * the log lines. A response put into server.Server with Enqueue takes the place of the fake's own
 * answer, so it must be queued before the sync it is meant for. Time comes from the engine's clock
 * and from stepped frames, which lets the interval and quiet-period tests jump ahead without
 * waiting. The GameBackend and RemoteConfig events are static, and tests read e.Backend before
 * subscribing to them.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using CityDrive.Game.GameBackendSystem;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

public class BackendSyncTests
{
    /// <summary>
    /// Recomputes the expected player id apart from the game code: UTF-8 bytes, SHA-256, then 64
    /// lower-case hex digits. Convert.ToHexString gives upper case, hence the last call.
    /// </summary>
    private static string Sha(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s))).ToLowerInvariant();

    [Fact]
    public void SyncSendsTheExactRequest()
    {
        using var server = new FakeBackend("city-game", "k-123");
        // The four channels shrink to two: " General " is trimmed and lower-cased to "general",
        // the second "general" is a duplicate, "" is dropped and "VIP" becomes "vip".
        using var e = new OnlineEngine(settings: OnlineEngine.For(server, more: s => s.channels = [" General ", "general", "", "VIP"]));

        Assert.Equal(SyncStatus.Synced, e.Sync());

        var r = Assert.Single(server.Syncs);
        Assert.Equal(("POST", "/api/v1/sync"), (r.Method, r.Target));
        // Comparing sequences pins the order of the X- headers as well as their set, so an extra
        // custom header fails here too.
        Assert.Equal(["X-Game-Id", "X-Api-Key", "X-Player-Id"], r.HeaderNames.Where(n => n.StartsWith("X-")));
        Assert.Equal("city-game", r.Header("X-Game-Id"));
        Assert.Equal("k-123", r.Header("X-Api-Key"));
        Assert.Equal(Sha("device-123"), r.Header("X-Player-Id"));
        Assert.Equal("application/json", r.Header("Content-Type"));
        // The whole text is compared, so property order, the lack of spaces and the presence of an
        // empty "replies" array are all part of the contract. Version 0 is what a client without a
        // cached config reports.
        Assert.Equal("{\"configVersion\":0,\"channels\":[\"general\",\"vip\"],\"replies\":[]}", r.BodyText);
    }

    [Fact]
    public void AnEmptyKeyIsStillSentAndAWrongOneFails()
    {
        using var server = new FakeBackend(apiKey: "right");
        using var e = new OnlineEngine(settings: OnlineEngine.For(server, more: s => s.apiKey = ""));
        (SyncFailReason reason, string detail)? failed = null;
        GameBackendSync_OnFail(e, (r, d) => failed = (r, d));

        Assert.Equal(SyncStatus.Failed, e.Sync());
        // Presence is checked apart from the value, because an empty header and a missing one are
        // different requests.
        Assert.True(server.Syncs[0].HasHeader("X-Api-Key"));
        Assert.Equal("", server.Syncs[0].Header("X-Api-Key"));
        Assert.Equal((SyncFailReason.ServerError, "HTTP 401 Unauthorized"), failed);
        // The log line goes on with the start of the response body, while the listener's detail
        // above stops at the status text.
        Assert.Equal(1, e.LogCount("[GameBackend] Sync failed: HTTP 401 Unauthorized {\"ok\":false"));
    }

    /// <summary>
    /// Subscribes to the static SyncFailed event. e.Backend is read first so that the engine's
    /// backend has been obtained before the listener is added.
    /// </summary>
    private static void GameBackendSync_OnFail(OnlineEngine e, Action<SyncFailReason, string> listener)
    {
        _ = e.Backend;
        GameBackend.SyncFailed += listener;
    }

    [Fact]
    public void StartUpSyncFillsValuesAndTheCacheAndASecondStartWithinTheIntervalSkips()
    {
        using var server = new FakeBackend { ConfigVersion = 3, SyncIntervalSeconds = 3600 };
        server.Items.Add(("TimeRaceReward", "int", "175"));
        server.Items.Add(("Extra", "json", "[1,2]"));
        string root = OnlineEngine.NewRoot();
        try
        {
            // Both engines share one root folder, which is how the cache of the first start
            // reaches the second. The block disposes the first engine before the second one opens
            // the same files.
            using (var first = new OnlineEngine(root, settings: OnlineEngine.For(server, autoSync: true)))
            {
                GameBackend.Boot(first.Ctx);
                Assert.True(first.Ctx.RunUntilWithIo(() => server.Syncs.Count == 1 && File.Exists(first.Backend.CachePath), TimeSpan.FromSeconds(20)));
                // The cache file can exist while the sync is still finishing, so the flag is
                // awaited separately before values and log lines are checked.
                Assert.True(first.Ctx.RunUntilWithIo(() => !first.Backend._syncing, TimeSpan.FromSeconds(20)));
                Assert.Equal(175, RemoteConfig.GetInt("TimeRaceReward", 0));
                Assert.Equal([1, 2], RemoteConfig.GetJsonArray<int>("Extra"));
                // The server sent no such item and the fallback argument is 0, so 10 can come only
                // from the shipped values.
                Assert.Equal(10, RemoteConfig.GetInt("ScoreBaseOnRemainingCoin", 0));
                // The sync ran at 12:00:00 on the manual clock, and 3600 seconds later gives
                // 13:00:00.
                Assert.Equal(1, first.LogCount("[GameBackend] Synced. config v3 (updated), 0 message(s), next sync 2025-03-01 13:00:00"));
            }
            // 59 minutes are 3540 seconds, still inside the 3600-second interval the server asked
            // for.
            var clock = new ManualClock(OnlineEngine.Start.AddMinutes(59));
            using (var second = new OnlineEngine(root, clock, OnlineEngine.For(server, autoSync: true)))
            {
                GameBackend.Boot(second.Ctx);
                // Read before any frame has run, so 175 must come from the cache that Boot loaded
                // and not from a new answer.
                Assert.Equal(175, RemoteConfig.GetInt("TimeRaceReward", 0));
                second.Ctx.RunFrames(5);
                Assert.Single(server.Syncs);
                Assert.Equal(1, second.LogCount("[GameBackend] Skipped: next sync allowed at 2025-03-01 13:00:00"));
            }
        }
        finally { OnlineEngine.Delete(root); }
    }

    /// <summary>
    /// With no address set, the shipped values stay in force and no cache file appears.
    /// Reachability is off as well, yet the single log line names the missing configuration, since
    /// that check comes first.
    /// </summary>
    [Fact]
    public void NothingConfiguredRunsOfflineOnTheShippedValuesWithOneLine()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: s => s.autoSyncOnStart = true);
        NetworkReachability_Off(e);
        GameBackend.Boot(e.Ctx);
        e.Ctx.RunFrames(3);

        // This counts every backend line and the next check looks for one exact text; together
        // they prove that the one line is the expected one.
        Assert.Equal(1, e.Ctx.Log.Lines.Count(l => l.text.Contains("[GameBackend]")));
        Assert.Equal(1, e.LogCount("[GameBackend] Sync failed: Backend not configured."));
        Assert.Equal(150, RemoteConfig.GetInt("TimeRaceReward", 0));
        Assert.Equal([300, 200, 100], RemoteConfig.GetJsonArray<int>("RaceRewardsBaseOnPostions"));
        Assert.False(File.Exists(e.Backend.CachePath));
        Assert.Equal(0, server.Server.RequestCount);
    }

    /// <summary>
    /// Makes the engine's context report no network. The fake server itself keeps listening, so a
    /// request sent despite the report would still be counted.
    /// </summary>
    private static void NetworkReachability_Off(OnlineEngine e) => Engine.Services.NetworkReachability.Use(e.Ctx, false);

    /// <summary>
    /// Blank and placeholder addresses both count as not configured. Reachability is switched off
    /// on purpose: if the two checks changed places, the failure would speak of the internet
    /// connection instead.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("https://your-backend.example.com/")]
    public void NotConfiguredFailsAtOnceBeforeTheReachabilityCheck(string baseUrl)
    {
        using var e = new OnlineEngine(settings: s => { s.baseUrl = baseUrl; s.autoSyncOnStart = false; });
        NetworkReachability_Off(e);
        (SyncFailReason, string)? failed = null;
        GameBackendSync_OnFail(e, (r, d) => failed = (r, d));
        Assert.Equal(SyncStatus.Failed, e.Sync());
        Assert.Equal((SyncFailReason.NetworkError, "Backend not configured."), failed);
        Assert.Equal(0, e.LogCount("No internet"));
    }

    [Fact]
    public void NoReachabilityFailsWithoutARequest()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        NetworkReachability_Off(e);
        Assert.Equal(SyncStatus.Failed, e.Sync());
        Assert.Equal(1, e.LogCount("[GameBackend] Sync failed: No internet connection."));
        // RequestCount is read rather than Syncs, so a probe or any other request would fail the
        // test as well.
        Assert.Equal(0, server.Server.RequestCount);
    }

    /// <summary>
    /// The gate opens exactly at the interval: 3599 of 3600 seconds skips, 3600 syncs. A negative
    /// server interval lets a sync through one second later, while 0 falls back to a full day, so
    /// 86399 seconds skips and 86400 syncs.
    /// </summary>
    [Theory]
    [InlineData(3600, 3599, true)]
    [InlineData(3600, 3600, false)]
    [InlineData(-5, 1, false)]
    [InlineData(0, 86399, true)]
    [InlineData(0, 86400, false)]
    public void TheIntervalGate(int serverInterval, int secondsLater, bool skipped)
    {
        using var server = new FakeBackend { SyncIntervalSeconds = serverInterval };
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        Assert.Equal(SyncStatus.Synced, e.Sync());
        e.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        Assert.Equal(skipped ? SyncStatus.Skipped : SyncStatus.Synced, e.Sync());
        Assert.Equal(skipped ? 1 : 2, server.Syncs.Count);
        // Here a skip is logged, unlike one caused by the quiet period after a failure.
        Assert.Equal(skipped ? 1 : 0, e.LogCount("Skipped: next sync allowed at"));
    }

    [Fact]
    public void LocalLimitOffOrAClockSetBackGivesNoLimit()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        Assert.Equal(SyncStatus.Synced, e.Sync());
        Assert.False(e.Backend.CanSyncNow);
        // The last sync now lies two hours in the future. The gate treats such a stamp as no limit
        // and reports 1970-01-01 as the next allowed time, so a corrected clock does not lock the
        // player out until the old time comes round again.
        e.Clock.Advance(TimeSpan.FromHours(-2));
        Assert.True(e.Backend.CanSyncNow);
        Assert.Equal(new DateTime(1970, 1, 1), e.Backend.NextSyncUtc);
        Assert.Equal(SyncStatus.Synced, e.Sync());

        // With the limit off the 24 hours have no effect and the effective interval is 0, which is
        // why the next sync passes though the clock has not moved since the last one.
        e.Backend.SetSyncLimit(false, 24);
        Assert.Equal(0, e.Backend.EffectiveIntervalSeconds);
        Assert.Equal(SyncStatus.Synced, e.Sync());
        // The three requests are the first sync, the one after the clock went back and the one
        // with the limit off.
        Assert.Equal(3, server.Syncs.Count);
    }

    [Fact]
    public void AQuietPeriodFollowsAFailureAndSyncTrueOverridesIt()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        server.Server.Enqueue(ScriptedResponse.Json("oops", 500));
        Assert.Equal(SyncStatus.Failed, e.Sync());

        // 58 seconds is still inside the quiet period; the next test steps 61 seconds and is let
        // through. The limit therefore lies between those two values.
        e.Ctx.Step(1f / 60, 58f);
        Assert.Equal(SyncStatus.Skipped, e.Sync());
        Assert.Single(server.Syncs);
        // A skip in the quiet period leaves no log line, so repeated calls after a failure do not
        // fill the log.
        Assert.Equal(0, e.LogCount("Skipped"));

        // ignoreGate passes the quiet period, and the queue is empty by now, so the fake gives its
        // normal answer.
        Assert.Equal(SyncStatus.Synced, e.Sync(ignoreGate: true));
        Assert.Equal(2, server.Syncs.Count);
    }

    [Fact]
    public void TheQuietPeriodEndsAfterItsSeconds()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        server.Server.Enqueue(ScriptedResponse.Dropped);
        Assert.Equal(SyncStatus.Failed, e.Sync());
        e.Ctx.Step(1f / 60, 61f);
        Assert.Equal(SyncStatus.Synced, e.Sync());
    }

    /// <summary>
    /// A 429 answer counts as a completed contact: the sync time moves forward, while config
    /// version and values stay as they were. It has its own status and does not raise SyncFailed.
    /// </summary>
    [Fact]
    public void RateLimitedStampsOnlyTheTime()
    {
        using var server = new FakeBackend { ConfigVersion = 2 };
        server.Items.Add(("coins", "int", "5"));
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        Assert.Equal(SyncStatus.Synced, e.Sync());
        // Two days take the clock past the sync interval; without this the second call would be
        // skipped and the queued 429 never used.
        e.Clock.Advance(TimeSpan.FromDays(2));
        server.Server.Enqueue(ScriptedResponse.Json("{\"ok\":false}", 429));
        bool failedRaised = false;
        GameBackendSync_OnFail(e, (_, _) => failedRaised = true);

        Assert.Equal(SyncStatus.RateLimited, e.Sync());

        Assert.False(failedRaised);
        var cache = e.Backend._cache;
        // The manual clock stands still between the sync and this check, so the two times can be
        // compared exactly.
        Assert.Equal(GameBackend.Now(), cache.lastSyncAt);
        Assert.Equal(2, cache.configVersion);
        Assert.Equal("5", e.Backend.Values["coins"].value);
        Assert.Contains($"\"lastSyncAt\":{GameBackend.Now()}", File.ReadAllText(e.Backend.CachePath));
        Assert.Equal(1, e.LogCount("Server still enforces its own limit (old index.js). Deploy the updated server."));
        // The new stamp closes the interval gate again, which keeps the client from asking a
        // limiting server over and over.
        Assert.Equal(SyncStatus.Skipped, e.Sync());
    }

    /// <summary>
    /// These bodies arrive with an accepted status but are not usable answers. The server's own
    /// "error" text becomes the detail when it is not empty, as with "game disabled"; an empty
    /// error, an empty body, an empty object, broken JSON and a top-level array all give the fixed
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":false,\"error\":\"\"}", "Unexpected server response.")]
    [InlineData("{\"ok\":false,\"error\":\"game disabled\"}", "game disabled")]
    [InlineData("", "Unexpected server response.")]
    [InlineData("{}", "Unexpected server response.")]
    [InlineData("{not json", "Unexpected server response.")]
    [InlineData("[1,2]", "Unexpected server response.")]
    public void ABadAcceptedAnswerFailsAndKeepsTheCache(string body, string detail)
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        (SyncFailReason, string)? failed = null;
        GameBackendSync_OnFail(e, (r, d) => failed = (r, d));
        server.Server.Enqueue(ScriptedResponse.Json(body));

        Assert.Equal(SyncStatus.Failed, e.Sync());

        Assert.Equal((SyncFailReason.BadResponse, detail), failed);
        Assert.Equal(1, e.LogCount("[GameBackend] Bad response: "));
        // This was the first sync, so any cache file would have to come from the bad answer.
        Assert.False(File.Exists(e.Backend.CachePath));
        // A recorded failure time starts the quiet period, just as an HTTP error does.
        Assert.True(e.Backend._lastFailure > 0);
    }

    [Fact]
    public void ADroppedConnectionIsANetworkError()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        (SyncFailReason reason, string detail)? failed = null;
        GameBackendSync_OnFail(e, (r, d) => failed = (r, d));
        server.Server.Enqueue(ScriptedResponse.Dropped);

        Assert.Equal(SyncStatus.Failed, e.Sync());
        Assert.Equal(SyncFailReason.NetworkError, failed!.Value.reason);
        // The wording comes from the network layer and may differ by platform, so the test asks
        // only that there is some.
        Assert.NotEqual("", failed.Value.detail);
        // Status 0 stands for no HTTP answer at all.
        Assert.Equal(1, e.LogCount("[GameBackend] Sync failed: HTTP 0 "));
    }

    [Fact]
    public void ABodyOverTheCapIsNotRead()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        // The filler alone is 1,048,576 characters, so the whole body is just over 1 MiB. It is
        // well-formed JSON with "ok" true, so bad syntax is not what makes the sync fail.
        server.Server.Enqueue(ScriptedResponse.Json("{\"ok\":true,\"error\":\"" + new string('x', 1024 * 1024) + "\"}"));
        Assert.Equal(SyncStatus.Failed, e.Sync());
        Assert.Equal(0, e.Backend._cache.lastSyncAt);
    }

    /// <summary>
    /// Both calls start in the same frame. The second finds a sync in flight and completes at once
    /// as Skipped, without waiting for the first, which needs further frames and network time to
    /// finish.
    /// </summary>
    [Fact]
    public void TwoSyncsInOneFrameSendOneRequest()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        var tasks = FrameRunner.StartInFrame(e.Ctx, () => GameBackend.Sync(), () => GameBackend.Sync());
        Assert.True(tasks[1].IsCompleted);
        Assert.Equal(SyncStatus.Skipped, FrameRunner.ResultOf(tasks[1]));
        Assert.True(e.Ctx.RunUntilWithIo(() => tasks[0].IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.Equal(SyncStatus.Synced, FrameRunner.ResultOf(tasks[0]));
        Assert.Single(server.Syncs);
    }

    /// <summary>
    /// Builds a reply whose id and text carry the index, so tests can tell from "m5" which entry is
    /// left in the queue.
    /// </summary>
    private static PendingReply Reply(int i) => new() { channel = "general", messageId = "m" + i, text = "hi " + i, version = 1 };

    /// <summary>
    /// One request carries at most five replies, oldest first. Of seven queued, success removes m0
    /// to m4 and leaves two starting at m5; a 503 keeps all seven, still starting at m0, so the
    /// same five can be sent again.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 7)]
    public void FiveRepliesGoOutAndOnlyThoseLeaveTheQueue(bool succeed, int left)
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        for (int i = 0; i < 7; i++) e.Backend._cache.pending.Add(Reply(i));
        if (!succeed) server.Server.Enqueue(ScriptedResponse.Json("no", 503));

        e.Sync();

        using var body = JsonDocument.Parse(server.Syncs[0].Body);
        Assert.Equal(["m0", "m1", "m2", "m3", "m4"], body.RootElement.GetProperty("replies").EnumerateArray().Select(r => r.GetProperty("messageId").GetString()));
        // The raw text pins property names and order for one reply, which comparing parsed values
        // would not.
        Assert.Equal("{\"channel\":\"general\",\"messageId\":\"m0\",\"text\":\"hi 0\",\"version\":1}", body.RootElement.GetProperty("replies")[0].GetRawText());
        Assert.Equal(left, e.Backend._cache.pending.Count);
        Assert.Equal(succeed ? "m5" : "m0", e.Backend._cache.pending[0].messageId);
    }

    [Fact]
    public void AReplyQueuedWhileASyncIsInFlightSurvives()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        var cache = e.Backend._cache;
        for (int i = 0; i < 3; i++) cache.pending.Add(Reply(i));
        // The 300 ms delay keeps the request out long enough for the queue to change underneath
        // it.
        server.Server.Enqueue(new ScriptedResponse { Delay = TimeSpan.FromMilliseconds(300), Status = 200, Body = "{\"ok\":true,\"config\":{\"notModified\":true}}" });

        var task = FrameRunner.StartInFrame(e.Ctx, () => e.Backend.SyncAsync())[0];
        // The queue is rewritten while the request is out, as queuing a reply does: a copy plus one.
        cache.pending = [.. cache.pending, Reply(9)];
        // The queue is now m1, m2, m9 while m0, m1, m2 are being sent. Removing the first three by
        // count would lose m9, so the sync must match the replies it sent and must work on the
        // current list, not the one it started with.
        cache.pending.RemoveAt(0);
        Assert.True(e.Ctx.RunUntilWithIo(() => task.IsCompleted, TimeSpan.FromSeconds(20)));

        Assert.Equal(SyncStatus.Synced, FrameRunner.ResultOf(task));
        Assert.Equal(["m9"], e.Backend._cache.pending.Select(p => p.messageId));
    }

    [Fact]
    public void NotModifiedKeepsTheConfigAndReplacesTheMessages()
    {
        using var server = new FakeBackend { ConfigVersion = 4 };
        server.Items.Add(("coins", "int", "9"));
        server.MessagesJson = "[{\"id\":\"a\",\"title\":\"one\"}]";
        // The limit is off so that the second sync can follow at once.
        using var e = new OnlineEngine(settings: OnlineEngine.For(server, more: s => s.limitSyncs = false));
        int updates = 0;
        _ = e.Backend;
        RemoteConfig.OnUpdated += () => updates++;
        Assert.Equal(SyncStatus.Synced, e.Sync());
        // The config version stays 4 although the items are gone. If the server sent the config
        // again, "coins" would disappear; its survival shows that the cached config was kept.
        server.Items.Clear();
        server.MessagesJson = "[{\"id\":\"b\"},{\"id\":\"c\"}]";

        Assert.Equal(SyncStatus.Synced, e.Sync());

        // OnUpdated came from the first sync; an unmodified config raises nothing.
        Assert.Equal(1, updates);
        Assert.Equal(4, e.Backend._cache.configVersion);
        Assert.Equal("9", e.Backend.Values["coins"].value);
        // The new list takes the place of the old one: message "a" is gone, not merged with "b"
        // and "c".
        Assert.Equal(["b", "c"], e.Backend._cache.messages.Select(m => m.id));
        Assert.Equal(1, e.LogCount("Synced. config v4, 2 message(s), next sync anytime (no limit)"));
        // The client reports its cached version, which is what allows the server to answer that
        // nothing changed.
        Assert.Contains("\"configVersion\":4", server.Syncs[1].BodyText);
    }

    [Fact]
    public void WithLoggingOffASuccessfulSyncLogsNothing()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server, more: s => s.logging = false));
        Assert.Equal(SyncStatus.Synced, e.Sync());
        Assert.Empty(e.Ctx.Log.Lines);
    }

    [Fact]
    public void AListenerThatThrowsTurnsTheSyncIntoAFailure()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        _ = e.Backend;
        // An exception from a Synced listener turns an otherwise good sync into Failed, which in
        // turn raises SyncFailed. That listener throws too, and its error is logged without
        // reaching the caller.
        GameBackend.Synced += () => throw new InvalidOperationException("listener broke");
        GameBackend.SyncFailed += (_, _) => throw new InvalidOperationException("second listener broke");

        Assert.Equal(SyncStatus.Failed, e.Sync());
        Assert.Equal(1, e.LogCount("[GameBackend] Sync error: listener broke"));
        Assert.Equal(1, e.LogCount("second listener broke"));
        // If the flag stayed set after an exception, later calls would be skipped as if a sync
        // were still running.
        Assert.False(e.Backend._syncing);
    }

    /// <summary>
    /// The probe is a plain GET of the server root without the API key. A 404 counts as no
    /// connection, and so does missing reachability.
    /// </summary>
    [Fact]
    public void TheProbe()
    {
        using var server = new FakeBackend();
        using var e = new OnlineEngine(settings: OnlineEngine.For(server));
        Assert.True(FrameRunner.Await(e.Ctx, () => GameBackend.CheckConnection(true)));
        Assert.Equal("GET", server.Server.Requests[0].Method);
        Assert.Equal("/", server.Server.Requests[0].Target);
        Assert.False(server.Server.Requests[0].HasHeader("X-Api-Key"));
        server.Server.Enqueue(ScriptedResponse.Json("", 404));
        Assert.False(FrameRunner.Await(e.Ctx, () => GameBackend.CheckConnection(true)));
        NetworkReachability_Off(e);
        Assert.False(FrameRunner.Await(e.Ctx, () => GameBackend.CheckConnection(false)));
        // The probe's timeout is held between bounds: 15 comes down to 10, and 0 goes up to 1.
        Assert.Equal(10, GameBackend.ProbeTimeoutSeconds(15));
        Assert.Equal(1, GameBackend.ProbeTimeoutSeconds(0));
    }
}
