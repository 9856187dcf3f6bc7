using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The driver's HUD under the scene's car controls: the look pad behind everything, the condition bars at the bottom
/// centre, gears beside the pedals, reset, smoke and drift above the steering arrows, and the smoke's lock panel.
/// Everything sits round the wheel and dials, whose place on the driver's screen is the same in every car.
/// </summary>
public static class CarHud
{
    // Editor values.
    public const float ResetTime = 5f;
    public const string SmokeStampPath = "Smoke Unlock";
    public const int SmokeHours = 24;
    public const int SmokePrice = 500;
    public const int SmokeAds = 3;
    /// <summary>Empty: the ad settings' reward zone, read when the video is asked for.</summary>
    public const string SmokeAdZone = "";
    public const float HealthCritical = 0.3f, FuelCritical = 0.2f, DirtCritical = 0.7f;
    public static readonly Color BarColor = new(0.3f, 0.8f, 0.45f);
    public static readonly Color BarCritical = new(0.92f, 0.25f, 0.18f);

    /// <summary>Where each HUD element sits: a corner of the 1920x1080 canvas, the offset of its centre from it, its size.</summary>
    public static class Layout
    {
        public static readonly Vector2 BottomLeft = new(0, 1), BottomRight = new(1, 1), BottomCentre = new(0.5f, 1);
        public static readonly (Vector2 anchor, Vector2 centre, Vector2 size)
            SteerLeft = (BottomLeft, new(130, -130), new(170, 170)),
            SteerRight = (BottomLeft, new(330, -130), new(170, 170)),
            Reset = (BottomLeft, new(90, -280), new(90, 90)),
            Smoke = (BottomLeft, new(205, -280), new(90, 90)),
            Drift = (BottomLeft, new(345, -280), new(150, 90)),
            Gas = (BottomRight, new(-130, -130), new(170, 170)),
            Brake = (BottomRight, new(-330, -130), new(170, 170)),
            ShiftUp = (BottomRight, new(-560, -270), new(120, 75)),
            // The gear on the right, the speed on its left; wide enough for "190", short of the engine hint.
            Gear = (BottomRight, new(-555, -172), new(200, 100)),
            ShiftDown = (BottomRight, new(-560, -72), new(120, 75)),
            Engine = (BottomRight, new(-560, -345), new(150, 56)),
            EngineHint = (BottomCentre, new(0, -141), new(600, 58)),
            Bars = (BottomCentre, new(0, -60), new(600, 100));

        /// <summary>The element's rectangle on a screen of the given size (the canvas scales by height and width equally at 16:9).</summary>
        public static (Vector2 min, Vector2 max) OnScreen((Vector2 anchor, Vector2 centre, Vector2 size) e, float width, float height)
        {
            float k = width / 1920f;
            var c = (e.anchor * new Vector2(1920, 1080) + e.centre) * k;
            return (c - e.size * k * 0.5f, c + e.size * k * 0.5f);
        }

        public static (Vector2 anchor, Vector2 centre, Vector2 size)[] All => [SteerLeft, SteerRight, Reset, Smoke, Drift, Gas, Brake, ShiftUp, Gear, ShiftDown, Engine, EngineHint, Bars];
    }

    public static void Place(RectTransform rt, (Vector2 anchor, Vector2 centre, Vector2 size) e)
    {
        rt.AnchorMin = rt.AnchorMax = e.anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = e.size;
        rt.AnchoredPosition = e.centre;
    }

    /// <summary>Fills the scene's car controls object (shown while the player sits at the wheel).</summary>
    public static void Build(SceneObject carControls, Transform? modalParent = null)
    {
        var root = carControls.GetComponent<RectTransform>() ?? carControls.AddComponent<RectTransform>().Stretch();
        LookPad(root);
        Bars(root);
        Gears(root);
        EngineLamp(root);
        var reset = RoundButton("ResetButton", root, HudTexts.ResetText, Layout.Reset);
        reset.SceneObject.AddComponent<ResetButton>(r => r.ResetTime = ResetTime);
        var panel = SmokePanel(modalParent);
        var smoke = RoundButton("SmokeButton", root, SharedTexts.Smoke, Layout.Smoke);
        smoke.SceneObject.AddComponent<MB_Button>(b => { b.Name = "Smoke"; b.eventType = MB_Button.EventType.OnHold; });
        smoke.SceneObject.AddComponent<SmokeButton>(s =>
        {
            s.DateTimeData = new DateTimeData { Path = SmokeStampPath, HowManyHours = SmokeHours };
            s.BuyPannel = panel;
        });
        DriftSwitch(root);
    }

    // Behind everything on the right half: dragging there looks round the cabin.
    private static void LookPad(RectTransform root)
    {
        var pad = Widgets.NewImage("CarView", root, Color.Clear);
        pad.RectTransform.AnchorMin = new Vector2(0.42f, 0);
        pad.RectTransform.AnchorMax = Vector2.One;
        pad.RectTransform.SizeDelta = Vector2.Zero;
        pad.SceneObject.AddComponent<MB_TouchPad>(p => p.Name = InCarCamera.PadName);
        pad.Transform.SetAsFirstSibling();
    }

    private static void Bars(RectTransform root)
    {
        var zone = Widgets.NewObject("ConditionBars", root);
        Place(zone, Layout.Bars);
        Bar(zone, "HealthBar", HudTexts.HealthText, CarFuelShower.Type.Health, HealthCritical, HudTexts.HealthCriticalText, HudTexts.HealthEmptyText, 1f / 6f);
        Bar(zone, "FuelBar", HudTexts.FuelText, CarFuelShower.Type.Fuel, FuelCritical, HudTexts.FuelCriticalText, HudTexts.FuelEmptyText, 0.5f);
        Bar(zone, "DirtBar", HudTexts.DirtText, CarFuelShower.Type.Dirt, DirtCritical, HudTexts.DirtCriticalText, HudTexts.DirtEmptyText, 5f / 6f);
    }

    // Right to left, as the eye reads: health, fuel, dirt.
    private static void Bar(RectTransform zone, string name, string text, CarFuelShower.Type type, float critical, string criticalText, string emptyText, float fromRight)
    {
        var column = Widgets.NewObject(name, zone);
        column.AnchorMin = column.AnchorMax = new Vector2(1f - fromRight, 0.5f);
        column.SizeDelta = new Vector2(180, 100);
        var label = Widgets.NewLabel("Label", column, text, 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(180, 44));
        label.RaycastTarget = false;
        var back = Widgets.NewImage("Back", column, new Color(0.05f, 0.06f, 0.08f, 0.75f), "rounded_small");
        back.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(180, 34), new Vector2(0, -10));
        back.RaycastTarget = false;
        var fill = Widgets.NewImage("Fill", back, BarColor);
        fill.RectTransform.Stretch(5);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        column.SceneObject.AddComponent<CarFuelShower>(s =>
        {
            s.type = type; s.Bar = fill; s.CriticalValue = critical; s.NormalColor = BarColor; s.CriticalColor = BarCritical;
            s.OnCriticalValue.AddPersistentListener(() => Warn(criticalText));
            s.OnEmptyValue.AddPersistentListener(() => Warn(emptyText));
        });
        if (type == CarFuelShower.Type.Health) column.SceneObject.AddComponent<CarHealthShower>();
    }

    private static void Warn(string text) =>
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Failure, 2f, text, "", null, null, null));

    private static void Gears(RectTransform root)
    {
        var box = Widgets.NewImage("GearReadout", root, new Color(0.05f, 0.06f, 0.08f, 0.8f), "rounded_small");
        Place(box.RectTransform, Layout.Gear);
        var gear = ReadoutColumn(box, "Gear", HudTexts.GearText, "1", 1f);
        var speed = ReadoutColumn(box, "Speed", HudTexts.SpeedText, "0", 0f);
        var toggle = box.SceneObject.AddComponent<Button>(b => b.TargetGraphic = box);

        // Automatic: a chip over the read-out says so and switches to manual; manual: the shift buttons.
        var auto = Widgets.NewButton("ManualGearButton", root, HudTexts.AutomaticText, Widgets.Neutral.WithAlpha(0.85f), 28);
        Place(auto.GetComponent<RectTransform>()!, Layout.ShiftUp);
        var manual = Widgets.NewObject("ManualGearPannel", root).Stretch();
        var up = PanelButton("GearShiftUp", manual, "arrow_up", Layout.ShiftUp);
        var down = PanelButton("GearShiftDown", manual, "arrow_down", Layout.ShiftDown);
        var control = root.SceneObject.AddComponent<GearControl>(g =>
        {
            g.ManualGearButton = auto.SceneObject; g.ManualGearPannel = manual.SceneObject;
            g.GearShiftUpButton = up; g.GearShiftDownButton = down; g.CurrentGearText = gear; g.CurrentSpeedText = speed;
        });
        auto.OnClick.AddListener(() => control.Set(false));
        toggle.OnClick.AddListener(() => control.Set(!Engine.Vehicles.DrivingSettings.Current.AutomaticGear));
        root.SceneObject.AddComponent<GearModeShower>(s => s.Control = control);
    }

    // One half of the gear box: a muted caption over a large figure.
    private static Label ReadoutColumn(Image box, string name, string caption, string figure, float side)
    {
        var column = Widgets.NewObject(name + "Column", box);
        column.Place(new Vector2(side, 0.5f), new Vector2(100, 100));
        var label = Widgets.NewLabel("Caption", column, caption, 26, Widgets.Muted, TextAnchor.MiddleCenter);
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(96, 34), new Vector2(0, 2));
        label.AutoSize = true; label.MinSize = 14; label.MaxSize = 26;
        label.RaycastTarget = false;
        var value = Widgets.NewLabel(name, column, figure, 52, Color.White, TextAnchor.MiddleCenter, bold: true);
        value.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(100, 66));
        value.RaycastTarget = false;
        return value;
    }

    // Above the gears, in every view at the wheel: whether the engine runs (the start key works from behind the car too).
    private static void EngineLamp(RectTransform root)
    {
        var box = Widgets.NewImage("EngineState", root, new Color(0.05f, 0.06f, 0.08f, 0.8f), "rounded_small");
        Place(box.RectTransform, Layout.Engine);
        box.RaycastTarget = false;
        var dot = Widgets.NewImage("Lamp", box, EngineOff, "circle", ImageType.Simple);
        dot.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(24, 24), new Vector2(-24, 0));
        dot.RaycastTarget = false;
        // Right to left: the lamp, then the word, clear of each other.
        var label = Widgets.NewLabel("Label", box, HudTexts.EngineText, 26, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMin = new Vector2(8, 0);
        label.RectTransform.OffsetMax = new Vector2(-44, 0);
        label.AutoSize = true; label.MinSize = 12; label.MaxSize = 26;
        label.RaycastTarget = false;
        // While the engine is off, a line just above the condition bars says so and what to do.
        var hint = Widgets.NewImage("EngineHint", root, new Color(0.05f, 0.06f, 0.08f, 0.85f), "rounded_small");
        Place(hint.RectTransform, Layout.EngineHint);
        hint.RaycastTarget = false;
        var hintText = Widgets.NewLabel("Text", hint, "", 28, new Color(1f, 0.85f, 0.4f), TextAnchor.MiddleCenter, bold: true);
        hintText.RectTransform.Stretch(8);
        hintText.AutoSize = true; hintText.MinSize = 16; hintText.MaxSize = 28;
        hintText.RaycastTarget = false;
        hint.SceneObject.SetActive(false);
        box.SceneObject.AddComponent<EngineStateShower>(s =>
        {
            s.Face = dot; s.OffColor = EngineOff; s.StartingColor = EngineStarting; s.RunningColor = EngineRunning;
            s.Hint = hint.SceneObject; s.HintText = hintText;
        });
    }

    public static readonly Color EngineOff = new(0.42f, 0.44f, 0.48f), EngineStarting = new(0.95f, 0.68f, 0.15f), EngineRunning = new(0.3f, 0.85f, 0.45f);

    private static Button PanelButton(string name, RectTransform parent, string icon, (Vector2, Vector2, Vector2) place)
    {
        var img = Widgets.NewImage(name, parent, new Color(1, 1, 1, 0.25f), "rounded_small");
        Place(img.RectTransform, place);
        Widgets.NewImage("Icon", img, Color.White, icon, ImageType.Simple).RectTransform.Stretch(18);
        return img.SceneObject.AddComponent<Button>(b => b.TargetGraphic = img);
    }

    private static Image RoundButton(string name, RectTransform parent, string text, (Vector2, Vector2, Vector2) place)
    {
        var img = Widgets.NewImage(name, parent, new Color(1, 1, 1, 0.25f), "rounded_small");
        Place(img.RectTransform, place);
        img.SceneObject.AddComponent<Button>(b => b.TargetGraphic = img);
        var label = Widgets.NewLabel("Label", img, text, 28, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch(8);
        label.AutoSize = true; label.MinSize = 12; label.MaxSize = 28;
        label.RaycastTarget = false;
        return img;
    }

    private static void DriftSwitch(RectTransform root)
    {
        var toggle = Widgets.NewToggle("DriftModelUI", root, HudTexts.DriftText);
        Place(toggle.GetComponent<RectTransform>()!, Layout.Drift);
        var back = toggle.SceneObject.GetComponent<Image>()!;
        back.Color = new Color(1, 1, 1, 0.25f);
        back.Sprite = Widgets.Sprite("rounded_small");
        back.Type = ImageType.Sliced;
        if (Widgets.LabelOf(toggle) is { } l) { l.FontSize = 28; l.Color = Color.White; l.RectTransform.OffsetMax = new Vector2(-64, 0); l.RectTransform.OffsetMin = new Vector2(6, 0); }
        if (toggle.TargetGraphic?.RectTransform is { } box) { box.SizeDelta = new Vector2(44, 44); box.AnchoredPosition = new Vector2(-12, 0); }
        toggle.SceneObject.AddComponent<DriftMode>();
    }

    /// <summary>The smoke's lock panel, modal, in the middle of the screen above the HUD and the car's buttons.</summary>
    private static SceneObject SmokePanel(Transform? parent)
    {
        var canvas = Widgets.NewCanvas("SmokePanelCanvas", PopupCanvas.SortOrder - 50, parent);
        var (dim, panel) = Widgets.NewModalPanel("SmokeBuyPannel", canvas, 0.55f, 900, 26, 44);
        Widgets.NewLabel("Title", panel, HudTexts.SmokeTitle, 56, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        var body = Widgets.NewLabel("Body", panel, HudTexts.SmokeBody, 36, Widgets.Muted, TextAnchor.UpperRight);
        body.Wrap = true;
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 110);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 24).ReverseArrangement = true;
        var pay = Widgets.NewButton("Pay", row, SharedTexts.Buy, Widgets.Accent);
        var coins = Widgets.NewLabel("Price", pay, "", 30, Color.White, TextAnchor.MiddleLeft, bold: true);
        coins.RectTransform.Stretch(16);
        var watch = Widgets.NewButton("PlayAd", row, HudTexts.WatchText, new Color(0.12f, 0.55f, 0.32f));
        var count = Widgets.NewLabel("Count", watch, "", 30, Color.White, TextAnchor.MiddleLeft, bold: true);
        count.RectTransform.Stretch(16);
        // The labels sit at the left of their buttons, clear of the centred texts.
        foreach (var b in new[] { pay, watch }) if (Widgets.LabelOf(b) is { } l) { l.RectTransform.OffsetMin = new Vector2(90, 12); }
        var close = Widgets.NewButton("Close", dim, "×", Widgets.Neutral, 56);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, 330));
        dim.SceneObject.AddComponent<PayOrPlayAd>(p =>
        {
            p.ZoneID = SmokeAdZone; p.RemainAd = SmokeAds; p.Price = SmokePrice;
            p.PayButton = pay; p.PlayAdButton = watch; p.CloseButton = close;
            p.CoinTitle = coins; p.RemainAdTitle = count;
        });
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}

/// <summary>Keeps the gear chip and the shift buttons to the gear mode the settings hold.</summary>
public class GearModeShower : Component
{
    public GearControl? Control;

    protected override void OnEnable()
    {
        bool auto = Engine.Vehicles.DrivingSettings.Of(Context).AutomaticGear;
        Control?.ManualGearButton?.SetActive(auto);
        Control?.ManualGearPannel?.SetActive(!auto);
    }
}
