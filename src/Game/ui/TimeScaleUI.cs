namespace CityDrive.Game;

/// <summary>Sets the game's time scale while its panel is shown; hiding it sets the scale back to 1.</summary>
public class TimeScaleUI : Component
{
    public float TargetScale;

    protected override void OnEnable() => Time.TimeScale = TargetScale;
    protected override void OnDisable() => Time.TimeScale = 1f;
}
