namespace CityDrive.Game.World.City;

/// <summary>The values a city is generated from; the same values give the same city.</summary>
public sealed record CityParams
{
    public string Name = "City";
    public int Seed = 1107;
    public int BlocksX = 6;
    public int BlocksZ = 6;
    public float BlockSize = 60f;
    public float RoadWidth = 11f;
    public float LaneWidth = 3.5f;
    public float PavementWidth = 4f;
    public float KerbHeight = 0.15f;
    public float MinHeight = 7f;
    public float MaxHeight = 62f;
    public int Parks = 2;
    public int Plazas = 1;
    public int JobPoints = 16;
    public int LoadPlaces = 10;
    public int CarSpawns = 5;
    public int RaceStarts = 3;
    public int CheckpointsPerRace = 10;
    public float LampSpacing = 22f;
    public Color[] Palette =
    {
        new(0.78f, 0.74f, 0.66f), new(0.62f, 0.55f, 0.48f), new(0.70f, 0.42f, 0.32f), new(0.55f, 0.60f, 0.66f),
        new(0.86f, 0.84f, 0.78f), new(0.45f, 0.47f, 0.52f), new(0.80f, 0.66f, 0.45f), new(0.50f, 0.58f, 0.55f),
    };
}

/// <summary>
/// A generated city as plain data: roads, lanes, intersections, blocks with their pavements and lots, buildings,
/// props and the named places the jobs, races and spawner use. Scene objects are made from it by the city builder.
/// </summary>
public sealed class CityLayout
{
    public required CityParams Params;
    public List<CityBlock> Blocks = new();
    public List<Building> Buildings = new();
    public List<RoadSegment> Roads = new();
    public List<Intersection> Intersections = new();
    public List<CityLane> Lanes = new();
    public List<CityProp> Props = new();
    public List<CityPlace> Places = new();

    public float Pitch => Params.BlockSize + Params.RoadWidth;
    public float HalfExtent => Params.BlocksX * Pitch / 2f;
    public float HalfExtentZ => Params.BlocksZ * Pitch / 2f;
    /// <summary>Width of the parking strip between the outer lane and the kerb.</summary>
    public float ShoulderWidth => Params.RoadWidth / 2f - Params.LaneWidth;

    public float RoadX(int i) => (i - Params.BlocksX / 2f) * Pitch;
    public float RoadZ(int j) => (j - Params.BlocksZ / 2f) * Pitch;
    public CityRect Bounds => new(RoadX(0) - Params.RoadWidth / 2, RoadZ(0) - Params.RoadWidth / 2, RoadX(Params.BlocksX) + Params.RoadWidth / 2, RoadZ(Params.BlocksZ) + Params.RoadWidth / 2);

    public IEnumerable<CityPlace> PlacesOf(string kind) => Places.Where(p => p.Kind == kind);
    public CityPlace Place(string name) => Places.First(p => p.Name == name);

    /// <summary>What covers the ground at a point.</summary>
    public Surface SurfaceAt(float x, float z)
    {
        var block = BlockAt(x, z);
        if (block is not null)
        {
            foreach (var b in Buildings)
                if (b.Block == block.Index && b.Footprint.Contains(x, z)) return Surface.Building;
            if (!block.Lot.Contains(x, z)) return Surface.Pavement;
            return block.Use is BlockUse.Plaza or BlockUse.GasStation or BlockUse.CarWash ? Surface.Plaza : Surface.Ground;
        }
        if (!Bounds.Contains(x, z)) return Surface.Ground;
        return Surface.Road;
    }

    public Surface SurfaceAt(Vector3 p) => SurfaceAt(p.X, p.Z);

    public CityBlock? BlockAt(float x, float z)
    {
        int gx = (int)MathF.Floor((x - RoadX(0)) / Pitch);
        int gz = (int)MathF.Floor((z - RoadZ(0)) / Pitch);
        if (gx < 0 || gz < 0 || gx >= Params.BlocksX || gz >= Params.BlocksZ) return null;
        var b = Blocks[gz * Params.BlocksX + gx];
        return b.Outline.Contains(x, z) ? b : null;
    }

    /// <summary>Distance from a point to the nearest building footprint.</summary>
    public float DistanceToBuildings(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var b in Buildings) best = MathF.Min(best, b.Footprint.DistanceTo(p.X, p.Z));
        return best;
    }

    public int IntersectionIndex(int i, int j) => j * (Params.BlocksX + 1) + i;
}
