namespace CityDrive.Game;

/// <summary>The hand-repair button at the open hood: each frame it is held repairs the scene's car a little.</summary>
public class EngineFixButton : Component
{
    public ProgressBarUI? progressBar;
    [NotSerialized] public CarHealthControl? CarHealthControl;

    private MB_Button? _button;

    protected override void Start()
    {
        _button = GetComponent<MB_Button>();
        _button?.OnHold.AddListener(FixEngine);
    }

    public void FixEngine()
    {
        if (CarHealthControl is null || CarHealthControl.IsDestroyed) CarHealthControl = SceneObject.FindFirst<CarHealthControl>();
        if (CarHealthControl is null) return;
        float percent = CarHealthControl.FixTheEngine();
        if (progressBar is not null) progressBar.CurrentValue = percent;
    }

    protected override void OnDestroy() => _button?.OnHold.RemoveListener(FixEngine);
}
