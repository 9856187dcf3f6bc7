using CityDrive.Engine.Services;

namespace CityDrive.Game;

/// <summary>Applies the saved music volume and traffic count when the scene starts, as the other appliers do theirs.</summary>
public class MusicAndTrafficSetter : Component
{
    protected override void Start()
    {
        var d = KsData.Data;
        SceneObject.FindFirst<MusicPlayer>(includeInactive: true)?.SetVolume(d.MusicSound);
        if (SceneObject.FindFirst<TrafficSystem>(includeInactive: true) is { } traffic && traffic.NumberOfCars != d.NumberOfTrafficCars)
            traffic.SetCarCount(d.NumberOfTrafficCars);
    }
}
