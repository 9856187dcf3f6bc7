using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>The UI sound channel: its source follows the UI-sound setting and plays the button clicks.</summary>
public class UISoundSetter : Component
{
    [NotSerialized] public AudioSource? AudioSource;

    protected override void Start()
    {
        AudioSource = GetComponent<AudioSource>();
        SetVolume(KsData.Data.UISound);
    }

    public void SetVolume(float v) { if ((AudioSource ??= GetComponent<AudioSource>()) is { } a) a.Volume = v; }

    public void PlaySoundOnce(AudioClip? clip) => (AudioSource ??= GetComponent<AudioSource>())?.PlayOneShot(clip);
}
