/*
 * Sets up an engine with fixed ad settings for the ad tests and gives them short ways to step
 * frames and inspect what the ad network was asked to do. The constructor must install the
 * settings before it loads the scene, and tests then work through Ctx and Network. Disposing the
 * kit disposes its engine.
 */
using CityDrive.Engine.Services;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ads;

/// <summary>A fresh engine with known ad settings, a live scene and short house ads.</summary>
internal sealed class AdKit : IDisposable
{
    public static readonly string Key = new('k', 70);
    public const string RewardZone = "aaaaaaaaaaaaaaaaaaaaaaa1";
    public const string BannerZone = "bbbbbbbbbbbbbbbbbbbbbbb2";
    public const string NativeZone = "ccccccccccccccccccccccc3";
    public const string InterstitialZone = "ddddddddddddddddddddddd4";

    /// <summary>
    /// The probe becomes the network's publicAddress. Half-second ads let a test watch one to its
    /// end in few frames.
    /// </summary>
    public AdKit(string probe = "", Action<AdNetworkSettings>? tune = null, string interstitialZone = InterstitialZone)
    {
        T = new TestEngine();
        Ctx.Screen.Width = 1920;
        Ctx.Screen.Height = 1080;
        var asset = new TapsellSettingsAsset
        {
            TAPSELLPLUS_KEY = Key,
            StandardBannerZoneID = BannerZone,
            RewardZoneID = RewardZone,
            NativeBannerZoneID = NativeZone,
            DoubleScoreZoneID = RewardZone,
            InterstitialZoneID = interstitialZone,
            network = new AdNetworkSettings { publicAddress = probe, rewardedSeconds = 0.5f, interstitialSeconds = 0.5f },
        };
        // Runs after the defaults are filled in and before the settings are installed, so a test
        // can override any network value, including the probe address.
        tune?.Invoke(asset.network);
        TapsellSettings.Use(Ctx, asset);
        T.LoadScene("Ads", _ => { });
    }

    public TestEngine T { get; }
    public EngineContext Ctx => T.Ctx;
    public AdNetwork Network => AdNetwork.Of(Ctx);

    /// <summary>
    /// A null kind matches calls of any kind. The filter is lazy and runs again on each
    /// enumeration.
    /// </summary>
    public IEnumerable<AdCall> Calls(string op, AdKind? kind = null) =>
        Network.Calls.Where(c => c.Operation == op && (kind is null || c.Kind == kind));

    public int Count(string op, AdKind? kind = null) => Calls(op, kind).Count();

    public void Frames(int n) => Ctx.RunFrames(n);

    /// <summary>Steps until the video on the screen has paid, then closes it.</summary>
    public void WatchToTheEnd()
    {
        // Waits at most 600 frames, and fails if no ad is showing or the one showing never
        // finishes.
        Assert.True(Ctx.RunUntil(() => Network.Showing is { Finished: true }, 600), "no video ran to its end");
        Assert.True(Network.CloseAd());
        Frames(1);
    }

    public bool RunUntilWithIo(Func<bool> condition) => Ctx.RunUntilWithIo(condition, TimeSpan.FromSeconds(10));

    public void Dispose() => T.Dispose();
}
