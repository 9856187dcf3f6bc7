namespace CityDrive.Engine.Audio;

/// <summary>What a made-up song is: tempo, key, chord round and the seed of its tune.</summary>
public sealed class SongSpec
{
    public string Name = "Song";
    public float Bpm = 100;
    /// <summary>MIDI note of the key's root in the bass octave (45 = A2).</summary>
    public int RootNote = 45;
    public bool Minor;
    /// <summary>Scale degrees (0 = the root) of the chords, one a bar, repeated.</summary>
    public int[] Progression = [0, 5, 3, 4];
    public int Bars = 32;
    public int Seed = 1;
    public Waveform Lead = Waveform.Triangle;
    public float Volume = 0.5f;
    public int SampleRate = 22050;
    /// <summary>Share of eighth notes the tune plays (the rest are rests).</summary>
    public float Density = 0.7f;
}

/// <summary>
/// Songs made in code: a pad on the chords, a bass line, drums and a tune drawn from the chords and the
/// pentatonic scale, in sections (quiet opening, full verse, varied second verse, closing). Deterministic by seed.
/// </summary>
public static class SongSynth
{
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    public static float NoteHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static AudioClip Make(SongSpec spec)
    {
        var steps = Steps(spec);
        while (steps.MoveNext()) if (steps.Current is { } clip) return clip;
        throw new InvalidOperationException("the song was not made");
    }

    /// <summary>Makes the song a bar a step (null each step, the clip last), so a frame never waits for a whole song.</summary>
    public static IEnumerator<AudioClip?> Steps(SongSpec spec)
    {
        int sr = spec.SampleRate;
        float beat = 60f / Math.Max(20f, spec.Bpm);
        int bars = Math.Max(4, spec.Bars);
        int barLen = (int)(beat * 4 * sr);
        var s = new float[barLen * bars + sr];
        var rng = new Random(spec.Seed);
        var scale = spec.Minor ? MinorScale : MajorScale;
        var motifs = new[] { Motif(rng, spec.Density), Motif(rng, spec.Density), Motif(rng, spec.Density * 0.8f) };

        for (int bar = 0; bar < bars; bar++)
        {
            int at = bar * barLen;
            int degree = spec.Progression[bar % spec.Progression.Length];
            int[] chord = [Degree(scale, degree), Degree(scale, degree + 2), Degree(scale, degree + 4)];
            float section = (float)bar / bars;
            bool opening = bar < 4, closing = bar >= bars - 2;

            // Pad: the chord held for the bar, soft in and out.
            foreach (int n in chord)
            {
                float f = NoteHz(spec.RootNote + 12 + n);
                AddNote(s, sr, at, barLen, f, 0.1f, Waveform.Triangle, 0.25f, 0.3f, 0f);
            }
            // Bass: the root on each beat, the fifth on the last.
            for (int b = 0; b < 4; b++)
            {
                int n = b == 3 ? chord[2] - 12 : chord[0];
                AddNote(s, sr, at + (int)(b * beat * sr), (int)(beat * sr * 0.85f), NoteHz(spec.RootNote + n), 0.22f, Waveform.Sine, 0.01f, 0.08f, 0f);
                AddNote(s, sr, at + (int)(b * beat * sr), (int)(beat * sr * 0.5f), NoteHz(spec.RootNote + n) * 2, 0.05f, Waveform.Triangle, 0.01f, 0.1f, 0f);
            }
            if (!opening)
            {
                for (int b = 0; b < 4; b++)
                {
                    int t = at + (int)(b * beat * sr);
                    if (b % 2 == 0 || rng.NextDouble() < 0.15) Kick(s, sr, t, 0.5f);
                    if (b % 2 == 1) Snare(s, sr, t, 0.18f, rng);
                    Hat(s, sr, t, 0.05f, rng);
                    Hat(s, sr, t + (int)(beat * sr / 2), 0.035f, rng);
                }
            }
            if (!opening && !closing)
            {
                // The tune: a motif per two bars, the second half of the song on another motif.
                var motif = motifs[(bar / 2) % 2 + (section > 0.55f ? 1 : 0)];
                for (int k = 0; k < 8; k++)
                {
                    int step = motif[k];
                    if (step == int.MinValue) continue;
                    // Strong eighths land on chord tones, the others on the pentatonic scale near them.
                    int n = k % 2 == 0 ? chord[Math.Abs(step) % 3] + (step < 0 ? -12 : 0) : Pentatonic(spec.Minor, step);
                    int start = at + (int)(k * beat * sr / 2);
                    int len = (int)(beat * sr / 2 * (k < 7 && motif[k + 1] == int.MinValue ? 1.8f : 0.9f));
                    AddNote(s, sr, start, len, NoteHz(spec.RootNote + 24 + n), 0.12f, spec.Lead, 0.01f, 0.12f, 5f);
                }
            }
            yield return null;
        }

        // A gentle high cut, then the song brought to its volume.
        float y = 0, peak = 0;
        for (int i = 0; i < s.Length; i++) { y += 0.45f * (s[i] - y); s[i] = y; peak = MathF.Max(peak, MathF.Abs(y)); }
        yield return null;
        float gain = peak > 0 ? spec.Volume / peak : 0;
        int fade = Math.Min(s.Length, 2 * sr);
        for (int i = 0; i < s.Length; i++)
        {
            float g = gain;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) g *= (float)fromEnd / fade;
            s[i] *= g;
        }
        yield return new AudioClip(spec.Name, s, sr);
    }

    // Eight eighth-note steps: a scale step to play, or a rest (int.MinValue).
    private static int[] Motif(Random rng, float density)
    {
        var m = new int[8];
        int step = rng.Next(0, 5);
        for (int k = 0; k < 8; k++)
        {
            if (k > 0 && rng.NextDouble() > density) { m[k] = int.MinValue; continue; }
            step = Math.Clamp(step + rng.Next(-2, 3), -2, 7);
            m[k] = step;
        }
        return m;
    }

    private static int Degree(int[] scale, int d) => scale[((d % 7) + 7) % 7] + 12 * (int)Math.Floor(d / 7.0);

    private static int Pentatonic(bool minor, int step)
    {
        int[] p = minor ? [0, 3, 5, 7, 10] : [0, 2, 4, 7, 9];
        return p[((step % 5) + 5) % 5] + 12 * (int)Math.Floor(step / 5.0);
    }

    private const int SineSize = 4096;
    private static readonly float[] SineTable = Enumerable.Range(0, SineSize).Select(i => MathF.Sin(2 * MathF.PI * i / SineSize)).ToArray();

    // As AudioSynth.Wave, with the sine from a table: a song has millions of samples.
    private static float Wave(Waveform w, double phase)
    {
        double p = phase - Math.Floor(phase);
        return w == Waveform.Sine ? SineTable[(int)(p * SineSize) & (SineSize - 1)] : AudioSynth.Wave(w, p);
    }

    private static void AddNote(float[] s, int sr, int start, int length, float hz, float amp, Waveform w, float attack, float release, float vibratoHz)
    {
        int a = Math.Max(1, (int)(attack * sr)), r = Math.Max(1, (int)(release * sr));
        int end = Math.Min(s.Length, start + length + r);
        double phase = 0, step = hz / (double)sr, f = step;
        for (int i = Math.Max(0, start); i < end; i++)
        {
            int t = i - start;
            float env = t < a ? (float)t / a : t < length ? 1f : 1f - (float)(t - length) / r;
            // The vibrato moves slowly: its pitch is worked out every 32 samples.
            if (vibratoHz > 0 && t > sr / 4 && (t & 31) == 0) f = step * (1 + 0.004 * Math.Sin(2 * Math.PI * vibratoHz * t / sr));
            phase += f;
            s[i] += Wave(w, phase) * amp * env;
        }
    }

    private static void Kick(float[] s, int sr, int start, float amp)
    {
        int n = (int)(0.25f * sr);
        double phase = 0;
        for (int t = 0; t < n && start + t < s.Length; t++)
        {
            float sec = (float)t / sr;
            phase += (45 + 80 * MathF.Exp(-sec * 30f)) / sr;
            s[start + t] += Wave(Waveform.Sine, phase) * amp * MathF.Exp(-sec * 12f);
        }
    }

    private static void Snare(float[] s, int sr, int start, float amp, Random rng)
    {
        int n = (int)(0.18f * sr);
        for (int t = 0; t < n && start + t < s.Length; t++)
        {
            float sec = (float)t / sr;
            float body = MathF.Sin(2 * MathF.PI * 185f * sec) * MathF.Exp(-sec * 30f);
            s[start + t] += ((float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-sec * 22f) + 0.5f * body) * amp;
        }
    }

    private static void Hat(float[] s, int sr, int start, float amp, Random rng)
    {
        int n = (int)(0.04f * sr);
        float last = 0;
        for (int t = 0; t < n && start + t < s.Length; t++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1);
            // The difference of two noise samples keeps only the hiss.
            s[start + t] += (x - last) * 0.5f * amp * MathF.Exp(-(float)t / sr * 90f);
            last = x;
        }
    }
}
