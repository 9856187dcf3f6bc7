namespace CityDrive.Engine.Physics;

/// <summary>Queries on the current context's physics world.</summary>
public static class Physics
{
    /// <summary>
    /// A run's first physics steps, contacts and rays cost tens of milliseconds of first compiles. Steps that drop
    /// a box on a floor far below the world in the active scene pay them ahead, on a waiting screen.
    /// </summary>
    public static System.Collections.IEnumerator WarmUp()
    {
        yield return null;
        var floor = new SceneObject("Physics Warm-up");
        floor.Transform.Position = new Vector3(0, -5000, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
        var box = new SceneObject("Physics Warm-up Box");
        box.Transform.Position = new Vector3(0, -4998, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            Raycast(new Vector3(0, -4990, 0), -Vector3.UnitY, out _, 20f);
            yield return null;
        }
        SceneObject.Destroy(box);
        SceneObject.Destroy(floor);
    }

    public const int AllLayers = ~0;
    /// <summary>
    /// A layer index, not a mask: 1 &lt;&lt; 2 is 4, so DefaultRaycastLayers has bit 2 clear and
    /// the rest set.
    /// </summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but "ignore raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld W => PhysicsWorld.Of(EngineContext.Current);

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Overlap tests default to AllLayers, unlike the casts, so they report colliders on layer 2
    /// too unless a mask leaves it out.
    /// </summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = false) =>
        W.OverlapSphere(center, radius, layerMask, includeTriggers);

    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = AllLayers, bool includeTriggers = false) =>
        W.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => W.IgnoreLayerCollision(a, b, ignore);
}
