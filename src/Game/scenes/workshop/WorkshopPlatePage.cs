/*
 * Builds the plate's text field, its buy button and the lights switch. Typing passes each change
 * to the PlaqueSetter on the field's object, and the button calls BuyAndSet on that same
 * component, so both work on one state.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.Garage;
using static CityDrive.Game.Scenes.Workshop.WorkshopPanelParts;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The plate page: the plate's text and its buy, and the lights switch.</summary>
internal static class WorkshopPlatePage
{
    public static SceneObject Build(RectTransform body)
    {
        var page = Page(body, "PlatePage");
        Heading(page, SharedTexts.Plate);
        var input = Widgets.NewInput("Plate", page, GarageTexts.PlatePlaceholder, limit: GarageStage.PlateLetters, size: 40);
        Widgets.SetLayout(input, preferredHeight: 90);
        // The setter's price and the button's label read the same constant, which keeps the shown
        // price equal to the one handed to the setter.
        var setter = input.SceneObject.AddComponent<PlaqueSetter>(p => p.Price = WorkshopScene.PlatePrice);
        input.OnValueChanged.AddPersistentListener(setter.SetPlaque);
        var buy = Widgets.NewButton("Buy", page, $"{SharedTexts.Buy} {WorkshopScene.PlatePrice}", GarageStage.BuyColor, 34);
        Widgets.SetLayout(buy, preferredHeight: 80);
        buy.OnClick.AddPersistentListener(setter.BuyAndSet);
        var lights = Widgets.NewToggle("Lights", page, SharedTexts.Lights);
        var control = lights.SceneObject.AddComponent<LightControl>();
        // The switch drives LightControl directly, with no price involved.
        lights.OnValueChanged.AddPersistentListener(control.SetLigthOn);
        return page.SceneObject;
    }
}
