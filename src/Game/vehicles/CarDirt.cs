using System.Text.Json;
using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// The car's dirt, one amount per dirt zone (a material of the body or glass): it grows step by step while the car
/// moves, shows in the zone's material and is saved whole in the file named after the car after every change.
/// </summary>
public class CarDirt : Component
{
    public const string FileSuffix = "CarDirt";

    /// <summary>One dirt zone.</summary>
    public class DirtInfo
    {
        public float Dirt;
        public float CurrentTime;
    }

    /// <summary>The saved record: the file's name and one entry per zone.</summary>
    public class Data
    {
        public string name = "";
        public List<DirtInfo> infos = new();

        public bool IsDataExisted() => JsonSaveSystem.DataExist(name);
        public void Load()
        {
            var loaded = JsonSaveSystem.LoadData<Data>(name);
            infos = loaded.infos ?? new List<DirtInfo>();
        }
        public void Save() => JsonSaveSystem.SaveData(name, this);
        public void DeleteData() => JsonSaveSystem.DeleteData(name);
    }

    [NotSerialized] public Data data = new();
    public float DetectionSpeed = 2f;
    public float MaxCleaningWithHand = 0.3f;
    public float DirtTime = 10f;
    public float DirtStep = 0.05f;
    public float Cleanstep = 0.25f;
    public List<MaterialHolder> materials = new();
    [NotSerialized] public bool isMoving;
    public float Dirt { get; set; }
    [NotSerialized] public Rigidbody? body;

    protected override void Start()
    {
        string car = GetComponent<CarSetter>()?.CarData.name is { Length: > 0 } n ? n : SceneObject.Name;
        data.name = car + FileSuffix;
        if (!TryLoad()) NewRecord();
        for (int i = 0; i < data.infos.Count; i++) Push(i);
        data.Save();
        body = GetComponent<Rigidbody>() ?? GetComponentInParent<Rigidbody>();
    }

    private bool TryLoad()
    {
        if (!data.IsDataExisted()) return false;
        try { data.Load(); }
        catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
        {
            Log.Warning($"[CarDirt] the dirt file \"{data.name}\" could not be read ({e.Message}); the car starts clean");
            JsonSaveSystem.SetAside(data.name, e.Message);
            return false;
        }
        int zones = materials.Count;
        if (data.infos.Count != zones)
        {
            // The rules need one entry per zone: new zones start clean, extra entries go.
            Log.Info($"[CarDirt] \"{data.name}\" held {data.infos.Count} zones for {zones}; brought into line");
            if (data.infos.Count > zones) data.infos.RemoveRange(zones, data.infos.Count - zones);
            while (data.infos.Count < zones) data.infos.Add(new DirtInfo { Dirt = 0, CurrentTime = DirtTime });
            data.Save();
        }
        for (int i = 0; i < data.infos.Count; i++) data.infos[i] ??= new DirtInfo { CurrentTime = DirtTime };
        return true;
    }

    private void NewRecord()
    {
        data.infos = materials.Select(_ => new DirtInfo { Dirt = 0, CurrentTime = DirtTime }).ToList();
        data.Save();
    }

    protected override void Update()
    {
        isMoving = body is not null && body.Velocity.Length() > DetectionSpeed;
        if (!isMoving) return;
        float dt = Context.Time.DeltaTime;
        bool changed = false;
        for (int i = 0; i < data.infos.Count; i++)
        {
            var z = data.infos[i];
            if (z.Dirt >= 1) continue;
            z.CurrentTime -= dt;
            if (z.CurrentTime > 0) continue;
            z.Dirt += DirtStep;
            z.CurrentTime = DirtTime;
            Push(i);
            changed = true;
        }
        // Zones that step together are written once.
        if (changed) data.Save();
    }

    /// <summary>The mean dirt over the zones; 0 for a car without zones.</summary>
    public float GetDirtValue()
    {
        // A loop, not LINQ: the HUD's dirt bar reads this every frame.
        var infos = data.infos;
        if (infos.Count == 0) return 0f;
        double sum = 0;
        foreach (var z in infos) sum += z.Dirt;
        return (float)sum / infos.Count;
    }

    public void SetDirt(float Dirt)
    {
        foreach (var z in data.infos) z.Dirt = Dirt;
        PushAll();
        data.Save();
    }

    public void SetDirt(float Dirt, int index)
    {
        if (!Has(index)) return;
        data.infos[index].Dirt = Dirt;
        Push(index);
        data.Save();
    }

    /// <summary>One frame of washing: every zone, with no lower limit.</summary>
    public void Clean()
    {
        float dt = Context.Time.DeltaTime;
        foreach (var z in data.infos)
        {
            z.CurrentTime = DirtTime;
            if (z.Dirt > 0) z.Dirt -= Cleanstep * dt;
        }
        PushAll();
        data.Save();
    }

    /// <summary>One step of hand cleaning of a zone, never below <see cref="MaxCleaningWithHand"/>.</summary>
    public void Clean(int i)
    {
        if (!Has(i)) return;
        var z = data.infos[i];
        z.CurrentTime = DirtTime;
        if (z.Dirt > MaxCleaningWithHand)
            z.Dirt = Math.Clamp(z.Dirt - Cleanstep * Context.Time.DeltaTime, MaxCleaningWithHand, 1f);
        Push(i);
        data.Save();
    }

    public void CleanUp()
    {
        foreach (var z in data.infos)
        {
            z.CurrentTime = DirtTime;
            if (z.Dirt > 0) z.Dirt = 0;
        }
        PushAll();
        data.Save();
    }

    public void DeleteData() => data.DeleteData();

    private bool Has(int i) => i >= 0 && i < data.infos.Count;

    private void PushAll() { for (int i = 0; i < data.infos.Count; i++) Push(i); }

    private void Push(int i)
    {
        if (i < materials.Count && materials[i] is { } m) m.SetDirt(data.infos[i].Dirt);
    }
}
