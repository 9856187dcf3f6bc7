using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Cars;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Scenes.City;

/// <summary>The generated layout of the scene's city, for the components that need its places and surfaces.</summary>
public class CityMap : Component
{
    [NotSerialized] public CityLayout? Layout;
}

/// <summary>
/// Wires a city scene round its geometry (<see cref="CityGeometry"/>): the sun, lamps and day-night switch, the
/// save and capture services, the car spawner, the traffic, the cameras, the HUD, the jobs, races and panels.
/// </summary>
public static class CityBuilder
{
    public static CityLayout Build(Scene scene, CityParams p)
    {
        var city = CityGenerator.Generate(p);
        var mats = new CityMaterials();
        new SceneObject("City").AddComponent<CityMap>(m => m.Layout = city);
        var lamps = AddLights(city, mats);
        new SceneObject("ShiftAtRuntime").AddComponent<ShiftAtRuntime>();
        new SceneObject("SaveController").AddComponent<SaveController>();
        new SceneObject("ScreenCatcher").AddComponent<ScreenCatcher>();

        var places = CityGeometry.Build(city, mats);
        CarSpawn.Build(city, places);
        CityShowroomDoor.AddTo(city);

        var traffic = AddTraffic(city, mats);
        var (cam, third) = AddCameras(city);
        traffic.Viewer = cam.Transform;
        lamps.Viewer = cam.Transform;
        var values = CityHud.Build(city, cam.Transform, third);
        var starts = CityLevelStarts.AddTo(city);
        CityRaces.AddTo(city, starts, traffic.SceneObject, values.PlayerControllerUI?.Transform.Parent?.SceneObject);
        CityCoinRaces.AddTo(city, traffic.SceneObject);
        CitySideMission.AddTo(city);
        OnFootSetup.AddTo(scene, city);
        CitySigns.AddTo(city);
        CityTutorial.AddTo(scene);
        CityMusic.AddTo(scene);
        CitySettings.AddTo(scene, SceneObject.FindFirst<SceneValues>(includeInactive: true));
        return city;
    }

    /// <summary>The sun, the street lamps' pool and the day-night switch that turns both and the glowing windows.</summary>
    private static StreetLamps AddLights(CityLayout city, CityMaterials mats)
    {
        var sun = new SceneObject("Sun").AddComponent<Light>(l => { l.Type = LightType.Directional; l.Shadows = false; });
        sun.Transform.Rotation = MathUtil.Euler(52, 38, 0);
        var lamps = new SceneObject("StreetLamps").AddComponent<StreetLamps>(s => s.LampHeads = CityGeometry.LampHeads(city));
        new SceneObject("DayNight").AddComponent<CityDayNight>(d =>
        {
            d.Sun = sun;
            d.Lamps = lamps;
            d.NightGlow = new[] { mats.LitWindows, mats.Glow };
            d.NightGlowColors = new[] { CityMaterials.WindowLight * 1.1f, CityMaterials.LampLight * 1.4f };
        });
        return lamps;
    }

    private static TrafficSystem AddTraffic(CityLayout city, CityMaterials mats)
    {
        var traffic = new SceneObject("Traffic") { Layer = CityLayers.Traffic };
        var templates = TrafficCarBodies.Templates(mats, CityLayers.Traffic);
        return traffic.AddComponent<TrafficSystem>(t =>
        {
            t.Graph = CityTraffic.ToGraph(city);
            t.CarTemplates = templates;
            t.NumberOfCars = KsData.Data.NumberOfTrafficCars;
            t.CarLayer = CityLayers.Traffic;
            t.Seed = city.Params.Seed;
            // Traffic kept around the player, where it is seen, rather than spread thin over the whole city.
            t.SpawnMinDistance = 55;
            t.SpawnMaxDistance = 120;
            t.DespawnRadius = 170;
            // Go round on the shoulder, at most up to the kerb.
            t.RoomRight = city.Params.LaneWidth / 2 + city.ShoulderWidth - t.CarWidth / 2;
            // No traffic car waits on a race start's pad, nor beside it between the player and the pad.
            t.KeepClear.AddRange(CityLevelStarts.Pads(city));
        });
    }

    /// <summary>The main camera behind the first spawn place, and the follow camera's object the car interaction switches on.</summary>
    private static (SceneObject main, SceneObject third) AddCameras(CityLayout city)
    {
        var spawn = city.PlacesOf(PlaceKinds.CarSpawn).First();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.SetPositionAndRotation(spawn.Extra[0] + new Vector3(0, 3.2f, 0) - CityGenerator.Forward(spawn.Yaw) * 6, MathUtil.Euler(7, spawn.Yaw - 8, 0));
        cam.AddComponent<Camera>(c => { c.FarClipPlane = 1200; c.FieldOfView = 62; });
        cam.AddComponent<CameraRigCamera>(c => c.Priority = 0);
        cam.AddComponent<CullingDistances>(c => { c.LayerDistances = CityLayers.BaseDistances(); c.Multiplier = KsData.Data.ShowDistance; });
        cam.AddComponent<Engine.Audio.AudioListener>();

        // The follow camera's object; the car interaction switches it on in third-person view.
        var third = new SceneObject("ThirPersonCamera");
        third.AddComponent<Camera>(c => { c.FarClipPlane = 1200; c.FieldOfView = 60; });
        third.AddComponent<CameraRigCamera>(c => c.Priority = 5);
        third.AddComponent<Engine.Vehicles.FollowCamera>();
        third.AddComponent<CullingDistances>(c => { c.LayerDistances = CityLayers.BaseDistances(); c.Multiplier = KsData.Data.ShowDistance; });
        third.SetActive(false);
        return (cam, third);
    }
}
