namespace CityDrive.Engine.Audio;

/// <summary>Volume groups a source plays through; each has its own volume in the context's <see cref="AudioMixer"/>.</summary>
public enum AudioChannel { Effects, UI, Ambient, Music, Engine }
