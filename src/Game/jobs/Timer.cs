using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The HUD countdown. Counts <see cref="TimeSettings"/> down once a frame, writes it with the critical colour at
/// and below <see cref="CriticalSecond"/>, and raises <see cref="Done"/> one step after it runs out.
/// </summary>
public class Timer : Component
{
    public TimeSetting TimeSettings = new();
    public int CriticalSecond = 30;
    public bool FirstStart;
    public Color NormalColor = new(1, 1, 1, 1);
    public Color CriticalTimeColor = new(1, 0, 0, 1);
    public SceneObject? TimerUI;
    public Label? GlobalTimimg;
    public string Between = ":";
    public GameEvent Done = new();

    /// <summary>Whole seconds left.</summary>
    public int TotalTime => TimeSettings.Hour * 3600 + TimeSettings.Minute * 60 + (int)TimeSettings.Second;

    public int GetTotalTime() => TotalTime;

    protected override void Start()
    {
        if (FirstStart) StartTimer();
    }

    /// <summary>Counts from the current settings; the listeners of <see cref="Done"/> stay.</summary>
    public void StartTimer()
    {
        StopAllRoutines();
        StartRoutine(Count());
    }

    public void StartTimer(int hour, int minute, float second, Action onDone)
    {
        TimeSettings.Hour = hour;
        TimeSettings.Minute = minute;
        TimeSettings.Second = second;
        Done.RemoveAllListeners();
        Done.AddListener(onDone);
        StopTimer();
        StartRoutine(Count());
    }

    /// <summary>Copies the caller's record; it is neither changed nor kept.</summary>
    public void StartTimer(TimeSetting time, Action onDone) => StartTimer(time.Hour, time.Minute, time.Second, onDone);

    /// <summary>Stops the count and hides the panel without raising <see cref="Done"/>.</summary>
    public void StopTimer()
    {
        StopAllRoutines();
        TimerUI?.SetActive(false);
    }

    private IEnumerator<object?> Count()
    {
        TimerUI?.SetActive(true);
        bool finished = false;
        while (true)
        {
            var t = TimeSettings;
            // A panel over a dimmed screen (a help page, a dialog, the about panel) holds the job's clock.
            if (!EscapeStack.Of(Context).AnyDimmedOpen) t.Second -= Time.DeltaTime;
            if (!(t.Second > 0))
            {
                // A borrow restarts the seconds at exactly 60; what went below zero is dropped.
                if (t.Minute > 0) { t.Minute -= 1; t.Second = 60; }
                else if (t.Hour > 0) { t.Hour -= 1; t.Minute = 59; t.Second = 60; }
                else finished = true;
            }
            if (GlobalTimimg is not null)
            {
                GlobalTimimg.Text = Format(t, Between);
                GlobalTimimg.Color = TotalTime > CriticalSecond ? NormalColor : CriticalTimeColor;
            }
            yield return Wait.EndOfFrame;
            if (finished)
            {
                TimerUI?.SetActive(false);
                Done.Invoke();
                yield break;
            }
        }
    }

    /// <summary>Hours and minutes plain, the seconds rounded to at least two digits: 1:5:03, 2:10, 45.</summary>
    public static string Format(TimeSetting t, string between)
    {
        var inv = CultureInfo.InvariantCulture;
        // The step that runs out may leave the seconds just below zero; they show as 00, not -00.
        string s = (t.Second > 0 ? t.Second : 0f).ToString("00", inv);
        if (t.Hour >= 1) return string.Concat(t.Hour.ToString(inv), between, t.Minute.ToString(inv), between, s);
        if (t.Minute >= 1) return string.Concat(t.Minute.ToString(inv), between, s);
        return s;
    }
}
