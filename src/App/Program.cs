/*
 * Turns the command line into one run of the game and an exit code. Main reads the options, checks
 * that the data and settings folders can be written, builds the EngineContext, registers the
 * scenes and hands control to RaylibHost.Run, whose result becomes the exit code. Refused options
 * end with code 2 and the usage text; an unusable folder or an exception caught around the main
 * loop ends with 1. These checks come before the context exists, except for the scene name, which
 * can be checked only once the scenes are registered.
 */
using System.Globalization;
using CityDrive.Engine.Raylib;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Storage;
using CityDrive.Game.Dev;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.Boot;
using CityDrive.Game.Scenes.City;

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
          --help, -h           print this text and exit
          --bench SECONDS      measure frames in the city (drive, on foot, seat, empty), print one line per phase and exit;
                               with --screenshot FILE, one picture per phase (FILE-PHASE.png)
          --traffic N          with --bench: this many traffic cars instead of 15
          --fullscreen         open the window full screen (borderless, the size of the monitor)
          --window WxH         open the window at this size, for example 1920x1080
          --golden             reference-picture run: fixed 1/60 s steps, random seed 1, a fixed clock
          --at-wheel           the city starts with the player in the driver's seat
        """;

    public static int Main(string[] args)
    {
        // The game's numbers (HUD, logs, files) read the same on every machine, whatever its language settings.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        // The defaults above serve threads that set no culture of their own; the current thread is
        // set explicitly too.
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        string? dataDir = null, configDir = null, screenshot = null, scene = null;
        bool headless = false, fullScreen = false, golden = false, atWheel = false;
        int frames = 0, width = 1280, height = 720, traffic = CityBench.TrafficCars;
        float bench = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A value never starts with "--": "--scene --data-dir x" is a missing value, not a scene named "--data-dir".
            string? Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            // Next moves i past the value it takes, so the loop does not read that value as an
            // option. A missing value comes back as null, which the parsers below refuse as well.
            switch (a)
            {
                case "--help": case "-h": Console.WriteLine(Usage); return 0;
                case "--headless": headless = true; break;
                case "--fullscreen": fullScreen = true; break;
                case "--golden": golden = true; break;
                case "--at-wheel": atWheel = true; break;
                case "--traffic":
                    // NumberStyles.None takes digits only, so "-5" and "+5" fail in the parse and
                    // just the upper limit needs a test.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out traffic) || traffic > 100) return Fail("--traffic needs a number of cars from 0 to 100");
                    break;
                case "--window":
                    if (!TryParseSize(Next(), out width, out height)) return Fail("--window needs a size such as 1920x1080");
                    break;
                case "--data-dir": if ((dataDir = Next()) is null) return Missing(a); break;
                case "--config-dir": if ((configDir = Next()) is null) return Missing(a); break;
                case "--screenshot": if ((screenshot = Next()) is null) return Missing(a); break;
                case "--scene": if ((scene = Next()) is null) return Missing(a); break;
                case "--frames":
                    // A sign is allowed here, hence the test for negatives. Zero is accepted and
                    // equals leaving the option out.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out frames) || frames < 0) return Fail($"--frames needs a whole number");
                    break;
                case "--bench":
                    // Zero is refused because bench = 0 means that no measuring was asked for.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out bench) || bench <= 0) return Fail("--bench needs a number of seconds");
                    break;
                default: return Fail($"Unknown option '{a}'");
            }
        }
        // An empty argument ("") gets through Next, which turns away only a missing value or one
        // that starts with "--".
        if (dataDir == "" || configDir == "" || screenshot == "" || scene == "") return Fail("An option is missing its value");
        // The default path is filled in only for this check and its message; the context still
        // receives null when no folder was given.
        if (FolderProblem(dataDir ?? DataFolder.DefaultPath()) is { } dataProblem) return Stop("data folder", dataDir ?? DataFolder.DefaultPath(), dataProblem);
        if (FolderProblem(configDir ?? ConfigFolder.DefaultPath()) is { } configProblem) return Stop("settings folder", configDir ?? ConfigFolder.DefaultPath(), configProblem);

        // The reference pictures (.ci/golden) need the same frames on every run: no wall clock and no free random numbers.
        if (!headless) RaylibHost.LoadNativeAhead();
        using var ctx = new EngineContext(new EngineOptions
        {
            DataDir = dataDir, ConfigDir = configDir, Headless = headless,
            RandomSeed = golden ? 1 : null,
            Clock = golden ? new ManualClock(new DateTime(2026, 3, 21, 12, 0, 0, DateTimeKind.Utc)) : null,
        });
        // Disposal runs in reverse order: the signal and crash handlers are removed before the
        // context they log through is disposed.
        using var crashes = CrashReporter.Install(ctx);
        using var signals = QuitSignals.Install(ctx);
        GameSetup.RegisterScenes(ctx);
        DevScenes.Register(ctx);
        // The match ignores case and yields the registered spelling. An unmatched name is kept as
        // typed, so the error below can show it.
        string first = scene is null ? BootScenes.Boot : ctx.Scenes.BuiltInNames.FirstOrDefault(n => string.Equals(n, scene, StringComparison.OrdinalIgnoreCase)) ?? scene;
        if (!ctx.Scenes.IsBuiltIn(first)) return Fail($"Unknown scene '{first}'. Built-in scenes: {string.Join(", ", ctx.Scenes.BuiltInNames)}");
        try
        {
            // Measuring takes its own path: the scene, frame count, fixed step and driver's seat
            // options are not used here, though the seed and clock of --golden already sit in the
            // context.
            if (bench > 0)
            {
                // The extension is dropped to leave a prefix for the pictures: "out/run.png"
                // becomes the full path of "out/run". GetFullPath comes first so that a bare file
                // name also has a folder.
                string? shots = screenshot is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot))!, Path.GetFileNameWithoutExtension(screenshot));
                CityBench.Begin(ctx, bench, Console.WriteLine, shots, traffic);
                return RaylibHost.Run(ctx, new HostOptions { Headless = headless, Width = width, Height = height, FullScreen = fullScreen });
            }
            GameSetup.BeforeFirstScene(ctx);
            // Installed ahead of Load, so it is in place when the first scene starts loading.
            if (atWheel) AtTheWheel.Install(ctx);
            ctx.Scenes.Load(first);
            Log.Info($"[App] data folder: {ctx.Data.Path}");
            return RaylibHost.Run(ctx, new HostOptions
            {
                Headless = headless, Frames = frames, ScreenshotPath = screenshot, Width = width, Height = height, FullScreen = fullScreen,
                FixedStep = golden,
            });
        }
        catch (Exception e)
        {
            crashes.Report(e, "the main loop");
            return 1;
        }
    }

    /// <summary>"WIDTHxHEIGHT", each at least the window's smallest size (320x240).</summary>
    internal static bool TryParseSize(string? text, out int width, out int height)
    {
        // Null text gives null parts and fails the pattern, as does "1920x1080x60" with its three
        // parts. The outputs mean something only when the result is true: "100x500" returns false
        // with width already 100.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width) && width >= 320
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height) && height >= 240;
    }

    /// <summary>Why the game cannot keep its files in a folder (it is a file, or cannot be made or written), or null.</summary>
    internal static string? FolderProblem(string path)
    {
        // Finds out by trying: it creates the folder with any missing parents, which stay behind,
        // then opens a new file there for writing. Other kinds of exception are let through to the
        // caller.
        try
        {
            string full = Path.GetFullPath(path);
            if (File.Exists(full)) return "it is a file, not a folder";
            Directory.CreateDirectory(full);
            // The random name keeps the probe from meeting an existing file, which CreateNew would
            // refuse; DeleteOnClose removes it as the using block ends.
            string probe = Path.Combine(full, ".write-test-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e is UnauthorizedAccessException ? "the game may not write there" : e.Message;
        }
    }

    /// <summary>
    /// Prints no usage text and returns 1, since the option itself was well formed and the folder
    /// was the trouble.
    /// </summary>
    private static int Stop(string what, string path, string reason)
    {
        Console.Error.WriteLine($"CityDrive cannot use the {what} \"{path}\": {reason}.");
        return 1;
    }

    private static int Missing(string option) => Fail($"{option} is missing its value");

    /// <summary>
    /// Returns the exit code instead of ending the process, so callers must return its result for
    /// Main to stop.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
