using CityDrive.Engine.Content;
using CityDrive.Game;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.Boot;
using CityDrive.Game.Scenes.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

public class SceneFlowTests
{
    /// <summary>
    /// Half a second, or 30 frames at the 60 a second used below.
    /// </summary>
    private const float Wait = 0.5f;

    /// <summary>Registers a start scene with the controller, a loading scene and two cities; loads the start scene.</summary>
    private static void Boot(TestEngine t, string defaultCity = "CityA")
    {
        // A test that needs a saved scene must write it before calling Boot, as the controller
        // reads the file when it starts. DontDestroyOnLoad keeps the controller alive when the
        // loading scene replaces this one.
        t.Ctx.Scenes.Register("Start", _ =>
        {
            var o = new SceneObject("controller");
            o.AddComponent<SceneController>(c => { c.SceneData = new SceneData(defaultCity, false); c.LoadingSceneName = "Loading"; c.LoadingWait = Wait; });
            o.AddComponent<DontDestroyOnLoad>();
        });
        t.Ctx.Scenes.Register("Loading", _ => new SceneObject("loading screen"));
        t.Ctx.Scenes.Register("CityA", _ => new SceneObject("a"));
        t.Ctx.Scenes.Register("CityB", _ => new SceneObject("b"));
        t.Ctx.Scenes.Load("Start");
    }

    private static string Active(TestEngine t) => t.Ctx.Scenes.Active.Name;
    /// <summary>
    /// The same file that JsonSaveSystem writes under the key "CurrentScene".
    /// </summary>
    private static string CurrentScenePath(TestEngine t) => Path.Combine(t.DataDir, "CurrentScene");

    [Fact]
    public void FirstRunWritesTheDefaultAndGoesThroughLoadingAfterTheWait()
    {
        using var t = new TestEngine();
        Boot(t);
        t.Step(3);
        Assert.Equal("Loading", Active(t));
        Assert.Equal("{\"SceneName\":\"CityA\",\"Addressable\":false}", File.ReadAllText(CurrentScenePath(t)));
        // 30 - 3 = 27 more frames. The wait starts only when the loading scene is up, so 30 frames
        // after boot it is still showing.
        t.Step((int)(Wait * 60) - 3);
        Assert.Equal("Loading", Active(t));
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "CityA", 30));
        Assert.NotNull(SceneObject.FindFirst<SceneController>()); // kept alive across loads
        // Each scene says when its first frame was drawn; the target's time counts from the switch's start.
        t.Step();
        var ready = t.Ctx.Log.Lines.Select(l => l.text).Where(l => l.StartsWith("[Scene] ", StringComparison.Ordinal)).ToList();
        // One line each for the start scene, the loading scene and the city, in that order.
        Assert.Equal(3, ready.Count);
        Assert.Matches(@"^\[Scene\] 'Loading' ready in \d+ ms$", ready[1]);
        Assert.Matches(@"^\[Scene\] 'CityA' ready in \d+ ms$", ready[2]);
    }

    [Fact]
    public void TheGamesLoadingScreenShowsNoLongerThanTheLoadingTakes()
    {
        using var t = new TestEngine();
        GameSetup.RegisterScenes(t.Ctx);
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        JsonSaveSystem.SaveData("CurrentScene", new SceneData(CityScenes.Garage, false));
        t.Ctx.Scenes.Load(BootScenes.Start);
        // Bounds the game's real wait, so that nobody can lengthen the loading screen unnoticed. A
        // wait of 0.25 s gives 2 + 15 + 4 = 21 frames for the whole way.
        Assert.InRange(BootScenes.LoadingWait, 0.1f, 0.3f);
        // The start scene, the loading scene, its wait, and the target built on the frame after.
        int frames = 2 + (int)MathF.Ceiling(BootScenes.LoadingWait * 60) + 4;
        Assert.True(t.Ctx.RunUntil(() => Active(t) == CityScenes.Garage, frames));
        t.Step();
        Assert.True(t.Ctx.Log.Contains($"[Scene] '{CityScenes.Garage}' ready in "));
    }

    [Fact]
    public void SavedCityIsResumed()
    {
        using var t = new TestEngine();
        // Saved before Boot and different from the default CityA, so arriving in CityB proves that
        // the file was used.
        JsonSaveSystem.SaveData("CurrentScene", new SceneData("CityB", false));
        Boot(t);
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "CityB", 120));
    }

    /// <summary>
    /// Text cut short, a valid record with an empty name, and a JSON null. All three lead to the
    /// default city and a rewritten file.
    /// </summary>
    [Theory]
    [InlineData("{\"SceneName\":")]
    [InlineData("{\"SceneName\":\"\",\"Addressable\":false}")]
    [InlineData("null")]
    public void UnreadableOrEmptyCurrentSceneCountsAsMissing(string text)
    {
        using var t = new TestEngine();
        File.WriteAllText(CurrentScenePath(t), text);
        Boot(t);
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "CityA", 120));
        Assert.Equal("{\"SceneName\":\"CityA\",\"Addressable\":false}", File.ReadAllText(CurrentScenePath(t)));
        // The damaged bytes are kept; a record that parses but names no scene holds nothing to keep.
        string aside = Path.Combine(t.DataDir, "aside");
        // The folder may not exist when nothing was set aside, which counts as no files.
        var kept = Directory.Exists(aside) ? Directory.GetFiles(aside) : [];
        // Only the record with an empty name leaves nothing behind; for the other two, exactly one
        // file must hold the original text.
        if (text.StartsWith("{\"SceneName\":\"\"", StringComparison.Ordinal)) Assert.Empty(kept);
        else Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));
    }

    [Fact]
    public void SetOnTheActiveSceneReloadsItAndLeavesCurrentSceneByteIdentical()
    {
        using var t = new TestEngine();
        Boot(t);
        t.Ctx.RunUntil(() => Active(t) == "CityA", 120);
        byte[] before = File.ReadAllBytes(CurrentScenePath(t));
        // Kept so that the reload can be proved: the city has the same name afterwards, but its
        // object must be a new one.
        var firstObject = SceneObject.Find("a");
        ChangeScene.Set("CityA");
        t.Step();
        Assert.Equal("Loading", Active(t));
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "CityA", 120));
        Assert.NotSame(firstObject, SceneObject.Find("a"));
        // Compared as bytes, so even a rewrite with different formatting would fail.
        Assert.Equal(before, File.ReadAllBytes(CurrentScenePath(t)));
    }

    [Fact]
    public void LoadingSceneReachedAnotherWayStillStartsTheTargetLoad()
    {
        using var t = new TestEngine();
        Boot(t);
        t.Ctx.RunUntil(() => Active(t) == "CityA", 120);
        // Goes to the loading scene directly, without giving the controller a target. The
        // controller must notice the scene and load the current city again.
        t.Ctx.Scenes.Load("Loading");
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "CityA", 120));
    }

    [Fact]
    public void UnknownTargetLoadsTheDefaultCityAndKeepsCurrentScene()
    {
        using var t = new TestEngine();
        // No scene or content has this name. The player gets the default city, but the file keeps
        // the saved name.
        JsonSaveSystem.SaveData("CurrentScene", new SceneData("Atlantis", false));
        Boot(t);
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "CityA", 120));
        Assert.Contains("Atlantis", File.ReadAllText(CurrentScenePath(t)));
        Assert.True(t.Ctx.Log.Contains("'Atlantis' is neither built in nor content"));
    }

    [Fact]
    public void UnknownDefaultLogsOneErrorAndDoesNotLoop()
    {
        using var t = new TestEngine();
        Boot(t, defaultCity: "Nowhere");
        // 300 frames are 5 s, ten times the wait, so a controller that kept retrying would log the
        // error more than once.
        t.Step(300);
        Assert.Equal("Loading", Active(t));
        Assert.Equal(1, t.Ctx.Log.Count("cannot be loaded either"));
    }

    [Fact]
    public void ContentSceneIsFetchedAndLoadedByKey()
    {
        using var t = new TestEngine();
        var content = ContentSystem.Of(t.Ctx);
        // The size makes the scene count as not yet downloaded, and the saved record marks it as
        // addressable, so it is loaded through the content system. Afterwards the remaining size
        // is 0.
        content.RegisterScene("RemoteCity", _ => new SceneObject("remote"), downloadSize: 5_000_000);
        JsonSaveSystem.SaveData("CurrentScene", new SceneData("RemoteCity", true));
        Boot(t);
        Assert.True(t.Ctx.RunUntil(() => Active(t) == "RemoteCity", 300));
        Assert.Equal(0, content.GetDownloadSize("RemoteCity"));
    }

    [Fact]
    public void TwoEnginesSideBySideEachSwitchOnlyTheirOwnScenes()
    {
        using var a = new TestEngine();
        Boot(a);
        using var b = new TestEngine();
        Boot(b);
        // RunUntil steps b, and the condition steps a as a side effect, so both engines advance
        // together.
        Assert.True(b.Ctx.RunUntil(() => { a.Step(); return Active(a) == "CityA" && Active(b) == "CityA"; }, 60));

        // Asked from a frame of the first engine (the second one's controller woke last), as the game's buttons do
        // through the static controller.
        a.Ctx.MakeCurrent();
        new SceneObject("caller").AddComponent<RemoteSceneLoaderTests.Starter>(s => s.Go = () => SceneController.Instance!.LoadScene("CityB", false));
        // The roles are swapped: a is run and b is stepped by the condition, giving b the chance
        // to switch wrongly before it is checked.
        Assert.True(a.Ctx.RunUntil(() => { b.Step(); return Active(a) == "CityB"; }, 60));
        Assert.Equal("CityA", Active(b));
        Assert.Equal("CityA", b.Ctx.Scenes.FindFirst<SceneController>()!.SceneData.SceneName);
    }
}

public class RemoteSceneLoaderTests
{
    [Theory]
    [InlineData(false, "Scene loaded!")]
    [InlineData(true, "Failed: Download of 'Far' failed")]
    public void LogsSizeProgressAndTheOutcome(bool fail, string last)
    {
        using var t = new TestEngine();
        var content = ContentSystem.Of(t.Ctx);
        // 3 * 1024 * 1024 bytes, which the log must show as "3.00 MB" with a megabyte of 1024 *
        // 1024.
        content.RegisterScene("Far", _ => new SceneObject("far"), downloadSize: 3 * 1024 * 1024);
        if (fail) content.FailingKeys.Add("Far");
        var loader = new SceneObject("loader").AddComponent<RemoteSceneLoader>(l => l.sceneReference = "Far");
        // The loaded scene replaces the current one, so without this the loader would be destroyed
        // before it could report the outcome.
        SceneObject.DontDestroyOnLoad(loader.SceneObject);
        new SceneObject("caller").AddComponent<Starter>(s => s.Go = loader.LoadScene);
        // The pattern is false while the handle is null, so this waits for the load first to begin
        // and then to finish, whether or not it succeeds.
        Assert.True(t.Ctx.RunUntil(() => loader.sceneHandle is { IsDone: true }, 600));
        // The handle can be done before the loader has logged the result; two frames give it time.
        t.Step(2);
        var lines = t.Ctx.Log.Lines.Select(l => l.text).ToList();
        Assert.Contains("Download size: 3.00 MB", lines);
        Assert.Contains("Progress: 0%", lines);
        Assert.Equal(last, lines.Last(l => l.StartsWith("Scene loaded") || l.StartsWith("Failed")));
    }

    [Fact]
    public void UnloadTakesTheSceneDownAndReleasesTheHandle()
    {
        using var t = new TestEngine();
        var content = ContentSystem.Of(t.Ctx);
        content.RegisterScene("Far", _ => new SceneObject("far"));
        var loader = new SceneObject("loader").AddComponent<RemoteSceneLoader>(l => l.sceneReference = "Far");
        SceneObject.DontDestroyOnLoad(loader.SceneObject);
        new SceneObject("caller").AddComponent<Starter>(s => s.Go = loader.LoadScene);
        Assert.True(t.Ctx.RunUntil(() => loader.sceneHandle is { IsDone: true }, 600));
        t.Step(2);
        // Held separately because unloading clears the loader's field, and the test still has to
        // see that the handle was released.
        var handle = loader.sceneHandle!;
        Assert.Equal("Far", t.Ctx.Scenes.Active.Name);

        loader.UnloadScene();
        t.Step(2);
        Assert.Null(loader.sceneHandle);
        Assert.False(handle.IsValid);
        Assert.NotEqual("Far", t.Ctx.Scenes.Active.Name);
        // The scene's object must be gone as well, not just the active scene changed.
        Assert.Null(t.Ctx.Scenes.FindByName("far"));
    }

    /// <summary>
    /// Runs an action from Start, so the call under test happens inside an engine frame, as it
    /// would from game code. With no action set it does nothing.
    /// </summary>
    internal class Starter : Component
    {
        public Action? Go;
        protected override void Start() => Go?.Invoke();
    }
}
