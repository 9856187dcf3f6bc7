using CityDrive.Engine.UI;

namespace CityDrive.Game.Online;

/// <summary>Coins for a watched rewarded video, from the button on this object.</summary>
public class FreeCoinButton : Component
{
    public int FreeCoinAmount;

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(() => Tapsell_RewardAd.ShowVideo(Reward));
    }

    // Runs also when this object is gone by the time the video ends: the coins were earned.
    private void Reward() => KsData.SetMoney(FreeCoinAmount);
}
