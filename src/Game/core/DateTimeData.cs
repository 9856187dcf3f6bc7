using System.Text.Json;

namespace CityDrive.Game;

/// <summary>
/// A saved moment that keeps a timed unlock: the stamp file names itself and carries its own hours, so an
/// unlock bought under one setting keeps it. The clock is the engine context's, so tests can move it.
/// </summary>
public class DateTimeData
{
    public string Path = "";
    public int HowManyHours;
    public int Year;
    public int Month;
    public int Day;
    public int Hour;
    public int Minite;
    public int Second;

    private static DateTime Now => EngineContext.Current.Clock.Now;

    public DateTime GetDateTime() => new(Year, Month, Day, Hour, Minite, Second, DateTimeKind.Local);

    /// <summary>Stamps the current local time (one reading of the clock) and writes the whole record to <see cref="Path"/>.</summary>
    public void Save()
    {
        var now = Now;
        Year = now.Year; Month = now.Month; Day = now.Day;
        Hour = now.Hour; Minite = now.Minute; Second = now.Second;
        JsonSaveSystem.SaveData(Path, this);
    }

    /// <summary>Replaces the whole record, name and hours included, by the file's; a missing or unreadable file changes nothing.</summary>
    public void Load() => TryLoad();

    /// <summary>True when no stamp is kept, or more than its hours have gone by since it; a clock set back reads as not passed.</summary>
    public bool HasPassed()
    {
        if (!IsDataExisted(Path)) return true;
        // A stamp that does not read counts as never bought.
        if (!TryLoad()) return true;
        return (Now - GetDateTime()).TotalHours > HowManyHours;
    }

    public static bool IsDataExisted(string Path) => JsonSaveSystem.DataExist(Path);

    public static void DeleteData(string Path) => JsonSaveSystem.DeleteData(Path);

    private bool TryLoad()
    {
        if (!IsDataExisted(Path)) return false;
        DateTimeData read;
        try
        {
            read = JsonSaveSystem.LoadData<DateTimeData>(Path);
            _ = read.GetDateTime();
        }
        catch (Exception e) when (JsonSaveSystem.IsUnreadable(e))
        {
            Log.Warning($"[DateTimeData] \"{Path}\" could not be read, counted as missing: {e.Message}");
            JsonSaveSystem.SetAside(Path, e.Message);
            return false;
        }
        // A name inside that could not be saved again keeps the one the file was found by.
        if (JsonSaveSystem.IsPlainName(read.Path)) Path = read.Path;
        HowManyHours = read.HowManyHours;
        Year = read.Year; Month = read.Month; Day = read.Day;
        Hour = read.Hour; Minite = read.Minite; Second = read.Second;
        return true;
    }
}
