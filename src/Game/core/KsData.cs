using System.Text.Json;

namespace CityDrive.Game;

/// <summary>Static access to the one global record of the run, read from "Global Data" once.</summary>
public class KsData
{
    public static readonly string SavePath = "Global Data";

    // A purchase writes the item it bought first and its coins second, so a kill between the two writes can only
    // leave an item owned and unpaid, never coins paid for nothing: the coins go with the next save of another
    // file (the item's), or at the end of the frame, or at quit, whichever comes first.
    private sealed class Holder : IEngineSystem
    {
        public KsSubData? data;
        // Handed out while the boot's cloud sync runs: never read from or written to the file.
        public KsSubData? beforeSync;
        public int syncsRunning;
        public bool saidRead, saidWrite;
        public bool coinsOwed;
        public void EndFrame() { if (coinsOwed) SaveData(); }
        public void Shutdown() => EndFrame();
    }

    // Per engine context, so each test has its own record.
    private static Holder State => EngineContext.Current.GetService(ctx =>
    {
        var h = new Holder();
        ctx.AddSystem(h);
        return h;
    });

    /// <summary>Whether the record has been read in this run (the boot-time restore must come first).</summary>
    public static bool IsLoaded => State.data is not null;

    /// <summary>
    /// True while the boot's cloud sync runs. The record is read once per run and a restore replaces the file,
    /// so until the sync ends <see cref="Data"/> is a record of defaults that is neither read nor written.
    /// </summary>
    public static bool SyncRunning => State.syncsRunning > 0;

    /// <summary>The boot's cloud sync begins: from now until <see cref="EndSync"/> the file is left alone.</summary>
    public static void BeginSync() => State.syncsRunning++;

    public static void EndSync()
    {
        var s = State;
        if (s.syncsRunning > 0 && --s.syncsRunning == 0) s.beforeSync = null;
    }

    /// <summary>Drops the record read so far, so the next access reads the file again (after a restore replaced it).</summary>
    public static void Forget() => State.data = null;

    public static KsSubData Data
    {
        get
        {
            var s = State;
            if (s.data is not null) return s.data;
            if (s.syncsRunning > 0)
            {
                if (!s.saidRead) Log.Info($"[KsData] \"{SavePath}\" is not read until the boot's cloud sync has finished; defaults until then");
                s.saidRead = true;
                return s.beforeSync ??= new KsSubData();
            }
            if (!JsonSaveSystem.DataExist(SavePath)) JsonSaveSystem.SaveData(SavePath, new KsSubData());
            try
            {
                s.data = JsonSaveSystem.LoadData<KsSubData>(SavePath);
            }
            catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
            {
                // A damaged file is kept for the player to recover; the run goes on with defaults.
                Log.Error($"[KsData] \"{SavePath}\" could not be read, starting with defaults: {e.Message}");
                s.data = new KsSubData();
                if (JsonSaveSystem.SetAside(SavePath, e.Message)) JsonSaveSystem.SaveData(SavePath, s.data);
            }
            return s.data;
        }
    }

    public static void SaveData()
    {
        var s = State;
        if (s.syncsRunning > 0)
        {
            // Writing the defaults now would replace what the sync is about to restore.
            if (!s.saidWrite) Log.Warning($"[KsData] \"{SavePath}\" is not written before the boot's cloud sync has finished");
            s.saidWrite = true;
            return;
        }
        s.coinsOwed = false;
        JsonSaveSystem.SaveData(SavePath, Data);
    }

    /// <summary>Writes the coins of a purchase whose item has just been written (see <see cref="SetPurchase"/>).</summary>
    internal static void AfterOtherWrite()
    {
        if (EngineContext.Current.TryGetService<Holder>() is { coinsOwed: true }) SaveData();
    }

    /// <summary>Adds coins (a negative amount subtracts) and saves; stops at the ends of the int range.</summary>
    public static void SetMoney(int Amount)
    {
        long sum = (long)Data.Money + Amount;
        Data.Money = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SaveData();
    }

    /// <summary>
    /// Pays the whole price when the coins suffice; otherwise changes and writes nothing. The coins reach the file
    /// after the caller has written the item (the next write of another save file), at the latest at the frame's end.
    /// </summary>
    public static bool SetPurchase(int Amount)
    {
        if (Data.Money < Amount) return false;
        Data.Money -= Amount;
        State.coinsOwed = true;
        return true;
    }

    public static void SetZavraRate(float point) =>
        Data.ZavraRate = Math.Clamp(Data.ZavraRate + point, 0f, Data.MaxZavraRate);
}
