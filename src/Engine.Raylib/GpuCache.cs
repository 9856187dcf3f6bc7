using CityDrive.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RTexture = Raylib_cs.Texture2D;

namespace CityDrive.Engine.Raylib;

/// <summary>
/// GPU copies of meshes and textures, made on first use and again when their version changes;
/// copies nobody drew for a while are freed (their scene is gone).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int MaxVertices = 65535; // raylib indexes with 16 bits
    private const int EvictAfterFrames = 600;

    private sealed class MeshEntry
    {
        public int Version, LooksVersion;
        public int LastUsed;
        /// <summary>Per sub-mesh, the GPU pieces it was split into.</summary>
        public List<RMesh>[] Parts = [];
        /// <summary>Per sub-mesh and piece, the mesh's vertices it holds, in order (made at the first rewrite of colours and uvs).</summary>
        public List<int[]>[] Vertices = [];
    }

    private sealed class TextureEntry
    {
        public int Version;
        public int LastUsed;
        public RTexture Gpu;
        public bool Mipmaps, Repeat;
    }

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private int _frame;
    private readonly HashSet<object> _held = new(ReferenceEqualityComparer.Instance);

    public RTexture White { get; }
    public int MeshUploads { get; private set; }

    public GpuCache()
    {
        White = Upload(Texture.Solid(Color.White, 1), false);
    }

    /// <summary>Counts frames; now and then frees copies that nothing drew for a while and no live renderer holds.</summary>
    public void NextFrame(List<MeshRenderer> live)
    {
        _frame++;
        FreeReleased();
        if (_frame % 120 != 0) return;
        // Kept from round to round: it holds every live mesh and texture of the city.
        var held = _held;
        held.Clear();
        foreach (var r in live)
        {
            // A renderer out of view still keeps its mesh and textures, so turning round costs no uploads.
            if (r.Mesh is { } m) held.Add(m);
            foreach (var mat in r.SharedMaterials) if (mat.MainTexture is { } t) held.Add(t);
        }
        foreach (var (m, e) in _meshes.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames && !held.Contains(kv.Key)).ToArray())
        {
            Free(e);
            _meshes.Remove(m);
        }
        foreach (var (t, e) in _textures.Where(kv => _frame - kv.Value.LastUsed > EvictAfterFrames && !held.Contains(kv.Key)).ToArray())
        {
            RL.UnloadTexture(e.Gpu);
            _textures.Remove(t);
        }
        held.Clear();
    }

    // Pictures their owner released are freed at once rather than after the idle wait.
    private void FreeReleased()
    {
        bool any = false;
        foreach (var kv in _textures) if (kv.Key.Released) { any = true; break; }
        if (!any) return;
        foreach (var (t, e) in _textures.Where(kv => kv.Key.Released).ToArray())
        {
            if (e.Gpu.Id != 0) RL.UnloadTexture(e.Gpu);
            _textures.Remove(t);
        }
    }

    public List<RMesh>[] Get(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var e)) _meshes[mesh] = e = new MeshEntry { Version = -1 };
        e.LastUsed = _frame;
        if (e.Version != mesh.Version)
        {
            Free(e);
            e.Parts = Build(mesh);
            e.Version = mesh.Version;
            e.LooksVersion = mesh.LooksVersion;
            MeshUploads++;
        }
        else if (e.LooksVersion != mesh.LooksVersion)
        {
            RewriteLooks(mesh, e);
            e.LooksVersion = mesh.LooksVersion;
            LooksUpdates++;
        }
        return e.Parts;
    }

    /// <summary>Times only the colours and uvs of a mesh were written over its GPU copy.</summary>
    public int LooksUpdates { get; private set; }

    // Kept between rewrites: a dirty car's colours change every few seconds.
    private byte[] _colorScratch = [];
    private float[] _uvScratch = [];

    // Colours and uvs written over the GPU buffers in place: no new buffers, no garbage.
    private void RewriteLooks(Mesh mesh, MeshEntry e)
    {
        if (e.Vertices.Length == 0) e.Vertices = VerticesOf(mesh);
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        for (int s = 0; s < e.Parts.Length; s++)
        {
            for (int p = 0; p < e.Parts[s].Count; p++)
            {
                var part = e.Parts[s][p];
                var vertices = e.Vertices[s][p];
                int n = vertices.Length;
                if (_colorScratch.Length < n * 4) _colorScratch = new byte[Math.Max(n * 4, _colorScratch.Length * 2)];
                if (_uvScratch.Length < n * 2) _uvScratch = new float[Math.Max(n * 2, _uvScratch.Length * 2)];
                for (int i = 0; i < n; i++)
                {
                    int v = vertices[i];
                    var c = colors?[v] ?? Color.White;
                    _colorScratch[i * 4] = ToByte(c.r); _colorScratch[i * 4 + 1] = ToByte(c.g); _colorScratch[i * 4 + 2] = ToByte(c.b); _colorScratch[i * 4 + 3] = ToByte(c.a);
                    var uv = uvs[v];
                    _uvScratch[i * 2] = uv.X; _uvScratch[i * 2 + 1] = uv.Y;
                }
                // Buffer slots as raylib lays out a mesh: 1 texture coordinates, 3 colours.
                fixed (float* t = _uvScratch) RL.UpdateMeshBuffer(part, 1, t, n * 2 * sizeof(float), 0);
                fixed (byte* c = _colorScratch) RL.UpdateMeshBuffer(part, 3, c, n * 4, 0);
            }
        }
    }

    private static void Free(MeshEntry e)
    {
        foreach (var list in e.Parts) foreach (var m in list) RL.UnloadMesh(m);
        e.Parts = [];
        e.Vertices = [];
    }

    // Splits each sub-mesh into pieces of at most 65535 vertices; each piece goes to the sink as the mesh's
    // vertices it uses (in order) and its triangles over them.
    // Kept from upload to upload: a mesh seen for the first time makes no garbage for its split.
    private int[] _remap = [];
    private readonly List<int> _used = new(), _tris = new();

    private void Split(Mesh mesh, Action<int, List<int>, List<int>> piece)
    {
        if (_remap.Length < mesh.VertexCount) _remap = new int[Math.Max(mesh.VertexCount, 2 * _remap.Length)];
        var remap = _remap;
        var used = _used;
        var tris = _tris;
        used.Clear(); tris.Clear();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var (start, count) = mesh.GetSubMesh(s);
            Array.Fill(remap, -1, 0, mesh.VertexCount);
            for (int t = start; t + 2 < start + count; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (remap[mesh.Indices[t + k]] < 0) fresh++;
                if (used.Count + fresh > MaxVertices)
                {
                    piece(s, used, tris);
                    foreach (int v in used) remap[v] = -1;
                    used.Clear(); tris.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = mesh.Indices[t + k];
                    if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                    tris.Add(remap[v]);
                }
            }
            if (tris.Count > 0) piece(s, used, tris);
            used.Clear(); tris.Clear();
        }
    }

    private List<RMesh>[] Build(Mesh mesh)
    {
        var parts = new List<RMesh>[mesh.SubMeshCount];
        for (int s = 0; s < parts.Length; s++) parts[s] = new List<RMesh>();
        Split(mesh, (s, used, tris) => parts[s].Add(Upload(mesh, used, tris)));
        return parts;
    }

    // Which vertices each GPU piece holds, worked out again only for a mesh whose looks are rewritten.
    private List<int[]>[] VerticesOf(Mesh mesh)
    {
        var kept = new List<int[]>[mesh.SubMeshCount];
        for (int s = 0; s < kept.Length; s++) kept[s] = new List<int[]>();
        Split(mesh, (s, used, _) => kept[s].Add(used.ToArray()));
        return kept;
    }

    private static RMesh Upload(Mesh mesh, List<int> vertices, List<int> indices)
    {
        int n = vertices.Count;
        var m = new RMesh { VertexCount = n, TriangleCount = indices.Count / 3 };
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)RL.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        var colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            int v = vertices[i];
            var p = mesh.Positions[v]; var nn = mesh.Normals[v]; var uv = mesh.Uvs[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = colors?[v] ?? Color.White;
            m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g); m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
        }
        for (int i = 0; i < indices.Count; i++) m.Indices[i] = (ushort)indices[i];
        RL.UploadMesh(ref m, false);
        // The GPU has its copy; drop ours (UnloadMesh skips null arrays). The indices stay: DrawMesh draws
        // indexed only while the mesh still points at them.
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.Colors); m.Colors = null;
        return m;
    }

    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>The GPU texture of a picture; <paramref name="forScene"/> asks for mipmaps and repeat for tiling.</summary>
    public RTexture Get(Texture? tex, bool forScene)
    {
        if (tex is null) return White;
        if (tex.Released) return White;
        if (!_textures.TryGetValue(tex, out var e)) _textures[tex] = e = new TextureEntry { Version = -1 };
        e.LastUsed = _frame;
        bool mips = e.Mipmaps || forScene && tex.Smooth;
        bool sameSize = e.Gpu.Id != 0 && e.Gpu.Width == tex.Width && e.Gpu.Height == tex.Height;
        if (e.Version != tex.Version || !sameSize || mips != e.Mipmaps)
        {
            if (sameSize && mips == e.Mipmaps && !mips)
            {
                // Same picture size (a glyph atlas that got new glyphs): rewrite in place. A picture with mip
                // levels is uploaded anew with its levels.
                fixed (byte* p = tex.Pixels) RL.UpdateTexture(e.Gpu, p);
            }
            else
            {
                if (e.Gpu.Id != 0) RL.UnloadTexture(e.Gpu);
                e.Gpu = Upload(tex, mips);
            }
            e.Mipmaps = mips;
            e.Version = tex.Version;
            ApplyWrap(e, tex.Repeat || forScene);
        }
        bool repeat = tex.Repeat || forScene;
        if (repeat != e.Repeat) ApplyWrap(e, repeat);
        return e.Gpu;
    }

    private static void ApplyWrap(TextureEntry e, bool repeat)
    {
        e.Repeat = repeat;
        RL.SetTextureWrap(e.Gpu, repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    private static RTexture Upload(Texture tex, bool mipmaps)
    {
        RTexture gpu;
        // Mip levels are made here and uploaded with the picture: a texture whose levels GL generated
        // (glGenerateMipmap) stalled software GL at its first draw in every frame.
        int levels = 1;
        var pixels = mipmaps ? tex.WithMipLevels(out levels) : tex.Pixels;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = levels,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(gpu, !tex.Smooth ? Raylib_cs.TextureFilter.Point
            : mipmaps ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Free(e);
        foreach (var e in _textures.Values) RL.UnloadTexture(e.Gpu);
        _meshes.Clear(); _textures.Clear();
        RL.UnloadTexture(White);
    }
}
