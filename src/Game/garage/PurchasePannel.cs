using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The car-definition garage's one floating purchase panel: Buy with its price, Choose, or the chosen mark,
/// each following the item it stands for. Buy charges the price it shows.
/// </summary>
public sealed class PurchasePannel : Component
{
    public SceneObject? BuyPannel;
    public Label? PriceTitle;
    public SceneObject? ChoosePannel;
    public SceneObject? ChoosenPannel;
    public GameEvent BuySuccessEvent = new();
    public GameEvent BuyFailedEvent = new();
    [NotSerialized] public Action? BuySuccessAction;
    [NotSerialized] public Action? ChooseAction;
    [NotSerialized] public Transform? ItemTransform;
    [NotSerialized] public int Price;

    public void ClearAllPannel()
    {
        BuyPannel?.SetActive(false);
        ChoosePannel?.SetActive(false);
        ChoosenPannel?.SetActive(false);
    }

    public void SetChoosenUI(Transform t)
    {
        ClearAllPannel();
        Follow(ChoosenPannel, t);
    }

    public void SetChooseUI(Transform t, Action choose)
    {
        ClearAllPannel();
        Follow(ChoosePannel, t);
        ChooseAction = () => { choose(); SetChoosenUI(t); };
    }

    public void SetBuyUI(Transform t, int price, Action buy)
    {
        ClearAllPannel();
        Follow(BuyPannel, t);
        Price = price;
        if (PriceTitle is not null) PriceTitle.Text = price.ToString(CultureInfo.InvariantCulture);
        BuySuccessAction = buy;
    }

    private static void Follow(SceneObject? pannel, Transform t)
    {
        if (pannel is null) return;
        pannel.SetActive(true);
        if (pannel.GetComponent<ItemFollower>() is { } f) { f.Target = t; f.LateUpdateNow(); }
    }

    /// <summary>The choose panel's button.</summary>
    public void Choose()
    {
        SceneObject.FindFirst<Spawner>()?.Save();
        ChooseAction?.Invoke();
    }

    /// <summary>The buy panel's button: pays the shown price, then the item's buy action runs.</summary>
    public void Buy()
    {
        if (BuySuccessAction is null) return;
        if (!KsData.SetPurchase(Price))
        {
            UIMassageController.PopMessage(0);
            return;
        }
        UIMassageController.PopMessage(1);
        var buy = BuySuccessAction;
        BuySuccessAction = null;
        buy();
    }
}
