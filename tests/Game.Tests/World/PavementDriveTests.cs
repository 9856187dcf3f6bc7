using CityDrive.Engine.Physics;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

/// <summary>A car that runs onto the pavement at a slant glances off what stands there and drives back off it.</summary>
public class PavementDriveTests
{
    private const float Step = 1f / 50f;

    /// <summary>
    /// The city's standing geometry and the starter car on the road south of an ordinary block inside the city,
    /// <paramref name="out"/> metres off the kerb, heading east and turned <paramref name="angle"/> degrees in
    /// towards the block, its engine running.
    /// </summary>
    private static (TestEngine t, CityLayout city, CityRect o, SceneObject car, VehicleController v) Street(float angle, float along, float @out)
    {
        var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        CityGeometry.Build(city, new CityMaterials());
        CarCatalog.Create();
        var o = city.Blocks.Where(b => b.Use == BlockUse.Buildings && b.GridX > 0 && b.GridZ > 0).OrderBy(b => b.Outline.Center.Length()).First().Outline;
        var car = CarRegistry.Build(0, new Vector3(o.MinX - 14 + along, 0.3f, o.MinZ - @out), MathUtil.Euler(0, 90 - angle, 0));
        var v = car.GetComponent<VehicleController>()!;
        for (int i = 0; i < 50; i++) t.Ctx.Step(Step);
        v.CanControl = true;
        v.StartEngine();
        return (t, city, o, car, v);
    }

    [Theory]
    [InlineData(45f, 10f)]
    [InlineData(45f, 14f)]
    [InlineData(60f, 18f)]
    [InlineData(60f, 22f)]
    [InlineData(35f, 26f)]
    public void NoseIntoTheBuildingSideAWhileAndItBacksOutAndDrivesAway(float angle, float along)
    {
        var (t, city, o, car, v) = Street(angle, along, 3f);
        using var _ = t;
        var trace = new System.Text.StringBuilder();
        void Drive(float seconds, float throttle, float brake, float steer)
        {
            for (float s = 0; s < seconds; s += Step)
            {
                v.SetInputs(v.Speed < 15 ? throttle : 0, brake, steer);
                t.Ctx.Step(Step);
                if ((int)(s / Step) % 10 == 0) trace.Append($" [{v.ForwardSpeed:0} km/h {car.Transform.Position.X:0.0},{car.Transform.Position.Z:0.0}]");
            }
            trace.Append(" |");
        }
        // 15 km/h nose first into whatever stands at the building side, and W held against it.
        Drive(5, 1, 0, 0);
        Assert.True(car.Transform.Position.Z > o.MinZ, $"never got onto the pavement:{trace}");
        // Reverse out with the wheel turned, then forward with it turned the other way: back on the road, driving.
        Drive(1.5f, 0, 1, -1);
        Drive(4, 1, 0, 1);
        Assert.True(car.Transform.Up.Y > 0.9f, $"tipped: up {car.Transform.Up}");
        Assert.True(city.SurfaceAt(car.Transform.Position) == Surface.Road && v.Speed > 8, $"not back on the road and away:{trace}");
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(20f, 4f)]
    [InlineData(30f, 2f)]
    [InlineData(30f, 6f)]
    [InlineData(25f, 8f)]
    public void ACarRunningOntoThePavementAt30KmhGlancesOffAndComesFree(float angle, float along)
    {
        // From the far lane, so it is up to speed by the kerb.
        var (t, city, o, car, v) = Street(angle, along, 9.5f);
        using var _ = t;

        // Holds 30 km/h straight on over the kerb; half a second after its nose is over the kerb, as a player takes
        // to see it, it steers back towards the road.
        float kerbAt = -1, slowest = float.MaxValue, back = -1;
        var trace = new System.Text.StringBuilder();
        for (float s = 0; s < 12 && back < 0; s += Step)
        {
            var nose = car.Transform.Position + car.Transform.Forward * 1.9f;
            if (kerbAt < 0 && nose.Z > o.MinZ) kerbAt = s;
            bool steering = kerbAt >= 0 && s > kerbAt + 0.5f;
            v.SetInputs(v.Speed < 30 ? 1 : 0, 0, steering ? 1 : 0);
            t.Ctx.Step(Step);
            if (kerbAt >= 0) slowest = MathF.Min(slowest, v.Speed);
            if (steering && car.Transform.Position.Z < o.MinZ - 1.5f) back = s - kerbAt;
            if ((int)(s / Step) % 10 == 0) trace.Append($" [{s:0.0}s {v.Speed:0} km/h {car.Transform.Position.X:0.0},{car.Transform.Position.Z:0.0}]");
        }
        Assert.True(kerbAt >= 0, $"never reached the kerb:{trace}");
        Assert.True(car.Transform.Up.Y > 0.9f, $"the kerb tipped the car: up {car.Transform.Up}");
        Assert.True(back >= 0, $"still on the pavement at {car.Transform.Position}, slowest {slowest:0} km/h:{trace}");
        Assert.True(slowest > 3, $"stopped dead on the pavement:{trace}");
        Assert.InRange(back, 0.5f, 4f);
    }
}
