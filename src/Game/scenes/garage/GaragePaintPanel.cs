/*
 * Builds the hidden paint panel and wires its controls into a GarageColor on the panel's root.
 * GarageStage keeps the returned component in PannelShower.GarageColor.
 */
using CityDrive.Engine.UI;
using static CityDrive.Game.Scenes.Garage.GaragePanelParts;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>The paint panel: a colour picker, the gloss slider, the price and buy and back.</summary>
internal static class GaragePaintPanel
{
    public static GarageColor Build(Component canvas, PannelShower shower)
    {
        // No back action is passed, so Esc runs shower.Back.
        var (root, panel) = SidePanel(canvas, "PaintPannel", shower, 560);
        Title(panel, GarageTexts.PaintTitle);
        var pickerRow = Widgets.NewObject("PickerRow", panel);
        Widgets.SetLayout(pickerRow, preferredHeight: 420);
        var picker = Widgets.NewColorPicker("FlexibleColor", pickerRow);
        picker.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 420));
        // Slider and label get an object of their own because GarageColor takes the group as
        // SmoothnessPannel beside the slider itself. The height of 110 holds label 44, gap 8 and
        // slider 52, 104 in all.
        var smooth = Widgets.NewObject("SmoothnessPannel", panel);
        Widgets.SetLayout(smooth, preferredHeight: 110);
        Widgets.AddLayout<VerticalLayoutGroup>(smooth, 8).ChildForceExpandHeight = false;
        var slider = LabeledSlider(smooth, "SmoothnessSlider", GarageTexts.SmoothnessText, 0, 1);
        var price = PriceRow(panel);
        var (buy, back) = BuyBackRow(panel);
        return root.AddComponent<GarageColor>(g =>
        {
            g.PannelObject = root; g.FlexibleColor = picker; g.SmoothnessPannel = smooth.SceneObject; g.SmoothnessSlider = slider;
            g.PriceText = price; g.BuyButton = buy; g.BackButton = back;
        });
    }
}
