/*
 * Builds a walker, its touch controls and load places by hand, then runs frames to check looking,
 * walking, sinking and carrying. Each test opens a UI fixture first, and those with load places
 * also build the world button layer before creating them. A load passes from a place to the
 * walker's hands and on to another place, or is dropped and destroyed; the tests follow it through
 * its parent, the holding flags and the buttons shown. Button visibility is checked after a frame
 * has run or right after a load changes hands.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Ui;

namespace CityDrive.Game.Tests.Vehicles;

public class WalkerTests
{
    /// <summary>A walker with a camera, a hand place, a drop button and the touch controls it reads.</summary>
    internal static FPS_Controller Walker(Vector3 at, bool ground = true)
    {
        // The box is 1 thick and centred at -0.5, so its top lies at y = 0 and the walkers placed
        // at 0.05 start just above it. Without ground the walker has nothing to land on.
        if (ground)
        {
            var g = new SceneObject("Ground");
            g.AddComponent<BoxCollider>(c => { c.Size = new Vector3(200, 1, 200); c.Center = new Vector3(0, -0.5f, 0); });
        }
        var canvas = Widgets.NewCanvas("Walking");
        var pad = Widgets.NewImage("View", canvas, Color.Clear);
        // The pad and the stick take their names from the controller's own constants, so both
        // sides use the same keys.
        pad.SceneObject.AddComponent<MB_TouchPad>(p => p.Name = FPS_Controller.ViewPad);
        var stick = Widgets.NewImage("Walk", canvas, Color.Clear);
        stick.SceneObject.AddComponent<MB_Joystick>(j => j.Name = FPS_Controller.WalkJoystick);
        var drop = Widgets.NewButton("Drop", canvas, "x");
        var manager = canvas.SceneObject.AddComponent<MB_InputManager>();

        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = at;
        var cc = player.AddComponent<CharacterController>();
        var cam = new SceneObject("Camera", player.Transform);
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var hands = new SceneObject("Hands", cam.Transform);
        hands.Transform.LocalPosition = new Vector3(0, -0.4f, 0.6f);
        // The expected numbers in the tests rest on these values: pitch from -60 to 70, walk speed
        // 2, and gravity 1, which is multiplied by the walk speed.
        return player.AddComponent<FPS_Controller>(w =>
        {
            w.camera = cam.Transform; w.characterController = cc; w.inputManager = manager; w.HolderPlace = hands.Transform;
            w.DeleteBarButton = drop.SceneObject; w.XRotationClamp = new Vector2(-60, 70); w.RotationSpeed = 1; w.WalkSpeed = 2; w.Gravity = 1;
        });
    }

    [Fact]
    public void PitchStopsAtTheClampAndYawAccumulatesPastAFullTurn()
    {
        using var f = new UiGameFixture();
        // With sensitivity and rotation speed both 1, a mouse delta of 50 turns the walker by 50,
        // so ten frames give 500.
        KsData.Data.Sensetivity = 1f;
        var w = Walker(new Vector3(0, 0.05f, 0));
        f.Frame();
        for (int i = 0; i < 10; i++) f.Frame(s => { s.MouseButtons[1] = true; s.MouseDelta = new Vector2(50, -200); });
        Assert.Equal(-60f, w.X_Look); // the mouse moved up: the walker looks up to the clamp
        // Yaw is kept as a running total: 500 stays 500 and is not wrapped to 140.
        Assert.Equal(500f, w.Y_Look);
        // The ten frames ask for 4000 downwards, far more than the 130 between the two clamps, so
        // the pitch must end exactly on the upper one.
        for (int i = 0; i < 10; i++) f.Frame(s => { s.MouseButtons[1] = true; s.MouseDelta = new Vector2(0, 400); });
        Assert.Equal(70f, w.X_Look);
    }

    [Fact]
    public void TheWalkerMovesAlongTheCamerasYawAndSinksByGravityTimesWalkSpeed()
    {
        using var f = new UiGameFixture();
        var w = Walker(new Vector3(0, 0.05f, 0));
        // The look value and the camera's rotation are set to the same yaw, so they agree before
        // the first frame. At 90 degrees forward is +X, which is why X should grow and Z stay near
        // zero.
        w.Y_Look = 90;
        w.camera!.LocalRotation = MathUtil.Euler(0, 90, 0);
        f.Frame();
        var start = w.Transform.Position;
        f.Frame(s => s.SetKey(Key.W, true));
        // With the frame that pressed W this makes 60 frames, about one second, so a speed of 2
        // should cover about 2 m.
        f.Frames(59);
        f.Frame(s => s.SetKey(Key.W, false));
        var moved = w.Transform.Position - start;
        Assert.InRange(moved.X, 1.8f, 2.2f);
        Assert.InRange(MathF.Abs(moved.Z), 0, 0.05f);

        // This walker hangs at a height of 20, well above the first one's ground, so nothing stops
        // it during the 60 frames.
        var floating = Walker(new Vector3(50, 20, 50), ground: false);
        f.Frame();
        float y0 = floating.Transform.Position.Y;
        f.Frames(60);
        // The sink rate is constant, not accelerating: gravity 1 times walk speed 2 over one
        // second gives 2 m.
        Assert.Equal(y0 - 2f, floating.Transform.Position.Y, 2);
    }

    /// <summary>
    /// A load is created even when the place is to be empty. It then lies loose, without a parent,
    /// and the caller has to deal with it.
    /// </summary>
    private static (BarHolder place, SceneObject load) Place(Vector3 at, bool withLoad)
    {
        var o = new SceneObject("Place");
        o.Transform.Position = at;
        var template = WorldButtonLayer.ButtonTemplate();
        VirtualButton Btn(string n) => new SceneObject(n, o.Transform).AddComponent<VirtualButton>(v => v.ButtonUI = template);
        var put = Btn("Put");
        var get = Btn("Get");
        var highlight = new SceneObject("Highlight", o.Transform);
        var load = CargoLoads.Create("Crate 7", CargoKind.Crate);
        var place = o.AddComponent<BarHolder>(b => { b.PutButton = put; b.GetButton = get; b.HighlightMesh = highlight; });
        // The parent and the Bar field are set together, so the hierarchy and the place's own
        // record agree. With keepWorld false the load keeps its local pose and so moves to the
        // place.
        if (withLoad) { load.Transform.SetParent(o.Transform, keepWorld: false); place.Bar = load; }
        return (place, load);
    }

    [Fact]
    public void TakingFromAPlaceFlipsItsButtonsAndShowsTheDropButtonAndPuttingResetsTheScale()
    {
        using var f = new UiGameFixture();
        WorldButtonLayer.Build();
        var w = Walker(new Vector3(0, 0.05f, 0));
        var (a, load) = Place(new Vector3(0, 0, 3), withLoad: true);
        var (b, spare) = Place(new Vector3(3, 0, 3), withLoad: false);
        // The second place starts empty, so its unused load is removed and only one load is left
        // to follow.
        SceneObject.Destroy(spare);
        f.Frame();
        Assert.False(a.PutButton!.SceneObject.ActiveSelf);
        Assert.True(a.GetButton!.SceneObject.ActiveSelf);
        Assert.False(w.DeleteBarButton!.ActiveSelf);
        // The counters show that an ignored call raises no event, which the button states alone
        // would not reveal.
        int got = 0, put = 0;
        a.OnGettingBar.AddListener(() => got++);
        b.OnPuttingBar.AddListener(() => put++);

        b.PutBar(); // empty-handed: ignored
        a.GetBar();
        a.GetBar(); // now empty: ignored
        Assert.Equal(1, got);
        Assert.Equal(0, put);
        Assert.True(a.PutButton.SceneObject.ActiveSelf);
        Assert.False(a.GetButton.SceneObject.ActiveSelf);
        Assert.True(a.HighlightMesh!.ActiveSelf);
        Assert.True(w.DeleteBarButton.ActiveSelf);
        Assert.Same(w.HolderPlace, load.Transform.Parent);

        // The scale is changed on purpose; otherwise the check for a scale of one would pass even
        // if putting never reset it.
        load.Transform.LocalScale = new Vector3(2, 2, 2);
        b.PutBar();
        Assert.Equal(1, put);
        Assert.Same(load, b.Bar);
        Assert.Equal(Vector3.One, load.Transform.LocalScale);
        Assert.False(w.IsHoldingBar);
        Assert.False(w.DeleteBarButton.ActiveSelf);
    }

    [Fact]
    public void ASeatedPlayerCannotReachALoadPlaceAndItsButtonsHide()
    {
        using var f = new UiGameFixture();
        WorldButtonLayer.Build();
        var w = Walker(new Vector3(0, 0.05f, 0));
        var (a, _) = Place(new Vector3(0, 0, 3), withLoad: true);
        f.Frame();
        Assert.True(a.GetButton!.SceneObject.ActiveSelf);

        // Switching off the walker's object stands for sitting in the car. The place reacts during
        // the next frame, so one has to run before the buttons are checked.
        w.SceneObject.SetActive(false); // seated in the car
        f.Frame();
        Assert.False(a.GetButton.SceneObject.ActiveSelf);
        Assert.False(a.PutButton!.SceneObject.ActiveSelf);
        a.GetBar(); // a press that still arrives (a key, a stale click) takes nothing
        Assert.True(a.IsHoldingBar);
        Assert.False(w.IsHoldingBar);

        w.SceneObject.SetActive(true);
        // The load was never taken, so once the walker is back the same button returns and the
        // same call succeeds.
        f.Frame();
        Assert.True(a.GetButton.SceneObject.ActiveSelf);
        a.GetBar();
        Assert.True(w.IsHoldingBar);
    }

    [Fact]
    public void DroppingTheLoadReportsItsNameBeforeItIsDestroyed()
    {
        using var f = new UiGameFixture();
        var w = Walker(new Vector3(0, 0.05f, 0));
        f.Frame();
        var load = CargoLoads.Create("Box 3", CargoKind.Box);
        w.GetBar(load);
        string? reported = null;
        // Starts as true so that the test also fails if the listener never runs. The listener
        // samples the state at the moment of the report, because after the click the load is
        // destroyed either way.
        bool destroyedWhenReported = true;
        w.OnDestroyingBar.AddListener(n => { reported = n; destroyedWhenReported = load.IsDestroyed; });
        f.Click(w.DeleteBarButton!.GetComponent<Button>()!);
        Assert.Equal("Box 3", reported);
        Assert.False(destroyedWhenReported);
        Assert.True(load.IsDestroyed);
        Assert.False(w.IsHoldingBar);
    }
}
