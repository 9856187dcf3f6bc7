/*
 * Loads the city and casts a level ray outward over each of its four sides, expecting the first
 * thing hit to be the boundary object.
 */
using CityDrive.Engine.Physics;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class CityBoundaryTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void EveryWayOutOfTheCityMeetsTheBarrier(float dx, float dz)
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(2);
        var bounds = SceneObject.FindFirst<CityMap>()!.Layout!.Bounds;
        // From the middle of the outermost road, level with a car's body.
        var start = new Vector3(dx > 0 ? bounds.MaxX - 2 : dx < 0 ? bounds.MinX + 2 : bounds.Center.X + 3,
                                1.0f,
                                dz > 0 ? bounds.MaxZ - 2 : dz < 0 ? bounds.MinZ + 2 : bounds.Center.Y + 3);
        // The ray starts 2 m inside the bounds, so the barrier must stand within BoundaryMargin +
        // 8 m beyond them. Another collider in between would be hit first and fail the name check.
        Assert.True(Physics.Raycast(start, new Vector3(dx, 0, dz), out var hit, CityGeometry.BoundaryMargin + 10));
        Assert.Equal("CityBoundary", hit.SceneObject.Name);
    }
}
