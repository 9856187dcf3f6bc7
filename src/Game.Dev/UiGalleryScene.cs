/*
 * Builds one test screen for looking at the UI by eye. Register files Build under Name, and Build
 * makes a canvas which four builders fill with three columns and a block of popup previews; the
 * world button layer, the popup canvas and a shrunken help page follow. Everything is placed by
 * fixed numbers that suit a 1920 by 1080 area, with x in the columns counted from the right edge
 * and y growing downwards, so a change of size in one block can push it into its neighbour. While
 * the scene runs, PopupDemo keeps the popup queue supplied.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Dev;

/// <summary>
/// "UiGallery": every widget, a popup of each type and a help page on one screen, all in Persian, for
/// looking at the UI and the text pipeline (numbers, mixed Latin, joined letters, right to left).
/// </summary>
public static class UiGalleryScene
{
    public const string Name = "UiGallery";

    public static readonly Color Background = Color.FromBytes(24, 28, 38);

    /// <summary>Mixed-direction samples: Persian with digits, Latin and brackets inside.</summary>
    public static readonly string[] Samples =
    {
        "خرید6000",
        "درحال دانلود: 45%",
        "مرحله 3/1",
        "پلاک: 12 ب 345 ایران 67",
        "سرعت (km/h) 120",
        "گاراژ «پژو 206» آماده است",
        "لاله و لا، پیچ و چرخ، ژاکت و گوشی",
        "می‌خواهم با Zavra سفر کنم.",
    };

    /// <summary>
    /// The lambda ignores its argument and puts off the work, so no object is made until the
    /// registered delegate is run.
    /// </summary>
    public static void Register(EngineContext ctx) => ctx.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        var canvas = Widgets.NewCanvas("GalleryCanvas", 0);
        var bg = Widgets.NewImage("Background", canvas, Background);
        bg.RectTransform.Stretch();

        // Beside the place where popups come down from the top.
        var title = Widgets.NewLabel("Title", canvas, "گالری رابط کاربری", 48, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        title.RectTransform.Place(new Vector2(1, 0), new Vector2(360, 90), new Vector2(-40, 20));
        // With wrapping off, a title too long for the 360 wide box shrinks from 48 towards 20
        // instead of breaking into a second line.
        title.AutoSize = true; title.MinSize = 20; title.MaxSize = 48; title.Wrap = false;

        BuildControls(canvas);
        BuildListAndPicker(canvas);
        BuildTexts(canvas);
        BuildPopupPreviews(canvas);

        WorldButtonLayer.Build();
        PopupCanvas.Build();
        var help = HelpPages.Build();
        // Build does not put the earlier value back, so opening the gallery changes this
        // preference for whatever reads the key afterwards.
        Prefs.SetInt(HelpScript.TutorialEndedKey, 1);
        help.ShowDebug();
        // Shown smaller under the list so the widgets stay visible.
        var page = help.HelpUIObjects[help.DebugIndex]!.GetComponent<RectTransform>()!;
        // Taking off 960 and 540 turns a point counted from the corner into an offset from the
        // centre, here (90, 442). The 1050 is the middle of the list column: 640 + 460 / 2 = 870
        // from the right edge, and 1920 - 870 = 1050.
        page.AnchoredPosition = new Vector2(1050 - 960, 982 - 540);
        page.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1);
        // The page's own image is made transparent so that its shrunken rectangle does not cover
        // the screen behind it. The page object must carry an Image, or this line throws.
        page.GetComponent<Image>()!.Color = Color.Clear;

        new SceneObject("PopupDemo").AddComponent<PopupDemo>();
    }

    /// <summary>Posts one popup of each type posted from code, again whenever the queue has run dry.</summary>
    private sealed class PopupDemo : Component
    {
        protected override void Update()
        {
            // The queue is looked up on each update, so the demo does not depend on when it is
            // created and simply waits while there is none. All four messages go in at once;
            // Showing has to be true by the next update, or the same batch is posted again.
            var queue = SceneObject.FindFirst<Qel_Notification>();
            if (queue is null || queue.Showing) return;
            queue.Notice(new Qel_Notification_Message(3, 3, "مسافر را به مقصد برسانید", "", null, null, null));
            queue.Notice(new Qel_Notification_Message(0, 2, GarageMessages.ProductBought, "", null, null, null));
            queue.Notice(new Qel_Notification_Message(1, 2, SharedTexts.NotEnoughCoins, "", null, null, null));
            queue.Notice(new Qel_Notification_Message(4, 2, "از طریق گوشی خودرو را تعمیر کنید", "", null, null, null));
        }
    }

    /// <summary>
    /// Makes a top-down column whose right edge lies x units from the parent's right edge. The
    /// callers use 40 + 560 = 600, 640 + 460 = 1100 and 1140 + 740 = 1880, which leaves gaps of 40
    /// between columns and 40 at the far left.
    /// </summary>
    private static RectTransform Column(Component parent, string name, float x, float width)
    {
        var col = Widgets.NewObject(name, parent);
        col.AnchorMin = col.AnchorMax = col.Pivot = new Vector2(1, 0);
        col.AnchoredPosition = new Vector2(-x, 130);
        col.SizeDelta = new Vector2(width, 930);
        var g = Widgets.AddLayout<VerticalLayoutGroup>(col, 18, default, TextAnchor.UpperRight);
        // Without this the group would share out the spare height among the children, and the
        // preferred heights the callers set would no longer decide the layout.
        g.ChildForceExpandHeight = false;
        return col;
    }

    private static void Heading(Component parent, string text)
    {
        var h = Widgets.NewLabel("Heading", parent, text, 34, Widgets.Muted, TextAnchor.MiddleRight, bold: true);
        Widgets.SetLayout(h, preferredHeight: 48);
    }

    private static void BuildControls(Component canvas)
    {
        var col = Column(canvas, "Controls", 40, 560);
        Heading(col, "دکمه‌ها و کنترل‌ها");
        var buy = Widgets.NewButton("Buy", col, "خرید 6000 سکه", Widgets.Accent);
        Widgets.SetLayout(buy, preferredHeight: 96);
        var off = Widgets.NewButton("Disabled", col, "غیرفعال", Widgets.Neutral);
        off.Interactable = false;
        Widgets.SetLayout(off, preferredHeight: 96);
        var toggle = Widgets.NewToggle("Sound", col, "صدای موتور", on: true);
        Widgets.SetLayout(toggle, preferredHeight: 70);
        var sliderLabel = Widgets.NewLabel("SliderLabel", col, "حساسیت: 0.5", 32);
        Widgets.SetLayout(sliderLabel, preferredHeight: 44);
        // The column sizes the row, and the slider stretches inside it, which lets the slider keep
        // a margin that the layout group would otherwise override.
        var sliderRow = Widgets.NewObject("SliderRow", col);
        Widgets.SetLayout(sliderRow, preferredHeight: 56);
        var slider = Widgets.NewSlider("Sensitivity", sliderRow, 0, 1, 0.5f);
        slider.Direction = SliderDirection.RightToLeft;
        slider.GetComponent<RectTransform>()!.Stretch(16);
        // Runs only when the value changes, so the label starts with a hand-written 0.5 that must
        // match the slider's start value. The invariant culture keeps a point and Latin digits on
        // any system; 0.26 shows as 0.3.
        slider.OnValueChanged.AddPersistentListener(v => sliderLabel.Text = "حساسیت: " + v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        var progressLabel = Widgets.NewLabel("ProgressLabel", col, "درحال دانلود: 45%", 32);
        Widgets.SetLayout(progressLabel, preferredHeight: 44);
        // The 0.45 and the 45% in the label above are separate constants and have to be changed
        // together.
        var bar = Widgets.NewProgressBar("Download", col, 0.45f);
        Widgets.SetLayout(bar, preferredHeight: 36);
        var plate = Widgets.NewInput("Plate", col, "متن پلاک را بنویسید", limit: 8);
        Widgets.SetLayout(plate, preferredHeight: 90);
        // Five letters, a space and two digits make 8 characters, which fills the limit exactly.
        plate.SetTextWithoutNotify("ایران 12");
        var reply = Widgets.NewInput("Reply", col, "پیام خود را بنویسید...", multiLine: true, limit: 500);
        Widgets.SetLayout(reply, preferredHeight: 170);
    }

    private static void BuildListAndPicker(Component canvas)
    {
        var col = Column(canvas, "ListAndPicker", 640, 460);
        Heading(col, "فهرست و رنگ");
        var list = Widgets.NewScrollList("Cars", col);
        Widgets.SetLayout(list, preferredHeight: 300);
        string[] cars = { "پژو 206", "پراید", "سمند", "دنا پلاس", "تیبا", "رانا", "پژو پارس", "ساینا", "کوییک", "شاهین" };
        // Ten rows of 80 need at least 800 units in a list 300 high, so there is always something
        // to scroll.
        for (int i = 0; i < cars.Length; i++)
        {
            var row = Widgets.NewImage("Row" + i, list.Content!, Widgets.Neutral, "rounded_small");
            Widgets.SetLayout(row, preferredHeight: 80);
            var icon = Widgets.NewImage("Icon", row, Color.White, "car");
            icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-14, 0));
            var name = Widgets.NewLabel("Name", row, cars[i], 32);
            name.RectTransform.Stretch();
            // Keeps the name clear of the icon: 14 margin, 64 icon and 14 gap make 92.
            name.RectTransform.OffsetMax = new Vector2(-92, 0);
            var price = Widgets.NewLabel("Price", row, (1500 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " سکه", 28, PopupCanvas.HintColor, TextAnchor.MiddleLeft);
            price.RectTransform.Stretch();
            price.RectTransform.OffsetMin = new Vector2(20, 0);
            row.SceneObject.AddComponent<Button>(b => b.TargetGraphic = row);
        }
        var picker = Widgets.NewColorPicker("Paint", col);
        Widgets.SetLayout(picker, preferredHeight: 330);
        picker.SetColorWithoutNotify(Color.FromBytes(200, 40, 60));
        var swatch = Widgets.NewImage("Swatch", col, Color.White, "rounded_small");
        Widgets.SetLayout(swatch, preferredHeight: 30);
        // The swatch is created after the picker so that the column lays it out below, which is
        // why the two are linked last.
        picker.Preview = swatch;
    }

    private static void BuildTexts(Component canvas)
    {
        var col = Column(canvas, "Texts", 1140, 740);
        // Replaces the column's spacing of 18 so the texts end above the popup previews. The
        // children take 48 + 8 * 42 + 2 * 44 = 472, ten gaps add 100, and from 130 that ends at
        // 702, just short of the previews at 705. One more sample would add 52 and overlap them.
        col.GetComponent<VerticalLayoutGroup>()!.Spacing = 10;
        Heading(col, "نمونه‌ی متن‌ها");
        foreach (var s in Samples)
        {
            var l = Widgets.NewLabel("Sample", col, s, 32);
            Widgets.SetLayout(l, preferredHeight: 42);
        }
        // Leaves out the plain background shapes. Only the first 22 remaining names are shown, 11
        // to a row; a shorter list just leaves the rows shorter.
        var names = SpriteAtlas.Of(EngineContext.Current).Names.Where(n => n is not "white" and not "rounded" and not "rounded_small" and not "rounded_outline").ToArray();
        for (int r = 0; r < 2; r++)
        {
            var icons = Widgets.NewObject("Icons" + r, col);
            Widgets.SetLayout(icons, preferredHeight: 44);
            var row = Widgets.AddLayout<HorizontalLayoutGroup>(icons, 14, default, TextAnchor.MiddleRight);
            // The group must not size the icons, or the 40 by 40 set on each below would be lost.
            // Eleven of them with ten gaps of 14 take 580 of the 740 width.
            row.ChildControlWidth = row.ChildControlHeight = false;
            row.ChildForceExpandWidth = false;
            // Puts the first name at the right end, to match the reading direction.
            row.ReverseArrangement = true;
            foreach (var name in names.Skip(r * 11).Take(11))
            {
                var img = Widgets.NewImage(name, icons, Widgets.TextColor, name);
                img.RectTransform.SizeDelta = new Vector2(40, 40);
            }
        }
    }

    /// <summary>A still copy of every popup template, so all types show at once.</summary>
    private static void BuildPopupPreviews(Component canvas)
    {
        var area = Widgets.NewObject("PopupPreviews", canvas);
        area.AnchorMin = area.AnchorMax = area.Pivot = Vector2.Zero;
        area.SizeDelta = new Vector2(740, 400);
        area.AnchoredPosition = new Vector2(40, 705);
        var toasts = new (string name, Color color, string glyph, string text, bool okay)[]
        {
            ("Success", PopupCanvas.SuccessColor, "check", GarageMessages.ProductBought, false),
            ("Failure", PopupCanvas.FailureColor, "warning", SharedTexts.NotEnoughCoins, false),
            ("Task", PopupCanvas.TaskColor, "car", "درخواست جدید پیدا شد", true),
            ("Hint", PopupCanvas.HintColor, "wrench", "از طریق گوشی خودرو را تعمیر کنید", false),
        };
        for (int i = 0; i < toasts.Length; i++)
        {
            var t = toasts[i];
            var ui = PopupCanvas.Toast(area, t.name, t.color, t.glyph, 0, t.okay);
            ui.TitleText!.Text = t.text;
            var rt = ui.UI_obj!.GetComponent<RectTransform>()!;
            // Replaces the anchors the toast was built with, so that it hangs from the area's top
            // right corner and the scale below shrinks it towards that corner. Each copy then
            // starts 76 below the one before.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0);
            rt.AnchoredPosition = new Vector2(0, i * 76);
            rt.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1);
        }
        var holder = Widgets.NewObject("DialogPreview", area);
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = Vector2.Zero;
        // The dialog is built inside a full 1000 square and the holder is scaled, so its inner
        // proportions stay as in the game while it takes up only 260 by 260.
        holder.SizeDelta = new Vector2(1000, 1000);
        holder.Transform.LocalScale = new Vector3(0.26f, 0.26f, 1);
        var dialog = PopupCanvas.Dialog(holder);
        dialog.TitleText!.Text = "پیام تازه";
        dialog.DescriptionText!.Text = "نسخه‌ی 2.1 بازی آماده است. برای دریافت، دکمه‌ی تایید را بزنید.";
        dialog.IconSprite!.Sprite = Widgets.Sprite("star");
        dialog.UI_obj!.GetComponent<Image>()!.Color = Color.Clear;
    }
}
