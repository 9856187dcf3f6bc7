using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>Shows the player's coins; the text is rebuilt only when the amount changes.</summary>
public sealed class CoinsText : Component
{
    public Label? Label;
    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        int money = KsData.Data.Money;
        if (money == _shown || Label is null) return;
        _shown = money;
        Label.Text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
