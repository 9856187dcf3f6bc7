namespace CityDrive.Game;

/// <summary>
/// A place that holds at most one load: while empty it shows its put button and highlight, while full its take button.
/// The car's trunk is one; jobs place others in the city and listen to their events.
/// </summary>
public class BarHolder : Component
{
    public VirtualButton? PutButton;
    public VirtualButton? GetButton;
    public SceneObject? HighlightMesh;
    public SceneObject? Bar;
    public GameEvent OnPuttingBar = new();
    public GameEvent OnGettingBar = new();

    public bool IsHoldingBar => Bar is { IsDestroyed: false };

    private bool _bound;
    private FPS_Controller? _walker;
    private bool _walkerOnFoot = true;

    protected override void OnEnable() { if (_bound) Refresh(); }

    /// <summary>
    /// The walker on foot: a seated player's walker is inactive and cannot reach a load place, nor can anyone in a
    /// scene with no walker, so the place's buttons show only while this holds.
    /// </summary>
    private bool WalkerOnFoot
    {
        get
        {
            if (_walker is null || _walker.IsDestroyed) _walker = SceneObject.FindFirst<FPS_Controller>(includeInactive: true);
            return _walker is not null && _walker.SceneObject.ActiveInHierarchy;
        }
    }

    protected override void Update()
    {
        bool onFoot = WalkerOnFoot;
        if (onFoot == _walkerOnFoot) return;
        _walkerOnFoot = onFoot;
        Refresh();
    }

    protected override void Start()
    {
        GetButton?.OnClick.AddListener(GetBar);
        PutButton?.OnClick.AddListener(PutBar);
        _bound = true;
        _walkerOnFoot = WalkerOnFoot;
        Refresh();
    }

    public void GetBar()
    {
        var walker = SceneObject.FindFirst<FPS_Controller>();
        if (walker is null || !IsHoldingBar || walker.IsHoldingBar) return;
        walker.GetBar(Bar!);
        Bar = null;
        Refresh();
        OnGettingBar.Invoke();
    }

    public void PutBar()
    {
        var walker = SceneObject.FindFirst<FPS_Controller>();
        if (walker is null || IsHoldingBar || !walker.IsHoldingBar) return;
        Bar = walker.PutBar(Transform);
        Refresh();
        OnPuttingBar.Invoke();
    }

    public void DestroyBar()
    {
        if (Bar is not null) SceneObject.Destroy(Bar);
        Bar = null;
        Refresh();
    }

    private void Refresh()
    {
        bool full = IsHoldingBar;
        PutButton?.SceneObject.SetActive(!full && _walkerOnFoot);
        GetButton?.SceneObject.SetActive(full && _walkerOnFoot);
        HighlightMesh?.SetActive(!full);
    }
}
