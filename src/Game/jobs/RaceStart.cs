using CityDrive.Engine.Services;

namespace CityDrive.Game;

/// <summary>The race start area: puts the car on its place, swaps the HUD for the start panel and takes the race camera.</summary>
public class RaceStart : Component
{
    public const int ShownPriority = 100;

    public CameraRigCamera? Camera;
    public SceneObject? UI;
    public SceneObject? RaceStartUIobject;
    public Transform? PlayerPos;

    public void SetUI(bool set)
    {
        if (set && PlayerPos is not null) SceneObject.FindFirst<CarInstantiate>()?.SetCarPos(PlayerPos);
        UI?.SetActive(!set);
        RaceStartUIobject?.SetActive(set);
        if (Camera is not null)
        {
            Camera.Priority = set ? ShownPriority : 0;
            // At priority 0 it would still tie with the walker's camera and win as the later one.
            Camera.Enabled = set;
            CameraRig.Of(Context).Choose();
        }
    }
}
