using CityDrive.Engine.Content;
using CityDrive.Game.Cars;
using CityDrive.Game.GameBackendSystem;
using CityDrive.Game.InAppMessages;
using CityDrive.Game.Scenes.Boot;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Scenes.Workshop;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes;

/// <summary>Wires the game into an engine context: its built-in scenes and the services made before the first scene.</summary>
public static class GameSetup
{
    public static void RegisterScenes(EngineContext ctx)
    {
        BootScenes.Register(ctx);
        CityScenes.Register(ctx);
        CarScenes.Register(ctx);
        WorkshopScene.Register(ctx);
        InAppMessageTexts.Apply();
        // The saved render scale holds from each scene's start; the settings panel changes it while playing.
        ctx.Scenes.SceneLoaded += _ => Engine.Rendering.PostProcessing.Of(ctx).RenderScale =
            ResoloutionSetter.Applied(KsData.Data.Resoloution, KsData.Data.ScreenWidth, KsData.Data.ScreenHeight);
    }

    /// <summary>Start hooks that run before the first scene loads.</summary>
    public static void BeforeFirstScene(EngineContext ctx)
    {
        GameBackend.Boot(ctx);
        SplashArt.PaintAhead(ctx);
        CityMusic.PrepareSongs();
        // The splash and the loading screen have frames to spare: work that needs the main thread is made there.
        var ahead = AheadWork.Of(ctx);
        ahead.RunDuring(BootScenes.Boot);
        ahead.RunDuring(BootScenes.Loading);
        ahead.Add(Engine.Rendering.StaticMeshMerger.WarmUp(ctx));
        ahead.Add(ReaderWarmUp());
        ahead.Add(Engine.Physics.Physics.WarmUp());
        // The car's physics, first run in the city's second frame.
        var engine = typeof(Engine.Physics.PhysicsWorld).Assembly;
        CompileAhead.Types(CompileAhead.InNamespace(engine, "CityDrive.Engine.Physics").Concat(CompileAhead.InNamespace(engine, "CityDrive.Engine.Vehicles")));
        // Then the rest of the engine's, the physics library's and the game's code, beside it: the city's build
        // and first frame compiled some 500 methods on the main thread (35 ms), its second frame 40 more (3 ms).
        CompileAhead.Types(CompileAhead.AllOf(engine, typeof(Jitter2.World).Assembly, typeof(GameSetup).Assembly));
        CityRaces.MakeLevelsAhead(ctx, CityScenes.MainCity);
        // The player's car is the dearest part of a scene's first frame. On the loading screen the saved data is
        // final, so the chosen car's template is built there.
        ctx.Scenes.SceneLoaded += s =>
        {
            if (s.Name == BootScenes.Loading && SceneController.Instance?.SceneData.SceneName is CityScenes.City or CityScenes.Town)
                ahead.Add(PlayerCarAhead(ctx));
        };
        // The city's geometry needs no saved data: it is made while the boot waits for the cloud, and copied to
        // the GPU there.
        var uploads = Engine.Rendering.UploadsAhead.Of(ctx);
        Task.Run(() =>
        {
            try
            {
                CityGeometry.Prepare(CityScenes.MainCity, uploads.Add);
                CityMapPicture.Once(CityGenerator.Generate(CityScenes.MainCity));
            }
            catch (Exception e) { ctx.Log.Write(LogLevel.Warning, $"[City] geometry not made ahead ({e.Message}); the city makes it when it loads"); }
        });
    }

    // The start scene's first read of "CurrentScene" makes the reader for its record type (some 10 ms).
    private static IEnumerator<object?> ReaderWarmUp()
    {
        yield return null;
        JsonRecord.Deserialize<SceneData>(JsonRecord.Serialize(new SceneData(CityScenes.City, false)));
    }

    private static IEnumerator<object?> PlayerCarAhead(EngineContext ctx)
    {
        // A frame of the loading screen is drawn first.
        yield return null;
        var keys = CarSpawn.RegisterPlayerCars(ctx);
        int chosen = KsData.Data.ChosenCar;
        if (chosen < 0 || chosen >= keys.Length) yield break;
        var content = ContentSystem.Of(ctx);
        // Its components are compiled while the city is built, so its first updates do not compile them.
        if (content.PrepareTemplate(keys[chosen]) && content.HeldTemplate(keys[chosen]) is { } car)
            CompileAhead.Types(CompileAhead.ComponentsOf(car).Append(typeof(Engine.Services.TrafficPlayer))); // the city adds it
    }
}
