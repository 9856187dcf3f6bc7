namespace CityDrive.Game;

/// <summary>The city's streets run along x and z, so the way between two places is the sum of the two offsets.</summary>
public static class StreetGrid
{
    public static float Distance(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);
}
