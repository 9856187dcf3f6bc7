/*
 * Groups the vertices of a mesh into parts that are joined by triangles, measures each part and
 * logs it. Detect runs the whole path: DetectIslands welds vertices at the same spot, joins
 * triangle corners with a union-find and builds the list, then ShowGizmos draws markers from that
 * list. The markers show the mesh as it was at the last detection, so a changed mesh needs another
 * Detect. The static centre helpers stand apart and read only the object passed to them.
 */
using System.Globalization;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game;

/// <summary>Splits its object's mesh into connected parts ("islands"), logs each and can mark them in the world.</summary>
public class MeshIslandDetector : Component
{
    /// <summary>
    /// Compared with a squared distance, which saves a square root: 1e-8 means vertices up to
    /// 0.0001 local units apart count as one.
    /// </summary>
    public const float WeldDistanceSquared = 1e-8f;

    [Serializable]
    public class IslandInfo
    {
        public int index;
        /// <summary>
        /// Indices into the mesh's Positions, in ascending order; vertices welded together are each
        /// listed.
        /// </summary>
        public List<int> vertexIndices = new();
        /// <summary>
        /// The mean of the island's vertex positions, so welded duplicates each add weight and
        /// densely modelled areas pull it towards them.
        /// </summary>
        public Vector3 localCenter, worldCenter;
        public Bounds localBounds;
    }

    public static readonly Color[] Palette =
    {
        new(0.96f, 0.26f, 0.26f, 1), new(0.28f, 0.73f, 0.41f, 1), new(0.26f, 0.55f, 0.96f, 1), new(0.98f, 0.75f, 0.18f, 1),
        new(0.78f, 0.34f, 0.96f, 1), new(0.18f, 0.87f, 0.87f, 1), new(0.96f, 0.55f, 0.18f, 1), new(0.96f, 0.26f, 0.72f, 1),
    };

    public bool drawGizmos = true;
    public float gizmoRadius = 0.05f;
    public bool autoColor = true;
    public Color gizmoColor = new(0, 1, 1, 1);
    public List<IslandInfo> islands = new();

    /// <summary>
    /// Null until markers are drawn, and it can outlive the object it refers to, hence the
    /// IsDestroyed checks before destroying.
    /// </summary>
    private SceneObject? _gizmos;

    /// <summary>Finds the islands of this object's mesh and shows them when <see cref="drawGizmos"/> is set.</summary>
    public void Detect()
    {
        // Replaces the list rather than adding to it, so a reference taken earlier keeps the
        // previous result.
        DetectIslands(Transform, out islands);
        ShowGizmos();
    }

    /// <summary>
    /// Leaves the list empty, not null, when there is no mesh. The mesh itself is only read.
    /// </summary>
    public static void DetectIslands(Transform transform, out List<IslandInfo> islands)
    {
        islands = new List<IslandInfo>();
        var mesh = transform.SceneObject.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null)
        {
            Log.Warning($"[MeshIslandDetector] '{transform.SceneObject.Name}' has no mesh");
            return;
        }
        var v = mesh.Positions;
        int n = v.Length;
        // Weld: each vertex joins the first earlier representative within the weld distance (all pairs, for editor use).
        var rep = new int[n];
        for (int i = 0; i < n; i++)
        {
            rep[i] = i;
            // Testing only representatives keeps rep one step deep, so one lookup is enough later.
            // Closeness does not chain: with vertices at x = 0, 0.00008 and 0.00016, the second
            // joins the first, but the third is too far from the first and starts its own.
            for (int j = 0; j < i; j++)
                if (rep[j] == j && Vector3.DistanceSquared(v[i], v[j]) <= WeldDistanceSquared) { rep[i] = j; break; }
        }
        // Union-find over vertex indices. Only representatives get joined below; a welded vertex
        // stays its own root here, so it must be looked up through rep.
        var parent = new int[n];
        var rank = new int[n];
        for (int i = 0; i < n; i++) parent[i] = i;
        int Find(int x)
        {
            // Points each visited node at its grandparent, which shortens the path for later
            // lookups.
            while (parent[x] != x) { parent[x] = parent[parent[x]]; x = parent[x]; }
            return x;
        }
        void Union(int a, int b)
        {
            int ra = Find(a), rb = Find(b);
            if (ra == rb) return;
            // The shallower tree goes under the deeper one; rank grows only when two equal trees
            // meet, which keeps lookups short.
            if (rank[ra] < rank[rb]) parent[ra] = rb;
            else if (rank[ra] > rank[rb]) parent[rb] = ra;
            else { parent[rb] = ra; rank[ra]++; }
        }
        var tri = mesh.Indices;
        // The bound ignores one or two leftover indices at the end. Two unions are enough to
        // connect three corners.
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            int a = rep[tri[t]], b = rep[tri[t + 1]], c = rep[tri[t + 2]];
            Union(a, b);
            Union(a, c);
        }
        var groups = new Dictionary<int, List<int>>();
        for (int i = 0; i < n; i++)
        {
            // A vertex that no triangle uses becomes an island of its own, unless it was welded to
            // one that is used.
            int root = Find(rep[i]);
            if (!groups.TryGetValue(root, out var list)) groups[root] = list = new List<int>();
            list.Add(i);
        }
        var world = transform.LocalToWorld;
        int index = 0;
        foreach (var group in groups.Values)
        {
            var sum = Vector3.Zero;
            // Starting from the opposite extremes lets the first vertex set both limits. A group
            // is created together with its first vertex, so the division by its count never meets
            // zero.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (int i in group) { sum += v[i]; min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
            var center = sum / group.Count;
            islands.Add(new IslandInfo
            {
                index = index++, vertexIndices = group, localCenter = center, worldCenter = Vector3.Transform(center, world),
                localBounds = new Bounds(center, max - min),
            });
        }
        var inv = CultureInfo.InvariantCulture;
        foreach (var island in islands)
        {
            var size = island.localBounds.Size;
            Log.Info(string.Format(inv, "[MeshIslandDetector] Island {0} | ", island.index) + string.Format(inv, "Vertices: {0} | ", island.vertexIndices.Count)
                + string.Format(inv, "Local Center: {0} | ", F4(island.localCenter)) + string.Format(inv, "World Center: {0} | ", F4(island.worldCenter))
                + string.Format(inv, "Bounds size: {0}", F4(size)));
        }
        Log.Info(string.Format(inv, "[MeshIslandDetector] Done — {0} island(s) found on '{1}'.", islands.Count, transform.SceneObject.Name));
    }

    private static string F4(Vector3 p) => string.Format(CultureInfo.InvariantCulture, "({0:F4}, {1:F4}, {2:F4})", p.X, p.Y, p.Z);

    public static Vector3 GetBoundsCenter(SceneObject o) =>
        o.GetComponent<MeshRenderer>() is { Mesh: { } m } ? Vector3.Transform(m.Bounds.Center, o.Transform.LocalToWorld) : o.Transform.Position;

    /// <summary>
    /// The mean of the vertices, not the middle of their range: x values 0, 0 and 3 give 1, while
    /// the middle is 1.5. A missing or empty mesh falls back to the object's position, which also
    /// avoids dividing by zero.
    /// </summary>
    public static Vector3 GetVertexAverageCenter(SceneObject o)
    {
        if (o.GetComponent<MeshRenderer>() is not { Mesh: { VertexCount: > 0 } m }) return o.Transform.Position;
        var sum = Vector3.Zero;
        foreach (var p in m.Positions) sum += p;
        return Vector3.Transform(sum / m.VertexCount, o.Transform.LocalToWorld);
    }

    /// <summary>There are no skinned meshes here; the renderer's world bounds stand in.</summary>
    public static Vector3 GetSkinnedMeshCenter(SceneObject o) =>
        o.GetComponent<MeshRenderer>() is { Mesh: not null } r ? r.WorldBounds.Center : o.Transform.Position;

    /// <summary>The desktop's gizmos: a sphere at each island's centre and a wire box round it, drawn unlit.</summary>
    public void ShowGizmos()
    {
        // The old markers go before the early return, so repeated calls do not pile up and a call
        // with drawGizmos off just clears them.
        if (_gizmos is { IsDestroyed: false }) SceneObject.Destroy(_gizmos);
        _gizmos = null;
        if (!drawGizmos || islands.Count == 0) return;
        // Being a child of this object, the markers follow its movement, which is why the mesh is
        // built from local centres and not world ones.
        _gizmos = new SceneObject("Island Gizmos", Transform);
        var b = new MeshBuilder();
        foreach (var island in islands)
        {
            // The palette wraps round: with eight colours, island 8 gets the same one as island 0.
            var color = autoColor ? Palette[island.index % Palette.Length] : gizmoColor;
            // Dividing by the X scale cancels the parent's scaling: 0.05 at scale 2 becomes 0.025
            // here and is drawn as 0.05. The lower limit guards against a zero scale.
            b.AddSphere(gizmoRadius / MathF.Max(1e-4f, Transform.LossyScale.X), 10, 8, MeshBuilder.At(island.localCenter), color);
            WireBox(b, island.localBounds, color, gizmoRadius * 0.25f);
        }
        _gizmos.AddComponent<MeshRenderer>(r => { r.Mesh = b.ToMesh("Island Gizmos"); r.SharedMaterial = new Material(Color.White) { Unlit = true }; r.CastShadows = false; });
    }

    internal static void WireBox(MeshBuilder b, Bounds box, Color color, float thickness)
    {
        var c = box.Center;
        var e = box.Extents;
        // Three axes times two sides on each of the other two give the box's 12 edges, each drawn
        // as a thin bar.
        for (int axis = 0; axis < 3; axis++)
            for (int s1 = -1; s1 <= 1; s1 += 2)
                for (int s2 = -1; s2 <= 1; s2 += 2)
                {
                    var size = new Vector3(thickness);
                    var at = c;
                    switch (axis)
                    {
                        // The extra thickness carries the bar half a thickness past each corner so
                        // that the corners close: extent 1 and thickness 0.1 give a length of 2.1.
                        case 0: size.X = 2 * e.X + thickness; at += new Vector3(0, s1 * e.Y, s2 * e.Z); break;
                        case 1: size.Y = 2 * e.Y + thickness; at += new Vector3(s1 * e.X, 0, s2 * e.Z); break;
                        default: size.Z = 2 * e.Z + thickness; at += new Vector3(s1 * e.X, s2 * e.Y, 0); break;
                    }
                    b.AddBox(size, MeshBuilder.At(at), color);
                }
    }

    protected override void OnDestroy() { if (_gizmos is { IsDestroyed: false }) SceneObject.Destroy(_gizmos); }
}
