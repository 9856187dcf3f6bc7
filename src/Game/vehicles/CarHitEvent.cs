using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// Turns the car body's collisions into hit reports: one per contact at a relative speed of at least
/// <see cref="MinimumSpeed"/>; a contact that begins while another still touches is not reported.
/// </summary>
public class CarHitEvent : Component
{
    public const float MinimumSpeed = 5f;

    /// <summary>Tag of the other object, relative speed in m/s, the other object.</summary>
    public HitEvent OnHit = new();
    [NotSerialized] public bool GetHit = true;

    protected override void OnCollisionEnter(Collision collision) => ContactBegan(collision);
    protected override void OnCollisionExit(Collision collision) => ContactEnded();

    internal void ContactBegan(Collision collision)
    {
        if (collision.ContactCount < 1 || collision.RelativeSpeed < MinimumSpeed || !GetHit) return;
        GetHit = false;
        OnHit.Invoke(collision.Other.Tag, collision.RelativeSpeed, collision.Other);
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
