using System.Text.Json;
using CityDrive.Engine.Net;

namespace CityDrive.Game.Online;

/// <summary>
/// The boot-time cloud sync: after the splash's wait it restores the save files on a first run when the store
/// holds them, uploads them otherwise or after <see cref="saveHour"/> hours, and then loads the next scene.
/// From its creation until it ends the global record is not read from disk (<see cref="KsData.SyncRunning"/>),
/// so a restored "Global Data" is the one the game loads.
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

    private bool _holdsRecord;

    // At creation, so no hook of the scene that holds the sync (its scene-loaded listeners run later) reads the record first.
    protected override void Awake()
    {
        KsData.BeginSync();
        _holdsRecord = true;
    }

    protected override void OnDestroy() => ReleaseRecord();

    private void ReleaseRecord()
    {
        if (!_holdsRecord) return;
        _holdsRecord = false;
        KsData.EndSync();
    }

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
        ReleaseRecord();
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

            // The marker is the moment of the last backup: written only when this start restored, uploaded,
            // or made the first decision, so players who start every day still get a backup every saveHour hours.
            bool settled, writeMarker;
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
                settled = has == CloudSaveManager.DataOutcome.Yes ? await LoadCloud() : await Upload() != UploadResult.Failed;
                writeMarker = settled;
            }
            else
            {
                double hours;
                try { hours = (Context.Clock.Now - JsonSaveSystem.LoadData<CloudSaveInfo>(InfoKey).LastSaveTime).TotalHours; }
                catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
                {
                    // This install has synced before, so its own files are the ones to back up.
                    Log.Warning("[CloudSave] \"" + InfoKey + "\" could not be read (" + e.Message + "); uploading now.");
                    JsonSaveSystem.SetAside(InfoKey, e.Message);
                    hours = double.PositiveInfinity;
                }
                var result = hours > saveHour ? await Upload() : UploadResult.NothingDue;
                settled = result != UploadResult.Failed;
                writeMarker = result == UploadResult.Uploaded;
            }
            if (IsDestroyed) return;
            if (!settled)
            {
                Log.Warning("[CloudSave] The sync did not finish; \"" + InfoKey + "\" is left as it was so the next start decides again.");
                return;
            }
            if (writeMarker) JsonSaveSystem.SaveData(InfoKey, new CloudSaveInfo { LastSaveTime = Context.Clock.Now });
        }
        catch (Exception e)
        {
            Log.Error("[CloudSave] Sync error: " + e.Message);
        }
    }

    /// <summary>Uploads every top-level JSON save file; true when nothing was due or the upload succeeded.</summary>
    public async Task<bool> SaveCloud() => await Upload() != UploadResult.Failed;

    private enum UploadResult { NothingDue, Uploaded, Failed }

    private async Task<UploadResult> Upload()
    {
        if (!Prefs.HasKey(TutorialEndedKey)) return UploadResult.NothingDue;
        var cloud = CloudSaveManager.Instance ?? throw new InvalidOperationException("no CloudSaveManager in the run");
        Log.Info("Saving Cloud");
        var files = new DirectoryInfo(Context.Data.Path).GetFiles("*", SearchOption.TopDirectoryOnly);
        Array.Sort(files, (a, b) => StringComparer.Ordinal.Compare(a.Name, b.Name));
        foreach (var file in files)
        {
            string slot = SlotNameOf(file.Name);
            if (IsExcepted(slot) || !IsSafeSlotName(slot)) continue;
            // Links and special files (pipes, devices) have no size; reading one could block or leave the folder.
            if (file.LinkTarget is not null || file.Length == 0)
            {
                Log.Warning("[CloudSave] '" + LogText.Clip(slot) + "' is a link, an empty file or not a regular file; left out of the upload.");
                continue;
            }
            if (!JsonSaveSystem.IsJson(file.FullName)) continue;
            string text = File.ReadAllText(file.FullName);
            if (!ParsesAsJson(text))
            {
                Log.Warning("[CloudSave] '" + LogText.Clip(slot) + "' is not valid JSON; left out of the upload.");
                continue;
            }
            Log.Info("adding" + slot + " : " + LogText.Clip(text));
            cloud.SetSlotRaw(slot, text);
        }
        if (cloud.GetLocalSlotNames().Count == 0) return UploadResult.NothingDue;
        Log.Info("Cloud Saving");
        bool ok = await cloud.SaveAllSlots();
        Log.Info(ok ? "Cloud Saved" : "Cloud Save Failed");
        return ok ? UploadResult.Uploaded : UploadResult.Failed;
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
        var plan = new List<(string slot, string path, string text)>();
        foreach (var slot in cloud.GetLocalSlotNames())
        {
            if (IsExcepted(slot)) continue;
            string? path = SafePathOf(slot);
            if (path is null)
            {
                Log.Warning("[CloudSave] Slot '" + LogText.Clip(slot, 200) + "' is not a plain file name; not restored.");
                continue;
            }
            if (IsBookkeeping(slot))
            {
                Log.Info("[CloudSave] Slot '" + slot + "' is this installation's own bookkeeping; not restored.");
                continue;
            }
            if (slot == cloud.LastLoadDamagedSlot)
            {
                Log.Warning("[CloudSave] Slot '" + slot + "' is not a JSON object or array; not restored.");
                continue;
            }
            plan.Add((slot, path, cloud.GetSlotRaw(slot) ?? ""));
        }
        // The file work runs off the main thread, so the splash keeps drawing however slow the disk is.
        var data = Context.Data;
        bool allWritten = await Task.Run(() => WriteSlots(data, plan));
        if (KsData.IsLoaded)
        {
            // Something read the record before the sync began; the next scene must see the restored one.
            KsData.Forget();
            Log.Warning("[CloudSave] \"" + KsData.SavePath + "\" was read before the restore; it is read again from the restored file.");
        }
        return allWritten;
    }

    private static bool WriteSlots(DataFolder data, List<(string slot, string path, string text)> plan)
    {
        bool allWritten = true;
        foreach (var (slot, path, text) in plan)
        {
            if (!ParsesAsJson(text))
            {
                Log.Warning("[CloudSave] Slot '" + slot + "' is not a JSON object or array; not restored.");
                continue;
            }
            try
            {
                // The local file this slot replaces is kept, so a restore never loses the player's own progress.
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
                if (File.Exists(path) && !SameBytes(path, bytes) && data.KeepAside(path, "replaced by the cloud restore") is null)
                {
                    allWritten = false;
                    continue;
                }
                data.WriteAtomic(path, bytes);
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

    private static bool SameBytes(string path, byte[] bytes)
    {
        try { return File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Whether a slot or file name is on the exception list, compared on the name as the loaders open it, with
    /// and without ".json" and without case (the desktop file systems of Windows and macOS ignore it).
    /// </summary>
    private bool IsExcepted(string name)
    {
        if (exceptionFiles is null) return false;
        string stem = SlotNameOf(name);
        foreach (var e in exceptionFiles)
            if (e is not null && string.Equals(SlotNameOf(e), stem, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Files the game writes for its own bookkeeping, which a bundle must never replace: the sync marker (this
    /// installation's own state), the backend's cache, the start's write probe (".write-test-*") and other
    /// hidden or "~" names, which no save file of the game has.
    /// </summary>
    public static bool IsBookkeeping(string name)
    {
        if (name.Length == 0) return false;
        if (name[0] is '.' or '~' || name[^1] == '~') return true;
        string stem = SlotNameOf(name);
        return string.Equals(stem, InfoKey, StringComparison.OrdinalIgnoreCase)
            || string.Equals(stem, SlotNameOf(GameBackendSystem.GameBackend.CacheFileName), StringComparison.OrdinalIgnoreCase);
    }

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
