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
        CityMusic.PrepareSongs();
        // The city's geometry needs no saved data: it is made while the boot waits for the cloud.
        Task.Run(() =>
        {
            try { CityGeometry.Prepare(CityScenes.MainCity); }
            catch (Exception e) { ctx.Log.Write(LogLevel.Warning, $"[City] geometry not made ahead ({e.Message}); the city makes it when it loads"); }
        });
    }
}
