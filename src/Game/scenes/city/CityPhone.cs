using CityDrive.Engine.UI;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's phone: its canvas over the HUD, the body, the home screen with one icon per app and the page every
/// app builds on. Each app is built in its own file (Phone*App). The HUD's phone button and the phone key open it.
/// </summary>
public static class CityPhone
{
    // Above the help pages and the result panels, which it opens over; under the fader, the music panel and popups.
    public const int SortOrder = 930;
    public static readonly Vector2 BodySize = new(600, 1010);
    public const float ScreenTop = 64, ScreenBottom = 104, ScreenSide = 18;

    public static readonly Color AppPageColor = new(0.07f, 0.08f, 0.11f, 0.86f);

    /// <summary>Builds the phone and binds the HUD's phone button to it.</summary>
    public static Phone AddTo(CityLayout city, Canvas hud)
    {
        var delivery = CityDeliveries.AddTo(city, hud);
        var phone = AddTo(PhoneButton(hud).SceneObject);
        var ride = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true);
        if (ride is null) Log.Warning("[Phone] no passenger job in this city");
        PhoneRideApp.Build(phone, ride?.SceneObject, delivery.SceneObject);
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
        var wallpapers = PhoneWallpaperApp.Wallpapers();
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
        var camera = PhoneCameraApp.AddCamera(canvas.SceneObject, root.SceneObject);

        var apps = new List<SceneObject>();
        var home = Page("Home", pages, null);
        apps.Add(home.SceneObject);
        int Add(SceneObject page) { apps.Add(page); return apps.Count - 1; }

        int info = Add(PhoneInfoApp.Build(pages));
        int cam = Add(PhoneCameraApp.Build(pages, camera));
        int gallery = Add(PhoneGalleryApp.Build(pages));
        int wallpaper = Add(PhoneWallpaperApp.Build(pages, phone));
        int suspension = Add(PhoneSuspensionApp.Build(pages));
        int services = Add(PhoneServicesApp.Build(pages, phone));

        var icons = new List<(string name, string glyph, Color color, Action open)>
        {
            (PhoneTexts.InfoName, "info", Color.FromBytes(14, 165, 233), () => phone.OpenApp(info)),
            (PhoneTexts.CameraName, "camera", Color.FromBytes(100, 116, 139), () => phone.OpenApp(cam)),
            (PhoneTexts.GalleryName, "picture", Color.FromBytes(236, 72, 153), () => phone.OpenApp(gallery)),
            (PhoneTexts.WallpaperName, "star", Color.FromBytes(139, 92, 246), () => { phone.OpenApp(wallpaper); phone.InstantiateWallpaper(); }),
            (PhoneTexts.SuspensionName, "car", Color.FromBytes(22, 163, 74), () => phone.OpenApp(suspension)),
            (PhoneTexts.ServicesName, "wrench", Color.FromBytes(234, 88, 12), () => phone.OpenApp(services)),
        };
        HomeIcons(home, icons);

        phone.Apps = apps.ToArray();
        foreach (var page in apps) page.SetActive(false);
        home.SceneObject.SetActive(true);

        var homeButton = IconButton.New("HomeButton", body, "home", new Color(0.2f, 0.2f, 0.24f), 72);
        homeButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(72, 72), new Vector2(0, -16));
        homeButton.OnClick.AddPersistentListener(() => phone.OpenApp(0));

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
}
