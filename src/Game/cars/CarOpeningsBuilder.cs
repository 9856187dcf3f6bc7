/*
 * Builds a car's doors, side windows, bonnet and boot as objects under the car's root, with sizes
 * from the spec and z positions from the shared build context. BuildDoors sets a hinge pivot for
 * each door, hangs panel, trim, handle and glass on it, and asks the interior builder for button
 * places and front seats; WindowPane shapes the glass with GlassTop. BuildBonnetAndBoot works on
 * its own and picks the rear opening by body style. Both methods leave their objects and open
 * poses in car.Parts.
 */
using CityDrive.Engine.Rendering;
using static CityDrive.Game.Cars.CarMaterials;

namespace CityDrive.Game.Cars;

/// <summary>
/// What opens: the four doors on their hinge pivots with their windows and button anchors, the bonnet with its
/// decal, and the boot lid or tailgate, each with the open pose its mover swings or slides it to.
/// </summary>
internal sealed class CarOpeningsBuilder(CarBuildContext car)
{
    private readonly CarSpec _s = car.Spec;

    // Top of the side glass at a z along the cabin.
    private float GlassTop(float z)
    {
        float belt = _s.BeltY;
        // The tests run from the windscreen backwards, so each relies on the earlier ones having
        // failed and on Wz, Rfz, Rrz and Bz falling in that order.
        if (z >= car.Wz) return belt;
        // Halfway between Wz and Rfz, a belt of 0.98 and a roof of 1.45 give 0.98 + 0.47 * 0.5 -
        // 0.05 = 1.165. Just behind Wz the result lies below the belt, which WindowPane evens out.
        // The 0.01 floor avoids dividing by zero when the slope has no length.
        if (z >= car.Rfz) return belt + (_s.RoofY - belt) * (car.Wz - z) / MathF.Max(car.Wz - car.Rfz, 0.01f) - 0.05f;
        if (z >= car.Rrz) return _s.RoofY - 0.05f;
        if (z >= car.Bz) return belt + (_s.RoofY - belt) * (z - car.Bz) / MathF.Max(car.Rrz - car.Bz, 0.01f) - 0.05f;
        return belt;
    }

    /// <summary>
    /// The doors and their windows; each front door's seat is made by <paramref name="interior"/> right after it,
    /// and the door's inside is laid out from that seat's view.
    /// </summary>
    public void BuildDoors(CarInteriorBuilder interior)
    {
        var t = car.Root.Transform;
        var doors = new List<SceneObject>();
        var windows = new List<SceneObject>();
        var seats = new List<CarParts.Seat>();
        float bp = car.BPillarZ;
        float frontHinge = MathF.Max(car.FrontArchRear, car.Wz - 0.25f);
        // Together the two steps hold the hinge between 0.25 behind and 0.05 ahead of Wz: with Wz
        // at 0.8, an arch ending at 0.7 gives 0.7, and one ending at 0.9 gives 0.85.
        float frontHingeClamped = MathF.Min(frontHinge, car.Wz + 0.05f);
        float rearEnd = car.RearDoorEnd;
        var glass = Glass();
        string[] names = ["FrontLeftDoor", "FrontRightDoor", "RearLeftDoor", "RearRightDoor"];
        for (int i = 0; i < 4; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            bool front = i < 2;
            float hinge = front ? frontHingeClamped : bp - 0.03f;
            float end = front ? bp + 0.03f : rearEnd;
            float len = MathF.Max(0.45f, hinge - end);
            // The pivot sits at height 0, so its children use plain car heights and extend to
            // negative z. The sign of its x tells CarParts.DoorOpenRotation which way to swing.
            var door = car.Obj(names[i], t, new Vector3(side * car.HalfW, 0, hinge));
            // Children in this order, so the door-details tool finds the anchors by position in the hierarchy.
            var (inDoorAt, windowAt) = front ? interior.DoorButtonPlaces(side, door.Transform.LocalPosition)
                : (new Vector3(-side * 0.32f, _s.BeltY - 0.12f, -len * 0.55f), new Vector3(-side * 0.28f, _s.BeltY + 0.04f, -len * 0.35f));
            car.Obj("In_DoorButtonPos", door.Transform, inDoorAt);
            // Up on the glass above the handle: at handle height the walker sees it on the cleaning button at the car's middle.
            car.Obj("Out_DoorButtonPos", door.Transform, new Vector3(side * 0.25f, _s.BeltY + 0.28f, -len * 0.75f));
            car.Obj("WindowButtonPos", door.Transform, windowAt);
            float bottom = _s.Sill + 0.08f, top = _s.BeltY - 0.03f;
            car.Panel(CarCatalog.BodyPart, "DoorPanel", door.Transform, new Vector3(-side * 0.014f, (bottom + top) * 0.5f, -len * 0.5f),
                CarMeshes.RoundedBox(new Vector3(0.05f, top - bottom, len - 0.025f), 0.02f, 2), BodyPaint(_s));
            interior.BuildDoorTrim(door.Transform, side, len, bottom, top);
            car.Mesh("DoorHandle", door.Transform, new Vector3(side * 0.018f, _s.BeltY - 0.12f, -len * 0.78f),
                CarMeshes.RoundedBox(new Vector3(0.03f, 0.035f, 0.16f), 0.012f, 1), Dark());
            // The pane ends at hinge - len rather than at end, so it still matches the panel when
            // the 0.45 minimum has lengthened the door.
            var window = car.Panel(CarCatalog.WindowPart, "Window", door.Transform, Vector3.Zero, WindowPane(side, hinge, hinge - len), glass);
            doors.Add(door);
            windows.Add(window);
            // Runs after the pane is made because the seat is handed both door and window. Just
            // the first two passes add one, so seats[0] is the left seat and seats[1] the right.
            if (front) seats.Add(interior.BuildFrontSeat(i == 0, door, window, side));
        }
        car.Parts.Doors = doors.ToArray();
        car.Parts.Windows = windows.ToArray();
        seats[0].NextDoor = 1;
        seats[1].NextDoor = 0;
        car.Parts.Seats = seats.ToArray();
        // With a roof of 1.45 and a belt of 0.98 the slide is -0.43, which takes a pane top at
        // 1.40 down to 0.97, just under the belt.
        car.Parts.WindowOpenOffset = new Vector3(0, -(_s.RoofY - _s.BeltY) + 0.04f, 0);
    }

    private Mesh WindowPane(int side, float zFront, float zRear)
    {
        float belt = _s.BeltY - 0.02f;
        // CabinHalf counts from the car's middle, so half the body width comes off to make x local
        // to the door pivot.
        float x0 = side * (car.CabinHalf(belt) + 0.008f) - side * car.HalfW;
        // Each end is sampled 3 cm inside the pane, then held at least 3 cm above its lower edge,
        // so the quad keeps some height where GlassTop returns the belt or less.
        float topF = MathF.Max(GlassTop(zFront - 0.03f), belt + 0.03f), topR = MathF.Max(GlassTop(zRear + 0.03f), belt + 0.03f);
        float xF = side * (car.CabinHalf(topF) + 0.008f) - side * car.HalfW, xR = side * (car.CabinHalf(topR) + 0.008f) - side * car.HalfW;
        // Local to the door's hinge: z runs from 0 at the hinge back to the door's rear edge.
        var a = new Vector3(x0, belt, -0.03f);
        var b = new Vector3(x0, belt, zRear - zFront + 0.03f);
        var c = new Vector3(xR, topR, zRear - zFront + 0.03f);
        var d = new Vector3(xF, topF, -0.03f);
        var n = new Vector3(side, 0, 0);
        var m = new Mesh("Window");
        // The left pane mirrors the right one, which would turn its face inwards; swapping the
        // triangle order keeps both facing out, in line with the normals.
        m.SetData([a, b, c, d], side < 0 ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3], [n, n, n, n], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        return m;
    }

    /// <summary>The bonnet, hinged at its rear edge by the windscreen, and the boot; with their button places.</summary>
    public void BuildBonnetAndBoot()
    {
        var t = car.Root.Transform;
        float hz0 = car.Wz + 0.03f, hz1 = _s.FrontZ - 0.22f;
        // The front edge sits 3 cm plus a quarter of the hood-to-nose fall below HoodY: 0.95 and
        // 0.68 give 0.8525, so drop is -0.0975.
        float frontY = _s.HoodY - 0.03f - (_s.HoodY - _s.NoseY) * 0.25f;
        float len = hz1 - hz0, drop = frontY - _s.HoodY;
        var hood = car.Obj("Hood", t, new Vector3(0, _s.HoodY + 0.006f, hz0));
        // Points are (z, height) from the hinge, going round from the lower rear corner.
        var outline = new List<Vector2> { new(0, -0.02f), new(len, drop - 0.02f), new(len, drop + 0.012f), new(0, 0.012f) };
        car.Panel(CarCatalog.RoofPart, "HoodPanel", hood.Transform, Vector3.Zero, CarMeshes.Extrude(outline, car.HalfW - 0.1f, 0.012f, bevelSteps: 2), RoofPaint(_s));
        float slope = drop / MathF.Max(len, 0.01f);
        var decal = car.Obj("BonnetDecal", hood.Transform, new Vector3(0, 0.016f + slope * len * 0.5f, len * 0.5f));
        decal.AddComponent<DecalProjector>(d =>
        {
            d.Size = new Vector2(MathF.Min(1.1f, _s.Width - 0.4f), len * 0.8f);
            // The decal's origin is at mid-bonnet, already lowered by half the drop, so slope * z
            // alone follows the panel both ways.
            d.Surface = (x, z) => slope * z;
            d.Material = new Material(Color.White, "Decal") { Transparent = true, DoubleSided = true, MainTexture = CarTextures.None };
        });
        decal.AddComponent<MaterialHolder>(h => h.type = MaterialHolder.Type.Decal);
        car.Stock(CarCatalog.DecalPart, decal);
        car.Parts.Hood = hood;
        // A negative turn about X lifts what lies ahead of the hinge. The boot lid lies behind its
        // hinge and needs a positive one.
        car.Parts.HoodOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -50f * MathUtil.Deg2Rad);

        SceneObject trunk;
        switch (_s.Style)
        {
            case BodyStyle.Hatchback:
            case BodyStyle.Suv:
            {
                // The lid runs from the window line down to the bumper, so opening it reads from outside.
                float top = _s.DeckY - 0.03f, bottom = MathF.Min(_s.TailY - 0.02f, _s.Sill + 0.3f);
                // The pivot is at the lid's top edge and the panel hangs below it, so +75 degrees
                // swings the lower edge out behind the car.
                trunk = car.Obj("Trunk", t, new Vector3(0, top, _s.RearZ + 0.02f));
                car.Panel(CarCatalog.BodyPart, "TrunkLid", trunk.Transform, new Vector3(0, -(top - bottom) * 0.5f, -0.012f),
                    CarMeshes.RoundedBox(new Vector3(_s.Width - 0.3f, top - bottom, 0.04f), 0.015f), BodyPaint(_s));
                car.Parts.TrunkOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 75f * MathUtil.Deg2Rad);
                car.Parts.BarHolderPlace = car.Obj("BarHolderPlace", t, new Vector3(0, _s.Sill + 0.35f, _s.RearZ + 0.45f)).Transform;
                break;
            }
            case BodyStyle.Pickup:
            {
                float floor = _s.Sill + 0.45f;
                // Here the pivot is at the bottom edge, level with the bed floor, so -88 degrees
                // lays the gate out backwards, almost flat.
                trunk = car.Obj("Trunk", t, new Vector3(0, floor, _s.RearZ + 0.03f));
                car.Panel(CarCatalog.BodyPart, "Tailgate", trunk.Transform, new Vector3(0, (_s.BeltY - floor) * 0.5f, 0),
                    CarMeshes.RoundedBox(new Vector3(_s.Width - 0.12f, _s.BeltY - floor, 0.06f), 0.02f), BodyPaint(_s));
                car.Parts.TrunkOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -88f * MathUtil.Deg2Rad);
                car.Parts.BarHolderPlace = car.Obj("BarHolderPlace", t, new Vector3(0, floor + 0.05f, (car.Bz + _s.RearZ) * 0.5f)).Transform;
                break;
            }
            default:
            {
                // Saloon and coupe lids start 0.1 behind Bz and stop 0.2 short of the tail, with
                // the hinge at the front end.
                float z0 = car.Bz - 0.1f, z1 = _s.RearZ + 0.2f;
                trunk = car.Obj("Trunk", t, new Vector3(0, _s.DeckY + 0.004f, z0));
                float l = z0 - z1;
                var lidOutline = new List<Vector2> { new(-l, -0.035f), new(0, -0.02f), new(0, 0.012f), new(-l, -0.005f) };
                car.Panel(CarCatalog.BodyPart, "TrunkLid", trunk.Transform, Vector3.Zero, CarMeshes.Extrude(lidOutline, car.HalfW - 0.1f, 0.012f, bevelSteps: 2), BodyPaint(_s));
                car.Parts.TrunkOpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55f * MathUtil.Deg2Rad);
                car.Parts.BarHolderPlace = car.Obj("BarHolderPlace", t, new Vector3(0, _s.DeckY - 0.35f, (z0 + z1) * 0.5f)).Transform;
                break;
            }
        }
        car.Parts.Trunk = trunk;
        // The button places hang on the car's root, not on the moving panels, so they stay put
        // when those open.
        car.Parts.TrunkButtonPos = car.Obj("TrunkButtonPos", t, new Vector3(0, _s.DeckY + 0.1f, _s.RearZ - 0.3f)).Transform;
        car.Parts.HoodButtonPos = car.Obj("HoodButtonPos", t, new Vector3(0, _s.NoseY + 0.1f, _s.FrontZ + 0.3f)).Transform;
        car.Parts.CarFixingButtonPos = car.Obj("CarFixingButtonPos", t, new Vector3(0, _s.HoodY + 0.1f, (hz0 + hz1) * 0.5f)).Transform;
    }
}
