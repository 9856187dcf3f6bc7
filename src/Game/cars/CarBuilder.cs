using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Cars;

/// <summary>
/// Builds a drivable car from its <see cref="CarSpec"/> by running the car's builders in order (body, chassis,
/// openings, interior, lights), then gives it its merged mesh, its sound and its <see cref="CarSetter"/>.
/// The car's origin is on the ground between its wheels; it faces +z.
/// </summary>
public static class CarBuilder
{
    /// <summary>A car template (outside every scene) for the content system and the showrooms.</summary>
    public static SceneObject BuildTemplate(CarSpec spec)
    {
        var root = SceneObject.CreateTemplate(spec.Name);
        Build(spec, root);
        return root;
    }

    /// <summary>A car placed in the scene being built.</summary>
    public static SceneObject Build(CarSpec spec, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(spec.Name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        Build(spec, root);
        return root;
    }

    private static void Build(CarSpec spec, SceneObject root)
    {
        var car = new CarBuildContext(spec, root);
        var body = new CarBodyBuilder(car);
        var chassis = new CarChassisBuilder(car);
        var openings = new CarOpeningsBuilder(car);
        var interior = new CarInteriorBuilder(car);
        var lights = new CarLightsBuilder(car);

        // This order is the order of the car's children, which the merged mesh and the part lists follow.
        body.BuildShell();
        var wheels = chassis.BuildWheels();
        openings.BuildDoors(interior);
        interior.BuildRearBench();
        openings.BuildBonnetAndBoot();
        body.BuildTrim();
        var switched = lights.Build();
        body.BuildSlots();
        interior.BuildCabin();
        body.BuildWipers();
        var plates = body.BuildPlates();
        var horn = chassis.BuildHorn();
        chassis.BuildSmoke();
        chassis.BuildPhysics(wheels, switched);

        root.AddComponent<StaticMeshMerger>();
        car.Parts.DirtZones = car.DirtZones.ToArray();
        root.AddComponent<CarSoundController>();
        AddSetter(car, wheels, plates, horn);
    }

    private static void AddSetter(CarBuildContext car, VehicleWheel[] wheels, WorldText[] plates, AudioSource horn)
    {
        var s = car.Spec;
        car.Root.AddComponent<CarSetter>(c =>
        {
            c.DisplayName = s.DisplayName;
            c.CarData = new CarSetter.Data
            {
                name = s.Name,
                CarBought = s.OwnedFromStart,
                PlaqueText = s.PlateText,
            };
            c.Price = s.Price;
            c.CarIcon = CarIcons.Placeholder(s.Name);
            c.FirstSpawn = true;
            c.ChangableParts = PartList(car);
            c.HornAudioSource = horn;
            c.FrontLeftWheelCollider = wheels[0].WheelCollider;
            c.FrontRightWheelCollider = wheels[1].WheelCollider;
            c.RearLeftWheelCollider = wheels[2].WheelCollider;
            c.RearRightWheelCollider = wheels[3].WheelCollider;
            c.Plaques = plates;
            c.AmountOfLevelUpgrade = s.Levels;
            c.MinEngineTorque = s.MinTorque; c.MaxEngineTorque = s.MaxTorque;
            c.MinEngineTorqueAtRPM = s.MinTorqueRpm; c.MaxEngineTorqueAtRPM = s.MaxTorqueRpm;
            c.MinEngineSpeed = s.MinSpeed; c.MaxEngineSpeed = s.MaxSpeed;
            c.MinBrakeTorque = s.MinBrake; c.MaxBrakeTorque = s.MaxBrake;
            c.MinFuelConsumption = s.MinFuel; c.MaxFuelConsumption = s.MaxFuel;
            c.MinStrenght = s.MinStrength; c.MaxStrenght = s.MaxStrength;
            c.MinCamber = s.MinCamber; c.MaxCamber = s.MaxCamber;
            c.HowMuchchangesTobeAFancyCar = s.FancyParts;
            c.Mavelo = s.Mavelo;
        });
    }

    // The garage's parts in the order of CarCatalog.PartNames, each with the stock objects its builder made.
    private static CarSetter.ChangablePart[] PartList(CarBuildContext car)
    {
        CarSetter.ChangablePart P(int i, bool tex = false, bool color = true, bool smooth = false, bool index = false, bool zero = false) => new()
        {
            Name = CarCatalog.PartNames[i], ChangableTexture = tex, ChangableColor = color, ChangableSmoothness = smooth,
            ChangableIndex = index, SetZero = zero, ResourceIndex = i, DefaultObjects = car.StockOf(i),
        };
        return
        [
            P(CarCatalog.BodyPart, tex: true, smooth: true),
            P(CarCatalog.RoofPart, tex: true, smooth: true),
            P(CarCatalog.WindowPart, smooth: true),
            P(CarCatalog.RimPart, smooth: true, index: true, zero: true),
            P(CarCatalog.SpoilerPart, index: true, zero: true),
            P(CarCatalog.BumperPart, index: true, zero: true),
            P(CarCatalog.SkirtPart, index: true, zero: true),
            P(CarCatalog.SmokePart),
            P(CarCatalog.LightPart),
            P(CarCatalog.DecalPart, tex: true),
        ];
    }
}
