/*
 * Checks that a Spawner turns a car's record into a configured car, writes that record to disk and
 * reads it back on a later run. SpawnerRig builds a small car with a target for the parts of the
 * record under test. Make returns it before the engine has stepped, so a test can still plant a
 * file; Spawn then steps the engine, after which the file and the applied values can be read. A
 * rig owns its engine and must be disposed.
 */
using System.Text.Json;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Garage;

/// <summary>A small car of the car-definition set: four wheels with models, a spoiler place, body and window materials, a lamp and a plate.</summary>
internal sealed class SpawnerRig : IDisposable
{
    /// <summary>
    /// Doubles as the file name: the record is read back from the data directory under exactly this
    /// name, with no extension.
    /// </summary>
    public const string CarName = "Test Definition Car";
    public readonly TestEngine E = new();
    public Spawner Spawner = null!;
    public VehicleController Vehicle = null!;
    public Material Body = new(Color.Red), Window = new(Color.Gray);
    public Light Lamp = null!;
    public WorldText Plate = null!;
    public readonly Texture[] Textures = [Texture.Solid(Color.White), Texture.Solid(Color.Blue)];

    /// <summary>
    /// Builds a new record with new arrays on each call, so a change made in one rig does not reach
    /// another. The two Current indexes pick from the arrays: 1 in GearBox gives 170, while 0 in
    /// the torque arrays gives 4000 and 250.
    /// </summary>
    public static CarData Defaults() => new()
    {
        Name = CarName, SpoilerIndex = 0, WheelIndex = 0, FrontWheelSus = 0.2f, RearWheelSus = 0.22f, FrontWheelCamber = 1, RearWheelCamber = -1,
        Cartextureindex = 0, BodySmoothness = 0.6f, BodyColor = new(0.9f, 0.1f, 0.1f, 1), HeadLightColor = new(1, 1, 0.8f, 1),
        SpoilerColor = new(0.1f, 0.1f, 0.1f, 1), WheelColor = new(0.8f, 0.8f, 0.8f, 1), Windowolor = new(0.2f, 0.2f, 0.3f, 0.5f),
        GearBox = [150, 170, 190], EngineTorqueRPM = [4000, 4400], EngineTorque = [250, 300], CurrentGearBox = 1, CurrentEngineTorque = 0,
        PlaquesText = "۱۲ ب ۳۴۵", BoughtSpoilers = [false, false], BoughtWheels = [false, false], BoughtTexture = [true, false],
        DefaultSpoiler = true, DefaultWheel = true, CarPrice = 5000,
    };

    private static SceneObject Model(string name)
    {
        var t = SceneObject.CreateTemplate(name);
        t.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(Vector3.One); r.SharedMaterial = new Material(Color.Gray); });
        t.AddComponent<MaterialHolder>();
        // The mount sits at +0.1 on x, so a mirrored left wheel shows up as a negative x.
        new SceneObject(Spawner.WheelRimMount, t.Transform).Transform.LocalPosition = new Vector3(0.1f, 0, 0);
        return t;
    }

    /// <summary>
    /// Applies the edit before the car is built, because Build hands the record to the Spawner;
    /// null leaves the defaults as they are.
    /// </summary>
    public static SpawnerRig Make(Action<CarData>? edit = null)
    {
        var rig = new SpawnerRig();
        var d = Defaults();
        edit?.Invoke(d);
        rig.Build(d);
        return rig;
    }

    private void Build(CarData defaults)
    {
        var root = new SceneObject(CarName);
        root.AddComponent<Rigidbody>(r => r.Mass = 1000);
        var colliders = new WheelCollider[4];
        var models = new Transform[4];
        var pw = new VehicleWheel[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject("Wheel" + i, root.Transform);
            // Even indexes go left and the first two go to the front, so 0 to 3 mean front left,
            // front right, rear left, rear right. The assignments to the controller and the
            // Spawner below rely on that order.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.4f, i < 2 ? 1.3f : -1.3f);
            colliders[i] = w.AddComponent<WheelCollider>();
            var m = new SceneObject("WheelModel" + i, root.Transform);
            m.Transform.LocalPosition = w.Transform.LocalPosition;
            models[i] = m.Transform;
            // A fresh local on each pass: a lambda that captured i would share one variable across
            // the loop, which ends at 4, past the array.
            var model = models[i];
            pw[i] = w.AddComponent<VehicleWheel>(v => v.WheelModel = model);
        }
        Vehicle = root.AddComponent<VehicleController>(v => { v.FrontLeftWheel = pw[0]; v.FrontRightWheel = pw[1]; v.RearLeftWheel = pw[2]; v.RearRightWheel = pw[3]; });
        // The spoiler gets a parent of its own, so a test can count the mount's children and see
        // whether a replaced spoiler stayed behind.
        var spoiler = new SceneObject("Spoiler", new SceneObject("SpoilerMount", root.Transform).Transform);
        Lamp = new SceneObject("Lamp", root.Transform).AddComponent<Light>();
        Plate = new SceneObject("Plate", root.Transform).AddComponent<WorldText>();
        var resources = new CarResources { Spoilers = [Model("SpoilerA"), Model("SpoilerB")], Wheels = [Model("WheelA"), Model("WheelB")], CarTexture = Textures };
        Spawner = root.AddComponent<Spawner>(s =>
        {
            s.resources = resources;
            s.CarSO = new CarSO { CarData = defaults };
            s.SpoilerTransform = spoiler.Transform;
            s.FLtransform = models[0]; s.FRtransform = models[1]; s.RLtransform = models[2]; s.RRtransform = models[3];
            s.FrontWheels = [colliders[0], colliders[1]];
            s.RearWheels = [colliders[2], colliders[3]];
            s.CarBodyMaterial = Body; s.CarWindowMaterial = Window;
            s.HeadLights = [Lamp];
            s.Plaques = [Plate];
            s.DeafaultWheel = Model("OwnWheel");
        });
    }

    public SpawnerRig Spawn() { E.Step(2); return this; }

    public string FilePath => Path.Combine(E.DataDir, CarName);
    public CarData ReadFile() => JsonRecord.Deserialize<CarData>(File.ReadAllText(FilePath));

    public void Dispose() => E.Dispose();
}

public class SpawnerTests
{
    [Fact]
    public void AFreshCarWritesItsThirtyOneKeysInOrderAndAppliesThem()
    {
        using var rig = SpawnerRig.Make().Spawn();
        using var doc = JsonDocument.Parse(File.ReadAllText(rig.FilePath));
        // Compared by exact spelling and position, odd spellings included, so renaming or
        // reordering a key breaks the test. Keys that Defaults leaves unset, such as UseNOS and
        // CarBought, must be written too.
        string[] keys =
        [
            "Name", "SpoilerIndex", "WheelIndex", "FrontWheelSus", "RearWheelSus", "FrontWheelCamber", "RearWheelCamber", "Cartextureindex",
            "BodySmoothness", "BodyColor", "HeadLightColor", "SpoilerColor", "WheelColor", "Windowolor", "UseNOS", "UseTurbo", "UseExhausts",
            "GearBox", "EngineTorqueRPM", "EngineTorque", "CurrentGearBox", "CurrentEngineTorque", "PlaquesText", "BoughtSpoilers", "BoughtWheels",
            "BoughtTexture", "Pentiumatic", "DefaultSpoiler", "DefaultWheel", "CarBought", "CarPrice",
        ];
        Assert.Equal(keys, doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(["R", "G", "B", "A"], doc.RootElement.GetProperty("BodyColor").EnumerateObject().Select(p => p.Name).ToArray());

        Assert.Equal((170f, 4000f, 250f), (rig.Vehicle.MaxSpeed, rig.Vehicle.MaxEngineTorqueAtRPM, rig.Vehicle.MaxEngineTorque));
        Assert.Equal(0.9f, rig.Body.Color.r, 3);
        Assert.Equal(0.6f, rig.Body.Smoothness, 3);
        Assert.Same(rig.Textures[0], rig.Body.MainTexture);
        Assert.Equal(0.5f, rig.Window.Color.a, 3);
        Assert.Equal(0.8f, rig.Lamp.Color.b, 3);
        Assert.Equal("۱۲ ب ۳۴۵", rig.Plate.text);
        Assert.Equal(0.22f, rig.Spawner.RearWheels[1].SuspensionDistance, 3);
        Assert.Equal(-1f, rig.Spawner.RearWheels[0].GetComponent<VehicleWheel>()!.Camber);
        // No own spoiler template: an empty object takes the place.
        Assert.Null(rig.Spawner.SpoilerTransform!.SceneObject.GetComponent<MeshRenderer>());
        Assert.Equal("OwnWheel(Clone)", rig.Spawner.FLtransform!.SceneObject.Name);
        // Spawning puts a clone in place of the wheel object, so the vehicle's wheel must point at
        // the new transform and not at the replaced one.
        Assert.Same(rig.Spawner.FLtransform, rig.Vehicle.FrontLeftWheel!.WheelModel);
        Assert.True(rig.Spawner.FLtransform!.Find(Spawner.WheelRimMount)!.LocalPosition.X < 0); // the left rim faces out
    }

    [Fact]
    public void TheNextRunLoadsTheSavedRecordAndSpawnDropsPreviews()
    {
        using var first = SpawnerRig.Make().Spawn();
        first.Spawner.Data.DefaultWheel = false;
        first.Spawner.Data.WheelIndex = 1;
        first.Spawner.Data.DefaultSpoiler = false;
        first.Spawner.Data.SpoilerIndex = 0;
        first.Spawner.Data.UseTurbo = true;
        first.Spawner.Data.WheelColor = new CarData.Color(0, 1, 0, 1);
        first.Spawner.Save();
        var saved = File.ReadAllText(first.FilePath);

        // Not stepped yet, so the saved text can be put in place before the Spawner loads it. This
        // rig's own defaults still ask for the stock wheel, so WheelB below has to come from the
        // file.
        using var next = SpawnerRig.Make();
        Directory.CreateDirectory(next.E.DataDir);
        File.WriteAllText(next.FilePath, saved);
        next.Spawn();
        Assert.Equal("WheelB(Clone)", next.Spawner.RRtransform!.SceneObject.Name);
        Assert.Equal("SpoilerA(Clone)", next.Spawner.SpoilerTransform!.SceneObject.Name);
        Assert.True(next.Vehicle.UseTurbo);
        Assert.Equal(1f, next.Spawner.FLtransform!.SceneObject.GetComponent<MaterialHolder>()!.GetColor().g, 3);

        // Neither call saves, so the Spawn that follows must bring back the recorded red of 0.9
        // and SpoilerA.
        next.Spawner.SetBodyColor(Color.Blue);
        next.Spawner.SpawnSpoiler(1, false);
        next.Spawner.Spawn();
        next.E.Step();
        Assert.Equal(0.9f, next.Body.Color.r, 3);
        Assert.Equal("SpoilerA(Clone)", next.Spawner.SpoilerTransform!.SceneObject.Name);
        Assert.Equal(1, next.Spawner.SpoilerTransform!.Parent!.Children.Count(c => !c.SceneObject.IsDestroyed));
    }
}
