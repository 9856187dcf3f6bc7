/*
 * Checks the drift and time coin races, where coins drain while checkpoints are passed in order
 * and the coins left are paid out. Build loads a scene with an inactive race object, its HUD and
 * two levels, and returns the pieces as a Rig. A test sets the saved data, activates RaceObject to
 * start the race, then steps frames or calls PassAll. Results are read back from the HUD,
 * KsData.Data and Prefs, so a saved level index has to be set before activation.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Tests.Ads;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class CoinRaceTests
{
    /// <summary>A race object with two levels of three checkpoints 30 m apart along +Z, its HUD and panels.</summary>
    private sealed class Rig
    {
        public required SceneObject RaceObject;
        public required CoinRaceLevel Race;
        public required CoinCounterUI Counter;
        public required SceneObject Won, Failed;
        public required Label Reward, Score;
        public required Button X2;
        public DriftMode? Drift;
        /// <summary>
        /// Works only while a race runs, because CurrentLevel is null once the race has been won.
        /// </summary>
        public TrackTraceManager Track => Race.CurrentLevel!.GetComponentInChildren<TrackTraceManager>()!;
        /// <summary>
        /// Wins the race without a car by handing the track its checkpoints in array order. The
        /// track is fetched once, so nothing here reads CurrentLevel after the last checkpoint
        /// tears the level down.
        /// </summary>
        public void PassAll() { var t = Track; foreach (var c in t.triggers.ToArray()) t.Set(c); }
    }

    /// <summary>
    /// Builds a level for the race to spawn: the player starts 20 m before the first gate, and gate
    /// i stands at z = i * 30, so three gates are at 0, 30 and 60.
    /// </summary>
    private static SceneObject LevelTemplate(string name, int checkpoints)
    {
        var level = SceneObject.CreateTemplate(name);
        var start = new SceneObject(CoinRaceLevel.PlayerPosName, level.Transform);
        start.Transform.Position = new Vector3(0, 0.5f, -20);
        var track = new SceneObject("Track", level.Transform);
        for (int i = 0; i < checkpoints; i++)
        {
            var gate = new SceneObject($"Checkpoint {i}", track.Transform);
            gate.Transform.Position = new Vector3(0, 0, i * 30);
            // Each gate spans x -5 to 5, y 0 to 4 and z -0.5 to 0.5 around its checkpoint; the
            // test that moves a car through relies on these sizes.
            gate.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(10, 4, 1); b.Center = new Vector3(0, 2, 0); });
            gate.AddComponent<TrackTraceTrigger>();
        }
        track.AddComponent<TrackTraceManager>(m => m.Helpindex = true);
        return level;
    }

    private static Rig Build<T>(TestEngine t, Action<T> values, int checkpoints = 3) where T : CoinRaceLevel, new()
    {
        // Filled inside the scene callback, so LoadScene has to run that callback before it
        // returns.
        Rig? rig = null;
        t.LoadScene("Race", _ =>
        {
            var canvas = Widgets.NewCanvas("HUD");
            var box = Widgets.NewObject("Counter", canvas).SceneObject;
            var text = Widgets.NewLabel("Coins", canvas, "");
            var counter = new SceneObject("CoinCounter").AddComponent<CoinCounterUI>(c => { c.UI = box; c.Text = text; });
            var won = Widgets.NewObject("Won", canvas).SceneObject;
            var failed = Widgets.NewObject("Failed", canvas).SceneObject;
            var reward = Widgets.NewLabel("Reward", canvas, "");
            var score = Widgets.NewLabel("Score", canvas, "");
            var x2 = Widgets.NewButton("X2", canvas, "");
            var toggle = Widgets.NewToggle("DriftModelUI", canvas, "دریفت");
            var drift = toggle.SceneObject.AddComponent<DriftMode>();
            won.SetActive(false); failed.SetActive(false); x2.SceneObject.SetActive(false);
            var o = new SceneObject("Race");
            // Switched off before the race component is added, so the race begins when a test
            // activates the object and not while its fields are still being set.
            o.SetActive(false);
            var race = o.AddComponent<T>(r =>
            {
                r.Levels = [LevelTemplate("Level 0", checkpoints), LevelTemplate("Level 1", checkpoints)];
                r.CoinCounterUI = counter; r.FinishUIobj = won; r.Failedobj = failed; r.RewardTitle = reward; r.ScoreTitle = score; r.RewardButton = x2;
                if (r is DriftRaceLevel d) d.DriftModelUI = drift;
                // Runs last, so a test's own settings win over the wiring above.
                values(r);
            });
            rig = new Rig { RaceObject = o, Race = race, Counter = counter, Won = won, Failed = failed, Reward = reward, Score = score, X2 = x2, Drift = drift };
        });
        return rig!;
    }

    /// <summary>
    /// Fractions are dropped, not rounded: 37.8 coins pay 37, and 37 / 10 scores 3, which takes
    /// DriftRaceScore from 4 to 7. Level 0 was played, so the shared index becomes 1.
    /// </summary>
    [Fact]
    public void ADriftRaceWonWithCoinsLeftPaysThemScoresByTheDivisorAndAdvancesTheSharedIndex()
    {
        using var t = new TestEngine();
        var r = Build<DriftRaceLevel>(t, d => { d.MaxCoin = 100; d.ScoreBaseOnRemainCoin = 10; d.ScoreSaveName = "DriftRaceScore"; });
        Prefs.SetInt("DriftRaceScore", 4);
        int money = KsData.Data.Money;
        r.RaceObject.SetActive(true);
        t.Step(2);
        Assert.Equal(DrivingSettings.DriftPreset, DrivingSettings.Of(t.Ctx).HandlingPresetIndex);
        Assert.False(r.Drift!.SceneObject.ActiveSelf);
        Assert.Contains("DriftRace_StartLevel", Analytics.Logged(t.Ctx));

        // Set directly, so the coins left do not depend on the frames already drained; PassAll
        // then finishes the race without another frame.
        r.Counter.CurrentCoin = 37.8f;
        r.PassAll();
        Assert.True(r.Won.ActiveSelf);
        Assert.Equal(("37", "3"), (r.Reward.Text, r.Score.Text));
        Assert.Equal(money + 37, KsData.Data.Money);
        Assert.Equal(7, Prefs.GetInt("DriftRaceScore"));
        Assert.Equal((1, 3), (KsData.Data.TimeRaceCurrentLevel, KsData.Data.TimeRaceScore));
        Assert.Contains("DriftRace_FinishLevel", Analytics.Logged(t.Ctx));
        // Torn down: the race object off, the standard handling and the drift switch back, the counter hidden.
        Assert.False(r.RaceObject.ActiveSelf);
        Assert.Null(r.Race.CurrentLevel);
        Assert.Equal(DrivingSettings.StandardPreset, DrivingSettings.Of(t.Ctx).HandlingPresetIndex);
        Assert.True(r.Drift.SceneObject.ActiveSelf);
        Assert.False(r.Counter.UI!.ActiveSelf);
        Assert.True(r.X2.SceneObject.ActiveSelf);
        Assert.False(Prefs.HasKey(LevelFinish.RecordKey));
    }

    /// <summary>
    /// Activation fills the counter at once from the value set in the scene, 90. The remote value
    /// replaces TimeRaceReward in the frames that follow, so it decides the starting coins of the
    /// next race, as the last assertion checks.
    /// </summary>
    [Fact]
    public void TheTimeRaceStartsFirstWithTheEditorCoinsThenTheRemoteOnesAndADivisorOfZeroScoresNothing()
    {
        using var t = new TestEngine();
        var r = Build<TimeRaceLevel>(t, x => { x.TimeRaceReward = 90; x.ScoreSaveName = "TimeRaceScore"; });
        KsData.Data.TimeRaceCurrentLevel = 1;
        r.RaceObject.SetActive(true);
        Assert.Equal(90f, r.Counter.CurrentCoin, 1);
        t.Step(2);
        var time = (TimeRaceLevel)r.Race;
        int remote = RemoteConfig.GetInt("TimeRaceReward", 0);
        Assert.Equal(remote, time.TimeRaceReward);
        // With a divisor of zero the 12 coins are still paid, but the score has to be 0 instead of
        // a failed division.
        time.ScoreBaseOnRemainingCoin = 0;
        int money = KsData.Data.Money;
        r.Counter.CurrentCoin = 12.5f;
        r.PassAll();
        Assert.Equal(("12", "0"), (r.Reward.Text, r.Score.Text));
        Assert.Equal(money + 12, KsData.Data.Money);
        // The last level wraps to the first.
        Assert.Equal((0, 0), (KsData.Data.TimeRaceCurrentLevel, KsData.Data.TimeRaceScore));
        Assert.False(Prefs.HasKey(LevelFinish.RecordKey));

        r.RaceObject.SetActive(true);
        Assert.Equal(remote, r.Counter.CurrentCoin, 1);
    }

    /// <summary>
    /// A second is 60 steps. One frame takes 150 to about 149.98, shown as 149; 100 seconds more
    /// leave about 50, and another 51 pass zero and fail the race.
    /// </summary>
    [Fact]
    public void TheCounterDrainsOneCoinASecondAndFailsTheRaceWithoutPayOrSave()
    {
        using var t = new TestEngine();
        var r = Build<TimeRaceLevel>(t, x => x.TimeRaceReward = 150);
        KsData.Data.TimeRaceCurrentLevel = 1;
        int money = KsData.Data.Money;
        r.RaceObject.SetActive(true);
        t.Step(1);
        Assert.Equal("149", r.Counter.Text!.Text);
        t.Step(60 * 100);
        Assert.InRange(r.Counter.CurrentCoin, 49f, 50.1f);
        Assert.False(r.Failed.ActiveSelf);
        t.Step(60 * 51);
        Assert.True(r.Failed.ActiveSelf);
        Assert.False(r.RaceObject.ActiveSelf);
        Assert.Equal(money, KsData.Data.Money);
        Assert.Equal(1, KsData.Data.TimeRaceCurrentLevel);
        Assert.DoesNotContain("TimeRace_FinishLevel", Analytics.Logged(t.Ctx));
    }

    [Fact]
    public void CheckpointsCountOnlyInOrderAndTwoCollidersEnteringTogetherPassOne()
    {
        using var t = new TestEngine();
        var r = Build<DriftRaceLevel>(t, d => d.MaxCoin = 100);
        r.RaceObject.SetActive(true);
        t.Step(1);
        var track = r.Track;
        var gates = track.triggers;
        Assert.Equal(3, gates.Length);
        // The current gate is a zone, the next one a solid preview.
        Assert.True(gates[0].GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(gates[1].GetComponent<BoxCollider>()!.IsTrigger);
        // Out of turn: while gate 0 is current, handing in gate 1 must leave trackId at 0.
        track.Set(gates[1]);
        Assert.Equal(0, track.trackId);

        var car = new SceneObject("Car") { Tag = TrackTraceTrigger.PlayerCarTag };
        // Parked 40 m to the side, clear of the 10 m wide gates, so that the later move counts as
        // an entry.
        car.Transform.Position = new Vector3(40, 1, 0);
        car.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        // Two colliders on one body, at z -0.5 to -0.1 and 0.1 to 0.5, fit inside the 1 m deep
        // gate and enter it in the same step, yet trackId may rise by one only.
        foreach (float z in new[] { -0.3f, 0.3f })
        {
            var part = new SceneObject("Part", car.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, z);
            part.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.6f, 1, 0.4f));
        }
        t.Step(2);
        car.Transform.Position = new Vector3(0, 1, 0);
        t.Step(2);
        Assert.Equal(1, track.trackId);
        Assert.True(gates[1].GetComponent<BoxCollider>()!.IsTrigger);
        car.Transform.Position = new Vector3(0, 1, 30);
        t.Step(2);
        car.Transform.Position = new Vector3(0, 1, 60);
        t.Step(2);
        Assert.True(r.Won.ActiveSelf);
    }

    /// <summary>
    /// Two levels exist, so a saved index of 5 falls back to 0. Comparing just the start of the
    /// name allows for a suffix on the spawned copy.
    /// </summary>
    [Fact]
    public void ASavedLevelIndexPastTheEndPlaysTheFirstLevel()
    {
        using var t = new TestEngine();
        var r = Build<TimeRaceLevel>(t, _ => { });
        KsData.Data.TimeRaceCurrentLevel = 5;
        r.RaceObject.SetActive(true);
        Assert.Equal(0, r.Race.CurrentLevelIndex);
        Assert.StartsWith("Level 0", r.Race.CurrentLevel!.Name);
    }

    /// <summary>
    /// The win pays 40.2 coins as 40. The second activation refills the counter, so the button has
    /// to pay the amount kept from the finish and not what the counter holds when it is pressed.
    /// </summary>
    [Fact]
    public void X2PaysTheCoinsWonAtTheFinishEvenAfterANewRaceRefilledTheCounter()
    {
        using var kit = new AdKit();
        var r = Build<DriftRaceLevel>(kit.T, d => d.MaxCoin = 100);
        r.RaceObject.SetActive(true);
        kit.Frames(1);
        r.Counter.CurrentCoin = 40.2f;
        r.PassAll();
        int afterWin = KsData.Data.Money;
        r.RaceObject.SetActive(true);
        kit.Frames(1);
        r.X2.Press();
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.Equal(afterWin + 40, KsData.Data.Money);
    }
}
