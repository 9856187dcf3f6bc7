/*
 * Builds each of the two cities and follows a race start from the layout to the prompt a driver
 * sees. The layout's race places must match the markers one for one, and the trigger zone under a
 * marker shows its prompt when a body tagged as the player's enters it. Switching the markers off
 * must hide the prompt and the map marker with them.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

public class CityLevelStartTests
{
    [Theory]
    [InlineData(CityScenes.City)]
    [InlineData(CityScenes.Town)]
    public void EachRaceStartHasAMarkerOnTheMapWhosePromptShowsForACarPulledOverAndHidesWithTheMarkers(string scene)
    {
        using var t = new TestEngine();
        var p = scene == CityScenes.Town ? CityScenes.SecondCity : CityScenes.MainCity;
        t.Ctx.Scenes.Register(scene, s => { CarCatalog.Create(); CityBuilder.Build(s, p); });
        t.Ctx.Scenes.Load(scene);
        t.Step(3);
        var city = SceneObject.FindFirst<CityMap>()!.Layout!;
        var setter = SceneObject.FindFirst<MarkerSetter>()!;
        var starts = city.PlacesOf(PlaceKinds.RaceStart).ToList();
        Assert.InRange(starts.Count, 3, 10);
        Assert.Equal(starts.Count, setter.Markers.Length);
        Assert.All(setter.Markers, m => Assert.NotNull(m.GetComponent<MinimapMarker>()));
        foreach (CityLevelStarts.Kind kind in Enum.GetValues<CityLevelStarts.Kind>())
            Assert.NotNull(CityLevelStarts.GateOf(kind));

        // The zone sits on the parking strip, clear of the start lane's traffic.
        var (spot, _) = CityLevelStarts.ParkingSpot(city, starts[0]);
        Assert.Equal(Surface.Road, city.SurfaceAt(spot));
        Assert.InRange(Vector3.Distance(spot, starts[0].Position), 2.5f, 3.2f);

        // The prompt starts hidden, so inactive zones are included. The zone is matched by its
        // parent, the first marker, which belongs to starts[0] used above.
        var prompt = SceneObject.FindAll<LevelTrigger>(includeInactive: true).First(z => z.Transform.Parent!.SceneObject == setter.Markers[0]).gameObject!;
        Assert.False(prompt.ActiveSelf);
        var car = new SceneObject("Car");
        // Without gravity the car stays where it is put, inside the zone, while the engine steps.
        car.AddComponent<Rigidbody>(b => b.UseGravity = false);
        new SceneObject("Body", car.Transform) { Tag = "PlayerBody" }.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4.2f));
        car.Transform.Position = spot + new Vector3(0, 0.8f, 0);
        t.Step(3);
        Assert.True(prompt.ActiveSelf);
        setter.SetOff();
        t.Step(2);
        Assert.False(prompt.ActiveSelf);
        // FindAll skips inactive objects, so a marker that is switched off drops out of the list.
        Assert.DoesNotContain(setter.Markers[0].GetComponent<MinimapMarker>()!, SceneObject.FindAll<MinimapMarker>());
        setter.SetOn();
        t.Step(3);
        Assert.True(setter.Markers.All(m => m.ActiveSelf));
    }
}
