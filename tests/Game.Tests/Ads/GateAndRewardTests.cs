/*
 * Checks when ads may appear and when a watched video pays. The ad-off setting must stop banners
 * and interstitials but leave rewarded videos alone, and a reward must be paid once per finished
 * video, even if its button is gone or its action throws. Tests trigger an ad through a component,
 * a button or a static call, run a few frames so that it can be requested and shown, and then read
 * the recorded calls, the money or the ad on screen.
 */
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game.Tests.Ads;

public class GateAndRewardTests
{
    public enum Gated { Interstitial, StandardBanner, NativeBanner }

    /// <summary>
    /// Triggers one ad of the given kind, adding a new scene object for the two banners.
    /// </summary>
    private static void Start(Gated kind)
    {
        switch (kind)
        {
            case Gated.Interstitial: Tapsell_InterstitialAd.ShowVideo(); break;
            case Gated.StandardBanner: new SceneObject("Banner").AddComponent<Tapsell_BannerStandard>(); break;
            // Leaves only the show on start active, so that the component does not also ask when
            // it is enabled.
            default: new SceneObject("Native").AddComponent<Tapsell_BannerNative>(n => { n.OnEnableShow = false; n.OnStartShow = true; }); break;
        }
    }

    [Theory]
    [InlineData(Gated.Interstitial)]
    [InlineData(Gated.StandardBanner)]
    [InlineData(Gated.NativeBanner)]
    public void AdOffStopsBannersAndInterstitialsBeforeAnyInitialisation(Gated kind)
    {
        using var kit = new AdKit();
        // The tutorial counts as ended from the outset, which leaves the ad-off setting as the one
        // difference between the two halves of the test.
        Prefs.SetInt(Tapsell_BannerNative.TutorialEndedKey, 1);
        TapsellSettings.SetAdOff(true);
        Assert.Equal(1, Prefs.GetInt("Ad Off"));
        Start(kind);
        kit.Frames(5);
        // A count of zero shows that the gate is checked before the network is even initialised,
        // not just before the request.
        Assert.Equal(0, kit.Network.InitializeCount);
        Assert.Equal(0, kit.Count("request"));

        TapsellSettings.SetAdOff(false);
        Assert.False(TapsellSettings.IsAdOff());
        Start(kind);
        kit.Frames(5);
        // The banner object from the ad-off half still exists. One request in total means that
        // only the new one asked, and that the old one did not catch up.
        Assert.Equal(1, kit.Count("request"));
    }

    [Fact]
    public void AdOffLeavesRewardedVideosShowingAndPaying()
    {
        using var kit = new AdKit();
        TapsellSettings.SetAdOff(true);
        int paid = 0;
        Tapsell_RewardAd.ShowVideo(() => paid++);
        // Gives the request time to be answered, so that the video is on screen before
        // WatchToTheEnd waits for its finish.
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void FreeCoinButtonPaysItsAmountOncePerRewardAndSaves()
    {
        // The network reports the reward twice for each video, so a payout that is not guarded
        // against repeats would add double the amount.
        using var kit = new AdKit(tune: s => s.reportRewardTwice = true);
        AdSceneObjects? ads = null;
        kit.T.LoadScene("Coins", s => ads = AdScene.AddTo(s));
        kit.Frames(1);
        var button = ads!.FreeCoins.GetComponent<Button>()!;
        int start = KsData.Data.Money;
        string file = Path.Combine(kit.T.DataDir, KsData.SavePath);

        button.Press();
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.Equal(start + AdScene.FreeCoinAmount, KsData.Data.Money);
        // The new amount must already be on disk here, without quitting or another save call.
        Assert.Contains($"\"Money\":{start + AdScene.FreeCoinAmount},", File.ReadAllText(file));

        // A second video has to pay again, so the guard against double payment must work per video
        // and not per button.
        button.Press();
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.Equal(start + 2 * AdScene.FreeCoinAmount, KsData.Data.Money);
    }

    [Fact]
    public void ClosingTheVideoEarlyPaysNothing()
    {
        using var kit = new AdKit();
        int paid = 0, failed = 0;
        Tapsell_RewardAd.ShowVideo(() => paid++, () => failed++);
        kit.Frames(5);
        Assert.NotNull(kit.Network.Showing);
        // Five frames are too few for the half-second video to finish, so this is an early close.
        // It counts as neither a reward nor a failure, and the 60 frames after it would expose a
        // late callback.
        Assert.True(kit.Network.CloseAd());
        kit.Frames(60);
        Assert.Equal((0, 0), (paid, failed));
    }

    [Fact]
    public void ARewardThatArrivesAfterItsButtonIsGoneStillPaysOnce()
    {
        using var kit = new AdKit();
        AdSceneObjects? ads = null;
        kit.T.LoadScene("Coins", s => ads = AdScene.AddTo(s));
        kit.Frames(1);
        int start = KsData.Data.Money;
        ads!.FreeCoins.GetComponent<Button>()!.Press();
        kit.Frames(3);
        Assert.NotNull(kit.Network.Showing);
        // Loading another scene destroys the button while its video is still showing, so the
        // payout cannot depend on the button being alive.
        kit.T.LoadScene("Elsewhere", _ => { });
        Assert.True(ads.FreeCoins.IsDestroyed);
        kit.WatchToTheEnd();
        Assert.Equal(start + AdScene.FreeCoinAmount, KsData.Data.Money);
    }

    [Fact]
    public void AFaultInTheRewardActionIsLoggedAndTheGameGoesOn()
    {
        using var kit = new AdKit();
        Tapsell_RewardAd.ShowVideo(() => throw new InvalidOperationException("no wallet"));
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.True(kit.Ctx.Log.Contains("[Tapsell] The reward action failed"));
        // The failed action must not leave the video on screen, or the second one below could not
        // be shown and paid.
        Assert.Null(kit.Network.Showing);
        int paid = 0;
        Tapsell_RewardAd.ShowVideo(() => paid++);
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.Equal(1, paid);
    }

    [Fact]
    public void TheRewardAdButtonRaisesItsEventOncePerWatchedVideo()
    {
        using var kit = new AdKit();
        Tapsell_RewardAd? ad = null;
        kit.T.LoadScene("Button", _ =>
        {
            var canvas = Widgets.NewCanvas("C");
            var b = Widgets.NewButton("Watch", canvas, "تماشا");
            ad = b.SceneObject.AddComponent<Tapsell_RewardAd>();
        });
        int raised = 0;
        // The listener is added before the press and counts how often the event is raised.
        ad!.RewardEvent.AddListener(() => raised++);
        kit.Frames(1);
        ad.GetComponent<Button>()!.Press();
        kit.Frames(3);
        kit.WatchToTheEnd();
        Assert.Equal(1, raised);
        // Assert.Single also proves that the press sent no more than one request.
        Assert.Equal(AdKit.RewardZone, Assert.Single(kit.Calls("request")).ZoneId);
    }

    [Fact]
    public void InterstitialOnStartAsksItsZoneAndShows()
    {
        using var kit = new AdKit();
        // ShowAdOnStart is set in the setup callback, so the ad is requested without a button or a
        // call from the test.
        kit.T.LoadScene("Inter", _ => new SceneObject("I").AddComponent<Tapsell_InterstitialAd>(i => i.ShowAdOnStart = true));
        kit.Frames(4);
        Assert.Equal(AdKit.InterstitialZone, Assert.Single(kit.Calls("request", AdKind.Interstitial)).ZoneId);
        Assert.Equal(AdKind.Interstitial, kit.Network.Showing?.Kind);
    }

    [Fact]
    public void StandardBannerFollowsItsComponent()
    {
        using var kit = new AdKit();
        Tapsell_BannerStandard? banner = null;
        kit.T.LoadScene("Banner", _ => banner = new SceneObject("B").AddComponent<Tapsell_BannerStandard>());
        kit.Frames(4);
        Assert.True(kit.Network.BannerVisible);
        Assert.Equal(AdKit.BannerZone, Assert.Single(kit.Calls("request")).ZoneId);
        // Disabling and enabling act at once, with no frame in between, whereas destroying the
        // object below is given two frames.
        banner!.Enabled = false;
        Assert.False(kit.Network.BannerVisible);
        banner.Enabled = true;
        Assert.True(kit.Network.BannerVisible);
        // Read before the object is destroyed, so that the last destroy call can be matched to the
        // ad this banner was showing.
        string id = banner.CurrentResponseId;
        SceneObject.Destroy(banner.SceneObject);
        kit.Frames(2);
        Assert.False(kit.Network.BannerVisible);
        Assert.Equal(id, kit.Calls("destroy").Last().ResponseId);
    }

    [Fact]
    public void RandomAdShowerActivatesOneObjectEachSometimes()
    {
        using var kit = new AdKit();
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Replaced before the scene loads, so that the shower draws from this seed. Fixed
            // seeds make the test give the same picks on every run.
            kit.Ctx.Random = new System.Random(seed);
            SceneObject[] objs = [];
            kit.T.LoadScene("Random" + seed, _ =>
            {
                objs = Enumerable.Range(0, 3).Select(i => new SceneObject("Ad " + i)).ToArray();
                // All start inactive, so the single active object found below must be the one that
                // the shower chose.
                foreach (var o in objs) o.SetActive(false);
                new SceneObject("Shower").AddComponent<RandomAdShower>(r => r.adobjs = objs);
            });
            kit.Frames(1);
            var on = Assert.Single(objs, o => o.ActiveSelf);
            seen.Add(on.Name);
        }
        // Over the 40 seeds each of the three objects has to be picked at least once, which rules
        // out a choice that favours one index or misses the last.
        Assert.Equal(3, seen.Count);

        SceneObject? only = null;
        kit.T.LoadScene("One", _ =>
        {
            only = new SceneObject("Only");
            only.SetActive(false);
            new SceneObject("Shower").AddComponent<RandomAdShower>(r => r.adobjs = [only]);
            // A shower with no objects assigned shares the scene and must not disturb the one that
            // has a single object to show.
            new SceneObject("Empty").AddComponent<RandomAdShower>();
        });
        kit.Frames(1);
        Assert.True(only!.ActiveSelf);
    }
}
