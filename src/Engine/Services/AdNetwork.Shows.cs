/*
 * Shows the ads that earlier requests brought in, as a full-screen overlay, a standard banner or
 * native content. A show records the call, has Showable check the response's id and kind, marks
 * the response Used so it works once, and then builds the view through AdViews or, for a native
 * ad, the content. Refusals reach onError through Later, in a later BeginFrame, while onOpened of
 * an overlay or banner runs inside the show call itself. _overlay and _banner each track a single
 * live view, and taps end in Clicked.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Services;

/// <summary>What the full-screen ad overlay is showing, for tests and tools.</summary>
public readonly record struct AdShowState(AdKind Kind, string ResponseId, float Remaining, bool Finished);

public sealed partial class AdNetwork
{
    /// <summary>
    /// Can still point at a component destroyed elsewhere, so readers test IsDestroyed and not just
    /// null.
    /// </summary>
    private AdOverlay? _overlay;
    private AdBanner? _banner;
    /// <summary>
    /// HouseAd is a record, so the key compares by value and equal ads share one picture.
    /// </summary>
    private readonly Dictionary<HouseAd, Texture> _art = new();
    private readonly Dictionary<HouseAd, Texture> _bannerArt = new();

    /// <summary>The video or interstitial on the screen, if any.</summary>
    public AdShowState? Showing => _overlay is { IsDestroyed: false } o ? new AdShowState(o.Response.Kind, o.Response.ResponseId, o.Remaining, o.Finished) : null;

    /// <summary>Closes the ad on the screen as the player's close button would; false when it cannot be closed yet.</summary>
    public bool CloseAd() => _overlay is { IsDestroyed: false } o && o.TryClose();

    /// <summary>Whether a standard banner is on the screen.</summary>
    public bool BannerVisible => _banner is { IsDestroyed: false } b && b.SceneObject.ActiveSelf;
    /// <summary>
    /// Still gives the id while the banner is hidden, unlike BannerVisible.
    /// </summary>
    public string BannerResponseId => _banner is { IsDestroyed: false } b ? b.Response.ResponseId : "";

    public int Clicks { get; private set; }

    // ------------------------------------------------------------------ full-screen ads

    public void ShowRewardedVideo(string responseId, Action<AdResponse>? onOpened, Action<AdResponse>? onRewarded, Action<AdResponse>? onClosed, Action<string>? onError)
    {
        // Recorded before the checks, so refused shows appear in Calls too.
        Record("show", AdKind.RewardedVideo, "", responseId ?? "");
        if (!OpenOverlay(responseId, AdKind.RewardedVideo, onError, out var r)) return;
        // The player may close early, but TryClose then drops the finished action and no reward is
        // paid.
        _overlay!.Begin(r, Settings.rewardedSeconds, closableEarly: true,
            finished: () =>
            {
                Callback(onRewarded, r);
                // Each Callback is guarded on its own, so a fault in the first report does not
                // stop the second.
                if (Settings.reportRewardTwice) Callback(onRewarded, r);
            },
            closed: () => Callback(onClosed, r));
        // Begin only sets the countdown up, so onOpened runs before any reward.
        Callback(onOpened, r);
    }

    public void ShowInterstitial(string responseId, Action<AdResponse>? onOpened, Action<AdResponse>? onClosed, Action<string>? onError)
    {
        Record("show", AdKind.Interstitial, "", responseId ?? "");
        if (!OpenOverlay(responseId, AdKind.Interstitial, onError, out var r)) return;
        // Nothing is paid at the end, and the overlay refuses to close until its countdown has run
        // out.
        _overlay!.Begin(r, Settings.interstitialSeconds, closableEarly: false, finished: null, closed: () => Callback(onClosed, r));
        Callback(onOpened, r);
    }

    /// <summary>
    /// On false the response is null and the error is already queued, so callers must return at
    /// once.
    /// </summary>
    private bool OpenOverlay(string? responseId, AdKind kind, Action<string>? onError, out AdResponse response)
    {
        response = null!;
        AdResponse? r = null;
        string error;
        // Tested before Showable, so a show refused for this reason neither uses up a scripted
        // show error nor spends the response.
        if (_overlay is { IsDestroyed: false }) error = "Another ad is on the screen";
        else r = Showable(responseId ?? "", kind, out error);
        if (r is null)
        {
            Later(() => Callback(onError, error));
            return false;
        }
        r.Used = true;
        response = r;
        _overlay = AdViews.BuildOverlay(this, r);
        return true;
    }

    /// <summary>
    /// Called by the overlay as it closes. The comparison keeps an older overlay from clearing the
    /// reference to a newer one.
    /// </summary>
    internal void OverlayClosed(AdOverlay o)
    {
        if (_overlay == o) _overlay = null;
        SceneObject.Destroy(o.SceneObject);
    }

    // ------------------------------------------------------------------ standard banner

    public void ShowStandardBanner(string responseId, BannerGravity horizontal, BannerGravity vertical, Action<AdResponse>? onOpened, Action<string>? onError)
    {
        Record("show", AdKind.StandardBanner, "", responseId ?? "");
        var r = Showable(responseId ?? "", AdKind.StandardBanner, out var error);
        // Leaves before the old banner is touched, so a failed show keeps the present one on the
        // screen.
        if (r is null) { Later(() => Callback(onError, error)); return; }
        r.Used = true;
        if (_banner is { IsDestroyed: false } old) SceneObject.Destroy(old.SceneObject);
        _banner = AdViews.BuildBanner(this, r, horizontal, vertical);
        Callback(onOpened, r);
    }

    public void DisplayStandardBanner()
    {
        Record("display", AdKind.StandardBanner, "", BannerResponseId);
        if (_banner is { IsDestroyed: false } b) b.SceneObject.SetActive(true);
    }

    public void HideStandardBanner()
    {
        Record("hide", AdKind.StandardBanner, "", BannerResponseId);
        // Only deactivated: _banner stays set, so DisplayStandardBanner can bring it back without
        // a new request.
        if (_banner is { IsDestroyed: false } b) b.SceneObject.SetActive(false);
    }

    public void DestroyStandardBanner(string responseId)
    {
        Record("destroy", AdKind.StandardBanner, "", responseId ?? "");
        // The id must match the current banner: once sb-2 has replaced sb-1, destroying sb-1
        // leaves sb-2 alone.
        if (_banner is { IsDestroyed: false } b && b.Response.ResponseId == responseId)
        {
            SceneObject.Destroy(b.SceneObject);
            _banner = null;
        }
    }

    // ------------------------------------------------------------------ native banner

    /// <summary>Loads the native ad's parts through <paramref name="owner"/> and hands them over a frame later.</summary>
    public void ShowNativeBanner(string responseId, Component owner, Action<NativeAdContent>? onOpened, Action<string>? onError)
    {
        Record("show", AdKind.NativeBanner, "", responseId ?? "");
        var r = Showable(responseId ?? "", AdKind.NativeBanner, out var error);
        if (r is null || owner is null || owner.IsDestroyed)
        {
            // Showable left no message when it accepted the response, so the owner's failure
            // supplies one; otherwise Showable's own error stands.
            if (r is not null) error = "The owner of the native ad is gone";
            Later(() => Callback(onError, error));
            return;
        }
        r.Used = true;
        // The content, picture included, is put together now; only the handover waits.
        var content = new NativeAdContent
        {
            ResponseId = r.ResponseId,
            Title = r.Ad.Title,
            Description = r.Ad.Description,
            CallToActionText = r.Ad.CallToAction,
            LandscapeImage = Landscape(r.Ad),
        };
        // The images load through the owner: when it is gone by then, nothing is delivered.
        Later(() => { if (!owner.IsDestroyed) Callback(onOpened, content); });
    }

    /// <summary>Makes taps on these objects count as taps on the native ad.</summary>
    public void RegisterNativeAdParts(string responseId, params SceneObject?[] parts)
    {
        Record("register", AdKind.NativeBanner, "", responseId ?? "");
        // An id not held in _responses leaves the parts untouched and reports nothing.
        if (!_responses.TryGetValue(responseId ?? "", out var r)) return;
        foreach (var part in parts)
        {
            if (part is null || part.IsDestroyed) continue;
            // Reuses an existing click area, so registering a part again redirects its taps to the
            // new response and does not count them twice.
            var area = part.GetComponent<AdClickArea>() ?? part.AddComponent<AdClickArea>();
            area.Network = this;
            area.Response = r;
            if (part.GetComponent<Graphic>() is { } g) g.RaycastTarget = true;
        }
    }

    internal void Clicked(AdResponse r)
    {
        Record("click", r.Kind, r.ZoneId, r.ResponseId);
        Clicks++;
        if (string.IsNullOrEmpty(r.Ad.Url)) Log.Info($"[AdNetwork] House ad tapped ({r.ResponseId})");
        else UrlOpener.Of(_ctx).Open(r.Ad.Url);
    }

    internal Texture Landscape(HouseAd ad)
    {
        // Painted on first use and then kept, because 960 by 540 means working out 518,400 pixels
        // one by one.
        if (!_art.TryGetValue(ad, out var t)) _art[ad] = t = HouseAds.PaintLandscape(ad, 960, 540);
        return t;
    }

    internal Texture BannerArt(HouseAd ad)
    {
        // 640 by 100 is a 320x50 banner at the default bannerScale of 2.
        if (!_bannerArt.TryGetValue(ad, out var t)) _bannerArt[ad] = t = HouseAds.PaintBanner(ad, 640, 100);
        return t;
    }
}
