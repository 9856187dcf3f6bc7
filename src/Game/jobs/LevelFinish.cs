using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The result panel of a timed run: the seconds reached, the best so far (a higher value is better) and the amount
/// the run is worth. It shows the amount; paying it is the race's job.
/// </summary>
public class LevelFinish : Component
{
    public const string RecordKey = "TimeRace_Record";

    public SceneObject? TimeRace_UI_obj;
    public SceneObject? NewRecordText_obj;
    public Label? ElistimatedTime_Text;
    public Label? ElistimatedTime_Record_Text;
    public Label? RaceTime_Payment_text;
    public int RewardOTimeRace;
    public int Reward_Elistimated_Time;

    public void FinishRaceTime(int seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        TimeRace_UI_obj?.SetActive(true);
        if (ElistimatedTime_Text is not null) ElistimatedTime_Text.Text = seconds.ToString(inv);
        int record = Prefs.GetInt(RecordKey, 0);
        int shown = record;
        if (record < seconds)
        {
            NewRecordText_obj?.SetActive(true);
            Prefs.SetInt(RecordKey, seconds);
            shown = seconds;
        }
        if (ElistimatedTime_Record_Text is not null) ElistimatedTime_Record_Text.Text = shown.ToString(inv);
        if (RaceTime_Payment_text is not null) RaceTime_Payment_text.Text = Payment(seconds).ToString(inv);
    }

    public void FailedRaceTime()
    {
        TimeRace_UI_obj?.SetActive(true);
        if (ElistimatedTime_Text is not null) ElistimatedTime_Text.Text = "0";
        if (RaceTime_Payment_text is not null) RaceTime_Payment_text.Text = "0";
    }

    /// <summary>What a run of these seconds is worth: the base and so much a second.</summary>
    public int Payment(int seconds) => RewardOTimeRace + Reward_Elistimated_Time * seconds;
}
