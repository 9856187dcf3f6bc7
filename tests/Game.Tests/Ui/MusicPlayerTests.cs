/*
 * Exercises the music player from start-up through loading, failing, pausing and saved tracks,
 * together with its panel, the file picker and browser, and the built-in songs. Most tests build a
 * Rig, which registers the content, takes over the picker and then creates popups, player and
 * panel. Whatever start-up should meet, such as a saved list or failing keys, must be in place
 * before the Rig is built. Loads finish in later frames, so a test acts through Do and then runs
 * frames, or waits with RunUntilWithIo where files are read. The user's choice of file is played
 * by completing the captured request.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Content;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Tests.Core;
using CityDrive.Game.Tests.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

public class MusicPlayerTests
{
    /// <summary>A scene with the popups, a music object over built-in tracks of the given lengths and its panel.</summary>
    private sealed class Rig
    {
        public readonly UiGameFixture F;
        public readonly MusicPlayer Player;
        public readonly MusicPlayerInfoUI Panel;
        public readonly Qel_Notification Popups;
        /// <summary>
        /// The last request the picker opened, or null if none was. Tests take the user's part by
        /// calling Complete on it, with a path for a choice or null for a cancel.
        /// </summary>
        public FilePickRequest? Pick;
        /// <summary>
        /// Counts runs of the asset factories, so it tells how many clips were made and not how
        /// often a track was asked for.
        /// </summary>
        public int Loads;

        /// <summary>
        /// The init callback runs after Songs is filled, inside the callback that sets up the
        /// player component, so it can choose the first track. With start false no frames are run
        /// here, and the test decides how many pass before it looks.
        /// </summary>
        public Rig(UiGameFixture f, float[] lengths, Action<MusicPlayer>? init = null, bool start = true)
        {
            F = f;
            var content = ContentSystem.Of(f.Ctx);
            for (int i = 0; i < lengths.Length; i++)
            {
                // Read now because the factory runs later, when the shared loop variable has
                // already reached lengths.Length and would index past the end.
                float len = lengths[i];
                content.RegisterAsset($"Song{i}", () => { Loads++; return AudioSynth.Tone(220, len); });
            }
            // Returning true accepts the request without answering it, so the picker stays busy
            // until a test calls Complete.
            FilePicker.Of(f.Ctx).Opener = r => { Pick = r; return true; };
            Popups = PopupCanvas.Build();
            var music = new SceneObject("Music");
            music.AddComponent<AudioSource>(a => a.Channel = AudioChannel.Music);
            Player = music.AddComponent<MusicPlayer>(p =>
            {
                p.Songs = Enumerable.Range(0, lengths.Length).Select(i => MusicTrack.BuiltIn($"Song{i}", $"Song {i}", $"Singer {i}")).ToList();
                init?.Invoke(p);
            });
            Panel = CityMusic.BuildPanel();
            if (start) Settle();
        }

        /// <summary>
        /// Loads of built-in tracks need a few frames to finish; four are enough for the single
        /// loads that tests check straight afterwards.
        /// </summary>
        public void Settle(int frames = 4) => F.Frames(frames);

        /// <summary>Calls into the player inside a frame, as a button or key would, so its loads resume on the main thread.</summary>
        public void Do(Action<MusicPlayer> a) => FrameRunner.StartInFrame(F.Ctx, () => { a(Player); return Task.FromResult(0); });

        /// <summary>
        /// Null means the popup of this type is hidden. In these tests type 0 carries the success
        /// text, and type 1 the error or the request for names.
        /// </summary>
        public string? Toast(int type) => Popups.Notifications[type].UI_obj!.ActiveSelf ? Popups.Notifications[type].TitleText!.Text : null;

        /// <summary>
        /// Reads the raw text, so tests can pin the exact JSON; it throws if the list was not
        /// written at all.
        /// </summary>
        public string LocalMusicsText => File.ReadAllText(Path.Combine(F.Engine.DataDir, "LocalMusics"));
    }

    /// <summary>
    /// Down in one frame and up in the next, so a later press of the same key counts as a new one.
    /// </summary>
    private static void Press(UiGameFixture f, Key k)
    {
        f.Frame(s => s.SetKey(k, true));
        f.Frame(s => s.SetKey(k, false));
    }

    /// <summary>
    /// Writes a real, decodable tone, so the player can load it, and returns the path. The content
    /// is WAV data whatever extension the name carries.
    /// </summary>
    private static string Wav(UiGameFixture f, string name, float seconds = 0.5f)
    {
        string dir = Path.Combine(f.Engine.Root, "disk");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, WavFile.Write(AudioSynth.Tone(330, seconds)));
        return path;
    }

    [Fact]
    public void AFreshInstallWritesAnEmptyListAndPlaysTheFirstEntry()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5, 5, 5], p => p.FirstEntryIndices = [2]);
        // Nothing was saved beforehand, so this also proves that start-up created the file.
        Assert.Equal("{\"Tracks\":[]}", r.LocalMusicsText);
        Assert.Equal(2, r.Player.currentindex);
        Assert.True(r.Player.IsPlaying());
        // A looping source would not reach an end, and the player could not move on to the next
        // track.
        Assert.False(r.Player.AudioSource!.Loop);
        Assert.Same(r.Player.Songs[2], r.Player.playingTrack);
    }

    /// <summary>
    /// With three tracks, a step forward from 2 wraps to 0 and a step back from 0 wraps to 2. The
    /// two rows from 1 check plain steps in both directions.
    /// </summary>
    [Theory]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, true, 2)]
    [InlineData(1, false, 0)]
    public void NextAndPreviousWrapRoundTheList(int from, bool next, int to)
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5, 5, 5], p => p.FirstEntryIndices = [from]);
        r.Do(p => { if (next) p.PlayNext(); else p.PlayPrevious(); });
        r.Settle();
        Assert.Equal(to, r.Player.currentindex);
        Assert.Same(r.Player.Songs[to], r.Player.playingTrack);
        // The clip of the track that stopped playing is let go.
        Assert.Null(r.Player.Songs[from].handle);
    }

    [Fact]
    public void ASecondNextDuringALoadIsIgnored()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5, 5, 5]);
        // Start-up has already made the first track's clip, so only the difference from here on is
        // meaningful.
        int loads = r.Loads;
        r.Do(p => { p.PlayNext(); p.PlayNext(); });
        r.Settle();
        Assert.Equal(1, r.Player.currentindex);
        // One more clip, and index 1 instead of 2: the second call neither loaded a track nor
        // queued a step for later.
        Assert.Equal(loads + 1, r.Loads);
    }

    [Fact]
    public void AFinishedTrackIsFollowedByTheNextAndTheLastByTheFirst()
    {
        using var f = new UiGameFixture();
        // The tracks are so short that one ends within the first 40 frames and the other within
        // the next 40. The second change, from 1 to 0, is the wrap at the end of the list.
        var r = new Rig(f, [0.5f, 0.5f]);
        Assert.Equal(0, r.Player.currentindex);
        f.Frames(40);
        Assert.Equal(1, r.Player.currentindex);
        Assert.True(r.Player.IsPlaying());
        f.Frames(40);
        Assert.Equal(0, r.Player.currentindex);
    }

    [Fact]
    public void EveryTrackFailingIsTriedOnceLoggedOnceAndThenStaysSilentUntilToggled()
    {
        using var f = new UiGameFixture();
        var content = ContentSystem.Of(f.Ctx);
        // The keys are marked before the Rig exists because the player loads its first track as it
        // starts.
        foreach (var k in new[] { "Song0", "Song1", "Song2" }) content.FailingKeys.Add(k);
        var r = new Rig(f, [5, 5, 5], start: false);
        f.Frames(30);
        var log = f.Ctx.Log;
        for (int i = 0; i < 3; i++) Assert.Equal(1, log.Count($"content clip of 'Song {i}' failed"));
        Assert.Equal(1, log.Count("MusicPlayer: all tracks failed to load. Stopping."));
        // After three failures in a row the player gives up and sets stop. The streak is left at 0
        // rather than 3, so a later start counts its failures afresh.
        Assert.True(r.Player.stop);
        Assert.Equal(0, r.Player.failedStreak);
        Assert.False(r.Player.IsPlaying());
        // More frames must add no log lines: with stop set, the player does not go round the
        // failing list again.
        f.Frames(30);
        Assert.Equal(1, log.Count("content clip of 'Song 0' failed"));

        // Once the content loads again, play starts it.
        content.FailingKeys.Clear();
        r.Do(p => p.Toggle());
        r.Settle();
        Assert.True(r.Player.IsPlaying());
    }

    [Fact]
    public void AFailingTrackIsSkipped()
    {
        using var f = new UiGameFixture();
        ContentSystem.Of(f.Ctx).FailingKeys.Add("Song1");
        // Starting on the failing entry 1 forces the player to reach 2 by itself. The streak is 0
        // again once a track plays.
        var r = new Rig(f, [5, 5, 5], p => p.FirstEntryIndices = [1]);
        r.Settle();
        Assert.Equal(2, r.Player.currentindex);
        Assert.True(r.Player.IsPlaying());
        Assert.Equal(0, r.Player.failedStreak);
    }

    [Fact]
    public void APausePressedDuringALoadKeepsTheNewTrackPaused()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5, 5]);
        // Both calls run in one callback with no frame between them, so the toggle is sure to
        // arrive while the load is still pending.
        r.Do(p =>
        {
            p.PlayNext();
            Assert.True(p.Loading);
            p.Toggle();
        });
        r.Settle();
        Assert.Same(r.Player.Songs[1], r.Player.playingTrack);
        Assert.False(r.Player.IsPlaying());
        // IsPlaying is also false for a source that was never started; IsPaused shows that the new
        // track was started and is being held.
        Assert.True(r.Player.AudioSource!.IsPaused);
        f.Frames(20);
        Assert.Equal(1, r.Player.currentindex); // auto-advance leaves a paused track alone
        r.Player.Toggle();
        Assert.True(r.Player.IsPlaying());
    }

    [Fact]
    public void AnEmptyPlaylistWarnsAndThePanelShowsEmptyNames()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, []);
        Assert.True(f.Ctx.Log.Contains("MusicPlayer: no songs available."));
        Assert.True(r.Player.stop);
        Assert.False(r.Player.Loading);
        r.Panel.Open();
        // None of the three commands has a track to act on, and each must return without failing
        // or leaving a load pending.
        r.Do(p => { p.PlayNext(); p.PlayPrevious(); p.Toggle(); });
        f.Frames(3);
        Assert.Equal("", r.Panel.SongName!.Text);
        Assert.Equal("", r.Panel.SingerName!.Text);
        Assert.Null(r.Player.GetCurrentTrack());
        Assert.DoesNotContain(f.Ctx.Log.Lines, l => l.text.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void SavedTracksWithAMissingOrNonLocalFileAreSkippedButKeptInTheFile()
    {
        using var f = new UiGameFixture();
        string kept = Wav(f, "kept.wav");
        string gone = Path.Combine(f.Engine.Root, "disk", "gone.wav");
        // Four cases: a file that exists, one that does not, a web address and a relative path.
        // Only the first joins the playlist, after the built-in track.
        var saved = new LocalMusics();
        saved.Tracks.Add(new MusicTrack("Kept", "A", kept));
        saved.Tracks.Add(new MusicTrack("Gone", "B", gone));
        saved.Tracks.Add(new MusicTrack("Web", "C", "http://example.com/a.mp3"));
        saved.Tracks.Add(new MusicTrack("Relative", "D", "music/a.mp3"));
        JsonSaveSystem.SaveData(LocalMusics.SavePath, saved);
        var r = new Rig(f, [5]);
        Assert.Equal(new[] { "Song 0", "Kept" }, r.Player.Songs.Select(s => s.SongName));

        string added = Wav(f, "added.ogg.wav");
        Assert.True(r.Player.PickMusic("Added", "E"));
        // Adding a track rewrites the file, which is where skipped entries could be lost. All four
        // must come back in their old order, with the new one last.
        r.Pick!.Complete(added);
        var back = JsonSaveSystem.LoadData<LocalMusics>(LocalMusics.SavePath);
        Assert.Equal(new[] { "Kept", "Gone", "Web", "Relative", "Added" }, back.Tracks.Select(t => t.SongName));
        Assert.Equal("Added", r.Player.Songs[^1].SongName);
        // Pins the field names and their order in the file, which comparing the loaded objects
        // would not show.
        Assert.StartsWith("{\"Tracks\":[{\"AudioClip\":{\"AssetGUID\":\"\"},\"musicPath\":", r.LocalMusicsText);
    }

    [Fact]
    public void APlayersFileTrackLoadsFromTheDisk()
    {
        using var f = new UiGameFixture();
        string path = Wav(f, "mine.wav", 2);
        var saved = new LocalMusics();
        saved.Tracks.Add(new MusicTrack("Mine", "Me", path));
        JsonSaveSystem.SaveData(LocalMusics.SavePath, saved);
        // With no built-in tracks the saved file is the only entry, so it is the one that starts.
        var r = new Rig(f, []);
        // Read and decoded off the main thread: frames go on meanwhile.
        Assert.True(f.Ctx.RunUntilWithIo(() => r.Player.IsPlaying(), TimeSpan.FromSeconds(20)));
        Assert.Equal("mine.wav", r.Player.AudioSource!.Clip!.Name);
        // The last argument is a number of decimal places, so the length must match 2 seconds when
        // rounded to hundredths.
        Assert.Equal(2f, r.Player.AudioSource.Clip.Length, 2);
    }

    // A restored list can name anything: a pipe, a device, a file too big to hold. Each is passed over with one
    // line, however often the playlist comes round to it, and the next track plays.
    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("huge")]
    public void ATrackThatIsAPipeADeviceOrTooBigIsSkippedWithOneLine(string kind)
    {
        // The pipe and device cases need Unix special files, so on Windows the test returns
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var f = new UiGameFixture();
        string dir = Path.Combine(f.Engine.Root, "disk");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "bad.wav");
        // SetLength gives the file its size without writing the content, and one byte over the
        // limit is the smallest size that must be refused.
        if (kind == "huge") using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(MusicTrack.MaxWavBytes + 1);
        else SpecialSaveFileTests.Make(path, kind == "pipe" ? SpecialSaveFileTests.Kind.Pipe : SpecialSaveFileTests.Kind.LinkToDevZero);
        var saved = new LocalMusics();
        saved.Tracks.Add(new MusicTrack("Bad", "Me", path));
        JsonSaveSystem.SaveData(LocalMusics.SavePath, saved);
        // The built-in track is entry 0 and the bad one entry 1. Starting on 1, the player has to
        // fail there and wrap round to 0.
        var r = new Rig(f, [5], p => p.FirstEntryIndices = [1]);
        Assert.True(f.Ctx.RunUntilWithIo(() => r.Player.IsPlaying() && r.Player.currentindex == 0, TimeSpan.FromSeconds(20)));
        // Round the playlist a few times.
        for (int i = 0; i < 4; i++)
        {
            // From 0 the next entry is the bad track, which is passed over, so each call ends on 0
            // again.
            r.Do(p => p.PlayNext());
            Assert.True(f.Ctx.RunUntilWithIo(() => !r.Player.Loading && r.Player.IsPlaying(), TimeSpan.FromSeconds(20)));
        }
        // The bad track came up five times, once at the start and once in each of the four rounds,
        // yet it is logged a single time.
        Assert.Equal(1, f.Ctx.Log.Count($"Failed to load '{path}'"));
        Assert.True(f.Ctx.Log.Contains("the track is skipped"));
    }

    [Fact]
    public void AnUnreadableListIsLoggedLeftAloneAndKeptAsideWhenATrackIsAdded()
    {
        using var f = new UiGameFixture();
        string file = Path.Combine(f.Engine.DataDir, "LocalMusics");
        // The JSON breaks off before a value, so it cannot be parsed.
        File.WriteAllText(file, "{\"Tracks\":[{\"musicPath\":");
        var r = new Rig(f, [5]);
        Assert.True(f.Ctx.Log.Contains("\"LocalMusics\" could not be read"));
        Assert.Equal("{\"Tracks\":[{\"musicPath\":", File.ReadAllText(file));
        Assert.Single(r.Player.Songs);
        f.Frames(10);
        // Checked again after some frames, because start-up writes an empty list on a fresh
        // install and must not do so over a file it failed to read.
        Assert.Equal("{\"Tracks\":[{\"musicPath\":", File.ReadAllText(file));

        string added = Wav(f, "new.wav");
        r.Player.PickMusic("New", "Singer");
        r.Pick!.Complete(added);
        // Adding a track is what replaces the file. The new list holds that track alone, and the
        // broken text survives unchanged in the folder for files kept aside.
        Assert.Single(JsonSaveSystem.LoadData<LocalMusics>(LocalMusics.SavePath).Tracks);
        var aside = Directory.GetFiles(f.Ctx.Data.AsideDir, "LocalMusics.*.bad");
        Assert.Equal("{\"Tracks\":[{\"musicPath\":", File.ReadAllText(Assert.Single(aside)));
    }

    /// <summary>
    /// A single letter is too short in either field, even when the other name is long enough.
    /// </summary>
    [Theory]
    [InlineData("a", "Singer")]
    [InlineData("Song", "b")]
    [InlineData("", "")]
    public void AShortNameAsksForBothNamesAndOpensNoPicker(string song, string singer)
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5]);
        r.Panel.Open();
        r.Panel.InputMusicName!.Text = song;
        r.Panel.InputSingerName!.Text = singer;
        r.Panel.PickSong();
        Assert.Null(r.Pick);
        Assert.Equal(MusicTexts.EnterNamesText, r.Toast(1));
    }

    [Fact]
    public void SuccessShowsOnlyAfterTheTrackIsAddedAndACancelShowsNothing()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5]);
        r.Panel.Open();
        r.Panel.ShowPage(pick: true);
        r.Panel.InputMusicName!.Text = "Rain";
        r.Panel.InputSingerName!.Text = "Sara";

        r.Panel.PickSong();
        Assert.NotNull(r.Pick);
        Assert.Null(r.Toast(0)); // the picker is open; nothing is added yet
        Assert.True(r.Panel.PickMusicPanel!.ActiveSelf);
        // Null is how a cancel arrives. The typed names stay in their fields, so the user can pick
        // again without entering them anew.
        r.Pick!.Complete(null);
        Assert.True(f.Ctx.Log.Contains("User cancelled"));
        Assert.Null(r.Toast(0));
        Assert.Null(r.Toast(1));
        Assert.Single(r.Player.Songs);
        Assert.Equal("{\"Tracks\":[]}", r.LocalMusicsText);
        Assert.Equal("Rain", r.Panel.InputMusicName.Text);

        // Cleared so that the Complete below can only reach a new request; if PickSong opened
        // none, the test would fail on the null.
        r.Pick = null;
        r.Panel.PickSong();
        string path = Wav(f, "rain.wav");
        r.Pick!.Complete(path);
        Assert.Equal(MusicTexts.AddedText, r.Toast(0));
        Assert.Equal(2, r.Player.Songs.Count);
        Assert.Contains("rain.wav", r.LocalMusicsText);
        // The fields are emptied and the panel goes back to its music page only now that the track
        // is in the list, unlike after the cancel.
        Assert.Equal("", r.Panel.InputMusicName.Text);
        Assert.Equal("", r.Panel.InputSingerName.Text);
        Assert.True(r.Panel.MusicPanel!.ActiveSelf);
        Assert.False(r.Panel.PickMusicPanel.ActiveSelf);
    }

    [Theory]
    [InlineData("http://example.com/song.mp3")]
    [InlineData("songs/song.mp3")]
    [InlineData("missing")]
    public void APickedPathThatIsNotALocalFileIsRefusedAndNothingIsSaved(string path)
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5]);
        // "missing" is only a marker: attribute arguments must be constants, while the fixture's
        // folder is known at run time.
        if (path == "missing") path = Path.Combine(f.Engine.Root, "nothing.mp3");
        r.Panel.Open();
        r.Panel.InputMusicName!.Text = "Song";
        r.Panel.InputSingerName!.Text = "Singer";
        r.Panel.PickSong();
        r.Pick!.Complete(path);
        Assert.Equal(MusicTexts.ErrorText, r.Toast(1));
        Assert.Null(r.Toast(0));
        Assert.Equal("{\"Tracks\":[]}", r.LocalMusicsText);
        Assert.Single(r.Player.Songs);
    }

    [Fact]
    public void ABusyPickerShowsTheErrorPopup()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5]);
        // This request is never completed, so the picker stays busy and refuses both the direct
        // call and the panel's attempt.
        Assert.True(r.Player.PickMusic("One", "Two"));
        Assert.False(r.Player.PickMusic("One", "Two"));
        r.Panel.Open();
        r.Panel.InputMusicName!.Text = "Song";
        r.Panel.InputSingerName!.Text = "Singer";
        r.Panel.PickSong();
        Assert.Equal(MusicTexts.ErrorText, r.Toast(1));
    }

    [Fact]
    public void ThePanelsButtonsDriveThePlayerAndItsSliderSetsAndSavesTheVolume()
    {
        using var f = new UiGameFixture();
        KsData.Data.MusicSound = 0.4f;
        var r = new Rig(f, [5, 5, 5]);
        string global = Path.Combine(f.Engine.DataDir, "Global Data");
        var before = File.GetLastWriteTimeUtc(global);
        // The time is set back a day so that any save would show; a write made moments after the
        // last one could leave a stamp too close to tell apart.
        File.SetLastWriteTimeUtc(global, before.AddDays(-1));
        r.Panel.Open();
        f.Frames(2);
        Assert.Equal(0.4f, r.Panel.VolumeSlider!.Value);
        Assert.Equal(before.AddDays(-1), File.GetLastWriteTimeUtc(global)); // opening saves nothing
        Assert.Equal("Song 0", r.Panel.SongName!.Text);
        Assert.Equal("Singer 0", r.Panel.SingerName!.Text);
        // Entry 1 is the object shown while a track plays and entry 0 the one shown while it does
        // not. Clicking the visible one pauses the track and swaps them.
        Assert.True(r.Panel.PlayOrPause[1]!.ActiveSelf);
        Assert.False(r.Panel.PlayOrPause[0]!.ActiveSelf);

        f.Click(r.Panel.NextButton!);
        r.Settle();
        Assert.Equal("Song 1", r.Panel.SongName.Text);
        f.Click(r.Panel.PlayOrPause[1]!.GetComponent<Button>()!);
        f.Frames(1);
        Assert.True(r.Panel.PlayOrPause[0]!.ActiveSelf);
        Assert.False(r.Player.IsPlaying());

        // Setting the value is enough to reach both the audio source and the saved data; no frame
        // runs before the checks.
        r.Panel.VolumeSlider.Value = 0.25f;
        Assert.Equal(0.25f, r.Player.AudioSource!.Volume);
        Assert.Equal(0.25f, JsonSaveSystem.LoadData<KsSubData>(KsData.SavePath).MusicSound);
    }

    [Fact]
    public void TheCarsRadioButtonOpensAndClosesTheMusicPanel()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, [5]);
        var car = new CarRig();
        f.Frames(2);
        car.C.GetIn(0);
        f.Frames(2);
        Assert.True(CarRig.Shown(car.C.RadioButton));
        Assert.False(r.Panel.Root!.ActiveSelf);
        car.C.RadioButton!.GetComponentInChildren<Button>()!.Press();
        Assert.True(r.Panel.Root.ActiveSelf);
        Assert.True(r.Panel.MusicPanel!.ActiveSelf);
        // Escape closes the panel the car's button opened, and the M key below opens it again
        // without that button.
        Press(f, Key.Escape);
        Assert.False(r.Panel.Root.ActiveSelf);
        Press(f, Key.M);
        Assert.True(r.Panel.Root.ActiveSelf);
    }

    [Fact]
    public void TheFileBrowserListsFoldersAndMusicFilesAndAnswersWithTheChosenPath()
    {
        using var f = new UiGameFixture();
        string dir = Path.Combine(f.Engine.Root, "browse");
        Directory.CreateDirectory(Path.Combine(dir, "Albums"));
        Directory.CreateDirectory(Path.Combine(dir, ".hidden"));
        // Only the three audio files may be listed, with the extension's case ignored; the text
        // file, the image and the dot folder must be left out.
        foreach (var n in new[] { "b.MP3", "a.wav", "c.ogg", "notes.txt", "cover.png" }) File.WriteAllText(Path.Combine(dir, n), "x");
        File.WriteAllText(Path.Combine(dir, "Albums", "d.mp3"), "x");
        var picker = FilePicker.Of(f.Ctx);
        FileBrowser? browser = null;
        picker.Opener = r => (browser = FileBrowser.Open(r, dir)) is not null;
        string? answer = "none";
        Assert.True(picker.PickFile(MusicPlayer.MusicFileTypes, p => answer = p));
        Assert.True(picker.IsBusy);
        // Folder entries can end in a separator, and GetFileName would return an empty name for
        // those, so it is trimmed first. Folders come before files.
        Assert.Equal(new[] { "Albums", "a.wav", "b.MP3", "c.ogg" }, browser!.Entries.Select(e => Path.GetFileName(e.TrimEnd(Path.DirectorySeparatorChar))));
        browser.Navigate(Path.Combine(dir, "Albums"));
        browser.Up();
        Assert.Equal(dir, browser.Folder);
        // Row 0 is the Albums folder, so row 1 is a.wav. Choosing a file answers the request and
        // frees the picker.
        browser.Choose(browser.Entries[1]);
        Assert.Equal(Path.Combine(dir, "a.wav"), answer);
        Assert.False(picker.IsBusy);

        Assert.True(picker.PickFile(MusicPlayer.MusicFileTypes, p => answer = p));
        f.Frames(2);
        Press(f, Key.Escape);
        // The variable still held the path of a.wav, so null proves that the cancel called back
        // instead of just closing the browser.
        Assert.Null(answer);
        Assert.False(picker.IsBusy);
    }

    [Fact]
    public void TheFileBrowserListsOnlyRegularFilesAndCutsAHugeFolderToItsRows()
    {
        if (OperatingSystem.IsWindows()) return;
        using var f = new UiGameFixture();
        string dir = Path.Combine(f.Engine.Root, "browse");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "song.mp3"), "x");
        SpecialSaveFileTests.Make(Path.Combine(dir, "pipe.mp3"), SpecialSaveFileTests.Kind.Pipe);
        SpecialSaveFileTests.Make(Path.Combine(dir, "zero.wav"), SpecialSaveFileTests.Kind.LinkToDevZero);
        // What a link leads to decides: this one ends at a regular file and is listed, while the
        // link to the zero device is not.
        File.CreateSymbolicLink(Path.Combine(dir, "linked.wav"), Path.Combine(dir, "song.mp3"));
        var picker = FilePicker.Of(f.Ctx);
        FileBrowser? browser = null;
        picker.Opener = r => (browser = FileBrowser.Open(r, dir)) is not null;
        Assert.True(picker.PickFile(MusicPlayer.MusicFileTypes, _ => { }));
        Assert.Equal(new[] { "linked.wav", "song.mp3" }, browser!.Entries.Select(Path.GetFileName));

        string many = Path.Combine(f.Engine.Root, "many");
        Directory.CreateDirectory(many);
        for (int i = 0; i < FileBrowser.MaxRows * 3; i++) File.WriteAllText(Path.Combine(many, $"{i:D5}.mp3"), "x");
        browser.Navigate(many);
        Assert.Equal(FileBrowser.MaxRows, browser.Entries.Count);
        // Cut as read, then sorted: the rows are in order among themselves.
        Assert.Equal(browser.Entries.Order(StringComparer.OrdinalIgnoreCase), browser.Entries);
    }

    /// <summary>
    /// The case of the extension does not matter, and both an unlisted extension and a missing one
    /// give Unknown.
    /// </summary>
    [Theory]
    [InlineData("/music/a.MP3", MusicAudioType.Mpeg)]
    [InlineData("/music/a.wav", MusicAudioType.Wav)]
    [InlineData("/music/a.Ogg", MusicAudioType.OggVorbis)]
    [InlineData("/music/a.m4a", MusicAudioType.AudioQueue)]
    [InlineData("/music/a.aac", MusicAudioType.AudioQueue)]
    [InlineData("/music/a.flac", MusicAudioType.Unknown)]
    [InlineData("/music/a", MusicAudioType.Unknown)]
    public void TheAudioTypeFollowsTheExtension(string path, MusicAudioType type) =>
        Assert.Equal(type, MusicTrack.GetAudioType(path));

    [Fact]
    public void TheBuiltInSongsAreMadeOffTheMainThreadOnceARun()
    {
        using var f = new UiGameFixture();
        CityMusic.RegisterSongs(f.Ctx);
        var content = ContentSystem.Of(f.Ctx);
        var key = CityMusic.BuiltInSongs[0].key;
        var op = content.LoadAssetAsync<AudioClip>(key);
        // The song is made on another thread, so the wait is limited by elapsed time and not by a
        // number of frames.
        Assert.True(f.Ctx.RunUntilWithIo(() => op.IsDone, TimeSpan.FromSeconds(30)));
        Assert.True(op.Succeeded);
        Assert.InRange(op.Result!.Length, 60f, 120f);
        // The loudest sample must lie between 0.2 and full scale, which rules out a nearly silent
        // song as well as one that would clip.
        Assert.InRange(op.Result.Samples.Max(MathF.Abs), 0.2f, 1f);
        // Kept in a variable because Release empties op.Result, and the clip is needed below to
        // compare identity.
        var clip = op.Result;
        content.Release(op);
        Assert.Null(op.Result);
        // Loaded again (the next scene), the song is the one already made: ready within the content system's own steps.
        var again = content.LoadAssetAsync<AudioClip>(key);
        f.Frames(3);
        Assert.True(again.Succeeded);
        Assert.Same(clip, again.Result);
        // The second load found the very same object, and no file lies in the data folder, so the
        // song was kept in memory and not written there.
        Assert.Empty(Directory.GetFiles(f.Engine.DataDir));
    }
}
