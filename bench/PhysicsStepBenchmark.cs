/*
 * Measures the cost of one physics step in a busy scene. Setup builds the ground, boxes and cars
 * in a context with its own temporary folder, holds two of the player's keys down and runs 100
 * steps; FixedStep then times that same Step method, and Cleanup disposes the context before
 * deleting the folder. The scene is not rebuilt between measured calls, so each step continues
 * from where the last one left the cars.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Benchmarks;

/// <summary>One fixed step of a scene with the player's car, 30 computer-driven cars and 500 static boxes.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private EngineContext _ctx = null!;
    private readonly List<VehicleController> _computerCars = new();
    private string _root = "";
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "citydrive-bench", Guid.NewGuid().ToString("N"));
        _ctx = new EngineContext(new EngineOptions
        {
            DataDir = Path.Combine(_root, "data"), ConfigDir = Path.Combine(_root, "config"),
            LogToConsole = false, LogToFile = false, RandomSeed = 1,
        });
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(3000, 1, 3000));

        // 500 static boxes in a grid of blocks, like the city's kerbs and buildings.
        for (int i = 0; i < 500; i++)
        {
            var box = new SceneObject($"box {i}");
            // 25 columns along x and 20 rows along z, 24 apart: box 26 is column 1, row 1, at x
            // -276 and z -216. The centre at 1.5 is half the box's height, so it stands on the
            // ground's top at 0.
            box.Transform.Position = new Vector3((i % 25) * 24f - 300f, 1.5f, (i / 25) * 24f - 240f);
            box.AddComponent<BoxCollider>(b => b.Size = new Vector3(6, 3, 6));
        }

        var player = VehicleFactory.CreateCar("player", new Vector3(0, 0.3f, 0), withSound: false);
        player.CanControl = true;
        player.StartEngine();
        for (int i = 0; i < 30; i++)
        {
            var car = VehicleFactory.CreateCar($"ai {i}", new Vector3((i % 6) * 24f - 60f + 12f, 0.3f, (i / 6) * 24f - 60f + 12f), i * 37f, withSound: false);
            car.CanControl = true;
            car.StartEngine();
            _computerCars.Add(car);
        }
        _ctx.Input.SetKey(Key.W, true);
        _ctx.Input.SetKey(Key.D, true);
        for (int i = 0; i < 100; i++) Step();
    }

    private void Step()
    {
        // Computer drivers: throttle and a slowly weaving steer, so the cars keep circling among the boxes.
        float s = MathF.Sin(_step * 0.01f);
        // The third input stays between 0.1 and 0.9, so it never changes sign. Even and odd cars
        // swing in opposite phase: at s = 1, car 0 gets 0.9 and car 1 gets 0.1.
        for (int i = 0; i < _computerCars.Count; i++)
            _computerCars[i].SetInputs(0.6f, 0f, 0.5f + 0.4f * s * ((i & 1) == 0 ? 1 : -1));
        _step++;
        _ctx.Step(_ctx.Time.FixedDeltaTime);
    }

    [Benchmark(Description = "fixed step: 31 cars, 500 static boxes")]
    public void FixedStep() => Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _ctx.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
