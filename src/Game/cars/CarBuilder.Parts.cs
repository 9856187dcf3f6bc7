/*
 * Builds a car's moving and bolt-on pieces as scene objects under one parent transform, sizing and
 * placing them from the figures in _s. Lengths run along z with the nose at the high end, and side
 * is -1 for the left (driver's) half and 1 for the right. BuildDoorsAndSeats, BuildHoodAndTrunk
 * and BuildInteriorAnchors record their results in _parts, which must exist before they run;
 * wheels, lamps, plates and horn go back to the caller instead. A door's anchors are created
 * before its seat, because BuildSeat looks them up by name. Beams, brake lights, exhaust flame,
 * seat cameras and cleaning cameras are all left inactive.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Cars;

public sealed partial class CarBuilder
{
    /// <summary>
    /// One horn clip serves every car: it is synthesised when the first car asks for it and reused
    /// after that.
    /// </summary>
    private static readonly Lazy<AudioClip> s_horn = new(() => AudioSynth.Horn(0.6f));

    /// <summary>
    /// The edges of the wheel arches that face the cabin, with 5 cm to spare. Doors and side skirts
    /// are fitted between them, and the cabin tub's rear end depends on the rear one.
    /// </summary>
    private float FrontArchRear => _s.FrontAxleZ - ArchRadius - 0.05f;
    private float RearArchFront => _s.RearAxleZ + ArchRadius + 0.05f;

    // Top of the side glass at a z along the cabin.
    private float GlassTop(float z)
    {
        // The tests run from the nose backwards and the first match wins: ahead of the windscreen,
        // along its slope, under the roof, along the rear glass, behind it. With belt 0.95, roof
        // 1.45, Wz 0.7 and Rfz 0.1, z = 0.4 is halfway up the windscreen: 0.95 + 0.5 * 0.3 / 0.6 -
        // 0.05 = 1.15.
        float belt = _s.BeltY;
        if (z >= Wz) return belt;
        // The 0.01 floor on the run keeps an upright windscreen from dividing by zero; the rear
        // glass below has the same guard.
        if (z >= Rfz) return belt + (_s.RoofY - belt) * (Wz - z) / MathF.Max(Wz - Rfz, 0.01f) - 0.05f;
        if (z >= Rrz) return _s.RoofY - 0.05f;
        if (z >= Bz) return belt + (_s.RoofY - belt) * (z - Bz) / MathF.Max(Rrz - Bz, 0.01f) - 0.05f;
        return belt;
    }

    /// <summary>
    /// Returns the wheels as front left, front right, rear left, rear right. The loop relies on
    /// that order: an even index is the left side and an index below 2 is the front axle.
    /// </summary>
    private VehicleWheel[] BuildWheels(Transform t)
    {
        var result = new VehicleWheel[4];
        var tyre = CarMeshes.Tyre(_s.WheelRadius, _s.TyreWidth);
        var (rimPaint, rimTrim) = CarCatalog.RimMeshes(_s.StockRim);
        // Two submeshes, paint first and trim second, in the same order as the two materials given
        // to the rim panel below. Swapping one without the other swaps the colours.
        var rimMesh = new MeshBuilder().Append(rimPaint.ToMesh()).BeginSubMesh().Append(rimTrim.ToMesh()).ToMesh("Rim");
        // Rims are modelled for a tyre of RimTyreRadius, so the mount is scaled by the ratio: a
        // wheel 10% larger gets a rim 10% larger.
        float scale = _s.WheelRadius / CarCatalog.RimTyreRadius;
        string[] names = ["FrontLeftWheel", "FrontRightWheel", "RearLeftWheel", "RearRightWheel"];
        for (int i = 0; i < 4; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            float z = i < 2 ? _s.FrontAxleZ : _s.RearAxleZ;
            // The collider sits above the wheel centre by 60% of the suspension travel, while the
            // visible model starts at the wheel radius, touching the ground. They are siblings, so
            // moving or turning the model leaves the collider alone.
            var wheelObj = Obj(names[i], t, new Vector3(side * Track, _s.WheelRadius + _s.SuspensionDistance * 0.6f, z));
            wheelObj.AddComponent<WheelCollider>(w =>
            {
                w.Radius = _s.WheelRadius;
                w.SuspensionDistance = _s.SuspensionDistance;
                w.SuspensionSpring = _s.Spring;
                w.SuspensionDamper = _s.Damper;
                w.TyreFriction = _s.TyreFriction;
            });
            var model = Obj(names[i] + "Model", t, new Vector3(side * Track, _s.WheelRadius, z));
            // Tyre and rim turn together: one merged mesh per wheel.
            model.AddComponent<StaticMeshMerger>();
            Mesh("Tyre", model.Transform, Vector3.Zero, tyre, Rubber());
            // The rim is pushed out towards the tyre's outer wall, and its 5 cm inset is scaled
            // along with the rim. On the left it is turned half round so that the same face looks
            // outwards on both sides.
            var mount = Obj("RimMount", model.Transform, new Vector3(side * (_s.TyreWidth * 0.5f - 0.05f * scale), 0, 0),
                side < 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity);
            mount.Transform.LocalScale = new Vector3(scale);
            Panel(CarCatalog.RimPart, "Rim", mount.Transform, Vector3.Zero, rimMesh, CarCatalog.Paint(_s.RimColor, 0.8f), Dark());
            result[i] = wheelObj.AddComponent<VehicleWheel>(v => v.WheelModel = model.Transform);
        }
        return result;
    }

    private void BuildDoorsAndSeats(Transform t)
    {
        var doors = new List<SceneObject>();
        var windows = new List<SceneObject>();
        var seats = new List<CarParts.Seat>();
        float bp = BPillarZ;
        // The hinge goes behind the front arch or 0.25 behind the windscreen's foot, whichever is
        // further forward, but never more than 0.05 ahead of that foot. With Wz 0.7 and the arch
        // edge at 0.85, the first step gives 0.85 and the clamp brings it back to 0.75.
        float frontHinge = MathF.Max(FrontArchRear, Wz - 0.25f);
        float frontHingeClamped = MathF.Min(frontHinge, Wz + 0.05f);
        // The rear door stops at the arch or just ahead of the rear glass's foot, whichever is
        // further back, and at most 1.1 behind the B-pillar. With bp -0.2, Bz -1.1 and the arch
        // edge at -0.9 this gives -1.05. TubRearZ repeats the sum, pickup case included, so change
        // both together or the tub and the doors part.
        float rearEnd = MathF.Max(MathF.Min(RearArchFront, Bz + 0.05f), bp - 1.1f);
        if (_s.Style == BodyStyle.Pickup) rearEnd = MathF.Max(Bz + 0.02f, bp - 1.0f);
        var glass = Glass();
        string[] names = ["FrontLeftDoor", "FrontRightDoor", "RearLeftDoor", "RearRightDoor"];
        for (int i = 0; i < 4; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            bool front = i < 2;
            // Front and rear doors each keep 3 cm from the B-pillar line, which leaves a 6 cm
            // strip between them.
            float hinge = front ? frontHingeClamped : bp - 0.03f;
            float end = front ? bp + 0.03f : rearEnd;
            // The 0.45 minimum wins over the end point, so a very short opening gets a door that
            // reaches past it rather than a sliver or a negative size.
            float len = MathF.Max(0.45f, hinge - end);
            // The door's origin is its hinge line at height 0, so its children use car heights
            // directly and negative z for distance back from the hinge.
            var door = Obj(names[i], t, new Vector3(side * HalfW, 0, hinge));
            // Children in this order, so the door-details tool finds the anchors by position in the hierarchy.
            var (inDoorAt, windowAt) = front ? DoorButtonPlaces(side, door.Transform.LocalPosition)
                : (new Vector3(-side * 0.32f, _s.BeltY - 0.12f, -len * 0.55f), new Vector3(-side * 0.28f, _s.BeltY + 0.04f, -len * 0.35f));
            Obj("In_DoorButtonPos", door.Transform, inDoorAt);
            // Up on the glass above the handle: at handle height the walker sees it on the cleaning button at the car's middle.
            Obj("Out_DoorButtonPos", door.Transform, new Vector3(side * 0.25f, _s.BeltY + 0.28f, -len * 0.75f));
            Obj("WindowButtonPos", door.Transform, windowAt);
            float bottom = _s.Sill + 0.08f, top = _s.BeltY - 0.03f;
            Panel(CarCatalog.BodyPart, "DoorPanel", door.Transform, new Vector3(-side * 0.014f, (bottom + top) * 0.5f, -len * 0.5f),
                RoundedBox(new Vector3(0.05f, top - bottom, len - 0.025f), 0.02f, 2), BodyPaint());
            DoorTrim(door.Transform, side, len, bottom, top);
            Mesh("DoorHandle", door.Transform, new Vector3(side * 0.018f, _s.BeltY - 0.12f, -len * 0.78f),
                RoundedBox(new Vector3(0.03f, 0.035f, 0.16f), 0.012f, 1), Dark());
            var window = Panel(CarCatalog.WindowPart, "Window", door.Transform, Vector3.Zero, WindowPane(side, hinge, hinge - len), glass);
            doors.Add(door);
            windows.Add(window);
            // This must come after the door's anchors and window: BuildSeat finds the anchors by
            // name among the door's children. Only the front doors get a seat, so index 0 is the
            // driver and 1 the passenger.
            if (front) seats.Add(BuildSeat(t, i == 0, door, window, side));
        }
        _parts.Doors = doors.ToArray();
        _parts.Windows = windows.ToArray();
        // NextDoor is an index, and here each front seat points at the other one.
        seats[0].NextDoor = 1;
        seats[1].NextDoor = 0;
        _parts.Seats = seats.ToArray();
        // The drop is the glass height less 4 cm. Under the roof the pane's top is at RoofY -
        // 0.05, so fully open it ends at BeltY - 0.01, just below the belt line.
        _parts.WindowOpenOffset = new Vector3(0, -(_s.RoofY - _s.BeltY) + 0.04f, 0);

        // Rear bench, and the passenger's place on it.
        float rz = bp - 0.5f;
        // The bench sits on the cabin floor, raised where it rides over the rear wheels.
        float benchY = MathF.Max(_s.Sill + 0.2f, FloorY(rz) + 0.08f);
        var bench = Mesh("RearSeat", t, new Vector3(0, benchY, rz), RoundedBox(new Vector3(_s.Width - 0.3f, 0.14f, 0.5f), 0.05f), SeatCloth());
        Mesh("RearSeatBack", bench.Transform, new Vector3(0, 0.32f, -0.24f), RoundedBox(new Vector3(_s.Width - 0.3f, 0.6f, 0.12f), 0.05f), SeatCloth());
        // The bench is 0.14 thick and centred on benchY, so 0.08 above that is 1 cm over the
        // cushion. The place is right of the middle.
        _parts.SittingPos = Obj("SittingPos", t, new Vector3(HalfW * 0.45f, benchY + 0.08f, rz)).Transform;
    }

    /// <summary>
    /// Builds one four-cornered pane in the door's space. zFront and zRear are car positions,
    /// needed to ask GlassTop how high the glass may reach at each end.
    /// </summary>
    private Mesh WindowPane(int side, float zFront, float zRear)
    {
        float belt = _s.BeltY - 0.02f;
        // CabinHalf gives a distance from the car's middle, while the door stands at side * HalfW;
        // taking that away moves the pane into door space. The 8 mm keeps the glass just outside
        // the cabin's side.
        float x0 = side * (CabinHalf(belt) + 0.008f) - side * HalfW;
        // The heights are sampled 3 cm in from each end, where the corners lie. Where the roof
        // line falls to the belt, the minimum keeps 3 cm of glass so the pane does not collapse or
        // turn over.
        float topF = MathF.Max(GlassTop(zFront - 0.03f), belt + 0.03f), topR = MathF.Max(GlassTop(zRear + 0.03f), belt + 0.03f);
        float xF = side * (CabinHalf(topF) + 0.008f) - side * HalfW, xR = side * (CabinHalf(topR) + 0.008f) - side * HalfW;
        // Local to the door's hinge: z runs from 0 at the hinge back to the door's rear edge.
        var a = new Vector3(x0, belt, -0.03f);
        var b = new Vector3(x0, belt, zRear - zFront + 0.03f);
        var c = new Vector3(xR, topR, zRear - zFront + 0.03f);
        var d = new Vector3(xF, topF, -0.03f);
        var n = new Vector3(side, 0, 0);
        var m = new Mesh("Window");
        // The corners go front bottom, rear bottom, rear top, front top. The left side reverses
        // the triangles, since mirroring the pane would otherwise turn its face inwards, against
        // the normals.
        m.SetData([a, b, c, d], side < 0 ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3], [n, n, n, n], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        return m;
    }

    /// <summary>
    /// The seat, its camera and its button places share one origin at the cushion, so every
    /// car-space place is made relative to seatAt before it is used.
    /// </summary>
    private CarParts.Seat BuildSeat(Transform t, bool driver, SceneObject door, SceneObject window, int side)
    {
        float x = SeatX(side), y = SeatY, z = SeatZ;
        var seat = Obj(driver ? "DriverSeat" : "PassengerSeat", t, new Vector3(x, y, z));
        var seatAt = seat.Transform.LocalPosition;
        var seatButton = Obj("SeatButtonPos", seat.Transform, SeatButtonPlace(side, seatAt));
        var getOut = Obj("GetOutButtonPos", seat.Transform, GetOutPlace(side, seatAt));
        // In car space this is 0.9 outside the body at ground height, since the offsets cancel the
        // seat's own x and y. With HalfW 0.9 the seat is at 0.378, so the offset is 1.422 and the
        // place 1.8 from the middle. The quarter turn faces away from the car.
        var outPlace = Obj("GetingOutPosition", seat.Transform, new Vector3(side * (HalfW - MathF.Abs(x) + 0.9f), -y, 0.2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2));
        // Eye uses the same offset to cast the button places, so moving the camera through
        // SeatCameraLocal moves the buttons with it. A different offset here alone would pull them
        // apart.
        var cam = Obj("SeatCamera", seat.Transform, SeatCameraLocal);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 68f; c.NearClipPlane = 0.05f; c.Depth = 2; });
        cam.SetActive(false);
        var cloth = SeatCloth();
        Mesh("SeatCushion", seat.Transform, Vector3.Zero, RoundedBox(new Vector3(0.5f, 0.13f, 0.5f), 0.05f), cloth);
        var back = Mesh("SeatBack", seat.Transform, new Vector3(0, 0.36f, -0.27f), RoundedBox(new Vector3(0.48f, 0.62f, 0.12f), 0.05f), cloth);
        back.Transform.LocalRotation = MathUtil.Euler(-10, 0, 0);
        // Hung from the seat back rather than the seat, so it leans back by the same 10 degrees.
        Mesh("Headrest", back.Transform, new Vector3(0, 0.4f, -0.01f), RoundedBox(new Vector3(0.26f, 0.16f, 0.1f), 0.04f), cloth);
        return new CarParts.Seat
        {
            SeatObject = seat, Door = door, Window = window, Camera = cam, MainDoor = driver,
            In_DoorButtonPos = door.Transform.Find("In_DoorButtonPos"), Out_DoorButtonPos = door.Transform.Find("Out_DoorButtonPos"),
            WindowButtonPos = door.Transform.Find("WindowButtonPos"),
            SeatButtonPos = seatButton.Transform, GetOutButtonPos = getOut.Transform, GetingOutPosition = outPlace.Transform,
        };
    }

    private void BuildHoodAndTrunk(Transform t)
    {
        // Bonnet: hinged at its rear edge by the windscreen.
        float hz0 = Wz + 0.03f, hz1 = _s.FrontZ - 0.22f;
        // The front edge takes a quarter of the fall from bonnet to nose, plus 3 cm. With HoodY
        // 0.95 and NoseY 0.75 it is 0.87, so drop is -0.08.
        float frontY = _s.HoodY - 0.03f - (_s.HoodY - _s.NoseY) * 0.25f;
        float len = hz1 - hz0, drop = frontY - _s.HoodY;
        var hood = Obj("Hood", t, new Vector3(0, _s.HoodY + 0.006f, hz0));
        // Points are (z, y) from the hinge: the underside going forward, then the top coming back.
        // The lid is a thin slab that slopes down by drop over its length.
        var outline = new List<Vector2> { new(0, -0.02f), new(len, drop - 0.02f), new(len, drop + 0.012f), new(0, 0.012f) };
        var hoodPanel = Panel(CarCatalog.RoofPart, "HoodPanel", hood.Transform, Vector3.Zero, CarMeshes.Extrude(outline, HalfW - 0.1f, 0.012f, bevelSteps: 2), RoofPaint());
        _ = hoodPanel;
        float slope = drop / MathF.Max(len, 0.01f);
        // Centred halfway along the bonnet and 4 mm above its top face, which is at 0.012 at the
        // hinge. Surface is measured from this centre, so slope * z alone follows the panel.
        var decal = Obj("BonnetDecal", hood.Transform, new Vector3(0, 0.016f + slope * len * 0.5f, len * 0.5f));
        decal.AddComponent<DecalProjector>(d =>
        {
            d.Size = new Vector2(MathF.Min(1.1f, _s.Width - 0.4f), len * 0.8f);
            d.Surface = (x, z) => slope * z;
            d.Material = new Material(Color.White, "Decal") { Transparent = true, DoubleSided = true, MainTexture = CarTextures.None };
        });
        decal.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.Decal);
        Stock(CarCatalog.DecalPart, decal);
        _parts.Hood = hood;
        // A negative turn about x lifts what lies ahead of the hinge: the front edge of a bonnet 1
        // m long rises by about 0.77.
        _parts.HoodOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -50f * MathUtil.Deg2Rad);

        SceneObject trunk;
        switch (_s.Style)
        {
            case BodyStyle.Hatchback:
            case BodyStyle.Suv:
            {
                // The lid runs from the window line down to the bumper, so opening it reads from outside.
                float top = _s.DeckY - 0.03f, bottom = MathF.Min(_s.TailY - 0.02f, _s.Sill + 0.3f);
                // Hinged at the top edge with the lid hanging below, so the positive opening angle
                // swings its lower edge back and up.
                trunk = Obj("Trunk", t, new Vector3(0, top, _s.RearZ + 0.02f));
                Panel(CarCatalog.BodyPart, "TrunkLid", trunk.Transform, new Vector3(0, -(top - bottom) * 0.5f, -0.012f),
                    RoundedBox(new Vector3(_s.Width - 0.3f, top - bottom, 0.04f), 0.015f), BodyPaint());
                _parts.TrunkOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 75f * MathUtil.Deg2Rad);
                _parts.BarHolderPlace = Obj("BarHolderPlace", t, new Vector3(0, _s.Sill + 0.35f, _s.RearZ + 0.45f)).Transform;
                break;
            }
            case BodyStyle.Pickup:
            {
                float floor = _s.Sill + 0.45f;
                // Hinged at the bed floor with the gate standing above it, so the opening angle is
                // negative: 88 degrees lays it back almost level.
                trunk = Obj("Trunk", t, new Vector3(0, floor, _s.RearZ + 0.03f));
                Panel(CarCatalog.BodyPart, "Tailgate", trunk.Transform, new Vector3(0, (_s.BeltY - floor) * 0.5f, 0),
                    RoundedBox(new Vector3(_s.Width - 0.12f, _s.BeltY - floor, 0.06f), 0.02f), BodyPaint());
                _parts.TrunkOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -88f * MathUtil.Deg2Rad);
                _parts.BarHolderPlace = Obj("BarHolderPlace", t, new Vector3(0, floor + 0.05f, (Bz + _s.RearZ) * 0.5f)).Transform;
                break;
            }
            default:
            {
                float z0 = Bz - 0.1f, z1 = _s.RearZ + 0.2f;
                // Hinged at the front edge, by the rear glass. The lid lies at negative z from
                // there, so a positive angle raises its rear end, the reverse of the bonnet.
                trunk = Obj("Trunk", t, new Vector3(0, _s.DeckY + 0.004f, z0));
                float l = z0 - z1;
                var lidOutline = new List<Vector2> { new(-l, -0.035f), new(0, -0.02f), new(0, 0.012f), new(-l, -0.005f) };
                Panel(CarCatalog.BodyPart, "TrunkLid", trunk.Transform, Vector3.Zero, CarMeshes.Extrude(lidOutline, HalfW - 0.1f, 0.012f, bevelSteps: 2), BodyPaint());
                _parts.TrunkOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55f * MathUtil.Deg2Rad);
                _parts.BarHolderPlace = Obj("BarHolderPlace", t, new Vector3(0, _s.DeckY - 0.35f, (z0 + z1) * 0.5f)).Transform;
                break;
            }
        }
        _parts.Trunk = trunk;
        _parts.TrunkButtonPos = Obj("TrunkButtonPos", t, new Vector3(0, _s.DeckY + 0.1f, _s.RearZ - 0.3f)).Transform;
        _parts.HoodButtonPos = Obj("HoodButtonPos", t, new Vector3(0, _s.NoseY + 0.1f, _s.FrontZ + 0.3f)).Transform;
        _parts.CarFixingButtonPos = Obj("CarFixingButtonPos", t, new Vector3(0, _s.HoodY + 0.1f, (hz0 + hz1) * 0.5f)).Transform;
    }

    private void BuildTrim(Transform t)
    {
        var dark = Dark();
        float r = _s.RearZ;
        // Only the rear bumper is fixed trim; the front one is made in BuildSlots on a mount of
        // its own.
        Mesh("RearBumper", t, new Vector3(0, _s.Sill + 0.15f, r + 0.05f), RoundedBox(new Vector3(_s.Width + 0.02f, 0.22f, 0.2f), 0.08f, 3), dark);
        Mesh("Grille", t, new Vector3(0, _s.NoseY - 0.08f, _s.FrontZ - 0.01f), RoundedBox(new Vector3(_s.Width * 0.42f, 0.12f, 0.06f), 0.03f), dark);
        for (int side = -1; side <= 1; side += 2)
        {
            var mirror = Panel(CarCatalog.BodyPart, "Mirror", t, new Vector3(side * (CabinHalf(_s.BeltY) + 0.12f), _s.BeltY + 0.1f, Wz - 0.08f),
                RoundedBox(new Vector3(0.16f, 0.1f, 0.09f), 0.035f), BodyPaint());
            // The housing's rear face is at -0.045, so the glass stands 7 mm proud of it and is
            // not hidden inside. As a child it follows the mirror.
            Mesh("MirrorGlass", mirror.Transform, new Vector3(0, 0, -0.047f), RoundedBox(new Vector3(0.13f, 0.075f, 0.01f), 0.004f, 1),
                CarCatalog.Chrome());
        }
    }

    /// <summary>
    /// Fills four new lists: low and high get a left and a right beam each, while brake and flames
    /// get a single object for the whole car.
    /// </summary>
    private void BuildLightsAndExhaust(Transform t, out List<SceneObject> low, out List<SceneObject> high, out List<SceneObject> brake, out List<SceneObject> flames)
    {
        low = new(); high = new(); brake = new(); flames = new();
        float f = _s.FrontZ, r = _s.RearZ;
        var head = Lamp(new Color(0.95f, 0.95f, 0.9f), new Color(0.35f, 0.35f, 0.3f));
        var tail = Lamp(new Color(0.7f, 0.05f, 0.05f), new Color(0.25f, 0.02f, 0.02f));
        var brakeGlow = new Material(new Color(1f, 0.1f, 0.08f), "Brake Glow") { Unlit = true, EmissionColor = new Color(1f, 0.1f, 0.05f) };
        float tailY = _s.Style == BodyStyle.Pickup ? _s.BeltY - 0.15f : _s.TailY - 0.02f;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "Left" : "Right";
            var lampPos = new Vector3(side * (HalfW - 0.27f), _s.NoseY - 0.05f, f - 0.02f);
            Mesh("Headlight" + s, t, lampPos, RoundedBox(new Vector3(0.36f, 0.11f, 0.1f), 0.04f), head);
            // The beam starts 6 cm ahead of the lamp's centre, 1 cm clear of its front face. It
            // dips by 5 degrees: from a height of 0.7 its middle meets the road about 8 m ahead,
            // while the 1 degree of the high beam reaches about 41 m.
            var lb = Obj("LowBeam" + s, t, lampPos + new Vector3(0, 0, 0.06f), MathUtil.Euler(5, 0, 0));
            lb.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Range = 38f; l.SpotAngle = 60f; l.Intensity = 1.6f; l.Color = new Color(1f, 0.95f, 0.85f); });
            lb.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.Light);
            lb.SetActive(false);
            low.Add(lb);
            Stock(CarCatalog.LightPart, lb);
            var hb = Obj("HighBeam" + s, t, lampPos + new Vector3(0, 0.02f, 0.06f), MathUtil.Euler(1, 0, 0));
            hb.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Range = 80f; l.SpotAngle = 32f; l.Intensity = 2.4f; l.Color = new Color(1f, 0.97f, 0.9f); });
            hb.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.Light);
            hb.SetActive(false);
            high.Add(hb);
            Stock(CarCatalog.LightPart, hb);

            Mesh("RearLight" + s, t, new Vector3(side * (HalfW - 0.2f), tailY, r + 0.01f), RoundedBox(new Vector3(0.3f, 0.1f, 0.06f), 0.03f), tail);
        }
        var brakeObj = Obj("BrakeLights", t, new Vector3(0, tailY, r - 0.015f));
        var bm = new MeshBuilder();
        // Both glowing faces are merged into one mesh, so one SetActive switches the pair together
        // with the light between them.
        for (int side = -1; side <= 1; side += 2) bm.AddQuad(new Vector3(side * (HalfW - 0.2f), 0, 0), -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.28f, 0.08f));
        brakeObj.AddComponent<MeshRenderer>(m => { m.Mesh = bm.ToMesh("Brake Lights"); m.SharedMaterial = brakeGlow; m.CastShadows = false; });
        brakeObj.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 4f; l.Intensity = 0.8f; l.Color = new Color(1f, 0.1f, 0.05f); });
        brakeObj.SetActive(false);
        brake.Add(brakeObj);

        var exhaust = Mesh("Exhaust", t, new Vector3(HalfW * 0.5f, _s.Sill + 0.05f, r + 0.02f),
            new MeshBuilder().AddCylinder(0.04f, 0.24f, 12, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).ToMesh("Pipe"), CarCatalog.Chrome());
        var flame = Obj("ExhaustFlame", exhaust.Transform, new Vector3(0, 0, -0.2f));
        var flameMat = new Material(new Color(1f, 0.55f, 0.1f, 0.9f), "Flame") { Unlit = true, EmissionColor = new Color(1f, 0.45f, 0.1f) };
        flame.AddComponent<MeshRenderer>(m =>
        {
            // The narrow end is the cylinder's top, and the quarter turn points it backwards, away
            // from the pipe.
            m.Mesh = new MeshBuilder().AddCylinder(0.05f, 0.22f, 10, caps: true, topRadius: 0.005f, transform: Matrix4x4.CreateRotationX(-MathF.PI / 2)).ToMesh("Flame");
            m.SharedMaterial = flameMat;
            m.CastShadows = false;
        });
        flame.SetActive(false);
        flames.Add(flame);
    }

    private void BuildSlots(Transform t)
    {
        // Parts for these mounts are modelled for a car MountWidth wide; stretching the mount in x
        // fits any of them, stock or swapped in, without touching the mesh.
        float widthScale = _s.Width / CarCatalog.MountWidth;
        Vector3 spoilerAt = _s.Style switch
        {
            BodyStyle.Hatchback or BodyStyle.Suv or BodyStyle.Pickup => new Vector3(0, _s.RoofY - 0.01f, Rrz + 0.02f),
            _ => new Vector3(0, _s.DeckY - 0.01f, _s.RearZ + 0.22f),
        };
        var spoilerMount = Obj("SpoilerMount", t, spoilerAt);
        // Styles that carry the spoiler at the roof's rear edge use 85% of the width: a body 10%
        // wider than MountWidth gets 1.1 * 0.85 = 0.935.
        spoilerMount.Transform.LocalScale = new Vector3(widthScale * (_s.Style is BodyStyle.Hatchback or BodyStyle.Suv or BodyStyle.Pickup ? 0.85f : 1f), 1, 1);
        if (_s.Style == BodyStyle.Coupe)
            Panel(CarCatalog.SpoilerPart, "Ducktail", spoilerMount.Transform, Vector3.Zero,
                new MeshBuilder().AddRoundedBox(new Vector3(1.5f, 0.05f, 0.16f), 0.02f, 2, MeshBuilder.TRS(new Vector3(0, 0.03f, -0.03f), MathUtil.Euler(-14, 0, 0), Vector3.One)).ToMesh("Ducktail"),
                RoofPaint());
        else
        {
            // Only the coupe has a visible stock spoiler. The other styles get an empty object
            // with a MaterialHolder, so Stock still receives something for the spoiler part.
            var empty = Obj("SpoilerStock", spoilerMount.Transform, Vector3.Zero);
            empty.AddComponent<MaterialHolder>();
            Stock(CarCatalog.SpoilerPart, empty);
        }

        var bumperMount = Obj("FrontBumperMount", t, new Vector3(0, _s.Sill + 0.16f, _s.FrontZ - 0.07f));
        bumperMount.Transform.LocalScale = new Vector3(widthScale, 1, 1);
        // Two submeshes again: the bumper itself takes the first material, body paint, and the
        // intake strip the second, dark one.
        var bumper = new MeshBuilder().AddRoundedBox(new Vector3(1.8f, 0.24f, 0.2f), 0.08f, 3).BeginSubMesh()
            .AddRoundedBox(new Vector3(0.8f, 0.07f, 0.05f), 0.02f, 1, MeshBuilder.At(new Vector3(0, -0.04f, 0.09f))).ToMesh("Bumper");
        Panel(CarCatalog.BumperPart, "FrontBumper", bumperMount.Transform, Vector3.Zero, bumper, BodyPaint(), Dark());

        // The skirt is centred between the arches and stops 5 cm short of each. With edges at 0.8
        // and -0.9, zMid is -0.05 and len is 1.6; a short wheelbase still gets 0.5.
        float zMid = (FrontArchRear + RearArchFront) * 0.5f, len = MathF.Max(0.5f, FrontArchRear - RearArchFront - 0.1f);
        for (int side = -1; side <= 1; side += 2)
        {
            var mount = Obj(side < 0 ? "SkirtLeftMount" : "SkirtRightMount", t, new Vector3(side * (HalfW + 0.01f), _s.Sill + 0.035f, zMid));
            // Only the length is scaled, from the modelled SkirtLength to len, so thickness and
            // height are the same on every car.
            mount.Transform.LocalScale = new Vector3(1, 1, len / CarCatalog.SkirtLength);
            Panel(CarCatalog.SkirtPart, "SideSkirt", mount.Transform, Vector3.Zero, RoundedBox(new Vector3(0.05f, 0.06f, CarCatalog.SkirtLength), 0.02f), Dark());
        }
    }

    private void BuildInteriorAnchors(Transform t)
    {
        BuildCabin(t);
        float dx = SeatX(-1), face = DashFaceZ;
        Transform A(string name, Vector3 p) => Obj(name, t, p).Transform;
        // Places picked on the driver's screen (1280x720), round the wheel and dials in the middle: the horn by the
        // steering arrows (bottom left), the dashboard functions in one row right of the dials, the handbrake and the
        // gear button over the pedals (bottom right), the cleaning button on the glass.
        _parts.HornButtonPosition = A("HornButtonPosition", OnPlaneZ(-1, 360f, 640f, face));
        // Points of one screen row land at one height on the dashboard plane. Row 400 is 4.8
        // degrees below the view's centre, which itself looks 14 down, so each button lies about
        // 0.34 below the eye per metre of distance to the face.
        _parts.StartButtonPos = A("StartButtonPos", OnPlaneZ(-1, 815f, DashboardRowY, face));
        _parts.LightButtonPos = A("LightButtonPos", OnPlaneZ(-1, 893f, DashboardRowY, face));
        _parts.IndicatorButtoPos = A("IndicatorButtoPos", OnPlaneZ(-1, 981f, DashboardRowY, face));
        _parts.WiperButtonPos = A("WiperButtonPos", OnPlaneZ(-1, 1086f, DashboardRowY, face));
        _parts.RadioButtonPos = A("RadioButtonPos", OnPlaneZ(-1, 1178f, DashboardRowY, face));
        _parts.GearButtonPos = A("GearButtonPos", OnPlaneZ(-1, 1000f, 470f, face));
        _parts.BrakeButtonPos = A("BrakeButtonPos", OnPlaneZ(-1, 1180f, 530f, face));
        // This one is cast onto a plane just behind the windscreen's foot instead of the
        // dashboard's face.
        _parts.DashboardCleaningButton = A("DashboardCleaningButton", OnPlaneZ(-1, 330f, 330f, Wz - 0.05f));

        // Cleaning cameras: 0 looks at the car from beside it, 1 at the windscreen from the driver's seat.
        var outside = Obj("CleaningCameraOutside", t, new Vector3(-(HalfW + 2.6f), _s.RoofY + 0.4f, 0.3f));
        // Both the target and the camera are in the car's space, so the result is a local rotation
        // and holds whichever way the car is turned.
        outside.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, _s.BeltY, 0) - outside.Transform.LocalPosition, Vector3.UnitY);
        outside.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Depth = 3; });
        outside.SetActive(false);
        var headAt = new Vector3(dx, _s.Sill + 1.0f, BPillarZ);
        var inside = Obj("CleaningCameraInside", t, headAt);
        inside.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, (_s.BeltY + _s.RoofY) * 0.5f, (Wz + Rfz) * 0.5f) - headAt, Vector3.UnitY);
        inside.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.05f; c.Depth = 3; });
        inside.SetActive(false);
        _parts.CleaningCameras = [outside, inside];

        // Wipers at the foot of the windscreen, sweeping across it.
        float y0 = _s.BeltY - 0.02f, y1 = _s.RoofY - 0.03f, z0 = Wz + 0.02f, z1 = Rfz + 0.04f;
        // along runs up the glass from its foot. normal swaps the two components and flips one,
        // which makes it square to along, and it points up and forward, out of the glass.
        var along = Vector3.Normalize(new Vector3(0, y1 - y0, z1 - z0));
        var normal = Vector3.Normalize(new Vector3(0, z0 - z1, y1 - y0));
        var rot = MathUtil.LookRotation(normal, along);
        var localX = Vector3.Transform(Vector3.UnitX, rot);
        // Which way the rotated x axis points decides the sign, so that the arm always extends
        // from its pivot towards the car's right. SweepAngle takes the same sign to match.
        float dir = localX.X >= 0 ? 1f : -1f;
        var wipers = new List<WiperAnimator>();
        float halfGlass = CabinHalf(y0);
        // Each arm is 0.8 of halfGlass long, so the first spans from -0.8 halfGlass to the middle
        // and the second starts 5 cm right of it; at rest they do not overlap.
        foreach (float wx in new[] { -halfGlass * 0.8f, 0.05f })
        {
            var w = Obj("Wiper", t, new Vector3(wx, y0 + 0.03f, z0 - 0.02f) + normal * 0.03f, rot);
            Mesh("WiperArm", w.Transform, new Vector3(dir * halfGlass * 0.4f, 0.02f, 0.01f), RoundedBox(new Vector3(halfGlass * 0.8f, 0.02f, 0.015f), 0.006f, 1), Dark());
            wipers.Add(w.AddComponent<WiperAnimator>(a => a.SweepAngle = dir * 100f));
        }
        _parts.Wipers = wipers.ToArray();
    }

    private WorldText[] BuildPlates(Transform t)
    {
        var white = new Material(new Color(0.95f, 0.95f, 0.93f), "Plate") { Smoothness = 0.4f };
        var blue = new Material(new Color(0.08f, 0.2f, 0.6f), "Plate Band");
        var result = new List<WorldText>();
        // On a pickup the plate stays below the tailgate, whose lower edge is at Sill + 0.45.
        // Elsewhere the minimum puts the plate's lower edge at Sill + 0.26, level with the top of
        // the rear bumper.
        float rearY = _s.Style == BodyStyle.Pickup ? _s.Sill + 0.28f : MathF.Max(_s.Sill + 0.32f, _s.TailY - 0.25f);
        // The plate's readable side is its -z face, so the front plate is turned half round to
        // look forward. The result keeps this order, front then rear.
        foreach (var (name, pos, yaw) in new[]
        {
            ("FrontPlate", new Vector3(0, _s.Sill + 0.2f, _s.FrontZ + 0.05f), MathF.PI),
            ("RearPlate", new Vector3(0, rearY, _s.RearZ - 0.06f), 0f),
        })
        {
            var plate = Mesh(name, t, pos, RoundedBox(new Vector3(0.52f, 0.12f, 0.02f), 0.008f, 1), white);
            plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            // The plate's face is at -0.01, the band at -0.0115 and the text at -0.012, so the
            // layers do not flicker in one plane. Sideways the text ends at 0.20 and the band
            // starts at 0.205.
            Mesh("PlateBand", plate.Transform, new Vector3(0.23f, 0, -0.0115f), new MeshBuilder().AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.05f, 0.11f)).ToMesh("Band"), blue);
            var textObj = Obj("PlateText", plate.Transform, new Vector3(-0.02f, 0, -0.012f));
            result.Add(textObj.AddComponent<WorldText>(w => { w.Size = new Vector2(0.44f, 0.1f); w.text = _s.PlateText; }));
        }
        return result.ToArray();
    }

    private AudioSource BuildHorn(Transform t)
    {
        var o = Obj("Horn", t, new Vector3(0, _s.NoseY, _s.FrontZ - 0.3f));
        // Looping lets the 0.6 second clip sound for as long as the source plays, and the full
        // spatial blend places it at the nose.
        return o.AddComponent<AudioSource>(a => { a.Clip = s_horn.Value; a.Loop = true; a.SpatialBlend = 1f; a.MaxDistance = 80f; });
    }

    private void BuildSmoke(Transform t)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            // Smoke comes from near the ground just behind each rear wheel's centre, whatever the
            // body style.
            var o = Obj(side < 0 ? "SmokeLeft" : "SmokeRight", t, new Vector3(side * Track, 0.15f, _s.RearAxleZ - 0.1f));
            o.AddComponent<ParticleSystem>();
            o.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.ParticleSystem);
            Stock(CarCatalog.SmokePart, o);
        }
    }
}
