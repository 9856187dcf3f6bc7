/*
 * Keeps typed preferences in a dictionary that the constructor fills from disk through Load.
 * Setters and deletes change only memory and mark the store dirty; Save then writes the whole file
 * through DataFolder.WriteAtomic. An unreadable file is moved aside and the store starts empty,
 * and if it cannot be moved, saving is off for the life of the store. Prefs forwards static calls
 * to the store of the current context.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CityDrive.Engine.Storage;

/// <summary>
/// The player-preference store: ints, floats and strings by key, kept in memory and written as one JSON
/// file atomically on save (save triggers, scene change, quit). Never at the data folder's top level.
/// </summary>
public sealed class PrefsStore
{
    private readonly string _path;
    private readonly DataFolder _data;
    /// <summary>
    /// Values are boxed int, float or string and nothing else; Save relies on this when it casts
    /// whatever is neither int nor float to string.
    /// </summary>
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Set when memory may differ from the file, and cleared only after a completed write.
    /// </summary>
    private bool _dirty;
    // The file could not be read nor moved aside: this run leaves it untouched.
    private bool _held;

    internal PrefsStore(string path, DataFolder data)
    {
        _path = path;
        _data = data;
        // Load uses both fields, so they must be assigned first.
        Load();
    }

    public string FilePath => _path;

    /// <summary>
    /// Getters do not convert: a key stored as a float gives GetInt its fallback, though HasKey is
    /// true.
    /// </summary>
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : fallback;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    /// <summary>
    /// JSON has no number for NaN or infinity, so they are stored as 0.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, float.IsFinite(value) ? value : 0f);
    public void SetString(string key, string? value) => Set(key, value ?? "");

    public void DeleteKey(string key) { if (_values.Remove(key)) _dirty = true; }
    /// <summary>
    /// Marks the store dirty even when it was already empty, so the next Save writes the file.
    /// </summary>
    public void DeleteAll() { _values.Clear(); _dirty = true; }
    /// <summary>
    /// A live view, not a copy: adding a key while looping over it makes the loop throw.
    /// </summary>
    public IEnumerable<string> Keys => _values.Keys;

    private void Set(string key, object value)
    {
        // Boxed Equals compares type as well as value, so the float 1 replaces the int 1, while
        // setting the same value again causes no write.
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the file if anything changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty || _held) return;
        try
        {
            var root = new JsonObject();
            foreach (var (k, v) in _values)
            {
                // Each value is wrapped under its type's name, as in "volume": {"float": 1}.
                // Without the wrapper, a float of 1 would look like an int when loaded.
                root[k] = v switch
                {
                    int i => new JsonObject { ["int"] = i },
                    float f => new JsonObject { ["float"] = float.IsFinite(f) ? f : 0f },
                    _ => new JsonObject { ["string"] = (string)v },
                };
            }
            var opts = new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
            _data.WriteAtomic(_path, root.ToJsonString(opts));
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // The store stays dirty after a failure, so the next Save tries again.
            Log.Error($"[Prefs] cannot write {_path}: {e.Message}");
        }
    }

    private void Load()
    {
        bool isDir = Directory.Exists(_path);
        // A missing file is a normal first run; a folder at this path does not count as missing
        // and goes on to the read.
        if (!isDir && !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(SafeFile.ReadAllText(_path)) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (k, node) in root)
            {
                // Entries of another shape are skipped without failing the load, and are gone from
                // the file after the next write.
                if (node is not JsonObject o) continue;
                if (o["int"] is JsonValue iv && iv.TryGetValue(out int i)) _values[k] = i;
                else if (o["float"] is JsonValue fv && fv.TryGetValue(out float f))
                {
                    // Infinity cannot be written back (every save would fail): the key reads as absent, its default.
                    if (float.IsFinite(f)) _values[k] = f;
                    else Log.Warning($"[Prefs] '{k}' holds a number beyond a float; read as its default");
                }
                else if (o["string"] is JsonValue sv && sv.TryGetValue(out string? s)) _values[k] = s ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Drops keys read before the failure, so a half-read file leaves nothing behind.
            _values.Clear();
            Log.Warning($"[Prefs] preference file unreadable, starting empty: {e.Message}");
            _data.KeepAside(_path, "unreadable preferences");
            // KeepAside returns null both when nothing was there and when the move failed, so the
            // path itself is checked. If something remains, Save does nothing and changes last
            // only as long as this store.
            _held = File.Exists(_path) || Directory.Exists(_path);
        }
    }
}

/// <summary>Static access to the current context's preference store, as game code uses it.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call, so a change of current context takes effect at once.
    /// </summary>
    private static PrefsStore P => EngineContext.Current.Prefs;
    public static int GetInt(string key, int fallback = 0) => P.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => P.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => P.GetString(key, fallback);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static void SetString(string key, string? value) => P.SetString(key, value);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
