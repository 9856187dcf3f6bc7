namespace CityDrive.Game;

/// <summary>Fills the tank of the scene's player car, free of charge; bound to the station's zone in the scene.</summary>
public class GasStation : Component
{
    public void FullFuel()
    {
        var health = SceneObject.FindFirst<CarHealthControl>();
        if (health is null) { Log.Warning("[GasStation] no player car in the scene"); return; }
        health.FullFuel();
    }
}
