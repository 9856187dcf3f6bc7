namespace CityDrive.Engine.Audio;

/// <summary>Plays clips from its object: one main sound (play, pause, stop, loop) and any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();

    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    [SerializeField] private bool _loop;
    public bool PlayOnAwake;
    public bool Mute;
    public AudioChannel Channel = AudioChannel.Effects;
    /// <summary>0 = heard the same everywhere, 1 = fades with distance and pans from the listener.</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 50f;

    /// <summary>Repeats the main clip; may change while it plays (a window that starts and stops moving).</summary>
    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_main is not null) _main.Loop = value; }
    }

    private AudioMixer Mixer => AudioMixer.Of(Context);

    /// <summary>True while the main sound or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying => _main is { Paused: false } || _oneShots.Count > 0;
    public bool IsPaused => _main is { Paused: true };

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => (float)(_main?.Time ?? 0);
        set
        {
            if (_main is null) return;
            double t = Math.Clamp(value, 0f, _main.Clip.Length);
            _main.Time = t;
            _main.MixPosition = t * _main.Clip.SampleRate;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start, replacing the main sound.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null || !IsActiveAndEnabled) return;
        _main = Mixer.Start(Clip, this, 1f, Loop);
    }

    /// <summary>Plays a clip once over whatever is sounding; <see cref="Stop"/> ends it too.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        _oneShots.Add(Mixer.Start(clip, this, volumeScale, loop: false));
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Mixer.Stop(v);
        _oneShots.Clear();
    }

    public void Pause() { if (_main is not null) _main.Paused = true; }

    public void UnPause() { if (_main is not null) _main.Paused = false; }

    private void StopMain()
    {
        if (_main is null) return;
        Mixer.Stop(_main);
        _main = null;
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (v == _main) _main = null; else _oneShots.Remove(v);
    }

    /// <summary>Plays a clip once at a point, as a short-lived sound of its own.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f) =>
        AudioMixer.Current.PlayAt(clip, position, volume);

    protected override void OnEnable() { if (PlayOnAwake && Clip is not null) Play(); }
    protected override void OnDisable() => Stop();
}
