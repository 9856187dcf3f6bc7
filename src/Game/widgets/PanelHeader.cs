using CityDrive.Engine.Audio;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A panel's head row, one look for every panel that has one: a round badge with the panel's glyph at the right,
/// the title beside it, and a round close button at the left when the panel closes from its head.
/// </summary>
public static class PanelHeader
{
    public const float Height = 100, BadgeSize = 96, GlyphInset = 18, TitleSize = 56, CloseSize = 84;

    /// <summary>Adds the head as the panel's next row; <paramref name="onClose"/> gives it a close button.</summary>
    public static (Label title, Button? close) Add(Component panel, string glyph, string title, Color badgeColor,
        Action? onClose = null, AudioClip? click = null)
    {
        var head = Widgets.NewObject("Head", panel);
        Widgets.SetLayout(head, preferredHeight: Height);
        var badge = Widgets.NewImage("Badge", head, badgeColor, "circle");
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(BadgeSize, BadgeSize));
        var mark = Widgets.NewImage("Glyph", badge, Color.White, glyph, ImageType.Simple);
        mark.RectTransform.Stretch(GlyphInset);
        mark.RaycastTarget = false;
        var label = Widgets.NewLabel("Title", head, title, TitleSize, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMax = new Vector2(-(BadgeSize + 28), 0);
        if (onClose is null) return (label, null);
        var close = IconButton.New("Close", head, "close", Widgets.Neutral, CloseSize, click);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(CloseSize, CloseSize));
        label.RectTransform.OffsetMin = new Vector2(CloseSize + 20, 0);
        close.OnClick.AddPersistentListener(onClose);
        return (label, close);
    }
}

/// <summary>A round button of one colour with a white glyph in its middle.</summary>
public static class IconButton
{
    /// <summary>The glyph's margin, as a share of the button's size.</summary>
    public const float GlyphMargin = 0.28f;

    /// <summary>A button <paramref name="size"/> units across; with a click sound, it plays on the UI channel when pressed.</summary>
    public static Button New(string name, Component parent, string glyph, Color color, float size, AudioClip? click = null)
    {
        var img = Widgets.NewImage(name, parent, color, "circle");
        img.RectTransform.SizeDelta = new Vector2(size, size);
        var icon = Widgets.NewImage("Icon", img, Color.White, glyph);
        icon.RectTransform.Stretch(size * GlyphMargin);
        icon.RaycastTarget = false;
        var button = img.SceneObject.AddComponent<Button>(b => b.TargetGraphic = img);
        if (click is not null) img.SceneObject.AddComponent<ButtonUISound>(s => s.Sound = click);
        return button;
    }
}
