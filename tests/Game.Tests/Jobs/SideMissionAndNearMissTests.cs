/*
 * Checks two ways to earn money outside the passenger job: carrying loads to a side mission's
 * destination, and passing close to traffic. BuildMission and BuildPass set up small scenes by
 * hand instead of loading the city, and return the objects a test needs. Mission tests move loads
 * with GetBar and PutBar and then read the labels, the money and Prefs. Near-miss tests put a
 * traffic car beside the player's car for a few steps, take it away and compare the money.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class SideMissionAndNearMissTests
{
    private sealed class Mission
    {
        public required SideLevelScripts Script;
        public required BarHolder[] Places;
        /// <summary>
        /// Boot is a second place that can hold a load, so that two can be under way at once.
        /// </summary>
        public required BarHolder Destination, Boot;
        public required Label Pay, Count;
        public required SceneObject Done;
    }

    /// <summary>
    /// Runs before ahead of creating the script, because saved deliveries are read when the mission
    /// starts; Prefs written later would not hide their places.
    /// </summary>
    private static Mission BuildMission(TestEngine t, Action? before = null)
    {
        before?.Invoke();
        var walker = WalkerTests.Walker(new Vector3(0, 0.05f, 0));
        // The object's name becomes part of the save key: SaveName "DeliverySideMission" and
        // "LoadPlace2" give "DeliverySideMissionLoadPlace2". Renaming a place loses its saved
        // delivery.
        var places = Enumerable.Range(0, 10).Select(i => LoadPlaces.Create($"LoadPlace{i}", null, new Vector3(i * 3, 0, 5), CargoKind.Box)).ToArray();
        // Created without cargo, so it is free to take the first load.
        var destination = LoadPlaces.Create("Destination", null, new Vector3(0, 0, -5), null);
        var boot = LoadPlaces.Create("Boot", null, new Vector3(5, 0, -5), null);
        var canvas = Widgets.NewCanvas("Panels");
        var done = Widgets.NewObject("Done", canvas).SceneObject;
        var pay = Widgets.NewLabel("Pay", canvas, "");
        var count = Widgets.NewLabel("Count", canvas, "");
        done.SetActive(false);
        var script = new SceneObject("SideMission").AddComponent<SideLevelScripts>(s =>
        {
            s.SaveName = "DeliverySideMission"; s.RemainSaveName = "Delivered Bar";
            s.Destination = destination; s.SideBars = places.Select(p => p.SceneObject).ToArray();
            s.DoneUI = done; s.PayText = pay; s.DeliveredText = count;
        });
        t.Step(2);
        _ = walker;
        return new Mission { Script = script, Places = places, Destination = destination, Boot = boot, Pay = pay, Count = count, Done = done };
    }

    [Fact]
    public void DeliveredPlacesStayHiddenAndTheNextDeliveryCountsPaysAndRemembers()
    {
        using var t = new TestEngine();
        var m = BuildMission(t, () =>
        {
            // The saved state has two halves that must agree: a flag for each delivered place and
            // the count, here three flags and 3.
            foreach (int i in new[] { 1, 4, 7 }) Prefs.SetInt($"DeliverySideMissionLoadPlace{i}", 1);
            Prefs.SetInt("DeliverySideMissionDelivered Bar", 3);
        });
        Assert.Equal(10, KsData.Data.TotalSideLevelBar);
        Assert.Equal([true, false, true, true, false, true, true, false, true, true], m.Places.Select(p => p.SceneObject.ActiveSelf).ToArray());
        int money = KsData.Data.Money;
        m.Places[2].GetBar();
        m.Destination.PutBar();
        // Three saved deliveries and this one make 4; the ten is the number of places, including
        // the hidden ones.
        Assert.Equal("4/10", m.Count.Text);
        Assert.Equal(m.Script.RewardForBar.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Pay.Text);
        Assert.Equal(money + m.Script.RewardForBar, KsData.Data.Money);
        Assert.Equal(1, Prefs.GetInt("DeliverySideMissionLoadPlace2"));
        Assert.Equal(4, Prefs.GetInt("DeliverySideMissionDelivered Bar"));
        Assert.False(m.Places[2].SceneObject.ActiveSelf);
        // A counted load is taken off the destination, which leaves it free for the next one.
        Assert.False(m.Destination.IsHoldingBar);
        Assert.Contains(SideLevelScripts.DoneEvent, Analytics.Logged(t.Ctx));
    }

    [Fact]
    public void TwoLoadsInTransitEachMarkTheirOwnPlaceAndAForeignLoadStaysAndCountsNothing()
    {
        using var t = new TestEngine();
        var m = BuildMission(t);
        // A from place 3 into the boot, B from place 6 in hand; B delivered first, then A.
        m.Places[3].GetBar();
        // Putting A down frees the hands for B.
        m.Boot.PutBar();
        m.Places[6].GetBar();
        m.Destination.PutBar();
        Assert.Equal("1/10", m.Count.Text);
        Assert.Equal(1, Prefs.GetInt("DeliverySideMissionLoadPlace6"));
        // B was picked up last but arrives first, so the mission has to know where the delivered
        // load came from. HasKey is stricter than reading a 0: nothing at all may be written for
        // place 3 yet.
        Assert.False(Prefs.HasKey("DeliverySideMissionLoadPlace3"));
        m.Boot.GetBar();
        m.Destination.PutBar();
        Assert.Equal("2/10", m.Count.Text);
        Assert.Equal(1, Prefs.GetInt("DeliverySideMissionLoadPlace3"));

        // A cargo job's load put on the destination is not the mission's: it stays there, nothing counts.
        int money = KsData.Data.Money;
        // This place is not in SideBars, which is what makes its load foreign to the mission.
        var foreign = LoadPlaces.Create("Job Load", null, new Vector3(9, 0, -9), CargoKind.Crate);
        t.Step(1);
        foreign.GetBar();
        m.Destination.PutBar();
        Assert.True(m.Destination.IsHoldingBar);
        Assert.Equal(2, m.Script.DeliveredBar);
        Assert.Equal(money, KsData.Data.Money);
    }

    // ---- near miss ----

    private sealed class Pass
    {
        public required Slide Slide;
        public required SceneObject Target;
        public required TestEngine T;
        public required PointNotice Notice;

        /// <summary>The target beside the car at this distance from the right-hand ray for a few frames, then gone.</summary>
        public void By(float distance, Action? during = null)
        {
            // The ray starts at x = 1 and the box is 1 wide, so its near face lies 0.5 before its
            // centre. For a distance of 0.6 the centre is at 2.1 and the face at 1.6, which is 0.6
            // from the ray.
            Target.Transform.Position = new Vector3(1 + distance + 0.5f, 1, 0);
            Target.SetActive(true);
            T.Step(3);
            // Runs while the target is still beside the car, so a hit falls inside the pass.
            during?.Invoke();
            Target.SetActive(false);
            // The pass ends once the target is gone; these steps let it be paid and reset.
            T.Step(3);
        }
    }

    /// <summary>
    /// The car stands still, so the default minimum speed of 0 lets it earn a bonus and a higher
    /// one rules it out.
    /// </summary>
    private static Pass BuildPass(TestEngine t, float minSpeed = 0)
    {
        var canvas = Widgets.NewCanvas("HUD");
        var label = Widgets.NewLabel("Notice", canvas, "");
        label.SceneObject.SetActive(false);
        var notice = new SceneObject("Notices").AddComponent<PointNotice>(n => n.Text = label);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent<CarHitEvent>();
        var ray = new SceneObject("Right Ray", car.Transform);
        ray.Transform.LocalPosition = new Vector3(1, 0, 0);
        // A turn of 90 degrees about Y points the ray's forward axis along +X, where By puts the
        // target.
        ray.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        var slide = car.AddComponent<Slide>(s => { s.TargetTag = "TrafficCar"; s.MaxDistance = 4; s.MinSpeed = minSpeed; s.SlidePos = [ray.Transform]; });
        var target = new SceneObject("Traffic") { Tag = "TrafficCar" };
        target.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        // A child with the same tag, there to check that a hit retags the children along with the
        // car.
        var wheel = new SceneObject("Wheel", target.Transform) { Tag = "TrafficCar" };
        target.SetActive(false);
        t.Step(1);
        // Set after the step that starts the component, so these rows apply whatever table it
        // loads at start. They are tried in order and the first that fits pays, so the distances
        // have to rise.
        slide.RewardOfDistances =
        [
            new() { Distance = 1f, Reward = 100, Color = Color.White, Statement = "عالی " },
            new() { Distance = 2f, Reward = 50, Color = Color.White, Statement = "خوب " },
            new() { Distance = 3f, Reward = 20, Color = Color.White, Statement = "نزدیک " },
        ];
        _ = wheel;
        return new Pass { Slide = slide, Target = target, T = t, Notice = notice };
    }

    [Theory]
    [InlineData(0.6f, 100)]
    [InlineData(1f, 100)]
    [InlineData(1.6f, 50)]
    [InlineData(2f, 50)]
    [InlineData(3f, 20)]
    [InlineData(3.5f, 0)]
    public void ANearMissPaysTheFirstRowItsClosestDistanceFits(float distance, int pay)
    {
        using var t = new TestEngine();
        var p = BuildPass(t);
        int money = KsData.Data.Money;
        p.By(distance);
        // The limits are inclusive: exactly 1 still pays 100 and 2 pays 50. At 3.5 the car is
        // seen, as MaxDistance is 4, but no row fits and nothing is paid.
        Assert.Equal(money + pay, KsData.Data.Money);
        Assert.Equal(Slide.State.Idle, p.Slide.state);
        // The closest distance goes back to the maximum, otherwise the next pass would be paid for
        // this one's distance.
        Assert.Equal(p.Slide.MaxDistance, p.Slide.CurrentDistance);
    }

    [Fact]
    public void NoBonusBelowTheMinimumSpeedAndAHitCancelsItAndRetagsTheCarForGood()
    {
        using var t = new TestEngine();
        var slow = BuildPass(t, minSpeed: 20);
        int money = KsData.Data.Money;
        slow.By(0.5f);
        Assert.Equal(money, KsData.Data.Money);

        using var t2 = new TestEngine();
        var p = BuildPass(t2);
        money = KsData.Data.Money;
        p.By(0.5f, () => p.Slide.OnHit("TrafficCar", 8f, p.Target));
        Assert.Equal(money, KsData.Data.Money);
        Assert.Equal(Slide.Untagged, p.Target.Tag);
        Assert.Equal(Slide.Untagged, p.Target.Transform.GetChild(0).SceneObject.Tag);
        // The same car passes again without a hit, but its tag no longer matches TargetTag, so it
        // earns nothing.
        p.By(0.5f);
        Assert.Equal(money, KsData.Data.Money);
    }

    [Fact]
    public void TheRemoteTableReadsItsRowsWithColoursAndStatements()
    {
        using var t = new TestEngine();
        // The fallback is empty, so the rows can only have come from the remote table.
        var rows = RemoteConfig.GetJsonArray<Slide.RewardOfDistance>(Slide.RemoteKey, []);
        Assert.NotEmpty(rows);
        // Compares neighbouring rows. The order must rise strictly, because the first fitting row
        // wins: with the 3 m row in front, a pass at 0.6 would pay 20 instead of 100.
        Assert.True(rows.Zip(rows.Skip(1)).All(r => r.First.Distance < r.Second.Distance));
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.Statement)));
        // An alpha of 0 would make the notice invisible.
        Assert.True(rows[0].Color.a > 0);
    }
}
