using CityDrive.Engine.Audio;

namespace CityDrive.Game;

/// <summary>Holds an audio source for the music picker's page; it plays nothing itself.</summary>
public class MusicPicker : Component
{
    public AudioSource? AudioSource;
}
