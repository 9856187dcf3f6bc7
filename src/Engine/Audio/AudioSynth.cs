namespace CityDrive.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Sawtooth }

/// <summary>
/// Sounds made in code, so the game has engine, horn, door and UI sounds without sound files.
/// Loops (engine, horn) hold a whole number of cycles of every partial, so they repeat without a click.
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    public static float Wave(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w switch
        {
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Sawtooth => (float)(2 * p - 1),
            _ => (float)Math.Sin(2 * Math.PI * p),
        };
    }

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>Fades in over <paramref name="attack"/> and out over <paramref name="release"/> seconds.</summary>
    private static void Envelope(float[] s, float attack, float release)
    {
        int a = (int)(attack * SampleRate), r = (int)(release * SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float g = 1f;
            if (a > 0 && i < a) g = (float)i / a;
            int fromEnd = s.Length - 1 - i;
            if (r > 0 && fromEnd < r) g = MathF.Min(g, (float)fromEnd / r);
            s[i] *= g;
        }
    }

    public static AudioClip Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.5f,
        float attack = 0.005f, float release = 0.05f)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++) s[i] = Wave(waveform, (double)frequency * i / SampleRate) * volume;
        Envelope(s, attack, release);
        return new AudioClip($"Tone {frequency.ToString(System.Globalization.CultureInfo.InvariantCulture)}", s, SampleRate);
    }

    /// <summary>A glide from one pitch to another.</summary>
    public static AudioClip Sweep(float from, float to, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.5f)
    {
        var s = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float f = from + (to - from) * i / s.Length;
            phase += f / (double)SampleRate;
            s[i] = Wave(waveform, phase) * volume;
        }
        Envelope(s, 0.005f, 0.03f);
        return new AudioClip("Sweep", s, SampleRate);
    }

    /// <summary>White noise through a one-pole low-pass (0 = very dull, 1 = untouched).</summary>
    public static AudioClip Noise(float seconds, float volume = 0.3f, float brightness = 1f, int seed = 1)
    {
        var s = Buffer(seconds);
        FillNoise(s, volume, brightness, new Random(seed));
        Envelope(s, 0.005f, 0.05f);
        return new AudioClip("Noise", s, SampleRate);
    }

    private static void FillNoise(float[] s, float volume, float brightness, Random rng)
    {
        float k = Math.Clamp(brightness, 0.001f, 1f), y = 0;
        for (int i = 0; i < s.Length; i++) s[i] = (float)(rng.NextDouble() * 2 - 1);
        // Two passes round the buffer: the filter's state wraps, so the noise loops without a seam.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                y += k * (s[i] - y);
                if (pass == 1) s[i] = y;
            }
        // A low-pass loses level: bring the peak back to the asked volume.
        float peak = s.Max(MathF.Abs);
        if (peak > 0) for (int i = 0; i < s.Length; i++) s[i] *= volume / peak;
    }

    /// <summary>An idling engine to loop; play it with a higher pitch for higher revs.</summary>
    public static AudioClip EngineLoop(float firingHz = 30f, float volume = 0.5f, int seed = 7)
    {
        // Length of a whole number of firing cycles, close to one second.
        int cycles = Math.Max(1, (int)MathF.Round(firingHz));
        int n = (int)Math.Round(cycles * (double)SampleRate / firingHz);
        var s = new float[n];
        var noise = new float[n];
        FillNoise(noise, 1f, 0.08f, new Random(seed));
        for (int i = 0; i < n; i++)
        {
            double ph = (double)cycles * i / n;
            float v = 0;
            // Harmonics of the firing rate give the throb; an uneven mix keeps it from sounding like a pure tone.
            v += 0.55f * Wave(Waveform.Sine, ph);
            v += 0.30f * Wave(Waveform.Sine, ph * 2 + 0.1);
            v += 0.22f * Wave(Waveform.Triangle, ph * 3);
            v += 0.12f * Wave(Waveform.Sine, ph * 5 + 0.3);
            double within = ph - Math.Floor(ph);
            float pulse = MathF.Exp(-(float)within * 9f) * MathF.Min(1f, (float)within * 30f);
            s[i] = (v * (0.6f + 0.4f * pulse) + noise[i] * 0.35f * pulse) * volume * 0.6f;
        }
        return new AudioClip("Engine Loop", s, SampleRate);
    }

    /// <summary>A two-tone car horn, made to loop while the horn is held.</summary>
    public static AudioClip Horn(float volume = 0.5f)
    {
        const double len = 0.5; // every frequency below is a multiple of 2 Hz
        int n = (int)(len * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            s[i] = 0.5f * Wave(Waveform.Square, 420 * t) + 0.5f * Wave(Waveform.Square, 530 * t) + 0.3f * Wave(Waveform.Sawtooth, 840 * t);
        }
        // Soften with a low-pass whose state wraps round the loop.
        float y = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                y += 0.25f * (s[i] - y);
                if (pass == 1) s[i] = y * volume * 0.7f;
            }
        return new AudioClip("Horn", s, SampleRate);
    }

    /// <summary>The latch click and a short creak of a door opening.</summary>
    public static AudioClip DoorOpen(float volume = 0.6f)
    {
        var s = Buffer(0.45f);
        var rng = new Random(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float click = t < 0.03f ? (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 180f) : 0f;
            float creakT = t - 0.06f;
            float creak = 0;
            if (creakT > 0)
            {
                phase += (180 + 90 * MathF.Sin(creakT * 9f)) / SampleRate;
                creak = Wave(Waveform.Sawtooth, phase) * 0.25f * MathF.Exp(-creakT * 6f) * MathF.Min(1f, creakT * 40f);
            }
            s[i] = (click + creak) * volume;
        }
        Envelope(s, 0f, 0.05f);
        return new AudioClip("Door Open", s, SampleRate);
    }

    /// <summary>The low thunk of a door shutting.</summary>
    public static AudioClip DoorClose(float volume = 0.8f)
    {
        var s = Buffer(0.35f);
        var noise = new float[s.Length];
        FillNoise(noise, 1f, 0.15f, new Random(13));
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float body = MathF.Sin(2 * MathF.PI * (70f * t - 25f * t * t)) * MathF.Exp(-t * 14f);
            float slam = noise[i] * MathF.Exp(-t * 40f);
            s[i] = (0.8f * body + 0.6f * slam) * volume;
        }
        Envelope(s, 0.001f, 0.03f);
        return new AudioClip("Door Close", s, SampleRate);
    }

    /// <summary>A short UI click.</summary>
    public static AudioClip Click(float volume = 0.4f)
    {
        var s = Buffer(0.04f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = (MathF.Sin(2 * MathF.PI * 1800f * t) * 0.7f + MathF.Sin(2 * MathF.PI * 3100f * t) * 0.3f) * MathF.Exp(-t * 120f) * volume;
        }
        return new AudioClip("Click", s, SampleRate);
    }

    /// <summary>The starter motor cranking, then the engine catching and settling into idle.</summary>
    public static AudioClip EngineStart(float volume = 0.6f)
    {
        var crank = Crank(0.7f, 1f);
        var catchUp = Buffer(0.8f);
        double ph = 0;
        for (int i = 0; i < catchUp.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = 30f + 60f * MathF.Exp(-MathF.Pow(t - 0.15f, 2) * 40f) + 10f * MathF.Exp(-t * 3f);
            ph += f / SampleRate;
            float v = 0.55f * Wave(Waveform.Sine, ph) + 0.3f * Wave(Waveform.Sine, ph * 2) + 0.2f * Wave(Waveform.Sawtooth, ph * 3);
            catchUp[i] = v * MathF.Min(1f, t * 20f) * 0.6f;
        }
        Envelope(catchUp, 0f, 0.15f);
        return new AudioClip("Engine Start", Concat(crank, catchUp, volume), SampleRate);
    }

    /// <summary>The starter cranking on and on, and the engine never catching.</summary>
    public static AudioClip EngineFailedStart(float volume = 0.6f)
    {
        var crank = Crank(1.3f, 0.8f);
        // The battery sags: each stroke comes slower and weaker.
        for (int i = 0; i < crank.Length; i++) crank[i] *= 1f - 0.5f * i / crank.Length;
        Envelope(crank, 0f, 0.2f);
        return new AudioClip("Engine Failed Start", Concat(crank, [], volume), SampleRate);
    }

    private static float[] Crank(float seconds, float strength)
    {
        var s = Buffer(seconds);
        var noise = new float[s.Length];
        FillNoise(noise, 1f, 0.2f, new Random(5));
        double ph = 0, strokes = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            ph += 140.0 / SampleRate;
            strokes += (9.0 - 2.0 * t / seconds) / SampleRate;
            double w = strokes - Math.Floor(strokes);
            float stroke = 0.45f + 0.55f * MathF.Exp(-(float)w * 6f);
            s[i] = (0.5f * Wave(Waveform.Sawtooth, ph) * 0.5f + 0.5f * noise[i]) * stroke * strength * 0.7f;
        }
        Envelope(s, 0.01f, 0.02f);
        return s;
    }

    private static float[] Concat(float[] a, float[] b, float volume)
    {
        var s = new float[a.Length + b.Length];
        for (int i = 0; i < a.Length; i++) s[i] = a[i] * volume;
        for (int i = 0; i < b.Length; i++) s[a.Length + i] = b[i] * volume;
        return s;
    }

    /// <summary>A two-note chime for success notices.</summary>
    public static AudioClip Chime(float volume = 0.4f)
    {
        var s = Buffer(0.5f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float a = MathF.Sin(2 * MathF.PI * 880f * t) * MathF.Exp(-t * 8f);
            float b = t > 0.12f ? MathF.Sin(2 * MathF.PI * 1320f * t) * MathF.Exp(-(t - 0.12f) * 7f) : 0f;
            s[i] = (a * 0.5f + b * 0.5f) * volume;
        }
        Envelope(s, 0.002f, 0.05f);
        return new AudioClip("Chime", s, SampleRate);
    }
}
