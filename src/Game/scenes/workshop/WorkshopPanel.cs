/*
 * Builds the workshop's canvas with its open button, a side panel of tabbed pages and a button
 * back to the garage. The purchase marks are made before the tabs, because the design page is
 * handed their PurchasePannel and each tab click clears them. The pages share one body area and
 * are told apart only by which one is active. The marks hang on the canvas rather than in the
 * panel, so hiding a page or the panel does not hide them by itself.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Garage;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The workshop panel: its open button, the tabs over its pages, the floating purchase marks and the way back to the garage.</summary>
internal static class WorkshopPanel
{
    public static void Build(SceneObject[] cars)
    {
        var canvas = Widgets.NewCanvas("WorkshopCanvas", WorkshopScene.CanvasOrder);
        var open = Widgets.NewButton("OpenWorkshop", canvas, SharedTexts.Workshop, GarageStage.ButtonColor, 38);
        open.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(220, 90), new Vector2(-480, 30));

        var panel = Widgets.NewImage("WorkshopPannel", canvas, GarageStage.PanelColor, "rounded");
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(820, 760), new Vector2(-30, 40));
        EscapeCloses.On(panel.SceneObject);
        var tabs = Widgets.NewObject("Tabs", panel);
        tabs.Place(new Vector2(0.5f, 0), new Vector2(780, 80), new Vector2(0, 16));
        var tabRow = Widgets.AddLayout<HorizontalLayoutGroup>(tabs, 10);
        // The tabs are added design first; reversing the row puts that one at the right, where
        // Persian reading starts.
        tabRow.ReverseArrangement = true;
        var body = Widgets.NewObject("Pages", panel);
        body.Stretch();
        // The tab row stands 16 up and is 80 high, so it ends at 96; a bottom inset of 110 leaves
        // 14 between it and the pages.
        body.OffsetMin = new Vector2(20, 110); body.OffsetMax = new Vector2(-20, -20);

        var pages = new List<SceneObject>();
        var purchase = PurchasePanel(canvas);
        // Registers a page and its button. The click handler reads the shared list when it runs,
        // so it also switches off pages added after its own tab.
        void Tab(string text, SceneObject page)
        {
            pages.Add(page);
            var b = Widgets.NewButton("Tab", tabs, text, Widgets.Neutral, 30);
            b.OnClick.AddPersistentListener(() =>
            {
                foreach (var p in pages) p.SetActive(p == page);
                // The floating buy, choose and chosen marks belong to the design page's items.
                purchase.SceneObject.GetComponent<PurchasePannel>()!.ClearAllPannel();
            });
        }
        Tab(WorkshopTexts.DesignTab, WorkshopDesignPage.Build(body, purchase.SceneObject.GetComponent<PurchasePannel>()!));
        Tab(SharedTexts.Colour, WorkshopColorPage.Build(body));
        Tab(WorkshopTexts.HeightTab, WorkshopHeightPage.Build(body));
        Tab(SharedTexts.Plate, WorkshopPlatePage.Build(body));
        Tab(WorkshopTexts.CarTab, WorkshopCarPage.Build(body, cars));
        // Shows the first page directly, as no tab has been clicked yet.
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == 0);

        open.OnClick.AddPersistentListener(() => panel.SceneObject.SetActive(!panel.SceneObject.ActiveSelf));
        // Going back hides the panel and must also clear the marks, which are not its children.
        panel.SceneObject.GetComponent<EscapeCloses>()!.OnBack.AddPersistentListener(() =>
        {
            panel.SceneObject.SetActive(false);
            purchase.SceneObject.GetComponent<PurchasePannel>()!.ClearAllPannel();
        });
        panel.SceneObject.SetActive(false);

        var back = Widgets.NewButton("BackToGarage", canvas, WorkshopTexts.BackToGarageText, Widgets.Neutral, 32);
        back.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(300, 90), new Vector2(-720, 30));
        back.OnClick.AddPersistentListener(() =>
        {
            // The pattern turns down both a missing controller and a destroyed one still held in
            // Instance; the engine then loads the garage directly.
            if (SceneController.Instance is { IsDestroyed: false } sc) sc.LoadScene(CityScenes.Garage, false);
            else EngineContext.Current.Scenes.Load(CityScenes.Garage);
        });
    }

    /// <summary>The floating buy, choose and chosen panels, each riding on the item they are for.</summary>
    private static Image PurchasePanel(Canvas canvas)
    {
        var holder = Widgets.NewImage("PurchasePannel", canvas, Color.Clear);
        holder.RectTransform.Stretch();
        // The holder is stretched over the whole canvas, so as a raycast target it would catch
        // touches meant for the controls beneath.
        holder.RaycastTarget = false;
        SceneObject Floating(string name, Color color, string text, out Button? button)
        {
            var img = Widgets.NewImage(name, canvas, color, "rounded_small");
            img.RectTransform.SizeDelta = new Vector2(136, 56);
            // Rides over the lower half of the item, under its number.
            img.RectTransform.Pivot = new Vector2(0.5f, -0.25f);
            img.SceneObject.AddComponent<ItemFollower>();
            button = null;
            var label = Widgets.NewLabel("Text", img, text, 28, Color.White, TextAnchor.MiddleCenter, bold: true);
            label.RectTransform.Stretch(4);
            // Text shrinks from 28 down to 12 to stay on one line in the 136 wide mark.
            label.AutoSize = true; label.MinSize = 12; label.MaxSize = 28; label.Wrap = false;
            img.SceneObject.SetActive(false);
            return img.SceneObject;
        }
        var buy = Floating("BuyPannel", GarageStage.BuyColor, "", out _);
        var buyButton = buy.AddComponent<Button>();
        var choose = Floating("ChoosePannel", Widgets.Accent, SharedTexts.Choose, out _);
        var chooseButton = choose.AddComponent<Button>();
        var chosen = Floating("ChoosenPannel", Widgets.Panel, SharedTexts.Chosen, out _);
        var pp = holder.SceneObject.AddComponent<PurchasePannel>(p =>
        {
            // Floating has already switched the mark off, so the search for its label must include
            // inactive objects.
            p.BuyPannel = buy; p.PriceTitle = buy.GetComponentInChildren<Label>(includeInactive: true);
            p.ChoosePannel = choose; p.ChoosenPannel = chosen;
        });
        buyButton.OnClick.AddPersistentListener(pp.Buy);
        chooseButton.OnClick.AddPersistentListener(pp.Choose);
        return holder;
    }
}
