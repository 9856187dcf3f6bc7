namespace CityDrive.Engine.Rendering;

/// <summary>Screenshots of the frame as shown (scene and overlay), written as PNG at the end of the frame.</summary>
public static class ScreenCapture
{
    /// <summary>Asks for a capture of this frame; a relative name lands in the data folder.</summary>
    public static void CaptureScreenshot(string fileName) => CaptureScreenshot(EngineContext.Current, fileName);

    public static void CaptureScreenshot(EngineContext ctx, string fileName, bool withoutOverlay = false)
    {
        var path = Path.IsPathRooted(fileName) ? fileName : Path.Combine(ctx.Data.Path, fileName);
        var q = ScreenCaptureQueue.Of(ctx);
        (withoutOverlay ? q.PendingSceneOnly : q.Pending).Add(path);
    }

}

/// <summary>Captures asked for this frame; the window backend takes them after drawing, headless runs drop them.</summary>
internal sealed class ScreenCaptureQueue : IEngineSystem
{
    private readonly EngineContext _ctx;
    public readonly List<string> Pending = new();
    /// <summary>Captures of the 3D scene alone, taken before the UI overlay is drawn.</summary>
    public readonly List<string> PendingSceneOnly = new();
    /// <summary>Set by a backend that can read the screen back.</summary>
    public bool HasScreen;

    private ScreenCaptureQueue(EngineContext ctx) { _ctx = ctx; }

    public static ScreenCaptureQueue Of(EngineContext ctx) => ctx.GetService(static c => new ScreenCaptureQueue(c));

    int IEngineSystem.Order => 1000;

    void IEngineSystem.EndFrame()
    {
        if (Pending.Count == 0 && PendingSceneOnly.Count == 0) return;
        if (!HasScreen)
            foreach (var p in Pending.Concat(PendingSceneOnly)) _ctx.Log.Write(LogLevel.Info, $"[Screen] No window; screenshot {Path.GetFileName(p)} not taken");
        Pending.Clear();
        PendingSceneOnly.Clear();
    }
}
