/*
 * Builds a hidden modal page for each entry of HelpTexts.Pages and gives them to a HelpScript,
 * whose methods the buttons and the back action call. Build creates that component first because
 * Page needs it for the wiring; a page's place in the texts is its index in HelpUIObjects.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The in-game help pages every city-like scene adds: a <see cref="HelpScript"/> over six authored pages.
/// Page 5 is the one the passenger job opens after its result.
/// </summary>
public static class HelpPages
{
    public const int SortOrder = 900;

    public static HelpScript Build(Transform? parent = null)
    {
        var canvas = Widgets.NewCanvas("HelpCanvas", SortOrder, parent);
        var help = canvas.SceneObject.AddComponent<HelpScript>(h => h.DebugIndex = 5);
        var pages = new SceneObject?[HelpTexts.Pages.Length];
        for (int i = 0; i < HelpTexts.Pages.Length; i++) pages[i] = Page(canvas, help, i, HelpTexts.Pages[i].title, HelpTexts.Pages[i].body);
        // Set only once the loop has filled the array, so HelpUIObjects is not yet available while
        // the component is being added.
        help.HelpUIObjects = pages;
        return help;
    }

    private static SceneObject Page(Component parent, HelpScript help, int index, string title, string body)
    {
        var (dim, panel) = Widgets.NewModalPanel("HelpPage" + index, parent, 0.55f, 1100, 28, 48);
        PanelHeader.Add(panel, "info", title, Widgets.Accent);
        Widgets.NewLabel("Body", panel, body, 40, Widgets.Muted, TextAnchor.UpperRight);
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 24).ReverseArrangement = true;
        Widgets.NewButton("GotIt", row, HelpTexts.GotItText, Widgets.Accent, onClick: help.CloseForThisRun);
        Widgets.NewButton("DontShow", row, SharedTexts.DontShowAgain, Widgets.Neutral, onClick: help.CloseAndDontShowAgain);
        // Relies on NewModalPanel having put an EscapeCloses on the dim; without one the build
        // throws here. Going back calls CloseAll, neither of the buttons' handlers.
        dim.SceneObject.GetComponent<EscapeCloses>()!.OnBack.AddListener(help.CloseAll);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
