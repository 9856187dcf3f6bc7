using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Services;

/// <summary>
/// Per-layer view distances of the camera on the same object, scaled by one multiplier (the view-distance setting).
/// A distance of 0 leaves the layer to the camera's far plane.
/// </summary>
public class CullingDistances : Component
{
    public const int Layers = 32;
    /// <summary>Base distance per layer.</summary>
    public float[] LayerDistances = new float[Layers];
    public float Multiplier = 1f;

    protected override void Start() => Apply();

    public void SetMultiplier(float m) { Multiplier = m; Apply(); }

    public void Apply()
    {
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        var d = new float[Layers];
        for (int i = 0; i < Layers && i < LayerDistances.Length; i++) d[i] = LayerDistances[i] * MathF.Max(0, Multiplier);
        cam.LayerCullDistances = d;
    }

    /// <summary>Whether the camera leaves out a renderer for being further than its layer's distance.</summary>
    public static bool Culls(Camera cam, MeshRenderer r)
    {
        var d = cam.LayerCullDistances;
        int layer = r.SceneObject.Layer & 31;
        if (d is null || layer >= d.Length || d[layer] <= 0) return false;
        var b = r.WorldBounds;
        var eye = cam.Transform.Position;
        var nearest = Vector3.Clamp(eye, b.Min, b.Max);
        return Vector3.DistanceSquared(nearest, eye) > d[layer] * d[layer];
    }
}
