/*
 * Tests the trigger zones, the marker switch and the Checker gate that lets the player pass or
 * posts a popup. Zone puts the trigger under test on a 4 m box at the origin, and Body makes
 * something to move in and out of it by setting its position. Physics runs only as the engine is
 * stepped, so each move is followed by steps before anything is asserted. The gate tests use Gate
 * instead, which builds a popup queue and a Checker, and they set the saved data or preference
 * that the check reads before calling it.
 */
using CityDrive.Engine.Physics;
using CityDrive.Game.Tests.Ui;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class TriggerAndGateTests
{
    // One fixed step a frame, so the zone's count goes down by exactly the step length.
    private const float Step = GameTime.DefaultFixedDelta;

    /// <summary>
    /// The tag goes on the child parts that carry the colliders, not on the object with the
    /// Rigidbody, so a trigger has to read it from the collider's own object. The parts share one
    /// place, so all of them enter and leave together. Gravity is off to keep the body where it is
    /// put.
    /// </summary>
    private static SceneObject Body(string tag, Vector3 at, int colliders = 1)
    {
        var o = new SceneObject("Body");
        o.AddComponent<Rigidbody>(b => b.UseGravity = false);
        for (int i = 0; i < colliders; i++)
        {
            var c = new SceneObject($"Part{i}", o.Transform) { Tag = tag };
            c.AddComponent<BoxCollider>(b => b.Size = new Vector3(1, 1, 1));
        }
        o.Transform.Position = at;
        return o;
    }

    private static T Zone<T>(Action<T>? init = null) where T : Component, new()
    {
        var z = new SceneObject("Zone");
        z.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        return z.AddComponent(init);
    }

    /// <summary>
    /// The zone reaches 2 m from the origin, so a 1 m box at 40 m is well clear of it.
    /// </summary>
    private static readonly Vector3 Inside = Vector3.Zero, Outside = new(40, 0, 0);

    [Fact]
    public void AZavrTriggerLeftPartWayGoesOnFromWhatWasLeftOnTheNextVisit()
    {
        using var e = new TestEngine();
        int fired = 0;
        var zone = Zone<ZavrTrigger>(z => { z.WaitingTime = 3; z.TargetTag = "PlayerBody"; });
        zone.Event.AddListener(() => fired++);
        var car = Body("PlayerBody", Inside);
        // The wait is counted down in WaitingTime itself: 3 s less 100 steps of 0.02 s leaves
        // about 1 s.
        e.Step(100, Step); // about 2 s inside
        Assert.InRange(zone.WaitingTime, 0.95f, 1.05f);
        car.Transform.Position = Outside;
        e.Step(200, Step);
        Assert.InRange(zone.WaitingTime, 0.95f, 1.05f); // leaving does not restore the wait
        Assert.Equal(0, fired);
        car.Transform.Position = Inside;
        // 45 steps take 0.9 s of the remaining second, too little to fire; the next 10 bring it to
        // 1.1 s.
        e.Step(45, Step);
        Assert.Equal(0, fired);
        e.Step(10, Step);
        Assert.Equal(1, fired);
        Assert.True(zone.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AZavrTriggerFiresOnceWhenSeveralTaggedCollidersStayInOneStepAndIgnoresOtherTags()
    {
        using var e = new TestEngine();
        int fired = 0;
        var zone = Zone<ZavrTrigger>(z => { z.WaitingTime = 0.5f; z.TargetTag = "PlayerBody"; });
        zone.Event.AddListener(() => fired++);
        Body("Traffic", Inside, colliders: 2);
        e.Step(50, Step);
        // Exact equality holds because colliders with another tag must not touch the count at all.
        Assert.Equal(0.5f, zone.WaitingTime);
        Body("PlayerBody", Inside, colliders: 3);
        // Three staying colliders count the wait down three times a step.
        e.Step(12, Step);
        // At 0.06 s a step, 0.5 s is gone in the ninth step; a single collider would need 25, more
        // than the 12 given. The count can run out on one collider while others are still to be
        // handled in the same step, and those must not fire the event again.
        Assert.Equal(1, fired);
        e.Step(20, Step);
        Assert.Equal(1, fired);
        Assert.True(zone.SceneObject.IsDestroyed);
    }

    [Fact]
    public void ALevelTriggerHidesItsObjectWhenTheFirstOfTwoBodiesLeaves()
    {
        using var e = new TestEngine();
        var prompt = new SceneObject("Prompt");
        prompt.SetActive(false);
        Zone<LevelTrigger>(t => t.gameObject = prompt);
        var a = Body("PlayerBody", Inside);
        e.Step(2, Step);
        Assert.True(prompt.ActiveSelf);
        // The second body stands inside the zone and stays there. The prompt still goes off when
        // the first leaves, so the result does not depend on whether the zone is empty.
        Body("Untagged", new Vector3(1, 0, 0));
        e.Step(2, Step);
        a.Transform.Position = Outside;
        e.Step(2, Step);
        Assert.False(prompt.ActiveSelf);
    }

    [Fact]
    public void SimpleTriggersFilterByTagOrPassTheTag()
    {
        using var e = new TestEngine();
        var events = new List<string>();
        var one = Zone<SimpleTrigger>(t => t.ColliderTagName = "PlayerBody");
        one.OnEnter.AddListener(() => events.Add("enter"));
        one.OnExit.AddListener(() => events.Add("exit"));
        int stays = 0;
        one.OnStay.AddListener(() => stays++);
        // Both triggers sit on one object and share its collider, so they see the same contacts:
        // the first reports only its own tag, the second hands on whichever tag came in.
        var two = one.SceneObject.AddComponent<SimpleTrigger2>();
        var tags = new List<string>();
        two.OntriggerEnter.AddListener(tags.Add);
        Body("RacerCarBody", Inside);
        var car = Body("PlayerBody", Inside);
        e.Step(5, Step);
        car.Transform.Position = Outside;
        e.Step(2, Step);
        Assert.Equal(["enter", "exit"], events);
        Assert.InRange(stays, 3, 5);
        // Sorted because the two bodies enter together and the order of their contacts is not part
        // of the rule.
        Assert.Equal(["PlayerBody", "RacerCarBody"], tags.Order());
    }

    [Fact]
    public void SetOnAfterSetOffShowsEveryMarkerAlsoOnesHiddenBefore()
    {
        using var e = new TestEngine();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        // Hidden before the setter has done anything: SetOn does not bring back an earlier state,
        // it shows the whole list.
        b.SetActive(false);
        var setter = new SceneObject("Markers").AddComponent<MarkerSetter>(m => m.Markers = [a, b]);
        setter.SetOff();
        Assert.False(a.ActiveSelf);
        setter.SetOn();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    /// <summary>
    /// Successes are collected in a list rather than an int because the tuple is returned before
    /// any check runs; a returned number would stay at 0, while the list is shared with the
    /// listener.
    /// </summary>
    private static (Checker checker, Qel_Notification queue, List<int> successes) Gate(Checker.CheckType type, int min, string key = "RaceScore")
    {
        var queue = PopupCanvas.Build();
        var successes = new List<int>();
        var c = new SceneObject("Gate").AddComponent<Checker>(x =>
        {
            x.checkType = type; x.minRequiredValue = min; x.raceScoreSaveKey = key;
            x.messagePrefix = "هنوز "; x.messageSuffix = " کار دیگر مانده";
        });
        c.onSuccess.AddListener(() => successes.Add(1));
        return (c, queue, successes);
    }

    /// <summary>
    /// The popup number is the threshold less the jobs done: 5 - 3 = 2. Reaching or passing the
    /// threshold succeeds and posts nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false, "هنوز 2 کار دیگر مانده")]
    [InlineData(4, 5, false, "هنوز 1 کار دیگر مانده")]
    [InlineData(5, 5, true, null)]
    [InlineData(9, 5, true, null)]
    public void AJobCountGatePassesAtItsThresholdAndElseSaysHowManyAreMissing(int done, int min, bool passes, string? popup)
    {
        using var f = new UiGameFixture();
        KsData.Data.CurrentZavraJobDone = done;
        var (c, q, ok) = Gate(Checker.CheckType.ZavraJobCount, min);
        c.Check();
        Assert.Equal(passes ? 1 : 0, ok.Count);
        if (popup is null) Assert.Empty(q.CurrentNotifications);
        else
        {
            var m = Assert.Single(q.CurrentNotifications);
            Assert.Equal((popup, 1, 2f, ""), (m.Title, m.Type, m.ShowTime, m.Description));
        }
    }

    /// <summary>
    /// The -1 is never stored, since that row leaves the preference unset. Math.Max turns it into 0
    /// below, so the expected popup says 100 are missing, against 1 for a score of 99.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 0)]   // absent score counts as 0
    [InlineData(true, 99, 0)]
    [InlineData(true, 100, 1)]
    public void ARaceScoreGateReadsTheScorePreference(bool set, int score, int successes)
    {
        using var f = new UiGameFixture();
        if (set) Prefs.SetInt("RaceScore", score);
        var (c, q, ok) = Gate(Checker.CheckType.RaceRate, 100);
        c.Check();
        Assert.Equal(successes, ok.Count);
        if (successes == 0) Assert.Equal($"هنوز {100 - Math.Max(score, 0)} کار دیگر مانده", Assert.Single(q.CurrentNotifications).Title);
    }

    [Fact]
    public void ACarChoiceGatePostsThePrefixAloneAndAnEmptyKeyOrUnknownTypeOnlyLogs()
    {
        using var f = new UiGameFixture();
        KsData.Data.CarIsChosen = false;
        var (c, q, ok) = Gate(Checker.CheckType.CarIsChosen, 0);
        c.Check();
        Assert.Equal("هنوز ", Assert.Single(q.CurrentNotifications).Title);
        KsData.Data.CarIsChosen = true;
        c.Check();
        Assert.Single(ok);

        // The threshold is 0, which an absent score counted as 0 would meet. The false result
        // therefore shows that the empty key is refused before any comparison.
        var (empty, q2, ok2) = Gate(Checker.CheckType.RaceRate, 0, key: "");
        // Emptied so that the last check on this queue sees only what the two EvaluateCheck calls
        // might post.
        q2.CurrentNotifications.Clear();
        Assert.False(empty.EvaluateCheck());
        Assert.True(f.Ctx.Log.Contains("[Checker] RaceRate check requires a valid raceScoreSaveKey."));
        empty.checkType = (Checker.CheckType)7;
        Assert.False(empty.EvaluateCheck());
        Assert.True(f.Ctx.Log.Contains("[Checker] Unhandled CheckType: 7"));
        Assert.Empty(q2.CurrentNotifications);
        Assert.Empty(ok2);
    }

    [Fact]
    public void EditorTextIsNeverUsedAsAFormat()
    {
        using var f = new UiGameFixture();
        var (c, _, _) = Gate(Checker.CheckType.ZavraJobCount, 3);
        // Braces and percent signs must come out as typed, so the message has to be joined from
        // its pieces. A missing count of 0 gives the prefix alone, without number or suffix.
        c.messagePrefix = "{0}{1} ";
        c.messageSuffix = " {2}%";
        Assert.Equal("{0}{1} 3 {2}%", c.MessageFor(3));
        Assert.Equal("{0}{1} ", c.MessageFor(0));
    }
}
