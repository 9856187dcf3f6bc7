namespace CityDrive.Engine.Runtime;

/// <summary>An asynchronous scene load: progress 0..1, done once the new scene is live.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string name) { SceneName = name; }

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    public string? Error { get; internal set; }
    public Scene? Scene { get; internal set; }
    /// <summary>Raised on the main thread when the load ends, failed or not.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int framesLeft;
    internal Action<Scene>? builder;
    /// <summary>When the player started waiting for this scene (a stopwatch timestamp).</summary>
    internal long requested = System.Diagnostics.Stopwatch.GetTimestamp();

    internal void Finish(Scene? scene, string? error)
    {
        Scene = scene;
        Failed = error is not null;
        Error = error;
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"scene load {SceneName}"); }
    }
}
