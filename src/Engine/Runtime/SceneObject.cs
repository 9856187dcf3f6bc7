/*
 * Ties a transform, a component list and an active flag together and keeps them consistent with
 * the scene they belong to. Creation under a parent, re-parenting, scene moves and SetActive end
 * in RefreshActive, which compares the new state with the stored one, runs the lifecycle callbacks
 * on a change and then descends to the children. An object without a scene is a template and stays
 * inactive. The lookups read the component lists directly, while the static helpers hand
 * destruction, copying and searching to the engine context's services.
 */
namespace CityDrive.Engine.Runtime;

/// <summary>An object in a scene: a transform, a list of components, a name, tag, layer and active flag.</summary>
public sealed class SceneObject
{
    /// <summary>
    /// Shared by both constructors and raised atomically, so ids stay distinct even when objects
    /// are made on several threads; the first is 1.
    /// </summary>
    private static int s_nextId;
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Stored result of the last RefreshActive. Callbacks run only when a new result differs from
    /// it, so writing it elsewhere would lose an enable or disable.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an object under <paramref name="parent"/>, or at the root of the scene being built (else the active scene).</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Transform = new Transform(this);
        Context = EngineContext.Current;
        if (parent is not null)
        {
            // This leads to OnParentChanged, which takes over the parent's scene and active state,
            // so Transform and Context must be set by now. The local pose stays at its defaults,
            // placing the object at the parent's origin.
            Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            Scene = Context.Scenes.CreationScene;
            Scene?.AddRoot(this);
            // Set directly because there are no components to call yet. In a scene still being
            // built this is false, and the refresh of the roots after the build turns it on.
            _activeInHierarchy = Scene is { IsLive: true } && _activeSelf;
        }
    }

    private SceneObject(string name, bool template)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Transform = new Transform(this);
        Context = EngineContext.Current;
        // The flag only gives this constructor its own signature; leaving Scene null is what makes
        // the object a template.
        _ = template;
    }

    /// <summary>A detached object outside every scene (a prefab); it gets no callbacks until instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public EngineContext Context { get; }
    public Scene? Scene { get; internal set; }
    /// <summary>True for an object outside every scene (a template or a copy not yet placed).</summary>
    public bool IsTemplate => Scene is null;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public ListView<Component> Components => new(components);

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    public void SetActive(bool value)
    {
        // A destroyed object can't be switched on again.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Changes the own flag without callbacks; ActiveInHierarchy keeps its old value until the next
    /// RefreshActive.
    /// </summary>
    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>Recomputes the active-in-hierarchy flag and runs enable or disable callbacks where it changed.</summary>
    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent is { } p ? p.SceneObject.ActiveInHierarchy : Scene is { IsLive: true };
        bool now = parentActive && _activeSelf && !IsDestroyed && Scene is { IsLive: true };
        // Stopping here is enough for the subtree too, because the children depend on this
        // object's result, which hasn't changed. Switching on an object under an inactive parent
        // ends here.
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks, so code they run already reads the new state.
        _activeInHierarchy = now;
        if (now)
        {
            // Walks a copy, since a callback may add or remove components.
            foreach (var c in components.ToArray()) Context.Lifecycle.Activate(c);
        }
        else
        {
            // Ends the routines of the whole subtree before any component is deactivated.
            Context.Routines.StopAllOn(this);
            foreach (var c in components.ToArray()) Context.Lifecycle.Deactivate(c);
        }
        // Children follow after this object's own callbacks, so parents are enabled, and also
        // disabled, before their children.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.RefreshActive();
    }

    /// <summary>
    /// SetParent calls this once both child lists and the pose are up to date. The scene must be
    /// settled before RefreshActive, which reads it.
    /// </summary>
    internal void OnParentChanged()
    {
        var newScene = Transform.Parent?.SceneObject.Scene;
        if (Transform.Parent is null)
        {
            // Moved to the root: stays in the scene it had.
            if (Scene is not null && !Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            // Does nothing if the object wasn't a root; otherwise it would be walked twice, as a
            // root and as a child.
            Scene?.RemoveRoot(this);
            if (newScene != Scene) SetSceneRecursive(newScene);
        }
        RefreshActive();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.Children) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        // Detaching keeps the world pose and lists the object as a root of its old scene, which
        // the next step undoes.
        if (Transform.Parent is not null) Transform.SetParent(null);
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        // Between two live scenes an active root keeps its state, so no enable or disable
        // callbacks run here.
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before its creation callback runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var c = new T();
        Attach(c);
        // Runs after Attach, so the initializer can already use the component's SceneObject.
        init?.Invoke(c);
        // On an inactive object activation is left to the RefreshActive that later turns it on.
        if (_activeInHierarchy) Context.Lifecycle.Activate(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type needs a public parameterless constructor, and the cast throws if it isn't a
        // Component.
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        Attach(c);
        if (_activeInHierarchy) Context.Lifecycle.Activate(c);
        return c;
    }

    /// <summary>
    /// Only links the two; activation is up to the caller.
    /// </summary>
    internal void Attach(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface. The earliest added match wins, and destroyed components still in
        // the list are passed over.
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are never active in a hierarchy, so without the exemption a search in a prefab
        // would find nothing.
        if (includeInactive || _activeInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();

        static void Collect(SceneObject o, List<T> list, bool inactive)
        {
            // Skips the whole branch, since nothing below an inactive object is active.
            if (!inactive && !o._activeInHierarchy && !o.IsTemplate) return;
            foreach (var c in o.components) if (c is T t && !c.IsDestroyed) list.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, list, inactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // An inactive level is stepped over, and the search goes on with its parent.
            if (!includeInactive && !t.SceneObject._activeInHierarchy && !IsTemplate) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Depth-first walk of this object and its descendants.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // Each child list is copied when the walk reaches it, so a caller may re-parent or remove
        // objects inside its loop.
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
    }

    public SceneObject? FindChild(string name) => Transform.FindDeep(name)?.SceneObject;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) { if (obj is not null) obj.Context.Lifecycle.QueueDestroy(obj); }

    public static void Destroy(Component? component) { if (component is not null) component.Context.Lifecycle.QueueDestroy(component); }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null) return;
        // Turns the delay into a point in game time: 3 seconds asked at time 12 gives 15.
        obj.Context.Lifecycle.QueueDestroyAt(obj, obj.Context.Time.Time + seconds);
    }

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        template.Context.Instantiator.Instantiate(template, parent, null, null);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Context.Instantiator.Instantiate(template, parent, position, rotation);

    /// <summary>
    /// Copies the component's whole object, then picks the counterpart by position, so the copy
    /// must hold its components in the template's order.
    /// </summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(component.SceneObject, parent);
        int index = component.SceneObject.components.IndexOf(component);
        return (T)copy.components[index];
    }

    /// <summary>
    /// Moves the root above the object, so its entire tree becomes persistent.
    /// </summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Context.Scenes.MarkPersistent(obj);

    // Search helpers over all open scenes.
    public static T? FindFirst<T>(bool includeInactive = false) where T : class => EngineContext.Current.Scenes.FindFirst<T>(includeInactive);
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => EngineContext.Current.Scenes.FindAll<T>(includeInactive);
    public static SceneObject? FindWithTag(string tag) => EngineContext.Current.Scenes.FindWithTag(tag);
    public static SceneObject[] FindAllWithTag(string tag) => EngineContext.Current.Scenes.FindAllWithTag(tag);
    public static SceneObject? Find(string name) => EngineContext.Current.Scenes.FindByName(name);
}
