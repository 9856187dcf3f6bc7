namespace CityDrive.Game;

/// <summary>Bound to a marker control: the next city visit starts at the marker place it names.</summary>
public class SetLastMarkerPlace : Component
{
    public void Set(int v) => Prefs.SetInt(CarInstantiate.LastMarkerplaceKey, v);
}
