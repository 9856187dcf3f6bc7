using CityDrive.Engine.UI;

namespace CityDrive.Game.World;

/// <summary>
/// Keeps a native ad card out of the seat view: while the player sits in a car the card is hidden and lets the
/// pointer through to the car's buttons it would cover; on getting out it shows again as it was.
/// </summary>
public sealed class NativeAdAside : Component
{
    private const int LookupEvery = 30;
    private CarInteractionController? _car;
    private int _lookedUp = -1000;
    private CanvasGroup? _group;

    /// <summary>Whether the card is put aside this frame (for tests).</summary>
    public bool Aside { get; private set; }

    protected override void Start() => _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (_group is null) return;
        // The car in use can change (the workshop swaps cars), so look for it again now and then.
        if ((_car is null || _car.IsDestroyed || !_car.SceneObject.ActiveInHierarchy) && Context.Time.FrameCount - _lookedUp >= LookupEvery)
        {
            _car = SceneObject.FindFirst<CarInteractionController>();
            _lookedUp = Context.Time.FrameCount;
        }
        bool aside = _car is { IsDestroyed: false, InCar: true } && _car.SceneObject.ActiveInHierarchy;
        if (aside == Aside) return;
        Aside = aside;
        _group.Alpha = aside ? 0 : 1;
        _group.Interactable = _group.BlocksRaycasts = !aside;
    }
}
