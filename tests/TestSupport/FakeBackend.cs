/*
 * Answers a device's sync calls from state that a test sets through properties. LoopbackServer
 * calls Handle for each request that has no scripted reply. Handle checks the route, then the two
 * key headers, then reads the body, stores its replies and builds the answer as JSON text. The
 * properties are read anew for each request, so a change shows in the next sync.
 */
using System.Text;
using System.Text.Json;

namespace CityDrive.TestSupport;

/// <summary>
/// A game backend on the loopback server: checks "X-Game-Id" and "X-Api-Key" (401 otherwise), keeps a config
/// version and items, answers notModified when the device is current, serves messages and records syncs.
/// </summary>
public sealed class FakeBackend : IDisposable
{
    /// <summary>
    /// Held while replies are added, because the server can run Handle for several connections at
    /// once.
    /// </summary>
    private readonly object _gate = new();

    public FakeBackend(string gameId = "test-game", string apiKey = "test-key")
    {
        GameId = gameId;
        ApiKey = apiKey;
        Server = new LoopbackServer(Handle);
    }

    public LoopbackServer Server { get; }
    public string BaseUrl => Server.BaseUrl;
    public string GameId { get; set; }
    public string ApiKey { get; set; }
    public int ConfigVersion { get; set; } = 1;
    /// <summary>(key, type word, value) in the order sent.</summary>
    public List<(string key, string type, string value)> Items { get; } = new();
    /// <summary>The "messages" array as raw JSON.</summary>
    public string MessagesJson { get; set; } = "[]";
    public int SyncIntervalSeconds { get; set; }
    public List<JsonElement> ReceivedReplies { get; } = new();

    /// <summary>
    /// Filtered from the server's record, so it also holds syncs that were refused or got a
    /// scripted answer.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Syncs => Server.Requests.Where(r => r.Path == "/api/v1/sync").ToArray();

    private ScriptedResponse Handle(RecordedRequest r)
    {
        if (r.Method == "GET" && r.Path == "/") return new ScriptedResponse { Status = 200, Body = "ok", ContentType = "text/plain" };
        if (r.Method != "POST" || r.Path != "/api/v1/sync") return new ScriptedResponse { Status = 404 };
        // A missing header reads as null and fails the comparison. The check comes before parsing,
        // so a refused request gets 401 whatever its body holds.
        if (r.Header("X-Game-Id") != GameId || r.Header("X-Api-Key") != ApiKey)
            return ScriptedResponse.Json("{\"ok\":false,\"error\":\"unauthorized\"}", 401);
        using var doc = JsonDocument.Parse(r.Body);
        // A device that sends no configVersion counts as version 0, and so gets the items while
        // ConfigVersion is 1.
        int version = doc.RootElement.TryGetProperty("configVersion", out var v) ? v.GetInt32() : 0;
        int replies = 0;
        lock (_gate)
        {
            // Each reply is cloned because the elements of a JsonDocument cannot be used once it
            // is disposed at the end of this method.
            if (doc.RootElement.TryGetProperty("replies", out var rs))
                foreach (var reply in rs.EnumerateArray()) { ReceivedReplies.Add(reply.Clone()); replies++; }
        }
        // Tests equality, not order: a device at version 3 also gets the items when ConfigVersion
        // is 2.
        bool notModified = version == ConfigVersion;
        var sb = new StringBuilder();
        sb.Append("{\"ok\":true,\"serverTime\":1,\"syncIntervalSeconds\":").Append(SyncIntervalSeconds)
          .Append(",\"repliesAccepted\":").Append(replies)
          .Append(",\"config\":{\"version\":").Append(ConfigVersion).Append(",\"notModified\":").Append(notModified ? "true" : "false").Append(",\"items\":[");
        if (!notModified)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append("{\"key\":").Append(JsonSerializer.Serialize(Items[i].key))
                  .Append(",\"type\":").Append(JsonSerializer.Serialize(Items[i].type))
                  .Append(",\"value\":").Append(JsonSerializer.Serialize(Items[i].value)).Append('}');
            }
        }
        // MessagesJson is inserted unescaped, so it must itself be valid JSON.
        sb.Append("]},\"messages\":").Append(MessagesJson).Append('}');
        return ScriptedResponse.Json(sb.ToString());
    }

    public void Dispose() => Server.Dispose();
}
