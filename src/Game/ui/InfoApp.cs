/*
 * Fills the labels of a phone page each time the component is enabled, taking its numbers from the
 * saved game data and from Prefs, where a missing key counts as 0. Nothing here refreshes them in
 * between, so a value that changes while the page is showing appears at the next enable.
 */
using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The phone's statistics page: jobs done, race scores and the side mission's loads.</summary>
public class InfoApp : Component
{
    public const string RaceScoreKey = "RaceScore";
    public const string TimeRaceScoreKey = "TimeRaceScore";
    public const string DriftRaceScoreKey = "DriftRaceScore";
    /// <summary>
    /// The space before "Bar" belongs to the stored key; without it the lookup would miss the saved
    /// count.
    /// </summary>
    public const string SideMissionDeliveredKey = "DeliverySideMissionDelivered Bar";

    public Label? ZavraJobsDone;
    public Label? RaceScore;
    public Label? TimeRaceScore;
    public Label? DriftRaceScore;
    public Label? SideLevelBarDelivered;

    protected override void OnEnable()
    {
        var d = KsData.Data;
        Set(ZavraJobsDone, d.CurrentZavraJobDone);
        Set(RaceScore, Prefs.GetInt(RaceScoreKey, 0));
        Set(TimeRaceScore, Prefs.GetInt(TimeRaceScoreKey, 0));
        Set(DriftRaceScore, Prefs.GetInt(DriftRaceScoreKey, 0));
        // Total first, then the delivered count: 12 and 3 show as "12/3".
        if (SideLevelBarDelivered is not null)
            SideLevelBarDelivered.Text = d.TotalSideLevelBar.ToString(CultureInfo.InvariantCulture) + "/" + Prefs.GetInt(SideMissionDeliveredKey, 0).ToString(CultureInfo.InvariantCulture);
    }

    private static void Set(Label? field, int value)
    {
        if (field is not null) field.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
