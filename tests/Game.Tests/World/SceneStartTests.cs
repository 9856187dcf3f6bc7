/*
 * Checks what a city scene does with the saved record as it starts: the screen size it takes down
 * and the day or night mode it applies. Each test loads a scene of a few components and steps once
 * so that they start, then compares KsData.Data in memory with the text of the Global Data file.
 * The two may differ until something saves, and the checks turn on that gap.
 */
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.World;

public class SceneStartTests
{
    /// <summary>
    /// Reads the file afresh at each call, so a check sees what was written to disk and not what
    /// KsData.Data holds.
    /// </summary>
    private static string GlobalData(TestEngine t) => File.ReadAllText(Path.Combine(t.DataDir, "Global Data"));

    [Fact]
    public void ScreenCatcherRecordsTheNativeSizeWithoutSaving()
    {
        using var t = new TestEngine();
        // Puts a file on disk before the sizes change, so its 1920 can be told from the 2560 that
        // later stands in memory.
        KsData.SaveData();
        t.Ctx.Screen.Width = 1152; t.Ctx.Screen.Height = 648; // a window scaled down by the resolution setting
        t.Ctx.Screen.NativeWidth = 2560; t.Ctx.Screen.NativeHeight = 1440;
        t.LoadScene("City", _ => new SceneObject("ScreenCatcher").AddComponent<ScreenCatcher>());
        t.Step();
        Assert.Equal(2560, KsData.Data.ScreenWidth);
        Assert.Equal(1440, KsData.Data.ScreenHeight);
        Assert.Contains("\"ScreenWidth\":1920", GlobalData(t));

        // A second load with the window still scaled records the same size again.
        t.LoadScene("City2", _ => new SceneObject("ScreenCatcher").AddComponent<ScreenCatcher>());
        t.Step();
        Assert.Equal(2560, KsData.Data.ScreenWidth);
    }

    private static void City(Scene _)
    {
        new SceneObject("DayNight").AddComponent<CityDayNight>();
        new SceneObject("Shift").AddComponent<ShiftAtRuntime>();
        new SceneObject("SaveController").AddComponent<SaveController>();
    }

    [Fact]
    public void SavedModeIsAppliedAtStartAndAToggleReachesTheFileOnlyWithASaveTrigger()
    {
        using var t = new TestEngine();
        Assert.True(KsData.Data.IsNight); // a new record starts at night
        t.LoadScene("City", City);
        t.Step();
        var dn = SceneObject.FindFirst<CityDayNight>()!;
        Assert.True(dn.IsNight);
        // Applying the saved mode at the start counts as one switch, so the toggle below makes it
        // two.
        Assert.Equal(1, dn.Switches);

        SceneObject.FindFirst<ShiftAtRuntime>()!.Check(false);
        Assert.False(dn.IsNight);
        Assert.Equal(2, dn.Switches);
        Assert.False(KsData.Data.IsNight);
        // Memory says day by now while the file still says night: Check by itself writes nothing.
        Assert.Contains("\"IsNight\":true", GlobalData(t));

        t.Ctx.SetFocus(false); // leaving the app
        Assert.Contains("\"IsNight\":false", GlobalData(t));

        t.LoadScene("City", City);
        t.Step();
        Assert.False(SceneObject.FindFirst<CityDayNight>()!.IsNight);
    }

    [Fact]
    public void ShiftWithoutDayNightComponentOnlySetsTheFlag()
    {
        using var t = new TestEngine();
        t.LoadScene("City", _ => new SceneObject("Shift").AddComponent<ShiftAtRuntime>());
        t.Step();
        // With no CityDayNight to switch, the flag must still change and a tagged log entry is
        // left.
        SceneObject.FindFirst<ShiftAtRuntime>()!.Check(false);
        Assert.False(KsData.Data.IsNight);
        Assert.True(t.Ctx.Log.Contains("[ShiftAtRuntime]"));
    }
}
