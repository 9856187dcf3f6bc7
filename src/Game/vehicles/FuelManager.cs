using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// Fuel of a car of the car-definition set: the vehicle controller burns its own tank; this keeps the tank in the
/// player preferences under the car's <see cref="Spawner"/> name, stops the engine when it runs dry and shows
/// <see cref="OutOfFuelMassage"/> once until <see cref="FullFuel"/> fills the tank again.
/// </summary>
public sealed class FuelManager : SaveEvent
{
    public SceneObject? OutOfFuelMassage;
    [NotSerialized] public VehicleController? vehicleController;
    [NotSerialized] public string SaveName = "";

    private Routine? _watcher;
    private bool _started;

    public const string KeySuffix = "Fuel";

    protected override void Start()
    {
        vehicleController = GetComponent<VehicleController>() ?? GetComponentInParent<VehicleController>();
        SaveName = (GetComponent<Spawner>() ?? GetComponentInParent<Spawner>())?.Name ?? Name;
        if (vehicleController is { } v && Prefs.HasKey(SaveName + KeySuffix))
            v.FuelTank = Math.Clamp(Prefs.GetFloat(SaveName + KeySuffix), 0f, v.FuelTankCapacity);
        _watcher = StartRoutine(Watch());
        _started = true;
    }

    // Routines end with the object; a car shown again (the workshop's selector) watches its tank again.
    protected override void OnEnable()
    {
        if (!_started) return;
        StopRoutine(_watcher);
        _watcher = StartRoutine(Watch());
    }

    private IEnumerator<object?> Watch()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (vehicleController is null || vehicleController.IsDestroyed) yield break;
            if (vehicleController.FuelTank > 0f) continue;
            vehicleController.KillEngine();
            OutOfFuelMassage?.SetActive(true);
            _watcher = null;
            yield break;
        }
    }

    /// <summary>Fills the tank; a watcher still running is stopped first so only one ever watches.</summary>
    public void FullFuel()
    {
        if (vehicleController is null) return;
        vehicleController.FuelTank = vehicleController.FuelTankCapacity;
        StopRoutine(_watcher);
        _watcher = StartRoutine(Watch());
    }

    public override void OnSave(string reason)
    {
        if (vehicleController is null || string.IsNullOrEmpty(SaveName)) return;
        Prefs.SetFloat(SaveName + KeySuffix, vehicleController.FuelTank);
    }
}
