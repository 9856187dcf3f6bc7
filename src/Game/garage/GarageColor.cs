using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The paint panel: previews a colour and a smoothness on one part of the chosen car and records and writes
/// them when paid. The part index and the price are fixed for each opening; every Buy pays again.
/// </summary>
public sealed class GarageColor : Component
{
    public SceneObject? PannelObject;
    public ColorPicker? FlexibleColor;
    public SceneObject? SmoothnessPannel;
    public Slider? SmoothnessSlider;
    public Label? PriceText;
    public Button? BackButton;
    public Button? BuyButton;

    [NotSerialized] public int PartIndex = -1;
    [NotSerialized] public int Price;
    [NotSerialized] public CarSetter? carSetter;

    public void OpenPannel(int PartIndex)
    {
        var car = SceneObject.FindFirst<CarSetter>();
        if (car is null || PartIndex < 0 || PartIndex >= car.ChangableParts.Length) return;
        carSetter = car;
        this.PartIndex = PartIndex;
        var part = car.ChangableParts[PartIndex];
        Price = (car.Resources ?? SceneObject.FindFirst<GarageResources>())?.Entry(part.ResourceIndex)?.ColorChangePrice ?? 0;
        PannelObject?.SetActive(true);

        var holders = car.GetPartMaterialHolder(PartIndex);
        var first = holders.Length > 0 ? holders[0] : null;
        if (FlexibleColor is not null)
        {
            FlexibleColor.SetColorWithoutNotify(first?.GetColor() ?? Color.White);
            FlexibleColor.OnColorChanged.AddListener(c => car.ChangePartColor(PartIndex, c, false));
        }
        if (PriceText is not null) PriceText.Text = Price.ToString(CultureInfo.InvariantCulture);
        // A part without adjustable smoothness gets no slider (it would stay from the part painted before).
        SmoothnessPannel?.SetActive(part.ChangableSmoothness);
        if (part.ChangableSmoothness)
        {
            if (SmoothnessSlider is not null)
            {
                SmoothnessSlider.SetValueWithoutNotify(first?.GetSmoothness() ?? 0f);
                SmoothnessSlider.OnValueChanged.AddListener(v => car.ChangePartSmoothness(PartIndex, v, false));
            }
        }
        BuyButton?.OnClick.AddListener(Buy);
        BackButton?.OnClick.AddListener(() => SceneObject.FindFirst<PannelShower>()?.Back());
    }

    /// <summary>The paint purchase at this opening's price.</summary>
    public void Buy()
    {
        if (carSetter is null || PartIndex < 0) return;
        if (!KsData.SetPurchase(Price))
        {
            GarageMessages.Post(1, 2, SharedTexts.NotEnoughCoins);
            return;
        }
        GarageMessages.Post(0, 1, GarageMessages.ColorChanged);
        Analytics.LogEvent("Color_Changed");
        carSetter.ChangePartColor(PartIndex, FlexibleColor?.Color ?? Color.White, true);
        if (carSetter.ChangableParts[PartIndex].ChangableSmoothness)
            carSetter.ChangePartSmoothness(PartIndex, SmoothnessSlider?.Value ?? 0f, true);
        carSetter.CarData.Save();
    }

    public void ClosePannel()
    {
        FlexibleColor?.OnColorChanged.RemoveAllListeners();
        SmoothnessSlider?.OnValueChanged.RemoveAllListeners();
        BuyButton?.OnClick.RemoveAllListeners();
        BackButton?.OnClick.RemoveAllListeners();
        PannelObject?.SetActive(false);
    }
}
