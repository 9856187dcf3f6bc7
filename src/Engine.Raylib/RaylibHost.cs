using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace CityDrive.Engine.Raylib;

/// <summary>The desktop shell: window, main loop, renderer, input and audio around one engine context.</summary>
public static class RaylibHost
{
    /// <summary>
    /// Loads the native window library on a worker while the engine and game are set up (its load and linking
    /// take some 30 ms of the start). Reading whether a window is open touches no window state.
    /// </summary>
    public static void LoadNativeAhead() => Task.Run(() =>
    {
        try { RL.IsWindowReady(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    });

    /// <summary>Runs frames until the window closes, the game quits or the frame budget ends; returns the exit code.</summary>
    public static int Run(EngineContext ctx, HostOptions options)
    {
        // Decoding needs no window or device, so headless runs read OGG and MP3 too.
        AudioClip.ExternalDecoder ??= AudioBackend.Decode;
        if (options.Headless) return RunHeadless(ctx, options);
        try { return RunWindowed(ctx, options); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Reached when the native library or one of its functions is missing; other exceptions
            // pass through to the caller.
            ctx.Log.Write(LogLevel.Error, $"[Host] Cannot open a window ({e.Message}); running headless");
            return RunHeadless(ctx, options);
        }
    }

    private static int RunHeadless(EngineContext ctx, HostOptions options)
    {
        // No window and no sound: frames are paced at 60 a second by the wall clock.
        AudioMixer.Of(ctx).ReportNoDevice("headless run");
        if (options.ScreenshotPath is not null) ctx.Log.Write(LogLevel.Warning, "[Host] Screenshots need a window; none is written in a headless run");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (!ctx.QuitRequested && (options.Frames == 0 || frame < options.Frames))
        {
            double target = (frame + 1) / 60.0;
            double now = clock.Elapsed.TotalSeconds;
            if (now < target) Thread.Sleep(TimeSpan.FromSeconds(target - now));
            now = clock.Elapsed.TotalSeconds;
            ctx.Input.NextFrame();
            ctx.Step(options.FixedStep ? 1f / 60f : (float)(now - last));
            last = now;
            frame++;
        }
        ctx.Shutdown();
        return 0;
    }

    private static int RunWindowed(EngineContext ctx, HostOptions options)
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            ctx.Log.Write(LogLevel.Error, "[Host] The window did not open; running headless");
            return RunHeadless(ctx, options);
        }
        RL.SetExitKey(Raylib_cs.KeyboardKey.Null); // Escape is the game's back key
        // Through the window code, so it remembers the window that F11 brings back.
        if (options.FullScreen) ctx.Screen.RequestedResolution = (options.Width, options.Height, true);
        RL.SetWindowMinSize(320, 240);
        s_appliedFps = ctx.Screen.TargetFrameRate;
        RL.SetTargetFPS(Math.Max(0, s_appliedFps));

        var input = new InputPoller();
        var cache = new GpuCache();
        var scene = new SceneRenderer(cache);
        var post = new PostRenderer();
        var audio = new AudioBackend(ctx);
        var stats = new FrameStats();
        ScreenCaptureQueue.Of(ctx).HasScreen = true;
        int frame = 0;
        var renderStats = RenderStats.Of(ctx);
        Action<int, int> drawScene = (w, h) => scene.Render(ctx, w, h);
        var scaleChooser = new RenderScaleChooser();
        var uploads = UploadsAhead.Of(ctx);
        bool timedScale = false;
        renderStats.HasRenderer = true;
        ctx.Draw = () =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (renderStats.ClearOnly)
            {
                // The bench's floor: a frame that only clears and swaps.
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                (renderStats.DrawCalls, renderStats.Triangles, renderStats.Visible, renderStats.Culled) = (0, 0, 0, 0);
                TakeCaptures(ctx);
                stats.AddDraw(t0);
                return;
            }
            cache.NextFrame(RenderRegistry.Of(ctx).Renderers);
            var pp = PostProcessing.Of(ctx);
            int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
            bool effects = pp.Bloom || pp.ColorCorrection;
            // With effects the full-window pass is made anyway, so a smaller picture always saves; alone, the
            // stretch is that pass, and a mild scale is kept only while it measures quicker than full resolution.
            timedScale = !effects && pp.RenderScale < 0.999f;
            float scale = timedScale && !scaleChooser.UseScaled(pp.RenderScale, width, height) ? 1f : pp.RenderScale;
            if (effects || scale < 0.999f) post.Render(pp, scale, width, height, drawScene);
            else scene.Render(ctx, width, height);
            (renderStats.DrawCalls, renderStats.Triangles, renderStats.Visible, renderStats.Culled) = (scene.DrawCalls, scene.Triangles, scene.Visible, scene.Culled);
            // Scene-only shots (the phone's camera) are taken before the UI is drawn over the scene.
            var captures = ScreenCaptureQueue.Of(ctx);
            foreach (var path in captures.PendingSceneOnly) Screenshot(ctx, path);
            captures.PendingSceneOnly.Clear();
            OverlayRenderer.Render(DrawList2D.Of(ctx), cache);
            TakeCaptures(ctx);
            stats.AddDraw(t0);
        };
        try
        {
            while (!ctx.QuitRequested && (options.Frames == 0 || frame < options.Frames))
            {
                if (RL.WindowShouldClose()) break;
                input.Poll(ctx.Input);
                UpdateWindow(ctx);
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                float dt = frame == 0 || options.FixedStep ? 1f / 60f : RL.GetFrameTime();
                // The frame before, swap included, for the render-scale trial it may have been part of (a fixed-step
                // run gives every frame the same time, so its trials choose the same way on every machine).
                if (timedScale && frame > 0) scaleChooser.FrameTook(dt * 1000.0);
                timedScale = false;
                ctx.Step(dt, dt);
                // A few milliseconds a frame of meshes made ahead (while a waiting screen has time to spare, or at
                // the end of the frame that made them), so the next frame's drawing does not copy them.
                long tu = System.Diagnostics.Stopwatch.GetTimestamp();
                while (System.Diagnostics.Stopwatch.GetElapsedTime(tu).TotalMilliseconds < UploadMsPerFrame && uploads.TryTake(out var ahead)) cache.Get(ahead);
                bool last = options.Frames > 0 && frame + 1 >= options.Frames || ctx.QuitRequested;
                if (last && options.ScreenshotPath is { } path) Screenshot(ctx, path);
                stats.AddFrame(t0, scene);
                RL.EndDrawing();
                audio.Update();
                input.Apply(ctx.Input);
                frame++;
            }
        }
        finally
        {
            ctx.Log.Write(LogLevel.Info, stats.Summary(frame));
            ctx.Shutdown();
            ctx.Draw = null;
            renderStats.HasRenderer = false;
            ScreenCaptureQueue.Of(ctx).HasScreen = false;
            audio.Dispose();
            post.Dispose();
            scene.Dispose();
            cache.Dispose();
            RL.CloseWindow();
        }
        return 0;
    }

    private const double UploadMsPerFrame = 4;
    private static int s_appliedFps;
    /// <summary>The window's size and place before full screen, to go back to.</summary>
    private static (int w, int h, int x, int y)? s_windowed;

    /// <summary>
    /// Called after the overlay, so these pictures include the UI. Clearing the list makes each
    /// request produce one picture.
    /// </summary>
    private static void TakeCaptures(EngineContext ctx)
    {
        var captures = ScreenCaptureQueue.Of(ctx);
        foreach (var path in captures.Pending) Screenshot(ctx, path);
        captures.Pending.Clear();
    }

    // Size, full screen (F11 or asked by game code), focus and minimise.
    private static void UpdateWindow(EngineContext ctx)
    {
        var s = ctx.Screen;
        int monitor = RL.GetCurrentMonitor();
        s.NativeWidth = Math.Max(1, RL.GetMonitorWidth(monitor));
        s.NativeHeight = Math.Max(1, RL.GetMonitorHeight(monitor));
        // Leaving full screen with F11 goes back to the window the player had, not to a window the monitor's size.
        if (ctx.Input.GetTextKeyDown(Key.F11))
            s.RequestedResolution = s.FullScreen && s_windowed is { } before ? (before.w, before.h, false) : (s.Width, s.Height, !s.FullScreen);
        if (s.RequestedResolution is var (w, h, full))
        {
            s.RequestedResolution = null;
            bool wasFull = s.FullScreen;
            if (full && !wasFull)
            {
                var at = RL.GetWindowPosition();
                s_windowed = (RL.GetScreenWidth(), RL.GetScreenHeight(), (int)at.X, (int)at.Y);
            }
            if (full != wasFull) RL.ToggleBorderlessWindowed();
            if (!full)
            {
                int ww = Math.Clamp(w, 320, s.NativeWidth), wh = Math.Clamp(h, 240, s.NativeHeight);
                RL.SetWindowSize(ww, wh);
                if (wasFull && s_windowed is { } win)
                {
                    // Its old place when it comes back at its old size, else centred on the monitor.
                    var (x, y) = ww == win.w && wh == win.h ? (win.x, win.y) : ((s.NativeWidth - ww) / 2, (s.NativeHeight - wh) / 2);
                    RL.SetWindowPosition(Math.Max(0, x), Math.Max(0, y));
                }
            }
        }
        s.FullScreen = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
        s.Width = RL.GetScreenWidth();
        s.Height = RL.GetScreenHeight();
        if (s.TargetFrameRate != s_appliedFps)
        {
            s_appliedFps = s.TargetFrameRate;
            RL.SetTargetFPS(Math.Max(0, s_appliedFps));
        }
        ctx.SetFocus(RL.IsWindowFocused());
        ctx.SetPaused(RL.IsWindowMinimized());
    }

    /// <summary>
    /// Reads the framebuffer, encodes a PNG in memory and writes it through the context's data
    /// store. The frame must still be undisplayed, so callers run it before EndDrawing.
    /// </summary>
    private static unsafe void Screenshot(EngineContext ctx, string path)
    {
        // Raylib batches its drawing; without this flush the latest quads would be missing from
        // the picture.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            // The native side expects a C string, hence the explicit terminating zero.
            fixed (byte* ext = ".png\0"u8) data = (byte*)RL.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (data == null || size <= 0) { ctx.Log.Write(LogLevel.Error, $"[Screen] Cannot encode screenshot {path}"); return; }
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            // Freed as soon as the bytes are copied, so a failed file write cannot leak the native
            // buffer.
            RL.MemFree(data);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            ctx.Data.WriteAtomic(full, bytes);
            ctx.Log.Write(LogLevel.Info, $"[Screen] Screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed write is logged and the game goes on; other exceptions propagate once the
            // image is unloaded.
            ctx.Log.Write(LogLevel.Error, $"[Screen] Cannot write screenshot {path}: {e.Message}");
        }
        finally { RL.UnloadImage(img); }
    }

    /// <summary>
    /// Sums timings over the run and keeps the draw counts of the latest frame, for one summary
    /// line at the end.
    /// </summary>
    private sealed class FrameStats
    {
        private double _frameMs, _drawMs, _intervalMs;
        private int _frames, _draws;
        private int _lastCalls, _lastVisible, _lastCulled, _lastTriangles;

        private static double Ms(long t0) => System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        public void AddDraw(long t0) { _drawMs += Ms(t0); _draws++; }

        public void AddFrame(long t0, SceneRenderer r)
        {
            _frameMs += Ms(t0); _frames++;
            // Raylib's frame time covers the last completed frame including its waits, unlike the
            // work time above.
            _intervalMs += RL.GetFrameTime() * 1000.0;
            (_lastCalls, _lastVisible, _lastCulled, _lastTriangles) = (r.DrawCalls, r.Visible, r.Culled, r.Triangles);
        }

        /// <summary>
        /// Frames and draws have separate divisors, and a zero count yields 0 instead of dividing
        /// by zero. Three frames totalling 50 ms print as 16.67, with a point whatever the system's
        /// culture.
        /// </summary>
        public string Summary(int frames) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[Host] {frames} frames; mean frame interval {(_frames > 0 ? _intervalMs / _frames : 0):0.00} ms, frame work {(_frames > 0 ? _frameMs / _frames : 0):0.00} ms, of it drawing {(_draws > 0 ? _drawMs / _draws : 0):0.00} ms; last frame {_lastCalls} draw calls, {_lastTriangles} triangles, {_lastVisible} renderers drawn, {_lastCulled} culled");
    }
}
