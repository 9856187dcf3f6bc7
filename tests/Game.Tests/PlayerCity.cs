using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests;

/// <summary>The city as a player who has ended the tutorial and owns a car.</summary>
internal static class PlayerCity
{
    public static void Visit(TestEngine t, int car = 0, int frames = 10, bool carIsChosen = false)
    {
        GameSetup.RegisterScenes(t.Ctx);
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        KsData.Data.ChosenCar = car;
        if (carIsChosen) KsData.Data.CarIsChosen = true;
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(frames);
    }
}
