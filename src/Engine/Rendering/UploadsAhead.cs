using System.Collections.Concurrent;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Meshes made ahead (on a worker, while a waiting screen shows) that the renderer copies to the GPU a few at a
/// time before anything draws them, so a scene's first frame does not upload them all at once. Any thread adds.
/// </summary>
public sealed class UploadsAhead
{
    private readonly ConcurrentQueue<Mesh> _meshes = new();

    public static UploadsAhead Of(EngineContext ctx) => ctx.GetService(() => new UploadsAhead());

    public void Add(Mesh mesh) => _meshes.Enqueue(mesh);

    internal bool TryTake(out Mesh mesh) => _meshes.TryDequeue(out mesh!);
}
