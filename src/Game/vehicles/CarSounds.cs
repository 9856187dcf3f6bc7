using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>The car-condition sounds, made in code: start, failed start and the hand-repair loop.</summary>
public static class CarSounds
{
    private static AudioClip? s_start, s_failed, s_repair;

    public static AudioClip NormalStart => s_start ??= AudioSynth.EngineStart();
    public static AudioClip BrokenStart => s_failed ??= AudioSynth.EngineFailedStart();
    public static AudioClip Repair => s_repair ??= RepairLoop();

    /// <summary>A ratchet wrench turning: quick clicks on a metallic ring, one second that loops without a seam.</summary>
    public static AudioClip RepairLoop(float volume = 0.5f)
    {
        const int rate = AudioSynth.SampleRate;
        var s = new float[rate];
        var rng = new Random(21);
        // Three pulls of the wrench a second, each a run of ratchet clicks, then a short pause.
        for (int pull = 0; pull < 3; pull++)
        {
            int start = pull * rate / 3;
            for (int click = 0; click < 7; click++)
            {
                int at = start + click * rate / 45;
                for (int i = 0; i < rate / 60 && at + i < s.Length; i++)
                {
                    float t = (float)i / rate;
                    float ring = MathF.Sin(2 * MathF.PI * 2300f * t) * 0.5f + MathF.Sin(2 * MathF.PI * 3700f * t) * 0.3f;
                    float tick = (float)(rng.NextDouble() * 2 - 1) * 0.6f;
                    s[at + i] += (ring + tick) * MathF.Exp(-t * 260f) * volume;
                }
            }
        }
        return new AudioClip("Car Repair", s, rate);
    }
}
