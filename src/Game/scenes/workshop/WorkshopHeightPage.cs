/*
 * Builds the page of four sliders with a buy button. The sliders feed one HeightPurchase, which is
 * added to the page first so that its setters exist when the rows are wired. Moving a slider calls
 * a setter, and only the button calls Buy. In the other direction, ShownCarView's Refresh reads
 * the car's wheels back into the sliders without raising their change events.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.Garage;
using static CityDrive.Game.Scenes.Workshop.WorkshopPanelParts;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The height page: front and rear height and camber, previewed on the car until bought.</summary>
internal static class WorkshopHeightPage
{
    public static SceneObject Build(RectTransform body)
    {
        var page = Page(body, "HeightPage");
        var purchase = page.SceneObject.AddComponent<HeightPurchase>(h => h.Price = WorkshopScene.HeightPrice);
        // Adds a heading and its slider. The start value goes in before the listener is attached,
        // so building the row does not call the setter.
        Slider SliderRow(string text, float min, float max, float value, Action<float> set)
        {
            Heading(page, text);
            var s = Widgets.NewSlider("Slider", page, min, max, value);
            Widgets.SetLayout(s, preferredHeight: 44);
            s.OnValueChanged.AddPersistentListener(v => set(v));
            return s;
        }
        var frontHeight = SliderRow(GarageTexts.FrontHeightText, 0.08f, 0.34f, 0.2f, purchase.SetFrontHeight);
        var rearHeight = SliderRow(GarageTexts.RearHeightText, 0.08f, 0.34f, 0.2f, purchase.SetRearHeight);
        var frontCamber = SliderRow(GarageTexts.FrontCamberText, -8f, 8f, 0f, purchase.SetFrontCamber);
        var rearCamber = SliderRow(GarageTexts.RearCamberText, -8f, 8f, 0f, purchase.SetRearCamber);
        // The sliders start where the shown car stands: its saved heights, or what it previews now.
        page.SceneObject.AddComponent<ShownCarView>(v => v.Refresh = () =>
        {
            // With no Spawner in the scene the sliders keep their last values.
            if (SceneObject.FindFirst<Spawner>() is not { } s) return;
            // The pattern needs a first, non-null wheel; that one wheel stands for the whole axle.
            if (s.FrontWheels is [{ } f, ..])
            {
                frontHeight.SetValueWithoutNotify(f.SuspensionDistance);
                // Camber comes from the live wheel, or from the car's data when the wheel has no
                // VehicleWheel.
                frontCamber.SetValueWithoutNotify(f.GetComponent<VehicleWheel>()?.Camber ?? s.Data.FrontWheelCamber);
            }
            if (s.RearWheels is [{ } r, ..])
            {
                rearHeight.SetValueWithoutNotify(r.SuspensionDistance);
                rearCamber.SetValueWithoutNotify(r.GetComponent<VehicleWheel>()?.Camber ?? s.Data.RearWheelCamber);
            }
        });
        var buy = Widgets.NewButton("Buy", page, $"{SharedTexts.Buy} {WorkshopScene.HeightPrice}", GarageStage.BuyColor, 34);
        Widgets.SetLayout(buy, preferredHeight: 80);
        buy.OnClick.AddPersistentListener(purchase.Buy);
        return page.SceneObject;
    }
}
