/*
 * Checks the sound code from generated clips through sources to the mixer, without needing a sound
 * device. Clip tests read the samples directly, playback tests step a TestEngine and watch the
 * source state, and level tests call Mix themselves and read the buffer. Sources are set up in the
 * AddComponent callback, then played, and the mixer belonging to the same engine context combines
 * them.
 */
using CityDrive.Engine.Audio;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Pairs each clip with its expected length in seconds. The name only labels a failure message.
    /// </summary>
    public static TheoryData<string, AudioClip, float> Synthesised => new()
    {
        { "tone", AudioSynth.Tone(440, 0.25f), 0.25f },
        { "noise", AudioSynth.Noise(0.5f), 0.5f },
        { "engine loop", AudioSynth.EngineLoop(30), 1f },
        { "horn", AudioSynth.Horn(), 0.5f },
        { "door open", AudioSynth.DoorOpen(), 0.45f },
        { "door close", AudioSynth.DoorClose(), 0.35f },
        { "click", AudioSynth.Click(), 0.04f },
        { "start", AudioSynth.EngineStart(), 1.5f },
        { "failed start", AudioSynth.EngineFailedStart(), 1.3f },
    };

    [Theory]
    [MemberData(nameof(Synthesised))]
    public void SynthesisedClipsHaveTheirLengthAndAreAudibleButNotClipped(string name, AudioClip clip, float seconds)
    {
        Assert.Equal(seconds, clip.Length, 2);
        // Root mean square measures loudness regardless of sign; a plain average of a wave would
        // come out near zero even for a loud clip.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.01, $"{name} is silent (rms {rms})");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void LoopsRepeatWithoutAJump()
    {
        foreach (var clip in new[] { AudioSynth.EngineLoop(30), AudioSynth.EngineLoop(47), AudioSynth.Horn() })
        {
            var s = clip.Samples;
            // When a loop wraps, the last sample is followed by the first, so this difference is
            // the step heard at the join. It may be up to eight times the average step inside the
            // clip, plus 0.02 so that a very smooth clip does not get a limit near zero.
            float seam = MathF.Abs(s[0] - s[^1]);
            float typical = Enumerable.Range(1, s.Length - 1).Average(i => MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam < typical * 8 + 0.02f, $"{clip.Name} seam {seam} vs step {typical}");
        }
    }

    [Fact]
    public void HeadlessSourcePlaysForItsClipLengthThenStops()
    {
        using var t = new TestEngine();
        var src = new SceneObject("s").AddComponent<AudioSource>(a => a.Clip = AudioSynth.Tone(300, 0.5f));
        src.Play();
        Assert.True(src.IsPlaying);
        // At about 60 frames a second, 29 frames reach 0.483 of the 0.5 seconds. Two more frames
        // pass the end.
        t.Step(29);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.45f, 0.5f);
        t.Step(2);
        Assert.False(src.IsPlaying);
        Assert.True(t.Ctx.Log.Contains("[Audio] No sound device"));
        Assert.Equal(1, t.Ctx.Log.Count("[Audio] No sound device"));
    }

    [Fact]
    public void LoopPauseOneShotAndDisableFollowTheSourceState()
    {
        using var t = new TestEngine();
        var src = new SceneObject("s").AddComponent<AudioSource>(a => { a.Clip = AudioSynth.Tone(300, 0.2f); a.Loop = true; });
        src.Play();
        // About one second runs here, so the 0.2-second clip wraps several times and Time must
        // stay within a single pass.
        t.Step(60);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0f, 0.2f);
        src.Pause();
        float at = src.Time;
        t.Step(10);
        Assert.False(src.IsPlaying);
        Assert.Equal(at, src.Time);
        src.Stop();
        // The source is still set to loop, yet the one-shot click of 0.04 seconds must end within
        // the four frames that follow.
        src.PlayOneShot(AudioSynth.Click());
        Assert.True(src.IsPlaying);
        t.Step(4);
        Assert.False(src.IsPlaying);
        src.Play();
        src.SceneObject.SetActive(false);
        Assert.False(src.IsPlaying);
        // Deactivating the object must also give up the mixer voice, not just change the flag on
        // the source.
        Assert.Equal(0, AudioMixer.Of(t.Ctx).VoiceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSceneGoesLive()
    {
        using var t = new TestEngine();
        AudioSource? src = null;
        t.LoadScene("s", _ => src = new SceneObject("s").AddComponent<AudioSource>(a => { a.Clip = AudioSynth.Click(); a.PlayOnAwake = true; }));
        Assert.True(src!.IsPlaying);
    }

    [Fact]
    public void ChannelAndSourceVolumesScaleTheMix()
    {
        using var t = new TestEngine();
        var mixer = AudioMixer.Of(t.Ctx);
        var src = new SceneObject("s").AddComponent<AudioSource>(a =>
        {
            // A constant sample of 0.5 makes the mixed value show the gain directly: 0.5 * 0.8
            // gives 0.4, halving the Engine channel gives 0.2, and halving the master gives 0.1.
            // The Music channel must not affect this source.
            a.Clip = new AudioClip("dc", Enumerable.Repeat(0.5f, 48000).ToArray(), 48000);
            a.Channel = AudioChannel.Engine;
            a.Volume = 0.8f;
        });
        src.Play();
        float Level()
        {
            var buf = new float[256];
            mixer.Mix(buf, 48000);
            return buf[100];
        }
        Assert.Equal(0.4f, Level(), 3);
        mixer.SetVolume(AudioChannel.Engine, 0.5f);
        Assert.Equal(0.2f, Level(), 3);
        mixer.SetVolume(AudioChannel.Music, 0f);
        Assert.Equal(0.2f, Level(), 3);
        mixer.MasterVolume = 0.5f;
        Assert.Equal(0.1f, Level(), 3);
        src.Mute = true;
        Assert.Equal(0f, Level(), 3);
    }

    [Fact]
    public void SpatialSourcesFadeWithDistanceAndPanTowardTheirSide()
    {
        using var t = new TestEngine();
        new SceneObject("cam").AddComponent<CityDrive.Engine.Rendering.Camera>();
        var dc = new AudioClip("dc", Enumerable.Repeat(0.5f, 4800).ToArray(), 48000);
        AudioSource Make(Vector3 at)
        {
            var o = new SceneObject("s");
            o.Transform.Position = at;
            // Full volume holds up to distance 1 and falls to nothing at 21. At 11 the source is
            // (11 - 1) / (21 - 1) = half way, so half the level is expected; at 30 it is silent.
            return o.AddComponent<AudioSource>(a => { a.Clip = dc; a.SpatialBlend = 1f; a.MinDistance = 1f; a.MaxDistance = 21f; });
        }
        var mixer = AudioMixer.Of(t.Ctx);
        (float l, float r) Level(AudioSource s)
        {
            s.Play();
            var buf = new float[64];
            mixer.Mix(buf, 48000);
            s.Stop();
            // Left and right samples alternate in the buffer, so 20 and 21 are the two sides of
            // the same moment. The source is stopped first so it does not add to the next
            // measurement.
            return (buf[20], buf[21]);
        }
        var ahead = Level(Make(new Vector3(0, 0, 0.5f)));
        var right = Level(Make(new Vector3(5, 0, 0)));
        var far = Level(Make(new Vector3(0, 0, 11)));
        var gone = Level(Make(new Vector3(0, 0, 30)));
        Assert.Equal(ahead.l, ahead.r, 3);
        Assert.True(right.r > right.l * 2, $"right {right}");
        Assert.Equal(ahead.l * 0.5f, far.l, 2);
        Assert.Equal(0f, gone.l + gone.r, 4);
    }

    [Fact]
    public void WavRoundTripAndBadFilesAreLoggedNotThrown()
    {
        using var t = new TestEngine();
        var clip = AudioSynth.Tone(440, 0.1f, Waveform.Triangle);
        var path = Path.Combine(t.Root, "tone.wav");
        File.WriteAllBytes(path, WavFile.Write(clip));
        var back = AudioClip.Load(path)!;
        Assert.Equal(clip.SampleCount, back.SampleCount);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.Samples[1000], back.Samples[1000], 3);

        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Null(AudioClip.Load(path));
        Assert.Null(AudioClip.Load(Path.Combine(t.Root, "missing.wav")));
        // One entry comes from the three-byte file and one from the missing file; both loads
        // return null.
        Assert.Equal(2, t.Ctx.Log.Count("[Audio] Cannot"));
    }
}
