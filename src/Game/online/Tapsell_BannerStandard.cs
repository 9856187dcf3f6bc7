using CityDrive.Engine.Services;

namespace CityDrive.Game.Online;

/// <summary>The standard 320x50 banner at the bottom of the screen, shown while this component is enabled.</summary>
public class Tapsell_BannerStandard : Component
{
    private string ResponseId = "";

    internal string CurrentResponseId => ResponseId;

    protected override void Start() => RequestStandardBanner();

    // These follow the component whatever the ad switch says.
    protected override void OnEnable() => TapsellSettings.Network.DisplayStandardBanner();
    protected override void OnDisable() => TapsellSettings.Network.HideStandardBanner();
    protected override void OnDestroy() => TapsellSettings.Network.DestroyStandardBanner(ResponseId);

    public void RequestStandardBanner()
    {
        if (TapsellSettings.IsAdOff()) return;
        var call = new TapsellAdCall { ZoneId = TapsellSettings.StandardBannerZoneID };
        Tapsell_Initilizer.Initilize(() => Request(call));
    }

    private void Request(TapsellAdCall call)
    {
        if (IsDestroyed) return;
        TapsellSettings.Network.RequestStandardBanner(call.ZoneId, AdSize.Banner320x50,
            response =>
            {
                call.Refill();
                Show(call, response.ResponseId);
            },
            _ => call.OnError(() => Request(call), null));
    }

    private void Show(TapsellAdCall call, string responseId)
    {
        // A banner that arrives after its owner is gone would have no one to remove it.
        if (IsDestroyed) return;
        var network = TapsellSettings.Network;
        network.ShowStandardBanner(responseId, BannerGravity.Bottom, BannerGravity.Bottom, null,
            _ => call.OnError(() => Show(call, responseId), null));
        ResponseId = responseId;
        if (!IsActiveAndEnabled) network.HideStandardBanner();
    }
}
