using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>Sets the car's engine sound volumes to the engine-sound setting.</summary>
public class CarSoundController : Component
{
    protected override void Start() => SetVolume(KsData.Data.MotorSound);

    public void SetVolume(float v)
    {
        if (GetComponent<VehicleController>() is not { } vehicle) return;
        vehicle.IdleEngineSoundVolume = v;
        vehicle.MinEngineSoundVolume = v;
        vehicle.MaxEngineSoundVolume = v;
    }
}
