/*
 * Tests how scenes are registered, loaded and replaced, and what happens to the objects in them. A
 * load returns an operation at once, but the switch happens while stepping, so the tests check the
 * state both before and after a step. Marker logs its wake-up and teardown under a label, which
 * shows when the engine calls it relative to the scene builder.
 */
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class SceneTests
{
    private class Marker : Component
    {
        /// <summary>
        /// Static, so entries outlive the destroyed component; the test that uses it assigns a new
        /// list first.
        /// </summary>
        public static List<string> Log = new();
        public string Label = "";
        protected override void Awake() => Log.Add(Label + " awake");
        protected override void OnDisable() => Log.Add(Label + " disable");
        protected override void OnDestroy() => Log.Add(Label + " destroy");
    }

    [Fact]
    public void LoadReplacesOpenScenesButKeepsPersistentObjects()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.Ctx.Scenes.SceneLoaded += s => log.Add("loaded " + s.Name);
        var first = t.LoadScene("A", _ =>
        {
            new SceneObject("keep");
            new SceneObject("gone");
        });
        // Must come before B is loaded, since the switch destroys the objects of A that are not
        // marked as persistent.
        SceneObject.DontDestroyOnLoad(SceneObject.Find("keep")!);
        var gone = SceneObject.Find("gone")!;
        t.Ctx.Scenes.Register("B", _ => new SceneObject("b"));
        var op = t.Ctx.Scenes.Load("B");
        Assert.Equal("A", t.Ctx.Scenes.Active.Name); // the switch waits for the end of the frame
        t.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", t.Ctx.Scenes.Active.Name);
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(SceneObject.Find("keep"));
        Assert.Equal(["loaded A", "loaded B"], log);
    }

    [Fact]
    public void AsyncLoadReportsProgressThenSwitches()
    {
        using var t = new TestEngine();
        t.Ctx.Scenes.Register("C", _ => new SceneObject("c"));
        var op = t.Ctx.Scenes.LoadAsync("C");
        var seen = new List<float>();
        while (!op.IsDone) { seen.Add(op.Progress); t.Step(); }
        Assert.True(seen.Count >= 2);
        // Equal to its own sorted form, so progress never went down. Samples are taken before each
        // step, which is why the final 1 is checked separately.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("C", t.Ctx.Scenes.Active.Name);
    }

    [Fact]
    public void UnknownSceneFailsAtOnceAndKeepsTheCurrentOne()
    {
        using var t = new TestEngine();
        t.LoadScene("A", _ => new SceneObject("a"));
        var op = t.Ctx.Scenes.Load("Nowhere");
        Assert.True(op.Failed);
        t.Step();
        Assert.Equal("A", t.Ctx.Scenes.Active.Name);
    }

    [Fact]
    public void ObjectsBuiltInASceneWakeAfterTheBuilderSetTheirFields()
    {
        using var t = new TestEngine();
        Marker.Log = new();
        t.LoadScene("A", _ =>
        {
            var o = new SceneObject("o");
            var m = o.AddComponent<Marker>();
            // Set after AddComponent has returned. Had Awake run inside that call, the entry would
            // lack its label.
            m.Label = "set later";
        });
        Assert.Equal(["set later awake"], Marker.Log);
        t.Ctx.Scenes.Register("B", _ => { });
        t.Ctx.Scenes.Load("B");
        t.Step();
        Assert.Equal(["set later awake", "set later disable", "set later destroy"], Marker.Log);
    }
}
