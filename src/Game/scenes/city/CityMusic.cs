using System.Collections.Concurrent;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Content;
using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's music: the built-in songs (made in code, in memory, through the content system), the music object
/// with its player, and the music panel that the car's radio button opens.
/// </summary>
public static class CityMusic
{
    public const int SortOrder = 950;

    /// <summary>The built-in songs: content key, song, singer and how the synthesiser makes it.</summary>
    public static readonly (string key, string song, string singer, SongSpec spec)[] BuiltInSongs =
    {
        ("Music/NightRoad", "جاده‌ی شب", "گروه آسفالت", new SongSpec { Name = "NightRoad", Bpm = 92, RootNote = 45, Minor = true, Progression = [0, 5, 2, 6], Seed = 3, Lead = Waveform.Triangle }),
        ("Music/SunnyStreet", "خیابان آفتابی", "گروه آسفالت", new SongSpec { Name = "SunnyStreet", Bpm = 112, RootNote = 43, Progression = [0, 4, 5, 3], Seed = 8, Lead = Waveform.Square, Volume = 0.42f }),
        ("Music/GreenLight", "چراغ سبز", "نوازنده‌ی شهر", new SongSpec { Name = "GreenLight", Bpm = 124, RootNote = 48, Progression = [0, 3, 4, 4], Seed = 21, Lead = Waveform.Sawtooth, Volume = 0.4f, Density = 0.8f }),
        ("Music/CalmTraffic", "ترافیک آرام", "نوازنده‌ی شهر", new SongSpec { Name = "CalmTraffic", Bpm = 84, RootNote = 41, Minor = true, Progression = [0, 3, 5, 4], Seed = 34, Lead = Waveform.Sine, Density = 0.55f }),
    };

    /// <summary>Registers the built-in songs with the content system; each is made when first loaded, off the main thread.</summary>
    public static void RegisterSongs(EngineContext ctx)
    {
        var content = ContentSystem.Of(ctx);
        foreach (var (key, _, _, spec) in BuiltInSongs)
            if (!content.HasKey(key)) content.RegisterAssetSteps(key, () => SongSteps(spec));
    }

    // A song takes a fifth of a second of a core to make and about 7 MB: each is made once a run on a worker
    // and kept, so neither the city's first seconds nor a scene switch pay for it again.
    private static readonly ConcurrentDictionary<string, Lazy<Task<AudioClip>>> s_made = new();

    /// <summary>The song, being made or made; the first ask starts it on a worker thread.</summary>
    public static Task<AudioClip> Made(SongSpec spec) =>
        s_made.GetOrAdd(spec.Name, _ => new Lazy<Task<AudioClip>>(() => Task.Run(() => SongSynth.Make(spec)))).Value;

    /// <summary>Starts making every built-in song ahead (the boot and loading screens give it time).</summary>
    public static void PrepareSongs()
    {
        foreach (var (_, _, _, spec) in BuiltInSongs) Made(spec);
    }

    private static IEnumerator<IAsset?> SongSteps(SongSpec spec)
    {
        var made = Made(spec);
        while (!made.IsCompleted) yield return null;
        // A failed make is tried again at the next load rather than kept.
        if (!made.IsCompletedSuccessfully) s_made.TryRemove(spec.Name, out _);
        yield return made.ResultOf();
    }

    public static MusicPlayer AddTo(Scene scene)
    {
        RegisterSongs(EngineContext.Current);
        FileBrowser.Install(EngineContext.Current);
        var music = new SceneObject("Music");
        music.AddComponent<AudioSource>(a => { a.Channel = AudioChannel.Music; a.Loop = false; a.PlayOnAwake = false; a.Volume = 1f; });
        var player = music.AddComponent<MusicPlayer>(p =>
        {
            p.Songs = BuiltInSongs.Select(s => MusicTrack.BuiltIn(s.key, s.song, s.singer)).ToList();
            p.FirstEntryIndices = Enumerable.Range(0, BuiltInSongs.Length).ToArray();
        });
        music.AddComponent<MusicPicker>(p => p.AudioSource = music.GetComponent<AudioSource>());
        var panel = BuildPanel();
        // The phone's music app opens the same panel over the closed phone.
        if (SceneObject.FindFirst<Phone>(includeInactive: true) is { Apps.Length: > 0 } phone && phone.Apps[0].Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } apps)
        {
            var page = CityPhone.Page("MusicApp", apps, PhoneTexts.MusicName);
            CityPhone.AddApp(phone, page.SceneObject, PhoneTexts.MusicName, "music", Color.FromBytes(225, 29, 72), () => { phone.Close(); panel.Open(); });
        }
        return player;
    }

    /// <summary>The music panel, hidden: a centred dimmed panel with the player page and the add-a-song page.</summary>
    public static MusicPlayerInfoUI BuildPanel(Transform? parent = null)
    {
        var canvas = Widgets.NewCanvas("MusicCanvas", SortOrder, parent);
        var (dim, panel) = Widgets.NewModalPanel("MusicPlayerPanel", canvas, 0.5f, 1000, 20, 40);
        var ui = dim.SceneObject.AddComponent<MusicPlayerInfoUI>();
        ui.Root = dim.SceneObject;

        PanelHeader.Add(panel, "music", MusicTexts.TitleText, Widgets.Accent, ui.Close);

        // Page one: what plays and the controls.
        var page = Widgets.NewObject("MusicPanel", panel);
        Widgets.SetLayout(page, preferredHeight: 560);
        ui.MusicPanel = page.SceneObject;
        ui.SongName = Widgets.NewLabel("SongName", page, "", 58, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        Row(ui.SongName, 0, 90);
        ui.SingerName = Widgets.NewLabel("SingerName", page, "", 40, Widgets.Muted, TextAnchor.MiddleCenter);
        Row(ui.SingerName, 95, 60);
        // Media controls keep the usual left-to-right order: previous, play or pause, next.
        var previous = IconButton.New("PreviousButton", page, "arrow_left", Widgets.Neutral, 150);
        previous.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(-230, 180));
        var play = IconButton.New("Play", page, "play", Widgets.Accent, 170);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(170, 170), new Vector2(0, 170));
        var pause = IconButton.New("Pause", page, "pause", Widgets.Accent, 170);
        pause.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(170, 170), new Vector2(0, 170));
        var next = IconButton.New("NextButton", page, "arrow_right", Widgets.Neutral, 150);
        next.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(150, 150), new Vector2(230, 180));
        ui.PreviousButton = previous;
        ui.NextButton = next;
        ui.PlayOrPause = [play.SceneObject, pause.SceneObject];
        var volumeLabel = Widgets.NewLabel("VolumeLabel", page, MusicTexts.VolumeText, 36, Widgets.Muted, TextAnchor.MiddleRight);
        volumeLabel.RectTransform.Place(new Vector2(1, 0), new Vector2(260, 70), new Vector2(0, 385));
        ui.VolumeSlider = Widgets.NewSlider("VolumeSlider", page, 0, 1, 1);
        ui.VolumeSlider.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), new Vector2(580, 26), new Vector2(-300, 407));
        var add = Widgets.NewButton("AddSong", page, MusicTexts.AddSongText, Widgets.Neutral, 38, () => ui.ShowPage(pick: true));
        add.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), new Vector2(420, 96));

        // Page two: the player's own song.
        var pick = Widgets.NewObject("PickMusicPanel", panel);
        Widgets.SetLayout(pick, preferredHeight: 560);
        ui.PickMusicPanel = pick.SceneObject;
        Row(Widgets.NewLabel("AddTitle", pick, MusicTexts.AddTitleText, 44, Widgets.TextColor, TextAnchor.MiddleRight, bold: true), 0, 80);
        ui.InputMusicName = Widgets.NewInput("InputMusicName", pick, MusicTexts.SongPlaceholder, limit: 60);
        Row(ui.InputMusicName, 110, 100);
        ui.InputSingerName = Widgets.NewInput("InputSingerName", pick, MusicTexts.SingerPlaceholder, limit: 60);
        Row(ui.InputSingerName, 240, 100);
        var choose = Widgets.NewButton("PickFile", pick, MusicTexts.PickFileText, Widgets.Accent, 38, ui.PickSong);
        choose.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(420, 100));
        var back = Widgets.NewButton("Back", pick, SharedTexts.Back, Widgets.Neutral, 38, () => ui.ShowPage(pick: false));
        back.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(300, 100));
        pick.SceneObject.SetActive(false);

        // The panel's buttons click through the UI sound channel, as the settings' do.
        var click = AudioSynth.Click(0.35f);
        foreach (var b in dim.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            b.SceneObject.AddComponent<ButtonUISound>(x => x.Sound = click);
        dim.SceneObject.SetActive(false);
        return ui;
    }

    // A full-width band of the page, from the page's top.
    private static void Row(Component c, float top, float height)
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new Vector2(1, 0); rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, top);
    }
}
