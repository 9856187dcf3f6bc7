using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game;

/// <summary>
/// A lock panel for an item bought with coins or with a number of watched rewarded videos; raises
/// <see cref="SuccessfullPurchase"/> on each unlock, and the unlocked feature decides what that buys.
/// </summary>
public class PayOrPlayAd : Component
{
    public string ZoneID = "";
    public int RemainAd;
    public int Price;
    public bool CloseAfterSuccessfullBuy = true;
    public Button? PayButton, PlayAdButton, CloseButton;
    public Label? CoinTitle, RemainAdTitle;
    public GameEvent SuccessfullPurchase = new();
    [NotSerialized] public int RemainAdCurrent;

    protected override void Start()
    {
        PayButton?.OnClick.AddListener(Purchase);
        PlayAdButton?.OnClick.AddListener(PlayAd);
        CloseButton?.OnClick.AddListener(Close);
        UpdateText();
    }

    public void UpdateText()
    {
        if (CoinTitle is not null) CoinTitle.Text = Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (RemainAdTitle is not null) RemainAdTitle.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{RemainAd}/{RemainAdCurrent}");
    }

    public void PlayAd() => Tapsell_RewardAd.ShowVideo(Rewarded, null, ZoneID);

    // The video may pay after the panel is gone (scene left, panel destroyed): the watched ad still counts
    // and can still unlock; only the dead panel's texts and visibility are left alone.
    private void Rewarded()
    {
        RemainAdCurrent++;
        if (RemainAdCurrent < RemainAd)
        {
            if (!IsDestroyed) UpdateText();
            return;
        }
        RemainAdCurrent = 0;
        if (!IsDestroyed) UpdateText();
        SuccessFullBuyEvent();
    }

    public void Purchase()
    {
        if (KsData.SetPurchase(Price)) SuccessFullBuyEvent();
        else Popup(NotificationType.Failure, GarageMessages.InsufficientBalance);
    }

    public void SuccessFullBuyEvent()
    {
        SuccessfullPurchase.Invoke();
        Popup(NotificationType.Success, GarageMessages.ItemBought);
        if (!IsDestroyed) SceneObject.SetActive(!CloseAfterSuccessfullBuy);
    }

    public void Close() => SceneObject.SetActive(false);

    private static void Popup(NotificationType type, string title) =>
        Qel_Notification.Notif(new Qel_Notification_Message((int)type, 2f, title, "", null, null, null));

    protected override void OnDestroy()
    {
        PayButton?.OnClick.RemoveListener(Purchase);
        PlayAdButton?.OnClick.RemoveListener(PlayAd);
        CloseButton?.OnClick.RemoveListener(Close);
    }
}
