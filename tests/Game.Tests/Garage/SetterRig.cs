/*
 * Builds a car with known parts, prices and tuning ranges on a fresh test engine, so tests can
 * compare against fixed numbers. Make runs the before callback while only the engine and textures
 * exist, then Build creates the garage resources and the car, applying the edit callback last.
 * Spawn steps the engine so that the car loads its record and applies it. The file helpers reach
 * that record in the engine's data directory, and disposing the rig disposes the engine.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Garage;

/// <summary>
/// A small car for setup tests: a painted panel with textures (part 0), two rims with variants (part 1),
/// a lamp whose holder is a light (part 2), empty parts 3 to 6 and smoke emitters (part 7).
/// </summary>
internal sealed class SetterRig : IDisposable
{
    /// <summary>
    /// Serves as the root object's name, the record's name and the file name, so the three must
    /// stay equal for the car to find its file.
    /// </summary>
    public const string CarName = "Test Car";
    public readonly TestEngine E = new();
    /// <summary>
    /// This and the other fields without a real value are filled by Build, so a before callback
    /// must not use them; E, Textures and FilePath are ready by then.
    /// </summary>
    public CarSetter Setter = null!;
    public GarageResources Resources = null!;
    public VehicleController Vehicle = null!;
    public MeshRenderer Panel = null!;
    public SceneObject[] Rims = [];
    public Light Lamp = null!;
    public WheelCollider[] Wheels = [];
    /// <summary>
    /// The Paint resource gets these same instances, so a test can check by reference which texture
    /// index is on the car.
    /// </summary>
    public readonly Texture[] Textures = [Texture.Solid(Color.White), Texture.Solid(Color.Red), Texture.Solid(Color.Blue)];

    public SceneObject Root => Setter.SceneObject;

    /// <summary>Builds the car; <paramref name="edit"/> sets editor values before its first frame.</summary>
    public static SetterRig Make(Action<CarSetter>? edit = null, Action<SetterRig>? before = null)
    {
        var rig = new SetterRig();
        before?.Invoke(rig);
        rig.Build(edit);
        return rig;
    }

    /// <summary>
    /// Makes a rim template with an offset of 5 and a scale of 3, so a mounted clone plainly shows
    /// whether these were reset; the rims part has SetZero on.
    /// </summary>
    private static SceneObject Variant(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(Vector3.One); r.SharedMaterial = new Material(Color.Gray); });
        t.AddComponent<MaterialHolder>();
        t.Transform.LocalPosition = new Vector3(5, 5, 5);
        t.Transform.LocalScale = new Vector3(3, 3, 3);
        return t;
    }

    private void Build(Action<CarSetter>? edit)
    {
        // A part's ResourceIndex is a position in this list. Prices run parallel to their items:
        // textures[1] costs 10, and the first texture costs 0.
        Resources = new SceneObject("GarageResources").AddComponent<GarageResources>(g => g.Resources =
        [
            new() { Name = "Paint", ColorChangePrice = 100, textures = Textures, TexturesPrices = [0, 10, 20] },
            new() { Name = "Rims", ColorChangePrice = 50, Objects = [Variant("RimA"), Variant("RimB")], ObjectPrices = [30, 40] },
            new() { Name = "Lamp", ColorChangePrice = 10 },
        ]);
        var root = new SceneObject(CarName);
        root.AddComponent<Rigidbody>(r => r.Mass = 1000);
        var panelObj = new SceneObject("Panel", root.Transform);
        Panel = panelObj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(Vector3.One);
            // Part 0 takes its first-spawn look from this colour and smoothness, and tests expect
            // these exact values.
            r.SharedMaterial = new Material(new Color(0.8f, 0.1f, 0.1f)) { Smoothness = 0.7f };
        });
        panelObj.AddComponent<MaterialHolder>();
        Rims = new SceneObject[2];
        // Each rim hangs under its own mount, at x = -1 for the first and x = 1 for the second, so
        // a variant has a separate place to go to.
        for (int i = 0; i < 2; i++)
        {
            var mount = new SceneObject("RimMount" + i, root.Transform);
            mount.Transform.LocalPosition = new Vector3(i * 2 - 1, 0.3f, 1);
            Rims[i] = new SceneObject("Rim" + i, mount.Transform);
            Rims[i].AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(Vector3.One); r.SharedMaterial = new Material(Color.White) { Smoothness = 0.4f }; });
            Rims[i].AddComponent<MaterialHolder>();
        }
        var lampObj = new SceneObject("Lamp", root.Transform);
        // The lamp has no mesh, so part 2 keeps its colour in the light, reached through the
        // holder of type Light.
        Lamp = lampObj.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = new Color(1, 1, 0.5f); });
        var lampHolder = lampObj.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.Light);
        var smoke = new SceneObject("Smoke", root.Transform);
        smoke.AddComponent<ParticleSystem>();

        Wheels = new WheelCollider[4];
        var wheels = new VehicleWheel[4];
        // The order is front left, front right, rear left, rear right: even indexes are on the
        // left and indexes below 2 in front. Index 2, for example, lands at (-0.8, 0.5, -1.3) with
        // suspension 0.3. The assignments further down rely on this order.
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i, root.Transform);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.5f, i < 2 ? 1.3f : -1.3f);
            Wheels[i] = w.AddComponent<WheelCollider>(c => c.SuspensionDistance = i < 2 ? 0.25f : 0.3f);
            wheels[i] = w.AddComponent<VehicleWheel>();
        }
        Vehicle = root.AddComponent<VehicleController>(v =>
        {
            v.FrontLeftWheel = wheels[0]; v.FrontRightWheel = wheels[1]; v.RearLeftWheel = wheels[2]; v.RearRightWheel = wheels[3];
        });
        var button = new SceneObject("Garage Button", root.Transform);
        button.AddComponent<PannelButton>(b => b.ButtonType = 1);

        // Empty parts allow no changes but hold their positions, which keeps Smoke at index 7;
        // resource 2 gives them a valid index.
        CarSetter.ChangablePart Empty(string n) => new() { Name = n, ResourceIndex = 2 };
        Setter = root.AddComponent<CarSetter>(c =>
        {
            // These are the editor's values, which a saved file has to override.
            c.CarData = new CarSetter.Data { name = CarName, CarBought = true, CurrentBrakeTorqueLevel = 2, PlaqueText = "EDITOR" };
            // Saved entries belong to parts by position, so reordering or inserting here shifts
            // what every record in the tests means.
            c.ChangableParts =
            [
                new() { Name = "Paint", ChangableTexture = true, ChangableColor = true, ChangableSmoothness = true, ResourceIndex = 0, DefaultObjects = [panelObj] },
                new() { Name = "Rims", ChangableIndex = true, ChangableColor = true, ChangableSmoothness = true, SetZero = true, ResourceIndex = 1, DefaultObjects = Rims },
                new() { Name = "Lamp", ChangableColor = true, ResourceIndex = 2, MaterialHolder = lampHolder },
                Empty("Three"), Empty("Four"), Empty("Five"),
                new() { Name = "Six", ChangableColor = true, ChangableSmoothness = true, ResourceIndex = 2 },
                new() { Name = "Smoke", ResourceIndex = 2, DefaultObjects = [smoke] },
            ];
            c.FrontLeftWheelCollider = Wheels[0]; c.FrontRightWheelCollider = Wheels[1];
            c.RearLeftWheelCollider = Wheels[2]; c.RearRightWheelCollider = Wheels[3];
            // Five steps lead from each Min to its Max. Fuel consumption and strength fall as the
            // level rises, so their Max is the smaller number.
            c.AmountOfLevelUpgrade = 5;
            c.MinEngineTorque = 200; c.MaxEngineTorque = 400;
            c.MinEngineTorqueAtRPM = 4000; c.MaxEngineTorqueAtRPM = 5000;
            c.MinEngineSpeed = 150; c.MaxEngineSpeed = 200;
            c.MinBrakeTorque = 1000; c.MaxBrakeTorque = 2000;
            c.MinFuelConsumption = 0.1f; c.MaxFuelConsumption = 0.05f;
            c.MinStrenght = 0.4f; c.MaxStrenght = 0.2f;
            c.MinCamber = -10; c.MaxCamber = 6;
            c.HowMuchchangesTobeAFancyCar = 2;
            // Comes after all defaults, so a value set by a test wins.
            edit?.Invoke(c);
        });
    }

    /// <summary>Runs the car's first frame and the end-of-frame apply.</summary>
    public SetterRig Spawn() { E.Step(2); return this; }

    public string FilePath => Path.Combine(E.DataDir, CarName);
    public bool FileExists => File.Exists(FilePath);
    public CarSetter.Data ReadFile() => JsonRecord.Deserialize<CarSetter.Data>(File.ReadAllText(FilePath));

    /// <summary>
    /// Changes the caller's record by overwriting its name, then saves it. The directory is created
    /// first because this can run before anything has been saved.
    /// </summary>
    public void WriteFile(CarSetter.Data record)
    {
        record.name = CarName;
        Directory.CreateDirectory(E.DataDir);
        File.WriteAllText(FilePath, JsonRecord.Serialize(record));
    }

    /// <summary>
    /// Counts only active, undestroyed objects, so hidden stock parts and removed clones do not add
    /// to the number.
    /// </summary>
    public int Count(string name) => Root.SelfAndDescendants().Count(o => o.Name == name && o.ActiveSelf && !o.IsDestroyed);

    public void Dispose() => E.Dispose();
}
