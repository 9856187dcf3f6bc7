/*
 * Sets a follow camera behind a car on flat ground and checks that the street ahead stays visible
 * and that the view turns with the car. Following builds both and runs them for a second, so tests
 * measure a settled camera; the caller disposes the engine.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

/// <summary>What the follow camera shows of the street just in front of the player's car.</summary>
public class ChaseViewTests
{
    private const float Step = 1f / 50f;

    private static (TestEngine t, VehicleController car, Camera cam) Following(int index)
    {
        var t = new TestEngine();
        var car = FlatGround.Car(index).GetComponent<VehicleController>()!;
        var o = new SceneObject("ThirPersonCamera");
        var cam = o.AddComponent<Camera>(c => c.FieldOfView = 60);
        o.AddComponent<FollowCamera>(f => f.TargetVehicle = car);
        for (int i = 0; i < 50; i++) t.Ctx.Step(Step);
        return (t, car, cam);
    }

    [Theory]
    [InlineData(0, 1.5f, 1.0f)]
    [InlineData(0, 1.0f, 1.2f)]
    [InlineData(1, 1.5f, 1.0f)]
    public void APostAheadOfTheBumperShowsOverTheBonnet(int index, float ahead, float height)
    {
        var (t, car, cam) = Following(index);
        using var _ = t;
        var spec = CarRegistry.Cars[index];
        // FrontZ is the front end's distance from the car's origin, so "ahead" counts from the
        // bumper.
        var post = car.Transform.Position + car.Transform.Forward * (spec.FrontZ + ahead) + Vector3.UnitY * height;

        var v = cam.WorldToViewportPoint(post);
        // Positive Z means in front of the camera; X and Y run from 0 to 1 across the picture,
        // with 5% kept free at each edge.
        Assert.True(v.Z > 0 && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, $"off the picture at {v}");
        // Nothing of the car itself between the eye and the post.
        var eye = cam.Transform.Position;
        var toPost = post - eye;
        // The ray ends at the post, and only a hit on the car's own body counts as hiding it.
        bool hidden = PhysicsWorld.Of(t.Ctx).Raycast(eye, Vector3.Normalize(toPost), out var hit, toPost.Length()) && hit.Rigidbody == car.Rigidbody;
        Assert.False(hidden, $"hidden behind the car's body at {hit.Point}");
    }

    [Fact]
    public void TurningAtWalkingPaceTheCameraKeepsUpWithTheHeading()
    {
        var (t, car, cam) = Following(0);
        using var _ = t;
        car.CanControl = true;
        car.StartEngine();
        float worst = 0;
        for (float s = 0; s < 6; s += Step)
        {
            car.SetInputs(car.Speed < 12 ? 0.6f : 0, 0, 1);
            t.Ctx.Step(Step);
            // The first two seconds are for pulling away and are not judged.
            if (s < 2) continue;
            var f = cam.Transform.Forward with { Y = 0 };
            var h = car.Transform.Forward with { Y = 0 };
            // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp
            // prevents that.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(f), Vector3.Normalize(h)), -1, 1)) * MathUtil.Rad2Deg);
        }
        Assert.InRange(car.Speed, 6, 16);
        Assert.True(worst < 9, $"the camera's heading trails the car's by {worst:0} deg");
    }
}
