/*
 * Puts folders, broken JSON, forbidden files and out-of-range numbers in the way of the loaders
 * and checks the values read, the log and what is left on disk. The bad entry is written first,
 * because reading KsData.Data or creating an EngineContext is what triggers the load. Tests on
 * game saves go through TestEngine; those on prefs and temporary files build an EngineContext over
 * a folder of their own and delete it afterwards.
 */
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

/// <summary>Hostile data folders through the real loaders: every byte of the player's progress stays somewhere, the run goes on.</summary>
public class UnreadableSavePathTests
{
    private static string At(TestEngine t, params string[] parts) => Path.Combine([t.DataDir, .. parts]);

    /// <summary>
    /// An absent folder gives an empty list, so "nothing was moved" shows up as a count instead of
    /// an exception.
    /// </summary>
    private static string[] Aside(TestEngine t) => Directory.Exists(At(t, "aside")) ? Directory.GetFileSystemEntries(At(t, "aside")) : [];

    [Theory]
    [InlineData("Global Data")]
    [InlineData("CurrentScene")]
    public void AFolderWhereASaveFileBelongsIsMovedAsideWithItsContents(string name)
    {
        using var t = new TestEngine();
        Directory.CreateDirectory(At(t, name));
        // The file inside shows that the folder is moved with its contents and not replaced by an
        // empty one.
        File.WriteAllText(At(t, name, "inside"), "keep me");

        if (name == "Global Data") Assert.Equal(6000, KsData.Data.Money);
        else Assert.Null(SceneController.ReadSaved());

        var kept = Assert.Single(Aside(t));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(kept, "inside")));
        Assert.True(t.Ctx.Log.Contains("is a folder, not a file"));
        if (name == "Global Data") Assert.Contains("\"Money\":6000", File.ReadAllText(At(t, name)));
    }

    [Fact]
    public void WhenNothingCanBeKeptAsideTheBadFileIsLeftUntouchedAndNeverWrittenOver()
    {
        using var t = new TestEngine();
        // A file named aside blocks the folder of that name, so the loader has nowhere to move the
        // damaged save.
        File.WriteAllText(At(t, "aside"), "a file where the folder belongs");
        // The closing brace is missing, so parsing fails; 777777 differs from the default 6000, so
        // a half-read value would show.
        File.WriteAllText(At(t, "Global Data"), "{\"Money\":777777");

        Assert.Equal(6000, KsData.Data.Money);
        // Changes the money in memory after the failed load. The checks below show that this does
        // not reach the file, whose broken text is still the player's data.
        KsData.SetMoney(50);

        Assert.Equal("{\"Money\":777777", File.ReadAllText(At(t, "Global Data")));
        Assert.Equal("a file where the folder belongs", File.ReadAllText(At(t, "aside")));
        Assert.True(t.Ctx.Log.Contains("could not be kept aside"));
        Assert.True(t.Ctx.Log.Contains("is not written this run"));
    }

    [Fact]
    public void APrefsFileThatIsAFolderStartsEmptyAndIsMovedAside()
    {
        string root = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        // Creates a folder with the name of the prefs file, which can be neither read nor replaced
        // as a file until it is moved.
        Directory.CreateDirectory(Path.Combine(root, "data", "prefs", "prefs.json"));
        try
        {
            using var ctx = new EngineContext(new EngineOptions { DataDir = Path.Combine(root, "data"), ConfigDir = Path.Combine(root, "config"), LogToConsole = false, LogToFile = false });
            Assert.False(ctx.Prefs.HasKey("x"));
            ctx.Prefs.SetInt("x", 1);
            ctx.Prefs.Save();
            Assert.True(File.Exists(Path.Combine(root, "data", "prefs", "prefs.json")));
            Assert.Single(Directory.GetDirectories(Path.Combine(root, "data", "aside")));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Root can read a file whatever its mode bits say, so the test means something only for an
    /// ordinary user.
    /// </summary>
    [NonRootFact]
    public void UnreadableFilesReadAsDamaged()
    {
        using var t = new TestEngine();
        File.WriteAllText(At(t, "Global Data"), "{\"Money\":5}");
        // SetUnixFileMode is not supported on Windows, so the test stops before the first call.
        if (OperatingSystem.IsWindows()) return;
        File.SetUnixFileMode(At(t, "Global Data"), UnixFileMode.None);
        // The file holds valid JSON with 5, so getting 6000 proves that the refusal, not the
        // content, led to the defaults.
        Assert.Equal(6000, KsData.Data.Money);
        Assert.Single(Aside(t));
        // A time stamp that may not be read counts as never bought, as a damaged one does.
        File.WriteAllText(At(t, "Smoke Stamp"), "{}");
        File.SetUnixFileMode(At(t, "Smoke Stamp"), UnixFileMode.None);
        Assert.True(new DateTimeData { Path = "Smoke Stamp", HowManyHours = 5 }.HasPassed());
        // The money file from above plus the time stamp.
        Assert.Equal(2, Aside(t).Length);
    }

    /// <summary>
    /// Separates age from place. In tmp, the file dated a day back goes and the one dated a day
    /// ahead stays, as does the subfolder; a save just as old outside tmp is untouched.
    /// </summary>
    [Fact]
    public void StaleTemporaryFilesGoAtStartAndNothingElse()
    {
        string root = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(Path.Combine(data, "tmp", "sub"));
        File.WriteAllText(Path.Combine(data, "tmp", "old.tmp"), "x");
        File.SetLastWriteTimeUtc(Path.Combine(data, "tmp", "old.tmp"), DateTime.UtcNow.AddDays(-1));
        File.WriteAllText(Path.Combine(data, "tmp", "new.tmp"), "x");
        File.SetLastWriteTimeUtc(Path.Combine(data, "tmp", "new.tmp"), DateTime.UtcNow.AddDays(1));
        File.WriteAllText(Path.Combine(data, "Old Save"), "{}");
        File.SetLastWriteTimeUtc(Path.Combine(data, "Old Save"), DateTime.UtcNow.AddDays(-1));
        try
        {
            using var ctx = new EngineContext(new EngineOptions { DataDir = data, ConfigDir = Path.Combine(root, "config"), LogToConsole = false, LogToFile = false });
            Assert.False(File.Exists(Path.Combine(data, "tmp", "old.tmp")));
            Assert.True(File.Exists(Path.Combine(data, "tmp", "new.tmp")));
            Assert.True(Directory.Exists(Path.Combine(data, "tmp", "sub")));
            Assert.True(File.Exists(Path.Combine(data, "Old Save")));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// 1e40 is beyond both an int and a float (about 3.4e38), but the fallbacks differ: the int is
    /// held at 2147483647 and the float becomes 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Money\":1e40}", "'Money' holds 1E+40, out of range; read as 2147483647")]
    [InlineData("{\"ZavraRate\":1e40}", "'ZavraRate' holds 1E+40, beyond a float; read as 0")]
    public void ClampedValuesAreSaidOnce(string text, string line)
    {
        using var t = new TestEngine();
        File.WriteAllText(At(t, "Global Data"), text);
        // The read is done for its side effect: it loads the file and writes the log line.
        _ = KsData.Data;
        Assert.Equal(1, t.Ctx.Log.Count(line));
    }

    /// <summary>
    /// "Prefs" is refused although the folder on disk is "prefs", so a difference in case must not
    /// let a save name through.
    /// </summary>
    [Theory]
    [InlineData("aside")]
    [InlineData("Prefs")]
    [InlineData("tmp")]
    [InlineData("logs")]
    [InlineData("cache")]
    public void TheDataFolderOwnFoldersAreNoSaveNames(string name) => Assert.False(JsonSaveSystem.IsPlainName(name));
}
