/*
 * Builds the city scene's settings, sound and pause objects in code. AddTo is the entry point: it
 * creates the components that apply saved settings, then the sounds and control layouts, then the
 * settings panel, and last the pause menu, which takes the finished panel so that it can open it.
 * The phone app and the pause menu share that one panel. AddTo searches the scene for culling
 * components, the phone and the places, so these must exist before it is called. The row helpers
 * stack the panel's controls in numbered bands, and one click clip is handed down to the button
 * builders.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's settings: the appliers that push the saved settings at scene start, the ambient and UI sounds,
/// the two driving-control layouts, the settings panel (from the phone and the pause menu), the pause menu and
/// the diagnostics overlay and aids.
/// </summary>
public static class CitySettings
{
    /// <summary>
    /// The panel sorts above the pause menu because the menu can open it: 960 over 940 keeps the
    /// settings in front of the menu that led to them.
    /// </summary>
    public const int PanelSortOrder = 960, PauseSortOrder = 940;

    // Editor values: slider ranges.
    public const float ResolutionMin = 0.5f, ResolutionMax = 1f;
    public const float ShowDistanceMin = 0.3f, ShowDistanceMax = 2f;
    /// <summary>
    /// The floor is above zero, so the slider cannot bring the look speed down to nothing.
    /// </summary>
    public const float SensitivityMin = 0.02f, SensitivityMax = 2f;
    /// <summary>
    /// A count of cars, so the slider that uses it is set to whole numbers.
    /// </summary>
    public const int TrafficMax = 40;

    /// <summary>
    /// Both day/night switches, in the settings panel and in the pause menu, take their colours
    /// from this pair, so a change here keeps them alike.
    /// </summary>
    public static readonly Color DayColor = Color.FromBytes(234, 179, 8);
    public static readonly Color NightColor = Color.FromBytes(49, 46, 129);

    /// <summary>
    /// Call it once the scene's cameras, phone and places are built. A null values only drops the
    /// parts that hang on the HUD: the control layouts and the pause button.
    /// </summary>
    public static UISettingSetter AddTo(Scene scene, SceneValues? values)
    {
        var appliers = new SceneObject("Settings Appliers");
        appliers.AddComponent<Bloom_ColorCorrection>();
        appliers.AddComponent<ResoloutionSetter>();
        appliers.AddComponent<CarControlSetter>();
        appliers.AddComponent<MusicAndTrafficSetter>();
        // Inactive objects are searched too, so a camera that is switched on later also follows
        // the saved show distance. The check inside keeps an object that already has the setter
        // from getting a second one.
        foreach (var culling in SceneObject.FindAll<CullingDistances>(includeInactive: true))
            if (culling.GetComponent<ShowDistanceSetter>() is null) culling.SceneObject.AddComponent<ShowDistanceSetter>();

        var ambient = new SceneObject("Ambient Sound");
        ambient.AddComponent<AudioSource>(a => { a.Channel = AudioChannel.Ambient; a.Clip = Ambience(); a.Loop = true; a.PlayOnAwake = true; });
        ambient.AddComponent<EnviromentSoundSetter>();
        // One clip made here serves the buttons of both the settings panel and the pause menu.
        var click = AudioSynth.Click(0.35f);
        var ui = new SceneObject("UI Sound");
        // This source gets no clip of its own; the click is given to each button through Sound.
        ui.AddComponent<AudioSource>(a => a.Channel = AudioChannel.UI);
        ui.AddComponent<UISoundSetter>();

        // Without driving controls no ControlSetter is added, as there are no layouts to choose
        // between.
        if (values?.CarControllerUI is { } driving) ControlLayouts(appliers, driving);

        // The panel comes first because both the pause menu and the phone app below hold a
        // reference to it.
        var panel = BuildPanel(click);
        var pause = BuildPause(panel, values, click);
        // The new app goes beside the existing ones, so the holder is found through the first
        // app's parent. With no phone, no apps or a parent without a RectTransform, the step is
        // skipped and the pause menu remains the way to the panel.
        if (SceneObject.FindFirst<Phone>(includeInactive: true) is { Apps.Length: > 0 } phone && phone.Apps[0].Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } apps)
        {
            var page = CityPhone.Page("SettingsApp", apps, SettingsTexts.TitleText);
            // The phone closes before the panel opens, so the two are not left open over each
            // other.
            CityPhone.AddApp(phone, page.SceneObject, PhoneTexts.SettingsName, "gear", Color.FromBytes(71, 85, 105), () => { phone.Close(); panel.Open(); });
        }

        AddDiagnostics();
        // Marks the direct children of Places, not deeper ones; a scene without that object gets
        // no marks.
        if (SceneObject.Find("Places") is { } places)
            foreach (var place in places.Transform.Children)
                place.SceneObject.AddComponent<SimpleGizmoz>(g => { g.sphereRadius = 0.6f; g.sphereColor = new Color(1, 0, 0, 0.6f); });
        _ = scene;
        _ = pause;
        return panel;
    }

    /// <summary>The frame-rate readout (hidden until F3 or a tap in the corner) and the debug keys.</summary>
    public static SceneObject AddDiagnostics()
    {
        var diagnostics = new SceneObject("Diagnostics");
        diagnostics.AddComponent<FrameCounterMobile>(f => { f.startMode = FrameCounterMobile.Mode.Hidden; f.baseFontSize = 16; });
        diagnostics.AddComponent<GraphicDebug>();
        diagnostics.AddComponent<DebugAids>();
        return diagnostics;
    }

    /// <summary>Editor values of a manual clipping table: every layer at one base distance.</summary>
    public static void ClipEveryLayer(ManualCameraClipping m, float distance)
    {
        // The table must already have room for the full number of layers, since entries are
        // replaced by index. With a distance of 300, the default and both distances of each layer
        // become 300.
        m.defaultClipDistance = distance;
        for (int i = 0; i < ManualCameraClipping.Layers; i++)
            m.layerClipDistances[i] = new ManualCameraClipping.LayerClipDistance { layerName = i == 0 ? "Default" : $"Layer {i}", clipDistance = distance, MainClipDistance = distance };
    }

    /// <summary>
    /// Built on first use and then shared, so scenes loaded later reuse the same clip. Lazy also
    /// keeps an exception from the factory and throws it again on later calls.
    /// </summary>
    private static readonly Lazy<AudioClip> s_ambience = new(MakeAmbience);

    /// <summary>A looping hum of distant traffic, made in code once a run.</summary>
    public static AudioClip Ambience() => s_ambience.Value;

    /// <summary>
    /// Shapes the noise samples in place, then wraps them in a new clip at the noise's own sample
    /// rate, so length and pitch stay as computed.
    /// </summary>
    private static AudioClip MakeAmbience()
    {
        // The fixed seed is passed so that the noise does not depend on the run.
        var noise = AudioSynth.Noise(8f, 0.22f, 0.03f, seed: 17);
        var s = noise.Samples;
        int n = s.Length;
        // A slow swell over the loop (a whole cycle, so it repeats without a seam) and a low engine-like hum.
        for (int i = 0; i < n; i++)
        {
            // Position in the loop from 0 up to but not including 1. The cast comes before the
            // division; whole-number division would give 0 for every sample.
            double t = (double)i / n;
            // Runs between 0.5 and 1: a quarter of the way in the sine is 1 and the gain is 1, at
            // three quarters it is -1 and the gain is 0.5.
            float swell = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * t);
            // The two tones make 88 and 136 cycles over the buffer. Both counts must stay whole,
            // or the hum would jump where the loop restarts.
            float hum = 0.05f * (float)Math.Sin(2 * Math.PI * 8 * 11 * t) + 0.03f * (float)Math.Sin(2 * Math.PI * 8 * 17 * t);
            // The hum is added after the swell is applied, so it keeps a steady level while the
            // noise rises and falls.
            s[i] = s[i] * swell + hum;
        }
        // The fade ends of the noise clip would click in a loop: keep the body as it is.
        return new AudioClip("City Ambience", s, noise.SampleRate);
    }

    /// <summary>The steering-wheel and buttons layouts under the driving controls; the saved type picks one at scene start.</summary>
    private static void ControlLayouts(SceneObject appliers, SceneObject driving)
    {
        // The driving object must have a RectTransform; the MobileDrivingControls may be missing,
        // and then no buttons are moved.
        var root = driving.GetComponent<RectTransform>()!;
        var controls = driving.GetComponent<MobileDrivingControls>();
        // The layout fills the same area as its parent, so buttons moved under it with their local
        // placement kept stay where they were on screen.
        var buttons = Widgets.NewObject("ButtonsLayout", root).Stretch();
        foreach (var b in new[] { controls?.LeftButton, controls?.RightButton })
            b?.Transform.SetParent(buttons.Transform, keepWorld: false);
        var wheelLayout = Widgets.NewObject("WheelLayout", root).Stretch();
        var wheel = Widgets.NewImage("SteeringWheel", wheelLayout, new Color(1, 1, 1, 0.3f), "ring");
        wheel.RectTransform.Place(new Vector2(0, 1), new Vector2(330, 330), new Vector2(400, -40));
        // With the pivot in the middle of the bottom edge, 400 is the wheel's centre line, so the
        // 330 wide ring spans 235 to 565 and ends 40 above the bottom.
        wheel.RectTransform.Pivot = new Vector2(0.5f, 1);
        var hub = Widgets.NewImage("Hub", wheel, new Color(1, 1, 1, 0.18f), "circle");
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(110, 110));
        // The hub and the knob are drawn over the ring and are left out of hit tests, so a touch
        // on them reaches the wheel.
        hub.RaycastTarget = false;
        var knob = Widgets.NewImage("Knob", wheel, Color.White, "circle");
        // Starts at the top of the ring, as y grows downward. The distance must match KnobRadius
        // below; 132 plus half of 56 is 160, just inside the ring's radius of 165.
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(0, -132));
        knob.RaycastTarget = false;
        wheel.SceneObject.AddComponent<SteeringWheelUI>(w => { w.Controls = controls; w.Knob = knob.RectTransform; w.KnobRadius = 132; });
        // The order is the meaning: 0 is the wheel and 1 the buttons, as in ControlTypeRow.
        // Swapping one list alone would make the panel's choice show the other layout.
        appliers.AddComponent<ControlSetter>(c => c.ControlTypes = [wheelLayout.SceneObject, buttons.SceneObject]);
    }

    /// <summary>The settings panel, hidden: two columns (picture on the right, sound and controls on the left).</summary>
    public static UISettingSetter BuildPanel(AudioClip? click = null)
    {
        // A null click gives a panel with silent buttons.
        var canvas = Widgets.NewCanvas("SettingsCanvas", PanelSortOrder);
        var (dim, panel) = Widgets.NewModalPanel("SettingsPanel", canvas, 0.55f, 1640, 16, 36);
        var setter = dim.SceneObject.AddComponent<UISettingSetter>();
        setter.Root = dim.SceneObject;

        PanelHeader.Add(panel, "gear", SettingsTexts.TitleText, Widgets.Accent, setter.Close, click);

        var body = Widgets.NewObject("Body", panel);
        // Room for eight bands of 86, which take 688. A ninth would run past the bottom, so raise
        // this when adding a row.
        Widgets.SetLayout(body, preferredHeight: 700);
        var right = Widgets.NewObject("Picture", body);
        // Each column stops 20 short of the middle, which leaves a gap of 40 between them.
        right.AnchorMin = new Vector2(0.5f, 0); right.AnchorMax = Vector2.One; right.OffsetMin = new Vector2(20, 0); right.OffsetMax = Vector2.Zero;
        var left = Widgets.NewObject("SoundAndControls", body);
        left.AnchorMin = Vector2.Zero; left.AnchorMax = new Vector2(0.5f, 1); left.OffsetMin = Vector2.Zero; left.OffsetMax = new Vector2(-20, 0);

        Head(right, SettingsTexts.GraphicsHead);
        var dayNight = DayNightRow(right, 1, click);
        setter.BloomToggle = ToggleRow(right, 2, SettingsTexts.BloomText, click);
        setter.ColorCorrectionToggle = ToggleRow(right, 3, SettingsTexts.ColorCorrectionText, click);
        setter.ResoloutionSlider = SliderRow(right, 4, SettingsTexts.ResolutionText, ResolutionMin, ResolutionMax);
        setter.ShowDistanceSlider = SliderRow(right, 5, SettingsTexts.ShowDistanceText, ShowDistanceMin, ShowDistanceMax);
        setter.TrafficSlider = SliderRow(right, 6, SettingsTexts.TrafficText, 0, TrafficMax);
        setter.TrafficSlider.WholeNumbers = true;

        Head(left, SettingsTexts.SoundHead);
        setter.MusicSoundSlider = SliderRow(left, 1, SettingsTexts.MusicText, 0, 1);
        setter.UISoundSlider = SliderRow(left, 2, SettingsTexts.UISoundText, 0, 1);
        setter.EnviromentSoundSlider = SliderRow(left, 3, SettingsTexts.AmbientText, 0, 1);
        setter.MotorSoundSlider = SliderRow(left, 4, SettingsTexts.MotorText, 0, 1);
        setter.SensetivitySlider = SliderRow(left, 5, SettingsTexts.SensitivityText, SensitivityMin, SensitivityMax);
        // A new KsSubData holds the default look speed, which becomes the unit, so the slider at
        // its default reads as one.
        ValueBeside(setter.SensetivitySlider, new KsSubData().Sensetivity);
        setter.ControlType = ControlTypeRow(left, 6, click);
        var note = Widgets.NewLabel("ControlNote", left, SettingsTexts.ControlNoteText, 26, Widgets.Muted, TextAnchor.MiddleRight);
        Row(note, 7);
        _ = dayNight;
        // Hidden last, once the widgets are built and wired to the setter; Open is what brings it
        // up.
        dim.SceneObject.SetActive(false);
        return setter;
    }

    private const float RowHeight = 86;

    // A band of a column, counted from its top.
    private static void Row(Component c, int i, float height = RowHeight)
    {
        var rt = c.GetComponent<RectTransform>()!;
        // Anchored along the column's top edge and as wide as the column, so only the height and
        // the offset from the top are left to set.
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = new Vector2(1, 0); rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, height);
        // Steps by RowHeight even if another height is given, so a taller band would overlap the
        // next. Band 7 starts at 602 and ends at 688.
        rt.AnchoredPosition = new Vector2(0, i * RowHeight);
    }

    /// <summary>
    /// Takes band 0, which is why the rows of both columns are numbered from 1.
    /// </summary>
    private static void Head(RectTransform column, string text) =>
        Row(Widgets.NewLabel("Head", column, text, 36, Widgets.Accent, TextAnchor.MiddleRight, bold: true), 0);

    private static Label RowLabel(RectTransform row, string text)
    {
        var l = Widgets.NewLabel("Label", row, text, 34, Widgets.TextColor, TextAnchor.MiddleRight);
        l.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(330, RowHeight));
        // A long text shrinks from 34 down to 20 to fit the fixed width instead of running into
        // the control on the left.
        l.AutoSize = true; l.MinSize = 20; l.MaxSize = 34;
        return l;
    }

    private static Slider SliderRow(RectTransform column, int i, string text, float min, float max)
    {
        var row = Widgets.NewObject(text, column);
        Row(row, i);
        RowLabel(row, text);
        var s = Widgets.NewSlider("Slider", row, min, max, min);
        // Starts at 30 and is 380 wide, the same span the day/night button and the pair of control
        // type buttons fill, so the controls line up.
        s.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(380, 24), new Vector2(30, 0));
        return s;
    }

    /// <summary>
    /// The slider's value as a multiple of its default beside it: the default look speed is near the slider's low
    /// end, where the handle alone reads as nothing.
    /// </summary>
    private static void ValueBeside(Slider slider, float unit)
    {
        var rt = slider.GetComponent<RectTransform>()!;
        // Narrows the slider to make room: from 30 it now ends at 320, and the value label starts
        // at 330. Only the width changes.
        rt.SizeDelta = rt.SizeDelta with { X = 290 };
        var label = Widgets.NewLabel("Value", rt.Parent!.SceneObject.GetComponent<RectTransform>()!, "", 32, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(90, 50), new Vector2(330, 0));
        slider.SceneObject.AddComponent<SliderValueText>(v => { v.Label = label; v.Unit = unit; });
    }

    private static Toggle ToggleRow(RectTransform column, int i, string text, AudioClip? click)
    {
        var t = Widgets.NewToggle(text, column, text);
        Row(t, i);
        Sound(t.SceneObject, click);
        return t;
    }

    /// <summary>The day/night switch, first in the picture column: its one visible button names the mode now.</summary>
    private static Day_NightButton DayNightRow(RectTransform column, int i, AudioClip? click)
    {
        var row = Widgets.NewObject("DayNight", column);
        Row(row, i);
        RowLabel(row, SettingsTexts.DayNightText);
        var day = Widgets.NewButton("DayButton", row, SettingsTexts.DayText, DayColor, 36);
        var night = Widgets.NewButton("NightButton", row, SettingsTexts.NightText, NightColor, 36);
        foreach (var b in new[] { day, night })
        {
            // Both buttons take the same place, since one is visible at a time.
            b.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(380, 74), new Vector2(30, 0));
            Sound(b.SceneObject, click);
        }
        return row.SceneObject.AddComponent<Day_NightButton>(d => { d.DayButton = day; d.NightButton = night; });
    }

    private static CheckListBehavoir ControlTypeRow(RectTransform column, int i, AudioClip? click)
    {
        var row = Widgets.NewObject("ControlType", column);
        Row(row, i);
        RowLabel(row, SettingsTexts.ControlTypeText);
        // The two arrays run in parallel: entry k holds the mark and the button of the same
        // control type.
        var toggles = new SceneObject?[2];
        var buttons = new Button?[2];
        string[] names = [SettingsTexts.WheelText, SettingsTexts.ButtonsText];
        for (int k = 0; k < 2; k++)
        {
            // Right to left: the wheel first, on the right.
            var b = Widgets.NewButton(k == 0 ? "Wheel" : "Buttons", row, names[k], Widgets.Neutral, 32);
            // The wheel at 230 and the buttons at 30, each 180 wide, leave a gap of 20 and end at
            // 410 like the sliders.
            b.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(180, 74), new Vector2(k == 0 ? 230 : 30, 0));
            var mark = Widgets.NewImage("Check", b, Widgets.Accent, "rounded_outline");
            mark.RectTransform.Stretch(-4);
            mark.RaycastTarget = false;
            toggles[k] = mark.SceneObject;
            buttons[k] = b;
            Sound(b.SceneObject, click);
        }
        // Index 1 preselects the buttons layout.
        return row.SceneObject.AddComponent<CheckListBehavoir>(c => { c.Toggles = toggles; c.Buttons = buttons; c.CurrentIndex = 1; });
    }

    private static void Sound(SceneObject button, AudioClip? click)
    {
        // With no clip the button gets no sound component at all.
        if (click is not null) button.AddComponent<ButtonUISound>(s => s.Sound = click);
    }

    /// <summary>The pause menu (stops game time) and the HUD's pause button.</summary>
    private static PauseMenu BuildPause(UISettingSetter settings, SceneValues? values, AudioClip? click)
    {
        var canvas = Widgets.NewCanvas("PauseCanvas", PauseSortOrder);
        var (dim, panel) = Widgets.NewModalPanel("PauseMenu", canvas, 0.6f, 700, 24, 40);
        // Placed on the root that is shown and hidden, not on the canvas, so the stopped time
        // belongs to the open menu.
        dim.SceneObject.AddComponent<TimeScaleUI>(t => t.TargetScale = 0f);
        Widgets.NewLabel("Title", panel, SettingsTexts.PauseTitle, 56, Widgets.TextColor, TextAnchor.MiddleCenter, bold: true);
        // Esc with nothing open pauses, as in desktop games; Esc again resumes (the stack closes the menu first).
        var menu = canvas.SceneObject.AddComponent<PauseMenu>(m => { m.Root = dim.SceneObject; m.Settings = settings; m.OpenKey = Key.Escape; });
        var resume = Widgets.NewButton("Resume", panel, SettingsTexts.ResumeText, Widgets.Accent, 40, menu.Close);
        Widgets.SetLayout(resume, preferredHeight: 110);
        var open = Widgets.NewButton("Settings", panel, SettingsTexts.TitleText, Widgets.Neutral, 40, menu.OpenSettings);
        Widgets.SetLayout(open, preferredHeight: 110);
        Sound(resume.SceneObject, click);
        Sound(open.SceneObject, click);
        var dayNight = Widgets.NewObject("DayNight", panel);
        Widgets.SetLayout(dayNight, preferredHeight: 110);
        // There is no row label here as in the settings panel, so the button's own text names the
        // setting as well as the mode.
        var day = Widgets.NewButton("DayButton", dayNight, SettingsTexts.DayNightText + ": " + SettingsTexts.DayText, DayColor, 36);
        var night = Widgets.NewButton("NightButton", dayNight, SettingsTexts.DayNightText + ": " + SettingsTexts.NightText, NightColor, 36);
        foreach (var b in new[] { day, night }) { b.GetComponent<RectTransform>()!.Stretch(); Sound(b.SceneObject, click); }
        dayNight.SceneObject.AddComponent<Day_NightButton>(d => { d.DayButton = day; d.NightButton = night; });
        dim.SceneObject.SetActive(false);

        // The camera button is used only to find the HUD that holds it. Without one there is no
        // pause button on screen, and the menu still has its key.
        if (values?.CameraButton?.Transform.Parent is { } hud)
        {
            var button = IconButton.New("PauseButton", hud.SceneObject.GetComponent<RectTransform>()!, "pause", Widgets.Panel.WithAlpha(0.8f), 110, click);
            // Top left, right of the in-car minimap and clear of the top centre's timer; the right column is the phone's and the cities'.
            button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(440, 30));
            button.OnClick.AddPersistentListener(menu.Open);
            menu.PauseButton = button.SceneObject;
            menu.YieldTo = values.ExitCleaningCameraButton;
        }
        return menu;
    }
}
