using System.Globalization;
using CityDrive.Engine.Raylib;
using CityDrive.Engine.Runtime;
using CityDrive.Game.World;

namespace CityDrive.App;

public static class Program
{
    private const string Usage = """
        Usage: CityDrive [options]
          --headless           run with no window and no audio device
          --data-dir DIR       folder for save files, preferences and the log
          --config-dir DIR     folder for per-user settings (online.json)
          --frames N           quit cleanly after N frames
          --screenshot FILE    write a PNG of the last frame (windowed only)
          --scene NAME         start at a built-in scene instead of the boot scene
          --bench SECONDS      measure frames in the city (drive, on foot, seat, empty), print one line per phase and exit;
                               with --screenshot FILE, one picture per phase (FILE-PHASE.png)
        """;

    public static int Main(string[] args)
    {
        string? dataDir = null, configDir = null, screenshot = null, scene = null;
        bool headless = false;
        int frames = 0;
        float bench = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--headless": headless = true; break;
                case "--data-dir": dataDir = Next() ?? ""; break;
                case "--config-dir": configDir = Next() ?? ""; break;
                case "--screenshot": screenshot = Next() ?? ""; break;
                case "--scene": scene = Next() ?? ""; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 0) return Fail($"--frames needs a whole number");
                    break;
                case "--bench":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out bench) || bench <= 0) return Fail("--bench needs a number of seconds");
                    break;
                default: return Fail($"Unknown option '{a}'");
            }
        }
        if (dataDir == "" || configDir == "" || screenshot == "" || scene == "") return Fail("An option is missing its value");

        using var ctx = new EngineContext(new EngineOptions { DataDir = dataDir, ConfigDir = configDir, Headless = headless });
        GameSetup.RegisterScenes(ctx);
        string first = scene ?? BootScenes.Boot;
        if (!ctx.Scenes.IsBuiltIn(first)) return Fail($"Unknown scene '{first}'. Built-in scenes: {string.Join(", ", ctx.Scenes.BuiltInNames)}");
        if (bench > 0)
        {
            string? shots = screenshot is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot))!, Path.GetFileNameWithoutExtension(screenshot));
            CityBench.Begin(ctx, bench, Console.WriteLine, shots);
            return RaylibHost.Run(ctx, new HostOptions { Headless = headless });
        }
        GameSetup.BeforeFirstScene(ctx);
        ctx.Scenes.Load(first);
        Log.Info($"[App] data folder: {ctx.Data.Path}");
        return RaylibHost.Run(ctx, new HostOptions { Headless = headless, Frames = frames, ScreenshotPath = screenshot });
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
