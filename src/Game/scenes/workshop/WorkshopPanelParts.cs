using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.Workshop;

/// <summary>What the workshop panel's pages are made of: the page itself and its headings.</summary>
internal static class WorkshopPanelParts
{
    public static RectTransform Page(RectTransform body, string name)
    {
        var page = Widgets.NewObject(name, body).Stretch();
        var v = Widgets.AddLayout<VerticalLayoutGroup>(page, 14);
        v.ChildForceExpandHeight = false;
        return page;
    }

    public static Label Heading(Component page, string text)
    {
        var l = Widgets.NewLabel("Heading", page, text, 34, Widgets.Muted, TextAnchor.MiddleRight, bold: true);
        Widgets.SetLayout(l, preferredHeight: 44);
        return l;
    }
}
