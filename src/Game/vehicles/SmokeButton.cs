namespace CityDrive.Game;

/// <summary>
/// The exhaust smoke, a timed unlock: while the stamp has run out a press offers the lock panel; a purchase there
/// stamps the time, and the smoke then plays while the button is held.
/// </summary>
public class SmokeButton : Component
{
    public DateTimeData DateTimeData = new();
    public SceneObject? BuyPannel;
    [NotSerialized] public CarSetter? CarSetter;
    [NotSerialized] public bool IsChecked;

    private MB_Button? _button;
    private PayOrPlayAd? _lock;

    protected override void Start()
    {
        CarSetter = SceneObject.FindFirst<CarSetter>();
        _button = GetComponent<MB_Button>();
        _button?.OnClick.AddListener(Press);
        _button?.OnRelease.AddListener(Release);
        _lock = BuyPannel?.GetComponent<PayOrPlayAd>();
        _lock?.SuccessfullPurchase.AddListener(Bought);
    }

    private void Press() => SetSmoke(true);
    private void Release() => SetSmoke(false);

    public void SetSmoke(bool Play)
    {
        if (!IsChecked && DateTimeData.HasPassed())
        {
            // Only the press opens the panel; lifting the finger off a locked button does nothing.
            if (Play) BuyPannel?.SetActive(true);
            return;
        }
        IsChecked = true;
        if (CarSetter is null || CarSetter.IsDestroyed) CarSetter = SceneObject.FindFirst<CarSetter>();
        CarSetter?.SetSmoke(Play);
    }

    private void Bought() => DateTimeData.Save();

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(Press);
        _button?.OnRelease.RemoveListener(Release);
        _lock?.SuccessfullPurchase.RemoveListener(Bought);
    }
}
