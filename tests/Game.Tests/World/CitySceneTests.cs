/*
 * Loads the city scenes in a test engine and checks what comes out of building them: the amount of
 * geometry, the objects that other systems look up, colliders, street lamps, reuse between visits
 * and the second city's download. Tests step a few frames after a load before they look anything
 * up. Expected positions come from the layout held by the scene's CityMap or from a layout
 * generated with the same parameters.
 */
using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;
using Xunit.Abstractions;

namespace CityDrive.Game.Tests.World;

public class CitySceneTests(ITestOutputHelper output)
{
    [Fact]
    public void CitySceneBuildsWithBatchedDrawsTrafficAndItsSceneParts()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step();
        // Covers the load and the first step. The time is only printed, since it depends on the
        // machine; the counts below are what can fail.
        long buildMs = sw.ElapsedMilliseconds;
        t.Step(60);
        var renderers = SceneObject.FindAll<MeshRenderer>();
        // Sums the submeshes of the renderers found, whether or not the camera sees them, so the
        // figure does not depend on the view. Geometry that is no longer merged pushes it past
        // 400.
        int draws = renderers.Sum(r => r.Mesh!.SubMeshCount);
        int tris = renderers.Sum(r => r.Mesh!.TriangleCount);
        output.WriteLine($"build {buildMs} ms, renderers {renderers.Length}, draws {draws}, triangles {tris}");
        Assert.InRange(draws, 50, 400);
        Assert.Equal(15, SceneObject.FindAllWithTag(TrafficSystem.DefaultCarTag).Length);
        Assert.NotNull(SceneObject.FindFirst<SaveController>());
        Assert.NotNull(SceneObject.FindFirst<ShiftAtRuntime>());
        Assert.NotNull(SceneObject.FindFirst<ScreenCatcher>());
        Assert.True(SceneObject.FindFirst<CityDayNight>()!.IsNight);
        Assert.NotNull(SceneObject.Find("CarSpawn0")!.FindChild("PlayerPlace"));
        Assert.Equal(10, SceneObject.Find("RaceStart0")!.Transform.ChildCount);
        Assert.Equal(3, SceneObject.Find("CarWash")!.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("Brush")));
    }

    [Fact]
    public void BuildingsStopARayAndTheRoadCarriesOne()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(3);
        var city = SceneObject.FindFirst<CityMap>()!.Layout!;
        var b = city.Buildings.First(x => x.Height > 15);
        var c = b.Footprint.Center;
        // Starts 20 m above the roof and looks straight down, so a hit at the building's height
        // means the collider is as tall as the layout says.
        Assert.True(Physics.Raycast(new Vector3(c.X, b.Height + 20, c.Y), -Vector3.UnitY, out var hit, 100));
        Assert.InRange(hit.Point.Y, b.Height - 0.5f, b.Height + 0.5f);
        var lane = city.Lanes[0];
        // From 5 m above a lane's start the ray must meet something at height 0, within 5 cm.
        Assert.True(Physics.Raycast(lane.Start + new Vector3(0, 5, 0), -Vector3.UnitY, out var road, 10));
        Assert.InRange(road.Point.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void NightLampsLightThePavementBelowButNotTheTreeTopsBeside()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var city = SceneObject.FindFirst<CityMap>()!.Layout!;
        var lights = SceneObject.FindFirst<StreetLamps>()!.Transform.Children
            .Select(c => c.SceneObject.GetComponent<Light>()!).Where(l => l.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(lights);
        var kh = city.Params.KerbHeight;
        foreach (var l in lights)
        {
            Assert.Equal(LightType.Spot, l.Type);
            var p = l.Transform.Position;
            // Cosine of half the cone's angle: a direction is inside the cone when its cosine with
            // the axis is larger. A 90 degree spot has its edge at 0.707.
            float cosEdge = MathF.Cos(l.SpotAngle * 0.5f * MathUtil.Deg2Rad);
            float Cos(Vector3 target) => Vector3.Dot(Vector3.Normalize(target - p), Vector3.Normalize(l.Direction));
            Assert.True(Cos(new Vector3(p.X, kh, p.Z)) > 0.99f);
            // The nearest tree's crown, level with the head, stays out of the cone.
            var tree = city.Props.Where(x => x.Kind == PropKind.Tree).MinBy(x => Vector3.DistanceSquared(x.Position, p))!;
            // The target is at the lamp's own height, so the direction is level. For a light
            // pointing straight down the cosine is then about 0, well outside the cone.
            Assert.True(Cos(new Vector3(tree.Position.X, p.Y, tree.Position.Z)) < cosEdge);
        }
        // The road reads every lamp from the baked picture: lit under any lamp of the city, near the camera or not.
        var map = RenderSettings.Of(t.Ctx).GroundLight!;
        Assert.True(SceneObject.Find("Ground")!.GetComponent<MeshRenderer>()!.GroundLit);
        Assert.All(lights, l => Assert.True(l.BakedIntoGround));
        var heads = SceneObject.FindFirst<StreetLamps>()!.LampHeads;
        // Far from an active light, this head tests the baked picture and not a light that happens
        // to be near.
        var farthest = heads.MaxBy(h => Vector3.DistanceSquared(h, lights[0].Transform.Position));
        Assert.True(map.Sample(farthest.X, farthest.Z).r > 0.5f);
        Assert.Equal(1, map.Strength);
        var dn = SceneObject.FindFirst<CityDayNight>()!;
        dn.IsNight = false;
        // Setting IsNight alone is not what the test relies on: Switch is called after it, and two
        // frames pass before the lamps and the picture's strength are read.
        dn.Switch();
        t.Step(2);
        Assert.All(lights, l => Assert.False(l.SceneObject.ActiveSelf));
        Assert.Equal(0, map.Strength);
    }

    [Fact]
    public void TheCitysGeometryAndLampPictureMadeAheadAreTheOnesItsScenesUse()
    {
        // Runs before the engine exists, so what it makes has to outlive any one engine context to
        // be found by the scenes.
        CityGeometry.Prepare(CityScenes.MainCity);
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        (Mesh ground, Texture lamps) Visit()
        {
            t.Ctx.Scenes.Load(CityScenes.City);
            t.Step(3);
            return (SceneObject.Find("Ground")!.GetComponent<MeshRenderer>()!.Mesh!, RenderSettings.Of(t.Ctx).GroundLight!.Texture);
        }
        // Visit returns the mesh and texture objects themselves, so the Same checks compare
        // identity; an equal copy built again would fail.
        var first = Visit();
        // The picture baked ahead is the one the scene's lamps show, not a second bake with other numbers.
        Assert.Same(StreetLamps.BakeAhead(CityGeometry.LampHeads(CityGenerator.Generate(CityScenes.MainCity))).Texture, first.lamps);
        // Leaving for the garage must take the lamp picture out of the render settings without
        // releasing its texture.
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(3);
        Assert.Null(RenderSettings.Of(t.Ctx).GroundLight);
        Assert.False(first.lamps.Released); // kept for the next visit
        var again = Visit();
        Assert.Same(first.ground, again.ground);
        Assert.Same(first.lamps, again.lamps);
    }

    [Fact]
    public void SecondCityDownloadsAndLoadsByKey()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        var content = ContentSystem.Of(t.Ctx);
        // Points the source at a folder this test never creates; the size must still be the one
        // declared for the town, and the load must still succeed.
        content.SourceDir = Path.Combine(t.Root, "nowhere");
        Assert.Equal(CityScenes.TownDownloadSize, content.GetDownloadSize(CityScenes.Town));
        var op = content.LoadScene(CityScenes.Town);
        Assert.True(t.Ctx.RunUntil(() => op.IsDone, 200));
        Assert.True(op.Succeeded);
        Assert.Equal(CityScenes.Town, t.Ctx.Scenes.Active.Name);
        // A size of 0 after the load shows that the content now counts as downloaded.
        Assert.Equal(0, content.GetDownloadSize(CityScenes.Town));
        Assert.NotNull(SceneObject.FindFirst<SaveController>());
        Assert.Equal("Town", SceneObject.FindFirst<CityMap>()!.Layout!.Params.Name);
    }
}
