/*
 * Loads real scenes at 1280x720, posts a success toast and compares screen rectangles to see that
 * the toast and its neighbours do not overlap. Rect and Toast find the live objects, PostSuccess
 * raises the toast, and Apart does the comparison. Preferences and screen size are set before a
 * scene loads, and LayoutNow runs before rectangles are compared so that they reflect the current
 * frame. The city test follows the movement over time, while the showroom and garage tests check
 * one moment after posting.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Online;
using CityDrive.Game.Tests.Ads;
using CityDrive.Game.World;
using CityDrive.Game.World.City;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

/// <summary>Where the popup toasts land beside the rest of the UI at 1280x720, and what makes way for them.</summary>
public class ToastLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X = 100 and another starting at 100 are apart.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void Apart(RectTransform a, RectTransform b)
    {
        UIRect ra = a.ScreenRect, rb = b.ScreenRect;
        // A collapsed rectangle could pass the overlap test without proving anything, so both must
        // have some height first.
        Assert.True(ra.Height > 0 && rb.Height > 0, $"{a.SceneObject.Name} or {b.SceneObject.Name} has no place");
        Assert.False(Overlap(ra, rb), $"{a.SceneObject.Name} {ra} overlaps {b.SceneObject.Name} {rb}");
    }

    /// <summary>
    /// Inactive objects are searched too, because a prompt may be found before it is switched on.
    /// The first match wins, and a missing name throws.
    /// </summary>
    private static RectTransform Rect(string name) =>
        SceneObject.FindAll<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name);

    private static RectTransform Toast() =>
        SceneObject.FindFirst<Qel_Notification>()!.Notifications[(int)NotificationType.Success].UI_obj!.GetComponent<RectTransform>()!;

    private static void PostSuccess() =>
        Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Success, 2, "خرید با موفقیت انجام شد", "", null, null, null));

    [Fact]
    public void InTheCityTheNoticesAndARacePromptFloatUnderAToastAndThePromptClearsTheCoins()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1280;
        t.Ctx.Screen.Height = 720;
        GameSetup.RegisterScenes(t.Ctx);
        // With the tutorial marked as ended before the load, the city comes up in its normal
        // state.
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var ui = UISystem.Of(t.Ctx);
        var prompt = Rect($"{CityLevelStarts.NameOf(CityLevelStarts.Kind.PositionRace)} Prompt");
        prompt.SceneObject.SetActive(true);
        t.Step(2);
        ui.LayoutNow();
        // Taken before the toast is posted, as the resting place the prompt must return to at the
        // end.
        var home = prompt.ScreenRect;
        Apart(prompt, Rect("JobHud"));

        var notices = SceneObject.FindFirst<PointNotice>(includeInactive: true)!;
        notices.SetText("-10", new Color(1, 0, 0, 1));
        PostSuccess();
        var toast = Toast();
        // Through the notice's whole rise the toast, the prompt and the notice each keep clear of the others.
        bool sawNotice = false;
        for (int f = 0; f < 90; f++)
        {
            t.Step();
            ui.LayoutNow();
            // Overlap is allowed for the first ten frames, while the prompt and notices are still
            // sliding out of the way.
            if (f < 10) continue; // the slide under the toast
            foreach (var child in notices.Transform.Children)
                if (child.SceneObject.ActiveSelf && child.SceneObject.Name.EndsWith(" Notice"))
                {
                    // Without this flag the loop would pass even if no notice ever appeared and
                    // nothing had been compared.
                    sawNotice = true;
                    Apart(toast, child.SceneObject.GetComponent<RectTransform>()!);
                    Apart(prompt, child.SceneObject.GetComponent<RectTransform>()!);
                }
            Apart(toast, prompt);
        }
        Assert.True(sawNotice);

        // The toast gone, the prompt is back in its place.
        t.Step(120);
        ui.LayoutNow();
        Assert.False(toast.SceneObject.ActiveSelf);
        Assert.Equal(home.Y, prompt.ScreenRect.Y, 0.5f);
    }

    [Theory]
    [InlineData(CityScenes.Showroom)]
    [InlineData(CityScenes.Garage)]
    public void InTheStageScenesAToastCoversNoPanelButtonOrAdAndTheBannerClearsTheCarPanel(string scene)
    {
        using var kit = new AdKit();
        kit.Ctx.Screen.Width = 1280;
        kit.Ctx.Screen.Height = 720;
        Prefs.SetInt(Tapsell_BannerNative.TutorialEndedKey, 1);
        CityScenes.Register(kit.Ctx);
        kit.Ctx.Scenes.Load(scene);
        kit.Frames(30);
        // The banner and the native ad must really be up, otherwise the overlap checks would be
        // made against ads that are not showing.
        Assert.True(kit.Network.BannerVisible);
        var ui = UISystem.Of(kit.Ctx);
        var banner = Rect("Banner");
        var native = SceneObject.FindFirst<Tapsell_BannerNative>()!.Pannel!;
        Assert.True(native.ActiveInHierarchy);
        var covered = new List<RectTransform>
        {
            SceneObject.FindFirst<FreeCoinButton>()!.GetComponent<RectTransform>()!, native.GetComponent<RectTransform>()!, banner,
        };
        // The two scenes differ in what a toast could hide: the showroom has the car panel and the
        // coin display, the garage its paint panel. Only the showroom also compares the banner
        // with a panel.
        if (scene == CityScenes.Showroom)
        {
            var panel = SceneObject.FindFirst<CarGallary>()!.CarProductPannel!.GetComponent<RectTransform>()!;
            ui.LayoutNow();
            Apart(banner, panel);
            covered.Add(panel);
            covered.Add(Rect("Coins"));
        }
        else
        {
            // The paint panel is where a purchase's toast shows.
            SceneObject.FindFirst<PannelShower>()!.GarageColor!.PannelObject!.SetActive(true);
            covered.Add(SceneObject.FindFirst<PannelShower>()!.GarageColor!.PannelObject!.Transform.Find("Panel")!.SceneObject.GetComponent<RectTransform>()!);
        }

        PostSuccess();
        // Three frames after posting, the toast must already be clear, so there is no allowance
        // for a slide as there is in the city.
        kit.Frames(3);
        ui.LayoutNow();
        var toast = Toast();
        Assert.True(toast.SceneObject.ActiveInHierarchy);
        foreach (var r in covered) Apart(toast, r);
    }

    [Fact]
    public void TheGaragesBackButtonStepsDownUnderAToast()
    {
        using var t = new TestEngine();
        t.Ctx.Screen.Width = 1280;
        t.Ctx.Screen.Height = 720;
        CityScenes.Register(t.Ctx);
        t.Ctx.Scenes.Load(CityScenes.Garage);
        t.Step(5);
        var back = SceneObject.FindFirst<PannelShower>()!.ExitButtonRevealer!.SceneObject;
        // The button is switched on by hand, so that it is in place when the toast arrives. It
        // then has 15 frames to move down.
        back.SetActive(true);
        PostSuccess();
        t.Step(15);
        UISystem.Of(t.Ctx).LayoutNow();
        Apart(Toast(), back.GetComponent<RectTransform>()!);
    }
}
