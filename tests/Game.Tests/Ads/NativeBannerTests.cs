/*
 * Checks when the native banner asks for an ad, how it fills its panel and when it can be closed.
 * Requests depend on the tutorial key in Prefs, so tests that want an ad set the key before Scene
 * builds the scene. Scene hands back the built objects, and a few frames then let the request and
 * its answer pass through to the panel.
 */
using CityDrive.Game.Online;

namespace CityDrive.Game.Tests.Ads;

public class NativeBannerTests
{
    /// <summary>
    /// The tune action runs while the scene is being built, so flags, delay and zone are in place
    /// before the banner's first frame. The result is assigned inside the builder, which has to
    /// have run by the time LoadScene returns.
    /// </summary>
    private static AdSceneObjects Scene(AdKit kit, Action<Tapsell_BannerNative>? tune = null)
    {
        AdSceneObjects? ads = null;
        kit.T.LoadScene("Native", s =>
        {
            ads = AdScene.AddTo(s);
            tune?.Invoke(ads.NativeBanner);
        });
        return ads!;
    }

    [Fact]
    public void NothingIsRequestedBeforeTheTutorialHasEnded()
    {
        using var kit = new AdKit();
        var ads = Scene(kit);
        kit.Frames(5);
        Assert.Equal(0, kit.Count("request", Engine.Services.AdKind.NativeBanner));
        Assert.False(ads.NativeBanner.Pannel!.ActiveSelf);
    }

    [Fact]
    public void AnOpenedAdFillsThePanelAsPlainTextAndItsImage()
    {
        using var kit = new AdKit();
        Prefs.SetInt(Tapsell_BannerNative.TutorialEndedKey, 1);
        var n = Scene(kit).NativeBanner;
        kit.Frames(4);
        Assert.Equal(AdKit.NativeZone, Assert.Single(kit.Calls("request", Engine.Services.AdKind.NativeBanner)).ZoneId);
        Assert.True(n.Pannel!.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(n.adHeadLine!.Text));
        Assert.False(string.IsNullOrEmpty(n.adDescripton!.Text));
        Assert.False(string.IsNullOrEmpty(n.adButtonText!.Text));
        Assert.NotNull(n.adImage!.Texture);
        Assert.Equal(1, kit.Count("register"));
    }

    /// <summary>
    /// The direction override U+202E and the bell U+0007 are dropped, a line break becomes a space,
    /// and markup stays as literal characters.
    /// </summary>
    [Theory]
    [InlineData("عنوان\u202E تبلیغ\n", "عنوان تبلیغ ")]
    [InlineData("<b>Sale</b>\u0007", "<b>Sale</b>")]
    public void AdTextsAreKeptAsPlainText(string given, string shown) =>
        Assert.Equal(shown, Tapsell_BannerNative.PlainText(given));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCloseButtonComesAfterTheDelayInRealTimeWhilePaused(bool withFill)
    {
        using var kit = new AdKit();
        Prefs.SetInt(Tapsell_BannerNative.TutorialEndedKey, 1);
        var n = Scene(kit, b => { b.DelayForCLoseButton = 1f; if (!withFill) b.CloseFill = null; }).NativeBanner;
        // A time scale of zero stops game time, so the button can only appear if the delay counts
        // real time.
        Time.TimeScale = 0;
        kit.Frames(4);
        Assert.True(n.Pannel!.ActiveSelf);
        Assert.False(n.CloseAdButton!.SceneObject.ActiveSelf);
        // At 60 frames a second, 30 frames are about half of the 1 s delay, hence a fill near 0.5;
        // the 40 after them pass its end.
        kit.Frames(30);
        Assert.False(n.CloseAdButton.SceneObject.ActiveSelf);
        if (withFill) Assert.InRange(n.CloseFill!.FillAmount, 0.4f, 0.6f);
        kit.Frames(40);
        Assert.True(n.CloseAdButton.SceneObject.ActiveSelf);
        if (withFill) Assert.False(n.CloseFill!.SceneObject.ActiveSelf);

        n.CloseAdButton.Press();
        Assert.False(n.Pannel.ActiveSelf);
    }

    [Fact]
    public void BothShowFlagsOnTheFirstActivationAskForTwoAds()
    {
        using var kit = new AdKit();
        Prefs.SetInt(Tapsell_BannerNative.TutorialEndedKey, 1);
        // Each flag triggers a request of its own, so the two together give two, and the banner's
        // own ZoneID replaces the configured native zone.
        Scene(kit, b => { b.OnEnableShow = true; b.OnStartShow = true; b.ZoneID = "eeeeeeeeeeeeeeeeeeeeeee5"; });
        kit.Frames(4);
        var requests = kit.Calls("request", Engine.Services.AdKind.NativeBanner).ToList();
        Assert.Equal(2, requests.Count);
        Assert.All(requests, r => Assert.Equal("eeeeeeeeeeeeeeeeeeeeeee5", r.ZoneId));
    }
}
