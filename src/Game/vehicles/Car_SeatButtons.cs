namespace CityDrive.Game;

/// <summary>One seat of a car: its door and window movers, its camera, the button anchors and the created buttons.</summary>
public class Car_SeatButtons
{
    public DoorBehavior? WindowBehavior;
    public DoorBehavior? DoorBehavior;
    public SceneObject? Camera;
    public int NextDoor;
    public bool MainDoor;
    public Transform? In_DoorButtonPos;
    public Transform? WindowButtonPos;
    public Transform? Out_DoorButtonPos;
    public Transform? SeatButtonPos;
    public Transform? GetOutButtonPos;
    public Transform? GetingOutPosition;
    [NotSerialized] public SceneObject? Out_DoorButton;
    [NotSerialized] public SceneObject? In_DoorButton;
    [NotSerialized] public SceneObject? GetOutButton;
    [NotSerialized] public SceneObject? SeatButton;
    [NotSerialized] public SceneObject? WindowButton;
}
