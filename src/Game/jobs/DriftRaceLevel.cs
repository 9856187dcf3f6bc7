/*
 * Plugs the drift variant into the coin race through its overrides. OnRaceStarts applies the drift
 * handling preset and hides the switch, and OnRaceEnds undoes both. Without a DriftModelUI the
 * handling stays untouched and only the name and numbers differ.
 */
namespace CityDrive.Game;

/// <summary>The drift race: a coin race driven on the drift handling, the drift switch hidden meanwhile.</summary>
public class DriftRaceLevel : CoinRaceLevel
{
    public int MaxCoin = 120;
    public int ScoreBaseOnRemainCoin = 10;
    public DriftMode? DriftModelUI;

    protected override string EventName => "DriftRace";
    protected override int StartCoins => MaxCoin;
    protected override int ScoreDivisor => ScoreBaseOnRemainCoin;

    protected override void OnRaceStarts()
    {
        if (DriftModelUI is null) return;
        Engine.Vehicles.DrivingSettings.Of(Context).SetHandlingPreset(DriftModelUI.DriftModeIndex);
        if (DriftModelUI.GetComponent<Engine.UI.Toggle>() is { } toggle) toggle.IsOn = true;
        DriftModelUI.SceneObject.SetActive(false);
    }

    protected override void OnRaceEnds()
    {
        // The switch may already be destroyed when the race ends, so it is checked before its
        // members are used.
        if (DriftModelUI is null || DriftModelUI.IsDestroyed) return;
        Engine.Vehicles.DrivingSettings.Of(Context).SetHandlingPreset(DriftModelUI.StandardModeIndex);
        if (DriftModelUI.GetComponent<Engine.UI.Toggle>() is { } toggle) toggle.IsOn = false;
        DriftModelUI.SceneObject.SetActive(true);
    }
}
