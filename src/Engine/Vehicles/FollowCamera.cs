using CityDrive.Engine.Physics;

namespace CityDrive.Engine.Vehicles;

/// <summary>
/// Keeps its object behind and above the target car, easing after it, and pulls in front of anything that
/// would come between the car and the camera so it never looks through a building.
/// </summary>
public sealed class FollowCamera : Component
{
    public VehicleController? TargetVehicle;
    public float Distance = 6.5f;
    /// <summary>High enough to see over the roof what stands a metre or two ahead of the bumper.</summary>
    public float Height = 2.9f;
    /// <summary>Height above the car's origin the camera trails from and looks at.</summary>
    public float LookHeight = 1.1f;
    /// <summary>How far ahead of the car the camera looks, so the ground in front of the bonnet is in the picture.</summary>
    public float LookAhead = 2.5f;
    /// <summary>How quickly the camera catches up (per second); higher is stiffer.</summary>
    public float Smoothing = 6f;
    public float RotationSmoothing = 5f;
    /// <summary>How quickly the camera swings round after the car's heading at a standstill, easing down to
    /// <see cref="RotationSmoothing"/> by <see cref="SteadySpeed"/> km/h: when manoeuvring, the picture shows where
    /// the car points.</summary>
    public float LowSpeedRotationSmoothing = 12f;
    public float SteadySpeed = 40f;
    public float MinDistance = 1.2f;
    public float CollisionRadius = 0.3f;
    /// <summary>How far the camera climbs when something behind pushes it all the way in, so it looks over the roof
    /// rather than into the boot.</summary>
    public float BlockedLift = 2.4f;
    public int CollisionMask = Physics.Physics.DefaultRaycastLayers;

    private VehicleController? _snappedTo;
    private Vector3 _heading = Vector3.UnitZ;
    private float _lift;

    public void SetTarget(VehicleController? target) { TargetVehicle = target; _snappedTo = null; _lift = 0; }

    protected override void LateUpdate()
    {
        var target = TargetVehicle;
        if (target is null || target.IsDestroyed) return;
        float dt = Context.Time.DeltaTime;
        var t = target.Transform;
        var fwd = t.Forward;
        fwd.Y = 0;
        fwd = fwd.LengthSquared() < 1e-6f ? _heading : Vector3.Normalize(fwd);
        // Reversing keeps the camera behind the car: swinging round to its front turns the player's left and right.

        bool snap = _snappedTo != target;
        float turnRate = RotationSmoothing + (LowSpeedRotationSmoothing - RotationSmoothing) * MathF.Max(0, 1f - target.Speed / SteadySpeed);
        _heading = snap ? fwd : Vector3.Normalize(Vector3.Lerp(_heading, fwd, 1f - MathF.Exp(-turnRate * dt)));
        var look = t.Position + Vector3.UnitY * LookHeight;
        var desired = t.Position - _heading * Distance + Vector3.UnitY * Height;
        float ease = 1f - MathF.Exp(-Smoothing * dt);
        // The climb is eased on its own: the trail behind the car is smoothed without it.
        var pos = snap ? desired : Vector3.Lerp(Transform.Position - Vector3.UnitY * _lift, desired, ease);
        _snappedTo = target;

        var physics = PhysicsWorld.Of(Context);
        var toCam = pos - look;
        float len = toCam.Length();
        float climb = 0;
        if (len > 1e-3f && physics.SphereCast(look, CollisionRadius, toCam, out var hit, len, CollisionMask, target.Rigidbody))
        {
            float d = MathF.Max(MinDistance, hit.Distance - 0.05f);
            pos = look + toCam / len * d;
            // Measured against the full trail: the eased position is itself already pulled in.
            climb = BlockedLift * MathF.Max(0, 1f - d / (desired - look).Length());
        }
        _lift = snap ? climb : _lift + (climb - _lift) * ease;
        // Up only as far as the clear space above allows (a bridge, a roof over a garage door).
        if (_lift > 1e-3f && physics.SphereCast(pos, CollisionRadius, Vector3.UnitY, out var above, _lift, CollisionMask, target.Rigidbody))
            _lift = MathF.Max(0, above.Distance - 0.05f);
        pos.Y += _lift;

        Transform.Position = pos;
        // Aimed ahead of the car; pulling in and climbing are still measured from the car itself.
        Transform.Rotation = MathUtil.LookRotation(look + _heading * LookAhead - pos, Vector3.UnitY);
    }
}
