using Jitter2.Collision.Shapes;

namespace CityDrive.Engine.Physics;

/// <summary>Base of every collider. A trigger collides with nothing and reports what enters, stays and leaves.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center;
    /// <summary>Surface friction and bounciness; the pair uses the larger friction and the larger bounciness.</summary>
    public float Friction = 0.6f;
    public float Bounciness;

    internal PhysicsBody? body;
    internal readonly List<RigidBodyShape> shapes = new();
    internal ShapePart[] triggerParts = Array.Empty<ShapePart>();

    public Rigidbody? AttachedRigidbody => body?.Rigidbody;
    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;

    /// <summary>The shapes in the collider's own frame (its object's origin and axes), scaled by <paramref name="scale"/>, centre included.</summary>
    internal abstract void BuildShapes(Vector3 scale, List<ShapePart> parts);

    /// <summary>Static-only colliders (triangle meshes) never join a moving body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>The world box the collider covers now (from its transform, not the simulated pose).</summary>
    public (Vector3 min, Vector3 max) Bounds => PhysicsWorld.Of(Context).BoundsOf(this);

    protected override void OnEnable() => PhysicsWorld.Of(Context).Register(this);
    protected override void OnDisable() => PhysicsWorld.Of(Context).Unregister(this);

    /// <summary>Rebuilds the shapes after a size change made while the collider is live.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled) return;
        var w = PhysicsWorld.Of(Context);
        w.Unregister(this);
        w.Register(this);
    }
}
