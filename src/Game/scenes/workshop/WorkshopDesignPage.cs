/*
 * Builds the workshop page for body designs, spoilers and wheels, one row of square buttons for
 * each, with a reset button below. Every item button carries its own component holding its index
 * and price, and a press calls that component, which does the selecting. The local functions Row
 * and Item give the rows their common look.
 */
using CityDrive.Engine.UI;
using static CityDrive.Game.Scenes.Workshop.WorkshopPanelParts;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The design page: body designs, spoilers and wheels to buy or choose, and the reset to the car's defaults.</summary>
internal static class WorkshopDesignPage
{
    public static SceneObject Build(RectTransform body, PurchasePannel purchase)
    {
        var page = Page(body, "DesignPage");
        _ = purchase;
        RectTransform Row()
        {
            var row = Widgets.NewObject("Row", page);
            Widgets.SetLayout(row, preferredHeight: 140);
            var h = Widgets.AddLayout<HorizontalLayoutGroup>(row, 12);
            // Reversed, so the first item added stands at the right; without forced expansion the
            // items keep their width of 136.
            h.ReverseArrangement = true; h.ChildForceExpandWidth = false;
            return row;
        }
        Button Item(RectTransform row, string label)
        {
            var b = Widgets.NewButton("Item", row, label, Widgets.Neutral, 44);
            Widgets.SetLayout(b, preferredWidth: 136, minWidth: 136, preferredHeight: 136);
            // The number sits in the upper half, over the floating panel's place.
            var l = Widgets.LabelOf(b)!;
            // On a 136-high button, insets of 8 at the top and 62 at the bottom leave the label
            // 66.
            l.RectTransform.OffsetMin = new Vector2(8, 8);
            l.RectTransform.OffsetMax = new Vector2(-8, -62);
            return b;
        }
        Heading(page, SharedTexts.BodyDesign);
        var textures = Row();
        for (int i = 0; i < 4; i++)
        {
            var b = Item(textures, "");
            // The designs have no separate default button, unlike the rows below; each CarTexture
            // gets the stock text as OwnLabel instead, and the car page calls ShowLabel on them
            // after a car change.
            var t = b.SceneObject.AddComponent<CarTexture>(c => { c.index = i; c.Price = WorkshopScene.TexturePrice; c.OwnLabel = SharedTexts.Stock; });
            b.OnClick.AddPersistentListener(t.SelectTexture);
        }
        Heading(page, SharedTexts.Spoiler);
        var spoilers = Row();
        for (int i = -1; i < 3; i++)
        {
            var b = Item(spoilers, i < 0 ? SharedTexts.Stock : "");
            // The loop starts at -1 for the stock item. Both -1 and 0 give Index 0, so only
            // Deafault tells the stock item from the first spoiler.
            var s = b.SceneObject.AddComponent<SpoilerInstance>(c => { c.Deafault = i < 0; c.Index = Math.Max(0, i); c.Price = WorkshopScene.SpoilerPrice; });
            b.OnClick.AddPersistentListener(s.Set);
        }
        Heading(page, WorkshopTexts.WheelsText);
        var wheels = Row();
        for (int i = -1; i < 3; i++)
        {
            var b = Item(wheels, i < 0 ? SharedTexts.Stock : "");
            var w = b.SceneObject.AddComponent<WheelInstance>(c => { c.Deafault = i < 0; c.Index = Math.Max(0, i); c.Price = WorkshopScene.WheelPrice; });
            b.OnClick.AddPersistentListener(w.Set);
        }
        var reset = Widgets.NewButton("Reset", page, WorkshopTexts.ResetText, Widgets.Neutral, 32);
        Widgets.SetLayout(reset, preferredHeight: 70);
        var setDefault = reset.SceneObject.AddComponent<SetCarDefault>();
        // The purchase panel is looked up at each press and cleared after the defaults are set; if
        // none is found, only the reset happens.
        reset.OnClick.AddPersistentListener(() => { setDefault.Set(); SceneObject.FindFirst<PurchasePannel>()?.ClearAllPannel(); });
        return page.SceneObject;
    }
}
