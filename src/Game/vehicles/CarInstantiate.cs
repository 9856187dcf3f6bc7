using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// Creates the chosen car at a spawn place when a city starts, with the walker beside it and the follow camera
/// on it. Places rotate from visit to visit unless the player left from a marker, whose place is used once.
/// The garage and the showroom keep the same car list here without spawning.
/// </summary>
public class CarInstantiate : Component
{
    public enum Enviroment { City = 0, Garage = 1, Gallary = 2 }

    /// <summary>A car's place and the walker's place beside it.</summary>
    [Serializable]
    public class InstantiatePlace
    {
        public Transform? CarPlace;
        public Transform? PlayerPlace;
    }

    public const string InstantiatePosIndexKey = "InstantiatePosIndex";
    public const string LastMarkerplaceKey = "LastMarkerplace";
    public const string TutorialEndedKey = "Toturial Has Ended";
    public const string TutorialContinueKey = "Toturial Continue Index";
    /// <summary>The chosen car value that means no car in the city.</summary>
    public const int NoCar = 100;

    public Enviroment enviroment;
    /// <summary>Content keys of the car templates, in the order <c>KsSubData.ChosenCar</c> counts.</summary>
    public string[] Cars = [];
    public SceneObject? PlayerObject;
    public SceneObject? CarObject;
    /// <summary>Index in <see cref="Cars"/> of the spawned car; -1 while none has spawned.</summary>
    [NotSerialized] public int CarIndex = -1;
    public InstantiatePlace[] InstantiatePlaces = [];
    public InstantiatePlace[] MarkerInstantiatePlaces = [];
    public GameEvent OnCarLoaded = new();
    public bool DebugCar;
    public int DebugCarIndex;
    public bool DebugInstantiatePlace;
    public int DebugInstantiatePlaceIndex;

    public int CarLenght => Cars.Length;

    protected override void Start()
    {
        if (!Prefs.HasKey(TutorialEndedKey) && !Prefs.HasKey(TutorialContinueKey)) return;
        PlayerObject?.AddComponent<TrafficPlayer>();
        switch (enviroment)
        {
            case Enviroment.Garage:
            case Enviroment.Gallary:
                return;
            case Enviroment.City:
                break;
            default:
                Log.Error($"[CarInstantiate] unknown scene kind {(int)enviroment}");
                return;
        }
        if (KsData.Data.ChosenCar == NoCar) return;

        if (Prefs.HasKey(LastMarkerplaceKey))
        {
            int marker = Prefs.GetInt(LastMarkerplaceKey);
            Prefs.DeleteKey(LastMarkerplaceKey);
            if (marker >= 0 && marker < MarkerInstantiatePlaces.Length)
            {
                LoadCar(MarkerInstantiatePlaces[marker]);
                return;
            }
            Log.Warning($"[CarInstantiate] marker place {marker} does not exist; the next rotating place is used");
        }

        if (InstantiatePlaces.Length == 0) { Log.Error("[CarInstantiate] the scene has no spawn places"); return; }
        int index = DebugInstantiatePlace ? DebugInstantiatePlaceIndex : Prefs.GetInt(InstantiatePosIndexKey, 0);
        if (index < 0 || index >= InstantiatePlaces.Length)
        {
            Log.Warning($"[CarInstantiate] spawn place {index} does not exist; place 0 is used");
            index = 0;
        }
        Prefs.SetInt(InstantiatePosIndexKey, index == InstantiatePlaces.Length - 1 ? 0 : index + 1);
        var place = InstantiatePlaces[index];
        MovePlayerTo(place);
        LoadCar(place);
    }

    private void LoadCar(InstantiatePlace place)
    {
        int index = DebugCar ? DebugCarIndex : KsData.Data.ChosenCar;
        if (index < 0 || index >= Cars.Length)
        {
            Log.Error($"[CarInstantiate] chosen car {index} is not in the list of {Cars.Length} cars; no car spawns");
            return;
        }
        var pose = place.CarPlace;
        var op = ContentSystem.Of(Context).InstantiateAsync(Cars[index], pose?.Position ?? Vector3.Zero, pose?.Rotation ?? Quaternion.Identity);
        op.Completed += done =>
        {
            if (!done.Succeeded || done.Result is not { } car || IsDestroyed) return;
            CarObject = car;
            CarIndex = index;
            car.AddComponent<TrafficPlayer>();
            var camera = SceneValues.Instance()?.ThirPersonCamera?.GetComponent<FollowCamera>();
            camera?.SetTarget(car.GetComponent<VehicleController>());
            MovePlayerTo(place);
            OnCarLoaded.Invoke();
        };
    }

    private void MovePlayerTo(InstantiatePlace place)
    {
        if (PlayerObject is null || place.PlayerPlace is not { } p) return;
        PlayerObject.Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }

    /// <summary>Bound to marker and menu controls: the next city visit starts at marker place <paramref name="i"/>.</summary>
    public void SetLastMarkerPlace(int i) => Prefs.SetInt(LastMarkerplaceKey, i);

    /// <summary>Seats the player in the spawned car and puts it, at rest, at <paramref name="Pos"/> (race starts).</summary>
    public void SetCarPos(Transform Pos)
    {
        if (CarObject is null) { Log.Warning("[CarInstantiate] no car to place"); return; }
        GetIn();
        var body = CarObject.GetComponent<Rigidbody>();
        Halt(body);
        CarObject.Transform.SetPositionAndRotation(Pos.Position, Pos.Rotation);
        StartRoutine(HaltAgain(body));
    }

    private void GetIn()
    {
        var controller = CarObject?.GetComponent<CarInteractionController>();
        if (controller is null || controller.DoorButtonPositions.Count == 0)
        {
            Log.Warning($"[CarInstantiate] {CarObject?.Name} has no seat to put the player in");
            return;
        }
        controller.GetIn(0);
    }

    private static void Halt(Rigidbody? body)
    {
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static IEnumerator<object?> HaltAgain(Rigidbody? body)
    {
        yield return Wait.Seconds(0.1f);
        Halt(body);
    }
}
