/*
 * Builds the city chooser entirely in code: one static table of cities drives a single pass that
 * makes the open button, the modal screen and a card per table row. AddTo lays out the screen and
 * calls Card for each entry; Card builds the widgets, hands them to a SceneDownloader on the card
 * and points the card's buttons at that component. After that nothing here runs again except the
 * two click handlers that show and hide the screen. A new city needs only a new table row.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city selection screen every city carries: a button under the phone opens a dimmed panel with one
/// <see cref="SceneDownloader"/> card per city.
/// </summary>
public static class CityCards
{
    // Editor values: the cards, in the order shown from the right.
    public static readonly (string scene, bool content, int price, string title)[] Cities =
    [
        (CityScenes.City, false, 0, CityCardTexts.BigCityTitle),
        (CityScenes.Town, true, 2000, CityCardTexts.TownTitle),
    ];
    /// <summary>
    /// Equal to the sort order of the coin race and delivery result canvases and well above the
    /// coin race HUD's 5, so this number alone does not rank the chooser against those result
    /// panels.
    /// </summary>
    public const int SortOrder = 800;

    /// <summary>
    /// Returns the dimmed screen's object, already hidden. The open button hangs under the HUD
    /// instead, so hiding the screen leaves it in place.
    /// </summary>
    public static SceneObject AddTo(Canvas hud)
    {
        // With the on-foot controls, so it hides in the car, where the seat view's door buttons take its place.
        Component parent = hud.SceneObject.FindChild("PlayerControllerUI")?.GetComponent<RectTransform>() ?? (Component)hud;
        var open = Widgets.NewButton("CitiesButton", parent, CityCardTexts.OpenText, Widgets.Panel.WithAlpha(0.85f), 30);
        // Top right, under the coins and rating panel and clear of the cleaning view's close button.
        open.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(150, 100), new Vector2(-30, 290));

        var canvas = Widgets.NewCanvas("CityCardsCanvas", SortOrder);
        var (dim, panel) = Widgets.NewModalPanel("CityCards", canvas, 0.6f, 1320, 28, 40);
        var heading = Widgets.NewLabel("Heading", panel, CityCardTexts.HeadingText, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(heading, preferredHeight: 80);
        var row = Widgets.NewObject("Cards", panel);
        Widgets.SetLayout(row, preferredHeight: 460);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(row, 40);
        // Puts the first child at the right end, so table order reads from right to left.
        h.ReverseArrangement = true;
        // The returned components are not kept, as each lives on its own card.
        foreach (var c in Cities) Card(row, c.scene, c.content, c.price, c.title);
        var close = Widgets.NewButton("Close", panel, SharedTexts.Close, Widgets.Neutral);
        Widgets.SetLayout(close, preferredHeight: 100);
        var screen = dim.SceneObject;
        close.OnClick.AddPersistentListener(() => screen.SetActive(false));
        open.OnClick.AddPersistentListener(() => screen.SetActive(true));
        // Hidden only once everything is built and wired; without this the chooser would cover the
        // game from the start.
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds one card top to bottom: title, price, then a slot whose four panels share the same
    /// space.
    /// </summary>
    private static SceneDownloader Card(RectTransform parent, string scene, bool content, int price, string title)
    {
        var card = Widgets.NewImage("Card " + scene, parent, Widgets.Neutral, "rounded");
        // Heights add up to 456 (80 + 60 + 220, two gaps of 18, padding of 30 twice), just inside
        // the row's 460, so a taller part needs a taller row.
        var v = Widgets.AddLayout<VerticalLayoutGroup>(card, 18, RectOffset.All(30));
        // Keeps each part at its preferred height rather than stretching it over spare space.
        v.ChildForceExpandHeight = false;
        var name = Widgets.NewLabel("Title", card, title, 52, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(name, preferredHeight: 80);
        // A price of 0 shows the free text; 2000 shows as "2000" followed by the suffix.
        var priceLabel = Widgets.NewLabel("Price", card, price == 0 ? CityCardTexts.FreeText : price.ToString(System.Globalization.CultureInfo.InvariantCulture) + CityCardTexts.PriceSuffix, 36, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(priceLabel, preferredHeight: 60);
        var slot = Widgets.NewObject("State", card);
        Widgets.SetLayout(slot, preferredHeight: 220);

        var here = Widgets.NewImage("YouAreHere", slot, Widgets.Panel, "rounded_small");
        here.RectTransform.Stretch();
        var hereLabel = Widgets.NewLabel("Label", here, CityCardTexts.YouAreHereText, 42, PopupCanvas.SuccessColor, TextAnchor.MiddleCenter, bold: true);
        hereLabel.RectTransform.Stretch();

        var buyPanel = Widgets.NewObject("BuyPanel", slot).Stretch();
        // Starts without a caption; its label is passed on below as priceInfo.
        var buy = Widgets.NewButton("BuyButton", buyPanel, "", PopupCanvas.HintColor, 44);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 120));

        var downloadPanel = Widgets.NewObject("DownloadPanel", slot).Stretch();
        var download = Widgets.NewButton("DownloadButton", downloadPanel, CityCardTexts.DownloadButtonText, Widgets.Accent, 44);
        // Measured from the slot's top, the button takes 0 to 110, the text 120 to 170 and the bar
        // 180 to 206, all within the slot's 220.
        download.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(420, 110), new Vector2(0, 0));
        var size = Widgets.NewLabel("DownloadText", downloadPanel, "", 34, Widgets.TextColor, TextAnchor.MiddleCenter);
        size.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(500, 50), new Vector2(0, 120));
        var barBack = Widgets.NewImage("DownloadBar", downloadPanel, Widgets.FieldBg, "rounded_small");
        barBack.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(460, 26), new Vector2(0, 180));
        var bar = Widgets.NewImage("Fill", barBack, Widgets.Accent);
        bar.RectTransform.Stretch(4);
        bar.Type = ImageType.Filled; bar.FillOrigin = 1; bar.FillAmount = 0; bar.RaycastTarget = false;

        var playPanel = Widgets.NewObject("PlayPanel", slot).Stretch();
        var play = Widgets.NewButton("PlayButton", playPanel, CityCardTexts.PlayText, PopupCanvas.SuccessColor, 44);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 120));

        // None of the four panels is switched off here, so which one shows is left to this
        // component.
        var d = card.SceneObject.AddComponent<SceneDownloader>(s =>
        {
            s.sceneData = new SceneData(scene, content);
            s.price = price;
            s.downloadPanel = downloadPanel.SceneObject;
            s.playScenePanel = playPanel.SceneObject;
            s.youAreHerePanel = here.SceneObject;
            s.buyPanel = buyPanel.SceneObject;
            s.downloadBar = bar;
            s.downloadText = size;
            s.priceInfo = Widgets.LabelOf(buy);
        });
        // Wired last because the handlers are methods of the component just created.
        buy.OnClick.AddPersistentListener(d.Buy);
        download.OnClick.AddPersistentListener(d.Download);
        play.OnClick.AddPersistentListener(d.LoadScene);
        return d;
    }
}
