/*
 * Plays a car's engine and horn from looping 3D sources on two child objects made in Awake. Each
 * frame Update compares the car's state with what is playing and starts or stops a source only on
 * a difference, so a running loop is not restarted. Pitch and volume are computed in the
 * controller's fixed step and copied here.
 */
using CityDrive.Engine.Audio;

namespace CityDrive.Engine.Vehicles;

/// <summary>The car's synthesised sounds: an engine loop whose pitch follows the revs, and the horn.</summary>
public sealed class VehicleAudio : Component
{
    /// <summary>
    /// Synthesised on first use and then shared by every car, so per-car changes belong on the
    /// source, not the clip.
    /// </summary>
    private static readonly Lazy<AudioClip> s_engine = new(() => AudioSynth.EngineLoop(30f, 0.6f));
    private static readonly Lazy<AudioClip> s_horn = new(() => AudioSynth.Horn(0.6f));

    public VehicleController? Vehicle;
    public AudioSource? EngineSource { get; private set; }
    public AudioSource? HornSource { get; private set; }

    protected override void Awake()
    {
        Vehicle ??= GetComponent<VehicleController>();
        EngineSource = Source("Engine Sound", s_engine.Value);
        HornSource = Source("Horn Sound", s_horn.Value);
    }

    private AudioSource Source(string name, AudioClip clip)
    {
        var o = new SceneObject(name, Transform);
        return o.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.SpatialBlend = 1f; a.MinDistance = 3f; a.MaxDistance = 60f; });
    }

    protected override void Update()
    {
        if (Vehicle is null || EngineSource is null || HornSource is null) return;
        bool running = Vehicle.EngineRunning;
        if (running && !EngineSource.IsPlaying) EngineSource.Play();
        else if (!running && EngineSource.IsPlaying) EngineSource.Stop();
        // The controller reports pitch 0 while the engine is off; the floor keeps the source at
        // 0.3 or more.
        EngineSource.Pitch = MathF.Max(0.3f, Vehicle.EngineSoundPitch);
        EngineSource.Volume = Vehicle.EngineSoundVolume;
        if (Vehicle.Horn && !HornSource.IsPlaying) HornSource.Play();
        else if (!Vehicle.Horn && HornSource.IsPlaying) HornSource.Stop();
    }
}
