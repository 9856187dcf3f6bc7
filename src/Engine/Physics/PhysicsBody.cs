/*
 * Ties one Jitter body to the scene object that owns it and converts between the two poses, which
 * differ by the centre of mass. PhysicsWorld creates it, binds collider shapes to it, places it
 * from the transform before a step and writes the transform back afterwards. SyncedVersion tells
 * moves made by game code from the ones written here. Force and Torque gather between steps, and
 * ApplyAccumulated spends them.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>Our side of one Jitter body: the object that owns it and the colliders whose shapes it carries.</summary>
internal sealed class PhysicsBody
{
    private static int s_nextId;
    /// <summary>
    /// Unique across worlds in the process; contact pairs use it to put their two bodies in a fixed
    /// order.
    /// </summary>
    public readonly int Id = Interlocked.Increment(ref s_nextId);
    public readonly PhysicsWorld World;
    public readonly SceneObject Owner;
    public readonly Rigidbody? Rigidbody;
    public readonly CharacterController? Character;
    public readonly RigidBody Body;
    public readonly List<Collider> Colliders = new();
    public int SyncedVersion = -1;
    /// <summary>Force and torque gathered for the coming step; applied as impulses just before it.</summary>
    public Vector3 Force, Torque;

    public PhysicsBody(PhysicsWorld world, SceneObject owner, Rigidbody? rb, CharacterController? character)
    {
        World = world;
        Owner = owner;
        Rigidbody = rb;
        Character = character;
        Body = world.Jitter.CreateRigidBody();
        Body.Tag = this;
        // ApplyDamping returns early without a Rigidbody, so static and character bodies keep this
        // zero.
        Body.Damping = (0f, 0f);
        ApplyMotionType();
        ApplyDamping();
        if (rb is not null)
        {
            Body.AffectedByGravity = rb.UseGravity;
            Body.EnableCcd = rb.ContinuousCollision;
        }
        PlaceAtTransform();
    }

    public bool IsStatic => Rigidbody is null && Character is null;
    /// <summary>
    /// A character has no Rigidbody but still counts as kinematic: its transform leads and the body
    /// follows.
    /// </summary>
    public bool IsKinematic => Character is not null || Rigidbody is { IsKinematic: true };
    public bool IsDynamic => Rigidbody is { IsKinematic: false };
    public Vector3 LocalCenterOfMass => Rigidbody?.CenterOfMass ?? Vector3.Zero;

    /// <summary>Where the owner's origin is, from the simulated pose.</summary>
    public Vector3 TransformPosition => (Vector3)Body.Position - Vector3.Transform(LocalCenterOfMass, (Quaternion)Body.Orientation);

    public void ApplyMotionType()
    {
        Body.MotionType = IsStatic ? MotionType.Static : IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!IsStatic) Body.SetActivationState(true);
    }

    public void ApplyDamping()
    {
        if (Rigidbody is null) return;
        // Jitter damps by a fraction per step; drag is per second.
        float dt = World.Context.Time.FixedDeltaTime;
        // A drag of 0.5 at a 0.02 s step gives 0.01 a step. The clamp stops a large drag from
        // removing more than the whole velocity.
        Body.Damping = (Math.Clamp(Rigidbody.Drag * dt, 0f, 1f), Math.Clamp(Rigidbody.AngularDrag * dt, 0f, 1f));
    }

    public void ApplyMass()
    {
        if (Rigidbody is null || IsStatic) return;
        // Without shapes there is nothing to derive inertia from, so the mass is paired with an
        // identity tensor.
        if (Body.Shapes.Count > 0) Body.SetMassInertia(Rigidbody.Mass);
        else Body.SetMassInertia(JSymmetricMatrix.Identity, Rigidbody.Mass, false);
    }

    public void PlaceAtTransform()
    {
        var t = Owner.Transform;
        var rot = t.Rotation;
        Body.Orientation = rot;
        // Body.Position is the centre of mass: with a centre of (0, -0.5, 0), an unrotated object
        // at y = 2 puts the body at y = 1.5.
        Body.Position = t.Position + Vector3.Transform(LocalCenterOfMass, rot);
        SyncedVersion = t.Version;
    }

    public void WriteTransform()
    {
        var t = Owner.Transform;
        var rot = Quaternion.Normalize(Body.Orientation);
        t.SetPositionAndRotation((Vector3)Body.Position - Vector3.Transform(LocalCenterOfMass, rot), rot);
        // Read after the write, so the next SyncFromTransforms does not take this move for one
        // made by game code.
        SyncedVersion = t.Version;
    }

    /// <summary>Puts back every collider's shapes (after a centre-of-mass change).</summary>
    public void Rebuild()
    {
        // Rebind removes the collider from Colliders and adds it again, so the loop needs a copy.
        foreach (var c in Colliders.ToArray()) World.Rebind(c);
        PlaceAtTransform();
        ApplyMass();
    }

    public void ApplyAngularImpulse(Vector3 impulse)
    {
        ref var d = ref Body.Data;
        Body.AngularVelocity += JVector.Transform(impulse, d.InverseInertiaWorld);
        Body.SetActivationState(true);
    }

    /// <summary>World inertia times a vector (angular acceleration to torque).</summary>
    public Vector3 WorldInertiaTimes(Vector3 v)
    {
        ref var d = ref Body.Data;
        var inv = d.InverseInertiaWorld;
        JSymmetricMatrix.Inverse(inv, out var inertia);
        return JVector.Transform(v, inertia);
    }

    public void ApplyAccumulated(float dt)
    {
        if (Force == Vector3.Zero && Torque == Vector3.Zero) return;
        if (IsDynamic)
        {
            Body.ApplyImpulse(Force * dt, true);
            if (Torque != Vector3.Zero) ApplyAngularImpulse(Torque * dt);
        }
        // Cleared for bodies that are not dynamic too, so forces do not pile up and fire when the
        // body later turns dynamic.
        Force = Torque = Vector3.Zero;
    }
}
