/*
 * Finds which moving colliders overlap each trigger once per fixed step and reports the changes.
 * UpdateTriggers fills _seen from the poses the step has just produced, swaps it with _inside and
 * compares the two: a pair in both is a stay, a new one an enter, a missing one an exit. Enters
 * and stays are sent at once, while exits wait in _triggerExits for DispatchPending, as do those
 * queued when a collider unregisters.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum TriggerPhase { Enter, Stay, Exit }

    // Trigger shapes stay out of the Jitter world, so they push nothing; each step they look up what overlaps them.
    private HashSet<(Collider trigger, Collider other)> _inside = new(), _seen = new();
    private readonly List<(Collider trigger, Collider other)> _triggerExits = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>Colliders inside a trigger as of the last fixed step.</summary>
    public IEnumerable<Collider> CollidersInside(Collider trigger)
    {
        // The walk is lazy and reads the live set, so copy the result to keep it past a step.
        foreach (var (t, o) in _inside) if (t == trigger) yield return o;
    }

    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _inside.Count == 0) return;
        _seen.Clear();
        foreach (var trig in _triggers)
        {
            if (!trig.IsActiveAndEnabled) continue;
            // The Rigidbody the trigger hangs on; its own colliders are skipped below, so a car
            // does not set off a zone it carries.
            var own = trig.GetComponentInParent<Rigidbody>();
            var t = trig.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            foreach (var part in trig.triggerParts)
            {
                JVector posW = pos + Vector3.Transform(part.Position, rot);
                JQuaternion rotW = rot * part.Rotation;
                part.Shape.CalculateBoundingBox(rotW, posW, out var box);
                _candidates.Clear();
                Jitter.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape s || !_shapeOwner.TryGetValue(s, out var other)) continue;
                    var ob = other.body;
                    // Static colliders never enter a zone; the ground touches every zone standing on it.
                    if (ob is null || ob.IsStatic || !other.IsActiveAndEnabled) continue;
                    if (own is not null && ob.Rigidbody == own) continue;
                    // A collider made of several shapes, or met by several trigger parts, needs to
                    // overlap only once.
                    if (_seen.Contains((trig, other))) continue;
                    var b = s.RigidBody;
                    JQuaternion ori = b.Orientation;
                    JVector bpos = b.Position;
                    if (NarrowPhase.Overlap(part.Shape, s, rotW, ori, posW, bpos)) _seen.Add((trig, other));
                }
            }
        }

        var previous = _inside;
        // Swapped before the callbacks run, so CollidersInside called from one already shows this
        // step's result.
        _inside = _seen;
        _seen = previous;
        foreach (var pair in _inside)
            SendTrigger(pair.trigger, pair.other, previous.Contains(pair) ? TriggerPhase.Stay : TriggerPhase.Enter);
        foreach (var pair in previous)
            if (!_inside.Contains(pair)) _triggerExits.Add(pair);
        // This set is now _seen; emptying it keeps its storage for the next step.
        previous.Clear();
    }

    /// <summary>
    /// Called as a collider unregisters, in either role. The exits are only queued, so callbacks do
    /// not run in the middle of a disable.
    /// </summary>
    private void EndTriggerPairsOf(Collider c)
    {
        if (_inside.Count == 0) return;
        foreach (var pair in _inside.ToArray())
        {
            if (pair.trigger != c && pair.other != c) continue;
            _inside.Remove(pair);
            _triggerExits.Add(pair);
        }
    }

    private void SendTrigger(Collider trigger, Collider other, TriggerPhase phase)
    {
        SendTriggerTo(trigger, other, phase);
        SendTriggerTo(other, trigger, phase);
    }

    private void SendTriggerTo(Collider self, Collider other, TriggerPhase phase)
    {
        // Static lambdas capture nothing and get the collider as state, so the stays sent each
        // step allocate no closures.
        Action<Component, Collider> call = phase switch
        {
            TriggerPhase.Enter => static (x, o) => x.CallTriggerEnter(o),
            TriggerPhase.Stay => static (x, o) => x.CallTriggerStay(o),
            _ => static (x, o) => x.CallTriggerExit(o),
        };
        Send(self.SceneObject, other, call);
        // A trigger is not bound to a body, so its AttachedRigidbody is null and the Rigidbody is
        // looked up through its parents.
        var owner = self.AttachedRigidbody?.SceneObject ?? (self.IsTrigger ? self.GetComponentInParent<Rigidbody>()?.SceneObject : null);
        if (owner is not null && owner != self.SceneObject) Send(owner, other, call);
    }
}
