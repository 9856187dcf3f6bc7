using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Dev;
using CityDrive.Game.Scenes;
using CityDrive.TestSupport;
using Xunit.Abstractions;

namespace CityDrive.Game.Tests.World;

public class CityBenchTests(ITestOutputHelper output)
{
    [Fact]
    public void BenchRunsEveryPhaseAndPrintsOneLineEach()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        string text = CityBench.Run(t.Ctx, 3);
        output.WriteLine(text);
        var lines = text.Split('\n');
        Assert.Equal(CityBench.Phases.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var m = System.Text.RegularExpressions.Regex.Match(lines[i],
                @"^bench phase=(\w+) frames=(\d+) interval_ms_p50=\d+\.\d\d interval_ms_p95=\d+\.\d\d fps_p50=\d+\.\d work_ms_p50=\d+\.\d\d sim_ms_p50=\d+\.\d\d draw_calls_p50=(\d+) triangles_p50=(\d+) alloc_bytes_per_frame=(\d+) cpu_ms_per_frame=\d+\.\d\d screen=\d+x\d+$");
            Assert.True(m.Success, lines[i]);
            Assert.Equal(CityBench.Phases[i], m.Groups[1].Value);
            // One second of counted frames per phase (three seconds over three phases; the empty one lasts a second).
            Assert.InRange(int.Parse(m.Groups[2].Value), 55, 65);
            bool empty = CityBench.Phases[i] == "empty";
            Assert.Equal(empty, int.Parse(m.Groups[3].Value) == 0);
            Assert.Equal(empty, int.Parse(m.Groups[4].Value) == 0);
            // Steady frames make next to no garbage (it was 11-29 KB a frame); the bound is generous.
            Assert.InRange(long.Parse(m.Groups[5].Value), 0, 4096);
        }
        Assert.Equal(CityBench.TrafficCars, SceneObject.FindAllWithTag("TrafficCar").Length);
        // The route car left with the drive phase; the traffic follows the walker and the player's car again.
        Assert.Null(SceneObject.Find("BenchCar"));
        Assert.All(TrafficPlayers.Of(t.Ctx).All, p => Assert.True(p.Enabled));

        // The seat phase left the player in the driver's seat of the running car, which crept forward.
        var car = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        Assert.True(car.GetComponent<CarInteractionController>()!.InCar);
        var vehicle = car.GetComponent<VehicleController>()!;
        Assert.True(vehicle.EngineRunning);
        Assert.InRange(vehicle.Speed, 2f, CityBench.SeatSpeed + 4f);
        Assert.False(RenderStats.Of(t.Ctx).ClearOnly);
    }

    /// <summary>The route car's places over two seconds of the drive phase.</summary>
    private static Vector3[] Route(int trafficCars)
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        var probe = CityBench.Begin(t.Ctx, 30, trafficCars: trafficCars);
        Assert.True(t.Ctx.RunUntil(() => probe.Phase == "drive", 900));
        var at = new List<Vector3>();
        for (int i = 0; i <= 120; i++)
        {
            if (i % 30 == 0) at.Add(SceneObject.Find("BenchCar")!.Transform.Position);
            t.Step();
        }
        Assert.Equal(trafficCars, SceneObject.FindAllWithTag("TrafficCar").Length);
        return at.ToArray();
    }

    [Fact]
    public void TheDriveRouteIsTheSameWhateverTheTrafficAndNeverHeldUp()
    {
        // It once drove as one more traffic car: with 40 cars it queued at the start and saw other streets.
        var few = Route(CityBench.TrafficCars);
        var many = Route(40);
        Assert.Equal(few, many);
        float along = 0;
        for (int i = 1; i < few.Length; i++) along += Vector3.Distance(few[i - 1], few[i]);
        Assert.InRange(along, 0.9f * 11f * 2f, 11f * 2f + 0.1f);
    }
}
