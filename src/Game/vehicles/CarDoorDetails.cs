namespace CityDrive.Game;

/// <summary>
/// Fills one seat record from the hierarchy of a door and its seat, so car builders name places instead of wiring them:
/// the door's hierarchy holds the door and window movers and the inside, outside and window anchors; the seat's holds
/// the get-in and get-out anchors, the get-out place and the seat camera.
/// </summary>
public class CarDoorDetails : Component
{
    public Car_SeatButtons buttons = new();
    public Transform? SeatPos;

    public void SetSetButtons()
    {
        var movers = GetComponentsInChildren<DoorBehavior>(includeInactive: true);
        buttons.DoorBehavior = movers.Length > 0 ? movers[0] : null;
        buttons.WindowBehavior = movers.Length > 1 ? movers[1] : null;
        var door = SceneObject.SelfAndDescendants().Select(o => o.Transform).ToList();
        buttons.In_DoorButtonPos = At(door, 1);
        buttons.Out_DoorButtonPos = At(door, 2);
        buttons.WindowButtonPos = At(door, 3);
        if (SeatPos is null) return;
        var seat = SeatPos.SceneObject.SelfAndDescendants().Select(o => o.Transform).ToList();
        buttons.SeatButtonPos = At(seat, 1);
        buttons.GetOutButtonPos = At(seat, 2);
        buttons.GetingOutPosition = At(seat, 3);
        buttons.Camera = At(seat, 4)?.SceneObject;
        buttons.Camera?.SetActive(false);
    }

    private static Transform? At(List<Transform> list, int i) => i < list.Count ? list[i] : null;
}
