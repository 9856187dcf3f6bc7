namespace CityDrive.Game;

/// <summary>A saved time stamp as a scene component: controls ask it whether the unlock ran out, or stamp it.</summary>
public class DateTimeCaculator : Component
{
    public DateTimeData DateTimeData = new();
    public GameEvent OnPassed = new();
    public GameEvent OnHaventPassed = new();

    public bool HasPassed()
    {
        bool passed = DateTimeData.HasPassed();
        if (passed) OnPassed.Invoke(); else OnHaventPassed.Invoke();
        return passed;
    }

    public void SetDate() => DateTimeData.Save();
}
