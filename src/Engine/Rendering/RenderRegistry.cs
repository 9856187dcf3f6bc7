namespace CityDrive.Engine.Rendering;

/// <summary>The enabled renderers, lights and cameras of a context, kept by their enable and disable callbacks.</summary>
internal sealed class RenderRegistry
{
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<Light> Lights = new();
    public readonly List<Camera> Cameras = new();
    /// <summary>Bumped whenever a renderer is enabled or disabled.</summary>
    public int RendererVersion;

    public static RenderRegistry Of(EngineContext ctx) => ctx.GetService(() => new RenderRegistry());

    public static void Add<T>(List<T> list, T item) { if (!list.Contains(item)) list.Add(item); }
}
