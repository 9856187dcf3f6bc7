using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>The fuel bar of the car-definition car: its width follows the tank of the car shown, checked once a second.</summary>
public sealed class CarFuelChecker : Component
{
    public RectTransform? ShowUI;
    [NotSerialized] public VehicleController? vehicleController;
    [NotSerialized] public Vector2 Rect;
    [NotSerialized] public float a;

    public const float Interval = 1f;

    protected override void Start()
    {
        vehicleController = SceneObject.FindFirst<Spawner>()?.VehicleController;
        // A scene without a car of the set shows no fuel bar.
        if (vehicleController is null || ShowUI is null)
        {
            ShowUI?.SceneObject.SetActive(false);
            return;
        }
        Rect = ShowUI.SizeDelta;
        Track(vehicleController);
        StartRoutine(Follow());
    }

    private IEnumerator<object?> Follow()
    {
        while (ShowUI is not null)
        {
            // The car selector swaps the shown car: the bar follows whichever car is shown now.
            if (SceneObject.FindFirst<Spawner>()?.VehicleController is { } shown && shown != vehicleController) Track(shown);
            if (vehicleController is not { IsDestroyed: false } v) yield break;
            ShowUI.SizeDelta = new Vector2(v.FuelTank * a, Rect.Y);
            yield return Wait.Seconds(Interval);
        }
    }

    /// <summary>Reads the tank at once (the scene calls it when the selector shows another car).</summary>
    public void Refresh()
    {
        if (ShowUI is null || SceneObject.FindFirst<Spawner>()?.VehicleController is not { } shown) return;
        Track(shown);
        ShowUI.SizeDelta = new Vector2(shown.FuelTank * a, Rect.Y);
    }

    // The bar's width per litre of the car it now follows.
    private void Track(VehicleController car)
    {
        vehicleController = car;
        a = car.FuelTankCapacity > 0 ? Rect.X / car.FuelTankCapacity : 0f;
    }
}
