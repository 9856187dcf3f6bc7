using System.Text.RegularExpressions;
using CityDrive.Engine.Services;

namespace CityDrive.Game.Online;

/// <summary>
/// The ad settings file "settings/TapsellSettings.json": the application key and zone ids the ad network issued
/// for the app, and how the in-game network behaves. A per-user "ads.json" in the config folder overrides any
/// of its keys. The key is never written to the log.
/// </summary>
[Serializable]
public partial class TapsellSettingsAsset
{
    public const string AssetName = "TapsellSettings";
    public const string UserFileName = "ads.json";

    public string TAPSELLPLUS_KEY = "";
    public string StandardBannerZoneID = "";
    public string RewardZoneID = "";
    public string NativeBannerZoneID = "";
    public string DoubleScoreZoneID = "";
    public string InterstitialZoneID = "";
    public AdNetworkSettings network = new();

    [GeneratedRegex("^[a-z]{70}$")] private static partial Regex KeyForm();
    [GeneratedRegex("^[0-9a-f]{24}$")] private static partial Regex ZoneForm();

    /// <summary>The shipped file with the user's overrides; defaults (and a log line) when a file cannot be read.</summary>
    public static TapsellSettingsAsset Load(EngineContext ctx)
    {
        var asset = new TapsellSettingsAsset();
        string shipped = Path.Combine(AppContext.BaseDirectory, "settings", AssetName + ".json");
        if (File.Exists(shipped)) ReadInto(ctx, shipped, asset, "the shipped ad settings");
        else ctx.Log.Write(LogLevel.Warning, $"[Tapsell] \"{AssetName}.json\" is missing; ads run without a key");
        string user = ctx.Config.File(UserFileName);
        if (File.Exists(user)) ReadInto(ctx, user, asset, $"\"{UserFileName}\"");
        asset.Check(ctx);
        return asset;
    }

    private static void ReadInto(EngineContext ctx, string path, TapsellSettingsAsset asset, string what)
    {
        // Read over a copy, so a file that fails half-way leaves the values from before it.
        var copy = JsonRecord.Deserialize<TapsellSettingsAsset>(JsonRecord.Serialize(asset));
        try
        {
            JsonRecord.Overwrite(SafeFile.ReadAllText(path), copy);
            JsonRecord.Overwrite(JsonRecord.Serialize(copy), asset);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or ArgumentException)
        {
            // The type names the fault without echoing the file, which holds the key.
            ctx.Log.Write(LogLevel.Warning, $"[Tapsell] {what} could not be read ({e.GetType().Name}); keeping the values before it");
        }
    }

    /// <summary>Warns about values that the ad network would not accept.</summary>
    private void Check(EngineContext ctx)
    {
        TAPSELLPLUS_KEY ??= ""; StandardBannerZoneID ??= ""; RewardZoneID ??= ""; NativeBannerZoneID ??= "";
        DoubleScoreZoneID ??= ""; InterstitialZoneID ??= "";
        network ??= new AdNetworkSettings();
        if (!KeyForm().IsMatch(TAPSELLPLUS_KEY)) ctx.Log.Write(LogLevel.Warning, "[Tapsell] The application key is not 70 lowercase letters");
        foreach (var (name, zone) in new[] { (nameof(StandardBannerZoneID), StandardBannerZoneID), (nameof(RewardZoneID), RewardZoneID), (nameof(NativeBannerZoneID), NativeBannerZoneID), (nameof(DoubleScoreZoneID), DoubleScoreZoneID) })
            if (!ZoneForm().IsMatch(zone)) ctx.Log.Write(LogLevel.Warning, $"[Tapsell] {name} is not 24 lowercase hexadecimal digits");
    }

    public static bool IsKeyForm(string key) => KeyForm().IsMatch(key ?? "");
    public static bool IsZoneForm(string zone) => ZoneForm().IsMatch(zone ?? "");
}
