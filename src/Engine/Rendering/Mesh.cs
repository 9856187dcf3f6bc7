namespace CityDrive.Engine.Rendering;

/// <summary>
/// Triangles to draw: vertex arrays and indices, split into sub-meshes (one per renderer material).
/// Front faces wind clockwise seen from outside; uv (0,0) is the top-left of a picture.
/// The backend uploads a mesh once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh : IAsset
{
    private int[] _subMeshStarts = [0];

    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    /// <summary>Per-vertex colours multiplied into the material colour; null = white.</summary>
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; } = [];
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    /// <summary>Raised when only colours or uvs were rewritten in place: the backend rewrites those, not the whole mesh.</summary>
    public int LooksVersion { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public int SubMeshCount => _subMeshStarts.Length;

    /// <summary>Index range (start, count) of one sub-mesh.</summary>
    public (int start, int count) GetSubMesh(int i)
    {
        int start = _subMeshStarts[i];
        int end = i + 1 < _subMeshStarts.Length ? _subMeshStarts[i + 1] : Indices.Length;
        return (start, end - start);
    }

    /// <summary>Replaces all data; missing normals are computed, missing uvs are zero.</summary>
    public void SetData(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null,
        Color[]? colors = null, int[]? subMeshStarts = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Index {i} out of range", nameof(indices));
        Positions = positions;
        Indices = indices;
        Uvs = uvs is { } u && u.Length == positions.Length ? u : new Vector2[positions.Length];
        Colors = colors is { } c && c.Length == positions.Length ? c : null;
        _subMeshStarts = subMeshStarts is { Length: > 0 } s ? s : [0];
        if (normals is { } n && n.Length == positions.Length) Normals = n; else RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles that share each vertex, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var fn = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { Bounds = default; return; }
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Call after editing the arrays in place so the backend uploads again.</summary>
    public void MarkChanged() { RecalculateBounds(); Version++; }

    /// <summary>Call after rewriting <see cref="Colors"/> or <see cref="Uvs"/> in place (same vertices, same triangles).</summary>
    public void MarkLooksChanged() => LooksVersion++;

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
