/*
 * Steps a TestEngine frame by frame and compares the callbacks that reached small probe components
 * with the exact list expected. Recorder does most of the work: it writes down each callback, and
 * a test clears its list to look at one stretch of a life. Awake and OnEnable come while the
 * component is being added and SetActive takes effect at the call, but Start, Update and
 * LateUpdate wait for a step. A test therefore makes its TestEngine first and its objects after
 * it, since they join the engine current at that moment.
 */
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class LifecycleTests
{
    /// <summary>Records every callback it gets into a shared list.</summary>
    private class Recorder : Component
    {
        public List<string> Calls = new();
        public string Tag = "";
        private void Add(string s) => Calls.Add(Tag + s);
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void Update() => Add("Update");
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
        protected override void OnApplicationFocus(bool f) => Add("Focus" + f);
        protected override void OnApplicationPause(bool p) => Add("Pause" + p);
        protected override void OnApplicationQuit() => Add("Quit");
    }

    [Fact]
    public void CallbacksRunInOrderThroughALife()
    {
        using var t = new TestEngine();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
        r.Calls.Clear();
        obj.SetActive(false);
        t.Step();
        Assert.Equal(["OnDisable"], r.Calls);
        // Switched back on and destroyed between two steps, the object still gets a whole Update
        // and LateUpdate, since the destroy is carried out after them. Awake and Start do not run
        // a second time.
        obj.SetActive(true);
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed); // destroys wait for the end of the frame
        t.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void ComponentsOfOneObjectGetCallbacksInTheOrderAdded()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.LoadScene("s", _ =>
        {
            var o = new SceneObject("car");
            // The callback given to AddComponent runs before Awake; were the shared list set after
            // the call, 1Awake and 1OnEnable would land in the recorder's own list.
            o.AddComponent<Recorder>(r => { r.Calls = log; r.Tag = "1"; });
            o.AddComponent<Recorder>(r => { r.Calls = log; r.Tag = "2"; });
            o.AddComponent<Recorder>(r => { r.Calls = log; r.Tag = "3"; });
        });
        t.Step();
        // Awake and OnEnable run as a pair while each component is added; the later phases pass
        // over the whole object one phase at a time. Three recorders with five callbacks make
        // these 15 entries, and Take leaves out what later frames add.
        Assert.Equal(["1Awake", "1OnEnable", "2Awake", "2OnEnable", "3Awake", "3OnEnable", "1Start", "2Start", "3Start",
            "1Update", "2Update", "3Update", "1LateUpdate", "2LateUpdate", "3LateUpdate"], log.Take(15));
    }

    private class Spawner : Component
    {
        public List<string> Log = new();
        protected override void Update()
        {
            if (Time.FrameCount != 2) return;
            new SceneObject("late").AddComponent<Recorder>(r => r.Calls = Log);
            StartRoutine(EndOfFrame());
        }
        private IEnumerator<object?> EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Log.Add("EndOfFrame");
        }
    }

    [Fact]
    public void ComponentCreatedDuringAFrameStartsBeforeThatFramesEndOfFrameRoutines()
    {
        using var t = new TestEngine();
        var s = new SceneObject("s").AddComponent<Spawner>();
        t.Step(2);
        // No Update between Start and EndOfFrame: a component made in mid-frame is started in that
        // frame, but its first Update comes later.
        Assert.Equal(["Awake", "OnEnable", "Start", "EndOfFrame"], s.Log);
    }

    private class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AnExceptionInOneCallbackIsLoggedAndOthersStillRun()
    {
        using var t = new TestEngine();
        new SceneObject("bad").AddComponent<Thrower>();
        var r = new SceneObject("good").AddComponent<Recorder>();
        t.Step(3);
        Assert.Equal(3, r.Calls.Count(c => c == "Update"));
        // At least one line a frame: a component that throws is not switched off and is called
        // again in the next frame.
        Assert.True(t.Ctx.Log.Count("boom") >= 3);
    }

    [Fact]
    public void AppEventsReachLiveComponentsAndQuitUnloadsEverything()
    {
        using var t = new TestEngine();
        var r = new SceneObject("a").AddComponent<Recorder>();
        t.Step();
        r.Calls.Clear();
        // These reach the component at the call, with no step in between; Shutdown too sends Quit,
        // OnDisable and OnDestroy before it returns.
        t.Ctx.SetFocus(false);
        t.Ctx.SetFocus(true);
        t.Ctx.SetPaused(true);
        t.Ctx.SetPaused(false);
        t.Ctx.Shutdown();
        Assert.Equal(["FocusFalse", "FocusTrue", "PauseTrue", "PauseFalse", "Quit", "OnDisable", "OnDestroy"], r.Calls);
    }

    [Fact]
    public void ChildrenFollowTheActiveFlagOfTheirParent()
    {
        using var t = new TestEngine();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], r.Calls);
        Assert.Null(SceneObject.FindFirst<Recorder>());
        Assert.Same(r, SceneObject.FindFirst<Recorder>(includeInactive: true));
        Assert.Same(r, parent.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(parent.GetComponentInChildren<Recorder>());
    }

    [Fact]
    public void DisabledComponentGetsNoUpdateButObjectStaysActive()
    {
        using var t = new TestEngine();
        var r = new SceneObject("a").AddComponent<Recorder>();
        t.Step();
        r.Enabled = false;
        r.Calls.Clear();
        t.Step(2);
        Assert.Empty(r.Calls);
        r.Enabled = true;
        t.Step();
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], r.Calls);
    }

    private class FixedCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1f / 60, 1f)]
    [InlineData(0.25f, 1.1f)] // a loaded machine: more than the fixed steps a frame may run
    [InlineData(0.5f, 1.1f)]
    [InlineData(2f, 1.1f)] // a hitch
    public void GameTimeKeepsPaceWithTheFixedSteps(float frame, float timeScale)
    {
        using var t = new TestEngine();
        t.Ctx.Time.TimeScale = timeScale;
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        t.Step(1, 0.001f);
        float start = t.Ctx.Time.Time;
        t.Step(40, frame);
        // Timers count Time.DeltaTime while the car moves in fixed steps: they must cover the same game time.
        float simulated = c.Steps * t.Ctx.Time.FixedDeltaTime;
        // Example: 0.25 s at a scale of 1.1 asks for 0.275 s a frame, 11 s over 40 frames. If only
        // the steps were limited, the clock would run ahead by seconds; it may lead by one step at
        // most, the time not yet simulated.
        Assert.InRange(t.Ctx.Time.Time - start - simulated, -0.03f, t.Ctx.Time.FixedDeltaTime);
        // Keeps a stopped clock and a stopped counter from passing together. The first row covers
        // only 40 / 60 = 0.667 s, so 0.6 leaves room for an unfinished step.
        Assert.True(simulated > 0.6f);
    }
}
