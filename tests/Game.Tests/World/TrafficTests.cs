using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class TrafficTests
{
    private static (TrafficSystem traffic, CityLayout city) Traffic(TestEngine t, int cars, Vector3? player = null)
    {
        var city = CityGenerator.Generate(CityScenes.MainCity);
        TrafficSystem? traffic = null;
        t.LoadScene("City", _ =>
        {
            if (player is { } p) new SceneObject("Walker").AddComponent<TrafficPlayer>().Transform.Position = p;
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s => { s.Graph = CityTraffic.ToGraph(city); s.NumberOfCars = cars; s.SpawnMaxDistance = 400; s.DespawnRadius = 500; });
        });
        t.Step();
        return (traffic!, city);
    }

    /// <summary>Overlap of two cars as rectangles on the ground (separating axes).</summary>
    private static bool Overlap(Transform a, Transform b, float length, float width)
    {
        var axes = new[] { a.Forward, a.Right, b.Forward, b.Right };
        foreach (var ax in axes)
        {
            var n = Vector3.Normalize(new Vector3(ax.X, 0, ax.Z));
            float ra = Extent(a, n), rb = Extent(b, n);
            if (MathF.Abs(Vector3.Dot(b.Position - a.Position, n)) > ra + rb) return false;
        }
        return true;

        float Extent(Transform t, Vector3 n) => MathF.Abs(Vector3.Dot(t.Forward, n)) * length / 2 + MathF.Abs(Vector3.Dot(t.Right, n)) * width / 2;
    }

    [Fact]
    public void CarsStayOnTheirLanesAndNeverPassThroughEachOtherForAMinute()
    {
        using var t = new TestEngine();
        var (traffic, city) = Traffic(t, 40);
        Assert.Equal(40, traffic.Cars.Count);
        var start = traffic.Cars.Select(c => c.Transform.Position).ToArray();
        float travelled = 0;
        var last = start.ToArray();
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            t.Step();
            var cars = traffic.Cars;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                var pos = c.Transform.Position;
                travelled += Vector3.Distance(pos, last[i]);
                last[i] = pos;
                // Messages are built only on a failure: this loop checks millions of positions.
                if (c.Crossing)
                {
                    if (!city.Intersections[city.Lanes[c.Lane].ToIntersection].Area.Shrink(-0.01f).Contains(pos))
                        Assert.Fail($"car {i} left the junction at {pos}");
                }
                else
                {
                    var lane = city.Lanes[c.Lane];
                    var off = pos - lane.Start;
                    float along = Vector3.Dot(off, lane.Direction);
                    float side = (off - lane.Direction * along).Length();
                    if (!(side < 0.01f && along >= -0.01f && along <= lane.Length + 0.01f))
                        Assert.Fail($"car {i} off lane {c.Lane} at {pos}");
                }
                for (int j = i + 1; j < cars.Count; j++)
                    if (Overlap(c.Transform, cars[j].Transform, traffic.CarLength - 0.2f, traffic.CarWidth - 0.2f))
                        Assert.Fail($"cars {i} and {j} overlap at frame {frame}: {pos} / {cars[j].Transform.Position}");
            }
        }
        // Moving traffic, not a jam: on average well over walking pace.
        Assert.True(travelled / 40 / 60 > 4f, $"mean speed {travelled / 40 / 60:F1} m/s");
        Assert.All(traffic.Cars, c => Assert.Equal(TrafficSystem.DefaultCarTag, c.SceneObject.Tag));
    }

    [Fact]
    public void CarStopsForAPlayerStandingInItsLane()
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        var lane = city.Lanes[10];
        var walkerAt = lane.Start + lane.Direction * 40;
        TrafficSystem? traffic = null;
        t.LoadScene("City", _ =>
        {
            new SceneObject("Walker").AddComponent<TrafficPlayer>().Transform.Position = walkerAt;
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s => { s.Graph = CityTraffic.ToGraph(city); s.NumberOfCars = 0; });
        });
        t.Step();
        traffic!.SetCarCount(0);
        // One car put at the lane's start by hand: spawns keep off players, this one must brake.
        traffic.AddCarAt(lane.Index, 2f);
        t.Step(60 * 15);
        var car = traffic.Cars.Single();
        Assert.Equal(lane.Index, car.Lane);
        float gap = Vector3.Distance(car.Transform.Position, walkerAt) - traffic.CarLength / 2 - 1.2f;
        Assert.InRange(gap, 0.5f, traffic.MinGap + 0.5f);
        Assert.Equal(0, car.Speed);

        SceneObject.Find("Walker")!.SetActive(false);
        t.Step(60 * 5);
        Assert.NotEqual(0, traffic.Cars.Single().Speed + traffic.Cars.Single().Distance - car.Distance);
    }

    [Fact]
    public void CarCountChangesWhileRunningAndHidingTheRootHidesAllCars()
    {
        using var t = new TestEngine();
        var (traffic, _) = Traffic(t, 15, player: Vector3.Zero);
        Assert.Equal(15, traffic.Transform.ChildCount);
        traffic.SetCarCount(25);
        t.Step();
        Assert.Equal(25, traffic.Cars.Count);
        Assert.All(traffic.Cars.Skip(15), c => Assert.True(Vector3.Distance(c.Transform.Position, Vector3.Zero) >= traffic.SpawnMinDistance - 0.01f));
        traffic.SetCarCount(5);
        t.Step();
        Assert.Equal(5, traffic.Transform.ChildCount);
        traffic.SceneObject.SetActive(false);
        Assert.Empty(SceneObject.FindAllWithTag(TrafficSystem.DefaultCarTag));
        traffic.SceneObject.SetActive(true);
        Assert.Equal(5, SceneObject.FindAllWithTag(TrafficSystem.DefaultCarTag).Length);
    }

    [Fact]
    public void CarsLeftFarBehindComeBackOutOfSightNearThePlayer()
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        TrafficSystem? traffic = null;
        SceneObject? walker = null;
        t.LoadScene("City", _ =>
        {
            walker = new SceneObject("Walker");
            walker.AddComponent<TrafficPlayer>().Transform.Position = new Vector3(-150, 0, -150);
            var eye = new SceneObject("Eye");
            eye.Transform.SetPositionAndRotation(walker.Transform.Position, MathUtil.Euler(0, 45, 0));
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s => { s.Graph = CityTraffic.ToGraph(city); s.NumberOfCars = 10; s.DespawnRadius = 150; s.Viewer = eye.Transform; });
        });
        t.Step();
        walker!.Transform.Position = new Vector3(150, 0, 150);
        SceneObject.Find("Eye")!.Transform.SetPositionAndRotation(walker.Transform.Position, MathUtil.Euler(0, 45, 0));
        t.Step(120);
        var eyeT = SceneObject.Find("Eye")!.Transform;
        foreach (var c in traffic!.Cars)
        {
            var d = c.Transform.Position - walker.Transform.Position;
            Assert.True(d.Length() <= traffic.DespawnRadius + 20, $"car at {c.Transform.Position} was left behind");
        }
        Assert.Equal(10, traffic.Cars.Count);
    }

    [Fact]
    public void ACarANearMissUntaggedGetsItsTagBackWhenTheTrafficMovesIt()
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        TrafficSystem? traffic = null;
        SceneObject? walker = null;
        t.LoadScene("City", _ =>
        {
            walker = new SceneObject("Walker");
            walker.AddComponent<TrafficPlayer>().Transform.Position = new Vector3(-150, 0, -150);
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s => { s.Graph = CityTraffic.ToGraph(city); s.NumberOfCars = 6; s.DespawnRadius = 150; });
        });
        t.Step();
        var car = traffic!.Cars[0].SceneObject;
        car.Tag = Slide.Untagged;
        var start = car.Transform.Position;
        walker!.Transform.Position = new Vector3(150, 0, 150);
        t.Step(120);
        Assert.NotEqual(start, car.Transform.Position);
        Assert.Equal(traffic.CarTag, car.Tag);
    }

    [Fact]
    public void AFarTrafficCarDrawsItsPlainBodyInOneDrawAndItsHeadlights()
    {
        using var t = new TestEngine();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var templates = TrafficCarBodies.Templates(new CityMaterials(), 0);
        var car = SceneObject.Instantiate(templates[0], new Vector3(0, 0, 0), Quaternion.Identity);
        t.Step();
        var list = new SceneDrawList();
        (int draws, int triangles) Seen(float distance)
        {
            cam.Transform.Position = new Vector3(0, 1, -distance);
            list.Build(t.Ctx, cam);
            return (list.DrawCount, list.Triangles);
        }
        var near = Seen(TrafficCarBodies.FarDistance - 5);
        var far = Seen(TrafficCarBodies.FarDistance + 5);
        Assert.Equal(3, near.draws);
        Assert.Equal(2, far.draws); // body and glowing headlights; the windows are dark panels of the body
        Assert.True(far.triangles * 5 < near.triangles, $"far {far.triangles} against near {near.triangles} triangles");
        // The plain body keeps the car's size, so it does not shrink or float at the switch.
        var nearMesh = car.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var farMesh = car.GetComponent<MeshRenderer>()!.FarMesh!.Bounds;
        Assert.InRange((nearMesh.Min - farMesh.Min).Length(), 0f, 0.1f);
        Assert.InRange((nearMesh.Max - farMesh.Max).Length(), 0f, 0.1f);
    }
}
