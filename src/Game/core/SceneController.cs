using System.Text.Json;
using CityDrive.Engine.Content;

namespace CityDrive.Game;

/// <summary>Moves between scenes through the loading scene and resumes the city recorded in "CurrentScene".</summary>
public class SceneController : Component
{
    public const string CurSceneSaveKey = "CurrentScene";
    // Per engine context, like every shared service: a controller of one run (or test) never serves another.
    private sealed class Shared { public SceneController? instance; }
    private static Shared S => EngineContext.Current.GetService(() => new Shared());

    public static SceneController? Instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    public SceneData SceneData = new("City", false);
    public string LoadingSceneName = "Loading";
    public float LoadingWait = 0.3f;

    private SceneData _default = new("City", false);
    private bool _subscribed;
    // When the player asked for the switch: the target's ready line counts the whole wait.
    private long _asked;

    protected override void Awake()
    {
        Instance = this;
        // Copied before Start and LoadScene replace SceneData, so the configured scene remains
        // available as the fallback.
        _default = new SceneData(SceneData.SceneName, SceneData.Addressable);
    }

    protected override void Start()
    {
        SceneData = ReadSaved() ?? WriteDefault();
        LoadScene(SceneData);
        if (!_subscribed)
        {
            Context.Scenes.SceneLoaded += OnSceneLoaded;
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Context.Scenes.SceneLoaded -= OnSceneLoaded;
        // The test leaves Instance alone when another controller has since taken it.
        if (Instance == this) Instance = null;
    }

    /// <summary>The saved record, or null when it is missing, unreadable or names no scene.</summary>
    internal static SceneData? ReadSaved()
    {
        if (!JsonSaveSystem.DataExist(CurSceneSaveKey)) return null;
        try
        {
            var saved = JsonSaveSystem.LoadData<SceneData>(CurSceneSaveKey);
            if (!string.IsNullOrWhiteSpace(saved.SceneName)) return saved;
            Log.Warning($"[SceneController] \"{CurSceneSaveKey}\" names no scene; using the default");
        }
        catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
        {
            Log.Warning($"[SceneController] \"{CurSceneSaveKey}\" could not be read ({e.Message}); using the default");
            // Kept for the player like any damaged save; a record that parses but names no scene is plainly replaced.
            JsonSaveSystem.SetAside(CurSceneSaveKey, e.Message);
        }
        return null;
    }

    /// <summary>
    /// Start calls this before any saved record has replaced SceneData, so it still holds the
    /// configured scene. If the old entry is held, SaveData skips the write and the default serves
    /// this run only.
    /// </summary>
    private SceneData WriteDefault()
    {
        var d = new SceneData(SceneData.SceneName, SceneData.Addressable);
        SaveScene(d);
        return d;
    }

    public void LoadScene(string sceneName, bool addressable) => LoadScene(new SceneData(sceneName, addressable));

    public void LoadScene(SceneData sceneData)
    {
        SceneData = sceneData;
        _asked = System.Diagnostics.Stopwatch.GetTimestamp();
        Context.Scenes.Load(LoadingSceneName);
    }

    public void SaveScene(string sceneName, bool addressable) => SaveScene(new SceneData(sceneName, addressable));

    public void SaveScene(SceneData sceneData) => JsonSaveSystem.SaveData(CurSceneSaveKey, sceneData);

    private void OnSceneLoaded(Scene scene)
    {
        // Other scenes are ignored, the target included; reacting to its arrival would start the
        // load again.
        if (scene.Name == LoadingSceneName) StartRoutine(LoadTarget());
    }

    private IEnumerator<object?> LoadTarget()
    {
        yield return Wait.Seconds(LoadingWait);
        var target = SceneData;
        if (!Exists(target))
        {
            // An unknown target would leave the player on the loading screen for good.
            Log.Error($"[SceneController] scene '{target.SceneName}' is neither built in nor content; loading '{_default.SceneName}'");
            if (!Exists(_default) || SameScene(target, _default))
            {
                Log.Error($"[SceneController] default scene '{_default.SceneName}' cannot be loaded either");
                yield break;
            }
            target = _default;
        }
        if (_asked != 0) Context.Scenes.TimeNextLoadFrom(_asked);
        if (target.Addressable) ContentSystem.Of(Context).LoadScene(target.SceneName);
        else Context.Scenes.LoadAsync(target.SceneName);
    }

    /// <summary>
    /// The flag decides where to look: a built-in scene marked addressable is sought only among the
    /// content scenes.
    /// </summary>
    private bool Exists(SceneData d) =>
        d.Addressable ? ContentSystem.Of(Context).HasScene(d.SceneName) : Context.Scenes.IsBuiltIn(d.SceneName);

    /// <summary>
    /// Both fields count, since a built-in scene and a content scene may share a name.
    /// </summary>
    private static bool SameScene(SceneData a, SceneData b) => a.SceneName == b.SceneName && a.Addressable == b.Addressable;
}
