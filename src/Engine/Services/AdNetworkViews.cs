/*
 * Builds the ad views on their own canvases and runs the full-screen ad's countdown. AdNetwork
 * calls AdViews.BuildOverlay and then AdOverlay.Begin; Update counts down and runs the finished
 * action, and TryClose gives the overlay back to the network before running the closed action.
 * AdBanner only carries its response, as the network switches and destroys its scene object. Taps
 * reach AdNetwork.Clicked through AdClickArea or the call-to-action button.
 */
using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Engine.Services;

/// <summary>The network's full-screen ad: the picture, its texts, a countdown in real time and a close button.</summary>
internal sealed class AdOverlay : Component
{
    /// <summary>
    /// BuildOverlay fills these five before Begin is called; Refresh uses all but Network without a
    /// null check.
    /// </summary>
    internal AdNetwork Network = null!;
    internal AdResponse Response = null!;
    internal Label Countdown = null!;
    internal Image Progress = null!;
    internal SceneObject CloseButton = null!;
    /// <summary>
    /// Each is cleared before it is invoked, so it runs at most once per Begin.
    /// </summary>
    private Action? _finished, _closed;
    private float _length;
    private bool _closableEarly;

    internal float Remaining { get; private set; }
    internal bool Finished { get; private set; }

    /// <summary>
    /// Must run before the first Update: with Remaining still at 0, that Update would mark the ad
    /// finished, and Begin does not reset Finished.
    /// </summary>
    internal void Begin(AdResponse r, float seconds, bool closableEarly, Action? finished, Action? closed)
    {
        Response = r;
        // A length of 0 or less becomes 0.1 and NaN or infinity becomes 5, so the countdown always
        // ends and Refresh has a positive divisor.
        _length = float.IsFinite(seconds) ? MathF.Max(0.1f, seconds) : 5f;
        Remaining = _length;
        _closableEarly = closableEarly;
        _finished = finished;
        _closed = closed;
        // Draws the starting state now, so the countdown text is not blank until the first Update.
        Refresh();
    }

    // Real time, so the ad runs out while the game is paused too.
    protected override void Update()
    {
        if (Finished) return;
        Remaining = MathF.Max(0, Remaining - Context.Time.UnscaledDeltaTime);
        if (Remaining <= 0)
        {
            // Set before the action runs, so an action that calls CloseAd finds the ad closable.
            Finished = true;
            var f = _finished;
            _finished = null;
            f?.Invoke();
        }
        // Also reached on the finishing frame, which switches the text and reveals the close
        // button.
        Refresh();
    }

    /// <summary>
    /// Used by both the close button and AdNetwork.CloseAd; false means an interstitial is still
    /// counting down.
    /// </summary>
    internal bool TryClose()
    {
        if (!Finished && !_closableEarly) return false;
        var c = _closed;
        _closed = null;
        // Dropping the finished action is what withholds the reward from a video closed early.
        _finished = null;
        // The network lets go of the overlay before the closed action runs, so that action can
        // show another ad at once.
        Network.OverlayClosed(this);
        c?.Invoke();
        return true;
    }

    private void Refresh()
    {
        // Rounded up, so 4.2 seconds left reads 5 and the text never reads 0 while time remains.
        string secs = ((int)MathF.Ceiling(Remaining)).ToString(CultureInfo.InvariantCulture);
        bool rewarded = Response.Kind == AdKind.RewardedVideo;
        Countdown.Text = Finished
            ? (rewarded ? "جایزه شما ثبت شد" : "می‌توانید تبلیغ را ببندید")
            : (rewarded ? $"جایزه تا {secs} ثانیه دیگر" : $"بستن تا {secs} ثانیه دیگر");
        // Grows from 0 to 1: with 2 of 5 seconds left it is 0.6.
        Progress.FillAmount = _length <= 0 ? 1 : 1 - Remaining / _length;
        // Shown from the start for a rewarded video, but only after the countdown for an
        // interstitial.
        CloseButton.SetActive(Finished || _closableEarly);
    }
}

/// <summary>The standard banner on its own canvas; the network shows, hides and removes it.</summary>
internal sealed class AdBanner : Component
{
    /// <summary>
    /// Lets the network compare ids before it destroys the banner.
    /// </summary>
    internal AdResponse Response = null!;
}

/// <summary>Turns taps on a UI object into taps on an ad.</summary>
internal sealed class AdClickArea : Component, IPointerClickHandler
{
    internal AdNetwork? Network;
    internal AdResponse? Response;

    public void OnPointerClick(PointerEventData e)
    {
        // RegisterNativeAdParts adds the component first and sets these after, so a tap on an
        // unset area is ignored.
        if (Network is not null && Response is not null) Network.Clicked(Response);
    }
}

/// <summary>Builds the network's UI: it lives outside any scene, above the game's canvases.</summary>
internal static class AdViews
{
    /// <summary>
    /// Higher than the banner's order, so a full-screen ad covers a visible banner.
    /// </summary>
    public const int OverlaySortOrder = 32000;
    public const int BannerSortOrder = 31000;
    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.05f);

    public static AdOverlay BuildOverlay(AdNetwork network, AdResponse r)
    {
        var canvas = Widgets.NewCanvas("Ad Overlay", OverlaySortOrder);
        // Kept across scene loads, so changing scene does not end the ad or lose its callbacks.
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        var back = Widgets.NewImage("Backdrop", canvas, Backdrop);
        back.RectTransform.Stretch(); // catches every pointer so the game under it sees none

        // The 960 by 540 picture and its 1024 by 576 frame are both 16:9, so it is not distorted.
        var art = Widgets.NewObject("Picture", canvas).SceneObject.AddComponent<RawImage>(i => i.Texture = network.Landscape(r.Ad));
        art.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1024, 576), new Vector2(0, -110));
        Click(network, r, art.SceneObject);

        var title = Widgets.NewLabel("Title", canvas, r.Ad.Title, 54, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1500, 76), new Vector2(0, 235));
        var body = Widgets.NewLabel("Description", canvas, r.Ad.Description, 34, Widgets.Muted, TextAnchor.MiddleCenter);
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1500, 56), new Vector2(0, 300));
        // The button reports the tap itself and needs no AdClickArea.
        var cta = Widgets.NewButton("Call To Action", canvas, r.Ad.CallToAction, Widgets.Accent, 36, () => network.Clicked(r));
        cta.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 90), new Vector2(0, 390));

        var badge = Widgets.NewImage("Ad Badge", canvas, new Color(0.98f, 0.78f, 0.15f), "rounded_small");
        badge.RectTransform.Place(new Vector2(1, 0), new Vector2(120, 56), new Vector2(-150, 52));
        var badgeText = Widgets.NewLabel("Text", badge, "تبلیغ", 30, new Color(0.1f, 0.08f, 0.02f), TextAnchor.MiddleCenter, bold: true);
        badgeText.RectTransform.Stretch();

        var pill = Widgets.NewImage("Countdown", canvas, new Color(1, 1, 1, 0.12f), "rounded");
        pill.RectTransform.Place(new Vector2(0, 0), new Vector2(520, 80), new Vector2(40, 40));
        var count = Widgets.NewLabel("Text", pill, "", 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Stretch(10);

        var close = Widgets.NewButton("Close", canvas, "", Widgets.Neutral);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(84, 84), new Vector2(-40, 38));
        var cross = Widgets.NewImage("Cross", close, Color.White, "close");
        cross.RectTransform.Stretch(20);
        // Lets taps on the cross reach the button beneath it.
        cross.RaycastTarget = false;

        var bar = Widgets.NewImage("Progress", canvas, new Color(1, 1, 1, 0.15f));
        // Anchored along the whole bottom edge, where y is 1; a SizeDelta of 0 by 10 then means
        // full width and 10 units high.
        bar.RectTransform.AnchorMin = new Vector2(0, 1); bar.RectTransform.AnchorMax = new Vector2(1, 1);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1); bar.RectTransform.SizeDelta = new Vector2(0, 10); bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var fill = Widgets.NewImage("Fill", bar, new Color(0.98f, 0.78f, 0.15f));
        fill.RectTransform.Stretch();
        // Refresh drives the bar through FillAmount, which needs the Filled type.
        fill.Type = ImageType.Filled;

        var overlay = canvas.SceneObject.AddComponent<AdOverlay>(o =>
        {
            o.Network = network; o.Response = r; o.Countdown = count; o.Progress = fill; o.CloseButton = close.SceneObject;
        });
        // The result is ignored because TryClose itself decides whether closing is allowed.
        close.OnClick.AddPersistentListener(() => overlay.TryClose());
        return overlay;
    }

    public static AdBanner BuildBanner(AdNetwork network, AdResponse r, BannerGravity horizontal, BannerGravity vertical)
    {
        var canvas = Widgets.NewCanvas("Ad Banner", BannerSortOrder);
        SceneObject.DontDestroyOnLoad(canvas.SceneObject);
        // Limited to 0.5 to 4, with 2 for NaN or infinity. A setting of 10 gives 4, which makes a
        // 320x50 banner 1280 by 200.
        float k = float.IsFinite(network.Settings.bannerScale) ? Math.Clamp(network.Settings.bannerScale, 0.5f, 4f) : 2f;
        var size = new Vector2(r.Size.Width, r.Size.Height) * k;
        // Values that do not fit an axis fall back: horizontally to the centre, and vertically, on
        // the next line, to the bottom.
        float ax = horizontal switch { BannerGravity.Left => 0, BannerGravity.Right => 1, _ => 0.5f };
        float ay = vertical switch { BannerGravity.Top => 0, BannerGravity.Center => 0.5f, _ => 1 };
        var strip = Widgets.NewObject("Banner", canvas).SceneObject.AddComponent<RawImage>(i => i.Texture = network.BannerArt(r.Ad));
        strip.RectTransform.Place(new Vector2(ax, ay), size);
        Click(network, r, strip.SceneObject);

        var title = Widgets.NewLabel("Title", strip, r.Ad.Title, 17 * k, Color.White, TextAnchor.MiddleRight, bold: true);
        title.RectTransform.Stretch();
        // The left margin keeps the title clear of the painted car: at k = 2 it is 172 units,
        // while the car's box ends at 147 of the picture's 640 pixels.
        title.RectTransform.OffsetMin = new Vector2(86 * k, 4 * k);
        title.RectTransform.OffsetMax = new Vector2(-10 * k, -4 * k);
        // A long title shrinks on one line, at k = 2 from 34 down to 8, and does not wrap.
        title.AutoSize = true; title.MinSize = 8; title.MaxSize = 17 * k; title.Wrap = false;

        var badge = Widgets.NewImage("Ad Badge", strip, new Color(0.98f, 0.78f, 0.15f), "rounded_small");
        badge.RectTransform.Place(new Vector2(0, 0), new Vector2(30 * k, 14 * k), new Vector2(3 * k, 3 * k));
        // Leaves taps on the badge to the strip, which carries the click area.
        badge.RaycastTarget = false;
        var badgeText = Widgets.NewLabel("Text", badge, "تبلیغ", 9 * k, new Color(0.1f, 0.08f, 0.02f), TextAnchor.MiddleCenter, bold: true);
        badgeText.RectTransform.Stretch();

        // Placed on the canvas object, so hiding or destroying the component's SceneObject takes
        // the whole banner with it.
        return canvas.SceneObject.AddComponent<AdBanner>(b => b.Response = r);
    }

    private static void Click(AdNetwork network, AdResponse r, SceneObject o) =>
        o.AddComponent<AdClickArea>(a => { a.Network = network; a.Response = r; });
}
