namespace CityDrive.Game;

/// <summary>The player's own tracks, saved as "LocalMusics".</summary>
[Serializable]
public class LocalMusics
{
    public const string SavePath = "LocalMusics";

    public List<MusicTrack> Tracks;

    public LocalMusics() { Tracks = new List<MusicTrack>(); }
}
