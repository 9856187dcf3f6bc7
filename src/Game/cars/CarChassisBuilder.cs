using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;
using static CityDrive.Game.Cars.CarMaterials;

namespace CityDrive.Game.Cars;

/// <summary>
/// What makes the model drive: the wheels with their colliders and rims, the tyre smoke, the horn, the body's
/// colliders and rigid body, and the vehicle controller wired to the wheels and the switched lights.
/// </summary>
internal sealed class CarChassisBuilder(CarBuildContext car)
{
    private static readonly Lazy<AudioClip> s_horn = new(() => AudioSynth.Horn(0.6f));

    private readonly CarSpec _s = car.Spec;

    private float Track => car.HalfW - _s.TyreWidth * 0.5f - 0.04f;

    private static Material Rubber() => new(new Color(0.05f, 0.05f, 0.05f), "Rubber") { Smoothness = 0.1f };

    /// <summary>The four wheels, front left, front right, rear left, rear right.</summary>
    public VehicleWheel[] BuildWheels()
    {
        var t = car.Root.Transform;
        var result = new VehicleWheel[4];
        var tyre = CarMeshes.Tyre(_s.WheelRadius, _s.TyreWidth);
        var (rimPaint, rimTrim) = CarCatalog.RimMeshes(_s.StockRim);
        var rimMesh = new MeshBuilder().Append(rimPaint.ToMesh()).BeginSubMesh().Append(rimTrim.ToMesh()).ToMesh("Rim");
        float scale = _s.WheelRadius / CarCatalog.RimTyreRadius;
        string[] names = ["FrontLeftWheel", "FrontRightWheel", "RearLeftWheel", "RearRightWheel"];
        for (int i = 0; i < 4; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            float z = i < 2 ? _s.FrontAxleZ : _s.RearAxleZ;
            var wheelObj = car.Obj(names[i], t, new Vector3(side * Track, _s.WheelRadius + _s.SuspensionDistance * 0.6f, z));
            wheelObj.AddComponent<WheelCollider>(w =>
            {
                w.Radius = _s.WheelRadius;
                w.SuspensionDistance = _s.SuspensionDistance;
                w.SuspensionSpring = _s.Spring;
                w.SuspensionDamper = _s.Damper;
                w.TyreFriction = _s.TyreFriction;
            });
            var model = car.Obj(names[i] + "Model", t, new Vector3(side * Track, _s.WheelRadius, z));
            // Tyre and rim turn together: one merged mesh per wheel, kept out of the car's, as it turns and springs in every frame of a drive.
            model.AddComponent<StaticMeshMerger>();
            car.Mesh("Tyre", model.Transform, Vector3.Zero, tyre, Rubber());
            var mount = car.Obj("RimMount", model.Transform, new Vector3(side * (_s.TyreWidth * 0.5f - 0.05f * scale), 0, 0),
                side < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
            mount.Transform.LocalScale = new Vector3(scale);
            car.Panel(CarCatalog.RimPart, "Rim", mount.Transform, Vector3.Zero, rimMesh, CarCatalog.Paint(_s.RimColor, 0.8f), Dark());
            result[i] = wheelObj.AddComponent<VehicleWheel>(v => v.WheelModel = model.Transform);
            model.AddComponent<DrawnApart>();
        }
        return result;
    }

    public AudioSource BuildHorn()
    {
        var o = car.Obj("Horn", car.Root.Transform, new Vector3(0, _s.NoseY, _s.FrontZ - 0.3f));
        return o.AddComponent<AudioSource>(a => { a.Clip = s_horn.Value; a.Loop = true; a.SpatialBlend = 1f; a.MaxDistance = 80f; });
    }

    public void BuildSmoke()
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var o = car.Obj(side < 0 ? "SmokeLeft" : "SmokeRight", car.Root.Transform, new Vector3(side * Track, 0.15f, _s.RearAxleZ - 0.1f));
            o.AddComponent<ParticleSystem>();
            o.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.ParticleSystem);
            car.Stock(CarCatalog.SmokePart, o);
        }
    }

    /// <summary>The body and the cabin as boxes, the mass low between the wheels, and the vehicle controller.</summary>
    public void BuildPhysics(VehicleWheel[] wheels, CarLightsBuilder.Switched lights)
    {
        var t = car.Root.Transform;
        var bodyCol = car.Obj("BodyCollider", t, Vector3.Zero);
        bodyCol.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(_s.Width, _s.BeltY - _s.Sill, _s.Length - 0.05f);
            b.Center = new Vector3(0, (_s.BeltY + _s.Sill) * 0.5f, 0);
        });
        var cabinCol = car.Obj("CabinCollider", t, Vector3.Zero);
        cabinCol.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(car.CabinHalf(_s.RoofY) * 2f, _s.RoofY - _s.BeltY, MathF.Abs(car.Wz - car.Bz) * 0.85f);
            b.Center = new Vector3(0, (_s.RoofY + _s.BeltY) * 0.5f, (car.Wz + car.Bz) * 0.5f);
        });
        car.Root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = _s.Mass;
            r.CenterOfMass = new Vector3(0, _s.Sill + 0.12f, (_s.FrontAxleZ + _s.RearAxleZ) * 0.5f + 0.05f);
            r.AngularDrag = 0.1f;
        });
        car.Root.AddComponent<VehicleController>(v =>
        {
            v.FrontLeftWheel = wheels[0]; v.FrontRightWheel = wheels[1]; v.RearLeftWheel = wheels[2]; v.RearRightWheel = wheels[3];
            v.Drive = _s.Drive;
            v.SteerAngle = _s.SteerAngle;
            v.FinalDriveRatio = _s.FinalDrive;
            v.MaxEngineTorque = _s.MinTorque;
            v.MaxEngineTorqueAtRPM = _s.MinTorqueRpm;
            v.MaxSpeed = _s.MinSpeed;
            v.BrakeTorque = _s.MinBrake;
            v.FuelTankCapacity = _s.FuelTankCapacity;
            v.FuelTank = _s.FuelTankCapacity;
            // A car with a setup keeps its fuel in its health component, not in the controller.
            v.BurnFuel = false;
            v.LowBeamLights.AddRange(lights.LowBeams);
            v.HighBeamLights.AddRange(lights.HighBeams);
            v.BrakeLights.AddRange(lights.BrakeLights);
            v.ExhaustFlames.AddRange(lights.Flames);
        });
    }
}
