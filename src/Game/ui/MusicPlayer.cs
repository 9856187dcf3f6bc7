using System.Text.Json;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Services;

namespace CityDrive.Game;

/// <summary>
/// The scene's background music: the built-in tracks and the player's own in one playlist, played in order and
/// wrapping round; a track that fails to load is skipped, and after every track in a row has failed it stops.
/// </summary>
public class MusicPlayer : Component
{
    /// <summary>How a pick of the player's own track ended.</summary>
    public enum PickResult { Added, Cancelled, Failed }

    public static readonly string[] MusicFileTypes = [".mp3", ".wav", ".ogg"];

    public List<MusicTrack> Songs = new();
    public int[] FirstEntryIndices = [];
    [NotSerialized] public LocalMusics? LocalMusics;
    [NotSerialized] public AudioSource? AudioSource;
    [NotSerialized] public MusicTrack? playingTrack;
    [NotSerialized] public int currentindex;
    [NotSerialized] public int failedStreak;
    [NotSerialized] public bool stop;
    [NotSerialized] public bool Loading = true;

    // A "LocalMusics" that did not parse stays untouched until a track is added, and is kept aside then.
    private bool _localMusicsUnreadable;

    public void SetVolume(float v) { if ((AudioSource ??= GetComponent<AudioSource>()) is { } source) source.Volume = v; }

    public bool IsPlaying() => AudioSource is { IsPlaying: true };

    public void PlayNext()
    {
        if (Loading || Songs.Count == 0) return;
        currentindex = currentindex + 1 >= Songs.Count ? 0 : currentindex + 1;
        LoadTrack();
    }

    public void PlayPrevious()
    {
        if (Loading || Songs.Count == 0) return;
        currentindex = currentindex <= 0 ? Songs.Count - 1 : currentindex - 1;
        LoadTrack();
    }

    public void Toggle()
    {
        if (stop)
        {
            AudioSource?.UnPause();
            stop = false;
        }
        else
        {
            AudioSource?.Pause();
            stop = true;
        }
    }

    /// <summary>The track at the current index; null while the playlist is empty.</summary>
    public MusicTrack? GetCurrentTrack() => currentindex >= 0 && currentindex < Songs.Count ? Songs[currentindex] : null;

    /// <summary>
    /// Opens the file picker for the player's own track. False when the picker is busy or cannot open; otherwise
    /// <paramref name="done"/> hears later whether the track was added (appended and saved), cancelled or failed.
    /// </summary>
    public bool PickMusic(string musicName, string singerName, Action<PickResult>? done = null)
    {
        var picker = FilePicker.Of(Context);
        if (picker.IsBusy) return false;
        return picker.PickFile(MusicFileTypes, path =>
        {
            var result = AddPicked(musicName, singerName, path);
            done?.Invoke(result);
        });
    }

    private PickResult AddPicked(string musicName, string singerName, string? path)
    {
        if (IsDestroyed) return PickResult.Failed;
        if (string.IsNullOrEmpty(path))
        {
            Log.Info("User cancelled");
            return PickResult.Cancelled;
        }
        if (!MusicTrack.IsLocalPath(path) || !File.Exists(path))
        {
            Log.Warning($"[Music] The picked file is not a local file: {path}");
            return PickResult.Failed;
        }
        var track = new MusicTrack(musicName, singerName, path);
        LocalMusics ??= new LocalMusics();
        LocalMusics.Tracks.Add(track);
        try
        {
            if (_localMusicsUnreadable)
            {
                Context.Data.KeepAside(JsonSaveSystem.PathOf(LocalMusics.SavePath), "it could not be read");
                _localMusicsUnreadable = false;
            }
            JsonSaveSystem.SaveData(LocalMusics.SavePath, LocalMusics);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LocalMusics.Tracks.Remove(track);
            Log.Error($"[Music] \"{LocalMusics.SavePath}\" could not be saved: {e.Message}");
            return PickResult.Failed;
        }
        Songs.Add(track);
        return PickResult.Added;
    }

    protected override void Start()
    {
        AudioSource = GetComponent<AudioSource>();
        if (AudioSource is not null) AudioSource.Loop = false; // a finished track must end so the next one starts
        if (FirstEntryIndices is { Length: > 0 }) currentindex = FirstEntryIndices[GameRandom.Range(0, FirstEntryIndices.Length)];
        LocalMusics = ReadLocalMusics();
        foreach (var track in LocalMusics.Tracks)
            if (track.Exists()) Songs.Add(track);
        if (Songs.Count == 0)
        {
            Log.Warning("MusicPlayer: no songs available.");
            stop = true;
            Loading = false;
            return;
        }
        currentindex = Math.Clamp(currentindex, 0, Songs.Count - 1);
        LoadTrack();
    }

    private LocalMusics ReadLocalMusics()
    {
        if (!JsonSaveSystem.DataExist(LocalMusics.SavePath))
        {
            var fresh = new LocalMusics();
            try { JsonSaveSystem.SaveData(LocalMusics.SavePath, fresh); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"[Music] \"{LocalMusics.SavePath}\" could not be saved: {e.Message}"); }
            return fresh;
        }
        try
        {
            var loaded = JsonSaveSystem.LoadData<LocalMusics>(LocalMusics.SavePath);
            loaded.Tracks ??= new List<MusicTrack>();
            loaded.Tracks.RemoveAll(t => t is null);
            return loaded;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException)
        {
            _localMusicsUnreadable = true;
            Log.Error($"[Music] \"{LocalMusics.SavePath}\" could not be read, playing the built-in tracks: {e.Message}");
            return new LocalMusics();
        }
    }

    private async void LoadTrack()
    {
        Loading = true;
        var track = Songs[currentindex];
        AudioClip? clip = null;
        bool threw = false;
        try { clip = await track.LoadClip(); }
        catch (Exception e)
        {
            threw = true;
            Log.Exception(e, "[Music] loading a track");
        }
        if (IsDestroyed)
        {
            track.UnloadClip();
            return;
        }
        if (clip is not null && !threw)
        {
            failedStreak = 0;
            if (AudioSource is not null)
            {
                AudioSource.Stop();
                AudioSource.Clip = clip;
                AudioSource.Play();
                // A pause pressed while the track loaded holds for the new track.
                if (stop) AudioSource.Pause();
            }
            if (playingTrack is not null && playingTrack != track) playingTrack.UnloadClip();
            playingTrack = track;
        }
        else failedStreak++;
        Loading = false;
        if (failedStreak >= 1)
        {
            if (failedStreak < Songs.Count) PlayNext();
            else
            {
                Log.Error("MusicPlayer: all tracks failed to load. Stopping.");
                failedStreak = 0;
                stop = true;
            }
        }
    }

    protected override void Update()
    {
        if (AudioSource is not { IsActiveAndEnabled: true } || Songs.Count == 0) return;
        if (!AudioSource.IsPlaying && !stop && !Loading) PlayNext();
    }

    protected override void OnDestroy()
    {
        foreach (var track in Songs) track.UnloadClip();
    }
}
