using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>The fuel bar of the car-definition car: its width follows the tank, checked once a second.</summary>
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
        a = vehicleController.FuelTankCapacity > 0 ? Rect.X / vehicleController.FuelTankCapacity : 0f;
        StartRoutine(Follow());
    }

    private IEnumerator<object?> Follow()
    {
        while (vehicleController is { IsDestroyed: false } v && ShowUI is not null)
        {
            ShowUI.SizeDelta = new Vector2(v.FuelTank * a, Rect.Y);
            yield return Wait.Seconds(Interval);
        }
    }
}
