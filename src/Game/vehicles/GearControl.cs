using System.Globalization;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>The gear read-out and the manual shift buttons of the player's car; <see cref="Set"/> switches automatic gears.</summary>
public class GearControl : Component
{
    public const string ReverseText = "R";
    // Whole numbers the read-outs show (gears and km/h), made once so a frame's text allocates nothing.
    private static readonly string[] Numbers = Enumerable.Range(0, 400).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public SceneObject? ManualGearButton, ManualGearPannel;
    public Button? GearShiftDownButton, GearShiftUpButton;
    public Label? CurrentGearText;
    /// <summary>The car's speed in whole km/h, rewritten only when the figure changes.</summary>
    public Label? CurrentSpeedText;
    private int _shownSpeed = -1;
    [NotSerialized] public VehicleController? VehicleController;

    protected override void Start()
    {
        VehicleController = SceneObject.FindFirst<CarSetter>()?.VehicleController;
        GearShiftDownButton?.OnClick.AddListener(ShiftDown);
        GearShiftUpButton?.OnClick.AddListener(ShiftUp);
    }

    // The car may be spawned later, or changed: the one the scene's setup drives now.
    private VehicleController? Vehicle()
    {
        // The scene is searched only while no live controller is held; the result can still be
        // null, so callers check it.
        if (VehicleController is null || VehicleController.IsDestroyed) VehicleController = SceneObject.FindFirst<CarSetter>()?.VehicleController;
        return VehicleController;
    }

    private void ShiftDown() => Vehicle()?.ShiftDown();
    private void ShiftUp() => Vehicle()?.ShiftUp();

    protected override void Update()
    {
        if (Vehicle() is not { } v) return;
        if (CurrentGearText is not null) CurrentGearText.Text = GearText(v.GearDirection, v.CurrentGear);
        int kmh = (int)MathF.Round(v.Speed);
        if (CurrentSpeedText is not null && kmh != _shownSpeed)
        {
            _shownSpeed = kmh;
            CurrentSpeedText.Text = SpeedText(kmh);
        }
    }

    public static string SpeedText(int kmh) => Number(kmh);

    /// <summary>"R" unless driving forward, else the gear counted from 1.</summary>
    public static string GearText(int direction, int gear) =>
        direction != 1 ? ReverseText : Number(gear + 1);

    private static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    public void Set(bool v)
    {
        if (Vehicle() is { } car) car.AutomaticGear = v;
        // Written even when no car was found, so the choice isn't lost with it.
        DrivingSettings.Of(Context).AutomaticGear = v;
        // Inactive controls are included, so a hidden one already matches the setting when it is
        // shown.
        foreach (var g in SceneObject.FindAll<GearControl>(includeInactive: true))
        {
            g.ManualGearButton?.SetActive(v);
            g.ManualGearPannel?.SetActive(!v);
        }
    }

    protected override void OnDestroy()
    {
        GearShiftDownButton?.OnClick.RemoveListener(ShiftDown);
        GearShiftUpButton?.OnClick.RemoveListener(ShiftUp);
    }
}
