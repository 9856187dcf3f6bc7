/*
 * Requests a native ad, fills the game's panel with it and holds back the close button for a
 * while. ShowBanner creates one TapsellAdCall, which travels through Request and Show, so both
 * stages draw on the same retry budget. Opened then fills whichever parts are assigned and starts
 * the countdown. Callbacks and retries can arrive on later frames, so each stage first checks that
 * the component still exists.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Online;

/// <summary>
/// A native ad laid out in the game's own panel once the first-run tutorial has ended and the ad switch is off;
/// its close button shows after a real-time countdown.
/// </summary>
public class Tapsell_BannerNative : Component
{
    /// <summary>The tutorial's end key; native ads wait for it.</summary>
    public const string TutorialEndedKey = "Toturial Has Ended";
    private const int MaxTextLength = 300;

    public string ZoneID = "";
    public float DelayForCLoseButton = 3;
    public Image? CloseFill;
    public SceneObject? Pannel;
    public Button? CloseAdButton;
    public Label? adHeadLine;
    public Label? adDescripton;
    public Label? adButtonText;
    public RawImage? adImage;
    public bool OnEnableShow = true;
    public bool OnStartShow;

    /// <summary>
    /// The latest countdown, kept so that a new ad can stop it before starting its own.
    /// </summary>
    private Routine? _countdown;

    protected override void OnEnable()
    {
        if (OnEnableShow) ShowBanner();
    }

    protected override void Start()
    {
        // Added in Start, which runs once; in OnEnable, each re-enable would add another listener.
        CloseAdButton?.OnClick.AddListener(() => Pannel?.SetActive(false));
        if (OnStartShow) ShowBanner();
    }

    public void ShowBanner()
    {
        // A refused call is not remembered: once the conditions change, ShowBanner must be called
        // again.
        if (!Prefs.HasKey(TutorialEndedKey) || TapsellSettings.IsAdOff()) return;
        var call = new TapsellAdCall { ZoneId = string.IsNullOrEmpty(ZoneID) ? TapsellSettings.NativeBannerZoneID : ZoneID };
        Tapsell_Initilizer.Initilize(() => Request(call));
    }

    private void Request(TapsellAdCall call)
    {
        if (IsDestroyed) return;
        TapsellSettings.Network.RequestNativeBanner(call.ZoneId,
            response =>
            {
                // Errors spent on requesting do not count against showing: after three failed
                // requests the budget is 2, and this sets it back to 5.
                call.Refill();
                Show(call, response.ResponseId);
            },
            _ => call.OnError(() => Request(call), null));
    }

    private void Show(TapsellAdCall call, string responseId)
    {
        if (IsDestroyed) return;
        // A failed show retries with the same response id and requests no new ad.
        TapsellSettings.Network.ShowNativeBanner(responseId, this, Opened, _ => call.OnError(() => Show(call, responseId), null));
    }

    private void Opened(Engine.Services.NativeAdContent ad)
    {
        if (IsDestroyed) return;
        Pannel?.SetActive(true);
        if (adHeadLine is not null) adHeadLine.Text = PlainText(ad.Title);
        if (adButtonText is not null) adButtonText.Text = PlainText(ad.CallToActionText);
        if (adDescripton is not null) adDescripton.Text = PlainText(ad.Description);
        if (adImage is not null) adImage.Texture = ad.LandscapeImage;
        TapsellSettings.Network.RegisterNativeAdParts(ad.ResponseId, adImage?.SceneObject, adHeadLine?.SceneObject, adButtonText?.SceneObject, adDescripton?.SceneObject);
        StopRoutine(_countdown);
        _countdown = IsActiveAndEnabled ? StartRoutine(CloseCountdown()) : null;
    }

    // Real time, so the close button comes also while the game is paused.
    private IEnumerator<object?> CloseCountdown()
    {
        CloseAdButton?.SceneObject.SetActive(false);
        CloseFill?.SceneObject.SetActive(true);
        // An infinite delay would never count down, so non-finite values become 0. Zero or less
        // skips the loop, which shows the button at once and avoids dividing by zero.
        float delay = float.IsFinite(DelayForCLoseButton) ? DelayForCLoseButton : 0;
        float remaining = delay;
        while (remaining > 0)
        {
            // The fill runs from 1 towards 0: with a delay of 3 and 2.25 seconds remaining it is
            // 0.75.
            if (CloseFill is not null) CloseFill.FillAmount = remaining / delay;
            remaining -= Time.UnscaledDeltaTime;
            yield return null;
        }
        CloseFill?.SceneObject.SetActive(false);
        CloseAdButton?.SceneObject.SetActive(true);
    }

    /// <summary>Ad texts as plain text: no control characters, no direction overrides, a bounded length.</summary>
    internal static string PlainText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, MaxTextLength));
        foreach (char c in text)
        {
            // The limit counts characters kept, not characters read, so dropped ones use none of
            // it.
            if (sb.Length >= MaxTextLength) break;
            // Line feeds and tabs become spaces to keep words apart; other controls vanish, so
            // "A\r\nB" gives "A B".
            if (char.IsControl(c)) { if (c is '\n' or '\t') sb.Append(' '); continue; }
            if (c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069') continue;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
