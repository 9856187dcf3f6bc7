namespace CityDrive.Game.World.City;

/// <summary>Layers of the city's objects, so the view distance can treat them apart.</summary>
public static class CityLayers
{
    public const int Default = 0;
    public const int Buildings = 8;
    public const int Props = 9;
    public const int Traffic = 10;
    public const int Road = 11;

    /// <summary>Base view distances per layer; the view-distance setting scales them.</summary>
    public static float[] BaseDistances()
    {
        var d = new float[32];
        d[Buildings] = 900;
        d[Props] = 170;
        d[Traffic] = 260;
        return d;
    }
}
