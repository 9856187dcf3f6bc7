using System.Globalization;
using System.Text;
using CityDrive.Engine.Net;
using CityDrive.Engine.Services;

namespace CityDrive.Game.Online;

/// <summary>
/// Client of the cloud slot store: a local bundle of named slots (raw JSON texts) sent, fetched and deleted as
/// one per-device bundle. Bodies are written and read by hand so slot texts travel exactly as they are.
/// </summary>
public class CloudSaveManager : Component
{
    public const string PlaceholderUrl = "https://your-worker.example.workers.dev";
    public const int MaxBundleReplyBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The most slots a downloaded bundle may hold. The game writes about thirty save files (the global record,
    /// the scene, a setup and a dirt file per car, the workshop's car records, city markers, two time stamps,
    /// the music list, the sync marker); 512 leaves room for many more cars and cities, and a bundle beyond it
    /// does not come from this game: it is refused whole rather than written as hundreds of thousands of files.
    /// </summary>
    public const int MaxBundleSlots = 512;
    public const string NotConfigured = "Cloud store not configured.";

    public string workerBaseUrl = PlaceholderUrl;
    public string apiKey = "";
    public float timeoutSeconds = 15;
    /// <summary>
    /// Keeps insertion order, so the bundle is written in the order slots were first set;
    /// overwriting a slot keeps its place. Names compare ordinally, so "Save" and "save" are two
    /// slots.
    /// </summary>
    private readonly OrderedDictionary<string, string> _slots = new(StringComparer.Ordinal);

    /// <summary>
    /// The holder lives in the engine context and not in a static field, so the instance belongs to
    /// the current context.
    /// </summary>
    private sealed class Shared { public CloudSaveManager? instance; }
    private static Shared S => EngineContext.Current.GetService(() => new Shared());

    /// <summary>
    /// Null before Awake has run and again once the component is destroyed, so callers must test
    /// for it, as CloudSave does by throwing.
    /// </summary>
    public static CloudSaveManager? Instance => S.instance is { IsDestroyed: false } m ? m : null;

    public string DeviceId => DeviceInfo.UniqueIdentifier;

    public string BaseAddress => (workerBaseUrl ?? "").Trim().TrimEnd('/');

    /// <summary>False for an empty address or the placeholder: then no request is ever made.</summary>
    public bool IsConfigured => BaseAddress.Length > 0 && !string.Equals(BaseAddress, PlaceholderUrl, StringComparison.OrdinalIgnoreCase);

    protected override void Awake()
    {
        var s = S;
        // A second live manager gives way to the first. It destroys its whole scene object and
        // returns before the settings are applied, so the first one's bundle and settings stay in
        // use.
        if (s.instance is { IsDestroyed: false } other && other != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        s.instance = this;
        // The bundle exists only in memory, so the object has to outlive the scene change that
        // CloudSave makes when its sync ends.
        SceneObject.DontDestroyOnLoad(SceneObject);
        OnlineSettings.Load(Context).ApplyTo(this);
    }

    protected override void OnDestroy()
    {
        var s = S;
        // A rejected duplicate is destroyed too; without this test its OnDestroy would clear the
        // reference to the surviving manager.
        if (s.instance == this) s.instance = null;
    }

    // ----- local bundle -----

    public List<string> GetLocalSlotNames() => new(_slots.Keys);

    public string? GetSlotRaw(string slotName) => _slots.TryGetValue(slotName, out var raw) ? raw : null;

    public void SetSlotRaw(string slotName, string? rawJson)
    {
        // BuildBundleJson pastes the text unquoted after the colon, so an empty one would give
        // "a":, and spoil the whole bundle. The syntax is not checked here; CloudSave parses each
        // file before it calls this.
        if (string.IsNullOrEmpty(rawJson))
        {
            Log.Error("[CloudSave] SetSlotRaw: rawJson must not be null or empty.");
            return;
        }
        _slots[slotName] = rawJson;
    }

    public void RemoveSlot(string slotName) => _slots.Remove(slotName);

    public T GetSlot<T>(string slotName) where T : new()
    {
        // A missing slot yields a default object, so a caller that must tell "absent" from
        // "default" should use GetSlotRaw, which returns null.
        if (!_slots.TryGetValue(slotName, out var raw))
        {
            Log.Warning("[CloudSave] GetSlot: slot '" + slotName + "' not found in local bundle.");
            return new T();
        }
        return JsonRecord.Deserialize<T>(raw);
    }

    public void SetSlot<T>(string slotName, T data) where T : notnull => _slots[slotName] = JsonRecord.Serialize(data);

    // ----- store operations -----

    public async Task<bool> Ping()
    {
        // True needs both a successful reply and "ok" set in its body. CloudSave ends its sync on
        // false, before it touches any save.
        var reply = await SendAsync(MakeGetRequest(BaseAddress + "/ping"));
        if (!reply.IsSuccess)
        {
            Log.Warning("[CloudSave] Ping failed: " + reply.Error);
            return false;
        }
        try
        {
            var r = JsonRecord.Deserialize<PingResponse>(reply.Body);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[CloudSave] Ping OK — region: {0}, ts: {1}", r.region, r.timestamp));
            return r.ok;
        }
        catch (Exception e)
        {
            Log.Warning("[CloudSave] Ping failed: unreadable reply: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Folds Failed into false. Code that would upload on "no data" must use HasAnyDataOutcome, or
    /// a lost connection could lead it to overwrite existing saves.
    /// </summary>
    public async Task<bool> HasAnyData() => await HasAnyDataOutcome() == DataOutcome.Yes;

    internal enum DataOutcome { Yes, No, Failed }

    /// <summary>Tells "no data" from "could not ask", so the boot never treats a failure as an empty store.</summary>
    internal async Task<DataOutcome> HasAnyDataOutcome()
    {
        var reply = await SendAsync(MakeRequest("POST", "/hasData", DeviceRequestJson(DeviceId)));
        if (!reply.IsSuccess)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CloudSave] HasAnyData failed ({0}): {1}", reply.Status, reply.Error));
            return DataOutcome.Failed;
        }
        try
        {
            var r = JsonRecord.Deserialize<HasDataResponse>(reply.Body);
            // hasData counts only when ok is set: ok with no data is No, while a reply without ok
            // is Failed whatever hasData says.
            return r.ok && r.hasData ? DataOutcome.Yes : r.ok ? DataOutcome.No : DataOutcome.Failed;
        }
        catch (Exception e)
        {
            Log.Error("[CloudSave] HasAnyData failed: unreadable reply: " + e.Message);
            return DataOutcome.Failed;
        }
    }

    /// <summary>
    /// False covers both a missing bundle and a failed load; LoadAllSlotsOutcome keeps them apart.
    /// </summary>
    public async Task<bool> LoadAllSlots() => await LoadAllSlotsOutcome() == LoadOutcome.Loaded;

    internal enum LoadOutcome { Loaded, NoBundle, Failed }

    internal async Task<LoadOutcome> LoadAllSlotsOutcome()
    {
        var request = MakeRequest("POST", "/loadBundle", DeviceRequestJson(DeviceId));
        request.MaxResponseBytes = MaxBundleReplyBytes;
        var reply = await SendAsync(request);
        if (reply.Status == 404)
        {
            Log.Info("[CloudSave] LoadAllSlots: no bundle found in cloud yet.");
            return LoadOutcome.NoBundle;
        }
        if (!reply.IsSuccess)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CloudSave] LoadAllSlots failed ({0}): {1}\n", reply.Status, reply.Error) + LogText.Clip(reply.Body));
            return LoadOutcome.Failed;
        }
        // A reply may be megabytes: it is read off the main thread, so the splash keeps drawing.
        var read = await Task.Run(() => ReadBundle(reply.Body));
        switch (read.Problem)
        {
            case BundleProblem.NotOk:
                Log.Error("[CloudSave] LoadAllSlots: the reply is not ok:\n" + LogText.Clip(reply.Body));
                return LoadOutcome.Failed;
            case BundleProblem.NoSlots:
                Log.Error("[CloudSave] LoadAllSlots: could not find 'slots' in response:\n" + LogText.Clip(reply.Body));
                return LoadOutcome.Failed;
            case BundleProblem.SlotsNotObject:
                // Anything but an object of slots restores nothing, so the next start decides again.
                Log.Error("[CloudSave] LoadAllSlots: 'slots' is not an object:\n" + LogText.Clip(reply.Body));
                return LoadOutcome.Failed;
            case BundleProblem.TooManySlots:
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "[CloudSave] LoadAllSlots: the bundle holds more than {0} slots, more than this game ever writes; nothing loaded.", MaxBundleSlots));
                return LoadOutcome.Failed;
        }
        LastLoadDamagedSlot = read.DamagedSlot;
        foreach (var (name, raw) in read.Slots) _slots[name] = raw;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[CloudSave] LoadAllSlots: {0} slot(s) loaded from cloud.", read.Slots.Count));
        return LoadOutcome.Loaded;
    }

    private enum BundleProblem { None, NotOk, NoSlots, SlotsNotObject, TooManySlots }

    private sealed record BundleRead(BundleProblem Problem, Dictionary<string, string> Slots, string? DamagedSlot);

    private static BundleRead ReadBundle(string body)
    {
        var none = new Dictionary<string, string>(StringComparer.Ordinal);
        if (ExtractField(body, "ok") != "true") return new(BundleProblem.NotOk, none, null);
        string? slots = ExtractField(body, "slots");
        if (slots is null) return new(BundleProblem.NoSlots, none, null);
        if (!SlotsIsObject(body)) return new(BundleProblem.SlotsNotObject, none, null);
        var parsed = ParseSlots(slots, out string? lastRead, MaxBundleSlots + 1);
        if (parsed.Count > MaxBundleSlots) return new(BundleProblem.TooManySlots, none, null);
        // In a reply that is not whole JSON the last slot read may have run over the end of the bundle.
        return new(BundleProblem.None, parsed, parsed.Count > 0 && !IsWholeJson(body) ? lastRead : null);
    }

    public async Task<bool> SaveAllSlots()
    {
        // An empty bundle is never sent, so it cannot replace a stored one. CloudSave checks the
        // count first, because false here would read as a failed upload.
        if (_slots.Count == 0)
        {
            Log.Warning("[CloudSave] SaveAllSlots: local bundle is empty — nothing to save.");
            return false;
        }
        string json = BuildBundleJson(DeviceId, _slots);
        if (!IsValidJson(json))
        {
            Log.Error("[CloudSave] SaveAllSlots: the bundle is not valid JSON; nothing sent.");
            return false;
        }
        var reply = await SendAsync(MakeRequest("POST", "/saveBundle", json));
        if (!reply.IsSuccess)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CloudSave] SaveAllSlots failed ({0}): {1}\n", reply.Status, reply.Error) + LogText.Clip(reply.Body));
            return false;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[CloudSave] SaveAllSlots: {0} slot(s) saved to cloud.", _slots.Count));
        return true;
    }

    public async Task<bool> DeleteAllSlots()
    {
        var reply = await SendAsync(MakeRequest("DELETE", "/deleteBundle", DeviceRequestJson(DeviceId)));
        if (!reply.IsSuccess)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[CloudSave] DeleteAllSlots failed ({0}): {1}", reply.Status, reply.Error));
            return false;
        }
        // Cleared only after the store confirms, so a failed delete leaves the local slots usable.
        _slots.Clear();
        Log.Info("[CloudSave] DeleteAllSlots: cloud bundle deleted and local bundle cleared.");
        return true;
    }

    // ----- requests -----

    public WebRequest MakeGetRequest(string url) => Decorate(WebRequest.Get(url));

    private WebRequest MakeRequest(string method, string path, string body) =>
        Decorate(WebRequest.PostJson(BaseAddress + path, body, method));

    private WebRequest Decorate(WebRequest request)
    {
        // Rounds up to whole seconds, so 0.2 becomes 1 and 15 stays 15; zero or a negative number
        // becomes TimeSpan.Zero.
        request.Timeout = timeoutSeconds > 0 ? TimeSpan.FromSeconds(Math.Ceiling(timeoutSeconds)) : TimeSpan.Zero;
        request.MaxResponseBytes = MaxBundleReplyBytes;
        if (!string.IsNullOrEmpty(apiKey)) request.AddHeader("X-Api-Key", apiKey, secret: true);
        return request;
    }

    /// <summary>Sends the request; without a configured store nothing goes out and the request fails at once.</summary>
    public Task<WebResponse> SendAsync(WebRequest request) =>
        IsConfigured ? Web.SendAsync(request) : Task.FromResult(new WebResponse { Status = 0, Error = NotConfigured });

    // ----- hand-written JSON -----

    public static string DeviceRequestJson(string deviceId)
    {
        var sb = new StringBuilder("{\"deviceId\":\"");
        AppendEscaped(sb, deviceId);
        return sb.Append("\"}").ToString();
    }

    /// <summary>
    /// Names are escaped but values are copied verbatim, so each value must already be complete
    /// JSON. Device "d1" with slot a holding {"x":1} gives {"deviceId":"d1","slots":{"a":{"x":1}}}.
    /// </summary>
    public static string BuildBundleJson(string deviceId, IEnumerable<KeyValuePair<string, string>> slots)
    {
        var sb = new StringBuilder("{\"deviceId\":\"");
        AppendEscaped(sb, deviceId);
        sb.Append("\",\"slots\":{");
        bool first = true;
        foreach (var (name, raw) in slots)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"');
            AppendEscaped(sb, name);
            sb.Append("\":").Append(raw);
        }
        return sb.Append("}}").ToString();
    }

    /// <summary>
    /// Writes only the inside of the string; the caller adds the quotes. Null adds nothing.
    /// ReadString reverses these five escapes, so slot names containing them survive a round trip.
    /// </summary>
    public static void AppendEscaped(StringBuilder sb, string? text)
    {
        foreach (char c in text ?? "")
        {
            switch (c)
            {
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default: sb.Append(c); break;
            }
        }
    }

    public static string EscapeJsonString(string? text)
    {
        var sb = new StringBuilder();
        AppendEscaped(sb, text);
        return sb.ToString();
    }

    /// <summary>
    /// Compares only the first and last characters and does not parse: "[1}" fails, and so does
    /// text with a space before its bracket. IsWholeJson does the real parse.
    /// </summary>
    public static bool IsValidJson(string? text) =>
        !string.IsNullOrEmpty(text) && ((text[0] == '{' && text[^1] == '}') || (text[0] == '[' && text[^1] == ']'));

    /// <summary>
    /// Finds the first textual match of the quoted name followed directly by a colon, at any depth,
    /// so an earlier nested field of that name wins. A string comes back without quotes and with
    /// its escapes untouched; an object or array comes back whole. Null means not found or never
    /// closed.
    /// </summary>
    public static string? ExtractField(string? json, string fieldName)
    {
        if (json is null) return null;
        int at = json.IndexOf("\"" + fieldName + "\":", StringComparison.Ordinal);
        if (at < 0) return null;
        // The 3 covers two quotes and the colon: in {"ok":true} the match is at 1, so the value
        // starts at 1 + 2 + 3 = 6.
        int i = at + fieldName.Length + 3;
        while (i < json.Length && json[i] == ' ') i++;
        if (i >= json.Length) return null;
        char c = json[i];
        if (c == '"')
        {
            int end = ClosingQuote(json, i);
            return end < 0 ? null : json.Substring(i + 1, end - i - 1);
        }
        if (c is '{' or '[')
        {
            int end = MatchingBracket(json, i);
            return end < 0 ? null : json.Substring(i, end - i + 1);
        }
        return PlainValueEnd(json, i, out int stop) ? json[i..stop].Trim() : json[i..].Trim();
    }

    /// <summary>
    /// After a load from a reply that was not whole JSON: the slot read last, which may hold the rest of the
    /// reply instead of its own text; the restore leaves it alone. None after a clean reply.
    /// </summary>
    internal string? LastLoadDamagedSlot { get; private set; }

    /// <summary>
    /// A whole reply is held to the stricter test: "ok" must be the literal true and "slots" an
    /// object, both at the top level, which the text search in ExtractField cannot tell.
    /// </summary>
    private static bool SlotsIsObject(string body)
    {
        if (IsWholeJson(body))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(body);
            var root = doc.RootElement;
            return root.ValueKind == System.Text.Json.JsonValueKind.Object
                && root.TryGetProperty("ok", out var ok) && ok.ValueKind == System.Text.Json.JsonValueKind.True
                && root.TryGetProperty("slots", out var slots) && slots.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        // A cut-off reply: its slots must at least open as an object.
        int at = body.IndexOf("\"slots\":", StringComparison.Ordinal);
        // 8 is the length of "slots": with its quotes and colon. If the search failed, at is -1
        // and the tests below stop before i is used.
        int i = at + 8;
        while (at >= 0 && i < body.Length && body[i] == ' ') i++;
        return at >= 0 && i < body.Length && body[i] == '{';
    }

    internal static bool IsWholeJson(string text)
    {
        try { using var _ = System.Text.Json.JsonDocument.Parse(text); return true; }
        catch (System.Text.Json.JsonException) { return false; }
    }

    public static Dictionary<string, string> ParseSlotsObject(string? slotsJson) => ParseSlots(slotsJson, out _, int.MaxValue);

    // Stops once `limit` slots are read: a hostile bundle of a million slots costs no more than a refused one.
    private static Dictionary<string, string> ParseSlots(string? slotsJson, out string? lastRead, int limit)
    {
        lastRead = null;
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (slotsJson is null) return result;
        int i = SkipWs(slotsJson, 0);
        if (i >= slotsJson.Length || slotsJson[i] != '{') return result;
        i++;
        while (i < slotsJson.Length)
        {
            i = SkipWs(slotsJson, i);
            if (i >= slotsJson.Length || slotsJson[i] == '}') break;
            if (slotsJson[i] == ',') { i++; continue; }
            if (slotsJson[i] != '"') break;
            string key = ReadString(slotsJson, ref i);
            i = SkipWs(slotsJson, i);
            if (i >= slotsJson.Length || slotsJson[i] != ':') break;
            i++;
            i = SkipWs(slotsJson, i);
            result[key] = ReadValue(slotsJson, ref i);
            lastRead = key;
            if (result.Count >= limit) break;
        }
        return result;
    }

    public static int SkipWs(string text, int index)
    {
        while (index < text.Length && text[index] is ' ' or '\t' or '\n' or '\r') index++;
        return index;
    }

    /// <summary>Reads a quoted string at <paramref name="index"/> (on its opening quote), decoding the simple escapes.</summary>
    public static string ReadString(string text, ref int index)
    {
        var sb = new StringBuilder();
        index++;
        while (index < text.Length)
        {
            char c = text[index++];
            if (c == '"') return sb.ToString();
            if (c == '\\' && index < text.Length)
            {
                char e = text[index++];
                // Any other escaped character stands for itself, which covers the quote, the
                // backslash and the slash.
                sb.Append(e switch { 'n' => '\n', 'r' => '\r', 't' => '\t', _ => e });
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Reads one raw JSON value at <paramref name="index"/> and leaves the index after it.</summary>
    public static string ReadValue(string text, ref int index)
    {
        // Text that ends right after a colon yields "null", which CloudSave skips because it
        // restores only objects and arrays.
        if (index >= text.Length) return "null";
        int start = index;
        char c = text[index];
        if (c == '"')
        {
            int end = ClosingQuote(text, index);
            index = end < 0 ? text.Length : end + 1;
            return text[start..index];
        }
        if (c is '{' or '[')
        {
            int end = MatchingBracket(text, index);
            // An unclosed value takes all the remaining text, and the index moves to the end so
            // that ParseSlots stops. This is why the last slot of a damaged reply is suspect.
            index = end < 0 ? text.Length : end + 1;
            return text[start..index];
        }
        PlainValueEnd(text, index, out int stop);
        index = stop;
        return text[start..stop].Trim();
    }

    // The first unescaped quote after the opening one at `open`; -1 when there is none.
    private static int ClosingQuote(string text, int open)
    {
        for (int i = open + 1; i < text.Length; i++)
        {
            // Skips the escaped character as well, so in "a\"b" the quote at 3 is passed over and
            // 5 is returned.
            if (text[i] == '\\') { i++; continue; }
            if (text[i] == '"') return i;
        }
        return -1;
    }

    // The bracket closing the one at `open`, counting only its own kind and skipping strings; -1 when never closed.
    private static int MatchingBracket(string text, int open)
    {
        char o = text[open], close = o == '{' ? '}' : ']';
        int depth = 0;
        bool inString = false;
        for (int i = open; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            if (c == '"') inString = true;
            else if (c == o) depth++;
            else if (c == close && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// Ends a number, true, false or null at the next comma or closing bracket. Without one, stop
    /// is the text length, so it is usable even when the result is false. Trailing spaces are left
    /// for the caller to trim.
    /// </summary>
    private static bool PlainValueEnd(string text, int from, out int stop)
    {
        stop = text.IndexOfAny([',', '}', ']'], from);
        if (stop >= 0) return true;
        stop = text.Length;
        return false;
    }
}

/// <summary>
/// Only ok decides the result of Ping; region and timestamp feed its log line.
/// </summary>
[Serializable]
public class PingResponse
{
    public bool ok;
    public string region = "";
    public long timestamp;
}

/// <summary>
/// Both fields start false, so a reply that sets neither reads as Failed, not as an empty store.
/// </summary>
[Serializable]
public class HasDataResponse
{
    public bool ok;
    public bool hasData;
}
