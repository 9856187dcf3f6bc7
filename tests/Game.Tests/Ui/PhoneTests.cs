/*
 * Drives the in-game phone through its components: tests step frames, press keys and buttons, then
 * read the result from the pages, Prefs, KsData, the log or files on disk. A test creates its
 * UiGameFixture first, then Build sets up the popup canvas, the fade cover and the phone and hands
 * them back as a Rig. Open brings up the phone and optionally one page, with IndexOf turning a
 * component type into the number OpenApp takes. The city repair test goes without the Rig and
 * loads the whole city in a TestEngine.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Tests.Ui;

public class PhoneTests
{
    private sealed class Rig
    {
        public required UiGameFixture F;
        public required Phone Phone;
        public required ScreenFader Fader;
        /// <summary>
        /// Asks each page object in Phone.Apps for the component and takes the first hit. First
        /// throws when no page carries T, so a missing app fails here and not at a later assert.
        /// </summary>
        public T App<T>() where T : Component => Phone.Apps.Select(a => a.GetComponent<T>()).First(c => c is not null)!;
        public SceneObject Page<T>() where T : Component => App<T>().SceneObject;
    }

    /// <summary>
    /// The cover starts transparent and switched off, so an active cover later on means that a fade
    /// has begun. It is handed to the fader inside the AddComponent initializer, together with the
    /// fade speed.
    /// </summary>
    private static Rig Build(UiGameFixture f)
    {
        PopupCanvas.Build();
        var canvas = Widgets.NewCanvas("Fade", 1500);
        var cover = Widgets.NewImage("Cover", canvas, new Color(0, 0, 0, 0));
        cover.RectTransform.Stretch();
        cover.SceneObject.SetActive(false);
        var fader = canvas.SceneObject.AddComponent<ScreenFader>(x => { x.Fader = cover.SceneObject; x.FadeSpeed = 4; });
        var phone = CityPhone.AddTo(null);
        f.Frames(2);
        return new Rig { F = f, Phone = phone, Fader = fader };
    }

    /// <summary>
    /// With the default of -1 the phone stays on its home page. The 30 frames are half a second at
    /// the fixture's 60 frames a second, which lets the opening run before a test looks at a page.
    /// </summary>
    private static void Open(Rig r, int app = -1)
    {
        r.Phone.Open();
        if (app >= 0) r.Phone.OpenApp(app);
        r.F.Frames(30);
    }

    /// <summary>
    /// Finding the position by component type keeps the tests independent of the order in which the
    /// pages are laid out.
    /// </summary>
    private static int IndexOf<T>(Rig r) where T : Component => Array.IndexOf(r.Phone.Apps, r.Page<T>());

    /// <summary>
    /// The directions run against the names: previous adds one and next subtracts one, both modulo
    /// the four wallpapers. So previous from 3 gives 0, and next from 0 gives 3.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(1, true, 2)]
    [InlineData(0, false, 3)]
    [InlineData(2, false, 1)]
    public void WallpaperButtonsCountUpForPreviousAndDownForNextAndWrap(int from, bool previous, int expected)
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        Assert.Equal(4, r.Phone.WallPapers.Length);
        r.Phone.CurrentWallPaperShowIndex = from;
        if (previous) r.Phone.PreviosWallPaper(); else r.Phone.NextWallPaper();
        Assert.Equal(expected, r.Phone.CurrentWallPaperShowIndex);
        Assert.Same(r.Phone.WallPapers[expected], r.Phone.WallPaperAppImage!.Sprite);
        // Browsing moves only the shown index and the preview image. The chosen wallpaper stays at
        // 0 until SetMainWallPaper puts the previewed sprite on the main image.
        Assert.Equal(0, r.Phone.CurrentWallPaper);
        r.Phone.SetMainWallPaper();
        Assert.Same(r.Phone.WallPapers[expected], r.Phone.MainWallPaperImage!.Sprite);
    }

    [Fact]
    public void OpeningShowsTheHomeScreenOverADimAndEscClosesItSwitchingThePagesOff()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        Assert.False(r.Phone.Root!.ActiveSelf);
        // The key goes down in one frame and up in the next, so the phone sees a single press and
        // has no held key to react to later.
        f.Frame(s => s.SetKey(Key.P, true));
        f.Frame(s => s.SetKey(Key.P, false));
        f.Frames(30);
        Assert.True(r.Phone.IsOpen);
        Assert.True(r.Phone.Apps[0].ActiveInHierarchy);
        Assert.Single(r.Phone.Apps, a => a.ActiveSelf);
        // The dim has to take raycasts, or clicks beside the phone would reach whatever lies under
        // it.
        Assert.True(r.Phone.Root.GetComponentInChildren<Image>()!.RaycastTarget);

        r.Phone.OpenApp(IndexOf<InfoApp>(r));
        Assert.True(r.Page<InfoApp>().ActiveInHierarchy);
        f.Frame(s => s.SetKey(Key.Escape, true));
        f.Frame(s => s.SetKey(Key.Escape, false));
        f.Frames(40);
        Assert.False(r.Phone.Root.ActiveSelf);
        Assert.False(r.Page<InfoApp>().ActiveInHierarchy);
    }

    [Fact]
    public void InfoShowsZerosAndSixtySlashZeroOnAFreshGameAndTheSavedFiguresLater()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        Open(r, IndexOf<InfoApp>(r));
        var info = r.App<InfoApp>();
        Assert.Equal("0", info.ZavraJobsDone!.Text);
        Assert.Equal("0", info.RaceScore!.Text);
        Assert.Equal("0", info.DriftRaceScore!.Text);
        // The delivered count stands after the slash and 60 before it, so 9 deliveries read "60/9"
        // further down.
        Assert.Equal("60/0", info.SideLevelBarDelivered!.Text);

        // The job count comes from KsData, the other four figures from Prefs. They are written
        // while the page is open and checked only after a visit to page 0 and back, since opening
        // the page is when it has to show new values.
        KsData.Data.CurrentZavraJobDone = 12;
        Prefs.SetInt("RaceScore", 1500);
        Prefs.SetInt("TimeRaceScore", 7);
        Prefs.SetInt("DriftRaceScore", 30000);
        Prefs.SetInt("DeliverySideMissionDelivered Bar", 9);
        r.Phone.OpenApp(0);
        r.Phone.OpenApp(IndexOf<InfoApp>(r));
        Assert.Equal(("12", "1500", "7", "30000", "60/9"),
            (info.ZavraJobsDone.Text, info.RaceScore.Text, info.TimeRaceScore!.Text, info.DriftRaceScore.Text, info.SideLevelBarDelivered.Text));
    }

    [Fact]
    public void ShotsAreNumberedFromOnePastFilesThatExistHideThePhoneAndASecondPressMeanwhileIsIgnored()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        Open(r, IndexOf<InfoApp>(r));
        var camera = r.Phone.GetComponent<PhoneCamera>()!;
        var shots = new List<string>();
        camera.OnShot.AddListener(shots.Add);

        camera.TakeScreen();
        f.Frame();
        // One frame after the press the phone is already hidden, which keeps it out of its own
        // picture.
        Assert.False(r.Phone.Root!.ActiveSelf);
        // This press falls while the first shot is still under way. It must add nothing, so the
        // list below holds one path and the counter stands at 1.
        camera.TakeScreen();
        f.Frames(20);
        Assert.True(r.Phone.Root.ActiveSelf);
        Assert.Equal([camera.FileOf(1)], shots);
        Assert.EndsWith(PhoneCameraApp.ScreenShotName + "1.png", shots[0]);
        Assert.Equal(1, Prefs.GetInt("ShotsTaken"));

        // The counter is at 1 but numbers 2 and 3 are taken on disk. The next shot has to step
        // over both, save as 4 and move the counter to 4, leaving the one-byte files untouched.
        File.WriteAllBytes(camera.FileOf(2), [1]);
        File.WriteAllBytes(camera.FileOf(3), [1]);
        camera.TakeScreen();
        f.Frames(20);
        Assert.Equal(camera.FileOf(4), shots[^1]);
        Assert.Equal(4, Prefs.GetInt("ShotsTaken"));
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(camera.FileOf(3)));
    }

    /// <summary>
    /// Stands in for the image decoder, so files of a single byte will do as pictures. A name
    /// starting with "bad" gives null, the answer for an unreadable file; others give a 4x3 texture
    /// carrying the file's name.
    /// </summary>
    private static Texture? FakeDecode(string path) =>
        Path.GetFileName(path).StartsWith("bad", StringComparison.Ordinal) ? null : new Texture(4, 3, Path.GetFileName(path));

    [Fact]
    public void TheGalleryRowsFollowTheFolderSkipUnreadableFilesAndFreeThePicturesOfRemovedRows()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        var gallery = r.App<Gallery>();
        gallery.Decode = FakeDecode;
        Open(r, IndexOf<Gallery>(r));
        Assert.Empty(gallery.Rows());
        float emptyHeight = gallery.List!.SizeDelta.Y;

        foreach (var name in new[] { "a.png", "b.png", "bad.png", "notes.txt" }) File.WriteAllBytes(Path.Combine(f.Engine.DataDir, name), [1]);
        gallery.LoadPictures();
        f.Frames(6);
        var rows = gallery.Rows();
        // FakeDecode would accept notes.txt, so its absence shows that the gallery picks files by
        // type before decoding. The names are sorted because the row order is not part of the
        // check.
        Assert.Equal(["a.png", "b.png"], rows.Select(x => Path.GetFileName(x.File)).Order());
        Assert.All(rows, x => Assert.Equal(new Vector2(4, 3), x.Picture!.Sprite!.Size));
        // The textures are collected before the deletion, as the old rows can't be asked for them
        // afterwards.
        var pictures = rows.Select(x => x.Picture!.Sprite!.Texture).ToArray();

        var a = rows.First(x => x.File.EndsWith("a.png", StringComparison.Ordinal));
        a.DeleteButton!.Press();
        f.Frames(6);
        Assert.False(File.Exists(Path.Combine(f.Engine.DataDir, "a.png")));
        // This includes the picture of b.png, whose file remains: a deletion rebuilds the whole
        // list, and the row left over gets a new texture.
        Assert.All(pictures, t => Assert.True(t.Released));
        Assert.Equal(["b.png"], gallery.Rows().Select(x => Path.GetFileName(x.File)));

        File.Delete(Path.Combine(f.Engine.DataDir, "bad.png"));
        gallery.Rows()[0].DeleteButton!.Press();
        f.Frames(6);
        Assert.Empty(gallery.Rows());
        Assert.NotEqual(emptyHeight, gallery.List.SizeDelta.Y);
    }

    [Fact]
    public void SharingLogsTheDialogsResultAndOpenFolderWithoutAFileManagerReportsAFailure()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        var gallery = r.App<Gallery>();
        var file = Path.Combine(f.Engine.DataDir, "shot.png");
        var sheet = ShareSheet.Of(f.Ctx);
        System.Diagnostics.ProcessStartInfo? asked = null;
        // Records the start request, then throws what Process.Start throws when the program is
        // missing. The sheet has to turn that into a Failed result and still close.
        sheet.Runner = psi => { asked = psi; throw new System.ComponentModel.Win32Exception("no such program"); };

        gallery.Share(file);
        f.Frame();
        Assert.True(sheet.IsOpen);
        Press(sheet, sheet.OpenFolderText);
        f.Frames(2);
        Assert.False(sheet.IsOpen);
        Assert.True(f.Ctx.Log.Contains("Share result: Failed, selected app: file-manager"));
        // The folder goes as one entry of ArgumentList with no shell between, so spaces in the
        // path need no quoting.
        Assert.False(asked!.UseShellExecute);
        Assert.Equal([f.Engine.DataDir], asked.ArgumentList);

        gallery.Share(file);
        f.Frame();
        Press(sheet, sheet.CopyText);
        Assert.Equal(Path.GetFullPath(file), f.Ctx.Input.ClipboardText);
        Assert.True(f.Ctx.Log.Contains("Share result: Completed, selected app: clipboard"));

        gallery.Share(file);
        f.Frame(s => s.SetKey(Key.Escape, true));
        f.Frame(s => s.SetKey(Key.Escape, false));
        Assert.True(f.Ctx.Log.Contains("Share result: Dismissed, selected app: "));
    }

    /// <summary>
    /// Finds the button by its visible label, so the dialog must be open already. First throws if
    /// no button has that text.
    /// </summary>
    private static void Press(ShareSheet sheet, string label) =>
        sheet.Dialog!.GetComponentsInChildren<Button>().First(b => Widgets.LabelOf(b)!.Text == label).Press();

    [Fact]
    public void TheRepairWithoutAnyCarLogsAndTheFadeStillEnds()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        r.Phone.SmoothingCar();
        f.Frames(120);
        // A missing car is only logged. The cover must still go away afterwards, or the player
        // would be left with a dark screen.
        Assert.True(f.Ctx.Log.Contains("[Phone] no car in the scene"));
        Assert.False(r.Fader.Fader!.ActiveSelf);
    }

    [Fact]
    public void TheRepairReachesTheCarDefinitionCarUnderTheFade()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        var car = new SceneObject("Car");
        car.AddComponent<Engine.Vehicles.VehicleController>();
        car.AddComponent<Spawner>();
        f.Frames(2);
        r.Phone.SmoothingCar();
        // The cover is switched on within the call itself, before another frame runs.
        Assert.True(r.Fader.Fader!.ActiveSelf);
        f.Frames(120);
        Assert.False(f.Ctx.Log.Contains("[Phone] no car"));
        Assert.False(r.Fader.Fader.ActiveSelf);
    }

    [Fact]
    public void InTheCityTheRepairMendsThePlayersCarBodyAndEngine()
    {
        using var t = new CityDrive.TestSupport.TestEngine();
        PlayerCity.Visit(t);
        var health = SceneObject.FindFirst<CarHealthControl>()!;
        var vehicle = health.GetComponent<Engine.Vehicles.VehicleController>()!;
        health.CurrentHealth = 0.1f;
        // The phone may be switched off in the city, so the search has to include inactive
        // objects. The repair works without opening it.
        SceneObject.FindFirst<Phone>(includeInactive: true)!.SmoothingCar();
        t.Step(240);
        Assert.Equal(1f, health.CurrentHealth);
        Assert.Equal(0f, vehicle.Damage);
        Assert.False(t.Ctx.Log.Contains("[Phone] no car"));
    }

    [Fact]
    public void TheSuspensionAppOpensLockedUnlocksOnPurchaseAndStaysOpenForTheScene()
    {
        using var f = new UiGameFixture();
        var r = Build(f);
        var app = r.App<PentimatiumApp>();
        int index = IndexOf<PentimatiumApp>(r);
        Open(r, index);
        Assert.True(app.LockObjectUI!.ActiveSelf);

        // Ten more than the price, so the 10 left after the purchase shows that the price was
        // taken exactly once.
        KsData.Data.Money = PhoneSuspensionApp.SuspensionPrice + 10;
        app.LockObjectUI.GetComponent<PayOrPlayAd>()!.PayButton!.Press();
        Assert.False(app.LockObjectUI.ActiveSelf);
        Assert.Equal(10, KsData.Data.Money);
        Assert.True(DateTimeData.IsDataExisted(PhoneSuspensionApp.SuspensionStampFile));

        // Leaving the page and coming back runs its opening again, which must not bring the lock
        // back once the purchase is made.
        r.Phone.OpenApp(0);
        r.Phone.OpenApp(index);
        Assert.False(app.LockObjectUI.ActiveSelf);
        Assert.True(app.IsChecked);
    }
}
