/*
 * Starts loading the content scene named by sceneReference, then polls the operation and logs its
 * progress until it is done. The operation stays in sceneHandle because UnloadScene needs it.
 */
using System.Globalization;
using CityDrive.Engine.Content;

namespace CityDrive.Game;

/// <summary>Loads and unloads one content scene from UI buttons, logging size and progress (for trying content).</summary>
public class RemoteSceneLoader : Component
{
    public string sceneReference = "";
    public ContentOperation? sceneHandle;

    public async void LoadScene()
    {
        var content = ContentSystem.Of(Context);
        // A negative size is logged as zero; 1572864 bytes show as 1.50 MB.
        long bytes = Math.Max(0, content.GetDownloadSize(sceneReference));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Download size: {0:F2} MB", bytes / 1024.0 / 1024.0));
        sceneHandle = content.LoadScene(sceneReference);
        while (!sceneHandle.IsDone)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Progress: {0:F0}%", sceneHandle.Progress * 100));
            await NextFrame();
        }
        if (sceneHandle.Succeeded) Log.Info("Scene loaded!");
        else Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed: {0}", sceneHandle.Error));
    }

    /// <summary>
    /// Acts only on a load that succeeded; clearing the handle makes a repeated call do nothing.
    /// </summary>
    public void UnloadScene()
    {
        if (sceneHandle is not { Succeeded: true } handle) return;
        ContentSystem.Of(Context).UnloadScene(handle);
        sceneHandle = null;
    }

    /// <summary>
    /// The task completes when the current synchronization context runs the posted callback, so the
    /// polling loop yields to that context between checks.
    /// </summary>
    private static Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        SynchronizationContext.Current?.Post(_ => tcs.SetResult(), null);
        return tcs.Task;
    }
}
