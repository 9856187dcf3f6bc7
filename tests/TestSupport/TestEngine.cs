using CityDrive.Engine.Runtime;

namespace CityDrive.TestSupport;

/// <summary>A fresh engine context over its own temporary data and config folders, removed on dispose.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestEngine(int? seed = 1, IWallClock? clock = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        Ctx = new EngineContext(new EngineOptions
        {
            DataDir = Path.Combine(Root, "data"),
            ConfigDir = Path.Combine(Root, "config"),
            LogToConsole = false,
            RandomSeed = seed,
            Clock = clock,
        });
    }

    public string Root { get; }
    public EngineContext Ctx { get; }
    public string DataDir => Ctx.Data.Path;

    public void Step(int frames = 1, float dt = Frame) { for (int i = 0; i < frames; i++) Ctx.Step(dt); }

    /// <summary>Presses a key for one frame, lets it go, and steps <paramref name="framesAfter"/> frames.</summary>
    public void Tap(Key key, int framesAfter = 1)
    {
        Ctx.Input.NextFrame();
        Ctx.Input.SetKey(key, true);
        Step();
        Ctx.Input.NextFrame();
        Ctx.Input.SetKey(key, false);
        Step(framesAfter);
    }

    /// <summary>A mouse click at a window point through the UI's pointer routing: down a frame, up the next, then <paramref name="framesAfter"/> frames.</summary>
    public void Click(System.Numerics.Vector2 at, int framesAfter = 1)
    {
        Ctx.Input.NextFrame();
        Ctx.Input.MousePosition = at;
        Ctx.Input.MouseButtons[0] = true;
        Step();
        Ctx.Input.NextFrame();
        Ctx.Input.MouseButtons[0] = false;
        Step(framesAfter);
    }

    /// <summary>Registers a scene and loads it, stepping until it is live.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Ctx.Scenes.Register(name, build);
        Ctx.Scenes.Load(name);
        Ctx.Step(Frame);
        return Ctx.Scenes.Active;
    }

    public void Dispose()
    {
        Ctx.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
