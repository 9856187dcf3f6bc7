using BenchmarkDotNet.Attributes;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Runtime;
using CityDrive.Game;
using CityDrive.Game.Dev;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;

namespace CityDrive.Benchmarks;

/// <summary>
/// One frame's scene submission for the on-foot view (the walker at the player's car, looking at it, in the night
/// city with 15 traffic cars): the draw list culled, lit and sorted as the renderer would issue it, without GL.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[WarmupCount(3)]
[IterationCount(8)]
public class SceneSubmissionBenchmark
{
    private EngineContext _ctx = null!;
    private Camera _camera = null!;
    private readonly SceneDrawList _list = new();
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "cd-bench-" + Guid.NewGuid().ToString("N"));
        _ctx = new EngineContext(new EngineOptions { DataDir = _dir, ConfigDir = _dir, LogToConsole = false, LogToFile = false, RandomSeed = 7 });
        GameSetup.RegisterScenes(_ctx);
        KsData.Data.NumberOfTrafficCars = CityBench.TrafficCars;
        KsData.Data.ChosenCar = 0;
        KsData.Data.CarIsChosen = true;
        _ctx.Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        _ctx.Prefs.SetInt(CarInstantiate.InstantiatePosIndexKey, 0);
        _ctx.Scenes.Load(CityScenes.City);
        if (!_ctx.RunUntil(() => SceneObject.FindFirst<CarInstantiate>()?.CarObject is not null, 600))
            throw new InvalidOperationException("The player's car did not appear");
        _ctx.RunFrames(30);
        _camera = Camera.MainOf(_ctx) ?? throw new InvalidOperationException("No main camera");
        _list.Build(_ctx, _camera);
        Console.WriteLine($"// onfoot view: {_list.DrawCount} draws, {_list.Triangles} triangles, {_list.Lights.Count} lights, {_list.Visible} renderers drawn, {_list.Culled} culled");
    }

    [Benchmark]
    public int OnFootSubmission()
    {
        _list.Build(_ctx, _camera);
        return _list.DrawCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _ctx.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
