using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// A car's saved setup and its application: on the car's first frame it loads the file named after the car
/// (or builds and saves a first record from the car's look), and at the end of that frame shows the record on
/// the car: variants, textures, colours, smoothness, plate, ride height, camber and upgrades.
/// </summary>
public sealed partial class CarSetter : Component
{
    public Data CarData = new();
    /// <summary>The car's name as the player reads it (Persian); the record's name stays the save-file name.</summary>
    public string DisplayName = "";
    public int Price;
    public Sprite? CarIcon;
    public bool FirstSpawn = true;
    public ChangablePart[] ChangableParts = [];
    public AudioSource? HornAudioSource;
    public WheelCollider? FrontLeftWheelCollider, FrontRightWheelCollider, RearLeftWheelCollider, RearRightWheelCollider;
    public WorldText[] Plaques = [];
    public int AmountOfLevelUpgrade = 5;
    public float MinEngineTorque, MaxEngineTorque;
    public float MinEngineTorqueAtRPM, MaxEngineTorqueAtRPM;
    public float MinEngineSpeed, MaxEngineSpeed;
    public float MinBrakeTorque, MaxBrakeTorque;
    public float MinFuelConsumption, MaxFuelConsumption;
    public float MinStrenght, MaxStrenght;
    public float MaxCamber, MinCamber;
    public int HowMuchchangesTobeAFancyCar = 3;
    public bool Mavelo;
    public PannelButton[] PannelButtons = [];
    public GarageResources? Resources;

    /// <summary>Index of the smoke part, whose stock objects are the smoke emitters.</summary>
    public const int SmokePartIndex = 7;

    private VehicleController? _vehicle;
    public VehicleController? VehicleController => _vehicle is { IsDestroyed: false } ? _vehicle : _vehicle = GetComponent<VehicleController>();

    protected override void Start()
    {
        Resources = SceneObject.FindFirst<GarageResources>();
        if (Resources is null) Log.Error($"[CarSetter] no GarageResources in the scene for {CarData.name}");
        PannelButtons = Transform.Root.SceneObject.GetComponentsInChildren<PannelButton>(includeInactive: true);
        Plaques = GetComponentsInChildren<WorldText>(includeInactive: true);
        SetGarageButton(false);
        if (!FirstSpawn) return;

        if (CarData.IsDataExisted() && TryLoad()) NormalizeRecord();
        else
        {
            BuildFirstRecord();
            CarData.Save();
        }
        SetDefault();
    }

    // A damaged file is kept aside for the player to recover; the car goes on with a first record.
    private bool TryLoad()
    {
        string editorName = CarData.name;
        try
        {
            // Ride height and camber the physics cannot take read as the car's first look.
            var look = new Data();
            FirstLook(look);
            CarData.Load(look);
            if (string.IsNullOrEmpty(CarData.name)) CarData.name = editorName;
            return true;
        }
        catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
        {
            JsonSaveSystem.SetAside(editorName, e.Message);
            Log.Error($"[CarSetter] \"{editorName}\" could not be read, starting from the car's look: {e.Message}");
            CarData.name = editorName;
            return false;
        }
    }

    private void BuildFirstRecord()
    {
        CarData.ChangablePartDatas = new ChangablePartData[ChangableParts.Length];
        for (int i = 0; i < ChangableParts.Length; i++) CarData.ChangablePartDatas[i] = NewEntry(i);
        FirstLook(CarData);
        CarData.PlaqueText ??= "";
    }

    private void FirstLook(Data d)
    {
        d.CurrentFHeight = FrontLeftWheelCollider?.SuspensionDistance ?? 0f;
        d.CurrentRHeight = RearLeftWheelCollider?.SuspensionDistance ?? 0f;
        d.CurrentFcamber = 0.5f;
        d.CurrentRCamber = 0.5f;
    }

    // An entry as a first spawn builds it, from the part's catalogue entry and its current look.
    private ChangablePartData NewEntry(int i)
    {
        var part = ChangableParts[i];
        var e = new ChangablePartData();
        Log.Info(part.Name);
        var res = Resource(part);
        if (part.ChangableIndex) e.BoughtParts = new bool[res?.Objects.Length ?? 0];
        if (part.ChangableTexture)
        {
            e.BoughtTextures = new bool[res?.textures.Length ?? 0];
            if (e.BoughtTextures.Length > 0) e.BoughtTextures[0] = true;
        }
        var holder = LookHolder(part);
        if (part.ChangableColor) e.Color = holder?.GetColor() ?? Color.White;
        if (part.ChangableSmoothness) e.Smoothness = holder?.GetSmoothness() ?? 0f;
        return e;
    }

    private static MaterialHolder? LookHolder(ChangablePart part) =>
        part.MaterialHolder ?? (part.DefaultObjects.Length > 0 ? part.DefaultObjects[0]?.GetComponent<MaterialHolder>() : null);

    private GarageResources.ChangablePartResource? Resource(ChangablePart part) => Resources?.Entry(part.ResourceIndex);

    /// <summary>
    /// Brings a loaded record into line with this car's parts and catalogue (after a change of parts or a restore
    /// from another version): missing entries as on a first spawn, extra ones dropped, owned flags padded, indexes
    /// out of range back to the stock part or texture 0. Ownership of the car and the upgrade levels stay.
    /// </summary>
    public void NormalizeRecord()
    {
        var old = CarData.ChangablePartDatas ?? [];
        var fixedEntries = new ChangablePartData[ChangableParts.Length];
        for (int i = 0; i < ChangableParts.Length; i++)
        {
            var e = i < old.Length && old[i] is not null ? old[i] : NewEntry(i);
            var part = ChangableParts[i];
            var res = Resource(part);
            int objects = res?.Objects.Length ?? 0, textures = res?.textures.Length ?? 0;
            e.BoughtParts = Pad(e.BoughtParts, part.ChangableIndex ? objects : 0);
            e.BoughtTextures = Pad(e.BoughtTextures, part.ChangableTexture ? textures : 0);
            if (part.ChangableTexture && e.BoughtTextures.Length > 0) e.BoughtTextures[0] = true;
            if (e.ObjectIndex < 0 || e.ObjectIndex >= objects) { e.ObjectIndex = 0; e.Default = true; }
            if (!part.ChangableIndex) e.Default = true;
            if (e.TextureIndex < 0 || e.TextureIndex >= textures) e.TextureIndex = 0;
            if (!float.IsFinite(e.Smoothness)) e.Smoothness = 0f;
            fixedEntries[i] = e;
        }
        CarData.ChangablePartDatas = fixedEntries;
        CarData.PlaqueText ??= "";
    }

    // Shorter flag arrays grow with unowned flags; longer ones keep what the player owned.
    private static bool[] Pad(bool[]? flags, int length)
    {
        flags ??= [];
        if (flags.Length >= length) return flags;
        var grown = new bool[length];
        Array.Copy(flags, grown, flags.Length);
        return grown;
    }

    // ---- apply -------------------------------------------------------------------------------

    /// <summary>At the end of this frame the whole saved record is applied again (undoes every preview).</summary>
    public void SetDefault() => StartRoutine(ApplyAtEndOfFrame());

    private IEnumerator<object?> ApplyAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        ApplyRecord();
    }

    /// <summary>Applies the record now.</summary>
    public void ApplyRecord()
    {
        var datas = CarData.ChangablePartDatas ?? [];
        for (int i = 0; i < ChangableParts.Length && i < datas.Length; i++)
        {
            var part = ChangableParts[i];
            var e = datas[i];
            if (part.ChangableIndex) ChangePart(i, e.Default, e.ObjectIndex, false);
            if (part.ChangableTexture) ChangePartTexture(i, e.TextureIndex, false);
            if (part.ChangableColor) ChangePartColor(i, e.Color, false);
            if (part.ChangableSmoothness) ChangePartSmoothness(i, e.Smoothness, false);
        }
        SetPlaque(CarData.PlaqueText, false);
        SetFrontWheelHeight(CarData.CurrentFHeight, false);
        SetRearWheelHeight(CarData.CurrentRHeight, false);
        SetFrontWheelCamber(CarData.CurrentFcamber, false);
        SetRearWheelCamber(CarData.CurrentRCamber, false);
        SetUpgrades();
    }

    private bool ValidPart(int index)
    {
        if (index >= 0 && index < ChangableParts.Length) return true;
        Log.Error($"[CarSetter] {CarData.name} has no part {index}");
        return false;
    }

    private ChangablePartData? Entry(int index) =>
        CarData.ChangablePartDatas is { } d && index >= 0 && index < d.Length ? d[index] : null;

    public void ChangePart(int PartIndex, bool Default, int TargetIndex, bool Save)
    {
        if (!ValidPart(PartIndex)) return;
        var part = ChangableParts[PartIndex];
        foreach (var o in part.DefaultObjects) o?.SetActive(false);
        // Hidden at once, destroyed at the end of the frame: a second change in the same frame shows one set only.
        foreach (var t in part.TunedObjects) if (t is { IsDestroyed: false }) { t.SetActive(false); SceneObject.Destroy(t); }
        part.TunedObjects = [];
        var variants = Resource(part)?.Objects ?? [];
        if (!Default && TargetIndex >= 0 && TargetIndex < variants.Length)
        {
            var tuned = new SceneObject[part.DefaultObjects.Length];
            for (int k = 0; k < part.DefaultObjects.Length; k++)
            {
                var stock = part.DefaultObjects[k];
                var copy = SceneObject.Instantiate(variants[TargetIndex], stock.Transform.Parent);
                copy.SetActive(true);
                if (part.SetZero)
                {
                    copy.Transform.LocalPosition = Vector3.Zero;
                    copy.Transform.LocalRotation = Quaternion.Identity;
                    copy.Transform.LocalScale = Vector3.One;
                }
                tuned[k] = copy;
            }
            part.TunedObjects = tuned;
        }
        else
        {
            if (!Default) Log.Error($"[CarSetter] {CarData.name}: no variant {TargetIndex} for part {PartIndex}");
            foreach (var o in part.DefaultObjects) o?.SetActive(true);
        }
        if (Save && Entry(PartIndex) is { } e) { e.Default = Default; e.ObjectIndex = TargetIndex; }
    }

    public void ChangePartTexture(int PartIndex, int TextureIndex, bool Save)
    {
        if (!ValidPart(PartIndex)) return;
        var textures = Resource(ChangableParts[PartIndex])?.textures ?? [];
        if (TextureIndex < 0 || TextureIndex >= textures.Length)
        {
            Log.Error($"[CarSetter] {CarData.name}: no texture {TextureIndex} for part {PartIndex}");
            return;
        }
        foreach (var h in GetPartMaterialHolder(PartIndex)) h.ChangeTexture(textures[TextureIndex]);
        if (Save && Entry(PartIndex) is { } e) e.TextureIndex = TextureIndex;
    }

    public void ChangePartColor(int PartIndex, Color color, bool Save)
    {
        if (!ValidPart(PartIndex)) return;
        foreach (var h in GetPartMaterialHolder(PartIndex)) h.ChangeColor(color);
        if (Save && Entry(PartIndex) is { } e) e.Color = color;
    }

    public void ChangePartSmoothness(int PartIndex, float Smoothness, bool Save)
    {
        if (!ValidPart(PartIndex)) return;
        foreach (var h in GetPartMaterialHolder(PartIndex)) h.ChangeSmoothness(Smoothness);
        if (Save && Entry(PartIndex) is { } e) e.Smoothness = Smoothness;
    }

    public void SetPlaque(string text, bool Save)
    {
        text ??= "";
        if (Save) CarData.PlaqueText = text;
        foreach (var p in Plaques) if (p is { IsDestroyed: false }) p.text = text;
    }

    public void SetFrontWheelHeight(float value, bool Save)
    {
        if (FrontLeftWheelCollider is { } l) l.SuspensionDistance = value;
        if (FrontRightWheelCollider is { } r) r.SuspensionDistance = value;
        if (Save) CarData.CurrentFHeight = value;
    }

    public void SetRearWheelHeight(float value, bool Save)
    {
        if (RearLeftWheelCollider is { } l) l.SuspensionDistance = value;
        if (RearRightWheelCollider is { } r) r.SuspensionDistance = value;
        if (Save) CarData.CurrentRHeight = value;
    }

    public void SetFrontWheelCamber(float value, bool Save)
    {
        float c = Math.Clamp(float.IsFinite(value) ? value : 0.5f, 0f, 1f);
        SetCamber(FrontLeftWheelCollider, c);
        SetCamber(FrontRightWheelCollider, c);
        if (Save) CarData.CurrentFcamber = c;
    }

    public void SetRearWheelCamber(float value, bool Save)
    {
        float c = Math.Clamp(float.IsFinite(value) ? value : 0.5f, 0f, 1f);
        SetCamber(RearLeftWheelCollider, c);
        SetCamber(RearRightWheelCollider, c);
        if (Save) CarData.CurrentRCamber = c;
    }

    private void SetCamber(WheelCollider? wheel, float setting)
    {
        if (wheel?.GetComponent<VehicleWheel>() is { } w) w.Camber = MinCamber + (MaxCamber - MinCamber) * setting;
    }

    /// <summary>
    /// The level formula min + (max − min) / N × level. With no levels (N = 0) the value is the minimum;
    /// a level outside 0..N counts as the nearest end, so a stale record never drives a value past its table.
    /// </summary>
    public float GetCurrentValue(float min, float max, int Level)
    {
        if (AmountOfLevelUpgrade <= 0) return min;
        int level = Math.Clamp(Level, 0, AmountOfLevelUpgrade);
        return min + (max - min) / (float)AmountOfLevelUpgrade * (float)level;
    }

    public void SetUpgrades()
    {
        if (VehicleController is { } v)
        {
            v.MaxEngineTorque = GetCurrentValue(MinEngineTorque, MaxEngineTorque, CarData.CurrentEngineTorqueLevel);
            v.MaxEngineTorqueAtRPM = GetCurrentValue(MinEngineTorqueAtRPM, MaxEngineTorqueAtRPM, CarData.CurrentEngineTorqueLevel);
            v.UseExhaustFlame = CarData.UseBackFire;
            v.UseTurbo = CarData.UseTurbo;
            v.UseNOS = CarData.UseNOS;
            v.BrakeTorque = GetCurrentValue(MinBrakeTorque, MaxBrakeTorque, CarData.CurrentBrakeTorqueLevel);
            // The speed track is sold, so it acts: the same formula gives the top speed.
            v.MaxSpeed = GetCurrentValue(MinEngineSpeed, MaxEngineSpeed, CarData.CurrentEngineSpeedLevel);
        }
        ApplyHealthUpgrades();
    }

    // The showroom's cars and bare test cars carry no health component: that step is skipped for them.
    private void ApplyHealthUpgrades()
    {
        if (GetComponent<CarHealthControl>() is not { } health) return;
        health.fuelConsumption = GetCurrentValue(MinFuelConsumption, MaxFuelConsumption, CarData.CurrentFuelConsumptionLevel);
        health.DamageStep = GetCurrentValue(MinStrenght, MaxStrenght, CarData.CurrentStrenghtLevel);
    }

    // ---- extras ------------------------------------------------------------------------------

    public void SetSmoke(bool Play)
    {
        if (SmokePartIndex >= ChangableParts.Length) return;
        foreach (var o in ChangableParts[SmokePartIndex].DefaultObjects)
        {
            if (o?.GetComponent<ParticleSystem>() is not { } ps) continue;
            if (Play) ps.Play(); else ps.Stop();
        }
    }

    public void Horn(bool Play)
    {
        if (HornAudioSource is null) return;
        if (Play) { if (!HornAudioSource.IsPlaying) HornAudioSource.Play(); }
        else HornAudioSource.Stop();
    }

    public void SetGarageButton(bool Active)
    {
        foreach (var b in PannelButtons) if (b is { IsDestroyed: false }) b.SceneObject.SetActive(Active);
    }

    public void SetGarageButton(int Type, bool Active)
    {
        foreach (var b in PannelButtons) if (b is { IsDestroyed: false } && b.ButtonType == Type) b.SceneObject.SetActive(Active);
    }

    public MaterialHolder[] GetPartMaterialHolder(int PartIndex)
    {
        if (!ValidPart(PartIndex)) return [];
        var part = ChangableParts[PartIndex];
        if (part.MaterialHolder is not null) return [part.MaterialHolder];
        bool stock = Entry(PartIndex)?.Default ?? true;
        var list = new List<MaterialHolder>();
        foreach (var o in stock ? part.DefaultObjects : part.TunedObjects)
            if (o is { IsDestroyed: false } && o.GetComponent<MaterialHolder>() is { } h) list.Add(h);
        return list.ToArray();
    }

    public bool HasMaterialHolder(int PartIndex) =>
        PartIndex >= 0 && PartIndex < ChangableParts.Length && (ChangableParts[PartIndex].MaterialHolder is not null || GetPartMaterialHolder(PartIndex).Length > 0);

    public bool IsItCustoizedCar()
    {
        int changed = 0;
        foreach (var e in CarData.ChangablePartDatas ?? []) if (e is { Default: false }) changed++;
        return changed >= HowMuchchangesTobeAFancyCar;
    }

    public void GetHeightInfos(out float FrontWheelHeight, out float FrontWheelCamber, out float RearWheelHeight, out float RearWheelCamber)
    {
        FrontWheelHeight = CarData.CurrentFHeight;
        FrontWheelCamber = CarData.CurrentFcamber;
        RearWheelHeight = CarData.CurrentRHeight;
        RearWheelCamber = CarData.CurrentRCamber;
    }

    public void SaveData() => CarData.Save();

    public void DeleteData() => CarData.DeleteData();

    /// <summary>Does nothing: the interaction controller sets the window's smoothness in first person.</summary>
    public void SetIncarWindowSmoothness(bool Incar) { _ = Incar; }
}
