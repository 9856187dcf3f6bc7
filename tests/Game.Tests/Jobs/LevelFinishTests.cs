/*
 * Checks the result panel of a timed race, which keeps the highest value in Prefs, shows a badge
 * when it is beaten and displays an amount without paying it, by building a hidden panel and
 * calling FinishRaceTime or FailedRaceTime on it.
 */
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class LevelFinishTests
{
    /// <summary>
    /// Panel and badge start hidden, so an active flag later comes from LevelFinish, which sits on
    /// the parent and stays active meanwhile.
    /// </summary>
    private static LevelFinish Panel()
    {
        var o = new SceneObject("TimeRaceResult");
        var panel = new SceneObject("Panel", o.Transform);
        var badge = new SceneObject("NewRecord", panel.Transform);
        panel.SetActive(false);
        badge.SetActive(false);
        Label L(string n) => new SceneObject(n, panel.Transform).AddComponent<Label>();
        return o.AddComponent<LevelFinish>(f =>
        {
            f.TimeRace_UI_obj = panel; f.NewRecordText_obj = badge;
            f.ElistimatedTime_Text = L("Time"); f.ElistimatedTime_Record_Text = L("Record"); f.RaceTime_Payment_text = L("Pay");
            f.RewardOTimeRace = 100; f.Reward_Elistimated_Time = 5;
        });
    }

    /// <summary>
    /// The amount is 100 + 5 * seconds, so 40 shows 300 and 60 shows 400. The saved 55 is replaced
    /// by a higher value only.
    /// </summary>
    [Theory]
    [InlineData(40, false, "55")]
    [InlineData(55, false, "55")]   // an equal value is no new record
    [InlineData(60, true, "60")]
    public void AHigherValueIsANewRecordAndTheAmountIsOnlyShown(int seconds, bool badge, string record)
    {
        using var e = new TestEngine();
        Prefs.SetInt(LevelFinish.RecordKey, 55);
        int money = KsData.Data.Money;
        var f = Panel();
        f.FinishRaceTime(seconds);
        Assert.True(f.TimeRace_UI_obj!.ActiveSelf);
        Assert.Equal(badge, f.NewRecordText_obj!.ActiveSelf);
        Assert.Equal(record, f.ElistimatedTime_Record_Text!.Text);
        Assert.Equal(Math.Max(55, seconds), Prefs.GetInt(LevelFinish.RecordKey));
        Assert.Equal((100 + 5 * seconds).ToString(), f.RaceTime_Payment_text!.Text);
        Assert.Equal(money, KsData.Data.Money);
    }

    /// <summary>
    /// With nothing saved, 12 already counts as a record and is stored.
    /// </summary>
    [Fact]
    public void AFirstRunIsARecordAndAFailureShowsZeros()
    {
        using var e = new TestEngine();
        var f = Panel();
        f.FinishRaceTime(12);
        Assert.True(f.NewRecordText_obj!.ActiveSelf);
        Assert.Equal(12, Prefs.GetInt(LevelFinish.RecordKey));
        f.FailedRaceTime();
        Assert.Equal(("0", "0"), (f.ElistimatedTime_Text!.Text, f.RaceTime_Payment_text!.Text));
        Assert.True(f.NewRecordText_obj.ActiveSelf); // the badge is never hidden here
    }
}
