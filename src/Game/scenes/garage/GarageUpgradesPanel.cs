/*
 * Builds the garage's side panel for buying upgrade levels and installing extras. Build makes the
 * frame with SidePanel, then adds a title, the track rows, the extra rows and a back button, which
 * the panel's vertical layout arranges. Its local functions Track and Extra both start from the
 * shared Row and fill the left part with level cells or a check mark. The widgets they return are
 * then wired, with the prices from GarageStage, into one UpgradePannel component on the root.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Online;
using static CityDrive.Game.Scenes.Garage.GaragePanelParts;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>The upgrades panel: five tracks of levels to buy and three extras to install.</summary>
internal static class GarageUpgradesPanel
{
    /// <summary>
    /// Returns the root, not the inner panel: the UpgradePannel component sits on the root, so the
    /// caller holds the object that carries both the logic and the widgets.
    /// </summary>
    public static SceneObject Build(Component canvas, PannelShower shower)
    {
        var (root, panel) = SidePanel(canvas, "UpgradePannel", shower, 1000);
        // Below the coins in the top-right corner.
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1000, 10), new Vector2(-30, 40));
        // SidePanel has to have put a vertical layout on the panel already; without one this gives
        // null and the next line throws.
        var layout = panel.GetComponent<VerticalLayoutGroup>()!;
        layout.Spacing = 10; layout.Padding = RectOffset.All(24);
        Title(panel, GarageTexts.UpgradeTitle);

        (Label price, SceneObject empty, SceneObject fill, Button button) Track(string name, string text)
        {
            // Row hands back the price label and button through out parameters, so Track only adds
            // its cells and passes the four widgets on as a tuple.
            var row = Row(panel, name, text, out var price, out var button, SharedTexts.Buy);
            var cells = Widgets.NewObject("Cells", row);
            cells.Place(new Vector2(0, 0.5f), new Vector2(380, 36), new Vector2(20, 0));
            // The empty and fill rows stretch over the same Cells area with equal spacing and
            // alignment, so cells of equal size line up: the third filled one lies where the third
            // empty one does. Changing the spacing of one row alone would shift the two apart.
            var emptyRow = Widgets.NewObject("EmptyCells", cells).Stretch();
            Widgets.AddLayout<HorizontalLayoutGroup>(emptyRow, 8, default, TextAnchor.MiddleLeft);
            var fillRow = Widgets.NewObject("FillCells", cells).Stretch();
            Widgets.AddLayout<HorizontalLayoutGroup>(fillRow, 8, default, TextAnchor.MiddleLeft);
            // One cell of each kind is made here, inactive, and handed to UpgradePannel. The fill
            // cell is also clear, so making it active is not enough to see it; it needs a colour
            // too.
            var empty = Widgets.NewImage("EmptyCell", emptyRow, Widgets.FieldBg, "rounded_small");
            empty.SceneObject.SetActive(false);
            var fill = Widgets.NewImage("FillCell", fillRow, Color.Clear, "rounded_small");
            fill.SceneObject.SetActive(false);
            return (price, empty.SceneObject, fill.SceneObject, button);
        }
        (Label price, SceneObject check, Button button) Extra(string name, string text)
        {
            // An extra is installed or not, so it has one check mark, hidden at first, in place of
            // the level cells, and its button says install instead of buy.
            var row = Row(panel, name, text, out var price, out var button, GarageTexts.InstallText);
            var check = Widgets.NewImage("CheckBox", row, GarageStage.BuyColor, "check", ImageType.Simple);
            check.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 56), new Vector2(40, 0));
            check.SceneObject.SetActive(false);
            return (price, check.SceneObject, button);
        }

        // The order of these calls is the order of the rows in the panel, since each call adds its
        // row as the panel's next child. The back button is made last and so ends up at the foot.
        var torque = Track("Torque", GarageTexts.TorqueText);
        var speed = Track("Speed", SharedTexts.Speed);
        var brake = Track("Brake", SharedTexts.Brake);
        var fuel = Track("Fuel", SharedTexts.FuelUse);
        var strength = Track("Strength", SharedTexts.Strength);
        var nos = Extra("NOS", GarageTexts.NosText);
        var turbo = Extra("Turbo", GarageTexts.TurboText);
        var backfire = Extra("BackFire", GarageTexts.BackFireText);
        var back = Widgets.NewButton("Back", panel, SharedTexts.Back, Widgets.Neutral, 38);
        Widgets.SetLayout(back, preferredHeight: 90);
        back.OnClick.AddPersistentListener(shower.Back);

        // Runs after the rows exist, since it needs their widgets. Each price goes in twice, as
        // the figure from GarageStage and as the label to show it in. The buy and install buttons
        // get no click listener here, only the back button does; UpgradePannel receives them as
        // fields. A track mixed up here would pair one upgrade's price with another's button.
        root.AddComponent<UpgradePannel>(u =>
        {
            u.EngineTorqueUpgradePrice = GarageStage.TorquePrice; u.EngineTorqueUpgradePriceTitle = torque.price;
            u.EngineUpgradeTorqeEmptyCell = torque.empty; u.EngineUpgradeTorqeFillCell = torque.fill; u.EngineTorqueUpgradeButton = torque.button;
            u.SpeedUpgradePrice = GarageStage.SpeedPrice; u.SpeedUpgradePriceTitle = speed.price;
            u.SpeedUpgradeEmptyCell = speed.empty; u.SpeedUpgradeFillCell = speed.fill; u.SpeedUpgradeButton = speed.button;
            u.BrakeUpgradePrice = GarageStage.BrakePrice; u.BrakeUpgradePriceTitle = brake.price;
            u.BrakeUpgradeEmptyCell = brake.empty; u.BrakeUpgradeFillCell = brake.fill; u.BrakeUpgradeButton = brake.button;
            u.FuelConsumptionUpgradePrice = GarageStage.FuelPrice; u.FuelConsumptionUpgradePriceTitle = fuel.price;
            u.FuelConsumptionUpgradeEmptyCell = fuel.empty; u.FuelConsumptionFillCell = fuel.fill; u.FuelConsumptionUpgradeButton = fuel.button;
            u.StrenghtUpgradePrice = GarageStage.StrengthPrice; u.StrenghtUpgradePriceTitle = strength.price;
            u.StrenghtUpgradeEmptyCell = strength.empty; u.StrenghtUpgradeFillCell = strength.fill; u.StrenghtUpgradeButton = strength.button;
            u.NOSInstallPrice = GarageStage.NosPrice; u.NOSInstallPriceTitle = nos.price; u.NOSInstallCheckBox = nos.check; u.NOSInstallButton = nos.button;
            u.TurboInstallPrice = GarageStage.TurboPrice; u.TurboInstallPriceTitle = turbo.price; u.TurboInstallCheckBox = turbo.check; u.TurboInstallButton = turbo.button;
            u.BackFireInstallPrice = GarageStage.BackFirePrice; u.BackFireInstallPriceTitle = backfire.price; u.BackFireInstallCheckBox = backfire.check; u.BackFireInstallButton = backfire.button;
        });
        return root;
    }

    /// <summary>One upgrade row: its name on the right, then the price with a coin and the button; the left part is the row's own.</summary>
    private static RectTransform Row(Component panel, string name, string text, out Label price, out Button button, string buttonText)
    {
        var row = Widgets.NewImage(name, panel, Widgets.FieldBg.WithAlpha(0.6f), "rounded_small").RectTransform;
        Widgets.SetLayout(row, preferredHeight: 64);
        var label = Widgets.NewLabel("Name", row, text, 34, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        // The offsets step leftwards from the row's right edge: the name takes 20 to 240, the
        // button 255 to 385, the coin 400 to 440 and the price 448 to 568. Widening one part means
        // moving those after it.
        label.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(220, 60), new Vector2(-20, 0));
        // A long name shrinks from 34 down to 16 on one line instead of wrapping out of the
        // 64-high row.
        label.AutoSize = true; label.MinSize = 16; label.MaxSize = 34; label.Wrap = false;
        button = Widgets.NewButton("Button", row, buttonText, GarageStage.BuyColor, 32);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(130, 54), new Vector2(-255, 0));
        var coin = Widgets.NewImage("Coin", row, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-400, 0));
        price = Widgets.NewLabel("Price", row, "0", 32, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(120, 60), new Vector2(-448, 0));
        return row;
    }
}
