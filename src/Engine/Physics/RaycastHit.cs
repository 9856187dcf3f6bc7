/*
 * Pairs contact data with shortcuts that read through Collider on each access, so they need a hit
 * whose Collider is set.
 */
namespace CityDrive.Engine.Physics;

/// <summary>What a ray or sweep met.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
