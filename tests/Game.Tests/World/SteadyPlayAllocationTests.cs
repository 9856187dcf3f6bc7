using CityDrive.Engine.Vehicles;
using CityDrive.Game.Dev;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

/// <summary>Steady play in the city makes next to no garbage a frame: on foot, driving from behind and from the seat.</summary>
public class SteadyPlayAllocationTests
{
    // Far above today's figures (a few hundred bytes at most) and far below the 10-30 KB a frame that boxed
    // enumerators, closures and per-frame copies used to make.
    private const long BytesPerFrame = 4096;

    /// <summary>The city with the bench's traffic and the player's car at the first spawn place.</summary>
    private static SceneObject PlayerCarInTheCity(TestEngine t)
    {
        GameSetup.RegisterScenes(t.Ctx);
        KsData.Data.NumberOfTrafficCars = CityBench.TrafficCars;
        KsData.Data.ChosenCar = 0;
        KsData.Data.CarIsChosen = true;
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        Prefs.SetInt(CarInstantiate.InstantiatePosIndexKey, 0);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(30);
        return SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
    }

    [Fact]
    public void WalkingAndDrivingWithTrafficAndTheHudAllocateLittleAFrame()
    {
        using var t = new TestEngine();
        var car = PlayerCarInTheCity(t);
        var controller = car.GetComponent<CarInteractionController>()!;
        var vehicle = car.GetComponent<VehicleController>()!;
        // The first dirt on a clean car regroups its merged mesh once: a rebuild, not a frame's steady cost.
        car.GetComponent<CarDirt>()!.DirtTime = 1e6f;
        var input = t.Ctx.Input;

        long PerFrame(Func<int, (Key key, bool down)[]> keys)
        {
            const int warmUp = 120, frames = 240;
            long start = 0;
            for (int i = 0; i < warmUp + frames; i++)
            {
                if (i == warmUp) start = GC.GetAllocatedBytesForCurrentThread();
                input.NextFrame();
                foreach (var (key, down) in keys(i)) input.SetKey(key, down);
                t.Step();
            }
            return (GC.GetAllocatedBytesForCurrentThread() - start) / frames;
        }

        long onFoot = PerFrame(i => [(Key.W, i % 120 < 60), (Key.A, i % 200 < 30)]);
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);

        controller.GetIn(Math.Max(0, controller.DoorButtonPositions.FindIndex(s => s.MainDoor)));
        vehicle.StartEngine();
        controller.ChangeCameraButton();
        Assert.True(controller.ThirdPerson);
        float from = car.Transform.Position.X;
        // Gas and a little braking, so the speed readout keeps changing.
        long behind = PerFrame(i => [(Key.W, i % 90 < 60), (Key.S, i % 90 >= 75)]);
        Assert.True(MathF.Abs(car.Transform.Position.X - from) > 20f, "the car drove");

        controller.ChangeCameraButton();
        Assert.False(controller.ThirdPerson);
        // Back the way it came, seen from the driver's seat.
        long seat = PerFrame(i => [(Key.W, false), (Key.S, i % 90 < 70)]);

        Assert.True(onFoot < BytesPerFrame, $"on foot: {onFoot} bytes a frame");
        Assert.True(behind < BytesPerFrame, $"driving: {behind} bytes a frame");
        Assert.True(seat < BytesPerFrame, $"seat: {seat} bytes a frame");
    }

    [Fact]
    public void DrivingForAMinuteWhileTheCarGetsDirtyAllocatesUnderAKilobyteAFrame()
    {
        using var t = new TestEngine();
        var car = PlayerCarInTheCity(t);
        var controller = car.GetComponent<CarInteractionController>()!;
        var dirt = car.GetComponent<CarDirt>()!;
        // Dirt steps every few seconds of driving (the game's rate is slower), so the minute holds several.
        dirt.DirtTime = 4f;
        dirt.CleanUp(); // timers restart at the new step
        var mergers = car.GetComponentsInChildren<Engine.Rendering.StaticMeshMerger>();
        controller.GetIn(Math.Max(0, controller.DoorButtonPositions.FindIndex(s => s.MainDoor)));
        car.GetComponent<VehicleController>()!.StartEngine();
        controller.ChangeCameraButton();
        var input = t.Ctx.Input;
        // Forwards and back along the street for a minute, so the car keeps moving and getting dirty.
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                input.NextFrame();
                input.SetKey(Key.W, i % 300 < 150);
                input.SetKey(Key.S, i % 300 >= 150);
                t.Step();
            }
        }
        Drive(600);
        float dirtBefore = dirt.GetDirtValue();
        int rebuilds = mergers.Sum(m => m.Rebuilds);
        long start = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 3600;
        Drive(frames);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / frames;
        Assert.True(dirt.GetDirtValue() > dirtBefore, "the car got dirtier");
        Assert.Equal(rebuilds, mergers.Sum(m => m.Rebuilds)); // new dirt is written over the merged mesh
        Assert.True(perFrame < 1024, $"{perFrame} bytes a frame");
    }
}
