/*
 * Builds a walled driving arena in code and puts a started car in it. Register stores Build under
 * the scene's name. Build lays out the light, ground, obstacles and loose boxes, then the car, and
 * after it the follow camera and the TestDrive component, which both take that car as their
 * target. TestDrive starts the engine, then polls the test keys each frame and holds the current
 * car, which a swap replaces. The on-screen buttons are wired separately, through
 * MobileDrivingControls.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Game.Dev;

/// <summary>
/// "TestTrack": flat ground, a ramp, walls, loose boxes and a car with its engine started, to feel the handling.
/// Keys: W/S or arrows gas and brake, A/D or arrows steer, Space handbrake, Left Shift nitrous, Z/X gear down/up
/// (manual gears), L low beams, K high beams, H horn, R reset the car, G automatic/manual gears, F drift preset,
/// C the next of the game's cars.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    // Editor values of the scene, in one place.
    private const float GroundSize = 400f;
    /// <summary>
    /// Half the side of the walled square: the outer walls stand at plus and minus 150, inside the
    /// ground, which reaches 200 each way.
    /// </summary>
    private const float ArenaHalf = 150f;
    private const int LooseBoxes = 24;
    private const float ClipDistance = 120f;
    /// <summary>
    /// In line with the ramp and 80 short of its centre, so driving straight ahead leads onto it;
    /// the loose boxes lie to one side, at x -12 to -6.
    /// </summary>
    private static readonly Vector3 CarStart = new(0, 0.3f, -40f);
    private static readonly Vector3 RampAt = new(0, 0, 40f);
    /// <summary>
    /// Negative pitch lifts the far end. A slab 18 long at 11 degrees rises 18 * sin 11, about 3.4,
    /// which is the height of the "Ramp Top" block, so change the two together.
    /// </summary>
    private const float RampPitch = -11f;

    public static void Register(EngineContext ctx) => ctx.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // Build is given only the scene, so the context comes from EngineContext.Current.
        var settings = RenderSettings.Of(EngineContext.Current);
        var sunObj = new SceneObject("Sun");
        sunObj.Transform.Rotation = MathUtil.Euler(50, -30, 0);
        settings.Sun = sunObj.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.1f; l.Shadows = true; });

        var asphalt = new Material(new Color(0.27f, 0.28f, 0.3f), "Asphalt");
        var concrete = new Material(new Color(0.7f, 0.68f, 0.62f), "Concrete");
        var crate = new Material(new Color(0.72f, 0.5f, 0.25f), "Crate");

        // The centre is half the slab's thickness below zero, which puts the driving surface at y
        // = 0; the heights below count from there.
        Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(GroundSize, 1, GroundSize), asphalt);
        var ramp = Solid("Ramp", RampAt + new Vector3(0, 1.6f, 0), new Vector3(10, 0.6f, 18), concrete);
        ramp.Transform.Rotation = MathUtil.Euler(RampPitch, 0, 0);
        // Its near face is at z = 40 + 13.9 - 5 = 48.9, just past the tilted ramp's end at about
        // 40 + 9 * cos 11 = 48.8.
        Solid("Ramp Top", RampAt + new Vector3(0, 1.7f, 13.9f), new Vector3(10, 3.4f, 10), concrete);
        // Four walls close the arena, then two free-standing ones inside it serve as obstacles.
        // Each centre is half the wall's height, so they stand on the ground.
        foreach (var (pos, size) in new[]
        {
            (new Vector3(0, 1.5f, ArenaHalf), new Vector3(ArenaHalf * 2, 3, 1)),
            (new Vector3(0, 1.5f, -ArenaHalf), new Vector3(ArenaHalf * 2, 3, 1)),
            (new Vector3(ArenaHalf, 1.5f, 0), new Vector3(1, 3, ArenaHalf * 2)),
            (new Vector3(-ArenaHalf, 1.5f, 0), new Vector3(1, 3, ArenaHalf * 2)),
            (new Vector3(-40, 1.5f, 0), new Vector3(1, 3, 40)),
            (new Vector3(40, 2.5f, 10), new Vector3(20, 5, 1)),
        })
            Solid("Wall", pos, size, concrete);

        var boxMesh = MeshBuilder.Box(Vector3.One);
        for (int i = 0; i < LooseBoxes; i++)
        {
            var b = new SceneObject($"Box {i}");
            // Six columns, and integer division gives four rows: box 13 is column 1, row 2, at x =
            // -10.8, y = 2.6. Spacing above the box size of 1 leaves small gaps, so neighbours
            // don't start overlapped.
            b.Transform.Position = new Vector3(-12 + (i % 6) * 1.2f, 0.5f + (i / 6) * 1.05f, 10f);
            b.AddComponent<BoxCollider>();
            b.AddComponent<Rigidbody>(r => r.Mass = 25f);
            b.AddComponent<MeshRenderer>(r => { r.Mesh = boxMesh; r.SharedMaterial = crate; });
        }

        // The starter car of the game's list, with its own setup and feel; C swaps to the next one.
        CarCatalog.Create();
        // Keep this after CarCatalog.Create. The "!" checks nothing at run time: without a
        // VehicleController, TestDrive would get null and quietly do nothing.
        var car = CarRegistry.Build(CarRegistry.StarterIndex, CarStart, Quaternion.Identity).GetComponent<VehicleController>()!;

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>(c => c.FarClipPlane = 800f);
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<FollowCamera>(f => f.TargetVehicle = car);
        camObj.AddComponent<ManualCameraClipping>(m => CitySettings.ClipEveryLayer(m, ClipDistance));
        CitySettings.AddDiagnostics();

        BuildTouchControls();
        new SceneObject("Test Drive").AddComponent<TestDrive>(d => d.Car = car);
    }

    /// <summary>
    /// Makes a fixed obstacle: no Rigidbody, unlike the boxes. Size goes into both collider and
    /// mesh rather than a scale, so the two must stay equal; a rotation set on the returned object
    /// turns both.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 pos, Vector3 size, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(size); r.SharedMaterial = material; });
        return o;
    }

    /// <summary>On-screen driving buttons for the mouse or a finger.</summary>
    private static void BuildTouchControls()
    {
        var canvas = Widgets.NewCanvas("Driving Controls", sortOrder: 10);
        var controls = canvas.SceneObject.AddComponent<MobileDrivingControls>();
        DrivingControlButton Button(string name, DrivingControl control, Vector2 anchor, Vector2 offset, string label)
        {
            var img = Widgets.NewImage(name, canvas, new Color(1, 1, 1, 0.28f), "rounded_small");
            img.RectTransform.Place(anchor, new Vector2(170, 170), offset);
            img.RectTransform.Pivot = new Vector2(0.5f, 0.5f); // offsets name the button's centre
            Widgets.NewLabel("Label", img, label, 64, align: TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();
            return img.SceneObject.AddComponent<DrivingControlButton>(b => b.Control = control);
        }
        // Anchor y = 1 is the bottom edge, so negative offsets move up. A button of 170 centred
        // 140 from the edge leaves 55 free, and centres 200 apart leave 30 between neighbours.
        controls.LeftButton = Button("Left", DrivingControl.SteerLeft, new Vector2(0, 1), new Vector2(140, -140), "◀");
        controls.RightButton = Button("Right", DrivingControl.SteerRight, new Vector2(0, 1), new Vector2(340, -140), "▶");
        controls.GasButton = Button("Gas", DrivingControl.Gas, new Vector2(1, 1), new Vector2(-140, -140), "▲");
        controls.BrakeButton = Button("Brake", DrivingControl.Brake, new Vector2(1, 1), new Vector2(-340, -140), "▼");
        controls.HandbrakeButton = Button("Handbrake", DrivingControl.Handbrake, new Vector2(1, 1), new Vector2(-240, -330), "P");
    }

    /// <summary>Starts the test car and gives the test-track keys: reset, gear mode and drift preset.</summary>
    private sealed class TestDrive : Component
    {
        public VehicleController? Car;

        protected override void Start()
        {
            if (Car is null) return;
            Car.CanControl = true;
            Car.StartEngine();
        }

        /// <summary>
        /// Handles only the test keys; driving, lights and horn are not read here. GetKeyDown acts
        /// once per press, so holding a key does not toggle repeatedly.
        /// </summary>
        protected override void Update()
        {
            if (Car is null) return;
            var input = Context.Input;
            if (input.GetKeyDown(Key.R)) Car.ResetCar();
            // The returned car replaces the field, so the G check below and later frames act on
            // the new car.
            if (input.GetKeyDown(Key.C)) Car = CarScenes.SwapTestCar(Car);
            // The current mode is read from the car, but the opposite is written to the context's
            // DrivingSettings, not to the car itself.
            if (input.GetKeyDown(Key.G)) DrivingSettings.Of(Context).AutomaticGear = !Car.AutomaticGear;
            if (input.GetKeyDown(Key.F))
            {
                var s = DrivingSettings.Of(Context);
                // Any preset other than the standard one switches back to standard.
                s.SetHandlingPreset(s.HandlingPresetIndex == DrivingSettings.StandardPreset ? DrivingSettings.DriftPreset : DrivingSettings.StandardPreset);
            }
        }
    }
}
