using CityDrive.Engine.Audio;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// Makes a car the player's: after its setup come its hit reports and its health, so at the first frame the setup
/// has named the car before the health reads its keys. The editor values of the health rules live here.
/// </summary>
public static class PlayerCar
{
    // Editor values.
    public const float CriticalHealth = 0.3f;
    public const int MinTryinCountOnCritical = 1, MaxTryinCountOnCritical = 4;
    /// <summary>A hit at this relative speed (m/s, about 90 km/h) costs one damage step.</summary>
    public const float MaximumSpeed = 25f;
    public const float StartingDelay = 1.1f, NotStartingDelay = 1.3f;
    public const float MinCriticalWorkingTime = 20f, MaxCriticalWorkingTime = 60f;
    public const float FixingSpeed = 0.06f;

    public static CarHealthControl AddLife(SceneObject car)
    {
        var vehicle = car.GetComponent<VehicleController>();
        float tank = vehicle?.FuelTankCapacity ?? 50f;
        var start = new SceneObject("Start Audio", car.Transform).AddComponent<AudioSource>(a => { a.SpatialBlend = 0.6f; a.Channel = AudioChannel.Effects; });
        var fixing = new SceneObject("Fixing Audio", car.Transform).AddComponent<AudioSource>(a =>
        {
            a.Clip = CarSounds.Repair; a.Loop = true; a.SpatialBlend = 0.6f; a.Channel = AudioChannel.Effects;
        });
        car.AddComponent<CarHitEvent>();
        return car.AddComponent<CarHealthControl>(h =>
        {
            h.StartAudioSource = start;
            h.CarFixingAudioSource = fixing;
            h.NormalStartSound = CarSounds.NormalStart;
            h.BrokenStartSound = CarSounds.BrokenStart;
            h.CriticalHealth = CriticalHealth;
            h.MinTryinCountOnCritical = MinTryinCountOnCritical;
            h.MaxTryinCountOnCritical = MaxTryinCountOnCritical;
            h.MaximumSpeed = MaximumSpeed;
            h.StartingDelay = StartingDelay;
            h.NotStartingDelay = NotStartingDelay;
            h.MinCriticalWorkingTime = MinCriticalWorkingTime;
            h.MaxCriticalWorkingTime = MaxCriticalWorkingTime;
            h.FixingSpeed = FixingSpeed;
            h.FuelTankCapacity = tank;
            h.CurrentFuel = tank;
        });
    }
}
