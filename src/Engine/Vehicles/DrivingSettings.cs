namespace CityDrive.Engine.Vehicles;

public enum SteeringMode { SteeringWheel = 0, TouchButtons = 1 }

/// <summary>Driving settings shared by every car of a context: gear mode, touch steering mode and the handling preset.</summary>
public sealed class DrivingSettings
{
    private bool _automaticGear = true;
    internal readonly List<VehicleController> vehicles = new();

    public static DrivingSettings Of(EngineContext ctx) => ctx.GetService(() => new DrivingSettings());
    public static DrivingSettings Current => Of(EngineContext.Current);

    /// <summary>Automatic gears for every car; switching it also switches the cars already driving.</summary>
    public bool AutomaticGear
    {
        get => _automaticGear;
        set
        {
            _automaticGear = value;
            foreach (var v in vehicles) v.AutomaticGear = value;
        }
    }

    public SteeringMode SteeringMode = SteeringMode.TouchButtons;

    /// <summary>Index 0 standard, 1 drift; more may be added.</summary>
    public readonly List<HandlingPreset> HandlingPresets = new() { HandlingPreset.Standard(), HandlingPreset.Drift() };
    public const int StandardPreset = 0;
    public const int DriftPreset = 1;

    public int HandlingPresetIndex { get; private set; }
    public HandlingPreset CurrentPreset => HandlingPresets[Math.Clamp(HandlingPresetIndex, 0, HandlingPresets.Count - 1)];

    /// <summary>Switches every car to the preset at <paramref name="index"/>; an unknown index keeps the current one.</summary>
    public void SetHandlingPreset(int index)
    {
        if (index < 0 || index >= HandlingPresets.Count)
        {
            Log.Warning($"[Vehicles] no handling preset {index}; keeping {CurrentPreset.Name}");
            return;
        }
        HandlingPresetIndex = index;
    }

    /// <summary>The on-screen driving controls of the scene, when there are any.</summary>
    public MobileDrivingControls? MobileControls { get; internal set; }
}
