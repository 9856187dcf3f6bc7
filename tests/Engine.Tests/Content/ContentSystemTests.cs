/*
 * Exercises the content system, which registers scenes, templates and files under keys, copies
 * remote ones into a cache over several frames and then loads or instantiates them. Operations are
 * handles that finish while the engine steps, so tests run frames until IsDone and then read
 * Succeeded, Error or the result. GetDownloadSize serves as the probe of the cache: the full size
 * before a fetch and zero after it. The source and cache folders, the failing keys and the bytes
 * per frame are held by the ContentSystem of one engine context.
 */
using CityDrive.Engine.Content;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.Content;

public class ContentSystemTests
{
    /// <summary>
    /// Points the system at a source folder under the test's own root. It starts without bundles,
    /// so a key has a real file only when the test writes one.
    /// </summary>
    private static ContentSystem Content(TestEngine t)
    {
        var c = ContentSystem.Of(t.Ctx);
        c.SourceDir = Path.Combine(t.Root, "source");
        Directory.CreateDirectory(c.SourceDir);
        return c;
    }

    private static void WriteBundle(ContentSystem c, string key, int bytes)
    {
        var data = new byte[bytes];
        // The fixed seed makes the bytes repeatable from run to run.
        new System.Random(7).NextBytes(data);
        File.WriteAllBytes(Path.Combine(c.SourceDir, key + ".bundle"), data);
    }

    [Fact]
    public void RemoteBundleIsCopiedOverSeveralFramesWithRisingProgress()
    {
        using var t = new TestEngine();
        var c = Content(t);
        // At 1000 bytes a frame, 10,500 bytes need eleven frames, which makes the progress
        // observable.
        c.BytesPerFrame = 1000;
        WriteBundle(c, "Town", 10_500);
        // The declared size of 1 is deliberately unlike the file, to show that the size of a real
        // bundle wins.
        c.RegisterScene("Town", _ => new SceneObject("town"), downloadSize: 1);
        Assert.Equal(10_500, c.GetDownloadSize("Town"));

        var op = c.Download("Town");
        var seen = new List<float>();
        // The cap on the count turns a download that never ends into a failure instead of a hang.
        while (!op.IsDone) { t.Step(); seen.Add(op.Progress); Assert.True(seen.Count < 100); }

        Assert.True(op.Succeeded);
        Assert.True(seen.Count >= 10, $"took {seen.Count} frames");
        // Comparing with the sorted copy checks that progress never goes backwards; equal
        // neighbours are allowed.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(0, c.GetDownloadSize("Town"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(c.SourceDir, "Town.bundle")), File.ReadAllBytes(c.CachedPath("Town")!));
        Assert.Equal("Untitled", t.Ctx.Scenes.Active.Name); // a download does not load
    }

    [Fact]
    public void FailedDownloadLeavesNothingCachedAndCanBeRetried()
    {
        using var t = new TestEngine();
        var c = Content(t);
        // No bundle is written here, so the declared size stands in for the amount to fetch.
        c.RegisterScene("Town", _ => new SceneObject("town"), downloadSize: 4_000_000);
        c.FailingKeys.Add("Town");

        var op = c.Download("Town");
        Assert.True(t.Ctx.RunUntil(() => op.IsDone));
        Assert.False(op.Succeeded);
        Assert.Contains("Town", op.Error);
        // A failing key breaks off about half way. The part already fetched must not count: the
        // full size is still reported and the cache folder holds no partial file.
        Assert.InRange(op.Progress, 0.4f, 0.6f);
        Assert.Equal(4_000_000, c.GetDownloadSize("Town"));
        Assert.Empty(Directory.GetFiles(c.CacheDir));

        c.FailingKeys.Clear();
        var again = c.Download("Town");
        Assert.True(t.Ctx.RunUntil(() => again.IsDone));
        Assert.True(again.Succeeded);
        Assert.Equal(0, c.GetDownloadSize("Town"));
    }

    [Fact]
    public void LoadOfUncachedRemoteSceneFetchesThenReplacesTheOpenScenes()
    {
        using var t = new TestEngine();
        var c = Content(t);
        t.LoadScene("Old", _ => new SceneObject("old thing"));
        c.RegisterScene("Town", s => new SceneObject("town hall"), downloadSize: 2_000_000);

        var op = c.LoadScene("Town");
        Assert.True(t.Ctx.RunUntil(() => op.IsDone));
        Assert.True(op.Succeeded);
        Assert.Equal("Town", t.Ctx.Scenes.Active.Name);
        Assert.Same(t.Ctx.Scenes.Active, op.Scene);
        Assert.NotNull(SceneObject.Find("town hall"));
        Assert.Null(SceneObject.Find("old thing"));

        t.LoadScene("Other", _ => { });
        Assert.False(op.IsValid); // the handle goes with its scene
    }

    [Fact]
    public void LoadFailsOnlyWhenTheFetchFails()
    {
        using var t = new TestEngine();
        var c = Content(t);
        t.LoadScene("Old", _ => new SceneObject("old thing"));
        c.RegisterScene("Town", _ => new SceneObject("town"), downloadSize: 2_000_000);
        c.FailingKeys.Add("Town");
        var op = c.LoadScene("Town");
        Assert.True(t.Ctx.RunUntil(() => op.IsDone));
        Assert.False(op.Succeeded);
        // Extra frames give a late scene switch the chance to show itself. The old scene must stay
        // open when the fetch fails.
        t.Step(3);
        Assert.Equal("Old", t.Ctx.Scenes.Active.Name);
    }

    [Fact]
    public void CacheSurvivesANewRunAndAChangedSourceIsFetchedAgain()
    {
        using var t = new TestEngine();
        var c = Content(t);
        WriteBundle(c, "Town", 3000);
        c.RegisterScene("Town", _ => { }, downloadSize: 1);
        var op = c.Download("Town");
        Assert.True(t.Ctx.RunUntil(() => op.IsDone));

        // The second context shares the data folder, which is how it finds what the first one
        // cached.
        using var second = new EngineContext(new EngineOptions { DataDir = t.DataDir, ConfigDir = Path.Combine(t.Root, "config"), LogToConsole = false });
        var c2 = ContentSystem.Of(second);
        c2.SourceDir = c.SourceDir;
        c2.RegisterScene("Town", _ => { }, downloadSize: 1);
        Assert.Equal(0, c2.GetDownloadSize("Town"));
        WriteBundle(c2, "Town", 5000);
        // The source grew from 3000 to 5000 bytes, so the cached copy no longer counts and the
        // whole new size is reported, not the difference.
        Assert.Equal(5000, c2.GetDownloadSize("Town"));
        // Hands the current context back to the test engine before both are disposed.
        t.Ctx.MakeCurrent();
    }

    /// <summary>
    /// Zero stands for a template that needs no fetch, 300,000 for one that must be fetched first.
    /// Both have to finish later, not within the call.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(300_000)]
    public void TemplateIsCreatedAtThePoseAFrameLater(long downloadSize)
    {
        using var t = new TestEngine();
        var c = Content(t);
        t.LoadScene("City", _ => { });
        int builds = 0;
        // Counts factory runs: two copies must come from a single build. The Wheel child shows
        // that a copy brings its children along.
        c.RegisterTemplate("Car", () => { builds++; var o = SceneObject.CreateTemplate("Car"); new SceneObject("Wheel", o.Transform); return o; }, downloadSize);
        var pos = new Vector3(3, 0, 4);
        var rot = MathUtil.Euler(0, 90, 0);

        var a = c.InstantiateAsync("Car", pos, rot);
        var b = c.InstantiateAsync("Car", Vector3.Zero, Quaternion.Identity);
        Assert.False(a.IsDone);
        SceneObject? completed = null;
        a.Completed += op => completed = op.Result;
        Assert.True(t.Ctx.RunUntil(() => a.IsDone && b.IsDone));

        Assert.True(a.Succeeded);
        Assert.Same(a.Result, completed);
        Assert.Equal("Car", a.Result!.Name);
        Assert.Equal(pos, a.Result.Transform.Position);
        // Compared by angle because a quaternion and its negative describe the same rotation.
        Assert.True(MathUtil.Angle(rot, a.Result.Transform.Rotation) < 0.1f);
        Assert.Same(t.Ctx.Scenes.Active, a.Result.Scene);
        Assert.NotNull(a.Result.FindChild("Wheel"));
        Assert.NotSame(a.Result, b.Result);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void ReleaseDestroysTheCopyAndDropsTheTemplateWithItsLastCopy()
    {
        using var t = new TestEngine();
        var c = Content(t);
        t.LoadScene("City", _ => { });
        c.RegisterTemplate("Car", () => SceneObject.CreateTemplate("Car"));
        var a = c.InstantiateAsync("Car", Vector3.Zero, Quaternion.Identity);
        var b = c.InstantiateAsync("Car", Vector3.One, Quaternion.Identity);
        Assert.True(t.Ctx.RunUntil(() => a.IsDone && b.IsDone));
        // Kept before the release, since the handle is no longer valid afterwards.
        var first = a.Result!;

        c.Release(a);
        // If the second release were counted, the template would be dropped while the other copy
        // is still in use; the IsTemplateLoaded check below would catch that.
        c.Release(a); // twice is harmless
        t.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(a.IsValid);
        Assert.True(c.IsTemplateLoaded("Car"));
        c.Release(b);
        t.Step();
        Assert.False(c.IsTemplateLoaded("Car"));
    }

    [Fact]
    public void CreationFailsForUnknownKeysBrokenTemplatesAndFailedFetches()
    {
        using var t = new TestEngine();
        var c = Content(t);
        t.LoadScene("City", _ => { });
        c.RegisterTemplate("Broken", () => throw new InvalidOperationException("no mesh"));
        c.RegisterTemplate("Remote", () => SceneObject.CreateTemplate("Remote"), downloadSize: 100_000);
        c.FailingKeys.Add("Remote");

        var unknown = c.InstantiateAsync("Nope", Vector3.Zero, Quaternion.Identity);
        // An unknown key fails within the call. The other two fail on a later frame, which leaves
        // time to attach the Completed handlers.
        Assert.True(unknown.IsDone);
        Assert.False(unknown.Succeeded);
        var broken = c.InstantiateAsync("Broken", Vector3.Zero, Quaternion.Identity);
        var remote = c.InstantiateAsync("Remote", Vector3.Zero, Quaternion.Identity);
        var failures = 0;
        broken.Completed += op => { if (!op.Succeeded) failures++; };
        remote.Completed += op => { if (!op.Succeeded) failures++; };
        Assert.True(t.Ctx.RunUntil(() => broken.IsDone && remote.IsDone));
        Assert.Equal(2, failures);
        Assert.Contains("no mesh", broken.Error);
        Assert.Null(remote.Result);
        // A failed creation must leave no half-made object in the scene.
        Assert.Empty(t.Ctx.Scenes.Active.Roots);
        // The value -1 marks an unknown key, apart from 0, which means nothing is left to fetch.
        Assert.Equal(-1, c.GetDownloadSize("Nope"));
    }

    [Fact]
    public void RemoteFileIsServedFromTheCache()
    {
        using var t = new TestEngine();
        var c = Content(t);
        File.WriteAllText(Path.Combine(c.SourceDir, "track1.wav"), "RIFF....");
        c.RegisterFile("Track1", "track1.wav", remote: true);
        // The eight ASCII characters written above take eight bytes. The path given by LoadFile
        // must then lie in the cache, not in the source folder.
        Assert.Equal(8, c.GetDownloadSize("Track1"));
        var op = c.LoadFile("Track1");
        Assert.True(t.Ctx.RunUntil(() => op.IsDone));
        Assert.True(op.Succeeded);
        Assert.StartsWith(c.CacheDir, op.Result);
        Assert.Equal("RIFF....", File.ReadAllText(op.Result!));
    }
}
