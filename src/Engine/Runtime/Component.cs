/*
 * Base for behaviours attached to a scene object: subclasses override the protected callbacks, and
 * the engine reaches them through the internal Call methods. EngineContext.RunFrame sets the frame
 * order, running fixed steps first, then pending starts, Update, routines, LateUpdate and drawing.
 * Lookups go to the owning SceneObject, while routines go to the context's scheduler with this
 * component as their owner. Both paths need SceneObject to be set first.
 */
using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Runtime;

/// <summary>A behaviour on a scene object; the engine calls its callbacks through its life.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>
    /// Null until the engine assigns it, so Transform, Context and Name throw if a constructor
    /// reads them; setup that needs them belongs in a callback.
    /// </summary>
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public EngineContext Context => SceneObject.Context;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool Live { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again does nothing, so OnEnable and OnDisable are not
            // repeated.
            if (_enabled == value) return;
            _enabled = value;
            // With no object yet, an inactive one or a destroyed component, only the flag is
            // stored. The pattern also covers a null SceneObject.
            if (SceneObject is { ActiveInHierarchy: true } && !IsDestroyed)
            {
                if (value) Context.Lifecycle.Activate(this); else Context.Lifecycle.Deactivate(this);
            }
        }
    }

    /// <summary>
    /// Differs from Enabled, which can be true while the object is inactive and this is false.
    /// </summary>
    public bool IsActiveAndEnabled => Live;

    // Engine callbacks, in the order they run.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>
    /// Runs zero to eight times a frame. With a fixed step of 0.02 s and 0.05 s of scaled time
    /// accumulated, it runs twice and carries 0.01 s over; after eight steps the remainder is
    /// dropped.
    /// </summary>
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    /// <summary>
    /// Runs after every Update, the frame's routines and the awaited continuations, but before
    /// drawing, so it sees what they moved.
    /// </summary>
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>
    /// Raised only when focus changes. On losing focus the prefs are saved after this callback, so
    /// values it sets are included.
    /// </summary>
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>
    /// Runs once, before the scenes are unloaded and the prefs are saved.
    /// </summary>
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }


    // Dispatch for the engine's loops; the callbacks themselves stay protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallPause(bool paused) => OnApplicationPause(paused);
    internal void CallQuit() => OnApplicationQuit();
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Starts a stepping routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine) => Context.Routines.Start(this, routine);
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Context.Routines.Start(this, routine);

    /// <summary>Starts the routine method of this component with the given name and no arguments.</summary>
    public Routine? StartRoutine(string methodName)
    {
        // Looks on the runtime type, so a subclass's private methods are found, but private
        // methods declared on its base classes are not. Only an overload without parameters
        // matches.
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // The method is called before its result is checked, so one that returns no enumerator
        // still runs before the error is logged and null returned.
        if (m?.Invoke(this, null) is System.Collections.IEnumerator e) return Context.Routines.Start(this, e);
        Log.Error($"No routine method '{methodName}' on {GetType().Name}");
        return null;
    }

    /// <summary>
    /// Accepts null, so callers can pass a handle that was never set.
    /// </summary>
    public void StopRoutine(Routine? routine) { if (routine is not null) Context.Routines.Stop(routine); }
    public void StopRoutine(System.Collections.IEnumerator routine) => Context.Routines.Stop(this, routine);
    public void StopRoutine(string methodName) => Context.Routines.Stop(this, methodName);
    public void StopAllRoutines() => Context.Routines.StopAllOn(this);

    /// <summary>Calls a method of this component by name after a delay in game time.</summary>
    public void Invoke(Action action, float seconds) => StartRoutine(InvokeLater(action, seconds));

    private IEnumerator<object?> InvokeLater(Action action, float seconds)
    {
        // The first step runs at once but only reaches this wait; the action runs when the
        // scheduler resumes the routine.
        yield return Wait.Seconds(seconds);
        action();
    }

    /// <summary>
    /// Tolerates a missing SceneObject, unlike Name, so a component can be printed before it is
    /// attached.
    /// </summary>
    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
