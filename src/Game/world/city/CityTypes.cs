namespace CityDrive.Game.World.City;

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct CityRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);
    public CityRect Shrink(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);
    public bool Overlaps(CityRect o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;
    /// <summary>Distance from a point outside to the rectangle; 0 inside.</summary>
    public float DistanceTo(float x, float z)
    {
        float dx = MathF.Max(0, MathF.Max(MinX - x, x - MaxX));
        float dz = MathF.Max(0, MathF.Max(MinZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}

public enum Surface { Ground, Road, Pavement, Plaza, Building }

public enum BlockUse { Buildings, Park, Plaza, GasStation, CarWash, Garage, Showroom }

/// <summary>One city block between four roads: its pavement ring and the lot inside it.</summary>
public sealed class CityBlock
{
    public int Index;
    public int GridX, GridZ;
    /// <summary>The block's outline at the kerb (pavement included).</summary>
    public CityRect Outline;
    /// <summary>The block inside its pavement.</summary>
    public CityRect Lot;
    public BlockUse Use;
}

public sealed class Building
{
    public int Block;
    public CityRect Footprint;
    public float Height;
    public Color Color;
    /// <summary>Share of windows lit at night, 0..1; seeds the window pattern too.</summary>
    public float LitShare;
    public int WindowSeed;
    public string Kind = "Office";
}

/// <summary>A straight road piece between two intersections.</summary>
public sealed class RoadSegment
{
    public CityRect Area;
    public bool AlongX;
    public int FromIntersection, ToIntersection;
}

public sealed class Intersection
{
    public int Index;
    public Vector3 Center;
    public CityRect Area;
}

/// <summary>One driving lane of a road segment, from the stop line it starts at to the stop line it ends at.</summary>
public sealed class CityLane
{
    public int Index;
    public Vector3 Start, End;
    public int FromIntersection, ToIntersection;
    public List<int> Next = new();
    public Vector3 Direction => Vector3.Normalize(End - Start);
    public float Length => Vector3.Distance(Start, End);
}

public enum PropKind { Lamp, Tree, Bench, Bin, Hydrant, Pump, Canopy, WashFrame, Brush, Hedge }

public sealed class CityProp
{
    public PropKind Kind;
    public Vector3 Position;
    public float Yaw;
    public int Block = -1;
}

/// <summary>A named place the game's Parts put things at: car spawns, markers, job points, race starts, load places.</summary>
public sealed class CityPlace
{
    public required string Name;
    public required string Kind;
    public Vector3 Position;
    public float Yaw;
    /// <summary>Where the walking player stands for a car place; checkpoints for a race start.</summary>
    public List<Vector3> Extra = new();

    public Quaternion Rotation => MathUtil.Euler(0, Yaw, 0);
}

public static class PlaceKinds
{
    public const string CarSpawn = "CarSpawn";
    public const string GarageMarker = "GarageMarker";
    public const string ShowroomMarker = "ShowroomMarker";
    public const string GarageMarkerSpawn = "GarageMarkerSpawn";
    public const string ShowroomMarkerSpawn = "ShowroomMarkerSpawn";
    public const string GasStation = "GasStation";
    public const string CarWash = "CarWash";
    public const string JobPoint = "JobPoint";
    public const string RaceStart = "RaceStart";
    public const string LoadPlace = "LoadPlace";
    public const string LoadDestination = "LoadDestination";
}
