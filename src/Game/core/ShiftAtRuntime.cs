using CityDrive.Game.Scenes.City;

namespace CityDrive.Game;

/// <summary>Applies the saved day or night look at scene start; the day/night buttons switch it through <see cref="Check"/>.</summary>
public class ShiftAtRuntime : Component
{
    public CityDayNight? dayNight;

    protected override void Start()
    {
        dayNight = SceneObject.FindFirst<CityDayNight>(includeInactive: true);
        Check(KsData.Data.IsNight);
    }

    public void Check(bool Night)
    {
        KsData.Data.IsNight = Night;
        dayNight ??= SceneObject.FindFirst<CityDayNight>(includeInactive: true);
        if (dayNight is null) { Log.Warning("[ShiftAtRuntime] no day/night component in the scene"); return; }
        dayNight.IsNight = Night;
        dayNight.Switch();
    }
}
