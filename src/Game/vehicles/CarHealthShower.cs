namespace CityDrive.Game;

/// <summary>A marker on the health read-out; it does nothing itself.</summary>
public class CarHealthShower : Component
{
}
