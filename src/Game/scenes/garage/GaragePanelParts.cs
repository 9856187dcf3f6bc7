/*
 * Supplies the building blocks that the garage's side panels stack from top to bottom. SidePanel
 * comes first: it returns the root, which callers give their controller component, and the inner
 * panel, which they pass to the other methods as parent. Those methods set preferred heights, from
 * which the panel's own height follows, and return the controls for the caller to wire up.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game.Scenes.Garage;

/// <summary>What the garage's side panels are made of: the dimmed side panel, its title, price row, buy and back row, and labelled sliders.</summary>
internal static class GaragePanelParts
{
    /// <summary>A panel on the right half over a light dim, so the car stays in sight while it is edited; Esc goes back.</summary>
    public static (SceneObject root, Image panel) SidePanel(Component canvas, string name, PannelShower shower, float width, Action? back = null)
    {
        var dim = Widgets.NewImage(name, canvas, new Color(0, 0, 0, 0.18f));
        dim.RectTransform.Stretch();
        var panel = Widgets.NewImage("Panel", dim, GarageStage.PanelColor, "rounded");
        // The height of 10 is only a start value, as the ContentSizeFitter below replaces it with
        // the sum of the rows, gaps and padding. A row without a preferred height would upset that
        // sum.
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(width, 10), new Vector2(-40, 50));
        var layout = Widgets.AddLayout<VerticalLayoutGroup>(panel, 18, RectOffset.All(30));
        layout.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var esc = EscapeCloses.On(dim.SceneObject);
        // Without a back action Esc goes straight to the shower; the height and plate panels pass
        // their setter's own Back instead.
        esc.OnBack.AddPersistentListener(back ?? shower.Back);
        // The dim is the root, so switching it off hides the panel and its Esc handling together.
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, panel);
    }

    public static Label Title(Component panel, string text)
    {
        var t = Widgets.NewLabel("Title", panel, text, 46, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(t, preferredHeight: 64);
        return t;
    }

    /// <summary>A row with a coin and the price, right aligned.</summary>
    public static Label PriceRow(Component panel)
    {
        var row = Widgets.NewObject("PriceRow", panel);
        Widgets.SetLayout(row, preferredHeight: 60);
        var coin = Widgets.NewImage("Coin", row, AdScene.CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(52, 52));
        var price = Widgets.NewLabel("Price", row, "0", 40, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Stretch();
        // Keeps the number clear of the coin: 52 for the coin and a gap of 18.
        price.RectTransform.OffsetMax = new Vector2(-70, 0);
        return price;
    }

    public static (Button buy, Button back) BuyBackRow(Component panel, string buyText = SharedTexts.Buy)
    {
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 96);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(row, 20);
        // Buy is created first but laid out last, which puts Back on the left and Buy on the
        // right.
        h.ReverseArrangement = true;
        var buy = Widgets.NewButton("Buy", row, buyText, GarageStage.BuyColor, 38);
        var back = Widgets.NewButton("Back", row, SharedTexts.Back, Widgets.Neutral, 38);
        return (buy, back);
    }

    /// <summary>
    /// Adds two siblings to the parent, label then slider, so the parent needs a vertical layout to
    /// keep them from overlapping.
    /// </summary>
    public static Slider LabeledSlider(Component panel, string name, string text, float min, float max)
    {
        var label = Widgets.NewLabel(name + "Label", panel, text, 34, Widgets.Muted);
        Widgets.SetLayout(label, preferredHeight: 44);
        var slider = Widgets.NewSlider(name, panel, min, max);
        Widgets.SetLayout(slider, preferredHeight: 52);
        return slider;
    }
}
