using CityDrive.Engine.Content;
using CityDrive.Game.Cars;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes.Garage;
using CityDrive.Game.Scenes.Showroom;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>The cities, the garage and the showroom: their scene names, generator values and registration.</summary>
public static class CityScenes
{
    public const string City = "City";
    public const string Town = "Town";
    public const string Garage = "Garage";
    public const string Showroom = "Showroom";

    /// <summary>What the second city's download weighs when its bundle is not at the content source.</summary>
    public const long TownDownloadSize = 23_592_960;

    public static CityParams MainCity => new() { Name = City, Seed = 1107 };

    public static CityParams SecondCity => new()
    {
        Name = Town, Seed = 2024, BlocksX = 4, BlocksZ = 3, BlockSize = 56, MaxHeight = 30, Parks = 1, Plazas = 1, JobPoints = 12, CarSpawns = 4,
        Palette = new[] { new Color(0.85f, 0.78f, 0.62f), new Color(0.74f, 0.52f, 0.38f), new Color(0.93f, 0.9f, 0.82f), new Color(0.6f, 0.66f, 0.58f), new Color(0.8f, 0.6f, 0.5f) },
    };

    public static void Register(EngineContext ctx)
    {
        // Every scene where a car with a setup runs carries the garage catalogue.
        ctx.Scenes.Register(City, s => { CarCatalog.Create(); CityBuilder.Build(s, MainCity); });
        ctx.Scenes.Register(Garage, GarageStage.Build);
        ctx.Scenes.Register(Showroom, s => { ShowroomScene.Build(s); StageUi(s); });
        ContentSystem.Of(ctx).RegisterScene(Town, s => { CarCatalog.Create(); CityBuilder.Build(s, SecondCity); }, TownDownloadSize);
    }

    /// <summary>What every stage scene's UI holds besides its own panels: popups, help pages and the ads.</summary>
    internal static void StageUi(Scene scene, bool toastsInTopBand = true)
    {
        if (toastsInTopBand) PopupCanvas.Build(toastTop: PopupCanvas.StageToastTop, toastHeight: PopupCanvas.StageToastHeight);
        else PopupCanvas.Build();
        HelpPages.Build();
        AdScene.AddTo(scene).NativeBanner.SceneObject.AddComponent<NativeAdAside>();
    }
}
