namespace CityDrive.Engine.Physics;

/// <summary>What a contact callback receives: the other side and how hard they met.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? collider, float relativeSpeed, int contactCount)
    {
        Other = other;
        Collider = collider;
        RelativeSpeed = relativeSpeed;
        ContactCount = contactCount;
    }

    public SceneObject Other { get; }
    public Collider? Collider { get; }
    /// <summary>Length of the relative velocity at the moment of contact, in m/s.</summary>
    public float RelativeSpeed { get; }
    public int ContactCount { get; }
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
}
