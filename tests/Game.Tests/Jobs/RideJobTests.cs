/*
 * Plays whole passenger rides in the loaded city and checks the job's state, its panels, the pay
 * and the saved data. The nested City class loads the scene and offers the steps of a ride, which
 * must run in the order Start, Board, Arrive, because the destination is inactive until the
 * passenger is seated. Tests change the saved data through the constructor's callback, before the
 * scene loads, and change the running job through the Job field. KsData.Data holds the progress
 * that carries over from one ride to the next.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.City.Rides;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>The passenger job in the real city, the car moved into the zones by hand.</summary>
public class RideJobTests
{
    /// <summary>
    /// A loaded city with its ride job and the player's car, also used by the tests of the
    /// passenger's wishes. Disposing it disposes the engine, so keep it in a using.
    /// </summary>
    internal sealed class City : IDisposable
    {
        public readonly TestEngine T = new();
        public ZavraLevelManager Job = null!;
        public SceneObject Car = null!;
        public int Ends;

        /// <summary>
        /// The callback runs after the defaults are set and before the scene loads, so it can
        /// override them, and the scene already starts with its values, such as a saved level of 7.
        /// </summary>
        public City(Action? before = null)
        {
            T.Ctx.Screen.Width = 1280; T.Ctx.Screen.Height = 720;
            GameSetup.RegisterScenes(T.Ctx);
            Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
            KsData.Data.ChosenCar = 0;
            KsData.Data.CarIsChosen = true;
            before?.Invoke();
            T.Ctx.Scenes.Load(CityScenes.City);
            // The scene gets ten steps before the job and the car are looked up, since CarObject
            // is read from a component of the loaded scene.
            T.Step(10);
            Job = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!;
            Car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
            // Counts how often the job reports its end; the listener is added after loading, so
            // nothing from the load itself is counted.
            Job.OnEndLevel.AddListener(() => Ends++);
        }

        /// <summary>
        /// Activating the job's object is what begins a ride; the steps let it set up the level,
        /// the passenger and the timer.
        /// </summary>
        public void Start() { Job.SceneObject.SetActive(true); T.Step(2); }

        /// <summary>
        /// Places the car in the zone instead of driving there, then lets the time pass at 60 steps
        /// a second, cut to whole steps. A null zone fails the assertion, which is what happens if
        /// no ride has been started.
        /// </summary>
        public void DriveInto(ZavrTrigger? zone, float seconds)
        {
            Assert.NotNull(zone);
            Car.Transform.SetPositionAndRotation(zone!.Transform.Position + new Vector3(0, 0.4f, 0), zone.Transform.Rotation);
            T.Step((int)(seconds * 60));
        }

        /// <summary>
        /// The extra 1.5 s lets the fade and what follows it finish after the wait, so the
        /// passenger is seated and the wishes are judged when this returns.
        /// </summary>
        public void Board() => DriveInto(Job.PickUpPlace, CityRides.PickupWait + 1.5f);
        public void Arrive() => DriveInto(Job.Destination, CityRides.DestinationWait + 1.5f);
        public int Count(string analyticsEvent) => Analytics.Logged(T.Ctx).Count(e => e == analyticsEvent);
        /// <summary>
        /// Rounded, so a product that comes out as 71.99999 still gives 72 steps, not 71.
        /// </summary>
        public void Seconds(float s) => T.Step((int)MathF.Round(s * 60));
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void ARideRunsFromPickupToPayAndTheNextRideIsTheNextLevel()
    {
        using var c = new City();
        var markers = SceneObject.FindFirst<MarkerSetter>()!;
        c.Start();
        Assert.Equal(1, c.Count(ZavraLevelManager.StartEvent));
        Assert.Equal(0, c.Job.CurrentlevelIndex);
        Assert.NotNull(c.Job.LevelObj);
        Assert.True(c.Job.Traveler!.ActiveInHierarchy);
        Assert.Equal(CityRides.PassengerTag, c.Job.Traveler.Tag);
        Assert.True(c.Job.Timer!.TimerUI!.ActiveSelf);
        Assert.All(markers.Markers, m => Assert.False(m.ActiveSelf));
        Assert.False(c.Job.Destination!.SceneObject.ActiveSelf);

        c.Board();
        Assert.True(c.Job.TravelerInCar);
        // The passenger becomes a child of the seat, so it moves along with the car, and its
        // capsule is switched off so it cannot collide with the car around it.
        var seat = c.Car.GetComponent<CarInteractionController>()!.SittingPos!;
        Assert.Same(seat, c.Job.Traveler.Transform.Parent);
        Assert.True(c.Job.Traveler.GetComponent<TravelerAnimator>()!.GetBool(TravelerAnimator.SittingParameter));
        Assert.False(c.Job.Traveler.GetComponent<Engine.Physics.CapsuleCollider>()!.Enabled);
        Assert.True(c.Job.ZavraSpeedLimitation!.SceneObject.ActiveSelf);
        Assert.True(c.Job.Destination.SceneObject.ActiveSelf);
        var bubble = c.Job.travelerDialoge!;
        Assert.True(bubble.DialogeObject!.ActiveInHierarchy);
        Assert.Contains(bubble.TitleUI!.Text, RideTexts.OnTheRushFirst); // level 0 has no speed limit
        var popups = SceneObject.FindFirst<Qel_Notification>()!;
        Assert.Equal(JobTexts.SeatedText, popups.Notifications[(int)NotificationType.Task].TitleText!.Text);
        // A plain clean car keeps everything but the customised-car share.
        Assert.Equal(CityRides.TotalZavreRate - CityRides.OnCustomizeCarReward, c.Job.CurrentLevelZavraRate, 4);

        // Read before arriving, because the finish changes the money and the driver's rating, and
        // the expected pay depends on the values from before.
        int money = KsData.Data.Money;
        float rate = c.Job.CurrentLevelZavraRate, driver = KsData.Data.ZavraRate;
        var expected = ZavraLevelManager.ComputePay(rate, CityRides.TotalZavreRate, driver, KsData.Data.MaxZavraRate,
            c.Job.ZavraLevelTotalReward, c.Job.ZavraRewardBasOnZavraLevel, false, 0);
        // Without this, a pay of 0 would let the money comparisons below pass although nothing was
        // paid.
        Assert.True(expected.Total > 0);
        c.Arrive();
        Assert.Equal(1, c.Count(ZavraLevelManager.FinishEvent));
        Assert.True(c.Job.Zavra_UI_obj!.ActiveSelf);
        Assert.Equal(expected.Total.ToString(), c.Job.TotalPayTitle!.Text);
        Assert.Equal(money + expected.Total, KsData.Data.Money);
        Assert.Equal(driver + rate, KsData.Data.ZavraRate, 4);
        Assert.Equal(1, KsData.Data.CurrentZavraLevel);
        Assert.Equal(1, KsData.Data.CurrentZavraJobDone);
        // The new level must be in the save file too, not just in memory. The search is for the
        // exact text, so it also depends on the JSON having no space after the colon.
        Assert.Contains("\"CurrentZavraLevel\":1", File.ReadAllText(JsonSaveSystem.PathOf(KsData.SavePath)));
        Assert.False(c.Job.SceneObject.ActiveSelf);
        Assert.Null(c.Job.LevelObj);
        Assert.All(markers.Markers, m => Assert.True(m.ActiveSelf));
        Assert.Equal(2, c.Ends); // the teardown's own disable runs it a second time
        Assert.True(c.Job.RewardButton!.SceneObject.ActiveSelf);
        // A picture of the pay panel is written only when this variable holds a path; without it
        // the block is skipped.
        if (Environment.GetEnvironmentVariable("CITYDRIVE_RIDE_PNG") is { Length: > 0 } png)
        {
            // The help page offered with the pay covers the panel until it is closed.
            SceneObject.FindFirst<HelpScript>()!.CloseAll();
            c.T.Step();
            DrawListPng.Save(DrawList2D.Of(c.T.Ctx), c.T.Ctx.Screen.Width, c.T.Ctx.Screen.Height, png);
        }

        c.Start();
        Assert.Equal(1, c.Job.CurrentlevelIndex);
    }

    [Fact]
    public void ArrivingWithTheRatingSpentFailsAndTheSameLevelComesAgain()
    {
        using var c = new City(() => KsData.Data.ZavraRate = 3);
        c.Start();
        c.Board();
        // Set after boarding, because Start gives the ride a fresh rating and boarding still takes
        // its own share off.
        c.Job.CurrentLevelZavraRate = 0;
        int money = KsData.Data.Money;
        c.Arrive();
        Assert.True(c.Job.Zavra_Failed_Ui!.ActiveSelf);
        Assert.Equal(c.Job.OnPassengerUnpleasedString, c.Job.FailedCauseText!.Text);
        Assert.False(c.Job.Zavra_UI_obj!.ActiveSelf);
        Assert.Equal(money, KsData.Data.Money);
        // The loss stops at 0: from a rating of 3, a punishment of 5 would leave 0, not -2.
        Assert.Equal(MathF.Max(0, 3 - c.Job.ZavraFailPunish), KsData.Data.ZavraRate);
        Assert.Equal((0, 0), (KsData.Data.CurrentZavraLevel, KsData.Data.CurrentZavraJobDone));
        Assert.Equal(1, c.Count(ZavraLevelManager.FailedEvent));
        Assert.Equal(0, c.Count(ZavraLevelManager.FinishEvent));
    }

    [Theory]
    [InlineData(7, 7, 0)]    // the last level wraps to the first
    [InlineData(12, 0, 12)]  // a saved index past a shorter list plays level 0 and stays until a paid finish
    public void TheLevelIndexWrapsAndAnIndexPastTheEndPlaysTheFirstLevel(int saved, int played, int storedWhileRiding)
    {
        using var c = new City(() => KsData.Data.CurrentZavraLevel = saved);
        // The rows depend on this count: with 8 levels, 7 is the last index and 12 lies past the
        // end.
        Assert.Equal(8, c.Job.Levels.Length);
        c.Start();
        Assert.Equal(played, c.Job.CurrentlevelIndex);
        // Starting a ride must not rewrite the saved index. A 0 in the row stands for "unchanged",
        // so the first row expects 7 here and the second 12.
        Assert.Equal(storedWhileRiding == 0 ? saved : storedWhileRiding, KsData.Data.CurrentZavraLevel);
        c.Board();
        c.Arrive();
        // The next level follows from the one played, not from the saved index: 7 wraps to 0, and
        // a saved 12 that played level 0 becomes 1, not 13.
        Assert.Equal(played == 7 ? 0 : played + 1, KsData.Data.CurrentZavraLevel);
    }

    [Fact]
    public void APassengerHitFailsTheRideOnceAndLowersTheFullRatingOfLaterRides()
    {
        using var c = new City();
        c.Start();
        var traveler = c.Job.Traveler!;
        c.Job.OnPassengerHit(CityRides.PassengerTag, CityRides.HitDetection, traveler); // not faster than the threshold
        Assert.Equal(0, c.Count(ZavraLevelManager.FailedEvent));
        c.Job.OnPassengerHit(CityRides.PassengerTag, 20, traveler);
        // A second hit in the same ride must neither log another failure nor lower the full rating
        // again.
        c.Job.OnPassengerHit(CityRides.PassengerTag, 20, traveler);
        Assert.Equal(1, c.Count(ZavraLevelManager.FailedEvent));
        Assert.Equal(CityRides.TotalZavreRate - CityRides.OnPassengerHitPunish, c.Job.TotalZavreRate, 4);
        // The failure panel and the end of the job come some time after the hit, so they are read
        // 90 steps, 1.5 s, later.
        c.T.Step(90);
        Assert.Equal(c.Job.OnPassengerFailedString, c.Job.FailedCauseText!.Text);
        Assert.False(c.Job.SceneObject.ActiveSelf);

        // Hits that would take the full rating to 0 or below stop above it.
        for (int i = 0; i < 6; i++)
        {
            // Each round needs a new ride, since a ride takes just one hit into account.
            c.Start();
            c.Job.OnPassengerHit(CityRides.PassengerTag, 20, c.Job.Traveler!);
            c.T.Step(90);
        }
        Assert.True(c.Job.TotalZavreRate > 0);
        c.Start();
        // A new ride starts from the lowered full rating, not from the constant.
        Assert.Equal(c.Job.TotalZavreRate, c.Job.CurrentLevelZavraRate);
    }

    [Fact]
    public void ACancelDuringTheBoardingFadeLeavesNothingToSeatOrPay()
    {
        using var c = new City();
        c.Start();
        var pickup = c.Job.PickUpPlace!;
        c.Car.Transform.SetPositionAndRotation(pickup.Transform.Position + new Vector3(0, 0.4f, 0), pickup.Transform.Rotation);
        // Ten steps past the wait is enough to seat the passenger but not to end the fade. Board()
        // would wait too long for this case.
        c.T.Step((int)(CityRides.PickupWait * 60) + 10);
        Assert.True(c.Job.TravelerInCar);
        Assert.True(c.Job.Fader!.Fader!.ActiveSelf); // the boarding fade is running
        c.Job.SceneObject.SetActive(false);            // the phone cancels
        int money = KsData.Data.Money;
        // Two seconds give whatever the boarding had still pending time to run; it must find the
        // ride gone and show, pay and save nothing.
        c.T.Step(120);
        Assert.False(c.Job.ZavraSpeedLimitation!.SceneObject.ActiveSelf);
        Assert.False(c.Job.Zavra_UI_obj!.ActiveSelf);
        Assert.False(c.Job.Zavra_Failed_Ui!.ActiveSelf);
        Assert.Equal(money, KsData.Data.Money);
        Assert.Equal(0, KsData.Data.CurrentZavraJobDone);
        Assert.False(c.Job.Timer!.TimerUI!.ActiveSelf);
    }

    [Fact]
    public void RunningOutOfTimeFailsTheRide()
    {
        using var c = new City();
        c.Start();
        // The timer is restarted with a short time, so it runs out within the 150 steps, 2.5 s,
        // that follow. The callback is given here, so the test covers the expiry and what
        // FailedZavraLevel then shows.
        c.Job.Timer!.StartTimer(0, 0, 1, () => c.Job.FailedZavraLevel(c.Job.OnTimeFailedString));
        c.T.Step(150);
        Assert.True(c.Job.Zavra_Failed_Ui!.ActiveSelf);
        Assert.Equal(RideTexts.OnTimeFailedString, c.Job.FailedCauseText!.Text);
    }

    [Fact]
    public void EachWatchedVideoOfTheX2ButtonPaysTheTotalAgain()
    {
        // The ad settings go in through the callback so they are in place before the scene loads;
        // videos last half a second to keep the test short.
        using var c = new City(() => TapsellSettings.Use(EngineContext.Current, new TapsellSettingsAsset
        {
            TAPSELLPLUS_KEY = new string('k', 70), RewardZoneID = "aaaaaaaaaaaaaaaaaaaaaaa1", DoubleScoreZoneID = "aaaaaaaaaaaaaaaaaaaaaaa1",
            StandardBannerZoneID = "b", NativeBannerZoneID = "c", InterstitialZoneID = "d",
            network = new AdNetworkSettings { rewardedSeconds = 0.5f },
        }));
        c.Start();
        c.Board();
        c.Arrive();
        int total = int.Parse(c.Job.TotalPayTitle!.Text);
        int money = KsData.Data.Money;
        var network = AdNetwork.Of(c.T.Ctx);
        // Each video adds the original total and not a doubled one: with a total of 100 the gain
        // is 100 and then 200, not 300.
        for (int i = 1; i <= 2; i++)
        {
            c.Job.RewardButton!.OnClick.Invoke();
            Assert.True(c.T.Ctx.RunUntil(() => network.Showing is { Finished: true }, 900), "no video ran to its end");
            // The money is checked after the finished video has been closed and one more step has
            // run, and the button must still be there for the next round.
            Assert.True(network.CloseAd());
            c.T.Step();
            Assert.Equal(money + i * total, KsData.Data.Money);
            Assert.True(c.Job.RewardButton.SceneObject.ActiveSelf);
        }
        Assert.Contains($"\"Money\":{money + 2 * total}", File.ReadAllText(JsonSaveSystem.PathOf(KsData.SavePath)));
    }
}
