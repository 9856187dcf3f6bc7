using System.Collections;

namespace CityDrive.Engine.Runtime;

/// <summary>
/// Main-thread work made ahead of need, one step a frame and only while a waiting scene (a splash, a loading
/// screen) is active: those frames have time to spare and nobody plays through them. Whoever needs a result before
/// it is made finishes the rest at once (<see cref="Job.Finish"/>), so nothing waits on it.
/// </summary>
public sealed class AheadWork : IEngineSystem
{
    public sealed class Job
    {
        private IEnumerator? _steps;

        internal Job(IEnumerator steps) { _steps = steps; }

        public bool Done => _steps is null;

        /// <summary>Runs what is left now.</summary>
        public void Finish()
        {
            while (Step()) { }
        }

        /// <summary>One step; false once the work is done (or failed: the error is logged and the rest dropped).</summary>
        internal bool Step()
        {
            if (_steps is null) return false;
            bool more;
            try { more = _steps.MoveNext(); }
            catch (Exception e) { Log.Exception(e, "[Ahead] work made ahead"); more = false; }
            if (!more) _steps = null;
            return more;
        }
    }

    private readonly EngineContext _ctx;
    private readonly HashSet<string> _waitingScenes = new(StringComparer.Ordinal);
    private readonly List<Job> _jobs = new();

    private AheadWork(EngineContext ctx) { _ctx = ctx; }

    public static AheadWork Of(EngineContext ctx) => ctx.GetService(c => new AheadWork(c));

    /// <summary>Steps run while a scene of this name is active.</summary>
    public void RunDuring(string sceneName) => _waitingScenes.Add(sceneName);

    /// <summary>Queues work; each step is one <c>MoveNext</c> of <paramref name="steps"/>.</summary>
    public Job Add(IEnumerator steps)
    {
        var job = new Job(steps);
        _jobs.Add(job);
        return job;
    }

    /// <summary>Jobs queued and not yet done.</summary>
    public int Pending
    {
        get
        {
            _jobs.RemoveAll(static j => j.Done);
            return _jobs.Count;
        }
    }

    void IEngineSystem.EndFrame()
    {
        if (_jobs.Count == 0 || !_waitingScenes.Contains(_ctx.Scenes.Active.Name)) return;
        while (_jobs.Count > 0 && _jobs[0].Done) _jobs.RemoveAt(0);
        if (_jobs.Count > 0 && !_jobs[0].Step()) _jobs.RemoveAt(0);
    }
}
