using System.Globalization;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The speedometer with the passenger's speed limit, shown while a passenger is aboard: the car's speed, the
/// ride's limit (or a no-limit sign), and a background that turns critical while the car is over the limit.
/// </summary>
public class ZavraSpeedLimitation : Component
{
    public Label? CurrentSpeedTitle, LimitSpeedTitle;
    public SceneObject? NoLimitTitle;
    public Color NormalColor = new(0.12f, 0.13f, 0.17f, 0.85f);
    public Color CriticalColor = new(0.85f, 0.15f, 0.15f, 0.9f);
    public Image? Background;
    public bool HasLimitedSpeed;
    public float LimitedSpeed;
    public VehicleController? controllerV3;

    private int _shownSpeed = int.MinValue;

    protected override void OnEnable()
    {
        var job = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true);
        HasLimitedSpeed = job?.HasLimitedSpeed ?? false;
        LimitedSpeed = job?.CurrentLimitedSpeed ?? 0f;
        controllerV3 = SceneObject.FindFirst<CarSetter>()?.GetComponent<VehicleController>();
        if (LimitSpeedTitle is not null)
        {
            LimitSpeedTitle.Text = LimitedSpeed.ToString(CultureInfo.InvariantCulture);
            LimitSpeedTitle.SceneObject.SetActive(HasLimitedSpeed);
        }
        NoLimitTitle?.SetActive(!HasLimitedSpeed);
        _shownSpeed = int.MinValue;
    }

    protected override void Update()
    {
        float speed = controllerV3?.Speed ?? 0f;
        int whole = (int)MathF.Round(speed, MidpointRounding.AwayFromZero);
        // The text changes only when the shown number does, so a steady speed makes no new strings.
        if (whole != _shownSpeed && CurrentSpeedTitle is not null)
        {
            _shownSpeed = whole;
            CurrentSpeedTitle.Text = speed.ToString("00", CultureInfo.InvariantCulture);
        }
        if (HasLimitedSpeed && Background is not null) Background.Color = speed > LimitedSpeed ? CriticalColor : NormalColor;
    }
}
