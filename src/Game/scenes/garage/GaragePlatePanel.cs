/*
 * Builds the hidden plate panel and connects its text field, price and buttons to a
 * GaragePlaquePannel on the root. GarageStage places the returned root at PlatePanel, 2, in
 * PannelShower.Pannels.
 */
using CityDrive.Engine.UI;
using static CityDrive.Game.Scenes.Garage.GaragePanelParts;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>The plate panel: the new plate's text, the price and buy and back.</summary>
internal static class GaragePlatePanel
{
    public static SceneObject Build(Component canvas, PannelShower shower)
    {
        // Captured by the Esc action before it is assigned; the action reads it only when run.
        GaragePlaquePannel? plate = null;
        var (root, panel) = SidePanel(canvas, "PlaquePannel", shower, 620, () => plate?.Back());
        Title(panel, SharedTexts.Plate);
        var input = Widgets.NewInput("inputField", panel, GarageTexts.PlatePlaceholder, limit: GarageStage.PlateLetters, size: 40);
        Widgets.SetLayout(input, preferredHeight: 96);
        var price = PriceRow(panel);
        var (buy, back) = BuyBackRow(panel);
        plate = root.AddComponent<GaragePlaquePannel>(g =>
        {
            g.inputField = input; g.PriceTitle = price; g.BuyButton = buy; g.BackButton = back;
            // The letter limit matches the input field's, both from PlateLetters.
            g.Price = GarageStage.PlatePrice; g.AmountOfLetterAllowed = GarageStage.PlateLetters;
        });
        return root;
    }
}
