/*
 * Puts the on-foot walker 1.5 m from the nearest building of the generated city, turns it to the
 * wall with a yaw offset and a pitch, and holds W for 240 frames. Each frame records how close the
 * camera comes to the footprint, and after the approach NearPlane supplies the points that must
 * stay outside it. The distances are taken on the ground plane, so height plays no part.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

/// <summary>A walker pressed against a building keeps the whole picture plane of its eyes outside the wall.</summary>
public class WalkerWallTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 0f)]
    [InlineData(-70f, 0f)]
    [InlineData(30f, 60f)]
    [InlineData(-20f, -60f)]
    public void WalkingIntoAWallForSecondsLeavesTheCameraOutsideIt(float yawOff, float pitch)
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t);
        var city = CityGenerator.Generate(CityScenes.MainCity);
        var walker = SceneObject.FindWithTag(OnFootSetup.PlayerTag)!.GetComponent<FPS_Controller>()!;
        var body = walker.Transform;

        // The building nearest the walker, and a spot 1.5 m out from the middle of its nearest side.
        var at = body.Position;
        var building = city.Buildings.OrderBy(b => b.Footprint.DistanceTo(at.X, at.Z)).First().Footprint;
        var near = new Vector2(Math.Clamp(at.X, building.MinX, building.MaxX), Math.Clamp(at.Z, building.MinZ, building.MaxZ));
        // The walker has to start outside the footprint: inside it the clamp would return its own
        // position, and normalizing a zero vector gives no direction.
        var outward = Vector2.Normalize(new Vector2(at.X, at.Z) - near);
        var start = near + outward * 1.5f;
        body.SetPositionAndRotation(new Vector3(start.X, at.Y, start.Y), Quaternion.Identity);
        // Yaw 0 looks along +Z, hence X before Z in Atan2. With outward (1, 0) the walker must
        // face -X, which comes out as -90 degrees.
        float toWall = MathF.Atan2(-outward.X, -outward.Y) * MathUtil.Rad2Deg;
        walker.Y_Look = toWall + yawOff;
        walker.X_Look = Math.Clamp(pitch, walker.XRotationClamp.X, walker.XRotationClamp.Y);

        var input = t.Ctx.Input;
        var cam = Camera.MainOf(t.Ctx)!;
        float closest = float.MaxValue;
        for (int i = 0; i < 240; i++)
        {
            input.NextFrame();
            input.SetKey(Key.W, true);
            t.Step();
            closest = MathF.Min(closest, building.DistanceTo(cam.Transform.Position.X, cam.Transform.Position.Z));
            // The first 60 frames count towards the closest approach only; the near plane is
            // checked on the other 180, while W still pushes into the wall.
            if (i < 60) continue;
            foreach (var p in NearPlane(cam))
                Assert.True(building.DistanceTo(p.X, p.Z) > 0.01f, $"frame {i}: the camera's near plane at {p} is inside the wall {building}");
        }
        // It got to the wall, not stopped short of it.
        Assert.True(closest < 0.6f, $"the walker came no closer than {closest:0.00} m");
    }

    private static Vector3[] NearPlane(Camera cam)
    {
        // Half height and half width of the view at distance 1. Scaling the corner by
        // NearClipPlane brings it to the near plane: a 60 degree view gives h = 0.577, so 0.058 m
        // at a near distance of 0.1.
        float h = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f), w = h * cam.Aspect;
        var pts = new Vector3[5];
        int k = 0;
        pts[k++] = cam.Transform.Position;
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            pts[k++] = cam.Transform.Position + cam.Transform.TransformDirection(new Vector3(x * w, y * h, 1f) * cam.NearClipPlane);
        return pts;
    }
}
