/*
 * Looks up text by key in the backend's value table and parses it anew on each call, so nothing is
 * cached here. The typed getters go through TryText, which relies on TryGet, and give the caller's
 * fallback when the key is missing or the text does not parse. Lookups reach the backend through
 * B, which calls Ensure, while IsReady only looks at the existing instance.
 */
using System.Globalization;
using CityDrive.Game.GameBackendSystem;

namespace CityDrive.Game;

/// <summary>Typed, read-only getters over the backend's remote value table; every getter has a fallback and never fails.</summary>
public static class RemoteConfig
{
    /// <summary>Envelope for reading a JSON array with the object serialiser.</summary>
    [Serializable]
    public class ArrayWrapper<T>
    {
        public T[]? items;
    }

    public static GameBackend B => GameBackend.Ensure();

    public static bool IsReady => GameBackend.Instance is not null;

    /// <summary>
    /// Handlers go straight to the backend's static event, so a subscriber stays referenced until
    /// it removes the same handler.
    /// </summary>
    public static event Action? OnUpdated
    {
        add => GameBackend.ConfigUpdated += value;
        remove => GameBackend.ConfigUpdated -= value;
    }

    /// <summary>
    /// A null key is ruled out before the table is touched and counts as missing.
    /// </summary>
    public static bool TryGet(string key, out ConfigValue e)
    {
        if (key is not null && B.Values.TryGetValue(key, out e)) return true;
        e = default;
        return false;
    }

    public static bool Has(string key) => key is not null && B.Values.ContainsKey(key);

    /// <summary>
    /// A key whose value is null still counts as found, with empty text: GetString then returns ""
    /// and not its fallback, while GetInt fails to parse it and falls back.
    /// </summary>
    private static bool TryText(string key, out string text)
    {
        if (TryGet(key, out var e)) { text = e.value ?? ""; return true; }
        text = "";
        return false;
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted, so " -12 " gives -12; "1.5", "1,000" or
    /// a number beyond the int range gives the fallback.
    /// </summary>
    public static int GetInt(string key, int fallback) =>
        TryText(key, out var t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;

    /// <summary>NaN and infinities give the fallback: callers multiply and divide by these.</summary>
    public static float GetFloat(string key, float fallback) =>
        TryText(key, out var t) && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : fallback;

    /// <summary>
    /// Accepts only the two words, in any case and with spaces around them; "1" or "yes" gives the
    /// fallback.
    /// </summary>
    public static bool GetBool(string key, bool fallback)
    {
        if (!TryText(key, out var t)) return fallback;
        t = t.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return fallback;
    }

    public static string GetString(string key, string fallback) => TryText(key, out var t) ? t : fallback;

    public static string GetJson(string key, string fallback) => TryText(key, out var t) ? t : fallback;

    public static T GetJson<T>(string key, T fallback)
    {
        if (!TryText(key, out var t)) return fallback;
        try { return JsonRecord.Deserialize<T>(t); }
        catch (Exception) { return fallback; }
    }

    public static T[] GetJsonArray<T>(string key, T[]? fallback = null)
    {
        fallback ??= [];
        if (!TryText(key, out var t)) return fallback;
        try
        {
            // The array is wrapped as a field of an object, so [1,2] is parsed as {"items":[1,2]}.
            var wrapper = JsonRecord.Deserialize<ArrayWrapper<T>>("{\"items\":" + t + "}");
            return wrapper.items ?? fallback;
        }
        catch (Exception) { return fallback; }
    }

    /// <summary>
    /// The copy gives the caller a list of its own to change.
    /// </summary>
    public static List<T> GetJsonList<T>(string key) => new(GetJsonArray<T>(key, null));
}
