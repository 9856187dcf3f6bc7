/*
 * Keeps the running routines in one list and steps them on the main loop's three calls: frame, end
 * of frame and fixed. Start steps a routine at once up to its first wait; after that each pass
 * asks Ready whether the stored wait is over and, if so, lets Advance run it to its next wait. A
 * routine carries its own stack of nested iterators, of which the top one is stepped. Stopping
 * clears IsRunning and drops the routine from the list, and both the pass and the step loop check
 * that flag.
 */
using System.Collections;

namespace CityDrive.Engine.Runtime;

/// <summary>Resumes stepping routines at their phase of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineContext _ctx;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _batch = new();
    private bool _batchInUse;

    public RoutineScheduler(EngineContext ctx) { _ctx = ctx; }

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator e)
    {
        var r = new Routine(owner, e, Routine.NameOf(e));
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // The caller still gets a routine, but one that is already done, so another routine
            // that yields it doesn't wait forever.
            Log.Warning($"Routine {r.Name} not started: {owner} is inactive");
            r.IsRunning = false;
            return r;
        }
        // Listed before the first step, so code inside that step can already find and stop the
        // routine.
        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r)
    {
        r.IsRunning = false;
        _routines.Remove(r);
    }

    /// <summary>
    /// Root is the outermost iterator, so passing one that runs nested inside a routine matches
    /// nothing.
    /// </summary>
    public void Stop(Component owner, IEnumerator e) => StopWhere(r => r.Owner == owner && r.Root == e);
    public void Stop(Component owner, string name) => StopWhere(r => r.Owner == owner && r.Name == name);
    public void StopAllOn(Component owner) => StopWhere(r => r.Owner == owner);
    /// <summary>
    /// IsChildOf counts the object itself, so this covers routines on the object and on its
    /// descendants.
    /// </summary>
    public void StopAllOn(SceneObject obj) => StopWhere(r => r.Owner.SceneObject.Transform.IsChildOf(obj.Transform));

    private void StopWhere(Func<Routine, bool> match)
    {
        // Walking backwards means a removal shifts only entries that were already tested.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i >= _routines.Count) continue;
            var r = _routines[i];
            if (match(r)) { r.IsRunning = false; _routines.RemoveAt(i); }
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition.</summary>
    public void RunFrame() => RunPhase(Phase.Frame);
    public void RunEndOfFrame() => RunPhase(Phase.EndOfFrame);
    public void RunFixed() => RunPhase(Phase.Fixed);

    private enum Phase { Frame, EndOfFrame, Fixed }

    private void RunPhase(Phase phase)
    {
        if (_routines.Count == 0) return;
        // Routines started or stopped meanwhile wait for the next pass, so the pass walks a copy: a reused one,
        // unless a routine steps the engine from inside a pass.
        var batch = _batchInUse ? new List<Routine>() : _batch;
        bool own = batch == _batch;
        batch.AddRange(_routines);
        _batchInUse = true;
        try
        {
            foreach (var r in batch)
            {
                if (!r.IsRunning) continue;
                if (Ready(r, phase)) Advance(r);
            }
        }
        finally
        {
            batch.Clear();
            // A nested pass has its own list and leaves the flag alone, since the outer pass is
            // still walking the shared one.
            if (own) _batchInUse = false;
        }
    }

    private bool Ready(Routine r, Phase phase)
    {
        switch (r.wait)
        {
            case Wait.EndOfFrameWait: return phase == Phase.EndOfFrame;
            case Wait.FixedStepWait: return phase == Phase.Fixed;
            case Wait.SecondsWait:
                if (phase != Phase.Frame) return false;
                // The small tolerance absorbs rounding in summed frame times: with resumeAt 2.5, a
                // clock at 2.4999995 counts as due.
                return (r.realTime ? _ctx.Time.realTime : _ctx.Time.time) >= r.resumeAt - 1e-6;
            case Wait.UntilWait u:
                if (phase != Phase.Frame) return false;
                try { return u.Condition(); }
                catch (Exception e) { Log.Exception(e, r.Owner.ToString()); Stop(r); return false; }
            // Covers waits that are polled, such as another Routine or a scene load.
            case IWaitable w: return phase == Phase.Frame && w.IsDone;
            // A yielded null, or an object of no known kind, waits for the next frame pass.
            default: return phase == Phase.Frame;
        }
    }

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"{r.Owner} routine {r.Name}");
                // An exception in a nested iterator ends the whole routine; the parent iterators
                // are not resumed.
                Stop(r);
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { Stop(r); return; }
                r.wait = null;
                continue; // the parent resumes in the same step as the child ends
            }
            object? y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    // The child takes its first step right away in this loop, without waiting a
                    // frame.
                    r.stack.Push(nested);
                    continue;
                case Wait.SecondsWait s:
                    r.wait = s;
                    r.realTime = s.realTime;
                    // The due time is fixed when the wait is yielded: 0.5 seconds yielded at time
                    // 10 resumes on the first frame pass at 10.5 or later.
                    r.resumeAt = (s.realTime ? _ctx.Time.realTime : _ctx.Time.time) + s.Duration;
                    return;
                case Task t:
                    r.wait = Wait.ForTask(t); // made apart: a closure over t here would be made on every step
                    return;
                default:
                    r.wait = y;
                    return;
            }
        }
    }
}
