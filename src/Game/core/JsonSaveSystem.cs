using System.Text.Json;

namespace CityDrive.Game;

/// <summary>Save files addressed by a plain name in the data folder, written whole as compact JSON.</summary>
public static class JsonSaveSystem
{
    private static DataFolder Folder => EngineContext.Current.Data;

    // Names whose bad entry could not be kept aside: this run never writes over them.
    private sealed class Held
    {
        public readonly HashSet<string> Names = new(StringComparer.Ordinal);
        public readonly HashSet<string> Said = new(StringComparer.Ordinal);
    }
    private static Held HeldState => EngineContext.Current.GetService(() => new Held());
    private static HashSet<string> HeldNames => HeldState.Names;

    /// <summary>Full path of a save name; refuses names that could leave the data folder or are not a file name.</summary>
    public static string PathOf(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"'{name}' is not a plain save file name", nameof(name));
        return System.IO.Path.Combine(Folder.Path, name);
    }

    /// <summary>
    /// A name that is one file directly in the data folder: not empty, no separators, no "..", no invalid characters,
    /// and not one of the game's own folders there.
    /// </summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "." || name == "..") return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(['/', '\\', ':']) >= 0) return false;
        if (name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return false;
        foreach (char ch in name) if (char.IsControl(ch)) return false;
        if (DataFolder.IsOwnFolderName(name)) return false;
        return !System.IO.Path.IsPathRooted(name);
    }

    /// <summary>Writes the record; a name held this run (its bad entry could not be moved) is left untouched.</summary>
    public static void SaveData(string Path, object Script)
    {
        string full = PathOf(Path);
        if (HeldNames.Contains(Path))
        {
            if (HeldState.Said.Add(Path)) Log.Warning($"[Save] \"{Path}\" is not written this run: its unreadable entry is left as it is");
            return;
        }
        Folder.WriteAtomic(full, JsonRecord.SerializeToUtf8(Script));
        if (Path != KsData.SavePath) KsData.AfterOtherWrite();
    }

    /// <summary>
    /// Reads a record; a folder, a pipe, a device, an empty or oversized file (<see cref="SafeFile"/>) or an unreadable
    /// one throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static T LoadData<T>(string Path) => JsonRecord.Deserialize<T>(SafeFile.ReadAllText(PathOf(Path)));

    /// <summary>Reads a record over one that holds the defaults: keys the file lacks, and values a field cannot mean, keep them.</summary>
    public static T LoadInto<T>(string Path, T record) where T : class
    {
        JsonRecord.Overwrite(SafeFile.ReadAllText(PathOf(Path)), record);
        return record;
    }

    /// <summary>False when the file is missing or unreadable; an unreadable one is logged and kept aside.</summary>
    public static bool TryLoadData<T>(string path, out T data)
    {
        data = default!;
        if (!DataExist(path)) return false;
        try
        {
            data = LoadData<T>(path);
            return true;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            Log.Error($"[Save] \"{path}\" could not be read: {e.Message}");
            SetAside(path, e.Message);
            return false;
        }
    }

    /// <summary>Whether something stands at the name: a file, or a folder where a file belongs (which reads as unreadable).</summary>
    public static bool DataExist(string Path)
    {
        if (!IsPlainName(Path)) return false;
        string full = PathOf(Path);
        return File.Exists(full) || Directory.Exists(full);
    }

    public static void DeleteData(string Path)
    {
        string p = PathOf(Path);
        if (File.Exists(p)) File.Delete(p);
    }

    /// <summary>The failures that make a save file unreadable rather than a fault of the game.</summary>
    public static bool IsUnreadable(Exception e) =>
        e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException;

    /// <summary>
    /// Moves an unreadable entry into the aside folder. When it cannot be moved it stays untouched and the name
    /// is held: later saves of this run do not write over it. True when the name is free to be written.
    /// </summary>
    public static bool SetAside(string name, string reason)
    {
        string full = PathOf(name);
        Folder.KeepAside(full, reason);
        if (!File.Exists(full) && !Directory.Exists(full)) return true;
        HeldNames.Add(name);
        return false;
    }

    /// <summary>Whether a name is held this run (its unreadable entry could not be moved aside).</summary>
    public static bool IsHeld(string name) => HeldNames.Contains(name);

    /// <summary>Whether the file at a full path holds something shaped like a JSON object or array.</summary>
    public static bool IsJson(string Path)
    {
        if (!File.Exists(Path)) return false;
        string text;
        try { text = SafeFile.ReadAllText(Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        return (text.StartsWith('{') && text.EndsWith('}')) || (text.StartsWith('[') && text.EndsWith(']'));
    }
}
