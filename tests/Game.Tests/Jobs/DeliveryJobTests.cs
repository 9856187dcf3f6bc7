/*
 * Plays the city's delivery job through a test engine and checks its pay, rating, failures, time
 * limits and screen layout. The usual path is Visit, which opens the city and gathers the objects,
 * then Start, Load and Arrive, which switch the job on, move the load through the walker's hands
 * into the boot and fire the destination's event. The order matters, because the destination stays
 * inactive until the load is in the boot. Game state advances in frames, so checks on what the job
 * updates per frame need a Step first. Results are read from the job's fields and labels, the
 * saved values in KsData and the logged analytics events.
 */
using CityDrive.Engine.Services;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class DeliveryJobTests
{
    /// <summary>
    /// Holds the objects a test works with. Tests restart the job by switching the same object off
    /// and on, so these references stay usable across several runs in one test.
    /// </summary>
    private sealed class City
    {
        public required TestEngine T;
        public required DeliveryJob Job;
        public required BarHolder Trunk;
        public required FPS_Controller Walker;
        public required CarHitEvent Hits;
    }

    /// <summary>
    /// Looks the job and the walker up with inactive objects included, since either may be switched
    /// off at this point. The car and its hit event are looked up without that, so they must be
    /// active once the city is open.
    /// </summary>
    private static City Visit(TestEngine t)
    {
        PlayerCity.Visit(t);
        var job = SceneObject.FindFirst<DeliveryJob>(includeInactive: true)!;
        // Supplies a fader when the scene has none, so that the arrival fade has something to run
        // on. The cover begins transparent and inactive.
        if (SceneObject.FindFirst<ScreenFader>(includeInactive: true) is null)
        {
            var canvas = Engine.UI.Widgets.NewCanvas("Fade", 1500);
            var cover = Engine.UI.Widgets.NewImage("Cover", canvas, new Color(0, 0, 0, 0));
            cover.SceneObject.SetActive(false);
            canvas.SceneObject.AddComponent<ScreenFader>(x => { x.Fader = cover.SceneObject; x.FadeSpeed = 4; });
        }
        return new City
        {
            T = t, Job = job,
            Trunk = SceneObject.FindFirst<CarInteractionController>()!.BarHolder!,
            Walker = SceneObject.FindFirst<FPS_Controller>(includeInactive: true)!,
            Hits = SceneObject.FindFirst<CarHitEvent>()!,
        };
    }

    /// <summary>
    /// Activating the object starts the run, and two frames pass before the job is expected to be
    /// running. The reward values are set after those frames because the first frame would
    /// overwrite them, and they are set again on each call because a test may start the job several
    /// times.
    /// </summary>
    private static void Start(City c)
    {
        c.Job.SceneObject.SetActive(true);
        c.T.Step(2);
        Assert.True(c.Job.IsRunning);
        // The remote values are read on the first frame; these stand in for a backend's.
        c.Job.ZavraLevelDeliveryTotalReward = 100;
        c.Job.ZavraRewardBasOnZavraLevel = 40;
        // Points taken from the saved rating on a failure; the failure tests below rely on it, as
        // in 20 - 3 = 17.
        c.Job.ZavraFailPunish = 3;
    }

    /// <summary>
    /// Requires a started job. GetBar puts the load in the walker's hands and PutBar moves it to
    /// the boot; the frame after that lets the job react before the test goes on.
    /// </summary>
    private static void Load(City c)
    {
        c.Job.BarHolder!.GetBar();
        Assert.True(c.Walker.IsHoldingBar);
        c.Trunk.PutBar();
        c.T.Step();
        Assert.True(c.Trunk.IsHoldingBar);
    }

    /// <summary>
    /// Fires the destination's event directly instead of driving there. Pay comes only after a
    /// fade, so the default 200 frames let it finish; a test that wants to act during the fade must
    /// invoke the event itself and step less.
    /// </summary>
    private static void Arrive(City c, int frames = 200)
    {
        c.Job.Destination!.Event.Invoke();
        c.T.Step(frames);
    }

    [Fact]
    public void ADeliveryPaysItsTwoPartsAdvancesTheLevelAndCountsTheJob()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        KsData.Data.ZavraRate = 50;
        int money = KsData.Data.Money;
        Start(c);
        Assert.Contains("StartLevel_Delivery", Analytics.Logged(t.Ctx));
        Assert.Equal(DeliveryJob.BarName, c.Job.TruckBar!.Name);
        // The destination appears once the load is in the boot, so it is checked on both sides of
        // Load.
        Assert.False(c.Job.Destination!.SceneObject.ActiveSelf);
        Load(c);
        Assert.True(c.Job.Destination.SceneObject.ActiveSelf);
        Assert.True(c.Job.BarHealthShower!.SceneObject.ActiveSelf);
        Assert.Equal(1f, c.Job.CurrentBarHealth);

        // One soft knock (damage, no rating) and one hard hit (damage and rating).
        c.Hits.OnHit.Invoke("Untagged", 8, c.Hits.SceneObject);
        c.Hits.OnHit.Invoke("Untagged", 20, c.Hits.SceneObject);
        // Both hits cost 0.25 of the load's health, giving 1 - 0.25 - 0.25 = 0.5. Only the hit of
        // 20 costs rating, giving 1 - 0.15 = 0.85.
        Assert.Equal(0.5f, c.Job.CurrentBarHealth, 4);
        Assert.Equal(0.85f, c.Job.CurrentZavraRate, 4);
        // The hits change the health at once, but the bar image follows on the next frame.
        t.Step();
        Assert.Equal(0.5f, c.Job.BarHealthShower.BarImage!.FillAmount, 4);
        Arrive(c);

        Assert.False(c.Job.IsRunning);
        Assert.False(c.Job.SceneObject.ActiveSelf);
        Assert.True(c.Job.Zavra_UI_obj!.ActiveSelf);
        // The level part is 100 * 0.85 = 85. With the rating part of 10 and a third part of 0, the
        // total is 95, which is also what the money must grow by.
        Assert.Equal(("85", "10", "0", "95"), (c.Job.LevelPayTitle!.Text, c.Job.ZavraRewardPayTitle!.Text, c.Job.MaveloPayTitle!.Text, c.Job.TotalPayTitle!.Text));
        Assert.Equal(money + 95, KsData.Data.Money);
        // The gold stars show the rating, not five full ones: their mask is 0.85 of the strip.
        t.Step();
        var mask = c.Job.Star_UI!.Transform.Find("Mask")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        // 0.85 * 450 = 382.5, compared after rounding to whole units.
        Assert.Equal(0.85f * 450, mask.SizeDelta.X, 0);
        // The run's rating is added to the saved one: 50 + 0.85 = 50.85.
        Assert.Equal(50.85f, KsData.Data.ZavraRate, 3);
        Assert.Equal(1, KsData.Data.CurrentZavraDeliveryLevel);
        // Deliveries advance their own level counter, so this other one must stay at 0 while the
        // count of finished jobs goes up.
        Assert.Equal(0, KsData.Data.CurrentZavraLevel);
        Assert.Equal(1, KsData.Data.CurrentZavraJobDone);
        Assert.False(c.Trunk.IsHoldingBar);
        Assert.Contains("FinishLevel_Delivery", Analytics.Logged(t.Ctx));
    }

    [Fact]
    public void LatenessCostsOnceAcrossBothLegsAndALowRatingNeverTakesCoins()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        // Both legs get limits short enough to run out within the 420 frames stepped below, so the
        // load is late twice. The small crash damage of 0.1 keeps the load whole, so the job ends
        // by arrival and not by a broken load.
        c.Job.PickupTimeSetting = new TimeSetting(0, 0, 25);
        c.Job.PickupDriveSpeed = 0;
        c.Job.DeliverTimeSetting = new TimeSetting(0, 0, 25);
        c.Job.OnLatePunish = 0.6f;
        c.Job.OnCrashPunish = 0.5f;
        c.Job.BarHealthDamageOnEachCrash = 0.1f;
        int money = KsData.Data.Money;
        Start(c);
        t.Step(60 * 7);
        // The first lateness takes 1 - 0.6 = 0.4. The second leg also runs out, yet the rating
        // must still be 0.4 afterwards.
        Assert.Equal(0.4f, c.Job.CurrentZavraRate, 4);
        Load(c);
        t.Step(60 * 7);
        Assert.Equal(0.4f, c.Job.CurrentZavraRate, 4);
        c.Hits.OnHit.Invoke("Untagged", 30, c.Hits.SceneObject);
        // The crash takes 0.5 from the remaining 0.4. Pay must stop at zero for such a rating, so
        // the label reads 0 and the money is unchanged.
        Assert.True(c.Job.CurrentZavraRate < 0);
        Arrive(c);
        Assert.Equal("0", c.Job.LevelPayTitle!.Text);
        Assert.Equal(money, KsData.Data.Money);
    }

    [Fact]
    public void WhileTheLoadIsCarriedAnArrowMarksTheBootAndThePickupAllowsForTheDriveToTheLoad()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        var arrow = SceneObject.Find("BootMarker")!.Transform.Find("Arrow")!.SceneObject;
        Start(c);
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        var walker = SceneObject.FindFirst<CarInstantiate>()!.PlayerObject!;
        // Rebuilds the pickup limit from the street distance between load and car, a fixed on-foot
        // allowance and the walk to the car, rounded up and held at no less than PickupSeconds. It
        // reads current positions, so call it before anything moves.
        int Expected(float walk)
        {
            float drive = StreetGrid.Distance(c.Job.BarHolder!.Transform.Position, car.Transform.Position);
            return Math.Max((int)CityDeliveries.PickupSeconds, (int)MathF.Ceiling(drive / CityDeliveries.PlannedSpeed + CityDeliveries.OnFootSeconds + walk / CityDeliveries.WalkSpeed));
        }
        int expected = Expected(StreetGrid.Distance(walker.Transform.Position, car.Transform.Position));
        // The clock has already run for the frames in Start, hence the two seconds of room below
        // the expected value.
        Assert.InRange(c.Job.Timer!.TotalTime, expected - 2, expected);
        Assert.False(arrow.ActiveSelf);

        // Requested on foot two blocks from the car: the walk back to it is allowed for too.
        c.Job.SceneObject.SetActive(false);
        walker.Transform.Position = car.Transform.Position + new Vector3(0, 0, 150);
        Start(c);
        int away = Expected(150);
        // Guards the check after it: the walk of 150 must add more than a minute, so a limit that
        // ignored the walk could not pass.
        Assert.True(away > Expected(0) + 60);
        Assert.InRange(c.Job.Timer!.TotalTime, away - 2, away);

        c.Job.BarHolder!.GetBar();
        t.Step(2);
        Assert.True(arrow.ActiveSelf);
        Assert.True(Vector3.Distance(arrow.Transform.Position, car.TrunkButtonPos!.Position) < 0.01f);
        c.Trunk.PutBar();
        t.Step(2);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void EachNextLoadWaitsNearWhereTheDeliveryBeforeItEndedAndTheTimeFitsTheStreetGrid()
    {
        using var t = new TestEngine();
        Visit(t);
        var levels = SceneObject.FindFirst<DeliveryJob>(includeInactive: true)!.Levels;
        float longest = 0;
        for (int i = 0; i < levels.Length; i++)
        {
            var load = levels[i].GetComponentInChildren<BarHolder>(includeInactive: true)!.Transform.Position;
            var end = levels[i].Transform.Find(DeliveryJob.DestinationName)!.Position;
            // The time limit is one setting shared by the levels, so it has to fit the longest
            // route, measured along the streets and not in a straight line.
            longest = MathF.Max(longest, StreetGrid.Distance(load, end));
            if (i == 0) continue;
            var before = levels[i - 1].Transform.Find(DeliveryJob.DestinationName)!.Position;
            Assert.True(Vector3.Distance(before, load) < 120f, $"level {i}'s load is {Vector3.Distance(before, load):0} m from where level {i - 1} ended");
        }
        var time = SceneObject.FindFirst<DeliveryJob>(includeInactive: true)!.DeliverTimeSetting;
        // Allows the setting to fall up to 10 seconds short of the computed time.
        Assert.True(time.Minute * 60 + time.Second >= longest / CityDeliveries.PlannedSpeed + CityDeliveries.SpareSeconds - 10);
    }

    [Fact]
    public void TheFourthCrashBreaksTheLoadAndFailsTheJobOnce()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        KsData.Data.ZavraRate = 20;
        Start(c);
        Load(c);
        // With 0.25 lost per crash, three leave 0.25 and the job still runs; the fourth brings the
        // health to 0 and fails it.
        for (int i = 0; i < 3; i++) c.Hits.OnHit.Invoke("Untagged", 6, c.Hits.SceneObject);
        Assert.True(c.Job.IsRunning);
        c.Hits.OnHit.Invoke("Untagged", 6, c.Hits.SceneObject);
        Assert.False(c.Job.IsRunning);
        Assert.True(c.Job.Zavra_Failed_Ui!.ActiveSelf);
        Assert.Equal(DeliveryTexts.OnBarDamage, c.Job.CauseText!.Text);
        Assert.Equal(17, KsData.Data.ZavraRate);
        // A further hit on the failed job must change nothing: the rating stays at 20 - 3 = 17 and
        // one failure event is logged.
        c.Hits.OnHit.Invoke("Untagged", 6, c.Hits.SceneObject);
        Assert.Equal(17, KsData.Data.ZavraRate);
        Assert.Equal(0, KsData.Data.CurrentZavraDeliveryLevel);
        Assert.Equal(0, KsData.Data.CurrentZavraJobDone);
        Assert.Single(Analytics.Logged(t.Ctx), e => e == "FailedLevel_Delivery");
    }

    [Fact]
    public void AFailureDuringTheArrivalFadeStandsAndThePendingPayDoesNothing()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        int money = KsData.Data.Money;
        Start(c);
        Load(c);
        c.Job.Destination!.Event.Invoke();
        // Five frames leave the fade still pending when the job is cancelled. The 200 frames after
        // that give the delayed pay its chance to run, so its absence is a real result.
        t.Step(5);
        c.Job.CancellLevel();
        t.Step(200);
        Assert.True(c.Job.Zavra_Failed_Ui!.ActiveSelf);
        Assert.False(c.Job.Zavra_UI_obj!.ActiveSelf);
        Assert.Equal(money, KsData.Data.Money);
        Assert.Equal(0, KsData.Data.CurrentZavraJobDone);
        Assert.DoesNotContain("FinishLevel_Delivery", Analytics.Logged(t.Ctx));
    }

    [Fact]
    public void AfterACancelWithTheLoadInTheBootAndOneWithItInHandTheNextDeliveryStillLoadsAndPays()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        Start(c);
        Load(c);
        // Switching the object off cancels the run and must empty the boot too; a load left there
        // would get in the way of the next run.
        c.Job.SceneObject.SetActive(false);
        Assert.False(c.Trunk.IsHoldingBar);
        Assert.Null(c.Trunk.Bar);

        Start(c);
        c.Job.BarHolder!.GetBar();
        c.Job.SceneObject.SetActive(false);
        Assert.False(c.Walker.IsHoldingBar);
        t.Step(2);

        Start(c);
        Load(c);
        // The boot must hold this run's load and not one left over from the two cancelled runs.
        Assert.Same(c.Job.TruckBar, c.Trunk.Bar);
        Arrive(c);
        Assert.True(c.Job.Zavra_UI_obj!.ActiveSelf);
        Assert.Equal(1, KsData.Data.CurrentZavraJobDone);
    }

    [Fact]
    public void DroppingTheLoadFailsTheRunningJobOnceAfterEarlierJobsAndPuttingItInTwiceChangesNothing()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        KsData.Data.ZavraRate = 30;
        // Two started and abandoned runs come first, so that any listener they left behind would
        // show: a second failure would take the rating to 24 instead of 30 - 3 = 27.
        for (int i = 0; i < 2; i++) { Start(c); c.Job.SceneObject.SetActive(false); t.Step(); }
        Start(c);
        c.Job.BarHolder!.GetBar();
        c.Walker.DeleteBar();
        Assert.False(c.Job.IsRunning);
        Assert.Equal(27, KsData.Data.ZavraRate);
        Assert.Equal(DeliveryTexts.OnBarDamage, c.Job.CauseText!.Text);

        Start(c);
        Load(c);
        var deliverTime = c.Job.Timer!.TotalTime;
        // Takes the load out by hand and puts it in again during the same run. A repeated start of
        // the delivery leg would refill the clock, so the time left must not be above the value
        // noted before.
        c.Trunk.Bar = null;
        c.Walker.GetBar(c.Job.TruckBar!);
        c.Trunk.PutBar();
        Assert.Equal(1f, c.Job.CurrentBarHealth);
        Assert.True(c.Job.Timer.TotalTime <= deliverTime);
    }

    [Fact]
    public void ASavedLevelPastTheEndPlaysTheFirstLevelAndTheLastLevelWrapsToIt()
    {
        using var t = new TestEngine();
        var c = Visit(t);
        Assert.True(c.Job.Levels.Length >= 4);
        // 99 is beyond the last index, so the job falls back to level 0. Finishing the last level,
        // index Length - 1, must likewise save 0 and not Length.
        KsData.Data.CurrentZavraDeliveryLevel = 99;
        Start(c);
        Assert.Equal(0, c.Job.CurrentLevelIndex);
        c.Job.SceneObject.SetActive(false);
        KsData.Data.CurrentZavraDeliveryLevel = c.Job.Levels.Length - 1;
        Start(c);
        Load(c);
        Arrive(c);
        Assert.Equal(0, KsData.Data.CurrentZavraDeliveryLevel);
    }

    [Fact]
    public void TheLoadHealthBarClearsTheWalkJoystickAndItsTrackClearsItsLabel()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1280;
        t.Ctx.Screen.Height = 720;
        var c = Visit(t);
        Start(c);
        Load(c);
        c.Walker.SceneObject.SetActive(true);
        t.Step(2);
        // Rectangles are read straight after this, so the layout is brought up to date first.
        Engine.UI.UISystem.Of(t.Ctx).LayoutNow();
        var bar = c.Job.BarHealthShower!.GetComponent<Engine.UI.RectTransform>()!;
        Assert.True(bar.SceneObject.ActiveInHierarchy);
        var panel = bar.ScreenRect;
        var walk = SceneObject.FindAll<Engine.UI.RectTransform>().First(r => r.Name == "Hint" && r.Transform.Parent!.SceneObject.Name == "Walk").ScreenRect;
        // Screen Y grows downwards. The two are apart when the joystick ends left of the bar, or
        // when one ends above the point where the other begins.
        Assert.True(walk.XMax <= panel.X || panel.YMax <= walk.Y || walk.YMax <= panel.Y, $"the load health bar {panel} lies on the walk joystick {walk}");
        var track = bar.Transform.Find("Track")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        var label = bar.Transform.Find("Label")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(track.XMax <= label.X, $"the track {track} runs under the label {label}");
    }
}
