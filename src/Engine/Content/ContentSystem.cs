namespace CityDrive.Engine.Content;

/// <summary>
/// Content by key: scenes (builders) that may need a download first. Built-in keys have nothing to fetch;
/// remote ones report a download size until they are fetched.
/// </summary>
public sealed class ContentSystem
{
    private readonly EngineContext _ctx;
    private readonly Dictionary<string, Entry> _scenes = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public required Action<Scene> Build;
        public long DownloadSize;
        public bool Cached;
    }

    private ContentSystem(EngineContext ctx) { _ctx = ctx; }

    public static ContentSystem Of(EngineContext ctx) => ctx.GetService(() => new ContentSystem(ctx));

    /// <summary>Frames a fetch of remote content takes; progress moves evenly over them.</summary>
    public int FetchFrames { get; set; } = 30;

    /// <summary>When set, fetches of these keys fail (tests and offline play).</summary>
    public HashSet<string> FailingKeys { get; } = new(StringComparer.Ordinal);

    public void RegisterScene(string key, Action<Scene> build, long downloadSize = 0) =>
        _scenes[key] = new Entry { Build = build, DownloadSize = downloadSize, Cached = downloadSize == 0 };

    public bool HasScene(string key) => _scenes.ContainsKey(key);

    /// <summary>Bytes still to fetch for a key: 0 once cached and for built-in content; -1 for an unknown key.</summary>
    public long GetDownloadSize(string key) => _scenes.TryGetValue(key, out var e) ? (e.Cached ? 0 : e.DownloadSize) : -1;

    /// <summary>Fetches (when needed) and loads a content scene, replacing the open scenes.</summary>
    public ContentOperation LoadScene(string key)
    {
        var op = new ContentOperation(key);
        if (!_scenes.TryGetValue(key, out var entry))
        {
            op.Fail($"Unknown content key '{key}'");
            return op;
        }
        var runner = _ctx.Scenes.Persistent.Roots.FirstOrDefault(r => r.Name == "[Content]")?.GetComponent<ContentRunner>()
            ?? CreateRunner();
        runner.StartRoutine(Load(entry, op));
        return op;
    }

    /// <summary>Fetches remote content without loading it (download buttons).</summary>
    public ContentOperation Download(string key)
    {
        var op = new ContentOperation(key);
        if (!_scenes.TryGetValue(key, out var entry)) { op.Fail($"Unknown content key '{key}'"); return op; }
        var runner = _ctx.Scenes.Persistent.Roots.FirstOrDefault(r => r.Name == "[Content]")?.GetComponent<ContentRunner>()
            ?? CreateRunner();
        runner.StartRoutine(Fetch(key, entry, op, finish: true));
        return op;
    }

    private ContentRunner CreateRunner()
    {
        var o = new SceneObject("[Content]");
        SceneObject.DontDestroyOnLoad(o);
        return o.AddComponent<ContentRunner>();
    }

    private IEnumerator<object?> Fetch(string key, Entry entry, ContentOperation op, bool finish)
    {
        if (!entry.Cached)
        {
            for (int i = 1; i <= FetchFrames; i++)
            {
                op.Progress = 0.9f * i / FetchFrames;
                yield return null;
                if (FailingKeys.Contains(key)) { op.Fail($"Download of '{key}' failed"); yield break; }
            }
            entry.Cached = true;
        }
        if (finish) op.Succeed();
    }

    private IEnumerator<object?> Load(Entry entry, ContentOperation op)
    {
        yield return Fetch(op.Key, entry, op, finish: false);
        if (op.IsDone) yield break;
        var load = _ctx.Scenes.LoadFromBuilder(op.Key, entry.Build);
        while (!load.IsDone) yield return null;
        if (load.Failed) op.Fail(load.Error ?? "load failed"); else op.Succeed();
    }

    /// <summary>Holds the loading routines; lives in the persistent scene so loads survive the switch.</summary>
    private sealed class ContentRunner : Component;
}

/// <summary>A content fetch or load in progress.</summary>
public sealed class ContentOperation : IWaitable
{
    internal ContentOperation(string key) { Key = key; }
    public string Key { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool Succeeded { get; private set; }
    public string? Error { get; private set; }
    public event Action<ContentOperation>? Completed;

    internal void Succeed() { Progress = 1; Succeeded = true; IsDone = true; Completed?.Invoke(this); }
    internal void Fail(string error) { Error = error; IsDone = true; Completed?.Invoke(this); }
}
