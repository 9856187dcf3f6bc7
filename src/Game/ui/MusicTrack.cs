/*
 * Loads a track's audio on demand and keeps it until it is unloaded. LoadClip prefers a valid
 * content reference and otherwise reads the file at musicPath; the result is held in handle or
 * diskClip, so a later call returns it without loading again. The failures it handles are logged
 * and give null. UnloadClip empties both holders, after which LoadClip starts over.
 */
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
            // Only a finished, successful load is reused; one still running does not count, and
            // the call starts a new operation.
            if (handle is { IsValid: true, Succeeded: true, Result: { } loaded }) return loaded;
            var content = ContentSystem.Of(ctx);
            handle = content.LoadAssetAsync<AudioClip>(reference.AssetGUID);
            // The local copy lets the code after the wait tell whether handle still belongs to
            // this load; UnloadClip may have cleared it meanwhile.
            var op = handle;
            while (!op.IsDone) await NextFrame();
            if (op.Succeeded && op.Result is { } clip && op == handle) return clip;
            Log.Error($"[Music] The content clip of '{SongName}' failed to load: {op.Error}");
            // Reached also when the load succeeded but handle no longer matches, so the clip
            // nobody holds is given back. Handle is cleared only if it is still this operation,
            // leaving a newer load alone.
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
        byte[] bytes;
        // Reads on the calling thread. A missing file raises an IOException type, so it ends here
        // as null.
        try { bytes = File.ReadAllBytes(musicPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Failed to load '{musicPath}': {e.Message}");
            return null;
        }
        // Decoding waits a frame, as a file request would.
        await NextFrame();
        // The type name is qualified because the AudioClip field hides it inside this class.
        var decoded = Engine.Audio.AudioClip.FromBytes(bytes, Path.GetExtension(musicPath), Path.GetFileNameWithoutExtension(musicPath));
        if (decoded is null)
        {
            Log.Error($"Failed to load '{musicPath}': the file could not be decoded");
            return null;
        }
        // Replaces the name given above with one that keeps the extension: "song" becomes
        // "song.mp3".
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
