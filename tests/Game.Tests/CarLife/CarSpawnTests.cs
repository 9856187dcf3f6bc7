/*
 * Tests where CarInstantiate puts the chosen car and when it puts none. The place index, the
 * one-time marker place and the tutorial state live in Prefs, and so outlast the scene, which
 * Visits builds afresh on each load. A test therefore sets Prefs or the chosen car, calls Visit,
 * which loads the scene and steps until the car has arrived, and reads the returned spawner.
 * Further visits show how the stored index moves on.
 */
using CityDrive.Engine.Content;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Services;
using CityDrive.Engine.Vehicles;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.CarLife;

public class CarSpawnTests
{
    private static readonly Vector3[] Rotating = [new(10, 0, 0), new(20, 0, 0)];
    private static readonly Vector3 Marker = new(0, 0, 50);
    /// <summary>
    /// An offset along the world axes: the player's place is not turned with the car's 90 degree
    /// yaw.
    /// </summary>
    private static readonly Vector3 PlayerOffset = new(-2, 0, 0);

    /// <summary>A scene with the spawner, a walker, a follow camera, two rotating places and one marker place.</summary>
    private sealed class Visits : IDisposable
    {
        public readonly TestEngine T = new();
        private readonly CarInstantiate.Enviroment _kind;

        public Visits(CarInstantiate.Enviroment kind = CarInstantiate.Enviroment.City, bool tutorialDone = true)
        {
            _kind = kind;
            // T is a field initialiser, so the engine already exists when the constructor body
            // writes Prefs.
            if (tutorialDone) Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
            // Index 1 selects CarB, so a spawner that ignored the choice and took the first car
            // would be noticed.
            KsData.Data.ChosenCar = 1;
            var content = ContentSystem.Of(T.Ctx);
            foreach (var key in new[] { "CarA", "CarB" }) content.RegisterTemplate(key, () => Template(key));
            T.Ctx.Scenes.Register("Town", Build);
        }

        private static SceneObject Template(string key)
        {
            var car = SceneObject.CreateTemplate(key);
            car.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1, 4));
            // A kinematic body does not fall or get pushed, so the tests can compare positions
            // exactly.
            car.AddComponent<Rigidbody>(r => r.IsKinematic = true);
            car.AddComponent<VehicleController>();
            return car;
        }

        private static CarInstantiate.InstantiatePlace Place(Vector3 at)
        {
            var car = new SceneObject("CarPlace");
            car.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, 90, 0));
            var player = new SceneObject("PlayerPlace");
            player.Transform.Position = at + PlayerOffset;
            return new CarInstantiate.InstantiatePlace { CarPlace = car.Transform, PlayerPlace = player.Transform };
        }

        private void Build(Scene s)
        {
            var third = new SceneObject("ThirPersonCamera");
            third.AddComponent<FollowCamera>();
            new SceneObject("SceneValues").AddComponent<SceneValues>(v => v.ThirPersonCamera = third);
            var walker = new SceneObject("Walker") { Tag = "Player" };
            // The configuring action fills in places, cars and player before the spawner's first
            // frame uses them.
            new SceneObject("Spawner").AddComponent<CarInstantiate>(c =>
            {
                c.enviroment = _kind;
                c.Cars = ["CarA", "CarB"];
                c.PlayerObject = walker;
                c.InstantiatePlaces = Rotating.Select(Place).ToArray();
                c.MarkerInstantiatePlaces = [Place(Marker)];
            });
        }

        /// <summary>Loads the scene afresh and lets the car arrive; returns the spawner.</summary>
        public CarInstantiate Visit()
        {
            T.Ctx.Scenes.Load("Town");
            // The car arrives some frames after the load, so a single step would be too few.
            T.Step(5);
            // Each load makes a new spawner, so one kept from an earlier visit must not be reused.
            return SceneObject.FindFirst<CarInstantiate>()!;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void CityVisitsRotateThroughThePlacesAndTheCarArrivesWithThePlayerBesideIt()
    {
        using var v = new Visits();
        var starts = new List<Vector3>();
        for (int i = 0; i < 3; i++)
        {
            var spawner = v.Visit();
            var car = Assert.IsType<SceneObject>(spawner.CarObject);
            starts.Add(car.Transform.Position);
            // The instance's name may carry a clone suffix, which is removed before comparing it
            // with the key.
            Assert.Equal("CarB", car.Name.Replace("(Clone)", "").Trim());
            Assert.Equal(car.Transform.Position + PlayerOffset, spawner.PlayerObject!.Transform.Position);
            Assert.NotNull(car.GetComponent<TrafficPlayer>());
            Assert.NotNull(spawner.PlayerObject.GetComponent<TrafficPlayer>());
            Assert.Same(car.GetComponent<VehicleController>(), SceneObject.FindFirst<FollowCamera>(true)!.TargetVehicle);
        }
        // Three visits to two places use indices 0, 1 and 0 again; the stored value is the next
        // index, hence 1.
        Assert.Equal([Rotating[0], Rotating[1], Rotating[0]], starts);
        Assert.Equal(1, Prefs.GetInt(CarInstantiate.InstantiatePosIndexKey));
    }

    [Fact]
    public void OnCarLoadedIsRaisedOnceTheCarStands()
    {
        using var v = new Visits();
        v.T.Ctx.Scenes.Load("Town");
        // One step makes the spawner available while the car is still on its way, leaving time to
        // attach the listener before the event.
        v.T.Step();
        var spawner = SceneObject.FindFirst<CarInstantiate>()!;
        SceneObject? seen = null;
        spawner.OnCarLoaded.AddListener(() => seen = spawner.CarObject);
        v.T.Step(5);
        Assert.NotNull(seen);
    }

    [Fact]
    public void AMarkerVisitUsesTheMarkerPlaceOnceAndLeavesTheRotation()
    {
        using var v = new Visits();
        // This ordinary visit moves the stored index from 0 to 1. The marker visit leaves it
        // there, so the third visit lands on Rotating[1].
        v.Visit();
        new SceneObject("Marker").AddComponent<SetLastMarkerPlace>().Set(0);
        Assert.Equal(Marker, v.Visit().CarObject!.Transform.Position);
        // The marker key is removed once used; otherwise each later visit would return to the
        // marker.
        Assert.False(Prefs.HasKey(CarInstantiate.LastMarkerplaceKey));
        Assert.Equal(1, Prefs.GetInt(CarInstantiate.InstantiatePosIndexKey));
        Assert.Equal(Rotating[1], v.Visit().CarObject!.Transform.Position);
    }

    [Theory]
    [InlineData(CarInstantiate.Enviroment.Garage)]
    [InlineData(CarInstantiate.Enviroment.Gallary)]
    public void TheGarageAndShowroomSpawnNothingButMarkTheWalker(CarInstantiate.Enviroment kind)
    {
        // The tutorial counts as done here, so it is the kind of scene alone that prevents the
        // spawn.
        using var v = new Visits(kind);
        var spawner = v.Visit();
        Assert.Null(spawner.CarObject);
        Assert.NotNull(spawner.PlayerObject!.GetComponent<TrafficPlayer>());
        Assert.False(Prefs.HasKey(CarInstantiate.InstantiatePosIndexKey));
    }

    [Fact]
    public void WithoutATutorialKeyTheCityStartsWithoutACar()
    {
        using var v = new Visits(tutorialDone: false);
        var spawner = v.Visit();
        Assert.Null(spawner.CarObject);
        // Unlike in the garage, the walker is not marked here either.
        Assert.Null(spawner.PlayerObject!.GetComponent<TrafficPlayer>());
        // Progress of 3 under the continue key is enough for the next visit to bring a car,
        // without the ended key.
        Prefs.SetInt(CarInstantiate.TutorialContinueKey, 3);
        Assert.NotNull(v.Visit().CarObject);
    }

    /// <summary>
    /// The list has two cars, so valid choices are 0 and 1. The values -1 and 2 lie just outside
    /// and are logged, while 100 also gives no car but must not be logged.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(-1, true)]
    [InlineData(2, true)]
    public void AChosenCarOutsideTheListSpawnsNoCar(int chosen, bool logged)
    {
        using var v = new Visits();
        KsData.Data.ChosenCar = chosen;
        Assert.Null(v.Visit().CarObject);
        Assert.Empty(SceneObject.FindAll<VehicleController>());
        Assert.Equal(logged, v.T.Ctx.Log.Contains($"chosen car {chosen} is not in the list"));
    }

    [Fact]
    public void PlaceIndicesPastTheEndFallBackToTheRotation()
    {
        using var v = new Visits();
        // With two places, 7 is out of range: place 0 is used and the next index is stored as 1.
        Prefs.SetInt(CarInstantiate.InstantiatePosIndexKey, 7);
        Assert.Equal(Rotating[0], v.Visit().CarObject!.Transform.Position);
        Assert.Equal(1, Prefs.GetInt(CarInstantiate.InstantiatePosIndexKey));

        // There is one marker place, so 4 is out of range. The key is still removed, the
        // rotation's place 1 is used instead, and the index wraps round to 0.
        Prefs.SetInt(CarInstantiate.LastMarkerplaceKey, 4);
        Assert.Equal(Rotating[1], v.Visit().CarObject!.Transform.Position);
        Assert.False(Prefs.HasKey(CarInstantiate.LastMarkerplaceKey));
        Assert.Equal(0, Prefs.GetInt(CarInstantiate.InstantiatePosIndexKey));
    }
}
