/*
 * Checks JsonSaveSystem against real files in a TestEngine's data folder: the quick IsJson test,
 * the refusal of names that could lead outside that folder, and a full save, load and delete
 * cycle. IsJson takes a path, while the other calls take a bare save name that becomes the file
 * name.
 */
using CityDrive.Game;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

public class JsonSaveSystemTests
{
    /// <summary>
    /// Whitespace around the text is ignored, and an opening bracket needs its closing partner at
    /// the end, so a lone brace or a cut-off array fails, as does blank text.
    /// </summary>
    [Theory]
    [InlineData("   \n ", false)]
    [InlineData("\n\n[1, 2]\n\n", true)]
    [InlineData("{", false)]
    [InlineData(" {\"a\":1} ", true)]
    [InlineData("", false)]
    [InlineData("[1,2", false)]
    public void IsJsonLooksOnlyAtTheEnds(string text, bool expected)
    {
        using var t = new TestEngine();
        string p = Path.Combine(t.DataDir, "x");
        File.WriteAllText(p, text);
        Assert.Equal(expected, JsonSaveSystem.IsJson(p));
    }

    [Fact]
    public void IsJsonOfAMissingFileIsFalse()
    {
        using var t = new TestEngine();
        Assert.False(JsonSaveSystem.IsJson(Path.Combine(t.DataDir, "none")));
    }

    /// <summary>
    /// Separators of both kinds, a parent folder, a drive prefix, a NUL character and the empty
    /// name are refused on every system. Saving throws, while DataExist answers false without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("sub/x")]
    [InlineData("sub\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\0b")]
    [InlineData("C:x")]
    public void NamesThatAreNotPlainFileNamesAreRefused(string name)
    {
        using var t = new TestEngine();
        Assert.Throws<ArgumentException>(() => JsonSaveSystem.SaveData(name, new SceneData("a", false)));
        Assert.False(JsonSaveSystem.DataExist(name));
    }

    [Fact]
    public void SaveLoadDeleteRoundTrip()
    {
        using var t = new TestEngine();
        JsonSaveSystem.SaveData("City Bought شهر", new SceneData("شهر", true));
        Assert.True(JsonSaveSystem.DataExist("City Bought شهر"));
        var back = JsonSaveSystem.LoadData<SceneData>("City Bought شهر");
        Assert.Equal("شهر", back.SceneName);
        Assert.True(back.Addressable);
        // TryLoadData reports a missing file through its result, so callers need no exception
        // handling for a first run.
        Assert.False(JsonSaveSystem.TryLoadData<SceneData>("nothing", out _));
        JsonSaveSystem.DeleteData("City Bought شهر");
        JsonSaveSystem.DeleteData("City Bought شهر"); // a missing file is no error
        Assert.False(JsonSaveSystem.DataExist("City Bought شهر"));
    }
}
