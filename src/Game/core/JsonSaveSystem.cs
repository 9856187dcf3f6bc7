namespace CityDrive.Game;

/// <summary>Save files addressed by a plain name in the data folder, written whole as compact JSON.</summary>
public static class JsonSaveSystem
{
    private static DataFolder Folder => EngineContext.Current.Data;

    /// <summary>Full path of a save name; refuses names that could leave the data folder or are not a file name.</summary>
    public static string PathOf(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"'{name}' is not a plain save file name", nameof(name));
        return System.IO.Path.Combine(Folder.Path, name);
    }

    /// <summary>A name that is one file directly in the data folder: not empty, no separators, no "..", no invalid characters.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name == "." || name == "..") return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(['/', '\\', ':']) >= 0) return false;
        if (name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) return false;
        foreach (char ch in name) if (char.IsControl(ch)) return false;
        return !System.IO.Path.IsPathRooted(name);
    }

    public static void SaveData(string Path, object Script) =>
        Folder.WriteAtomic(PathOf(Path), JsonRecord.SerializeToUtf8(Script));

    public static T LoadData<T>(string Path) => JsonRecord.Deserialize<T>(File.ReadAllText(PathOf(Path)));

    public static bool TryLoadData<T>(string path, out T data)
    {
        if (!DataExist(path)) { data = default!; return false; }
        data = LoadData<T>(path);
        return true;
    }

    public static bool DataExist(string Path) => IsPlainName(Path) && File.Exists(PathOf(Path));

    public static void DeleteData(string Path)
    {
        string p = PathOf(Path);
        if (File.Exists(p)) File.Delete(p);
    }

    /// <summary>Whether the file at a full path holds something shaped like a JSON object or array.</summary>
    public static bool IsJson(string Path)
    {
        if (!File.Exists(Path)) return false;
        string text = File.ReadAllText(Path);
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        return (text.StartsWith('{') && text.EndsWith('}')) || (text.StartsWith('[') && text.EndsWith(']'));
    }
}
