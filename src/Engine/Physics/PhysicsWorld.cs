/*
 * Owns the Jitter world of a context and keeps bodies, shapes and colliders matched. Components
 * register when enabled: Bind builds a collider's shapes and attaches them to its Rigidbody's body
 * or to a static body of its own, while triggers only go on a list. FixedStep then runs in a fixed
 * order: queued exits, poses in, wheels, forces, the Jitter step, poses out, and finally contact
 * and trigger callbacks. The shape tables filled by Bind and emptied by Unbind are what queries,
 * contacts and layer filtering use to get from a Jitter shape to its collider.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

/// <summary>
/// The physics of one engine context: a Jitter world stepped once per fixed step on the main thread,
/// poses kept in step with transforms, and contacts and trigger zones turned into component callbacks.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    internal readonly World Jitter;
    internal readonly EngineContext Context;
    private readonly List<PhysicsBody> _bodies = new();
    /// <summary>
    /// Keyed by reference and filled by Bind alone, so a shape found here belongs to a solid
    /// collider, not a trigger.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwner = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Arbiter keys carry shape ids only; this leads from an id back to the shape.
    /// </summary>
    private readonly Dictionary<ulong, RigidBodyShape> _shapeById = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    // The wheels as a step simulates them, remade only when one comes or goes.
    private WheelCollider[]? _wheelSnapshot;
    /// <summary>
    /// A stack, because a callback can cause another Send; each nested call then takes a list of
    /// its own.
    /// </summary>
    private readonly Stack<List<Component>> _sendLists = new();
    /// <summary>
    /// Scratch for BuildShapes, which appends, so it must be cleared before each use.
    /// </summary>
    private readonly List<ShapePart> _parts = new();
    /// <summary>
    /// Bit b of entry a means layers a and b ignore each other; both entries are kept in agreement.
    /// </summary>
    private readonly int[] _layerIgnore = new int[32];
    private bool _anyLayerIgnored;

    public PhysicsWorld(EngineContext ctx)
    {
        Context = ctx;
        Jitter = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2 };
        Jitter.SolverIterations = (6, 2);
        Jitter.BroadPhaseFilter = new LayerFilter(this);
        _rayPre = RayPre;
        _sweepPre = SweepPre;
        ctx.ObjectDestroyed += OnObjectDestroyed;
        ctx.ComponentDestroyed += OnComponentDestroyed;
    }

    /// <summary>The world of a context, made on first use.</summary>
    public static PhysicsWorld Of(EngineContext ctx) => ctx.GetService(static c => new PhysicsWorld(c));

    int IEngineSystem.Order => -100;

    public Vector3 Gravity { get => Jitter.Gravity; set => Jitter.Gravity = value; }
    public int BodyCount => _bodies.Count;

    // ---- registration -------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // Registering twice does nothing, whether the collider was bound to a body or listed as a
        // trigger.
        if (c.body is not null || _triggers.Contains(c)) return;
        if (c.IsTrigger)
        {
            c.shapes.Clear();
            _parts.Clear();
            c.BuildShapes(c.Transform.LossyScale, _parts);
            // Built with the scale of this moment; a later change of size or scale shows only
            // after Refresh.
            c.triggerParts = _parts.ToArray();
            _triggers.Add(c);
            return;
        }
        Bind(c);
    }

    internal void Unregister(Collider c)
    {
        // Decided by the list, not by IsTrigger, so a collider whose flag was changed while live
        // is still removed from where it was put.
        if (_triggers.Remove(c))
        {
            EndTriggerPairsOf(c);
            return;
        }
        Unbind(c);
        // A solid collider can be the other side of a trigger pair, so those pairs end too.
        EndTriggerPairsOf(c);
    }

    internal void Rebind(Collider c)
    {
        if (c.IsTrigger || !c.IsActiveAndEnabled) return;
        Unbind(c);
        Bind(c);
    }

    private void Bind(Collider c)
    {
        PhysicsBody body;
        if (c is CharacterController cc)
        {
            body = new PhysicsBody(this, c.SceneObject, null, cc);
            AddBody(body);
        }
        else
        {
            // Static-only colliders ignore a Rigidbody above them and get a static body.
            var rb = c.StaticOnly ? null : c.GetComponentInParent<Rigidbody>();
            // A Rigidbody that has not registered yet has no body, so the collider stands on a
            // static one until Register(Rigidbody) rebinds it.
            if (rb is { body: not null }) body = rb.body;
            else
            {
                body = new PhysicsBody(this, c.SceneObject, null, null);
                AddBody(body);
            }
        }
        c.body = body;
        body.Colliders.Add(c);

        _parts.Clear();
        c.BuildShapes(c.Transform.LossyScale, _parts);
        // Pose of the collider's frame in the body's frame (the body sits at the owner's centre of mass).
        var owner = body.Owner.Transform;
        var invRot = Quaternion.Inverse(owner.Rotation);
        var relRot = body.Owner == c.SceneObject ? Quaternion.Identity : Quaternion.Normalize(invRot * c.Transform.Rotation);
        var relPos = body.Owner == c.SceneObject ? Vector3.Zero : Vector3.Transform(c.Transform.Position - owner.Position, invRot);
        // Shapes are placed relative to the centre of mass: a child at (0, 1, 0) under an owner
        // with centre (0, -0.5, 0) ends up at (0, 1.5, 0).
        relPos -= body.LocalCenterOfMass;
        foreach (var part in _parts)
        {
            var pos = relPos + Vector3.Transform(part.Position, relRot);
            var rot = relRot * part.Rotation;
            RigidBodyShape shape = part.Shape;
            // A shape offset by no more than 0.00001 units and hardly turned is used as it is,
            // which saves the wrapper.
            if (pos.LengthSquared() > 1e-10f || MathUtil.Angle(rot, Quaternion.Identity) > 0.01f)
                shape = new TransformedShape(part.Shape, pos, JMatrix.CreateFromQuaternion(rot));
            c.shapes.Add(shape);
            // The tables hold the final shape, wrapped or not, since that is the one Jitter hands
            // back.
            _shapeOwner[shape] = c;
            _shapeById[shape.ShapeId] = shape;
        }
        if (c.shapes.Count > 0)
            body.Body.AddShapes(c.shapes, body.IsDynamic ? MassInertiaUpdateMode.Update : MassInertiaUpdateMode.Preserve);
        // Jitter keeps friction and restitution per body, so colliders sharing one get the largest
        // value bound so far: 0.6 and 0.9 give 0.9 for both.
        body.Body.Friction = MathF.Max(body.Body.Friction, c.Friction);
        body.Body.Restitution = MathF.Max(body.Body.Restitution, c.Bounciness);
        // Adding shapes with Update derives the mass from them; this puts the Rigidbody's own mass
        // back.
        if (body.IsDynamic) body.ApplyMass();
    }

    private void Unbind(Collider c)
    {
        var body = c.body;
        if (body is null) return;
        // Must run while c.shapes is still filled, as the contacts to end are found by those shape
        // ids.
        EndContactsOfShapes(c.shapes);
        foreach (var s in c.shapes) { _shapeOwner.Remove(s); _shapeById.Remove(s.ShapeId); }
        body.Colliders.Remove(c);
        c.body = null;
        if (body.Rigidbody is null)
        {
            // Static and character bodies belong to their one collider.
            RemoveBody(body);
        }
        else if (!body.Body.World.IsDisposed && body.Body.IsValid)
        {
            if (c.shapes.Count > 0) body.Body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            body.ApplyMass();
        }
        c.shapes.Clear();
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null) return;
        var body = new PhysicsBody(this, rb.SceneObject, rb, null);
        AddBody(body);
        // Set before the loop below, because Bind finds the body through rb.body.
        rb.body = body;
        var (v, w) = rb.TakePendingVelocity();
        // Velocity set before the body existed was held by the Rigidbody and is handed over here.
        body.Body.Velocity = v;
        body.Body.AngularVelocity = w;
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.IsTrigger || c.StaticOnly || c is CharacterController || !c.IsActiveAndEnabled) continue;
            // A collider whose nearest Rigidbody is another one belongs to that body and is left
            // alone.
            if (c.GetComponentInParent<Rigidbody>() != rb) continue;
            // If the collider was enabled earlier it stands on a static body, which Unbind removes
            // before Bind attaches it to this one.
            Unbind(c);
            Bind(c);
        }
        body.ApplyMass();
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.body;
        if (body is null) return;
        // Unbind shrinks body.Colliders, and the list is needed again for the rebinding at the
        // end.
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders) Unbind(c);
        EndContactsOfBody(body);
        RemoveBody(body);
        // Cleared before the rebinding, or Bind would attach the colliders to the removed body.
        rb.body = null;
        // Colliders left without a body stand still from now on.
        foreach (var c in colliders) if (c.IsActiveAndEnabled && !c.IsDestroyed) Bind(c);
    }

    internal void Register(WheelCollider w) { if (!_wheels.Contains(w)) { _wheels.Add(w); _wheelSnapshot = null; } }
    internal void Unregister(WheelCollider w) { if (_wheels.Remove(w)) _wheelSnapshot = null; }

    private void AddBody(PhysicsBody body)
    {
        _bodies.Add(body);
        body.Body.BeginCollide += OnBeginCollide;
        body.Body.EndCollide += OnEndCollide;
    }

    private void RemoveBody(PhysicsBody body)
    {
        // Done before the handlers are detached and the body goes, so partners still get their
        // exit.
        EndContactsOfBody(body);
        _bodies.Remove(body);
        body.Body.BeginCollide -= OnBeginCollide;
        body.Body.EndCollide -= OnEndCollide;
        if (!Jitter.IsDisposed && body.Body.IsValid) Jitter.Remove(body.Body);
    }

    private void OnObjectDestroyed(SceneObject o)
    {
        // Colliders unregister when disabled; this catches ones that were never enabled or slipped through.
        foreach (var x in o.SelfAndDescendants())
            foreach (var comp in x.Components) Forget(comp);
    }

    private void OnComponentDestroyed(Component c) => Forget(c);

    /// <summary>
    /// Acts on components that are still registered, so one that already left on disable is not
    /// unregistered twice.
    /// </summary>
    private void Forget(Component comp)
    {
        switch (comp)
        {
            case Collider c when c.body is not null || _triggers.Contains(c): Unregister(c); break;
            case Rigidbody rb when rb.body is not null: Unregister(rb); break;
            case WheelCollider w: Unregister(w); break;
        }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwner.TryGetValue(s, out var c) ? c : null;

    // ---- layers -------------------------------------------------------------------------------

    /// <summary>Bodies on these two layers pass through each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Layers 3 and 5 set bit 32 in entry 3 and bit 8 in entry 5, so the filter gives one
        // answer whichever shape comes first.
        if (ignore) { _layerIgnore[a] |= 1 << b; _layerIgnore[b] |= 1 << a; }
        else { _layerIgnore[a] &= ~(1 << b); _layerIgnore[b] &= ~(1 << a); }
        _anyLayerIgnored = _layerIgnore.Any(x => x != 0);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerIgnore[a] & (1 << b)) != 0;

    private sealed class LayerFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            // Until some pair of layers is ignored, the filter answers without the two dictionary
            // lookups.
            if (!w._anyLayerIgnored) return true;
            var ca = w.ColliderOf(a);
            var cb = w.ColliderOf(b);
            // A proxy with no known collider is let through, since it has no layer to judge by.
            if (ca is null || cb is null) return true;
            return (w._layerIgnore[ca.Layer & 31] & (1 << (cb.Layer & 31))) == 0;
        }
    }

    // ---- the step -----------------------------------------------------------------------------

    void IEngineSystem.FixedStep(float dt)
    {
        // Sends exits queued since the last step, for example by colliders disabled in between,
        // before new contacts can arise.
        DispatchPending();
        SyncFromTransforms(dt);
        // The loops run over an array, so a wheel that registers meanwhile waits for the next step
        // and does not disturb them.
        var wheels = _wheelSnapshot ??= _wheels.ToArray();
        foreach (var w in wheels) if (w.IsActiveAndEnabled) w.Simulate(this, dt);
        // A second loop, so no wheel's ApplyPending runs before the active wheels have all
        // simulated.
        foreach (var w in wheels) w.ApplyPending();
        foreach (var b in _bodies) b.ApplyAccumulated(dt);
        // False keeps the step on this thread; the begin and end handlers change plain
        // dictionaries without locks.
        Jitter.Step(dt, false);
        // Comes before the callbacks, so they read transforms that match the contacts.
        SyncToTransforms();
        DispatchContacts();
        UpdateTriggers();
        DispatchPending();
    }

    private void SyncFromTransforms(float dt)
    {
        foreach (var b in _bodies)
        {
            var t = b.Owner.Transform;
            if (b.IsStatic)
            {
                if (t.Version != b.SyncedVersion) b.PlaceAtTransform();
            }
            else if (b.IsKinematic)
            {
                var rot = t.Rotation;
                var target = t.Position + Vector3.Transform(b.LocalCenterOfMass, rot);
                var pos = (Vector3)b.Body.Position;
                var delta = target - pos;
                // Past 5 units in one step the move is taken as a teleport: the body is placed
                // with zero velocity, as delta / dt would fling whatever it touches.
                if (delta.LengthSquared() > 25f) { b.PlaceAtTransform(); b.Body.Velocity = JVector.Zero; b.Body.AngularVelocity = JVector.Zero; continue; }
                // Kinematic bodies are driven by velocity so that contacts feel the motion: 0.1 m
                // in a 0.02 s step is 5 m/s.
                b.Body.Velocity = delta / dt;
                var dq = rot * Quaternion.Inverse(b.Body.Orientation);
                // A quaternion and its negative are the same rotation; a positive W picks the
                // shorter way round.
                if (dq.W < 0) dq = -dq;
                float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                // The angle is twice atan2(sin, cos) of the half angle: a quarter turn has both
                // near 0.707, giving 1.571 rad, or 78.5 rad/s at 0.02 s. Below 1e-6 there is no
                // reliable axis to divide out, so the spin is zero.
                var w = sinHalf < 1e-6f ? Vector3.Zero : new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, dq.W) / dt);
                b.Body.AngularVelocity = w;
                // Woken only when it moves, so a platform at rest may sleep.
                if (delta.LengthSquared() > 1e-12f || w != Vector3.Zero) b.Body.SetActivationState(true);
                b.SyncedVersion = t.Version;
            }
            else if (t.Version != b.SyncedVersion)
            {
                // Game code moved the object, so the body jumps there; its velocity is kept.
                b.PlaceAtTransform();
                b.Body.SetActivationState(true);
            }
        }
    }

    private void SyncToTransforms()
    {
        foreach (var b in _bodies)
        {
            // Static and kinematic bodies take their pose from the transform, and a sleeping body
            // has not moved, so neither is written back.
            if (!b.IsDynamic || !b.Body.IsActive) continue;
            b.WriteTransform();
        }
    }

    /// <summary>Sends a callback to a component if it is live; a throwing callback is logged and the rest still run.</summary>
    internal void Send(SceneObject target, Action<Component> call) => Send(target, call, static (c, call) => call(c));

    internal void Send<TState>(SceneObject target, TState state, Action<Component, TState> call)
    {
        if (target.IsDestroyed) return;
        // A callback may add or remove components, so the walk is over a copy; the copies are pooled, since
        // trigger stays are sent every step.
        var list = _sendLists.Count > 0 ? _sendLists.Pop() : new List<Component>();
        list.AddRange(target.components);
        try
        {
            foreach (var comp in list)
                if (comp.IsActiveAndEnabled) Context.Lifecycle.Call(comp, state, call);
        }
        finally
        {
            // In a finally block so that the list returns to the pool whatever happens, holding no
            // references to components.
            list.Clear();
            _sendLists.Push(list);
        }
    }

    void IEngineSystem.Shutdown()
    {
        // Mirrors the constructor; without it the context's events would keep this world reachable
        // and calling Forget.
        Context.ObjectDestroyed -= OnObjectDestroyed;
        Context.ComponentDestroyed -= OnComponentDestroyed;
    }
}
