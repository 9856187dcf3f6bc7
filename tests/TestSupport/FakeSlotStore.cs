/*
 * Keeps save bundles in memory and serves them over HTTP by device id. LoopbackServer passes
 * requests without a scripted reply to Handle, which checks the key and then switches on method
 * and path. Seed and Bundle let a test write and read the same dictionary directly. Requests run
 * on other threads than the test, so access to the dictionary goes through _gate.
 */
using System.Text;
using System.Text.Json;

namespace CityDrive.TestSupport;

/// <summary>
/// A cloud slot store on the loopback server: device id to ordered slots of raw JSON text, "X-Api-Key" checked
/// when the store has a key. Scripted failures and delays go through <see cref="LoopbackServer.Enqueue"/>.
/// </summary>
public sealed class FakeSlotStore : IDisposable
{
    private readonly object _gate = new();
    /// <summary>
    /// A list of pairs keeps the slots in the order they were given. Device ids are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, List<KeyValuePair<string, string>>> _bundles = new(StringComparer.Ordinal);

    public FakeSlotStore(string apiKey = "")
    {
        ApiKey = apiKey;
        Server = new LoopbackServer(Handle);
    }

    public LoopbackServer Server { get; }
    public string BaseUrl => Server.BaseUrl;
    public string ApiKey { get; set; }

    public void Seed(string deviceId, params (string name, string raw)[] slots)
    {
        // Replaces the device's whole bundle. Each raw text must be valid JSON, since loadBundle
        // inserts it unquoted.
        lock (_gate) _bundles[deviceId] = slots.Select(s => new KeyValuePair<string, string>(s.name, s.raw)).ToList();
    }

    public IReadOnlyList<KeyValuePair<string, string>>? Bundle(string deviceId)
    {
        // Null means the device is unknown, while a bundle saved without slots gives an empty
        // list. The copy stays unchanged by later saves.
        lock (_gate) return _bundles.TryGetValue(deviceId, out var b) ? b.ToArray() : null;
    }

    public IReadOnlyList<RecordedRequest> RequestsTo(string path) => Server.Requests.Where(r => r.Path == path).ToArray();

    private ScriptedResponse Handle(RecordedRequest r)
    {
        // Comes before the routing, so a wrong key gets 401 on /ping too.
        if (ApiKey.Length > 0 && r.Header("X-Api-Key") != ApiKey) return ScriptedResponse.Json("{\"ok\":false,\"error\":\"unauthorized\"}", 401);
        switch (r.Method, r.Path)
        {
            case ("GET", "/ping"):
                return ScriptedResponse.Json("{\"ok\":true,\"region\":\"test\",\"timestamp\":1700000000}");
            case ("POST", "/hasData"):
                // A bundle with no slots reports false here, although loadBundle still answers it
                // with 200 and an empty "slots" object.
                lock (_gate) return ScriptedResponse.Json("{\"ok\":true,\"hasData\":" + (_bundles.TryGetValue(Device(r), out var b) && b.Count > 0 ? "true" : "false") + "}");
            case ("POST", "/loadBundle"):
                lock (_gate)
                {
                    if (!_bundles.TryGetValue(Device(r), out var bundle)) return ScriptedResponse.Json("{\"ok\":false,\"error\":\"not found\"}", 404);
                    var sb = new StringBuilder("{\"ok\":true,\"slots\":{");
                    for (int i = 0; i < bundle.Count; i++)
                    {
                        if (i > 0) sb.Append(',');
                        // Only the name is serialised. Slot "a" with the raw text {"n":1} becomes
                        // "a":{"n":1}.
                        sb.Append(JsonSerializer.Serialize(bundle[i].Key)).Append(':').Append(bundle[i].Value);
                    }
                    return ScriptedResponse.Json(sb.Append("}}").ToString());
                }
            case ("POST", "/saveBundle"):
                using (var doc = JsonDocument.Parse(r.Body))
                {
                    var slots = new List<KeyValuePair<string, string>>();
                    // GetRawText returns the value's text as sent, so 1.0 stays 1.0, and the
                    // string outlives the document.
                    foreach (var p in doc.RootElement.GetProperty("slots").EnumerateObject()) slots.Add(new(p.Name, p.Value.GetRawText()));
                    // The new list replaces the old one, so slots absent from the request are
                    // gone.
                    lock (_gate) _bundles[doc.RootElement.GetProperty("deviceId").GetString()!] = slots;
                    return ScriptedResponse.Json("{\"ok\":true}");
                }
            case ("DELETE", "/deleteBundle"):
                // Removing an unknown device does nothing and still answers ok.
                lock (_gate) _bundles.Remove(Device(r));
                return ScriptedResponse.Json("{\"ok\":true}");
        }
        return ScriptedResponse.Json("{\"ok\":false}", 404);
    }

    private static string Device(RecordedRequest r)
    {
        // A body without deviceId throws here. LoopbackServer catches that and closes the
        // connection with no answer.
        using var doc = JsonDocument.Parse(r.Body);
        return doc.RootElement.GetProperty("deviceId").GetString() ?? "";
    }

    public void Dispose() => Server.Dispose();
}
