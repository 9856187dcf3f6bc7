using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A plain coin button: raises its event when the player can pay the price; too few coins do nothing.</summary>
public class Purchase : Component
{
    public int Price;
    public GameEvent OnSuccessfull = new();

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Buy);

    public void Buy()
    {
        if (KsData.SetPurchase(Price)) OnSuccessfull.Invoke();
    }
}
