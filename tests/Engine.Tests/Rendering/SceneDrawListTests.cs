using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Rendering;

public class SceneDrawListTests
{
    /// <summary>
    /// Returns the renderer, which the tests use to find its draw in the list. A box has 12
    /// triangles, on which the triangle count below depends.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 at, Vector3 size, Material m)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(size); r.SharedMaterial = m; });
    }

    [Fact]
    public void EachDrawGetsOnlyTheLightsThatReachItsBoxAndOpaqueComesNearFirstTransparentFarFirst()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 3, -30);
        var solid = new Material(Color.White);
        // The alpha of 0.5 is what sends this material's boxes to the transparent list.
        var glass = new Material(new Color(1, 1, 1, 0.5f));
        var street = Box("Street", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4), solid);
        var roof = Box("Roof", new Vector3(0, 12, 0), new Vector3(4, 0.2f, 4), solid);
        var far = Box("Far", new Vector3(0, 0, 40), new Vector3(4, 0.2f, 4), solid);
        Box("NearGlass", new Vector3(2, 1, -10), Vector3.One, glass);
        Box("FarGlass", new Vector3(2, 1, 20), Vector3.One, glass);
        // A street lamp: a wide cone aimed down from 6 m; the roof above it is in range but outside the cone.
        var lamp = new SceneObject("Lamp").AddComponent<Light>(l => { l.Type = LightType.Spot; l.SpotAngle = 140; l.Range = 16; });
        lamp.Transform.Position = new Vector3(0, 6, 0);
        // A pitch of 90 degrees turns the light's forward direction straight down.
        lamp.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        t.Step();

        var list = new SceneDrawList();
        list.Build(t.Ctx, cam);
        SceneDraw Of(MeshRenderer r) => list.Opaque.Single(d => d.Renderer == r);
        Assert.Equal(1, Of(street).LightCount);
        Assert.Equal(0, Of(roof).LightCount);
        // The nearest edge of this box is 38 m along z from the lamp, well past its range of 16.
        Assert.Equal(0, Of(far).LightCount);

        // A point light in the same place reaches the roof too.
        lamp.Type = LightType.Point;
        // Built again with no step between, so the new light type must be read from the light
        // during the build.
        list.Build(t.Ctx, cam);
        Assert.Equal(1, Of(roof).LightCount);

        // From the camera at (0, 3, -30) the centres are about 30.1, 31.3 and 70.1 m away, so
        // near-first gives this order. The glass boxes, at about 20 and 50 m, come the other way
        // round, since blending needs what lies behind drawn first.
        Assert.Equal([street, roof, far], list.Opaque.Select(d => d.Renderer));
        Assert.Equal(["FarGlass", "NearGlass"], list.Transparent.Select(d => d.Renderer.SceneObject.Name));
        Assert.Equal(5, list.DrawCount);
        Assert.Equal(5 * 12, list.Triangles);
    }

    [Fact]
    public void BeyondItsFarDistanceARendererDrawsItsPlainerMeshOfTheSameSubMeshes()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var tree = Box("Tree", Vector3.Zero, Vector3.One, new Material(Color.White));
        var far = MeshBuilder.Sphere(0.5f, 5, 4);
        tree.FarMesh = far;
        tree.FarDistance = 50;
        t.Step();
        var list = new SceneDrawList();
        // The box stands at the origin, so z is its distance from the camera. Single also fails
        // the test if both meshes, or neither, are drawn.
        Mesh Drawn(float z)
        {
            cam.Transform.Position = new Vector3(0, 0, -z);
            list.Build(t.Ctx, cam);
            return list.Opaque.Single().Mesh;
        }
        Assert.Same(tree.Mesh, Drawn(20));
        Assert.Same(far, Drawn(80));
        // The total must follow the mesh really drawn, not the renderer's near one.
        Assert.Equal(far.TriangleCount, list.Triangles);
        // A far mesh whose sub-meshes do not match the materials is not used.
        tree.FarMesh = new MeshBuilder().AddBox(Vector3.One).BeginSubMesh().AddBox(Vector3.One).ToMesh();
        // The box has one material but this far mesh has two sub-meshes, so at 80 m, past the
        // limit of 50, the near mesh must still be drawn.
        Assert.Same(tree.Mesh, Drawn(80));
    }

    [Fact]
    public void AFarGroupDrawsItsStandInAloneAndANearOneEverythingButIt()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var car = new SceneObject("Car");
        // The group switches at 40 m; the distances of 30 and 50 used below lie on either side.
        var group = car.AddComponent<FarStandIn>(g => g.Distance = 40);
        var body = Box("Body", Vector3.Zero, Vector3.One, new Material(Color.Red));
        body.Transform.SetParent(car.Transform);
        var wheels = new SceneObject("Wheels", car.Transform);
        wheels.AddComponent<StaticMeshMerger>();
        Box("Wheel", new Vector3(1, 0, 0), Vector3.One, new Material(Color.Black)).Transform.SetParent(wheels.Transform);
        var plain = new SceneObject("Plain", car.Transform);
        plain.AddComponent<DrawnApart>();
        group.StandIn = plain.AddComponent<MeshRenderer>(r => { r.Mesh = MeshBuilder.Box(Vector3.One); r.SharedMaterial = new Material(Color.Red); });
        // The wheels' merged mesh is made after the first marking: it joins the group the frame after.
        t.Step(3);
        var list = new SceneDrawList();
        // Names are sorted, so the checks cover which objects are drawn and not their order.
        List<string> Drawn(float z)
        {
            cam.Transform.Position = new Vector3(0, 0, -z);
            list.Build(t.Ctx, cam);
            return list.Opaque.Select(d => d.Renderer.SceneObject.Name).Order().ToList();
        }
        // The wheel shows up under the merged mesh's name, not as "Wheel", since the merger's mesh
        // is drawn in its place.
        Assert.Equal(["Body", StaticMeshMerger.MergedName], Drawn(30));
        Assert.Equal(["Plain"], Drawn(50));
        group.Enabled = false;
        Assert.Equal(["Body", StaticMeshMerger.MergedName], Drawn(50));
    }
}
