/*
 * Plays an interstitial as a chain of callbacks: initialise the network, request an ad for the
 * zone, then show the response that comes back. One TapsellAdCall travels through the chain, so
 * the request and show steps report their errors to the same object.
 */
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Online;

/// <summary>Interstitial ads, unless the ad switch is on; as a component from its own button and, if set, on its first frame.</summary>
public class Tapsell_InterstitialAd : Component
{
    public bool ShowAdOnStart;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(ShowVideo);
        if (ShowAdOnStart) ShowVideo();
    }

    public static void ShowVideo()
    {
        if (TapsellSettings.IsAdOff()) return;
        var call = new TapsellAdCall { ZoneId = TapsellSettings.InterstitialZoneID };
        // No failure action is passed, so when the address cannot be reached the call ends without
        // an ad.
        Tapsell_Initilizer.Initilize(() => Request(call));
    }

    private static void Request(TapsellAdCall call) =>
        TapsellSettings.Network.RequestInterstitial(call.ZoneId,
            response =>
            {
                call.Refill();
                Show(call, response.ResponseId);
            },
            _ => call.OnError(() => Request(call), null));

    /// <summary>
    /// A failed show hands OnError a retry with the same response id, not a new request.
    /// </summary>
    private static void Show(TapsellAdCall call, string responseId) =>
        TapsellSettings.Network.ShowInterstitial(responseId, null, null, _ => call.OnError(() => Show(call, responseId), null));
}
