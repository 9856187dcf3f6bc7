using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Puts the player's car back on its wheels where it stands, at most once per <see cref="ResetTime"/>.</summary>
public class ResetButton : Component
{
    public float ResetTime = 5f;
    [NotSerialized] public float CurrentResetTime;
    /// <summary>The desktop key that clicks the button while it shows.</summary>
    public Key ResetKey = Key.R;

    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(ResetCar);
    }

    public void ResetCar()
    {
        if (CurrentResetTime > 0f) return;
        var vehicle = SceneObject.FindFirst<CarSetter>()?.VehicleController;
        if (vehicle is null) return;
        vehicle.ResetCar();
        CurrentResetTime = ResetTime;
    }

    protected override void Update()
    {
        if (CurrentResetTime > 0f) CurrentResetTime -= Context.Time.DeltaTime;
        if (Context.Input.GetKeyDown(ResetKey)) _button?.Press();
    }
}
