using CityDrive.Engine.Content;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.Boot;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

/// <summary>A prepared player's start through the real boot: what the city's first frames no longer have to make.</summary>
public class CityStartTests
{
    [Fact]
    public void TheWaitingScreensMakeTheRaceLevelsAndThePlayersCarBeforeTheCityIsBuilt()
    {
        using var t = new TestEngine();
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        KsData.Data.ChosenCar = 1;
        KsData.Data.CarIsChosen = true;
        KsData.SaveData();
        GameSetup.RegisterScenes(t.Ctx);
        GameSetup.BeforeFirstScene(t.Ctx);
        var content = ContentSystem.Of(t.Ctx);
        string car = CarSpawn.RegisterPlayerCars(t.Ctx)[1];
        bool? carMade = null;
        bool? levelsMade = null;
        bool? physicsCompiling = null;
        t.Ctx.Scenes.SceneLoaded += s =>
        {
            // The race levels are made while the splash waits for the cloud; the car on the loading screen.
            if (s.Name == BootScenes.Start) levelsMade = CityRaces.LevelsMade(t.Ctx, CityScenes.MainCity);
            if (s.Name == CityScenes.City) carMade = content.IsTemplateLoaded(car);
            // The physics first, then the rest of the code the city runs: the engine's, the physics library's, the game's.
            if (s.Name == CityScenes.City) physicsCompiling = new[] { typeof(Engine.Physics.PhysicsWorld), typeof(Engine.Vehicles.VehicleController), typeof(Engine.UI.UISystem), typeof(Jitter2.Collision.DynamicTree), typeof(WorldButtonArbiter) }.All(CompileAhead.IsQueued);
        };
        t.Ctx.Scenes.Load(BootScenes.Boot);
        Assert.True(t.Ctx.RunUntil(() => t.Ctx.Scenes.Active.Name == CityScenes.City, 600));
        Assert.True(levelsMade);
        Assert.True(carMade);
        Assert.True(physicsCompiling);
        // The city took the levels made ahead (once a run), with the racers' bodies tagged from the saved record.
        var made = CityRaces.Levels(SceneObject.FindFirst<CityMap>()!.Layout!);
        Assert.Equal(made.levels, SceneObject.FindFirst<RaceLevel>(includeInactive: true)!.Levels);
        Assert.Equal(10, made.bodies.Count);
        Assert.All(made.bodies, b => Assert.Equal(KsData.Data.RacerCarTag, b.Tag));

        // The car is a copy of the template made ahead; its first merge is the one big one of the first frames.
        Assert.True(t.Ctx.RunUntil(() => SceneObject.FindFirst<CarInstantiate>()?.CarObject is not null, 10));
        var carObject = SceneObject.FindFirst<CarInstantiate>()!.CarObject!;
        // Its first updates run code compiled ahead, on a worker, not compiled at their first call.
        Assert.All(CompileAhead.ComponentsOf(carObject), type => Assert.True(CompileAhead.IsQueued(type), type.Name));
        // It merges at the end of the frame that made it, after its saved look is shown, and not again.
        var merger = carObject.GetComponent<StaticMeshMerger>()!;
        Assert.Equal(1, merger.Rebuilds);
        Assert.All(carObject.GetComponentsInChildren<StaticMeshMerger>(), m => Assert.Equal(1, m.Rebuilds));
        t.Step(120);
        Assert.Equal(1, merger.Rebuilds);
    }
}
