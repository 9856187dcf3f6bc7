/*
 * Edits the wheel height and camber of the garage's car through four sliders. Enabling the panel
 * loads the values held in CarData into the sliders and rewires them, so a drag reaches CarSetter
 * with false as its last argument and stays a preview. A paid SaveAndBuy sends the four slider
 * values again with true and then saves CarData. Back hands control to PannelShower, hides the
 * panel and calls SetDefault to drop the preview.
 */
using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The ride height and camber panel: the sliders preview on the car; Buy records all four and writes the file.</summary>
public sealed class GarageHeightSetter : Component
{
    public Slider? FrontWheelHeightSlider, FrontWheelCamberSlider, RearWheelHeightSlider, RearWheelCamberSlider;
    public int Price;
    public Label? PriceTitle;
    public Button? BuyButton, BackButton;
    [NotSerialized] public CarSetter? carSetter;

    protected override void Start()
    {
        BuyButton?.OnClick.AddListener(SaveAndBuy);
        BackButton?.OnClick.AddListener(Back);
    }

    protected override void OnEnable()
    {
        if (PriceTitle is not null) PriceTitle.Text = Price.ToString(CultureInfo.InvariantCulture);
        carSetter = SceneObject.FindFirst<CarSetter>();
        if (carSetter is null) return;
        var d = carSetter.CarData;
        // The sliders are filled without raising their change event, because listeners from an
        // earlier opening may still be attached and would run a preview while the panel is
        // loading.
        FrontWheelHeightSlider?.SetValueWithoutNotify(d.CurrentFHeight);
        FrontWheelCamberSlider?.SetValueWithoutNotify(d.CurrentFcamber);
        RearWheelCamberSlider?.SetValueWithoutNotify(d.CurrentRCamber);
        RearWheelHeightSlider?.SetValueWithoutNotify(d.CurrentRHeight);
        Rebind(FrontWheelHeightSlider, SetFrontHeight);
        Rebind(FrontWheelCamberSlider, SetFrontCamber);
        Rebind(RearWheelCamberSlider, SetRearCamber);
        Rebind(RearWheelHeightSlider, SetRearHeight);
    }

    /// <summary>
    /// Clears before adding because OnEnable runs at each opening. Without that, a third opening
    /// would leave three listeners and one drag would preview three times. Listeners added to the
    /// slider's OnValueChanged from elsewhere are dropped too.
    /// </summary>
    private static void Rebind(Slider? slider, Action<float> preview)
    {
        if (slider is null) return;
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(preview);
    }

    public void SetFrontHeight(float v) => carSetter?.SetFrontWheelHeight(v, false);
    public void SetFrontCamber(float v) => carSetter?.SetFrontWheelCamber(v, false);
    public void SetRearHeight(float v) => carSetter?.SetRearWheelHeight(v, false);
    public void SetRearCamber(float v) => carSetter?.SetRearWheelCamber(v, false);

    public void SaveAndBuy()
    {
        if (carSetter is null) return;
        // Payment comes before any recording, so a refused purchase leaves CarData as it was and
        // the sliders' preview still on the car.
        if (!KsData.SetPurchase(Price))
        {
            GarageMessages.Post(1, 1, SharedTexts.NotEnoughBalance);
            return;
        }
        Analytics.LogEvent("Height_Changed");
        GarageMessages.Post(0, 1, GarageMessages.SetSuccessfully);
        // An unassigned slider falls back to the value already recorded, so that setting is
        // written back unchanged. Save follows the four calls so that one write covers them.
        carSetter.SetFrontWheelCamber(FrontWheelCamberSlider?.Value ?? carSetter.CarData.CurrentFcamber, true);
        carSetter.SetFrontWheelHeight(FrontWheelHeightSlider?.Value ?? carSetter.CarData.CurrentFHeight, true);
        carSetter.SetRearWheelCamber(RearWheelCamberSlider?.Value ?? carSetter.CarData.CurrentRCamber, true);
        carSetter.SetRearWheelHeight(RearWheelHeightSlider?.Value ?? carSetter.CarData.CurrentRHeight, true);
        carSetter.CarData.Save();
    }

    public void Back()
    {
        SceneObject.FindFirst<PannelShower>()?.Back();
        SceneObject.SetActive(false);
        carSetter?.SetDefault();
    }
}
