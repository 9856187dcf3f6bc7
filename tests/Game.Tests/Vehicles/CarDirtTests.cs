/*
 * Tests how a car's dirt builds up, is cleaned and is saved. Car builds a body with one
 * MaterialHolder per zone and a CarDirt with known settings; the tests then step the engine and
 * compare three places that must agree: the data in memory, the materials and the JSON file.
 * Amounts per step follow from sixty steps a second, so a Cleanstep of 6 removes 0.1 per call. The
 * save file takes the car's name plus "CarDirt", hence "Test CarCarDirt".
 */
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

public class CarDirtTests
{
    /// <summary>
    /// The init callback runs after the default settings, so a test can override a single one, such
    /// as Cleanstep.
    /// </summary>
    private static CarDirt Car(int zones, Action<CarDirt>? init = null, string name = "Test Car")
    {
        var car = new SceneObject(name);
        car.AddComponent<Rigidbody>(b => { b.UseGravity = false; });
        // ToList runs the query once; left lazy, it would create new zone objects each time it was
        // enumerated.
        var holders = Enumerable.Range(0, zones).Select(i => new SceneObject($"Zone{i}", car.Transform).AddComponent<MaterialHolder>(m => m.material = new Material())).ToList();
        return car.AddComponent<CarDirt>(d =>
        {
            d.materials = holders; d.DirtTime = 10; d.DirtStep = 0.25f; d.DetectionSpeed = 2; d.MaxCleaningWithHand = 0.3f; d.Cleanstep = 6f;
            init?.Invoke(d);
        });
    }

    /// <summary>
    /// Reads the file back from disk, so asserts on it prove what was written and not just what is
    /// in memory.
    /// </summary>
    private static CarDirt.Data Saved(string file) => JsonSaveSystem.LoadData<CarDirt.Data>(file);

    [Fact]
    public void ANewCarGetsAFileWithOneCleanZonePerMaterialTimersFull()
    {
        using var e = new TestEngine();
        Car(3);
        e.Step();
        var saved = Saved("Test CarCarDirt");
        Assert.Equal("Test CarCarDirt", saved.name);
        Assert.Equal(3, saved.infos.Count);
        Assert.All(saved.infos, z => Assert.Equal((0f, 10f), (z.Dirt, z.CurrentTime)));
        // Pins the raw text as well, since a renamed field would still survive a round trip
        // through the same class but would no longer read older files.
        Assert.Contains("\"infos\":[{\"Dirt\":0,\"CurrentTime\":10}", File.ReadAllText(JsonSaveSystem.PathOf("Test CarCarDirt")));
    }

    [Fact]
    public void AParkedCarStaysCleanAndADrivenOneGrowsByStepsToOneAndStops()
    {
        using var e = new TestEngine();
        var dirt = Car(2);
        e.Step();
        // Exactly DetectionSpeed: the limit itself does not count as driving, even over 900 steps,
        // which is longer than one DirtTime of 10 seconds.
        dirt.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f, 0, 0);
        e.Step(900);
        Assert.False(dirt.isMoving);
        Assert.All(dirt.data.infos, z => Assert.Equal((0f, 10f), (z.Dirt, z.CurrentTime)));

        dirt.GetComponent<Rigidbody>()!.Velocity = new Vector3(6f, 0, 0);
        // 601 steps are just over 10 seconds, enough for one DirtStep of 0.25 and no more.
        e.Step(601);
        Assert.True(dirt.isMoving);
        Assert.Equal(0.25f, dirt.data.infos[0].Dirt);
        Assert.Equal(0.25f, dirt.materials[0].GetDirtValue());
        // Together with the 601 before, this makes 2406 steps or 40.1 seconds: four dirt steps, 4
        // x 0.25 = 1. The 900 after it must add nothing.
        e.Step(1805);
        Assert.Equal(1f, dirt.GetDirtValue());
        e.Step(900);
        Assert.Equal(1f, dirt.GetDirtValue());
        Assert.Equal(1f, Saved("Test CarCarDirt").infos[1].Dirt);
    }

    [Fact]
    public void HandCleaningStopsAtTheFloorWhileWashingGoesBelowZeroAndCleanUpLeavesThat()
    {
        using var e = new TestEngine();
        var dirt = Car(3);
        e.Step();
        dirt.SetDirt(0.9f, 0);
        dirt.SetDirt(0.2f, 1);
        dirt.SetDirt(1.1f, 2);
        dirt.data.infos[1].CurrentTime = 3;
        dirt.Clean(2);
        Assert.True(dirt.data.infos[2].Dirt <= 1f);
        // Zone 0 falls by 0.1 a call from 0.9 and meets the hand floor of 0.3 after about six
        // calls; the rest must not push it lower. Zone 1 starts at 0.2, already under the floor,
        // so its dirt must stay and not be raised to 0.3, while its timer goes from 3 back to 10.
        for (int i = 0; i < 20; i++) { dirt.Clean(0); dirt.Clean(1); e.Step(); }
        Assert.Equal(0.3f, dirt.data.infos[0].Dirt);
        Assert.Equal((0.2f, 10f), (dirt.data.infos[1].Dirt, dirt.data.infos[1].CurrentTime));

        dirt.SetDirt(0.05f);
        // Without an index the car is washed as a whole and no floor applies: 0.05 - 0.1 gives
        // about -0.05 in each zone.
        dirt.Clean();
        Assert.All(dirt.data.infos, z => Assert.True(z.Dirt < 0));
        float below = dirt.data.infos[0].Dirt;
        dirt.CleanUp();
        Assert.Equal(below, dirt.data.infos[0].Dirt);
        Assert.Equal(below, Saved("Test CarCarDirt").infos[0].Dirt);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void AFileWithAnotherZoneCountIsBroughtIntoLineAndSaved(int fileZones)
    {
        using var e = new TestEngine();
        var old = new CarDirt.Data { name = "Test CarCarDirt", infos = Enumerable.Range(0, fileZones).Select(_ => new CarDirt.DirtInfo { Dirt = 0.6f, CurrentTime = 4 }).ToList() };
        old.Save();
        var dirt = Car(3);
        e.Step();
        var saved = Saved("Test CarCarDirt").infos;
        Assert.Equal(3, saved.Count);
        Assert.Equal(0.6f, saved[0].Dirt);
        // Zone 2 exists only in the five-zone file; with one zone in the file it is added clean,
        // and with five the surplus is dropped.
        Assert.Equal(fileZones > 1 ? 0.6f : 0f, saved[2].Dirt);
        Assert.Equal(saved[2].Dirt, dirt.materials[2].GetDirtValue());
    }

    [Fact]
    public void ACarWithoutZonesHasAMeanOfZeroAndABadFileIsKeptAside()
    {
        using var e = new TestEngine();
        // Broken off mid-object, so parsing fails. The car must log it, start afresh and, with no
        // zones to average, still report 0.
        File.WriteAllText(JsonSaveSystem.PathOf("Test CarCarDirt"), "{\"name\":");
        var dirt = Car(0);
        e.Step();
        Assert.Equal(0f, dirt.GetDirtValue());
        Assert.True(e.Ctx.Log.Contains("[CarDirt]"));
        Assert.Empty(Saved("Test CarCarDirt").infos);
    }

    [Fact]
    public void ACleaningCameraOpenedThreeTimesCleansOnceATouch()
    {
        using var e = new TestEngine();
        var dirt = Car(3, d => d.Cleanstep = 3f);
        var cam = new SceneObject("CleaningCamera").AddComponent<CleaningCamera>(c => c.MaterialIndexes = [0, 2]);
        e.Step();
        dirt.SetDirt(0.9f);
        // Guards against handlers piling up on each opening: three of them would take 0.15 off at
        // one touch, leaving 0.75, where a single one takes 3 / 60 = 0.05 and leaves 0.85.
        for (int i = 0; i < 3; i++) { cam.SceneObject.SetActive(false); cam.SceneObject.SetActive(true); }
        // The finger keeps the same Id throughout, so only a change of position makes a touch
        // count again.
        void Touch(Vector2 at) { e.Ctx.Input.Touches.Clear(); e.Ctx.Input.Touches.Add(new PointerState { Id = 3, Position = at, Down = true }); e.Step(); }
        Touch(new Vector2(100, 100));
        Assert.Equal(0.85f, dirt.data.infos[0].Dirt, 4);
        Assert.Equal(0.9f, dirt.data.infos[1].Dirt);
        Touch(new Vector2(100, 100)); // a resting finger is no new touch
        Touch(new Vector2(120, 100));
        Assert.Equal(0.8f, dirt.data.infos[2].Dirt, 4);
        cam.SceneObject.SetActive(false);
        Touch(new Vector2(140, 100));
        Assert.Equal(0.8f, dirt.data.infos[2].Dirt, 4);
    }

    [Fact]
    public void TheCarWashWashesTheCarInItsZoneAndTurnsItsBrushes()
    {
        using var e = new TestEngine();
        var dirt = Car(2, d => d.Cleanstep = 0.5f);
        var box = new SceneObject("Body", dirt.Transform);
        // The collider sits on a child while CarDirt is on the root, so the wash has to find the
        // car from one of its parts.
        box.AddComponent<BoxCollider>(b => b.Size = new Vector3(1.8f, 1.2f, 4));
        // Far outside the 5 x 3 x 8 trigger around the origin; the next 30 steps must leave the
        // dirt alone.
        dirt.Transform.Position = new Vector3(50, 1, 0);
        var wash = new SceneObject("CarWash");
        var brush = new SceneObject("Brush", wash.Transform);
        var carWash = wash.AddComponent<CarWash>(w => { w.RotationSpeed = 90; w.Brushes = [brush.Transform]; });
        wash.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(5, 3, 8); });
        wash.AddComponent<CarWashZone>(z => z.Wash = carWash);
        e.Step();
        dirt.SetDirt(0.8f);
        e.Step(30);
        Assert.Equal(0.8f, dirt.GetDirtValue());
        dirt.Transform.Position = new Vector3(0, 1, 0);
        e.Step(60);
        // One second in the zone at 0.5 a second takes 0.8 to about 0.3; the margin covers the
        // steps around entry.
        Assert.InRange(dirt.GetDirtValue(), 0.25f, 0.35f);
        // 90 degrees a second for that one second. The upper bound also shows that the brush stood
        // still while the car was away, as turning then would have added some 45 degrees.
        Assert.InRange(MathUtil.Angle(brush.Transform.LocalRotation, Quaternion.Identity), 80f, 92f);
    }
}
