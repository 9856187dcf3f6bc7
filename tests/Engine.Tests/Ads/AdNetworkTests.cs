/*
 * Drives the ad network through its cycle of initialise, request, show and close inside a UI
 * fixture whose frames are stepped by hand. Answers to Initialize and the requests come through
 * callbacks on a later frame, so the tests act, step and only then look at what the callbacks
 * recorded. A request yields a response id, and that id is what the show, register and destroy
 * calls take. Ready and Fill carry a test through the first two stages, leaving it to check
 * showing, paying, closing or failing.
 */
using System.Numerics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Services;
using CityDrive.Engine.Tests.UI;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Tests.Ads;

public class AdNetworkTests
{
    private const string Zone = "0123456789abcdef01234567";

    /// <summary>
    /// Builds an initialised network with one-second ads. The tune callback runs after those
    /// defaults and before Initialize, so a test can override them or script errors. The frame step
    /// is needed because initialisation answers a frame later.
    /// </summary>
    private static AdNetwork Ready(UiFixture f, Action<AdNetworkSettings>? tune = null)
    {
        var n = AdNetwork.Of(f.Ctx);
        n.Settings = new AdNetworkSettings { rewardedSeconds = 1f, interstitialSeconds = 1f };
        tune?.Invoke(n.Settings);
        n.Initialize("key", null);
        f.Frame();
        Assert.True(n.IsInitialized);
        return n;
    }

    /// <summary>Requests one ad of a kind and returns its response id (answered a frame later).</summary>
    private static string Fill(UiFixture f, AdNetwork n, AdKind kind)
    {
        AdResponse? got = null;
        Action<AdResponse> ok = r => got = r;
        switch (kind)
        {
            case AdKind.RewardedVideo: n.RequestRewardedVideo(Zone, ok, null); break;
            case AdKind.Interstitial: n.RequestInterstitial(Zone, ok, null); break;
            case AdKind.NativeBanner: n.RequestNativeBanner(Zone, ok, null); break;
            default: n.RequestStandardBanner(Zone, AdSize.Banner320x50, ok, null); break;
        }
        // A callback that ran inside the request call would fail here. The error callback is null,
        // so a request that is refused shows up as the NotNull failure after the frame.
        Assert.Null(got);
        f.Frame();
        Assert.NotNull(got);
        return got!.ResponseId;
    }

    [Fact]
    public void InitialisationAnswersAFrameLaterAndAnEmptyKeyFails()
    {
        using var f = new UiFixture();
        var n = AdNetwork.Of(f.Ctx);
        int ok = 0, failed = 0;
        n.Initialize("key", _ => ok++, _ => failed++);
        Assert.False(n.IsInitialized);
        f.Frame();
        Assert.True(n.IsInitialized);
        Assert.Equal((1, 0), (ok, failed));

        using var g = new UiFixture();
        var m = AdNetwork.Of(g.Ctx);
        // The counters carry over from the first network, so (1, 1) below means that the empty key
        // added one failure and no success.
        m.Initialize("", _ => ok++, _ => failed++);
        g.Frames(3);
        Assert.False(m.IsInitialized);
        Assert.Equal((1, 1), (ok, failed));
        // A line fails only when it holds both "key" and "=", so a message may still mention the
        // key in words.
        Assert.DoesNotContain(g.Ctx.Log.Lines, l => l.text.Contains("key", StringComparison.Ordinal) && l.text.Contains("=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty zone runs with a fill rate of 1 and the valid zone with 0, so each row has a
    /// single possible cause for its error.
    /// </summary>
    [Theory]
    [InlineData("", 1f, "Zone id is empty")]
    [InlineData(Zone, 0f, "No fill")]
    public void RequestsThatCannotFillAnswerWithAnError(string zone, float fill, string error)
    {
        using var f = new UiFixture();
        var n = Ready(f, s => s.fillRate = fill);
        string? got = null;
        n.RequestRewardedVideo(zone, _ => Assert.Fail("filled"), e => got = e);
        f.Frame();
        Assert.Equal(error, got);
    }

    [Fact]
    public void APartFillRateFillsAboutThatShareOfRequests()
    {
        using var f = new UiFixture();
        var n = Ready(f, s => s.fillRate = 0.5f);
        int filled = 0, missed = 0;
        for (int i = 0; i < 400; i++) n.RequestRewardedVideo(Zone, _ => filled++, _ => missed++);
        // One frame answers the whole batch of 400 requests, as the sum below confirms.
        f.Frame();
        Assert.Equal(400, filled + missed);
        // The expected count is 400 * 0.5 = 200. For independent draws the standard deviation is
        // 10, so the range allows six of them on either side and a chance failure is very
        // unlikely.
        Assert.InRange(filled, 140, 260);
    }

    [Fact]
    public void ScriptedErrorsAreUsedOnceEachInOrder()
    {
        using var f = new UiFixture();
        var n = Ready(f, s => { s.requestErrors.AddRange(["first", "second"]); s.showErrors.Add("busy"); });
        var errors = new List<string>();
        // Two scripted errors meet three requests: the first two use them up in list order, and
        // the third finds none left and fills.
        for (int i = 0; i < 3; i++) n.RequestInterstitial(Zone, r => errors.Add("ok " + r.Kind), errors.Add);
        f.Frame();
        Assert.Equal(["first", "second", "ok Interstitial"], errors);

        string id = Fill(f, n, AdKind.Interstitial);
        n.ShowInterstitial(id, null, null, errors.Add);
        f.Frame();
        Assert.Equal("busy", errors[^1]);
        Assert.Null(n.Showing);
        // The scripted show error did not use up the response, so the same id can be shown again.
        // Showing is set within the call, with no frame step in between.
        n.ShowInterstitial(id, null, null, errors.Add);
        Assert.NotNull(n.Showing);
    }

    [Fact]
    public void RewardedVideoPaysOnlyWhenWatchedToTheEndInRealTime()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        int rewarded = 0, closed = 0;
        string id = Fill(f, n, AdKind.RewardedVideo);
        f.Ctx.Time.TimeScale = 0; // the game is paused while the video runs
        n.ShowRewardedVideo(id, null, _ => rewarded++, _ => closed++, _ => Assert.Fail("show error"));
        // Thirty frames are about half of the one-second video, so roughly 0.5 seconds remain
        // although the time scale is zero.
        f.Frames(30);
        Assert.Equal(0, rewarded);
        Assert.InRange(n.Showing!.Value.Remaining, 0.4f, 0.6f);
        // That makes 65 frames, just past the end. The reward is paid at that point, while the ad
        // stays on screen until CloseAd is called.
        f.Frames(35);
        Assert.Equal(1, rewarded);
        Assert.True(n.Showing!.Value.Finished);
        Assert.True(n.CloseAd());
        f.Frame();
        Assert.Equal(1, closed);
        Assert.Null(n.Showing);

        // A used response does not show again.
        string? error = null;
        n.ShowRewardedVideo(id, null, _ => rewarded++, null, e => error = e);
        f.Frame();
        Assert.Equal("Response already shown", error);
    }

    [Fact]
    public void ClosingARewardedVideoEarlyPaysNothingAndAnInterstitialCannotCloseEarly()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        int rewarded = 0, closed = 0;
        n.ShowRewardedVideo(Fill(f, n, AdKind.RewardedVideo), null, _ => rewarded++, _ => closed++, null);
        f.Frames(10);
        Assert.True(n.CloseAd());
        // Runs well past the length of the video, so a reward that was merely delayed by the early
        // close would be caught.
        f.Frames(120);
        Assert.Equal((0, 1), (rewarded, closed));

        n.ShowInterstitial(Fill(f, n, AdKind.Interstitial), null, _ => closed++, null);
        f.Frames(10);
        // A refused close leaves the ad up and raises no callback. After 70 frames in total the
        // second has passed and closing works; closed then goes from 1 to exactly 2, inside the
        // CloseAd call itself.
        Assert.False(n.CloseAd());
        f.Frames(60);
        Assert.True(n.CloseAd());
        Assert.Equal(2, closed);
    }

    [Fact]
    public void OnlyOneFullScreenAdShowsAtATime()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        // Both responses are filled before either is shown, so holding two is allowed and only
        // showing them together is refused.
        string a = Fill(f, n, AdKind.RewardedVideo), b = Fill(f, n, AdKind.RewardedVideo);
        string? error = null;
        n.ShowRewardedVideo(a, null, null, null, null);
        n.ShowRewardedVideo(b, null, null, null, e => error = e);
        f.Frame();
        Assert.Equal("Another ad is on the screen", error);
    }

    [Fact]
    public void BannerSitsAtTheBottomCentreAndFollowsDisplayHideAndDestroy()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        string id = Fill(f, n, AdKind.StandardBanner);
        n.ShowStandardBanner(id, BannerGravity.Bottom, BannerGravity.Bottom, null, null);
        f.Frame();
        Assert.True(n.BannerVisible);
        var strip = SceneObject.Find("Banner")!.GetComponent<RectTransform>()!;
        // The 320x50 banner measures 640x100, a scale of two. A bottom edge at 1080 and a centre
        // at 960 match a 1920x1080 screen.
        Assert.Equal(new Vector2(640, 100), strip.ScreenRect.Size);
        Assert.Equal(1080, strip.ScreenRect.YMax, 0.5f);
        Assert.Equal(960, strip.ScreenRect.X + strip.ScreenRect.Width / 2, 0.5f);

        n.HideStandardBanner();
        Assert.False(n.BannerVisible);
        n.DisplayStandardBanner();
        Assert.True(n.BannerVisible);
        // An id that is not the shown banner's must leave it alone. Hiding keeps the banner for a
        // later display, whereas destroying also removes its scene object, checked after a frame.
        n.DestroyStandardBanner("sb-other");
        Assert.True(n.BannerVisible);
        n.DestroyStandardBanner(id);
        f.Frame();
        Assert.False(n.BannerVisible);
        Assert.Null(SceneObject.Find("Banner"));
    }

    [Fact]
    public void NativeAdBringsItsPartsAndCountsTapsOnRegisteredObjects()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        var canvas = f.Canvas();
        var headline = UiFixture.Box(canvas, 100, 100, 300, 80, "Headline");
        NativeAdContent? content = null;
        string id = Fill(f, n, AdKind.NativeBanner);
        n.ShowNativeBanner(id, headline, c => content = c, _ => Assert.Fail("show error"));
        Assert.Null(content);
        f.Frame();
        Assert.NotNull(content);
        Assert.False(string.IsNullOrWhiteSpace(content!.Title));
        Assert.False(string.IsNullOrWhiteSpace(content.CallToActionText));
        Assert.True(content.LandscapeImage.Width > content.LandscapeImage.Height);

        n.RegisterNativeAdParts(id, headline.SceneObject, null);
        // The point lies inside the headline box, which spans x 100 to 400 and y 100 to 180.
        f.Click(new Vector2(200, 140));
        Assert.Equal(1, n.Clicks);
    }

    [Fact]
    public void NativeAdIsNotDeliveredToAnOwnerThatIsGone()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        var owner = UiFixture.Box(f.Canvas(), 0, 0, 10, 10);
        int opened = 0;
        string id = Fill(f, n, AdKind.NativeBanner);
        // Set after Fill, which expects its answer in one frame. The longer delay lets the owner
        // be destroyed before the content is due, and the four frames below go past that moment.
        n.Settings.answerFrames = 3;
        n.ShowNativeBanner(id, owner, _ => opened++, null);
        SceneObject.Destroy(owner.SceneObject); // takes effect at the end of the frame
        f.Frames(4);
        Assert.Equal(0, opened);
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheNetworkGoesOn()
    {
        using var f = new UiFixture();
        var n = Ready(f);
        int later = 0;
        // Both answers fall due in the same frame, so the exception from the first must not stop
        // the second from being delivered.
        n.RequestRewardedVideo(Zone, _ => throw new InvalidOperationException("boom"), null);
        n.RequestRewardedVideo(Zone, _ => later++, null);
        f.Frame();
        Assert.Equal(1, later);
        Assert.True(f.Ctx.Log.Contains("[AdNetwork] A callback failed"));
    }
}
