/*
 * Builds the visible body of one car from generated meshes, all placed under the car's root from
 * the spec and the measures in CarBuildContext. Outlines are lists of (z, y) points, with z
 * growing towards the nose, which are extruded across the car's width. Objects made with Panel or
 * Stock are recorded as stock of a garage part, while those made with Mesh are not. The public
 * build methods do not read one another's results, but several repeat the same offsets, which must
 * stay equal. BuildShell fills the dirt zones, BuildWipers sets the wipers on the car's parts, and
 * BuildPlates hands its texts back to the caller.
 */
using CityDrive.Engine.Rendering;
using static CityDrive.Game.Cars.CarMaterials;

namespace CityDrive.Game.Cars;

/// <summary>
/// The car's body: the shell extruded from its side outlines with the greenhouse, roof, windscreen and pillars
/// (and a pickup's bed, a taxi's sign, an SUV's rails), the trim, the garage parts' mounts, the wipers and the plates.
/// </summary>
internal sealed class CarBodyBuilder(CarBuildContext car)
{
    private readonly CarSpec _s = car.Spec;

    /// <summary>
    /// Traces the car's side as one closed loop: forward along the sill and over both arches, up
    /// the nose, back over the hood, down into the cabin tub and out again, then over the tail.
    /// CabinOutline and the roof run the same way round, so new points have to be put in at their
    /// place in that order.
    /// </summary>
    private List<Vector2> LowerOutline()
    {
        float f = _s.FrontZ, r = _s.RearZ, sill = _s.Sill;
        var pts = new List<Vector2>();
        pts.Add(new(r + 0.12f, sill));
        // The rear axle comes first because the loop is heading forward here; the other order
        // would make the outline cross itself.
        foreach (float axle in new[] { _s.RearAxleZ, _s.FrontAxleZ })
        {
            float cy = _s.WheelRadius, ra = car.ArchRadius;
            // Finds where the sill line cuts the arch circle, so the arc starts and ends at sill
            // height. With a wheel radius of 0.32 the arch is 0.39; a sill at 0.25 gives s = -0.07
            // / 0.39 = -0.18, and the arc runs over the top from pi + 0.18 to -0.18. The clamp
            // keeps Asin within its domain when the sill misses the circle, in which case the ends
            // no longer lie at sill height.
            float s = Math.Clamp((sill - cy) / ra, -0.95f, 0.95f);
            float a = MathF.Asin(s);
            pts.AddRange(CarMeshes.Arc(new Vector2(axle, cy), ra, MathF.PI - a, a, 10));
        }
        pts.Add(new(f - 0.1f, sill));
        pts.Add(new(f, sill + 0.12f));
        pts.Add(new(f + 0.02f, _s.NoseY));
        // Rounds the hood's front edge: 0.03 plus a quarter of the drop to the nose below the
        // hood. For a hood at 0.95 and a nose at 0.65 that is 0.845.
        pts.Add(new(f - 0.2f, _s.HoodY - 0.03f - (_s.HoodY - _s.NoseY) * 0.25f));
        pts.Add(new(car.Wz + 0.05f, _s.HoodY));
        pts.Add(new(car.Wz - 0.1f, _s.BeltY));
        // The cabin is open down to its floor between the dashboard and the rear doors' ends.
        float tubFront = car.Wz - 0.3f, tubRear = car.TubRearZ;
        pts.Add(new(tubFront + 0.06f, _s.BeltY));
        // FloorY jumps where an arch begins, so the floor is sampled every 0.08 and a jump becomes
        // a short ramp. The loop stops before the tub's rear end, and the next line adds that end
        // exactly once, whatever the tub's length.
        for (float z = tubFront; z > tubRear + 0.06f; z -= 0.08f) pts.Add(new(z, car.FloorY(z)));
        pts.Add(new(tubRear + 0.06f, car.FloorY(tubRear + 0.06f)));
        pts.Add(new(tubRear, _s.BeltY));
        if (_s.Style == BodyStyle.Pickup)
        {
            // The cab ends at the rear glass; the bed walls are separate pieces above a low bed floor.
            pts.Add(new(car.Bz - 0.05f, _s.BeltY));
            // The bed height of 0.45 above the sill is repeated as floor in BuildShell; the
            // separate walls and floor stand on this surface, so both must change together.
            pts.Add(new(car.Bz - 0.12f, _s.Sill + 0.45f));
            pts.Add(new(r + 0.05f, _s.Sill + 0.45f));
            pts.Add(new(r, _s.Sill + 0.3f));
        }
        else
        {
            pts.Add(new(car.Bz + 0.05f, _s.BeltY));
            pts.Add(new(car.Bz - 0.1f, _s.DeckY));
            pts.Add(new(r + 0.18f, _s.DeckY - 0.02f));
            pts.Add(new(r - 0.01f, _s.TailY));
        }
        // The last point; the closing edge from here to the first point cuts the lower rear corner
        // at a slant.
        pts.Add(new(r, sill + 0.12f));
        return CarMeshes.Smooth(pts, 2);
    }

    private List<Vector2> CabinOutline()
    {
        // Sinks the glass 0.04 into the body so that no gap opens along the belt line.
        float belt = _s.BeltY - 0.04f;
        var pts = new List<Vector2>
        {
            new(car.Bz, belt),
            new(car.Wz, belt),
            new(car.Rfz, _s.RoofY),
            new(car.Rrz, _s.RoofY),
        };
        return CarMeshes.Smooth(pts, 1);
    }

    /// <summary>The shell: body, greenhouse, roof, windscreen and pillars, and what the body style adds.</summary>
    public void BuildShell()
    {
        var t = car.Root.Transform;
        // Both faces drawn, so the wheel arches' inner lining shows from below the sill.
        var paint = BodyPaint(_s);
        // Set on the body's paint alone; the other panels get paint from calls of their own.
        paint.DoubleSided = true;
        var body = car.Panel(CarCatalog.BodyPart, "Body", t, Vector3.Zero, CarMeshes.Extrude(LowerOutline(), car.HalfW, 0.09f), paint);
        // The zones must be added in the order body, roof, windscreen, since they are told apart
        // by position. Panel has already added the MaterialHolder, so the lookup finds one.
        car.DirtZones.Add(body.GetComponent<MaterialHolder>()!);

        // The half width, taper and belt height given here follow the same rule as CabinHalf,
        // which places the pillars, roof and windscreen against this glass. With a HalfW of 0.85
        // and a taper of 0.3, a roof 0.5 above the belt has a half width of 0.78 - 0.15 = 0.63.
        car.Panel(CarCatalog.WindowPart, "Greenhouse", t, Vector3.Zero,
            CarMeshes.Extrude(CabinOutline(), car.HalfW - 0.07f, 0.05f, _s.CabinTaper, _s.BeltY), OneSidedGlass());

        // Roof panel just above the greenhouse's top.
        float rz0 = car.Rfz + 0.06f, rz1 = car.Rrz - 0.06f;
        var roofOutline = CarMeshes.Smooth(new List<Vector2>
        {
            new(rz1 - 0.04f, _s.RoofY - 0.05f), new(rz0 + 0.04f, _s.RoofY - 0.05f),
            new(rz0 + 0.02f, _s.RoofY + 0.01f), new(rz1 - 0.02f, _s.RoofY + 0.01f),
        }, 1);
        var roof = car.Panel(CarCatalog.RoofPart, "Roof", t, Vector3.Zero, CarMeshes.Extrude(roofOutline, car.CabinHalf(_s.RoofY) + 0.015f, 0.03f), RoofPaint(_s));
        car.DirtZones.Add(roof.GetComponent<MaterialHolder>()!);

        // Windscreen: its own glass so the wipers and the dirt have a zone of their own.
        var windscreen = car.Panel(CarCatalog.WindowPart, "Windscreen", t, Vector3.Zero, WindscreenMesh(), Glass());
        car.DirtZones.Add(windscreen.GetComponent<MaterialHolder>()!);

        // Pillars in body colour frame the glass.
        var pillar = CarMeshes.RoundedBox(new Vector3(0.06f, 1f, 0.07f), 0.025f, 1);
        // All six pillars share the one box, 1 high, which Strut stretches to length. Their ends
        // sit slightly below the belt and roof heights, so they are buried in the body and the
        // roof panel.
        for (int side = -1; side <= 1; side += 2)
        {
            var a = new Vector3(side * car.CabinHalf(_s.BeltY), _s.BeltY - 0.03f, car.Wz + 0.01f);
            var b = new Vector3(side * car.CabinHalf(_s.RoofY), _s.RoofY - 0.02f, car.Rfz + 0.03f);
            Strut("APillar", t, a, b, pillar, side);
            var c = new Vector3(side * car.CabinHalf(_s.BeltY), _s.BeltY - 0.03f, car.Bz - 0.01f);
            var d = new Vector3(side * car.CabinHalf(_s.RoofY), _s.RoofY - 0.02f, car.Rrz - 0.03f);
            Strut("CPillar", t, c, d, pillar, side);
            // Both ends use the same z, so this pillar is upright seen from the side and leans
            // only inwards with the cabin's taper.
            float bz = car.BPillarZ;
            Strut("BPillar", t, new Vector3(side * car.CabinHalf(_s.BeltY), _s.BeltY - 0.02f, bz), new Vector3(side * car.CabinHalf(_s.RoofY), _s.RoofY - 0.03f, bz), pillar, side);
        }

        if (_s.Style == BodyStyle.Pickup)
        {
            // Bed walls and floor behind the cab.
            float bedFront = car.Bz - 0.14f, bedRear = _s.RearZ + 0.06f, len = bedFront - bedRear, floor = _s.Sill + 0.45f;
            // The walls fill the height from the bed floor up to the belt line. They are 0.08
            // thick and centred 0.04 inside HalfW, which brings their outer faces flush with the
            // body's side.
            float wallH = _s.BeltY - floor;
            var wall = CarMeshes.RoundedBox(new Vector3(0.08f, wallH, len), 0.03f);
            for (int side = -1; side <= 1; side += 2)
                car.Panel(CarCatalog.BodyPart, "BedWall", t, new Vector3(side * (car.HalfW - 0.04f), floor + wallH * 0.5f, bedRear + len * 0.5f), wall, BodyPaint(_s));
            car.Panel(CarCatalog.BodyPart, "BedFront", t, new Vector3(0, floor + wallH * 0.5f, bedFront),
                CarMeshes.RoundedBox(new Vector3(_s.Width - 0.1f, wallH, 0.07f), 0.03f), BodyPaint(_s));
            car.Mesh("BedFloor", t, new Vector3(0, floor + 0.01f, bedRear + len * 0.5f), CarMeshes.RoundedBox(new Vector3(_s.Width - 0.16f, 0.03f, len - 0.04f), 0.01f, 1), Dark());
        }
        if (_s.Mavelo)
        {
            // The taxi's roof sign.
            var sign = car.Mesh("TaxiSign", t, new Vector3(0, _s.RoofY + 0.1f, (car.Rfz + car.Rrz) * 0.5f + 0.1f), CarMeshes.RoundedBox(new Vector3(0.55f, 0.16f, 0.22f), 0.05f),
                Lamp(new Color(1f, 0.92f, 0.55f), new Color(0.6f, 0.5f, 0.1f)));
            // A child of the sign, so its height is relative: 0.1 - 0.09 puts it 0.01 above RoofY,
            // level with the top of the roof panel. The sign's lower face is at -0.08, so the two
            // overlap slightly.
            car.Mesh("TaxiSignBase", sign.Transform, new Vector3(0, -0.09f, 0), CarMeshes.RoundedBox(new Vector3(0.6f, 0.03f, 0.26f), 0.01f, 1), Dark());
        }
        if (_s.Style == BodyStyle.Suv)
        {
            for (int side = -1; side <= 1; side += 2)
                car.Mesh("RoofRail", t, new Vector3(side * (car.CabinHalf(_s.RoofY) - 0.05f), _s.RoofY + 0.06f, (car.Rfz + car.Rrz) * 0.5f),
                    CarMeshes.RoundedBox(new Vector3(0.04f, 0.04f, MathF.Abs(car.Rfz - car.Rrz) - 0.2f), 0.015f, 1), Dark());
        }
    }

    /// <summary>
    /// Lays a box of height 1 between a and b: centred on their midpoint, its y turned along the
    /// line and scaled to the distance, which leaves the thickness unchanged. The points must
    /// differ, as a zero direction cannot be normalised. Rotation and scale are set afterwards
    /// because Panel takes only a position.
    /// </summary>
    private void Strut(string name, Transform t, Vector3 a, Vector3 b, Mesh unit, int side)
    {
        var mid = (a + b) * 0.5f;
        var dir = b - a;
        float len = dir.Length();
        var up = Vector3.Normalize(dir);
        // Orient the unit box's y along the strut.
        var fwd = Vector3.Normalize(Vector3.Cross(new Vector3(side, 0, 0), up));
        // A strut lying along x is parallel to the side vector, so the cross product is zero and
        // normalising it gives NaN. Z is at right angles to such a strut and serves instead.
        if (float.IsNaN(fwd.X)) fwd = Vector3.UnitZ;
        var rot = MathUtil.LookRotation(fwd, up);
        var o = car.Panel(CarCatalog.BodyPart, name, t, mid, unit, BodyPaint(_s));
        o.Transform.LocalRotation = rot;
        o.Transform.LocalScale = new Vector3(1, len, 1);
    }

    /// <summary>
    /// Makes a flat pane in the root's space, from the belt to the roof, narrowing with the cabin.
    /// BuildWipers repeats these four y and z values to lie on the same plane.
    /// </summary>
    private Mesh WindscreenMesh()
    {
        float y0 = _s.BeltY - 0.02f, y1 = _s.RoofY - 0.03f;
        float z0 = car.Wz + 0.02f, z1 = car.Rfz + 0.04f;
        float h0 = car.CabinHalf(y0) - 0.02f, h1 = car.CabinHalf(y1) - 0.02f;
        // Swapping the slope's two components and negating one gives a vector at right angles to
        // it, pointing forwards and up. The pane is lifted 0.012 along it to stay clear of the
        // greenhouse glass behind.
        var normal = Vector3.Normalize(new Vector3(0, z0 - z1, y1 - y0));
        var off = normal * 0.012f;
        var mb = new MeshBuilder();
        const int n = 6;
        var idx = new int[n + 1, 2];
        for (int i = 0; i <= n; i++)
        {
            float k = (float)i / n;
            float y = y0 + (y1 - y0) * k, z = z0 + (z1 - z0) * k, h = h0 + (h1 - h0) * k;
            for (int side = 0; side < 2; side++)
            {
                float x = side == 0 ? -h : h;
                // The texture's u runs from 0 at -x to 1 at +x, and v from 1 at the foot to 0 at
                // the top.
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

    /// <summary>The rear bumper, grille and mirrors.</summary>
    public void BuildTrim()
    {
        var t = car.Root.Transform;
        var dark = Dark();
        float r = _s.RearZ;
        car.Mesh("RearBumper", t, new Vector3(0, _s.Sill + 0.15f, r + 0.05f), CarMeshes.RoundedBox(new Vector3(_s.Width + 0.02f, 0.22f, 0.2f), 0.08f, 3), dark);
        car.Mesh("Grille", t, new Vector3(0, _s.NoseY - 0.08f, _s.FrontZ - 0.01f), CarMeshes.RoundedBox(new Vector3(_s.Width * 0.42f, 0.12f, 0.06f), 0.03f), dark);
        for (int side = -1; side <= 1; side += 2)
        {
            var mirror = car.Panel(CarCatalog.BodyPart, "Mirror", t, new Vector3(side * (car.CabinHalf(_s.BeltY) + 0.12f), _s.BeltY + 0.1f, car.Wz - 0.08f),
                CarMeshes.RoundedBox(new Vector3(0.16f, 0.1f, 0.09f), 0.035f), BodyPaint(_s));
            // The housing's back face is at -0.045 and this plate spans -0.052 to -0.042, so it is
            // seated in the housing and shows towards the rear.
            car.Mesh("MirrorGlass", mirror.Transform, new Vector3(0, 0, -0.047f), CarMeshes.RoundedBox(new Vector3(0.13f, 0.075f, 0.01f), 0.004f, 1),
                CarCatalog.Chrome());
        }
    }

    /// <summary>The mounts the garage swaps parts on (spoiler, front bumper, side skirts), with the stock parts.</summary>
    public void BuildSlots()
    {
        var t = car.Root.Transform;
        // Parts are modelled for a car of MountWidth. The scale goes on the mount and not on the
        // part, so whatever is hung there fits this car.
        float widthScale = _s.Width / CarCatalog.MountWidth;
        Vector3 spoilerAt = _s.Style switch
        {
            BodyStyle.Hatchback or BodyStyle.Suv or BodyStyle.Pickup => new Vector3(0, _s.RoofY - 0.01f, car.Rrz + 0.02f),
            _ => new Vector3(0, _s.DeckY - 0.01f, _s.RearZ + 0.22f),
        };
        var spoilerMount = car.Obj("SpoilerMount", t, spoilerAt);
        // A mount at the roof's rear edge is narrowed to 0.85, because the cabin tapers in above
        // the belt.
        spoilerMount.Transform.LocalScale = new Vector3(widthScale * (_s.Style is BodyStyle.Hatchback or BodyStyle.Suv or BodyStyle.Pickup ? 0.85f : 1f), 1, 1);
        if (_s.Style == BodyStyle.Coupe)
            car.Panel(CarCatalog.SpoilerPart, "Ducktail", spoilerMount.Transform, Vector3.Zero,
                new MeshBuilder().AddRoundedBox(new Vector3(1.5f, 0.05f, 0.16f), 0.02f, 2, MeshBuilder.TRS(new Vector3(0, 0.03f, -0.03f), MathUtil.Euler(-14, 0, 0), Vector3.One)).ToMesh("Ducktail"),
                RoofPaint(_s));
        else
        {
            // Styles without a stock spoiler still record an empty object with a holder, so the
            // spoiler part has one stock object for each body style, just as the coupe does.
            var empty = car.Obj("SpoilerStock", spoilerMount.Transform, Vector3.Zero);
            empty.AddComponent<MaterialHolder>();
            car.Stock(CarCatalog.SpoilerPart, empty);
        }

        var bumperMount = car.Obj("FrontBumperMount", t, new Vector3(0, _s.Sill + 0.16f, _s.FrontZ - 0.07f));
        bumperMount.Transform.LocalScale = new Vector3(widthScale, 1, 1);
        // BeginSubMesh splits the intake strip from the bumper, and the materials passed to Panel
        // must follow that order: body paint first, dark second. The holder works on the first
        // material, so the strip stays dark when the bumper is recoloured.
        var bumper = new MeshBuilder().AddRoundedBox(new Vector3(1.8f, 0.24f, 0.2f), 0.08f, 3).BeginSubMesh()
            .AddRoundedBox(new Vector3(0.8f, 0.07f, 0.05f), 0.02f, 1, MeshBuilder.At(new Vector3(0, -0.04f, 0.09f))).ToMesh("Bumper");
        car.Panel(CarCatalog.BumperPart, "FrontBumper", bumperMount.Transform, Vector3.Zero, bumper, BodyPaint(_s), Dark());

        // The skirt fills the gap between the arches less 0.1, and is never shorter than 0.5. Arch
        // edges at 0.85 and -0.85 give a length of 1.6; a gap of 0.4 would give 0.3 and is raised
        // to 0.5.
        float zMid = (car.FrontArchRear + car.RearArchFront) * 0.5f, len = MathF.Max(0.5f, car.FrontArchRear - car.RearArchFront - 0.1f);
        for (int side = -1; side <= 1; side += 2)
        {
            var mount = car.Obj(side < 0 ? "SkirtLeftMount" : "SkirtRightMount", t, new Vector3(side * (car.HalfW + 0.01f), _s.Sill + 0.035f, zMid));
            mount.Transform.LocalScale = new Vector3(1, 1, len / CarCatalog.SkirtLength);
            car.Panel(CarCatalog.SkirtPart, "SideSkirt", mount.Transform, Vector3.Zero, CarMeshes.RoundedBox(new Vector3(0.05f, 0.06f, CarCatalog.SkirtLength), 0.02f), Dark());
        }
    }

    /// <summary>Wipers at the foot of the windscreen, sweeping across it.</summary>
    public void BuildWipers()
    {
        var t = car.Root.Transform;
        float y0 = _s.BeltY - 0.02f, y1 = _s.RoofY - 0.03f, z0 = car.Wz + 0.02f, z1 = car.Rfz + 0.04f;
        var along = Vector3.Normalize(new Vector3(0, y1 - y0, z1 - z0));
        var normal = Vector3.Normalize(new Vector3(0, z0 - z1, y1 - y0));
        // Turns the wiper so that its z is the glass normal and its y runs up the slope, which
        // makes a turn about z sweep along the pane.
        var rot = MathUtil.LookRotation(normal, along);
        var localX = Vector3.Transform(Vector3.UnitX, rot);
        // Makes the arm reach towards the car's +x whichever way the rotation leaves local x
        // pointing, and gives the sweep the matching sign.
        float dir = localX.X >= 0 ? 1f : -1f;
        var wipers = new List<WiperAnimator>();
        float halfGlass = car.CabinHalf(y0);
        // Each arm is 0.8 of the half width long and starts at its pivot. With a half width of
        // 0.75 the first runs from -0.6 to 0 and the second from 0.05 to 0.65, so at rest they
        // neither overlap nor leave the glass.
        foreach (float wx in new[] { -halfGlass * 0.8f, 0.05f })
        {
            var w = car.Obj("Wiper", t, new Vector3(wx, y0 + 0.03f, z0 - 0.02f) + normal * 0.03f, rot);
            car.Mesh("WiperArm", w.Transform, new Vector3(dir * halfGlass * 0.4f, 0.02f, 0.01f), CarMeshes.RoundedBox(new Vector3(halfGlass * 0.8f, 0.02f, 0.015f), 0.006f, 1), Dark());
            wipers.Add(w.AddComponent<WiperAnimator>(a => a.SweepAngle = dir * 100f));
        }
        car.Parts.Wipers = wipers.ToArray();
    }

    /// <summary>The front and rear plates, their text shown by a world text each.</summary>
    public WorldText[] BuildPlates()
    {
        var t = car.Root.Transform;
        var white = new Material(new Color(0.95f, 0.95f, 0.93f), "Plate") { Smoothness = 0.4f };
        var blue = new Material(new Color(0.08f, 0.2f, 0.6f), "Plate Band");
        var result = new List<WorldText>();
        // The plate hangs 0.25 below the tail but at least 0.32 above the sill: with a sill at
        // 0.25 and a tail at 0.8 it is the larger of 0.57 and 0.55. A pickup's stays below its bed
        // floor.
        float rearY = _s.Style == BodyStyle.Pickup ? _s.Sill + 0.28f : MathF.Max(_s.Sill + 0.32f, _s.TailY - 0.25f);
        foreach (var (name, pos, yaw) in new[]
        {
            ("FrontPlate", new Vector3(0, _s.Sill + 0.2f, _s.FrontZ + 0.05f), MathF.PI),
            ("RearPlate", new Vector3(0, rearY, _s.RearZ - 0.06f), 0f),
        })
        {
            var plate = car.Mesh(name, t, pos, CarMeshes.RoundedBox(new Vector3(0.52f, 0.12f, 0.02f), 0.008f, 1), white);
            // Band and text sit on the plate's -z side, which already faces backwards on the rear
            // plate; the front one is turned by half a circle.
            plate.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            car.Mesh("PlateBand", plate.Transform, new Vector3(0.23f, 0, -0.0115f),
                new MeshBuilder().AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.05f, 0.11f)).ToMesh("Band"), blue);
            // The plate's face is at -0.01, the band at -0.0115 and the text at -0.012, so none of
            // them share a plane. The text spans x from -0.24 to 0.2 and ends just before the
            // band, which starts at 0.205.
            var textObj = car.Obj("PlateText", plate.Transform, new Vector3(-0.02f, 0, -0.012f));
            result.Add(textObj.AddComponent<WorldText>(w => { w.Size = new Vector2(0.44f, 0.1f); w.text = _s.PlateText; }));
        }
        // The front plate's text comes first, then the rear's.
        return result.ToArray();
    }
}
