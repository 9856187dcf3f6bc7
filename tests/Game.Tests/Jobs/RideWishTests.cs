using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City.Rides;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>The passenger's wishes in the real city; the levels' wishes are the authored rows of <see cref="CityRides.Wishes"/>.</summary>
public class RideWishTests
{
    private const float Full = CityRides.TotalZavreRate, Share = CityRides.OnCustomizeCarReward;

    /// <summary>
    /// A city without traffic with the ride of level <paramref name="level"/> boarded; every penalty but the ones
    /// named in <paramref name="keep"/> is set to 0, so a test sees only the wish it checks.
    /// </summary>
    private static RideJobTests.City Boarded(int level, Action<RideJobTests.City>? beforeBoarding = null, params string[] keep)
    {
        var c = new RideJobTests.City(() => { KsData.Data.CurrentZavraLevel = level; KsData.Data.NumberOfTrafficCars = 0; });
        var j = c.Job;
        if (!keep.Contains("crash")) j.OnCrashPunish = 0;
        if (!keep.Contains("music")) j.OnMusicOnPunish = 0;
        if (!keep.Contains("window")) j.OnWindowPunish = 0;
        if (!keep.Contains("late")) j.OnLatePunish = 0;
        if (!keep.Contains("speed")) j.OnSpeedPunish = 0;
        c.Start();
        beforeBoarding?.Invoke(c);
        c.Board();
        Assert.True(c.Job.TravelerInCar);
        return c;
    }

    private static string Line(RideJobTests.City c) => c.Job.travelerDialoge!.TitleUI!.Text;
    private static bool Said(RideJobTests.City c, string[] lines) => lines.Contains(Line(c)) || c.Job.travelerDialoge!.Dialoges.Any(lines.Contains);

    [Fact]
    public void ACleanCustomisedCarIsPraisedAPlainOneSilentlyLosesItsShareADirtyOneLosesMore()
    {
        using (var c = Boarded(0, c => c.Car.GetComponent<CarSetter>()!.HowMuchchangesTobeAFancyCar = 0))
        {
            Assert.Equal(Full, c.Job.CurrentLevelZavraRate, 4);
            Assert.True(Said(c, RideTexts.NiceCar));
        }
        using (var c = Boarded(0))
            Assert.Equal(Full - Share, c.Job.CurrentLevelZavraRate, 4);
        using (var c = Boarded(0, c =>
        {
            c.Car.GetComponent<CarSetter>()!.HowMuchchangesTobeAFancyCar = 0;
            foreach (var z in c.Car.GetComponent<CarDirt>()!.data.infos) z.Dirt = 1;
        }))
        {
            Assert.Equal(Full - Share - CityRides.OnCarDirtyPunish, c.Job.CurrentLevelZavraRate, 4);
            Assert.True(Said(c, RideTexts.OnCarDirty));
        }
    }

    [Theory]
    [InlineData(true)]   // opened within the grace time: thanks, no points
    [InlineData(false)]  // left closed: the second line and the penalty
    public void AWantedOpenWindowIsAskedForThenThankedOrPunished(bool openInTime)
    {
        using var c = Boarded(1, null, "window"); // level 1 wants a window open
        var window = c.Car.GetComponent<CarInteractionController>()!.DoorButtonPositions[0].WindowBehavior!;
        Assert.False(window.Open);
        float before = c.Job.CurrentLevelZavraRate;
        c.Seconds(CityRides.TimeForCheckingTheWindow - 1f);
        Assert.False(Said(c, RideTexts.OpenWindow1));
        c.Seconds(1.2f);
        Assert.True(Said(c, RideTexts.OpenWindow1));
        if (openInTime) window.Kick(true);
        c.Seconds(CityRides.ChanceToCorrect + 0.2f);
        if (openInTime)
        {
            Assert.True(Said(c, RideTexts.Thank));
            Assert.Equal(before, c.Job.CurrentLevelZavraRate, 4);
        }
        else
        {
            Assert.True(Said(c, RideTexts.OpenWindow2));
            Assert.Equal(before - CityRides.OnWindowPunish, c.Job.CurrentLevelZavraRate, 4);
        }
    }

    [Theory]
    [InlineData(true)]   // turned on within the grace time: nothing more, not even thanks
    [InlineData(false)]  // left off: the second line and the penalty
    public void WantedMusicThatIsOffIsAskedForThenPunishedUnlessTurnedOn(bool turnOnInTime)
    {
        // Level 0 wants music; the song is made off the main thread, so the ride boards once it plays.
        using var c = Boarded(0, c => c.T.Ctx.RunUntilWithIo(() => SceneObject.FindFirst<MusicPlayer>()!.IsPlaying(), TimeSpan.FromSeconds(30)), "music");
        var music = SceneObject.FindFirst<MusicPlayer>()!;
        Assert.True(music.IsPlaying());
        music.Toggle();
        Assert.False(music.IsPlaying());
        float before = c.Job.CurrentLevelZavraRate;
        c.Seconds(CityRides.TimeForCheckTheMusic + 0.2f);
        Assert.True(Said(c, RideTexts.TurnMusicOn1));
        if (turnOnInTime) music.Toggle();
        c.Seconds(CityRides.ChanceToCorrect + 0.2f);
        Assert.Equal(turnOnInTime ? before : before - CityRides.OnMusicOnPunish, c.Job.CurrentLevelZavraRate, 4);
        Assert.Equal(!turnOnInTime, Said(c, RideTexts.TurnMusicOn2));
        Assert.False(Said(c, RideTexts.Thank));
    }

    [Fact]
    public void SpeedingPaysAtOnceAndThenOnceEveryGraceTime()
    {
        using var c = Boarded(1, null, "speed"); // limit 50
        var body = c.Car.GetComponent<Engine.Physics.Rigidbody>()!;
        // Along the road: the zone faces across it, towards the road's middle.
        var along = c.Car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        c.Car.Transform.SetPositionAndRotation(c.Car.Transform.Position, along);
        var fwd = Vector3.Transform(Vector3.UnitZ, along);
        float before = c.Job.CurrentLevelZavraRate;
        // 2.5 grace times at about 65 km/h on the open road.
        int frames = (int)(2.5f * CityRides.ChanceToCorrect * 60);
        var start = c.Car.Transform.Position;
        for (int i = 0; i < frames; i++)
        {
            if (i % 90 == 0) c.Car.Transform.SetPositionAndRotation(start + new Vector3(0, 0.1f, 0), along);
            body.Velocity = fwd * 18f;
            c.T.Step();
        }
        float lost = before - c.Job.CurrentLevelZavraRate;
        Assert.Equal(3 * CityRides.OnSpeedPunish, lost, 3);
        Assert.True(Said(c, RideTexts.OnSpeed));
        var panel = c.Job.ZavraSpeedLimitation!;
        Assert.Equal("50", panel.LimitSpeedTitle!.Text);
        Assert.True(panel.LimitSpeedTitle.SceneObject.ActiveSelf);
        Assert.Equal(panel.CriticalColor, panel.Background!.Color);
    }

    [Fact]
    public void CrashesAboveTheThresholdCostAndTheLatePickupLineFollowsItsListInOrder()
    {
        using var c = new RideJobTests.City();
        c.Job.CriticalTime = 10_000; // every pickup and arrival counts as late
        var late = new List<string>();
        for (int ride = 0; ride < 4; ride++)
        {
            c.Start();
            c.Board();
            // The newest late line: the bubble still holds lines of the rides before.
            late.Add(new[] { Line(c) }.Concat(c.Job.travelerDialoge!.Dialoges).Last(RideTexts.OnPickupLate.Contains));
            float before = c.Job.CurrentLevelZavraRate;
            c.Job.OnCrash("Untagged", CityRides.HitDetection, c.Car);
            Assert.Equal(before, c.Job.CurrentLevelZavraRate, 4);
            c.Job.OnCrash("Untagged", CityRides.HitDetection + 1, c.Car);
            Assert.Equal(before - CityRides.OnCrashPunish, c.Job.CurrentLevelZavraRate, 4);
            c.Job.CancelTheTravel();
            c.Seconds(2);
        }
        string[] list = RideTexts.OnPickupLate;
        Assert.Equal([list[0], list[1], list[2], list[2]], late);
    }

    [Fact]
    public void APenaltyBeforeBoardingIsIgnored()
    {
        using var c = new RideJobTests.City();
        c.Start();
        c.Job.TravelerInCar = false;
        c.Job.SetPoint("x", "y", 0.5f);
        Assert.Equal(Full, c.Job.CurrentLevelZavraRate);
    }

    [Theory]
    [InlineData(true)]   // music paused in the panel, window opened after it: nothing lost
    [InlineData(false)]  // neither done: both penalties, only once the panel is closed
    public void ThePassengersPatienceWaitsWhileTheMusicPanelHoldsTheRideClock(bool correct)
    {
        // Level 1 wants the music off and a window open; the song is made off the main thread.
        using var c = Boarded(1, c => c.T.Ctx.RunUntilWithIo(() => SceneObject.FindFirst<MusicPlayer>()!.IsPlaying(), TimeSpan.FromSeconds(30)), "music", "window");
        var car = c.Car.GetComponent<CarInteractionController>()!;
        car.GetIn(0);
        var music = SceneObject.FindFirst<MusicPlayer>()!;
        var panel = SceneObject.FindFirst<MusicPlayerInfoUI>(includeInactive: true)!;
        float before = c.Job.CurrentLevelZavraRate;
        c.Seconds(CityRides.TimeForCheckTheMusic + 0.2f);
        Assert.True(Said(c, RideTexts.TurnMusicOff1));
        c.T.Tap(Key.M, 30);
        Assert.True(panel.Root!.ActiveInHierarchy);
        int clock = c.Job.Timer!.TotalTime;
        // A first-time player takes longer inside the panel than both wishes' whole grace.
        c.Seconds(CityRides.TimeForCheckingTheWindow + CityRides.ChanceToCorrect + 2f);
        Assert.Equal(clock, c.Job.Timer.TotalTime);
        Assert.Equal(before, c.Job.CurrentLevelZavraRate, 4);
        if (correct)
        {
            UISystem.Of(c.T.Ctx).LayoutNow();
            c.T.Click(panel.PlayOrPause[1]!.GetComponent<RectTransform>()!.ScreenRect.Center, 10);
            Assert.False(music.IsPlaying());
            Assert.True(panel.PlayOrPause[0]!.ActiveSelf);
        }
        c.T.Tap(Key.Escape, 10);
        Assert.False(panel.Root.ActiveInHierarchy);
        Assert.False(Said(c, RideTexts.TurnMusicOff2));
        Assert.False(Said(c, RideTexts.OpenWindow1));
        c.Seconds(CityRides.TimeForCheckingTheWindow - CityRides.TimeForCheckTheMusic);
        Assert.True(Said(c, RideTexts.OpenWindow1));
        var window = car.DoorButtonPositions[0];
        if (correct)
        {
            UISystem.Of(c.T.Ctx).LayoutNow();
            c.T.Click(window.WindowButton!.GetComponent<RectTransform>()!.ScreenRect.Center, 10);
            Assert.True(window.WindowBehavior!.Open);
        }
        c.Seconds(CityRides.ChanceToCorrect + 1f);
        Assert.Equal(correct, Said(c, RideTexts.Thank));
        Assert.Equal(!correct, Said(c, RideTexts.OpenWindow2));
        Assert.Equal(correct ? before : before - CityRides.OnMusicOnPunish - CityRides.OnWindowPunish, c.Job.CurrentLevelZavraRate, 4);
    }
}
