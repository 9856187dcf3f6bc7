/*
 * Stacks three service buttons that reach their work by different routes: one calls the phone, one
 * looks up the car's health control, and one carries a FixTheCarButton component. Build itself
 * keeps no reference to a car.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>The phone's car services: body work and full repair, a full tank, and the engine's repair.</summary>
public static class PhoneServicesApp
{
    public static SceneObject Build(RectTransform pages, Phone phone)
    {
        var page = CityPhone.Page("ServicesApp", pages, PhoneTexts.ServicesName);
        var content = CityPhone.Content(page);
        var list = Widgets.AddLayout<VerticalLayoutGroup>(content, 20);
        list.ChildForceExpandHeight = false;
        var smoothing = Widgets.NewButton("SmoothingCar", content, PhoneTexts.SmoothingText, Color.FromBytes(234, 88, 12), 34, phone.SmoothingCar);
        Widgets.SetLayout(smoothing, preferredHeight: 100);
        // The lookup runs on each press, not when the page is built, so a car that appears or
        // changes later is still found. With none in the scene the press is logged and does
        // nothing.
        var fuel = Widgets.NewButton("FullFuel", content, PhoneTexts.FuelText, Color.FromBytes(214, 64, 69), 34, () =>
        {
            var health = SceneObject.FindFirst<CarHealthControl>();
            if (health is null) { Log.Info("[Phone] no player car to fill"); return; }
            health.FullFuel();
        });
        Widgets.SetLayout(fuel, preferredHeight: 100);
        var fix = Widgets.NewButton("FixTheCarButton", content, PhoneTexts.FixEngineText, Color.FromBytes(22, 163, 74), 34);
        fix.SceneObject.AddComponent<FixTheCarButton>();
        Widgets.SetLayout(fix, preferredHeight: 100);
        return page.SceneObject;
    }
}
