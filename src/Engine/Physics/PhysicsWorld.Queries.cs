/*
 * Answers ray, sweep and overlap queries against the shapes in Jitter's tree and maps what is hit
 * back to colliders. Casts leave their mask and ignored body in _qMask and _qIgnore, where Accept
 * reads them as Jitter offers candidates, so two casts must not run at the same time. Overlap
 * tests first collect candidates by bounding box, then test exact shapes. Triggers are not in the
 * tree, so overlaps test them separately when asked. BoundsOf does not use the tree at all and
 * measures a collider from its transform.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kept as fields and set once in the constructor, so a cast does not allocate a new delegate.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _qMask;
    private PhysicsBody? _qIgnore;

    private bool Accept(IDynamicTreeProxy proxy)
    {
        // Trigger shapes are not entered in _shapeOwner, and this lookup is what keeps casts from
        // hitting them.
        if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var c)) return false;
        // Layer 2 gives the bit 4, which DefaultRaycastLayers lacks, so such a collider is
        // skipped. The & 31 keeps the index within the 32 bits of the mask.
        if (((1 << (c.Layer & 31)) & _qMask) == 0) return false;
        return _qIgnore is null || c.body != _qIgnore;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);
    private bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.
    /// Triggers are never hit; <paramref name="ignore"/> skips one body's colliders (a car's own wheels' rays).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, Rigidbody? ignore = null) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, ignore?.body);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, PhysicsBody? ignore)
    {
        hit = default;
        var dir = MathUtil.SafeNormalize(direction);
        // No usable direction or no length counts as a miss, and hit stays at its default.
        if (dir == Vector3.Zero || maxDistance <= 0) return false;
        _qMask = layerMask;
        _qIgnore = ignore;
        // An infinite range becomes 1e7, so Jitter works with a finite length.
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        bool ok = Jitter.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out var normal, out var lambda);
        // Dropped right after the cast, so the ignored body is neither kept alive nor skipped by a
        // later query.
        _qIgnore = null;
        if (!ok || proxy is null || ColliderOf(proxy) is not { } c) return false;
        // Since dir has unit length, lambda is a distance: a ray straight down from y = 10 onto
        // ground at 0 gives 10 and a point at y = 0.
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = origin + dir * lambda, Normal = normal };
        return true;
    }

    /// <summary>Sweeps a sphere along a ray; the hit distance is how far the centre travels before touching.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        hit = default;
        var dir = MathUtil.SafeNormalize(direction);
        if (dir == Vector3.Zero) return false;
        _qMask = layerMask;
        _qIgnore = ignore?.body;
        JVector o = origin, d = dir;
        float max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        bool ok = Jitter.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        _qIgnore = null;
        if (!ok || proxy is null || ColliderOf(proxy) is not { } c) return false;
        // Distance is the travel of the centre: a sphere of radius 0.5 dropped from y = 10 onto
        // ground at 0 reports about 9.5, not 10.
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = pointB, Normal = OrientAgainst(normal, dir) };
        return true;
    }

    /// <summary>Sweeps a capsule standing along Y; used by the character controller.</summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 direction, float distance, PhysicsBody? ignore, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var dir = MathUtil.SafeNormalize(direction);
        if (dir == Vector3.Zero) return false;
        _qMask = layerMask;
        _qIgnore = ignore;
        // The capsule is swept upright whatever the owner's rotation.
        JQuaternion ori = JQuaternion.Identity;
        JVector o = center, d = dir;
        // The distance goes to Jitter as given; there is no swap of infinity for 1e7 as in the
        // other casts.
        bool ok = Jitter.DynamicTree.SweepCastCapsule(radius, halfLength, ori, o, d, distance, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        _qIgnore = null;
        if (!ok || proxy is null || ColliderOf(proxy) is not { } c) return false;
        hit = new RaycastHit { Collider = c, Distance = lambda, Point = pointB, Normal = OrientAgainst(normal, dir) };
        return true;
    }

    /// <summary>
    /// Makes the normal face the mover: travelling along (0, -1, 0) with n = (0, -1, 0) the dot
    /// product is 1, so it is flipped to (0, 1, 0).
    /// </summary>
    private static Vector3 OrientAgainst(Vector3 n, Vector3 dir) => Vector3.Dot(n, dir) > 0 ? -n : n;

    /// <summary>Colliders (not triggers unless asked) that overlap a sphere.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        // The floor lets a zero or negative radius act as a tiny probe instead of an invalid
        // shape.
        var probe = new SphereShape(MathF.Max(radius, 1e-4f));
        return Overlap(probe, center, Quaternion.Identity, layerMask, includeTriggers);
    }

    /// <summary>Colliders that overlap a box of half extents <paramref name="halfExtents"/>.</summary>
    public List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Physics.AllLayers, bool includeTriggers = false)
    {
        // BoxShape takes full lengths, so half extents of (0.5, 1, 2) become (1, 2, 4).
        var probe = new BoxShape(Vector3.Max(halfExtents * 2f, new Vector3(1e-4f)));
        return Overlap(probe, center, rotation, layerMask, includeTriggers);
    }

    private List<Collider> Overlap(RigidBodyShape probe, JVector pos, JQuaternion rot, int layerMask, bool includeTriggers)
    {
        var result = new List<Collider>();
        probe.CalculateBoundingBox(rot, pos, out var box);
        // A scratch list shared with UpdateTriggers, which has finished walking it before it sends
        // callbacks, so a callback may run an overlap query.
        _candidates.Clear();
        Jitter.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var c)) continue;
            // A collider can have many shapes, such as a mesh's triangles; once it is in the
            // result its other shapes are skipped untested.
            if (((1 << (c.Layer & 31)) & layerMask) == 0 || result.Contains(c)) continue;
            var b = s.RigidBody;
            JQuaternion ori = b.Orientation;
            JVector bp = b.Position;
            // The body's pose is enough here, because a shape's offset within the body is already
            // held by its TransformedShape.
            if (NarrowPhase.Overlap(probe, s, rot, ori, pos, bp)) result.Add(c);
        }
        if (includeTriggers)
        {
            // There is no broad phase for triggers, so the cost grows with the number registered
            // in the world.
            foreach (var t in _triggers)
            {
                if (!t.IsActiveAndEnabled || ((1 << (t.Layer & 31)) & layerMask) == 0) continue;
                JVector tp = t.Transform.Position;
                var tr = t.Transform.Rotation;
                foreach (var part in t.triggerParts)
                {
                    JVector pw = tp + Vector3.Transform(part.Position, tr);
                    JQuaternion rw = tr * part.Rotation;
                    // One overlapping part is enough, and stopping there keeps the trigger from
                    // being listed twice.
                    if (NarrowPhase.Overlap(probe, part.Shape, rot, rw, pos, pw)) { result.Add(t); break; }
                }
            }
        }
        return result;
    }

    internal (Vector3 min, Vector3 max) BoundsOf(Collider c)
    {
        // Shapes are built afresh on each call, so this works for a collider that is not
        // registered, but it is costly for a large mesh.
        var parts = new List<ShapePart>();
        c.BuildShapes(c.Transform.LossyScale, parts);
        // The limits start inverted, so the first box replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var t = c.Transform;
        foreach (var part in parts)
        {
            JVector pw = t.Position + Vector3.Transform(part.Position, t.Rotation);
            JQuaternion rw = t.Rotation * part.Rotation;
            part.Shape.CalculateBoundingBox(rw, pw, out var box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        // A collider with no shapes, such as an empty mesh, gives a zero-size box at its position
        // instead of the inverted limits.
        return parts.Count == 0 ? (t.Position, t.Position) : (min, max);
    }
}
