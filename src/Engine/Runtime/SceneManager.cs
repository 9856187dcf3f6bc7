namespace CityDrive.Engine.Runtime;

/// <summary>The built-in scene list, the open scenes, loads by name (deferred to the end of the frame) and searches.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private readonly EngineContext _ctx;
    private readonly Dictionary<string, Action<Scene>> _builtIn = new(StringComparer.Ordinal);
    private readonly List<Scene> _open = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _building;
    // The scene built last and when its wait began, reported once its first frame is drawn.
    private Scene? _ready;
    private long _readyFrom, _nextLoadFrom;
    private int _readyFrame;
    private readonly FirstSeconds _firstSeconds = new();
    private int _loadFrames;

    internal SceneManager(EngineContext ctx)
    {
        _ctx = ctx;
        Persistent = new Scene(PersistentSceneName) { IsLive = true, IsLoaded = true };
        Active = new Scene("Untitled") { IsLive = true, IsLoaded = true };
        _open.Add(Active);
    }

    /// <summary>Raised after a scene has been built and its objects enabled.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised after a scene's objects have been disabled and destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public ListView<Scene> OpenScenes => new(_open);
    public IEnumerable<string> BuiltInNames => _builtIn.Keys;
    internal Scene? CreationScene => _building ?? Active;
    public bool HasPendingLoad => _pending.Count > 0;

    public void Register(string name, Action<Scene> builder) => _builtIn[name] = builder;
    public bool IsBuiltIn(string name) => _builtIn.ContainsKey(name);

    /// <summary>Loads a built-in scene at the end of this frame, replacing every open scene but the persistent one.</summary>
    public SceneLoadOperation Load(string name) => Queue(name, null, frames: 0);

    /// <summary>Loads with progress: the loading screen is drawn once more, then the switch happens at the end of the next frame.</summary>
    public SceneLoadOperation LoadAsync(string name) => Queue(name, null, frames: 1);

    /// <summary>Loads a scene from a builder that is not in the built-in list (content scenes).</summary>
    public SceneLoadOperation LoadFromBuilder(string name, Action<Scene> builder, int frames = 1) => Queue(name, builder, frames);

    /// <summary>
    /// The next load asked for is timed from <paramref name="timestamp"/> (a stopwatch timestamp) instead of from
    /// its request: a switch through a loading screen reports the whole wait on its target.
    /// </summary>
    public void TimeNextLoadFrom(long timestamp) => _nextLoadFrom = timestamp;

    private SceneLoadOperation Queue(string name, Action<Scene>? builder, int frames)
    {
        var op = new SceneLoadOperation(name) { builder = builder, framesLeft = frames };
        if (_nextLoadFrom != 0) { op.requested = _nextLoadFrom; _nextLoadFrom = 0; }
        if (builder is null && !_builtIn.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not in the built-in scene list");
            op.Finish(null, $"Scene '{name}' not found");
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>End of frame: advances pending loads and performs the due one (the last asked wins).</summary>
    internal void RunPendingLoads()
    {
        if (_pending.Count == 0) return;
        SceneLoadOperation? due = null;
        foreach (var op in _pending.ToArray())
        {
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                op.Progress = MathF.Min(0.9f, op.Progress + 0.3f);
                continue;
            }
            _pending.Remove(op);
            if (due is not null) due.Finish(null, "Replaced by a later load");
            due = op;
        }
        if (due is not null) Switch(due);
    }

    private void Switch(SceneLoadOperation op)
    {
        foreach (var scene in _open.ToArray()) Unload(scene);
        _ctx.Prefs.Save();
        var next = new Scene(op.SceneName);
        _open.Add(next);
        Active = next;
        _building = next;
        var builder = op.builder ?? _builtIn[op.SceneName];
        try { builder(next); }
        catch (Exception e) { Log.Exception(e, $"building scene {op.SceneName}"); }
        finally { _building = null; }
        next.IsLive = true;
        next.IsLoaded = true;
        foreach (var root in next.Roots.ToArray()) root.RefreshActive();
        try { SceneLoaded?.Invoke(next); }
        catch (Exception e) { Log.Exception(e, "scene loaded listener"); }
        op.Finish(next, null);
        (_ready, _readyFrom, _readyFrame) = (next, op.requested, _ctx.Time.FrameCount + 1);
        _loadFrames = 2;
    }

    /// <summary>
    /// True for the two frames after a switch: their deltas hold the build and the first frame's starts and
    /// uploads (else the new scene opens with a burst of physics steps).
    /// </summary>
    internal bool TakeLoadFrame()
    {
        if (_loadFrames == 0) return false;
        _loadFrames--;
        return true;
    }

    /// <summary>After a frame's drawing: the scene built last is on screen once its first frame (starts, uploads) is drawn.</summary>
    internal void ReportReady()
    {
        _firstSeconds.Frame(_ctx, Active);
        if (_ready is null || _ctx.Time.FrameCount < _readyFrame) return;
        if (_ready == Active)
        {
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(_readyFrom).TotalMilliseconds;
            _ctx.Log.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Scene] '{_ready.Name}' ready in {ms:0} ms"));
            _firstSeconds.Begin(_ready, _ctx.Time.FrameCount);
            // What the build made and kept would otherwise be copied out of the young generation by the first
            // collection of play, a pause of several milliseconds in the scene's second or third frame: it is paid
            // here, in the first.
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        _ready = null;
    }

    /// <summary>
    /// The frames of a scene's first seconds, from its second frame on (its first is part of the load): one line
    /// with the slowest and those over the budget, so a hitch after a load can be read from any run's log.
    /// </summary>
    private sealed class FirstSeconds
    {
        public const float Seconds = 10f;
        public const float BudgetMs = 25f;
        private const int Listed = 8;
        private Scene? _scene;
        private int _firstFrame, _frames, _over, _slowestFrame;
        private float _seconds, _slowestMs, _firstMs;
        private readonly (int frame, float ms)[] _listed = new (int, float)[Listed];

        public void Begin(Scene scene, int frame) => (_scene, _firstFrame, _frames, _over, _seconds, _slowestMs, _slowestFrame, _firstMs) = (scene, frame, 0, 0, 0f, 0f, 0, 0f);

        public void Frame(EngineContext ctx, Scene active)
        {
            if (_scene is null) return;
            // This frame's delta is the interval of the frame before, its swap included.
            int k = ctx.Time.FrameCount - _firstFrame;
            if (_scene != active) { _scene = null; return; }
            if (k <= 0) return;
            float ms = ctx.Time.UnscaledDeltaTime * 1000f;
            if (k == 1) { _firstMs = ms; return; }
            _frames++;
            _seconds += ctx.Time.UnscaledDeltaTime;
            if (ms > _slowestMs) (_slowestMs, _slowestFrame) = (ms, k);
            if (ms > BudgetMs && _over < Listed) _listed[_over] = (k, ms);
            if (ms > BudgetMs) _over++;
            if (_seconds >= Seconds) Report(ctx);
        }

        private void Report(EngineContext ctx)
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var sb = new System.Text.StringBuilder();
            sb.Append(inv, $"[Scene] '{_scene!.Name}' first {Seconds:0} s: {_frames} frames after the first ({_firstMs:0} ms), slowest {_slowestMs:0} ms (frame {_slowestFrame}), {_over} over {BudgetMs:0} ms");
            for (int i = 0; i < Math.Min(_over, Listed); i++) sb.Append(inv, $"{(i == 0 ? ": " : ", ")}frame {_listed[i].frame} {_listed[i].ms:0} ms");
            ctx.Log.Write(LogLevel.Info, sb.ToString());
            _scene = null;
        }
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray()) _ctx.Lifecycle.DestroyNow(root);
        scene.IsLive = false;
        scene.IsLoaded = false;
        _open.Remove(scene);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "scene unloaded listener"); }
    }

    /// <summary>Unloads everything (app shutdown or a test's end).</summary>
    internal void UnloadAll()
    {
        foreach (var scene in _open.ToArray()) Unload(scene);
        foreach (var root in Persistent.Roots.ToArray()) _ctx.Lifecycle.DestroyNow(root);
    }

    internal void MarkPersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        root.MoveToScene(Persistent);
    }

    // The searches run from Update paths, so they walk the hierarchy by index: no iterator per object, no copy
    // of a child list. Nothing they call changes the hierarchy while they walk it.
    private interface IVisitor
    {
        /// <summary>True stops the walk.</summary>
        bool Visit(SceneObject o);
    }

    private void Walk<TV>(ref TV v) where TV : struct, IVisitor
    {
        for (int i = 0; i < _open.Count; i++)
            if (WalkScene(_open[i], ref v)) return;
        WalkScene(Persistent, ref v);
    }

    private static bool WalkScene<TV>(Scene s, ref TV v) where TV : struct, IVisitor
    {
        var roots = s.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (WalkObject(roots[i], ref v)) return true;
        return false;
    }

    private static bool WalkObject<TV>(SceneObject o, ref TV v) where TV : struct, IVisitor
    {
        if (v.Visit(o)) return true;
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
            if (WalkObject(children[i].SceneObject, ref v)) return true;
        return false;
    }

    /// <summary>Components of a type, the first or (with a list) all of them.</summary>
    private struct OfType<T> : IVisitor where T : class
    {
        public bool IncludeInactive;
        public T? First;
        public List<T>? All;

        public bool Visit(SceneObject o)
        {
            if (!IncludeInactive && !o.ActiveInHierarchy) return false;
            foreach (var c in o.components)
            {
                if (c is not T t || c.IsDestroyed || !IncludeInactive && !c.Enabled) continue;
                if (All is null) { First = t; return true; }
                All.Add(t);
            }
            return false;
        }
    }

    /// <summary>Active objects with a tag or a name (the one non-null), the first or all of them.</summary>
    private struct Named : IVisitor
    {
        public string? Tag, Name;
        public SceneObject? First;
        public List<SceneObject>? All;

        public bool Visit(SceneObject o)
        {
            if (!o.ActiveInHierarchy || (Tag is not null ? o.Tag != Tag : o.Name != Name)) return false;
            First ??= o;
            All?.Add(o);
            return All is null;
        }
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var v = new OfType<T> { IncludeInactive = includeInactive };
        Walk(ref v);
        return v.First;
    }

    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var v = new OfType<T> { IncludeInactive = includeInactive, All = new List<T>() };
        Walk(ref v);
        return v.All!.ToArray();
    }

    public SceneObject? FindWithTag(string tag)
    {
        var v = new Named { Tag = tag };
        Walk(ref v);
        return v.First;
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var v = new Named { Tag = tag, All = new List<SceneObject>() };
        Walk(ref v);
        return v.All!.ToArray();
    }

    public SceneObject? FindByName(string name)
    {
        var v = new Named { Name = name };
        Walk(ref v);
        return v.First;
    }
}
