/*
 * Turns Jitter's begin and end events, raised per pair of shapes, into one enter and one exit per
 * pair of bodies. During the step the handlers only record: _arbiters maps a live arbiter to its
 * ContactPair, _pairs finds that pair by body ids, and _begun and _contactExits queue what to
 * report. DispatchContacts sends the enters after the step and DispatchPending the exits, when
 * callbacks may change the world. Removing a shape or body ends its contacts here directly,
 * without waiting for Jitter.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace CityDrive.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two bodies touching through one or more shape pairs.</summary>
    private sealed class ContactPair
    {
        public required PhysicsBody A, B;
        public required Collider ColA, ColB;
        /// <summary>
        /// Live shape contacts between the two bodies; the pair ends when this falls to zero.
        /// </summary>
        public int Arbiters;
        public float RelativeSpeed;
        /// <summary>
        /// The arbiter the contact point is read from; Release picks another if this one ends
        /// first.
        /// </summary>
        public Arbiter? First;
        public bool Reported;
        public int Count = 1;
        public Vector3 Point, Normal;
    }

    private readonly record struct ArbiterInfo(ContactPair Pair, ulong Shape1, ulong Shape2, Arbiter Arbiter);

    private readonly Dictionary<ArbiterKey, ArbiterInfo> _arbiters = new();
    private readonly Dictionary<(int, int), ContactPair> _pairs = new();
    private readonly List<ContactPair> _begun = new();
    private readonly List<ContactPair> _contactExits = new();

    /// <summary>Number of body pairs touching now (for tests and the diagnostics overlay).</summary>
    public int ContactPairCount => _pairs.Count;

    private void OnBeginCollide(Arbiter arb)
    {
        var key = arb.Handle.Data.Key;
        if (_arbiters.ContainsKey(key)) return;
        if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) return;
        if (!_shapeById.TryGetValue(key.Key1, out var s1) || !_shapeById.TryGetValue(key.Key2, out var s2)) return;
        // The key's order need not match Body1 and Body2, so the shapes are swapped until c1
        // belongs to b1 and c2 to b2.
        if (s1.RigidBody != arb.Body1) (s1, s2) = (s2, s1);
        if (!_shapeOwner.TryGetValue(s1, out var c1) || !_shapeOwner.TryGetValue(s2, out var c2)) return;

        // The lower Id becomes side A: bodies 7 and 3 give the key (3, 7) with body 3 as A,
        // whichever way round Jitter names them.
        bool swap = b1.Id > b2.Id;
        var pk = swap ? (b2.Id, b1.Id) : (b1.Id, b2.Id);
        if (!_pairs.TryGetValue(pk, out var pair))
        {
            pair = swap
                ? new ContactPair { A = b2, B = b1, ColA = c2, ColB = c1 }
                : new ContactPair { A = b1, B = b2, ColA = c1, ColB = c2 };
            _pairs[pk] = pair;
        }
        pair.Arbiters++;
        _arbiters[key] = new ArbiterInfo(pair, key.Key1, key.Key2, arb);
        // Further shapes touching join the pair without a second enter. The speed comes from
        // linear velocities alone, so spin does not count.
        if (pair.Arbiters == 1)
        {
            pair.First = arb;
            pair.RelativeSpeed = ((Vector3)b1.Body.Velocity - (Vector3)b2.Body.Velocity).Length();
            _begun.Add(pair);
        }
    }

    private void OnEndCollide(Arbiter arb)
    {
        var key = arb.Handle.Data.Key;
        // A key already removed by EndContactsOfShapes or EndContactsOfBody is not found here, so
        // its exit is not queued twice.
        if (_arbiters.Remove(key, out var info)) Release(info, key);
    }

    /// <summary>
    /// The caller must take the key out of _arbiters first, or the search below could choose the
    /// ended arbiter as First.
    /// </summary>
    private void Release(ArbiterInfo info, ArbiterKey key)
    {
        var pair = info.Pair;
        pair.Arbiters--;
        if (pair.First == info.Arbiter)
        {
            pair.First = null;
            foreach (var a in _arbiters.Values) if (a.Pair == pair) { pair.First = a.Arbiter; break; }
        }
        if (pair.Arbiters > 0) return;
        _pairs.Remove(pair.A.Id < pair.B.Id ? (pair.A.Id, pair.B.Id) : (pair.B.Id, pair.A.Id));
        // A pair that begins and ends within one step is still in _begun, so it gets an exit to
        // match the enter DispatchContacts is about to send.
        if (pair.Reported || _begun.Contains(pair)) _contactExits.Add(pair);
    }

    private void EndContactsOfShapes(List<RigidBodyShape> shapes)
    {
        if (shapes.Count == 0 || _arbiters.Count == 0) return;
        var ids = new HashSet<ulong>();
        foreach (var s in shapes) ids.Add(s.ShapeId);
        foreach (var (key, info) in _arbiters.ToArray())
            if (ids.Contains(info.Shape1) || ids.Contains(info.Shape2)) { _arbiters.Remove(key); Release(info, key); }
    }

    private void EndContactsOfBody(PhysicsBody body)
    {
        if (_arbiters.Count == 0) return;
        foreach (var (key, info) in _arbiters.ToArray())
            if (info.Pair.A == body || info.Pair.B == body) { _arbiters.Remove(key); Release(info, key); }
    }

    private void DispatchContacts()
    {
        if (_begun.Count == 0) return;
        var begun = _begun.ToArray();
        _begun.Clear();
        foreach (var p in begun)
        {
            // A pair that has already ended has no First; it is still reported, with Count 1 and a
            // zero Point and Normal.
            if (p.First is { } arb && p.Arbiters > 0)
            {
                ref var cd = ref arb.Handle.Data;
                p.Count = Math.Max(1, BitOperations.PopCount(cd.UsageMask & ContactData.MaskContactAll));
                var b1 = arb.Body1;
                p.Point = (Vector3)b1.Position + (Vector3)cd.Contact0.RelativePosition1;
                var n = (Vector3)cd.Contact0.Normal;
                // Normal as seen by side A: pointing away from B.
                var toA = (Vector3)p.A.Body.Position - p.Point;
                // With A one metre above the point and n = (0, -1, 0), the dot product is -1, so
                // the normal becomes (0, 1, 0). Side B is sent the negated one.
                p.Normal = Vector3.Dot(n, toA) >= 0 ? n : -n;
            }
            p.Reported = true;
            SendCollision(p, enter: true);
        }
    }

    private void SendCollision(ContactPair p, bool enter)
    {
        var toA = new Collision(p.B.Owner, p.ColB, p.RelativeSpeed, p.Count) { Point = p.Point, Normal = p.Normal };
        var toB = new Collision(p.A.Owner, p.ColA, p.RelativeSpeed, p.Count) { Point = p.Point, Normal = -p.Normal };
        SendSide(p.ColA.SceneObject, p.A.Owner, toA, enter);
        SendSide(p.ColB.SceneObject, p.B.Owner, toB, enter);
    }

    private void SendSide(SceneObject colliderObject, SceneObject owner, Collision c, bool enter)
    {
        Action<Component> call = enter ? x => x.CallCollisionEnter(c) : x => x.CallCollisionExit(c);
        Send(colliderObject, call);
        // A child collider and its body's object both hear the contact; when they are the same
        // object it is told once.
        if (owner != colliderObject) Send(owner, call);
    }

    private void DispatchPending()
    {
        // An exit callback may disable further colliders and queue more exits, so this repeats
        // until both lists stay empty.
        while (_contactExits.Count > 0 || _triggerExits.Count > 0)
        {
            var exits = _contactExits.ToArray();
            _contactExits.Clear();
            foreach (var p in exits) SendCollision(p, enter: false);
            var texits = _triggerExits.ToArray();
            _triggerExits.Clear();
            foreach (var (t, o) in texits) SendTrigger(t, o, TriggerPhase.Exit);
        }
    }
}
