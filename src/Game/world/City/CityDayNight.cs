namespace CityDrive.Game.World.City;

/// <summary>The city kit's day/night switch: one flag, and a switch that applies it to sky, sun, lamps and windows.</summary>
public class CityDayNight : Component
{
    public bool IsNight;
    /// <summary>Raised after every switch with the new flag (lamps, windows, sky listen).</summary>
    public GameEvent<bool> OnSwitched = new();
    public int Switches { get; private set; }

    public void Switch()
    {
        Switches++;
        OnSwitched.Invoke(IsNight);
    }
}
