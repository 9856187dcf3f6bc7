/*
 * Checks the city's jobs, races and panels from the player's side: what interrupts them, what the
 * screen tells the player and what overlaps. Tests mostly open the city through City, find objects
 * by type or name, then act through key taps, mouse clicks, a moved car or direct calls, and step
 * frames before they look at the result. Frame counts stand for game time at about 60 a second.
 * Some state is static or saved, such as OtherGamesMessage.showed and the race score, so the tests
 * that depend on it set it themselves.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>What a first-time player meets in the city's jobs and races: nothing cuts a job short, every step is shown.</summary>
public class FairPlayTests
{
    /// <summary>
    /// Opens the city with a car already chosen and a fixed 1920 by 1080 screen, set before the
    /// visit so that layout checks and click positions do not depend on a default size.
    /// </summary>
    private static TestEngine City()
    {
        var t = new TestEngine();
        t.Ctx.Screen.Width = 1920; t.Ctx.Screen.Height = 1080;
        PlayerCity.Visit(t, carIsChosen: true);
        return t;
    }

    /// <summary>
    /// Presses and releases the left button at the centre of the component. The layout is refreshed
    /// first so the rectangle is current, and NextFrame comes before each change so that press and
    /// release fall in separate frames. The component needs a RectTransform.
    /// </summary>
    private static void Click(TestEngine t, Component c)
    {
        UISystem.Of(t.Ctx).LayoutNow();
        var at = c.GetComponent<RectTransform>()!.ScreenRect.Center;
        t.Ctx.Input.NextFrame(); t.Ctx.Input.MousePosition = at; t.Ctx.Input.MouseButtons[0] = true; t.Step();
        t.Ctx.Input.NextFrame(); t.Ctx.Input.MouseButtons[0] = false; t.Step(2);
    }

    /// <summary>
    /// Moves the car without driving it. Speed is cleared so it does not carry on past the spot,
    /// and the transform and the physics body get the same position, 0.6 above the point, so that
    /// neither pulls the car back to the other's place.
    /// </summary>
    private static void PutCarAt(Vector3 at)
    {
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        car.Transform.Position = at + new Vector3(0, 0.6f, 0);
        body.MovePosition(at + new Vector3(0, 0.6f, 0));
    }

    [Fact]
    public void DrivingOverTheGarageDoorDuringARideKeepsTheRideAndSaysWhyThenAfterItGoesIn()
    {
        using var t = City();
        var ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!;
        var door = SceneObject.Find("GarageMarkerZone")!;
        // The car's first position is kept so that it can later be taken off the door.
        var away = SceneObject.FindFirst<CarInteractionController>()!.Transform.Position;
        ride.SceneObject.SetActive(true);
        t.Step(2);
        // With the ride active, ten frames on the door must leave both the ride and the city scene
        // in place and show the busy notice.
        PutCarAt(door.Transform.Position);
        t.Step(10);
        Assert.True(ride.SceneObject.ActiveSelf);
        Assert.Equal(CityScenes.City, t.Ctx.Scenes.Active.Name);
        Assert.Contains(SceneObject.FindFirst<Qel_Notification>()!.CurrentNotifications, m => m.Title == CityTexts.BusyDoorText);

        ride.SceneObject.SetActive(false);
        // The car is driven off and on again so that the zone is entered afresh after the ride has
        // ended; without that, standing on it might not count as a new arrival.
        PutCarAt(away);
        t.Step(10);
        PutCarAt(door.Transform.Position);
        t.Step(30);
        Assert.Equal(CityScenes.Garage, t.Ctx.Scenes.Active.Name);
    }

    [Fact]
    public void ACoinRaceShowsItsNextGateKeepsTrafficOffAndNoKeyStartsASecondRaceAfterARestart()
    {
        using var t = City();
        var traffic = SceneObject.Find("Traffic")!;
        t.Tap(Key.F2, 3);
        var drift = SceneObject.FindFirst<DriftRaceLevel>(includeInactive: true)!;
        var track = drift.CurrentLevel!.GetComponentInChildren<TrackTraceManager>()!;
        var count = SceneObject.FindAll<Label>(includeInactive: true).First(l => l.Name == "GateCount");
        Assert.False(traffic.ActiveSelf);
        // Gates are counted from 1 for the player, while the beacon list below is indexed from 0:
        // gate 1 is the first of seven entries.
        Assert.Equal(string.Format(RaceTexts.GateCountFormat, 1, CityCoinRaces.CheckpointsPerLevel), count.Text);
        bool[] Beacons() => track.triggers.Select(g => g.Transform.Find(CityCoinRaces.BeaconName)!.SceneObject.ActiveInHierarchy).ToArray();
        Assert.Equal([true, false, false, false, false, false, false], Beacons());
        var dot = track.triggers[0].Transform.Find(CityCoinRaces.BeaconName)!.SceneObject.GetComponent<Engine.Services.MinimapMarker>()!;
        Assert.Equal(MapColors.NextGate, dot.Color);
        Assert.True(dot.PinToEdge);

        // Passes the current gate without driving through it, so the count goes to 2 and the lit
        // beacon moves from index 0 to index 1.
        track.Set();
        t.Step(2);
        Assert.Equal(string.Format(RaceTexts.GateCountFormat, 2, CityCoinRaces.CheckpointsPerLevel), count.Text);
        Assert.Equal([false, true, false, false, false, false, false], Beacons());

        // After a restart the race runs with its object inactive: neither key starts another on top of it.
        Click(t, drift.RestartRaceButton!);
        Assert.NotNull(drift.CurrentLevel);
        // The race is now known by its CurrentLevel and not by its object being active, so the
        // check that blocks a second race has to look at the level.
        Assert.False(drift.SceneObject.ActiveSelf);
        t.Tap(Key.F5, 3);
        t.Tap(Key.F2, 3);
        var time = SceneObject.FindFirst<TimeRaceLevel>(includeInactive: true)!;
        // F5 must not have started the time race, and F2 must not have switched the drift object
        // back on. Traffic staying off shows that the first race still runs.
        Assert.Null(time.CurrentLevel);
        Assert.False(drift.SceneObject.ActiveSelf);
        Assert.False(traffic.ActiveSelf);
        Click(t, drift.ExitFromRaceButton!);
        Assert.Null(drift.CurrentLevel);
        // Leaving the race clears its level and brings the traffic back.
        Assert.True(traffic.ActiveSelf);
    }

    [Fact]
    public void TheFirstGatesOfEachKindLieStraightAheadOfTheStart()
    {
        using var t = City();
        foreach (CoinRaceLevel race in new CoinRaceLevel[] { SceneObject.FindFirst<DriftRaceLevel>(includeInactive: true)!, SceneObject.FindFirst<TimeRaceLevel>(includeInactive: true)! })
        {
            var level = race.Levels[0];
            var start = level.Transform.Find(CoinRaceLevel.PlayerPosName)!;
            // One gate more than StraightGates is taken, so the gate that ends the straight part
            // must still face along it.
            var gates = level.GetComponentInChildren<TrackTraceManager>(includeInactive: true)!.Transform.Children.Take(CityCoinRaces.StraightGates + 1).ToList();
            foreach (var g in gates)
                Assert.True(Vector3.Dot(g.Forward, start.Forward) > 0.9f, $"{level.Name}: {g.SceneObject.Name} turns off the start's heading");
        }
    }

    [Fact]
    public void ALockedStartSaysSoAndWhatOpensItBeforeThePressAndTheStreetRaceCountsItsLevelsCars()
    {
        using var t = City();
        // A score of 12 leaves 18 points to go, the number in the expected text, so the race opens
        // at 30, the score set further down.
        Prefs.SetInt("RaceScore", 12);
        var drift = SceneObject.FindAll<LevelPromptText>(includeInactive: true).First(p => p.Kind == CityLevelStarts.Kind.DriftRace);
        drift.SceneObject.SetActive(true);
        t.Step();
        Assert.Equal(RaceTexts.LockedButtonText, drift.StartLabel!.Text);
        Assert.Equal(RaceTexts.LockedPrefix + "برای مسابقه دریفت 18 امتیاز دیگر از مسابقه خیابانی لازم است", drift.Description!.Text);
        // The prompt is switched off and on around the score change so that it works out its text
        // again.
        drift.SceneObject.SetActive(false);
        Prefs.SetInt("RaceScore", 30);
        drift.SceneObject.SetActive(true);
        t.Step();
        Assert.Equal(RaceTexts.StartButtonText, drift.StartLabel.Text);
        Assert.Equal(RaceTexts.Texts[1].Description, drift.Description.Text);

        var street = SceneObject.FindAll<LevelPromptText>(includeInactive: true).First(p => p.Kind == CityLevelStarts.Kind.PositionRace);
        // The pairs give a level index and the Persian word for the number of other cars: three on
        // level 0 and four on level 2. The same level's racers are then counted in the scene, so
        // text, table and scene have to agree.
        foreach (var (level, word) in new[] { (0, "سه"), (2, "چهار") })
        {
            KsData.Data.RacingCurrentLevel = level;
            street.SceneObject.SetActive(true);
            t.Step();
            Assert.Contains($"با {word} ماشین دیگر", street.Description!.Text);
            Assert.Equal(CityRaces.RacersPerLevel[level], SceneObject.FindFirst<RaceLevel>(includeInactive: true)!.Levels[level].Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Racer")));
            street.SceneObject.SetActive(false);
        }
    }

    [Fact]
    public void APanelOverADimmedScreenHoldsTheRunningJobsClock()
    {
        using var t = City();
        var ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!;
        ride.SceneObject.SetActive(true);
        t.Step(2);
        int before = ride.Timer!.TotalTime;
        var help = SceneObject.FindFirst<HelpScript>(includeInactive: true)!;
        // Five seconds pass with the help panel open and the clock must not move. After CloseAll
        // the same five seconds count, with one second of room either way.
        help.ShowHelp(0);
        Assert.True(help.HelpUIObjects[0]!.ActiveInHierarchy);
        t.Step(60 * 5);
        Assert.Equal(before, ride.Timer.TotalTime);
        help.CloseAll();
        t.Step(60 * 5);
        Assert.InRange(ride.Timer.TotalTime, before - 6, before - 4);
    }

    [Fact]
    public void TheAboutPanelWaitsUntilNoJobRunsAndTheCarStandsStill()
    {
        using var t = City();
        // The flag is static and outlives a single engine, so an earlier test could have left it
        // set and kept the panel away.
        OtherGamesMessage.showed = false;
        var about = SceneObject.FindFirst<OtherGamesMessage>(includeInactive: true)!.message!;
        var ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!;
        ride.SceneObject.SetActive(true);
        // Waits one second longer than the panel's delay, so the running ride is what holds it
        // back.
        t.Step((int)(OtherGamesMessage.Delay * 60) + 60);
        Assert.False(about.ActiveSelf);
        ride.SceneObject.SetActive(false);
        var body = SceneObject.FindFirst<CarInteractionController>()!.GetComponent<Rigidbody>()!;
        // The speed is set again before each frame, so the car counts as moving for the whole half
        // second whatever physics does to it.
        for (int i = 0; i < 30; i++) { body.Velocity = new Vector3(0, 0, 5); t.Step(); }
        Assert.False(about.ActiveSelf);
        // Nor over the phone the player has just opened.
        t.Tap(Key.P, 60);
        Assert.True(EscapeStack.Of(t.Ctx).AnyOpen);
        Assert.False(about.ActiveSelf);
        // The second tap closes the phone. With no job, no movement and nothing open, the panel
        // now has 120 frames to appear.
        t.Tap(Key.P, 120);
        Assert.True(about.ActiveSelf);
    }

    [Fact]
    public void TheAboutPanelWaitsForAPlayerOnFootWithNothingHeldAndClosesOnEsc()
    {
        using var t = City();
        OtherGamesMessage.showed = false;
        var about = SceneObject.FindFirst<OtherGamesMessage>(includeInactive: true)!.message!;
        // A player holding a button or dragging the view keeps it away: it would take the release.
        t.Ctx.Input.MousePosition = new Vector2(1500, 500);
        t.Ctx.Input.MouseButtons[0] = true;
        t.Step((int)(OtherGamesMessage.Delay * 60) + 60);
        Assert.False(about.ActiveSelf);
        // No frame passes between letting go of the button and getting into the car, so the panel
        // has no moment in which nothing holds it back.
        t.Ctx.Input.MouseButtons[0] = false;
        // Nor on a player who has sat down at the wheel of his standing car.
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        car.GetIn(0);
        t.Step(60);
        Assert.False(about.ActiveSelf);
        car.GetOut();
        t.Step(60);
        Assert.True(about.ActiveSelf);
        t.Tap(Key.Escape, 2);
        Assert.False(about.ActiveSelf);
        // The same Escape press must not also open the pause menu. A scene without that menu
        // counts as closed.
        Assert.False(SceneObject.FindFirst<PauseMenu>(includeInactive: true)?.IsOpen ?? false);
    }

    [Fact]
    public void NoticesKeepAboveThePassengersBubbleAndToastsKeepOffAResultPanelsTitle()
    {
        using var t = City();
        var notices = SceneObject.FindFirst<PointNotice>(includeInactive: true)!.GetComponent<RectTransform>()!;
        var bubble = SceneObject.FindFirst<TravelerDialoge>(includeInactive: true)!.DialogeObject!.GetComponent<RectTransform>()!;
        bubble.SceneObject.SetActive(true);
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Task, 2f, "مسافر را به مقصد برسانید", "", null, null, null));
        t.Step(30);
        UISystem.Of(t.Ctx).LayoutNow();
        // Screen Y grows downwards, so the bubble has to begin at or below the bottom edge of the
        // notices.
        Assert.True(bubble.ScreenRect.Y >= notices.ScreenRect.YMax, $"bubble {bubble.ScreenRect} under notices {notices.ScreenRect}");

        var result = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!.Zavra_UI_obj!;
        result.SetActive(true);
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Failure, 2f, "ماشین کثیف است", "", null, null, null));
        t.Step(30);
        UISystem.Of(t.Ctx).LayoutNow();
        var title = result.GetComponentsInChildren<Label>().First(l => l.Name == "Title").GetComponent<RectTransform>()!.ScreenRect;
        // Toasts that are not showing are skipped; the others must end above the title's top edge.
        foreach (var toast in BelowToasts.FindToasts().Where(r => r.SceneObject.ActiveInHierarchy))
            Assert.True(toast.ScreenRect.YMax <= title.Y, $"toast {toast.ScreenRect} over the title {title}");
    }

    /// <summary>
    /// The cases set out which reason wins. A running or starting engine gives no hint. Health of
    /// 0.2 is under the critical 0.3 but above zero, so it reads as critical, while 0 reads as
    /// broken. With good health, no fuel gives the empty hint, and fuel gives the plain engine-off
    /// hint.
    /// </summary>
    [Theory]
    [InlineData(1f, 40f, false, true, null)]
    [InlineData(1f, 40f, false, false, VehicleTexts.EngineOffHint)]
    [InlineData(0.2f, 40f, false, false, VehicleTexts.EngineCriticalHint)]
    [InlineData(0f, 40f, false, false, VehicleTexts.EngineBrokenHint)]
    [InlineData(1f, 0f, false, false, VehicleTexts.EngineEmptyHint)]
    [InlineData(1f, 40f, true, false, null)]
    public void WhenTheEngineStopsTheHintSaysWhyAndWhatToDo(float health, float fuel, bool starting, bool running, string? hint)
    {
        using var t = new TestEngine();
        var h = new SceneObject("Car").AddComponent<CarHealthControl>();
        // The component is disabled so that its own updates cannot alter the values set by hand.
        h.Enabled = false;
        (h.CurrentHealth, h.CurrentFuel, h.Starting, h.EngineRunning, h.CriticalHealth) = (health, fuel, starting, running, 0.3f);
        Assert.Equal(hint, EngineStateShower.HintFor(h));
    }

    [Fact]
    public void TheSideMissionsNextStepWaitsAtTheMapsRimTheNearestLoadThenTheDeliveryPlace()
    {
        using var t = City();
        var mission = SceneObject.FindFirst<SideLevelScripts>()!;
        var walker = SceneObject.FindFirst<CarInstantiate>()!.PlayerObject!.GetComponent<FPS_Controller>()!;
        var destination = mission.Destination!.GetComponent<Engine.Services.MinimapMarker>()!;
        var places = mission.SideBars;
        // Names the load places whose map marker is held at the rim. It looks at the marker's
        // setting and not at whether the place is active, so a delivered place must lose the
        // setting too.
        string[] Pinned() => places.Where(p => p.GetComponent<Engine.Services.MinimapMarker>()!.PinToEdge).Select(p => p.Name).ToArray();
        // Moves the player, then gives the mission 40 frames to choose the nearest load again.
        void Walk(Vector3 to) { walker.Transform.Position = to + new Vector3(0, 0.1f, 0); t.Step(40); }

        // Every open load is on the map; the one nearest the player waits at its rim.
        Assert.All(places, p => Assert.NotNull(p.GetComponent<Engine.Services.MinimapMarker>()));
        // The farthest load is used so that walking to it has to change which one is nearest.
        var far = places.OrderByDescending(p => StreetGrid.Distance(p.Transform.Position, walker.Transform.Position)).First();
        Walk(far.Transform.Position + new Vector3(3, 0, 0));
        Assert.Equal([far.Name], Pinned());
        Assert.False(destination.PinToEdge);

        // Carried, then in the boot: the delivery place waits at the rim instead.
        far.GetComponentInChildren<BarHolder>()!.GetBar();
        t.Step(40);
        Assert.Empty(Pinned());
        Assert.True(destination.PinToEdge);
        var boot = SceneObject.FindFirst<CarInteractionController>()!.BarHolder!;
        boot.PutBar();
        t.Step(40);
        Assert.Empty(Pinned());
        Assert.True(destination.PinToEdge);

        // Delivered: its place is off the map for good and the next nearest load is the next step.
        boot.GetBar();
        mission.Destination.PutBar();
        t.Step(40);
        Assert.False(far.ActiveInHierarchy);
        Assert.False(destination.PinToEdge);
        // Exactly one place may be pinned now, and it must be a different one from the load just
        // delivered.
        var next = Assert.Single(Pinned());
        Assert.NotEqual(far.Name, next);
    }
}
