namespace CityDrive.Engine.Audio;

/// <summary>Where spatial sounds are heard from; without one, the main camera hears them.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioMixer.Of(Context).Listener = this;

    protected override void OnDisable()
    {
        var mixer = AudioMixer.Of(Context);
        if (mixer.Listener == this) mixer.Listener = null;
    }
}
