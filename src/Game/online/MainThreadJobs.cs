namespace CityDrive.Game.Online;

/// <summary>
/// Work the online code leaves for later frames of one engine: actions for the next frame, and tasks whose
/// continuation must run on the main thread once they finish, whichever thread or context started them.
/// </summary>
internal sealed class MainThreadJobs : IEngineSystem
{
    private readonly List<Action> _next = new();
    private readonly List<(Task task, Action then)> _tasks = new();

    public static MainThreadJobs Of(EngineContext ctx) => ctx.GetService(() => new MainThreadJobs());

    public int Order => -50;

    /// <summary>Runs <paramref name="action"/> at the start of the next frame.</summary>
    public void NextFrame(Action action) => _next.Add(action);

    /// <summary>Runs <paramref name="then"/> at the start of the first frame after <paramref name="task"/> is done.</summary>
    public void WhenDone(Task task, Action then) => _tasks.Add((task, then));

    public void BeginFrame()
    {
        if (_next.Count > 0)
        {
            // Only what was queued before this frame: work queued now waits for the next one.
            var batch = _next.ToArray();
            _next.Clear();
            foreach (var a in batch) Run(a);
        }
        for (int i = 0; i < _tasks.Count; i++)
        {
            if (!_tasks[i].task.IsCompleted) continue;
            var then = _tasks[i].then;
            _tasks.RemoveAt(i--);
            Run(then);
        }
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"[Online] {e.GetType().Name} in a deferred step: {e.Message}"); }
    }

    public void Shutdown()
    {
        _next.Clear();
        _tasks.Clear();
    }
}
