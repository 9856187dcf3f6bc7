/*
 * Drives DoorBehavior on a bare object and checks how CarDoorDetails collects a seat's parts from
 * two hierarchies. The Door helper gives a door a known open pose and a log that its event
 * listeners fill. The tests then kick the door, step frames and compare the log with the exact
 * expected order. The closed pose is zero position and identity rotation, which the new object has
 * before it is moved.
 */
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

public class DoorBehaviorTests
{
    /// <summary>
    /// The listeners hold the same list that is returned, so it keeps filling after the helper ends
    /// and a test may clear it between phases.
    /// </summary>
    private static (DoorBehavior door, List<string> log) Door(DoorBehavior.ChangeType type, Action<DoorBehavior>? init = null)
    {
        var o = new SceneObject("Door");
        var door = o.AddComponent<DoorBehavior>(d =>
        {
            d.Type = type;
            // The open pose differs from the closed one in both position and rotation, so every
            // ChangeType has something to move.
            d.OpenPostion = new Vector3(0, -0.5f, 0);
            d.OpenRotation = MathUtil.Euler(0, 70, 0);
            init?.Invoke(d);
        });
        var log = new List<string>();
        door.OpenEvent.AddListener(() => log.Add("open"));
        door.OnStartToMovement.AddListener(() => log.Add("start"));
        door.OnEndofMovement.AddListener(() => log.Add("end"));
        door.CloseEvent.AddListener(() => log.Add("close"));
        return (door, log);
    }

    [Theory]
    [InlineData(DoorBehavior.ChangeType.Position)]
    [InlineData(DoorBehavior.ChangeType.Rotation)]
    [InlineData(DoorBehavior.ChangeType.Both)]
    public void OpeningAndClosingRaiseTheirEventsInOrderAndEndExactlyOnThePose(DoorBehavior.ChangeType type)
    {
        using var e = new TestEngine();
        var (door, log) = Door(type);
        e.Step();
        // Kick without an argument flips the state: this one opens, the next one closes. Open
        // changes at once, while the pose follows over the coming frames.
        door.Kick();
        Assert.True(door.Open);
        Assert.Equal(new[] { "open", "start" }, log);
        e.Step(120);
        Assert.Equal(new[] { "open", "start", "end" }, log);
        // The comparison is exact, so the movement has to finish on the target itself and not
        // merely near it.
        if (type != DoorBehavior.ChangeType.Rotation) Assert.Equal(door.OpenPostion, door.Transform.LocalPosition);
        if (type != DoorBehavior.ChangeType.Position) Assert.Equal(door.OpenRotation, door.Transform.LocalRotation);

        log.Clear();
        door.Kick();
        Assert.False(door.Open);
        Assert.Equal(new[] { "start" }, log);
        e.Step(120);
        // The events are not symmetrical: "open" is raised as opening begins, but "close" only
        // after the closing movement has ended.
        Assert.Equal(new[] { "start", "end", "close" }, log);
        Assert.Equal(Vector3.Zero, door.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
    }

    [Fact]
    public void ADoorClosingToZeroFrom359AndAHalfDegreesEndsItsMovement()
    {
        using var e = new TestEngine();
        var (door, log) = Door(DoorBehavior.ChangeType.Rotation);
        e.Step();
        door.Transform.LocalRotation = MathUtil.Euler(0, 359.5f, 0);
        // Setting the flag directly raises no event, so the log holds only what the closing kick
        // causes. The door stands half a degree from zero the short way round, although the plain
        // numbers differ by 359.5.
        door.Open = true;
        // No frame is stepped after this call, so all three events have to come from within Kick.
        door.Kick(false);
        Assert.Equal(new[] { "start", "end", "close" }, log); // within the arrival angle: done in the same step
        Assert.Equal(Quaternion.Identity, door.Transform.LocalRotation);
    }

    [Fact]
    public void TheSeatRecordIsFilledFromTheDoorAndSeatHierarchies()
    {
        using var e = new TestEngine();
        var door = new SceneObject("Door");
        door.AddComponent<DoorBehavior>();
        var inside = new SceneObject("InDoorButton", door.Transform);
        var outside = new SceneObject("OutDoorButton", door.Transform);
        var windowAnchor = new SceneObject("WindowButton", door.Transform);
        // The window is a DoorBehavior too, on a child of the door, so the two must not be mixed
        // up.
        var window = new SceneObject("Window", door.Transform).AddComponent<DoorBehavior>();
        var seat = new SceneObject("Seat");
        var seatBtn = new SceneObject("SeatButton", seat.Transform);
        var outBtn = new SceneObject("GetOutButton", seat.Transform);
        var outPlace = new SceneObject("GetOutPlace", seat.Transform);
        var cam = new SceneObject("SeatCamera", seat.Transform);
        // SeatPos is set before SetSetButtons, because the seat's parts hang under that transform
        // and not under the door.
        var details = door.AddComponent<CarDoorDetails>(d => d.SeatPos = seat.Transform);
        details.SetSetButtons();
        var b = details.buttons;
        Assert.Same(door.GetComponent<DoorBehavior>(), b.DoorBehavior);
        Assert.Same(window, b.WindowBehavior);
        Assert.Same(inside.Transform, b.In_DoorButtonPos);
        Assert.Same(outside.Transform, b.Out_DoorButtonPos);
        Assert.Same(windowAnchor.Transform, b.WindowButtonPos);
        Assert.Same(seatBtn.Transform, b.SeatButtonPos);
        Assert.Same(outBtn.Transform, b.GetOutButtonPos);
        Assert.Same(outPlace.Transform, b.GetingOutPosition);
        Assert.Same(cam, b.Camera);
        // A new object starts active, so it is the filling that switched the seat camera off.
        Assert.False(cam.ActiveSelf);
    }
}
