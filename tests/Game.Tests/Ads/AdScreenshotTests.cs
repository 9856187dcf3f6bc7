using CityDrive.Engine.Rendering;
using CityDrive.Engine.Text;
using CityDrive.Engine.UI;
using CityDrive.Game.Dev;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ads;

/// <summary>Draws the ad demo headless: a rewarded video mid-way, then the banner and native panel under the scene's UI.</summary>
public class AdScreenshotTests
{
    private const int W = 1280, H = 720;

    [Fact]
    public void RewardedVideoAndBannerDrawOverTheScene()
    {
        using var kit = new AdKit(tune: s => s.rewardedSeconds = 5);
        kit.Ctx.Screen.Width = W;
        kit.Ctx.Screen.Height = H;
        kit.Ctx.SetService<ITextLayouter>(TextSystem.Of(kit.Ctx));
        Prefs.SetInt(Tapsell_BannerNative.TutorialEndedKey, 1);
        AdDemo.Register(kit.Ctx);
        kit.Ctx.Scenes.Load(AdDemo.SceneName);
        kit.Frames(6);
        Assert.True(kit.Network.BannerVisible);

        SceneObject.FindFirst<FreeCoinButton>()!.GetComponent<Button>()!.Press();
        kit.Frames(3 + 90);
        Assert.Equal(Engine.Services.AdKind.RewardedVideo, kit.Network.Showing?.Kind);
        var video = Shot(kit, "ad_rewarded.png");
        // The overlay covers the scene: the corners are its dark backdrop, the centre its picture.
        Assert.True(Luma(video, 5, H / 2) < 0.08f);
        Assert.True(Luma(video, 330, 460) > 0.05f);

        kit.WatchToTheEnd();
        kit.Frames(5);
        var banner = Shot(kit, "ad_banner.png");
        // The banner strip sits at the bottom centre, above the scene's plain backdrop.
        var strip = SceneObject.Find("Banner")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(H, strip.YMax, 1f);
        Assert.NotEqual(Luma(banner, W / 2, H - 5), Luma(banner, W / 2, H - (int)strip.Height - 10));
    }

    private static byte[] Shot(AdKit kit, string name)
    {
        var rgba = Decode(DrawListPng.Render(DrawList2D.Of(kit.Ctx), W, H));
        string dir = Environment.GetEnvironmentVariable("CITYDRIVE_SHOTS") ?? Path.Combine(kit.T.Root, "shots");
        Directory.CreateDirectory(dir);
        DrawListPng.Save(DrawList2D.Of(kit.Ctx), W, H, Path.Combine(dir, name));
        return rgba;
    }

    private static byte[] Decode(byte[] png) => StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;

    private static float Luma(byte[] rgba, int x, int y)
    {
        int i = (y * W + x) * 4;
        return (0.2126f * rgba[i] + 0.7152f * rgba[i + 1] + 0.0722f * rgba[i + 2]) / 255f;
    }
}
