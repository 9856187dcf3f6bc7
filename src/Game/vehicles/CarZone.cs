using CityDrive.Engine.Physics;

namespace CityDrive.Game;

/// <summary>
/// A trigger zone that raises <see cref="OnCarEntered"/> when the player's car drives in (and, when
/// <see cref="AlsoOnFoot"/>, when the walker steps in), once per arrival however many colliders it has.
/// </summary>
public class CarZone : Component
{
    public bool AlsoOnFoot;
    public string PlayerTag = "Player";
    public GameEvent OnCarEntered = new();

    private readonly Dictionary<SceneObject, int> _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Visitor(other) is not { } who) return;
        _inside.TryGetValue(who, out int n);
        _inside[who] = n + 1;
        if (n == 0) OnCarEntered.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Visitor(other) is not { } who || !_inside.TryGetValue(who, out int n)) return;
        if (n <= 1) _inside.Remove(who); else _inside[who] = n - 1;
    }

    protected override void OnDisable() => _inside.Clear();

    private SceneObject? Visitor(Collider other)
    {
        if (other.GetComponentInParent<CarHealthControl>() is { } car) return car.SceneObject;
        if (!AlsoOnFoot) return null;
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(PlayerTag)) return t.SceneObject;
        return null;
    }
}
