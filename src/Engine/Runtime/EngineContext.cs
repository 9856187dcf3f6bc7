using CityDrive.Engine.Storage;

namespace CityDrive.Engine.Runtime;

/// <summary>Options for a new engine context.</summary>
public sealed class EngineOptions
{
    /// <summary>The data folder; null = the OS's per-user data folder for the game.</summary>
    public string? DataDir { get; init; }
    /// <summary>The per-user config folder; null = the OS's per-user config folder for the game.</summary>
    public string? ConfigDir { get; init; }
    public bool Headless { get; init; } = true;
    public bool LogToConsole { get; init; } = true;
    public bool LogToFile { get; init; } = true;
    public int? RandomSeed { get; init; }
    public IWallClock? Clock { get; init; }
}

/// <summary>
/// One running engine: time, scenes, components, routines, prefs, data folder, log and the layers attached to it.
/// Game code reaches it through <see cref="Current"/>; each test makes its own, so tests never share state.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static readonly AsyncLocal<EngineContext?> s_current = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IEngineSystem> _systems = new();
    // The systems as a frame runs them; remade when one is added, so a system added mid-phase joins next frame.
    private IEngineSystem[]? _systemSnapshot;
    internal readonly MainThreadContext syncContext = new();
    private bool _quitting;

    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        s_current.Value = this;
        Log = new Logger { WriteToConsole = Options.LogToConsole };
        Data = new DataFolder(Options.DataDir ?? DataFolder.DefaultPath());
        Config = new ConfigFolder(Options.ConfigDir ?? ConfigFolder.DefaultPath());
        if (Options.LogToFile) Log.OpenFile(Path.Combine(Data.Path, "logs", "game.log"));
        Data.CleanTemp(RunStarted);
        Random = Options.RandomSeed is int seed ? new System.Random(seed) : new System.Random();
        Clock = Options.Clock ?? new SystemClock();
        Time = new GameTime();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Instantiator = new Instantiator(this);
        Prefs = new PrefsStore(Path.Combine(Data.Path, "prefs", "prefs.json"), Data);
        Input = new InputState();
        Screen = new ScreenInfo();
    }

    /// <summary>When this process started: files an interrupted write left before it are stale.</summary>
    private static DateTime RunStarted
    {
        get
        {
            try { return System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.UtcNow; }
        }
    }

    /// <summary>
    /// The context of the running code: the one made, stepped or made current on this async flow. Tasks and threads
    /// started from an engine's flow carry it along; code with no flow of its own (a native callback, a finaliser)
    /// is handed its context, since a guess at "the" engine would reach into another run's state.
    /// </summary>
    public static EngineContext Current => s_current.Value ?? throw new InvalidOperationException(
        "No engine context is current on this thread or async flow; capture the context before starting the work, or call MakeCurrent");

    /// <summary>Makes this the context of the calling flow (tests that switch between contexts).</summary>
    public void MakeCurrent() => s_current.Value = this;

    public EngineOptions Options { get; }
    public bool Headless => Options.Headless;
    public Logger Log { get; }
    public DataFolder Data { get; }
    public ConfigFolder Config { get; }
    public System.Random Random { get; set; }
    public IWallClock Clock { get; set; }
    public GameTime Time { get; }
    public SceneManager Scenes { get; }
    public PrefsStore Prefs { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal Instantiator Instantiator { get; }
    public bool QuitRequested { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool IsPaused { get; private set; }
    /// <summary>Number of awaited continuations waiting for the next frame's pump.</summary>
    public bool HasPendingContinuations => syncContext.HasWork;

    /// <summary>Drawing of the frame; the window backend sets it, headless runs leave it empty.</summary>
    public Action? Draw { get; set; }

    public event Action<SceneObject>? ObjectDestroyed;
    public event Action<Component>? ComponentDestroyed;
    internal void RaiseObjectDestroyed(SceneObject o) => ObjectDestroyed?.Invoke(o);
    internal void RaiseComponentDestroyed(Component c) => ComponentDestroyed?.Invoke(c);

    /// <summary>A layer's shared object for this context (physics world, UI system, audio), made on first use.</summary>
    public T GetService<T>(Func<T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        SetService(made);
        return made;
    }

    /// <summary>The same, for a layer made from the context: a static lambda here makes no closure on every call.</summary>
    public T GetService<T>(Func<EngineContext, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        SetService(made);
        return made;
    }

    public T? TryGetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IEngineSystem sys) AddSystem(sys);
    }

    public void AddSystem(IEngineSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systemSnapshot = null;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (game time is scaled, real time is not).</summary>
    public void Step(float dt, float? realDt = null)
    {
        var previousCtx = SynchronizationContext.Current;
        var previousFlow = s_current.Value;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        s_current.Value = this;
        try { RunFrame(dt, realDt ?? dt); }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousCtx);
            s_current.Value = previousFlow ?? this;
        }
    }

    private void RunFrame(float dt, float realDt)
    {
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = realDt;
        t.realTime += realDt;
        // Game time never runs ahead of what the fixed steps can simulate: on a slow machine timers and the car
        // both slow down together, rather than a job's countdown outrunning the car.
        t.DeltaTime = MathF.Min(MathF.Min(dt, GameTime.MaximumDelta) * t.TimeScale, GameTime.MaxFixedSteps * t.FixedDeltaTime);
        t.time += t.DeltaTime;

        RunSystems(Phase.Begin);

        // Fixed steps (at most a few per frame so a slow frame cannot snowball). The two frames after a switch hold
        // its build and first uploads: one step each, not a burst of physics (timers still see the time pass).
        t.fixedAccumulator += Scenes.TakeLoadFrame() ? MathF.Min(t.DeltaTime, t.FixedDeltaTime) : t.DeltaTime;
        int steps = 0;
        while (t.fixedAccumulator >= t.FixedDeltaTime && steps < GameTime.MaxFixedSteps)
        {
            t.fixedAccumulator -= t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                RunSystems(Phase.Fixed);
                Routines.RunFixed();
            }
            finally { t.InFixedStep = false; }
        }
        if (t.fixedAccumulator >= t.FixedDeltaTime) t.fixedAccumulator = 0;

        Lifecycle.RunPendingStarts();
        RunSystems(Phase.BeforeUpdate);
        Lifecycle.RunUpdate();
        Routines.RunFrame();
        syncContext.Pump();
        Lifecycle.RunLateUpdate();
        RunSystems(Phase.AfterLateUpdate);
        try { Draw?.Invoke(); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"Exception in draw: {e}"); }
        Scenes.ReportReady();
        Lifecycle.RunPendingStarts();
        Routines.RunEndOfFrame();
        Lifecycle.RunDestroys();
        Scenes.RunPendingLoads();
        RunSystems(Phase.End);
    }

    private enum Phase { Begin, Fixed, BeforeUpdate, AfterLateUpdate, End }

    // Without a copy of the list or a closure per system and phase: this runs several times a frame.
    private void RunSystems(Phase phase)
    {
        var systems = _systemSnapshot ??= _systems.ToArray();
        foreach (var s in systems)
        {
            try
            {
                switch (phase)
                {
                    case Phase.Begin: s.BeginFrame(); break;
                    case Phase.Fixed: s.FixedStep(Time.FixedDeltaTime); break;
                    case Phase.BeforeUpdate: s.BeforeUpdate(); break;
                    case Phase.AfterLateUpdate: s.AfterLateUpdate(); break;
                    case Phase.End: s.EndFrame(); break;
                }
            }
            catch (Exception e) { Log.Write(LogLevel.Error, $"Exception in {s.GetType().Name}: {e}"); }
        }
    }

    private void Guard(IEngineSystem s, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Write(LogLevel.Error, $"Exception in {s.GetType().Name}: {e}"); }
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed length.</summary>
    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(dt);
    }

    /// <summary>Steps frames until the condition holds (true) or the frame budget runs out (false).</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until the condition holds, letting work off the main thread (a local web server) progress;
    /// the wall-clock limit only guards against a hang.
    /// </summary>
    public bool RunUntilWithIo(Func<bool> condition, TimeSpan limit, float dt = 1f / 60f)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Step(dt);
            if (!syncContext.HasWork) Thread.Sleep(1);
        }
        return condition();
    }

    // App life events, as the window or a test raises them. The window asks every frame, so the closures are
    // made apart, only on a change (a closure over the argument would be made on every call).
    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        BroadcastFocus(focus);
        if (!focus) Prefs.Save();
    }

    private void BroadcastFocus(bool focus) => WithContext(() => Lifecycle.Broadcast(c => c.CallFocus(focus)));

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        BroadcastPause(paused);
        if (paused) Prefs.Save();
    }

    private void BroadcastPause(bool paused) => WithContext(() => Lifecycle.Broadcast(c => c.CallPause(paused)));

    /// <summary>Asks the loop to end after this frame; game code calls it to leave the game.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks, then unloads every scene and saves the prefs. Safe to call twice.</summary>
    public void Shutdown()
    {
        if (_quitting) return;
        _quitting = true;
        QuitRequested = true;
        WithContext(() =>
        {
            Lifecycle.Broadcast(c => c.CallQuit());
            Scenes.UnloadAll();
            foreach (var s in _systems.ToArray()) Guard(s, () => s.Shutdown());
        });
        Prefs.Save();
    }

    private void WithContext(Action a)
    {
        var prev = SynchronizationContext.Current;
        var previousFlow = s_current.Value;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        s_current.Value = this;
        try { a(); }
        finally { SynchronizationContext.SetSynchronizationContext(prev); s_current.Value = previousFlow ?? this; }
    }

    public void Dispose()
    {
        Shutdown();
        Log.Dispose();
        if (s_current.Value == this) s_current.Value = null;
    }
}

/// <summary>A layer that takes part in the frame (physics, UI routing, audio). Every hook is optional.</summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;
    void BeginFrame() { }
    void FixedStep(float dt) { }
    void BeforeUpdate() { }
    void AfterLateUpdate() { }
    void EndFrame() { }
    void Shutdown() { }
}
