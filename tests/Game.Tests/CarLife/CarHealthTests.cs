/*
 * Checks how contacts become hits, what hits cost in health, and how health and fuel govern
 * starting, stalling and repair. Most tests feed hand-made collisions to Hits.ContactBegan, whose
 * OnHit event the health rules listen to, or call the health component directly; DriveAtWall lets
 * the physics produce the contacts. Expected figures rest on the values CarLifeKit sets: a damage
 * step of 0.2 at speed 20, a critical level of 0.3 and a start delay of one second. Saved values
 * are read from the Prefs store, or from its file where reaching the disk matters.
 */
using CityDrive.Engine.Physics;
using CityDrive.Game.Cars;

namespace CityDrive.Game.Tests.CarLife;

public class CarHealthTests
{
    /// <summary>
    /// Leaves the collision's Normal unset, so tests using it look at speed, contact points and
    /// tag, not at the direction of the blow.
    /// </summary>
    private static Collision Contact(float speed, int points = 1, string tag = "Wall")
    {
        var other = new SceneObject("Other") { Tag = tag };
        return new Collision(other, null, speed, points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DamageTakenWithoutDrivingAfterItSurvivesAQuit(bool engineRunning)
    {
        using var k = new CarLifeKit();
        if (engineRunning) k.PressStartAndWait();
        // A parked car hit by a passing traffic car, or one the hit brought to a stop: no fuel burns after it.
        var traffic = new SceneObject("Traffic") { Tag = "TrafficCar" };
        traffic.AddComponent<Engine.Services.TrafficCar>(c => c.Speed = 9f);
        // Nine of the 20 maximum costs 0.2 * 9 / 20 = 0.09, leaving about 0.91.
        k.Hits.ContactBegan(new Collision(traffic, null, 9f, 1));
        k.Hits.ContactEnded();
        k.Seconds(1f);
        float health = k.Health.GetHealthValue();
        Assert.True(health < 1f);
        // Shutdown has to write the file itself, since no fuel use follows the hit that could
        // cause a save.
        k.Ctx.Shutdown();
        // The file is parsed directly because Prefs would also answer from memory and hide a value
        // that was never written.
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(k.T.DataDir, "prefs", "prefs.json")))!;
        Assert.Equal(health, (float)file[CarLifeKit.HealthKey]!["float"]!.GetValue<double>(), 4);
    }

    [Fact]
    public void ANewCarWritesFullHealthAndTankAtItsFirstFrameAndAKnownCarLoadsItsOwn()
    {
        using (var k = new CarLifeKit())
        {
            Assert.Equal(CarLifeKit.CarName, k.Health.Savename);
            Assert.Equal(1f, Prefs.GetFloat(CarLifeKit.HealthKey));
            Assert.Equal(45f, Prefs.GetFloat(CarLifeKit.FuelKey));
            // The fuel value is a share of the tank, so a full 45 reads as 1.
            Assert.Equal(1f, k.Health.GetFuelValue());
        }
        // The callback runs before the first frame, when the car loads its keys. 9 of 45 is then a
        // fuel value of 0.2.
        using (var k = new CarLifeKit(before: () => { Prefs.SetFloat(CarLifeKit.HealthKey, 0.4f); Prefs.SetFloat(CarLifeKit.FuelKey, 9f); }))
        {
            Assert.Equal(0.4f, k.Health.GetHealthValue());
            Assert.Equal(0.2f, k.Health.GetFuelValue());
        }
    }

    [Fact]
    public void AtTheFirstFrameTheSetupNamesTheCarBeforeTheHealthReadsItsKeysAndItsUpgradesReachTheHealth()
    {
        // Built without CarLifeKit, which overwrites the damage step and fuel consumption after
        // the first frame and would hide what the setup applied.
        using var t = new TestSupport.TestEngine();
        CarCatalog.Create();
        var car = CarRegistry.Build(0, Vector3.Zero, Quaternion.Identity);
        var health = PlayerCar.AddLife(car);
        var spec = CarRegistry.Cars[0];
        t.Step();
        Assert.Equal(spec.Name, health.Savename);
        // The keys start with the car's name; if health read them before being named, they would
        // not carry it.
        Assert.True(Prefs.HasKey(spec.Name + "CarHealth") && Prefs.HasKey(spec.Name + "CarFuel"));
        // A car without bought upgrades gets the minimum strength and fuel figures of its
        // catalogue entry.
        Assert.Equal(spec.MinStrength, health.DamageStep);
        Assert.Equal(spec.MinFuel, health.fuelConsumption);
        Assert.Equal(spec.FuelTankCapacity, health.CurrentFuel);
    }

    [Fact]
    public void OneHitIsReportedPerContactFromARelativeSpeedOfFive()
    {
        using var k = new CarLifeKit();
        var seen = new List<(string tag, float speed)>();
        k.Hits.OnHit.AddListener((tag, speed, _) => seen.Add((tag, speed)));
        // A hit can't be faster than the two sides moved before it, so 15 leaves the speeds used
        // below uncut.
        k.Hits.SpeedBefore = 15f;

        // Neither of these may count: one is just under the limit of 5, the other is fast enough
        // but has no contact points.
        k.Hits.ContactBegan(Contact(4.99f));
        k.Hits.ContactBegan(Contact(9f, points: 0));
        Assert.Empty(seen);
        k.Hits.ContactBegan(Contact(5f, tag: "Traffic"));
        k.Hits.ContactBegan(Contact(12f));      // begins while the first still touches
        Assert.Equal([("Traffic", 5f)], seen);
        // One end after the two overlapping contacts is enough for the next contact to be
        // reported.
        k.Hits.ContactEnded();
        k.Hits.ContactBegan(Contact(6f));
        Assert.Equal(2, seen.Count);
        // The health rules listen: 5 of 20 m/s costs a quarter of the 0.2 step, 6 m/s a further 0.06.
        Assert.Equal(1f - 0.05f - 0.06f, k.Health.CurrentHealth, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 9f, 0)]      // a standing car thrown off a standing thing: no crash
    [InlineData(1.5f, 2f, 12f, 0)]   // pushed at walking pace, however hard the solver throws it
    [InlineData(3f, 4f, 12f, 7f)]    // at most what the two brought into it
    [InlineData(20f, 0f, 14f, 14f)]  // into a wall: the relative speed
    public void AContactIsAsFastAsTheTwoSidesMovedBeforeIt(float own, float traffic, float relative, float reported)
    {
        // The reported speed is the smaller of the relative speed and own plus traffic speed, and
        // is dropped below 5. 1.5 + 2 = 3.5 gives nothing, 3 + 4 = 7 caps a relative 12, and 20 +
        // 0 leaves 14 as it is.
        using var k = new CarLifeKit();
        var seen = new List<float>();
        k.Hits.OnHit.AddListener((_, speed, _) => seen.Add(speed));
        var other = new SceneObject("Traffic") { Tag = "TrafficCar" };
        // At zero the component is left out, so those rows also cover an object that carries no
        // speed of its own.
        if (traffic > 0) other.AddComponent<Engine.Services.TrafficCar>(c => c.Speed = traffic);
        k.Hits.SpeedBefore = own;
        k.Hits.ContactBegan(new Collision(other, null, relative, 1));
        Assert.Equal(reported > 0 ? [reported] : [], seen);
        // A reported 7 leaves 0.93 and 14 leaves 0.86; with nothing reported the health stays at
        // 1.
        Assert.Equal(1f - 0.2f * reported / 20f, k.Health.CurrentHealth, 4);
    }

    [Theory]
    [InlineData(0f, 0f, -1f, 15f)]     // head-on
    [InlineData(1f, 0f, 0f, 0f)]       // scraping along a wall or a kerb's side at 15 m/s
    [InlineData(0f, 1f, 0f, 0f)]       // the underbody on a pavement's top
    [InlineData(0.6f, 0f, -0.8f, 12f)] // at an angle: the part into the other side
    public void OnlyTheSpeedIntoTheOtherSideCounts(float nx, float ny, float nz, float reported)
    {
        using var k = new CarLifeKit();
        var seen = new List<float>();
        k.Hits.OnHit.AddListener((_, speed, _) => seen.Add(speed));
        // The car moves along Z at 15, so the size of the normal's Z part sets the result: 15 *
        // 0.8 = 12 for the slanted case and 0 for normals along X or Y.
        k.Hits.VelocityBefore = new Vector3(0, 0, 15);
        k.Hits.SpeedBefore = 15f;
        k.Hits.ContactBegan(new Collision(new SceneObject("Wall") { Tag = "Wall" }, null, 15f, 1) { Normal = new Vector3(nx, ny, nz) });
        // SingleOrDefault turns an empty list into 0, so an expected 0 means that no hit was
        // reported; two hits would throw.
        Assert.Equal(reported, seen.SingleOrDefault(), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 1f, 0f, 0f, 0f)]     // a traffic car alongside, both at 10 m/s, brushes the side
    [InlineData(17.5f, 10f, 1f, 0f, 0f, 0f)]  // it cuts in at a slant: 3 m/s towards the car, under 5
    [InlineData(180f, 10f, 0f, 0f, 1f, 20f)]  // head-on: both speeds
    [InlineData(0f, 16f, 0f, 0f, 1f, 6f)]     // from behind, 6 m/s faster
    [InlineData(90f, 10f, 1f, 0f, 0f, 10f)]   // across the car's side at a junction
    public void ATrafficCarCountsOnlyWhatItBringsTowardsTheCar(float yaw, float traffic, float nx, float ny, float nz, float reported)
    {
        using var k = new CarLifeKit();
        var seen = new List<float>();
        k.Hits.OnHit.AddListener((_, speed, _) => seen.Add(speed));
        var other = new SceneObject("Traffic") { Tag = "TrafficCar" };
        // TrafficCar holds only a speed; the direction comes from the object's rotation, with yaw
        // 0 along the player's own path.
        other.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        other.AddComponent<Engine.Services.TrafficCar>(c => c.Speed = traffic);
        // Expected figures are the size of the velocity difference along the normal. At 17.5
        // degrees the traffic car moves 10 * sin 17.5 = 3 sideways, under the limit; from behind
        // it is 16 - 10 = 6; head-on it is 10 + 10 = 20.
        k.Hits.VelocityBefore = new Vector3(0, 0, 10);
        k.Hits.SpeedBefore = 10f;
        k.Hits.ContactBegan(new Collision(other, null, 20f, 1) { Normal = new Vector3(nx, ny, nz) });
        Assert.Equal(reported, seen.SingleOrDefault(), 3);
    }

    /// <summary>Drives the car at full gas for some seconds towards a wall; the hits it reported.</summary>
    private static List<float> DriveAtWall(CarLifeKit k, Vector3 at, float yaw, Vector3 size, float seconds)
    {
        var wall = new SceneObject("Wall") { Tag = "Wall" };
        wall.Transform.SetPositionAndRotation(at, MathUtil.Euler(0, yaw, 0));
        wall.AddComponent<BoxCollider>(b => b.Size = size);
        // Half a second lets the car settle on its springs before the engine starts.
        k.Seconds(0.5f);
        k.PressStartAndWait();
        var hits = new List<float>();
        // Listening begins only now, so contacts from settling and starting are not in the
        // returned list.
        k.Hits.OnHit.AddListener((_, s, _) => hits.Add(s));
        k.Vehicle.CanControl = true;
        k.Vehicle.SetInputs(1f, 0f, 0f);
        k.Seconds(seconds);
        return hits;
    }

    [Fact]
    public void GrazingAWallCostsNothing()
    {
        using var k = new CarLifeKit();
        // A long wall that the car's straight path meets at 4 degrees.
        var hits = DriveAtWall(k, new Vector3(1.2f, 1, -740), -4, new Vector3(0.4f, 2, 120), 7f);
        var car = k.Car.Transform.Position;
        // The car starts at Z -800, so this demands 40 units of travel; without it, a car that
        // never moved would also give an empty list.
        Assert.True(car.Z > -760, $"the car drove on along the wall: {car}");
        // At 4 degrees only about 7 percent of the speed goes into the wall: 15 m/s gives about 1
        // m/s, far below the limit of 5.
        Assert.Empty(hits);
        Assert.Equal(1f, k.Health.CurrentHealth);
    }

    [Fact]
    public void DrivingIntoAWallWearsTheCarOnce()
    {
        using var k = new CarLifeKit();
        var hits = DriveAtWall(k, new Vector3(0, 1, -780), 0, new Vector3(20, 2, 1), 6f);
        // The gas stays down for the whole run, so the car keeps pressing on the wall after the
        // crash, and that must not add hits.
        Assert.Single(hits);
        Assert.True(hits[0] >= CarHitEvent.MinimumSpeed);
        Assert.True(k.Health.CurrentHealth < 1f);
    }

    [Theory]
    [InlineData(1f, 20f, 0.8f)]   // at the maximum speed: exactly one step
    [InlineData(0.1f, 40f, 0f)]   // never below 0
    [InlineData(0.5f, 5f, 0.45f)]
    public void AHitCostsTheDamageStepScaledByItsSpeed(float health, float speed, float expected)
    {
        using var k = new CarLifeKit();
        k.PressStartAndWait();
        // Set after the start, because a car already at 0.1 would be critical and would first fail
        // its tries.
        k.Health.CurrentHealth = health;
        // The cost is 0.2 * speed / 20: speed 5 takes 0.05 from 0.5, while speed 40 takes more
        // than the 0.1 left and ends at 0.
        k.Health.GetHit("Wall", speed, k.Car);
        Assert.Equal(expected, k.Health.CurrentHealth, 5);
        // Reaching zero health must also stop the running engine.
        Assert.Equal(expected > 0f, k.Vehicle.EngineRunning);
        Assert.Equal(expected > 0f && expected <= 0.3f, k.Health.CriticalEngineFunctioning);
    }

    [Fact]
    public void ACriticalCarFailsItsDrawnTriesThenStartsThenStalls()
    {
        using var k = new CarLifeKit();
        k.Health.CurrentHealth = 0.2f;
        // The number of failing tries is drawn when the car becomes critical, within the kit's
        // limits of 2 and 3.
        Assert.Equal(2, k.Health.CurrentTryingCount);
        int started = 0;
        k.Health.OnStartEngine.AddListener(() => started++);
        k.PressStartAndWait();
        k.PressStartAndWait();
        Assert.False(k.Vehicle.EngineRunning);
        Assert.Empty(k.Posted);   // a critical car's failures show nothing

        // Both drawn tries are used up, so this third attempt is the one that succeeds.
        k.Health.StartEngine();
        Assert.True(k.Health.CriticalEngineFunctioning);
        k.Health.StartEngine();   // pressed during the attempt: ignored
        k.Seconds(1.05f);
        Assert.Equal(1, started);
        Assert.True(k.Vehicle.EngineRunning && k.Health.EngineRunning);

        float ran = 0;
        // The 25 second bound ends the loop if the engine never stalls, and the range check then
        // fails.
        while (k.Vehicle.EngineRunning && ran < 25f) { k.Frames(); ran += 1f / 60; }
        // The working time of 10 to 20 seconds runs from the press, and 1.05 of it had passed
        // before counting began; the extra 0.05 allows for whole frames.
        Assert.InRange(ran, 10f - 1.05f, 20f - 1.05f + 0.05f);
        Assert.False(k.Health.CriticalEngineFunctioning);
        Assert.Equal([(1, "ماشین خاموش شد")], k.Posted);
    }

    [Fact]
    public void PressingStartOnARunningEngineSwitchesItOff()
    {
        using var k = new CarLifeKit();
        k.PressStartAndWait();
        Assert.True(k.Vehicle.EngineRunning);
        // StartEngine acts as a switch: on a running engine it stops it at once, without beginning
        // an attempt.
        k.Health.StartEngine();
        Assert.False(k.Vehicle.EngineRunning);
        Assert.False(k.Health.Starting);
    }

    [Theory]
    [InlineData(0f, 10f, "ماشین خراب است", "می توانید از طریق گوشی و یا به صورت دستی ماشین خود را تعمیر کنید")]
    [InlineData(0.8f, 0f, "بنزین تمام شده", "می توانید از طریق گوشی بنزین خریداری کنید")]
    public void ABrokenOrEmptyCarRefusesWithItsTwoPopups(float health, float fuel, string failure, string hint)
    {
        using var k = new CarLifeKit();
        k.Health.CurrentHealth = health;
        k.Health.CurrentFuel = fuel;
        k.Health.StartEngine();
        // A refused start still counts as an attempt until NotStartingDelay, 1.5 seconds, has
        // passed; the 1.6 second wait below goes just beyond it.
        Assert.True(k.Health.Starting);
        Assert.Equal([(1, failure), (4, hint)], k.Posted);
        Assert.All(k.Popups.CurrentNotifications, m => Assert.Equal(("", 1f), (m.Description, m.ShowTime)));
        k.Seconds(1.6f);
        Assert.False(k.Health.Starting);
        Assert.False(k.Vehicle.EngineRunning);
    }

    [Theory]
    [InlineData("broken")]
    [InlineData("empty")]
    public void AnAttemptEndingOnACarThatBrokeOrRanDryMeanwhileFails(string what)
    {
        using var k = new CarLifeKit();
        int started = 0;
        k.Health.OnStartEngine.AddListener(() => started++);
        k.Health.StartEngine();
        k.Seconds(0.5f);
        // Speed 200 costs 0.2 * 200 / 20 = 2, more than full health, so one hit breaks the car
        // halfway through its one second attempt.
        if (what == "broken") k.Health.GetHit("Wall", 200f, k.Car); else k.Health.CurrentFuel = 0f;
        // The total of 1.1 seconds passes the moment the attempt would have succeeded, so health
        // and fuel must be looked at again then.
        k.Seconds(0.6f);
        Assert.Equal(0, started);
        Assert.False(k.Health.EngineRunning || k.Vehicle.EngineRunning || k.Health.Starting);
    }

    [Fact]
    public void HandRepairStopsAtTheCriticalLevelAndSaysSoOnce()
    {
        using var k = new CarLifeKit();
        k.Health.CurrentHealth = 0f;
        int ended = 0;
        k.Health.OnCriticalFixEnded.AddListener(() => ended++);
        float shown = 0;
        // At 0.1 per second the critical level of 0.3 is reached after three seconds; the other
        // two keep calling at the limit, where neither health nor the event may go further.
        for (int i = 0; i < 60 * 5; i++) { shown = k.Health.FixTheEngine(); k.Frames(); }
        Assert.Equal(0.3f, k.Health.CurrentHealth, 5);
        // The returned figure is a percentage of the critical level, so 0.3 health shows as 100.
        Assert.Equal(100f, shown, 3);
        Assert.Equal(1, ended);
        k.Health.FixFullEngine();
        Assert.Equal(1f, Prefs.GetFloat(CarLifeKit.HealthKey));
    }

    [Fact]
    public void OnlyADrivingCarBurnsFuelAndTheLastDropStopsTheEngineAtZero()
    {
        using var k = new CarLifeKit(values: h => { h.FuelTankCapacity = 2f; h.fuelConsumption = 0.5f; });
        k.Seconds(0.5f);
        // The first frame filled the car with its catalogue tank, so fuel is set again to fit the
        // small capacity of 2.
        k.Health.CurrentFuel = 2f;
        k.Seconds(2f);                        // engine off
        k.PressStartAndWait();
        k.Seconds(2f);                        // running, parked
        Assert.Equal(2f, k.Health.CurrentFuel);

        // The file's presence and write time are noted before driving, to compare once the tank is
        // empty.
        string prefsFile = k.Ctx.Prefs.FilePath;
        bool existed = File.Exists(prefsFile);
        var written = existed ? File.GetLastWriteTimeUtc(prefsFile) : default;
        k.Vehicle.CanControl = true;
        k.Vehicle.SetInputs(0.6f, 0f, 0.3f);  // round and round
        bool diedWithFuel = false;
        for (int i = 0; i < 60 * 10 && k.Health.CurrentFuel > 0f; i++)
        {
            k.Frames();
            // Records any frame in which the engine was off while fuel remained; it must stop
            // because of the empty tank alone.
            diedWithFuel |= !k.Vehicle.EngineRunning && k.Health.CurrentFuel > 0f;
        }
        Assert.Equal(0f, k.Health.CurrentFuel);
        Assert.False(diedWithFuel);
        Assert.False(k.Vehicle.EngineRunning);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0f, Prefs.GetFloat(CarLifeKit.FuelKey, -1f));
        // The store holds the value; the file waits for its own save.
        Assert.Equal(existed, File.Exists(prefsFile));
        if (existed) Assert.Equal(written, File.GetLastWriteTimeUtc(prefsFile));

        k.Health.StartEngine();
        Assert.Equal((1, "بنزین تمام شده"), k.Posted[0]);
        // The station is given no car; FullFuel has to find the player's health component itself.
        new SceneObject("GasStation").AddComponent<GasStation>().FullFuel();
        Assert.Equal(1f, k.Health.GetFuelValue());
    }
}
