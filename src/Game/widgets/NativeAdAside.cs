using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// Keeps a native ad card off the car's buttons: while the player sits in a car, or while one of the car's world
/// buttons shown on foot (get in, a door) lies under the card, the card is hidden and lets the pointer through to
/// them; when neither holds it shows again as it was.
/// </summary>
public sealed class NativeAdAside : Component
{
    private const int LookupEvery = 30;
    private CarInteractionController? _car;
    private int _lookedUp = -1000;
    private CanvasGroup? _group;
    private RectTransform? _card;
    private Transform? _buttons;

    /// <summary>Whether the card is put aside this frame (for tests).</summary>
    public bool Aside { get; private set; }

    protected override void Start()
    {
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _card = GetComponent<Online.Tapsell_BannerNative>()?.Pannel?.GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (_group is null) return;
        // The car in use can change (the workshop swaps cars), so look for it again now and then.
        if ((_car is null || _car.IsDestroyed || !_car.SceneObject.ActiveInHierarchy) && Context.Time.FrameCount - _lookedUp >= LookupEvery)
        {
            _car = SceneObject.FindFirst<CarInteractionController>();
            _buttons = SceneObject.FindWithTag(VirtualButton.ParentTag)?.Transform;
            _lookedUp = Context.Time.FrameCount;
        }
        bool aside = _car is { IsDestroyed: false } && _car.SceneObject.ActiveInHierarchy && (_car.InCar || CoversAButton());
        if (aside == Aside) return;
        Aside = aside;
        _group.Alpha = aside ? 0 : 1;
        _group.Interactable = _group.BlocksRaycasts = !aside;
    }

    // The card keeps its rectangle while hidden, so this also says when it may come back.
    private bool CoversAButton()
    {
        if (_buttons is null || _card is null || !_card.SceneObject.ActiveInHierarchy) return false;
        var card = _card.ScreenRect;
        foreach (var child in _buttons.Children)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.ScreenRect;
            if (r.Overlaps(card)) return true;
        }
        return false;
    }
}
