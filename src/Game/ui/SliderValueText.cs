using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Writes a slider's value, in multiples of <see cref="Unit"/>, into a label whenever it changes.</summary>
public sealed class SliderValueText : Component
{
    public Label? Label;
    public float Unit = 1f;
    private float _shown = float.NaN;

    protected override void Update()
    {
        if (Label is null || GetComponent<Slider>() is not { } slider || slider.Value == _shown) return;
        _shown = slider.Value;
        Label.Text = (Unit != 0 ? _shown / Unit : _shown).ToString("0.0", CultureInfo.InvariantCulture);
    }
}
