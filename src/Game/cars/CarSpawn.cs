using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Cars;

/// <summary>
/// The player's car in a city scene: the spawner over the city's spawn and marker places, the marker
/// controls at the garage and showroom doors, and the gas station's zone.
/// </summary>
public static class CarSpawn
{
    // Editor values of the city's car places.
    // A marker zone keeps to the pavement, so the car parked at the kerb in front of the door (where it comes
    // back from the garage or showroom) drives off along the road without going straight back in.
    public static readonly Vector3 MarkerZoneSize = new(6f, 3f, 3.6f);
    public static readonly Vector3 GasZoneSize = new(13f, 3f, 8f);

    /// <summary>Marker places in the order "LastMarkerplace" counts, with the scene each door leads to.</summary>
    public static readonly (string spawn, string marker, string scene)[] Markers =
    [
        (PlaceKinds.GarageMarkerSpawn, PlaceKinds.GarageMarker, CityScenes.Garage),
        (PlaceKinds.ShowroomMarkerSpawn, PlaceKinds.ShowroomMarker, CityScenes.Showroom),
    ];

    public const string PlayerCarPrefix = "PlayerCar/";

    /// <summary>The city's spawner; the walker joins it when the on-foot part of the scene is built.</summary>
    public static CarInstantiate Build(CityLayout city, SceneObject places) =>
        Build(city, places, null, RegisterPlayerCars(EngineContext.Current));

    /// <summary>
    /// The spawner's car list: each registry car, in choice order, as the player's car with its condition rules.
    /// Registered with the content system once per run.
    /// </summary>
    public static string[] RegisterPlayerCars(EngineContext ctx)
    {
        var content = ContentSystem.Of(ctx);
        var keys = new string[CarRegistry.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            int index = i;
            keys[i] = PlayerCarPrefix + CarRegistry.Cars[i].Name;
            if (!content.HasKey(keys[i])) content.RegisterTemplate(keys[i], () => PlayerCarTemplate(index));
        }
        return keys;
    }

    /// <summary>
    /// At the car's first frame its components start in the order they were added: the setup names the car, the
    /// dirt and the interaction controller (which creates the world buttons) come next, and the health last, so it
    /// reads the named keys and binds the created repair button.
    /// </summary>
    internal static SceneObject PlayerCarTemplate(int index)
    {
        var car = CarRegistry.BuildTemplate(index);
        if (car.GetComponent<CarInteractionController>() is null) CarInteractionSetup.AddTo(car);
        PlayerCar.AddLife(car);
        // One collider carries the player's tag, so zones that count per collider count the car once.
        var body = car.GetComponentsInChildren<BoxCollider>(includeInactive: true).FirstOrDefault(c => !c.IsTrigger && c.Name is "BodyCollider" or "Body");
        if (body is not null) body.SceneObject.Tag = KsData.Data.PlayerCarTag;
        NearMissSetup.AddTo(car);
        OwnCarMark.AddTo(car);
        return car;
    }

    public static CarInstantiate Build(CityLayout city, SceneObject places, SceneObject? walker, string[] cars)
    {
        var markers = Markers.Where(m => city.Places.Any(p => p.Name == m.spawn)).ToArray();
        var spawner = new SceneObject("CarInstantiate").AddComponent<CarInstantiate>(c =>
        {
            c.enviroment = CarInstantiate.Enviroment.City;
            c.Cars = cars;
            c.PlayerObject = walker;
            c.InstantiatePlaces = city.PlacesOf(PlaceKinds.CarSpawn).Select(p => PlaceOf(places, p.Name)).ToArray();
            c.MarkerInstantiatePlaces = markers.Select(m => PlaceOf(places, m.spawn)).ToArray();
        });

        for (int i = 0; i < markers.Length; i++)
        {
            var (_, marker, scene) = markers[i];
            if (places.Transform.Find(marker) is not { } door) continue;
            int index = i;
            var zone = Zone($"{marker}Zone", door, MarkerZoneSize);
            var setter = zone.SceneObject.AddComponent<SetLastMarkerPlace>();
            zone.AlsoOnFoot = true;
            zone.OnCarEntered.AddPersistentListener(() => EnterDoor(setter, index, scene));
        }

        if (places.Transform.Find("GasStation") is { } gas)
        {
            var zone = Zone("GasStationZone", gas, GasZoneSize);
            var station = zone.SceneObject.AddComponent<GasStation>();
            zone.OnCarEntered.AddPersistentListener(station.FullFuel);
        }
        return spawner;
    }

    private static CarInstantiate.InstantiatePlace PlaceOf(SceneObject places, string name)
    {
        var car = places.Transform.Find(name);
        if (car is null) Log.Error($"[CarSpawn] the city has no place \"{name}\"");
        return new CarInstantiate.InstantiatePlace { CarPlace = car, PlayerPlace = car?.Find("PlayerPlace") ?? car };
    }

    private static CarZone Zone(string name, Transform at, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at.Position;
        o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = size; b.Center = new Vector3(0, size.Y / 2, 0); });
        return o.AddComponent<CarZone>();
    }

    // A door during a job or race only says why it stays shut: loading the scene would end the job unseen.
    private static void EnterDoor(SetLastMarkerPlace setter, int index, string scene)
    {
        if (RunningLevels.Any())
        {
            Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Hint, 2f, CityTexts.BusyDoorText, "", null, null, null));
            return;
        }
        setter.Set(index);
        Enter(scene);
    }

    // Through the loading scene when the game runs from its boot; straight there when a scene was started alone.
    private static void Enter(string scene)
    {
        if (SceneController.Instance is { IsDestroyed: false } sc) sc.LoadScene(scene, false);
        else EngineContext.Current.Scenes.Load(scene);
    }
}
