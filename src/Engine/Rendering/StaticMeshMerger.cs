namespace CityDrive.Engine.Rendering;

/// <summary>
/// Draws the renderers under its object that keep still against it as one mesh, one sub-mesh per look (materials
/// that differ only in colour or dirt share one: those go into the vertex colour and its alpha; untextured ones
/// that differ in smoothness or reflection too: those go into the uvs), so a car of a hundred parts costs a
/// handful of draws. The merged mesh
/// follows its parts: a part shown, hidden, swapped or given another mesh or material is merged anew; a part
/// that moves against this object (a door, a wheel, a wiper) is drawn on its own until it has kept still for
/// <see cref="SettleFrames"/> frames; emission, texture or dirt changes are copied without a rebuild, and a new
/// dirt, or shine of an untextured part, is written over its vertices in place (a gloss slider dragged in the
/// garage, a car getting dirty part by part).
/// Objects carrying <see cref="DrawnApart"/> (and everything under them) are never merged; a nested merger
/// takes its own subtree.
/// </summary>
public sealed class StaticMeshMerger : Component
{
    public const string MergedName = "Merged Mesh";
    /// <summary>Frames a part must keep still before it joins the merged mesh again.</summary>
    public int SettleFrames = 30;
    /// <summary>The longest wait of a part that keeps moving now and then (so it cannot cause a rebuild every few frames).</summary>
    public int MaxSettleFrames = 1800;

    private sealed class Source
    {
        public MeshRenderer Renderer = null!;
        public Mesh? Mesh;
        public int MeshVersion;
        public Material[] Materials = [];
        public int MaterialVersions;
        public int PoseVersion;
        public int LastMoved;
        /// <summary>Frames to keep still before merging; doubles each time the part moves after it was merged.</summary>
        public int Settle;
        public bool Merged;
        public bool Seen;
    }

    private readonly List<Source> _sources = new();
    private readonly Dictionary<MeshRenderer, Source> _byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _scan = new();
    // Per merged sub-mesh: its material and the source material it copies.
    private readonly List<(Material merged, Material source)> _groups = new();
    private readonly List<int> _groupOfDraw = new();
    // Per merged draw, the colour, shine and dirt baked into its vertices.
    private readonly List<Color> _bakedColor = new();
    private readonly List<Vector2> _bakedShine = new();
    private readonly List<float> _bakedDirt = new();
    // Per merged draw, its vertices in the merged mesh (start, count).
    private readonly List<(int start, int count)> _drawVertices = new();
    // Draws whose shine or dirt changed, to be written over their vertices.
    private readonly List<(int draw, Material material)> _patched = new();
    private readonly List<LookKey> _keys = new();
    private readonly List<Material?> _firstOf = new();
    private MeshRenderer? _output;
    private int _registryVersion = -1;
    private int _frame;
    private bool _firstScan = true;

    /// <summary>The renderer that draws the merged mesh (null until the first merge).</summary>
    public MeshRenderer? Output => _output;
    /// <summary>Times the merged mesh was built (for tests and the bench).</summary>
    public int Rebuilds { get; private set; }

    protected override void LateUpdate() => Refresh();

    // A new object's parts are often set up after its Start (a car shows its saved look at the end of its first
    // frame): the first merge waits for the end of that frame, so it is made once, with the final parts, and its
    // GPU copy is made before the next frame draws it.
    protected override void Start() => FirstMerges.Of(Context).Add(this);

    private sealed class FirstMerges : IEngineSystem
    {
        private readonly EngineContext _ctx;
        private readonly List<StaticMeshMerger> _started = new();

        private FirstMerges(EngineContext ctx) { _ctx = ctx; }

        public static FirstMerges Of(EngineContext ctx) => ctx.GetService(c => new FirstMerges(c));

        public void Add(StaticMeshMerger merger) => _started.Add(merger);

        // After the frame's end-of-frame routines, destroys and scene loads.
        void IEngineSystem.EndFrame()
        {
            if (_started.Count == 0) return;
            foreach (var m in _started)
            {
                if (!m.Live) continue;
                int before = m.Rebuilds;
                m.Refresh();
                if (m.Rebuilds != before && m._output?.Mesh is { } mesh) UploadsAhead.Of(_ctx).Add(mesh);
            }
            _started.Clear();
        }
    }

    /// <summary>
    /// A run's first merge costs some 10 ms more than later ones (the code's first compile). Steps that merge a
    /// small throwaway object in the active scene pay it ahead, on a waiting screen.
    /// </summary>
    public static System.Collections.IEnumerator WarmUp(EngineContext ctx)
    {
        yield return null;
        var root = new SceneObject("Merge Warm-up");
        root.SetActive(false);
        var box = new MeshBuilder().AddBox(Vector3.One, Matrix4x4.Identity, Color.White).ToMesh("Warm-up");
        var paint = new Material(Color.White, "Warm-up");
        var dull = new Material(Color.Gray, "Warm-up") { MainTexture = new Texture(1, 1) };
        for (int i = 0; i < 2; i++)
        {
            var part = new SceneObject($"Part{i}", root.Transform);
            part.AddComponent<MeshRenderer>(r => { r.Mesh = box; r.SharedMaterial = i == 0 ? paint : dull; });
        }
        var merger = root.AddComponent<StaticMeshMerger>();
        merger.Rescan();
        merger.Rebuild();
        paint.Dirt = 0.5f;
        merger.CopyLooks();
        SceneObject.Destroy(root);
    }

    protected override void OnDisable()
    {
        foreach (var s in _sources) s.Renderer.DrawnMerged = false;
        foreach (var s in _sources) s.Merged = false;
        if (_output is not null) _output.Enabled = false;
        _registryVersion = -1;
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>Checks the parts and merges again where they changed; runs after every component's update.</summary>
    public void Refresh()
    {
        _frame++;
        bool rebuild = false;
        var reg = RenderRegistry.Of(Context);
        if (reg.RendererVersion != _registryVersion)
        {
            _registryVersion = reg.RendererVersion;
            rebuild |= Rescan();
        }
        bool looks = false;
        foreach (var s in _sources)
        {
            var r = s.Renderer;
            int pose = PoseVersion(r.Transform);
            if (pose != s.PoseVersion)
            {
                s.PoseVersion = pose;
                s.LastMoved = _frame;
                if (s.Merged) { rebuild = true; s.Settle = Math.Min(s.Settle * 2, MaxSettleFrames); }
            }
            else if (!s.Merged && Mergeable(r) && _frame - s.LastMoved >= s.Settle) rebuild = true;
            if (!ReferenceEquals(r.Mesh, s.Mesh) || r.Mesh is { } m && m.Version != s.MeshVersion || !ReferenceEquals(r.SharedMaterials, s.Materials))
            {
                (s.Mesh, s.MeshVersion, s.Materials) = (r.Mesh, r.Mesh?.Version ?? 0, r.SharedMaterials);
                if (s.Merged || Mergeable(r)) rebuild = true;
            }
            int mv = MaterialVersions(s.Materials);
            if (mv != s.MaterialVersions) { s.MaterialVersions = mv; looks |= s.Merged; }
        }
        if (!rebuild && looks) rebuild = !CopyLooks();
        if (rebuild) Rebuild();
    }

    private bool Mergeable(MeshRenderer r) =>
        r.Mesh is { TriangleCount: > 0 } && r.SharedMaterials.Length > 0 && r.SceneObject.Layer == SceneObject.Layer;

    // The enabled renderers of this subtree, stopping at nested mergers and objects drawn apart.
    private bool Rescan()
    {
        _scan.Clear();
        foreach (var child in Transform.Children) Collect(child);
        bool changed = false;
        foreach (var s in _sources) s.Seen = false;
        foreach (var r in _scan)
        {
            if (!_byRenderer.TryGetValue(r, out var s))
            {
                s = new Source
                {
                    Renderer = r, Mesh = r.Mesh, MeshVersion = r.Mesh?.Version ?? 0, Materials = r.SharedMaterials,
                    PoseVersion = PoseVersion(r.Transform), LastMoved = _firstScan ? int.MinValue / 2 : _frame, Settle = Math.Max(1, SettleFrames),
                };
                s.MaterialVersions = MaterialVersions(s.Materials);
                _byRenderer[r] = s;
                _sources.Add(s);
            }
            s.Seen = true;
        }
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.Seen) continue;
            // Hidden, destroyed or moved out: drawn by itself again should it come back elsewhere.
            if (s.Merged) changed = true;
            s.Renderer.DrawnMerged = false;
            _byRenderer.Remove(s.Renderer);
            _sources.RemoveAt(i);
        }
        _firstScan = false;
        return changed;
    }

    private void Collect(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.GetComponent<DrawnApart>() is not null || o.GetComponent<StaticMeshMerger>() is not null) return;
        if (o.Name == MergedName && _output is not null && o == _output.SceneObject) return;
        if (o.GetComponent<MeshRenderer>() is { Enabled: true } r) _scan.Add(r);
        foreach (var c in t.Children) Collect(c);
    }

    // Sum of the local versions from the renderer up to (not including) this object: any change of pose between them raises it.
    private int PoseVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p is not null && p != Transform; p = p.Parent) v += p.LocalVersion;
        return v;
    }

    private static int MaterialVersions(Material[] materials)
    {
        int v = 0;
        foreach (var m in materials) if (m is not null) v = v * 31 + m.Version;
        return v;
    }

    /// <summary>The merged draws keep their grouping: copy the looks over. False when the grouping itself changed.</summary>
    private bool CopyLooks()
    {
        int d = 0;
        _keys.Clear();
        _patched.Clear();
        var firstOf = _firstOf;
        firstOf.Clear();
        foreach (var (merged, _) in _groups) { _keys.Add(default); firstOf.Add(null); }
        foreach (var s in _sources)
        {
            if (!s.Merged) continue;
            var r = s.Renderer;
            for (int sub = 0; sub < r.Mesh!.SubMeshCount; sub++)
            {
                var m = r.MaterialFor(sub);
                if (m is null || r.Mesh.GetSubMesh(sub).count == 0) continue;
                if (d >= _groupOfDraw.Count) return false;
                // A new colour must be baked into the vertices again; a new shine or dirt is written over them.
                if (!m.Color.Equals(_bakedColor[d])) return false;
                if (DirtOf(m) != _bakedDirt[d] || m.MainTexture is null && Shine(m) != _bakedShine[d]) _patched.Add((d, m));
                int g = _groupOfDraw[d++];
                var key = LookKey.Of(m);
                if (firstOf[g] is null) { firstOf[g] = m; _keys[g] = key; }
                else if (!key.Equals(_keys[g])) return false;
            }
        }
        if (d != _groupOfDraw.Count) return false;
        // Two groups that now look alike would merge: rebuild to keep the draw count low.
        for (int a = 0; a < _keys.Count; a++)
            for (int b = a + 1; b < _keys.Count; b++)
                if (_keys[a].Equals(_keys[b])) return false;
        for (int g = 0; g < _groups.Count; g++)
        {
            var (merged, _) = _groups[g];
            if (firstOf[g] is { } src) { merged.CopyFrom(src); merged.Color = White(src.Color.a); merged.VertexShine = src.MainTexture is null; merged.VertexDirt = true; _groups[g] = (merged, src); }
        }
        if (_patched.Count > 0 && _output?.Mesh is { } mesh)
        {
            foreach (var (draw, m) in _patched)
            {
                var shine = Shine(m);
                float dirt = DirtOf(m);
                _bakedShine[draw] = shine;
                _bakedDirt[draw] = dirt;
                var (start, count) = _drawVertices[draw];
                if (m.MainTexture is null) Array.Fill(mesh.Uvs, shine, start, count);
                if (mesh.Colors is { } colors)
                    for (int v = start; v < start + count; v++) colors[v].a = dirt;
            }
            mesh.MarkLooksChanged();
        }
        SetGroupDirt();
        return true;
    }

    private void Rebuild()
    {
        Rebuilds++;
        var lookIndex = new Dictionary<LookKey, int>();
        var builders = new List<MeshBuilder>();
        _groups.Clear();
        _groupOfDraw.Clear();
        _bakedColor.Clear();
        _bakedShine.Clear();
        _bakedDirt.Clear();
        _drawVertices.Clear();
        var toLocal = new List<(Source s, Matrix4x4 m)>();
        foreach (var s in _sources)
        {
            var r = s.Renderer;
            s.Merged = Mergeable(r) && _frame - s.LastMoved >= s.Settle;
            r.DrawnMerged = s.Merged;
            if (s.Merged) toLocal.Add((s, ToThis(r.Transform)));
        }
        foreach (var (s, matrix) in toLocal)
        {
            var r = s.Renderer;
            var mesh = r.Mesh!;
            for (int sub = 0; sub < mesh.SubMeshCount; sub++)
            {
                var m = r.MaterialFor(sub);
                var (start, count) = mesh.GetSubMesh(sub);
                if (m is null || count == 0) continue;
                var key = LookKey.Of(m);
                if (!lookIndex.TryGetValue(key, out int g))
                {
                    g = builders.Count;
                    lookIndex[key] = g;
                    builders.Add(new MeshBuilder());
                    _groups.Add((new Material(m) { Name = m.Name + " (Merged)", Color = White(m.Color.a), VertexShine = m.MainTexture is null, VertexDirt = true }, m));
                }
                _groupOfDraw.Add(g);
                _bakedColor.Add(m.Color);
                _bakedShine.Add(Shine(m));
                _bakedDirt.Add(DirtOf(m));
                var c = m.Color;
                int first = builders[g].VertexCount;
                bool untextured = m.MainTexture is null;
                builders[g].AppendRange(mesh, start, count, matrix, new Color(c.r, c.g, c.b, DirtOf(m)), untextured ? Shine(m) : null);
                // Within its group for now; moved by the groups before it once they are joined.
                _drawVertices.Add((first, builders[g].VertexCount - first));
            }
        }
        var groupStart = new int[builders.Count];
        for (int g = 1; g < builders.Count; g++) groupStart[g] = groupStart[g - 1] + builders[g - 1].VertexCount;
        for (int k = 0; k < _drawVertices.Count; k++)
            _drawVertices[k] = (_drawVertices[k].start + groupStart[_groupOfDraw[k]], _drawVertices[k].count);
        if (builders.Count == 0)
        {
            if (_output is not null) _output.Enabled = false;
            return;
        }
        var all = new MeshBuilder();
        int vertexTotal = 0, indexTotal = 0;
        foreach (var b in builders) { vertexTotal += b.VertexCount; indexTotal += b.TriangleCount * 3; }
        all.Reserve(vertexTotal, indexTotal);
        foreach (var b in builders) { all.BeginSubMesh(); all.Append(b); }
        if (_output is null)
        {
            var o = new SceneObject(MergedName, Transform) { Layer = SceneObject.Layer };
            _output = o.AddComponent<MeshRenderer>();
        }
        _output.Mesh = all.ToMesh(SceneObject.Name + " merged");
        var mats = new Material[_groups.Count];
        for (int g = 0; g < mats.Length; g++) mats[g] = _groups[g].merged;
        _output.SharedMaterials = mats;
        SetGroupDirt();
        _output.Enabled = true;
        // Our own renderer's enabling is not a change of the parts.
        _registryVersion = RenderRegistry.Of(Context).RendererVersion;
    }

    // The renderer's pose in this object's space, from the local poses between them (exact while they keep still).
    private Matrix4x4 ToThis(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var p = t; p is not null && p != Transform; p = p.Parent)
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        return m;
    }

    private static Color White(float alpha) => new(1f, 1f, 1f, alpha);

    // As the shader clamps them.
    private static Vector2 Shine(Material m) => new(Math.Clamp(m.Smoothness, 0, 1), Math.Clamp(m.Reflection, 0, 1));
    private static float DirtOf(Material m) => Math.Clamp(m.Dirt, 0, 1);

    // A group's dirt is its dirtiest part's: the shader reads the rest from the vertices only when it is above 0.
    private void SetGroupDirt()
    {
        for (int g = 0; g < _groups.Count; g++)
        {
            var merged = _groups[g].merged;
            float most = 0;
            for (int d = 0; d < _groupOfDraw.Count; d++) if (_groupOfDraw[d] == g) most = MathF.Max(most, _bakedDirt[d]);
            if (merged.Dirt != most) merged.Dirt = most;
        }
    }

    /// <summary>What the shader reads of a material but what is baked into the vertices (colour, dirt; shine when untextured): equal keys draw alike.</summary>
    private readonly record struct LookKey(float Alpha, Color Emission, Color DirtColor, Vector2 TexturedShine,
        Texture? Texture, Vector2 Scale, Vector2 Offset, bool DoubleSided, bool Transparent, bool Unlit)
    {
        public static LookKey Of(Material m) => m.MainTexture is null
            ? new(m.Color.a, m.EmissionColor, m.DirtColor, default, null, Vector2.One, Vector2.Zero, m.DoubleSided, m.Transparent, m.Unlit)
            : new(m.Color.a, m.EmissionColor, m.DirtColor, StaticMeshMerger.Shine(m), m.MainTexture, m.MainTextureScale, m.MainTextureOffset, m.DoubleSided, m.Transparent, m.Unlit);
    }
}

/// <summary>Marks an object whose renderers are never merged (lamps switched on and off, effects).</summary>
public sealed class DrawnApart : Component
{
}
