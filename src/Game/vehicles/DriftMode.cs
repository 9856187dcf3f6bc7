using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>The drift switch: its toggle picks the drift or the standard handling preset for every car.</summary>
public class DriftMode : Component
{
    public int StandardModeIndex = DrivingSettings.StandardPreset;
    public int DriftModeIndex = DrivingSettings.DriftPreset;

    protected override void Start() => GetComponent<Toggle>()?.OnValueChanged.AddListener(ActiveDriftMode);

    public void ActiveDriftMode(bool Active) =>
        DrivingSettings.Of(Context).SetHandlingPreset(Active ? DriftModeIndex : StandardModeIndex);
}
