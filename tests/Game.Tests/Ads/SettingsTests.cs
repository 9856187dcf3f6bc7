/*
 * Checks how the ad settings are loaded: shipped values first, then a per-user file in the config
 * directory laid over them. The shipped settings are loaded before the user file is written, so
 * they serve as the baseline for keys that must stay unchanged.
 */
using CityDrive.Engine.Services;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ads;

public class SettingsTests
{
    [Fact]
    public void TheShippedFileHoldsStandInValuesInTheNetworksFormats()
    {
        using var t = new TestEngine();
        var s = TapsellSettingsAsset.Load(t.Ctx);
        Assert.True(TapsellSettingsAsset.IsKeyForm(s.TAPSELLPLUS_KEY));
        Assert.All(new[] { s.StandardBannerZoneID, s.RewardZoneID, s.NativeBannerZoneID }, z => Assert.True(TapsellSettingsAsset.IsZoneForm(z), z));
        Assert.Equal(s.RewardZoneID, s.DoubleScoreZoneID);
        Assert.Equal("", s.InterstitialZoneID);
        Assert.Equal("", s.network.publicAddress); // nothing outside is probed by default
        // Loading the shipped file must log nothing above or below the Info level.
        Assert.DoesNotContain(t.Ctx.Log.Lines, l => l.level != LogLevel.Info);
        Assert.Equal(TapsellSettings.MaxTryingCount, 5);
        Assert.Equal("Ad Off", TapsellSettings.Ad_Off_Key);
    }

    [Fact]
    public void APerUserFileOverridesTheKeysItGives()
    {
        using var t = new TestEngine();
        var shipped = TapsellSettingsAsset.Load(t.Ctx);
        Directory.CreateDirectory(t.Ctx.Config.Path);
        // The overlay works key by key, also inside the nested network object: fillRate changes to
        // 0.25 while rewardedSeconds, which the file omits, keeps its shipped value.
        File.WriteAllText(t.Ctx.Config.File(TapsellSettingsAsset.UserFileName),
            "{\"RewardZoneID\":\"0000000000000000000000ff\",\"network\":{\"fillRate\":0.25,\"publicAddress\":\"http://127.0.0.1:9/\"}}");
        var s = TapsellSettingsAsset.Load(t.Ctx);
        Assert.Equal("0000000000000000000000ff", s.RewardZoneID);
        Assert.Equal(shipped.TAPSELLPLUS_KEY, s.TAPSELLPLUS_KEY);
        Assert.Equal(0.25f, s.network.fillRate);
        Assert.Equal(shipped.network.rewardedSeconds, s.network.rewardedSeconds);
        Assert.Equal("http://127.0.0.1:9/", s.network.publicAddress);
    }

    [Fact]
    public void AnUnreadablePerUserFileIsLoggedWithoutItsTextAndTheShippedValuesStay()
    {
        using var t = new TestEngine();
        var shipped = TapsellSettingsAsset.Load(t.Ctx);
        // A long, recognisable value makes it easy to see whether any of the file's text leaks
        // into the log.
        string secret = new('z', 70);
        Directory.CreateDirectory(t.Ctx.Config.Path);
        Directory.CreateDirectory(t.Ctx.Config.Path);
        // The text after the value breaks the JSON, so the whole file is rejected and even the
        // complete key in front of the break is not taken over.
        File.WriteAllText(t.Ctx.Config.File(TapsellSettingsAsset.UserFileName), "{\"TAPSELLPLUS_KEY\":\"" + secret + "\", oops");
        var s = TapsellSettingsAsset.Load(t.Ctx);
        Assert.Equal(shipped.TAPSELLPLUS_KEY, s.TAPSELLPLUS_KEY);
        Assert.True(t.Ctx.Log.Contains("[Tapsell] \"ads.json\" could not be read"));
        Assert.DoesNotContain(t.Ctx.Log.Lines, l => l.text.Contains(secret, StringComparison.Ordinal) || l.text.Contains(shipped.TAPSELLPLUS_KEY, StringComparison.Ordinal));
    }
}
