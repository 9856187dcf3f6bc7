using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Cars;

/// <summary>
/// Builds a drivable car from its <see cref="CarSpec"/>: the body from extruded outlines, the named part objects
/// (panels, doors, windows, bonnet and boot pivots, wheels with rims, lights, exhaust, spoiler slot, plates,
/// smoke, horn, seats, cameras and anchors), physics and the vehicle controller, and its <see cref="CarSetter"/>.
/// The car's origin is on the ground between its wheels; it faces +z.
/// </summary>
public sealed partial class CarBuilder
{
    private readonly CarSpec _s;
    private readonly SceneObject _root;
    private readonly CarParts _parts;
    private readonly Dictionary<int, List<SceneObject>> _stock = new();
    private readonly List<MaterialHolder> _dirt = new();

    private float HalfW => _s.Width * 0.5f;
    private float Wz => _s.At(_s.WindscreenAt);
    private float Rfz => _s.At(_s.RoofFrontAt);
    private float Rrz => _s.At(_s.RoofRearAt);
    private float Bz => _s.At(_s.RearGlassAt);
    private float CabinHalf(float y) => HalfW - 0.07f - MathF.Max(0, y - _s.BeltY) * _s.CabinTaper;
    private float ArchRadius => _s.WheelRadius + 0.07f;
    private float Track => HalfW - _s.TyreWidth * 0.5f - 0.04f;

    private CarBuilder(CarSpec spec, SceneObject root)
    {
        _s = spec;
        _root = root;
        _parts = root.AddComponent<CarParts>();
    }

    /// <summary>A car template (outside every scene) for the content system and the showrooms.</summary>
    public static SceneObject BuildTemplate(CarSpec spec)
    {
        var root = SceneObject.CreateTemplate(spec.Name);
        new CarBuilder(spec, root).Build();
        return root;
    }

    /// <summary>A car placed in the scene being built.</summary>
    public static SceneObject Build(CarSpec spec, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(spec.Name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        new CarBuilder(spec, root).Build();
        return root;
    }

    // ---- materials ---------------------------------------------------------------------------

    private Material BodyPaint() => new(_s.Paint, "Body Paint") { Smoothness = _s.PaintSmoothness, Reflection = _s.PaintSmoothness * 0.4f };
    private Material RoofPaint() => new(_s.RoofPaint, "Roof Paint") { Smoothness = _s.PaintSmoothness, Reflection = _s.PaintSmoothness * 0.4f };
    // Light enough that the cabin reads through it and the world through it from inside.
    private static Material Glass() => new(new Color(0.16f, 0.2f, 0.26f, 0.42f), "Glass") { Smoothness = 0.92f, Reflection = 0.5f, DoubleSided = true };
    // A closed glass shell: drawn from outside only, so from inside the door glass and windscreen are not doubled up.
    private static Material OneSidedGlass() { var g = Glass(); g.DoubleSided = false; return g; }
    private static Material Dark() => new(new Color(0.07f, 0.07f, 0.08f), "Trim") { Smoothness = 0.25f };
    private static Material Rubber() => new(new Color(0.05f, 0.05f, 0.05f), "Rubber") { Smoothness = 0.1f };
    private static Material Interior() => new(new Color(0.16f, 0.15f, 0.15f), "Interior") { Smoothness = 0.1f };
    private static Material Lamp(Color c, Color glow) => new(c, "Lamp") { Smoothness = 0.9f, EmissionColor = glow };

    // ---- helpers -----------------------------------------------------------------------------

    private SceneObject Obj(string name, Transform parent, Vector3 local, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        return o;
    }

    private SceneObject Mesh(string name, Transform parent, Vector3 local, Mesh mesh, params Material[] materials)
    {
        var o = Obj(name, parent, local);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = materials; });
        return o;
    }

    // A part object that the setup colours: its renderer's material 0 through a holder.
    private SceneObject Panel(int part, string name, Transform parent, Vector3 local, Mesh mesh, params Material[] materials)
    {
        var o = Mesh(name, parent, local, mesh, materials);
        o.AddComponent<MaterialHolder>();
        Stock(part, o);
        return o;
    }

    private void Stock(int part, SceneObject o)
    {
        if (!_stock.TryGetValue(part, out var list)) _stock[part] = list = new();
        list.Add(o);
    }

    private static Mesh RoundedBox(Vector3 size, float radius, int segments = 2) => MeshBuilder.RoundedBox(size, radius, segments);

    // ---- the car -----------------------------------------------------------------------------

    private void Build()
    {
        var t = _root.Transform;
        BuildBody(t);
        var wheels = BuildWheels(t);
        BuildDoorsAndSeats(t);
        BuildHoodAndTrunk(t);
        BuildTrim(t);
        BuildLightsAndExhaust(t, out var lowBeams, out var highBeams, out var brakeLights, out var flames);
        BuildSlots(t);
        BuildInteriorAnchors(t);
        var plates = BuildPlates(t);
        var horn = BuildHorn(t);
        BuildSmoke(t);

        // Physics: the body and the cabin as boxes, the mass low between the wheels.
        var bodyCol = Obj("BodyCollider", t, Vector3.Zero);
        bodyCol.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(_s.Width, _s.BeltY - _s.Sill, _s.Length - 0.05f);
            b.Center = new Vector3(0, (_s.BeltY + _s.Sill) * 0.5f, 0);
        });
        var cabinCol = Obj("CabinCollider", t, Vector3.Zero);
        cabinCol.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(CabinHalf(_s.RoofY) * 2f, _s.RoofY - _s.BeltY, MathF.Abs(Wz - Bz) * 0.85f);
            b.Center = new Vector3(0, (_s.RoofY + _s.BeltY) * 0.5f, (Wz + Bz) * 0.5f);
        });
        _root.AddComponent<Rigidbody>(r =>
        {
            r.Mass = _s.Mass;
            r.CenterOfMass = new Vector3(0, _s.Sill + 0.12f, (_s.FrontAxleZ + _s.RearAxleZ) * 0.5f + 0.05f);
            r.AngularDrag = 0.1f;
        });
        var vehicle = _root.AddComponent<VehicleController>(v =>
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
            v.LowBeamLights.AddRange(lowBeams);
            v.HighBeamLights.AddRange(highBeams);
            v.BrakeLights.AddRange(brakeLights);
            v.ExhaustFlames.AddRange(flames);
        });
        _ = vehicle;

        // Lamps and flames switched on and off stay out of the merged mesh, which would be rebuilt at every switch.
        // So do the wheels, which turn and spring in every frame of a drive.
        foreach (var o in lowBeams.Concat(highBeams).Concat(brakeLights).Concat(flames)) o.AddComponent<DrawnApart>();
        foreach (var w in wheels) w.WheelModel?.SceneObject.AddComponent<DrawnApart>();
        _root.AddComponent<StaticMeshMerger>();

        _parts.DirtZones = _dirt.ToArray();
        _root.AddComponent<CarSoundController>();
        _root.AddComponent<CarSetter>(c =>
        {
            c.DisplayName = _s.DisplayName;
            c.CarData = new CarSetter.Data
            {
                name = _s.Name,
                CarBought = _s.OwnedFromStart,
                PlaqueText = _s.PlateText,
            };
            c.Price = _s.Price;
            c.CarIcon = CarIcons.Placeholder(_s.Name);
            c.FirstSpawn = true;
            c.ChangableParts = BuildPartList();
            c.HornAudioSource = horn;
            c.FrontLeftWheelCollider = wheels[0].WheelCollider;
            c.FrontRightWheelCollider = wheels[1].WheelCollider;
            c.RearLeftWheelCollider = wheels[2].WheelCollider;
            c.RearRightWheelCollider = wheels[3].WheelCollider;
            c.Plaques = plates;
            c.AmountOfLevelUpgrade = _s.Levels;
            c.MinEngineTorque = _s.MinTorque; c.MaxEngineTorque = _s.MaxTorque;
            c.MinEngineTorqueAtRPM = _s.MinTorqueRpm; c.MaxEngineTorqueAtRPM = _s.MaxTorqueRpm;
            c.MinEngineSpeed = _s.MinSpeed; c.MaxEngineSpeed = _s.MaxSpeed;
            c.MinBrakeTorque = _s.MinBrake; c.MaxBrakeTorque = _s.MaxBrake;
            c.MinFuelConsumption = _s.MinFuel; c.MaxFuelConsumption = _s.MaxFuel;
            c.MinStrenght = _s.MinStrength; c.MaxStrenght = _s.MaxStrength;
            c.MinCamber = _s.MinCamber; c.MaxCamber = _s.MaxCamber;
            c.HowMuchchangesTobeAFancyCar = _s.FancyParts;
            c.Mavelo = _s.Mavelo;
        });
    }

    private CarSetter.ChangablePart[] BuildPartList()
    {
        SceneObject[] S(int part) => _stock.TryGetValue(part, out var l) ? l.ToArray() : [];
        CarSetter.ChangablePart P(int i, bool tex = false, bool color = true, bool smooth = false, bool index = false, bool zero = false) => new()
        {
            Name = CarCatalog.PartNames[i], ChangableTexture = tex, ChangableColor = color, ChangableSmoothness = smooth,
            ChangableIndex = index, SetZero = zero, ResourceIndex = i, DefaultObjects = S(i),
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

    // ---- body --------------------------------------------------------------------------------

    private List<Vector2> LowerOutline()
    {
        float f = _s.FrontZ, r = _s.RearZ, sill = _s.Sill;
        var pts = new List<Vector2>();
        pts.Add(new(r + 0.12f, sill));
        foreach (float axle in new[] { _s.RearAxleZ, _s.FrontAxleZ })
        {
            float cy = _s.WheelRadius, ra = ArchRadius;
            float s = Math.Clamp((sill - cy) / ra, -0.95f, 0.95f);
            float a = MathF.Asin(s);
            pts.AddRange(CarMeshes.Arc(new Vector2(axle, cy), ra, MathF.PI - a, a, 10));
        }
        pts.Add(new(f - 0.1f, sill));
        pts.Add(new(f, sill + 0.12f));
        pts.Add(new(f + 0.02f, _s.NoseY));
        pts.Add(new(f - 0.2f, _s.HoodY - 0.03f - (_s.HoodY - _s.NoseY) * 0.25f));
        pts.Add(new(Wz + 0.05f, _s.HoodY));
        pts.Add(new(Wz - 0.1f, _s.BeltY));
        // The cabin is open down to its floor between the dashboard and the rear doors' ends.
        float tubFront = Wz - 0.3f, tubRear = TubRearZ;
        pts.Add(new(tubFront + 0.06f, _s.BeltY));
        for (float z = tubFront; z > tubRear + 0.06f; z -= 0.08f) pts.Add(new(z, FloorY(z)));
        pts.Add(new(tubRear + 0.06f, FloorY(tubRear + 0.06f)));
        pts.Add(new(tubRear, _s.BeltY));
        if (_s.Style == BodyStyle.Pickup)
        {
            // The cab ends at the rear glass; the bed walls are separate pieces above a low bed floor.
            pts.Add(new(Bz - 0.05f, _s.BeltY));
            pts.Add(new(Bz - 0.12f, _s.Sill + 0.45f));
            pts.Add(new(r + 0.05f, _s.Sill + 0.45f));
            pts.Add(new(r, _s.Sill + 0.3f));
        }
        else
        {
            pts.Add(new(Bz + 0.05f, _s.BeltY));
            pts.Add(new(Bz - 0.1f, _s.DeckY));
            pts.Add(new(r + 0.18f, _s.DeckY - 0.02f));
            pts.Add(new(r - 0.01f, _s.TailY));
        }
        pts.Add(new(r, sill + 0.12f));
        return CarMeshes.Smooth(pts, 2);
    }

    private List<Vector2> CabinOutline()
    {
        float belt = _s.BeltY - 0.04f;
        var pts = new List<Vector2>
        {
            new(Bz, belt),
            new(Wz, belt),
            new(Rfz, _s.RoofY),
            new(Rrz, _s.RoofY),
        };
        return CarMeshes.Smooth(pts, 1);
    }

    private void BuildBody(Transform t)
    {
        // Both faces drawn, so the wheel arches' inner lining shows from below the sill.
        var paint = BodyPaint();
        paint.DoubleSided = true;
        var body = Panel(CarCatalog.BodyPart, "Body", t, Vector3.Zero, CarMeshes.Extrude(LowerOutline(), HalfW, 0.09f), paint);
        _dirt.Add(body.GetComponent<MaterialHolder>()!);

        var cabin = Panel(CarCatalog.WindowPart, "Greenhouse", t, Vector3.Zero,
            CarMeshes.Extrude(CabinOutline(), HalfW - 0.07f, 0.05f, _s.CabinTaper, _s.BeltY), OneSidedGlass());
        _ = cabin;

        // Roof panel just above the greenhouse's top.
        float rz0 = Rfz + 0.06f, rz1 = Rrz - 0.06f;
        var roofOutline = CarMeshes.Smooth(new List<Vector2>
        {
            new(rz1 - 0.04f, _s.RoofY - 0.05f), new(rz0 + 0.04f, _s.RoofY - 0.05f),
            new(rz0 + 0.02f, _s.RoofY + 0.01f), new(rz1 - 0.02f, _s.RoofY + 0.01f),
        }, 1);
        var roof = Panel(CarCatalog.RoofPart, "Roof", t, Vector3.Zero, CarMeshes.Extrude(roofOutline, CabinHalf(_s.RoofY) + 0.015f, 0.03f), RoofPaint());
        _dirt.Add(roof.GetComponent<MaterialHolder>()!);

        // Windscreen: its own glass so the wipers and the dirt have a zone of their own.
        var ws = WindscreenMesh(out var wsNormal);
        var windscreen = Panel(CarCatalog.WindowPart, "Windscreen", t, Vector3.Zero, ws, Glass());
        _dirt.Add(windscreen.GetComponent<MaterialHolder>()!);

        // Pillars in body colour frame the glass.
        var pillar = RoundedBox(new Vector3(0.06f, 1f, 0.07f), 0.025f, 1);
        for (int side = -1; side <= 1; side += 2)
        {
            var a = new Vector3(side * CabinHalf(_s.BeltY), _s.BeltY - 0.03f, Wz + 0.01f);
            var b = new Vector3(side * CabinHalf(_s.RoofY), _s.RoofY - 0.02f, Rfz + 0.03f);
            Strut("APillar", t, a, b, pillar, side);
            var c = new Vector3(side * CabinHalf(_s.BeltY), _s.BeltY - 0.03f, Bz - 0.01f);
            var d = new Vector3(side * CabinHalf(_s.RoofY), _s.RoofY - 0.02f, Rrz - 0.03f);
            Strut("CPillar", t, c, d, pillar, side);
            float bz = BPillarZ;
            Strut("BPillar", t, new Vector3(side * CabinHalf(_s.BeltY), _s.BeltY - 0.02f, bz), new Vector3(side * CabinHalf(_s.RoofY), _s.RoofY - 0.03f, bz), pillar, side);
        }
        _ = wsNormal;

        if (_s.Style == BodyStyle.Pickup)
        {
            // Bed walls and floor behind the cab.
            float bedFront = Bz - 0.14f, bedRear = _s.RearZ + 0.06f, len = bedFront - bedRear, floor = _s.Sill + 0.45f;
            float wallH = _s.BeltY - floor;
            var wall = RoundedBox(new Vector3(0.08f, wallH, len), 0.03f);
            for (int side = -1; side <= 1; side += 2)
                Panel(CarCatalog.BodyPart, "BedWall", t, new Vector3(side * (HalfW - 0.04f), floor + wallH * 0.5f, bedRear + len * 0.5f), wall, BodyPaint());
            Panel(CarCatalog.BodyPart, "BedFront", t, new Vector3(0, floor + wallH * 0.5f, bedFront), RoundedBox(new Vector3(_s.Width - 0.1f, wallH, 0.07f), 0.03f), BodyPaint());
            Mesh("BedFloor", t, new Vector3(0, floor + 0.01f, bedRear + len * 0.5f), RoundedBox(new Vector3(_s.Width - 0.16f, 0.03f, len - 0.04f), 0.01f, 1), Dark());
        }
        if (_s.Mavelo)
        {
            // The taxi's roof sign.
            var sign = Mesh("TaxiSign", t, new Vector3(0, _s.RoofY + 0.1f, (Rfz + Rrz) * 0.5f + 0.1f), RoundedBox(new Vector3(0.55f, 0.16f, 0.22f), 0.05f),
                Lamp(new Color(1f, 0.92f, 0.55f), new Color(0.6f, 0.5f, 0.1f)));
            Mesh("TaxiSignBase", sign.Transform, new Vector3(0, -0.09f, 0), RoundedBox(new Vector3(0.6f, 0.03f, 0.26f), 0.01f, 1), Dark());
        }
        if (_s.Style == BodyStyle.Suv)
        {
            for (int side = -1; side <= 1; side += 2)
                Mesh("RoofRail", t, new Vector3(side * (CabinHalf(_s.RoofY) - 0.05f), _s.RoofY + 0.06f, (Rfz + Rrz) * 0.5f),
                    RoundedBox(new Vector3(0.04f, 0.04f, MathF.Abs(Rfz - Rrz) - 0.2f), 0.015f, 1), Dark());
        }
    }

    private float BPillarZ => (Wz + Bz) * 0.5f + (_s.Style == BodyStyle.Pickup ? 0.05f : 0.1f);

    private void Strut(string name, Transform t, Vector3 a, Vector3 b, Mesh unit, int side)
    {
        var mid = (a + b) * 0.5f;
        var dir = b - a;
        float len = dir.Length();
        var up = Vector3.Normalize(dir);
        // Orient the unit box's y along the strut.
        var fwd = Vector3.Normalize(Vector3.Cross(new Vector3(side, 0, 0), up));
        if (float.IsNaN(fwd.X)) fwd = Vector3.UnitZ;
        var rot = MathUtil.LookRotation(fwd, up);
        var o = Panel(CarCatalog.BodyPart, name, t, mid, unit, BodyPaint());
        o.Transform.LocalRotation = rot;
        o.Transform.LocalScale = new Vector3(1, len, 1);
    }

    private Mesh WindscreenMesh(out Vector3 normal)
    {
        float y0 = _s.BeltY - 0.02f, y1 = _s.RoofY - 0.03f;
        float z0 = Wz + 0.02f, z1 = Rfz + 0.04f;
        float h0 = CabinHalf(y0) - 0.02f, h1 = CabinHalf(y1) - 0.02f;
        normal = Vector3.Normalize(new Vector3(0, z0 - z1, y1 - y0));
        var off = normal * 0.012f;
        var mb = new MeshBuilder();
        const int n = 6;
        var idx = new int[n + 1, 2];
        for (int i = 0; i <= n; i++)
        {
            float k = (float)i / n;
            float y = y0 + (y1 - y0) * k, z = z0 + (z1 - z0) * k, h = h0 + (h1 - h0) * k;
            // A slight bow across the glass.
            for (int side = 0; side < 2; side++)
            {
                float x = side == 0 ? -h : h;
                idx[i, side] = mb.AddVertex(new Vector3(x, y, z) + off, normal, new Vector2(side, 1 - k));
            }
        }
        for (int i = 0; i < n; i++)
        {
            int a = idx[i, 0], b = idx[i, 1], c = idx[i + 1, 1], d = idx[i + 1, 0];
            // Clockwise seen from in front of the glass.
            mb.AddTriangle(a, b, c); mb.AddTriangle(a, c, d);
        }
        return mb.ToMesh("Windscreen");
    }
}
