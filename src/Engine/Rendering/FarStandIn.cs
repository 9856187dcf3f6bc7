namespace CityDrive.Engine.Rendering;

/// <summary>
/// Beyond <see cref="Distance"/> metres from the camera, draws <see cref="StandIn"/> in place of every other renderer
/// under this object: a computer car seen from afar costs one plain body instead of its parts. Put the stand-in
/// on an object carrying <see cref="DrawnApart"/>, so no merger takes it.
/// </summary>
public sealed class FarStandIn : Component
{
    public float Distance = 40f;
    public MeshRenderer? StandIn;
    private int _registryVersion = -1;

    // Renderers come and go (a merged mesh made, a part hidden): they are marked anew when the registry changes.
    protected override void LateUpdate()
    {
        var reg = RenderRegistry.Of(Context);
        if (reg.RendererVersion == _registryVersion) return;
        _registryVersion = reg.RendererVersion;
        Mark(Transform);
    }

    protected override void OnEnable() => _registryVersion = -1;

    private void Mark(Transform t)
    {
        var o = t.SceneObject;
        if (o != SceneObject && o.GetComponent<FarStandIn>() is not null) return;
        foreach (var c in o.Components) if (c is MeshRenderer r) r.StandInGroup = this;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Mark(children[i]);
    }

    /// <summary>Whether a renderer of this group is drawn for a camera at <paramref name="camera"/>.</summary>
    internal bool Draws(MeshRenderer r, Vector3 camera)
    {
        // Without its group (disabled, destroyed) the car draws as it is and the stand-in stays hidden.
        if (StandIn is null || IsDestroyed || !IsActiveAndEnabled) return r != StandIn;
        bool far = Vector3.DistanceSquared(Transform.Position, camera) > Distance * Distance;
        return far == (r == StandIn);
    }
}
