namespace CityDrive.Game.World;

/// <summary>The boot, start and loading scenes, with their editor values in one place each.</summary>
public static class BootScenes
{
    public const string Boot = "Boot";
    public const string Start = "Main";
    public const string Loading = "Loading";
    /// <summary>
    /// Register binds no builder to this name, so the city scene needs its own registration before
    /// the controller can load it.
    /// </summary>
    public const string DefaultCity = "City";

    /// <summary>Seconds the splash shows before the boot goes on.</summary>
    public const float SplashSeconds = 2f;

    /// <summary>
    /// Passes the builders as delegates, so the call itself creates no scene objects. It must run
    /// before anything loads one of these scenes by name.
    /// </summary>
    public static void Register(EngineContext ctx)
    {
        ctx.Scenes.Register(Boot, BuildBoot);
        ctx.Scenes.Register(Start, BuildStart);
        ctx.Scenes.Register(Loading, BuildLoading);
    }

    private static void BuildBoot(Scene scene)
    {
        var go = new SceneObject("Boot");
        go.AddComponent<BootGoOn>(b => { b.NextScene = Start; b.Wait = SplashSeconds; });
    }

    private static void BuildStart(Scene scene)
    {
        var controller = new SceneObject("SceneController");
        controller.AddComponent<SceneController>(c =>
        {
            c.SceneData = new SceneData(DefaultCity, false);
            c.LoadingSceneName = Loading;
            c.LoadingWait = 2f;
        });
        controller.AddComponent<DontDestroyOnLoad>();
    }

    private static void BuildLoading(Scene scene)
    {
        new SceneObject("LoadingScreen");
    }
}

/// <summary>Leaves the boot scene for the next one after the splash has shown.</summary>
public class BootGoOn : Component
{
    public string NextScene = BootScenes.Start;
    public float Wait = 2f;

    protected override void Start() => StartRoutine(GoOn());

    private IEnumerator<object?> GoOn()
    {
        yield return Engine.Runtime.Wait.Seconds(Wait);
        Context.Scenes.Load(NextScene);
    }
}
