namespace CityDrive.Engine.Audio;

/// <summary>One sounding clip: the main sound of a source, one of its one-shots, or a sound at a point.</summary>
internal sealed class AudioVoice
{
    public required AudioClip Clip;
    public AudioSource? Source;
    public float VolumeScale = 1f;
    public bool Loop;
    public bool Paused;
    /// <summary>Seconds into the clip by the game's clock; decides when the voice ends.</summary>
    public double Time;
    /// <summary>Read position of the sound device, in clip samples.</summary>
    public double MixPosition;
    // For voices without a source (PlayClipAtPoint).
    public Vector3 Position;
    public float SpatialBlend;
    public AudioChannel Channel = AudioChannel.Effects;

    public float Pitch => Source?.Pitch ?? 1f;
}
