/*
 * Builds the workshop page that previews and buys paint and gloss. Pressing a place button makes
 * its ColorChanger the current one, and the picker sends its colours there, while the slider
 * drives a separate ColorChanger for the gloss. The buy button charges through the current changer
 * with the gloss attached, or through the gloss alone while no place is picked. The current choice
 * lives in a local captured by the listeners, so it lasts as long as the page.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.Garage;
using static CityDrive.Game.Scenes.Workshop.WorkshopPanelParts;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The colour page: which place to paint, the picker, the body gloss and one buy for both.</summary>
internal static class WorkshopColorPage
{
    public static SceneObject Build(RectTransform body)
    {
        var page = Page(body, "ColorPage");
        var places = Widgets.NewObject("Places", page);
        Widgets.SetLayout(places, preferredHeight: 70);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(places, 8);
        h.ReverseArrangement = true;
        var pickerRow = Widgets.NewObject("PickerRow", page);
        Widgets.SetLayout(pickerRow, preferredHeight: 330);
        var picker = Widgets.NewColorPicker("Picker", pickerRow);
        picker.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 330));
        Heading(page, WorkshopTexts.ReflectionText);
        var reflection = Widgets.NewSlider("Reflection", page, 0, 1, 0.7f);
        Widgets.SetLayout(reflection, preferredHeight: 44);
        var reflect = reflection.SceneObject.AddComponent<SetBodyReflection>();
        var gloss = reflection.SceneObject.AddComponent<ColorChanger>(c => { c.place = ColorChanger.ColorChangePlace.BodyReflection; c.Price = WorkshopScene.ColorPrice; });
        // One move of the slider goes to both: SetReflection on its own component and
        // SetSmoothness on the changer that the buy button uses.
        reflection.OnValueChanged.AddPersistentListener(reflect.SetReflection);
        reflection.OnValueChanged.AddPersistentListener(gloss.SetSmoothness);

        var changers = new ColorChanger[WorkshopTexts.PlaceNames.Length];
        ColorChanger? current = null;
        var buttons = new List<Button>();
        for (int i = 0; i < WorkshopTexts.PlaceNames.Length; i++)
        {
            var b = Widgets.NewButton("Place", places, WorkshopTexts.PlaceNames[i], Widgets.Neutral, 30);
            buttons.Add(b);
            // The index is cast straight to the enum, so the order of PlaceNames must follow the
            // values of ColorChangePlace. The lambda reads the shared loop variable and so has to
            // run before the loop moves on.
            var changer = changers[i] = b.SceneObject.AddComponent<ColorChanger>(c => { c.place = (ColorChanger.ColorChangePlace)i; c.Price = WorkshopScene.ColorPrice; });
            var self = b;
            b.OnClick.AddPersistentListener(() =>
            {
                current = changer;
                foreach (var x in buttons) x.GetComponent<Image>()!.Color = x == self ? Widgets.Accent : Widgets.Neutral;
            });
        }
        // Until a place is pressed current is null, and picked colours are dropped.
        picker.OnColorChanged.AddPersistentListener(c => current?.Set(c));

        var row = Widgets.NewObject("BuyRow", page);
        Widgets.SetLayout(row, preferredHeight: 80);
        var buy = Widgets.NewButton("Buy", row, $"{SharedTexts.Buy} {WorkshopScene.ColorPrice}", GarageStage.BuyColor, 34);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 80));
        // One press, one price: a pending colour and gloss are bought together for what the button shows.
        buy.OnClick.AddPersistentListener(() => { if (current is { } c) c.Buy(gloss); else gloss.Buy(); });
        // The gloss slider starts where the shown car's gloss is.
        page.SceneObject.AddComponent<ShownCarView>(v => v.Refresh = () =>
        {
            // Set without notifying, so showing another car's gloss does not run the slider's
            // listeners as if the player had moved it. With no Spawner found, the slider keeps its
            // value.
            if (SceneObject.FindFirst<Spawner>() is { } s) reflection.SetValueWithoutNotify(s.Data.BodySmoothness);
        });
        return page.SceneObject;
    }
}
