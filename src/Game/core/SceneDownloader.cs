using System.Globalization;
using CityDrive.Engine.Content;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A bought city's marker: only the file "City Bought" + scene name existing counts.</summary>
[Serializable]
public class CityBought
{
}

/// <summary>
/// One city card: you-are-here for the city the player is in, else a download button with the size when a bought
/// (or free) city still has content to fetch, a play button when nothing needs fetching, and a buy button otherwise.
/// </summary>
public class SceneDownloader : Component
{
    public const string SaveName = "City Bought";
    // The same with a left-to-right mark before the number: after Persian letters the bidi rules put the sign on the
    // number's left ("%9"); the mark keeps "9%" as it is written.
    private static readonly string ShownDownloadingFormat = CityCardTexts.DownloadingFormat.Replace("{0", "\u200E{0", StringComparison.Ordinal);

    public SceneData sceneData = new();
    public int price;
    public SceneObject? downloadPanel;
    public SceneObject? playScenePanel;
    public SceneObject? downloadBarPanel;
    public SceneObject? youAreHerePanel;
    public SceneObject? buyPanel;
    public Image? downloadBar;
    public Label? downloadText;
    public Label? priceInfo;

    private bool _downloading;

    protected override void Start() => UpdateUi();

    public static string MarkerName(string sceneName) => SaveName + sceneName;

    /// <summary>Whether the key still has content to fetch, and its size in whole megabytes (below one reads 0).</summary>
    public static (bool downloadable, int megabytes) IsDownloadable(object key)
    {
        long bytes = ContentSystem.Of(EngineContext.Current).GetDownloadSize(key?.ToString() ?? "");
        if (bytes < 0) throw new InvalidOperationException($"no content under '{key}'");
        return (bytes > 0, (int)(bytes / 1024f / 1024f));
    }

    /// <summary>The card refresh.</summary>
    public void UpdateUi()
    {
        foreach (var p in Panels()) p?.SetActive(false);
        string scene = sceneData.SceneName;
        if (Context.Scenes.Active.Name == scene)
        {
            youAreHerePanel?.SetActive(true);
            return;
        }
        if (JsonSaveSystem.DataExist(MarkerName(scene)) || price == 0)
        {
            // A built-in scene ships with the game: the content system has nothing of it to size or fetch, and
            // asking would leave the card without a button (no way back to the main city).
            if (!sceneData.Addressable)
            {
                playScenePanel?.SetActive(true);
                return;
            }
            (bool downloadable, int mb) size;
            try { size = IsDownloadable(scene); }
            catch (Exception e) when (e is InvalidOperationException or IOException)
            {
                Log.Error($"[SceneDownloader] size of '{scene}' could not be asked: {e.Message}");
                return;
            }
            if (size.downloadable) downloadPanel?.SetActive(true);
            else playScenePanel?.SetActive(true);
            if (downloadText is not null) downloadText.Text = CityCardTexts.DownloadText + size.mb.ToString(CultureInfo.InvariantCulture) + CityCardTexts.MegabytesText;
            return;
        }
        buyPanel?.SetActive(true);
        if (priceInfo is not null) priceInfo.Text = SharedTexts.Buy + price.ToString(CultureInfo.InvariantCulture);
    }

    private SceneObject?[] Panels() => [downloadPanel, playScenePanel, downloadBarPanel, youAreHerePanel, buyPanel];

    public void Buy() => StartRoutine(Buying());

    private IEnumerator<object?> Buying()
    {
        if (!KsData.SetPurchase(price))
        {
            Notify(1, SharedTexts.NotEnoughBalance);
            yield break;
        }
        Notify(0, CityCardTexts.BoughtText);
        JsonSaveSystem.SaveData(MarkerName(sceneData.SceneName), new CityBought());
        yield return Wait.Seconds(0.2f);
        UpdateUi();
    }

    public void Download()
    {
        // A second press while fetching would only start a second watcher of the same transfer.
        if (_downloading) return;
        StartRoutine(Downloading());
    }

    private IEnumerator<object?> Downloading()
    {
        _downloading = true;
        downloadPanel?.SetActive(true);
        var content = ContentSystem.Of(Context);
        var op = content.Download(sceneData.SceneName);
        while (!op.IsDone)
        {
            ShowProgress(op.Progress);
            yield return null;
        }
        ShowProgress(op.Progress);
        bool ok = op.Succeeded;
        content.Release(op);
        _downloading = false;
        Notify(ok ? 0 : 1, ok ? CityCardTexts.DownloadedText : CityCardTexts.DownloadFailedText);
        UpdateUi();
    }

    private void ShowProgress(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        if (downloadText is not null) downloadText.Text = string.Format(CultureInfo.InvariantCulture, ShownDownloadingFormat, share * 100f);
        if (downloadBar is not null) downloadBar.FillAmount = share;
    }

    public void LoadScene()
    {
        Analytics.LogEvent("Scene " + sceneData.SceneName);
        var target = new SceneData(sceneData.SceneName, sceneData.Addressable);
        if (SceneController.Instance is { IsDestroyed: false } sc)
        {
            sc.LoadScene(target);
            sc.SaveScene(target);
            return;
        }
        // A city started alone has no scene controller: record the city and go there directly.
        JsonSaveSystem.SaveData(SceneController.CurSceneSaveKey, target);
        if (target.Addressable) ContentSystem.Of(Context).LoadScene(target.SceneName);
        else Context.Scenes.Load(target.SceneName);
    }

    private static void Notify(int type, string text) =>
        Qel_Notification.Notif(new Qel_Notification_Message(type, 2, text, "", null, null, null));
}
