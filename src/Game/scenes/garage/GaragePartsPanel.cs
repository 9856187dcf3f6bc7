/*
 * Builds the hidden parts list and returns the GaragePartChanger that runs it, which GarageStage
 * keeps in PannelShower.GaragePartChanger. Build makes the strip, the side buttons and an empty
 * scroll area; ListEntry makes the template handed over as UIPrefab. The sizes of the list, its
 * gaps and its entries depend on each other, so change them together.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>The parts list: a strip of numbered entries to buy or choose, with the colour and back buttons beside it.</summary>
internal static class GaragePartsPanel
{
    public static GaragePartChanger Build(Component canvas, PannelShower shower)
    {
        var dim = Widgets.NewImage("ChangePannel", canvas, new Color(0, 0, 0, 0.12f));
        dim.RectTransform.Stretch();
        EscapeCloses.On(dim.SceneObject).OnBack.AddPersistentListener(shower.Back);
        var strip = Widgets.NewImage("Strip", dim, GarageStage.PanelColor, "rounded");
        // Top right, under the coins: the car stays in sight below it and the banners keep their corners.
        strip.RectTransform.Place(new Vector2(1, 0), new Vector2(1220, 300), new Vector2(-30, 150));
        var side = Widgets.NewObject("Side", strip);
        // Two buttons of 110 and the gap of 20 need 240 of the 260 height.
        side.Place(new Vector2(1, 0.5f), new Vector2(300, 260), new Vector2(-20, 0));
        Widgets.AddLayout<VerticalLayoutGroup>(side, 20).ChildForceExpandHeight = false;
        var paintButton = Widgets.NewButton("ColorChangeButton", side, SharedTexts.Colour, Widgets.Accent, 38);
        Widgets.SetLayout(paintButton, preferredHeight: 110);
        var back = Widgets.NewButton("BackButton", side, SharedTexts.Back, Widgets.Neutral, 38);
        Widgets.SetLayout(back, preferredHeight: 110);

        var scroll = Widgets.NewImage("List", strip, Widgets.FieldBg, "rounded_small");
        scroll.RectTransform.AnchorMin = new Vector2(0, 0); scroll.RectTransform.AnchorMax = new Vector2(1, 1);
        // The 340 on the right leaves room for the side column: its inset of 20, its width of 300
        // and a gap of 20. The list is then 860 wide and the viewport 840, a little over three
        // entries.
        scroll.RectTransform.OffsetMin = new Vector2(20, 20); scroll.RectTransform.OffsetMax = new Vector2(-340, -20);
        var view = Widgets.NewObject("Viewport", scroll).Stretch(10);
        // Cuts off entries that scroll past the viewport's edges.
        view.SceneObject.AddComponent<RectMask>();
        var content = Widgets.NewObject("Content", view);
        // Anchored and pivoted on the left edge, so a change of width grows the content to the
        // right and the first entry stays put. The width starts at 0 and no size fitter is added;
        // GaragePartChanger gets this rect together with the size per entry.
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = new Vector2(0, 0);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(content, 12, RectOffset.All(4), TextAnchor.MiddleLeft);
        h.ChildForceExpandWidth = false;
        scroll.SceneObject.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = view; s.Horizontal = true; s.Vertical = false; });

        var entry = ListEntry();
        dim.SceneObject.SetActive(false);
        return dim.SceneObject.AddComponent<GaragePartChanger>(p =>
        {
            // One entry plus the gap of 12 set on the content's layout, 250 + 12 = 262, so ten
            // entries take 2620. Change both 12s together or the size drifts from the real layout.
            p.SizeForEachSegment = GarageStage.ListEntryWidth + 12;
            p.ContentRect = content; p.UIPrefab = entry; p.ChangePannel = dim.SceneObject;
            p.ColorChangeButton = paintButton; p.BackButton = back;
        });
    }

    /// <summary>One list entry: its number, and under it Buy with the price, Choose, or the chosen mark.</summary>
    private static SceneObject ListEntry()
    {
        var o = SceneObject.CreateTemplate("GarageItem");
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(GarageStage.ListEntryWidth, 250);
        var bg = o.AddComponent<Image>(i => { i.Sprite = Widgets.Sprite("rounded_small"); i.Type = ImageType.Sliced; i.Color = Widgets.Neutral; });
        o.AddComponent<Button>(b => b.TargetGraphic = bg);
        o.AddComponent<LayoutElement>(l => { l.PreferredWidth = GarageStage.ListEntryWidth; l.MinWidth = GarageStage.ListEntryWidth; });
        var index = Widgets.NewLabel("IndexText", rt, "0", 64, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        index.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(GarageStage.ListEntryWidth - 20, 120), new Vector2(0, 14));
        // A text wider than the 230 of the label shrinks from 64 towards 20 instead of breaking
        // into a second line.
        index.AutoSize = true; index.MinSize = 20; index.MaxSize = 64; index.Wrap = false;

        // Puts Buy, Choose and the chosen mark on the same spot at the entry's bottom, so no more
        // than one of them should be active at a time. From the top the slot covers 144 to 234,
        // and the number above it ends at 134.
        RectTransform Slot(Component c)
        {
            var r = c.GetComponent<RectTransform>()!;
            r.Place(new Vector2(0.5f, 1), new Vector2(GarageStage.ListEntryWidth - 30, 90), new Vector2(0, -16));
            return r;
        }
        var buy = Widgets.NewButton("BuyButton", rt, "", GarageStage.BuyColor, 36);
        Slot(buy);
        // The button's own label is empty; the coin and the price take its place.
        Widgets.LabelOf(buy)!.SceneObject.SetActive(false);
        var coin = Widgets.NewImage("Coin", buy, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(48, 48), new Vector2(-14, 0));
        // Lets a press on the coin reach the button beneath it.
        coin.RaycastTarget = false;
        var price = Widgets.NewLabel("PriceText", buy, "0", 36, Color.White, TextAnchor.MiddleCenter, bold: true);
        price.RectTransform.Stretch();
        // Ends the price left of the coin: inset 14, coin 48 and 4 to spare.
        price.RectTransform.OffsetMax = new Vector2(-66, 0);
        var choose = Widgets.NewButton("ChooseButton", rt, SharedTexts.Choose, Widgets.Accent, 36);
        Slot(choose);
        // A clear image that only groups the check and its text, so GarageItem can switch both
        // with one object.
        var chosen = Widgets.NewImage("ChoosenUI", rt, Color.Clear);
        Slot(chosen);
        chosen.RaycastTarget = false;
        var mark = Widgets.NewImage("Check", chosen, GarageStage.BuyColor, "check", ImageType.Simple);
        mark.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(50, 50), new Vector2(-6, 0));
        var chosenText = Widgets.NewLabel("Text", chosen, SharedTexts.Chosen, 32, GarageStage.BuyColor, TextAnchor.MiddleCenter, bold: true);
        chosenText.RectTransform.Stretch();
        chosenText.Wrap = false; chosenText.AutoSize = true; chosenText.MinSize = 14; chosenText.MaxSize = 32;
        // Leaves the right end to the check, 50 wide with an inset of 6.
        chosenText.RectTransform.OffsetMax = new Vector2(-56, 0);
        // All three states start hidden; GarageItem holds the objects and the entry shows none
        // until one is activated.
        buy.SceneObject.SetActive(false);
        choose.SceneObject.SetActive(false);
        chosen.SceneObject.SetActive(false);
        o.AddComponent<GarageItem>(g =>
        {
            g.DefaultText = SharedTexts.Stock; g.IndexText = index; g.PriceText = price;
            g.BuyButton = buy.SceneObject; g.ChooseButton = choose.SceneObject; g.ChoosenUI = chosen.SceneObject;
        });
        return o;
    }
}
