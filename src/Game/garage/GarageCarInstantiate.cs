namespace CityDrive.Game;

/// <summary>The garage's cars, one inactive object each in choice order; the chosen one is activated.</summary>
public sealed class GarageCarInstantiate : Component
{
    public SceneObject[] Cars = [];

    /// <summary>The activated car, or null when the chosen index is not in the list.</summary>
    [NotSerialized] public SceneObject? ActiveCar;

    protected override void Start()
    {
        int chosen = KsData.Data.ChosenCar;
        // A fresh game reaches the garage with no car chosen (-1): nothing is activated and the panels stay idle.
        if (chosen < 0 || chosen >= Cars.Length || Cars[chosen] is null)
        {
            Log.Warning($"[GarageCarInstantiate] chosen car {chosen} is not in the list of {Cars.Length} cars; no car is shown");
            return;
        }
        ActiveCar = Cars[chosen];
        ActiveCar.SetActive(true);
    }
}
