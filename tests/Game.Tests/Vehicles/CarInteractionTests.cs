/*
 * Exercises the car's interaction controller through a rig holding a car, a walker and a camera,
 * and then the tutorial component that takes the controller's place. Tests act by clicking
 * buttons, pressing keys or calling the controller, run frames so that doors move and buttons are
 * placed again, and then check which buttons show and what state the player is in. Checks made
 * right after an action, with no frame between, are deliberate: they separate what happens at once
 * from what takes time.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Tests.Ui;
using static CityDrive.Game.Tests.Vehicles.CarRig;

namespace CityDrive.Game.Tests.Vehicles;

public class CarInteractionTests
{
    /// <summary>
    /// The init callback configures the controller as the rig is built, and two frames then place
    /// the buttons. A tuple cannot be declared with using, so each test hands the fixture to a
    /// discard-like variable that disposes it at the end.
    /// </summary>
    private static (UiGameFixture f, CarRig r) Start(Action<CarInteractionController>? init = null)
    {
        var f = new UiGameFixture();
        var r = new CarRig(init);
        f.Frames(2);
        return (f, r);
    }

    [Fact]
    public void OnFootAClosedDoorShowsOnlyItsOutsideButtonAndOpeningItOffersTheSeat()
    {
        var (f, r) = Start();
        using var _ = f;
        var left = r.Seat(0);
        Assert.True(Shown(left.Out_DoorButton));
        Assert.False(Shown(left.SeatButton));
        Assert.False(Shown(r.Seat(1).Out_DoorButton)); // the far door is out of reach
        Assert.True(Shown(r.C.TrunkButton) && Shown(r.C.HoodButton) && Shown(r.C.CleaningButton));
        Assert.False(Shown(r.C.CarFixingButton));
        Assert.False(Shown(r.C.HornButton));
        Assert.False(Shown(r.Values.CameraButton)); // the view switch is for the car only

        f.Click(left.Out_DoorButton!.GetComponent<Button>()!);
        // The seat is offered through an open door, so the door gets thirty frames to swing before
        // the buttons are read.
        f.Frames(30);
        Assert.True(left.DoorBehavior!.Open);
        Assert.True(Shown(left.SeatButton));
        Assert.True(Shown(left.Out_DoorButton));
    }

    [Theory]
    [InlineData(3.99f, true)]
    [InlineData(4f, false)]
    [InlineData(-1f, false)]
    [InlineData(-50f, false)]
    public void AWorldButtonShowsOnlyInFrontOfTheCameraAndStrictlyWithinReach(float along, bool shown)
    {
        var (f, r) = Start();
        using var _ = f;
        var cam = r.Camera.Transform;
        var anchor = new SceneObject("Anchor");
        // The anchor lies on the camera's own axis, so its distance is the absolute value of
        // along. At -1 it is well within the reach of 4, so being hidden there can only come from
        // lying behind the camera.
        anchor.Transform.Position = cam.Position + cam.Forward * along;
        var button = r.C.HornButton!;
        r.C.ShowButton(button, anchor.Transform, 4f, true, true);
        Assert.Equal(shown, button.ActiveSelf);
        // The overload without a distance: 4 and 3.99 both show now, while -1 and -50 stay hidden.
        r.C.ShowButton(button, anchor.Transform, true, true);
        Assert.Equal(along > 0, button.ActiveSelf); // without a reach only the side of the camera counts
    }

    [Fact]
    public void GettingInWhileCarryingALoadIsRefusedWithAPopupAndNoEvent()
    {
        var (f, r) = Start();
        using var _ = f;
        r.Walker.GetBar(CargoLoads.Create("Box", CargoKind.Box));
        // Counts every raise, whatever its argument, so that a refused attempt cannot slip through
        // by reporting false.
        int events = 0;
        r.C.OnEnterCar.AddListener(_ => events++);
        r.C.GetIn(0);
        f.Frame();
        Assert.False(r.C.InCar);
        Assert.Equal(0, events);
        Assert.True(r.Walker.SceneObject.ActiveSelf);
        Assert.Equal(VehicleTexts.CarryingLoadText, r.PopupTitle.Text);
        // Single fails on none as well as on several, so one refusal must give exactly one popup.
        var popup = SceneObject.FindFirst<Qel_Notification>()!.CurrentNotifications.Single();
        Assert.Equal((1, 2f, ""), (popup.Type, popup.ShowTime, popup.Description));
    }

    [Fact]
    public void InTheDriversSeatTheDashboardShowsAndTheGetOutButtonWaitsForTheOpenDoor()
    {
        var (f, r) = Start();
        using var _ = f;
        // Starts as null so that an event that never came can be told from one raised with false.
        bool? entered = null;
        r.C.OnEnterCar.AddListener(v => entered = v);
        r.C.GetIn(0);
        f.Frames(2);
        Assert.True(entered);
        Assert.True(r.C.InCar);
        Assert.False(r.Walker.SceneObject.ActiveSelf);
        // The camera hangs under the car while the player is seated and goes back under the walker
        // some frames after getting out.
        Assert.Same(r.C.Transform, r.Camera.Transform.Parent);
        Assert.True(r.Values.CarControllerUI!.ActiveSelf);
        Assert.False(r.Values.PlayerControllerUI!.ActiveSelf);
        Assert.True(Shown(r.Values.CameraButton));
        Assert.False(Shown(r.Seat(0).GetOutButton));
        Assert.False(Shown(r.C.TrunkButton));

        r.Seat(0).DoorBehavior!.Kick();
        f.Frames(30);
        Assert.True(Shown(r.Seat(0).GetOutButton));
        r.Seat(0).GetOutButton!.GetComponent<Button>()!.Press();
        // No frame has run since the press, so the event, the seat state and the walker's position
        // must all change within the click itself, while walking is still held back.
        Assert.False(entered);
        Assert.False(r.C.InCar);
        Assert.True(r.Walker.SceneObject.ActiveSelf);
        Assert.False(r.Walker.Enabled); // it walks again a moment later
        Assert.Equal(r.Seat(0).GetingOutPosition!.Position, r.Walker.Transform.Position);
        f.Frames(8);
        Assert.True(r.Walker.Enabled);
        Assert.Same(r.Walker.Transform, r.Camera.Transform.Parent);
        Assert.False(Shown(r.Values.CameraButton));
    }

    [Fact]
    public void APassengerSeatShowsNoDashboardAndSeatsSwitchAroundTheRing()
    {
        var (f, r) = Start();
        using var _ = f;
        r.C.GetIn(1);
        f.Frame();
        Assert.Same(r.Seat(1), r.C.CurrentSeat);
        // The rig's two seats form a ring: after seat 1 comes seat 0, and after seat 0 comes seat
        // 1 again.
        Assert.Same(r.Seat(0), r.C.NextSeat);
        Assert.False(r.Values.CarControllerUI!.ActiveSelf);
        // These belong to the driver, so a passenger must not see them even though the player is
        // in the car.
        Assert.False(Shown(r.C.HornButton) || Shown(r.C.StartButton) || Shown(r.C.CleaningButton));

        r.C.GetIn(r.C.NextSeat!);
        f.Frame();
        Assert.Same(r.Seat(0), r.C.CurrentSeat);
        Assert.Same(r.Seat(1), r.C.NextSeat);
        Assert.True(r.Values.CarControllerUI.ActiveSelf);
        Assert.True(Shown(r.C.HornButton));
    }

    [Fact]
    public void TheCameraButtonKeepsTheInCarStateAndThirdPersonPausesThePlacement()
    {
        var (f, r) = Start();
        using var _ = f;
        r.C.ChangeCameraButton(); // on foot: the view changes, the player stays on foot
        Assert.False(r.C.InCar);
        Assert.True(r.Values.PlayerControllerUI!.ActiveSelf);
        // A second switch undoes the first, so that getting in starts from the normal view.
        r.C.ChangeCameraButton();

        r.C.GetIn(0);
        f.Frame();
        r.Values.CameraButton!.GetComponent<Button>()!.Press();
        Assert.True(r.C.ThirdPerson);
        Assert.True(r.Values.ThirPersonCamera!.ActiveSelf);
        Assert.True(r.C.InCar);
        Assert.False(Shown(r.Seat(0).In_DoorButton) || Shown(r.C.HornButton));
        // Buttons are placed frame by frame, so one hidden by the switch could come back on the
        // next frame. Running three more shows that placement really pauses.
        f.Frames(3);
        Assert.False(Shown(r.Seat(0).In_DoorButton)); // placement waits while in third person
        r.Values.CameraButton.GetComponent<Button>()!.Press();
        f.Frame();
        Assert.False(r.C.ThirdPerson);
        Assert.True(Shown(r.Seat(0).In_DoorButton));
    }

    [Fact]
    public void TheCleaningButtonOpensTheCameraOfWhereTheLastButtonSetWasMade()
    {
        var (f, r) = Start();
        using var _ = f;
        r.C.GetIn(0);
        f.Frame();
        r.C.CleaningButton!.GetComponent<Button>()!.Press();
        Assert.True(r.C.IsCleaning);
        // Camera 1 belongs to the button set made in the car, and camera 0 to the one made on
        // foot.
        Assert.True(r.C.CleaningCameras[1].ActiveSelf);
        Assert.True(r.Values.ExitCleaningCameraButton!.ActiveSelf);
        Assert.False(r.Values.CarControllerUI!.ActiveSelf);
        r.Values.ExitCleaningCameraButton.GetComponent<Button>()!.Press();
        Assert.False(r.C.IsCleaning);
        Assert.False(r.C.CleaningCameras[1].ActiveSelf);

        // The player has not got out, yet the outside camera must open: the choice follows the
        // last SetButton call. The button is then activated by hand so that the press works
        // whatever that call left visible.
        r.C.SetButton(false);
        r.C.CleaningButton.SetActive(true);
        r.C.CleaningButton.GetComponent<Button>()!.Press();
        Assert.True(r.C.CleaningCameras[0].ActiveSelf);
    }

    [Fact]
    public void OnFootTheCleaningButtonSaysCleanOpensTheCleaningViewAndHidesWhileALoadIsCarried()
    {
        var (f, r) = Start();
        using var _ = f;
        Assert.True(Shown(r.C.CleaningButton));
        Assert.Equal(VehicleTexts.CleaningText, r.C.CleaningButton!.GetComponentInChildren<Label>()!.Text);

        // The load changes what the player is offered: cleaning disappears and the boot stays, and
        // both rules are applied on the next frame.
        r.Walker.GetBar(CargoLoads.Create("Box", CargoKind.Box));
        f.Frame();
        Assert.False(Shown(r.C.CleaningButton), "a player with a load has come for the boot");
        Assert.True(Shown(r.C.TrunkButton));
        r.Walker.DeleteBar();
        f.Frame();
        f.Click(r.C.CleaningButton.GetComponent<Button>()!);
        Assert.True(r.C.IsCleaning);
        Assert.True(r.C.CleaningCameras[0].ActiveSelf);
    }

    [Fact]
    public void TheWipersCleanOnlyZoneTwoDownToTheHandFloorUntilSwitchedOff()
    {
        var (f, r) = Start();
        using var _ = f;
        r.Dirt.SetDirt(0.9f);
        // SetWiper is a toggle: the same call starts the wiping here and stops it further down.
        r.C.SetWiper();
        Assert.True(r.C.WiperAnimators.All(w => w.GetBool(CarInteractionController.WipeParameter)));
        f.Frames(20);
        // Twenty frames are enough to reach the floor of 0.3 and stay there. The other two zones
        // keep 0.9, and the zone object must agree with the stored data.
        Assert.Equal(new[] { 0.9f, 0.9f, 0.3f }, r.Dirt.data.infos.Select(z => z.Dirt));
        Assert.Equal(0.3f, r.Zones[2].GetDirtValue());
        r.C.SetWiper();
        Assert.False(r.C.WiperAnimators[0].GetBool(CarInteractionController.WipeParameter));
        // Zone 2 is made dirty again after switching off; if the wipers were still working, the
        // next five frames would lower it.
        r.Dirt.SetDirt(0.9f, 2);
        f.Frames(5);
        Assert.Equal(0.9f, r.Dirt.data.infos[2].Dirt);
    }

    [Fact]
    public void TheTrunksLoadPlaceShowsOnlyWhileTheTrunkIsOpenAndTheCarHasItsSoundsAndHandbrake()
    {
        var (f, r) = Start();
        using var _ = f;
        var place = r.C.BarHolder!.SceneObject;
        Assert.False(place.ActiveSelf);
        r.C.TrunkBehavior!.Kick();
        // The place appears as soon as the trunk is kicked open, before any frame. When closing,
        // it is checked only after the trunk has had time to come down.
        Assert.True(place.ActiveSelf);
        f.Frames(30);
        r.C.TrunkBehavior.Kick();
        f.Frames(30);
        Assert.False(place.ActiveSelf);

        // The sound objects are found by name beneath the moving parts, so renaming one breaks
        // these lookups.
        var door = r.Seat(0).DoorBehavior!.Transform;
        Assert.NotNull(door.Find("Door Audio")?.SceneObject.GetComponent<AudioSource>());
        Assert.True(door.Find("Window Audio")!.SceneObject.GetComponent<AudioSource>()!.Loop);
        Assert.NotNull(r.C.TrunkBehavior.Transform.Find("Trunk AudioSource"));
        Assert.NotNull(r.C.HoodBehavior!.Transform.Find("Hood AudioSource"));
        Assert.Same(r.C.BrakeButton!.GetComponent<DrivingControlButton>(), r.Driving.SecondHandbrakeButton);
    }

    [Fact]
    public void InShowModeTheTrunkOpensWithoutItsLoadPlace()
    {
        // Show mode goes in through the callback so that it is set before the first frames run.
        var (f, r) = Start(c => c.ShowMode = true);
        using var _ = f;
        r.C.TrunkBehavior!.Kick();
        // No frame is needed before this check, because outside show mode the place appears at
        // once on the same kick.
        Assert.False(r.C.BarHolder!.SceneObject.ActiveSelf);
        Assert.False(Shown(r.C.CleaningButton));
    }

    [Fact]
    public void AnyOpenWindowCountsEvenWhileItIsStillMoving()
    {
        var (f, r) = Start();
        using var _ = f;
        Assert.False(r.C.IsAnyWindowOpen());
        r.Seat(1).WindowBehavior!.Kick();
        // No frame has run since the kick, so the window has only begun to move. It is also the
        // passenger's, so the answer must not rest on the driver's side alone.
        Assert.True(r.C.IsAnyWindowOpen());
    }

    [Fact]
    public void CarryingALoadTheInteractKeySaysWhyAndOpensNoDoorAndAWalkAwayCallsTheSeatOff()
    {
        var (f, r) = Start();
        using var _ = f;
        r.Walker.GetBar(CargoLoads.Create("Box", CargoKind.Box));
        // Key down for one frame and up in the next makes one press. The thirty frames after it
        // would let a wrongly opened door finish and seat the player.
        f.Frame(s => s.SetKey(Key.E, true));
        f.Frame(s => s.SetKey(Key.E, false));
        f.Frames(30);
        Assert.False(r.C.InCar);
        Assert.False(r.Seat(0).DoorBehavior!.Open);
        Assert.Equal(VehicleTexts.CarryingLoadText, r.PopupTitle.Text);

        r.Walker.DeleteBar();
        f.Frame(s => s.SetKey(Key.E, true));
        f.Frame(s => s.SetKey(Key.E, false));
        // The first press opens the door at once, but the seat is taken only later. That gap is
        // what makes it possible to call it off by walking away.
        Assert.True(r.Seat(0).DoorBehavior!.Open);
        r.Walker.Transform.Position += new Vector3(0, 0, -2f); // walked off while the door swung
        f.Frames(30);
        Assert.False(r.C.InCar);
    }

    [Fact]
    public void FromBehindTheCarTheInteractKeyGetsOutThroughTheDoorAtOnce()
    {
        var (f, r) = Start();
        using var _ = f;
        r.C.GetIn(0);
        f.Frame();
        f.Frame(s => s.SetKey(Key.C, true));
        f.Frame(s => s.SetKey(Key.C, false));
        Assert.True(r.C.ThirdPerson);
        // Makes sure that the door starts shut, so that finding it open afterwards is the work of
        // the interact key.
        Assert.False(r.Seat(0).DoorBehavior!.Open);
        f.Frame(s => s.SetKey(Key.E, true));
        f.Frame(s => s.SetKey(Key.E, false));
        // Checked straight after the press, without frames for a swing: from outside the car the
        // player does not wait for the door, and the view returns to normal as well.
        Assert.False(r.C.InCar);
        Assert.False(r.C.ThirdPerson);
        Assert.True(r.Seat(0).DoorBehavior!.Open);
        Assert.True(r.Walker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SeatedTheDoorShutsByItselfItsInsideButtonOpensItAndNoGetInButtonShows()
    {
        var (f, r) = Start();
        using var _ = f;
        f.Click(r.Seat(0).Out_DoorButton!.GetComponent<Button>()!);
        f.Frames(30);
        f.Click(r.Seat(0).SeatButton!.GetComponent<Button>()!);
        Assert.True(r.C.InCar);
        // The door counts as closed as soon as the player sits down, before its swing has ended.
        Assert.False(r.Seat(0).DoorBehavior!.Open);
        // Waits out the swing, so that a button returning once the door is at rest would be
        // caught.
        f.Frames(30);
        foreach (var seat in r.C.DoorButtonPositions) Assert.False(Shown(seat.SeatButton));
        Assert.False(Shown(r.Seat(0).GetOutButton));
        f.Click(r.Seat(0).In_DoorButton!.GetComponent<Button>()!);
        f.Frames(30);
        Assert.True(r.Seat(0).DoorBehavior!.Open);
        Assert.True(Shown(r.Seat(0).GetOutButton));
        // An open door offers the seat to a player on foot, but one who is already seated must be
        // offered the way out and nothing else.
        foreach (var seat in r.C.DoorButtonPositions) Assert.False(Shown(seat.SeatButton));
    }
}

/// <summary>
/// Covers the lesson component added to a car that already has a controller. It disables the
/// controller and shows buttons by its own flags, which a test raises one at a time to stand for
/// the tutorial's progress.
/// </summary>
public class CarInteractionToturialTests
{
    [Fact]
    public void TheTutorialSwitchesTheControllerOffShowsWhatItAllowsAndHidesAllOnGettingIn()
    {
        using var f = new UiGameFixture();
        var r = new CarRig();
        var tutorial = r.C.SceneObject.AddComponent<CarInteractionToturial>();
        f.Frames(3);
        Assert.False(r.C.Enabled);
        // No flag is raised yet, so nothing shows, although the controller would offer all three
        // from this spot.
        Assert.False(Shown(r.Seat(0).Out_DoorButton) || Shown(r.C.TrunkButton) || Shown(r.C.CleaningButton));

        // The flags take effect on the next frame. The hood's flag stays down, so its button must
        // remain hidden.
        tutorial.Maindoor = true;
        tutorial.CleaningButton = true;
        f.Frame();
        Assert.True(Shown(r.Seat(0).Out_DoorButton));
        Assert.True(Shown(r.C.CleaningButton));
        Assert.False(Shown(r.C.HoodButton));

        r.Seat(0).DoorBehavior!.Kick();
        f.Frames(30);
        r.Seat(0).SeatButton!.GetComponent<Button>()!.Press();
        Assert.True(r.C.InCar);
        // Getting in hides the buttons within the press itself. The start button is left out
        // because it is the one the lesson shows next.
        Assert.All(r.C.CarLevelButtons().Where(b => b != r.C.StartButton), b => Assert.False(Shown(b)));
        f.Frame();
        Assert.True(Shown(r.C.StartButton)); // the tutorial's next step: start the engine
        // Seated, the door the player came in by can be closed; no get-in button floats over the dashboard.
        Assert.True(Shown(r.Seat(0).In_DoorButton));
        Assert.False(Shown(r.Seat(0).SeatButton) || Shown(r.Seat(0).Out_DoorButton));
    }
}
