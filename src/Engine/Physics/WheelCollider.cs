namespace CityDrive.Engine.Physics;

/// <summary>Where a wheel touches the ground this step.</summary>
public struct WheelHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    public float Force;
    public float ForwardSlip;
    public float SidewaysSlip;
}

/// <summary>
/// A ray-cast wheel on a rigidbody in its parents: a spring and damper along the body's down axis, and a tyre
/// whose grip is limited by the load on it, so a wheel pushed past its grip slides (wheel spin, locked brakes, drifts).
/// Simulated by the physics world just before each step.
/// </summary>
public sealed class WheelCollider : Component
{
    public float Radius = 0.34f;
    public float Mass = 20f;
    /// <summary>Travel of the suspension from full extension to full compression, in metres.</summary>
    public float SuspensionDistance = 0.2f;
    public float SuspensionSpring = 35000f;
    public float SuspensionDamper = 4500f;
    /// <summary>Mount point in the object's local space (top of the suspension travel).</summary>
    public Vector3 Center;
    /// <summary>Peak tyre friction coefficient and the share of it left while sliding.</summary>
    public float TyreFriction = 1.05f;
    public float SlidingFriction = 0.85f;
    /// <summary>Grip multipliers along and across the tyre (handling presets and the handbrake lower them).</summary>
    public float ForwardGrip = 1f;
    public float SidewaysGrip = 1f;
    /// <summary>Height above the contact at which tyre forces act; lower means more body roll.</summary>
    public float ForceAppPointDistance = 0.15f;
    public float RollingResistance = 0.015f;
    /// <summary>Brake assist: the brakes give only as much as the tyre holds, so the wheel keeps turning and the
    /// car stops on the tyre's peak grip instead of sliding on a locked wheel.</summary>
    public bool AntiLock;
    public int LayerMask = Physics.DefaultRaycastLayers;

    public float MotorTorque;
    public float BrakeTorque;
    /// <summary>Steer angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle;

    public bool IsGrounded { get; private set; }
    public float Rpm { get; private set; }
    /// <summary>Spin of the wheel in rad/s (positive rolls forward).</summary>
    public float AngularVelocity { get; private set; }
    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float Compression { get; private set; }
    public float SuspensionForce { get; private set; }
    public float ForwardSlip { get; private set; }
    public float SidewaysSlip { get; private set; }
    public bool IsSliding { get; private set; }
    /// <summary>Spin angle in degrees for the wheel model.</summary>
    public float SpinAngle { get; private set; }

    private WheelHit _hit;
    private (Vector3 load, Vector3 loadAt, Vector3 tyre, Vector3 tyreAt)? _pending;

    internal void ApplyPending()
    {
        if (_pending is not { } p || _rb?.body is not { } pb) { _pending = null; return; }
        _pending = null;
        pb.Body.ApplyImpulse(p.load, p.loadAt, true);
        pb.Body.ApplyImpulse(p.tyre, p.tyreAt, true);
    }
    private float _lastCompression;
    private Rigidbody? _rb;

    public Rigidbody? AttachedRigidbody => _rb ??= GetComponentInParent<Rigidbody>();

    public bool GetGroundHit(out WheelHit hit) { hit = _hit; return IsGrounded; }

    /// <summary>Centre and rotation of the wheel (steer and spin, no camber).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var rot = Transform.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = Transform.Position + Vector3.Transform(Center, rot);
        float travel = SuspensionDistance * (1f - Compression);
        position = mount - up * travel;
        rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathUtil.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle * MathUtil.Deg2Rad);
    }

    protected override void OnEnable() { _rb = null; PhysicsWorld.Of(Context).Register(this); }
    protected override void OnDisable() { PhysicsWorld.Of(Context).Unregister(this); IsGrounded = false; }

    internal void Simulate(PhysicsWorld world, float dt)
    {
        var rb = AttachedRigidbody;
        if (rb?.body is not { } pb || rb.IsKinematic) { IsGrounded = false; return; }
        var body = pb.Body;
        if (!body.IsActive)
        {
            if (MotorTorque == 0f) return;
            body.SetActivationState(true);
        }

        var rot = (Quaternion)body.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        // The mount follows the simulated pose, not the last written transform.
        var rbt = rb.Transform;
        var localMount = Vector3.Transform(Transform.Position + Vector3.Transform(Center, Transform.Rotation) - rbt.Position, Quaternion.Inverse(rbt.Rotation));
        var mount = pb.TransformPosition + Vector3.Transform(localMount, rot);
        float rayLength = SuspensionDistance + Radius;
        float inertia = MathF.Max(0.5f * Mass * Radius * Radius, 0.05f);

        if (!world.Raycast(mount, -up, out var hit, rayLength, LayerMask, pb))
        {
            IsGrounded = false;
            IsSliding = false;
            Compression = 0;
            _lastCompression = 0;
            SuspensionForce = 0;
            ForwardSlip = SidewaysSlip = 0;
            // A wheel in the air spins up under torque and slows under brakes.
            float a = (MotorTorque - MathF.Sign(AngularVelocity) * BrakeTorque) / inertia;
            AngularVelocity = Math.Clamp(AngularVelocity + a * dt, -300f, 300f) * 0.99f;
            if (BrakeTorque > 0 && MathF.Abs(AngularVelocity) < BrakeTorque / inertia * dt) AngularVelocity = 0;
            Finish(dt);
            return;
        }

        float x = Math.Clamp(rayLength - hit.Distance, 0f, SuspensionDistance);
        float xVel = (x - _lastCompression) / dt;
        _lastCompression = x;
        float load = SuspensionSpring * x + SuspensionDamper * xVel;
        // Bottoming out: a stiff bump stop keeps the body off the road.
        float over = (rayLength - hit.Distance) - SuspensionDistance;
        if (over > 0) load += over * SuspensionSpring * 10f;
        load = MathF.Max(0f, load);
        Compression = SuspensionDistance > 0 ? x / SuspensionDistance : 1f;
        SuspensionForce = load;
        IsGrounded = true;

        var n = hit.Normal == Vector3.Zero ? up : hit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathUtil.Deg2Rad);
        var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), steer);
        fwd = MathUtil.SafeNormalize(fwd - n * Vector3.Dot(fwd, n));
        var side = MathUtil.SafeNormalize(Vector3.Cross(n, fwd));

        var vel = rb.GetPointVelocity(hit.Point);
        if (hit.Collider.AttachedRigidbody is { } ground && ground != rb) vel -= ground.GetPointVelocity(hit.Point);
        float vF = Vector3.Dot(vel, fwd);
        float vS = Vector3.Dot(vel, side);

        // The mass this wheel carries; demands below cancel its slip within one step, grip caps them.
        float g = MathF.Max(world.Gravity.Length(), 0.1f);
        float mEff = Math.Clamp(load / g, 0f, body.Mass);
        // Brakes and rolling resistance hold against what the wheel would roll by the end of the step, gravity along
        // the road included, so a braked wheel stands still on a slope (as far as the tyre grips) instead of creeping.
        float vAhead = vF + Vector3.Dot(world.Gravity, fwd) * dt;
        float stop = mEff * MathF.Abs(vAhead) / dt;
        float drive = MotorTorque / Radius;
        float brake = MathF.Min(BrakeTorque / Radius, stop);
        float fx = drive - MathF.Sign(vAhead) * brake - MathF.Sign(vAhead) * MathF.Min(RollingResistance * load, stop);
        float fy = -vS * mEff / dt * 0.8f;

        float mu = TyreFriction * (IsSliding ? SlidingFriction : 1f);
        float fxMax = MathF.Max(mu * load * ForwardGrip, 1e-3f);
        float fyMax = MathF.Max(mu * load * SidewaysGrip, 1e-3f);
        if (AntiLock && brake > 0f && MathF.Abs(drive) < 1e-3f)
        {
            // Leave a little room under the grip circle for what the tyre does sideways.
            float eyAssist = fy / fyMax;
            float room = fxMax * MathF.Sqrt(MathF.Max(0f, 0.95f - eyAssist * eyAssist));
            if (MathF.Abs(fx) > room) fx = MathF.Sign(fx) * room;
        }
        float ex = fx / fxMax, ey = fy / fyMax;
        float e = MathF.Sqrt(ex * ex + ey * ey);
        IsSliding = e > 1f;
        if (e > 1f) { fx /= e; fy /= e; }

        // The strut only slides along the body's up axis; across it the wheel hub is held rigid, so what reaches the
        // ground, and back, is a push along the contact normal. Pushing along a tilted up axis (front and rear ride
        // heights that differ) would shove a parked car along the road.
        // Applied after every wheel has measured, so no wheel sees another's push of this step.
        _pending = (n * (load * dt), hit.Point, (fwd * fx + side * fy) * dt, hit.Point + up * ForceAppPointDistance);

        // Wheel spin: rolling with the road unless the tyre gave way to the engine or the brakes.
        float rolling = vF / Radius;
        float brakeDemand = BrakeTorque / Radius;
        if (brakeDemand > 0 && MathF.Abs(fx) < brakeDemand * 0.999f && IsSliding && brakeDemand > drive)
            AngularVelocity = MathUtil.MoveTowards(AngularVelocity, 0f, brakeDemand * Radius / inertia * dt);
        else if (IsSliding && MathF.Abs(drive) > MathF.Abs(fx) + 1f)
            AngularVelocity = Math.Clamp(AngularVelocity + (MotorTorque - fx * Radius) / inertia * dt, rolling - 150f, rolling + 150f);
        else
            AngularVelocity = rolling;

        ForwardSlip = (AngularVelocity * Radius - vF) / MathF.Max(MathF.Abs(vF), 1f);
        SidewaysSlip = MathF.Atan2(vS, MathF.Max(MathF.Abs(vF), 0.5f));
        _hit = new WheelHit
        {
            Collider = hit.Collider, Point = hit.Point, Normal = n, ForwardDir = fwd, SidewaysDir = side,
            Force = load, ForwardSlip = ForwardSlip, SidewaysSlip = SidewaysSlip,
        };
        Finish(dt);
    }

    private void Finish(float dt)
    {
        Rpm = AngularVelocity * 60f / (2f * MathF.PI);
        SpinAngle = MathUtil.Wrap360(SpinAngle + AngularVelocity * MathUtil.Rad2Deg * dt);
    }
}
