namespace CityDrive.Game;

/// <summary>In-game help pages, shown after the tutorial until the player dismisses a page for good.</summary>
public class HelpScript : Component
{
    public const string TutorialEndedKey = "Toturial Has Ended";

    public SceneObject?[] HelpUIObjects = Array.Empty<SceneObject?>();
    public int DebugIndex;
    public string HelpSaveName = "In Game Help";
    public int currenthelpindex;

    public void ShowHelp(int index)
    {
        if (!Prefs.HasKey(TutorialEndedKey)) return;
        CloseAll();
        if (!Prefs.HasKey(HelpSaveName + index) && !SeenThisRun.Of(Context).Pages.Contains(index)) Page(index)?.SetActive(true);
        currenthelpindex = index;
    }

    /// <summary>
    /// "Got it": the page stays away for the rest of this run (it came back after every ride); only "don't show
    /// again" keeps it away for good.
    /// </summary>
    public void CloseForThisRun()
    {
        SeenThisRun.Of(Context).Pages.Add(currenthelpindex);
        CloseAll();
    }

    private sealed class SeenThisRun
    {
        public readonly HashSet<int> Pages = new();
        public static SeenThisRun Of(EngineContext ctx) => ctx.GetService(() => new SeenThisRun());
    }

    public void CloseAndDontShowAgain()
    {
        Prefs.SetInt(HelpSaveName + currenthelpindex, 1);
        CloseAll();
    }

    public void CloseAll()
    {
        foreach (var p in HelpUIObjects) p?.SetActive(false);
    }

    /// <summary>
    /// Ignores the tutorial and dismissal keys, and closes no other page.
    /// </summary>
    public void ShowDebug() => Page(DebugIndex)?.SetActive(true);

    private SceneObject? Page(int index)
    {
        if (index >= 0 && index < HelpUIObjects.Length) return HelpUIObjects[index];
        Log.Error($"[HelpScript] no help page {index}");
        return null;
    }
}
