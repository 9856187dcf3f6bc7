/*
 * Builds one hidden modal page per entry of TutorialTexts.Pages on a single canvas and hands them,
 * with their indices and the scene objects they concern, to a ToturialUI. AddTo runs the whole
 * build: Page makes each panel, ButtonRow its button strip, and a switch on the index binds the
 * buttons. The page constants, that switch and the order of TutorialTexts.Pages have to agree,
 * since only position links a text to its buttons. Scene lookups run once during AddTo, so the
 * HUD, spawner and SceneValues must exist before it is called.
 */
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's first-run tutorial: its pages in Persian bound to their buttons, wired to the scene's car spawner,
/// and the once-a-run panel about the game and its desktop keys.
/// </summary>
public static class CityTutorial
{
    public const int SortOrder = 850;
    // Editor values: the page indices of the car phase.
    public const int CarIsdirtyPage = 2, CleaningPage = 3, InfoPage = 4, GetInsidePage = 5, StartPage = 6, MapPage = 7;
    private const int LegendColumns = 3;
    private const float LegendRowHeight = 44;

    public static ToturialUI AddTo(Scene scene)
    {
        var canvas = Widgets.NewCanvas("ToturialCanvas", SortOrder);
        var tutorial = canvas.SceneObject.AddComponent<ToturialUI>();
        var pages = new SceneObject?[TutorialTexts.Pages.Length];
        for (int i = 0; i < TutorialTexts.Pages.Length; i++)
        {
            var (dim, panel) = Page(canvas, i);
            var row = ButtonRow(panel);
            switch (i)
            {
                case 0:
                    Widgets.NewButton("Next", row, SharedTexts.Next, Widgets.Accent, onClick: tutorial.MoveNext);
                    break;
                case 1:
                    var check = dim.SceneObject.AddComponent<CheckIfCarIsBought>();
                    check.SuccessfullCheck.AddPersistentListener(() =>
                    {
                        // Keep the continue index set before the reload is requested.
                        // CitySceneName is read on the click, not here, which is why it can be
                        // assigned after the loop.
                        tutorial.SetContinueIndex();
                        ToturialUI.ReloadCity(tutorial.CitySceneName);
                    });
                    check.FailedCheck.AddPersistentListener(() =>
                        Qel_Notification.Notif(new Qel_Notification_Message(1, 3, TutorialTexts.NoCarText, "", null, null, null)));
                    Widgets.NewButton("Bought", row, TutorialTexts.BoughtText, PopupCanvas.SuccessColor, onClick: check.Check);
                    Widgets.NewButton("Go", row, TutorialTexts.GoText, Widgets.Neutral, onClick: tutorial.CloseAll);
                    break;
                case MapPage:
                    Widgets.NewButton("End", row, TutorialTexts.EndText, Widgets.Accent, onClick: () => { tutorial.SetEndOfToturial(); tutorial.CloseAll(); });
                    Widgets.NewButton("Restart", row, TutorialTexts.RestartText, Widgets.Neutral, onClick: tutorial.RestartToturial);
                    break;
                // Pages 2 to 6 land here: their one button calls CloseAll, not MoveNext.
                default:
                    Widgets.NewButton("Okay", row, SharedTexts.Okay, Widgets.Accent, onClick: tutorial.CloseAll);
                    break;
            }
            dim.SceneObject.SetActive(false);
            pages[i] = dim.SceneObject;
        }

        // Without SceneValues or its cleaning button, BackFromCleaningbutton is left null instead
        // of the build failing.
        var values = SceneObject.FindFirst<SceneValues>(includeInactive: true);
        tutorial.ToturialPages = pages;
        tutorial.CarInstantiate = SceneObject.FindFirst<CarInstantiate>(includeInactive: true);
        tutorial.BackFromCleaningbutton = values?.ExitCleaningCameraButton?.GetComponent<Button>();
        // The coins and rating panel steps aside while the player learns the car.
        tutorial.SecondaryDashboard = scene.Roots.FirstOrDefault(o => o.Name == "HUD")?.FindChild("JobHud");
        tutorial.CitySceneName = CityScenes.City;
        tutorial.CarIsdirtyHelpPageindex = CarIsdirtyPage;
        tutorial.CarCleaningHelpPageIndex = CleaningPage;
        tutorial.InfoHelpPageIndex = InfoPage;
        tutorial.GetInsideTheCarHelpPageIndex = GetInsidePage;
        tutorial.StartTheBrokenCarHelpPageIndex = StartPage;
        tutorial.MapHelpPageIndex = MapPage;

        var (about, aboutPanel) = Widgets.NewModalPanel("OtherGamesMessage", canvas, 0.55f, 1200, 24, 44);
        Widgets.SetLayout(Widgets.NewLabel("Title", aboutPanel, TutorialTexts.AboutTitle, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true), preferredHeight: 80);
        Widgets.NewLabel("Body", aboutPanel, TutorialTexts.AboutBody, 36, Widgets.Muted, TextAnchor.UpperRight);
        var aboutRow = ButtonRow(aboutPanel);
        var aboutScreen = about.SceneObject;
        Widgets.NewButton("Close", aboutRow, SharedTexts.Close, Widgets.Neutral, onClick: () => aboutScreen.SetActive(false));
        aboutScreen.SetActive(false);
        // The component gets an object of its own, so hiding the panel does not deactivate the
        // component that holds it.
        new SceneObject("OtherGamesMessage").AddComponent<OtherGamesMessage>(m => m.message = aboutScreen);
        return tutorial;
    }

    private static (Image dim, Image panel) Page(Component parent, int index)
    {
        var (dim, panel) = Widgets.NewModalPanel("ToturialPage" + index, parent, 0.5f, 1100, 26, 46);
        // The icon follows the index: pages 0 and 1 get "info", page 4 the wrench, the rest the
        // car.
        PanelHeader.Add(panel, index < CarIsdirtyPage ? "info" : index == InfoPage ? "wrench" : "car", TutorialTexts.Pages[index].title, PopupCanvas.TaskColor);
        Widgets.NewLabel("Body", panel, TutorialTexts.Pages[index].body, 40, Widgets.Muted, TextAnchor.UpperRight);
        // Added here, before AddTo appends the button row, so the legend comes between the body
        // text and the buttons.
        if (index == MapPage) Legend(panel);
        return (dim, panel);
    }

    /// <summary>The map's colours by name, in rows read from the right, so each dot on the minimap says what it is.</summary>
    private static void Legend(Component panel)
    {
        var legend = Widgets.NewObject("MapLegend", panel);
        // Rounds up so a part-filled last row counts: 13 entries in 3 columns give (13 + 2) / 3 =
        // 5 rows. The height is then 5 * 44 plus 4 gaps of 6, or 244; that 6 must match the
        // spacing given to the layout below.
        int rows = (MapColors.Legend.Length + LegendColumns - 1) / LegendColumns;
        Widgets.SetLayout(legend, preferredHeight: rows * LegendRowHeight + (rows - 1) * 6);
        Widgets.AddLayout<VerticalLayoutGroup>(legend, 6);
        for (int r = 0; r < rows; r++)
        {
            var row = Widgets.NewObject("Row" + r, legend);
            Widgets.SetLayout(row, preferredHeight: LegendRowHeight);
            Widgets.AddLayout<HorizontalLayoutGroup>(row, 12).ReverseArrangement = true;
            for (int c = 0; c < LegendColumns; c++)
            {
                int i = r * LegendColumns + c;
                var cell = Widgets.NewObject(i < MapColors.Legend.Length ? "Entry" + i : "Empty", row);
                // The cell is made before this test, so a short row still holds three. With 13
                // entries the last row has entry 12 and two empty cells, which keep it in line
                // with the columns above.
                if (i >= MapColors.Legend.Length) continue;
                var (color, name) = MapColors.Legend[i];
                // The dot as the map draws it: the colour on a rim of the opposite lightness.
                var rim = Widgets.NewImage("Rim", cell, Minimap.RimFor(color).WithAlpha(1), null, ImageType.Simple);
                rim.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(34, 34));
                Widgets.NewImage("Dot", rim, color, null, ImageType.Simple).RectTransform.Stretch(4);
                var label = Widgets.NewLabel("Name", cell, name, 30, Widgets.TextColor, TextAnchor.MiddleRight);
                label.RectTransform.Stretch();
                // Keeps the name clear of the dot at the right edge: 34 for the rim and 12 of gap.
                label.RectTransform.OffsetMax = new Vector2(-46, 0);
                // A long name shrinks, down to 18, instead of wrapping out of its 44-high row.
                label.AutoSize = true; label.MinSize = 18; label.MaxSize = 30; label.Wrap = false;
            }
        }
    }

    private static RectTransform ButtonRow(Component panel)
    {
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        // Reversed for right-to-left reading: the button added first stands rightmost.
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 24).ReverseArrangement = true;
        return row;
    }
}
