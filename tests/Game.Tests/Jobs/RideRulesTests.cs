/*
 * Checks the rules of the rides without loading the city scene: the pay formula, the picking and
 * queueing of the passenger's lines, the rides laid out for both generated cities, and the speed
 * panel with no ride running. The tests share no state. Those that need objects build them from
 * bare widgets or a generated layout inside their own UiGameFixture, while the pay test is plain
 * arithmetic.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.City.Rides;
using CityDrive.Game.Tests.Ui;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Tests.Jobs;

public class RideRulesTests
{
    /// <summary>
    /// Each part is a ratio times its reward, cut to a whole number before the sum. In the fourth
    /// row 0.5 / 0.75 * 200 = 133.3 gives 133 and 199 / 200 * 100 = 99.5 gives 99, together 232.
    /// The extra of 30 is passed in each row but paid only where the premium flag is true.
    /// </summary>
    [Theory]
    // ride rate, full rate, driver rate, cap, level reward, rating reward, premium, extra -> level, rating, premium part, total
    [InlineData(1f, 1f, 50f, 200f, 100, 40, false, 30, 100, 10, 0, 110)]
    [InlineData(0.35f, 1f, 0f, 200f, 100, 40, false, 30, 35, 0, 0, 35)]      // single precision: a double product gives 34
    [InlineData(1f, 1f, 200f, 200f, 200, 100, true, 30, 200, 100, 30, 330)]  // the premium extra on top
    [InlineData(0.5f, 0.75f, 199f, 200f, 200, 100, false, 30, 133, 99, 0, 232)] // truncated toward zero
    [InlineData(0.2f, 1f, 10f, 0f, 100, 100, false, 30, 20, 0, 0, 20)]      // a cap of 0 pays no rating part
    [InlineData(-0.3f, 1f, 100f, 200f, 100, 40, false, 30, 0, 20, 0, 20)]   // a rating below 0 never charges
    public void PayIsDividedFirstInSinglePrecisionAndTruncated(float ride, float full, float driver, float cap, int levelReward,
        int ratingReward, bool mavelo, int extra, int level, int rating, int premium, int total)
    {
        var pay = ZavraLevelManager.ComputePay(ride, full, driver, cap, levelReward, ratingReward, mavelo, extra);
        Assert.Equal((level, rating, premium, total), (pay.LevelPay, pay.RatingPay, pay.MaveloPay, pay.Total));
        Assert.Equal(34, (int)((double)0.35f / 1.0 * 100)); // what the double form would have paid
    }

    [Fact]
    public void TheInOrderPickRepeatsItsLastLineAndTheRandomPickReachesEveryLine()
    {
        using var f = new UiGameFixture();
        var three = new ZavraLevelManager.Dialoge("a", "b", "c");
        // The index stops at the last line, 2 here, so further calls repeat "c" until Reset puts
        // it back to the first.
        Assert.Equal(["a", "b", "c", "c", "c"], Enumerable.Range(0, 5).Select(_ => three.GetDialoge()));
        Assert.Equal(2, three.CurrentIndex);
        three.Reset();
        Assert.Equal("a", three.GetDialoge());

        var one = new ZavraLevelManager.Dialoge("only");
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal("only", one.GetRandomDialoge()));
        // With even odds, the chance that 200 draws miss one of the three lines is about 1 in
        // 10^35, so this does not fail by bad luck.
        var seen = Enumerable.Range(0, 200).Select(_ => three.GetRandomDialoge()).ToHashSet();
        Assert.Equal(3, seen.Count);
        // A list without lines gives an empty text and does not throw.
        Assert.Equal("", new ZavraLevelManager.Dialoge().GetDialoge());
    }

    [Fact]
    public void LinesQueuedInOneFrameShowOneAfterAnotherWithNoGap()
    {
        using var f = new UiGameFixture();
        var canvas = Widgets.NewCanvas("HUD");
        var bubble = Widgets.NewImage("Bubble", canvas, Color.White);
        var line = Widgets.NewLabel("Line", bubble, "");
        bubble.SceneObject.SetActive(false);
        var d = canvas.SceneObject.AddComponent<TravelerDialoge>(x => { x.DefaultTime = 1f; x.TitleUI = line; x.DialogeObject = bubble.SceneObject; });
        f.Frame();
        d.ShowDialoge("یک"); d.ShowDialoge("دو"); d.ShowDialoge("سه");
        var shown = new List<string>();
        // Three lines of 1 s at 60 frames a second take 180 frames; the other 10 let the last one
        // close.
        for (int i = 0; i < 60 * 3 + 10; i++)
        {
            // A line is noted only when the text changes, so its 60 frames make one entry. A
            // hidden bubble while the dialogue still counts as showing is the gap this test looks
            // for.
            if (bubble.SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1] != line.Text)) shown.Add(line.Text);
            else if (!bubble.SceneObject.ActiveSelf && d.Showing) Assert.Fail("a gap between lines");
            f.Frame();
        }
        Assert.Equal(["یک", "دو", "سه"], shown);
        Assert.False(d.Showing);
        Assert.False(bubble.SceneObject.ActiveSelf);
        d.ShowDialoge("چهار");
        // Once the queue has run empty, a new line shows within the call itself, with no frame in
        // between.
        Assert.True(bubble.SceneObject.ActiveSelf);
        Assert.Equal("چهار", line.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BothCitiesAuthorEightRidesBetweenDifferentJobPointsWithTheirWishes(bool mainCity)
    {
        using var f = new UiGameFixture();
        var city = CityGenerator.Generate(mainCity ? CityScenes.MainCity : CityScenes.SecondCity);
        var levels = CityRides.Levels(city);
        // Level i is built from row i of the wishes, so adding a row must add a ride.
        Assert.Equal(CityRides.Wishes.Length, levels.Length);
        Assert.True(levels.Length >= 8);
        for (int i = 0; i < levels.Length; i++)
        {
            var l = levels[i];
            var t = l.LevelObject!.Transform;
            var pickup = t.Find(ZavraLevelManager.PickupName)!;
            var destination = t.Find(ZavraLevelManager.DestinationName)!;
            Assert.NotNull(pickup.SceneObject.GetComponent<ZavrTrigger>());
            Assert.NotNull(destination.SceneObject.GetComponent<ZavrTrigger>());
            var traveler = t.Find(ZavraLevelManager.TravelerName)!.SceneObject;
            Assert.False(traveler.ActiveSelf); // the job shows its own copy
            Assert.Equal(CityRides.PassengerTag, traveler.Tag);
            Assert.True(Vector3.Distance(pickup.Position, destination.Position) > 40);
            // Both time limits must exceed a minute: 1:30 gives 90 and passes, 1:00 gives 60 and
            // does not.
            Assert.True(l.PickupTime.Minute * 60 + l.PickupTime.Second > 60);
            Assert.True(l.DestinationTime.Minute * 60 + l.DestinationTime.Second > 60);
            // A ride without a speed limit compares as 0, so its row must hold 0 whatever
            // SpeedDetection says.
            Assert.Equal(CityRides.Wishes[i], (l.SpeedLimit ? l.SpeedDetection : 0, l.WindowOpen, l.MusicOn));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFirstPassengerWaitsTheWayTheParkedCarFaces(bool mainCity)
    {
        using var f = new UiGameFixture();
        var city = CityGenerator.Generate(mainCity ? CityScenes.MainCity : CityScenes.SecondCity);
        var spawn = city.PlacesOf(PlaceKinds.CarSpawn).First();
        var pickup = CityRides.Levels(city)[0].LevelObject!.Transform.Find(ZavraLevelManager.PickupName)!.Position;
        // The dot product keeps just the part of the way that lies along the car's heading: a
        // pickup 40 m ahead and 10 m to the side gives 40, and one behind the car gives a negative
        // number.
        float along = Vector3.Dot(pickup - spawn.Position, CityGenerator.Forward(spawn.Yaw));
        Assert.True(along > 30, $"the first pickup lies {along:0} m along the car's heading");
    }

    [Fact]
    public void TheSpeedPanelWithoutARunningRideShowsNoLimitAndKeepsItsColour()
    {
        using var f = new UiGameFixture();
        var canvas = Widgets.NewCanvas("HUD");
        var bg = Widgets.NewImage("Panel", canvas, Color.Black);
        var speed = Widgets.NewLabel("Speed", bg, "");
        var limit = Widgets.NewLabel("Limit", bg, "");
        var none = Widgets.NewObject("NoLimit", bg);
        // Switched off while the component is added, so the panel first becomes active with its
        // labels and background already assigned.
        bg.SceneObject.SetActive(false);
        var panel = bg.SceneObject.AddComponent<ZavraSpeedLimitation>(z =>
        {
            z.CurrentSpeedTitle = speed; z.LimitSpeedTitle = limit; z.NoLimitTitle = none.SceneObject; z.Background = bg;
        });
        bg.SceneObject.SetActive(true);
        f.Frames(3);
        Assert.False(panel.HasLimitedSpeed);
        Assert.False(limit.SceneObject.ActiveSelf);
        Assert.True(none.SceneObject.ActiveSelf);
        Assert.Equal("00", speed.Text);
        // With no limit there is nothing to exceed, so the background must keep the colour it was
        // made with.
        Assert.Equal(Color.Black, bg.Color);
    }
}
