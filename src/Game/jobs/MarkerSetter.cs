namespace CityDrive.Game;

/// <summary>The city's level start markers: hidden while a job or race runs, shown again when it ends.</summary>
public class MarkerSetter : Component
{
    public SceneObject[] Markers = [];

    public void SetOff()
    {
        foreach (var m in Markers) m?.SetActive(false);
    }

    /// <summary>Shows every marker, also ones that were hidden before the level started.</summary>
    public void SetOn()
    {
        foreach (var m in Markers) m?.SetActive(true);
    }
}
