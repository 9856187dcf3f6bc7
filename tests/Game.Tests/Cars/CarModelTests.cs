/*
 * Checks the contract that the car models and the registry keep with the rest of the game: one
 * order across the car lists, save names that do not clash, the same parts and anchors on each
 * car, working wipers and usable icons. The tests build cars straight from CarRegistry and inspect
 * the components without driving. CarIndexes feeds the per-car theory and is also used by other
 * test classes, so a car added to the registry gets its cases there too.
 */
using CityDrive.Engine.Audio;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Cars;

public class CarModelTests
{
    /// <summary>
    /// The test runner calls this while collecting cases, outside any test body, so it reads only
    /// the registry's count and needs no engine.
    /// </summary>
    public static TheoryData<int> CarIndexes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < CarRegistry.Count; i++) d.Add(i);
        return d;
    }

    [Fact]
    public void TheThreeCarListsShareOneOrder()
    {
        using var e = new TestEngine();
        Assert.True(CarRegistry.Count >= 6);
        // One index has to mean the same car in the spawner, the showroom and the garage; a list
        // in another order would hand the player a different car.
        Assert.Equal(CarRegistry.SpawnerCars(), CarRegistry.ShowroomCars());
        var garage = CarRegistry.GarageCars();
        Assert.Equal(CarRegistry.Cars.Select(c => c.Name), garage.Select(g => g.GetComponent<CarSetter>()!.CarData.name));
        Assert.All(garage, g => Assert.False(g.ActiveSelf));
        for (int i = 0; i < CarRegistry.Count; i++) Assert.EndsWith(CarRegistry.Cars[i].Name, CarRegistry.SpawnerCars()[i]);
        // An index out of range falls back to the starter car, not to the nearest end: -1 and
        // Count both give StarterIndex, while 2 stays 2.
        Assert.Equal(CarRegistry.StarterIndex, CarRegistry.ClampChoice(-1));
        Assert.Equal(CarRegistry.StarterIndex, CarRegistry.ClampChoice(CarRegistry.Count));
        Assert.Equal(2, CarRegistry.ClampChoice(2));
    }

    [Fact]
    public void CarNamesAreUniqueFileNamesThatClashWithNoOtherSave()
    {
        var names = CarRegistry.Cars.Select(c => c.Name).ToList();
        // Compared without case because the names become file names, and some file systems treat
        // "A" and "a" as one file.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // Names of other saves; a car called the same would share a file with one of them.
        string[] others = ["Global Data", "CurrentScene", "LocalMusics", "CloudSyncInfo", "game_backend_cache.json"];
        foreach (var n in names)
        {
            Assert.True(JsonSaveSystem.IsPlainName(n));
            Assert.DoesNotContain(n, others, StringComparer.OrdinalIgnoreCase);
            Assert.False(n.StartsWith("City Bought", StringComparison.OrdinalIgnoreCase));
            // A car's dirt file is its name + "CarDirt": no car may be named like another's.
            Assert.DoesNotContain(names, m => string.Equals(m + "CarDirt", n, StringComparison.OrdinalIgnoreCase));
        }
        // A fresh player owns no car and buys the cheapest with the starting coins.
        Assert.DoesNotContain(CarRegistry.Cars, c => c.OwnedFromStart);
        Assert.Equal(CarRegistry.Cars.Min(c => c.Price), CarRegistry.Cars[CarRegistry.StarterIndex].Price);
        // A new KsSubData holds the starting coins, so raising the starter's price above them
        // breaks a new game. The lower bound keeps the car from being free.
        Assert.InRange(CarRegistry.Cars[CarRegistry.StarterIndex].Price, 1, new KsSubData().Money);
        Assert.Contains(CarRegistry.Cars, c => c.Mavelo);
        // An exact count: a car with a new style, or the loss of a style's only car, means this
        // number must change.
        Assert.Equal(5, CarRegistry.Cars.Select(c => c.Style).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(CarIndexes))]
    public void EveryCarCarriesTheSharedPartLayout(int index)
    {
        using var e = new TestEngine();
        var resources = CarCatalog.BuildResources();
        var car = CarRegistry.Build(index, Vector3.Zero, Quaternion.Identity);
        var setter = car.GetComponent<CarSetter>()!;
        var parts = car.GetComponent<CarParts>()!;
        // Order counts as well as content, because parts are also reached by position, as with
        // SmokePartIndex and WindowIndex below.
        Assert.Equal(CarCatalog.PartNames, setter.ChangableParts.Select(p => p.Name));
        Assert.True(setter.ChangableParts.Length >= 8);
        foreach (var (p, i) in setter.ChangableParts.Select((p, i) => (p, i)))
        {
            // ResourceIndex points into the array from BuildResources, so an index past its end
            // would leave the part without choices.
            Assert.InRange(p.ResourceIndex, 0, resources.Length - 1);
            Assert.NotEmpty(p.DefaultObjects);
            var res = resources[p.ResourceIndex];
            if (p.ChangableTexture) Assert.InRange(res.textures.Length, 3, 5);
            if (p.ChangableIndex) Assert.InRange(res.Objects.Length, 2, 4);
            // Prices are matched to textures and objects by position, so the arrays must be
            // equally long.
            Assert.Equal(res.textures.Length, res.TexturesPrices.Length);
            Assert.Equal(res.Objects.Length, res.ObjectPrices.Length);
            // Colour and smoothness are applied through MaterialHolder, so each default object of
            // such a part must carry one.
            if (p.ChangableColor || p.ChangableSmoothness) Assert.All(p.DefaultObjects, o => Assert.NotNull(o.GetComponent<MaterialHolder>()));
            // Smoothness is never asked of a part that only has lights.
            if (p.ChangableSmoothness) Assert.All(p.DefaultObjects, o => Assert.NotEqual(MaterialHolder.Type.Light, o.GetComponent<MaterialHolder>()!.type));
            _ = i;
        }
        Assert.All(setter.ChangableParts[CarSetter.SmokePartIndex].DefaultObjects, o => Assert.NotNull(o.GetComponent<ParticleSystem>()));
        Assert.True(setter.ChangableParts[parts.WindowIndex].ChangableSmoothness);
        Assert.True(parts.DirtZones.Length >= 3);
        // Dirt zones are told apart by position: index 2 must stay the windscreen when zones are
        // added.
        Assert.Equal("Windscreen", parts.DirtZones[2].SceneObject.Name);

        Assert.Equal(4, parts.Doors.Length);
        Assert.Equal(4, parts.Windows.Length);
        Assert.Equal(2, parts.Seats.Length);
        Assert.True(parts.Seats[0].MainDoor);
        Assert.False(parts.Seats[1].MainDoor);
        foreach (var seat in parts.Seats)
        {
            Assert.NotNull(seat.Door); Assert.NotNull(seat.Window); Assert.NotNull(seat.Camera);
            // Seat cameras start inactive, so a newly built car does not take over the view.
            Assert.False(seat.Camera!.ActiveSelf);
            Assert.NotNull(seat.Camera.GetComponent<Camera>());
            foreach (var anchor in new[] { seat.In_DoorButtonPos, seat.WindowButtonPos, seat.Out_DoorButtonPos, seat.SeatButtonPos, seat.GetOutButtonPos, seat.GetingOutPosition })
                Assert.NotNull(anchor);
            // The door-details tool reads anchors by position: door, inside, outside, window button; seat, seat button, get-out, getting-out place, camera.
            var doorKids = seat.Door!.Transform.Children.Select(c => c.SceneObject.Name).Take(3);
            // Only the first three children are compared, in order. Further children may follow
            // them, but none may be put in front.
            Assert.Equal(new[] { "In_DoorButtonPos", "Out_DoorButtonPos", "WindowButtonPos" }, doorKids);
            var seatKids = seat.SeatObject!.Transform.Children.Select(c => c.SceneObject.Name).Take(4);
            Assert.Equal(new[] { "SeatButtonPos", "GetOutButtonPos", "GetingOutPosition", "SeatCamera" }, seatKids);
        }
        // The two seats point at each other, 0 to 1 and 1 to 0, so moving across works both ways.
        Assert.Equal(1, parts.Seats[0].NextDoor);
        Assert.Equal(0, parts.Seats[1].NextDoor);
        Assert.NotNull(parts.Hood);
        Assert.NotNull(parts.Trunk);
        Assert.NotNull(parts.SittingPos);
        Assert.NotNull(parts.BarHolderPlace);
        Assert.Equal(2, parts.CleaningCameras.Length);
        Assert.All(parts.CleaningCameras, c => Assert.NotNull(c.GetComponent<Camera>()));
        Assert.NotEmpty(parts.Wipers);
        // A car model lacking any of these anchors would have no place for the matching button or
        // tool.
        foreach (var anchor in new[] { parts.HornButtonPosition, parts.TrunkButtonPos, parts.HoodButtonPos, parts.CarFixingButtonPos, parts.StartButtonPos,
            parts.WiperButtonPos, parts.IndicatorButtoPos, parts.LightButtonPos, parts.RadioButtonPos, parts.GearButtonPos, parts.BrakeButtonPos, parts.DashboardCleaningButton })
            Assert.NotNull(anchor);
        Assert.Equal(2, setter.Plaques.Length);
        // Fails both for a missing audio source and for a source without a clip.
        Assert.NotNull(setter.HornAudioSource?.Clip);
        Assert.NotNull(setter.FrontLeftWheelCollider);
        Assert.NotNull(setter.RearRightWheelCollider);
        // Strictly greater, so that torque and speed each have room to rise above the minimum.
        Assert.True(setter.MaxEngineTorque > setter.MinEngineTorque);
        Assert.True(setter.MaxEngineSpeed > setter.MinEngineSpeed);
    }

    [Fact]
    public void WipersSweepWhileWipeIsOnAndReturnToRest()
    {
        using var e = new TestEngine();
        var car = CarRegistry.Build(0, Vector3.Zero, Quaternion.Identity);
        var wiper = car.GetComponent<CarParts>()!.Wipers[0];
        // Kept before the first sweep, as the pose the blade must come back to.
        var rest = wiper.Transform.LocalRotation;
        wiper.SetBool(WiperAnimator.WipeParameter, true);
        e.Step(20);
        // Set through the constant but read by the literal name, so a change to the constant's
        // text shows up here.
        Assert.True(wiper.GetBool("Wipe"));
        Assert.True(wiper.Sweep > 0.1f);
        wiper.SetBool("Wipe", false);
        e.Step(120);
        // Exactly zero is required: the sweep must arrive at rest, not merely come close to it.
        Assert.Equal(0f, wiper.Sweep);
        // The dot product of two rotations is the cosine of half the angle between them, so 0.9999
        // allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(rest, wiper.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void IconsAreDrawnFromTheModels()
    {
        using var e = new TestEngine();
        for (int i = 0; i < CarRegistry.Count; i++)
        {
            CarRegistry.BuildTemplate(i);
            var icon = CarIcons.Placeholder(CarRegistry.Cars[i].Name);
            var px = icon.Texture.Pixels;
            int opaque = 0;
            // Pixels are four bytes each with alpha last, hence the start at 3 and the stride of
            // 4. Counting only alpha above 200 leaves out faint edges. For a 100 by 100 icon the
            // accepted count is 1000 to 9000, which rejects both an empty picture and a filled
            // square.
            for (int k = 3; k < px.Length; k += 4) if (px[k] > 200) opaque++;
            // The car fills a good part of its picture.
            Assert.InRange(opaque, icon.Texture.Width * icon.Texture.Height / 10, icon.Texture.Width * icon.Texture.Height * 9 / 10);
        }
    }
}
