namespace CityDrive.Engine.Raylib;

/// <summary>The desktop shell: window, main loop, renderer, input and audio around one engine context.</summary>
public static class RaylibHost
{
    /// <summary>Runs frames until the window closes, the game quits or the frame budget ends; returns the exit code.</summary>
    public static int Run(EngineContext ctx, HostOptions options)
    {
        // Headless pacing only, until the window backend lands.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!ctx.QuitRequested && (options.Frames == 0 || frame < options.Frames))
        {
            double target = (frame + 1) / 60.0;
            double now = clock.Elapsed.TotalSeconds;
            if (now < target) Thread.Sleep(TimeSpan.FromSeconds(target - now));
            now = clock.Elapsed.TotalSeconds;
            ctx.Step((float)(now - last));
            last = now;
            frame++;
        }
        ctx.Shutdown();
        return 0;
    }
}
