using CityDrive.Engine.UI;

namespace CityDrive.Game.Online;

/// <summary>
/// Rewarded videos: the static <see cref="ShowVideo"/> is the one entry point for every video that pays
/// (X2 offers, coin-or-ad items, free coins); as a component it plays one from its own button.
/// </summary>
public class Tapsell_RewardAd : Component
{
    /// <summary>Raised when a video started by this object's button pays.</summary>
    public GameEvent RewardEvent = new();

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(() => ShowVideo(RewardEvent.Invoke));
    }

    /// <summary>
    /// Shows one rewarded video in <paramref name="zoneid"/> (empty = <see cref="TapsellSettings.RewardZoneID"/>).
    /// <paramref name="RewardAction"/> runs at most once, when the video is watched to the end, even when its
    /// caller is gone by then; <paramref name="FailedAction"/> runs when the network cannot be reached or the
    /// retries are spent. Closing the video early runs neither. The ad switch does not apply.
    /// </summary>
    public static void ShowVideo(Action? RewardAction, Action? FailedAction = null, string zoneid = "")
    {
        var call = new TapsellAdCall
        {
            ZoneId = string.IsNullOrEmpty(zoneid) ? TapsellSettings.RewardZoneID : zoneid,
            RewardAction = RewardAction,
            FailedAction = FailedAction,
        };
        Tapsell_Initilizer.Initilize(() => Request(call), FailedAction);
    }

    private static void Request(TapsellAdCall call) =>
        TapsellSettings.Network.RequestRewardedVideo(call.ZoneId,
            response =>
            {
                Show(call, response.ResponseId);
                call.Refill();
            },
            _ => call.OnError(() => Request(call), call.FailedAction));

    private static void Show(TapsellAdCall call, string responseId) =>
        TapsellSettings.Network.ShowRewardedVideo(responseId, null, _ => Pay(call), null,
            _ => call.OnError(() => Show(call, responseId), call.FailedAction));

    // The network may report a reward twice; the player earned one.
    private static void Pay(TapsellAdCall call)
    {
        if (call.Paid) return;
        call.Paid = true;
        try { call.RewardAction?.Invoke(); }
        catch (Exception e) { Log.Error($"[Tapsell] The reward action failed: {e}"); }
    }
}
