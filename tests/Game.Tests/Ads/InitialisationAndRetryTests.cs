/*
 * Exercises the start-up and retry rules of the ad calls against the scripted network in AdKit,
 * with a loopback HTTP server standing behind the reachability probe in two tests. A test starts a
 * call, steps frames so that answers can arrive, then counts what the network recorded.
 * RunUntilWithIo is used where a socket answer has to come in; plain Frames does where the kit
 * gets no probe address. Errors are queued in the network's settings before the first call and are
 * used up one per request or show.
 */
using CityDrive.Engine.Services;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ads;

public class InitialisationAndRetryTests
{
    [Fact]
    public void A404ProbeRunsTheFailureActionOnceAndDoesNotInitialise()
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Status = 404 });
        using var kit = new AdKit(probe: server.BaseUrl + "/");
        int failed = 0, paid = 0;
        Tapsell_RewardAd.ShowVideo(() => paid++, () => failed++);
        Assert.True(kit.RunUntilWithIo(() => failed > 0));
        // The extra frames give a second failure callback or a late initialisation time to appear
        // before the counts are checked.
        kit.Frames(20);
        Assert.Equal((1, 0), (failed, paid));
        Assert.Equal(0, kit.Network.InitializeCount);
        Assert.Equal(0, kit.Count("request"));
        var probe = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/"), (probe.Method, probe.Path));
        Assert.Empty(probe.Body);
    }

    [Fact]
    public void A200ProbeInitialisesWithTheConfiguredKeyAndLaterCallsSkipIt()
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Status = 200, Body = "<html></html>", ContentType = "text/html" });
        using var kit = new AdKit(probe: server.BaseUrl + "/");
        int ready = 0;
        Tapsell_Initilizer.Initilize(() => ready++);
        Assert.True(kit.RunUntilWithIo(() => Tapsell_Initilizer.Initilized));
        Assert.Equal(1, ready);
        Assert.True(kit.Network.WasInitializedWith(AdKit.Key));
        Assert.True(kit.Network.GdprConsent);
        // The configured key must not turn up in the log, even after a successful start.
        Assert.DoesNotContain(kit.Ctx.Log.Lines, l => l.text.Contains(AdKit.Key, StringComparison.Ordinal));

        // The count taken here is the baseline: once initialised, a call runs its callback at
        // once, with no frame stepped, and adds neither a network call nor a second probe.
        int calls = kit.Network.Calls.Count;
        Tapsell_Initilizer.Initilize();
        Tapsell_Initilizer.Initilize(() => ready++);
        Assert.Equal(2, ready);
        Assert.Equal(calls, kit.Network.Calls.Count);
        Assert.Equal(1, server.RequestCount);
    }

    [Fact]
    public void UntilTheNetworkAnswersEveryCallProbesAndInitialisesAgain()
    {
        // With answers three frames away, both calls below come before the first answer, so each
        // starts its own initialisation and the count is 2. The third call comes after the answer
        // and adds none.
        using var kit = new AdKit(tune: s => s.answerFrames = 3);
        Tapsell_RewardAd.ShowVideo(null);
        Tapsell_InterstitialAd.ShowVideo();
        Assert.Equal(2, kit.Network.InitializeCount);
        kit.Frames(4);
        Assert.True(Tapsell_Initilizer.Initilized);
        Tapsell_RewardAd.ShowVideo(null);
        Assert.Equal(2, kit.Network.InitializeCount);
    }

    [Fact]
    public void TheInitialiserComponentInitialisesOnItsFirstFrame()
    {
        using var kit = new AdKit();
        kit.T.LoadScene("With Initialiser", _ => new SceneObject("Tapsell").AddComponent<Tapsell_Initilizer>());
        kit.Frames(2);
        Assert.True(Tapsell_Initilizer.Initilized);
        Assert.Equal(1, kit.Network.InitializeCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData(AdKit.RewardZone)]
    public void RewardedVideosWithNoZoneOrTheDoubleScoreZoneAskTheRewardZone(string zone)
    {
        using var kit = new AdKit();
        Assert.Equal(TapsellSettings.RewardZoneID, TapsellSettings.DoubleScoreZoneID);
        // The row only chooses between an empty zone and the double score zone. Both settings hold
        // the same ID, so both rows expect the reward zone.
        Tapsell_RewardAd.ShowVideo(null, null, zone == "" ? "" : TapsellSettings.DoubleScoreZoneID);
        kit.Frames(2);
        Assert.Equal(AdKit.RewardZone, Assert.Single(kit.Calls("request")).ZoneId);
    }

    [Fact]
    public void SixRequestErrorsMakeSixRequestsOnSixFramesThenTheFailureAction()
    {
        // Six errors are exactly the first request plus the five retries that
        // TapsellSettings.MaxTryingCount allows.
        using var kit = new AdKit(tune: s => s.requestErrors.AddRange(Enumerable.Repeat("No ad", 6)));
        int failed = 0;
        Tapsell_RewardAd.ShowVideo(() => Assert.Fail("paid"), () => failed++);
        kit.Frames(40);
        var requests = kit.Calls("request", AdKind.RewardedVideo).ToList();
        Assert.Equal(6, requests.Count);
        // Six distinct frame numbers prove that a retry waits for a later frame and does not loop
        // inside the error callback.
        Assert.Equal(6, requests.Select(r => r.Frame).Distinct().Count());
        Assert.Equal(1, failed);
        Assert.Empty(kit.Network.Settings.requestErrors);
    }

    [Fact]
    public void AResponseRefillsTheBudgetThatShowErrorsThenSpend()
    {
        // Five request errors spend the budget; the response refills it for six shows, all refused.
        using var kit = new AdKit(tune: s =>
        {
            s.requestErrors.AddRange(Enumerable.Repeat("No ad", 5));
            s.showErrors.AddRange(Enumerable.Repeat("Busy", 6));
        });
        int failed = 0;
        Tapsell_RewardAd.ShowVideo(() => Assert.Fail("paid"), () => failed++);
        kit.Frames(60);
        // Five refused requests and one answered make 6; the first show and five retries, all
        // refused, make the other 6.
        Assert.Equal(6, kit.Count("request"));
        Assert.Equal(6, kit.Count("show"));
        Assert.Equal(1, failed);
    }

    [Fact]
    public void AShowErrorShowsTheSameResponseAgainInsteadOfANewRequest()
    {
        using var kit = new AdKit(tune: s => s.showErrors.Add("Busy"));
        int paid = 0;
        Tapsell_RewardAd.ShowVideo(() => paid++);
        kit.Frames(6);
        Assert.Equal(1, kit.Count("request"));
        var shows = kit.Calls("show").ToList();
        Assert.Equal(2, shows.Count);
        Assert.Equal(shows[0].ResponseId, shows[1].ResponseId);
        // The reward is paid only when the video has been watched through, so the retried show has
        // to be played out first.
        kit.WatchToTheEnd();
        Assert.Equal(1, paid);
    }
}
