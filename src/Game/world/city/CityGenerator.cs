namespace CityDrive.Game.World.City;

/// <summary>Builds a <see cref="CityLayout"/> from its parameters; one seed, one city, every run.</summary>
public static class CityGenerator
{
    private enum Side { South, North, West, East }

    public static CityLayout Generate(CityParams p)
    {
        var rng = new System.Random(p.Seed);
        var city = new CityLayout { Params = p };
        BuildRoads(city);
        BuildLanes(city);
        BuildBlocks(city, rng);
        foreach (var block in city.Blocks) BuildLot(city, block, rng);
        PlacePlaces(city, rng);
        PlaceStreetProps(city, rng);
        return city;
    }

    private static void BuildRoads(CityLayout c)
    {
        var p = c.Params;
        float h = p.RoadWidth / 2;
        for (int j = 0; j <= p.BlocksZ; j++)
            for (int i = 0; i <= p.BlocksX; i++)
            {
                var center = new Vector3(c.RoadX(i), 0, c.RoadZ(j));
                c.Intersections.Add(new Intersection
                {
                    Index = c.Intersections.Count, Center = center,
                    Area = new CityRect(center.X - h, center.Z - h, center.X + h, center.Z + h),
                });
            }
        for (int j = 0; j <= p.BlocksZ; j++)
            for (int i = 0; i < p.BlocksX; i++)
                c.Roads.Add(new RoadSegment
                {
                    AlongX = true, FromIntersection = c.IntersectionIndex(i, j), ToIntersection = c.IntersectionIndex(i + 1, j),
                    Area = new CityRect(c.RoadX(i) + h, c.RoadZ(j) - h, c.RoadX(i + 1) - h, c.RoadZ(j) + h),
                });
        for (int i = 0; i <= p.BlocksX; i++)
            for (int j = 0; j < p.BlocksZ; j++)
                c.Roads.Add(new RoadSegment
                {
                    AlongX = false, FromIntersection = c.IntersectionIndex(i, j), ToIntersection = c.IntersectionIndex(i, j + 1),
                    Area = new CityRect(c.RoadX(i) - h, c.RoadZ(j) + h, c.RoadX(i) + h, c.RoadZ(j + 1) - h),
                });
    }

    /// <summary>Two lanes per road, driven on the right; each lane leads on to every lane leaving its end but its own way back.</summary>
    private static void BuildLanes(CityLayout c)
    {
        float off = c.Params.LaneWidth / 2;
        foreach (var r in c.Roads)
        {
            var a = c.Intersections[r.FromIntersection].Center;
            var b = c.Intersections[r.ToIntersection].Center;
            var dir = Vector3.Normalize(b - a);
            var right = new Vector3(dir.Z, 0, -dir.X);
            float h = c.Params.RoadWidth / 2;
            AddLane(c, a + dir * h + right * off, b - dir * h + right * off, r.FromIntersection, r.ToIntersection);
            AddLane(c, b - dir * h - right * off, a + dir * h - right * off, r.ToIntersection, r.FromIntersection);
        }
        foreach (var lane in c.Lanes)
        {
            foreach (var next in c.Lanes)
                if (next.FromIntersection == lane.ToIntersection && next.ToIntersection != lane.FromIntersection)
                    lane.Next.Add(next.Index);
            if (lane.Next.Count == 0)
                lane.Next.AddRange(c.Lanes.Where(n => n.FromIntersection == lane.ToIntersection).Select(n => n.Index));
        }
    }

    private static void AddLane(CityLayout c, Vector3 start, Vector3 end, int from, int to) =>
        c.Lanes.Add(new CityLane { Index = c.Lanes.Count, Start = start, End = end, FromIntersection = from, ToIntersection = to });

    private static void BuildBlocks(CityLayout c, System.Random rng)
    {
        var p = c.Params;
        float h = p.RoadWidth / 2;
        for (int gz = 0; gz < p.BlocksZ; gz++)
            for (int gx = 0; gx < p.BlocksX; gx++)
            {
                var outline = new CityRect(c.RoadX(gx) + h, c.RoadZ(gz) + h, c.RoadX(gx + 1) - h, c.RoadZ(gz + 1) - h);
                c.Blocks.Add(new CityBlock { Index = c.Blocks.Count, GridX = gx, GridZ = gz, Outline = outline, Lot = outline.Shrink(p.PavementWidth) });
            }
        // Special blocks sit inside the outer ring when the city is big enough, so they are found on the way.
        var candidates = c.Blocks.Where(b => p.BlocksX < 4 || (b.GridX > 0 && b.GridZ > 0 && b.GridX < p.BlocksX - 1 && b.GridZ < p.BlocksZ - 1)).ToList();
        if (candidates.Count < 4 + p.Parks + p.Plazas) candidates = c.Blocks.ToList();
        Shuffle(candidates, rng);
        var uses = new List<BlockUse> { BlockUse.Garage, BlockUse.Showroom, BlockUse.GasStation, BlockUse.CarWash };
        for (int i = 0; i < p.Plazas; i++) uses.Add(BlockUse.Plaza);
        for (int i = 0; i < p.Parks; i++) uses.Add(BlockUse.Park);
        for (int i = 0; i < uses.Count && i < candidates.Count; i++) candidates[i].Use = uses[i];
    }

    private static void BuildLot(CityLayout c, CityBlock block, System.Random rng)
    {
        var lot = block.Lot;
        switch (block.Use)
        {
            case BlockUse.Buildings: BuildingsOnLot(c, block, lot, rng); break;
            case BlockUse.Park:
                for (int k = 0; k < 14; k++)
                    AddProp(c, PropKind.Tree, new Vector3(Lerp(lot.MinX + 3, lot.MaxX - 3, rng.NextSingle()), 0, Lerp(lot.MinZ + 3, lot.MaxZ - 3, rng.NextSingle())), rng.NextSingle() * 360, block.Index);
                for (int k = 0; k < 4; k++)
                    AddProp(c, PropKind.Bench, new Vector3(lot.Center.X + (k % 2 == 0 ? -6 : 6), 0, lot.Center.Y + (k < 2 ? -6 : 6)), k * 90, block.Index);
                break;
            case BlockUse.Plaza:
                foreach (var (dx, dz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
                    AddProp(c, PropKind.Tree, new Vector3(lot.Center.X + dx * lot.Width * 0.32f, 0, lot.Center.Y + dz * lot.Depth * 0.32f), 0, block.Index);
                for (int k = 0; k < 6; k++)
                    AddProp(c, PropKind.Bench, new Vector3(lot.Center.X - 10 + k * 4, 0, lot.Center.Y + 9), 180, block.Index);
                break;
            case BlockUse.GasStation:
            {
                // Forecourt on the south street, shop at the back.
                float cx = lot.Center.X, z = lot.MinZ + 12;
                AddProp(c, PropKind.Canopy, new Vector3(cx, 0, z), 0, block.Index);
                AddProp(c, PropKind.Pump, new Vector3(cx - 4, 0, z), 0, block.Index);
                AddProp(c, PropKind.Pump, new Vector3(cx + 4, 0, z), 0, block.Index);
                AddBuilding(c, block, new CityRect(lot.MinX + 8, lot.MaxZ - 14, lot.MaxX - 8, lot.MaxZ - 2), 5, new Color(0.9f, 0.9f, 0.88f), rng, "Shop");
                break;
            }
            case BlockUse.CarWash:
            {
                float cx = lot.Center.X, z = lot.MinZ + 14;
                AddProp(c, PropKind.WashFrame, new Vector3(cx, 0, z), 0, block.Index);
                AddProp(c, PropKind.Brush, new Vector3(cx - 2.2f, 0, z), 0, block.Index);
                AddProp(c, PropKind.Brush, new Vector3(cx + 2.2f, 0, z), 0, block.Index);
                AddProp(c, PropKind.Brush, new Vector3(cx, 3.2f, z), 90, block.Index);
                AddBuilding(c, block, new CityRect(lot.MinX + 4, lot.MaxZ - 12, lot.MinX + 20, lot.MaxZ - 2), 4, new Color(0.35f, 0.55f, 0.8f), rng, "Office");
                BuildingsOnLot(c, block, new CityRect(lot.Center.X + 8, lot.MaxZ - 22, lot.MaxX, lot.MaxZ), rng);
                break;
            }
            case BlockUse.Garage:
                AddBuilding(c, block, new CityRect(lot.MinX + 6, lot.MinZ + 1, lot.MaxX - 6, lot.MinZ + 22), 8, new Color(0.32f, 0.34f, 0.38f), rng, "Garage");
                BuildingsOnLot(c, block, new CityRect(lot.MinX, lot.MinZ + 24, lot.MaxX, lot.MaxZ), rng);
                break;
            case BlockUse.Showroom:
                AddBuilding(c, block, new CityRect(lot.MinX + 4, lot.MinZ + 1, lot.MaxX - 4, lot.MinZ + 20), 9, new Color(0.85f, 0.87f, 0.9f), rng, "Showroom");
                BuildingsOnLot(c, block, new CityRect(lot.MinX, lot.MinZ + 22, lot.MaxX, lot.MaxZ), rng);
                break;
        }
    }

    /// <summary>Splits a lot into a few parcels, each with one building; the middle parcel of a 3x3 split stays a yard.</summary>
    private static void BuildingsOnLot(CityLayout c, CityBlock block, CityRect lot, System.Random rng)
    {
        int nx = lot.Width > 30 ? 2 + rng.Next(2) : 1;
        int nz = lot.Depth > 30 ? 2 + rng.Next(2) : 1;
        var xs = Splits(lot.MinX, lot.MaxX, nx, rng);
        var zs = Splits(lot.MinZ, lot.MaxZ, nz, rng);
        var center = new Vector2(0, 0);
        float reach = MathF.Max(c.HalfExtent, c.HalfExtentZ);
        for (int ix = 0; ix < nx; ix++)
            for (int iz = 0; iz < nz; iz++)
            {
                if (nx == 3 && nz == 3 && ix == 1 && iz == 1) continue;
                var parcel = new CityRect(xs[ix], zs[iz], xs[ix + 1], zs[iz + 1]);
                var fp = parcel.Shrink(0.8f + rng.NextSingle() * 1.2f);
                float downtown = 1 - Math.Clamp(Vector2.Distance(parcel.Center, center) / reach, 0, 1);
                float height = c.Params.MinHeight + (c.Params.MaxHeight - c.Params.MinHeight) * downtown * downtown * (0.4f + 0.6f * rng.NextSingle()) + rng.NextSingle() * 6;
                var pal = c.Params.Palette;
                var baseColor = pal[rng.Next(pal.Length)];
                float jitter = 0.9f + rng.NextSingle() * 0.2f;
                AddBuilding(c, block, fp, MathF.Round(height / 3.2f) * 3.2f + 0.6f, baseColor * jitter, rng, height > 30 ? "Tower" : "Office");
            }
    }

    private static float[] Splits(float min, float max, int n, System.Random rng)
    {
        var s = new float[n + 1];
        s[0] = min; s[n] = max;
        for (int i = 1; i < n; i++) s[i] = min + (max - min) * (i + (rng.NextSingle() - 0.5f) * 0.4f) / n;
        return s;
    }

    private static void AddBuilding(CityLayout c, CityBlock block, CityRect fp, float height, Color color, System.Random rng, string kind) =>
        c.Buildings.Add(new Building
        {
            Block = block.Index, Footprint = fp, Height = height, Color = new Color(color.r, color.g, color.b),
            LitShare = 0.25f + rng.NextSingle() * 0.5f, WindowSeed = rng.Next(), Kind = kind,
        });

    private static void AddProp(CityLayout c, PropKind kind, Vector3 pos, float yaw, int block = -1) =>
        c.Props.Add(new CityProp { Kind = kind, Position = pos, Yaw = yaw, Block = block });

    // Places.

    /// <summary>A car pose on the parking strip beside a block side and the walker's pose on the pavement next to it.</summary>
    private static (Vector3 car, float yaw, Vector3 player) Kerb(CityLayout c, CityBlock b, Side side, float t)
    {
        var o = b.Outline;
        float sw = c.ShoulderWidth / 2 + 0.1f;
        float pw = 1.4f;
        float x = Lerp(o.MinX + 8, o.MaxX - 8, t), z = Lerp(o.MinZ + 8, o.MaxZ - 8, t);
        return side switch
        {
            // The kerbside lane of each side runs so that the parked car faces the traffic's way.
            Side.South => (new Vector3(x, 0, o.MinZ - sw), 270, new Vector3(x, 0, o.MinZ + pw)),
            Side.North => (new Vector3(x, 0, o.MaxZ + sw), 90, new Vector3(x, 0, o.MaxZ - pw)),
            Side.West => (new Vector3(o.MinX - sw, 0, z), 0, new Vector3(o.MinX + pw, 0, z)),
            _ => (new Vector3(o.MaxX + sw, 0, z), 180, new Vector3(o.MaxX - pw, 0, z)),
        };
    }

    /// <summary>
    /// The player's own car is parked the other way round, so its driver's door (on the left) faces the pavement
    /// where the walker stands: his first E opens the driver's door. He stands level with the front doors.
    /// </summary>
    private static (Vector3 car, float yaw, Vector3 player) DriverToPavement((Vector3 car, float yaw, Vector3 player) kerb)
    {
        float yaw = MathUtil.Wrap360(kerb.yaw + 180);
        return (kerb.car, yaw, kerb.player + Forward(yaw) * DriverDoorAhead);
    }

    /// <summary>How far ahead of the car's middle its front doors' handles stand.</summary>
    public const float DriverDoorAhead = 0.4f;

    private static float FacingRoad(Side s) => s switch { Side.South => 180, Side.North => 0, Side.West => 270, _ => 90 };

    private static void PlacePlaces(CityLayout c, System.Random rng)
    {
        var p = c.Params;
        var ordinary = c.Blocks.Where(b => b.Use == BlockUse.Buildings).ToList();
        Shuffle(ordinary, rng);

        // Car spawns: near the middle first, so the player starts among the sights.
        var spawnBlocks = ordinary.OrderBy(b => b.Outline.Center.Length()).Take(p.CarSpawns).ToList();
        for (int i = 0; i < spawnBlocks.Count; i++)
        {
            var side = (Side)(i % 4);
            var (car, yaw, player) = DriverToPavement(Kerb(c, spawnBlocks[i], side, 0.5f));
            c.Places.Add(new CityPlace { Name = $"CarSpawn{i}", Kind = PlaceKinds.CarSpawn, Position = car, Yaw = yaw, Extra = { player } });
        }

        foreach (var (use, marker, spawn) in new[] { (BlockUse.Garage, PlaceKinds.GarageMarker, PlaceKinds.GarageMarkerSpawn), (BlockUse.Showroom, PlaceKinds.ShowroomMarker, PlaceKinds.ShowroomMarkerSpawn) })
        {
            var b = c.Blocks.FirstOrDefault(x => x.Use == use);
            if (b is null) continue;
            var door = new Vector3(b.Outline.Center.X, 0, b.Outline.MinZ + c.Params.PavementWidth * 0.5f);
            c.Places.Add(new CityPlace { Name = marker, Kind = marker, Position = door, Yaw = FacingRoad(Side.South) });
            var (car, yaw, player) = DriverToPavement(Kerb(c, b, Side.South, 0.25f));
            c.Places.Add(new CityPlace { Name = spawn, Kind = spawn, Position = car, Yaw = yaw, Extra = { player } });
        }

        if (c.Blocks.FirstOrDefault(x => x.Use == BlockUse.GasStation) is { } gas)
            c.Places.Add(new CityPlace { Name = "GasStation", Kind = PlaceKinds.GasStation, Position = new Vector3(gas.Lot.Center.X, 0, gas.Lot.MinZ + 12), Yaw = 90 });
        if (c.Blocks.FirstOrDefault(x => x.Use == BlockUse.CarWash) is { } wash)
        {
            var place = new CityPlace { Name = "CarWash", Kind = PlaceKinds.CarWash, Position = new Vector3(wash.Lot.Center.X, 0, wash.Lot.MinZ + 14), Yaw = 0 };
            foreach (var brush in c.Props.Where(x => x.Kind == PropKind.Brush && x.Block == wash.Index)) place.Extra.Add(brush.Position);
            c.Places.Add(place);
        }

        // Job points on the pavement at the kerb, spread over the blocks.
        var jobBlocks = ordinary.Where(b => !spawnBlocks.Contains(b)).Concat(spawnBlocks).ToList();
        for (int i = 0; i < p.JobPoints; i++)
        {
            var b = jobBlocks[i % jobBlocks.Count];
            var side = (Side)rng.Next(4);
            var (_, _, pos) = Kerb(c, b, side, 0.2f + 0.6f * rng.NextSingle());
            c.Places.Add(new CityPlace { Name = $"JobPoint{i}", Kind = PlaceKinds.JobPoint, Position = pos, Yaw = FacingRoad(side) });
        }

        // Load places: corners of the pavement, away from the job points.
        for (int i = 0, tries = 0; i < p.LoadPlaces && tries < 500; tries++)
        {
            var b = ordinary[rng.Next(ordinary.Count)];
            var o = b.Outline;
            float inset = c.Params.PavementWidth / 2;
            var corner = rng.Next(4) switch
            {
                0 => new Vector3(o.MinX + inset, 0, o.MinZ + inset),
                1 => new Vector3(o.MaxX - inset, 0, o.MinZ + inset),
                2 => new Vector3(o.MinX + inset, 0, o.MaxZ - inset),
                _ => new Vector3(o.MaxX - inset, 0, o.MaxZ - inset),
            };
            if (c.Places.Any(x => Vector3.Distance(x.Position, corner) < 12)) continue;
            c.Places.Add(new CityPlace { Name = $"LoadPlace{i}", Kind = PlaceKinds.LoadPlace, Position = corner });
            i++;
        }
        var plaza = c.Blocks.FirstOrDefault(x => x.Use == BlockUse.Plaza) ?? ordinary[0];
        c.Places.Add(new CityPlace
        {
            Name = "LoadDestination", Kind = PlaceKinds.LoadDestination,
            Position = plaza.Use == BlockUse.Plaza ? new Vector3(plaza.Lot.Center.X, 0, plaza.Lot.Center.Y) : new Vector3(plaza.Outline.MinX + 2, 0, plaza.Outline.Center.Y),
        });

        PlaceRaceStarts(c, rng);
    }

    /// <summary>Race starts on long straight roads, each with a trail of checkpoints that follows the lanes.</summary>
    private static void PlaceRaceStarts(CityLayout c, System.Random rng)
    {
        var p = c.Params;
        var starts = c.Lanes.Where(l => l.Next.Count > 0).OrderBy(_ => rng.Next()).ToList();
        var used = new List<Vector3>();
        int made = 0;
        foreach (var lane in starts)
        {
            if (made >= p.RaceStarts) break;
            var pos = lane.Start + lane.Direction * 8;
            if (used.Any(u => Vector3.Distance(u, pos) < c.Pitch * 1.5f)) continue;
            var trail = new List<Vector3>();
            var cur = lane;
            var visited = new HashSet<int> { cur.Index };
            while (trail.Count < p.CheckpointsPerRace)
            {
                trail.Add(cur.End - cur.Direction * 4);
                var options = cur.Next.Where(n => !visited.Contains(n)).ToList();
                if (options.Count == 0) break;
                // Mostly straight on, sometimes a turn: a trail that reads like a route.
                var straight = options.FirstOrDefault(n => Vector3.Dot(c.Lanes[n].Direction, cur.Direction) > 0.9f, -1);
                int next = straight >= 0 && rng.NextSingle() < 0.6f ? straight : options[rng.Next(options.Count)];
                cur = c.Lanes[next];
                visited.Add(next);
            }
            if (trail.Count < p.CheckpointsPerRace) continue;
            used.Add(pos);
            var place = new CityPlace { Name = $"RaceStart{made}", Kind = PlaceKinds.RaceStart, Position = pos, Yaw = YawOf(lane.Direction) };
            place.Extra.AddRange(trail);
            c.Places.Add(place);
            made++;
        }
    }

    // Street furniture along every pavement, kept off the named places.

    /// <summary>
    /// How far the lamps and the trees stand in from the pavement's building side. The kerb side of the pavement
    /// stays a clear lane, so a car that leaves the road meets no post until the walls, and what is left between a
    /// post and a wall is too narrow for a car to turn into and wedge itself.
    /// </summary>
    public const float LampFromLot = 0.5f, TreeFromLot = 0.9f;

    private static void PlaceStreetProps(CityLayout c, System.Random rng)
    {
        var p = c.Params;
        foreach (var b in c.Blocks)
        {
            var o = b.Outline;
            foreach (var side in new[] { Side.South, Side.North, Side.West, Side.East })
            {
                bool alongX = side is Side.South or Side.North;
                float len = alongX ? o.Width : o.Depth;
                int n = Math.Max(1, (int)(len / p.LampSpacing));
                for (int k = 0; k <= n; k++)
                {
                    float t = (k + 0.5f) / (n + 1);
                    var lamp = PavementPoint(o, side, t, p.PavementWidth - LampFromLot);
                    if (!NearPlace(c, lamp, 3f)) AddProp(c, PropKind.Lamp, lamp, FacingRoad(side), b.Index);
                    if (k == n) continue;
                    var tree = PavementPoint(o, side, (k + 1f) / (n + 1), p.PavementWidth - TreeFromLot);
                    if (b.Use != BlockUse.GasStation && !NearPlace(c, tree, 3f)) AddProp(c, PropKind.Tree, tree, rng.NextSingle() * 360, b.Index);
                }
                if (rng.NextSingle() < 0.5f)
                {
                    var bin = PavementPoint(o, side, 0.12f + rng.NextSingle() * 0.1f, p.PavementWidth - 0.6f);
                    if (!NearPlace(c, bin, 2.5f)) AddProp(c, rng.Next(3) == 0 ? PropKind.Hydrant : PropKind.Bin, bin, FacingRoad(side), b.Index);
                }
            }
        }
        foreach (var job in c.PlacesOf(PlaceKinds.JobPoint).ToList())
        {
            // A bench behind each stop, against the lot.
            var back = job.Position - Forward(job.Yaw) * 1.9f;
            if (c.SurfaceAt(back) == Surface.Pavement && c.DistanceToBuildings(back) > 0.8f) AddProp(c, PropKind.Bench, back, job.Yaw);
        }
    }

    private static Vector3 PavementPoint(CityRect o, Side side, float t, float fromKerb) => side switch
    {
        Side.South => new Vector3(Lerp(o.MinX, o.MaxX, t), 0, o.MinZ + fromKerb),
        Side.North => new Vector3(Lerp(o.MinX, o.MaxX, t), 0, o.MaxZ - fromKerb),
        Side.West => new Vector3(o.MinX + fromKerb, 0, Lerp(o.MinZ, o.MaxZ, t)),
        _ => new Vector3(o.MaxX - fromKerb, 0, Lerp(o.MinZ, o.MaxZ, t)),
    };

    private static bool NearPlace(CityLayout c, Vector3 p, float r)
    {
        foreach (var pl in c.Places)
        {
            if (Vector3.Distance(pl.Position, p) < r) return true;
            foreach (var e in pl.Extra) if (pl.Kind != PlaceKinds.RaceStart && Vector3.Distance(e, p) < r) return true;
        }
        return false;
    }

    public static Vector3 Forward(float yaw) => new(MathF.Sin(yaw * MathUtil.Deg2Rad), 0, MathF.Cos(yaw * MathUtil.Deg2Rad));
    public static float YawOf(Vector3 dir) => MathUtil.Wrap360(MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Shuffle<T>(List<T> list, System.Random rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
