/*
 * Runs boxes and a two-part body through the physics steps and checks when a contact's enter and
 * exit are reported, to whom and how often. The scenes come from PhysicsTestKit, whose ContactLog
 * is attached before stepping and gathers its object's callbacks for the assertions. Every test
 * creates its TestEngine first, then the objects, and t.Step moves the simulation on. Counts are
 * compared exactly, so a resting contact that flickered would fail.
 */
using CityDrive.Engine.Physics;
using CityDrive.TestSupport;
using static CityDrive.Engine.Tests.Physics.PhysicsTestKit;

namespace CityDrive.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void FallingBoxReportsOneContactAtItsImpactSpeedAndRestsOnTheGround()
    {
        using var t = new TestEngine();
        Ground();
        var box = Box("box", new Vector3(0, 5.5f, 0), Vector3.One);
        var log = box.AddComponent<ContactLog>();
        t.Step(180);
        // The steps go on well after the landing, so one enter and no exit also show that lying at
        // rest counts as the same contact.
        Assert.Single(log.Enters);
        Assert.Empty(log.Exits);
        var hit = log.Enters[0];
        Assert.Equal("ground", hit.Other.Name);
        Assert.True(hit.ContactCount >= 1);
        // Free fall of 5 m: about sqrt(2 g h) = 9.9 m/s.
        Assert.InRange(hit.RelativeSpeed, 9f, 10.6f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("remove collider")]
    public void ContactEndsWhenTheOtherSideGoesAway(string how)
    {
        using var t = new TestEngine();
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Box("box", new Vector3(0, 1f, 0), Vector3.One);
        var log = box.AddComponent<ContactLog>();
        t.Step(60);
        Assert.Single(log.Enters);
        Assert.Single(groundLog.Enters);
        // Other is the far side as seen by the receiver: the ground's log names the box.
        Assert.Equal("box", groundLog.Enters[0].Other.Name);

        switch (how)
        {
            case "destroy": SceneObject.Destroy(box); break;
            case "disable": box.SetActive(false); break;
            default: SceneObject.Destroy(box.GetComponent<BoxCollider>()); break;
        }
        t.Step(3);
        Assert.Single(groundLog.Exits);
        Assert.Equal("box", groundLog.Exits[0].Other.Name);
        // Here alone the box lives on, active and with its log, so its own exit can be checked
        // too.
        if (how == "remove collider") Assert.Single(log.Exits);
        t.Step(30);
        Assert.Single(groundLog.Enters);
        Assert.Single(groundLog.Exits);
    }

    [Fact]
    public void PartingBodiesEndTheirContactOnceAndATouchAgainBeginsANewOne()
    {
        using var t = new TestEngine();
        Ground();
        var box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        var log = box.AddComponent<ContactLog>();
        t.Step(20);
        Assert.Single(log.Enters);
        // Thrown up at 8 m/s it rises about 64 / (2 * 9.81) = 3.3 m and comes back at nearly the
        // same speed, well above the 4 asserted below.
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 8, 0);
        t.Step(20);
        Assert.Single(log.Exits);
        t.Step(120);
        Assert.Equal(2, log.Enters.Count);
        Assert.True(log.Enters[1].RelativeSpeed > 4f);
    }

    [Fact]
    public void ChildCollidersReportToTheirObjectAndTheRigidbodyOwner()
    {
        using var t = new TestEngine();
        Ground();
        var car = new SceneObject("car");
        car.Transform.Position = new Vector3(0, 2, 0);
        var rb = car.AddComponent<Rigidbody>(r => r.Mass = 10);
        // The car has no collider of its own, so what this log gets comes through the bumper, by
        // way of the car's Rigidbody.
        var carLog = car.AddComponent<ContactLog>();
        var bumper = new SceneObject("bumper", car.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        bumper.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 0.5f, 1));
        var bumperLog = bumper.AddComponent<ContactLog>();
        t.Step(120);
        Assert.Single(carLog.Enters);
        Assert.Single(bumperLog.Enters);
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Bumper bottom rests on the ground: car origin = 0.25 + 0.5.
        Assert.InRange(car.Transform.Position.Y, 0.68f, 0.8f);
    }
}
