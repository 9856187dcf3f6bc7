namespace CityDrive.Game;

/// <summary>The editor asset holding one car's default record; at run time it holds the loaded record.</summary>
public sealed class CarSO : IAsset
{
    public CarData CarData = new();
}
