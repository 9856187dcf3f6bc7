namespace CityDrive.Game;

public partial class ZavraLevelManager
{
    /// <summary>The direct children a level template carries, found by name at each start.</summary>
    public const string TravelerName = "Traveler", PickupName = "Pickup Place", DestinationName = "Destination";
}
