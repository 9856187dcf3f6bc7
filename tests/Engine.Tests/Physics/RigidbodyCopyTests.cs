/*
 * Checks that a Rigidbody's settings survive SceneObject.Instantiate: a template gets a kinematic
 * body with its own mass, drag and gravity flag, and the same four values are read back from the
 * copy's body.
 */
using CityDrive.Engine.Physics;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Physics;

public class RigidbodyCopyTests
{
    [Fact]
    public void CopyOfATemplateKeepsTheBodySettings()
    {
        using var t = new TestEngine();
        t.LoadScene("S", _ => { });
        var template = SceneObject.CreateTemplate("Car");
        template.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.Mass = 1200; r.UseGravity = false; r.Drag = 0.3f; });
        var copy = SceneObject.Instantiate(template).GetComponent<Rigidbody>()!;
        Assert.True(copy.IsKinematic);
        Assert.Equal(1200, copy.Mass);
        Assert.False(copy.UseGravity);
        Assert.Equal(0.3f, copy.Drag);
    }
}
