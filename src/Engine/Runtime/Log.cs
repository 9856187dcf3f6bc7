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

    /// <summary>A log past this size, at start or during the run, is moved to "NAME.1" (one old file kept), so it never grows for ever.</summary>
    public const long RotateBytes = 5L * 1024 * 1024;

    /// <summary>How many times one line may be written in a second; the rest are counted and said in one line.</summary>
    public const int RepeatsPerSecond = 5;

    private string? _path;
    private long _fileBytes;
    private long _rotateAt = RotateBytes;
    // Lines seen in the current second and how many of each went unwritten (console and file; tests see every line).
    private readonly Dictionary<string, int> _second = new(StringComparer.Ordinal);
    private readonly List<(string line, int count)> _held = new();
    private long _secondStart = long.MaxValue;
    private Func<long> _millis = () => Environment.TickCount64;

    /// <summary>Tests set a smaller rotation size and their own clock in milliseconds.</summary>
    public void Tune(long rotateAt, Func<long>? millis = null)
    {
        lock (_gate)
        {
            _rotateAt = rotateAt;
            if (millis is not null) _millis = millis;
        }
    }

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _path = path;
            var info = new FileInfo(path);
            if (info.Exists && info.Length > _rotateAt) File.Move(path, path + ".1", overwrite: true);
            Open();
        }
        catch (Exception e) { Write(LogLevel.Warning, $"[Log] cannot open log file {path}: {e.Message}"); }
    }

    private void Open()
    {
        _file = new StreamWriter(new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
        _fileBytes = _file.BaseStream.Length;
    }

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            _lines.Add((level, text));
            if (_lines.Count > 5000) _lines.RemoveRange(0, 1000);
            string line = level switch { LogLevel.Warning => "WARN  " + text, LogLevel.Error => "ERROR " + text, _ => "INFO  " + text };
            long now = _millis();
            if (now < _secondStart || now - _secondStart >= 1000) NewSecond(now);
            _second.TryGetValue(line, out int seen);
            _second[line] = seen + 1;
            if (seen < RepeatsPerSecond) Emit(level, line);
        }
        LineWritten?.Invoke(level, text);
    }

    // Says how often each held line came in the second that ended, then starts counting afresh.
    private void NewSecond(long now)
    {
        _secondStart = now;
        foreach (var (line, count) in _second)
            if (count > RepeatsPerSecond) _held.Add((line, count - RepeatsPerSecond));
        _second.Clear();
        foreach (var (line, count) in _held)
            Emit(LogLevel.Info, $"INFO  ... repeated {count} times: {(line.Length > 160 ? line[..160] + "..." : line)}");
        _held.Clear();
    }

    private void Emit(LogLevel level, string line)
    {
        if (WriteToConsole) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
        if (_file is null) return;
        try
        {
            string stamped = $"{DateTime.UtcNow:O} {line}";
            _file.WriteLine(stamped);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(stamped) + 1;
            if (_fileBytes > _rotateAt) Rotate();
        }
        catch (IOException) { }
    }

    // A fault that logs every frame must not fill the disk within one run.
    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        try
        {
            File.Move(_path!, _path + ".1", overwrite: true);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a rotation the file would only grow: the log goes on in memory and to the console.
            Console.Error.WriteLine($"[Log] cannot rotate {_path}: {e.Message}; the log file stops here");
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.text.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Lines.Count(l => l.text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_gate)
        {
            NewSecond(_millis());
            _file?.Dispose();
            _file = null;
        }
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
