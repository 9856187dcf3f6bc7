using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>The drift switch: its toggle picks the drift or the standard handling preset for every car.</summary>
public class DriftMode : Component
{
    public int StandardModeIndex = DrivingSettings.StandardPreset;
    public int DriftModeIndex = DrivingSettings.DriftPreset;

    protected override void Start()
    {
        ShowCurrentMode();
        GetComponent<Toggle>()?.OnValueChanged.AddListener(ActiveDriftMode);
    }

    // The handling preset outlives the scene (a garage trip builds a new switch): the switch shows what drives.
    protected override void OnEnable() => ShowCurrentMode();

    private void ShowCurrentMode() =>
        GetComponent<Toggle>()?.SetIsOnWithoutNotify(DrivingSettings.Of(Context).HandlingPresetIndex == DriftModeIndex);

    public void ActiveDriftMode(bool Active) =>
        DrivingSettings.Of(Context).SetHandlingPreset(Active ? DriftModeIndex : StandardModeIndex);
}
