/*
 * Runs the city races from grid to payout. CityRaceTests lets the computer drivers finish each
 * route and checks the race buttons' layout; RaceLevelTests covers the countdown, finish order,
 * rewards, saved level, leaving and restarting. City and Started hand back an engine that the
 * caller must dispose, hence the using line at the top of each test. Activating the race's object
 * is what starts a level, so the saved values or debug settings that choose the level have to be
 * set before that.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;
using Xunit.Abstractions;

namespace CityDrive.Game.Tests.Jobs;

public class CityRaceTests(ITestOutputHelper output)
{
    /// <summary>
    /// The race object is still inactive when the city has loaded, so the lookup must include
    /// inactive objects, and a test starts the race itself.
    /// </summary>
    private static (TestEngine t, RaceLevel race) City()
    {
        var t = new TestEngine();
        PlayerCity.Visit(t, carIsChosen: true);
        return (t, SceneObject.FindFirst<RaceLevel>(includeInactive: true)!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheComputerDriversFinishEachRouteInTime(int level)
    {
        var (t, race) = City();
        using var _ = t;
        // Both debug values must be in place before the object is activated, as activation picks
        // the level.
        race.DebugLevel = true;
        race.DebugLevelIndex = level;
        race.SceneObject.SetActive(true);
        var drivers = race.CurrentLevel!.GetComponentsInChildren<WaypointDriver>();
        // The player's car leaves the grid (as a player would drive off); the computer cars race alone.
        var player = SceneObject.FindFirst<CarInteractionController>()!;
        player.Transform.Position += new Vector3(0, 0, 0) + player.Transform.Right * 400;
        Assert.InRange(drivers.Length, 2, 4);
        int frames = 0;
        var done = new float[drivers.Length];
        // Stops at 9000 frames, which at 1/50 s each is 180 s of game time, so a stuck driver
        // cannot hang the test. A time of 0 means not finished yet.
        while (frames < 60 * 150 && done.Any(d => d == 0))
        {
            t.Step(1, 1f / 50);
            frames++;
            // Stores the time of the first frame on which a driver is finished; frame 2500, for
            // example, gives 50 s.
            for (int i = 0; i < drivers.Length; i++) if (done[i] == 0 && drivers[i].Finished) done[i] = frames / 50f;
        }
        var report = string.Join(", ", drivers.Select((d, i) => $"{d.Name} {done[i]:0.0}s resets {d.Resets} at {d.NextPoint}/{d.Path.Length}"));
        output.WriteLine(report);
        Assert.True(done.All(d => d > 0 && d < 120), report);
        // One reset per driver is tolerated; more would mean that it keeps getting stuck on the
        // route.
        Assert.True(drivers.All(d => d.Resets <= 1), report);
    }

    [Fact]
    public void TheInRaceButtonsSitClearOfThePauseButtonAndTheCountdown()
    {
        var (t, race) = City();
        using var _ = t;
        race.RacePannel!.SetActive(true);
        SceneObject.Find("Timer")!.SetActive(true);
        t.Step(2);
        var panel = race.RacePannel.GetComponent<RectTransform>()!.ScreenRect;
        foreach (var name in new[] { "PauseButton", "Timer" })
        {
            var other = SceneObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles are clear of each other when they are apart on at least one side, so
            // a single true term is enough.
            Assert.True(panel.XMax <= other.X || other.XMax <= panel.X || panel.YMax <= other.Y || other.YMax <= panel.Y,
                $"{name} {other} overlaps the race panel {panel}");
        }
    }
}

public class RaceLevelTests
{
    /// <summary>
    /// Prepares the saved state first, as the city scene and the race read it when they start. The
    /// race is then activated and has run for two steps on return, so the countdown is still going
    /// and the cars are held.
    /// </summary>
    private static (TestEngine t, RaceLevel race) Started(int level = 0)
    {
        var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        KsData.Data.ChosenCar = 0;
        KsData.Data.CarIsChosen = true;
        KsData.Data.RacingCurrentLevel = level;
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var race = SceneObject.FindFirst<RaceLevel>(includeInactive: true)!;
        race.SceneObject.SetActive(true);
        t.Step(2);
        return (t, race);
    }

    [Fact]
    public void AFarComputerCarDrawsItsPlainStandInAlone()
    {
        var (t, race) = Started();
        using var _ = t;
        var racers = race.CurrentLevel!.GetComponentsInChildren<Engine.Rendering.FarStandIn>();
        Assert.Equal(CityRaces.RacersPerLevel[0], racers.Length);
        var racer = racers[0];
        Assert.True(racer.StandIn!.Transform.IsChildOf(racer.Transform));
        var cam = new SceneObject("Cam").AddComponent<Engine.Rendering.Camera>();
        var list = new Engine.Rendering.SceneDrawList();
        (int draws, int triangles) Seen(float metres)
        {
            cam.Transform.Position = racer.Transform.Position + racer.Transform.Forward * metres + Vector3.UnitY;
            cam.Transform.LookAt(racer.Transform.Position);
            list.Build(t.Ctx, cam);
            int d = 0, tris = 0;
            foreach (var draw in list.Opaque) if (draw.Renderer.Transform.IsChildOf(racer.Transform)) { d++; tris += draw.Triangles; }
            return (d, tris);
        }
        // Ten metres on either side of the switching distance, so the two readings fall on
        // different sides of it.
        var near = Seen(CityRaces.RacerFarDistance - 10);
        var far = Seen(CityRaces.RacerFarDistance + 10);
        Assert.InRange(far.draws, 1, 2);
        Assert.True(far.triangles * 20 < near.triangles, $"far {far.triangles} against near {near.triangles} triangles");
    }

    private static VehicleController Player() => SceneObject.FindFirst<CarInteractionController>()!.GetComponent<VehicleController>()!;

    /// <summary>
    /// The first number counts the cars that finished ahead, so the place shown is one more: 0
    /// ahead is place 1 and pays 300 coins and 30 points. With 3 ahead there is no entry in the
    /// tables, so nothing is paid and the level stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 30, 1)]
    [InlineData(1, 200, 20, 1)]
    [InlineData(2, 100, 10, 1)]
    [InlineData(3, 0, 0, 0)]   // fourth: past the reward table
    public void ThePlacePaysFromTheRemoteTablesAndAdvancesOnlyWhenPaid(int ahead, int pay, int score, int nextLevel)
    {
        var (t, race) = Started();
        using var _ = t;
        // Starts at 5 to show that points are added and not overwritten: first place gives 35. The
        // score in KsData starts from 0, so it equals the points alone.
        Prefs.SetInt("RaceScore", 5);
        int money = KsData.Data.Money;
        race.FinishRace(ahead);
        Assert.Equal(money + pay, KsData.Data.Money);
        Assert.Equal(5 + score, Prefs.GetInt("RaceScore"));
        Assert.Equal(score, KsData.Data.RacingScore);
        Assert.Equal(nextLevel, KsData.Data.RacingCurrentLevel);
        Assert.Equal((ahead + 1).ToString(), race.Rate_Text!.Text);
        Assert.Contains(pay > 0 ? "FinishLevel_Race" : "FailedLevel_Race", Engine.Services.Analytics.Logged(t.Ctx));
        Assert.True(race.RaceFinish_UI_obj!.ActiveSelf);
        Assert.Null(race.CurrentLevel);
        Assert.False(race.SceneObject.ActiveSelf);
        Assert.True(SceneObject.Find("Traffic")!.ActiveSelf);
        Assert.All(SceneObject.FindFirst<MarkerSetter>()!.Markers, m => Assert.True(m.ActiveSelf));

        // X2 is offered only when there is something to double.
        Assert.Equal(pay > 0, race.RewardButton!.SceneObject.ActiveSelf);
        if (pay > 0) Assert.Equal("X2", Widgets.LabelOf(race.RewardButton)!.Text);
    }

    [Fact]
    public void TheResultPanelShowsCloseOnTheLeftAndX2OnTheRightAsTheJobPanelsDo()
    {
        var (t, race) = Started();
        using var _ = t;
        race.FinishRace(0);
        t.Step(2);
        UISystem.Of(t.Ctx).LayoutNow();
        var x2 = race.RewardButton!.GetComponent<RectTransform>()!.ScreenRect;
        var close = race.RaceFinish_UI_obj!.GetComponentsInChildren<Button>().First(b => b.Name == "CloseButton").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(close.XMax <= x2.X, $"close {close} is not left of X2 {x2}");
    }

    [Fact]
    public void TheHudsRaceScoreShowsTheScoreARaceJustPaid()
    {
        var (t, race) = Started();
        using var _ = t;
        var shown = SceneObject.FindFirst<RewardBasedOnScore>()!.ScroeText!;
        Assert.Equal("0", shown.Text);
        race.FinishRace(0);
        t.Step(2);
        Assert.Equal(Prefs.GetInt("RaceScore").ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Text);
        // If no points were paid, both sides of the check above could read 0 and still agree.
        Assert.NotEqual("0", shown.Text);
    }

    [Fact]
    public void AShortScoreTableScoresNothingPastItsEndAndTheLastLevelWrapsToTheFirst()
    {
        var (t, race) = Started(level: 2);
        using var _ = t;
        Assert.Equal(2, race.CurrentLevelIndex);
        // Shortens the score table while the coin table keeps its length. Second place looks up
        // index 1 in both: it finds 200 coins, but no score. The paid race still moves the level
        // on, from 2 back to 0.
        race.RaceScoreBaseOnPositions = [30];
        int money = KsData.Data.Money;
        race.FinishRace(1);
        Assert.Equal(money + 200, KsData.Data.Money);
        Assert.Equal(0, Prefs.GetInt("RaceScore"));
        Assert.Equal(0, KsData.Data.RacingCurrentLevel);
    }

    [Fact]
    public void ASavedIndexPastTheEndPlaysTheFirstRace()
    {
        // A saved index of 7 lies past the last race, so the level used must fall back to 0.
        var (t, race) = Started(level: 7);
        using var _ = t;
        Assert.Equal(0, race.CurrentLevelIndex);
        Assert.Equal("Race Level 1", race.CurrentLevel!.Name.Replace("(Clone)", "").Trim());
    }

    [Fact]
    public void TheComputerCarsAreHeldForTheCountdownThenFreedStrongerDownTheList()
    {
        var (t, race) = Started();
        using var _ = t;
        var player = Player();
        var cars = race.CurrentLevel!.GetComponentsInChildren<VehicleController>();
        Assert.False(player.CanControl);
        Assert.All(cars, c => Assert.False(c.CanControl));
        Assert.True(SceneObject.FindFirst<Timer>()!.TimerUI!.ActiveSelf);
        // Passes if the lookup finds no traffic object as well as if it finds an inactive one.
        Assert.False(SceneObject.Find("Traffic") is { ActiveSelf: true });
        Assert.True(SceneValues.Instance()!.DoingSideMission);
        t.Step(200);
        Assert.True(player.CanControl);
        for (int i = 0; i < cars.Length; i++)
        {
            // The strength grows by a tenth down the list: the first car equals the player's, the
            // second has 1.1 times its values and the third 1.2 times.
            float k = 1 + 0.1f * i;
            Assert.True(cars[i].CanControl);
            Assert.Equal(player.MaxSpeed * k, cars[i].MaxSpeed, 3);
            Assert.Equal(player.MaxEngineTorque * k, cars[i].MaxEngineTorque, 3);
            Assert.Equal(player.MaxEngineTorqueAtRPM * k, cars[i].MaxEngineTorqueAtRPM, 2);
            Assert.Equal(player.BrakeTorque * k, cars[i].BrakeTorque, 2);
        }
    }

    [Fact]
    public void LeavingDuringTheCountdownFreesOnlyThePlayersCarWhenItRunsOut()
    {
        var (t, race) = Started();
        using var _ = t;
        // Held here because leaving clears CurrentLevel, and the test still has to see that the
        // level object was destroyed.
        var level = race.CurrentLevel!;
        race.ExitFromRaceButton!.Press();
        Assert.Null(race.CurrentLevel);
        Assert.False(race.RacePannel!.ActiveSelf);
        // Leaving does not release the car at once; the countdown keeps running and frees it when
        // it ends.
        Assert.False(Player().CanControl);
        t.Step(200);
        Assert.True(Player().CanControl);
        Assert.True(level.IsDestroyed);
        Assert.False(SceneValues.Instance()!.DoingSideMission);
    }

    [Fact]
    public void TheFinishCountsEachComputerCarOnceAndRunsOnceForThePlayer()
    {
        var (t, race) = Started();
        using var _ = t;
        t.Step(200);
        var line = race.CurrentLevel!.GetComponentInChildren<SimpleTrigger2>()!.Transform;
        var racers = race.CurrentLevel.GetComponentsInChildren<WaypointDriver>();
        // Every collider of the first car carries the racer tag; it crosses, backs out and crosses again.
        foreach (var c in racers[0].GetComponentsInChildren<Engine.Physics.BoxCollider>()) c.SceneObject.Tag = "RacerCarBody";
        // Clears the speed as well as setting the position, so a car does not drift off the line
        // during the steps that follow.
        void Put(Component car, Vector3 at) { car.Transform.Position = at; car.GetComponent<Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero; }
        // The drivers are switched off so that they do not steer the cars away from where the test
        // puts them.
        foreach (var d in racers) d.Enabled = false;
        Put(racers[0], line.Position + Vector3.UnitY * 0.5f);
        t.Step(3);
        Put(racers[0], line.Position + new Vector3(0, 0.5f, 0) + line.Forward * 30);
        t.Step(3);
        Put(racers[0], line.Position + Vector3.UnitY * 0.5f);
        // The second car crosses 3.5 to the right, and the player later 3.5 to the left, so the
        // cars do not land inside one another.
        Put(racers[1], line.Position + Vector3.UnitY * 0.5f + line.Right * 3.5f);
        t.Step(3);
        // Three crossings by two cars must give 2; counting the first car's return would give 3
        // and push the player down to fourth place, which pays nothing.
        Assert.Equal(2, race.CurrentRate);
        var player = Player();
        foreach (var c in player.GetComponentsInChildren<Engine.Physics.BoxCollider>()) c.SceneObject.Tag = "PlayerBody";
        int money = KsData.Data.Money;
        Put(player, line.Position + Vector3.UnitY * 0.5f - line.Right * 3.5f);
        t.Step(5);
        Assert.Equal(money + 100, KsData.Data.Money); // third place, paid once
        Assert.Equal(1, Engine.Services.Analytics.Logged(t.Ctx).Count(e => e == "FinishLevel_Race"));
    }

    [Fact]
    public void ARestartStartsAgainAfterASecondOfRealTimeUnlessAnotherLevelStartedMeanwhile()
    {
        var (t, race) = Started();
        using var _ = t;
        race.RestartRaceButton!.Press();
        Assert.Null(race.CurrentLevel);
        // 50 steps still fall within the wait; the 15 after them take it past its end.
        t.Step(50);
        Assert.Null(race.CurrentLevel);
        t.Step(15);
        Assert.NotNull(race.CurrentLevel);
        Assert.Equal(2, Engine.Services.Analytics.Logged(t.Ctx).Count(e => e == "StartLevel_Race"));

        race.RestartRaceButton!.Press();
        // Switching the markers off is what marks another level as started here, and the waiting
        // restart must notice it and give up.
        SceneObject.FindFirst<MarkerSetter>()!.SetOff(); // a job started meanwhile
        t.Step(70);
        Assert.Null(race.CurrentLevel);
        Assert.Equal(2, Engine.Services.Analytics.Logged(t.Ctx).Count(e => e == "StartLevel_Race"));

        // The scene goes during the wait: nothing starts in the next one.
        SceneObject.FindFirst<MarkerSetter>()!.SetOn();
        // The task is kept so the test can see that it does not complete once its scene is gone.
        // The count of started levels stays at 2, and the log is searched for exceptions.
        var pending = race.RestartRace();
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(80);
        Assert.False(pending.IsCompleted);
        Assert.Equal(2, Engine.Services.Analytics.Logged(t.Ctx).Count(e => e == "StartLevel_Race"));
        Assert.False(t.Ctx.Log.Contains("Exception"));
    }
}
