using CityDrive.Game.World;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class CityBenchTests
{
    [Fact]
    public void BenchDrivesTheRouteAndPrintsOneLine()
    {
        using var t = new TestEngine();
        CityScenes.Register(t.Ctx);
        string line = CityBench.Run(t.Ctx, 3);
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "city-bench.txt"), line);
        Assert.Matches(@"^bench frames=\d+ frame_ms_p50=\d+\.\d\d frame_ms_p95=\d+\.\d\d sim_ms_p50=\d+\.\d\d draw_calls_p50=\d+$", line);
        Assert.InRange(int.Parse(line.Split(' ')[1].Split('=')[1]), 170, 190);
        var car = SceneObject.Find("BenchCar")!;
        Assert.True(car.Transform.Position != Vector3.Zero);
        Assert.Equal(CityBench.TrafficCars + 1, SceneObject.FindAllWithTag("TrafficCar").Length);
    }
}
