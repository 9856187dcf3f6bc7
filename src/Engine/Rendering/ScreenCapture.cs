namespace CityDrive.Engine.Rendering;

/// <summary>Screenshots of the frame as shown (scene and overlay), written as PNG at the end of the frame.</summary>
public static class ScreenCapture
{
    /// <summary>Asks for a capture of this frame; a relative name lands in the data folder.</summary>
    public static void CaptureScreenshot(string fileName) => CaptureScreenshot(EngineContext.Current, fileName);

    public static void CaptureScreenshot(EngineContext ctx, string fileName)
    {
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(ctx.Data.Path, fileName);
        ScreenCaptureQueue.Of(ctx).Pending.Add(path);
    }
}

/// <summary>Captures asked for this frame; the window backend takes them after drawing, headless runs drop them.</summary>
internal sealed class ScreenCaptureQueue : IEngineSystem
{
    private readonly EngineContext _ctx;
    public readonly List<string> Pending = new();
    /// <summary>Set by a backend that can read the screen back.</summary>
    public bool HasScreen;

    private ScreenCaptureQueue(EngineContext ctx) { _ctx = ctx; }

    public static ScreenCaptureQueue Of(EngineContext ctx) => ctx.GetService(() => new ScreenCaptureQueue(ctx));

    int IEngineSystem.Order => 1000;

    void IEngineSystem.EndFrame()
    {
        if (Pending.Count == 0) return;
        if (!HasScreen)
            foreach (var p in Pending) _ctx.Log.Write(LogLevel.Info, $"[Screen] No window; screenshot {Path.GetFileName(p)} not taken");
        Pending.Clear();
    }
}
