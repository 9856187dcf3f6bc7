/*
 * Drives each component through its callbacks, using state flags kept on the component itself.
 * Activate runs Awake and OnEnable, then queues a component that has not started; RunPendingStarts
 * runs Start and adds it to the per-frame lists that RunUpdate, RunLateUpdate and RunFixedUpdate
 * walk. Deactivate takes it out again. Destroy requests wait in queues until RunDestroys, which
 * hands them to the DestroyNow methods. Callbacks go through Call and may change these lists, so
 * the loops work on snapshots or tolerate null entries.
 */
using System.Reflection;

namespace CityDrive.Engine.Runtime;

/// <summary>Runs component callbacks: enable and disable, first frame, per-frame lists, destroys.</summary>
internal sealed class Lifecycle
{
    private readonly EngineContext _ctx;
    private readonly List<Component> _pendingStart = new();
    /// <summary>
    /// Removal writes null instead of shifting the entries, so a pass that is under way keeps its
    /// index; Compact drops the nulls later.
    /// </summary>
    private readonly List<Component?> _update = new();
    private readonly List<Component?> _late = new();
    private readonly List<Component?> _fixed = new();
    private bool _needsCompact;
    private readonly List<object> _destroyQueue = new();
    /// <summary>
    /// Due times are compared with the context's scaled game time, so a time scale of 0 holds them
    /// back.
    /// </summary>
    private readonly List<(SceneObject obj, float at)> _timedDestroys = new();
    private static readonly Dictionary<Type, (bool update, bool late, bool fixedU)> s_overrides = new();

    public Lifecycle(EngineContext ctx) { _ctx = ctx; }

    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.Live) return;
        // Awake runs even when the component is disabled, since Enabled is tested only afterwards.
        // The flag is set before the call and Call swallows exceptions, so an Awake that throws is
        // not run again.
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.CallAwake());
            // Awake may have disabled or destroyed it.
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled) return;
        c.Live = true;
        Call(c, static x => x.CallOnEnable());
        // OnEnable may have disabled the component again, in which case it must not be queued or
        // listed.
        if (!c.Live) return;
        // A component that has already started goes straight back to the per-frame lists, so Start
        // does not run again when it is re-enabled.
        if (!c.Started) { if (!_pendingStart.Contains(c)) _pendingStart.Add(c); }
        else AddToLists(c);
    }

    public void Deactivate(Component c)
    {
        if (!c.Live) return;
        // Cleared before OnDisable runs, so a nested Deactivate returns at once and a running pass
        // skips the component.
        c.Live = false;
        RemoveFromLists(c);
        Call(c, static x => x.CallOnDisable());
    }

    /// <summary>Runs Start for components that became live and have not started; they join the per-frame lists.</summary>
    public void RunPendingStarts()
    {
        // Starts can enable more components; run until none are left.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                // An earlier Start in the batch may have disabled or destroyed this one. One that
                // was disabled and re-enabled meanwhile is in both the batch and the new queue;
                // Started makes the second visit a no-op.
                if (!c.Live || c.Started || c.IsDestroyed) continue;
                c.Started = true;
                Call(c, static x => x.CallStart());
                // A Start that threw was only logged, so the component still joins the lists if it
                // is live.
                if (c.Live) AddToLists(c);
            }
        }
    }

    public void RunFixedUpdate() => RunList(_fixed, static c => c.CallFixedUpdate());
    public void RunUpdate() => RunList(_update, static c => c.CallUpdate());
    public void RunLateUpdate() => RunList(_late, static c => c.CallLateUpdate());

    private void RunList(List<Component?> list, Action<Component> call)
    {
        int count = list.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Live) continue;
            Call(c, call);
        }
        if (_needsCompact) Compact();
    }

    private void AddToLists(Component c)
    {
        // Only lists whose callback the type overrides are joined, which spares the passes empty
        // calls.
        var o = Overrides(c.GetType());
        if (o.update) _update.Add(c);
        if (o.late) _late.Add(c);
        if (o.fixedU) _fixed.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        Null(_update, c); Null(_late, c); Null(_fixed, c);
        _pendingStart.Remove(c);
        void Null(List<Component?> list, Component x)
        {
            int i = list.IndexOf(x);
            if (i >= 0) { list[i] = null; _needsCompact = true; }
        }
    }

    private void Compact()
    {
        _update.RemoveAll(static x => x is null);
        _late.RemoveAll(static x => x is null);
        _fixed.RemoveAll(static x => x is null);
        _needsCompact = false;
    }

    private static (bool update, bool late, bool fixedU) Overrides(Type t)
    {
        lock (s_overrides)
        {
            if (s_overrides.TryGetValue(t, out var o)) return o;
            static bool Over(Type t, string name)
            {
                // Finds the parameterless method by name; if Component still declares it, nothing
                // overrides it. A type that overrides only LateUpdate gives (false, true, false).
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                return m is not null && m.DeclaringType != typeof(Component);
            }
            o = (Over(t, "Update"), Over(t, "LateUpdate"), Over(t, "FixedUpdate"));
            s_overrides[t] = o;
            return o;
        }
    }

    /// <summary>Calls one callback; an exception is logged and does not stop the loop.</summary>
    public void Call(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, c.ToString()); }
    }

    /// <summary>The same with an argument, so a static lambda serves and no closure is made per call.</summary>
    public void Call<TState>(Component c, TState state, Action<Component, TState> call)
    {
        try { call(c, state); }
        catch (Exception e) { Log.Exception(e, c.ToString()); }
    }

    /// <summary>Sends an app-level callback to every live component of the open scenes.</summary>
    public void Broadcast(Action<Component> call)
    {
        // The snapshots let a callback open scenes or add components during the walk. Live is read
        // just before each call, so a component disabled by an earlier callback is skipped.
        foreach (var scene in _ctx.Scenes.OpenScenes.ToArray())
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in root.SelfAndDescendants())
                    foreach (var c in o.components.ToArray())
                        if (c.Live) Call(c, call);
    }

    public void QueueDestroy(object target)
    {
        // The flag keeps a target from being queued twice. Null and objects of other types match
        // no case and are ignored.
        switch (target)
        {
            case SceneObject o when !o.DestroyQueued && !o.IsDestroyed:
                o.DestroyQueued = true; _destroyQueue.Add(o); break;
            case Component c when !c.DestroyQueued && !c.IsDestroyed:
                c.DestroyQueued = true; _destroyQueue.Add(c); break;
        }
    }

    public void QueueDestroyAt(SceneObject o, float time) => _timedDestroys.Add((o, time));

    public void RunDestroys()
    {
        // Runs backwards because RemoveAt shifts the later entries. An entry due at 2.0 stays at
        // time 1.9 and moves to the queue at 2.0; if its object is already queued or destroyed,
        // the entry is simply dropped.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            if (_timedDestroys[i].at <= _ctx.Time.Time)
            {
                QueueDestroy(_timedDestroys[i].obj);
                _timedDestroys.RemoveAt(i);
            }
        }
        // OnDisable and OnDestroy may queue further targets; these are destroyed in the same call,
        // batch by batch.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyNow(o);
                else if (t is Component c) DestroyNow(c);
            }
        }
    }

    /// <summary>Disables then destroys an object and its children right away.</summary>
    public void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        // The tree is listed before any callback runs, so later parenting changes do not affect
        // which objects are destroyed.
        var all = o.SelfAndDescendants().ToList();
        _ctx.Routines.StopAllOn(o);
        // The whole tree is disabled in a pass of its own, so OnDisable callbacks run before this
        // method starts calling OnDestroy.
        foreach (var x in all) foreach (var c in x.components.ToArray()) Deactivate(c);
        foreach (var x in all)
        {
            foreach (var c in x.components.ToArray())
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                // A component that never ran Awake gets no OnDestroy either. IsDestroyed is
                // already set, so destroying it again from inside the callback does nothing.
                if (c.Awoken) Call(c, static y => y.CallOnDestroy());
            }
            x.IsDestroyed = true;
        }
        // Raised before the object leaves its parent and scene, so handlers can still see where it
        // was.
        _ctx.RaiseObjectDestroyed(o);
        if (o.Transform.Parent is not null) o.Transform.SetParent(null, keepWorld: false);
        o.Scene?.RemoveRoot(o);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        _ctx.Routines.StopAllOn(c);
        Deactivate(c);
        c.IsDestroyed = true;
        if (c.Awoken) Call(c, static y => y.CallOnDestroy());
        // Here the component leaves its object's list, and the event follows the removal;
        // destroying a whole object leaves its components listed.
        c.SceneObject.components.Remove(c);
        _ctx.RaiseComponentDestroyed(c);
    }
}
