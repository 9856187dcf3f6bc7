using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>
/// The editor aids as desktop debug keys: mesh islands of what the camera looks at, the place markers, the player
/// car's rendering layer, and the debug graphics panel's render size and view distance.
/// </summary>
public class DebugAids : Component
{
    /// <summary>Island detection welds all pairs of vertices: bigger meshes are left alone so the game keeps running.</summary>
    public const int MaxIslandVertices = 6000;
    public static readonly float[] ResSteps = [1f, 0.75f, 0.5f, 0.25f];
    public static readonly float[] DistanceSteps = [1f, 0.5f, 2f];

    public Key IslandsKey = Key.F4;
    public Key GizmosKey = Key.F7;
    public Key RendererLayerKey = Key.F8;
    public Key ResKey = Key.F9;
    public Key DistanceKey = Key.F10;
    public float IslandsReach = 200f;

    [NotSerialized] public int ResStep, DistanceStep;
    [NotSerialized] public bool GizmosShown;

    protected override void Update()
    {
        var input = Context.Input;
        if (input.GetKeyDown(IslandsKey)) IslandsAhead();
        if (input.GetKeyDown(GizmosKey)) ToggleGizmos();
        if (input.GetKeyDown(RendererLayerKey)) PlayerCarLayer();
        if (input.GetKeyDown(ResKey))
        {
            ResStep = (ResStep + 1) % ResSteps.Length;
            GetComponent<GraphicDebug>()?.SetRes(ResSteps[ResStep]);
        }
        if (input.GetKeyDown(DistanceKey))
        {
            DistanceStep = (DistanceStep + 1) % DistanceSteps.Length;
            if (SceneObject.FindFirst<ManualCameraClipping>() is null) Log.Info("[GraphicDebug] no manual camera clipping in this scene");
            GetComponent<GraphicDebug>()?.SetShowDistance(DistanceSteps[DistanceStep]);
        }
    }

    /// <summary>Finds the islands of the mesh the camera looks at and marks them.</summary>
    public MeshIslandDetector? IslandsAhead()
    {
        var cam = Camera.MainOf(Context);
        if (cam is null) return null;
        // Start clear of the walker's own body, which holds the camera.
        var from = cam.Transform.Position + cam.Transform.Forward * 0.5f;
        if (!Physics.Raycast(from, cam.Transform.Forward, out var hit, IslandsReach)) return null;
        var renderer = hit.SceneObject.GetComponent<MeshRenderer>() ?? NearestRenderer(hit.Transform.Root, hit.Point);
        if (renderer?.Mesh is not { } mesh) { Log.Info($"[MeshIslandDetector] '{hit.SceneObject.Name}' has no mesh"); return null; }
        if (mesh.VertexCount > MaxIslandVertices)
        {
            Log.Info($"[MeshIslandDetector] '{renderer.Name}' has {mesh.VertexCount} vertices; the detector is for single meshes");
            return null;
        }
        var detector = renderer.GetComponent<MeshIslandDetector>() ?? renderer.SceneObject.AddComponent<MeshIslandDetector>();
        detector.Detect();
        return detector;
    }

    // A collider without a mesh of its own (a car's body box): the mesh of its object's tree nearest the hit.
    private static MeshRenderer? NearestRenderer(Transform root, Vector3 point)
    {
        MeshRenderer? best = null;
        float bestDistance = float.MaxValue;
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null) continue;
            var b = r.WorldBounds;
            float d = Vector3.DistanceSquared(Vector3.Clamp(point, b.Min, b.Max), point);
            if (d < bestDistance) { bestDistance = d; best = r; }
        }
        return best;
    }

    public void ToggleGizmos()
    {
        GizmosShown = !GizmosShown;
        foreach (var g in SceneObject.FindAll<SimpleGizmoz>()) g.Show(GizmosShown);
    }

    public void PlayerCarLayer()
    {
        var car = SceneObject.FindFirst<CarSoundController>();
        var setter = car is null ? null : car.GetComponent<RendererLayerSetter>() ?? car.SceneObject.AddComponent<RendererLayerSetter>();
        setter?.SetLayer();
        Log.Info($"[RendererLayerSetter] {(car is null ? "no car" : car.Name + " on rendering layer 1")}");
    }
}
