using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

/// <summary>A car's still parts drawn as one merged mesh, following the garage's changes.</summary>
public class CarMergeTests
{
    private static int CarDraws(TestEngine e, SceneObject car)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = car.Transform.Position + new Vector3(-4, 1.6f, -5);
        cam.Transform.LookAt(car.Transform.Position + Vector3.UnitY * 0.7f);
        var list = new SceneDrawList();
        list.Build(e.Ctx, cam);
        SceneObject.Destroy(cam.SceneObject);
        int n = 0;
        foreach (var d in list.Opaque) if (d.Renderer.Transform.IsChildOf(car.Transform)) n++;
        foreach (var d in list.Transparent) if (d.Renderer.Transform.IsChildOf(car.Transform)) n++;
        return n;
    }

    [Fact]
    public void StillPartsAreOneMeshThatFollowsPaintDoorsAndPlates()
    {
        using var e = new TestEngine();
        CarCatalog.Create();
        var car = CarRegistry.Build(0, new Vector3(0, 0.2f, 0), Quaternion.Identity);
        e.Ctx.RunFrames(5);
        var merger = car.GetComponent<StaticMeshMerger>()!;
        var setter = car.GetComponent<CarSetter>()!;
        // From a hundred-odd part draws to the merged looks plus the wheels, which turn and stay apart.
        int draws = CarDraws(e, car);
        merger.Enabled = false;
        int apart = CarDraws(e, car);
        merger.Enabled = true;
        e.Ctx.RunFrames(1);
        Assert.Equal(draws, CarDraws(e, car));
        Assert.InRange(draws, 1, 20);
        Assert.True(apart > 2 * draws, $"{apart} draws apart, {draws} merged");
        // Each wheel is merged on its own (it turns), never into the body's mesh.
        foreach (var w in new[] { "FrontLeftWheelModel", "RearRightWheelModel" })
        {
            var wheel = car.Transform.FindDeep(w)!.SceneObject;
            Assert.Equal(wheel.Transform, wheel.GetComponent<StaticMeshMerger>()!.Output!.Transform.Parent);
            Assert.DoesNotContain(wheel.GetComponentsInChildren<MeshRenderer>(), r => r.Mesh == merger.Output!.Mesh);
        }

        // The two plates share one picture, and part ways when one shows another text.
        var plates = setter.Plaques;
        Assert.Equal(2, plates.Length);
        Assert.Same(plates[0].Picture, plates[1].Picture);
        plates[1].text = "۹۹ ج ۱۱۱";
        e.Ctx.RunFrames(2);
        Assert.NotSame(plates[0].Picture, plates[1].Picture);

        // A new paint is baked into the merged mesh.
        var paint = new Color(0.1f, 0.8f, 0.2f);
        setter.ChangePartColor(CarCatalog.BodyPart, paint, false);
        e.Ctx.RunFrames(2);
        // (The vertex alpha holds the part's dirt.)
        Assert.Contains((paint.r, paint.g, paint.b), merger.Output!.Mesh!.Colors!.Select(c => (c.r, c.g, c.b)));

        // A door that swings is drawn by itself, and joins the merged mesh once it has stopped.
        var door = car.Transform.FindDeep("FrontLeftDoor")!;
        var panel = door.Find("DoorPanel")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(panel.DrawnMerged);
        for (int i = 1; i <= 10; i++) { door.LocalRotation = MathUtil.Euler(0, -6 * i, 0); e.Ctx.RunFrames(1); }
        Assert.False(panel.DrawnMerged);
        e.Ctx.RunFrames(merger.SettleFrames * 2 + 2);
        Assert.True(panel.DrawnMerged);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryCarSeenFromOutsideIsAtMostTwentyDraws(int index)
    {
        using var e = new TestEngine();
        CarCatalog.Create();
        var car = CarRegistry.Build(index, new Vector3(0, 0.2f, 0), Quaternion.Identity);
        e.Ctx.RunFrames(5);
        Assert.InRange(CarDraws(e, car), 1, 20);
    }
}
