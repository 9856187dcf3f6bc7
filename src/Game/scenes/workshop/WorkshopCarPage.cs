using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.Garage;
using static CityDrive.Game.Scenes.Workshop.WorkshopPanelParts;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>The car page: the shown car's name, icon and figures, its buy, and the way to the previous and next car.</summary>
internal static class WorkshopCarPage
{
    public static SceneObject Build(RectTransform body, SceneObject[] cars)
    {
        var page = Page(body, "CarPage");
        var name = Widgets.NewLabel("CarName", page, "", 44, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(name, preferredHeight: 70);
        var iconRow = Widgets.NewObject("IconRow", page);
        Widgets.SetLayout(iconRow, preferredHeight: 160);
        var icon = Widgets.NewImage("CarIcon", iconRow, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(280, 160));
        icon.PreserveAspect = true;
        Slider Figure(string text, float max)
        {
            Heading(page, text);
            var s = Widgets.NewSlider("Figure", page, 0, max);
            s.Interactable = false;
            Widgets.SetLayout(s, preferredHeight: 30);
            return s;
        }
        var rpm = Figure(WorkshopTexts.RpmText, 8000);
        var speed = Figure(SharedTexts.Speed, 300);
        var brake = Figure(SharedTexts.Brake, 2000);
        var steer = Figure(WorkshopTexts.SteerText, 45);
        var buyPanel = Widgets.NewObject("BuyPannel", page);
        Widgets.SetLayout(buyPanel, preferredHeight: 80);
        var buy = Widgets.NewButton("Buy", buyPanel, WorkshopTexts.BuyCarText, GarageStage.BuyColor, 32);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(300, 80));
        var price = Widgets.NewLabel("Price", buyPanel, "0", 36, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        price.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 80), new Vector2(20, 0));
        var nav = Widgets.NewObject("Nav", page);
        Widgets.SetLayout(nav, preferredHeight: 80);
        Widgets.AddLayout<HorizontalLayoutGroup>(nav, 20).ReverseArrangement = true;
        var previous = Widgets.NewButton("Previous", nav, WorkshopTexts.PreviousText, Widgets.Neutral, 32);
        var next = Widgets.NewButton("Next", nav, SharedTexts.Next, Widgets.Neutral, 32);
        var selector = page.SceneObject.AddComponent<CarSelectorUI>(c =>
        {
            c.CarName = name; c.CarIcon = icon; c.BuyPannel = buyPanel.SceneObject; c.PriceTitle = price;
            c.MotorRPM = rpm; c.Speed = speed; c.BreakTorque = brake; c.Steer = steer; c.AllCars = cars.Length; c.CurrentCarIndex = 0;
            c.data = WorkshopScene.Cars[0].record;
        });
        buy.OnClick.AddPersistentListener(selector.Buy);
        // The selector only moves its index; the scene shows the car at it and refreshes the panel.
        void Show()
        {
            for (int i = 0; i < cars.Length; i++) cars[i].SetActive(i == selector.CurrentCarIndex);
            SceneObject.FindFirst<PurchasePannel>()?.ClearAllPannel();
            // What was previewed on the car now hidden is not for sale on the one shown.
            foreach (var c in SceneObject.FindAll<ColorChanger>(includeInactive: true)) c.ClearPending();
            cars[selector.CurrentCarIndex].GetComponent<Spawner>()!.StartRoutine(CheckNextFrame(selector));
        }
        // A car hidden with the player in it would take the player and the view with it: the player steps out first.
        void LeaveShownCar()
        {
            if (cars[selector.CurrentCarIndex].GetComponent<CarInteractionController>() is not { InCar: true } inside) return;
            if (inside.ThirdPerson) inside.ChangeCamera(false);
            inside.GetOut();
        }
        next.OnClick.AddPersistentListener(() => { LeaveShownCar(); selector.Next(); Show(); });
        previous.OnClick.AddPersistentListener(() => { LeaveShownCar(); selector.Previous(); Show(); });
        return page.SceneObject;
    }

    // The newly shown car loads its record at its first frame; the panel reads it after.
    private static IEnumerator<object?> CheckNextFrame(CarSelectorUI selector)
    {
        yield return null;
        yield return null;
        selector.Check();
        // The panel's pages, the texture labels and the fuel bar show the car now shown.
        foreach (var v in SceneObject.FindAll<ShownCarView>(includeInactive: true)) v.Refresh?.Invoke();
        foreach (var t in SceneObject.FindAll<CarTexture>(includeInactive: true)) t.ShowLabel();
        SceneObject.FindFirst<CarFuelChecker>()?.Refresh();
    }
}
