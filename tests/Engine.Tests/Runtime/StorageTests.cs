/*
 * Covers saved data: JSON text for records, preferences kept between runs, and file writes that
 * replace their target whole. Record gathers field types with special handling, and its initial
 * values double as the defaults expected when a key is absent. The preference test opens two
 * engine contexts one after the other on the same folder, the second standing for a later run of
 * the game. Both file tests also check that no stray file is left at the top level of the data
 * folder.
 */
using System.Text;
using CityDrive.Engine.Storage;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Runtime;

public class StorageTests
{
    public class Inner { public int n = 3; public string s = "x"; }

    public class Record
    {
        public int Count = 5;
        public float Ratio = 0.9f;
        public string Title = "پیش‌فرض";
        /// <summary>
        /// Null is written as an empty string, and the null list below as an empty array, so the
        /// keys stay present in the text.
        /// </summary>
        public string? Missing;
        public bool Flag = true;
        public int[] Items = [1, 2];
        public List<Inner>? Nested;
        public Inner Child = new();
        public Color Tint = new(1, 0.5f, 0, 1);
        public Vector3 Where = new(1, 2, 3);
        public DateTime When = new(2026, 12, 26, 10, 30, 15, DateTimeKind.Utc);
        /// <summary>
        /// JSON has no NaN, so the expected text holds 0 in its place.
        /// </summary>
        public float Bad = float.NaN;
    }

    [Fact]
    public void RecordsAreCompactOrderedAndReadBack()
    {
        using var t = new TestEngine();
        string json = JsonRecord.Serialize(new Record());
        Assert.StartsWith("{\"Count\":5,\"Ratio\":0.9,\"Title\":\"پیش‌فرض\",\"Missing\":\"\",\"Flag\":true,\"Items\":[1,2],\"Nested\":[],\"Child\":{\"n\":3,\"s\":\"x\"},\"Tint\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":1},\"Where\":{\"x\":1,\"y\":2,\"z\":3},", json);
        Assert.EndsWith("\"Bad\":0}", json);
        var back = JsonRecord.Deserialize<Record>(json);
        Assert.Equal(new Record().When, back.When);
        Assert.Equal(DateTimeKind.Utc, back.When.Kind);
        Assert.Equal("پیش‌فرض", back.Title);
        Assert.Equal(new Vector3(1, 2, 3), back.Where);
        Assert.Equal(0.5f, back.Tint.g);
    }

    [Fact]
    public void MissingKeysKeepDefaultsAndExtraKeysAreIgnored()
    {
        using var t = new TestEngine();
        // The partial Child sets n and leaves s at "x", so defaults survive inside nested objects
        // as well as at the top.
        var r = JsonRecord.Deserialize<Record>("{\"Count\":9,\"Unknown\":[1,{}],\"Child\":{\"n\":4}}");
        Assert.Equal(9, r.Count);
        Assert.Equal(0.9f, r.Ratio);
        Assert.Equal(4, r.Child.n);
        Assert.Equal("x", r.Child.s);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Count\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Count\":\"many\"}")]
    public void BadTextThrowsAJsonError(string text)
    {
        using var t = new TestEngine();
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonRecord.Deserialize<Record>(text));
    }

    [Fact]
    public void PrefsLiveInMemoryUntilSavedAndNeverAtTheTopLevel()
    {
        var root = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var ctx = new EngineContext(new EngineOptions { DataDir = root, LogToConsole = false }))
            {
                Prefs.SetInt("InstantiatePosIndex", 2);
                Prefs.SetFloat("CarFuel", 12.5f);
                Prefs.SetString("gb_player_id", "سلام");
                Assert.False(File.Exists(ctx.Prefs.FilePath));
                // Losing focus is what writes the preferences here; before it the three values
                // exist in memory and the file does not.
                ctx.SetFocus(false);
                Assert.True(File.Exists(ctx.Prefs.FilePath));
                Assert.NotEqual(root, Path.GetDirectoryName(ctx.Prefs.FilePath));
            }
            // Opened after the first context is disposed. The static Prefs calls now go to this
            // one, so the values must have come from disk.
            using (var ctx = new EngineContext(new EngineOptions { DataDir = root, LogToConsole = false }))
            {
                Assert.Equal(2, Prefs.GetInt("InstantiatePosIndex"));
                Assert.Equal(12.5f, Prefs.GetFloat("CarFuel"));
                Assert.Equal("سلام", Prefs.GetString("gb_player_id"));
                Assert.Equal(0, Prefs.GetInt("CarFuel")); // a float key read as int gives the fallback
                Assert.Empty(Directory.GetFiles(root));
            }
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void AtomicWriteLeavesNoTemporaryFileAtTheTopLevel()
    {
        using var t = new TestEngine();
        string target = Path.Combine(t.DataDir, "file");
        t.Ctx.Data.WriteAtomic(target, "one");
        // The second write covers the case where the target already exists and must be replaced.
        t.Ctx.Data.WriteAtomic(target, "two");
        Assert.Equal("two", File.ReadAllText(target, Encoding.UTF8));
        Assert.Equal([target], Directory.GetFiles(t.DataDir));
        Assert.Empty(Directory.GetFiles(t.Ctx.Data.TempDir));
    }
}
