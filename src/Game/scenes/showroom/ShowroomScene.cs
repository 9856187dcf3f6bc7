using System.Globalization;
using CityDrive.Engine.Content;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.Showroom;

/// <summary>
/// The showroom scene: the stage room with its turning stand, the <see cref="CarGallary"/> over the registry's
/// showroom list, its product panel with the five stat bars, the next and previous buttons, the coins and the
/// way back to the city.
/// </summary>
public static class ShowroomScene
{
    // Editor values of the showroom, one place.
    public const float PowerMax = 550f, SpeedMax = 280f, BrakeMax = 2000f, StrengthMax = 0.5f, FuelMax = 0.1f;
    public const float BarWidth = 260f, PanelWidth = 580f;
    // The camera stands off to one side so the car sits left of the panel.
    public static readonly Vector3 CameraAt = new(2.1f, 2.4f, -8.6f);
    public static readonly Vector3 CameraLooksAt = new(2.1f, 0.8f, 0f);

    public static CarGallary Build(Scene scene)
    {
        var ctx = EngineContext.Current;
        CarCatalog.Create();
        CarRegistry.RegisterContent(ctx);
        var stand = StageBuilder.Build(scene, StageBuilder.Showroom);
        if (scene.Roots.FirstOrDefault(o => o.CompareTag(Camera.MainCameraTag)) is { } cam)
            cam.Transform.SetPositionAndRotation(CameraAt, MathUtil.LookRotation(CameraLooksAt - CameraAt, Vector3.UnitY));

        var canvas = Widgets.NewCanvas("ShowroomUI", sortOrder: 0);
        WorldButtonLayer.Build(); // the cars' load places make their buttons under it
        var gallery = new SceneObject("CarGallary").AddComponent<CarGallary>(g =>
        {
            g.CarInstantiatePos = stand.Transform.Find("CarPlace");
            g.Cars = CarRegistry.ShowroomCars();
            g.HaveBuyPannel = true;
        });
        BuildProductPanel(canvas, gallery);
        BuildNavigation(canvas);
        return gallery;
    }

    private static void BuildProductPanel(Canvas canvas, CarGallary g)
    {
        var panel = Widgets.NewImage("CarProductPannel", canvas, Widgets.Panel.WithAlpha(0.92f), "rounded");
        // Right of the bottom banner (640 wide at the bottom centre), so it never covers the panel's foot.
        panel.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(PanelWidth, 860), new Vector2(-40, 65));
        var layout = Widgets.AddLayout<VerticalLayoutGroup>(panel, 14, RectOffset.All(32));
        layout.ChildForceExpandHeight = false;
        g.CarProductPannel = panel.SceneObject;

        // The name between the arrows; right to left, the previous car is to the right, the next to the left.
        var nameRow = Widgets.NewObject("NameRow", panel);
        Widgets.SetLayout(nameRow, preferredHeight: 90);
        g.CarName = Widgets.NewLabel("CarName", nameRow, "", 50, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        g.CarName.RectTransform.Stretch();
        g.CarName.RectTransform.OffsetMin = new Vector2(110, 0);
        g.CarName.RectTransform.OffsetMax = new Vector2(-110, 0);
        g.CarName.AutoSize = true; g.CarName.MinSize = 24; g.CarName.MaxSize = 50;
        ArrowButton(nameRow, "NextButton", "arrow_left", new Vector2(0, 0.5f), g.NextCar);
        ArrowButton(nameRow, "PreviousButton", "arrow_right", new Vector2(1, 0.5f), g.PreviousCar);
        var iconRow = Widgets.NewObject("IconRow", panel);
        Widgets.SetLayout(iconRow, preferredHeight: CarIcons.Height);
        g.CarIcon = Widgets.NewImage("CarIcon", iconRow, Color.White);
        g.CarIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(CarIcons.Width, CarIcons.Height));
        g.CarIcon.DrawWithoutSprite = false;
        g.CarIcon.PreserveAspect = true;

        var badges = Widgets.NewObject("Mavelo", panel);
        Widgets.SetLayout(badges, preferredHeight: 56);
        g.MaveloHave = Badge(badges, "MaveloHave", ShowroomTexts.MaveloText, PopupCanvas.SuccessColor, "star");
        g.MaveloDontHave = Badge(badges, "MaveloDontHave", ShowroomTexts.NoMaveloText, Widgets.Neutral, "car");

        g.PowerProgressBar = StatBar(panel, "Power", ShowroomTexts.PowerText, PowerMax);
        g.SpeedProgressBar = StatBar(panel, "Speed", SharedTexts.Speed, SpeedMax);
        g.BreakPowerProgressBar = StatBar(panel, "BreakPower", SharedTexts.Brake, BrakeMax);
        g.StrenghtProgressBar = StatBar(panel, "Strenght", SharedTexts.Strength, StrengthMax);
        g.FuelConsumptionProgressBar = StatBar(panel, "FuelConsumption", SharedTexts.FuelUse, FuelMax);

        var priceRow = Widgets.NewObject("PriceRow", panel);
        Widgets.SetLayout(priceRow, preferredHeight: 70);
        var priceName = Widgets.NewLabel("PriceName", priceRow, ShowroomTexts.PriceText, 40, Widgets.Muted, TextAnchor.MiddleRight);
        priceName.RectTransform.Stretch();
        var coin = Widgets.NewImage("Coin", priceRow, PopupCanvas.HintColor, "coin");
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(52, 52), new Vector2(10, 0));
        g.PriceTitle = Widgets.NewLabel("PriceTitle", priceRow, "", 46, Widgets.TextColor, TextAnchor.MiddleLeft, bold: true);
        g.PriceTitle.RectTransform.Stretch();
        g.PriceTitle.RectTransform.OffsetMin = new Vector2(76, 0);

        var actions = Widgets.NewObject("Actions", panel);
        Widgets.SetLayout(actions, preferredHeight: 110);
        var buy = Widgets.NewButton("BuyButton", actions, SharedTexts.Buy, PopupCanvas.SuccessColor, 44);
        buy.GetComponent<RectTransform>()!.Stretch();
        var choose = Widgets.NewButton("ChooseButton", actions, SharedTexts.Choose, Widgets.Accent, 44);
        choose.GetComponent<RectTransform>()!.Stretch();
        var chosen = Widgets.NewImage("ChoosenUI", actions, Widgets.Neutral, "rounded_small");
        chosen.RectTransform.Stretch();
        var mark = Widgets.NewImage("Check", chosen, PopupCanvas.SuccessColor, "check");
        mark.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-30, 0));
        var chosenLabel = Widgets.NewLabel("Label", chosen, ShowroomTexts.ChosenText, 40, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        chosenLabel.RectTransform.Stretch();
        // Centred clear of the check mark on the right.
        chosenLabel.RectTransform.OffsetMin = new Vector2(100, 0);
        chosenLabel.RectTransform.OffsetMax = new Vector2(-100, 0);
        chosenLabel.AutoSize = true; chosenLabel.Wrap = false; chosenLabel.MinSize = 24; chosenLabel.MaxSize = 40;
        g.BuyButton = buy.SceneObject;
        g.ChooseButton = choose.SceneObject;
        g.ChoosenUI = chosen.SceneObject;
        foreach (var o in new[] { g.BuyButton, g.ChooseButton, g.ChoosenUI }) o.SetActive(false);
    }

    private static SceneObject Badge(RectTransform parent, string name, string text, Color color, string glyph)
    {
        var b = Widgets.NewImage(name, parent, color, "rounded_small");
        b.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(360, 56));
        var icon = Widgets.NewImage("Glyph", b, Color.White, glyph);
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(40, 40), new Vector2(-14, 0));
        var l = Widgets.NewLabel("Label", b, text, 32, Color.White, TextAnchor.MiddleCenter, bold: true);
        l.RectTransform.Stretch();
        l.RectTransform.OffsetMax = new Vector2(-50, 0);
        b.SceneObject.SetActive(false);
        return b.SceneObject;
    }

    /// <summary>A row with the stat's name on the right and its bar, filling from the right, on the left.</summary>
    private static ProgressBarUI StatBar(Component parent, string name, string text, float max)
    {
        var row = Widgets.NewObject(name + "Row", parent);
        Widgets.SetLayout(row, preferredHeight: 56);
        var label = Widgets.NewLabel("Label", row, text, 36, Widgets.TextColor, TextAnchor.MiddleRight);
        label.RectTransform.Stretch();
        var back = Widgets.NewImage(name + "Bar", row, Widgets.FieldBg, "rounded_small");
        back.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(BarWidth, 30), new Vector2(6, 0));
        var fill = Widgets.NewImage("Fill", back, Widgets.Accent, "rounded_small");
        fill.RectTransform.Stretch();
        fill.RectTransform.Pivot = new Vector2(1, 0.5f);
        fill.RectTransform.SizeDelta = new Vector2(-BarWidth, 0);
        fill.RaycastTarget = false;
        return back.SceneObject.AddComponent<ProgressBarUI>(p =>
        {
            p.RectTransform = fill.RectTransform;
            p.MaxValue = max;
            p.MaxWidthSize = BarWidth;
        });
    }

    private static void ArrowButton(RectTransform row, string name, string sprite, Vector2 side, Action click)
    {
        var b = Widgets.NewButton(name, row, "", Widgets.Neutral, 30, click);
        b.GetComponent<RectTransform>()!.Place(side, new Vector2(96, 86));
        var a = Widgets.NewImage("Arrow", b, Color.White, sprite, ImageType.Simple);
        a.RectTransform.Stretch(18);
        a.RaycastTarget = false;
    }

    private static void BuildNavigation(Canvas canvas)
    {
        // Bottom left, clear of the banner in the middle and of the native ad on the left.
        var back = Widgets.NewButton("BackButton", canvas, SharedTexts.BackToCity, Widgets.Neutral, 38, ShowroomExit.BackToCity);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(380, 100), new Vector2(40, -40));
        back.SceneObject.AddComponent<EscapeToCity>();

        var coins = Widgets.NewImage("Coins", canvas, Widgets.Panel.WithAlpha(0.92f), "rounded_small");
        coins.RectTransform.Place(new Vector2(1, 0), new Vector2(360, 100), new Vector2(-40, 40));
        var coin = Widgets.NewImage("Coin", coins, PopupCanvas.HintColor, "coin");
        coin.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-20, 0));
        var money = Widgets.NewLabel("Money", coins, "", 44, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        money.RectTransform.Stretch();
        money.RectTransform.OffsetMax = new Vector2(-90, 0);
        money.SceneObject.AddComponent<MoneyText>(m => m.Text = money);
    }

}

/// <summary>The player's coins, rewritten only when they change.</summary>
public class MoneyText : Component
{
    public Label? Text;
    private int _shown = int.MinValue;

    protected override void Update()
    {
        int money = KsData.Data.Money;
        if (money == _shown || Text is null) return;
        _shown = money;
        Text.Text = money.ToString(CultureInfo.InvariantCulture) + " " + SharedTexts.Coins;
    }
}

/// <summary>Esc in the showroom goes back to the city, as the back button does.</summary>
public class EscapeToCity : Component
{
    protected override void Update()
    {
        // A popup open over the showroom takes the key first.
        if (Context.Input.GetKeyDown(Key.Escape) && !EscapeStack.Of(Context).ConsumedThisFrame) ShowroomExit.BackToCity();
    }
}

/// <summary>Leaves a stage scene for the city the player was in ("CurrentScene"), through the loading scene.</summary>
public static class ShowroomExit
{
    public static void BackToCity()
    {
        var target = SceneController.ReadSaved() ?? new SceneData(CityScenes.City, false);
        if (SceneController.Instance is { IsDestroyed: false } sc) { sc.LoadScene(target); return; }
        // Started alone (no boot scene): straight there.
        var ctx = EngineContext.Current;
        if (target.Addressable) ContentSystem.Of(ctx).LoadScene(target.SceneName);
        else ctx.Scenes.Load(target.SceneName);
    }
}
