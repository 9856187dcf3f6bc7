namespace CityDrive.Engine.Storage;

/// <summary>
/// Everything the game remembers lives here. Save files sit at the top level (the cloud upload sends them);
/// temporary, kept-aside, log and preference files live in subfolders that never travel.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string TempDir => Sub("tmp");
    public string AsideDir => Sub("aside");
    public string LogDir => Sub("logs");
    public string PrefsDir => Sub("prefs");
    public string CacheDir => Sub("cache");

    private string Sub(string name)
    {
        string p = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(p);
        return p;
    }

    /// <summary>The OS's per-user data folder for the game.</summary>
    public static string DefaultPath()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(baseDir, "CityDrive");
    }

    /// <summary>Whether <paramref name="fullPath"/> lies inside the data folder.</summary>
    public bool Contains(string fullPath)
    {
        string root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        return System.IO.Path.GetFullPath(fullPath).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    /// <summary>Writes a file through a temporary file in the data folder and a rename, so a crash never leaves half a file.</summary>
    public void WriteAtomic(string fullPath, ReadOnlySpan<byte> bytes)
    {
        string tmp = System.IO.Path.Combine(TempDir, System.IO.Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
            File.Move(tmp, fullPath, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    public void WriteAtomic(string fullPath, string text) => WriteAtomic(fullPath, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>Moves a damaged file into the aside folder with a time-stamped suffix; returns its new path.</summary>
    public string? KeepAside(string fullPath, string reason)
    {
        if (!File.Exists(fullPath)) return null;
        string name = System.IO.Path.GetFileName(fullPath) + "." + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff") + ".bad";
        string dest = System.IO.Path.Combine(AsideDir, name);
        File.Move(fullPath, dest, overwrite: true);
        Log.Warning($"[Save] '{System.IO.Path.GetFileName(fullPath)}' kept aside as '{name}': {reason}");
        return dest;
    }
}

/// <summary>Per-user settings (service addresses, keys): never in the data folder, so never uploaded.</summary>
public sealed class ConfigFolder
{
    public ConfigFolder(string path) { Path = System.IO.Path.GetFullPath(path); }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static string DefaultPath()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(baseDir, "CityDrive");
    }
}
