/*
 * Builds all pages of the ride-hailing app up front and leaves only the request page switched on.
 * ZavraApp gets references to the pages and the job buttons, and drives them from there. Unlike
 * the other app builders, Build finds the container of the pages through the phone's first app and
 * adds its own page to the phone. Another app must therefore be on the phone before it is called.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>The ride-hailing app's page on the phone: request, searching, on-mission and not-available pages, the cancel panel.</summary>
public static class PhoneRideApp
{
    // Editor values of the app.
    public const float MaxWaitingTime = 25, MinWaitingTime = 4, ZavraCancellNegativePoint = 10;

    /// <summary>
    /// Either job may be null and is passed on as it is. The result is the ZavraApp component, not
    /// the page, because the page is already registered with the phone by then.
    /// </summary>
    public static ZavraApp Build(Phone phone, SceneObject? rideJob, SceneObject? deliveryJob)
    {
        // With no app on the phone the index throws, and an app without a parent fails here too,
        // as the null checks are only silenced.
        var pages = phone.Apps[0].Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        var page = CityPhone.Page("ZavraApp", pages, PhoneTexts.ZavraName);
        var content = CityPhone.Content(page);

        var request = Widgets.NewObject("RequestPage", content).Stretch();
        var head = Widgets.NewLabel("Title", request, PhoneTexts.RequestTitle, 34, Widgets.Muted, TextAnchor.MiddleCenter);
        head.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(520, 70), new Vector2(0, 10));
        // The title ends at 80. Each button is 130 high and starts 150 below the one before (110,
        // 260, 410), which leaves gaps of 20; a fourth would go at 560.
        var ride = Big(request, "ZavraRequestButton", PhoneTexts.RideText, "car", Widgets.Accent, 110);
        var mavelo = Big(request, "MaveloRequestButton", PhoneTexts.MaveloText, "star", Color.FromBytes(202, 138, 4), 260);
        var delivery = Big(request, "ZavraDeliveryRequestButton", PhoneTexts.DeliveryText, "hand", Color.FromBytes(22, 163, 74), 410);

        // Fills the same area as the request and mission pages, so only one of the three should be
        // on at a time.
        var searching = Widgets.NewObject("SearchingPage", content).Stretch();
        var spinner = Widgets.NewImage("Spinner", searching, Widgets.Accent, "ring");
        spinner.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 160), new Vector2(0, -80));
        var sText = Widgets.NewLabel("Text", searching, PhoneTexts.SearchingText, 36, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        sText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 80), new Vector2(0, 60));
        searching.SceneObject.SetActive(false);

        var mission = Widgets.NewObject("OnMissionPage", content).Stretch();
        var mIcon = Widgets.NewImage("Icon", mission, Color.FromBytes(22, 163, 74), "car");
        mIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 160), new Vector2(0, -120));
        var mText = Widgets.NewLabel("Text", mission, PhoneTexts.OnMissionText, 38, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        mText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 80), new Vector2(0, 10));
        var cancel = Widgets.NewButton("CancellButton", mission, PhoneTexts.CancelText, PopupCanvas.FailureColor, 36);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(440, 100), new Vector2(0, -20));
        mission.SceneObject.SetActive(false);

        // Made under the page rather than its content, and after it, so it covers whichever of the
        // three pages is on.
        var notAvailable = Widgets.NewImage("NotAvailablePage", page, new Color(0.05f, 0.05f, 0.07f, 0.97f));
        notAvailable.RectTransform.Stretch();
        var naIcon = Widgets.NewImage("Icon", notAvailable, PopupCanvas.HintColor, "warning");
        naIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, -150));
        var naText = Widgets.NewLabel("Text", notAvailable, PhoneTexts.NotAvailableText, 36, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        naText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 140), new Vector2(0, 10));
        var refresh = Widgets.NewButton("Refresh", notAvailable, PhoneTexts.RefreshText, Widgets.Neutral, 34);
        refresh.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(380, 96), new Vector2(0, 160));
        notAvailable.SceneObject.SetActive(false);

        // The cancel panel stands outside the phone, so it shows whether or not the phone is open.
        var (dim, panel) = Widgets.NewModalPanel("ZavraCancellUI", phone, 0.55f, 800, 24, 40);
        var cTitle = Widgets.NewLabel("Title", panel, PhoneTexts.CancelTitle, 50, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Widgets.SetLayout(cTitle, preferredHeight: 80);
        // Starts empty; ZavraApp gets this label together with the FailCause text. The minimum
        // height keeps room for it in the panel.
        var cause = Widgets.NewLabel("CauseTitle", panel, "", 36, Widgets.Muted, TextAnchor.MiddleCenter);
        Widgets.SetLayout(cause, minHeight: 100, flexibleWidth: 1);
        // Switches off the dimmed root, the same object ZavraApp holds as ZavraCancellUI, and
        // changes nothing about the job.
        var close = Widgets.NewButton("Close", panel, SharedTexts.Close, Widgets.Neutral, 36, () => dim.SceneObject.SetActive(false));
        Widgets.SetLayout(close, preferredHeight: 96);
        dim.SceneObject.SetActive(false);

        // Added when every object it refers to exists. The request and cancel buttons have no
        // click handler from this builder; ZavraApp receives them instead.
        var app = page.SceneObject.AddComponent<ZavraApp>(z =>
        {
            z.PhoneMovement = phone.Body;
            z.RequestPage = request.SceneObject; z.SearchingPage = searching.SceneObject;
            z.OnMissionPage = mission.SceneObject; z.NotAvailablePage = notAvailable.SceneObject;
            z.ZavraLevel = rideJob; z.ZavraDeliveryLevel = deliveryJob;
            z.MaveloRequestButton = mavelo; z.ZavraRequestButton = ride; z.ZavraDeliveryRequestButton = delivery;
            z.CancellButton = cancel;
            z.ZavraCancellNegativePoint = ZavraCancellNegativePoint;
            z.ZavraCancellUI = dim.SceneObject; z.FailCause = PhoneTexts.FailCause; z.CauseTitle = cause;
            // The two values are passed as a range, 4 to 25, so the minimum must not rise above
            // the maximum.
            z.MaxWaitingTime = MaxWaitingTime; z.MinWaitingTime = MinWaitingTime;
            z.NoCarText = PhoneTexts.NoCarText;
        });
        // Asks for the first place, in line with the order of the home screen labels in
        // PhoneTexts.
        CityPhone.AddApp(phone, page.SceneObject, PhoneTexts.ZavraName, "car", Color.FromBytes(250, 204, 21), first: true);
        return app;
    }

    /// <summary>
    /// Makes one large request button whose y is measured down from the top of the parent.
    /// </summary>
    private static Button Big(Component parent, string name, string text, string glyph, Color color, float y)
    {
        var b = Widgets.NewButton(name, parent, text, color, 38);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(500, 130), new Vector2(0, y));
        var label = Widgets.LabelOf(b)!;
        // Ends the text 120 from the right edge. The glyph is 72 wide and stands 28 in, so it
        // reaches 100 and leaves 20 between them.
        label.RectTransform.OffsetMax = new Vector2(-120, -12);
        var icon = Widgets.NewImage("Glyph", b, Color.White, glyph);
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(72, 72), new Vector2(-28, 0));
        icon.RaycastTarget = false;
        return b;
    }
}

