using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The templates of the car's world-anchored buttons: a round button with an icon, or a pill with a Persian label.
/// A template's first image is its face (tinted by the code that places it); its button raises the click.
/// </summary>
public static class CarButtonTemplates
{
    public static readonly Color Dark = new(0.08f, 0.09f, 0.12f, 0.82f);
    public static readonly Color Blue = new(0.16f, 0.36f, 0.78f, 0.9f);
    public static readonly Color Green = new(0.12f, 0.55f, 0.32f, 0.92f);
    public static readonly Color Red = new(0.72f, 0.16f, 0.14f, 0.92f);
    public static readonly Color Amber = new(0.85f, 0.58f, 0.12f, 0.92f);

    // The dashboard row's buttons are smaller, so the whole row fits beside the dials.
    public const float DashboardHeight = 64f, DashboardFont = 28f, DashboardIcon = 90f;

    /// <summary>A pill-shaped button with a label.</summary>
    public static SceneObject Labelled(string text, Color color, float width = 0, float height = 76, float font = 34)
    {
        var o = SceneObject.CreateTemplate("WorldButton " + text);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width > 0 ? width : MathF.Max(120, 60 + text.Length * 24), height);
        var face = o.AddComponent<Image>(i => { i.Color = color; i.Sprite = Widgets.Sprite("rounded"); i.Type = ImageType.Sliced; });
        o.AddComponent<Button>(b => b.TargetGraphic = face);
        var label = new SceneObject("Label", o.Transform).AddComponent<Label>(l =>
        {
            l.Text = text; l.FontSize = font; l.Color = Color.White; l.Alignment = TextAnchor.MiddleCenter; l.Bold = true;
            l.AutoSize = true; l.MinSize = 12; l.MaxSize = font;
        });
        label.RectTransform.Stretch(10);
        return o;
    }

    /// <summary>A round button with a code-drawn icon.</summary>
    public static SceneObject Icon(string sprite, Color color, string name, float size = 104)
    {
        var o = SceneObject.CreateTemplate("WorldButton " + name);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size, size);
        var face = o.AddComponent<Image>(i => { i.Color = color; i.Sprite = Widgets.Sprite("circle"); });
        o.AddComponent<Button>(b => b.TargetGraphic = face);
        var icon = new SceneObject("Icon", o.Transform).AddComponent<Image>(i => { i.Sprite = Widgets.Sprite(sprite); i.Color = Color.White; i.RaycastTarget = false; i.PreserveAspect = true; });
        icon.RectTransform.Stretch(24);
        return o;
    }

    /// <summary>A round button with an icon and, under it inside the circle, a word that names it.</summary>
    public static SceneObject Captioned(string sprite, Color color, string caption, float size = 104)
    {
        var o = Icon(sprite, color, caption, size);
        var icon = o.Transform.Find("Icon")!.SceneObject.GetComponent<RectTransform>()!;
        icon.OffsetMin = new Vector2(30, 14);
        icon.OffsetMax = new Vector2(-30, -40);
        var label = new SceneObject("Label", o.Transform).AddComponent<Label>(l =>
        {
            l.Text = caption; l.FontSize = 24; l.Color = Color.White; l.Alignment = TextAnchor.MiddleCenter; l.Bold = true;
            l.AutoSize = true; l.MinSize = 12; l.MaxSize = 24; l.RaycastTarget = false;
        });
        label.RectTransform.AnchorMin = new Vector2(0, 1);
        label.RectTransform.AnchorMax = Vector2.One;
        label.RectTransform.Pivot = new Vector2(0.5f, 1);
        label.RectTransform.SizeDelta = new Vector2(-28, 32);
        label.RectTransform.AnchoredPosition = new Vector2(0, -10);
        return o;
    }

    // Across the foot of the repair button, how far the hand repair has brought the car towards the critical level:
    // inside the button's own rectangle, so no other button or control is laid over it.
    private static ProgressBarUI RepairBar(SceneObject button)
    {
        const float width = 72f;
        var back = new SceneObject("RepairProgress", button.Transform).AddComponent<RectTransform>();
        back.AnchorMin = back.AnchorMax = new Vector2(0.5f, 1f);
        back.Pivot = new Vector2(0.5f, 1f);
        back.SizeDelta = new Vector2(width, 14);
        back.AnchoredPosition = new Vector2(0, -12);
        back.SceneObject.AddComponent<Image>(i => { i.Color = Dark; i.Sprite = Widgets.Sprite("rounded_small"); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
        var fill = new SceneObject("Fill", back.Transform).AddComponent<RectTransform>();
        fill.AnchorMin = Vector2.Zero; fill.AnchorMax = Vector2.One; fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(-width, 0);
        fill.SceneObject.AddComponent<Image>(i => { i.Color = Green; i.RaycastTarget = false; });
        return back.SceneObject.AddComponent<ProgressBarUI>(p => { p.RectTransform = fill; p.MaxValue = 100f; p.MaxWidthSize = width; });
    }

    /// <summary>Fills the sixteen templates of a controller.</summary>
    public static void Apply(CarInteractionController c)
    {
        // Said in words: a hand (the load buttons' picture) by the boot was taken for "put the load".
        c.CleaningButton = Labelled(VehicleTexts.CleaningText, Blue, 190, DashboardHeight + 8, 30);
        c.In_DoorButton = Labelled(VehicleTexts.DoorText, Dark, 110);
        c.WindowButton = Labelled(VehicleTexts.WindowText, Dark);
        c.SeatButton = Labelled(VehicleTexts.SeatText, Green);
        c.GetOutButton = Labelled(VehicleTexts.GetOutText, Red);
        c.HornButton = Labelled(VehicleTexts.HornText, Dark);
        // Held: sounds from press to release.
        c.HornButton.AddComponent<MB_Button>(b => { b.Name = VehicleTexts.HornText; b.eventType = MB_Button.EventType.OnHold; });
        c.HornButton.AddComponent<HornButton>();
        c.TrunkButton = Labelled(VehicleTexts.TrunkText, Dark);
        c.HoodButton = Labelled(VehicleTexts.HoodText, Dark);
        // The power sign and the word "engine": a play or stop sign beside the music button was taken for the music's.
        c.StartButton = Captioned("power", Green, VehicleTexts.EngineText);
        c.StartButton.AddComponent<DashboardButton>(d => d.type = DashboardButton.Type.StartButton);
        // Green while the engine is off, red while it runs: what a press will do.
        c.StartButton.AddComponent<EngineStateShower>(s =>
        {
            s.Face = c.StartButton.GetComponent<Image>();
            s.OffColor = Green; s.StartingColor = Amber; s.RunningColor = Red;
        });
        c.WiperButton = Labelled(VehicleTexts.WiperText, Dark, 160, DashboardHeight, DashboardFont);
        c.WiperButton.AddComponent<DashboardButton>(d => d.type = DashboardButton.Type.WiperButton);
        c.IndicatorButton = Labelled(VehicleTexts.IndicatorText, Dark, 130, DashboardHeight, DashboardFont);
        c.LightButton = Labelled(VehicleTexts.LightText, Dark, 110, DashboardHeight, DashboardFont);
        c.RadioButton = Icon("music", Dark, "Radio", DashboardIcon);
        c.GearButton = Icon("gear", Dark, "Gear");
        c.BrakeButton = Labelled(VehicleTexts.BrakeText, Red, 170);
        c.BrakeButton.AddComponent<DrivingControlButton>(b => b.Control = DrivingControl.Handbrake);
        c.CarFixingButton = Icon("wrench", Blue, VehicleTexts.FixText);
        // Held, not clicked: the car's health plays the repair sound from press to release, the hold repairs.
        c.CarFixingButton.AddComponent<MB_Button>(b => { b.Name = VehicleTexts.FixText; b.eventType = MB_Button.EventType.OnHold; });
        c.CarFixingButton.AddComponent<EngineFixButton>(f => f.progressBar = RepairBar(c.CarFixingButton));
    }
}
