using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The panel every job and race shows at its end, in one look: a title, the stars where the job is rated, rows of
/// a name and its figure (a coin or a star before figures of money or score), and close with the X2 offer on its
/// right, over a dimmed screen. Parts stack top to bottom in the order they are added; <see cref="Buttons"/> ends
/// the panel and hides it until the job shows it, and its close button hides it.
/// </summary>
public sealed class ResultPanel
{
    public const float Width = 900, Spacing = 22, Padding = 44, DimAlpha = 0.55f;
    public const float TitleHeight = 80, RowHeight = 76, ButtonWidth = 300, ButtonHeight = 100;
    public static readonly Color X2Color = new(0.95f, 0.65f, 0.1f);
    /// <summary>The gold of the coins and stars.</summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private readonly Image _panel;

    public SceneObject Root { get; }
    public Label Title { get; }
    public Button? Close { get; private set; }
    public Button? X2 { get; private set; }

    public ResultPanel(Component parent, string name, string title)
    {
        var (dim, panel) = Widgets.NewModalPanel(name, parent, DimAlpha, Width, Spacing, Padding);
        Root = dim.SceneObject;
        _panel = panel;
        Title = Widgets.NewLabel("Title", panel, title, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(Title, preferredHeight: TitleHeight);
    }

    /// <summary>
    /// The paid jobs' panel (rides, deliveries): the stars, then the level's pay, the rating's, the premium ride's
    /// and the total, and X2; returns the stars' gold strip and the four figures.
    /// </summary>
    public static (ResultPanel panel, Image stars, Label level, Label rating, Label premium, Label total) ForPaidJob(
        Component parent, string name, string title, string level, string rating, string premium, string total)
    {
        var p = new ResultPanel(parent, name, title);
        var stars = p.Stars();
        var figures = (p.Row(level, "coin"), p.Row(rating, "coin"), p.Row(premium, "coin"), p.Row(total, "coin", strong: true));
        p.Buttons(x2: true);
        return (p, stars, figures.Item1, figures.Item2, figures.Item3, figures.Item4);
    }

    /// <summary>A row: the name on the right, the figure on the left after its icon, if any; returns the figure's label.</summary>
    public Label Row(string label, string? icon = null, bool strong = false, string value = "0")
    {
        var row = Widgets.NewImage(label, _panel, strong ? Widgets.Accent.WithAlpha(0.35f) : Widgets.FieldBg, "rounded_small");
        Widgets.SetLayout(row, preferredHeight: RowHeight);
        var name = Widgets.NewLabel("Name", row, label, 38, strong ? Widgets.TextColor : Widgets.Muted, TextAnchor.MiddleRight, bold: strong);
        name.RectTransform.Stretch(); name.RectTransform.OffsetMax = new Vector2(-24, 0); name.RectTransform.OffsetMin = new Vector2(260, 0);
        if (icon is not null)
            Widgets.NewImage("Icon", row, Gold, icon, ImageType.Simple).RectTransform.Place(new Vector2(0, 0.5f), new Vector2(46, 46), new Vector2(20, 0));
        // Figures start at one place whether or not their row has an icon, so a panel's figures line up.
        var figure = Widgets.NewLabel("Value", row, value, 42, Widgets.TextColor, TextAnchor.MiddleLeft, bold: true);
        figure.RectTransform.Stretch(); figure.RectTransform.OffsetMin = new Vector2(80, 0); figure.RectTransform.OffsetMax = new Vector2(-500, 0);
        return figure;
    }

    /// <summary>A gold line under the title (a new record), hidden until the job shows it.</summary>
    public Label Note(string name, string text)
    {
        var note = Widgets.NewLabel(name, _panel, text, 40, Gold, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(note, preferredHeight: 56);
        note.SceneObject.SetActive(false);
        return note;
    }

    private const float StarStripWidth = 450;

    /// <summary>
    /// The row of five stars, the first at the right: a faint strip, and over it a gold one that shows its fill
    /// through a mask from the right edge, so the job's share of the stars lights up as one filled image would.
    /// Returns the gold strip, whose fill amount is the job's rating.
    /// </summary>
    public Image Stars()
    {
        var stars = Widgets.NewObject("Stars", _panel);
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
            strip.SceneObject.AddComponent<FillMask>(f => { f.Source = strip; f.Mask = holder; f.FullWidth = StarStripWidth; });
        }
        for (int i = 0; i < 5; i++)
        {
            var s = Widgets.NewImage("Star" + i, holder, color, "star", ImageType.Simple);
            s.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(84, 84), new Vector2(-3 - i * 90, 0));
            s.RaycastTarget = false;
        }
        return strip;
    }

    /// <summary>
    /// Ends the panel with its buttons, close on the left and X2 on its right where the job offers one, and hides
    /// it. The names stay what the jobs' tests and finders know them by.
    /// </summary>
    public Button Buttons(bool x2, string closeName = "Close", string x2Name = "X2")
    {
        var row = Widgets.NewObject("Buttons", _panel);
        Widgets.SetLayout(row, preferredHeight: ButtonHeight);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 30, default, TextAnchor.MiddleCenter).ChildForceExpandWidth = false;
        var root = Root;
        Close = Widgets.NewButton(closeName, row, SharedTexts.Close, Widgets.Neutral, onClick: () => root.SetActive(false));
        Widgets.SetLayout(Close, preferredWidth: ButtonWidth, preferredHeight: ButtonHeight);
        if (x2)
        {
            X2 = Widgets.NewButton(x2Name, row, "X2", X2Color);
            Widgets.SetLayout(X2, preferredWidth: ButtonWidth, preferredHeight: ButtonHeight);
        }
        Root.SetActive(false);
        return Close;
    }

    /// <summary>A job's failure panel: the warning head with its title, the cause's line and close; starts hidden.</summary>
    public static (SceneObject root, Label cause) Failed(Component parent, string name, string title, string cause = "")
    {
        var (dim, panel) = Widgets.NewModalPanel(name, parent, DimAlpha, Width, 26, Padding);
        PanelHeader.Add(panel, "warning", title, PopupCanvas.FailureColor);
        var line = Widgets.NewLabel("Cause", panel, cause, 44, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(line, preferredHeight: 90);
        line.AutoSize = true; line.MinSize = 30; line.MaxSize = 44;
        var root = dim.SceneObject;
        var close = Widgets.NewButton("Close", panel, SharedTexts.Close, Widgets.Neutral, onClick: () => root.SetActive(false));
        Widgets.SetLayout(close, preferredHeight: ButtonHeight);
        root.SetActive(false);
        return (root, line);
    }
}

/// <summary>Shows the filled share of its image through a masked child, so separate stars fill like one image.</summary>
public sealed class FillMask : Component
{
    public Image? Source;
    public RectTransform? Mask;
    public float FullWidth;

    protected override void LateUpdate()
    {
        if (Source is null || Mask is null) return;
        float w = FullWidth * Math.Clamp(Source.FillAmount, 0f, 1f);
        if (Mask.SizeDelta.X != w) Mask.SizeDelta = new Vector2(w, Mask.SizeDelta.Y);
    }
}
