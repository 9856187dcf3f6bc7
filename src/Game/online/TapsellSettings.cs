using CityDrive.Engine.Services;

namespace CityDrive.Game.Online;

/// <summary>
/// The ad settings as the ad wrappers read them, loaded once per run from the ad settings file, and the ad switch:
/// while the preference "Ad Off" exists, banners and interstitials are not requested (rewarded videos still are).
/// </summary>
public static class TapsellSettings
{
    public const int MaxTryingCount = 5;
    public const string Ad_Off_Key = "Ad Off";

    private sealed class Holder { public TapsellSettingsAsset? asset; }

    private static TapsellSettingsAsset Asset => Of(EngineContext.Current);

    public static string TAPSELLPLUS_KEY => Asset.TAPSELLPLUS_KEY;
    public static string StandardBannerZoneID => Asset.StandardBannerZoneID;
    public static string RewardZoneID => Asset.RewardZoneID;
    public static string NativeBannerZoneID => Asset.NativeBannerZoneID;
    public static string DoubleScoreZoneID => Asset.DoubleScoreZoneID;
    public static string InterstitialZoneID => Asset.InterstitialZoneID;

    public static void SetAdOff(bool SetOff)
    {
        if (SetOff) Prefs.SetInt(Ad_Off_Key, 1);
        else Prefs.DeleteKey(Ad_Off_Key);
    }

    public static bool IsAdOff() => Prefs.HasKey(Ad_Off_Key);

    /// <summary>Runs <paramref name="action"/> once, on the next frame.</summary>
    public static void TryAgain(Action action) => MainThreadJobs.Of(EngineContext.Current).NextFrame(action);

    /// <summary>The engine's settings, read on first use; the network gets its part of them then.</summary>
    public static TapsellSettingsAsset Of(EngineContext ctx)
    {
        var h = ctx.GetService(() => new Holder());
        if (h.asset is null) Apply(ctx, h, TapsellSettingsAsset.Load(ctx));
        return h.asset!;
    }

    /// <summary>Makes one engine use these settings (a copy) instead of the files.</summary>
    public static void Use(EngineContext ctx, TapsellSettingsAsset asset) =>
        Apply(ctx, ctx.GetService(() => new Holder()), JsonRecord.Deserialize<TapsellSettingsAsset>(JsonRecord.Serialize(asset)));

    private static void Apply(EngineContext ctx, Holder h, TapsellSettingsAsset asset)
    {
        h.asset = asset;
        AdNetwork.Of(ctx).Settings = asset.network.Copy();
    }

    /// <summary>The ad network of the current engine, set up from these settings.</summary>
    internal static AdNetwork Network
    {
        get
        {
            var ctx = EngineContext.Current;
            _ = Of(ctx);
            return AdNetwork.Of(ctx);
        }
    }
}
