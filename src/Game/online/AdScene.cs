/*
 * Builds the ad part of a scene in code and hands back its main components. AddTo makes the
 * initialiser first, then one canvas that carries the standard banner, the native panel and the
 * free-coins button, so the canvas must exist before the builders run. Each builder lays out its
 * widgets and returns the component that drives them. In the layout numbers y grows downward: an
 * anchor y of 0 is the top edge and 1 the bottom, which is why an offset from the bottom is
 * negative.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Online;

/// <summary>The ad objects a scene builder adds, for tests and for wiring more buttons to them.</summary>
public sealed record AdSceneObjects(
    Canvas Canvas,
    Tapsell_Initilizer Initializer,
    Tapsell_BannerStandard StandardBanner,
    Tapsell_BannerNative NativeBanner,
    FreeCoinButton FreeCoins);

/// <summary>Puts the ad objects into a scene: the initialiser, the standard banner, a native banner panel and a free-coins button.</summary>
public static class AdScene
{
    // Editor values of the ad objects, in one place.
    public const int FreeCoinAmount = 200;
    public const float NativeCloseDelay = 3f;
    public const int CanvasSortOrder = 40;
    public const string FreeCoinsText = "سکه رایگان";   // free coins
    public const string BadgeText = "تبلیغ";           // ad
    public static readonly Color PanelColor = Color.FromBytes(30, 33, 43, 245);
    public static readonly Color CoinColor = Color.FromBytes(250, 199, 38);

    /// <summary>Builds the ad objects in the scene being built (call from a scene builder).</summary>
    public static AdSceneObjects AddTo(Scene scene, Transform? parent = null)
    {
        _ = scene;
        var init = new SceneObject("Tapsell", parent).AddComponent<Tapsell_Initilizer>();
        var canvas = Widgets.NewCanvas("Ad Canvas", CanvasSortOrder, parent);
        var standard = new SceneObject("Standard Banner", canvas.Transform).AddComponent<Tapsell_BannerStandard>();
        var native = BuildNativePanel(canvas);
        var free = BuildFreeCoins(canvas);
        return new AdSceneObjects(canvas, init, standard, native, free);
    }

    private static FreeCoinButton BuildFreeCoins(Canvas canvas)
    {
        var button = Widgets.NewButton("Free Coins", canvas, FreeCoinsText, Widgets.Accent, 36);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(380, 110), new Vector2(40, 40));
        var coin = Widgets.NewImage("Coin", button, CoinColor, "coin");
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(22, 0));
        coin.RaycastTarget = false;
        var label = Widgets.LabelOf(button)!;
        // The coin spans 22 to 92 from the button's left edge, so a label starting at 100 leaves a
        // gap of 8; if the coin grows, this must move too.
        label.RectTransform.OffsetMin = new Vector2(100, 12);
        return button.SceneObject.AddComponent<FreeCoinButton>(f => f.FreeCoinAmount = FreeCoinAmount);
    }

    private static Tapsell_BannerNative BuildNativePanel(Canvas canvas)
    {
        // The holder stays active and carries the component, while the panel inside it is what
        // gets hidden. With the component on the panel itself, hiding the panel would disable the
        // component as well.
        var holder = Widgets.NewObject("Native Banner", canvas);
        holder.Stretch();
        var panel = Widgets.NewImage("Pannel", holder, PanelColor, "rounded");
        panel.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(600, 600), new Vector2(40, 0));

        var image = Widgets.NewObject("Ad Image", panel).SceneObject.AddComponent<RawImage>(i => i.RaycastTarget = true);
        // The panel is 600 high and its parts stack without overlap: image 20 to 335, headline 345
        // to 401, description 405 to 485, ad button 494 to 578. Making one taller means shifting
        // those below it.
        image.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 315), new Vector2(0, 20));
        var headline = Widgets.NewLabel("Ad Headline", panel, "", 36, Color.White, TextAnchor.MiddleRight, bold: true);
        headline.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 56), new Vector2(0, 345));
        // A long headline shrinks from 36 towards 18 on a single line, so it does not wrap into
        // the description 4 units below.
        headline.AutoSize = true; headline.MinSize = 18; headline.MaxSize = 36; headline.Wrap = false;
        var body = Widgets.NewLabel("Ad Description", panel, "", 28, Widgets.Muted, TextAnchor.UpperRight);
        body.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(560, 80), new Vector2(0, 405));
        var cta = Widgets.NewImage("Ad Button", panel, Widgets.Accent, "rounded_small");
        cta.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(560, 84), new Vector2(0, -22));
        var ctaText = Widgets.NewLabel("Text", cta, "", 34, Color.White, TextAnchor.MiddleCenter, bold: true);
        ctaText.RectTransform.Stretch(8);

        var badge = Widgets.NewImage("Ad Badge", panel, CoinColor, "rounded_small");
        // The badge and the close button lie over the image's upper corners, so they are created
        // after it to be drawn on top.
        badge.RectTransform.Place(new Vector2(1, 0), new Vector2(90, 40), new Vector2(-30, 30));
        badge.RaycastTarget = false;
        var badgeText = Widgets.NewLabel("Text", badge, BadgeText, 24, new Color(0.1f, 0.08f, 0.02f), TextAnchor.MiddleCenter, bold: true);
        badgeText.RectTransform.Stretch();

        var close = Widgets.NewButton("Close Ad", panel, "", Widgets.Neutral);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(64, 64), new Vector2(30, 30));
        var cross = Widgets.NewImage("Cross", close, Color.White, "close");
        cross.RectTransform.Stretch(16);
        cross.RaycastTarget = false;

        // The wait for the close button, as a bar across the top that runs down.
        var fill = Widgets.NewImage("Close Fill", panel, CoinColor);
        // Anchored to both sides, the bar is as wide as the panel minus 40, here 560. It covers 6
        // to 14 below the top edge, clear of the image that starts at 20.
        fill.RectTransform.AnchorMin = new Vector2(0, 0); fill.RectTransform.AnchorMax = new Vector2(1, 0);
        fill.RectTransform.Pivot = new Vector2(0.5f, 0); fill.RectTransform.SizeDelta = new Vector2(-40, 8); fill.RectTransform.AnchoredPosition = new Vector2(0, 6);
        fill.Type = ImageType.Filled; fill.FillOrigin = 1; fill.RaycastTarget = false;

        // Switched off before the component is attached, so the panel with its empty texts stays
        // hidden until Pannel is activated.
        panel.SceneObject.SetActive(false);
        return holder.SceneObject.AddComponent<Tapsell_BannerNative>(n =>
        {
            n.ZoneID = "";
            n.DelayForCLoseButton = NativeCloseDelay;
            n.CloseFill = fill;
            n.Pannel = panel.SceneObject;
            n.CloseAdButton = close;
            n.adHeadLine = headline;
            n.adDescripton = body;
            n.adButtonText = ctaText;
            n.adImage = image;
            n.OnEnableShow = true;
            n.OnStartShow = false;
        });
    }
}
