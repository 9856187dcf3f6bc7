using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class CurrentContextTests
{
    /// <summary>Notes, every frame, the engine its code sees and writes a line to the log through the static one.</summary>
    private sealed class Witness : Component
    {
        public readonly List<EngineContext> Seen = new();
        protected override void Update()
        {
            Seen.Add(EngineContext.Current);
            Log.Info($"[Test] frame of {SceneObject.Name}");
            // An object made in a frame joins the engine that runs the frame.
            if (Seen.Count == 1) new SceneObject(SceneObject.Name + " child");
        }
    }

    private static Exception? OnBareThread(Action a)
    {
        Exception? caught = null;
        // A thread that carries no flow, as a native callback or a finaliser has.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => caught = Record.Exception(a));
            thread.Start();
            thread.Join();
        }
        return caught;
    }

    [Fact]
    public void CodeWithNoEngineOfItsOwnIsToldSoInsteadOfGettingTheFirstOneMade()
    {
        var first = new TestEngine();
        var e = OnBareThread(() => _ = EngineContext.Current);
        Assert.IsType<InvalidOperationException>(e);
        Assert.Contains("No engine context is current", e.Message);
        // The static helpers go through the same door, so none of them reaches another engine's state.
        Assert.IsType<InvalidOperationException>(OnBareThread(() => Log.Info("[Test] stray")));
        Assert.IsType<InvalidOperationException>(OnBareThread(() => new SceneObject("stray")));
        Assert.False(first.Ctx.Log.Contains("stray"));
        Assert.Null(first.Ctx.Scenes.FindByName("stray"));

        // A disposed engine is current nowhere, not even on the flow that made it.
        first.Dispose();
        Assert.Throws<InvalidOperationException>(() => EngineContext.Current);
    }

    [Fact]
    public async Task TwoEnginesSideBySideEachSeeTheirOwn()
    {
        using var a = new TestEngine();
        var witnessA = new SceneObject("a").AddComponent<Witness>();
        using var b = new TestEngine();
        var witnessB = new SceneObject("b").AddComponent<Witness>();
        Assert.Same(b.Ctx, EngineContext.Current); // the last one made, on this flow

        // Stepped in turn from one flow: each frame sees the engine it belongs to, and the flow keeps its own.
        for (int i = 0; i < 3; i++) { a.Step(); b.Step(); }
        Assert.All(witnessA.Seen, c => Assert.Same(a.Ctx, c));
        Assert.All(witnessB.Seen, c => Assert.Same(b.Ctx, c));
        Assert.Same(b.Ctx, EngineContext.Current);
        Assert.Equal(3, a.Ctx.Log.Count("[Test] frame of a"));
        Assert.False(a.Ctx.Log.Contains("frame of b"));
        Assert.NotNull(a.Ctx.Scenes.FindByName("a child"));
        Assert.Null(b.Ctx.Scenes.FindByName("a child"));

        // Stepped at once on two threads, frame by frame in lock step.
        witnessA.Seen.Clear();
        witnessB.Seen.Clear();
        using var lockStep = new Barrier(2);
        var threads = new[] { a, b }.Select(t => new Thread(() =>
        {
            for (int i = 0; i < 20; i++) { lockStep.SignalAndWait(); t.Step(); }
        })).ToArray();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        Assert.Equal(20, witnessA.Seen.Count);
        Assert.All(witnessA.Seen, c => Assert.Same(a.Ctx, c));
        Assert.All(witnessB.Seen, c => Assert.Same(b.Ctx, c));

        // Work started from an engine's flow carries that engine with it.
        a.Ctx.MakeCurrent();
        Assert.Same(a.Ctx, await Task.Run(() => EngineContext.Current));
    }
}
