/*
 * Builds a child sphere when shown and destroys it when hidden or when the component itself is
 * destroyed, holding at most one at a time.
 */
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>A marker sphere at its object, seen while the gizmos are shown.</summary>
public class SimpleGizmoz : Component
{
    public float sphereRadius = 1f;
    public Color sphereColor = new(1, 0, 0, 1);

    private SceneObject? _sphere;

    public bool Shown => _sphere is { IsDestroyed: false };

    public void Show(bool on)
    {
        // The earlier sphere goes first, so a repeated Show(true) rebuilds it with the current
        // radius and colour.
        if (_sphere is { IsDestroyed: false }) SceneObject.Destroy(_sphere);
        _sphere = null;
        if (!on) return;
        _sphere = new SceneObject("Gizmo", Transform);
        var mesh = new MeshBuilder().AddSphere(sphereRadius, 16, 12, null, sphereColor).ToMesh("Gizmo");
        _sphere.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(Color.White) { Unlit = true, Transparent = true }; r.CastShadows = false; });
    }

    protected override void OnDestroy() => Show(false);
}
