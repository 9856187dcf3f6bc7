using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// A car of the car-definition set: on its first frame it loads its record (or saves the asset's defaults)
/// and applies it: engine values, spoiler and wheel models, body texture, colour and smoothness, headlight,
/// window, spoiler and wheel colours, suspension, camber, plate text and the NOS, turbo and flame switches.
/// </summary>
public sealed class Spawner : Component
{
    public CarResources? resources;
    public CarSO CarSO = new();
    public Sprite? CarIcon;
    public Transform? SpoilerTransform;
    public Transform? FLtransform, FRtransform, RLtransform, RRtransform;
    public WheelCollider[] FrontWheels = [];
    public WheelCollider[] RearWheels = [];
    public Material? CarBodyMaterial;
    public Material? CarWindowMaterial;
    public Light[] HeadLights = [];
    public WorldText[] Plaques = [];
    public SceneObject? DeafaultWheel;
    public SceneObject? DeafultSpoiler;
    public SceneObject? CleaningCamera;
    public Transform? SittingPos;
    public Transform? HolderPlace;

    public const string BodyTextureProperty = "_MainTexture";
    public const string BodyColorProperty = "_MainColor";
    public const string BodySmoothnessProperty = "_Glossiness";

    public CarData Data => CarSO.CarData;

    private CarData? _defaults;
    /// <summary>The asset's default record, as it was before the saved one replaced it.</summary>
    public CarData Defaults => _defaults ?? CarSO.CarData;

    private VehicleController? _vehicle;
    public VehicleController? VehicleController => _vehicle is { IsDestroyed: false } ? _vehicle : _vehicle = GetComponent<VehicleController>();

    protected override void Start()
    {
        Spawn();
        Plaques = GetComponentsInChildren<WorldText>();
    }

    /// <summary>Loads the saved record (or saves the defaults when there is none) and applies it.</summary>
    public void Spawn()
    {
        var d = CarSO.CarData;
        _defaults ??= d.Clone();
        if (JsonSaveSystem.DataExist(d.Name) && TryLoad(d.Name) is { } loaded) CarSO.CarData = d = loaded;
        else Save();
        SetCarSetting(At(d.GearBox, d.CurrentGearBox), At(d.EngineTorqueRPM, d.CurrentEngineTorque), At(d.EngineTorque, d.CurrentEngineTorque));
        SpawnSpoiler(d.SpoilerIndex, d.DefaultSpoiler);
        SpawnWheel(d.WheelIndex, d.DefaultWheel);
        SetBodytexture(d.Cartextureindex);
        SetbodySmoothness(d.BodySmoothness);
        if (d.BodyColor is { } body) SetBodyColor(body.GetColor());
        if (d.HeadLightColor is { } light) SetHeadlightColor(light.GetColor());
        SetFrontWheelSuspension(d.FrontWheelSus);
        SetRearWheelSuspension(d.RearWheelSus);
        SetFrontWheelCamber(d.FrontWheelCamber);
        SetRearWheelCamber(d.RearWheelCamber);
        SetPlaques(d.PlaquesText ?? "");
        if (d.Windowolor is { } window) SetWindowColor(window.GetColor());
        // Kept in the record and sold in the garage, so applied here through the fitted objects' holders; until one
        // is bought the record holds the asset's default, and a fitted catalogue part keeps its own colour.
        if (Bought(d.SpoilerColor, Defaults.SpoilerColor) is { } spoiler) SetSpoilerColor(spoiler);
        if (Bought(d.WheelColor, Defaults.WheelColor) is { } wheel) SetWheelColor(wheel);
        SetNOS(d.UseNOS);
        SetTurbo(d.UseTurbo);
        SetExhausts(d.UseExhausts);
    }

    private static Color? Bought(CarData.Color? saved, CarData.Color? asset)
    {
        if (saved is null) return null;
        if (asset is not null && saved.R == asset.R && saved.G == asset.G && saved.B == asset.B && saved.A == asset.A) return null;
        return saved.GetColor();
    }

    // A damaged record is kept aside for the player to recover; the car goes on with its defaults.
    private CarData? TryLoad(string name)
    {
        try
        {
            // Read over a copy of the asset's record, so a value the car cannot mean falls back to the car's own.
            var read = JsonSaveSystem.LoadInto(name, JsonRecord.Deserialize<CarData>(JsonRecord.Serialize(CarSO.CarData)));
            if (string.IsNullOrEmpty(read.Name)) read.Name = name;
            return read;
        }
        catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
        {
            Context.Data.KeepAside(JsonSaveSystem.PathOf(name), e.Message);
            Log.Error($"[Spawner] \"{name}\" could not be read, starting from the car's defaults: {e.Message}");
            return null;
        }
    }

    // An index past a short table reads its last step rather than failing the whole car.
    private static float At(float[]? steps, int i)
    {
        if (steps is not { Length: > 0 }) return 0f;
        return steps[Math.Clamp(i, 0, steps.Length - 1)];
    }

    public void Save() => JsonSaveSystem.SaveData(CarSO.CarData.Name, CarSO.CarData);

    public void SetCarSetting(float maxSpeed, float torqueRpm, float torque)
    {
        if (VehicleController is not { } v) return;
        v.MaxEngineTorqueAtRPM = torqueRpm;
        v.MaxEngineTorque = torque;
        v.MaxSpeed = maxSpeed;
    }

    public void SetGearBox(int i)
    {
        if (VehicleController is { } v) v.MaxSpeed = At(Data.GearBox, i);
    }

    public void SetEngineTroque(int i)
    {
        if (VehicleController is { } v) v.MaxEngineTorque = At(Data.EngineTorque, i);
    }

    public void SpawnSpoiler(int index, bool useDefault)
    {
        var spoilers = resources?.Spoilers ?? [];
        SceneObject? template = !useDefault && index >= 0 && index < spoilers.Length ? spoilers[index] : null;
        if (!useDefault && template is null) Log.Error($"[Spawner] {Data.Name}: no spoiler {index}");
        if (useDefault) template = DeafultSpoiler;
        var old = SpoilerTransform;
        var parent = old?.Parent ?? Transform;
        var copy = template is not null ? SceneObject.Instantiate(template, parent) : new SceneObject("Spoiler", parent);
        copy.SetActive(true);
        if (old is not null) copy.Transform.SetPositionAndRotation(old.Position, old.Rotation);
        if (old is not null) { old.SceneObject.SetActive(false); SceneObject.Destroy(old.SceneObject); }
        SpoilerTransform = copy.Transform;
    }

    /// <summary>The four wheel models are replaced in the order front right, front left, rear right, rear left.</summary>
    public void SpawnWheel(int index, bool useDefault)
    {
        var wheels = resources?.Wheels ?? [];
        var template = useDefault ? DeafaultWheel : index >= 0 && index < wheels.Length ? wheels[index] : null;
        if (template is null)
        {
            Log.Error($"[Spawner] {Data.Name}: no wheel model {(useDefault ? "of its own" : index.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
            return;
        }
        var olds = new[] { FRtransform, FLtransform, RRtransform, RLtransform };
        var copies = new Transform?[4];
        for (int i = 0; i < 4; i++)
        {
            if (olds[i] is not { } old) continue;
            var copy = SceneObject.Instantiate(template, old.Parent);
            copy.SetActive(true);
            copy.Transform.SetPositionAndRotation(old.Position, old.Rotation);
            // Wheel models face +x: on the left side the rim turns outwards.
            if (old.LocalPosition.X < 0 && copy.Transform.Find(WheelRimMount) is { } mount)
            {
                mount.LocalPosition = mount.LocalPosition with { X = -MathF.Abs(mount.LocalPosition.X) };
                mount.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            }
            copies[i] = copy.Transform;
        }
        for (int i = 0; i < 4; i++)
        {
            if (olds[i] is not { } old || copies[i] is not { } copy) continue;
            // The package's wheel turns the fitted model.
            foreach (var w in GetComponentsInChildren<VehicleWheel>(includeInactive: true))
                if (w.WheelModel == old) w.WheelModel = copy;
            old.SceneObject.SetActive(false);
            SceneObject.Destroy(old.SceneObject);
        }
        FRtransform = copies[0] ?? FRtransform;
        FLtransform = copies[1] ?? FLtransform;
        RRtransform = copies[2] ?? RRtransform;
        RLtransform = copies[3] ?? RLtransform;
    }

    /// <summary>The child of a wheel model that holds the rim.</summary>
    public const string WheelRimMount = "RimMount";

    public void SetBodytexture(int index)
    {
        var textures = resources?.CarTexture ?? [];
        if (index < 0 || index >= textures.Length) { Log.Error($"[Spawner] {Data.Name}: no body texture {index}"); return; }
        CarBodyMaterial?.SetTexture(BodyTextureProperty, textures[index]);
    }

    public void SetbodySmoothness(float v) => CarBodyMaterial?.SetFloat(BodySmoothnessProperty, v);

    public void SetBodyColor(Color color) => CarBodyMaterial?.SetColor(BodyColorProperty, color);

    public void SetHeadlightColor(Color color)
    {
        foreach (var l in HeadLights) if (l is not null) l.Color = color;
    }

    public void SetWindowColor(Color color)
    {
        if (CarWindowMaterial is not null) CarWindowMaterial.Color = color;
    }

    /// <summary>The fitted spoiler's colour, through its material holder (an empty spoiler has none).</summary>
    public void SetSpoilerColor(Color color)
    {
        if (SpoilerTransform?.SceneObject.GetComponentInChildren<MaterialHolder>() is { } h) h.ChangeColor(color);
    }

    /// <summary>The rims' colour on the four fitted wheel models, through their material holders.</summary>
    public void SetWheelColor(Color color)
    {
        foreach (var t in new[] { FRtransform, FLtransform, RRtransform, RLtransform })
            if (t?.SceneObject.GetComponentInChildren<MaterialHolder>() is { } h) h.ChangeColor(color);
    }

    public void SetFrontWheelSuspension(float v)
    {
        foreach (var w in FrontWheels) if (w is not null) w.SuspensionDistance = v;
    }

    public void SetRearWheelSuspension(float v)
    {
        foreach (var w in RearWheels) if (w is not null) w.SuspensionDistance = v;
    }

    public void SetFrontWheelCamber(float v)
    {
        foreach (var w in FrontWheels) if (w?.GetComponent<VehicleWheel>() is { } p) p.Camber = v;
    }

    public void SetRearWheelCamber(float v)
    {
        foreach (var w in RearWheels) if (w?.GetComponent<VehicleWheel>() is { } p) p.Camber = v;
    }

    public void SetPlaques(string text)
    {
        foreach (var p in Plaques) if (p is { IsDestroyed: false }) p.text = text ?? "";
    }

    public void SetNOS(bool on) { if (VehicleController is { } v) v.UseNOS = on; }
    public void SetTurbo(bool on) { if (VehicleController is { } v) v.UseTurbo = on; }
    public void SetExhausts(bool on) { if (VehicleController is { } v) v.UseExhaustFlame = on; }

    /// <summary>Copies the first front and rear wheels' suspension and camber into the record (not the file).</summary>
    public void SaveCarsuspensions()
    {
        var d = Data;
        if (FrontWheels.Length > 0 && FrontWheels[0] is { } f)
        {
            d.FrontWheelSus = f.SuspensionDistance;
            d.FrontWheelCamber = f.GetComponent<VehicleWheel>()?.Camber ?? d.FrontWheelCamber;
        }
        if (RearWheels.Length > 0 && RearWheels[0] is { } r)
        {
            d.RearWheelSus = r.SuspensionDistance;
            d.RearWheelCamber = r.GetComponent<VehicleWheel>()?.Camber ?? d.RearWheelCamber;
        }
    }
}
