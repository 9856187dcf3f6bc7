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

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(20f, 4f)]
    [InlineData(30f, 2f)]
    [InlineData(30f, 6f)]
    [InlineData(25f, 8f)]
    public void ACarRunningOntoThePavementAt30KmhGlancesOffAndComesFree(float angle, float along)
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        CityGeometry.Build(city, new CityMaterials());
        CarCatalog.Create();
        // An ordinary block inside the city; the car comes along the road south of it, heading east, and turns in.
        var block = city.Blocks.Where(b => b.Use == BlockUse.Buildings && b.GridX > 0 && b.GridZ > 0).OrderBy(b => b.Outline.Center.Length()).First();
        var o = block.Outline;
        float yaw = 90 - angle;
        // From the far lane, so it is up to speed by the kerb.
        var start = new Vector3(o.MinX - 14 + along, 0.3f, o.MinZ - 9.5f);
        var car = CarRegistry.Build(0, start, MathUtil.Euler(0, yaw, 0));
        var v = car.GetComponent<VehicleController>()!;
        for (int i = 0; i < 50; i++) t.Ctx.Step(Step);
        v.CanControl = true;
        v.StartEngine();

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
