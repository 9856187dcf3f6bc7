namespace CityDrive.Game.Dev;

/// <summary>The demo and tool scenes, registered beside the game's own; the shipped game project knows none of them.</summary>
public static class DevScenes
{
    public static void Register(EngineContext ctx)
    {
        UiGalleryScene.Register(ctx);
        TestTrackScene.Register(ctx);
        AdDemo.Register(ctx);
        CarSpawnDemo.Register(ctx);
        PhoneJobsDemo.Register(ctx);
    }
}
