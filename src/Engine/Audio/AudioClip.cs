namespace CityDrive.Engine.Audio;

/// <summary>A sound in memory: mono float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; set; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int SampleCount => Samples.Length;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    /// <summary>
    /// Decodes formats other than WAV (OGG, MP3, FLAC); the window backend installs one. Takes the file bytes and
    /// the extension with its dot, returns null when it cannot decode.
    /// </summary>
    public static Func<byte[], string, AudioClip?>? ExternalDecoder { get; set; }

    /// <summary>Loads a sound file; null (and a log line) when it is missing or cannot be decoded.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Audio] Cannot read {path}: {e.Message}");
            return null;
        }
        return FromBytes(bytes, Path.GetExtension(path), Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip? FromBytes(byte[] bytes, string extension, string name = "clip")
    {
        try
        {
            if (WavFile.IsWav(bytes)) return WavFile.Read(bytes, name);
            var decoded = ExternalDecoder?.Invoke(bytes, extension.ToLowerInvariant());
            if (decoded is null) { Log.Error($"[Audio] Cannot decode {name}{extension}: unsupported format"); return null; }
            decoded.Name = name;
            return decoded;
        }
        catch (Exception e)
        {
            Log.Error($"[Audio] Cannot decode {name}{extension}: {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
