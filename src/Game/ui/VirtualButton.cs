using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A screen button that follows a point in the world: shown while the point is in front of the camera,
/// near enough and not hidden behind a collider of <see cref="LayerMask"/>.
/// </summary>
public class VirtualButton : Component
{
    public const string ParentTag = "Button Instantiate";

    public float Distance = 10f;
    public int LayerMask;
    public SceneObject? ButtonUI;
    public Sprite? Sprite;
    public Color ButtonColor = Color.White;
    public GameEvent OnClick = new();
    /// <summary>Of overlapping world buttons the higher priority keeps its place (the way out over the rest).</summary>
    public int Priority;
    [NotSerialized] public SceneObject? CurrentButton;
    [NotSerialized] public IViewCamera? camera;

    protected override void OnEnable()
    {
        var parent = SceneObject.FindWithTag(ParentTag);
        if (parent is null || ButtonUI is null)
        {
            Log.Error($"[VirtualButton] {Name} needs a template and an object tagged \"{ParentTag}\"");
            return;
        }
        CurrentButton = SceneObject.Instantiate(ButtonUI, parent.Transform);
        CurrentButton.SetActive(true);
        CurrentButton.GetComponentInChildren<Button>(includeInactive: true)?.OnClick.AddListener(() => OnClick.Invoke());
        var image = CurrentButton.GetComponentInChildren<Image>(includeInactive: true);
        if (image is not null)
        {
            image.Color = ButtonColor;
            if (Sprite is not null) image.Sprite = Sprite;
        }
        CurrentButton.SetActive(false);
    }

    protected override void Start() => camera ??= ViewCameras.Of(Context).Main;

    protected override void Update()
    {
        if (CurrentButton is null) return;
        camera ??= ViewCameras.Of(Context).Main;
        if (camera is null) { CurrentButton.SetActive(false); return; }
        var world = Transform.Position;
        var toObject = world - camera.Position;
        bool show = Vector3.Dot(camera.Forward, toObject) > 0
            && toObject.Length() < Distance
            && !LineOfSight.Of(Context).Blocked(camera.Position, world, LayerMask);
        CurrentButton.SetActive(show);
        if (!show) return;
        var rt = CurrentButton.GetComponent<RectTransform>();
        if (rt is null) return;
        var screen = camera.WorldToScreenPoint(world);
        WorldButtonDepth.Set(CurrentButton, screen.Z);
        if (Priority != 0) WorldButtonDepth.Prefer(CurrentButton, Priority);
        float scale = rt.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var point = new Vector2(screen.X, screen.Y) / (scale <= 0 ? 1 : scale);
        // Anchored to the parent's corner so the place does not depend on where the button was before.
        var parent = rt.Parent;
        float ps = parent?.ChildScale ?? 1f;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = (point - (parent?.Rect.Min ?? Vector2.Zero)) / (ps <= 0 ? 1 : ps);
    }

    protected override void OnDisable() => DestroyButton();
    protected override void OnDestroy() => DestroyButton();

    private void DestroyButton()
    {
        if (CurrentButton is not null) SceneObject.Destroy(CurrentButton);
        CurrentButton = null;
    }
}
