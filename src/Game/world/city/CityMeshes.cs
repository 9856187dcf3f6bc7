using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World.City;

/// <summary>The shared materials of a city; the day/night switch changes their glow.</summary>
public sealed class CityMaterials
{
    /// <summary>Everything coloured by its vertices: walls, pavements, props, roads.</summary>
    public readonly Material Opaque = new(Color.White, "City Opaque") { Smoothness = 0.08f };
    /// <summary>Windows lit at night.</summary>
    public readonly Material LitWindows = new(new Color(0.32f, 0.38f, 0.46f), "Windows Lit") { Smoothness = 0.85f, Reflection = 0.35f };
    public readonly Material DarkWindows = new(new Color(0.26f, 0.31f, 0.38f), "Windows Dark") { Smoothness = 0.85f, Reflection = 0.35f };
    /// <summary>Lamp heads and signs that glow at night.</summary>
    public readonly Material Glow = new(new Color(0.9f, 0.9f, 0.85f), "Lamp Glow");

    public static readonly Color WindowLight = new(1.0f, 0.82f, 0.52f);
    public static readonly Color LampLight = new(1.0f, 0.86f, 0.6f);
}

/// <summary>Builds the merged meshes of a city: one per block for buildings, one per block for its props, one for the roads.</summary>
public static class CityMeshes
{
    private static readonly Color Pavement = new(0.47f, 0.46f, 0.44f);
    private static readonly Color Kerb = new(0.36f, 0.36f, 0.37f);
    private static readonly Color Grass = new(0.30f, 0.46f, 0.22f);
    private static readonly Color Paving = new(0.55f, 0.52f, 0.46f);
    private static readonly Color LotGround = new(0.36f, 0.35f, 0.33f);
    private static readonly Color Asphalt = new(0.20f, 0.20f, 0.22f);
    private static readonly Color Marking = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.2f);

    // The city's geometry follows from its parameters alone, so each mesh is built once a run: coming back from
    // the garage then builds no geometry again (tens of megabytes) and finds its GPU copies still there.
    private static readonly Dictionary<(object, string), (Mesh mesh, int[] kept)> s_built = new();

    /// <summary>
    /// As <see cref="Combine"/>, built on the first ask for this city and name and kept for the run; the materials
    /// are the current scene's (<paramref name="materials"/>, one per builder <paramref name="build"/> makes).
    /// </summary>
    /// <summary>A city's parameters as a key. They are records, but their palette is an array: it is compared by its colours.</summary>
    public static object Key(CityParams city) => (city with { Palette = [] }, string.Join(";", city.Palette));

    public static (Mesh mesh, Material[] materials) Once(CityParams city, string name, Material[] materials, Func<MeshBuilder[]> build)
    {
        (Mesh mesh, int[] kept) made;
        var key = (Key(city), name);
        lock (s_built)
            if (!s_built.TryGetValue(key, out made))
            {
                var builders = build();
                var kept = new List<int>();
                for (int i = 0; i < builders.Length; i++) if (builders[i].TriangleCount > 0) kept.Add(i);
                var parts = new (MeshBuilder, Material)[builders.Length];
                for (int i = 0; i < parts.Length; i++) parts[i] = (builders[i], materials[i]);
                made = (Combine(name, parts).mesh, kept.ToArray());
                s_built[key] = made;
            }
        var mats = new Material[made.kept.Length];
        for (int i = 0; i < mats.Length; i++) mats[i] = materials[made.kept[i]];
        return (made.mesh, mats);
    }

    /// <summary>A mesh of one sub-mesh per non-empty builder, with the materials that go with them.</summary>
    public static (Mesh mesh, Material[] materials) Combine(string name, params (MeshBuilder b, Material m)[] parts)
    {
        var all = new MeshBuilder();
        var mats = new List<Material>();
        int vertices = 0, indices = 0;
        foreach (var (b, _) in parts) { vertices += b.VertexCount; indices += b.TriangleCount * 3; }
        all.Reserve(vertices, indices);
        foreach (var (b, m) in parts)
        {
            if (b.TriangleCount == 0) continue;
            all.BeginSubMesh();
            all.Append(b);
            mats.Add(m);
        }
        return (all.ToMesh(name), mats.ToArray());
    }

    /// <summary>A block's flat ground: pavements, kerb, lot and park paths (drawn with the roads, under the baked lamps).</summary>
    public static MeshBuilder BlockGround(CityLayout city, CityBlock block, MeshBuilder? into = null)
    {
        var opaque = into ?? new MeshBuilder();
        var p = city.Params;
        float kh = p.KerbHeight;
        var o = block.Outline;
        var lot = block.Lot;
        // Pavement ring as four slabs, with a darker kerb stone along the road.
        foreach (var r in PavementStrips(block, p.PavementWidth))
        {
            Slab(opaque, r, 0, kh, Pavement);
        }
        Slab(opaque, o.Shrink(-0.05f), 0, kh - 0.02f, Kerb);
        var lotColor = block.Use switch
        {
            BlockUse.Park => Grass,
            BlockUse.Plaza or BlockUse.GasStation or BlockUse.CarWash => Paving,
            _ => LotGround,
        };
        Slab(opaque, lot, 0, kh + 0.01f, lotColor);
        if (block.Use == BlockUse.Park)
        {
            // Paths across the park.
            Slab(opaque, new CityRect(lot.Center.X - 1.5f, lot.MinZ, lot.Center.X + 1.5f, lot.MaxZ), 0, kh + 0.02f, Paving);
            Slab(opaque, new CityRect(lot.MinX, lot.Center.Y - 1.5f, lot.MaxX, lot.Center.Y + 1.5f), 0, kh + 0.02f, Paving);
        }
        return opaque;
    }

    /// <summary>A block's buildings: walls and roofs, lit and dark windows.</summary>
    public static (MeshBuilder opaque, MeshBuilder lit, MeshBuilder dark) Block(CityLayout city, CityBlock block)
    {
        var opaque = new MeshBuilder();
        var lit = new MeshBuilder();
        var dark = new MeshBuilder();
        float kh = city.Params.KerbHeight;
        foreach (var b in city.Buildings)
            if (b.Block == block.Index) Building(opaque, lit, dark, b, kh);
        return (opaque, lit, dark);
    }

    public static IEnumerable<CityRect> PavementStrips(CityBlock block, float w)
    {
        var o = block.Outline;
        yield return new CityRect(o.MinX, o.MinZ, o.MaxX, o.MinZ + w);
        yield return new CityRect(o.MinX, o.MaxZ - w, o.MaxX, o.MaxZ);
        yield return new CityRect(o.MinX, o.MinZ + w, o.MinX + w, o.MaxZ - w);
        yield return new CityRect(o.MaxX - w, o.MinZ + w, o.MaxX, o.MaxZ - w);
    }

    private static void Slab(MeshBuilder m, CityRect r, float y0, float y1, Color c) =>
        m.AddBox(new Vector3(r.Width, y1 - y0, r.Depth), MeshBuilder.At(new Vector3(r.Center.X, (y0 + y1) / 2, r.Center.Y)), c);

    private static void Building(MeshBuilder opaque, MeshBuilder lit, MeshBuilder dark, Building b, float baseY)
    {
        var f = b.Footprint;
        float h = b.Height;
        var c = b.Color;
        opaque.AddBox(new Vector3(f.Width, h, f.Depth), MeshBuilder.At(new Vector3(f.Center.X, baseY + h / 2, f.Center.Y)), c);
        // A darker plinth and a light roof edge break up the box.
        var plinth = c * 0.7f; plinth.a = 1;
        opaque.AddBox(new Vector3(f.Width + 0.12f, 0.9f, f.Depth + 0.12f), MeshBuilder.At(new Vector3(f.Center.X, baseY + 0.45f, f.Center.Y)), plinth);
        var cap = Color.Lerp(c, Color.White, 0.35f);
        opaque.AddBox(new Vector3(f.Width + 0.3f, 0.35f, f.Depth + 0.3f), MeshBuilder.At(new Vector3(f.Center.X, baseY + h + 0.1f, f.Center.Y)), cap);
        var rng = new System.Random(b.WindowSeed);
        if (h > 14 && f.Width > 8 && f.Depth > 8)
        {
            // Roof plant room.
            opaque.AddBox(new Vector3(f.Width * 0.35f, 2.2f, f.Depth * 0.3f), MeshBuilder.At(new Vector3(f.Center.X + (rng.NextSingle() - 0.5f) * f.Width * 0.3f, baseY + h + 1.1f, f.Center.Y)), new Color(0.55f, 0.55f, 0.55f));
        }

        if (b.Kind == "Garage")
        {
            // Roller door on the street side with an orange band above it.
            opaque.AddBox(new Vector3(7f, 4.6f, 0.2f), MeshBuilder.At(new Vector3(f.Center.X, baseY + 2.3f, f.MinZ - 0.05f)), new Color(0.2f, 0.2f, 0.22f));
            opaque.AddBox(new Vector3(f.Width * 0.9f, 1.0f, 0.25f), MeshBuilder.At(new Vector3(f.Center.X, baseY + 5.6f, f.MinZ - 0.08f)), new Color(0.95f, 0.5f, 0.1f));
        }
        if (b.Kind == "Showroom")
        {
            // A glass front over the whole street side.
            lit.AddQuad(new Vector3(f.Center.X, baseY + 3.2f, f.MinZ - 0.04f), -Vector3.UnitZ, Vector3.UnitY, new Vector2(f.Width - 2, 5.4f));
            opaque.AddBox(new Vector3(f.Width * 0.9f, 1.0f, 0.25f), MeshBuilder.At(new Vector3(f.Center.X, baseY + 7.2f, f.MinZ - 0.08f)), new Color(0.1f, 0.35f, 0.75f));
        }

        int floors = Math.Max(1, (int)((h - 1.4f) / 3.2f));
        ReadOnlySpan<(Vector3 n, float w)> faces = [(-Vector3.UnitZ, f.Width), (Vector3.UnitZ, f.Width), (-Vector3.UnitX, f.Depth), (Vector3.UnitX, f.Depth)];
        for (int face = 0; face < 4; face++)
        {
            var (n, w) = faces[face];
            if (b.Kind == "Showroom" && face == 0) continue;
            int cols = Math.Max(1, (int)((w - 1.5f) / 3.4f));
            float spacing = w / cols;
            var along = new Vector3(-n.Z, 0, n.X);
            var center = new Vector3(f.Center.X, 0, f.Center.Y) + n * ((face < 2 ? f.Depth : f.Width) / 2 + 0.03f);
            for (int fl = 0; fl < floors; fl++)
            {
                if (b.Kind == "Garage" && face == 0 && fl < 2) continue;
                float y = baseY + 2.0f + fl * 3.2f;
                for (int col = 0; col < cols; col++)
                {
                    var pos = center + along * ((col + 0.5f) * spacing - w / 2) + Vector3.UnitY * y;
                    bool on = rng.NextSingle() < (fl == 0 ? 0.8f : b.LitShare);
                    (on ? lit : dark).AddQuad(pos, n, Vector3.UnitY, new Vector2(MathF.Min(1.6f, spacing * 0.6f), 1.7f));
                }
            }
        }
    }

    /// <summary>How far a street lamp's arm reaches out over the pavement: its light hangs over the pavement's
    /// kerb half while the pole stands at the building side.</summary>
    public const float LampReach = 1.7f;

    /// <summary>
    /// Street furniture of one block, merged: the glowing parts go to their own builder. <paramref name="far"/>
    /// rounds trees, poles and bins with fewer sides, for blocks seen from afar.
    /// </summary>
    public static (MeshBuilder opaque, MeshBuilder glow) Props(CityLayout city, IEnumerable<CityProp> props, bool far = false)
    {
        int pole = far ? 4 : 6, bin = far ? 5 : 8;
        var opaque = new MeshBuilder();
        var glow = new MeshBuilder();
        float kh = city.Params.KerbHeight;
        foreach (var pr in props)
        {
            var rot = MathUtil.Euler(0, pr.Yaw, 0);
            Matrix4x4 At(Vector3 local) => MeshBuilder.TRS(pr.Position + Vector3.Transform(local, rot) + new Vector3(0, kh, 0), rot, Vector3.One);
            int hash = (int)(pr.Position.X * 7 + pr.Position.Z * 13);
            switch (pr.Kind)
            {
                case PropKind.Lamp:
                    opaque.AddCylinder(0.09f, 6f, pole, true, 0.06f, At(new Vector3(0, 3, 0)), new Color(0.25f, 0.26f, 0.28f));
                    opaque.AddBox(new Vector3(0.08f, 0.08f, LampReach + 0.1f), At(new Vector3(0, 5.95f, LampReach / 2)), new Color(0.25f, 0.26f, 0.28f));
                    opaque.AddBox(new Vector3(0.36f, 0.14f, 0.6f), At(new Vector3(0, 5.9f, LampReach)), new Color(0.25f, 0.26f, 0.28f));
                    glow.AddBox(new Vector3(0.3f, 0.04f, 0.5f), At(new Vector3(0, 5.82f, LampReach)));
                    break;
                case PropKind.Tree:
                {
                    float s = 0.8f + (hash & 7) / 14f;
                    opaque.AddCylinder(0.14f * s, 2.6f * s, pole, false, null, At(new Vector3(0, 1.3f * s, 0)), new Color(0.36f, 0.26f, 0.18f));
                    var leaf = new Color(0.20f + (hash & 3) * 0.03f, 0.42f + ((hash >> 2) & 3) * 0.04f, 0.16f);
                    opaque.AddSphere(1.7f * s, far ? 6 : 8, far ? 4 : 6, At(new Vector3(0, 3.6f * s, 0)), leaf);
                    opaque.AddSphere(1.2f * s, far ? 5 : 7, far ? 4 : 5, At(new Vector3(0.5f * s, 4.6f * s, 0.2f)), leaf * 1.1f);
                    break;
                }
                case PropKind.Bench:
                    opaque.AddBox(new Vector3(1.6f, 0.08f, 0.45f), At(new Vector3(0, 0.45f, 0)), new Color(0.5f, 0.34f, 0.2f));
                    opaque.AddBox(new Vector3(1.6f, 0.4f, 0.06f), At(new Vector3(0, 0.75f, -0.22f)), new Color(0.5f, 0.34f, 0.2f));
                    opaque.AddBox(new Vector3(0.08f, 0.45f, 0.4f), At(new Vector3(-0.7f, 0.22f, 0)), new Color(0.2f, 0.2f, 0.2f));
                    opaque.AddBox(new Vector3(0.08f, 0.45f, 0.4f), At(new Vector3(0.7f, 0.22f, 0)), new Color(0.2f, 0.2f, 0.2f));
                    break;
                case PropKind.Bin:
                    opaque.AddCylinder(0.25f, 0.9f, bin, true, null, At(new Vector3(0, 0.45f, 0)), new Color(0.15f, 0.32f, 0.2f));
                    break;
                case PropKind.Hydrant:
                    opaque.AddCylinder(0.14f, 0.7f, bin, true, null, At(new Vector3(0, 0.35f, 0)), new Color(0.8f, 0.12f, 0.1f));
                    break;
                case PropKind.Pump:
                    opaque.AddBox(new Vector3(0.9f, 0.25f, 2.4f), At(new Vector3(0, 0.12f, 0)), new Color(0.6f, 0.6f, 0.6f));
                    opaque.AddBox(new Vector3(0.7f, 1.7f, 0.5f), At(new Vector3(0, 1.1f, 0)), new Color(0.9f, 0.9f, 0.9f));
                    opaque.AddBox(new Vector3(0.72f, 0.35f, 0.52f), At(new Vector3(0, 1.8f, 0)), new Color(0.85f, 0.15f, 0.1f));
                    break;
                case PropKind.Canopy:
                    opaque.AddBox(new Vector3(14f, 0.6f, 8f), At(new Vector3(0, 5.2f, 0)), new Color(0.92f, 0.92f, 0.92f));
                    opaque.AddBox(new Vector3(14.1f, 0.3f, 8.1f), At(new Vector3(0, 4.9f, 0)), new Color(0.85f, 0.15f, 0.1f));
                    glow.AddBox(new Vector3(12f, 0.05f, 6f), At(new Vector3(0, 4.74f, 0)));
                    foreach (var x in new[] { -6f, 6f })
                        opaque.AddBox(new Vector3(0.4f, 4.8f, 0.4f), At(new Vector3(x, 2.4f, 0)), new Color(0.8f, 0.8f, 0.8f));
                    break;
                case PropKind.WashFrame:
                    foreach (var x in new[] { -3.3f, 3.3f })
                        opaque.AddBox(new Vector3(0.4f, 4.6f, 9f), At(new Vector3(x, 2.3f, 0)), new Color(0.2f, 0.45f, 0.8f));
                    opaque.AddBox(new Vector3(7f, 0.5f, 9f), At(new Vector3(0, 4.85f, 0)), new Color(0.2f, 0.45f, 0.8f));
                    glow.AddBox(new Vector3(6f, 0.05f, 8f), At(new Vector3(0, 4.58f, 0)));
                    break;
            }
        }
        return (opaque, glow);
    }

    /// <summary>Asphalt under the whole grid with dashed centre lines, stop lines and zebra crossings.</summary>
    public static (MeshBuilder asphalt, MeshBuilder marks) Roads(CityLayout city)
    {
        var asphalt = new MeshBuilder();
        var marks = new MeshBuilder();
        var b = city.Bounds;
        asphalt.AddPlane(new Vector2(b.Width, b.Depth), 1, MeshBuilder.At(new Vector3(b.Center.X, 0.0f, b.Center.Y)), Asphalt);
        float y = 0.012f;
        var p = city.Params;
        foreach (var r in city.Roads)
        {
            var a = r.Area;
            if (r.AlongX)
            {
                for (float x = a.MinX + 2; x < a.MaxX - 3; x += 6)
                    marks.AddPlane(new Vector2(3f, 0.15f), 1, MeshBuilder.At(new Vector3(x + 1.5f, y, a.Center.Y)), Yellow);
            }
            else
            {
                for (float z = a.MinZ + 2; z < a.MaxZ - 3; z += 6)
                    marks.AddPlane(new Vector2(0.15f, 3f), 1, MeshBuilder.At(new Vector3(a.Center.X, y, z + 1.5f)), Yellow);
            }
        }
        foreach (var lane in city.Lanes)
        {
            var d = lane.Direction;
            var right = new Vector3(d.Z, 0, -d.X);
            var end = lane.End - d * 0.3f;
            var size = MathF.Abs(d.X) > 0.5f ? new Vector2(0.4f, p.LaneWidth) : new Vector2(p.LaneWidth, 0.4f);
            marks.AddPlane(size, 1, MeshBuilder.At(new Vector3(end.X, y, end.Z) + right * 0.0f), Marking);
        }
        foreach (var i in city.Intersections)
        {
            var a = i.Area;
            float hw = p.RoadWidth / 2;
            for (float t = -hw + 1; t <= hw - 1; t += 1.2f)
            {
                // Zebra stripes just inside each edge of the junction.
                marks.AddPlane(new Vector2(0.6f, 2.4f), 1, MeshBuilder.At(new Vector3(i.Center.X + t, y, a.MinZ + 1.6f)), Marking);
                marks.AddPlane(new Vector2(0.6f, 2.4f), 1, MeshBuilder.At(new Vector3(i.Center.X + t, y, a.MaxZ - 1.6f)), Marking);
                marks.AddPlane(new Vector2(2.4f, 0.6f), 1, MeshBuilder.At(new Vector3(a.MinX + 1.6f, y, i.Center.Z + t)), Marking);
                marks.AddPlane(new Vector2(2.4f, 0.6f), 1, MeshBuilder.At(new Vector3(a.MaxX - 1.6f, y, i.Center.Z + t)), Marking);
            }
        }
        return (asphalt, marks);
    }
}
