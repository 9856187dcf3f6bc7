/*
 * Checks, in the loaded city, where the player's car must be for a coin race gate, the street race
 * finish and a race start's prompt to react. City() builds a fresh engine for each test, and
 * PlayerCar looks the car up in it. The two gate tests measure the road with RoadAcross, turn its
 * edges into sideways offsets through the Across table and send the car over the line with
 * DriveThrough. The prompt test stops the car on and around the start pad instead.
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Jobs;

/// <summary>What the player sees of a race's start and gates is what counts: the pad under a start, the posts of a gate.</summary>
public class RaceGateTests
{
    private static TestEngine City()
    {
        var t = new TestEngine();
        PlayerCity.Visit(t, carIsChosen: true);
        return t;
    }

    private static (CarInteractionController car, Rigidbody body) PlayerCar()
    {
        var car = SceneObject.FindFirst<CarInteractionController>()!;
        return (car, car.GetComponent<Rigidbody>()!);
    }

    // Drives the player's car 6 m straight through a line at a steady walking pace, one physics step at a time.
    private static void DriveThrough(TestEngine t, Vector3 at, Vector3 forward)
    {
        var (car, body) = PlayerCar();
        var rot = MathUtil.LookRotation(forward, Vector3.UnitY);
        // The run goes from 4 m before the line to 4 m past it, 8 m in 16 steps of 0.5 m, so the
        // line falls at step 8. The lift of 0.6 m keeps the car clear of the ground.
        Vector3 lift = new(0, 0.6f, 0), from = at - forward * 4 + lift, to = at + forward * 4 + lift;
        body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(from, rot);
        body.MovePosition(from); body.MoveRotation(rot);
        // These steps let the jump to the starting point take effect before the crossing begins.
        t.Step(3);
        for (int k = 1; k <= 16; k++)
        {
            var p = Vector3.Lerp(from, to, k / 16f);
            // Zeroed before each step, so gravity or a contact cannot build up speed and push the
            // car off its offset.
            body.Velocity = Vector3.Zero;
            car.Transform.Position = p; body.MovePosition(p);
            t.Step();
        }
        t.Step(2);
    }

    /// <summary>Where a road's surface begins and ends across a line through a point (offsets along <paramref name="right"/>).</summary>
    private static (float min, float max) RoadAcross(CityLayout city, Vector3 at, Vector3 right)
    {
        // Each loop tests the next sample 0.25 m further out before moving there, so the result is
        // the last sample still on the road. With an edge at 3.6 m, 3.5 is road and 3.75 is not,
        // which gives 3.5. The point itself is not tested, and the loops end only where the road
        // does, so the direction must run across it.
        float min = 0, max = 0;
        while (city.SurfaceAt(at + right * (min - 0.25f)) == Surface.Road) min -= 0.25f;
        while (city.SurfaceAt(at + right * (max + 0.25f)) == Surface.Road) max += 0.25f;
        return (min, max);
    }

    // Across the street at a gate: the far pavement, the far shoulder, both lanes, the near shoulder and pavement count;
    // a car wholly past either post does not.
    private static readonly (string where, Func<float, float, float> offset, bool counts)[] Across =
    [
        ("far pavement", (min, _) => min - 2f, true),
        ("far shoulder", (min, _) => min + 0.9f, true),
        ("oncoming lane", (min, max) => (min + max) / 2 - 1.75f, true),
        ("own lane", (min, max) => (min + max) / 2 + 1.75f, true),
        ("near shoulder", (_, max) => max - 0.9f, true),
        ("near pavement", (_, max) => max + 2f, true),
        ("past the far post", (min, _) => min - 5.5f, false),
        ("past the near post", (_, max) => max + 5.5f, false),
    ];

    [Fact]
    public void ACoinRaceGateCountsACarAnywhereBetweenItsPostsOnTheRoadPavementOrVerge()
    {
        using var t = City();
        var city = SceneObject.FindFirst<CityMap>()!.Layout!;
        var race = SceneObject.FindFirst<TimeRaceLevel>(includeInactive: true)!;
        race.SceneObject.SetActive(true);
        t.Step(3);
        var track = race.CurrentLevel!.GetComponentInChildren<TrackTraceManager>()!;
        var gate = track.triggers[1].Transform;
        var right = gate.Right;
        var (min, max) = RoadAcross(city, gate.Position, right);
        // The scan can stop up to 0.25 m short on either side, so the measured width may be about
        // 0.5 m below the real one. A larger difference means the gate does not stand square
        // across a plain stretch of road.
        Assert.InRange(max - min, city.Params.RoadWidth - 0.6f, city.Params.RoadWidth + 0.1f);
        var results = new List<string>();
        foreach (var (where, offset, counts) in Across)
        {
            // The gate before it passed, this one is current.
            track.SceneObject.SetActive(false); track.SceneObject.SetActive(true);
            // The track is reset for each row, because a pass counted in one row would otherwise
            // still show in trackId for the next.
            track.Set();
            t.Step(2);
            DriveThrough(t, gate.Position + right * offset(min, max), gate.Forward);
            // The gate driven through is index 1, so trackId reaches 2 once it counts; any other
            // value reads as missed. Comparing texts puts the name of the place into the failure
            // message.
            results.Add($"{where}: {(track.trackId == 2 ? "counts" : "missed")}");
            Assert.Equal($"{where}: {(counts ? "counts" : "missed")}", results[^1]);
        }
    }

    [Fact]
    public void TheStreetRaceFinishCountsACarAnywhereBetweenItsPosts()
    {
        using var t = City();
        var city = SceneObject.FindFirst<CityMap>()!.Layout!;
        // The race is started by calling the gate's check directly, without driving the car onto
        // the pad.
        CityLevelStarts.GateOf(CityLevelStarts.Kind.PositionRace)!.Check();
        t.Step(3);
        var race = SceneObject.FindFirst<RaceLevel>(includeInactive: true)!;
        // Single also fails the test if the level has no finish trigger or more than one.
        var finish = race.CurrentLevel!.GetComponentsInChildren<SimpleTrigger2>().Single();
        // Only what crosses the line is looked at here, so the race is kept from ending on the first pass.
        var seen = new List<string>();
        finish.OntriggerEnter.RemoveAllListeners();
        finish.OntriggerEnter.AddListener(seen.Add);
        var line = finish.Transform;
        // The road is measured 1.5 m before the line but the car crosses at the line itself, so
        // the offsets rely on the road having the same edges at both.
        var (min, max) = RoadAcross(city, line.Position - line.Forward * 1.5f, line.Right);
        foreach (var (where, offset, counts) in Across)
        {
            seen.Clear();
            DriveThrough(t, line.Position + line.Right * offset(min, max), line.Forward);
            // The trigger hands its listeners a string, and the car is recognised by the race's
            // player tag, so other entries in the list do not matter.
            Assert.True(counts == seen.Contains(race.Playertag), $"{where}: {(counts ? "missed" : "counted")}");
        }
    }

    [Fact]
    public void AStartsPromptShowsForACarStoppedAnywhereOnItsPadAndNotForTrafficInTheLane()
    {
        using var t = City();
        var city = SceneObject.FindFirst<CityMap>()!.Layout!;
        var start = city.PlacesOf(PlaceKinds.RaceStart).First();
        var marker = CityLevelStarts.MarkerOf(CityLevelStarts.Kind.PositionRace)!;
        var trigger = marker.GetComponentInChildren<LevelTrigger>()!;
        var zone = trigger.GetComponent<BoxCollider>()!;
        var pad = marker.Transform.Find("Pad")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        // What shows on the ground is the zone's footprint.
        Assert.Equal(zone.Size.X, pad.Size.X, 0.01f);
        Assert.Equal(zone.Size.Z, pad.Size.Z, 0.01f);

        var (car, body) = PlayerCar();
        var along = marker.Transform.Forward;
        // Unit vector from the start's place in the lane to the marker beside it; the rows below
        // use it to go towards the pavement or, negated, back towards the lane.
        var toKerb = Vector3.Normalize(marker.Transform.Position - start.Position);
        Vector3 spot = marker.Transform.Position;
        float halfCar = car.GetComponentsInChildren<BoxCollider>().First(c => c.Name == "BodyCollider").Size.X / 2;
        void StopAt(Vector3 p)
        {
            var rot = MathUtil.LookRotation(along, Vector3.UnitY);
            p += new Vector3(0, 0.6f, 0);
            body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero;
            car.Transform.SetPositionAndRotation(p, rot); body.MovePosition(p); body.MoveRotation(rot);
            t.Step(4);
        }
        // Half sizes of the zone. At edge + halfCar - 0.2 the car's centre is outside but its side
        // reaches 0.2 m in: with a zone 4 m wide and a car 1.8 m wide, the centre is at 2.7 m and
        // the near side at 1.8 m.
        float edge = zone.Size.X / 2, end = zone.Size.Z / 2;
        foreach (var (where, at, shows) in new[]
        {
            ("middle", spot, true),
            ("just over the lane-side edge", spot - toKerb * (edge + halfCar - 0.2f), true),
            ("just over the pavement-side edge", spot + toKerb * (edge + halfCar - 0.2f), true),
            ("at the far corner", spot + toKerb * edge + along * (end + 1.5f), true),
            ("in the lane, as traffic drives", start.Position, false),
        })
        {
            // The car is first taken 5 km away, so it leaves the zone and a prompt shown for one
            // row cannot pass for the next.
            StopAt(Vector3.Zero + new Vector3(0, 0, 5000));
            StopAt(at);
            Assert.True(shows == trigger.gameObject!.ActiveSelf, $"{where}: the prompt {(shows ? "stayed hidden" : "showed")}");
        }
    }
}
