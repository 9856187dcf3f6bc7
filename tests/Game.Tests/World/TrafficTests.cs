/*
 * Checks the city's traffic: cars keep to lanes and junctions, do not overlap, stop for a player
 * and go round, keep race pads clear, and are moved when the player is far off or the traffic is
 * shown again. Most tests build a lane graph, load a scene with a TrafficPlayer and a
 * TrafficSystem, and step once so that the system starts. Cars are then spawned by count or put by
 * hand with AddCarAt, and the simulation runs at 60 steps a second while positions are compared
 * with the layout. The last test looks only at how a car's body is drawn.
 */
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class TrafficTests
{
    /// <summary>
    /// Gives back the layout that the graph was made from, so a test can look up city.Lanes by the
    /// Lane index a car carries.
    /// </summary>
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
        // Two rectangles are apart exactly when some side direction of one of them shows a gap, so
        // these four axes are enough.
        var axes = new[] { a.Forward, a.Right, b.Forward, b.Right };
        foreach (var ax in axes)
        {
            // Drops the height, so that a tilted car is still measured on the ground.
            var n = Vector3.Normalize(new Vector3(ax.X, 0, ax.Z));
            float ra = Extent(a, n), rb = Extent(b, n);
            // One axis with a gap settles it; only when none has one do the cars overlap.
            if (MathF.Abs(Vector3.Dot(b.Position - a.Position, n)) > ra + rb) return false;
        }
        return true;

        // Half the length of the car's shadow on the axis. A car 4 m by 2 m at 45 degrees to it
        // gives 0.707 * 2 + 0.707 * 1, about 2.1 m.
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
                    // A negative shrink widens the area by 1 cm, to allow for rounding at its
                    // edge.
                    if (!city.Intersections[city.Lanes[c.Lane].ToIntersection].Area.Shrink(-0.01f).Contains(pos))
                        Assert.Fail($"car {i} left the junction at {pos}");
                }
                else
                {
                    var lane = city.Lanes[c.Lane];
                    var off = pos - lane.Start;
                    // Splits the way from the lane's start into a part along the lane and the rest
                    // across it. On a lane heading east from the origin, a car at (10, 0, 0.5) has
                    // along 10 and side 0.5, and fails.
                    float along = Vector3.Dot(off, lane.Direction);
                    float side = (off - lane.Direction * along).Length();
                    if (!(side < 0.01f && along >= -0.01f && along <= lane.Length + 0.01f))
                        Assert.Fail($"car {i} off lane {c.Lane} at {pos}");
                }
                // Starts at i + 1 so that a pair is compared once, 780 pairs a frame for 40 cars.
                // The sizes are cut by 0.2 m, so a mere touch does not count as an overlap.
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
    public void CarStopsForAPlayerStandingInItsLaneThenGoesRoundIt()
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        var lane = city.Lanes[10];
        // 40 m along the lane; the checks on car.Distance below use the same 40.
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
        var car = traffic.Cars.Single();
        int frames = 0;
        // The distance is tested as well as the speed, so a car that has not yet pulled away does
        // not pass for one that has stopped.
        while (car.Speed > 0 || car.Distance < 10) { t.Step(); Assert.True(++frames < 60 * 15, "never stopped"); }
        // From centre to centre, less half the car and 1.2 m for the player. With a 4 m car whose
        // centre is 6 m away that leaves 2.8 m.
        float gap = Vector3.Distance(car.Transform.Position, walkerAt) - traffic.CarLength / 2 - 1.2f;
        Assert.InRange(gap, 0.5f, traffic.MinGap + 0.5f);
        // It waits a moment, as for someone about to move on.
        t.Step(60 * 2);
        // Two seconds on it must still be standing and must not have begun to move aside.
        Assert.Equal(0, car.Speed);
        Assert.Equal(0, car.Offset);

        // Standing on, the player is gone round on the kerb side, never touched, and the car is back in its lane.
        float closest = float.MaxValue;
        // Goes on while Offset is not zero even when the car is past, so that closest covers the
        // way back into the lane too.
        for (int i = 0; i < 60 * 15 && !(car.Lane != lane.Index || car.Distance > 40 + traffic.CarLength) || car.Offset != 0; i++)
        {
            t.Step();
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, walkerAt));
        }
        Assert.True(car.Lane != lane.Index || car.Distance > 40 + traffic.CarLength, $"still behind the player at {car.Distance:F1}");
        Assert.Equal(0, car.Offset);
        // Measured from the car's centre, hence half its width on top of the player's 1.2 m.
        Assert.True(closest > traffic.CarWidth / 2 + 1.2f, $"came {closest:F2} m from the player");
        // (Z, 0, -X) of the direction is the lane's right side: for east it gives south. A car
        // moved over by RoomRight has its outer side half a width further on, and that point, less
        // 0.1 m, must still be road and not pavement.
        Assert.Equal(Surface.Road, city.SurfaceAt(walkerAt + Vector3.Normalize(new Vector3(lane.Direction.Z, 0, -lane.Direction.X)) * (traffic.RoomRight + traffic.CarWidth / 2 - 0.1f)));
    }

    /// <summary>A straight two-way street: lane 0 eastward at z = -1.75, lane 1 westward at z = 1.75, each ending in a junction of its own.</summary>
    private static TrafficSystem Street(TestEngine t, Vector3 player, float roomRight)
    {
        var g = new TrafficLaneGraph();
        g.Add(new Vector3(0, 0, -1.75f), new Vector3(120, 0, -1.75f), 0);
        g.Add(new Vector3(120, 0, 1.75f), new Vector3(0, 0, 1.75f), 1);
        TrafficSystem? traffic = null;
        t.LoadScene("Street", _ =>
        {
            new SceneObject("Car").AddComponent<TrafficPlayer>().Transform.Position = player;
            // The radius is far more than the 120 m street, so cars put by hand are not moved for
            // being too far from the player.
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s => { s.Graph = g; s.NumberOfCars = 0; s.RoomRight = roomRight; s.DespawnRadius = 1000; });
        });
        t.Step();
        return traffic!;
    }

    [Fact]
    public void ACarGoingRoundOverTheMiddleLineAndAnOncomingCarNoseToNoseBothGoOn()
    {
        using var t = new TestEngine();
        // The player's car stands towards the kerb: the way round it is over the middle line, into the oncoming lane.
        var traffic = Street(t, new Vector3(50, 0, -2.55f), roomRight: 2.75f);
        var east = traffic.AddCarAt(0, 30);
        // Offset is negative to the left of the lane. At -1.79 the eastbound car stands at z =
        // -1.75 + 1.79 = 0.04, just over the middle line, which is what the check below asks for.
        for (int i = 0; i < 60 * 20 && east.Offset > -1.79f; i++) t.Step();
        Assert.True(east.Offset < -1.5f && east.Transform.Position.Z > 0, $"offset {east.Offset:F2}");
        // An oncoming car meets it head on while it is out of its lane.
        var west = traffic.AddCarAt(1, 120 - 60);
        // Lane 1 starts at x = 120 and runs west, so its distance 60 is x = 60, 10 m beyond the
        // player that the eastbound car is passing.
        float eastFrom = east.Distance, westFrom = west.Distance;
        bool westStood = false, westAside = false;
        for (int i = 0; i < 60 * 30; i++)
        {
            t.Step();
            // Both flags stay set once they have been true. The extra metre keeps a standstill
            // where the car was put down from counting as a stop for the other car.
            westStood |= west.Speed == 0 && west.Distance > westFrom + 1;
            westAside |= west.Offset > 0.5f;
            if (Overlap(east.Transform, west.Transform, traffic.CarLength - 0.2f, traffic.CarWidth - 0.2f)) Assert.Fail($"the cars overlap at frame {i}");
        }
        // Being past the player is not enough: the car must also be fully back in its lane.
        Assert.True(east.Distance > 50 + traffic.CarLength && east.Offset == 0, $"east car at {east.Distance:F1}, offset {east.Offset:F2}; west at {west.Distance:F1}, offset {west.Offset:F2}");
        Assert.True(west.Distance > westFrom + 40, $"west car went from {westFrom:F1} to {west.Distance:F1}");
        Assert.True(eastFrom < east.Distance);
        // They did meet: the oncoming car stood for the one out of its lane, then stepped to its kerb side.
        Assert.True(westStood && westAside, $"stood {westStood}, aside {westAside}");
    }

    [Fact]
    public void ACarGoingRoundComesBackToItsLaneWhenThePlayerDrivesOff()
    {
        using var t = new TestEngine();
        // The player stands on the lane's centre line here, and with this much room on the right
        // the way round is on the kerb side, so Offset grows positive.
        var traffic = Street(t, new Vector3(50, 0, -1.75f), roomRight: 2.75f);
        var car = traffic.AddCarAt(0, 30);
        // A second car behind it on the same lane must not keep it out of its lane.
        traffic.AddCarAt(0, 5);
        // Waits until the car is a metre out, so that the player leaves in the middle of the
        // manoeuvre.
        for (int i = 0; i < 60 * 20 && car.Offset < 1f; i++) t.Step();
        Assert.True(car.Offset >= 1f, $"offset {car.Offset:F2}");
        // z = 6.25 is clear of both lanes, so nothing is left to go round or to wait for.
        SceneObject.Find("Car")!.Transform.Position = new Vector3(110, 0, -1.75f + 8);
        t.Step(60 * 6);
        Assert.Equal(0, car.Offset);
        // Faster than RoundSpeed, so the car is no longer held to the pace of going round.
        Assert.True(car.Speed > traffic.RoundSpeed, $"speed {car.Speed:F1}");
    }

    [Fact]
    public void ThePlayersCarStandingInAJunctionHoldsNoTrafficForGood()
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        // A junction in the middle of the city, with four lanes coming in.
        var junction = Enumerable.Range(0, city.Intersections.Count)
            .OrderBy(j => city.Intersections[j].Area.Center.LengthSquared()).First(j => city.Lanes.Count(l => l.ToIntersection == j) == 4);
        // The layout is flat: its Y is the world's Z.
        var c2 = city.Intersections[junction].Area.Center;
        var centre = new Vector3(c2.X, 0, c2.Y);
        TrafficSystem? traffic = null;
        t.LoadScene("City", _ =>
        {
            new SceneObject("Car").AddComponent<TrafficPlayer>().Transform.Position = centre;
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s => { s.Graph = CityTraffic.ToGraph(city); s.NumberOfCars = 0; s.DespawnRadius = 1000; });
        });
        t.Step();
        var incoming = city.Lanes.Where(l => l.ToIntersection == junction).ToList();
        // Two cars on each of the four lanes, 25 m and 35 m before the junction, so the ones
        // behind must get through as well as the first.
        var cars = incoming.SelectMany(l => new[] { traffic!.AddCarAt(l.Index, l.Length - 25), traffic.AddCarAt(l.Index, l.Length - 35) }).ToList();
        var startLanes = cars.Select(c => c.Lane).ToArray();
        // A minute and a half, in which all eight have to get by one after another.
        t.Step(60 * 90);
        // A car keeps its incoming lane's index while it crosses, so a new index means it has left
        // the junction. One stuck halfway over fails just like one still waiting.
        for (int i = 0; i < cars.Count; i++)
            Assert.True(cars[i].Lane != startLanes[i], $"car {i} still waits on lane {startLanes[i]} at {cars[i].Distance:F1} of {city.Lanes[startLanes[i]].Length:F1}");
    }

    [Fact]
    public void NoTrafficCarStandsOnARaceStartsPadOverALongRun()
    {
        using var t = new TestEngine();
        var city = CityGenerator.Generate(CityScenes.MainCity);
        var pads = CityLevelStarts.Pads(city).ToList();
        Assert.NotEmpty(pads);
        // The player's car stands in each start lane just past its pad, so queues reach back beside the pad (the cars
        // wait long before they go round it).
        var starts = city.PlacesOf(PlaceKinds.RaceStart).ToList();
        TrafficSystem? traffic = null;
        t.LoadScene("City", _ =>
        {
            foreach (var s in starts)
                new SceneObject("Car").AddComponent<TrafficPlayer>().Transform.Position = s.Position + CityGenerator.Forward(s.Yaw) * 14;
            traffic = new SceneObject("Traffic").AddComponent<TrafficSystem>(s =>
            {
                s.Graph = CityTraffic.ToGraph(city); s.NumberOfCars = 40; s.SpawnMaxDistance = 400; s.DespawnRadius = 500;
                // The pads reach the traffic only through this list, which has to be filled before
                // the system starts spawning.
                s.KeepClear.AddRange(pads);
                s.RoundAfter = 20f; // long queues

            });
        });
        t.Step();
        // On each start lane one car is put to stand by the player, and one behind it at the lane's start.
        foreach (var s in starts)
        {
            // Finds the lane a start lies on by distance: the one whose point 8 m from its
            // beginning is nearest to the start.
            var lane = city.Lanes.OrderBy(l => Vector3.Distance(l.Start + l.Direction * 8, s.Position)).First();
            traffic!.AddCarAt(lane.Index, 16);
            traffic.AddCarAt(lane.Index, 0);
        }
        // Made after the cars above are added, so that each has a counter. It is indexed by place
        // in traffic.Cars, which has to keep its order through the run.
        var standing = new int[traffic!.Cars.Count];
        int beside = 0;
        for (int frame = 0; frame < 60 * 180; frame++)
        {
            t.Step();
            for (int i = 0; i < traffic.Cars.Count; i++)
            {
                var c = traffic.Cars[i];
                // Counts frames stood without a break; the least movement sets it back to 0. What
                // is left at the end is therefore the stand each car is still in, not its longest
                // of the run.
                standing[i] = c.Speed == 0 ? standing[i] + 1 : 0;
                // Only a stand of half a second or more is judged, so a car may roll over a pad or
                // halt on it for a moment.
                if (standing[i] < 30) continue;
                foreach (var p in pads)
                {
                    var d = c.Transform.Position - p.Center;
                    // Distances from the pad's middle along its own axes, made absolute so that
                    // front and back, left and right are treated alike.
                    float along = MathF.Abs(Vector3.Dot(d, p.Forward)), side = MathF.Abs(Vector3.Dot(d, new Vector3(p.Forward.Z, 0, -p.Forward.X)));
                    // Car and pad meet when both distances are below the sum of their half sizes,
                    // the car being taken as lying in line with the pad.
                    if (along < p.HalfLength + traffic.CarLength / 2 && side < p.HalfWidth + traffic.CarWidth / 2) Assert.Fail($"car {i} stands on a pad at frame {frame}");
                    // The same box widened by KeepClearMargin at the sides only. Such cars are
                    // counted here and must come to none after the run.
                    if (along < p.HalfLength + traffic.CarLength / 2 && side < p.HalfWidth + traffic.CarWidth / 2 + traffic.KeepClearMargin) beside++;
                }
            }
        }
        Assert.Equal(0, beside);
        // And nothing stood for good, not even behind the players standing in the lanes.
        Assert.True(standing.Max() < 60 * 45, $"a car stood {standing.Max() / 60} s");
    }

    [Fact]
    public void CarCountChangesWhileRunningAndHidingTheRootHidesAllCars()
    {
        using var t = new TestEngine();
        var (traffic, _) = Traffic(t, 15, player: Vector3.Zero);
        // Cars are children of the traffic object, so hiding that one object hides them all.
        Assert.Equal(15, traffic.Transform.ChildCount);
        traffic.SetCarCount(25);
        t.Step();
        Assert.Equal(25, traffic.Cars.Count);
        // Added cars go to the end of the list, so skipping 15 leaves those spawned while the
        // player was there; they must keep SpawnMinDistance from him.
        Assert.All(traffic.Cars.Skip(15), c => Assert.True(Vector3.Distance(c.Transform.Position, Vector3.Zero) >= traffic.SpawnMinDistance - 0.01f));
        traffic.SetCarCount(5);
        t.Step();
        Assert.Equal(5, traffic.Transform.ChildCount);
        traffic.SceneObject.SetActive(false);
        // The tag search passes over inactive objects. The cars are hidden, not destroyed, and the
        // same five are found again below.
        Assert.Empty(SceneObject.FindAllWithTag(TrafficSystem.DefaultCarTag));
        traffic.SceneObject.SetActive(true);
        Assert.Equal(5, SceneObject.FindAllWithTag(TrafficSystem.DefaultCarTag).Length);
    }

    [Fact]
    public void TrafficBackAfterARaceLeavesNoCarRightRoundThePlayer()
    {
        using var t = new TestEngine();
        var (traffic, _) = Traffic(t, 30, player: Vector3.Zero);
        t.Step(60);
        // The race hid the traffic; the player finished among the places its cars had then.
        traffic.SceneObject.SetActive(false);
        var walker = SceneObject.Find("Walker")!;
        // Exactly where a car stands, so at least this one has to be moved when the traffic
        // returns.
        var among = traffic.Cars[0].Transform.Position;
        walker.Transform.Position = among;
        traffic.SceneObject.SetActive(true);
        // No step is made first: the ground round the player must be clear as soon as the object
        // is active again.
        Assert.All(traffic.Cars, c => Assert.True(Vector3.Distance(c.Transform.Position, among) >= traffic.ClearOnReturn,
            $"a car came back {Vector3.Distance(c.Transform.Position, among):0.0} m from the player"));
        // Cars too near are moved elsewhere and not dropped.
        Assert.Equal(30, traffic.Cars.Count);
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
        // About 424 m from the old place, well over the radius of 150, so cars near the old place
        // now count as left behind.
        walker!.Transform.Position = new Vector3(150, 0, 150);
        // The viewer is an object of its own and has to be moved along with the player by hand.
        SceneObject.Find("Eye")!.Transform.SetPositionAndRotation(walker.Transform.Position, MathUtil.Euler(0, 45, 0));
        t.Step(120);
        var eyeT = SceneObject.Find("Eye")!.Transform;
        foreach (var c in traffic!.Cars)
        {
            var d = c.Transform.Position - walker.Transform.Position;
            // The 20 m over the radius leave room for a car that has just driven past it.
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
        // Stands in for the near miss: the tag is taken off, and only the traffic can put it back.
        car.Tag = Slide.Untagged;
        var start = car.Transform.Position;
        walker!.Transform.Position = new Vector3(150, 0, 150);
        // The player's jump has left this car beyond the radius, so within these two seconds the
        // system has to move it, and that is when the tag is set again.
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
        // One list is built anew for each distance, so its counts must be read before the next
        // Build, as Seen does.
        var list = new SceneDrawList();
        (int draws, int triangles) Seen(float distance)
        {
            cam.Transform.Position = new Vector3(0, 1, -distance);
            list.Build(t.Ctx, cam);
            return (list.DrawCount, list.Triangles);
        }
        // 5 m to either side of FarDistance, so the two readings differ by little but the change
        // of body.
        var near = Seen(TrafficCarBodies.FarDistance - 5);
        var far = Seen(TrafficCarBodies.FarDistance + 5);
        Assert.Equal(3, near.draws);
        Assert.Equal(2, far.draws); // body and glowing headlights; the windows are dark panels of the body
        // The far body must have less than a fifth of the near one's triangles: against 500 near,
        // 99 would pass and 100 would not.
        Assert.True(far.triangles * 5 < near.triangles, $"far {far.triangles} against near {near.triangles} triangles");
        // The plain body keeps the car's size, so it does not shrink or float at the switch.
        var nearMesh = car.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var farMesh = car.GetComponent<MeshRenderer>()!.FarMesh!.Bounds;
        // Opposite corners of the two boxes may differ by 10 cm at most, which holds both size and
        // place together.
        Assert.InRange((nearMesh.Min - farMesh.Min).Length(), 0f, 0.1f);
        Assert.InRange((nearMesh.Max - farMesh.Max).Length(), 0f, 0.1f);
    }
}
