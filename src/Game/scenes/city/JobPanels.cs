using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>Pieces the jobs' result and failure panels share, so every job pays and fails in one look.</summary>
public static class JobPanels
{
    /// <summary>A row of a result panel: its name on the right, a coin and the amount on the left; returns the amount's label.</summary>
    public static Label PayRow(Component panel, string label, bool strong)
    {
        var row = Widgets.NewImage(label, panel, strong ? Widgets.Accent.WithAlpha(0.35f) : Widgets.FieldBg, "rounded_small");
        Widgets.SetLayout(row, preferredHeight: 76);
        var name = Widgets.NewLabel("Name", row, label, 38, strong ? Widgets.TextColor : Widgets.Muted, TextAnchor.MiddleRight, bold: strong);
        name.RectTransform.Stretch(); name.RectTransform.OffsetMax = new Vector2(-24, 0); name.RectTransform.OffsetMin = new Vector2(260, 0);
        var coin = Widgets.NewImage("Coin", row, new Color(1f, 0.8f, 0.2f), "coin", ImageType.Simple);
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(20, 0));
        var value = Widgets.NewLabel("Value", row, "0", 42, Widgets.TextColor, TextAnchor.MiddleLeft, bold: true);
        value.RectTransform.Stretch(); value.RectTransform.OffsetMin = new Vector2(80, 0); value.RectTransform.OffsetMax = new Vector2(-500, 0);
        return value;
    }

    /// <summary>A job's failure panel: a warning head with its title, the cause's label and a close button; starts hidden.</summary>
    public static (SceneObject panel, Label cause) Failed(Canvas parent, string name, string title, string closeText)
    {
        var (dim, panel) = Widgets.NewModalPanel(name, parent, 0.55f, 900, 26, 44);
        var head = Widgets.NewObject("Head", panel);
        Widgets.SetLayout(head, preferredHeight: 100);
        var badge = Widgets.NewImage("Badge", head, PopupCanvas.FailureColor, "circle");
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(96, 96));
        Widgets.NewImage("Glyph", badge, Color.White, "warning", ImageType.Simple).RectTransform.Stretch(18);
        var t = Widgets.NewLabel("Title", head, title, 56, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        t.RectTransform.Stretch(); t.RectTransform.OffsetMax = new Vector2(-124, 0);
        var cause = Widgets.NewLabel("Cause", panel, "", 44, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(cause, preferredHeight: 90);
        var close = Widgets.NewButton("Close", panel, closeText, Widgets.Neutral, onClick: () => dim.SceneObject.SetActive(false));
        Widgets.SetLayout(close, preferredHeight: 100);
        dim.SceneObject.SetActive(false);
        return (dim.SceneObject, cause);
    }

    private const float StarStripWidth = 450;

    /// <summary>
    /// A result panel's row of five stars, the first at the right: a faint strip, and over it a gold one that shows
    /// its fill through a mask from the right edge, so the job's share of the stars lights up as one filled image
    /// would. Returns the gold strip, whose fill amount is the job's rating.
    /// </summary>
    public static Image Stars(Component panel)
    {
        var stars = Widgets.NewObject("Stars", panel);
        Widgets.SetLayout(stars, preferredHeight: 90);
        StarStrip(stars, new Color(1, 1, 1, 0.15f), masked: false);
        var fill = StarStrip(stars, new Color(1f, 0.8f, 0.15f), masked: true);
        fill.Type = ImageType.Filled; fill.FillMethod = FillMethod.Horizontal; fill.FillOrigin = 1;
        return fill;
    }

    private static Image StarStrip(RectTransform parent, Color color, bool masked)
    {
        var strip = Widgets.NewImage("Strip", parent, Color.Clear);
        strip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(StarStripWidth, 90));
        strip.RaycastTarget = false;
        var holder = strip.RectTransform;
        if (masked)
        {
            holder = Widgets.NewObject("Mask", strip);
            holder.AnchorMin = new Vector2(1, 0); holder.AnchorMax = new Vector2(1, 1); holder.Pivot = new Vector2(1, 0.5f);
            holder.SizeDelta = new Vector2(StarStripWidth, 0);
            holder.SceneObject.AddComponent<RectMask>();
            strip.SceneObject.AddComponent<Rides.FillMask>(f => { f.Source = strip; f.Mask = holder; f.FullWidth = StarStripWidth; });
        }
        for (int i = 0; i < 5; i++)
        {
            var s = Widgets.NewImage("Star" + i, holder, color, "star", ImageType.Simple);
            s.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(84, 84), new Vector2(-3 - i * 90, 0));
            s.RaycastTarget = false;
        }
        return strip;
    }
}
