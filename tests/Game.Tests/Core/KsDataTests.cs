/*
 * Tests the global save record: its defaults, caching, purchases, clamped changes, recovery from a
 * damaged file and the events that trigger a save. KsData is static and works on the current
 * engine, so a test creates a TestEngine first and the record is loaded on the first use of
 * KsData.Data. The tests then compare the record in memory with the file on disk. The difference
 * matters because some changes are written at once, some at the end of the frame and some not at
 * all.
 */
using CityDrive.Game;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

public class KsDataTests
{
    private static string GlobalPath(TestEngine t) => Path.Combine(t.DataDir, "Global Data");

    [Fact]
    public void FirstRunWritesDefaultsInTableOrder()
    {
        using var t = new TestEngine();
        // Starting the engine writes nothing; the first read of KsData.Data on the next line
        // creates the file.
        Assert.False(File.Exists(GlobalPath(t)));
        Assert.Equal(6000, KsData.Data.Money);
        string text = File.ReadAllText(GlobalPath(t));
        // Compares the whole text, so renaming, reordering or adding a field fails here. The
        // spelling of the keys is part of the save format.
        Assert.Equal(
            "{\"ScreenHeight\":1080,\"ScreenWidth\":1920,\"PlayerCarTag\":\"PlayerBody\",\"RacerCarTag\":\"RacerCarBody\",\"LoadingSceneName\":\"Loading\"," +
            "\"Money\":6000,\"CarIsChosen\":false,\"ChosenCar\":-1,\"MaxZavraRate\":200,\"ZavraRate\":0,\"NumberOfTrafficCars\":15," +
            "\"CurrentZavraJobDone\":0,\"CurrentZavraLevel\":0,\"CurrentZavraDeliveryLevel\":0,\"TimeRaceCurrentLevel\":0,\"TimeRaceScore\":0," +
            "\"RacingCurrentLevel\":0,\"RacingScore\":0,\"SideLevelBarDelivered\":0,\"TotalSideLevelBar\":60,\"UISound\":1,\"ShowDistance\":1," +
            "\"Resoloution\":0.9,\"EnviromentSound\":1,\"MusicSound\":1,\"MotorSound\":1,\"Sensetivity\":0.1,\"ContorlrType\":1,\"IsNight\":true," +
            "\"Bloom\":false,\"ColorCorrection\":false,\"S1\":false}", text);
    }

    [Fact]
    public void RecordIsReadOnceAndLaterFileChangesAreNotSeen()
    {
        using var t = new TestEngine();
        // This read loads and caches the record, so it must come before the file is overwritten.
        // Otherwise Money would be read as 1.
        _ = KsData.Data;
        File.WriteAllText(GlobalPath(t), "{\"Money\":1}");
        Assert.Equal(6000, KsData.Data.Money);
    }

    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    public void SetPurchasePaysAllOrNothing(int money, int price, bool ok, int left)
    {
        using var t = new TestEngine();
        KsData.Data.Money = money;
        KsData.SaveData();
        var before = File.GetLastWriteTimeUtc(GlobalPath(t));
        // Backdating the file by a day makes a rewrite visible even where the clock or file system
        // is too coarse to tell two quick writes apart.
        File.SetLastWriteTimeUtc(GlobalPath(t), before.AddDays(-1));
        Assert.Equal(ok, KsData.SetPurchase(price));
        Assert.Equal(left, KsData.Data.Money);
        // The payment is written at the end of the frame, not inside SetPurchase, so a step is
        // needed before looking at the file.
        t.Step();
        bool rewritten = File.GetLastWriteTimeUtc(GlobalPath(t)) > before.AddDays(-1);
        Assert.Equal(ok, rewritten);
    }

    // A kill can land between the purchase's two writes: what is on disk then must never be coins paid for nothing.
    [Fact]
    public void APurchaseWritesTheItemBeforeTheCoinsSoAKillBetweenLeavesItOwnedAndUnpaid()
    {
        using var t = new TestEngine();
        KsData.Data.Money = 1000;
        KsData.SaveData();
        var record = new CarData { Name = "Bought Car", CarBought = false };
        JsonSaveSystem.SaveData(record.Name, record);

        var writes = new List<(string file, string[] onDisk)>();
        string Snapshot(string name) => File.Exists(Path.Combine(t.DataDir, name)) ? File.ReadAllText(Path.Combine(t.DataDir, name)) : "";
        // Subscribed after the setup saves, so only the purchase's writes are listed. Both files
        // are captured at each write, which shows what a kill at that moment would leave.
        t.Ctx.Data.Written += path => writes.Add((Path.GetFileName(path), [Snapshot("Global Data"), Snapshot("Bought Car")]));

        // As the showroom and workshop buy: pay, then record the item.
        Assert.True(KsData.SetPurchase(400));
        record.CarBought = true;
        JsonSaveSystem.SaveData(record.Name, record);
        t.Step();

        // Coins are taken in memory first but reach the disk last: saving the car comes ahead of
        // the pending payment.
        Assert.Equal(["Bought Car", "Global Data"], writes.Select(w => w.file));
        // The moment between the two writes, as a kill would leave it.
        var cut = writes[0].onDisk;
        // cut[0] is the global record, still with 1000 coins, and cut[1] is the car, already
        // owned.
        Assert.Contains("\"Money\":1000,", cut[0]);
        Assert.Contains("\"CarBought\":true", cut[1]);
        Assert.Contains("\"Money\":600,", File.ReadAllText(GlobalPath(t)));
    }

    [Fact]
    public void APurchaseWithNoItemFileStillWritesItsCoinsByTheEndOfTheFrameOrAtQuit()
    {
        using var t = new TestEngine();
        KsData.Data.Money = 1000;
        KsData.SaveData();
        // Two purchases, two ways out: the first is written by the step (1000 to 900), the second
        // by the shutdown with no step between (900 to 800).
        Assert.True(KsData.SetPurchase(100));
        t.Step();
        Assert.Contains("\"Money\":900,", File.ReadAllText(GlobalPath(t)));
        Assert.True(KsData.SetPurchase(100));
        t.Ctx.Shutdown();
        Assert.Contains("\"Money\":800,", File.ReadAllText(GlobalPath(t)));
    }

    /// <summary>
    /// 30 - 50 = -20 is raised to 0, and 30 + 500 = 530 is cut to 200, the default MaxZavraRate.
    /// The file must stay unchanged, as this setter only touches memory.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(30, 500, 200)]
    [InlineData(30, 5.5f, 35.5f)]
    public void SetZavraRateClampsWithoutWriting(float start, float add, float expected)
    {
        using var t = new TestEngine();
        KsData.Data.ZavraRate = start;
        KsData.SaveData();
        string before = File.ReadAllText(GlobalPath(t));
        KsData.SetZavraRate(add);
        Assert.Equal(expected, KsData.Data.ZavraRate);
        Assert.Equal(before, File.ReadAllText(GlobalPath(t)));
    }

    /// <summary>
    /// A balance may go below zero (100 - 250 = -150), but at the ends of int it stops: MaxValue -
    /// 5 + 100 would otherwise wrap round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(100, -250, -150)]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MinValue + 5, -100, int.MinValue)]
    public void SetMoneyAddsSavesAndSaturates(int start, int add, int expected)
    {
        using var t = new TestEngine();
        KsData.Data.Money = start;
        KsData.SetMoney(add);
        Assert.Equal(expected, KsData.Data.Money);
        Assert.Contains($"\"Money\":{expected},", File.ReadAllText(GlobalPath(t)));
    }

    [Fact]
    public void UnreadableGlobalDataIsKeptAsideAndTheRunUsesDefaults()
    {
        using var t = new TestEngine();
        // JSON cut off in the middle. The first read moves these bytes aside unchanged and writes
        // the defaults in their place, so nothing is lost and the game can start.
        File.WriteAllText(GlobalPath(t), "{\"Money\":12");
        Assert.Equal(6000, KsData.Data.Money);
        var aside = Directory.GetFiles(t.Ctx.Data.AsideDir);
        Assert.Single(aside);
        Assert.Equal("{\"Money\":12", File.ReadAllText(aside[0]));
        Assert.True(t.Ctx.Log.Contains("could not be read"));
        Assert.Contains("\"Money\":6000", File.ReadAllText(GlobalPath(t)));
    }

    /// <summary>
    /// Collects the reasons in the order they arrive, so the test can check both which triggers
    /// fire and their sequence.
    /// </summary>
    private class Counter : SaveEvent
    {
        public List<string> Reasons = new();
        public override void OnSave(string reason) => Reasons.Add(reason);
    }

    [Fact]
    public void SaveTriggersFireOnLossNotOnRegain()
    {
        using var t = new TestEngine();
        var c = new SceneObject("s").AddComponent<Counter>();
        t.Step();
        t.Ctx.SetFocus(false);
        t.Ctx.SetFocus(true);
        t.Ctx.SetPaused(true);
        t.Ctx.SetPaused(false);
        // Four changes give two saves: regaining focus and resuming add nothing.
        Assert.Equal(["focus", "pause"], c.Reasons);
        t.Ctx.Shutdown();
        Assert.Equal(["focus", "pause", "quit", "disable", "destroy"], c.Reasons);
    }

    [Fact]
    public void SaveControllerWritesTheRecordOnATrigger()
    {
        using var t = new TestEngine();
        new SceneObject("s").AddComponent<SaveController>();
        // Set only in memory, so finding 42 in the file proves that the pause made the controller
        // save.
        KsData.Data.Money = 42;
        t.Ctx.SetPaused(true);
        Assert.Contains("\"Money\":42,", File.ReadAllText(GlobalPath(t)));
    }
}
