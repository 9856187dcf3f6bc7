using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Flips the city between day and night; the button shown names the current mode.</summary>
public class Day_NightButton : Component
{
    public Button? DayButton, NightButton;
    [NotSerialized] public ShiftAtRuntime? ShiftAtRuntime;
    public bool IsNight;

    private bool _bound;

    protected override void Start() => Bind();

    // Another day/night button may have switched the city while this one was hidden.
    protected override void OnEnable()
    {
        if (!_bound) return;
        IsNight = KsData.Data.IsNight;
        Show();
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        ShiftAtRuntime = SceneObject.FindFirst<ShiftAtRuntime>(includeInactive: true);
        IsNight = KsData.Data.IsNight;
        DayButton?.OnClick.AddListener(Toggle);
        NightButton?.OnClick.AddListener(Toggle);
        Show();
    }

    public void Toggle()
    {
        Bind();
        IsNight = !IsNight;
        // The record changes now and reaches the file with its next save.
        if (ShiftAtRuntime is not null) ShiftAtRuntime.Check(IsNight);
        else KsData.Data.IsNight = IsNight;
        Show();
    }

    private void Show()
    {
        DayButton?.SceneObject.SetActive(!IsNight);
        NightButton?.SceneObject.SetActive(IsNight);
    }
}
