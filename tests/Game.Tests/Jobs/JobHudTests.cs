/*
 * Checks the star row, the coin and rating displays that refresh on a timer, and the milestone bar
 * whose rewards can be claimed once their score is reached. Stars and Milestones build the
 * objects, while the tests set KsData.Data or Prefs and step frames before reading labels, fills
 * and active flags. Claims are kept in Prefs, so switching the bar off and on shows whether they
 * last.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Ui;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class JobHudTests
{
    private static StarUiController Stars(int count)
    {
        var row = new SceneObject("Stars");
        var stars = Enumerable.Range(0, count).Select(i => new SceneObject($"Star{i}", row.Transform)).ToArray();
        return row.AddComponent<StarUiController>(s => s.Stars = stars);
    }

    /// <summary>
    /// The return value is score / max * 5 without a cap, so 250 of 100 gives 12.5 although five
    /// stars are all there is to show. The row shows whole stars: 2.5 lights 2.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 2, 2.5f)]
    [InlineData(100, 250, 5, 12.5f)]
    [InlineData(0, 50, 0, 0f)]    // no maximum shows none
    [InlineData(0, 0, 0, 0f)]
    public void TheStarRowShowsTheWholeStarsEarned(float max, float score, int shown, float returned)
    {
        using var e = new TestEngine();
        var s = Stars(5);
        float q = s.Set(max, score);
        Assert.Equal(returned, q);
        Assert.Equal(shown, s.Stars.Count(x => x.ActiveSelf));
    }

    /// <summary>
    /// At 60 frames a second the 0.5 delay lasts 30 frames, so nothing shows after 20 and both
    /// parts are filled after 40, the bar to 50 / 200 = 0.25. The last 20 frames outlast the 15
    /// frame refresh interval.
    /// </summary>
    [Fact]
    public void CoinsAndTheRatingBarFollowTheRecordAfterTheirDelayAndAZeroMaximumShowsEmpty()
    {
        using var e = new TestEngine();
        KsData.Data.Money = 1234567;
        KsData.Data.ZavraRate = 50;
        var hud = new SceneObject("HUD");
        var text = new SceneObject("Coins", hud.Transform).AddComponent<Label>();
        var bar = new SceneObject("Rating", hud.Transform).AddComponent<Image>(i => i.Type = ImageType.Filled);
        hud.AddComponent<CoinShower>(c => { c.text = text; c.StartDelay = 0.5f; c.UpdateRate = 0.25f; });
        var star = hud.AddComponent<ZavraStarShower>(z => { z.Image = bar; z.MaxScore = 200; z.StartDelay = 0.5f; z.UpdateRate = 0.25f; });
        e.Step(20);
        Assert.Equal("", text.Text);
        e.Step(20);
        Assert.Equal("1234567", text.Text);
        Assert.Equal(0.25f, bar.FillAmount);
        KsData.Data.Money = 10;
        star.MaxScore = 0;
        e.Step(20);
        Assert.Equal("10", text.Text);
        Assert.Equal(0f, bar.FillAmount);
    }

    /// <summary>
    /// The saved score has to be set before the call, because the two frames at the end let the bar
    /// read it and create its markers. The reward events write to paid, so a test can count
    /// payments.
    /// </summary>
    private static RewardBasedOnScore Milestones(UiGameFixture f, List<string> paid, int max = 1000)
    {
        var canvas = Widgets.NewCanvas("HUD");
        var bar = Widgets.NewImage("Bar", canvas, Color.White);
        bar.Type = ImageType.Filled;
        bar.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 40));
        var marker = SceneObject.CreateTemplate("Milestone");
        marker.AddComponent<RectTransform>();
        marker.AddComponent<Image>();
        // The bar fills RecivedButton and OnRecivedUi from its copies of this marker, so the child
        // names here must keep their exact spelling.
        foreach (var n in new[] { "Reward Title", "Required Score Title" })
            new SceneObject(n, marker.Transform).AddComponent<Label>();
        new SceneObject("Recived UI", marker.Transform);
        new SceneObject("Recive Button", marker.Transform).AddComponent<Button>();
        var r = canvas.SceneObject.AddComponent<RewardBasedOnScore>(x =>
        {
            x.MaxScore = max; x.BarImage = bar; x.SaveName = "RaceScore"; x.RewardButtonInstance = marker;
            x.NormalScale = 1; x.HilightedScale = 1.3f;
            x.Rewards =
            [
                new() { RequiredScore = 250, RewardName = "۲۵۰ سکه", OnReward = new GameEvent() },
                new() { RequiredScore = 1000, RewardName = "۱۰۰۰ سکه", OnReward = new GameEvent() },
            ];
            x.Rewards[0].OnReward.AddPersistentListener(() => paid.Add("first"));
            x.Rewards[1].OnReward.AddPersistentListener(() => paid.Add("second"));
        });
        f.Frames(2);
        return r;
    }

    /// <summary>
    /// A score of 300 fills 300 / 1000 = 0.3 of the bar. The first marker stands at 250 / 1000 *
    /// 500 = 125 and is reached, so it is enlarged and offers its button; the second, at 500, is
    /// not.
    /// </summary>
    [Fact]
    public void MilestonesSitAlongTheBarAndAReachedOneIsPaidOnceAndStaysClaimed()
    {
        using var f = new UiGameFixture();
        Prefs.SetInt("RaceScore", 300);
        var paid = new List<string>();
        var r = Milestones(f, paid);
        Assert.Equal(0.3f, r.BarImage!.FillAmount, 4);
        Assert.Equal(125f, r.Rewards[0].ScoreImage!.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(500f, r.Rewards[1].ScoreImage!.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(1.3f, r.Rewards[0].ScoreImage!.Transform.LocalScale.X);
        Assert.Equal(1f, r.Rewards[1].ScoreImage!.Transform.LocalScale.X);
        Assert.True(r.Rewards[0].RecivedButton!.SceneObject.ActiveSelf);
        Assert.False(r.Rewards[1].RecivedButton!.SceneObject.ActiveSelf);

        r.Rewards[0].RecivedButton!.Press();
        r.Claim(0); // a second press of a stale button
        Assert.Equal(["first"], paid);
        Assert.Equal(1, Prefs.GetInt("RaceScoreReward0"));

        // Switching off and on makes the bar set itself up again, now from the saved claim.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        f.Frames(2);
        Assert.True(r.Rewards[0].OnRecivedUi!.ActiveSelf);
        Assert.False(r.Rewards[0].RecivedButton!.SceneObject.ActiveSelf);
        Assert.Equal(["first"], paid);
    }

    /// <summary>
    /// Dividing 300 or 250 by a maximum of 0 gives no usable share, so the fill must be 0 and the
    /// marker positions must still be numbers.
    /// </summary>
    [Fact]
    public void AMilestoneBarWithoutAMaximumShowsEmpty()
    {
        using var f = new UiGameFixture();
        Prefs.SetInt("RaceScore", 300);
        var r = Milestones(f, new List<string>(), max: 0);
        Assert.Equal(0f, r.BarImage!.FillAmount);
        Assert.All(r.Rewards, x => Assert.False(float.IsNaN(x.ScoreImage!.RectTransform.AnchoredPosition.X)));
    }
}
