using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along what it meets instead of passing through,
/// climbs steps up to <see cref="StepOffset"/> and stands on slopes up to <see cref="SlopeLimit"/> degrees.
/// Other bodies collide with it as with a kinematic body, and it enters trigger zones.
/// </summary>
public sealed class CharacterController : CapsuleCollider
{
    public float StepOffset = 0.3f;
    public float SlopeLimit = 45f;
    public float SkinWidth = 0.02f;
    public int CollisionMask = Physics.DefaultRaycastLayers;

    public bool IsGrounded { get; private set; }
    public CollisionFlags Flags { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    /// <summary>Displacement of the last move divided by the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    private readonly List<IDynamicTreeProxy> _near = new();
    private CapsuleShape? _probe;

    public CharacterController() { Radius = 0.35f; Height = 1.8f; Center = new Vector3(0, 0.9f, 0); }

    /// <summary>Moves by <paramref name="motion"/> (world units), sliding along obstacles.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var w = PhysicsWorld.Of(Context);
        if (body is null && IsActiveAndEnabled) w.Register(this);
        var scale = Transform.LossyScale;
        var (r, half) = ScaledSize(scale);
        var offset = Center * scale;
        var start = Transform.Position + offset;
        var pos = Depenetrate(w, start, r, half);
        float cosSlope = MathF.Cos(SlopeLimit * MathUtil.Deg2Rad);
        bool wasGrounded = IsGrounded;
        var flags = CollisionFlags.None;
        var groundNormal = Vector3.UnitY;

        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var vertical = new Vector3(0, motion.Y, 0);
        if (horizontal.LengthSquared() > 1e-12f)
        {
            var flat = Slide(w, pos, horizontal, r, half, cosSlope, ref flags, ref groundNormal, keepLevel: true);
            float wanted = horizontal.Length();
            float got = Horizontal(flat - pos).Length();
            if (StepOffset > 0 && got < wanted * 0.9f && (wasGrounded || motion.Y <= 0))
            {
                var stepped = TryStep(w, pos, horizontal, r, half, cosSlope);
                if (stepped is { } s && Horizontal(s - pos).Length() > got + 1e-4f) flat = s;
            }
            pos = flat;
        }
        if (vertical.LengthSquared() > 1e-12f)
            pos = Slide(w, pos, vertical, r, half, cosSlope, ref flags, ref groundNormal, keepLevel: false);

        // Stay on the ground when walking down a slope or a step.
        bool grounded = (flags & CollisionFlags.Below) != 0;
        if (!grounded && motion.Y <= 0)
        {
            float probe = wasGrounded ? StepOffset + SkinWidth : SkinWidth * 2f + 0.01f;
            if (w.CapsuleCast(pos, r, half, -Vector3.UnitY, probe, body, CollisionMask, out var hit) && hit.Normal.Y >= cosSlope)
            {
                if (wasGrounded) pos -= Vector3.UnitY * MathF.Max(0, hit.Distance - SkinWidth);
                grounded = true;
                flags |= CollisionFlags.Below;
                groundNormal = hit.Normal;
            }
        }

        IsGrounded = grounded;
        GroundNormal = grounded ? groundNormal : Vector3.UnitY;
        Flags = flags;
        float dt = Context.Time.Delta;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        Transform.Position = pos - offset;
        return flags;
    }

    /// <summary>Moves horizontally at <paramref name="speed"/> with gravity pulling down while in the air.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Context.Time.Delta;
        _fall = IsGrounded ? -1f : _fall + PhysicsWorld.Of(Context).Gravity.Y * dt;
        Move(new Vector3(speed.X, 0, speed.Z) * dt + new Vector3(0, _fall * dt, 0));
        return IsGrounded;
    }

    private float _fall;

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    private Vector3 Slide(PhysicsWorld w, Vector3 pos, Vector3 motion, float r, float half, float cosSlope,
        ref CollisionFlags flags, ref Vector3 groundNormal, bool keepLevel)
    {
        var remaining = motion;
        var firstDir = MathUtil.SafeNormalize(motion);
        for (int i = 0; i < 5; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-5f) break;
            var dir = remaining / dist;
            if (!w.CapsuleCast(pos, r, half, dir, dist + SkinWidth, body, CollisionMask, out var hit))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0, hit.Distance - SkinWidth);
            pos += dir * travel;
            var n = hit.Normal;
            if (n == Vector3.Zero) break;
            if (n.Y >= cosSlope) { flags |= CollisionFlags.Below; groundNormal = n; }
            else if (n.Y < -0.3f) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            remaining = dir * (dist - travel);
            // Walls too steep to stand on push sideways only, so walking into them never lifts the capsule.
            if (keepLevel && n.Y < cosSlope)
            {
                var flatN = MathUtil.SafeNormalize(new Vector3(n.X, 0, n.Z));
                if (flatN != Vector3.Zero) n = flatN;
            }
            remaining -= n * Vector3.Dot(remaining, n);
            if (keepLevel && n.Y < cosSlope) remaining.Y = 0;
            // Never slide back against the wanted direction (corners).
            if (Vector3.Dot(remaining, firstDir) < 0) break;
        }
        return pos;
    }

    private Vector3? TryStep(PhysicsWorld w, Vector3 pos, Vector3 horizontal, float r, float half, float cosSlope)
    {
        float up = StepOffset;
        if (w.CapsuleCast(pos, r, half, Vector3.UnitY, StepOffset + SkinWidth, body, CollisionMask, out var ceil))
            up = MathF.Max(0, ceil.Distance - SkinWidth);
        if (up < 0.01f) return null;
        var raised = pos + Vector3.UnitY * up;
        var f = CollisionFlags.None;
        var gn = Vector3.UnitY;
        var moved = Slide(w, raised, horizontal, r, half, cosSlope, ref f, ref gn, keepLevel: true);
        if (!w.CapsuleCast(moved, r, half, -Vector3.UnitY, up + SkinWidth * 2f, body, CollisionMask, out var ground)) return null;
        // On a step's edge the sweep reports the rounded corner's normal, so judge by the height climbed instead.
        float feet = pos.Y - half - r;
        if (ground.Normal.Y < cosSlope && ground.Point.Y - feet > StepOffset + SkinWidth) return null;
        if (ground.Normal.Y < 0.1f) return null;
        return moved - Vector3.UnitY * MathF.Max(0, ground.Distance - SkinWidth);
    }

    /// <summary>Pushes the capsule out of anything it starts inside (a box dropped on it, a spawn inside a wall).</summary>
    private Vector3 Depenetrate(PhysicsWorld w, Vector3 pos, float r, float half)
    {
        // The probe is kept between moves (one a frame); only a new size makes a new one.
        if (_probe is null || _probe.Radius != r || _probe.Length != half * 2f) _probe = new CapsuleShape(r, half * 2f);
        var probe = _probe;
        for (int iter = 0; iter < 3; iter++)
        {
            JQuaternion ori = JQuaternion.Identity;
            JVector p = pos;
            probe.CalculateBoundingBox(ori, p, out var box);
            _near.Clear();
            w.Jitter.DynamicTree.Query(_near, box);
            bool moved = false;
            foreach (var proxy in _near)
            {
                if (proxy is not RigidBodyShape s || w.ColliderOf(proxy) is not { } c) continue;
                if (c.body == body || ((1 << (c.Layer & 31)) & CollisionMask) == 0) continue;
                var b = s.RigidBody;
                JQuaternion bo = b.Orientation;
                JVector bp = b.Position;
                if (!NarrowPhase.Collision(probe, s, ori, bo, p, bp, out _, out _, out var normal, out var pen)) continue;
                if (pen <= 0) continue;
                // The normal points from the capsule into the other shape.
                pos -= (Vector3)normal * (pen + SkinWidth * 0.5f);
                p = pos;
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }
}
