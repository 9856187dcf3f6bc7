namespace CityDrive.Engine.Content;

/// <summary>
/// Content by key: scene builders, object templates (cars), files and in-memory assets (audio clips made in code).
/// Built-in keys have nothing to fetch;
/// remote ones are copied from the content source folder into the cache over several frames before use.
/// </summary>
public sealed class ContentSystem : IEngineSystem
{
    private readonly EngineContext _ctx;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Fetch> _fetches = new(StringComparer.Ordinal);
    private readonly List<IEnumerator<bool>> _jobs = new();
    private readonly List<(ContentOperation op, Scene scene)> _openScenes = new();

    private sealed class Entry
    {
        public required string Key;
        public ContentKind Kind;
        public Action<Scene>? BuildScene;
        public Func<SceneObject>? BuildTemplate;
        public Func<IEnumerator<IAsset?>>? BuildAsset;
        public string? FilePath;
        /// <summary>Declared size of remote content; 0 for built-in.</summary>
        public long DeclaredSize;
        public bool Remote;
        public SceneObject? Template;
        public int TemplateRefs;
    }

    private sealed class Fetch
    {
        public float Progress;
        public bool Done;
        public string? Error;
    }

    private ContentSystem(EngineContext ctx)
    {
        _ctx = ctx;
        SourceDir = Path.Combine(AppContext.BaseDirectory, "content");
        ctx.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public static ContentSystem Of(EngineContext ctx) => ctx.GetService(static c => new ContentSystem(c));

    int IEngineSystem.Order => -100;

    /// <summary>Where remote content is fetched from: one "&lt;key&gt;.bundle" per key (a stand-in for a download server).</summary>
    public string SourceDir { get; set; }

    /// <summary>Where fetched content is kept between runs.</summary>
    public string CacheDir => Path.Combine(_ctx.Data.CacheDir, "content");

    /// <summary>Bytes a fetch moves per frame; the stand-in for the connection's bandwidth.</summary>
    public long BytesPerFrame { get; set; } = 512 * 1024;

    /// <summary>Fewest frames a fetch takes, so even a small download reports progress.</summary>
    public int MinimumFetchFrames { get; set; } = 10;

    /// <summary>Fetches of these keys fail once their progress reaches <see cref="FailAtProgress"/> (tests, offline play).</summary>
    public HashSet<string> FailingKeys { get; } = new(StringComparer.Ordinal);

    public float FailAtProgress { get; set; } = 0.5f;

    /// <summary>Frames a template creation waits before the copy is placed (creation is asynchronous).</summary>
    public int CreateFrames { get; set; } = 1;

    // Registration.

    public void RegisterScene(string key, Action<Scene> build, long downloadSize = 0) =>
        _entries[key] = new Entry { Key = key, Kind = ContentKind.Scene, BuildScene = build, DeclaredSize = downloadSize, Remote = downloadSize > 0 };

    public void RegisterTemplate(string key, Func<SceneObject> build, long downloadSize = 0) =>
        _entries[key] = new Entry { Key = key, Kind = ContentKind.Template, BuildTemplate = build, DeclaredSize = downloadSize, Remote = downloadSize > 0 };

    /// <summary>A file by key: a local path, or with <paramref name="remote"/> a file name in the content source folder.</summary>
    public void RegisterFile(string key, string path, bool remote = false) =>
        _entries[key] = new Entry { Key = key, Kind = ContentKind.File, FilePath = path, Remote = remote };

    /// <summary>An asset made in memory by code when it is loaded and dropped when released (built-in music).</summary>
    public void RegisterAsset(string key, Func<IAsset> build, long downloadSize = 0) =>
        RegisterAssetSteps(key, () => Once(build), downloadSize);

    /// <summary>An asset made over several frames: the steps yield null until the last yields the asset.</summary>
    public void RegisterAssetSteps(string key, Func<IEnumerator<IAsset?>> steps, long downloadSize = 0) =>
        _entries[key] = new Entry { Key = key, Kind = ContentKind.Asset, BuildAsset = steps, DeclaredSize = downloadSize, Remote = downloadSize > 0 };

    private static IEnumerator<IAsset?> Once(Func<IAsset> build) { yield return build(); }

    public bool HasScene(string key) => _entries.TryGetValue(key, out var e) && e.Kind == ContentKind.Scene;
    public bool HasKey(string key) => _entries.ContainsKey(key);
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Bytes still to fetch for a key: 0 once cached and for built-in content; -1 for an unknown key.</summary>
    public long GetDownloadSize(string key)
    {
        if (!_entries.TryGetValue(key, out var e)) return -1;
        if (!e.Remote || IsCached(e)) return 0;
        return SourceSize(e);
    }

    /// <summary>The cached copy of a remote key (its bundle), or null while it is not fetched.</summary>
    public string? CachedPath(string key) =>
        _entries.TryGetValue(key, out var e) && e.Remote && IsCached(e) ? CacheFile(e) : null;

    /// <summary>Forgets the cached copy of a key so the next use fetches it again.</summary>
    public void ClearCache(string key)
    {
        if (!_entries.TryGetValue(key, out var e) || !e.Remote) return;
        try { File.Delete(CacheFile(e)); }
        catch (IOException ex) { Log.Warning($"[Content] cannot clear cache of '{key}': {ex.Message}"); }
    }

    // Operations.

    /// <summary>Fetches remote content without using it (download buttons).</summary>
    public ContentOperation Download(string key)
    {
        var op = new ContentOperation(key) { Kind = ContentKind.Scene };
        if (!Lookup(key, null, op, out var entry)) return op;
        Run(DownloadJob(entry, op));
        return op;
    }

    /// <summary>Fetches (when needed) and loads a content scene, replacing the open scenes.</summary>
    public ContentOperation LoadScene(string key)
    {
        var op = new ContentOperation(key) { Kind = ContentKind.Scene };
        if (!Lookup(key, ContentKind.Scene, op, out var entry)) return op;
        Run(LoadSceneJob(entry, op));
        return op;
    }

    /// <summary>Creates a copy of the template of <paramref name="key"/> at a pose, a frame or more later.</summary>
    public ContentOperation<SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var op = new ContentOperation<SceneObject>(key) { Kind = ContentKind.Template };
        if (!Lookup(key, ContentKind.Template, op, out var entry)) return op;
        Run(InstantiateJob(entry, op, position, rotation, parent));
        return op;
    }

    /// <summary>Makes a file available locally; the result is its path.</summary>
    public ContentOperation<string> LoadFile(string key)
    {
        var op = new ContentOperation<string>(key) { Kind = ContentKind.File };
        if (!Lookup(key, ContentKind.File, op, out var entry)) return op;
        Run(FileJob(entry, op));
        return op;
    }

    /// <summary>Fetches (when needed) and makes an asset, a frame or more later; each load makes its own.</summary>
    public ContentOperation<T> LoadAssetAsync<T>(string key) where T : class, IAsset
    {
        var op = new ContentOperation<T>(key) { Kind = ContentKind.Asset };
        if (!Lookup(key, ContentKind.Asset, op, out var entry)) return op;
        Run(AssetJob(entry, op));
        return op;
    }

    /// <summary>
    /// Unloads a content scene loaded through <paramref name="op"/> and releases the handle: when its scene is
    /// still open, an empty scene takes its place (scenes replace each other here). False when nothing was open.
    /// </summary>
    public bool UnloadScene(ContentOperation? op)
    {
        if (op is null || !op.IsValid || op.Kind != ContentKind.Scene) return false;
        bool open = false;
        foreach (var (o, scene) in _openScenes)
            if (o == op && _ctx.Scenes.OpenScenes.Contains(scene)) open = true;
        Release(op);
        if (open) _ctx.Scenes.LoadFromBuilder(EmptySceneName, _ => { }, frames: 0);
        return open;
    }

    public const string EmptySceneName = "Empty";

    /// <summary>Releases what an operation holds: a created copy is destroyed, and a template no copy uses is dropped.</summary>
    public void Release(ContentOperation? op)
    {
        if (op is null || !op.IsValid) return;
        op.IsValid = false;
        if (op is ContentOperation<SceneObject> inst && inst.Succeeded && _entries.TryGetValue(op.Key, out var e))
        {
            if (inst.Result is { IsDestroyed: false } obj) SceneObject.Destroy(obj);
            inst.Result = null;
            if (--e.TemplateRefs <= 0) { e.TemplateRefs = 0; e.Template = null; }
        }
        if (op.Kind == ContentKind.Asset) op.DropResult();
        _openScenes.RemoveAll(s => s.op == op);
    }

    /// <summary>
    /// Builds a template ahead of its first copy (on a loading screen's spare frames), so the copy costs only the
    /// copying. False when the key is no local template or its build failed (the copy then tries again).
    /// </summary>
    public bool PrepareTemplate(string key)
    {
        if (!_entries.TryGetValue(key, out var e) || e.Kind != ContentKind.Template || e.BuildTemplate is null || e.Remote && !IsCached(e)) return false;
        if (e.Template is not null) return true;
        try { e.Template = e.BuildTemplate(); }
        catch (Exception ex)
        {
            Log.Warning($"[Content] template '{key}' not made ahead: {ex.Message}");
            return false;
        }
        return true;
    }

    /// <summary>The template of a key while it is held in memory (made ahead or copied), else null.</summary>
    public SceneObject? HeldTemplate(string key) => _entries.TryGetValue(key, out var e) ? e.Template : null;

    /// <summary>Whether a template is held in memory (a copy of it is alive and not released).</summary>
    public bool IsTemplateLoaded(string key) => _entries.TryGetValue(key, out var e) && e.Template is not null;

    // Jobs: each is stepped once a frame until it ends.

    private void Run(IEnumerator<bool> job)
    {
        // The first step runs now, so a cached, built-in key starts without waiting a frame.
        if (job.MoveNext()) _jobs.Add(job);
    }

    void IEngineSystem.BeforeUpdate()
    {
        for (int i = 0; i < _jobs.Count; i++)
        {
            bool more;
            try { more = _jobs[i].MoveNext(); }
            catch (Exception e) { Log.Exception(e, "[Content] job"); more = false; }
            if (!more) { _jobs.RemoveAt(i); i--; }
        }
    }

    private bool Lookup(string key, ContentKind? kind, ContentOperation op, out Entry entry)
    {
        if (_entries.TryGetValue(key, out entry!) && (kind is null || entry.Kind == kind)) return true;
        op.Fail(entry is null ? $"Unknown content key '{key}'" : $"Content key '{key}' is a {entry.Kind}, not a {kind}");
        return false;
    }

    private IEnumerator<bool> DownloadJob(Entry e, ContentOperation op)
    {
        var f = StartFetch(e);
        while (!f.Done) { op.Progress = f.Progress / 0.9f; yield return true; }
        if (f.Error is not null) op.Fail(f.Error); else op.Succeed();
    }

    private IEnumerator<bool> LoadSceneJob(Entry e, ContentOperation op)
    {
        var f = StartFetch(e);
        while (!f.Done) { op.Progress = f.Progress; yield return true; }
        if (f.Error is not null) { op.Fail(f.Error); yield break; }
        var load = _ctx.Scenes.LoadFromBuilder(e.Key, e.BuildScene!);
        while (!load.IsDone) { op.Progress = 0.9f + 0.1f * load.Progress; yield return true; }
        if (load.Failed || load.Scene is null) { op.Fail($"Scene '{e.Key}' did not load: {load.Error}"); yield break; }
        op.Scene = load.Scene;
        _openScenes.Add((op, load.Scene));
        op.Succeed();
    }

    private IEnumerator<bool> InstantiateJob(Entry e, ContentOperation<SceneObject> op, Vector3 pos, Quaternion rot, Transform? parent)
    {
        var f = StartFetch(e);
        while (!f.Done) { op.Progress = f.Progress; yield return true; }
        if (f.Error is not null) { op.Fail(f.Error); yield break; }
        for (int i = 0; i < CreateFrames; i++) { op.Progress = 0.95f; yield return true; }
        if (parent is { SceneObject.IsDestroyed: true }) { op.Fail($"Parent of '{e.Key}' was destroyed before the copy was made"); yield break; }
        if (e.Template is null)
        {
            try { e.Template = e.BuildTemplate!(); }
            catch (Exception ex) { op.Fail($"Template '{e.Key}' could not be built: {ex.Message}"); yield break; }
        }
        var copy = SceneObject.Instantiate(e.Template, pos, rot, parent);
        copy.Name = e.Template.Name;
        e.TemplateRefs++;
        op.Result = copy;
        op.Succeed();
    }

    private IEnumerator<bool> AssetJob<T>(Entry e, ContentOperation<T> op) where T : class, IAsset
    {
        var f = StartFetch(e);
        while (!f.Done) { op.Progress = f.Progress; yield return true; }
        if (f.Error is not null) { op.Fail(f.Error); yield break; }
        // Local assets fail too when asked (tests, a broken built-in), so callers' failure paths can be tried.
        if (FailingKeys.Contains(e.Key)) { op.Fail($"Load of '{e.Key}' failed"); yield break; }
        op.Progress = 0.95f;
        yield return true;
        if (!op.IsValid) yield break;
        IEnumerator<IAsset?> steps;
        try { steps = e.BuildAsset!(); }
        catch (Exception ex) { op.Fail($"Asset '{e.Key}' could not be made: {ex.Message}"); yield break; }
        while (true)
        {
            bool more;
            try { more = steps.MoveNext(); }
            catch (Exception ex) { op.Fail($"Asset '{e.Key}' could not be made: {ex.Message}"); yield break; }
            if (!more) { op.Fail($"Asset '{e.Key}' was not made"); yield break; }
            if (steps.Current is { } made)
            {
                if (made is not T asset) { op.Fail($"Asset '{e.Key}' is not a {typeof(T).Name}"); yield break; }
                op.Result = asset;
                op.Succeed();
                yield break;
            }
            yield return true;
            // A load released while it was being made stops making it.
            if (!op.IsValid) yield break;
        }
    }

    private IEnumerator<bool> FileJob(Entry e, ContentOperation<string> op)
    {
        var f = StartFetch(e);
        while (!f.Done) { op.Progress = f.Progress; yield return true; }
        if (f.Error is not null) { op.Fail(f.Error); yield break; }
        string path = e.Remote ? CacheFile(e) : e.FilePath!;
        if (!File.Exists(path)) { op.Fail($"File of '{e.Key}' is missing: {path}"); yield break; }
        op.Result = path;
        op.Succeed();
    }

    // Fetching: one transfer per key, shared by every operation that needs it.

    private Fetch StartFetch(Entry e)
    {
        if (!e.Remote || IsCached(e)) return new Fetch { Done = true, Progress = 0.9f };
        if (_fetches.TryGetValue(e.Key, out var running)) return running;
        var f = new Fetch();
        _fetches[e.Key] = f;
        _jobs.Add(FetchJob(e, f));
        return f;
    }

    private IEnumerator<bool> FetchJob(Entry e, Fetch f)
    {
        string source = SourceFile(e);
        bool hasSource = File.Exists(source);
        long size = SourceSize(e);
        if (size <= 0) { Finish(e, f, $"Content '{e.Key}' is not at the content source ({source})"); yield break; }
        Directory.CreateDirectory(CacheDir);
        string part = CacheFile(e) + ".part";
        long done = 0;
        long perFrame = Math.Max(1, Math.Min(BytesPerFrame, (size + MinimumFetchFrames - 1) / Math.Max(1, MinimumFetchFrames)));
        FileStream? input = null, output = null;
        string? error = null;
        try
        {
            input = hasSource ? File.OpenRead(source) : null;
            output = new FileStream(part, FileMode.Create, FileAccess.Write);
        }
        catch (IOException ex) { error = $"Content '{e.Key}' cannot be fetched: {ex.Message}"; }
        var buffer = new byte[Math.Min(perFrame, 1 << 20)];
        while (error is null && done < size)
        {
            long chunk = Math.Min(perFrame, size - done);
            try
            {
                if (input is not null)
                {
                    for (long left = chunk; left > 0;)
                    {
                        int n = input.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
                        if (n <= 0) throw new IOException("source ended early");
                        output!.Write(buffer, 0, n);
                        left -= n;
                    }
                }
            }
            catch (IOException ex) { error = $"Content '{e.Key}' fetch broke off: {ex.Message}"; break; }
            done += chunk;
            f.Progress = 0.9f * done / size;
            if (FailingKeys.Contains(e.Key) && f.Progress >= 0.9f * FailAtProgress)
            {
                error = $"Download of '{e.Key}' failed";
                break;
            }
            yield return true;
        }
        input?.Dispose();
        if (output is not null)
        {
            // Declared-size content without a source file keeps a stamp of what was fetched.
            if (error is null && input is null) output.Write(System.Text.Encoding.UTF8.GetBytes($"{e.Key} {size}"));
            output.Dispose();
        }
        if (error is null)
        {
            try { File.Move(part, CacheFile(e), overwrite: true); }
            catch (IOException ex) { error = $"Content '{e.Key}' cannot be cached: {ex.Message}"; }
        }
        if (error is not null) { try { File.Delete(part); } catch (IOException) { } }
        Finish(e, f, error);
    }

    private void Finish(Entry e, Fetch f, string? error)
    {
        f.Error = error;
        if (error is null) f.Progress = 0.9f;
        f.Done = true;
        _fetches.Remove(e.Key);
    }

    private bool IsCached(Entry e)
    {
        string c = CacheFile(e);
        if (!File.Exists(c)) return false;
        string s = SourceFile(e);
        // A changed source bundle (a new version on the server) makes the cached one stale.
        return !File.Exists(s) || new FileInfo(s).Length == new FileInfo(c).Length;
    }

    private long SourceSize(Entry e)
    {
        string s = SourceFile(e);
        return File.Exists(s) ? new FileInfo(s).Length : e.DeclaredSize;
    }

    private string SourceFile(Entry e) =>
        Path.Combine(SourceDir, e.Kind == ContentKind.File && e.FilePath is not null ? e.FilePath : SafeName(e.Key) + ".bundle");

    private string CacheFile(Entry e) =>
        Path.Combine(CacheDir, e.Kind == ContentKind.File && e.FilePath is not null ? Path.GetFileName(e.FilePath) : SafeName(e.Key) + ".bundle");

    private static string SafeName(string key)
    {
        var chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsLetterOrDigit(chars[i]) && chars[i] is not ('-' or '_' or '.')) chars[i] = '_';
        return new string(chars);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        // A content scene's handle is released when its scene goes.
        foreach (var (op, s) in _openScenes.ToArray())
            if (s == scene) { op.IsValid = false; _openScenes.RemoveAll(x => x.op == op); }
    }
}
