/*
 * Exercises two ways to buy: a panel that unlocks an item for coins or for a number of watched
 * ads, and a plain button that takes coins only. Build loads a scene with the panel and counts its
 * purchase events in Unlocks, and WatchOne takes the panel through one ad. The tests then compare
 * that count with the labels, the popups and the balance. The balance lives in the static KsData,
 * so tests that need a certain sum set it after the kit exists.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Ads;

namespace CityDrive.Game.Tests.Garage;

public class PayOrPlayAdTests
{
    private sealed class Panel
    {
        public required PayOrPlayAd Lock;
        public required Label Coins, Ads;
        public required Qel_Notification Popups;
        public int Unlocks;
        public Button Pay => Lock.PayButton!;
        public Button Watch => Lock.PlayAdButton!;
    }

    private static Panel Build(AdKit kit, int remainAd = 3, int price = 500, bool close = true)
    {
        Panel? p = null;
        kit.T.LoadScene("Lock", _ =>
        {
            // The lock is handed no reference to this object, yet its messages must turn up here,
            // where Titles reads them.
            var popups = new SceneObject("Popups").AddComponent<Qel_Notification>(q =>
                q.Notifications = Enumerable.Range(0, 5).Select(_ => new Qel_Notification.Qel_NotificationUI { ShowTime = 1 }).ToArray());
            var canvas = Widgets.NewCanvas("Canvas");
            var root = Widgets.NewObject("BuyPannel", canvas);
            var coins = Widgets.NewLabel("Coins", root, "");
            var ads = Widgets.NewLabel("Ads", root, "");
            var o = root.SceneObject.AddComponent<PayOrPlayAd>(l =>
            {
                l.ZoneID = AdKit.RewardZone; l.RemainAd = remainAd; l.Price = price; l.CloseAfterSuccessfullBuy = close;
                l.PayButton = Widgets.NewButton("Pay", root, "خرید");
                l.PlayAdButton = Widgets.NewButton("Ad", root, "تبلیغ");
                l.CloseButton = Widgets.NewButton("Close", root, "×");
                l.CoinTitle = coins; l.RemainAdTitle = ads;
            });
            p = new Panel { Lock = o, Coins = coins, Ads = ads, Popups = popups };
            // The listener captures the variable p, which is filled just above, so the event must
            // not be raised before that assignment.
            o.SuccessfullPurchase.AddListener(() => p.Unlocks++);
        });
        // The labels are created empty; this frame lets the panel fill them before a test reads
        // them.
        kit.Frames(1);
        return p!;
    }

    /// <summary>
    /// Presses the ad button, lets three frames pass and has the kit finish the ad. Callers read
    /// the count right afterwards without adding frames of their own.
    /// </summary>
    private static void WatchOne(AdKit kit, Panel p)
    {
        p.Watch.Press();
        kit.Frames(3);
        kit.WatchToTheEnd();
    }

    private static List<string> Titles(Panel p) => p.Popups.CurrentNotifications.Select(m => m.Title).ToList();

    [Fact]
    public void ThreeWatchedAdsCountThreeOneThreeTwoAndThenUnlockOnce()
    {
        using var kit = new AdKit();
        var p = Build(kit);
        int money = KsData.Data.Money;
        // The label shows ads needed, then ads watched: 3/0 is three needed and none seen.
        Assert.Equal(("500", "3/0"), (p.Coins.Text, p.Ads.Text));
        WatchOne(kit, p);
        Assert.Equal("3/1", p.Ads.Text);
        WatchOne(kit, p);
        Assert.Equal("3/2", p.Ads.Text);
        Assert.Equal(0, p.Unlocks);
        // The third ad meets the target, so the event is raised once, the count returns to 0 and
        // the panel closes, as Build leaves close at true. No coins are taken.
        WatchOne(kit, p);
        Assert.Equal(1, p.Unlocks);
        Assert.Equal("3/0", p.Ads.Text);
        Assert.False(p.Lock.SceneObject.ActiveSelf);
        Assert.Contains(GarageMessages.ItemBought, Titles(p));
        Assert.Equal(money, KsData.Data.Money);
    }

    /// <summary>
    /// One watched ad brings the count to 1, which satisfies a target of 1 and of 0 alike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void WithOneOrNoAdsToWatchASingleAdUnlocks(int remainAd)
    {
        using var kit = new AdKit();
        var p = Build(kit, remainAd);
        WatchOne(kit, p);
        Assert.Equal(1, p.Unlocks);
    }

    [Fact]
    public void PayingWithCoinsUnlocksAtOnceAndLeavesTheAdCountAsItWas()
    {
        using var kit = new AdKit();
        var p = Build(kit, close: false);
        WatchOne(kit, p);
        // One coin below the price of 500: the refusal must leave the balance alone and post its
        // message.
        KsData.Data.Money = 499;
        p.Pay.Press();
        Assert.Equal(0, p.Unlocks);
        Assert.Equal(499, KsData.Data.Money);
        Assert.Contains(GarageMessages.InsufficientBalance, Titles(p));

        // SetMoney adds to the balance: 499 + 1 = 500, exactly the price, so the payment passes
        // and leaves 0.
        KsData.SetMoney(1);
        p.Pay.Press();
        Assert.Equal(1, p.Unlocks);
        Assert.Equal(0, KsData.Data.Money);
        // The ad watched before paying is still counted; a coin purchase neither resets nor
        // advances it.
        Assert.Equal(1, p.Lock.RemainAdCurrent);
        Assert.Equal("3/1", p.Ads.Text);
        // Kept open when the panel says so.
        Assert.True(p.Lock.SceneObject.ActiveSelf);
        p.Lock.CloseButton!.Press();
        Assert.False(p.Lock.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ARewardThatArrivesAfterThePanelIsGoneStillCountsOnce()
    {
        // The reward is reported twice while one ad is enough, so counting both reports would give
        // two unlocks.
        using var kit = new AdKit(tune: s => s.reportRewardTwice = true);
        var p = Build(kit, remainAd: 1);
        p.Watch.Press();
        kit.Frames(3);
        // The panel is destroyed while its ad is still running, so the reward has to be handled by
        // an object that is already gone from the scene.
        SceneObject.Destroy(p.Lock.SceneObject);
        kit.Frames(1);
        Assert.True(p.Lock.IsDestroyed);
        kit.WatchToTheEnd();
        Assert.Equal(1, p.Unlocks);
    }

    [Fact]
    public void ACoinButtonPaysAndRaisesOnlyWhenTheCoinsSuffice()
    {
        using var kit = new AdKit();
        Purchase? buy = null;
        kit.T.LoadScene("Buy", _ =>
        {
            var canvas = Widgets.NewCanvas("Canvas");
            buy = Widgets.NewButton("Buy", canvas, "خرید").SceneObject.AddComponent<Purchase>(x => x.Price = 300);
        });
        kit.Frames(1);
        int bought = 0;
        buy!.OnSuccessfull.AddListener(() => bought++);
        KsData.Data.Money = 200;
        buy.GetComponent<Button>()!.Press();
        Assert.Equal((0, 200), (bought, KsData.Data.Money));
        // SetMoney adds 150 to the untouched 200, and paying 300 from 350 leaves 50.
        KsData.SetMoney(150);
        buy.GetComponent<Button>()!.Press();
        Assert.Equal((1, 50), (bought, KsData.Data.Money));
    }
}
