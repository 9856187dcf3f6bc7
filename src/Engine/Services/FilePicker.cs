namespace CityDrive.Engine.Services;

/// <summary>One open pick: the file kinds asked for and where the answer goes. It answers once.</summary>
public sealed class FilePickRequest
{
    private readonly FilePicker _owner;
    private readonly Action<string?> _picked;

    internal FilePickRequest(FilePicker owner, IReadOnlyList<string> extensions, Action<string?> picked)
    {
        _owner = owner;
        Extensions = extensions;
        _picked = picked;
    }

    /// <summary>Lower-case extensions with their dot (".mp3"); empty takes every file.</summary>
    public IReadOnlyList<string> Extensions { get; }
    public bool Answered { get; private set; }

    public bool Accepts(string path) =>
        Extensions.Count == 0 || Extensions.Contains(Path.GetExtension(path).ToLowerInvariant());

    /// <summary>Reports the chosen file's absolute path, or null when the player cancelled.</summary>
    public void Complete(string? path)
    {
        if (Answered) return;
        Answered = true;
        _owner.Finished(this);
        try { _picked(path); }
        catch (Exception e) { Log.Exception(e, "[FilePicker] listener"); }
    }
}

/// <summary>
/// The stand-in for the phone's file picker: one pick at a time, answered later with a path or null.
/// The game installs the window that lets the player choose (an in-game browser over the local disk).
/// </summary>
public sealed class FilePicker
{
    public static FilePicker Of(EngineContext ctx) => ctx.GetService(() => new FilePicker());

    /// <summary>Shows the choice for a request; false when it cannot open.</summary>
    public Func<FilePickRequest, bool>? Opener { get; set; }

    public FilePickRequest? Current { get; private set; }
    public bool IsBusy => Current is not null;

    /// <summary>Opens a pick for files with these extensions; false (and no answer) when busy or when nothing can show it.</summary>
    public bool PickFile(IReadOnlyList<string> extensions, Action<string?> picked)
    {
        if (IsBusy || Opener is null) return false;
        var request = new FilePickRequest(this, extensions.Select(e => e.ToLowerInvariant()).ToArray(), picked);
        Current = request;
        bool opened;
        try { opened = Opener(request); }
        catch (Exception e) { Log.Exception(e, "[FilePicker] opening"); opened = false; }
        if (!opened && Current == request) Current = null;
        return opened;
    }

    internal void Finished(FilePickRequest r) { if (Current == r) Current = null; }
}
