using CityDrive.Engine.Audio;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Plays a click through the scene's UI sound source when the button on its object is clicked.</summary>
public class ButtonUISound : Component
{
    public AudioClip? Sound;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Play);

    private void Play()
    {
        // A scene without a UI sound source simply stays silent.
        SceneObject.FindFirst<UISoundSetter>()?.PlaySoundOnce(Sound);
    }
}
