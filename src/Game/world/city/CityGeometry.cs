using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.World.City;

/// <summary>
/// The city's standing geometry: ground and roads, the barrier, the blocks with their props, the car wash and the
/// named places. It follows from the city's parameters alone, with no saved data, so its meshes and the lamps'
/// picture can be made ahead on a worker (<see cref="Prepare"/>) and the scene's <see cref="Build"/> finds them made.
/// </summary>
public static class CityGeometry
{
    /// <summary>How far outside the outer roads the city's barrier stands, and how tall it and its collider are.</summary>
    public const float BoundaryMargin = 8f, BarrierHeight = 1.1f, BoundaryColliderHeight = 4f;
    /// <summary>How tall the unseen wall in a block of buildings stands (over a walker's and a car's height), and how far inside their fronts.</summary>
    public const float LotWallHeight = 4f, LotWallInset = 1f;

    /// <summary>
    /// Builds a city's meshes and lamp picture ahead, off the main thread (the boot's wait for the cloud gives it
    /// time); the city's scene then finds them made. Touches no scene and no saved data. <paramref name="made"/>
    /// gets each mesh as it is made.
    /// </summary>
    public static void Prepare(CityParams p, Action<Mesh>? made = null)
    {
        var city = CityGenerator.Generate(p);
        var mats = new CityMaterials();
        made?.Invoke(RoadsMesh(city, mats).Item1);
        StreetLamps.BakeAhead(LampHeads(city));
        foreach (var block in city.Blocks)
        {
            made?.Invoke(BlockMesh(city, block, mats).Item1);
            var (near, _, far) = PropsMeshes(city, block, BlockProps(city, block), mats);
            made?.Invoke(near);
            made?.Invoke(far);
        }
    }

    /// <summary>Makes the geometry's objects in the scene; returns the places' object, which the car spawner reads.</summary>
    public static SceneObject Build(CityLayout city, CityMaterials mats)
    {
        BuildGround(city, mats);
        BuildBoundary(city, mats);
        BuildBlocks(city, mats);
        BuildCarWash(city, mats);
        return BuildPlaces(city);
    }

    /// <summary>Where each street lamp's light hangs.</summary>
    public static Vector3[] LampHeads(CityLayout city) =>
        city.Props.Where(x => x.Kind == PropKind.Lamp)
            .Select(x => x.Position + Vector3.Transform(new Vector3(0, 5.6f + city.Params.KerbHeight, CityMeshes.LampReach), MathUtil.Euler(0, x.Yaw, 0))).ToArray();

    private static List<CityProp> BlockProps(CityLayout city, CityBlock block) =>
        city.Props.Where(x => x.Block == block.Index && x.Kind != PropKind.Brush).ToList();

    private static (Mesh, Material[]) RoadsMesh(CityLayout city, CityMaterials mats) =>
        CityMeshes.Once(city.Params, "Roads", [mats.Opaque, mats.Opaque], () =>
        {
            var groundMesh = new MeshBuilder().AddPlane(new Vector2(2400, 2400), 1, MeshBuilder.At(new Vector3(0, -0.03f, 0)), new Color(0.33f, 0.45f, 0.25f));
            var (asphalt, marks) = CityMeshes.Roads(city);
            foreach (var block in city.Blocks) CityMeshes.BlockGround(city, block, asphalt);
            return [groundMesh.Append(asphalt), marks];
        });

    private static (Mesh, Material[]) BlockMesh(CityLayout city, CityBlock block, CityMaterials mats) =>
        CityMeshes.Once(city.Params, $"Block{block.Index}", [mats.Opaque, mats.LitWindows, mats.DarkWindows], () =>
        {
            var (opaque, lit, dark) = CityMeshes.Block(city, block);
            return [opaque, lit, dark];
        });

    private static (Mesh near, Material[] materials, Mesh far) PropsMeshes(CityLayout city, CityBlock block, List<CityProp> blockProps, CityMaterials mats)
    {
        var (near, m) = CityMeshes.Once(city.Params, $"Props{block.Index}", [mats.Opaque, mats.Glow], () =>
        {
            var (po, glow) = CityMeshes.Props(city, blockProps);
            return [po, glow];
        });
        var (far, _) = CityMeshes.Once(city.Params, $"Props{block.Index} far", [mats.Opaque, mats.Glow], () =>
        {
            var (fo, fg) = CityMeshes.Props(city, blockProps, far: true);
            return [fo, fg];
        });
        return (near, m, far);
    }

    private static void BuildGround(CityLayout city, CityMaterials mats)
    {
        var ground = new SceneObject("Ground") { Layer = CityLayers.Road };
        var (roadMesh, roadMats) = RoadsMesh(city, mats);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = roadMesh; r.SharedMaterials = roadMats; r.CastShadows = false; r.GroundLit = true; });
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2400, 1, 2400); c.Center = new Vector3(0, -0.5f, 0); });
    }

    /// <summary>A concrete barrier round the city so no car or walker leaves it for the empty land beyond.</summary>
    private static void BuildBoundary(CityLayout city, CityMaterials mats)
    {
        var r = city.Bounds;
        float x0 = r.MinX - BoundaryMargin, x1 = r.MaxX + BoundaryMargin, z0 = r.MinZ - BoundaryMargin, z1 = r.MaxZ + BoundaryMargin;
        const float t = 0.6f;
        var sides = new[]
        {
            (new Vector3((x0 + x1) / 2, 0, z0), new Vector3(x1 - x0 + t, 0, t)),
            (new Vector3((x0 + x1) / 2, 0, z1), new Vector3(x1 - x0 + t, 0, t)),
            (new Vector3(x0, 0, (z0 + z1) / 2), new Vector3(t, 0, z1 - z0 + t)),
            (new Vector3(x1, 0, (z0 + z1) / 2), new Vector3(t, 0, z1 - z0 + t)),
        };
        var wall = new SceneObject("CityBoundary") { Layer = CityLayers.Props };
        var mesh = new MeshBuilder();
        foreach (var (at, size) in sides)
            mesh.AddBox(new Vector3(size.X, BarrierHeight, size.Z), MeshBuilder.At(at + new Vector3(0, BarrierHeight / 2, 0)), new Color(0.72f, 0.72f, 0.7f));
        wall.AddComponent<MeshRenderer>(m => { m.Mesh = mesh.ToMesh("CityBoundary"); m.SharedMaterial = mats.Opaque; });
        wall.AddComponent<BoxSetCollider>(c =>
        {
            foreach (var (at, size) in sides)
                c.Add(at + new Vector3(0, BoundaryColliderHeight / 2, 0), new Vector3(size.X, BoundaryColliderHeight, size.Z));
        });
    }

    /// <summary>Each block's buildings and its props, with their colliders, and the benches that stand on no block's lot.</summary>
    private static void BuildBlocks(CityLayout city, CityMaterials mats)
    {
        float kh = city.Params.KerbHeight;
        var blocks = new SceneObject("Blocks");
        foreach (var block in city.Blocks)
        {
            var (mesh, m) = BlockMesh(city, block, mats);
            var bo = new SceneObject($"Block{block.Index}", blocks.Transform) { Layer = CityLayers.Buildings };
            bo.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterials = m; });
            bo.AddComponent<BoxSetCollider>(c =>
            {
                foreach (var strip in CityMeshes.PavementStrips(block, city.Params.PavementWidth))
                    c.Add(new Vector3(strip.Center.X, kh / 2, strip.Center.Y), new Vector3(strip.Width, kh, strip.Depth));
                c.Add(new Vector3(block.Lot.Center.X, (kh + 0.01f) / 2, block.Lot.Center.Y), new Vector3(block.Lot.Width, kh + 0.01f, block.Lot.Depth));
                var buildings = city.Buildings.Where(b => b.Block == block.Index).ToList();
                foreach (var b in buildings)
                    c.Add(new Vector3(b.Footprint.Center.X, kh + b.Height / 2, b.Footprint.Center.Y), new Vector3(b.Footprint.Width, b.Height, b.Footprint.Depth));
                // The gaps between a block's buildings are not streets: inside one the eyes see nothing but flat wall.
                // An unseen box a metre inside the buildings' outline closes them; every front, set back a little
                // or not, can still be walked up to.
                if (block.Use == BlockUse.Buildings && buildings.Count > 1)
                {
                    var o = new CityRect(buildings.Min(b => b.Footprint.MinX), buildings.Min(b => b.Footprint.MinZ), buildings.Max(b => b.Footprint.MaxX), buildings.Max(b => b.Footprint.MaxZ)).Shrink(LotWallInset);
                    c.Add(new Vector3(o.Center.X, kh + LotWallHeight / 2, o.Center.Y), new Vector3(o.Width, LotWallHeight, o.Depth));
                }
            });

            var blockProps = BlockProps(city, block);
            var (pmesh, pm, farMesh) = PropsMeshes(city, block, blockProps, mats);
            if (pmesh.TriangleCount == 0) continue;
            var props = new SceneObject($"Props{block.Index}", bo.Transform) { Layer = CityLayers.Props };
            // Beyond this (to the block's middle) the nearest props are some 65 m off, where fewer sides do not show.
            props.AddComponent<MeshRenderer>(r => { r.Mesh = pmesh; r.SharedMaterials = pm; r.FarMesh = farMesh; r.FarDistance = 100; });
            props.AddComponent<BoxSetCollider>(c => { foreach (var pr in blockProps) AddPropBoxes(c, pr, kh); });
        }
        // Benches beside the job points belong to no block's lot but stand on its pavement.
        var loose = city.Props.Where(x => x.Block < 0).ToList();
        if (loose.Count > 0)
        {
            var (lo, lg) = CityMeshes.Props(city, loose);
            var (lmesh, lm) = CityMeshes.Combine("StreetProps", (lo, mats.Opaque), (lg, mats.Glow));
            var lp = new SceneObject("StreetProps", blocks.Transform) { Layer = CityLayers.Props };
            lp.AddComponent<MeshRenderer>(r => { r.Mesh = lmesh; r.SharedMaterials = lm; });
            lp.AddComponent<BoxSetCollider>(c => { foreach (var pr in loose) AddPropBoxes(c, pr, kh); });
        }
    }
    private static void AddPropBoxes(BoxSetCollider c, CityProp pr, float kh)
    {
        var rot = MathUtil.Euler(0, pr.Yaw, 0);
        void Box(Vector3 local, Vector3 size) => c.Add(pr.Position + Vector3.Transform(local, rot) + new Vector3(0, kh, 0), size, rot);
        void Post(float radius, float height) => c.AddPost(pr.Position + new Vector3(0, kh + height / 2, 0), radius, height);
        switch (pr.Kind)
        {
            case PropKind.Lamp: Post(0.12f, 6); break;
            case PropKind.Tree: Post(0.2f, 2.6f); break;
            case PropKind.Bench: Box(new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.9f, 0.5f)); break;
            case PropKind.Bin: case PropKind.Hydrant: Box(new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.5f)); break;
            case PropKind.Pump: Box(new Vector3(0, 1f, 0), new Vector3(0.9f, 2f, 2.4f)); break;
            case PropKind.Canopy:
                Box(new Vector3(-6, 2.4f, 0), new Vector3(0.4f, 4.8f, 0.4f));
                Box(new Vector3(6, 2.4f, 0), new Vector3(0.4f, 4.8f, 0.4f));
                Box(new Vector3(0, 5.2f, 0), new Vector3(14, 0.6f, 8));
                break;
            case PropKind.WashFrame:
                Box(new Vector3(-3.3f, 2.3f, 0), new Vector3(0.4f, 4.6f, 9));
                Box(new Vector3(3.3f, 2.3f, 0), new Vector3(0.4f, 4.6f, 9));
                break;
        }
    }

    /// <summary>The wash's brushes are objects of their own: the wash turns them about their local Z axis.</summary>
    private static void BuildCarWash(CityLayout city, CityMaterials mats)
    {
        if (!city.Places.Any(x => x.Kind == PlaceKinds.CarWash)) return;
        float kh = city.Params.KerbHeight;
        var place = city.Place("CarWash");
        var wash = new SceneObject("CarWash");
        wash.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var brushMesh = new MeshBuilder().AddCylinder(0.45f, 3.2f, 10, true, null, MeshBuilder.TRS(Vector3.Zero, MathUtil.Euler(90, 0, 0), Vector3.One), new Color(0.2f, 0.5f, 0.95f)).ToMesh("Brush");
        int i = 0;
        foreach (var b in place.Extra)
        {
            var brush = new SceneObject($"Brush{i}", wash.Transform) { Layer = CityLayers.Props };
            bool top = b.Y > 1;
            brush.Transform.Position = b + new Vector3(0, top ? kh : kh + 1.7f, 0);
            // Side brushes stand upright, the top one lies across the bay.
            brush.Transform.Rotation = top ? MathUtil.Euler(0, 90, 0) : MathUtil.Euler(-90, 0, 0);
            brush.AddComponent<MeshRenderer>(r => { r.Mesh = brushMesh; r.SharedMaterial = mats.Opaque; });
            i++;
        }
        var trigger = new SceneObject("WashZone", wash.Transform);
        trigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(5, 3, 8); c.Center = new Vector3(0, 1.5f, 0); });
    }

    /// <summary>Every named place as an object (its children for the walker's place and the trail), as scene data.</summary>
    private static SceneObject BuildPlaces(CityLayout city)
    {
        var places = new SceneObject("Places");
        foreach (var pl in city.Places)
        {
            var o = new SceneObject(pl.Name, places.Transform);
            o.Transform.SetPositionAndRotation(pl.Position + new Vector3(0, city.Params.KerbHeight, 0), pl.Rotation);
            for (int k = 0; k < pl.Extra.Count; k++)
            {
                string name = pl.Kind switch
                {
                    PlaceKinds.RaceStart => $"Checkpoint{k}",
                    PlaceKinds.CarWash => $"BrushPlace{k}",
                    _ => "PlayerPlace",
                };
                var c = new SceneObject(name, o.Transform);
                c.Transform.SetPositionAndRotation(pl.Extra[k] + new Vector3(0, 0.2f, 0), pl.Rotation);
            }
        }
        return places;
    }
}
