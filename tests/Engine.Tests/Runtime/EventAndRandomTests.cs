/*
 * Pins down two rules sets that game code leans on: how an event treats its listeners, and which
 * ends a random range includes. Listeners append to a shared list, so its contents show both who
 * was called and in what order.
 */
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class EventAndRandomTests
{
    [Fact]
    public void RemoveAllKeepsAuthoredListenersAndChangesDuringRaiseAreSafe()
    {
        using var t = new TestEngine();
        var e = new GameEvent();
        var calls = new List<string>();
        e.AddPersistentListener(() => calls.Add("authored"));
        Action? self = null;
        // Edits the listener list while it is being raised. The first raise must not reach the new
        // listener; the second must reach it and no longer find this one.
        self = () => { calls.Add("once"); e.RemoveListener(self!); e.AddListener(() => calls.Add("added")); };
        e.AddListener(self);
        e.Invoke();
        Assert.Equal(["authored", "once"], calls);
        calls.Clear();
        e.Invoke();
        Assert.Equal(["authored", "added"], calls);
        e.RemoveAllListeners();
        calls.Clear();
        e.Invoke();
        Assert.Equal(["authored"], calls);
    }

    [Fact]
    public void IntegerRangeExcludesTheTopAndFloatRangeIncludesBothEnds()
    {
        using var t = new TestEngine(seed: 7);
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        // Equal bounds return that value, although the top is otherwise excluded.
        Assert.Equal(5, GameRandom.Range(5, 5));
        for (int i = 0; i < 2000; i++)
        {
            float f = GameRandom.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
        }
        Assert.Equal(3f, GameRandom.Range(3f, 3f));
    }
}
