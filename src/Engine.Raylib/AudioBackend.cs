/*
 * Plays the game's mixed sound through a raylib stream and decodes compressed clips. The
 * constructor opens the device and stream, and Update must then be called regularly to keep the
 * stream filled. If opening fails, the mixer is told why and Update does nothing.
 */
using CityDrive.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>Feeds the context's audio mix into one raylib float stream; without a sound device, stays silent.</summary>
internal sealed unsafe class AudioBackend : IDisposable
{
    private const int Rate = 44100;
    private const int BufferFrames = 2048;
    private readonly AudioMixer _mixer;
    /// <summary>
    /// Two floats per frame, left and right interleaved. 2048 frames at 44100 Hz last about 46 ms.
    /// </summary>
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private Raylib_cs.AudioStream _stream;
    private bool _open;

    public AudioBackend(EngineContext ctx)
    {
        _mixer = AudioMixer.Of(ctx);
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady()) { _mixer.ReportNoDevice("the sound device did not open"); return; }
            // Must come before LoadAudioStream, because the size applies only to streams loaded
            // afterwards. It matches the frame count that Update writes.
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = RL.LoadAudioStream(Rate, 32, 2);
            RL.PlayAudioStream(_stream);
            _open = true;
            _mixer.HasDevice = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _mixer.ReportNoDevice(e.Message);
        }
    }

    /// <summary>Refills every buffer the device has finished with.</summary>
    public void Update()
    {
        if (!_open) return;
        // The guard caps one call at four refills, so a stream that keeps asking for data cannot
        // hold up the frame.
        for (int guard = 0; guard < 4 && RL.IsAudioStreamProcessed(_stream); guard++)
        {
            _mixer.Mix(_buffer, Rate);
            fixed (float* p = _buffer) RL.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    /// <summary>Decodes OGG, MP3, FLAC and QOA through raylib, mixed down to mono.</summary>
    public static AudioClip? Decode(byte[] bytes, string extension)
    {
        var wave = RL.LoadWaveFromMemory(extension, bytes);
        if (wave.SampleCount == 0 || wave.Data == null) return null;
        try
        {
            float* s = RL.LoadWaveSamples(wave);
            // SampleCount is used as a count of frames, each holding ch interleaved samples. A
            // stereo frame of 0.2 and 0.6 becomes 0.4.
            int frames = (int)wave.SampleCount, ch = (int)Math.Max(1, wave.Channels);
            var mono = new float[frames];
            for (int f = 0; f < frames; f++)
            {
                float sum = 0;
                for (int c = 0; c < ch; c++) sum += s[f * ch + c];
                mono[f] = sum / ch;
            }
            // The samples are a separate native allocation from the wave, so each needs its own
            // unload.
            RL.UnloadWaveSamples(s);
            return new AudioClip("clip", mono, (int)wave.SampleRate);
        }
        finally { RL.UnloadWave(wave); }
    }

    public void Dispose()
    {
        if (_open)
        {
            // The stream goes before the device that plays it.
            RL.UnloadAudioStream(_stream);
            _open = false;
        }
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
    }
}
