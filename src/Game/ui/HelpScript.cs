/*
 * Shows help pages by index and remembers dismissed ones in Prefs under HelpSaveName plus the
 * index. ShowHelp stores the index that CloseAndDontShowAgain later dismisses, so it has to run
 * first.
 */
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
        // Before the tutorial key exists, the open pages and currenthelpindex stay as they are.
        if (!Prefs.HasKey(TutorialEndedKey)) return;
        CloseAll();
        // Only the key's presence counts, not its value: page 2 is looked up as "In Game Help2" by
        // default.
        if (!Prefs.HasKey(HelpSaveName + index)) Page(index)?.SetActive(true);
        currenthelpindex = index;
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
