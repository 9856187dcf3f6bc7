using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// Turns the car body's collisions into hit reports: one per contact at a relative speed of at least
/// <see cref="MinimumSpeed"/>; a contact that begins while another still touches is not reported.
/// The speed of a contact is at most what the two bodies brought into it: a traffic car that the lanes push
/// into a standing car makes the solver throw the car apart far faster than either moved, and such a push at
/// walking pace is no crash. Only the part of the two bodies' speed towards each other along the contact's normal
/// counts: grazing a wall, scraping along a kerb or a bench while driving past, or a traffic car that brushes the
/// car's side while both drive the same way, is no crash either.
/// </summary>
public class CarHitEvent : Component
{
    public const float MinimumSpeed = 5f;

    /// <summary>Tag of the other object, relative speed in m/s, the other object.</summary>
    public HitEvent OnHit = new();
    [NotSerialized] public bool GetHit = true;
    /// <summary>The car body's speed before the current physics step (m/s).</summary>
    [NotSerialized] public float SpeedBefore;
    /// <summary>The car body's velocity before the current physics step.</summary>
    [NotSerialized] public Vector3 VelocityBefore;

    private Rigidbody? _body;

    protected override void FixedUpdate()
    {
        _body ??= GetComponent<Rigidbody>();
        VelocityBefore = _body?.Velocity ?? Vector3.Zero;
        SpeedBefore = VelocityBefore.Length();
    }

    protected override void OnCollisionEnter(Collision collision) => ContactBegan(collision);
    protected override void OnCollisionExit(Collision collision) => ContactEnded();

    internal void ContactBegan(Collision collision)
    {
        if (collision.ContactCount < 1 || !GetHit) return;
        var other = VelocityOf(collision.Other);
        float speed = MathF.Min(collision.RelativeSpeed, SpeedBefore + other.Length());
        // A contact without a normal (none reported) keeps the bound above.
        if (collision.Normal.LengthSquared() > 0.25f)
            speed = MathF.Min(speed, MathF.Abs(Vector3.Dot(VelocityBefore - other, Vector3.Normalize(collision.Normal))));
        if (speed < MinimumSpeed) return;
        GetHit = false;
        OnHit.Invoke(collision.Other.Tag, speed, collision.Other);
    }

    /// <summary>How the other side moves: a traffic car at its lane speed the way it faces, a body by its velocity, the rest not at all.</summary>
    private static Vector3 VelocityOf(SceneObject other)
    {
        if (other.GetComponentInParent<Engine.Services.TrafficCar>() is { } traffic) return traffic.Transform.Forward * traffic.Speed;
        if (other.GetComponentInParent<Rigidbody>() is { IsKinematic: false } body) return body.Velocity;
        return Vector3.Zero;
    }

    internal void ContactEnded() => GetHit = true;

    /// <summary>A listener list with the three values of a hit; listeners are added by code at run time.</summary>
    public sealed class HitEvent
    {
        private readonly List<Action<string, float, SceneObject>> _listeners = new();

        public void AddListener(Action<string, float, SceneObject> a) => _listeners.Add(a);
        public void RemoveListener(Action<string, float, SceneObject> a) => _listeners.Remove(a);
        public void RemoveAllListeners() => _listeners.Clear();
        public int ListenerCount => _listeners.Count;

        public void Invoke(string tag, float speed, SceneObject other)
        {
            foreach (var a in _listeners.ToArray())
            {
                if (a.Target is Component { IsDestroyed: true }) continue;
                try { a(tag, speed, other); }
                catch (Exception e) { Log.Exception(e, $"listener {a.Method.Name}"); }
            }
        }
    }
}
