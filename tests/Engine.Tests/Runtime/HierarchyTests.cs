/*
 * Covers the object tree: world poses under a parent, copying a template, and searches by tag.
 * Holder carries one field of each kind that copying must treat differently: references, arrays,
 * lists and events. The tests build a small tree, act on it, then compare identities as well as
 * values, since a copy that shares a list with its template would still look equal.
 */
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class HierarchyTests
{
    private class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public int[] Numbers = [1, 2];
        public List<string> Names = new() { "a" };
        public GameEvent Clicked = new();
        public int Hits;
        public void Hit() => Hits++;
    }

    [Fact]
    public void WorldPoseFollowsParents()
    {
        using var t = new TestEngine();
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var c = new SceneObject("c", p.Transform);
        // The parent's 90 degree turn about Y maps local +Z to world +X, so the child stands at 10
        // + 1 = 11 on X and 0 on Z. Detaching it must keep that world pose.
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.Equal(11f, c.Transform.Position.X, 3);
        Assert.Equal(0f, c.Transform.Position.Z, 3);
        Assert.Equal(1f, c.Transform.Forward.X, 3); // forward turned toward +X
        c.Transform.SetParent(null);
        Assert.Equal(11f, c.Transform.Position.X, 3);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsInnerReferences()
    {
        using var t = new TestEngine();
        var outside = new SceneObject("outside");
        var tpl = SceneObject.CreateTemplate("car");
        tpl.Tag = "Player";
        var child = new SceneObject("door", tpl.Transform);
        var h = tpl.AddComponent<Holder>(x => x.Target = outside);
        var hc = child.AddComponent<Holder>(x => { x.Target = tpl; x.Peer = h; });
        // Closes a cycle between the two holders. Copying must handle it and point both ends at
        // the new pair, while the reference to the object outside the tree stays as it is.
        h.Peer = hc;
        h.Clicked.AddPersistentListener(hc.Hit);
        h.Clicked.AddListener(() => { });

        var copy = SceneObject.Instantiate(tpl, new Vector3(1, 2, 3), Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        var cc = copy.FindChild("door")!.GetComponent<Holder>()!;
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(outside, ch.Target);
        Assert.Same(cc, ch.Peer);
        Assert.Same(copy, cc.Target);
        Assert.Same(ch, cc.Peer);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(h.Numbers, ch.Numbers);
        Assert.NotSame(h.Names, ch.Names);
        // The authored listener was bound to the template door's Hit, so the call must land on the
        // copied door and leave the template's count at 0.
        ch.Clicked.Invoke();
        Assert.Equal(1, cc.Hits);
        Assert.Equal(0, hc.Hits);
        Assert.Equal(1, ch.Clicked.ListenerCount); // run-time listeners are not copied
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(tpl.ActiveInHierarchy);
    }

    [Fact]
    public void FindByTagAndTypeSkipInactiveAndDestroyed()
    {
        using var t = new TestEngine();
        var a = new SceneObject("a") { Tag = "Button Instantiate" };
        var b = new SceneObject("b") { Tag = "Button Instantiate" };
        b.SetActive(false);
        Assert.Same(a, SceneObject.FindWithTag("Button Instantiate"));
        Assert.Single(SceneObject.FindAllWithTag("Button Instantiate"));
        SceneObject.Destroy(a);
        t.Step();
        Assert.Null(SceneObject.FindWithTag("Button Instantiate"));
    }
}
