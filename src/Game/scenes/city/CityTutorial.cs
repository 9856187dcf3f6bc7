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
    public const string NextText = "بعدی";                          // next
    public const string OkayText = "باشه";                          // okay
    public const string BoughtText = "ماشین خریدم";                 // I have bought a car
    public const string GoText = "رفتن به نمایشگاه";                // off to the showroom
    public const string EndText = "پایان آموزش";                    // end the tutorial
    public const string RestartText = "آموزش از اول";               // the tutorial from the start
    public const string NoCarText = "هنوز ماشینی ندارید؛ اول از نمایشگاه یک ماشین بخرید";   // no car yet: buy one at the showroom first
    public const string CloseText = "بستن";                         // close
    private const int LegendColumns = 3;
    private const float LegendRowHeight = 44;

    /// <summary>Title and body of each page, by index.</summary>
    public static readonly (string title, string body)[] Pages =
    {
        ("به سیتی درایو خوش آمدید", "در این شهر پیاده راه می‌روید، رانندگی می‌کنید، مسافر و بار می‌برید و مسابقه می‌دهید. اول از همه یک ماشین لازم دارید."),
        ("اولین ماشین", "به نمایشگاه ماشین بروید: روی نقشه با نشان آبی و جلوی درش با حلقه‌ی آبی پیداست. با سکه‌های اول بازی یک ماشین بخرید و به شهر برگردید؛ آموزش با ماشین خودتان ادامه پیدا می‌کند."),
        ("ماشین کثیف و خراب", "ماشین شما کثیف است و موتورش خراب است. اول تمیزش کنید: کنار ماشین بروید و دکمه‌ی تمیز کردن را بزنید (کلید Q)."),
        ("تمیز کردن", "با کشیدن ماوس یا انگشت روی ماشین کثیفی را پاک کنید. بعد با دکمه‌ی × (یا کلید Q) برگردید."),
        ("تعمیر موتور", "حالا کاپوت را باز کنید (کلید B) و دکمه‌ی تعمیر را نگه دارید تا موتور درست شود."),
        ("سوار شوید", "موتور دوباره کار می‌کند. در راننده را باز کنید و سوار شوید (کلید E)."),
        ("روشن کردن", "دکمه‌ی روشن کردن را بزنید (کلید N). موتوری که تازه تعمیر شده شاید با چند بار تلاش روشن شود."),
        ("آماده‌اید!", "هر رنگ روی نقشه‌ی گوشه‌ی صفحه یک جاست؛ جای دور لبه‌ی نقشه با فاصله‌اش می‌ماند. با گوشی (کلید P) کار پیدا کنید. رانندگی خوبی داشته باشید!"),
    };

    public const string AboutTitle = "درباره‌ی سیتی درایو";       // about CityDrive
    public const string AboutBody =
        "در شهر بگردید، مسافر و بار ببرید، مسابقه بدهید و ماشین‌تان را در گاراژ بسازید.\n" +
        "راه رفتن و رانندگی: W A S D یا جهت‌ها — نگاه کردن: ماوس\n" +
        "سوار و پیاده شدن: E — ترمز دستی: Space — روشن کردن: N\n" +
        "گوشی: P — موسیقی: M — تمام صفحه: F11 — بستن و بازگشت: Esc";

    public static ToturialUI AddTo(Scene scene)
    {
        var canvas = Widgets.NewCanvas("ToturialCanvas", SortOrder);
        var tutorial = canvas.SceneObject.AddComponent<ToturialUI>();
        var pages = new SceneObject?[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var (dim, panel) = Page(canvas, i);
            var row = ButtonRow(panel);
            switch (i)
            {
                case 0:
                    Widgets.NewButton("Next", row, NextText, Widgets.Accent, onClick: tutorial.MoveNext);
                    break;
                case 1:
                    var check = dim.SceneObject.AddComponent<CheckIfCarIsBought>();
                    check.SuccessfullCheck.AddPersistentListener(() =>
                    {
                        tutorial.SetContinueIndex();
                        ToturialUI.ReloadCity(tutorial.CitySceneName);
                    });
                    check.FailedCheck.AddPersistentListener(() =>
                        Qel_Notification.Notif(new Qel_Notification_Message(1, 3, NoCarText, "", null, null, null)));
                    Widgets.NewButton("Bought", row, BoughtText, PopupCanvas.SuccessColor, onClick: check.Check);
                    Widgets.NewButton("Go", row, GoText, Widgets.Neutral, onClick: tutorial.CloseAll);
                    break;
                case MapPage:
                    Widgets.NewButton("End", row, EndText, Widgets.Accent, onClick: () => { tutorial.SetEndOfToturial(); tutorial.CloseAll(); });
                    Widgets.NewButton("Restart", row, RestartText, Widgets.Neutral, onClick: tutorial.RestartToturial);
                    break;
                default:
                    Widgets.NewButton("Okay", row, OkayText, Widgets.Accent, onClick: tutorial.CloseAll);
                    break;
            }
            dim.SceneObject.SetActive(false);
            pages[i] = dim.SceneObject;
        }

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
        Widgets.SetLayout(Widgets.NewLabel("Title", aboutPanel, AboutTitle, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true), preferredHeight: 80);
        Widgets.NewLabel("Body", aboutPanel, AboutBody, 36, Widgets.Muted, TextAnchor.UpperRight);
        var aboutRow = ButtonRow(aboutPanel);
        var aboutScreen = about.SceneObject;
        Widgets.NewButton("Close", aboutRow, CloseText, Widgets.Neutral, onClick: () => aboutScreen.SetActive(false));
        aboutScreen.SetActive(false);
        new SceneObject("OtherGamesMessage").AddComponent<OtherGamesMessage>(m => m.message = aboutScreen);
        return tutorial;
    }

    private static (Image dim, Image panel) Page(Component parent, int index)
    {
        var (dim, panel) = Widgets.NewModalPanel("ToturialPage" + index, parent, 0.5f, 1100, 26, 46);
        var head = Widgets.NewObject("Head", panel);
        Widgets.SetLayout(head, preferredHeight: 100);
        var badge = Widgets.NewImage("Badge", head, PopupCanvas.TaskColor, "circle");
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(96, 96));
        var glyph = Widgets.NewImage("Glyph", badge, Color.White, index < CarIsdirtyPage ? "info" : index == InfoPage ? "wrench" : "car");
        glyph.RectTransform.Stretch(18);
        var t = Widgets.NewLabel("Title", head, Pages[index].title, 56, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        t.RectTransform.Stretch();
        t.RectTransform.OffsetMax = new Vector2(-124, 0);
        Widgets.NewLabel("Body", panel, Pages[index].body, 40, Widgets.Muted, TextAnchor.UpperRight);
        if (index == MapPage) Legend(panel);
        return (dim, panel);
    }

    /// <summary>The map's colours by name, in rows read from the right, so each dot on the minimap says what it is.</summary>
    private static void Legend(Component panel)
    {
        var legend = Widgets.NewObject("MapLegend", panel);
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
                if (i >= MapColors.Legend.Length) continue;
                var (color, name) = MapColors.Legend[i];
                // The dot as the map draws it: the colour on a rim of the opposite lightness.
                var rim = Widgets.NewImage("Rim", cell, Minimap.RimFor(color).WithAlpha(1), null, ImageType.Simple);
                rim.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(34, 34));
                Widgets.NewImage("Dot", rim, color, null, ImageType.Simple).RectTransform.Stretch(4);
                var label = Widgets.NewLabel("Name", cell, name, 30, Widgets.TextColor, TextAnchor.MiddleRight);
                label.RectTransform.Stretch();
                label.RectTransform.OffsetMax = new Vector2(-46, 0);
                label.AutoSize = true; label.MinSize = 18; label.MaxSize = 30; label.Wrap = false;
            }
        }
    }

    private static RectTransform ButtonRow(Component panel)
    {
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 24).ReverseArrangement = true;
        return row;
    }
}
