/*
 * Takes the player's car through one round trip: into the city, onto the gas station and garage
 * zones, and back into the city. Preferences and KsData are set before the first load, and each
 * later stage relies on the fuel, saved keys and active scene left by the stage before it.
 * VisitCity loads the city both times.
 */
using CityDrive.Engine.Vehicles;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.CarLife;

public class CitySpawnTests
{
    private static CarInstantiate VisitCity(TestEngine t)
    {
        // CarObject is read as soon as this returns, so the ten steps must cover both the scene
        // load and the spawn.
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        return SceneObject.FindFirst<CarInstantiate>()!;
    }

    [Fact]
    public void TheChosenCarStandsAtItsPlaceWithItsRulesTheGasStationFillsItAndTheGarageDoorBringsItBackThere()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        KsData.Data.ChosenCar = 0;

        var spawner = VisitCity(t);
        var car = spawner.CarObject!;
        var place = SceneObject.Find("CarSpawn0")!.Transform;
        Assert.True(Vector3.Distance(place.Position, car.Transform.Position) < 0.5f);
        Assert.Equal(CarRegistry.Cars[0].Name, car.GetComponent<CarSetter>()!.CarData.name);
        var health = car.GetComponent<CarHealthControl>()!;
        Assert.Equal(CarRegistry.Cars[0].Name, health.Savename);
        Assert.Same(car.GetComponent<VehicleController>(), SceneObject.FindFirst<FollowCamera>(true)!.TargetVehicle);

        health.CurrentFuel = 1f;
        var gas = SceneObject.Find("GasStationZone")!.Transform;
        car.Transform.SetPositionAndRotation(gas.Position + new Vector3(0, 0.3f, 0), car.Transform.Rotation);
        t.Step(5);
        Assert.Equal(1f, health.GetFuelValue());

        var door = SceneObject.Find("GarageMarkerZone")!.Transform;
        car.Transform.SetPositionAndRotation(door.Position + new Vector3(0, 0.3f, 0), car.Transform.Rotation);
        t.Step(5);
        Assert.Equal(CityScenes.Garage, t.Ctx.Scenes.Active.Name);
        // The default of -1 makes a missing key fail instead of passing as marker 0.
        Assert.Equal(0, Prefs.GetInt(CarInstantiate.LastMarkerplaceKey, -1));

        // The second visit has its own spawner and car, so the fuel check below proves the full
        // tank was carried over.
        car = VisitCity(t).CarObject!;
        var marker = SceneObject.Find("GarageMarkerSpawn")!.Transform;
        Assert.True(Vector3.Distance(marker.Position, car.Transform.Position) < 0.5f);
        Assert.Equal(1f, car.GetComponent<CarHealthControl>()!.GetFuelValue());
        Assert.Equal(1, Prefs.GetInt(CarInstantiate.InstantiatePosIndexKey));
    }
}
