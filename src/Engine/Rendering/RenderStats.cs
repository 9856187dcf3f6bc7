namespace CityDrive.Engine.Rendering;

/// <summary>What the window's renderer drew in the last frame, as it counted it; and the bench's floor switch.</summary>
public sealed class RenderStats
{
    /// <summary>True while a renderer fills these counts (a window is open).</summary>
    public bool HasRenderer;
    public int DrawCalls;
    public int Triangles;
    public int Visible;
    public int Culled;
    /// <summary>Draw nothing but a cleared screen, to measure the floor of a frame (clear and swap).</summary>
    public bool ClearOnly;

    public static RenderStats Of(EngineContext ctx) => ctx.GetService(() => new RenderStats());
}
