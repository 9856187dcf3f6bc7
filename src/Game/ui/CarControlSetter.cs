using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>Sets the driving controls' steering mode from the control type: 0 the wheel, anything else the buttons.</summary>
public class CarControlSetter : Component
{
    protected override void Start() => Set(KsData.Data.ContorlrType);

    public static void Set(int i) =>
        DrivingSettings.Current.SteeringMode = i == 0 ? SteeringMode.SteeringWheel : SteeringMode.TouchButtons;
}
