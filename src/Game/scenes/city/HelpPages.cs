using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The in-game help pages every city-like scene adds: a <see cref="HelpScript"/> over six authored pages.
/// Page 5 is the one the passenger job opens after its result.
/// </summary>
public static class HelpPages
{
    public const int SortOrder = 900;
    public const string GotItText = "متوجه شدم";          // got it
    public const string DontShowText = "دیگر نشان نده";   // don't show again

    /// <summary>Title and body of each page, by index.</summary>
    public static readonly (string title, string body)[] Pages =
    {
        ("رانندگی", "با دکمه‌های روی صفحه یا کلیدهای W، A، S و D رانندگی کنید. ترمز دستی با فاصله است و با E سوار یا پیاده می‌شوید."),
        ("سوخت", "وقتی عقربه‌ی سوخت پایین آمد به پمپ بنزین بروید. بدون سوخت، موتور خاموش می‌شود و روشن نمی‌شود."),
        ("تعمیر خودرو", "هر تصادف از سلامت خودرو کم می‌کند. از برنامه‌ی تعمیر در گوشی یا از تعمیرگاه، خودرو را درست کنید."),
        ("گاراژ", "در گاراژ رنگ، رینگ، ارتفاع و پلاک خودرو را عوض کنید. هر تغییر با سکه پرداخت می‌شود."),
        ("مسابقه", "به نقطه‌ی شروع مسابقه بروید. در مسابقه‌ی دریفت و زمانی شمارنده‌ی سکه هر ثانیه یکی کم می‌شود؛ پیش از تمام شدن سکه‌ها از همه‌ی ایست‌ها بگذرید تا سکه‌های مانده مال شما شود. اگر سکه‌ها تمام شود چیزی نمی‌گیرید."),
        ("مسافرکشی", "امتیاز هر سفر از رضایت مسافر است: آهسته برانید، تصادف نکنید و به خواسته‌هایش گوش دهید. با دیدن تبلیغ، درآمد را 2 برابر کنید."),
    };

    public static HelpScript Build(Transform? parent = null)
    {
        var canvas = Widgets.NewCanvas("HelpCanvas", SortOrder, parent);
        var help = canvas.SceneObject.AddComponent<HelpScript>(h => h.DebugIndex = 5);
        var pages = new SceneObject?[Pages.Length];
        for (int i = 0; i < Pages.Length; i++) pages[i] = Page(canvas, help, i, Pages[i].title, Pages[i].body);
        help.HelpUIObjects = pages;
        return help;
    }

    private static SceneObject Page(Component parent, HelpScript help, int index, string title, string body)
    {
        var (dim, panel) = Widgets.NewModalPanel("HelpPage" + index, parent, 0.55f, 1100, 28, 48);
        var head = Widgets.NewObject("Head", panel);
        Widgets.SetLayout(head, preferredHeight: 110);
        var badge = Widgets.NewImage("Badge", head, Widgets.Accent, "circle");
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(100, 100));
        var mark = Widgets.NewImage("Glyph", badge, Color.White, "info");
        mark.RectTransform.Stretch(18);
        var t = Widgets.NewLabel("Title", head, title, 60, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        t.RectTransform.Stretch();
        t.RectTransform.OffsetMax = new Vector2(-130, 0);
        Widgets.NewLabel("Body", panel, body, 40, Widgets.Muted, TextAnchor.UpperRight);
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        Widgets.AddLayout<HorizontalLayoutGroup>(row, 24).ReverseArrangement = true;
        Widgets.NewButton("GotIt", row, GotItText, Widgets.Accent, onClick: help.CloseForThisRun);
        Widgets.NewButton("DontShow", row, DontShowText, Widgets.Neutral, onClick: help.CloseAndDontShowAgain);
        dim.SceneObject.GetComponent<EscapeCloses>()!.OnBack.AddListener(help.CloseAll);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
