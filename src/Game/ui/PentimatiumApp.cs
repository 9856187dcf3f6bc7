using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The phone's air-suspension app: locked until bought with coins or ads, then open for a set number of
/// hours; its sliders set each wheel's suspension travel of the player's car (not saved).
/// </summary>
public class PentimatiumApp : Component
{
    public DateTimeData DateTimeData = new();
    public SceneObject? LockObjectUI;
    [NotSerialized] public VehicleController? controllerV3;
    [NotSerialized] public bool IsChecked;

    private bool _started;

    protected override void Start()
    {
        controllerV3 = SceneObject.FindFirst<CarInteractionController>()?.GetComponent<VehicleController>();
        LockObjectUI?.GetComponent<PayOrPlayAd>()?.SuccessfullPurchase.AddListener(Successfullbuy);
        _started = true;
        LockCheck();
    }

    protected override void OnEnable()
    {
        // The first enable comes before the first frame, which checks itself once it has bound the lock.
        if (_started) LockCheck();
    }

    private void LockCheck()
    {
        if (IsChecked) return;
        if (DateTimeData.HasPassed()) LockObjectUI?.SetActive(true);
        else
        {
            IsChecked = true;
            LockObjectUI?.SetActive(false);
        }
    }

    public void Successfullbuy()
    {
        LockObjectUI?.SetActive(false);
        DateTimeData.Save();
    }

    public void SetFrontLeftWheelSuspension(float Value) => Set(controllerV3?.FrontLeftWheel, Value);
    public void SetFrontRightWheelSuspension(float Value) => Set(controllerV3?.FrontRightWheel, Value);
    public void SetRearLeftWheelSuspension(float Value) => Set(controllerV3?.RearLeftWheel, Value);
    public void SetRearRightWheelSuspension(float Value) => Set(controllerV3?.RearRightWheel, Value);

    private static void Set(VehicleWheel? wheel, float value)
    {
        if (wheel is not null) wheel.WheelCollider.SuspensionDistance = value;
    }
}
