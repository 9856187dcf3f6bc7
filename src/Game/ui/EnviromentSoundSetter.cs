/*
 * Copies the saved ambient volume to the AudioSource on its own object at start, and takes later
 * values through SetVolume.
 */
using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>Keeps the ambient sound's source at the ambient-sound setting.</summary>
public class EnviromentSoundSetter : Component
{
    [NotSerialized] public AudioSource? AudioSource;

    protected override void Start()
    {
        AudioSource = GetComponent<AudioSource>();
        SetVolume(KsData.Data.EnviromentSound);
    }

    /// <summary>
    /// Looks the source up itself when Start has not run yet; without a source the call does
    /// nothing.
    /// </summary>
    public void SetVolume(float v) { if ((AudioSource ??= GetComponent<AudioSource>()) is { } a) a.Volume = v; }
}
