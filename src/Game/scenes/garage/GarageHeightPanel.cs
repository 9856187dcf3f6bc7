/*
 * Lays out sliders for front and rear height and camber, then adds a GarageHeightSetter to the
 * panel's root and hands it the controls. The returned root starts inactive, and GarageStage puts
 * it into PannelShower.Pannels at HeightPanel, 1.
 */
using static CityDrive.Game.Scenes.Garage.GaragePanelParts;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>The height panel: front and rear height and camber sliders, the price and buy and back.</summary>
internal static class GarageHeightPanel
{
    public static SceneObject Build(Component canvas, PannelShower shower)
    {
        // SidePanel needs the Esc action before there is a root to add the setter to. The lambda
        // captures the variable, not its value, so it finds the setter assigned below; while that
        // is null, Esc does nothing.
        GarageHeightSetter? setter = null;
        var (root, panel) = SidePanel(canvas, "HeightPannel", shower, 620, () => setter?.Back());
        Title(panel, GarageTexts.HeightText);
        var fh = LabeledSlider(panel, "FrontWheelHeightSlider", GarageTexts.FrontHeightText, GarageStage.HeightRange.X, GarageStage.HeightRange.Y);
        var fc = LabeledSlider(panel, "FrontWheelCamberSlider", GarageTexts.FrontCamberText, 0, 1);
        var rh = LabeledSlider(panel, "RearWheelHeightSlider", GarageTexts.RearHeightText, GarageStage.HeightRange.X, GarageStage.HeightRange.Y);
        var rc = LabeledSlider(panel, "RearWheelCamberSlider", GarageTexts.RearCamberText, 0, 1);
        var price = PriceRow(panel);
        var (buy, back) = BuyBackRow(panel);
        setter = root.AddComponent<GarageHeightSetter>(g =>
        {
            g.FrontWheelHeightSlider = fh; g.FrontWheelCamberSlider = fc; g.RearWheelHeightSlider = rh; g.RearWheelCamberSlider = rc;
            g.Price = GarageStage.HeightPrice; g.PriceTitle = price; g.BuyButton = buy; g.BackButton = back;
        });
        return root;
    }
}
