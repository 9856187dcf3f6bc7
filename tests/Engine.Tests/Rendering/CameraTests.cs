/*
 * Checks the camera's mapping between world and screen, the choice of Camera.Main and the culling
 * by Frustum. MakeCamera builds each camera with a 90 degree vertical field of view, which keeps
 * the expected numbers simple: half the view's height equals the depth. Tests that compare pixels
 * set the screen to 800 x 600 first, because the projection depends on it.
 */
using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, string tag = "MainCamera", float depth = 0)
    {
        var o = new SceneObject("cam") { Tag = tag };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>(c => { c.FieldOfView = 90f; c.Depth = depth; });
    }

    [Fact]
    public void WorldToScreenHasYDownRightIsRightAndFlagsPointsBehind()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 800; t.Ctx.Screen.Height = 600;
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);

        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        MeshBuilderTests.AssertClose(new Vector3(400, 300, 10), centre, 1e-3f);
        // At depth 10 the half height of 10 units covers 300 pixels, so 5 units are 150 pixels:
        // about (550, 150), with Y counted from the top.
        var upRight = cam.WorldToScreenPoint(new Vector3(5, 5, 10));
        Assert.True(upRight.X > 400 && upRight.Y < 300, upRight.ToString());
        // 90 degrees vertical: a point at 45 degrees up lands on the top edge.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
        // The sign of Z is what tells a caller that a point lies behind the camera.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);

        // Turned to look along +X, +Z is now on the left.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 3)).X < 400);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -3)).X > 400);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(123f, 456f)]
    [InlineData(799f, 10f)]
    public void ScreenPointToRayPassesThroughTheProjectedPoint(float x, float y)
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 800; t.Ctx.Screen.Height = 600;
        var cam = MakeCamera(new Vector3(3, 2, -7), new Vector3(20, 35, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        var p = ray.GetPoint(25f);
        // Projecting a point of the ray must give back the pixel it started from; the camera is
        // moved and turned so that errors in either part show.
        var s = cam.WorldToScreenPoint(p);
        Assert.Equal(x, s.X, 1);
        Assert.Equal(y, s.Y, 1);
        // s still carries its depth in Z, which the way back to the world needs.
        MeshBuilderTests.AssertClose(p, cam.ScreenToWorldPoint(s), 1e-2f);
    }

    [Fact]
    public void MainIsTheDeepestTaggedEnabledCameraElseTheFirst()
    {
        using var t = new TestEngine();
        Assert.Null(Camera.Main);
        var plain = MakeCamera(Vector3.Zero, Vector3.Zero, tag: "Untagged", depth: 5);
        Assert.Same(plain, Camera.Main);
        var low = MakeCamera(Vector3.Zero, Vector3.Zero, depth: -1);
        var high = MakeCamera(Vector3.Zero, Vector3.Zero, depth: 2);
        // The untagged camera has the greatest depth, 5, but the tag comes first; depth decides
        // between low and high.
        Assert.Same(high, Camera.Main);
        high.Enabled = false;
        Assert.Same(low, Camera.Main);
        // A disabled component and an inactive object both drop out, which leaves the untagged
        // camera as the fallback.
        low.SceneObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }

    [Fact]
    public void FrustumKeepsWhatIsAheadAndDropsWhatIsBehindOrBeyondFar()
    {
        using var t = new TestEngine();
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FarClipPlane = 100;
        // The frustum is made from the matrix as it is now, so the far plane has to be set before
        // this.
        var f = new Frustum(cam.ViewProjection);
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 50), Vector3.One)));
        // This box surrounds the camera, z = -1 to 1; being partly in view is enough to be kept.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0), Vector3.One * 2)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -5), Vector3.One)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)));
        // At this depth the view reaches about 50 units up and 50 times the aspect ratio sideways,
        // far short of 199.5 on ordinary screens.
        Assert.False(f.Intersects(new Bounds(new Vector3(200, 0, 50), Vector3.One)));
    }
}
