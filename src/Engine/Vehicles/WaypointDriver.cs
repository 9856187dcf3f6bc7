using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Vehicles;

/// <summary>
/// A computer driver for a <see cref="VehicleController"/>: it steers to a point ahead on its path, slows for the
/// corners it sees coming by their curvature, keeps to a cruise speed that follows the car's own top speed, eases off
/// behind a car in its way and pulls out past it, and backs up or goes back onto the path when it is stuck.
/// It drives only while the controller's <see cref="VehicleController.CanControl"/> is set.
/// </summary>
public sealed class WaypointDriver : Component
{
    public VehicleController? Vehicle;
    public Vector3[] Path = [];
    /// <summary>Share of the car's top speed it cruises at; a stronger car (higher top speed) cruises faster.</summary>
    public float CruiseShare = 0.55f;
    /// <summary>Cruise speed cap in km/h (a city street is no motorway).</summary>
    public float MaxCruiseSpeed = 115f;
    /// <summary>Sideways grip the driver trusts in a corner and the braking it plans with (m/s²).</summary>
    public float CornerGrip = 4.5f, PlannedBraking = 5f;
    public float ReachRadius = 6f;
    public float StuckSeconds = 2f, ReverseSeconds = 1.4f;
    /// <summary>Off the path by this much, or stuck this many times in a row, it is put back on the path.</summary>
    public float OffPathDistance = 22f;
    public int MaxStuckTries = 3;

    public int NextPoint { get; private set; } = 1;
    public bool Finished => Path.Length > 1 && NextPoint >= Path.Length - 1 && FlatDistance(Transform.Position, Path[^1]) < ReachRadius;
    public int Resets { get; private set; }
    public float TargetSpeed { get; private set; }
    /// <summary>The car it is easing off behind, if any.</summary>
    public SceneObject? BlockedBy { get; private set; }

    private float _stuck, _reverse, _flipped;
    private int _tries, _step;
    private bool _blocked;
    private float _blockedDistance;

    protected override void Awake() => Vehicle ??= GetComponent<VehicleController>();

    /// <summary>Starts over from the path's first point (a new race).</summary>
    public void Restart()
    {
        NextPoint = 1;
        _stuck = _reverse = _flipped = 0;
        _tries = 0;
        Resets = 0;
    }

    protected override void FixedUpdate()
    {
        var v = Vehicle;
        if (v is null || Path.Length < 2) return;
        if (!v.CanControl) { _stuck = 0; _reverse = 0; v.SetInputs(0, 0, 0); return; }
        if (!v.EngineRunning) v.StartEngine();
        float dt = Context.Time.FixedDeltaTime;
        var pos = Transform.Position;
        float speed = v.ForwardSpeed / 3.6f;

        Advance(pos);
        if (Recover(v, pos, speed, dt)) return;

        float look = 5f + MathF.Max(0, speed) * 0.55f;
        var target = PointAhead(pos, look);
        if (++_step % 5 == 0) LookAhead(v, pos, speed);
        if (_blocked)
        {
            // Pull out to the left of the car in the way.
            var fwd = Transform.Forward;
            target += Vector3.Normalize(new Vector3(-fwd.Z, 0, fwd.X)) * 2.6f;
        }
        var local = Transform.InverseTransformDirection(target - pos);
        float angle = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float steer = Math.Clamp(angle / MathF.Max(8f, v.SteerAngle * 0.8f), -1f, 1f);

        float wanted = WantedSpeed(v, pos);
        if (_blocked) wanted = MathF.Min(wanted, MathF.Max(3f, (_blockedDistance - 4f) * 0.8f));
        TargetSpeed = wanted;
        float err = wanted - speed;
        float throttle = err > 0 ? Math.Clamp(0.35f + err * 0.3f, 0f, 1f) : 0f;
        float brake = err < -1f ? Math.Clamp(-err * 0.4f, 0f, 1f) : 0f;
        // Braking at a standstill would put the gearbox in reverse; hold still instead.
        float hand = 0;
        if (speed < 0.8f && brake > 0) { brake = 0; hand = 1; }
        v.SetInputs(throttle, brake, steer, hand);
        TrackStuck(throttle, speed, dt);
    }

    private void Advance(Vector3 pos)
    {
        while (NextPoint < Path.Length - 1)
        {
            var p = Path[NextPoint];
            var seg = p - Path[NextPoint - 1];
            bool reached = FlatDistance(pos, p) < ReachRadius;
            bool passed = Vector3.Dot(Flat(p - pos), Flat(seg)) < 0;
            if (!reached && !passed) break;
            NextPoint++;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along the path from the car's place on its segment.</summary>
    public Vector3 PointAhead(Vector3 pos, float distance)
    {
        int i = Math.Clamp(NextPoint, 1, Path.Length - 1);
        var a = Path[i - 1];
        var b = Path[i];
        var ab = b - a;
        float len = ab.Length();
        float t = len > 0.01f ? Math.Clamp(Vector3.Dot(pos - a, ab) / (len * len), 0, 1) : 1;
        var from = a + ab * t;
        float left = distance;
        while (true)
        {
            float d = Vector3.Distance(from, b);
            if (d >= left) return from + (b - from) * (left / MathF.Max(d, 1e-4f));
            left -= d;
            if (++i >= Path.Length) return b;
            from = b;
            b = Path[i];
        }
    }

    /// <summary>Cruise speed, lowered for each corner ahead so the car can brake down to it in time (m/s).</summary>
    private float WantedSpeed(VehicleController v, Vector3 pos)
    {
        float cruise = MathF.Min(v.MaxSpeed * CruiseShare, MaxCruiseSpeed) / 3.6f;
        float best = cruise;
        float along = FlatDistance(pos, Path[Math.Min(NextPoint, Path.Length - 1)]);
        for (int k = NextPoint; k < Path.Length && along < 110f; k++)
        {
            float corner;
            if (k == Path.Length - 1) corner = 0; // stop at the end of the path
            else
            {
                var inDir = Flat(Path[k] - Path[k - 1]);
                var outDir = Flat(Path[k + 1] - Path[k]);
                float li = inDir.Length(), lo = outDir.Length();
                if (li < 0.01f || lo < 0.01f) { along += lo; continue; }
                float cos = Math.Clamp(Vector3.Dot(inDir, outDir) / (li * lo), -1f, 1f);
                float turn = MathF.Acos(cos);
                if (turn < 0.05f) { along += lo; continue; }
                float radius = (li + lo) * 0.5f / turn;
                corner = MathF.Sqrt(CornerGrip * radius);
            }
            float reach = MathF.Sqrt(corner * corner + 2 * PlannedBraking * along);
            best = MathF.Min(best, reach);
            if (k < Path.Length - 1) along += FlatDistance(Path[k], Path[k + 1]);
        }
        return best;
    }

    private void LookAhead(VehicleController v, Vector3 pos, float speed)
    {
        var fwd = Transform.Forward;
        float range = 7f + MathF.Max(0, speed) * 1.1f;
        var from = pos + Vector3.UnitY * 0.7f + fwd * 2.4f;
        _blocked = false;
        BlockedBy = null;
        if (PhysicsWorld.Of(Context).Raycast(from, fwd, out var hit, range, Physics.Physics.DefaultRaycastLayers, v.Rigidbody)
            && hit.Rigidbody is { } other && other != v.Rigidbody)
        {
            _blocked = true;
            _blockedDistance = hit.Distance;
            BlockedBy = other.SceneObject;
        }
    }

    private void TrackStuck(float throttle, float speed, float dt)
    {
        if (throttle > 0.3f && MathF.Abs(speed) < 1f) _stuck += dt;
        else if (speed > 3f) { _stuck = 0; _tries = 0; }
        if (_stuck >= StuckSeconds)
        {
            _stuck = 0;
            _tries++;
            _reverse = ReverseSeconds;
        }
    }

    /// <summary>Backs up after being stuck; back onto the path when off it, flipped, or stuck again and again.</summary>
    private bool Recover(VehicleController v, Vector3 pos, float speed, float dt)
    {
        _flipped = Transform.Up.Y < 0.4f ? _flipped + dt : 0;
        bool lost = DistanceToPath(pos) > OffPathDistance;
        if (_tries > MaxStuckTries || _flipped > 1.5f || lost)
        {
            PutBackOnPath(v);
            return true;
        }
        if (_reverse <= 0) return false;
        _reverse -= dt;
        var local = Transform.InverseTransformDirection(PointAhead(pos, 6f) - pos);
        float steer = -Math.Sign(local.X);
        // At a standstill the automatic gearbox turns braking into backing up.
        v.SetInputs(0, 1, steer);
        return true;
    }

    private void PutBackOnPath(VehicleController v)
    {
        int i = Math.Clamp(NextPoint - 1, 0, Path.Length - 2);
        var at = Path[i];
        var dir = Flat(Path[i + 1] - at);
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        Transform.SetPositionAndRotation(at + Vector3.UnitY * 0.4f, MathUtil.Euler(0, yaw, 0));
        if (v.Rigidbody is { } rb) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
        _tries = 0; _stuck = 0; _reverse = 0; _flipped = 0;
        NextPoint = i + 1;
        Resets++;
    }

    private float DistanceToPath(Vector3 pos)
    {
        int i = Math.Clamp(NextPoint, 1, Path.Length - 1);
        float best = float.MaxValue;
        for (int k = Math.Max(1, i - 1); k <= Math.Min(Path.Length - 1, i + 1); k++)
        {
            var a = Flat(Path[k - 1]); var b = Flat(Path[k]); var p = Flat(pos);
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-4f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    private static float FlatDistance(Vector3 a, Vector3 b) => Flat(a - b).Length();
}
