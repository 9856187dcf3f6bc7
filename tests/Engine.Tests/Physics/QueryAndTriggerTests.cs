/*
 * Checks what rays and overlap queries find, and when trigger zones report enter, stay and leave.
 * The query tests place static boxes along +Z and ask at once, without a step. The trigger tests
 * attach a ContactLog, let the engine step and compare the log's Events with an exact list, so a
 * repeated or missing callback fails as well as a wrong one.
 */
using CityDrive.Engine.Physics;
using CityDrive.TestSupport;
using static CityDrive.Engine.Tests.Physics.PhysicsTestKit;
using Phys = CityDrive.Engine.Physics.Physics;

namespace CityDrive.Engine.Tests.Physics;

public class QueryAndTriggerTests
{
    [Theory]
    // distance limit, layer mask, expected first object
    [InlineData(100f, Phys.AllLayers, "near")]
    [InlineData(4f, Phys.AllLayers, null)]
    [InlineData(100f, ~(1 << 8), "far")]
    [InlineData(100f, 1 << 9, "far")]
    [InlineData(100f, 1 << 3, null)]
    public void RaycastHonoursDistanceAndLayerMask(float maxDistance, int mask, string? expected)
    {
        using var t = new TestEngine();
        var near = Box("near", new Vector3(0, 0, 5), Vector3.One, dynamic: false);
        near.Layer = 8;
        var far = Box("far", new Vector3(0, 0, 10), Vector3.One, dynamic: false);
        far.Layer = 9;
        // The unit boxes show their faces at z = 4.5 and 9.5, so a limit of 4 reaches neither. A
        // mask bit stands for the layer of that number: ~(1 << 8) leaves out near and lets the ray
        // through to far.
        bool hit = Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, maxDistance, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        float face = expected == "near" ? 4.5f : 9.5f;
        Assert.Equal(face, h.Distance, 3);
        Assert.Equal(face, h.Point.Z, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void RaysMissTriggersAndOverlapQueriesFindWhatTouches()
    {
        using var t = new TestEngine();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 0, 3);
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        Box("wall", new Vector3(0, 0, 8), Vector3.One, dynamic: false);
        // The zone spans z = 2 to 4, right across the ray, yet the wall behind it is the hit.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var h));
        Assert.Equal("wall", h.SceneObject.Name);

        // The wall ends at z = 8.5: a sphere reaching back to 8.4 touches it, while the one below
        // reaches 9.6 and misses.
        Assert.Equal(["wall"], Phys.OverlapSphere(new Vector3(0, 0, 9), 0.6f).Select(c => c.Name));
        Assert.Empty(Phys.OverlapSphere(new Vector3(0, 0, 9.7f), 0.1f));
        Assert.Equal(["zone"], Phys.OverlapBox(new Vector3(0, 0, 3), new Vector3(0.2f), Quaternion.Identity, includeTriggers: true).Select(c => c.Name));
        // The same box as above without includeTriggers: zones are left out by default.
        Assert.Empty(Phys.OverlapBox(new Vector3(0, 0, 3), new Vector3(0.2f), Quaternion.Identity));
    }

    [Fact]
    public void TriggerReportsEnterStayEachStepAndLeave()
    {
        using var t = new TestEngine();
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 2, 4); b.IsTrigger = true; });
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.25f);
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<ContactLog>();

        // The zone spans y = 4 to 6, so the ball touches it once its centre is down to 6.25 and
        // leaves below 3.75.
        t.Ctx.RunUntil(() => zoneLog.Events.Count > 0, 120);
        Assert.Equal(["tenter ball"], zoneLog.Events);
        Assert.Equal(["tenter zone"], ballLog.Events);
        // Taken at the enter, so the difference below counts the stays of the passage itself.
        int staysBefore = zoneLog.Stays;
        t.Ctx.RunUntil(() => zoneLog.Events.Count > 1, 120);
        Assert.Equal(["tenter ball", "texit ball"], zoneLog.Events);
        Assert.True(zoneLog.Stays > staysBefore + 3, "stay every fixed step while inside");
        // The trigger pushed nothing: the ball fell through at free-fall speed.
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Y < -9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerReportsLeaveWhenTheOtherSideIsDestroyedOrDisabled(bool destroy)
    {
        using var t = new TestEngine();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        var zoneLog = zone.AddComponent<ContactLog>();
        var walker = new SceneObject("walker");
        // The walker has no Rigidbody; a CharacterController is enough to set off a zone. Both
        // objects sit at the origin, so they overlap from the first step.
        walker.AddComponent<CharacterController>();
        t.Step(5);
        Assert.Equal(["tenter walker"], zoneLog.Events);
        // The walker does not move out: its going away must itself produce the leave.
        if (destroy) SceneObject.Destroy(walker); else walker.SetActive(false);
        t.Step(5);
        Assert.Equal(["tenter walker", "texit walker"], zoneLog.Events);
    }

    [Fact]
    public void StaticCollidersNeverEnterAZone()
    {
        using var t = new TestEngine();
        Ground();
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
        var log = zone.AddComponent<ContactLog>();
        // The ground's slab, y = -1 to 0, lies inside the zone's height of -2 to 2, but neither
        // side has a Rigidbody or a CharacterController.
        t.Step(10);
        Assert.Empty(log.Events);
    }
}
