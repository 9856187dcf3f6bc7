namespace CityDrive.Game;

/// <summary>Hours, minutes and seconds of a level's time limit, as level data states them.</summary>
[Serializable]
public class TimeSetting
{
    public int Hour;
    public int Minute;
    public float Second;

    public TimeSetting() { }

    public TimeSetting(int hour, int minute, float second)
    {
        Hour = hour;
        Minute = minute;
        Second = second;
    }
}
