using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The popup canvas every scene adds: the <see cref="Qel_Notification"/> queue with its five templates
/// (success, failure, the dialog slot, task, hint), and the older numbered panels of <see cref="UIMassageController"/>.
/// A scene without it drops its popups silently.
/// </summary>
public static class PopupCanvas
{
    public const int SortOrder = 1000;
    /// <summary>Where a toast's top edge sits, in reference units from the top of the screen: in the city under the timer.</summary>
    public const float ToastTop = 240, ToastHeight = 150;
    /// <summary>
    /// The garage and the showroom have no timer but side panels and a native ad below the top band: their toasts
    /// take that band, between the free-coins button and the coins.
    /// </summary>
    public const float StageToastTop = 20, StageToastHeight = 110;

    // Editor values of the templates, one place.
    public static readonly Color SuccessColor = Color.FromBytes(34, 160, 94);
    public static readonly Color FailureColor = Color.FromBytes(214, 64, 69);
    public static readonly Color TaskColor = Color.FromBytes(79, 70, 229);
    public static readonly Color HintColor = Color.FromBytes(230, 150, 30);
    public const float SuccessSeconds = 2f, FailureSeconds = 2f, TaskSeconds = 3f, HintSeconds = 3f;
    public const string DialogOkayText = "تایید";          // confirm
    public const string BoughtText = "خرید با موفقیت انجام شد";        // bought successfully

    public static Qel_Notification Build(Transform? parent = null, bool withMessagePanels = true, float toastTop = ToastTop, float toastHeight = ToastHeight)
    {
        var canvas = Widgets.NewCanvas("PopupCanvas", SortOrder, parent);
        var root = canvas.SceneObject;
        var templates = new Qel_Notification.Qel_NotificationUI[5];
        templates[0] = Toast(canvas, "Success", SuccessColor, "check", SuccessSeconds, okay: false, toastTop, toastHeight);
        templates[1] = Toast(canvas, "Failure", FailureColor, "warning", FailureSeconds, okay: false, toastTop, toastHeight);
        templates[2] = Dialog(canvas);
        templates[3] = Toast(canvas, "Task", TaskColor, "car", TaskSeconds, okay: true, toastTop, toastHeight);
        templates[4] = Toast(canvas, "Hint", HintColor, "wrench", HintSeconds, okay: false, toastTop, toastHeight);
        foreach (var t in templates) t.UI_obj!.SetActive(false);
        var queue = root.AddComponent<Qel_Notification>(q => q.Notifications = templates);
        if (withMessagePanels)
        {
            var controller = root.AddComponent<UIMassageController>();
            controller.notifications = new SceneObject?[]
            {
                MessagePanel(canvas, "NotEnoughCoins", SharedTexts.NotEnoughCoins, FailureColor, "coin"),
                MessagePanel(canvas, "Bought", BoughtText, SuccessColor, "check"),
            };
        }
        return queue;
    }

    /// <summary>A bar at the top of the screen: a coloured badge with the type's glyph on the right, the title beside it.</summary>
    public static Qel_Notification.Qel_NotificationUI Toast(Component parent, string name, Color color, string glyph, float seconds, bool okay,
        float top = ToastTop, float height = ToastHeight)
    {
        var panel = Widgets.NewImage(name, parent, Widgets.Panel, "rounded");
        // Top centre, clear of the coins at the top right; in the city below the timer, where the notices and
        // level prompts under it make way (BelowToasts).
        panel.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(860, height), new Vector2(0, top));
        float badgeSize = MathF.Min(100, height - 26), iconSize = MathF.Min(90, height - 30), buttonHeight = MathF.Min(90, height - 24);
        EscapeCloses.On(panel.SceneObject);
        if (top > StageToastTop) panel.SceneObject.AddComponent<ToastBand>();
        var stripe = Widgets.NewImage("Stripe", panel, color, "rounded_small");
        stripe.RectTransform.AnchorMin = new Vector2(1, 0); stripe.RectTransform.AnchorMax = new Vector2(1, 1);
        stripe.RectTransform.Pivot = new Vector2(1, 0.5f); stripe.RectTransform.SizeDelta = new Vector2(14, -30);
        stripe.RectTransform.AnchoredPosition = new Vector2(-8, 0);
        var badge = Widgets.NewImage("Badge", panel, color, "circle");
        badge.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(badgeSize, badgeSize), new Vector2(-40, 0));
        var mark = Widgets.NewImage("Glyph", badge, Color.White, glyph);
        mark.RectTransform.Stretch(20);
        mark.RaycastTarget = false;
        var icon = Widgets.NewImage("Icon", panel, Color.White);
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(iconSize, iconSize), new Vector2(okay ? 250 : 30, 0));
        icon.DrawWithoutSprite = false;
        var title = Widgets.NewLabel("Title", panel, "", 42, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        title.RectTransform.Stretch();
        title.RectTransform.OffsetMin = new Vector2(okay ? 360 : 140, 16);
        title.RectTransform.OffsetMax = new Vector2(-170, -16);
        title.AutoSize = true; title.MinSize = 20; title.MaxSize = 42;
        Button? ok = null;
        if (okay)
        {
            ok = Widgets.NewButton("Okay", panel, SharedTexts.Okay, color, 36);
            ok.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(200, buttonHeight), new Vector2(30, 0));
        }
        return new Qel_Notification.Qel_NotificationUI
        {
            NotificationName = name, ShowTime = seconds, UI_obj = panel.SceneObject, IconSprite = icon, TitleText = title, OkayButton = ok,
        };
    }

    /// <summary>A centred dialog over a dimmed screen, with Okay and Cancel; it stays until Cancel is pressed.</summary>
    public static Qel_Notification.Qel_NotificationUI Dialog(Component parent)
    {
        var (dim, panel) = Widgets.NewModalPanel("Dialog", parent, 0.6f, 1000, 24, 40);
        var iconRow = Widgets.NewObject("IconRow", panel);
        Widgets.SetLayout(iconRow, preferredHeight: 120);
        var icon = Widgets.NewImage("Icon", iconRow, Color.White);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        icon.DrawWithoutSprite = false;
        var title = Widgets.NewLabel("Title", panel, "", 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        var desc = Widgets.NewLabel("Description", panel, "", 40, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(desc, minHeight: 120, flexibleWidth: 1);
        var row = Widgets.NewObject("Buttons", panel);
        Widgets.SetLayout(row, preferredHeight: 100);
        var h = Widgets.AddLayout<HorizontalLayoutGroup>(row, 24);
        h.ReverseArrangement = true;
        var ok = Widgets.NewButton("Okay", row, DialogOkayText, Widgets.Accent);
        var cancel = Widgets.NewButton("Cancel", row, SharedTexts.Close, Widgets.Neutral);
        // Esc answers the dialog as its cancel button does, so the queue moves on.
        dim.SceneObject.GetComponent<EscapeCloses>()!.OnBack.AddListener(() => cancel.OnClick.Invoke());
        return new Qel_Notification.Qel_NotificationUI
        {
            NotificationName = "Dialog", ShowTime = 0, UI_obj = dim.SceneObject, IconSprite = icon, TitleText = title, DescriptionText = desc,
            OkayButton = ok, CancelButton = cancel,
        };
    }

    /// <summary>
    /// A numbered panel: it waits for its close button, so it is a dialog, centred over a dimmed screen (Esc closes
    /// it) rather than a toast over the panels it answers.
    /// </summary>
    private static SceneObject MessagePanel(Component parent, string name, string text, Color color, string glyph)
    {
        var (dim, panel) = Widgets.NewModalPanel(name, parent, 0.5f, 860, 24, 40);
        var (title, _) = PanelHeader.Add(panel, glyph, text, color);
        title.AutoSize = true; title.MinSize = 24; title.MaxSize = PanelHeader.TitleSize;
        var close = Widgets.NewButton("Close", panel, SharedTexts.Close, color, 38);
        Widgets.SetLayout(close, preferredHeight: 96);
        var o = dim.SceneObject;
        close.OnClick.AddPersistentListener(() => o.SetActive(false));
        o.SetActive(false);
        return o;
    }
}
