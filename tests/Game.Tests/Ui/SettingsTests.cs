/*
 * Checks the game's settings from the saved record to the running game: what is applied at start,
 * what the settings panel writes, saves and applies, and how the pause menu, phone, debug tools
 * and on-screen wheel tie in. Some tests load the whole city scene in a TestEngine; the others
 * build just the objects they need in a UiGameFixture, often through Rig. KsData.Data is the
 * record in memory, while Saved reads the file, so the two can be told apart. Values meant for
 * start-up must be in the record before the components get their first frames. Frame counts stand
 * for time at 60 frames a second.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

public class SettingsTests
{
    /// <summary>
    /// The file behind the record; its text and write time together show whether a save took place.
    /// </summary>
    private static string GlobalData(UiGameFixture f) => Path.Combine(f.Engine.DataDir, "Global Data");

    /// <summary>
    /// Loads the record from disk again instead of reading KsData.Data, so an assertion on the
    /// result proves that the value was saved and not merely changed in memory.
    /// </summary>
    private static KsSubData Saved(UiGameFixture f) => JsonSaveSystem.LoadData<KsSubData>(KsData.SavePath);

    /// <summary>The appliers the panel reaches, a car, a camera with per-layer distances, traffic and music, and the panel.</summary>
    private sealed class Rig
    {
        public readonly UiGameFixture F;
        public readonly UISettingSetter Panel;
        public readonly Camera Camera;
        public readonly AudioSource Ambient, Ui, Music;
        public readonly TrafficSystem Traffic;
        public readonly MB_TouchPad Pad;

        /// <summary>
        /// Builds the appliers first and the panel last, then runs two frames so that the
        /// components have started. A test that wants other start values has to change KsData.Data
        /// before it creates the Rig. Passing withCar as false leaves the motor sound without
        /// anything to apply it to.
        /// </summary>
        public Rig(UiGameFixture f, bool withCar = true)
        {
            F = f;
            var appliers = new SceneObject("Appliers");
            appliers.AddComponent<Bloom_ColorCorrection>();
            appliers.AddComponent<ResoloutionSetter>();
            appliers.AddComponent<CarControlSetter>();
            var cam = new SceneObject("Camera");
            Camera = cam.AddComponent<Camera>();
            // One distance per layer, with only layer 9 set. Its base of 100 makes results easy to
            // read: a multiplier of 0.5 must give 50 on the camera.
            cam.AddComponent<CullingDistances>(c => { c.LayerDistances = new float[32]; c.LayerDistances[9] = 100; });
            cam.AddComponent<ShowDistanceSetter>();
            Ambient = Sound("Ambient", AudioChannel.Ambient);
            Ambient.SceneObject.AddComponent<EnviromentSoundSetter>();
            Ui = Sound("UI", AudioChannel.UI);
            Ui.SceneObject.AddComponent<UISoundSetter>();
            Music = Sound("Music", AudioChannel.Music);
            Music.SceneObject.AddComponent<MusicPlayer>();
            // Starts at zero cars, so a count seen later can only come from the settings.
            Traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(t => t.NumberOfCars = 0);
            Pad = new SceneObject("Pad").AddComponent<MB_TouchPad>();
            if (withCar) Car();
            Panel = CitySettings.BuildPanel(AudioSynth.Click());
            f.Frames(2);
        }

        /// <summary>
        /// Static and public so that a test can also spawn a car after the panel has bound. The
        /// CarSoundController is what marks the car as a target for the motor volume.
        /// </summary>
        public static VehicleController Car()
        {
            var car = new SceneObject("Car");
            var v = car.AddComponent<VehicleController>();
            car.AddComponent<CarSoundController>();
            return v;
        }

        private static AudioSource Sound(string name, AudioChannel channel) => new SceneObject(name).AddComponent<AudioSource>(a => a.Channel = channel);

        /// <summary>
        /// Changing a control before the panel has bound would reach no listener. Ten frames are
        /// about 0.17 s, and the Bound check makes a late binding fail here instead of in a
        /// confusing later assertion.
        /// </summary>
        public void Open()
        {
            Panel.Open();
            F.Frames(10); // past the 0.1 s the panel waits before it binds
            Assert.True(Panel.Bound);
        }
    }

    /// <summary>
    /// Runs the real city scene on an untouched record, so it pins the default values as well as
    /// the fact that each one reaches its target. Changing a default in the record means changing
    /// the expected number here.
    /// </summary>
    [Fact]
    public void AFreshRecordsCityStartAppliesEveryDefault()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var pp = PostProcessing.Of(t.Ctx);
        Assert.False(pp.Bloom);
        Assert.False(pp.ColorCorrection);
        Assert.Equal(0.9f, pp.RenderScale, 3);
        Assert.Equal(SteeringMode.TouchButtons, DrivingSettings.Of(t.Ctx).SteeringMode);
        Assert.True(SceneObject.FindFirst<CityDayNight>()!.IsNight);
        Assert.All(SceneObject.FindAll<CullingDistances>(includeInactive: true), c => Assert.Equal(1f, c.Multiplier));
        // Every camera that culls by distance follows the view-distance setting.
        Assert.All(SceneObject.FindAll<CullingDistances>(includeInactive: true), c => Assert.NotNull(c.GetComponent<ShowDistanceSetter>()));
        var ambient = SceneObject.FindFirst<EnviromentSoundSetter>()!.GetComponent<AudioSource>()!;
        Assert.True(ambient.IsPlaying);
        Assert.Equal(1f, ambient.Volume);
        Assert.Equal(1f, SceneObject.FindFirst<UISoundSetter>()!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(1f, SceneObject.FindFirst<MusicPlayer>()!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(15, SceneObject.FindFirst<TrafficSystem>()!.NumberOfCars);
        // The visible layout has to agree with the steering mode checked above: touch buttons
        // shown, wheel hidden.
        var driving = SceneObject.FindFirst<SceneValues>()!.CarControllerUI!;
        Assert.True(driving.FindChild("ButtonsLayout")!.ActiveSelf);
        Assert.False(driving.FindChild("WheelLayout")!.ActiveSelf);
        // The panel starts closed, so the search has to include inactive objects to find it.
        Assert.NotNull(SceneObject.FindFirst<UISettingSetter>(includeInactive: true));
        Assert.False(SceneObject.FindFirst<UISettingSetter>(includeInactive: true)!.IsOpen);
    }

    /// <summary>
    /// Each value written here differs from the default that the fresh-record test expects, for
    /// example 4 cars against 15 and a scale of 0.6 against 0.9. A setting that is not applied at
    /// start therefore shows up as its default.
    /// </summary>
    [Fact]
    public void SavedSettingsAreAppliedAtTheCitysStartMusicVolumeAndTrafficToo()
    {
        using var t = new TestEngine();
        var d = KsData.Data;
        d.Bloom = true; d.ColorCorrection = true; d.Resoloution = 0.6f; d.ShowDistance = 0.5f; d.MusicSound = 0.3f; d.EnviromentSound = 0.2f;
        d.UISound = 0.4f; d.NumberOfTrafficCars = 4; d.ContorlrType = 0; d.IsNight = false;
        // Saved before the scene is loaded, because the appliers take their values while the city
        // starts.
        KsData.SaveData();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var pp = PostProcessing.Of(t.Ctx);
        Assert.True(pp.Bloom && pp.ColorCorrection);
        Assert.Equal(0.6f, pp.RenderScale, 3);
        Assert.All(SceneObject.FindAll<CullingDistances>(includeInactive: true), c => Assert.Equal(0.5f, c.Multiplier));
        Assert.Equal(0.3f, SceneObject.FindFirst<MusicPlayer>()!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(0.2f, SceneObject.FindFirst<EnviromentSoundSetter>()!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(0.4f, SceneObject.FindFirst<UISoundSetter>()!.GetComponent<AudioSource>()!.Volume);
        Assert.Equal(4, SceneObject.FindFirst<TrafficSystem>()!.NumberOfCars);
        // Type 0 stands for the steering wheel and type 1 for the touch buttons; the layouts below
        // must follow the same order.
        Assert.Equal(SteeringMode.SteeringWheel, DrivingSettings.Of(t.Ctx).SteeringMode);
        var driving = SceneObject.FindFirst<SceneValues>()!.CarControllerUI!;
        Assert.True(driving.FindChild("WheelLayout")!.ActiveSelf);
        Assert.False(driving.FindChild("ButtonsLayout")!.ActiveSelf);
        Assert.False(SceneObject.FindFirst<CityDayNight>()!.IsNight);
    }

    /// <summary>
    /// Setting a control's value normally writes and saves, as the next test shows. Filling the
    /// controls from the record on opening must not set off that path, or just looking at the
    /// settings would rewrite the file.
    /// </summary>
    [Fact]
    public void OpeningThePanelShowsTheRecordAndSavesNothing()
    {
        using var f = new UiGameFixture();
        var d = KsData.Data;
        d.Bloom = true; d.MusicSound = 0.25f; d.Resoloution = 0.7f; d.ShowDistance = 1.5f; d.NumberOfTrafficCars = 9; d.Sensetivity = 0.5f;
        KsData.SaveData();
        var r = new Rig(f);
        // Taken after the Rig has run its first frames, so anything written during start-up is
        // already part of the comparison.
        var before = File.ReadAllText(GlobalData(f));
        // Moves the write time far into the past. A save with identical content would leave the
        // text equal but would still move this time, so both checks are needed.
        File.SetLastWriteTimeUtc(GlobalData(f), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        r.Open();
        var p = r.Panel;
        Assert.True(p.BloomToggle!.IsOn);
        Assert.False(p.ColorCorrectionToggle!.IsOn);
        Assert.Equal(0.25f, p.MusicSoundSlider!.Value);
        Assert.Equal(0.7f, p.ResoloutionSlider!.Value);
        Assert.Equal(1.5f, p.ShowDistanceSlider!.Value);
        Assert.Equal(9f, p.TrafficSlider!.Value);
        Assert.Equal(0.5f, p.SensetivitySlider!.Value);
        // The control type was not changed above, so this is the default index, 1, and its toggle
        // mark must be the active one.
        Assert.Equal(1, p.ControlType!.CurrentIndex);
        Assert.True(p.ControlType.Toggles[1]!.ActiveSelf);
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(GlobalData(f)));
        Assert.Equal(before, File.ReadAllText(GlobalData(f)));
    }

    /// <summary>
    /// No frame runs between a change and its assertions, so the record, the file and the target
    /// must all be up to date when the setter returns. The resolution is missing here because it is
    /// applied with a delay and has its own tests.
    /// </summary>
    [Fact]
    public void EachControlWritesSavesAndAppliesAtOnce()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f);
        // Looked up before the panel opens, to read the volumes straight from the vehicle that the
        // sound controller sits on.
        var car = SceneObject.FindFirst<CarSoundController>()!.GetComponent<VehicleController>()!;
        r.Open();
        var p = r.Panel;
        var pp = PostProcessing.Of(f.Ctx);

        p.BloomToggle!.IsOn = true;
        Assert.True(pp.Bloom && Saved(f).Bloom);
        p.ColorCorrectionToggle!.IsOn = true;
        Assert.True(pp.ColorCorrection && Saved(f).ColorCorrection);
        p.SensetivitySlider!.Value = 1.2f;
        Assert.Equal(1.2f, r.Pad.Speed);
        Assert.Equal(1.2f, Saved(f).Sensetivity);
        p.MusicSoundSlider!.Value = 0.3f;
        Assert.Equal(0.3f, r.Music.Volume);
        Assert.Equal(0.3f, Saved(f).MusicSound);
        p.UISoundSlider!.Value = 0.4f;
        Assert.Equal(0.4f, r.Ui.Volume);
        Assert.Equal(0.4f, Saved(f).UISound);
        p.EnviromentSoundSlider!.Value = 0.5f;
        Assert.Equal(0.5f, r.Ambient.Volume);
        Assert.Equal(0.5f, Saved(f).EnviromentSound);
        // One slider drives three engine volumes; leaving one out would make the loudness jump as
        // the engine changes between idle, low and high sound.
        p.MotorSoundSlider!.Value = 0.6f;
        Assert.Equal(0.6f, car.IdleEngineSoundVolume);
        Assert.Equal(0.6f, car.MinEngineSoundVolume);
        Assert.Equal(0.6f, car.MaxEngineSoundVolume);
        Assert.Equal(0.6f, Saved(f).MotorSound);
        // Layer 9 has a base of 100, so a multiplier of 0.5 gives 50.
        p.ShowDistanceSlider!.Value = 0.5f;
        Assert.Equal(50f, r.Camera.LayerCullDistances[9]);
        Assert.Equal(0.5f, Saved(f).ShowDistance);
        // 7.6 becomes 8, which tells rounding from cutting off, since the latter would give 7.
        p.TrafficSlider!.Value = 7.6f; // whole numbers on the slider
        Assert.Equal(8, r.Traffic.NumberOfCars);
        Assert.Equal(8, Saved(f).NumberOfTrafficCars);

        // The control type switches the steering at once; the layout waits for the next scene start.
        var wheel = new SceneObject("Wheel"); var buttons = new SceneObject("Buttons");
        // The order matters: index 0 is the wheel and index 1 the buttons, matching the numbers
        // stored in ContorlrType.
        var layouts = new SceneObject("Layouts").AddComponent<ControlSetter>(c => c.ControlTypes = [wheel, buttons]);
        // Gives the ControlSetter its start, in which it picks the layout for the stored type,
        // still 1 at this point.
        f.Frame();
        Assert.True(buttons.ActiveSelf);
        p.ControlType!.Buttons[0]!.Press();
        Assert.Equal(0, Saved(f).ContorlrType);
        Assert.Equal(SteeringMode.SteeringWheel, DrivingSettings.Of(f.Ctx).SteeringMode);
        Assert.True(p.ControlType.Toggles[0]!.ActiveSelf);
        // The steering mode has already changed, yet the wheel layout stays hidden, because
        // ControlSetter does not react to the change while the scene runs.
        Assert.False(wheel.ActiveSelf);
        _ = layouts;
    }

    /// <summary>
    /// Each move of the slider restarts the half second. The moves come at frames 0, 6 and 12, and
    /// the first check is at frame 36, 0.6 s after the first move but only 0.4 s after the last. A
    /// timer that did not restart would already have written a value by then.
    /// </summary>
    [Fact]
    public void OnlyTheLastResolutionOfADragIsWrittenAndAppliedHalfASecondLater()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f);
        r.Open();
        var pp = PostProcessing.Of(f.Ctx);
        var slider = r.Panel.ResoloutionSlider!;
        slider.Value = 0.8f;
        f.Frames(6);
        slider.Value = 0.7f;
        f.Frames(6);
        slider.Value = 0.6f;
        f.Frames(24); // 0.4 s after the last move
        // While the wait runs, even the record in memory keeps the old value, not just the file
        // and the rendering.
        Assert.Equal(0.9f, KsData.Data.Resoloution);
        Assert.Equal(0.9f, Saved(f).Resoloution);
        Assert.Equal(0.9f, pp.RenderScale, 3);
        // Now 32 frames, about 0.53 s, have passed since the last move, so the wait is over.
        f.Frames(8);
        Assert.Equal(0.6f, Saved(f).Resoloution);
        Assert.Equal(0.6f, pp.RenderScale, 3);
    }

    /// <summary>
    /// Closing must not lose a change that is still waiting. Three frames are 0.05 s, well inside
    /// the delay, and the assertions follow Close without another frame, so the flush has to happen
    /// within that call.
    /// </summary>
    [Fact]
    public void ClosingThePanelWithinTheHalfSecondFlushesTheResolution()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f);
        r.Open();
        r.Panel.ResoloutionSlider!.Value = 0.55f;
        f.Frames(3);
        r.Panel.Close();
        Assert.Equal(0.55f, Saved(f).Resoloution);
        Assert.Equal(0.55f, PostProcessing.Of(f.Ctx).RenderScale, 3);
        // Runs about 0.67 s, past the moment the delay would have ended, to show that nothing left
        // over from it changes the value again.
        f.Frames(40);
        Assert.Equal(0.55f, Saved(f).Resoloution);
    }

    /// <summary>
    /// Zero and negative values are raised to one pixel of the height, 1 / 1080 or about 0.00093,
    /// which still differs from zero at five decimals. A screen without a size and a value that is
    /// not a number both give full scale, 1, so no division by zero or NaN reaches the renderer.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1920, 1080, 0.9f)]
    [InlineData(0f, 1920, 1080, 1f / 1080)]
    [InlineData(-3f, 1920, 1080, 1f / 1080)]
    [InlineData(0.5f, 0, 0, 1f)]
    [InlineData(float.NaN, 1920, 1080, 1f)]
    public void TheAppliedResolutionKeepsAtLeastOnePixel(float value, int w, int h, float applied) =>
        Assert.Equal(applied, ResoloutionSetter.Applied(value, w, h), 5);

    /// <summary>
    /// The lower limit belongs to applying, not to storing: the file keeps the exact 0, and only
    /// the render scale is raised above it.
    /// </summary>
    [Fact]
    public void AZeroResolutionIsStoredAsItIsAndRendersAtTheSmallestScale()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f);
        r.Open();
        // Calls the panel's method directly, so no range on the slider can alter the value; the
        // flush then takes the place of the half-second wait.
        r.Panel.SetResoloution(0f);
        r.Panel.FlushResolution();
        Assert.Equal(0f, Saved(f).Resoloution);
        Assert.True(PostProcessing.Of(f.Ctx).RenderScale > 0);
    }

    /// <summary>
    /// The panel may outlive the car it controls, so it cannot rely on an applier found once. The
    /// test goes through no car, a car that appears later, and a replacement after that car was
    /// destroyed.
    /// </summary>
    [Fact]
    public void AMissingApplierIsLookedUpAgainAndWithoutOneTheSettingIsOnlySaved()
    {
        using var f = new UiGameFixture();
        var r = new Rig(f, withCar: false);
        r.Open();
        // With no car in the scene the change must not throw, and the value still has to reach the
        // file.
        r.Panel.MotorSoundSlider!.Value = 0.3f;
        Assert.Equal(0.3f, Saved(f).MotorSound);
        var car = Rig.Car(); // a car that spawned after the panel bound
        f.Frame();
        r.Panel.MotorSoundSlider.Value = 0.7f;
        Assert.Equal(0.7f, car.MaxEngineSoundVolume);
        // Leaves the panel with an applier that no longer exists. The next change has to find the
        // new car instead of using the destroyed one.
        SceneObject.Destroy(car.SceneObject);
        f.Frame();
        var next = Rig.Car();
        f.Frame();
        r.Panel.MotorSoundSlider.Value = 0.2f;
        Assert.Equal(0.2f, next.IdleEngineSoundVolume);
    }

    /// <summary>
    /// The list has two entries, so 5 has no layout of its own. The layout, the panel's mark and
    /// the steering all fall back to the buttons, index 1.
    /// </summary>
    [Fact]
    public void AControlTypeOutsideTheListShowsTheButtonsForDisplayOnly()
    {
        using var f = new UiGameFixture();
        KsData.Data.ContorlrType = 5;
        var wheel = new SceneObject("Wheel"); var buttons = new SceneObject("Buttons");
        new SceneObject("Layouts").AddComponent<ControlSetter>(c => c.ControlTypes = [wheel, buttons]);
        var r = new Rig(f);
        r.Open();
        Assert.False(wheel.ActiveSelf);
        Assert.True(buttons.ActiveSelf);
        Assert.True(r.Panel.ControlType!.Toggles[1]!.ActiveSelf);
        Assert.Equal(SteeringMode.TouchButtons, DrivingSettings.Of(f.Ctx).SteeringMode);
        // The fallback is not written back; the record keeps the 5 it had.
        Assert.Equal(5, KsData.Data.ContorlrType);
    }

    /// <summary>
    /// The button looks for the UI source when it is pressed, not when it is created, which is why
    /// a source added after the first press is used by the second.
    /// </summary>
    [Fact]
    public void AClickSoundPlaysThroughTheUISourceAndIsSkippedWithoutOne()
    {
        using var f = new UiGameFixture();
        var button = Widgets.NewButton("B", Widgets.NewCanvas("C"), "x");
        button.SceneObject.AddComponent<ButtonUISound>(s => s.Sound = AudioSynth.Click());
        f.Frame();
        button.Press();
        var ui = new SceneObject("UI").AddComponent<AudioSource>(a => a.Channel = AudioChannel.UI);
        ui.SceneObject.AddComponent<UISoundSetter>();
        f.Frame();
        // The first press had no source and was dropped. It must not be kept and played once a
        // source turns up.
        Assert.False(ui.IsPlaying);
        button.Press();
        Assert.True(ui.IsPlaying);
    }

    /// <summary>
    /// Uses the button in the pause menu, so it also shows that the switch works while time stands
    /// still.
    /// </summary>
    [Fact]
    public void TheDayNightButtonSwitchesTheCityAndTheRecordButSavesNothing()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(5);
        var day = SceneObject.FindAll<Day_NightButton>(includeInactive: true);
        Assert.Equal(2, day.Length); // the settings panel and the pause menu
        var pause = SceneObject.FindFirst<PauseMenu>()!;
        pause.Open();
        t.Step(2);
        var button = pause.Root!.GetComponentInChildren<Day_NightButton>()!;
        // The night button is the one visible during the night, and pressing it brings the day;
        // the day button then takes its place.
        Assert.True(button.NightButton!.SceneObject.ActiveSelf);
        Assert.False(button.DayButton!.SceneObject.ActiveSelf);
        button.NightButton.Press();
        Assert.False(SceneObject.FindFirst<CityDayNight>()!.IsNight);
        Assert.False(KsData.Data.IsNight);
        Assert.True(JsonSaveSystem.LoadData<KsSubData>(KsData.SavePath).IsNight); // reaches the file with the next save
        Assert.True(button.DayButton.SceneObject.ActiveSelf);
        // Switching to day must leave the pause alone; only closing the menu sets time going
        // again.
        Assert.Equal(0f, t.Ctx.Time.TimeScale);
        pause.Close();
        Assert.Equal(1f, t.Ctx.Time.TimeScale);
    }

    /// <summary>
    /// Each Esc may close one thing only, the one on top. The steps cover a music panel alone,
    /// nothing open, the pause menu alone, and settings on top of the pause menu, where two presses
    /// are needed to get back to the game.
    /// </summary>
    [Fact]
    public void EscClosesTheTopMostThingFirstAndWithNothingOpenPausesAndResumes()
    {
        using var f = new UiGameFixture();
        PopupCanvas.Build();
        var settings = CitySettings.BuildPanel();
        var hud = Widgets.NewCanvas("HUD");
        var phoneButton = Widgets.NewButton("CameraButton", hud, "p");
        var values = new SceneObject("SceneValues").AddComponent<SceneValues>(v => v.CameraButton = phoneButton.SceneObject);
        CitySettings.AddTo(f.Ctx.Scenes.Active, values);
        var pause = SceneObject.FindFirst<PauseMenu>()!;
        var music = CityMusic.BuildPanel();
        f.Frames(2);
        music.Open();
        Press(f, Key.Escape);
        Assert.False(music.Root!.ActiveSelf);
        Assert.False(pause.IsOpen); // that Esc closed the music panel only
        Press(f, Key.Escape);
        Assert.True(pause.IsOpen); // nothing open: it pauses
        Assert.Equal(0f, f.Ctx.Time.TimeScale);
        Press(f, Key.Escape);
        Assert.False(pause.IsOpen); // and again resumes
        Assert.Equal(1f, f.Ctx.Time.TimeScale);
        pause.PauseButton!.GetComponentInChildren<Button>()!.Press();
        Assert.True(pause.IsOpen);
        // Opens the settings from inside the pause menu, giving two open layers for the next two
        // presses.
        pause.Root!.FindChild("Panel")!.FindChild("Settings")!.GetComponent<Button>()!.Press();
        Assert.True(pause.Settings!.IsOpen);
        Press(f, Key.Escape);
        Assert.False(pause.Settings.IsOpen);
        Assert.True(pause.IsOpen);
        Press(f, Key.Escape);
        Assert.False(pause.IsOpen);
        f.Frames(2);
        Assert.False(pause.IsOpen); // the Esc that resumed does not pause again
        _ = settings;
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so that each call counts as one new
    /// press. Without the release, a second call would look like a key still held down.
    /// </summary>
    private static void Press(UiGameFixture f, Key k)
    {
        f.Frame(s => s.SetKey(k, true));
        f.Frame(s => s.SetKey(k, false));
    }

    /// <summary>
    /// The window and the native size are set to different values, so recording the wrong one would
    /// give 1280 instead of 2560. The resolution setting of 0.5 may only change the render scale.
    /// </summary>
    [Fact]
    public void ScreenCatcherRecordsTheNativeSizeNotTheScaledWindow()
    {
        using var f = new UiGameFixture();
        f.Ctx.Screen.Width = 1280; f.Ctx.Screen.Height = 720;
        f.Ctx.Screen.NativeWidth = 2560; f.Ctx.Screen.NativeHeight = 1440;
        KsData.Data.Resoloution = 0.5f;
        new SceneObject("Catcher").AddComponent<ScreenCatcher>();
        new SceneObject("Res").AddComponent<ResoloutionSetter>();
        f.Frames(2);
        Assert.Equal(2560, KsData.Data.ScreenWidth);
        Assert.Equal(1440, KsData.Data.ScreenHeight);
        Assert.Equal(0.5f, PostProcessing.Of(f.Ctx).RenderScale, 3);
        Assert.Equal(1280, f.Ctx.Screen.Width); // the window stays as it is
    }

    /// <summary>
    /// The setting is multiplied into the stored bases at start: 100 × 0.5 = 50. The debug factor
    /// then works on that scaled base, 50 × 2 = 100, and not on the first 100, which would give
    /// 200.
    /// </summary>
    [Fact]
    public void ManualClippingScalesItsBasesOnceAtStartAndAgainOnTopOfThem()
    {
        using var f = new UiGameFixture();
        KsData.Data.ShowDistance = 0.5f;
        var cam = new SceneObject("Cam");
        var camera = cam.AddComponent<Camera>();
        var clip = cam.AddComponent<ManualCameraClipping>(c =>
        {
            // All 32 entries are filled, but only layer 9 has a distance; the zero on the others
            // must stay zero after scaling.
            for (int i = 0; i < 32; i++) c.layerClipDistances[i] = new ManualCameraClipping.LayerClipDistance { layerName = $"L{i}", MainClipDistance = i == 9 ? 100 : 0 };
        });
        f.Frames(2);
        Assert.Equal(50f, camera.LayerCullDistances[9]);
        Assert.Equal(0f, camera.LayerCullDistances[3]);
        var debug = new SceneObject("Debug").AddComponent<GraphicDebug>();
        f.Frame();
        debug.SetShowDistance(2);
        Assert.Equal(100f, camera.LayerCullDistances[9]);
        // SetShowDistance changes what the camera uses and leaves the stored base at 50.
        Assert.Equal(50f, clip.layerClipDistances[9]!.MainClipDistance);
    }

    /// <summary>
    /// A null RequestedResolution shows that no change of window size was even asked for; the width
    /// alone could not tell that.
    /// </summary>
    [Fact]
    public void TheDebugResolutionChangesTheRenderedImageNotTheWindow()
    {
        using var f = new UiGameFixture();
        var debug = new SceneObject("Debug").AddComponent<GraphicDebug>();
        f.Frame();
        debug.SetRes(0.5f);
        Assert.Equal(0.5f, PostProcessing.Of(f.Ctx).RenderScale, 3);
        Assert.Null(f.Ctx.Screen.RequestedResolution);
        Assert.Equal(1920, f.Ctx.Screen.Width);
    }

    /// <summary>
    /// Goes through the phone's icons as a player would, so it covers the icons, their names and
    /// their links to the two panels.
    /// </summary>
    [Fact]
    public void TheSettingsAreAPhoneAppAndMusicToo()
    {
        using var f = new UiGameFixture();
        var hud = Widgets.NewCanvas("HUD");
        var phoneButton = Widgets.NewButton("CameraButton", hud, "p");
        var phone = CityPhone.AddTo(phoneButton.SceneObject);
        var values = new SceneObject("SceneValues").AddComponent<SceneValues>(v => v.CameraButton = phoneButton.SceneObject);
        CityMusic.AddTo(f.Ctx.Scenes.Active);
        var settings = CitySettings.AddTo(f.Ctx.Scenes.Active, values);
        f.Frames(2);
        phone.Open();
        f.Frames(30);
        // Finds an icon by its object name, which is built from the app's name in PhoneTexts. A
        // missing icon ends in a null reference here, which fails the test.
        Button Icon(string name) => phone.Apps[0].FindChild($"Icon {name}")!.FindChild("Tile")!.GetComponent<Button>()!;
        Icon(PhoneTexts.SettingsName).Press();
        Assert.True(settings.IsOpen);
        settings.Close();
        phone.Open();
        f.Frames(30);
        Icon(PhoneTexts.MusicName).Press();
        Assert.True(SceneObject.FindFirst<MusicPlayerInfoUI>(includeInactive: true)!.Root!.ActiveSelf);
    }

    [Fact]
    public void TurningTheOnScreenWheelSteersAndLettingGoCentresIt()
    {
        using var f = new UiGameFixture();
        var hud = Widgets.NewCanvas("HUD");
        var driving = Widgets.NewObject("CarControllerUI", hud).Stretch();
        var controls = OnFootSetup.BuildDrivingControls(driving.SceneObject);
        var values = new SceneObject("SceneValues").AddComponent<SceneValues>(v => v.CarControllerUI = driving.SceneObject);
        // Has to be set before the first frames, since the layout is chosen at start and the wheel
        // must be visible to be dragged.
        KsData.Data.ContorlrType = 0;
        CitySettings.AddTo(f.Ctx.Scenes.Active, values);
        f.Frames(2);
        Assert.False(controls.LeftButton!.SceneObject.ActiveInHierarchy); // the buttons layout is hidden
        var wheel = SceneObject.FindFirst<SteeringWheelUI>()!;
        // The wheel's screen rectangle is read next, so the layout must be worked out first.
        UISystem.Of(f.Ctx).LayoutNow();
        var c = wheel.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Screen y grows downwards, so -100 is a point above the centre.
        var top = c + new Vector2(0, -100);
        f.Frame(s => { s.MousePosition = top; s.MouseButtons[0] = true; });
        for (int i = 1; i <= 6; i++)
        {
            // The angle runs clockwise from the top in steps of 15 degrees. Step 0 would be (0,
            // -100) and step 6, at 90 degrees, is (100, 0), to the right of the centre.
            float a = i * 15 * MathUtil.Deg2Rad;
            var at = c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 100;
            f.Frame(s => { s.MousePosition = at; s.MouseButtons[0] = true; });
        }
        Assert.InRange(controls.SteeringWheelInput, 0.4f, 0.6f); // 90 of 180 degrees, to the right
        Assert.True(controls.Steer(SteeringMode.SteeringWheel) > 0);
        // Releases at the point where the drag ended, so the release itself adds no turn. The 20
        // frames after it give the wheel a third of a second to return to exactly zero.
        f.Frame(s => { s.MousePosition = c + new Vector2(100, 0); s.MouseButtons[0] = false; });
        f.Frames(20);
        Assert.Equal(0f, controls.SteeringWheelInput);
    }
}
