namespace CityDrive.Engine.Rendering;

/// <summary>One draw a camera issues: a sub-mesh of a renderer with its material and the lights that reach it.</summary>
public struct SceneDraw
{
    public MeshRenderer Renderer;
    /// <summary>The renderer's mesh, or its far mesh when the renderer is beyond that distance.</summary>
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;
    /// <summary>Squared distance from the camera to the renderer's box centre.</summary>
    public float Distance;
    /// <summary>The slice of <see cref="SceneDrawList.LightIndices"/> (into its candidates) that lights this draw.</summary>
    public int LightStart, LightCount;
    public int Triangles;
}

/// <summary>
/// What one camera draws in a frame, built without any GL: the renderers in view and within their layer's
/// distance, split into sub-mesh draws, each with the nearby lights that reach it; opaque draws near to far
/// (grouped by material), transparent ones far to near. The window's renderer issues it; the bench and
/// headless runs count it.
/// </summary>
public sealed class SceneDrawList
{
    public const int MaxLightsPerDraw = 8;
    public const int MaxCandidateLights = 48;

    private readonly List<SceneDraw> _opaque = new(), _transparent = new();
    private readonly List<Light> _lights = new();
    private readonly List<int> _lightIndices = new();
    private readonly Vector4[] _planes = new Vector4[6];
    private readonly Comparison<SceneDraw> _nearFirst, _farFirst;
    private readonly Comparison<Light> _lightNearFirst;
    private Vector3 _camPos;

    public SceneDrawList()
    {
        _nearFirst = (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.SubMesh.CompareTo(b.SubMesh);
        _farFirst = (a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.SubMesh.CompareTo(b.SubMesh);
        _lightNearFirst = (a, b) => Vector3.DistanceSquared(a.Transform.Position, _camPos).CompareTo(Vector3.DistanceSquared(b.Transform.Position, _camPos));
    }

    public IReadOnlyList<SceneDraw> Opaque => _opaque;
    public IReadOnlyList<SceneDraw> Transparent => _transparent;
    /// <summary>The point and spot lights in view, nearest the camera first.</summary>
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<int> LightIndices => _lightIndices;
    public int Visible { get; private set; }
    public int Culled { get; private set; }
    public int Triangles { get; private set; }
    public int DrawCount => _opaque.Count + _transparent.Count;

    /// <summary>Every enabled camera of the context, lowest depth first, into <paramref name="into"/>.</summary>
    public static void Cameras(EngineContext ctx, List<Camera> into)
    {
        into.Clear();
        into.AddRange(RenderRegistry.Of(ctx).Cameras);
        // Insertion sort: a handful of cameras, and stable for equal depths like the registry order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }

    public void Build(EngineContext ctx, Camera cam)
    {
        _opaque.Clear(); _transparent.Clear(); _lights.Clear(); _lightIndices.Clear();
        Visible = Culled = Triangles = 0;
        SetPlanes(cam.ViewMatrix * cam.ProjectionMatrix);
        _camPos = cam.Transform.Position;
        var registry = RenderRegistry.Of(ctx);
        CollectLights(registry.Lights);

        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.SharedMaterials.Length == 0 || r.DrawnMerged) continue;
            if (r.StandInGroup is { } group && !group.Draws(r, _camPos)) continue;
            if ((cam.CullingMask & (1 << (r.SceneObject.Layer & 31))) == 0) continue;
            var b = r.WorldBounds;
            if (!Intersects(b)) { Culled++; continue; }
            if (Services.CullingDistances.Culls(cam, r)) { Culled++; continue; }
            Visible++;
            float d = Vector3.DistanceSquared(b.Center, _camPos);
            var drawn = FarOrNear(r, mesh, d);
            int lightStart = _lightIndices.Count;
            PickLights(b, r.GroundLit);
            int lightCount = _lightIndices.Count - lightStart;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var m = r.MaterialFor(sub);
                var (_, count) = drawn.GetSubMesh(sub);
                if (m is null || count == 0) continue;
                var draw = new SceneDraw
                {
                    Renderer = r, Mesh = drawn, SubMesh = sub, Material = m, Distance = d,
                    LightStart = lightStart, LightCount = lightCount, Triangles = count / 3,
                };
                (m.IsTransparent ? _transparent : _opaque).Add(draw);
                Triangles += draw.Triangles;
            }
        }
        // Near to far, so the depth test spares the hidden pixels the lighting work.
        _opaque.Sort(_nearFirst);
        _transparent.Sort(_farFirst);
    }

    // The far mesh stands in only when it has the same sub-meshes (one per material).
    private static Mesh FarOrNear(MeshRenderer r, Mesh near, float distanceSquared) =>
        r.FarMesh is { } far && far.SubMeshCount == near.SubMeshCount && distanceSquared > r.FarDistance * r.FarDistance ? far : near;

    private void CollectLights(List<Light> all)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var l = all[i];
            if (l.Type == LightType.Directional || l.Intensity <= 0 || l.Range <= 0) continue;
            if (!Intersects(new Bounds(l.Transform.Position, new Vector3(l.Range * 2f)))) continue;
            _lights.Add(l);
        }
        _lights.Sort(_lightNearFirst);
        if (_lights.Count > MaxCandidateLights) _lights.RemoveRange(MaxCandidateLights, _lights.Count - MaxCandidateLights);
    }

    // The nearest lights (to the camera) that reach this box: within range, and for a spot, inside its cone;
    // ground that reads the baked lamps skips those.
    private void PickLights(in Bounds b, bool groundLit)
    {
        int count = 0;
        for (int i = 0; i < _lights.Count && count < MaxLightsPerDraw; i++)
        {
            var l = _lights[i];
            if (groundLit && l.BakedIntoGround) continue;
            var p = l.Transform.Position;
            var closest = Vector3.Clamp(p, b.Min, b.Max);
            if (Vector3.DistanceSquared(closest, p) > l.Range * l.Range) continue;
            if (l.Type == LightType.Spot && !ConeReaches(l, p, b)) continue;
            _lightIndices.Add(i);
            count++;
        }
    }

    // Whether the box's bounding sphere touches the spot's cone (a street lamp's cone misses the roofs above it).
    private static bool ConeReaches(Light l, Vector3 apex, in Bounds b)
    {
        float half = Math.Clamp(l.SpotAngle * 0.5f, 0f, 89.9f) * MathUtil.Deg2Rad;
        var axis = l.Direction;
        var v = b.Center - apex;
        float radius = b.Extents.Length();
        float along = Vector3.Dot(v, axis);
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        // Distance from the sphere's centre to the cone's surface, positive outside it.
        float outside = across * MathF.Cos(half) - along * MathF.Sin(half);
        return outside <= radius;
    }

    private void SetPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1; _planes[2] = c4 + c2;
        _planes[3] = c4 - c2; _planes[4] = c4 + c3; _planes[5] = c4 - c3;
    }

    // As Frustum.Intersects, on planes kept from frame to frame.
    private bool Intersects(in Bounds b)
    {
        foreach (var p in _planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0) return false;
        }
        return true;
    }
}
