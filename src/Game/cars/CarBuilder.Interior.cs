using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Cars;

/// <summary>
/// The cabin: dashboard with its binnacle and centre stack, the steering wheel, door trims and headliner, and the
/// places of the seat-view buttons. Those places are chosen on the screen of the seat view and cast back into the
/// cabin, so the buttons stay apart and clear of the on-screen pedals and steering arrows whatever the body's size.
/// </summary>
public sealed partial class CarBuilder
{
    // The seat view's lens: the main camera at the seat camera, looking this far down.
    private const float SeatViewFov = 74f, SeatViewLookDown = 14f, SeatViewAspect = 16f / 9f;
    // Layout screen the button places are given in.
    private const float LayoutW = 1280f, LayoutH = 720f;

    private static Material DashTrim() => new(new Color(0.11f, 0.11f, 0.12f), "Dashboard") { Smoothness = 0.2f };
    private static Material CabinTrim() => new(new Color(0.46f, 0.44f, 0.41f), "Cabin Trim") { Smoothness = 0.12f };
    private static Material SeatCloth() => new(new Color(0.22f, 0.22f, 0.24f), "Seat Cloth") { Smoothness = 0.05f };
    private static Material Gauge() => new(new Color(0.2f, 0.26f, 0.3f), "Gauge") { Smoothness = 0.8f, EmissionColor = new Color(0.08f, 0.12f, 0.14f) };

    private float SeatX(int side) => side * HalfW * 0.42f;
    private float SeatY => _s.Sill + 0.2f;
    // Far enough back from the dashboard for the driver's knees, but in front of the cabin's back wall (short pickup cab).
    private float SeatZ => MathF.Max(MathF.Min(BPillarZ + 0.12f, Wz - 1.15f), TubRearZ + 0.42f);
    private Vector3 SeatCameraLocal => new(0, 0.78f + (_s.RoofY - _s.BeltY - 0.5f) * 0.4f, -0.08f);
    private Vector3 Eye(int side) => new Vector3(SeatX(side), SeatY, SeatZ) + SeatCameraLocal;
    private float DashFaceZ => Wz - 0.46f;
    private float DoorInnerX => CabinHalf(_s.BeltY) - 0.06f;

    /// <summary>The view ray through a layout-screen point of the seat view from the seat on <paramref name="side"/>, in car space.</summary>
    private static Vector3 SeatRay(float px, float py)
    {
        float tanH = MathF.Tan(SeatViewFov * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((px / (LayoutW * 0.5f) - 1f) * tanH * SeatViewAspect, (1f - py / (LayoutH * 0.5f)) * tanH, 1f);
        return Vector3.Normalize(Vector3.Transform(local, MathUtil.Euler(SeatViewLookDown, 0, 0)));
    }

    // A screen point of a seat's view cast onto the plane z = const (dashboard face) or x = const (a door's inside).
    // The wheel, the dials and the centre stack as the driver sees them, in layout pixels: the seat-view buttons and the
    // HUD are laid out round these.
    internal const float WheelHubScreenY = 520f, WheelScreenRadius = 110f, BinnacleScreenWidth = 210f;
    private const float DashboardRowY = 400f;
    private const float ReferenceStackDepth = 0.75f;
    private static float Focal => LayoutH * 0.5f / MathF.Tan(SeatViewFov * 0.5f * MathUtil.Deg2Rad);

    /// <summary>How far ahead of the driver's seat view a car-space point lies.</summary>
    private float Depth(Vector3 p) => Vector3.Transform(p - Eye(-1), Quaternion.Inverse(MathUtil.Euler(SeatViewLookDown, 0, 0))).Z;

    private Vector3 OnPlaneZ(int side, float px, float py, float z)
    {
        var eye = Eye(side); var d = SeatRay(px, py);
        return eye + d * ((z - eye.Z) / d.Z);
    }

    private Vector3 OnPlaneX(int side, float px, float py, float x)
    {
        var eye = Eye(side); var d = SeatRay(px, py);
        return eye + d * ((x - eye.X) / d.X);
    }

    // The driver's view puts its own door on the left; the passenger's is its mirror.
    private static float Mirror(int side, float px) => side < 0 ? px : LayoutW - px;

    /// <summary>Places of a door's inside buttons, in the door's space: laid out for the driver's view, which sees both doors.</summary>
    private (Vector3 inDoor, Vector3 window) DoorButtonPlaces(int side, Vector3 doorAt)
    {
        const int driver = -1;
        float x = side * DoorInnerX;
        // The far door's buttons stand up by its window, above the dashboard row.
        var window = OnPlaneX(driver, side < 0 ? 130f : 1190f, side < 0 ? 380f : 250f, x);
        var inDoor = OnPlaneX(driver, side < 0 ? 115f : 1205f, side < 0 ? 455f : 320f, x);
        return (inDoor - doorAt, window - doorAt);
    }

    /// <summary>A seat's get-out button by its own door, up where no on-screen control sits.</summary>
    private Vector3 GetOutPlace(int side, Vector3 seatAt) => OnPlaneX(side, Mirror(side, 150f), 300f, side * DoorInnerX) - seatAt;

    /// <summary>A seat's button as the other front seat sees it: across the cabin, high by the far door.</summary>
    private Vector3 SeatButtonPlace(int side, Vector3 seatAt) =>
        OnPlaneX(-side, side > 0 ? 1110f : Mirror(-side, 1130f), side > 0 ? 180f : 300f, side * DoorInnerX) - seatAt;

    // Where the cabin's open tub ends at the back: just behind the rear doors, so the body closes round them.
    private float TubRearZ
    {
        get
        {
            float bp = BPillarZ;
            float rearEnd = MathF.Max(MathF.Min(RearArchFront, Bz + 0.05f), bp - 1.1f);
            if (_s.Style == BodyStyle.Pickup) rearEnd = MathF.Max(Bz + 0.02f, bp - 1.0f);
            return rearEnd + 0.02f;
        }
    }

    /// <summary>The cabin floor's height at z: low between the wheels, stepped up over the arches.</summary>
    private float FloorY(float z)
    {
        float floor = _s.Sill + 0.1f, overArch = _s.WheelRadius + ArchRadius + 0.06f;
        foreach (float axle in new[] { _s.FrontAxleZ, _s.RearAxleZ })
            if (MathF.Abs(z - axle) < ArchRadius + 0.2f) floor = MathF.Max(floor, overArch);
        return floor;
    }

    private void BuildCabin(Transform t)
    {
        var dash = DashTrim();
        float belt = _s.BeltY, halfIn = CabinHalf(belt) - 0.01f;
        // Dashboard: low at the windscreen so the bonnet shows over it, high and square at the driver.
        var profile = new List<Vector2>
        {
            new(Wz + 0.04f, belt - 0.05f), new(Wz - 0.2f, belt + 0.03f), new(DashFaceZ + 0.02f, belt + 0.04f),
            new(DashFaceZ, belt - 0.02f), new(DashFaceZ + 0.02f, belt - 0.24f), new(Wz - 0.2f, _s.Sill + 0.2f), new(Wz + 0.04f, _s.Sill + 0.2f),
        };
        Mesh("Dashboard", t, Vector3.Zero, CarMeshes.Extrude(CarMeshes.Smooth(profile, 1), halfIn, 0.03f, bevelSteps: 1), dash);

        // Instrument binnacle in front of the driver, its two dials facing him.
        float dx = SeatX(-1);
        var binnacleAt = new Vector3(dx, belt + 0.08f, DashFaceZ + 0.1f);
        var binnacle = Mesh("Binnacle", t, binnacleAt, RoundedBox(new Vector3(0.44f, 0.12f, 0.2f), 0.05f), dash);
        binnacle.Transform.LocalScale = Vector3.One * MathF.Min(1f, BinnacleScreenWidth * Depth(binnacleAt) / (0.44f * Focal));
        var dial = new MeshBuilder().AddCylinder(0.045f, 0.01f, 20, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).ToMesh("Dial");
        foreach (float ox in new[] { -0.1f, 0.1f })
            Mesh("Dial", binnacle.Transform, new Vector3(ox, -0.01f, -0.1f), dial, Gauge());

        // Centre stack and console down to the floor between the front seats.
        float consoleFront = DashFaceZ + 0.05f, consoleRear = SeatZ - 0.2f, consoleLen = MathF.Max(0.3f, consoleFront - consoleRear);
        // The stack hangs from the dashboard's top; in a cab that seats the driver close, it is smaller so it stays in view.
        var stackTop = new Vector3(0, belt, DashFaceZ + 0.02f);
        var stack = Obj("CentreStackMount", t, stackTop);
        stack.Transform.LocalScale = Vector3.One * Math.Clamp(Depth(stackTop) / ReferenceStackDepth, 0.45f, 1f);
        Mesh("CentreStack", stack.Transform, new Vector3(0, -0.2f, 0), RoundedBox(new Vector3(0.3f, 0.34f, 0.1f), 0.03f), dash);
        Mesh("RadioScreen", stack.Transform, new Vector3(0, -0.055f, -0.055f),
            new MeshBuilder().AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.2f, 0.08f)).ToMesh("Screen"),
            new Material(new Color(0.1f, 0.3f, 0.45f), "Screen") { Unlit = true, EmissionColor = new Color(0.05f, 0.2f, 0.3f) });
        Mesh("Console", t, new Vector3(0, _s.Sill + 0.25f, consoleRear + consoleLen * 0.5f), RoundedBox(new Vector3(0.24f, 0.22f, consoleLen), 0.04f), dash);

        // Steering wheel: the rim tilted towards the driver, its hub under the horn button.
        var hub = OnPlaneZ(-1, 640f, WheelHubScreenY, DashFaceZ - 0.1f);
        var steering = Obj("SteeringWheel", t, hub, MathUtil.Euler(-22, 0, 0));
        // The same size on every car's screen: a cab that seats the driver close gets a smaller wheel, not a wall of rim.
        steering.Transform.LocalScale = Vector3.One * MathF.Min(1f, WheelScreenRadius * Depth(hub) / (0.187f * Focal));
        var rim = new MeshBuilder();
        const int segs = 20;
        float rr = 0.17f;
        for (int i = 0; i < segs; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / segs;
            var at = new Vector3(MathF.Cos(a) * rr, MathF.Sin(a) * rr, 0);
            rim.AddRoundedBox(new Vector3(0.034f, rr * MathF.Tau / segs + 0.012f, 0.034f), 0.015f, 1,
                MeshBuilder.TRS(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), Vector3.One));
        }
        foreach (float a in new[] { 0f, MathF.PI, -MathF.PI / 2 })
            rim.AddRoundedBox(new Vector3(rr, 0.035f, 0.02f), 0.01f, 1,
                MeshBuilder.TRS(new Vector3(MathF.Cos(a) * rr * 0.5f, MathF.Sin(a) * rr * 0.5f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), Vector3.One));
        rim.AddCylinder(0.06f, 0.05f, 16, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.02f));
        steering.AddComponent<MeshRenderer>(r => { r.Mesh = rim.ToMesh("Steering"); r.SharedMaterial = Dark(); });
        Mesh("SteeringColumn", steering.Transform, new Vector3(0, 0, 0.16f),
            new MeshBuilder().AddCylinder(0.035f, 0.28f, 10, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).ToMesh("Column"), dash);

        // Carpet over the tub's floor, a piece for each run of one height.
        var carpet = new Material(new Color(0.09f, 0.09f, 0.1f), "Carpet") { Smoothness = 0.02f };
        float cHalf = CabinHalf(belt) - 0.02f, runStart = Wz - 0.3f, runY = FloorY(runStart);
        for (float z = runStart; ; z -= 0.04f)
        {
            bool end = z <= TubRearZ + 0.08f;
            float y = end ? runY : FloorY(z);
            if (end || MathF.Abs(y - runY) > 0.001f)
            {
                if (runStart - z > 0.05f)
                    Mesh("Carpet", t, new Vector3(0, runY + 0.008f, (runStart + z) * 0.5f), MeshBuilder.Box(new Vector3(cHalf * 2f, 0.016f, runStart - z)), carpet);
                if (end) break;
                runStart = z; runY = y;
            }
        }

        // Headliner under the roof panel, so the roof is not body colour from inside.
        float hz0 = Rfz - 0.02f, hz1 = Rrz + 0.02f;
        if (hz0 > hz1)
            Mesh("Headliner", t, new Vector3(0, _s.RoofY - 0.07f, (hz0 + hz1) * 0.5f),
                RoundedBox(new Vector3(CabinHalf(_s.RoofY) * 2f - 0.04f, 0.02f, hz0 - hz1), 0.01f, 1), CabinTrim());
    }

    // The inside face of a door: trim panel with an armrest, in the cabin's colour.
    private void DoorTrim(Transform door, int side, float len, float bottom, float top)
    {
        var trim = CabinTrim();
        Mesh("DoorTrim", door, new Vector3(-side * 0.048f, (bottom + top) * 0.5f + 0.02f, -len * 0.5f),
            RoundedBox(new Vector3(0.02f, top - bottom - 0.02f, len - 0.08f), 0.01f, 1), trim);
        Mesh("Armrest", door, new Vector3(-side * 0.075f, _s.BeltY - 0.25f, -len * 0.55f),
            RoundedBox(new Vector3(0.06f, 0.05f, len * 0.5f), 0.02f, 1), DashTrim());
    }
}
