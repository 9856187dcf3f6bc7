using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's phone: its canvas over the HUD, the home screen with one icon per app, the app pages and the
/// editor values of each app. The HUD's phone button and the phone key open it.
/// </summary>
public static class CityPhone
{
    // Above the help pages and the result panels, which it opens over; under the fader, the music panel and popups.
    public const int SortOrder = 930;
    public static readonly Vector2 BodySize = new(600, 1010);
    public const float ScreenTop = 64, ScreenBottom = 104, ScreenSide = 18;

    // Editor values of the apps, one place.
    public const string ScreenShotName = "CityDrive Shot ";
    public const string ShareText = "عکس من از شهر بازی سیتی درایو";   // my picture of the CityDrive city
    public const string ShareSubject = "سیتی درایو";                     // CityDrive
    public const float GallerySegmentSize = 400;
    public static readonly Color AppPageColor = new(0.07f, 0.08f, 0.11f, 0.86f);

    // Labels of the home screen, in the order the icons stand (right to left, then down).
    public const string ZavraName = "زاورا";                  // Zavra (ride hailing)
    public const string InfoName = "آمار";                    // statistics
    public const string CameraName = "دوربین";                // camera
    public const string GalleryName = "گالری";                // gallery
    public const string WallpaperName = "پس زمینه";           // wallpaper
    public const string SuspensionName = "فنر بادی";          // air suspension
    public const string ServicesName = "خدمات";               // car services
    public const string MusicName = "موزیک";                  // music
    public const string SettingsName = "تنظیمات";             // settings

    public const string JobsDoneText = "سفرهای انجام شده";          // jobs done
    public const string RaceScoreText = "امتیاز مسابقه";            // race score
    public const string TimeRaceScoreText = "امتیاز مسابقه زمانی";  // time race score
    public const string DriftScoreText = "امتیاز دریفت";            // drift score
    public const string SideLoadsText = "بارهای ماموریت";           // side-mission loads
    public const string ShutterHint = "عکس بدون صفحه بازی در گالری ذخیره می شود"; // the picture goes to the gallery without the game's screen
    public const string SetWallpaperText = "انتخاب تصویر زمینه";    // set as wallpaper
    public const string SmoothingText = "صافکاری و تعمیر کامل";     // body work and full repair
    public const string FuelText = "بنزین کامل";                    // full tank
    public const string FixEngineText = "تعمیر موتور";              // repair the engine
    public const string SuspensionLockText = "کمک فنر بادی برای ۲۴ ساعت باز می شود"; // the air suspension opens for 24 hours
    public const string PayText = "خرید";                           // buy
    public const string WatchAdText = "تماشای تبلیغ";               // watch an ad
    public static readonly string[] WheelNames = { "جلو راست", "جلو چپ", "عقب راست", "عقب چپ" }; // front right, front left, rear right, rear left
    public const string SuspensionStampFile = "Pentimatium Unlock";
    public const int SuspensionHours = 24, SuspensionPrice = 1500, SuspensionAds = 2;
    public const float SuspensionMin = 0.05f, SuspensionMax = 0.45f, SuspensionStart = 0.2f;

    /// <summary>Builds the phone and binds the HUD's phone button to it.</summary>
    public static Phone AddTo(CityLayout city, Canvas hud)
    {
        var delivery = CityDeliveries.AddTo(city, hud);
        var phone = AddTo(PhoneButton(hud).SceneObject);
        var ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true);
        if (ride is null) Log.Warning("[Phone] no passenger job in this city");
        CityZavraApp.Build(phone, ride?.SceneObject, delivery.SceneObject);
        return phone;
    }

    /// <summary>The HUD's phone button: top right, on foot and in the car, in the room the job HUD leaves for it.</summary>
    public static Button PhoneButton(Canvas hud)
    {
        var b = Widgets.NewImage("PhoneButton", hud, Widgets.Panel.WithAlpha(0.8f), "rounded_small");
        b.RectTransform.Place(new Vector2(1, 0), new Vector2(110, 110), new Vector2(-30, 30));
        var icon = Widgets.NewImage("Icon", b, Color.White, "phone", ImageType.Simple);
        icon.RectTransform.Stretch(24);
        icon.RaycastTarget = false;
        // World buttons keep off it, as off the minimap.
        b.SceneObject.AddComponent<WorldButtonBlocker>();
        return b.SceneObject.AddComponent<Button>(x => x.TargetGraphic = b);
    }

    /// <summary>The phone alone, for scenes without the city's jobs.</summary>
    public static Phone AddTo(SceneObject? phoneButton)
    {
        var canvas = Widgets.NewCanvas("PhoneCanvas", SortOrder);
        var root = Widgets.NewObject("PhoneRoot", canvas).Stretch();
        EscapeCloses.On(root.SceneObject);
        var dim = Widgets.NewImage("Dim", root, new Color(0, 0, 0, 0.55f));
        dim.RectTransform.Stretch();
        var dimButton = dim.SceneObject.AddComponent<Button>(b => { b.HighlightedColor = Color.White; b.PressedColor = Color.White; });
        var openPlace = Widgets.NewObject("OpenPlace", root).Place(new Vector2(0.5f, 0.5f), BodySize);
        var closePlace = Widgets.NewObject("ClosePlace", root).Place(new Vector2(0.5f, 0.5f), BodySize, new Vector2(0, 1100));
        var body = Widgets.NewImage("PhoneBody", root, new Color(0.04f, 0.04f, 0.05f), "rounded");
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), BodySize);
        var movement = body.SceneObject.AddComponent<UIMovement>(m => { m.OpenTransform = openPlace; m.CloseTransform = closePlace; m.Speed = 14; });
        // Clicks on the body stay on the phone; only the dim around it closes.
        body.RaycastTarget = true;
        var earpiece = Widgets.NewImage("Earpiece", body, new Color(0.2f, 0.2f, 0.24f), "rounded_small");
        earpiece.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(110, 14), new Vector2(0, 26));

        var screen = Widgets.NewImage("Screen", body, new Color(0.1f, 0.12f, 0.16f));
        Inset(screen.RectTransform);
        screen.SceneObject.AddComponent<RectMask>();
        var wallpapers = Wallpapers();
        var main = Widgets.NewImage("MainWallPaper", screen, Color.White);
        main.RectTransform.Stretch();
        main.Sprite = wallpapers[0];
        main.RaycastTarget = false;
        var pages = Widgets.NewObject("Apps", screen).Stretch();

        var phone = canvas.SceneObject.AddComponent<Phone>(p =>
        {
            p.WallPapers = wallpapers;
            p.MainWallPaperImage = main;
            p.Root = root.SceneObject;
            p.Body = movement;
        });
        dimButton.OnClick.AddPersistentListener(phone.Close);
        var camera = canvas.SceneObject.AddComponent<PhoneCamera>(c => { c.UI = root.SceneObject; c.ScreenShotName = ScreenShotName; });

        var apps = new List<SceneObject>();
        var home = Page("Home", pages, null);
        apps.Add(home.SceneObject);
        int Add(SceneObject page) { apps.Add(page); return apps.Count - 1; }

        int info = Add(InfoPage(pages));
        int cam = Add(CameraPage(pages, camera));
        int gallery = Add(GalleryPage(pages));
        int wallpaper = Add(WallpaperPage(pages, phone));
        int suspension = Add(SuspensionPage(pages));
        int services = Add(ServicesPage(pages, phone));

        var icons = new List<(string name, string glyph, Color color, Action open)>
        {
            (InfoName, "info", Color.FromBytes(14, 165, 233), () => phone.OpenApp(info)),
            (CameraName, "camera", Color.FromBytes(100, 116, 139), () => phone.OpenApp(cam)),
            (GalleryName, "picture", Color.FromBytes(236, 72, 153), () => phone.OpenApp(gallery)),
            (WallpaperName, "star", Color.FromBytes(139, 92, 246), () => { phone.OpenApp(wallpaper); phone.InstantiateWallpaper(); }),
            (SuspensionName, "car", Color.FromBytes(22, 163, 74), () => phone.OpenApp(suspension)),
            (ServicesName, "wrench", Color.FromBytes(234, 88, 12), () => phone.OpenApp(services)),
        };
        HomeIcons(home, icons);

        phone.Apps = apps.ToArray();
        foreach (var page in apps) page.SetActive(false);
        home.SceneObject.SetActive(true);

        var homeButton = Widgets.NewImage("HomeButton", body, new Color(0.2f, 0.2f, 0.24f), "circle");
        homeButton.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(72, 72), new Vector2(0, -16));
        homeButton.SceneObject.AddComponent<Button>(b => { b.TargetGraphic = homeButton; b.OnClick.AddPersistentListener(() => phone.OpenApp(0)); });
        var glyph = Widgets.NewImage("Glyph", homeButton, Color.White, "home");
        glyph.RectTransform.Stretch(18);
        glyph.RaycastTarget = false;

        root.SceneObject.SetActive(false);
        phoneButton?.GetComponent<Button>()?.OnClick.AddPersistentListener(phone.Toggle);
        return phone;
    }

    private static void Inset(RectTransform r)
    {
        r.Stretch();
        r.OffsetMin = new Vector2(ScreenSide, ScreenTop);
        r.OffsetMax = new Vector2(-ScreenSide, -ScreenBottom);
    }

    /// <summary>An app page over the wallpaper: a dark backdrop and a title bar (none for the home screen).</summary>
    public static RectTransform Page(string name, Component parent, string? title)
    {
        var page = Widgets.NewObject(name, parent).Stretch();
        if (title is null) return page;
        var bg = Widgets.NewImage("Backdrop", page, AppPageColor);
        bg.RectTransform.Stretch();
        var bar = Widgets.NewImage("TitleBar", page, new Color(0, 0, 0, 0.35f));
        bar.RectTransform.AnchorMin = new Vector2(0, 0); bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0); bar.RectTransform.SizeDelta = new Vector2(0, 90);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var label = Widgets.NewLabel("Title", bar, title, 40, Widgets.TextColor, TextAnchor.MiddleRight, bold: true);
        label.RectTransform.Stretch(24);
        return page;
    }

    /// <summary>The area of a page below its title bar.</summary>
    public static RectTransform Content(RectTransform page)
    {
        var c = Widgets.NewObject("Content", page).Stretch();
        c.OffsetMin = new Vector2(24, 110);
        c.OffsetMax = new Vector2(-24, -24);
        return c;
    }

    private static void HomeIcons(RectTransform home, List<(string name, string glyph, Color color, Action open)> icons)
    {
        for (int i = 0; i < icons.Count; i++) Icon(home, i, icons[i].name, icons[i].glyph, icons[i].color, icons[i].open);
    }

    /// <summary>Adds an app page and its icon to a built phone; a first app's icon goes to the top right, the others move on.</summary>
    public static int AddApp(Phone phone, SceneObject page, string name, string glyph, Color color, Action? onOpen = null, bool first = false)
    {
        var apps = phone.Apps.ToList();
        apps.Add(page);
        phone.Apps = apps.ToArray();
        page.SetActive(false);
        int index = apps.Count - 1;
        var home = phone.Apps[0].GetComponent<RectTransform>()!;
        var icon = Icon(home, home.Transform.ChildCount, name, glyph, color, onOpen ?? (() => phone.OpenApp(index)));
        if (first)
        {
            icon.Transform.SetAsFirstSibling();
            for (int i = 0; i < home.Transform.ChildCount; i++) PlaceIcon(home.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>()!, i);
        }
        return index;
    }

    /// <summary>The i-th icon of the home screen, three to a row; right to left, the first stands at the top right.</summary>
    private const int IconColumns = 3;
    private const float IconCell = 180, IconRow = 200, IconTop = 50;

    private static void PlaceIcon(RectTransform icon, int i)
    {
        float width = BodySize.X - 2 * ScreenSide;
        int c = i % IconColumns, r = i / IconColumns;
        float x = width / 2 + (1 - c) * IconCell;
        icon.Place(Vector2.Zero, new Vector2(IconCell, IconRow), new Vector2(x - IconCell / 2, IconTop + r * IconRow));
    }

    private static RectTransform Icon(RectTransform home, int i, string name, string glyphName, Color color, Action open)
    {
        const float cell = IconCell;
        var icon = Widgets.NewObject($"Icon {name}", home);
        PlaceIcon(icon, i);
        var tile = Widgets.NewImage("Tile", icon, color, "rounded");
        tile.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(118, 118));
        tile.SceneObject.AddComponent<Button>(b => { b.TargetGraphic = tile; b.OnClick.AddPersistentListener(open); });
        var g = Widgets.NewImage("Glyph", tile, Color.White, glyphName);
        g.RectTransform.Stretch(26);
        g.RaycastTarget = false;
        var label = Widgets.NewLabel("Name", icon, name, 27, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(cell - 16, 50), new Vector2(0, 126));
        label.AutoSize = true; label.MinSize = 16; label.MaxSize = 27;
        return icon;
    }

    private static SceneObject InfoPage(RectTransform pages)
    {
        var page = Page("InfoApp", pages, InfoName);
        var content = Content(page);
        var list = Widgets.AddLayout<VerticalLayoutGroup>(content, 14);
        list.ChildForceExpandHeight = false;
        Label Row(string caption)
        {
            var row = Widgets.NewImage(caption, content, new Color(1, 1, 1, 0.07f), "rounded_small");
            Widgets.SetLayout(row, preferredHeight: 96);
            var name = Widgets.NewLabel("Caption", row, caption, 32, Widgets.Muted, TextAnchor.MiddleRight);
            name.RectTransform.Stretch(18);
            var value = Widgets.NewLabel("Value", row, "0", 40, Widgets.TextColor, TextAnchor.MiddleLeft, bold: true);
            value.RectTransform.Stretch(18);
            return value;
        }
        var jobs = Row(JobsDoneText);
        var race = Row(RaceScoreText);
        var time = Row(TimeRaceScoreText);
        var drift = Row(DriftScoreText);
        var side = Row(SideLoadsText);
        page.SceneObject.AddComponent<InfoApp>(a =>
        {
            a.ZavraJobsDone = jobs; a.RaceScore = race; a.TimeRaceScore = time; a.DriftRaceScore = drift; a.SideLevelBarDelivered = side;
        });
        return page.SceneObject;
    }

    private static SceneObject CameraPage(RectTransform pages, PhoneCamera camera)
    {
        var page = Page("CameraApp", pages, CameraName);
        var content = Content(page);
        var shutter = Widgets.NewImage("Shutter", content, Color.White, "circle");
        shutter.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(190, 190), new Vector2(0, -40));
        shutter.SceneObject.AddComponent<Button>(b => { b.TargetGraphic = shutter; b.OnClick.AddPersistentListener(camera.TakeScreen); });
        var ring = Widgets.NewImage("Ring", shutter, new Color(0.1f, 0.1f, 0.12f), "ring");
        ring.RectTransform.Stretch(10);
        ring.RaycastTarget = false;
        var icon = Widgets.NewImage("Glyph", shutter, new Color(0.1f, 0.1f, 0.12f), "camera");
        icon.RectTransform.Stretch(52);
        icon.RaycastTarget = false;
        var hint = Widgets.NewLabel("Hint", content, ShutterHint, 30, Widgets.Muted, TextAnchor.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 120), new Vector2(0, 150));
        return page.SceneObject;
    }

    private static SceneObject GalleryPage(RectTransform pages)
    {
        var page = Page("Gallery", pages, GalleryName);
        var content = Content(page);
        // A scrolling list whose height the gallery sets itself (no size fitter).
        var view = Widgets.NewObject("Viewport", content).Stretch();
        view.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        view.SceneObject.AddComponent<RectMask>();
        var list = Widgets.NewObject("List", view);
        list.AnchorMin = new Vector2(0, 0); list.AnchorMax = new Vector2(1, 0); list.Pivot = new Vector2(0.5f, 0);
        list.SizeDelta = new Vector2(0, 0);
        list.SceneObject.AddComponent<VerticalLayoutGroup>(g => { g.Spacing = 0; g.ChildForceExpandHeight = false; });
        view.SceneObject.AddComponent<ScrollRect>(sr => { sr.Content = list; sr.Viewport = view; });

        var segment = Widgets.NewImage("Segment", page, Color.Clear);
        Widgets.SetLayout(segment, preferredHeight: GallerySegmentSize);
        var card = Widgets.NewImage("Card", segment, new Color(1, 1, 1, 0.08f), "rounded_small");
        card.RectTransform.Stretch();
        card.RectTransform.OffsetMax = new Vector2(0, -16);
        var picture = Widgets.NewImage("Picture", card, Color.White);
        picture.RectTransform.Stretch(12);
        picture.RectTransform.OffsetMax = new Vector2(-12, -96);
        picture.PreserveAspect = true;
        picture.DrawWithoutSprite = false;
        Button RowButton(string name, string glyph, Color color, float x)
        {
            var b = Widgets.NewImage(name, card, color, "rounded_small");
            b.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(200, 68), new Vector2(x, -14));
            var g = Widgets.NewImage("Glyph", b, Color.White, glyph);
            g.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(44, 44));
            g.RaycastTarget = false;
            return b.SceneObject.AddComponent<Button>(x2 => x2.TargetGraphic = b);
        }
        var share = RowButton("ShareButton", "share", Widgets.Accent, 110);
        var delete = RowButton("DeleteButton", "trash", Color.FromBytes(214, 64, 69), -110);
        segment.SceneObject.AddComponent<GallarySegment>(g => { g.Picture = picture; g.ShareButton = share; g.DeleteButton = delete; });
        segment.SceneObject.SetActive(false);

        page.SceneObject.AddComponent<Gallery>(g =>
        {
            g.List = list; g.SegmentSize = GallerySegmentSize; g.ShareText = ShareText; g.ShareSubject = ShareSubject; g.Segment = segment.SceneObject;
        });
        return page.SceneObject;
    }

    private static SceneObject WallpaperPage(RectTransform pages, Phone phone)
    {
        var page = Page("WallpaperApp", pages, WallpaperName);
        var content = Content(page);
        var frame = Widgets.NewImage("PreviewFrame", content, new Color(0, 0, 0, 0.5f), "rounded_small");
        frame.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(300, 520), new Vector2(0, 10));
        var preview = Widgets.NewImage("Preview", frame, Color.White);
        preview.RectTransform.Stretch(8);
        phone.WallPaperAppImage = preview;
        // Right to left: the arrow on the right goes back (+1), the one on the left goes on (-1).
        Arrow("Previos", content, "arrow_right", new Vector2(1, 0), new Vector2(-10, 230), phone.PreviosWallPaper);
        Arrow("Next", content, "arrow_left", new Vector2(0, 0), new Vector2(10, 230), phone.NextWallPaper);
        var set = Widgets.NewButton("SetMainWallPaper", content, SetWallpaperText, Widgets.Accent, 34, phone.SetMainWallPaper);
        set.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(420, 96), new Vector2(0, -10));
        return page.SceneObject;
    }

    private static void Arrow(string name, Component parent, string glyph, Vector2 anchor, Vector2 at, Action onClick)
    {
        var b = Widgets.NewImage(name, parent, new Color(1, 1, 1, 0.14f), "circle");
        b.RectTransform.Place(anchor, new Vector2(90, 90), at);
        b.SceneObject.AddComponent<Button>(x => { x.TargetGraphic = b; x.OnClick.AddPersistentListener(onClick); });
        var g = Widgets.NewImage("Glyph", b, Color.White, glyph);
        g.RectTransform.Stretch(22);
        g.RaycastTarget = false;
    }

    private static SceneObject SuspensionPage(RectTransform pages)
    {
        var page = Page("PentimatiumApp", pages, SuspensionName);
        var content = Content(page);
        var list = Widgets.AddLayout<VerticalLayoutGroup>(content, 18);
        list.ChildForceExpandHeight = false;
        var sliders = new Slider[4];
        for (int i = 0; i < 4; i++)
        {
            var caption = Widgets.NewLabel($"Wheel{i}", content, WheelNames[i], 32, Widgets.TextColor, TextAnchor.MiddleRight);
            Widgets.SetLayout(caption, preferredHeight: 50);
            sliders[i] = Widgets.NewSlider($"Suspension{i}", content, SuspensionMin, SuspensionMax, SuspensionStart);
            Widgets.SetLayout(sliders[i], preferredHeight: 60);
        }

        // The lock covers the page until it is bought; its own panel sells it.
        var lockUi = Widgets.NewImage("LockObjectUI", page, new Color(0.03f, 0.03f, 0.05f, 0.94f));
        lockUi.RectTransform.Stretch();
        var lockIcon = Widgets.NewImage("Lock", lockUi, Color.FromBytes(22, 163, 74), "car");
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(0, 150));
        var text = Widgets.NewLabel("Text", lockUi, SuspensionLockText, 34, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(500, 130), new Vector2(0, 320));
        var pay = Widgets.NewButton("PayButton", lockUi, PayText, Widgets.Accent, 34);
        pay.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(440, 100), new Vector2(0, 490));
        var coin = Widgets.NewLabel("CoinTitle", pay, "", 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        coin.RectTransform.Stretch(24);
        var ad = Widgets.NewButton("PlayAdButton", lockUi, WatchAdText, Color.FromBytes(234, 88, 12), 34);
        ad.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(440, 100), new Vector2(0, 610));
        var remain = Widgets.NewLabel("RemainAdTitle", ad, "", 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        remain.RectTransform.Stretch(24);
        // The label of each button moves right so its figure fits on the left.
        Widgets.LabelOf(pay)!.RectTransform.OffsetMin = new Vector2(110, 12);
        Widgets.LabelOf(ad)!.RectTransform.OffsetMin = new Vector2(110, 12);
        lockUi.SceneObject.AddComponent<PayOrPlayAd>(l =>
        {
            l.ZoneID = Online.TapsellSettings.RewardZoneID; l.Price = SuspensionPrice; l.RemainAd = SuspensionAds;
            l.PayButton = pay; l.PlayAdButton = ad; l.CoinTitle = coin; l.RemainAdTitle = remain;
        });

        var app = page.SceneObject.AddComponent<PentimatiumApp>(a =>
        {
            a.DateTimeData = new DateTimeData { Path = SuspensionStampFile, HowManyHours = SuspensionHours };
            a.LockObjectUI = lockUi.SceneObject;
        });
        sliders[0].OnValueChanged.AddPersistentListener(app.SetFrontRightWheelSuspension);
        sliders[1].OnValueChanged.AddPersistentListener(app.SetFrontLeftWheelSuspension);
        sliders[2].OnValueChanged.AddPersistentListener(app.SetRearRightWheelSuspension);
        sliders[3].OnValueChanged.AddPersistentListener(app.SetRearLeftWheelSuspension);
        return page.SceneObject;
    }

    private static SceneObject ServicesPage(RectTransform pages, Phone phone)
    {
        var page = Page("ServicesApp", pages, ServicesName);
        var content = Content(page);
        var list = Widgets.AddLayout<VerticalLayoutGroup>(content, 20);
        list.ChildForceExpandHeight = false;
        var smoothing = Widgets.NewButton("SmoothingCar", content, SmoothingText, Color.FromBytes(234, 88, 12), 34, phone.SmoothingCar);
        Widgets.SetLayout(smoothing, preferredHeight: 100);
        var fuel = Widgets.NewButton("FullFuel", content, FuelText, Color.FromBytes(214, 64, 69), 34, () =>
        {
            var health = SceneObject.FindFirst<CarHealthControl>();
            if (health is null) { Log.Info("[Phone] no player car to fill"); return; }
            health.FullFuel();
        });
        Widgets.SetLayout(fuel, preferredHeight: 100);
        var fix = Widgets.NewButton("FixTheCarButton", content, FixEngineText, Color.FromBytes(22, 163, 74), 34);
        fix.SceneObject.AddComponent<FixTheCarButton>();
        Widgets.SetLayout(fix, preferredHeight: 100);
        return page.SceneObject;
    }

    /// <summary>The wallpapers on offer, drawn by code: soft gradients with a few shapes.</summary>
    public static Sprite[] Wallpapers()
    {
        (Color top, Color bottom, Color shape)[] looks =
        {
            (Color.FromBytes(49, 46, 129), Color.FromBytes(190, 24, 93), new Color(1, 1, 1, 0.10f)),
            (Color.FromBytes(8, 47, 73), Color.FromBytes(20, 184, 166), new Color(1, 1, 1, 0.12f)),
            (Color.FromBytes(124, 45, 18), Color.FromBytes(251, 191, 36), new Color(1, 1, 1, 0.14f)),
            (Color.FromBytes(15, 23, 42), Color.FromBytes(71, 85, 105), new Color(0.6f, 0.8f, 1f, 0.12f)),
        };
        var sprites = new Sprite[looks.Length];
        const int w = 120, h = 210;
        for (int k = 0; k < looks.Length; k++)
        {
            var (top, bottom, shape) = looks[k];
            var t = new Texture(w, h, $"Wallpaper{k}");
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float v = y / (float)(h - 1);
                    var c = Color.Lerp(top, bottom, v);
                    // Each wallpaper carries its own circles, placed by its index.
                    for (int n = 0; n < 3; n++)
                    {
                        float cx = w * (0.2f + 0.3f * ((n + k) % 3)), cy = h * (0.2f + 0.28f * n), r = w * (0.18f + 0.07f * ((n * 2 + k) % 3));
                        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                        if (d < r) c = Color.Lerp(c, Color.White, shape.a * (1 - d / r) * 2);
                    }
                    c.a = 1;
                    t.SetPixel(x, y, c);
                }
            t.MarkChanged();
            sprites[k] = Sprite.FromTexture(t);
        }
        return sprites;
    }
}
