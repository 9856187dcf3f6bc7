namespace CityDrive.Engine.Physics;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// Puts its object (and the colliders on it and its children) under the physics simulation.
/// The pose is written back to the transform after each fixed step; moving the transform by code teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    // Kept on copies of a template, like public fields.
    [SerializeField] private float _mass = 1f;
    [SerializeField] private bool _kinematic;
    [SerializeField] private bool _gravity = true;
    [SerializeField] private Vector3 _centerOfMass;
    [SerializeField] private float _drag, _angularDrag = 0.05f;

    internal PhysicsBody? body;
    // Values set before the body exists are kept here and applied when it is made.
    private Vector3 _pendingVelocity, _pendingAngular;

    public float Mass { get => _mass; set { _mass = MathF.Max(value, 1e-4f); body?.ApplyMass(); } }
    public bool IsKinematic { get => _kinematic; set { if (_kinematic == value) return; _kinematic = value; body?.ApplyMotionType(); } }
    public bool UseGravity { get => _gravity; set { _gravity = value; if (body is not null) body.Body.AffectedByGravity = value; } }
    /// <summary>Linear damping per second (0 none).</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0, value); body?.ApplyDamping(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0, value); body?.ApplyDamping(); } }
    /// <summary>Centre of mass in the object's local space; the body turns about it.</summary>
    public Vector3 CenterOfMass { get => _centerOfMass; set { _centerOfMass = value; body?.Rebuild(); } }
    /// <summary>Fast bodies sweep their motion so thin walls cannot be skipped.</summary>
    public bool ContinuousCollision;

    public Vector3 Velocity
    {
        get => body is null ? _pendingVelocity : (Vector3)body.Body.Velocity;
        set { if (body is null) _pendingVelocity = value; else { body.Body.Velocity = value; body.Body.SetActivationState(true); } }
    }

    public Vector3 AngularVelocity
    {
        get => body is null ? _pendingAngular : (Vector3)body.Body.AngularVelocity;
        set { if (body is null) _pendingAngular = value; else { body.Body.AngularVelocity = value; body.Body.SetActivationState(true); } }
    }

    public Vector3 WorldCenterOfMass => body is null ? Transform.TransformPoint(_centerOfMass) : (Vector3)body.Body.Position;
    public Vector3 Position => body is null ? Transform.Position : body.TransformPosition;
    public Quaternion Rotation => body is null ? Transform.Rotation : (Quaternion)body.Body.Orientation;
    public bool IsSleeping => body is not null && !body.Body.IsActive;

    internal (Vector3 v, Vector3 w) TakePendingVelocity()
    {
        var r = (_pendingVelocity, _pendingAngular);
        _pendingVelocity = _pendingAngular = Vector3.Zero;
        return r;
    }

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.Zero;
        var b = body.Body;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    /// <summary>Adds a push for the coming fixed step (Force, Acceleration) or changes the velocity now (Impulse, VelocityChange).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _kinematic) return;
        var b = body.Body;
        switch (mode)
        {
            case ForceMode.Force: body.Force += force; break;
            case ForceMode.Acceleration: body.Force += force * b.Mass; break;
            case ForceMode.Impulse: b.ApplyImpulse(force, true); break;
            case ForceMode.VelocityChange: b.ApplyImpulse(force * b.Mass, true); break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _kinematic) return;
        if (mode == ForceMode.Impulse) { body.Body.ApplyImpulse(force, worldPoint, true); return; }
        body.Force += force;
        body.Torque += Vector3.Cross(worldPoint - (Vector3)body.Body.Position, force);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(localForce), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || _kinematic) return;
        if (mode == ForceMode.Force) body.Torque += torque;
        else if (mode == ForceMode.Acceleration) body.Torque += body.WorldInertiaTimes(torque);
        else body.ApplyAngularImpulse(mode == ForceMode.VelocityChange ? body.WorldInertiaTimes(torque) : torque);
    }

    /// <summary>Moves a kinematic body to a pose over the next fixed step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 position) { Transform.Position = position; }
    public void MoveRotation(Quaternion rotation) { Transform.Rotation = rotation; }

    public void WakeUp() => body?.Body.SetActivationState(true);
    public void Sleep() => body?.Body.SetActivationState(false);

    protected override void OnEnable() => PhysicsWorld.Of(Context).Register(this);
    protected override void OnDisable() => PhysicsWorld.Of(Context).Unregister(this);
}
