using CityDrive.Engine.Rendering;

namespace CityDrive.Engine.Audio;

/// <summary>
/// The sounds of one context: channel volumes, the playing voices and their clock, and the mix the sound
/// device pulls. Voices end by the game's clock, so without a device (headless, no sound card) sources still
/// report playing for as long as their clips last.
/// </summary>
public sealed class AudioMixer : IEngineSystem
{
    private readonly EngineContext _ctx;
    private readonly float[] _volumes;
    private bool _noDeviceLogged;
    internal readonly List<AudioVoice> voices = new();

    public AudioMixer(EngineContext ctx)
    {
        _ctx = ctx;
        _volumes = new float[Enum.GetValues<AudioChannel>().Length];
        Array.Fill(_volumes, 1f);
        if (ctx.Headless) ReportNoDevice("headless run");
    }

    public static AudioMixer Of(EngineContext ctx) => ctx.GetService(static c => new AudioMixer(c));

    public static AudioMixer Current => Of(EngineContext.Current);

    public float MasterVolume { get; set; } = 1f;
    /// <summary>True while a sound device pulls the mix.</summary>
    public bool HasDevice { get; set; }
    public AudioListener? Listener { get; internal set; }
    public int VoiceCount => voices.Count;

    public float GetVolume(AudioChannel channel) => _volumes[(int)channel];
    public void SetVolume(AudioChannel channel, float volume) => _volumes[(int)channel] = Math.Clamp(volume, 0f, 1f);

    /// <summary>Logs once that sound is off; sources keep their timing.</summary>
    public void ReportNoDevice(string reason)
    {
        HasDevice = false;
        if (_noDeviceLogged) return;
        _noDeviceLogged = true;
        _ctx.Log.Write(LogLevel.Info, $"[Audio] No sound device ({reason}); sound is off");
    }

    internal AudioVoice Start(AudioClip clip, AudioSource? source, float volumeScale, bool loop)
    {
        var v = new AudioVoice { Clip = clip, Source = source, VolumeScale = volumeScale, Loop = loop };
        voices.Add(v);
        return v;
    }

    internal void Stop(AudioVoice v) => voices.Remove(v);

    /// <summary>Plays a clip once at a point in the world, with no source object.</summary>
    public void PlayAt(AudioClip clip, Vector3 position, float volume = 1f, AudioChannel channel = AudioChannel.Effects)
    {
        var v = Start(clip, null, volume, loop: false);
        v.Position = position;
        v.SpatialBlend = 1f;
        v.Channel = channel;
    }

    // Advance the clock of voices started in earlier frames.
    void IEngineSystem.BeginFrame()
    {
        float dt = _ctx.Time.UnscaledDeltaTime;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Paused) continue;
            v.Time += dt * Math.Max(0f, v.Pitch);
            double len = v.Clip.Length;
            if (v.Time < len) continue;
            if (v.Loop && len > 0) v.Time %= len;
            else { voices.RemoveAt(i); v.Source?.VoiceEnded(v); }
        }
    }

    void IEngineSystem.Shutdown() => voices.Clear();

    /// <summary>The gain of a voice now: its own, its source's, its channel's and the master volume, faded by distance.</summary>
    internal (float left, float right) Gains(AudioVoice v)
    {
        var src = v.Source;
        if (src is { Mute: true }) return (0, 0);
        float g = v.VolumeScale * (src?.Volume ?? 1f) * GetVolume(src?.Channel ?? v.Channel) * MasterVolume;
        float blend = src?.SpatialBlend ?? v.SpatialBlend;
        float pan = 0f;
        if (blend > 0f && ListenerPose() is var (lp, right))
        {
            var pos = src is not null ? src.Transform.Position : v.Position;
            float min = src?.MinDistance ?? 1f, max = src?.MaxDistance ?? 50f;
            var d = pos - lp;
            float dist = d.Length();
            float fade = dist <= min ? 1f : Math.Clamp(1f - (dist - min) / MathF.Max(1e-3f, max - min), 0f, 1f);
            g *= 1f - blend + blend * fade;
            if (dist > 1e-3f) pan = Vector3.Dot(d / dist, right) * blend;
        }
        // Equal-power pan keeps the loudness as a sound moves across.
        float a = (pan + 1f) * MathF.PI / 4f;
        return (g * MathF.Cos(a) * MathF.Sqrt(2f), g * MathF.Sin(a) * MathF.Sqrt(2f));
    }

    private (Vector3 pos, Vector3 right)? ListenerPose()
    {
        Transform? t = Listener is { IsActiveAndEnabled: true } l ? l.Transform : Camera.MainOf(_ctx)?.Transform;
        return t is null ? null : (t.Position, t.Right);
    }

    /// <summary>Adds the playing voices into an interleaved stereo buffer at <paramref name="sampleRate"/> and moves their read positions on.</summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        foreach (var v in voices)
        {
            if (v.Paused) continue;
            var (gl, gr) = Gains(v);
            var s = v.Clip.Samples;
            int n = s.Length;
            if (n == 0) continue;
            double step = (double)v.Clip.SampleRate / sampleRate * Math.Max(0f, v.Pitch);
            double pos = v.MixPosition;
            for (int f = 0; f < frames; f++)
            {
                if (pos >= n)
                {
                    if (!v.Loop) break;
                    pos %= n;
                }
                int i = (int)pos;
                float frac = (float)(pos - i);
                float a = s[i], b = i + 1 < n ? s[i + 1] : (v.Loop ? s[0] : 0f);
                float x = a + (b - a) * frac;
                stereo[f * 2] += x * gl;
                stereo[f * 2 + 1] += x * gr;
                pos += step;
            }
            v.MixPosition = pos;
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
