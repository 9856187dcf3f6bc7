namespace CityDrive.Engine.Physics;

/// <summary>Base of every collider. A trigger collides with nothing and reports what enters, stays and leaves.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
