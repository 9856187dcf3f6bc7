namespace CityDrive.Game.Scenes.City;

/// <summary>The city's own Persian texts beside its HUD, phone, jobs and races: the showroom's door, the doors during a job and the load button.</summary>
public static class CityTexts
{
    public const string SignText = "نمایشگاه ماشین";   // car showroom
    /// <summary>Said at a door while a job or race runs, which going in would silently drop.</summary>
    public const string BusyDoorText = "در حین کار یا مسابقه نمی‌توانید وارد شوید"; // you cannot go in during a job or race
    public const string DropLoadText = "انداختن بار";   // drop the load
}
