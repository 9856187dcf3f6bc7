/*
 * Plants a pipe, a device link, an oversized file or an empty file where the engine expects its
 * own data, then runs the real loader and checks the fallback value and the log or the aside
 * folder. Make builds the entry and says whether the system could; a test ends early when it could
 * not. Bounded puts the load under a time limit. The entry has to be in place before the first
 * load, because loading is what moves it away.
 */
using System.Runtime.InteropServices;
using CityDrive.Game.GameBackendSystem;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

/// <summary>
/// Whatever stands at a save file's name (a pipe, a link to a device, a file far too big), the loader neither
/// hangs nor reads it: one line, the defaults, and the entry moved into aside/.
/// </summary>
public class SpecialSaveFileTests
{
    /// <summary>
    /// The libc call returns 0 on success, so Make's check against 0 turns a pipe that was not
    /// created into a failed test.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public enum Kind { Pipe, LinkToDevZero, Oversized, Empty }

    /// <summary>Puts the entry in place; false where the system cannot make it (no pipes on Windows).</summary>
    internal static bool Make(string path, Kind kind)
    {
        // The "or" belongs to the pattern: Windows and (Pipe or LinkToDevZero). On other systems
        // no kind is skipped.
        if (OperatingSystem.IsWindows() && kind is Kind.Pipe or Kind.LinkToDevZero) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            // 0x1B6 is octal 666, read and write for everyone before the umask is applied.
            case Kind.Pipe: Assert.Equal(0, mkfifo(path, 0x1B6)); break;
            case Kind.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            // One byte over the limit is the smallest length that must be refused. SetLength gives
            // the size without writing any content here.
            case Kind.Oversized: using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(SafeFile.MaxBytes + 1); break;
            case Kind.Empty: File.WriteAllBytes(path, []); break;
        }
        return true;
    }

    // A loader that hangs must fail the test, not the run: the load gets a generous bound on the wall clock.
    private static T Bounded<T>(Func<T> load)
    {
        // The load runs on a pool thread so this one can stop waiting. An exception inside the
        // load comes out of Wait and fails the test too; a hung load is not cancelled.
        var task = Task.Run(load);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), "the loader hung on a special file");
        return task.Result;
    }

    private static string[] Aside(TestEngine t) =>
        Directory.Exists(Path.Combine(t.DataDir, "aside")) ? Directory.GetFileSystemEntries(Path.Combine(t.DataDir, "aside")) : [];

    /// <summary>
    /// Three names times four kinds gives twelve cases.
    /// </summary>
    public static TheoryData<string, Kind> Cases()
    {
        var d = new TheoryData<string, Kind>();
        foreach (var name in new[] { "Global Data", "CurrentScene", "Smoke Stamp" })
            foreach (var kind in Enum.GetValues<Kind>()) d.Add(name, kind);
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASpecialFileReadsAsUnreadableAndIsMovedAside(string name, Kind kind)
    {
        using var t = new TestEngine();
        if (!Make(Path.Combine(t.DataDir, name), kind)) return;

        // The fallback differs by loader: 6000 starting money, no saved scene, or a waiting time
        // that counts as passed.
        switch (name)
        {
            case "Global Data": Assert.Equal(6000, Bounded(() => KsData.Data.Money)); break;
            case "CurrentScene": Assert.Null(Bounded(SceneController.ReadSaved)); break;
            default: Assert.True(Bounded(() => new DateTimeData { Path = name, HowManyHours = 5 }.HasPassed())); break;
        }

        var kept = Assert.Single(Aside(t));
        Assert.StartsWith(name + ".", Path.GetFileName(kept));
        Assert.Equal(1, t.Ctx.Log.Count($"'{name}' kept aside"));
        // Loading also wrote a fresh default file under the freed name, so the entry had to be
        // moved before that write.
        if (name == "Global Data") Assert.Contains("\"Money\":6000", File.ReadAllText(Path.Combine(t.DataDir, name)));
        // The link itself was moved: it still points at the device, and nothing was copied from
        // it.
        if (kind == Kind.LinkToDevZero) Assert.Equal("/dev/zero", new FileInfo(kept).LinkTarget);
    }

    [Theory]
    [InlineData(Kind.Pipe)]
    [InlineData(Kind.LinkToDevZero)]
    [InlineData(Kind.Oversized)]
    public void APrefsFileThatIsNoFileStartsEmptyAndIsMovedAside(Kind kind)
    {
        string root = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        try
        {
            if (!Make(Path.Combine(root, "data", "prefs", "prefs.json"), kind)) return;
            // Declared inside the try, so the context is disposed before the finally block deletes
            // its folders.
            using var ctx = Bounded(() => new EngineContext(new EngineOptions { DataDir = Path.Combine(root, "data"), ConfigDir = Path.Combine(root, "config"), LogToConsole = false, LogToFile = false }));
            Assert.Empty(ctx.Prefs.Keys);
            Assert.Single(Directory.GetFileSystemEntries(Path.Combine(root, "data", "aside")));
            // The name is usable again after the move: a save must produce an ordinary file there.
            ctx.Prefs.SetInt("x", 1);
            ctx.Prefs.Save();
            Assert.Contains("\"x\"", File.ReadAllText(Path.Combine(root, "data", "prefs", "prefs.json")));
        }
        finally { Directory.Delete(root, true); }
    }

    [Theory]
    [InlineData(Kind.Pipe)]
    [InlineData(Kind.LinkToDevZero)]
    public void TheBackendCacheAsAPipeOrDeviceStartsFreshAndIsKept(Kind kind)
    {
        using var e = new Online.OnlineEngine();
        if (!Make(Path.Combine(e.DataDir, GameBackend.CacheFileName), kind)) return;
        var b = Bounded(GameBackend.Ensure);
        Assert.Empty(b._cache.items);
        Assert.Single(Directory.GetFileSystemEntries(Path.Combine(e.DataDir, "aside")));
        Assert.Equal(1, e.LogCount("[GameBackend] Could not read game_backend_cache.json"));
    }

    [Theory]
    [InlineData(Kind.Pipe)]
    [InlineData(Kind.LinkToDevZero)]
    public void AnOnlineSettingsFileThatIsNoFileUsesTheShippedSettings(Kind kind)
    {
        using var t = new TestEngine();
        if (!Make(t.Ctx.Config.File(OnlineSettings.FileName), kind)) return;
        var s = Bounded(() => OnlineSettings.Load(t.Ctx));
        Assert.Null(s.backendUrl);
        Assert.Equal(1, t.Ctx.Log.Count($"[Online] \"{OnlineSettings.FileName}\" could not be read"));
    }
}
