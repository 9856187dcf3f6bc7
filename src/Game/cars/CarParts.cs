
namespace CityDrive.Game.Cars;

/// <summary>
/// The named objects a car model offers to the components that drive it: seats with their anchors, the movable
/// parts with their open poses, the world-button anchors, cameras, wipers, dirt zones and the cargo place.
/// Set by the car's builder; the interaction, mover and dirt components are wired from it.
/// </summary>
public sealed class CarParts : Component
{
    /// <summary>One seat: its door (hinge pivot) and window, and the anchors of its buttons.</summary>
    [Serializable]
    public sealed class Seat
    {
        public SceneObject? SeatObject;
        public SceneObject? Door;
        public SceneObject? Window;
        public SceneObject? Camera;
        public bool MainDoor;
        public int NextDoor;
        public Transform? In_DoorButtonPos, WindowButtonPos, Out_DoorButtonPos, SeatButtonPos, GetOutButtonPos, GetingOutPosition;
    }

    public Seat[] Seats = [];
    /// <summary>All four doors in the order front left, front right, rear left, rear right; the front two belong to the seats.</summary>
    public SceneObject[] Doors = [];
    public SceneObject[] Windows = [];
    public SceneObject? Hood, Trunk;

    // Open poses for the movers, in each object's local space.
    public float DoorOpenAngle = 62f;
    public Quaternion HoodOpenRotation = Quaternion.Identity, TrunkOpenRotation = Quaternion.Identity;
    /// <summary>How far a window slides down into its door.</summary>
    public Vector3 WindowOpenOffset = new(0, -0.42f, 0);

    public WiperAnimator[] Wipers = [];
    public SceneObject[] CleaningCameras = [];
    /// <summary>Dirt zones: 0 body, 1 roof and bonnet, 2 windscreen.</summary>
    public MaterialHolder[] DirtZones = [];
    public int WindowIndex = CarCatalog.WindowPart;
    public Transform? SittingPos, BarHolderPlace;
    public Transform? HornButtonPosition, TrunkButtonPos, HoodButtonPos, CarFixingButtonPos, StartButtonPos, WiperButtonPos,
        IndicatorButtoPos, LightButtonPos, RadioButtonPos, GearButtonPos, BrakeButtonPos, DashboardCleaningButton;

    /// <summary>The open rotation of a door: hinged at its front edge, swinging out from the body.</summary>
    public Quaternion DoorOpenRotation(SceneObject door) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, (door.Transform.LocalPosition.X < 0 ? 1f : -1f) * DoorOpenAngle * MathUtil.Deg2Rad);
}
