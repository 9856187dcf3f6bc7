/*
 * Checks the cloud slot client: the exact requests it sends, how it treats good and damaged
 * replies, and the hand-written JSON helpers beneath it. Make starts an engine with the store's
 * address and key and adds a CloudSaveManager to a scene object; FrameRunner.Await then drives its
 * asynchronous calls frame by frame. Slots are held locally as raw JSON text, so saving joins
 * texts together and loading cuts them out again without reformatting. That is why many tests
 * compare whole bodies, including line breaks and escapes. FakeSlotStore acts as a working store,
 * while LoopbackServer returns fixed replies for the failure cases.
 */
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

public class CloudSaveManagerTests
{
    /// <summary>
    /// The caller owns the returned engine, hence "using var _ = e" in the tests. The default
    /// device id contains a quote, so request bodies also prove that the id is escaped.
    /// </summary>
    private static (OnlineEngine e, CloudSaveManager cloud) Make(string baseUrl, string key = "", float timeout = 15, string device = "dev\"1")
    {
        var env = new Dictionary<string, string> { ["CITYDRIVE_CLOUD_URL"] = baseUrl, ["CITYDRIVE_CLOUD_KEY"] = key };
        var e = new OnlineEngine(env: env, deviceId: device);
        // The timeout is set in the AddComponent callback, as part of adding the component and
        // before a test makes its first call.
        var cloud = new SceneObject("CloudSaveManager").AddComponent<CloudSaveManager>(c => c.timeoutSeconds = timeout);
        return (e, cloud);
    }

    [Fact]
    public void TheBundleBodyIsByteExact()
    {
        using var store = new FakeSlotStore();
        var (e, cloud) = Make(store.BaseUrl);
        using var _ = e;
        cloud.SetSlotRaw("Global Data", "{\"Money\":5}");
        cloud.SetSlotRaw("quote\"d\\\tname", "{\r\n  \"a\": [1, 2],\n  \"é\": \"\\u0041\"\n}");
        cloud.SetSlotRaw("last", "[]");
        // Setting a slot again replaces its text but keeps its place, so "Global Data" is still
        // first in the body, now with 7.
        cloud.SetSlotRaw("Global Data", "{\"Money\":7}");

        Assert.True(FrameRunner.Await(e.Ctx, cloud.SaveAllSlots));

        var r = Assert.Single(store.RequestsTo("/saveBundle"));
        Assert.Equal("POST", r.Method);
        Assert.Equal("{\"deviceId\":\"dev\\\"1\",\"slots\":{\"Global Data\":{\"Money\":7},\"quote\\\"d\\\\\\tname\":{\r\n  \"a\": [1, 2],\n  \"é\": \"\\u0041\"\n},\"last\":[]}}", r.BodyText);
        Assert.Equal(["Global Data", "quote\"d\\\tname", "last"], cloud.GetLocalSlotNames());
        Assert.Equal(1, e.LogCount("[CloudSave] SaveAllSlots: 3 slot(s) saved to cloud."));
        // The store has parsed the names back from the body, which shows that the escaping can be
        // reversed.
        Assert.Equal(["Global Data", "quote\"d\\\tname", "last"], store.Bundle("dev\"1")!.Select(s => s.Key));
    }

    [Fact]
    public void DeviceRequestsAndTheBareBase()
    {
        using var store = new FakeSlotStore();
        // Trailing slashes on the base address are removed; otherwise the path would not be
        // exactly "/ping".
        var (e, cloud) = Make(store.BaseUrl + "//");
        using var _ = e;
        Assert.True(FrameRunner.Await(e.Ctx, cloud.Ping));
        Assert.False(FrameRunner.Await(e.Ctx, cloud.HasAnyData));
        Assert.True(FrameRunner.Await(e.Ctx, cloud.DeleteAllSlots));

        var rs = store.Server.Requests;
        Assert.Equal([("GET", "/ping"), ("POST", "/hasData"), ("DELETE", "/deleteBundle")], rs.Select(r => (r.Method, r.Target)));
        Assert.Equal("", rs[0].BodyText);
        Assert.Equal("{\"deviceId\":\"dev\\\"1\"}", rs[1].BodyText);
        Assert.Equal(rs[1].BodyText, rs[2].BodyText);
        // An empty key leaves the header out altogether. The game backend differs here: it sends
        // the header with an empty value.
        Assert.All(rs, r => Assert.False(r.HasHeader("X-Api-Key")));
        Assert.Equal(1, e.LogCount("[CloudSave] Ping OK — region: test, ts: 1700000000"));
    }

    [Fact]
    public void WithAKeyEveryRequestCarriesIt()
    {
        using var store = new FakeSlotStore("store-key");
        var (e, cloud) = Make(store.BaseUrl, "store-key");
        using var _ = e;
        store.Seed("dev\"1", ("a", "{}"));
        Assert.True(FrameRunner.Await(e.Ctx, cloud.Ping));
        Assert.True(FrameRunner.Await(e.Ctx, cloud.HasAnyData));
        Assert.True(FrameRunner.Await(e.Ctx, cloud.LoadAllSlots));
        Assert.All(store.Server.Requests, r => Assert.Equal("store-key", r.Header("X-Api-Key")));
        // The key travels in the header but must not turn up in the log.
        Assert.DoesNotContain(e.Ctx.Log.Lines, l => l.text.Contains("store-key"));

        // The store now expects another key while the client keeps its old one, so the next
        // request gets a 401.
        store.ApiKey = "other";
        Assert.False(FrameRunner.Await(e.Ctx, cloud.HasAnyData));
        Assert.Equal(1, e.LogCount("[CloudSave] HasAnyData failed (401): Unauthorized"));
    }

    [Fact]
    public void LoadKeepsEachSlotTextAsWritten()
    {
        // The reply is built to mislead a simple scanner: a brace inside a string, spaces before
        // commas, an escaped quote and a repeated key.
        using var server = new LoopbackServer(_ => ScriptedResponse.Json(
            "{\"ok\":true,\"slots\":{\"o\":{\"s\":\"}\"} , \"arr\":[{\"x\":[1]},2],\"str\":\"a\\\"b\",\"n\":5 ,\"dup\":1,\"dup\":[2]}}"));
        var (e, cloud) = Make(server.BaseUrl);
        using var _ = e;
        cloud.SetSlotRaw("kept", "{}");

        Assert.True(FrameRunner.Await(e.Ctx, cloud.LoadAllSlots));

        // Loading adds to the local bundle instead of clearing it, so "kept" stays and the cloud's
        // slots follow in reply order.
        Assert.Equal(["kept", "o", "arr", "str", "n", "dup"], cloud.GetLocalSlotNames());
        Assert.Equal("{\"s\":\"}\"}", cloud.GetSlotRaw("o"));
        Assert.Equal("[{\"x\":[1]},2]", cloud.GetSlotRaw("arr"));
        Assert.Equal("\"a\\\"b\"", cloud.GetSlotRaw("str"));
        Assert.Equal("5", cloud.GetSlotRaw("n"));
        // For a repeated key the last value wins. The log below therefore counts 5 slots, though
        // the reply holds 6 entries.
        Assert.Equal("[2]", cloud.GetSlotRaw("dup"));
        Assert.Equal(1, e.LogCount("[CloudSave] LoadAllSlots: 5 slot(s) loaded from cloud."));
    }

    /// <summary>
    /// The first body is one closing brace short. Loading still succeeds and slot A can be used,
    /// but a cut-off reply may have damaged its last slot, so B is reported for the caller to treat
    /// with care. The complete body reports null.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true,\"slots\":{\"A\":{\"x\":1},\"B\":{\"y\":2}}", "B")]
    [InlineData("{\"ok\":true,\"slots\":{\"A\":{\"x\":1},\"B\":{\"y\":2}}}", null)]
    public void TheLastSlotOfABrokenReplyIsMarked(string body, string? damaged)
    {
        using var server = new LoopbackServer(_ => ScriptedResponse.Json(body));
        var (e, cloud) = Make(server.BaseUrl);
        using var _ = e;
        Assert.True(FrameRunner.Await(e.Ctx, cloud.LoadAllSlots));
        Assert.Equal("{\"x\":1}", cloud.GetSlotRaw("A"));
        Assert.Equal(damaged, cloud.LastLoadDamagedSlot);
    }

    /// <summary>
    /// Each case returns false, leaves the local bundle untouched and logs its own line. A 404
    /// means that no bundle exists yet, which is kept apart from a server error. "ok" must be
    /// present and true, and "slots" must be an object. The last case fails because the field is
    /// looked up by text, and a space before the colon does not match.
    /// </summary>
    [Theory]
    [InlineData(404, "{\"ok\":false}", false, "[CloudSave] LoadAllSlots: no bundle found in cloud yet.")]
    [InlineData(500, "boom", false, "[CloudSave] LoadAllSlots failed (500): Internal Server Error\nboom")]
    [InlineData(200, "{\"ok\":true,\"slots\":null}", false, "[CloudSave] LoadAllSlots: 'slots' is not an object:\n{\"ok\":true,\"slots\":null}")]
    [InlineData(200, "{\"ok\":true,\"slots\":\"x\"}", false, "[CloudSave] LoadAllSlots: 'slots' is not an object:\n{\"ok\":true,\"slots\":\"x\"}")]
    [InlineData(200, "{\"ok\":true,\"slots\":[]}", false, "[CloudSave] LoadAllSlots: 'slots' is not an object:\n{\"ok\":true,\"slots\":[]}")]
    [InlineData(200, "{\"ok\":false,\"slots\":{\"a\":{}}}", false, "[CloudSave] LoadAllSlots: the reply is not ok:\n{\"ok\":false,\"slots\":{\"a\":{}}}")]
    [InlineData(200, "{\"slots\":{\"a\":{}}}", false, "[CloudSave] LoadAllSlots: the reply is not ok:\n{\"slots\":{\"a\":{}}}")]
    [InlineData(200, "{\"ok\":true,\"slots\" :{\"a\":{}}}", false, "[CloudSave] LoadAllSlots: could not find 'slots' in response:\n{\"ok\":true,\"slots\" :{\"a\":{}}}")]
    public void LoadOutcomes(int status, string body, bool expected, string line)
    {
        using var server = new LoopbackServer(_ => ScriptedResponse.Json(body, status));
        var (e, cloud) = Make(server.BaseUrl);
        using var _ = e;
        cloud.SetSlotRaw("kept", "{\"v\":1}");
        Assert.Equal(expected, FrameRunner.Await(e.Ctx, cloud.LoadAllSlots));
        Assert.Equal(["kept"], cloud.GetLocalSlotNames());
        Assert.Equal(1, e.LogCount(line));
    }

    [Fact]
    public void AnEmptyBundleIsNeverSentAndEmptyTextIsRefused()
    {
        using var store = new FakeSlotStore();
        var (e, cloud) = Make(store.BaseUrl);
        using var _ = e;
        // An empty bundle is refused before any request, so it cannot replace a full one in the
        // cloud.
        Assert.False(FrameRunner.Await(e.Ctx, cloud.SaveAllSlots));
        Assert.Equal(0, store.Server.RequestCount);
        Assert.Equal(1, e.LogCount("[CloudSave] SaveAllSlots: local bundle is empty — nothing to save."));

        cloud.SetSlotRaw("a", "{\"x\":1}");
        // Empty text is rejected with a log line and the earlier value stays.
        cloud.SetSlotRaw("a", "");
        Assert.Equal("{\"x\":1}", cloud.GetSlotRaw("a"));
        Assert.Equal(1, e.LogCount("[CloudSave] SetSlotRaw: rawJson must not be null or empty."));
        Assert.Null(cloud.GetSlotRaw("b"));
    }

    [Fact]
    public void TypedSlotsAndDelete()
    {
        using var store = new FakeSlotStore();
        var (e, cloud) = Make(store.BaseUrl);
        using var _ = e;
        cloud.SetSlot("info", new CloudSaveInfo { LastSaveTime = new DateTime(2025, 1, 2, 3, 4, 5) });
        Assert.Equal(new DateTime(2025, 1, 2, 3, 4, 5), cloud.GetSlot<CloudSaveInfo>("info").LastSaveTime);
        // A missing slot gives a usable object and a log line rather than null, so callers cannot
        // tell the cases apart by a null check.
        Assert.NotNull(cloud.GetSlot<CloudSaveInfo>("none"));
        Assert.Equal(1, e.LogCount("[CloudSave] GetSlot: slot 'none' not found in local bundle."));
        Assert.True(FrameRunner.Await(e.Ctx, cloud.DeleteAllSlots));
        // Deleting in the cloud empties the local bundle as well.
        Assert.Empty(cloud.GetLocalSlotNames());
    }

    [Fact]
    public void ASecondManagerDestroysItself()
    {
        using var store = new FakeSlotStore();
        var (e, first) = Make(store.BaseUrl);
        using var _ = e;
        var second = new SceneObject("Again").AddComponent<CloudSaveManager>();
        // The duplicate is checked after a frame has run. The first manager stays the Instance and
        // lives in the persistent scene.
        e.Ctx.RunFrames(1);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, CloudSaveManager.Instance);
        Assert.Same(e.Ctx.Scenes.Persistent, first.SceneObject.Scene);
    }

    [Fact]
    public void ARequestTimesOut()
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Hang = true });
        var (e, cloud) = Make(server.BaseUrl, timeout: 0.4f);
        using var _ = e;
        var started = DateTime.UtcNow;
        Assert.False(FrameRunner.Await(e.Ctx, cloud.Ping));
        // Although the timeout is set to 0.4 seconds, the wait lasts about a second, hence the
        // lower bound of 0.9. The upper bound is below the default of 15, so ignoring the setting
        // would fail.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.9, 10);
        Assert.Equal(1, e.LogCount("[CloudSave] Ping failed: Request timeout"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("https://your-worker.example.workers.dev/")]
    public void NotConfiguredSendsNothing(string url)
    {
        var (e, cloud) = Make(url);
        using var _ = e;
        Assert.False(cloud.IsConfigured);
        Assert.False(FrameRunner.Await(e.Ctx, cloud.Ping));
        Assert.Equal(1, e.LogCount("[CloudSave] Ping failed: Cloud store not configured."));
    }

    /// <summary>
    /// ExtractField scans text and does not parse. Objects and arrays come back raw, strings lose
    /// their outer quotes but keep their escapes, and numbers are trimmed. In the third case the
    /// value ends after two backslashes: they form one escaped backslash, so the quote that follows
    /// closes the string. Braces inside strings are not counted. An unclosed value, a missing value
    /// or a space before the colon gives null.
    /// </summary>
    [Theory]
    [InlineData("{\"slots\":{\"a\":1}}", "slots", "{\"a\":1}")]
    [InlineData("{\"slots\":   [1,[2]],\"x\":0}", "slots", "[1,[2]]")]
    [InlineData("{\"v\":\"a\\\\\"}", "v", "a\\\\")]
    [InlineData("{\"v\":\"a\\\"b\"}", "v", "a\\\"b")]
    [InlineData("{\"v\": 12 ,\"w\":1}", "v", "12")]
    [InlineData("{\"v\":true}", "v", "true")]
    [InlineData("{\"v\":{\"s\":\"{\"}", "v", "{\"s\":\"{\"}")]
    [InlineData("{\"v\":{\"s\":\"}\"", "v", null)]
    [InlineData("{\"v\":\"open", "v", null)]
    [InlineData("{\"v\" :1}", "v", null)]
    [InlineData("{\"v\":", "v", null)]
    public void ExtractField(string json, string field, string? expected) =>
        Assert.Equal(expected, CloudSaveManager.ExtractField(json, field));

    [Fact]
    public void ParseSlotsIsLenient()
    {
        Assert.Empty(CloudSaveManager.ParseSlotsObject("null"));
        Assert.Empty(CloudSaveManager.ParseSlotsObject("[1]"));
        // Entry "b" has no colon, so parsing stops there: "a" is kept and "c" is not reached.
        var partial = CloudSaveManager.ParseSlotsObject(" {\"a\":{\"x\":1}, \"b\" 2, \"c\":3}");
        Assert.Equal(["a"], partial.Keys);
        // A value that is never closed is kept up to the end of the text, so callers must check it
        // before use.
        var unclosed = CloudSaveManager.ParseSlotsObject("{\"a\":{\"x\":1");
        Assert.Equal("{\"x\":1", unclosed["a"]);
        // A key whose value is missing altogether gets the text "null".
        var atEnd = CloudSaveManager.ParseSlotsObject("{\"a\":");
        Assert.Equal("null", atEnd["a"]);
        var keys = CloudSaveManager.ParseSlotsObject("{\"q\\\"\\/\\\\\\n\\b\\u0041\":1}");
        Assert.Equal("q\"/\\\nbu0041", Assert.Single(keys.Keys));
    }

    /// <summary>
    /// The check wants a matching pair of brackets as first and last character and does not look
    /// between them. A leading space is enough to fail, so callers must trim first.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("[1]", true)]
    [InlineData(" {}", false)]
    [InlineData("{]", false)]
    [InlineData("", false)]
    public void IsValidJsonLooksOnlyAtTheEnds(string text, bool expected) => Assert.Equal(expected, CloudSaveManager.IsValidJson(text));

    /// <summary>
    /// Tab, newline, carriage return, quote and backslash are escaped; the slash, U+0001 and é pass
    /// through unchanged.
    /// </summary>
    [Fact]
    public void Escaping() => Assert.Equal("a\\tb\\nc\\rd\\\"e\\\\f/\u0001é", CloudSaveManager.EscapeJsonString("a\tb\nc\rd\"e\\f/\u0001é"));
}
