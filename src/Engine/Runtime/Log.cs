namespace CityDrive.Engine.Runtime;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log of one context: console, a file in the data folder, and recent lines in memory for tests.</summary>
public sealed class Logger : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel level, string text)> _lines = new();
    private StreamWriter? _file;

    public bool WriteToConsole { get; set; } = true;
    public IReadOnlyList<(LogLevel level, string text)> Lines { get { lock (_gate) return _lines.ToArray(); } }
    public event Action<LogLevel, string>? LineWritten;

    /// <summary>A log past this size at start is moved to "NAME.1" (one old file kept), so it never grows for ever.</summary>
    public const long RotateBytes = 5L * 1024 * 1024;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) { Write(LogLevel.Warning, $"[Log] cannot open log file {path}: {e.Message}"); }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add((level, text));
            if (_lines.Count > 5000) _lines.RemoveRange(0, 1000);
            string line = level switch { LogLevel.Warning => "WARN  " + text, LogLevel.Error => "ERROR " + text, _ => "INFO  " + text };
            if (WriteToConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            try { _file?.WriteLine($"{DateTime.UtcNow:O} {line}"); } catch (IOException) { }
        }
        LineWritten?.Invoke(level, text);
    }

    public bool Contains(string fragment) => Lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Lines.Count(l => l.text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}

/// <summary>Static log entry points for game code; lines go to the current context's log.</summary>
public static class Log
{
    public static void Info(string text) => EngineContext.Current.Log.Write(LogLevel.Info, text);
    public static void Warning(string text) => EngineContext.Current.Log.Write(LogLevel.Warning, text);
    public static void Error(string text) => EngineContext.Current.Log.Write(LogLevel.Error, text);
    public static void Exception(Exception e, string where) => Error($"Exception in {where}: {e}");
}
