namespace CityDrive.Engine.UI;

/// <summary>
/// Marks a modal thing (popup, dialog, panel, phone, help page, result panel) that the back key closes.
/// While its object is active, Esc closes the top-most one: the highest canvas order, then the latest opened.
/// It raises <see cref="OnBack"/> when that has listeners (the owner closes itself), else deactivates the object.
/// </summary>
public sealed class EscapeCloses : Component
{
    public GameEvent OnBack = new();

    /// <summary>A panel over a dimmed screen: while it shows, the game behind it waits (job clocks hold).</summary>
    public bool Dims;

    internal long OpenedAt;

    /// <summary>The object's one back-key handler: the one it has (a modal panel comes with one), else a new one.</summary>
    public static EscapeCloses On(SceneObject o, Action<EscapeCloses>? init = null)
    {
        var e = o.GetComponent<EscapeCloses>();
        if (e is null) return o.AddComponent(init);
        init?.Invoke(e);
        return e;
    }

    protected override void OnEnable() => EscapeStack.Of(Context).Add(this);
    protected override void OnDisable() => EscapeStack.Of(Context).Remove(this);

    internal int CanvasOrder => GetComponentInParent<Canvas>(includeInactive: true) is { } c ? TopCanvas(c).SortOrder : 0;

    private static Canvas TopCanvas(Canvas c)
    {
        while (!c.IsRoot && c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is { } up) c = up;
        return c;
    }

    internal void Close()
    {
        if (OnBack.ListenerCount > 0) OnBack.Invoke();
        else SceneObject.SetActive(false);
    }
}

/// <summary>The open <see cref="EscapeCloses"/> things of a context; reads Esc once a frame before the updates.</summary>
public sealed class EscapeStack : IEngineSystem
{
    private readonly EngineContext _ctx;
    private readonly List<EscapeCloses> _open = new();
    private long _stamp;

    private EscapeStack(EngineContext ctx) { _ctx = ctx; }

    public static EscapeStack Of(EngineContext ctx) => ctx.GetService(static c => new EscapeStack(c));

    public int Order => 90;

    /// <summary>True on a frame whose Esc closed something, so other Esc handlers leave it alone.</summary>
    public bool ConsumedThisFrame { get; private set; }

    /// <summary>True while anything the back key would close is open.</summary>
    public bool AnyOpen => _open.Count > 0;

    /// <summary>True while a panel over a dimmed screen is open (a toast or the phone is not one).</summary>
    public bool AnyDimmedOpen
    {
        get
        {
            foreach (var e in _open)
                if (e.Dims && e.IsActiveAndEnabled) return true;
            return false;
        }
    }

    internal void Add(EscapeCloses e) { e.OpenedAt = ++_stamp; if (!_open.Contains(e)) _open.Add(e); }
    internal void Remove(EscapeCloses e) => _open.Remove(e);

    /// <summary>The thing Esc would close now, or null.</summary>
    public EscapeCloses? Top()
    {
        EscapeCloses? best = null;
        int bestOrder = int.MinValue;
        foreach (var e in _open)
        {
            if (!e.IsActiveAndEnabled) continue;
            int order = e.CanvasOrder;
            if (best is null || order > bestOrder || (order == bestOrder && e.OpenedAt > best.OpenedAt)) { best = e; bestOrder = order; }
        }
        return best;
    }

    /// <summary>Closes the top-most open thing; false when nothing was open.</summary>
    public bool CloseTop()
    {
        var top = Top();
        if (top is null) return false;
        top.Close();
        return true;
    }

    public void BeginFrame() => ConsumedThisFrame = false;

    public void BeforeUpdate()
    {
        // A focused text field takes Esc for itself (it drops the focus).
        if (!_ctx.Input.GetKeyDown(Key.Escape) || UISystem.Of(_ctx).KeyboardCaptured) return;
        ConsumedThisFrame = CloseTop();
    }
}
