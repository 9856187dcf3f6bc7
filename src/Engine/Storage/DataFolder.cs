namespace CityDrive.Engine.Storage;

/// <summary>
/// Everything the game remembers lives here. Save files sit at the top level (the cloud upload sends them);
/// temporary, kept-aside, log and preference files live in subfolders that never travel.
/// </summary>
public sealed class DataFolder
{
    /// <summary>The folders the game makes at the data folder's top level; no save file may take their names.</summary>
    public static readonly IReadOnlyList<string> OwnFolders = ["tmp", "aside", "logs", "prefs", "cache"];

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(Path);
    }

    /// <summary>Whether a top-level name is one of the game's own folders (compared without case, as on Windows and macOS).</summary>
    public static bool IsOwnFolderName(string name)
    {
        foreach (var f in OwnFolders) if (string.Equals(f, name.TrimEnd('.', ' '), StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Removes what interrupted writes left in the temporary folder before <paramref name="before"/>; never throws.</summary>
    public int CleanTemp(DateTime before)
    {
        int removed = 0;
        string dir = System.IO.Path.Combine(Path, "tmp");
        if (!Directory.Exists(dir)) return 0;
        try
        {
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles())
            {
                try
                {
                    if (f.LastWriteTimeUtc >= before) continue;
                    f.Delete();
                    removed++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Save] the temporary folder could not be cleaned: {e.Message}");
        }
        if (removed > 0) Log.Info($"[Save] removed {removed} file(s) left in tmp/ by an interrupted write");
        return removed;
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
        Written?.Invoke(fullPath);
    }

    /// <summary>Raised after each completed write with the file's full path (tests follow the order of writes).</summary>
    public event Action<string>? Written;

    public void WriteAtomic(string fullPath, string text) => WriteAtomic(fullPath, new System.Text.UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Moves a damaged file (or a folder standing where a file belongs) into the aside folder with a time-stamped
    /// suffix; returns its new path, or null when there was nothing to move or it could not be moved (then it is
    /// left where it is, logged, and nothing throws).
    /// </summary>
    public string? KeepAside(string fullPath, string reason)
    {
        bool isDir = Directory.Exists(fullPath);
        if (!isDir && !File.Exists(fullPath)) return null;
        string file = System.IO.Path.GetFileName(fullPath);
        try
        {
            string aside = System.IO.Path.Combine(Path, "aside");
            Directory.CreateDirectory(aside);
            string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
            string name = file + "." + stamp + ".bad";
            // Never replace an earlier kept copy: the same moment twice gets a counter.
            for (int n = 1; File.Exists(System.IO.Path.Combine(aside, name)) || Directory.Exists(System.IO.Path.Combine(aside, name)); n++)
                name = file + "." + stamp + "-" + n + ".bad";
            string dest = System.IO.Path.Combine(aside, name);
            if (isDir) Directory.Move(fullPath, dest);
            else File.Move(fullPath, dest);
            Log.Warning($"[Save] '{file}' kept aside as '{name}': {reason}");
            return dest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Save] '{file}' could not be kept aside ({e.Message}); left where it is: {reason}");
            return null;
        }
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
