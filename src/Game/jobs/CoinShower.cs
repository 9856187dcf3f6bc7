using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Writes the coin balance into its text every <see cref="UpdateRate"/> seconds while its object is active.</summary>
public class CoinShower : Component
{
    public float StartDelay;
    public float UpdateRate = 0.5f;
    public Label? text;

    protected override void OnEnable() => StartRoutine(Show());

    private IEnumerator<object?> Show()
    {
        yield return Wait.Seconds(StartDelay);
        while (true)
        {
            if (text is not null) text.Text = KsData.Data.Money.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(UpdateRate);
        }
    }
}
