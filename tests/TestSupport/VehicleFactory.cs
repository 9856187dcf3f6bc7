/*
 * Builds a complete car as a tree of scene objects for code that needs a vehicle to drive. A shape
 * object holds the dimensions, all in the car root's local space, and the factory reads them
 * without changing them. Colliders, wheels and their models are made first as children of the
 * root; then the rigidbody and the controller go on the root itself. The controller is filled with
 * references to the wheels, lamps and exhaust point, and is what the caller gets back.
 */
using System.Numerics;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Vehicles;

namespace CityDrive.TestSupport;

/// <summary>Sizes of a plain four-wheeled car, as the scene builders set them.</summary>
public sealed class CarShape
{
    public float Mass = 1350f;
    public Vector3 BodySize = new(1.8f, 0.65f, 4.2f);
    /// <summary>
    /// With the default sizes the body spans y 0.295 to 0.945 (0.62 ± 0.325) and the cabin 0.95 to
    /// 1.45, so the two boxes stack without overlapping. Change a height and its centre together to
    /// keep that.
    /// </summary>
    public Vector3 BodyCenter = new(0, 0.62f, 0);
    public Vector3 CabinSize = new(1.55f, 0.5f, 2.1f);
    public Vector3 CabinCenter = new(0, 1.2f, -0.25f);
    /// <summary>
    /// Lower than the body box's centre (0.42 against 0.62), which makes the car harder to roll
    /// over.
    /// </summary>
    public Vector3 CenterOfMass = new(0, 0.42f, 0.05f);
    /// <summary>
    /// Distance from the centre line to each wheel, used with both signs: 0.78 gives a track of
    /// 1.56.
    /// </summary>
    public float TrackHalfWidth = 0.78f;
    public float FrontAxleZ = 1.35f;
    /// <summary>
    /// Signed, not a distance: it is used as the wheel's z, so it must be negative to lie behind
    /// the origin. The default wheelbase is 1.35 + 1.3 = 2.65.
    /// </summary>
    public float RearAxleZ = -1.3f;
    public float MountHeight = 0.46f;
    public float WheelRadius = 0.34f;
    public float SuspensionDistance = 0.2f;
    public float Spring = 35000f;
    public float Damper = 4200f;
}

/// <summary>Builds a drivable car: a body with box colliders, four wheels with models, lights and exhaust points.</summary>
public static class VehicleFactory
{
    /// <summary>Makes the car; <paramref name="withSound"/> adds the engine and horn sounds (off for crowds of computer cars).</summary>
    public static VehicleController CreateCar(string name, Vector3 position, float yawDegrees = 0f, CarShape? shape = null, Transform? parent = null, bool withSound = true)
    {
        shape ??= new CarShape();
        var root = new SceneObject(name, parent);
        root.Transform.SetPositionAndRotation(position, MathUtil.Euler(0, yawDegrees, 0));

        var bodyObj = new SceneObject("Body", root.Transform);
        bodyObj.AddComponent<BoxCollider>(b => { b.Size = shape.BodySize; b.Center = shape.BodyCenter; });
        var cabin = new SceneObject("Cabin", root.Transform);
        cabin.AddComponent<BoxCollider>(b => { b.Size = shape.CabinSize; b.Center = shape.CabinCenter; });

        VehicleWheel Wheel(string wheelName, float x, float z)
        {
            var o = new SceneObject(wheelName, root.Transform);
            o.Transform.LocalPosition = new Vector3(x, shape.MountHeight, z);
            o.AddComponent<WheelCollider>(w =>
            {
                w.Radius = shape.WheelRadius;
                w.SuspensionDistance = shape.SuspensionDistance;
                w.SuspensionSpring = shape.Spring;
                w.SuspensionDamper = shape.Damper;
            });
            var model = new SceneObject(wheelName + "Model", root.Transform);
            // Places the model half the suspension travel below the mount, so it starts
            // mid-stroke: 0.46 - 0.1 = 0.36 by default. It is a sibling of the collider object,
            // not its child, so moving one does not carry the other along.
            model.Transform.LocalPosition = o.Transform.LocalPosition - new Vector3(0, shape.SuspensionDistance * 0.5f, 0);
            return o.AddComponent<VehicleWheel>(v => v.WheelModel = model.Transform);
        }

        var fl = Wheel("FrontLeftWheel", -shape.TrackHalfWidth, shape.FrontAxleZ);
        var fr = Wheel("FrontRightWheel", shape.TrackHalfWidth, shape.FrontAxleZ);
        var rl = Wheel("RearLeftWheel", -shape.TrackHalfWidth, shape.RearAxleZ);
        var rr = Wheel("RearRightWheel", shape.TrackHalfWidth, shape.RearAxleZ);

        SceneObject Point(string pointName, Vector3 local, bool active)
        {
            var o = new SceneObject(pointName, root.Transform);
            o.Transform.LocalPosition = local;
            // Every caller passes false, so lamps and the exhaust flame start switched off.
            o.SetActive(active);
            return o;
        }
        // Headlights are spot lights of the renderer, aimed a little down the road.
        SceneObject Beam(string beamName, float x, float y, float z, float range, float angle, float intensity, float pitch)
        {
            var o = Point(beamName, new Vector3(x, y, z), false);
            o.Transform.LocalRotation = MathUtil.Euler(pitch, 0, 0);
            o.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Range = range; l.SpotAngle = angle; l.Intensity = intensity; l.Color = new Color(1f, 0.96f, 0.86f); });
            return o;
        }
        // Lamp positions follow the body box: by default front is 2.1, back is -2.1 and lampY is
        // 0.72. The sideways offsets below are fixed numbers, so they do not follow a changed body
        // width.
        float front = shape.BodyCenter.Z + shape.BodySize.Z * 0.5f;
        float back = shape.BodyCenter.Z - shape.BodySize.Z * 0.5f;
        float lampY = shape.BodyCenter.Y + 0.1f;

        root.AddComponent<Rigidbody>(r => { r.Mass = shape.Mass; r.CenterOfMass = shape.CenterOfMass; r.AngularDrag = 0.1f; });
        var controller = root.AddComponent<VehicleController>(v =>
        {
            v.FrontLeftWheel = fl; v.FrontRightWheel = fr; v.RearLeftWheel = rl; v.RearRightWheel = rr;
            // Low beams are wide, short and pitched 8 degrees, high beams narrow, long and pitched
            // 2. From height 0.72 the centre line meets level ground about 5 units ahead (0.72 /
            // tan 8°) against about 21.
            v.LowBeamLights.Add(Beam("LowBeamLeft", -0.6f, lampY, front, 30f, 60f, 1.4f, 8f));
            v.LowBeamLights.Add(Beam("LowBeamRight", 0.6f, lampY, front, 30f, 60f, 1.4f, 8f));
            v.HighBeamLights.Add(Beam("HighBeamLeft", -0.6f, lampY, front, 70f, 32f, 2f, 2f));
            v.HighBeamLights.Add(Beam("HighBeamRight", 0.6f, lampY, front, 70f, 32f, 2f, 2f));
            var brake = Point("BrakeLights", new Vector3(0, lampY, back - 0.05f), false);
            brake.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
            brake.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 4f; l.Intensity = 0.8f; l.Color = new Color(1f, 0.1f, 0.05f); });
            v.BrakeLights.Add(brake);
            v.ExhaustFlames.Add(Point("ExhaustFlame", new Vector3(0.5f, shape.BodyCenter.Y - 0.25f, back - 0.1f), false));
        });
        // Comes after the controller because the sound component needs a reference to it.
        if (withSound) root.AddComponent<VehicleAudio>(a => a.Vehicle = controller);
        return controller;
    }
}
