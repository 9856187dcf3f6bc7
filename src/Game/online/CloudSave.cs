using System.Text.Json;
using CityDrive.Engine.Net;

namespace CityDrive.Game.Online;

/// <summary>
/// The boot-time cloud sync: after the splash's wait it restores the save files on a first run when the store
/// holds them, uploads them otherwise or after <see cref="saveHour"/> hours, and then loads the next scene.
/// Nothing here reads the global record, so a restored "Global Data" is the one the game loads.
/// </summary>
public class CloudSave : Component
{
    public const string InfoKey = "CloudSyncInfo";
    public const string TutorialEndedKey = "Toturial Has Ended";
    public const float StartWaitSeconds = 2f;
    public const int MaxSlotNameLength = 200;

    public int saveHour = 24;
    public string nextScene = "";
    /// <summary>The backend refetches its own state, so its cache never travels.</summary>
    public string[] exceptionFiles = ["game_backend_cache"];

    /// <summary>True once the sync has ended and the next scene was asked for.</summary>
    public bool Done { get; private set; }

    protected override void Start() => StartRoutine(StartSequence());

    private IEnumerator<object?> StartSequence()
    {
        yield return Wait.RealSeconds(StartWaitSeconds);
        var sync = SyncAsync();
        yield return Wait.ForTask(sync);
        if (!IsDestroyed) NextScene();
    }

    public void NextScene()
    {
        Done = true;
        Context.Scenes.Load(nextScene);
    }

    private async Task SyncAsync()
    {
        try
        {
            var cloud = CloudSaveManager.Instance ?? throw new InvalidOperationException("no CloudSaveManager in the run");
            if (!cloud.IsConfigured)
            {
                Log.Info("[CloudSave] " + CloudSaveManager.NotConfigured + " Going on without a cloud sync.");
                return;
            }
            if (!await cloud.Ping())
            {
                Log.Info("Couldn't connect to CloudSave");
                return;
            }
            if (IsDestroyed) return;
            Log.Info("Connected to Worker");

            bool settled;
            if (!JsonSaveSystem.DataExist(InfoKey))
            {
                var has = await cloud.HasAnyDataOutcome();
                if (IsDestroyed) return;
                // Not knowing whether the store holds this device's saves is no reason to overwrite them.
                if (has == CloudSaveManager.DataOutcome.Failed)
                {
                    Log.Warning("[CloudSave] Could not ask the store for data; trying again at the next start.");
                    return;
                }
                settled = has == CloudSaveManager.DataOutcome.Yes ? await LoadCloud() : await SaveCloud();
            }
            else
            {
                double hours;
                try { hours = (Context.Clock.Now - JsonSaveSystem.LoadData<CloudSaveInfo>(InfoKey).LastSaveTime).TotalHours; }
                catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException)
                {
                    // This install has synced before, so its own files are the ones to back up.
                    Log.Warning("[CloudSave] \"" + InfoKey + "\" could not be read (" + e.Message + "); uploading now.");
                    hours = double.PositiveInfinity;
                }
                settled = hours > saveHour ? await SaveCloud() : true;
            }
            if (IsDestroyed) return;
            if (!settled)
            {
                Log.Warning("[CloudSave] The sync did not finish; \"" + InfoKey + "\" is left as it was so the next start decides again.");
                return;
            }
            JsonSaveSystem.SaveData(InfoKey, new CloudSaveInfo { LastSaveTime = Context.Clock.Now });
        }
        catch (Exception e)
        {
            Log.Error("[CloudSave] Sync error: " + e.Message);
        }
    }

    /// <summary>Uploads every top-level JSON save file; true when nothing was due or the upload succeeded.</summary>
    public async Task<bool> SaveCloud()
    {
        if (!Prefs.HasKey(TutorialEndedKey)) return true;
        var cloud = CloudSaveManager.Instance ?? throw new InvalidOperationException("no CloudSaveManager in the run");
        Log.Info("Saving Cloud");
        int added = 0;
        var files = Directory.GetFiles(Context.Data.Path, "*", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string slot = SlotNameOf(Path.GetFileName(file));
            if (IsExcepted(slot) || !IsSafeSlotName(slot) || !JsonSaveSystem.IsJson(file)) continue;
            string text = File.ReadAllText(file);
            if (!ParsesAsJson(text))
            {
                Log.Warning("[CloudSave] '" + LogText.Clip(slot) + "' is not valid JSON; left out of the upload.");
                continue;
            }
            Log.Info("adding" + slot + " : " + LogText.Clip(text));
            cloud.SetSlotRaw(slot, text);
            added++;
        }
        if (cloud.GetLocalSlotNames().Count == 0) return true;
        Log.Info("Cloud Saving");
        bool ok = await cloud.SaveAllSlots();
        Log.Info(ok ? "Cloud Saved" : "Cloud Save Failed");
        return ok;
    }

    /// <summary>Restores the device's bundle into the data folder; false when the download failed (a missing bundle is not a failure).</summary>
    public async Task<bool> LoadCloud()
    {
        var cloud = CloudSaveManager.Instance ?? throw new InvalidOperationException("no CloudSaveManager in the run");
        Log.Info("Loading Cloud");
        Prefs.SetInt(TutorialEndedKey, 1);
        Prefs.Save();
        var outcome = await cloud.LoadAllSlotsOutcome();
        if (outcome == CloudSaveManager.LoadOutcome.Failed) return false;
        bool allWritten = true;
        foreach (var slot in cloud.GetLocalSlotNames())
        {
            if (IsExcepted(slot)) continue;
            string text = cloud.GetSlotRaw(slot) ?? "";
            string? path = SafePathOf(slot);
            if (path is null)
            {
                Log.Warning("[CloudSave] Slot '" + LogText.Clip(slot, 200) + "' is not a plain file name; not restored.");
                continue;
            }
            if (!ParsesAsJson(text) || slot == cloud.LastLoadDamagedSlot)
            {
                Log.Warning("[CloudSave] Slot '" + slot + "' is not a JSON object or array; not restored.");
                continue;
            }
            try
            {
                Context.Data.WriteAtomic(path, text);
                Log.Info(slot + " : " + LogText.Clip(text));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("[CloudSave] Could not restore '" + slot + "': " + e.Message);
                allWritten = false;
            }
        }
        return allWritten;
    }

    private bool IsExcepted(string slot) => exceptionFiles is not null && Array.IndexOf(exceptionFiles, slot) >= 0;

    /// <summary>The slot name of a file: its name without a trailing ".json".</summary>
    public static string SlotNameOf(string fileName) =>
        fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? fileName[..^5] : fileName;

    private static readonly HashSet<string> s_reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM¹", "COM²", "COM³",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT¹", "LPT²", "LPT³",
    };

    /// <summary>A name that is one ordinary file on every desktop system.</summary>
    public static bool IsSafeSlotName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxSlotNameLength) return false;
        if (!JsonSaveSystem.IsPlainName(name)) return false;
        if (name.EndsWith('.') || name.EndsWith(' ') || char.IsWhiteSpace(name[^1]) || char.IsWhiteSpace(name[0])) return false;
        foreach (char c in name)
            if (c is '<' or '>' or '"' or '|' or '?' or '*' or '/' or '\\' or ':' || char.IsControl(c)) return false;
        string stem = name.Split('.')[0].TrimEnd();
        return !s_reserved.Contains(stem);
    }

    /// <summary>The file a slot restores to, or none when the name could leave the data folder or clash with a folder.</summary>
    private string? SafePathOf(string slot)
    {
        if (!IsSafeSlotName(slot)) return null;
        string path = Path.GetFullPath(Path.Combine(Context.Data.Path, slot));
        if (!Context.Data.Contains(path) || !string.Equals(Path.GetDirectoryName(path), Context.Data.Path.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)) return null;
        if (Directory.Exists(path)) return null;
        return path;
    }

    private static bool ParsesAsJson(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind is JsonValueKind.Object or JsonValueKind.Array;
        }
        catch (JsonException) { return false; }
    }
}
