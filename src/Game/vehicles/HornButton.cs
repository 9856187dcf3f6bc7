namespace CityDrive.Game;

/// <summary>The horn: sounds while its touch button is held.</summary>
public class HornButton : Component
{
    [NotSerialized] public CarSetter? CarSetter;
    private MB_Button? _button;

    // A little after the first frame, so the car this button was made for has its setup.
    protected override void Start() => StartRoutine(Bind());

    private IEnumerator<object?> Bind()
    {
        yield return Wait.Seconds(0.1f);
        CarSetter = SceneObject.FindFirst<CarSetter>();
        _button = GetComponent<MB_Button>();
        _button?.OnClick.AddListener(Press);
        _button?.OnRelease.AddListener(Release);
    }

    private void Press() => SetHorn(true);
    private void Release() => SetHorn(false);

    public void SetHorn(bool Play)
    {
        if (CarSetter is null || CarSetter.IsDestroyed) CarSetter = SceneObject.FindFirst<CarSetter>();
        CarSetter?.Horn(Play);
    }

    protected override void OnDisable()
    {
        // A button hidden while held (getting out) stops the horn with it.
        if (_button is { Input: true }) SetHorn(false);
    }

    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveListener(Press);
        _button?.OnRelease.RemoveListener(Release);
    }
}
