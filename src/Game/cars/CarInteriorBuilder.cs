using CityDrive.Engine.Rendering;
using static CityDrive.Game.Cars.CarMaterials;

namespace CityDrive.Game.Cars;

/// <summary>
/// The cabin: the seats with their cameras and anchors, the dashboard with its binnacle and centre stack, the
/// steering wheel, door trims, carpet and headliner, the places of the seat-view buttons and the cleaning cameras.
/// The button places are chosen on the screen of the seat view and cast back into the cabin, so the buttons stay
/// apart and clear of the on-screen pedals and steering arrows whatever the body's size.
/// </summary>
internal sealed class CarInteriorBuilder(CarBuildContext car)
{
    // The seat view's lens: the main camera at the seat camera, looking this far down.
    private const float SeatViewFov = 74f, SeatViewLookDown = 14f, SeatViewAspect = 16f / 9f;
    // Layout screen the button places are given in.
    private const float LayoutW = 1280f, LayoutH = 720f;
    // The wheel, the dials and the centre stack as the driver sees them, in layout pixels: the seat-view buttons and the
    // HUD are laid out round these.
    internal const float WheelHubScreenY = 520f, WheelScreenRadius = 110f, BinnacleScreenWidth = 210f;
    private const float DashboardRowY = 400f;
    private const float ReferenceStackDepth = 0.75f;
    private static float Focal => LayoutH * 0.5f / MathF.Tan(SeatViewFov * 0.5f * MathUtil.Deg2Rad);

    private readonly CarSpec _s = car.Spec;

    private static Material DashTrim() => new(new Color(0.11f, 0.11f, 0.12f), "Dashboard") { Smoothness = 0.2f };
    private static Material CabinTrim() => new(new Color(0.46f, 0.44f, 0.41f), "Cabin Trim") { Smoothness = 0.12f };
    private static Material SeatCloth() => new(new Color(0.22f, 0.22f, 0.24f), "Seat Cloth") { Smoothness = 0.05f };
    private static Material Gauge() => new(new Color(0.2f, 0.26f, 0.3f), "Gauge") { Smoothness = 0.8f, EmissionColor = new Color(0.08f, 0.12f, 0.14f) };

    private float SeatX(int side) => side * car.HalfW * 0.42f;
    private float SeatY => _s.Sill + 0.2f;
    // Far enough back from the dashboard for the driver's knees, but in front of the cabin's back wall (short pickup cab).
    private float SeatZ => MathF.Max(MathF.Min(car.BPillarZ + 0.12f, car.Wz - 1.15f), car.TubRearZ + 0.42f);
    private Vector3 SeatCameraLocal => new(0, 0.78f + (_s.RoofY - _s.BeltY - 0.5f) * 0.4f, -0.08f);
    private Vector3 Eye(int side) => new Vector3(SeatX(side), SeatY, SeatZ) + SeatCameraLocal;
    private float DashFaceZ => car.Wz - 0.46f;
    private float DoorInnerX => car.CabinHalf(_s.BeltY) - 0.06f;

    // ---- the seat view's screen cast into the cabin ------------------------------------------

    /// <summary>The view ray through a layout-screen point of a seat's view, in car space.</summary>
    private static Vector3 SeatRay(float px, float py)
    {
        float tanH = MathF.Tan(SeatViewFov * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((px / (LayoutW * 0.5f) - 1f) * tanH * SeatViewAspect, (1f - py / (LayoutH * 0.5f)) * tanH, 1f);
        return Vector3.Normalize(Vector3.Transform(local, MathUtil.Euler(SeatViewLookDown, 0, 0)));
    }

    /// <summary>How far ahead of the driver's seat view a car-space point lies.</summary>
    private float Depth(Vector3 p) => Vector3.Transform(p - Eye(-1), Quaternion.Inverse(MathUtil.Euler(SeatViewLookDown, 0, 0))).Z;

    // A screen point of a seat's view cast onto the plane z = const (dashboard face) or x = const (a door's inside).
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
    public (Vector3 inDoor, Vector3 window) DoorButtonPlaces(int side, Vector3 doorAt)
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

    // ---- seats ---------------------------------------------------------------------------------

    /// <summary>A front seat beside its door, with its camera, its buttons' anchors and the place the walker steps out to.</summary>
    public CarParts.Seat BuildFrontSeat(bool driver, SceneObject door, SceneObject window, int side)
    {
        var t = car.Root.Transform;
        float x = SeatX(side), y = SeatY, z = SeatZ;
        var seat = car.Obj(driver ? "DriverSeat" : "PassengerSeat", t, new Vector3(x, y, z));
        var seatAt = seat.Transform.LocalPosition;
        var seatButton = car.Obj("SeatButtonPos", seat.Transform, SeatButtonPlace(side, seatAt));
        var getOut = car.Obj("GetOutButtonPos", seat.Transform, GetOutPlace(side, seatAt));
        var outPlace = car.Obj("GetingOutPosition", seat.Transform, new Vector3(side * (car.HalfW - MathF.Abs(x) + 0.9f), -y, 0.2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * MathF.PI / 2));
        var cam = car.Obj("SeatCamera", seat.Transform, SeatCameraLocal);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 68f; c.NearClipPlane = 0.05f; c.Depth = 2; });
        cam.SetActive(false);
        var cloth = SeatCloth();
        car.Mesh("SeatCushion", seat.Transform, Vector3.Zero, CarMeshes.RoundedBox(new Vector3(0.5f, 0.13f, 0.5f), 0.05f), cloth);
        var back = car.Mesh("SeatBack", seat.Transform, new Vector3(0, 0.36f, -0.27f), CarMeshes.RoundedBox(new Vector3(0.48f, 0.62f, 0.12f), 0.05f), cloth);
        back.Transform.LocalRotation = MathUtil.Euler(-10, 0, 0);
        car.Mesh("Headrest", back.Transform, new Vector3(0, 0.4f, -0.01f), CarMeshes.RoundedBox(new Vector3(0.26f, 0.16f, 0.1f), 0.04f), cloth);
        return new CarParts.Seat
        {
            SeatObject = seat, Door = door, Window = window, Camera = cam, MainDoor = driver,
            In_DoorButtonPos = door.Transform.Find("In_DoorButtonPos"), Out_DoorButtonPos = door.Transform.Find("Out_DoorButtonPos"),
            WindowButtonPos = door.Transform.Find("WindowButtonPos"),
            SeatButtonPos = seatButton.Transform, GetOutButtonPos = getOut.Transform, GetingOutPosition = outPlace.Transform,
        };
    }

    /// <summary>The rear bench, and the passenger's place on it.</summary>
    public void BuildRearBench()
    {
        var t = car.Root.Transform;
        float rz = car.BPillarZ - 0.5f;
        // The bench sits on the cabin floor, raised where it rides over the rear wheels.
        float benchY = MathF.Max(_s.Sill + 0.2f, car.FloorY(rz) + 0.08f);
        var bench = car.Mesh("RearSeat", t, new Vector3(0, benchY, rz), CarMeshes.RoundedBox(new Vector3(_s.Width - 0.3f, 0.14f, 0.5f), 0.05f), SeatCloth());
        car.Mesh("RearSeatBack", bench.Transform, new Vector3(0, 0.32f, -0.24f), CarMeshes.RoundedBox(new Vector3(_s.Width - 0.3f, 0.6f, 0.12f), 0.05f), SeatCloth());
        car.Parts.SittingPos = car.Obj("SittingPos", t, new Vector3(car.HalfW * 0.45f, benchY + 0.08f, rz)).Transform;
    }

    // The inside face of a door: trim panel with an armrest, in the cabin's colour.
    public void BuildDoorTrim(Transform door, int side, float len, float bottom, float top)
    {
        var trim = CabinTrim();
        car.Mesh("DoorTrim", door, new Vector3(-side * 0.048f, (bottom + top) * 0.5f + 0.02f, -len * 0.5f),
            CarMeshes.RoundedBox(new Vector3(0.02f, top - bottom - 0.02f, len - 0.08f), 0.01f, 1), trim);
        car.Mesh("Armrest", door, new Vector3(-side * 0.075f, _s.BeltY - 0.25f, -len * 0.55f),
            CarMeshes.RoundedBox(new Vector3(0.06f, 0.05f, len * 0.5f), 0.02f, 1), DashTrim());
    }

    // ---- the cabin -----------------------------------------------------------------------------

    /// <summary>The dashboard and what is on it, the carpet and headliner, then the seat-view buttons' places and the cleaning cameras.</summary>
    public void BuildCabin()
    {
        var t = car.Root.Transform;
        BuildDashboard(t);
        float dx = SeatX(-1), face = DashFaceZ;
        Transform A(string name, Vector3 p) => car.Obj(name, t, p).Transform;
        // Places picked on the driver's screen (1280x720), round the wheel and dials in the middle: the horn by the
        // steering arrows (bottom left), the dashboard functions in one row right of the dials, the handbrake and the
        // gear button over the pedals (bottom right), the cleaning button on the glass.
        var parts = car.Parts;
        parts.HornButtonPosition = A("HornButtonPosition", OnPlaneZ(-1, 360f, 640f, face));
        parts.StartButtonPos = A("StartButtonPos", OnPlaneZ(-1, 815f, DashboardRowY, face));
        parts.LightButtonPos = A("LightButtonPos", OnPlaneZ(-1, 893f, DashboardRowY, face));
        parts.IndicatorButtoPos = A("IndicatorButtoPos", OnPlaneZ(-1, 981f, DashboardRowY, face));
        parts.WiperButtonPos = A("WiperButtonPos", OnPlaneZ(-1, 1086f, DashboardRowY, face));
        parts.RadioButtonPos = A("RadioButtonPos", OnPlaneZ(-1, 1178f, DashboardRowY, face));
        parts.GearButtonPos = A("GearButtonPos", OnPlaneZ(-1, 1000f, 470f, face));
        parts.BrakeButtonPos = A("BrakeButtonPos", OnPlaneZ(-1, 1180f, 530f, face));
        parts.DashboardCleaningButton = A("DashboardCleaningButton", OnPlaneZ(-1, 330f, 330f, car.Wz - 0.05f));

        // Cleaning cameras: 0 looks at the car from beside it, 1 at the windscreen from the driver's seat.
        var outside = car.Obj("CleaningCameraOutside", t, new Vector3(-(car.HalfW + 2.6f), _s.RoofY + 0.4f, 0.3f));
        outside.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, _s.BeltY, 0) - outside.Transform.LocalPosition, Vector3.UnitY);
        outside.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.Depth = 3; });
        outside.SetActive(false);
        var headAt = new Vector3(dx, _s.Sill + 1.0f, car.BPillarZ);
        var inside = car.Obj("CleaningCameraInside", t, headAt);
        inside.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, (_s.BeltY + _s.RoofY) * 0.5f, (car.Wz + car.Rfz) * 0.5f) - headAt, Vector3.UnitY);
        inside.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.05f; c.Depth = 3; });
        inside.SetActive(false);
        parts.CleaningCameras = [outside, inside];
    }

    private void BuildDashboard(Transform t)
    {
        var dash = DashTrim();
        float belt = _s.BeltY, halfIn = car.CabinHalf(belt) - 0.01f;
        // Dashboard: low at the windscreen so the bonnet shows over it, high and square at the driver.
        var profile = new List<Vector2>
        {
            new(car.Wz + 0.04f, belt - 0.05f), new(car.Wz - 0.2f, belt + 0.03f), new(DashFaceZ + 0.02f, belt + 0.04f),
            new(DashFaceZ, belt - 0.02f), new(DashFaceZ + 0.02f, belt - 0.24f), new(car.Wz - 0.2f, _s.Sill + 0.2f), new(car.Wz + 0.04f, _s.Sill + 0.2f),
        };
        car.Mesh("Dashboard", t, Vector3.Zero, CarMeshes.Extrude(CarMeshes.Smooth(profile, 1), halfIn, 0.03f, bevelSteps: 1), dash);

        // Instrument binnacle in front of the driver, its two dials facing him.
        float dx = SeatX(-1);
        var binnacleAt = new Vector3(dx, belt + 0.08f, DashFaceZ + 0.1f);
        var binnacle = car.Mesh("Binnacle", t, binnacleAt, CarMeshes.RoundedBox(new Vector3(0.44f, 0.12f, 0.2f), 0.05f), dash);
        binnacle.Transform.LocalScale = Vector3.One * MathF.Min(1f, BinnacleScreenWidth * Depth(binnacleAt) / (0.44f * Focal));
        var dial = new MeshBuilder().AddCylinder(0.045f, 0.01f, 20, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).ToMesh("Dial");
        foreach (float ox in new[] { -0.1f, 0.1f })
            car.Mesh("Dial", binnacle.Transform, new Vector3(ox, -0.01f, -0.1f), dial, Gauge());

        // Centre stack and console down to the floor between the front seats.
        float consoleFront = DashFaceZ + 0.05f, consoleRear = SeatZ - 0.2f, consoleLen = MathF.Max(0.3f, consoleFront - consoleRear);
        // The stack hangs from the dashboard's top; in a cab that seats the driver close, it is smaller so it stays in view.
        var stackTop = new Vector3(0, belt, DashFaceZ + 0.02f);
        var stack = car.Obj("CentreStackMount", t, stackTop);
        stack.Transform.LocalScale = Vector3.One * Math.Clamp(Depth(stackTop) / ReferenceStackDepth, 0.45f, 1f);
        car.Mesh("CentreStack", stack.Transform, new Vector3(0, -0.2f, 0), CarMeshes.RoundedBox(new Vector3(0.3f, 0.34f, 0.1f), 0.03f), dash);
        car.Mesh("RadioScreen", stack.Transform, new Vector3(0, -0.055f, -0.055f),
            new MeshBuilder().AddQuad(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, new Vector2(0.2f, 0.08f)).ToMesh("Screen"),
            new Material(new Color(0.1f, 0.3f, 0.45f), "Screen") { Unlit = true, EmissionColor = new Color(0.05f, 0.2f, 0.3f) });
        car.Mesh("Console", t, new Vector3(0, _s.Sill + 0.25f, consoleRear + consoleLen * 0.5f), CarMeshes.RoundedBox(new Vector3(0.24f, 0.22f, consoleLen), 0.04f), dash);

        // Steering wheel: the rim tilted towards the driver, its hub under the horn button.
        var hub = OnPlaneZ(-1, 640f, WheelHubScreenY, DashFaceZ - 0.1f);
        var steering = car.Obj("SteeringWheel", t, hub, MathUtil.Euler(-22, 0, 0));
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
        car.Mesh("SteeringColumn", steering.Transform, new Vector3(0, 0, 0.16f),
            new MeshBuilder().AddCylinder(0.035f, 0.28f, 10, caps: true, transform: Matrix4x4.CreateRotationX(MathF.PI / 2)).ToMesh("Column"), dash);

        // Carpet over the tub's floor, a piece for each run of one height.
        var carpet = new Material(new Color(0.09f, 0.09f, 0.1f), "Carpet") { Smoothness = 0.02f };
        float cHalf = car.CabinHalf(belt) - 0.02f, runStart = car.Wz - 0.3f, runY = car.FloorY(runStart);
        for (float z = runStart; ; z -= 0.04f)
        {
            bool end = z <= car.TubRearZ + 0.08f;
            float y = end ? runY : car.FloorY(z);
            if (end || MathF.Abs(y - runY) > 0.001f)
            {
                if (runStart - z > 0.05f)
                    car.Mesh("Carpet", t, new Vector3(0, runY + 0.008f, (runStart + z) * 0.5f), MeshBuilder.Box(new Vector3(cHalf * 2f, 0.016f, runStart - z)), carpet);
                if (end) break;
                runStart = z; runY = y;
            }
        }

        // Headliner under the roof panel, so the roof is not body colour from inside.
        float hz0 = car.Rfz - 0.02f, hz1 = car.Rrz + 0.02f;
        if (hz0 > hz1)
            car.Mesh("Headliner", t, new Vector3(0, _s.RoofY - 0.07f, (hz0 + hz1) * 0.5f),
                CarMeshes.RoundedBox(new Vector3(car.CabinHalf(_s.RoofY) * 2f - 0.04f, 0.02f, hz0 - hz1), 0.01f, 1), CabinTrim());
    }
}
