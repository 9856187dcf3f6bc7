using CityDrive.Engine.Audio;
using CityDrive.Engine.Content;

namespace CityDrive.Game;

/// <summary>The audio kinds a music file can be, by its extension.</summary>
public enum MusicAudioType { Unknown, Mpeg, Wav, OggVorbis, AudioQueue }

/// <summary>One playlist track: a built-in clip by content reference, or a player's file on the local disk.</summary>
[Serializable]
public class MusicTrack
{
    public AssetRefrenceAudioClip AudioClip = new();
    public string musicPath = "";
    public string SongName = "";
    public string SingerName = "";
    [NotSerialized] public ContentOperation<AudioClip>? handle;
    [NotSerialized] public AudioClip? diskClip;
    // A file that can never be read (a pipe, a device, too big) is said once and passed over for the rest of the run.
    [NotSerialized] private bool refused;

    /// <summary>
    /// The largest music file read: a WAV of about 12 minutes at CD quality, or a compressed file of about 25
    /// minutes at 128 kbit/s; both decode to a few hundred megabytes of samples at most.
    /// </summary>
    public const long MaxWavBytes = 128L * 1024 * 1024, MaxCompressedBytes = 24L * 1024 * 1024;

    public static long MaxBytesOf(string path) => GetAudioType(path) == MusicAudioType.Wav ? MaxWavBytes : MaxCompressedBytes;

    public MusicTrack() { }

    public MusicTrack(string songName, string singerName, string musicPath)
    {
        // Null arguments become "", so the path checks and log texts get a string.
        SongName = songName ?? "";
        SingerName = singerName ?? "";
        this.musicPath = musicPath ?? "";
    }

    /// <summary>A built-in track whose clip the content system makes under <paramref name="key"/>.</summary>
    public static MusicTrack BuiltIn(string key, string songName, string singerName) =>
        new(songName, singerName, "") { AudioClip = new AssetRefrenceAudioClip(key) };

    public async Task<AudioClip?> LoadClip()
    {
        var ctx = EngineContext.Current;
        if (AudioClip is { } reference && reference.RuntimeKeyIsValid())
        {
            if (handle is { IsValid: true, Succeeded: true, Result: { } loaded }) return loaded;
            var content = ContentSystem.Of(ctx);
            handle = content.LoadAssetAsync<AudioClip>(reference.AssetGUID);
            var op = handle;
            while (!op.IsDone) await NextFrame();
            if (op.Succeeded && op.Result is { } clip && op == handle) return clip;
            Log.Error($"[Music] The content clip of '{SongName}' failed to load: {op.Error}");
            if (op.IsValid) content.Release(op);
            if (op == handle) handle = null;
            return null;
        }
        if (string.IsNullOrEmpty(musicPath))
        {
            Log.Error($"[Music] The track '{SongName}' has neither a content reference nor a file path");
            return null;
        }
        if (diskClip is not null) return diskClip;
        if (!IsLocalPath(musicPath))
        {
            Log.Error($"Failed to load '{musicPath}': not a local file path");
            return null;
        }
        if (refused) return null;
        long limit = MaxBytesOf(musicPath);
        // A pipe or a device never ends and a huge file stalls the frame: said once, then the track is passed over.
        if (SafeFile.Refusal(musicPath, limit) is { } why)
        {
            refused = true;
            Log.Error($"Failed to load '{musicPath}': {why}; the track is skipped");
            return null;
        }
        // Read and decoded off the main thread; the playlist waits with Loading set, frames go on.
        string path = musicPath;
        Engine.Audio.AudioClip? decoded;
        try { decoded = await Task.Run(() => Engine.Audio.AudioClip.FromBytes(SafeFile.ReadAllBytes(path, limit), Path.GetExtension(path), Path.GetFileNameWithoutExtension(path))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Failed to load '{musicPath}': {e.Message}");
            return null;
        }
        if (decoded is null)
        {
            Log.Error($"Failed to load '{musicPath}': the file could not be decoded");
            return null;
        }
        decoded.Name = Path.GetFileName(musicPath);
        diskClip = decoded;
        return decoded;
    }

    public void UnloadClip()
    {
        // The release needs the handle, so it comes before the clearing. A second call finds both
        // fields null and has no effect.
        if (handle is { IsValid: true }) ContentSystem.Of(EngineContext.Current).Release(handle);
        handle = null;
        diskClip = null;
    }

    /// <summary>
    /// Judges by the extension alone, in either case: "A.MP3" gives Mpeg, while null or no
    /// extension gives Unknown.
    /// </summary>
    public static MusicAudioType GetAudioType(string path) => Path.GetExtension(path ?? "").ToLowerInvariant() switch
    {
        ".mp3" => MusicAudioType.Mpeg,
        ".wav" => MusicAudioType.Wav,
        ".ogg" => MusicAudioType.OggVorbis,
        ".m4a" or ".aac" => MusicAudioType.AudioQueue,
        _ => MusicAudioType.Unknown,
    };

    /// <summary>
    /// Looks only at the file path, so a built-in track with its empty path returns false.
    /// </summary>
    public bool Exists() => IsLocalPath(musicPath) && File.Exists(musicPath);

    /// <summary>An absolute path on this machine's disks: no relative path, no URL, no network share.</summary>
    public static bool IsLocalPath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return false;
        foreach (char ch in path) if (char.IsControl(ch)) return false;
        if (path.Contains("://", StringComparison.Ordinal)) return false;
        // Must precede the last check, since Windows counts a share path such as \\server\music as
        // fully qualified.
        if (path.StartsWith(@"\\", StringComparison.Ordinal) || path.StartsWith("//", StringComparison.Ordinal)) return false;
        // On Windows this also refuses "C:song.mp3", which depends on the drive's current folder.
        return Path.IsPathFullyQualified(path);
    }

    /// <summary>
    /// Resumes when the synchronization context runs the posted callback. Without a context the
    /// task is already complete, and awaiting it does not give up the thread.
    /// </summary>
    private static Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        if (SynchronizationContext.Current is { } sc) sc.Post(_ => tcs.SetResult(), null);
        else tcs.SetResult();
        return tcs.Task;
    }
}
