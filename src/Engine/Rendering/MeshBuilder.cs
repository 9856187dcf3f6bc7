namespace CityDrive.Engine.Rendering;

/// <summary>
/// Builds meshes from primitives. Every Add call takes an optional transform and vertex colour, so a scene
/// builder can merge many pieces (a block of buildings, a whole car body) into one mesh and one draw.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Positions, normals, uvs and colours are parallel: entry i of each describes vertex i, so
    /// they must grow together, as AddVertex makes them.
    /// </summary>
    private readonly List<Vector3> _positions = new(), _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    /// <summary>
    /// Ascending positions in the index list where sub-meshes start; the leading 0 must stay,
    /// because BeginSubMesh reads the last entry.
    /// </summary>
    private readonly List<int> _subMeshStarts = [0];
    /// <summary>
    /// Set once a tint or a coloured mesh comes in; until then ToMesh passes null, which Mesh takes
    /// as white.
    /// </summary>
    private bool _hasColors;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Composes position, rotation and scale into one matrix for the Add calls.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 At(Vector3 position) => Matrix4x4.CreateTranslation(position);

    /// <summary>Later triangles go to a new sub-mesh (drawn with the renderer's next material).</summary>
    public MeshBuilder BeginSubMesh()
    {
        // Without triangles since the last start nothing is added, so repeated calls make no empty
        // sub-mesh and do not advance the material slot.
        if (_indices.Count > _subMeshStarts[^1]) _subMeshStarts.Add(_indices.Count);
        return this;
    }

    /// <summary>
    /// Returns the index to use in AddTriangle. The colour starts white so that a later tint, which
    /// multiplies, gives exactly the tint.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position); _normals.Add(normal); _uvs.Add(uv); _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle as given: clockwise seen from its front.</summary>
    public void AddTriangle(int a, int b, int c) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }

    /// <summary>Adds a triangle wound to face along its vertex normals; drops degenerate ones.</summary>
    private void AddFacing(int a, int b, int c)
    {
        // For the winding used here this cross product points out of the front face, and its
        // length is twice the triangle's area.
        var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        // The limit is on the squared length, so triangles under about 5e-8 in area go. This
        // removes the collapsed half of the quads at a sphere's pole or a cone's tip; their
        // vertices stay.
        if (cross.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(cross, _normals[a] + _normals[b] + _normals[c]) >= 0) AddTriangle(a, b, c);
        else AddTriangle(a, c, b);
    }

    /// <summary>
    /// Corners must run around the rim in either direction; the two triangles share the a-c
    /// diagonal.
    /// </summary>
    private void Quad(int a, int b, int c, int d) { AddFacing(a, b, c); AddFacing(a, c, d); }

    /// <summary>A flat rectangle facing <paramref name="normal"/>, <paramref name="up"/> along its height.</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector3 normal, Vector3 up, Vector2 size, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        // Normal and up should be perpendicular unit vectors, since their lengths scale the
        // result: an up of length 2 doubles both width and height.
        var right = Vector3.Cross(normal, up);
        var r = right * (size.X * 0.5f);
        var u = up * (size.Y * 0.5f);
        int bl = AddVertex(center - r - u, normal, new(0, 1));
        int tl = AddVertex(center - r + u, normal, new(0, 0));
        int tr = AddVertex(center + r + u, normal, new(1, 0));
        int br = AddVertex(center + r - u, normal, new(1, 1));
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
        return End(start, transform, color);
    }

    /// <summary>
    /// With radius 0 each face gets its own four corners, 24 vertices in all, which keeps the
    /// normals flat and the edges sharp.
    /// </summary>
    public MeshBuilder AddBox(Vector3 size, Matrix4x4? transform = null, Color? color = null) =>
        AddRoundedBox(size, 0f, 0, transform, color);

    /// <summary>A box whose edges and corners are rounded by <paramref name="radius"/>.</summary>
    public MeshBuilder AddRoundedBox(Vector3 size, float radius, int cornerSegments = 3, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        var h = size * 0.5f;
        // The radius stops at the smallest half side: size (2, 1, 4) with radius 0.8 gives 0.5. A
        // negative side makes the upper limit negative, and Clamp throws.
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        // At radius 0 the rounding below would normalize a zero vector, so the plain flat path is
        // taken instead.
        if (radius <= 0f) cornerSegments = 0;
        var inner = h - new Vector3(radius);
        ReadOnlySpan<(Vector3 n, Vector3 up)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            var right = Vector3.Cross(n, up);
            float hr = MathF.Abs(Vector3.Dot(h, right)), hu = MathF.Abs(Vector3.Dot(h, up)), hn = MathF.Abs(Vector3.Dot(h, n));
            var su = Samples(hr, radius, cornerSegments);
            var sv = Samples(hu, radius, cornerSegments);
            int row0 = _positions.Count;
            for (int j = 0; j < sv.Length; j++)
                for (int i = 0; i < su.Length; i++)
                {
                    var p = n * hn + right * su[i] + up * sv[j];
                    var pos = p; var normal = n;
                    if (cornerSegments > 0)
                    {
                        // The nearest point of the inner box is the centre of the rounding, and
                        // the surface lies one radius out from it. With half size 1 and radius
                        // 0.5, corner (1, 1, 1) gives q = (0.5, 0.5, 0.5) and ends near 0.79 on
                        // each axis. In the flat middle p stays where it is. Neighbouring faces
                        // share p along their edge, so their normals agree there.
                        var q = Vector3.Clamp(p, -inner, inner);
                        normal = Vector3.Normalize(p - q);
                        pos = q + normal * radius;
                    }
                    // The uv comes from the unrounded point, so each face spans 0 to 1 whatever
                    // the radius.
                    AddVertex(pos, normal, new((su[i] + hr) / (2 * hr), 1f - (sv[j] + hu) / (2 * hu)));
                }
            int w = su.Length;
            for (int j = 0; j + 1 < sv.Length; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = row0 + j * w + i;
                    Quad(a, a + w, a + w + 1, a + 1);
                }
        }
        return End(start, transform, color);
    }

    // Positions along one face axis: a quarter circle at each end, flat in between.
    private static float[] Samples(float half, float radius, int segments)
    {
        // Rounded sides give 2 * (segments + 1) values: half 1, radius 0.5 and 2 segments give -1,
        // -0.85, -0.5, 0.5, 0.85, 1.
        if (segments <= 0) return [-half, half];
        float inner = half - radius;
        var s = new List<float>();
        for (int i = 0; i <= segments; i++) s.Add(-inner - radius * MathF.Cos(MathF.PI / 2 * i / segments));
        for (int i = 0; i <= segments; i++) s.Add(inner + radius * MathF.Sin(MathF.PI / 2 * i / segments));
        return s.ToArray();
    }

    public MeshBuilder AddSphere(float radius, int segments = 16, int rings = 12, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        // Rows run from the top pole down. The last column repeats the first one's positions with
        // u = 1 instead of 0, so a texture wraps without running backwards over the final strip.
        Grid(rings, segments, (i, j) =>
        {
            float theta = MathF.PI * i / rings, phi = 2 * MathF.PI * j / segments;
            var n = new Vector3(-MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Cos(phi));
            return (n * radius, n, new Vector2((float)j / segments, (float)i / rings));
        });
        return End(start, transform, color);
    }

    /// <summary>An upright cylinder centred on the origin; a different top radius makes a cone or a taper.</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments = 16, bool caps = true, float? topRadius = null,
        Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        float r0 = radius, r1 = topRadius ?? radius, hy = height * 0.5f;
        // Tilts the side normals to stay perpendicular to a tapering wall: radius 1 to 0 over
        // height 2 gives 0.5, so the normal is (1, 0.5) outward and up, before normalizing.
        float slope = height > 0 ? (r0 - r1) / height : 0f;
        Grid(1, segments, (i, j) =>
        {
            float phi = 2 * MathF.PI * j / segments;
            var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            float r = i == 0 ? r1 : r0;
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            return (dir * r + new Vector3(0, i == 0 ? hy : -hy, 0), n, new Vector2((float)j / segments, i));
        });
        if (caps)
        {
            // Caps add their own rim vertices because their normals differ from the wall's; an end
            // of radius 0 is a point and needs none.
            if (r1 > 0) Cap(r1, hy, Vector3.UnitY, segments);
            if (r0 > 0) Cap(r0, -hy, -Vector3.UnitY, segments);
        }
        return End(start, transform, color);
    }

    private void Cap(float r, float y, Vector3 n, int segments)
    {
        int c = AddVertex(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = _positions.Count;
        for (int j = 0; j < segments; j++)
        {
            float phi = 2 * MathF.PI * j / segments;
            float sx = MathF.Sin(phi), cz = MathF.Cos(phi);
            AddVertex(new(sx * r, y, cz * r), n, new(0.5f + sx * 0.5f, 0.5f - cz * 0.5f));
        }
        // The modulo joins the last rim vertex to the first, and AddFacing picks the winding from
        // n, so one loop serves top and bottom.
        for (int j = 0; j < segments; j++) AddFacing(c, first + j, first + (j + 1) % segments);
    }

    /// <summary>An upright capsule; <paramref name="height"/> is the full height, both caps included.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 16, int capRings = 6, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        // Half the straight wall. A height below twice the radius gives 0, so the result is a full
        // sphere, taller than asked.
        float half = MathF.Max(0f, height * 0.5f - radius);
        // The equator appears twice, once per cap, and the strip between is the wall: with 6 cap
        // rings, rows 6 and 7 both have k = 6 but sit at +half and -half.
        int rows = capRings * 2 + 1;
        Grid(rows, segments, (i, j) =>
        {
            bool top = i <= capRings;
            int k = top ? i : i - 1;
            float theta = MathF.PI / 2 * k / capRings, phi = 2 * MathF.PI * j / segments;
            var n = new Vector3(-MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Cos(phi));
            var p = n * radius + new Vector3(0, top ? half : -half, 0);
            float v = height > 0 ? 0.5f - p.Y / height : 0f;
            return (p, n, new Vector2((float)j / segments, v));
        });
        return End(start, transform, color);
    }

    /// <summary>A flat ground piece in the XZ plane facing +Y.</summary>
    public MeshBuilder AddPlane(Vector2 size, int subdivisions = 1, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        int n = Math.Max(1, subdivisions);
        Grid(n, n, (i, j) =>
        {
            float u = (float)j / n, v = (float)i / n;
            // Row 0 is the +Z edge, so v grows towards -Z; size.Y is the length along Z.
            return (new Vector3((u - 0.5f) * size.X, 0, (0.5f - v) * size.Y), Vector3.UnitY, new Vector2(u, v));
        });
        return End(start, transform, color);
    }

    /// <summary>
    /// Adds (rows + 1) * (cols + 1) vertices row by row, so the vertex below another is cols + 1
    /// further on. The normals that the function returns also decide which way the triangles face.
    /// </summary>
    private void Grid(int rows, int cols, Func<int, int, (Vector3 p, Vector3 n, Vector2 uv)> vertex)
    {
        int row0 = _positions.Count, w = cols + 1;
        for (int i = 0; i <= rows; i++)
            for (int j = 0; j <= cols; j++)
            {
                var (p, n, uv) = vertex(i, j);
                AddVertex(p, n, uv);
            }
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
            {
                int a = row0 + i * w + j;
                Quad(a, a + w, a + w + 1, a + 1);
            }
    }

    /// <summary>Appends a mesh (all of its sub-meshes into the current one).</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        AppendVertices(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);
        return End(start, transform, color);
    }

    // Per source vertex, its index here plus one (0: not added yet); kept between calls, cleared after each.
    [ThreadStatic] private static int[]? s_remap;

    /// <summary>
    /// Appends the triangles of one index range of a mesh (a sub-mesh), with only the vertices they use;
    /// <paramref name="uv"/> gives them all one uv instead of their own (a merged mesh's per-part values).
    /// </summary>
    // Merges run these over tens of thousands of vertices the first time they are called: compiled optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public MeshBuilder AppendRange(Mesh mesh, int indexStart, int indexCount, Matrix4x4? transform = null, Color? color = null, Vector2? uv = null)
    {
        int start = Begin();
        var remap = s_remap;
        if (remap is null || remap.Length < mesh.VertexCount) s_remap = remap = new int[Math.Max(mesh.VertexCount, 2 * (remap?.Length ?? 0))];
        var colors = mesh.Colors;
        for (int k = indexStart; k < indexStart + indexCount; k++)
        {
            int v = mesh.Indices[k];
            int nv = remap[v] - 1;
            if (nv < 0)
            {
                nv = AddVertex(mesh.Positions[v], mesh.Normals[v], uv ?? mesh.Uvs[v]);
                if (colors is not null) _colors[^1] = colors[v];
                remap[v] = nv + 1;
            }
            _indices.Add(nv);
        }
        for (int k = indexStart; k < indexStart + indexCount; k++) remap[mesh.Indices[k]] = 0;
        if (colors is not null) _hasColors = true;
        return End(start, transform, color);
    }

    /// <summary>Appends another builder's triangles as they are (one sub-mesh here), copied straight from its lists.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4? transform = null, Color? color = null)
    {
        int start = Begin();
        AppendVertices(other._positions, other._normals, other._uvs, other._hasColors ? other._colors : null, other._indices);
        return End(start, transform, color);
    }

    // Whole arrays or lists copied in one go (no enumerators); no colours means white.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void AppendVertices(IReadOnlyCollection<Vector3> positions, IEnumerable<Vector3> normals, IEnumerable<Vector2> uvs,
        IEnumerable<Color>? colors, IReadOnlyList<int> indices)
    {
        int start = _positions.Count;
        Reserve(positions.Count, indices.Count);
        _positions.AddRange(positions);
        _normals.AddRange(normals);
        _uvs.AddRange(uvs);
        if (colors is not null) { _colors.AddRange(colors); _hasColors = true; }
        else for (int i = 0; i < positions.Count; i++) _colors.Add(Color.White);
        for (int i = 0; i < indices.Count; i++) _indices.Add(start + indices[i]);
    }

    /// <summary>Room for this many more vertices and indices, grown once instead of doubling along the way.</summary>
    public void Reserve(int vertices, int indices)
    {
        int v = _positions.Count + vertices;
        _positions.EnsureCapacity(v); _normals.EnsureCapacity(v); _uvs.EnsureCapacity(v); _colors.EnsureCapacity(v);
        _indices.EnsureCapacity(_indices.Count + indices);
    }

    private int Begin() => _positions.Count;

    // Moves the vertices added since start into place and tints them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private MeshBuilder End(int start, Matrix4x4? transform, Color? color)
    {
        if (transform is { } m && !m.IsIdentity)
        {
            Matrix4x4.Invert(m, out var inv);
            // The inverse transpose keeps normals perpendicular under uneven scale: stretching x
            // by 2 turns the direction (1, 1, 0) into (0.5, 1, 0), where the plain matrix would
            // give (2, 1, 0).
            var nm = Matrix4x4.Transpose(inv);
            for (int i = start; i < _positions.Count; i++)
            {
                _positions[i] = Vector3.Transform(_positions[i], m);
                var n = Vector3.TransformNormal(_normals[i], nm);
                _normals[i] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            // The loop walks back by whole triangles until one starts with an older vertex, which
            // relies on each shape indexing only vertices it added itself.
            if (m.GetDeterminant() < 0)
            {
                // A mirror turns faces inside out; swap winding back.
                for (int t = _indices.Count - 3; t >= 0 && _indices[t] >= start; t -= 3)
                    (_indices[t + 1], _indices[t + 2]) = (_indices[t + 2], _indices[t + 1]);
            }
        }
        if (color is { } c)
        {
            _hasColors = true;
            // Multiplies instead of replacing, so a tint on an appended mesh keeps that mesh's own
            // colour differences.
            for (int i = start; i < _positions.Count; i++) _colors[i] = _colors[i] * c;
        }
        return this;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        // Drops a start left by BeginSubMesh with no triangles after it: starts 0 and 36 with 36
        // indices become just 0. The 0 stays even for an empty builder.
        var starts = _subMeshStarts.Where(s => s < _indices.Count || s == 0).ToArray();
        // SetData throws on an index outside the vertex list, so a wrong number given to
        // AddTriangle only shows up here.
        mesh.SetData(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(),
            _hasColors ? _colors.ToArray() : null, starts);
        return mesh;
    }

    /// <summary>
    /// Meshes already built keep their data, since ToMesh gave them arrays of their own.
    /// </summary>
    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear();
        _subMeshStarts.Clear(); _subMeshStarts.Add(0);
        _hasColors = false;
    }

    // One-line primitives.
    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(size).ToMesh("Box");
    public static Mesh RoundedBox(Vector3 size, float radius, int cornerSegments = 3) => new MeshBuilder().AddRoundedBox(size, radius, cornerSegments).ToMesh("RoundedBox");
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12) => new MeshBuilder().AddSphere(radius, segments, rings).ToMesh("Sphere");
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) => new MeshBuilder().AddCylinder(radius, height, segments).ToMesh("Cylinder");
    /// <summary>
    /// The defaults give a straight wall 1 long between two caps of radius 0.5.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) => new MeshBuilder().AddCapsule(radius, height, segments).ToMesh("Capsule");
    public static Mesh Plane(Vector2 size, int subdivisions = 1) => new MeshBuilder().AddPlane(size, subdivisions).ToMesh("Plane");
}
