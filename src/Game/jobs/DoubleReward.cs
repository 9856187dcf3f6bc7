using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>The "X2" offer every job and race makes at its result: a rewarded video pays the same amount again.</summary>
public static class DoubleReward
{
    /// <summary>
    /// Shows the button and binds it to one video; each earned reward pays <paramref name="amount"/> once more.
    /// Nothing to double (a result that paid 0) hides the button: a video for nothing would be a false offer.
    /// </summary>
    public static void Offer(Button? button, int amount)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.SceneObject.SetActive(amount > 0);
        if (amount <= 0) return;
        if (Widgets.LabelOf(button) is { } label) label.Text = "X2";
        button.OnClick.AddListener(() => Tapsell_RewardAd.ShowVideo(() =>
        {
            KsData.SetMoney(amount);
            KsData.SaveData();
        }, null, TapsellSettings.DoubleScoreZoneID));
    }
}
