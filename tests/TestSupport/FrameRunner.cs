using CityDrive.Engine.Runtime;

namespace CityDrive.TestSupport;

/// <summary>Runs test code inside a frame, so what it awaits resumes on the engine's main thread.</summary>
public sealed class FrameRunner : Component
{
    private readonly Queue<Action> _queue = new();

    protected override void Update()
    {
        while (_queue.Count > 0) _queue.Dequeue()();
    }

    private static FrameRunner For(EngineContext ctx)
    {
        var existing = ctx.Scenes.FindFirst<FrameRunner>(includeInactive: true);
        if (existing is not null) return existing;
        var go = new SceneObject("FrameRunner");
        SceneObject.DontDestroyOnLoad(go);
        return go.AddComponent<FrameRunner>();
    }

    /// <summary>Calls each start in the next frame's update, in order, and returns their tasks.</summary>
    public static Task<T>[] StartInFrame<T>(EngineContext ctx, params Func<Task<T>>[] starts)
    {
        var runner = For(ctx);
        var tasks = new Task<T>?[starts.Length];
        for (int i = 0; i < starts.Length; i++)
        {
            int k = i;
            runner._queue.Enqueue(() => tasks[k] = starts[k]());
        }
        ctx.Step(1f / 60f);
        return tasks.Select(t => t ?? throw new InvalidOperationException("the frame did not run")).ToArray();
    }

    /// <summary>The result of a task that has ended.</summary>
    public static T ResultOf<T>(Task<T> task) =>
        task.IsCompleted ? task.GetAwaiter().GetResult() : throw new InvalidOperationException("the task has not ended");

    /// <summary>Starts one task in a frame and steps frames (letting the local server work) until it ends.</summary>
    public static T Await<T>(EngineContext ctx, Func<Task<T>> start, double limitSeconds = 20)
    {
        var task = StartInFrame(ctx, start)[0];
        if (!ctx.RunUntilWithIo(() => task.IsCompleted, TimeSpan.FromSeconds(limitSeconds)))
            throw new TimeoutException("the task did not end");
        return task.GetAwaiter().GetResult();
    }
}
