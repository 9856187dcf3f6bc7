using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.City.Rides;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>A car driven into a job's zone and left standing there is counted wherever its body is over the drawn disc.</summary>
public class ZoneStandingTests
{
    public enum Zone { Delivery, RidePickup, RideDestination }

    private static (ZavrTrigger zone, Vector2 halfDisc) Open(TestEngine t, Zone kind)
    {
        if (kind == Zone.Delivery)
        {
            var job = SceneObject.FindFirst<DeliveryJob>(includeInactive: true)!;
            job.SceneObject.SetActive(true);
            t.Step(2);
            job.BarHolder!.GetBar();
            SceneObject.FindFirst<CarInteractionController>()!.BarHolder!.PutBar();
            t.Step();
            return (job.Destination!, new Vector2(3.2f, 3.2f));
        }
        var rides = SceneObject.FindFirst<ZavraLevelManager>(includeInactive: true)!;
        rides.SceneObject.SetActive(true);
        t.Step(2);
        if (kind == Zone.RideDestination) rides.Destination!.SceneObject.SetActive(true);
        return (kind == Zone.RidePickup ? rides.PickUpPlace! : rides.Destination!, new Vector2(CityRides.ZoneSize.X / 2, CityRides.ZoneSize.Z / 2));
    }

    // How much of the body's footprint (m², on a 0.1 m grid) lies over the drawn disc, an ellipse in the zone's plane.
    private static float OverDisc(BoxCollider body, Transform zone, Vector2 half)
    {
        float area = 0;
        for (float x = -body.Size.X / 2; x <= body.Size.X / 2; x += 0.1f)
            for (float z = -body.Size.Z / 2; z <= body.Size.Z / 2; z += 0.1f)
            {
                var p = body.Transform.TransformPoint(body.Center + new Vector3(x, 0, z)) - zone.Position;
                float u = Vector3.Dot(p, zone.Right) / half.X, v = Vector3.Dot(p, zone.Forward) / half.Y;
                if (u * u + v * v <= 1) area += 0.01f;
            }
        return area;
    }

    // Stops aimed at (along the lane, across it toward the pavement) for the car's middle, as zone fractions.
    [Theory]
    [InlineData(Zone.Delivery, 0f, 0f, true)]          // right on it
    [InlineData(Zone.Delivery, 0f, -0.9f, true)]       // in the lane beside the kerb-side disc, half the car over it
    [InlineData(Zone.Delivery, -1.3f, 0f, true)]       // only the nose in it
    [InlineData(Zone.Delivery, 0f, -1.6f, false)]      // in the far lane, wholly beside it
    [InlineData(Zone.RidePickup, -1.2f, 0f, true)]
    [InlineData(Zone.RidePickup, 0f, -0.8f, true)]
    [InlineData(Zone.RideDestination, 0.5f, 0.3f, true)]
    [InlineData(Zone.RideDestination, -2.4f, 0f, false)] // stopped short of it
    public void ACarStoppedWithItsBodyOverTheDiscIsCountedWhileItStands(Zone kind, float along, float across, bool counts)
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, carIsChosen: true);
        var (zone, half) = Open(t, kind);
        int fired = 0;
        zone.Event.AddListener(() => fired++);
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        var rb = car.GetComponent<Rigidbody>()!;
        var body = car.GetComponentsInChildren<BoxCollider>().Single(c => c.SceneObject.Tag == KsData.Data.PlayerCarTag);
        car.GetIn(0);
        var vehicle = car.GetComponent<VehicleController>()!;
        vehicle.StartEngine();
        car.GetComponent<CarHealthControl>()!.EngineRunning = true;
        t.Step(30);

        // Into the zone along the lane by the keys: gas up to a walking pace, then the brake to a stop at the aim.
        var z = zone.Transform;
        var aim = z.Position + z.Right * (along * half.X) + z.Forward * (across * half.Y);
        var from = aim - z.Right * 10 + new Vector3(0, 0.5f, 0);
        var rot = MathUtil.LookRotation(z.Right, Vector3.UnitY);
        car.Transform.SetPositionAndRotation(from, rot); rb.MovePosition(from); rb.MoveRotation(rot);
        rb.Velocity = Vector3.Zero;
        t.Step(30);
        var input = t.Ctx.Input;
        int steps = 0;
        input.SetKey(Key.W, true);
        while (Vector3.Dot(aim - car.Transform.Position, z.Right) > 2.2f && steps++ < 900) t.Step();
        input.SetKey(Key.W, false);
        input.SetKey(Key.Space, true);
        while (vehicle.Speed > 0.3f && steps++ < 1200) t.Step();
        Assert.True(fired == 0 || counts, $"counted while still rolling");

        // Standing, the engine running and the handbrake held: the zone counts its wait out, also after the body was
        // put to sleep (the car's own wheels wake it again).
        float over = OverDisc(body, z, half);
        Assert.True(counts == over > 0.5f, $"engine {vehicle.EngineRunning} control {vehicle.CanControl}: stood {Vector3.Dot(car.Transform.Position - aim, z.Right):0.0} m past the aim with {over:0.0} m² over the disc");
        t.Step(60);
        rb.Sleep();
        t.Step((int)(zone.WaitingTime * 60) + 60);
        input.SetKey(Key.Space, false);
        Assert.Equal(counts ? 1 : 0, fired);
    }
}
