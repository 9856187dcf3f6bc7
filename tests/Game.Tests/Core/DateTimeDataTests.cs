/*
 * Pins the rules of a saved time stamp: when its hours count as over, what is written to disk, and
 * how a missing or damaged file is treated. Engine() pairs a TestEngine with a ManualClock, so a
 * test can save a stamp, advance the clock by an exact amount and ask HasPassed again. The stamp
 * file lies in the engine's data folder under the stamp's Path, which lets tests read or damage it
 * directly. The last test drives the same stamp through DateTimeCaculator and its events.
 */
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

public class DateTimeDataTests
{
    /// <summary>
    /// With the 3.5 hour offset from Engine() this is 03:00:15 on 21 March local time, so a stamp
    /// written in UTC would show the wrong day and hour.
    /// </summary>
    private static readonly DateTime Bought = new(2026, 3, 20, 23, 30, 15, DateTimeKind.Utc);

    private static (TestEngine t, ManualClock clock) Engine()
    {
        var clock = new ManualClock(Bought, TimeSpan.FromHours(3.5));
        return (new TestEngine(clock: clock), clock);
    }

    [Fact]
    public void WithoutAStampFileTheUnlockHasPassed()
    {
        var (t, _) = Engine();
        using (t)
        {
            Assert.True(new DateTimeData { Path = "Smoke Stamp", HowManyHours = 24 }.HasPassed());
            Assert.False(DateTimeData.IsDataExisted("Smoke Stamp"));
        }
    }

    /// <summary>
    /// The comparison is strict: exactly 24 hours later is still locked, one second more unlocks.
    /// Moving the clock back, even by two days, does not unlock.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(24 * 3600 - 1, false)]
    [InlineData(24 * 3600, false)]
    [InlineData(24 * 3600 + 1, true)]
    [InlineData(-3600, false)]
    [InlineData(-48 * 3600, false)]
    public void TheStampHasPassedOnlyStrictlyAfterItsHours(int secondsLater, bool passed)
    {
        var (t, clock) = Engine();
        using (t)
        {
            var stamp = new DateTimeData { Path = "Smoke Stamp", HowManyHours = 24 };
            stamp.Save();
            clock.Advance(TimeSpan.FromSeconds(secondsLater));
            Assert.Equal(passed, stamp.HasPassed());
        }
    }

    [Fact]
    public void SaveStampsTheLocalTimeAndTheFileKeepsItsOwnHours()
    {
        var (t, clock) = Engine();
        using (t)
        {
            new DateTimeData { Path = "Suspension", HowManyHours = 2 }.Save();
            Assert.Equal("{\"Path\":\"Suspension\",\"HowManyHours\":2,\"Year\":2026,\"Month\":3,\"Day\":21,\"Hour\":3,\"Minite\":0,\"Second\":15}",
                File.ReadAllText(Path.Combine(t.DataDir, "Suspension")));

            // The editor now says 10 hours; the stamp bought under 2 still runs out after 2.
            var edited = new DateTimeData { Path = "Suspension", HowManyHours = 10 };
            // Three hours lie between the file's 2 and the object's 10, so HasPassed can be true
            // here only if it takes the hours from the file. It also copies them into the object.
            clock.Advance(TimeSpan.FromHours(3));
            Assert.True(edited.HasPassed());
            Assert.Equal(2, edited.HowManyHours);

            var loaded = new DateTimeData { Path = "Suspension", HowManyHours = 10 };
            loaded.Load();
            Assert.Equal((2, 21, 3, 0, 15), (loaded.HowManyHours, loaded.Day, loaded.Hour, loaded.Minite, loaded.Second));
            // Loading a stamp that has no file leaves the object as it was: its own 7 hours and a
            // year of 0.
            var missing = new DateTimeData { Path = "Nothing", HowManyHours = 7 };
            missing.Load();
            Assert.Equal((7, 0), (missing.HowManyHours, missing.Year));
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Path\":\"Smoke Stamp\",\"HowManyHours\":24,\"Year\":2026,\"Month\":13,\"Day\":40}")]
    [InlineData("[1,2]")]
    public void AStampFileThatDoesNotReadCountsAsMissing(string text)
    {
        var (t, _) = Engine();
        using (t)
        {
            // The second text is valid JSON but names month 13 and day 40, so a date that cannot
            // exist is handled like broken syntax: the object keeps its fields and the unlock
            // counts as passed.
            File.WriteAllText(Path.Combine(t.DataDir, "Smoke Stamp"), text);
            var stamp = new DateTimeData { Path = "Smoke Stamp", HowManyHours = 24 };
            Assert.True(stamp.HasPassed());
            Assert.Equal((24, 0), (stamp.HowManyHours, stamp.Year));
            Assert.True(t.Ctx.Log.Contains("[DateTimeData] \"Smoke Stamp\" could not be read"));
            // Buying again writes a good stamp over it.
            stamp.Save();
            Assert.False(stamp.HasPassed());
        }
    }

    [Fact]
    public void TheCalculatorRaisesTheEventOfItsAnswer()
    {
        var (t, clock) = Engine();
        using (t)
        {
            var calc = new SceneObject("Stamp").AddComponent<DateTimeCaculator>(c => c.DateTimeData = new DateTimeData { Path = "Stamp", HowManyHours = 1 });
            int passed = 0, notPassed = 0;
            calc.OnPassed.AddListener(() => passed++);
            calc.OnHaventPassed.AddListener(() => notPassed++);
            // No file yet, so this raises OnPassed. After SetDate the one-hour stamp is fresh and
            // raises OnHaventPassed, and 61 minutes later OnPassed comes again, which gives 2 and
            // 1.
            Assert.True(calc.HasPassed());
            calc.SetDate();
            Assert.False(calc.HasPassed());
            clock.Advance(TimeSpan.FromMinutes(61));
            Assert.True(calc.HasPassed());
            Assert.Equal((2, 1), (passed, notPassed));
        }
    }
}
