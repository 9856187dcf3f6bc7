/*
 * Checks generated city layouts as plain data, with no engine or scene running. Most theories run
 * over both cities through ParamsOf, while the building and lane checks use the main city.
 * Together they hold the layout to what other code reads from it: repeatable output, named places
 * on usable ground, joined lanes, and room for the widest registered car.
 */
using CityDrive.Game.Cars;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.World.City;

namespace CityDrive.Game.Tests.World;

public class CityLayoutTests
{
    public static TheoryData<string> Cities => new() { "City", "Town" };

    private static CityParams ParamsOf(string name) => name == "City" ? CityScenes.MainCity : CityScenes.SecondCity;

    [Theory]
    [MemberData(nameof(Cities))]
    public void SameSeedBuildsTheSameCity(string name)
    {
        var a = CityGenerator.Generate(ParamsOf(name));
        var b = CityGenerator.Generate(ParamsOf(name));
        Assert.Equal(Fingerprint(a), Fingerprint(b));
        // Only the seed differs here, which shows that the seed reaches the output and that the
        // fingerprint is able to tell two cities apart.
        var other = CityGenerator.Generate(ParamsOf(name) with { Seed = 99 });
        Assert.NotEqual(Fingerprint(a), Fingerprint(other));
    }

    /// <summary>
    /// Writes buildings, props, places and lanes into one string in list order, so a change of
    /// order counts as a difference just as a changed value does. Data left out of it, such as
    /// Blocks, can change without failing the seed test.
    /// </summary>
    private static string Fingerprint(CityLayout c)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var b in c.Buildings) sb.Append($"{b.Footprint}{b.Height}{b.Color}{b.LitShare};");
        foreach (var p in c.Props) sb.Append($"{p.Kind}{p.Position}{p.Yaw};");
        foreach (var p in c.Places) sb.Append($"{p.Name}{p.Position}{p.Yaw}{string.Join(",", p.Extra)};");
        foreach (var l in c.Lanes) sb.Append($"{l.Start}{l.End}{string.Join(",", l.Next)};");
        return sb.ToString();
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void EveryNamedPlaceStandsOnRoadOrPavementClearOfBuildings(string name)
    {
        var c = CityGenerator.Generate(ParamsOf(name));
        foreach (var place in c.Places)
        {
            foreach (var (pos, what) in new[] { (place.Position, place.Name) }.Concat(place.Extra.Select((e, i) => (e, $"{place.Name} extra {i}"))))
            {
                // This skips the wash's own position as well as its extras, which is why the
                // position is checked by itself after the loop.
                if (place.Kind == PlaceKinds.CarWash) continue; // brushes stand in the wash frame
                var s = c.SurfaceAt(pos);
                Assert.True(s is Surface.Road or Surface.Pavement or Surface.Plaza, $"{what} at {pos} is on {s}");
                Assert.True(c.DistanceToBuildings(pos) > 1f, $"{what} at {pos} touches a building");
            }
        }
        Assert.True(c.SurfaceAt(c.Place("CarWash").Position) == Surface.Plaza);
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void TheCityHoldsThePlacesTheGameNeeds(string name)
    {
        var c = CityGenerator.Generate(ParamsOf(name));
        var spawns = c.PlacesOf(PlaceKinds.CarSpawn).ToList();
        Assert.True(spawns.Count >= 4);
        // Each car spawn carries exactly one extra point: the car stands on the road and the extra
        // point lies on the pavement.
        Assert.All(spawns, s => { Assert.Single(s.Extra); Assert.Equal(Surface.Road, c.SurfaceAt(s.Position)); Assert.Equal(Surface.Pavement, c.SurfaceAt(s.Extra[0])); });
        Assert.Single(c.PlacesOf(PlaceKinds.GarageMarker));
        Assert.Single(c.PlacesOf(PlaceKinds.ShowroomMarker));
        Assert.Single(c.PlacesOf(PlaceKinds.GarageMarkerSpawn));
        Assert.Single(c.PlacesOf(PlaceKinds.ShowroomMarkerSpawn));
        Assert.Single(c.PlacesOf(PlaceKinds.GasStation));
        Assert.Equal(3, c.Place("CarWash").Extra.Count);
        Assert.True(c.PlacesOf(PlaceKinds.JobPoint).Count() >= 12);
        Assert.Equal(10, c.PlacesOf(PlaceKinds.LoadPlace).Count());
        var races = c.PlacesOf(PlaceKinds.RaceStart).ToList();
        Assert.Equal(3, races.Count);
        Assert.All(races, r => Assert.True(r.Extra.Count >= 8));
        Assert.Contains(c.Buildings, b => b.Kind == "Garage");
        Assert.Contains(c.Buildings, b => b.Kind == "Showroom");
    }

    [Fact]
    public void BuildingsVaryAndNeverOverlapRoadsOrEachOther()
    {
        var c = CityGenerator.Generate(CityScenes.MainCity);
        Assert.True(c.Buildings.Count > 60);
        Assert.True(c.Buildings.Max(b => b.Height) > 3 * c.Buildings.Min(b => b.Height));
        Assert.True(c.Buildings.Select(b => b.Color).Distinct().Count() > 20);
        for (int i = 0; i < c.Buildings.Count; i++)
        {
            var f = c.Buildings[i].Footprint;
            // Block is an index into Blocks. Two opposite corners are enough, since a box along
            // the axes lies within the lot when both its minimum and maximum corners do.
            Assert.True(c.Blocks[c.Buildings[i].Block].Lot.Contains(f.MinX, f.MinZ) && c.Blocks[c.Buildings[i].Block].Lot.Contains(f.MaxX, f.MaxZ));
            // Starting at i + 1 tests each pair once and keeps a building from being compared with
            // itself.
            for (int j = i + 1; j < c.Buildings.Count; j++) Assert.False(f.Overlaps(c.Buildings[j].Footprint), $"buildings {i} and {j} overlap");
        }
    }

    [Fact]
    public void LanesJoinUpSoACarCanDriveForever()
    {
        var c = CityGenerator.Generate(CityScenes.MainCity);
        foreach (var lane in c.Lanes)
        {
            Assert.NotEmpty(lane.Next);
            Assert.Equal(Surface.Road, c.SurfaceAt(lane.Start));
            Assert.Equal(Surface.Road, c.SurfaceAt((lane.Start + lane.End) / 2));
            // Next holds indices into Lanes. A lane that ends at intersection 7 may lead only to
            // lanes that leave intersection 7; otherwise a car would jump across the map.
            foreach (var n in lane.Next) Assert.Equal(lane.ToIntersection, c.Lanes[n].FromIntersection);
        }
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void TheCarBackFromAMarkerDoorStandsClearOfTheDoorsZone(string name)
    {
        var c = CityGenerator.Generate(ParamsOf(name));
        // The widest registered car sets the room needed, so adding a wider one to CarRegistry can
        // fail this test with the layout unchanged.
        float halfWidth = CarRegistry.Cars.Max(s => s.Width) / 2;
        foreach (var (spawn, marker, _) in CarSpawn.Markers)
        {
            var car = c.Place(spawn).Position;
            var door = c.Place(marker).Position;
            // The zone is an unturned box round the door; the car faces along the road past it.
            float gap = MathF.Abs(car.Z - door.Z) - CarSpawn.MarkerZoneSize.Z / 2;
            // The gap runs from the zone's edge to the car's centre line, so half the car's width
            // comes off it. With a car 2 m wide the gap has to exceed 1.2 m.
            Assert.True(gap > halfWidth + 0.2f, $"{name} {spawn}: {gap:0.00} m from the zone");
            // These two points lie 0.1 m inside the zone's ends along Z, so the zone may not reach
            // over the kerb or into a building there.
            Assert.Equal(Surface.Pavement, c.SurfaceAt(door + new Vector3(0, 0, CarSpawn.MarkerZoneSize.Z / 2 - 0.1f)));
            Assert.Equal(Surface.Pavement, c.SurfaceAt(door - new Vector3(0, 0, CarSpawn.MarkerZoneSize.Z / 2 - 0.1f)));
        }
    }

    [Theory]
    [MemberData(nameof(Cities))]
    public void StreetLampsAndTreesLeaveTheKerbSideOfThePavementClearForACar(string name)
    {
        var c = CityGenerator.Generate(ParamsOf(name));
        float car = CarRegistry.Cars.Max(s => s.Width);
        var heads = CityGeometry.LampHeads(c);
        // The pattern takes in both kinds before the && conditions apply, so lamps are filtered by
        // block and surface too. Block must not be negative because it indexes Blocks below.
        foreach (var pr in c.Props.Where(p => p.Kind is PropKind.Lamp or PropKind.Tree && p.Block >= 0 && c.SurfaceAt(p.Position) == Surface.Pavement))
        {
            var o = c.Blocks[pr.Block].Outline;
            // Distance to the nearest of the outline's four sides. In an outline of 40 by 30 m, a
            // lamp at (3, 10) from its corner has 3, 37, 10 and 20 m, which gives 3.
            float fromKerb = MathF.Min(MathF.Min(pr.Position.X - o.MinX, o.MaxX - pr.Position.X), MathF.Min(pr.Position.Z - o.MinZ, o.MaxZ - pr.Position.Z));
            Assert.True(fromKerb > car + 1f, $"{name}: {pr.Kind} at {pr.Position} is {fromKerb:0.0} m from the kerb");
            Assert.True(fromKerb < c.Params.PavementWidth, $"{name}: {pr.Kind} at {pr.Position} is off the pavement");
        }
        // The lamps' light still hangs over the pavement, not over the road or a roof.
        foreach (var h in heads) Assert.Equal(Surface.Pavement, c.SurfaceAt(h));
    }
}
