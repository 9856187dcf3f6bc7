namespace CityDrive.Game;

/// <summary>Switches the car-definition car's low beams.</summary>
public sealed class LightControl : Component
{
    public void SetLigthOn(bool on) => SceneObject.FindFirst<Spawner>()?.VehicleController?.SetLowBeam(on);
}
