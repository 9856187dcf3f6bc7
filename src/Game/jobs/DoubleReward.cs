using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>The "X2" offer every job and race makes at its result: a rewarded video pays the same amount again.</summary>
public static class DoubleReward
{
    /// <summary>Shows the button and binds it to one video; each earned reward pays <paramref name="amount"/> once more.</summary>
    public static void Offer(Button? button, int amount)
    {
        if (button is null) return;
        button.SceneObject.SetActive(true);
        if (Widgets.LabelOf(button) is { } label) label.Text = "X2";
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => Tapsell_RewardAd.ShowVideo(() =>
        {
            KsData.SetMoney(amount);
            KsData.SaveData();
        }, null, TapsellSettings.DoubleScoreZoneID));
    }
}
