/*
 * Tests routines, the enumerators a component runs across frames, and awaits that must come back
 * on the engine's thread. Host offers routines that log their progress, some with the frame
 * number, so a test can check exactly when a wait ended. A routine runs up to its first yield
 * inside StartRoutine; later parts run as the engine is stepped. Awaiter and Caller serve the
 * await test, where work finishes on another thread.
 */
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class RoutineTests
{
    private class Host : Component
    {
        public List<string> Log = new();

        public IEnumerator<object?> Counter()
        {
            // Logs before yielding, so n0 appears as soon as the routine is started. The loop has
            // no end of its own and must be stopped from outside.
            for (int i = 0; ; i++) { Log.Add("n" + i); yield return null; }
        }

        public IEnumerator<object?> Timed(float seconds, bool real)
        {
            yield return real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
            Log.Add("done@" + Time.FrameCount);
        }

        public IEnumerator<object?> Outer()
        {
            Log.Add("outer start");
            yield return Inner();
            Log.Add("outer end@" + Time.FrameCount);
        }

        private IEnumerator<object?> Inner()
        {
            yield return null;
            yield return null;
            Log.Add("inner end@" + Time.FrameCount);
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceThenOncePerFrame()
    {
        using var t = new TestEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(h.Counter());
        Assert.Equal(["n0"], h.Log);
        t.Step(2);
        Assert.Equal(["n0", "n1", "n2"], h.Log);
    }

    [Theory]
    [InlineData(false, 1f, 60)] // game time with scale 1: 1 s = 60 frames
    [InlineData(true, 1f, 60)]
    [InlineData(true, 0f, 60)] // real time ignores a time scale of 0
    public void WaitsCountGameOrRealTime(bool real, float scale, int expectedFrame)
    {
        using var t = new TestEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        t.Ctx.Time.TimeScale = scale;
        h.StartRoutine(h.Timed(1f, real));
        // Runs well past frame 60, so a wait that ended twice would leave a second entry. Real
        // time here advances with the steps, not with the wall clock.
        t.Step(200);
        Assert.Equal(["done@" + expectedFrame], h.Log);
    }

    [Fact]
    public void GameTimeWaitNeverEndsWhileTimeIsStopped()
    {
        using var t = new TestEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        t.Ctx.Time.TimeScale = 0;
        h.StartRoutine(h.Timed(0.5f, real: false));
        // 120 frames are 2 s of real time, four times the wait asked for.
        t.Step(120);
        Assert.Empty(h.Log);
    }

    [Fact]
    public void NestedRoutineIsAwaited()
    {
        using var t = new TestEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(h.Outer());
        t.Step(3);
        // Inner starts along with Outer, and its two yields use up frames 1 and 2. Outer resumes
        // in the same frame in which Inner ends, with no extra frame lost.
        Assert.Equal(["outer start", "inner end@2", "outer end@2"], h.Log);
    }

    [Fact]
    public void StopByHandleByNameAndResumeAStoredRoutine()
    {
        using var t = new TestEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        // Kept because the enumerator holds the loop's position: handing the same object to
        // StartRoutine again goes on with n2, while a new Counter() would begin at n0.
        var stored = h.Counter();
        var r = h.StartRoutine(stored);
        t.Step();
        h.StopRoutine(r);
        t.Step(3);
        Assert.Equal(["n0", "n1"], h.Log);
        h.StartRoutine(stored); // resumes where it stopped
        Assert.Equal("n2", h.Log[^1]);
        h.StopRoutine("Counter");
        t.Step(2);
        Assert.Equal(3, h.Log.Count);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void RoutinesOfADeactivatedObjectStop()
    {
        using var t = new TestEngine();
        var h = new SceneObject("h").AddComponent<Host>();
        h.StartRoutine(h.Counter());
        h.SceneObject.SetActive(false);
        // Reactivating does not revive the routine; it would have to be started again.
        h.SceneObject.SetActive(true);
        t.Step(3);
        Assert.Equal(["n0"], h.Log);
    }

    private class Awaiter : Component
    {
        public int ThreadAfterAwait = -1;
        public bool Done;
        public async void Go(Task work)
        {
            await work;
            ThreadAfterAwait = Environment.CurrentManagedThreadId;
            Done = true;
        }
    }

    [Fact]
    public async Task AwaitResumesOnTheMainThreadDuringAFrame()
    {
        using var t = new TestEngine();
        var a = new SceneObject("a").AddComponent<Awaiter>();
        var tcs = new TaskCompletionSource();
        int main = Environment.CurrentManagedThreadId;
        t.Ctx.Step(TestEngine.Frame); // installs the main-thread context for callbacks
        // Go is called from a Start callback because an await captures the synchronization context
        // current at that moment, and the engine's one is in place during callbacks.
        var caller = new SceneObject("c").AddComponent<Caller>(c => c.Run = () => a.Go(tcs.Task));
        t.Step();
        await Task.Run(() => tcs.SetResult());
        Assert.False(a.Done); // continuations wait for the frame's pump
        // Read again because the test's own await may have resumed on a different thread; what
        // counts is the thread that calls Step next.
        main = Environment.CurrentManagedThreadId;
        t.Step();
        Assert.True(a.Done);
        Assert.Equal(main, a.ThreadAfterAwait);
    }

    private class Caller : Component
    {
        public Action? Run;
        protected override void Start() => Run?.Invoke();
    }
}
