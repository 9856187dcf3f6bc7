using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

/// <summary>What follows a scene switch: the frames that hold its build, the first seconds' line, work made ahead.</summary>
public class AfterLoadTests
{
    private sealed class Counter : Component
    {
        public int FixedSteps;
        protected override void FixedUpdate() => FixedSteps++;
    }

    [Fact]
    public void TheTwoFramesAfterASwitchAreNoBurstOfGameTime()
    {
        using var t = new TestEngine();
        t.Ctx.Scenes.Register("B", _ => new SceneObject("b").AddComponent<Counter>());
        t.Ctx.Scenes.Load("B");
        t.Step();
        var counter = SceneObject.FindFirst<Counter>()!;
        // A 300 ms build and a 200 ms first frame: one fixed step each, not a burst of physics (the component
        // starts in the first of them, after its fixed steps). Timers still see the time pass.
        t.Step(dt: 0.3f);
        Assert.True(t.Ctx.Time.DeltaTime > 5 * t.Ctx.Time.FixedDeltaTime);
        t.Step(dt: 0.2f);
        Assert.Equal(1, counter.FixedSteps);
        // A slow frame in play steps its whole time again.
        t.Step(dt: 0.1f);
        Assert.Equal(6, counter.FixedSteps);
    }

    [Fact]
    public void ASceneLogsItsFirstTenSecondsWithTheFramesOverTheBudget()
    {
        using var t = new TestEngine();
        t.Ctx.Scenes.Register("B", _ => new SceneObject("b"));
        t.Ctx.Scenes.Load("B");
        // The switch, the first frame (its interval shows in the next one's delta), then the second frame slow.
        t.Step(2);
        t.Step(dt: 0.2f);
        t.Step(dt: 0.04f);
        t.Step(600);
        var line = Assert.Single(t.Ctx.Log.Lines.Select(l => l.text), l => l.Contains("first 10 s"));
        Assert.Matches(@"^\[Scene\] 'B' first 10 s: \d+ frames after the first \(200 ms\), slowest 40 ms \(frame 2\), 1 over 25 ms: frame 2 40 ms$", line);
    }

    [Fact]
    public void WorkMadeAheadStepsOnlyOnWaitingScreensAndIsFinishedWhenNeeded()
    {
        using var t = new TestEngine();
        var ahead = AheadWork.Of(t.Ctx);
        ahead.RunDuring("Wait");
        int made = 0;
        System.Collections.IEnumerator Steps(int n)
        {
            for (int i = 0; i < n; i++) { made++; yield return null; }
        }
        System.Collections.IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
        var failing = ahead.Add(Failing());
        var job = ahead.Add(Steps(10));
        t.LoadScene("Play", _ => { });
        t.Step(5);
        Assert.Equal(0, made);
        t.LoadScene("Wait", _ => { });
        t.Step(3);
        // One step a frame: the failing job's two, then the next job's first.
        Assert.True(failing.Done);
        Assert.Equal(1, t.Ctx.Log.Lines.Count(l => l.text.Contains("broken")));
        Assert.InRange(made, 1, 2);
        job.Finish();
        Assert.Equal(10, made);
        Assert.True(job.Done);
        Assert.Equal(0, ahead.Pending);
    }
}
