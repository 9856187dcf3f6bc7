/*
 * Registers builders for three scenes that lead from program start to a city. The boot scene shows
 * two logos while its cloud save component holds the name of the start scene as the next one. The
 * start scene makes the scene controller, which outlives it and is given the loading scene's name,
 * a default city and a wait. The loading scene shows a bar that a small component fills over that
 * same wait. The shared constants keep the scenes in step.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Game.Online;

namespace CityDrive.Game.Scenes.Boot;

/// <summary>The boot, start and loading scenes, with their editor values in one place each.</summary>
public static class BootScenes
{
    /// <summary>
    /// Scenes are registered and referred to by these names; GameSetup also uses Boot and Loading
    /// to choose when work is done ahead, so refer to the constants, not to copied text.
    /// </summary>
    public const string Boot = "Boot";
    public const string Start = "Main";
    public const string Loading = "Loading";
    public const string DefaultCity = "City";

    /// <summary>Hours between periodic cloud uploads.</summary>
    public const int CloudSaveHours = 24;

    /// <summary>Seconds the loading screen shows before the target scene loads: long enough to be seen, no longer.</summary>
    public const float LoadingWait = 0.3f;

    public static void Register(EngineContext ctx)
    {
        ctx.Scenes.Register(Boot, BuildBoot);
        ctx.Scenes.Register(Start, BuildStart);
        ctx.Scenes.Register(Loading, BuildLoading);
    }

    private static void BuildBoot(Scene scene)
    {
        Camera2D(scene, new Color(0.02f, 0.02f, 0.04f));
        var canvas = Widgets.NewCanvas("Splash Canvas");
        var back = Widgets.NewImage("Background", canvas, new Color(0.02f, 0.02f, 0.04f));
        back.RectTransform.Stretch();
        var ctx = EngineContext.Current;
        var studio = Widgets.NewImage("Studio Logo", canvas, Color.White);
        studio.Sprite = Sprite.FromTexture(SplashArt.StudioOnce(ctx));
        studio.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520));
        var title = Widgets.NewImage("Title Logo", canvas, Color.White);
        title.Sprite = Sprite.FromTexture(SplashArt.TitleOnce(ctx));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1200, 600));
        var go = new SceneObject("Boot");
        go.AddComponent<LogoShower>(l => { l.logos = [studio, title]; l.FadeSpeed = 4f; l.ShowTime = 0.25f; });
        // The cloud sync decides when the boot goes on; the splash shows during its wait.
        new SceneObject("CloudSaveManager").AddComponent<CloudSaveManager>();
        new SceneObject("CloudSave").AddComponent<CloudSave>(c =>
        {
            c.saveHour = CloudSaveHours;
            // Nothing else in this builder names a scene to go to, so the way out of the boot
            // hangs on this value.
            c.nextScene = Start;
            c.exceptionFiles = ["game_backend_cache"];
        });
    }

    /// <summary>A camera that only clears the screen, for scenes made of UI alone.</summary>
    private static void Camera2D(Scene scene, Color clear)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>(c => { c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = clear; });
    }

    private static void BuildStart(Scene scene)
    {
        var controller = new SceneObject("SceneController");
        controller.AddComponent<SceneController>(c =>
        {
            c.SceneData = new SceneData(DefaultCity, false);
            c.LoadingSceneName = Loading;
            c.LoadingWait = LoadingWait;
        });
        // The controller must survive the change of scene: GameSetup reads its SceneData once the
        // loading scene has loaded, to decide whether to prepare the player's car.
        controller.AddComponent<DontDestroyOnLoad>();
    }

    private static void BuildLoading(Scene scene)
    {
        Camera2D(scene, new Color(0.04f, 0.05f, 0.08f));
        var ctx = EngineContext.Current;
        var canvas = Widgets.NewCanvas("Loading Canvas");
        var back = Widgets.NewImage("Backdrop", canvas, Color.White);
        back.Sprite = Sprite.FromTexture(SplashArt.TitleOnce(ctx));
        back.RectTransform.Stretch();
        // Black at 0.45 leaves 55% of the backdrop's brightness, so the text and bar made after it
        // stand out.
        var shade = Widgets.NewImage("Shade", canvas, new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Stretch();
        var label = Widgets.NewLabel("Loading Text", canvas, BootTexts.LoadingText, 54, bold: true, align: TextAnchor.MiddleCenter);
        label.RectTransform.Place(new Vector2(0.5f, 0.78f), new Vector2(900, 90));
        var track = Widgets.NewImage("Bar Track", canvas, new Color(1, 1, 1, 0.2f), "rounded_small");
        track.RectTransform.Place(new Vector2(0.5f, 0.86f), new Vector2(1000, 24));
        var fill = Widgets.NewImage("Bar Fill", track, Widgets.Accent, "rounded_small");
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = Vector2.One;
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        // The anchors span the track, so the width is the track's plus this: 1000 - 1000 = 0, an
        // empty bar whose pivot holds its left edge. The track width, this offset and MaxWidthSize
        // must change together.
        fill.RectTransform.SizeDelta = new Vector2(-1000, 0);
        var bar = track.SceneObject.AddComponent<ProgressBarUI>(p => { p.RectTransform = fill.RectTransform; p.MaxWidthSize = 1000; p.MaxValue = 1; });
        var tip = Widgets.NewLabel("Tip", canvas, "", 36, align: TextAnchor.MiddleCenter);
        tip.RectTransform.Place(new Vector2(0.5f, 0.93f), new Vector2(1600, 80));
        var help = new SceneObject("Loading Help");
        help.AddComponent<LoadingHelp>(h => { h.HelpTexts = BootTexts.LoadingTips; h.HelpTitle = tip; });
        // Seconds is the same constant as the controller's wait; a larger value here would leave
        // the bar part-filled when the wait ends.
        help.AddComponent<LoadingProgress>(p => { p.Bar = bar; p.Seconds = LoadingWait; });
    }
}

/// <summary>Moves the loading bar over the time the loading screen shows.</summary>
public class LoadingProgress : Component
{
    public ProgressBarUI? Bar;
    public float Seconds = 2f;
    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        // With Seconds at 0.3, 0.15 s gives 0.5, and from 0.3 s on the value stays 1, the bar's
        // MaxValue. The 0.01 floor prevents division by zero when Seconds is zero.
        if (Bar is not null) Bar.CurrentValue = Math.Clamp(_t / MathF.Max(0.01f, Seconds), 0f, 1f);
    }
}
