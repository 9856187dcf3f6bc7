/*
 * Checks the popup messages in two respects: when they show, and where on the screen they lie.
 * PopupQueueTests builds the popup canvas in a bare fixture, posts through the static Notif and
 * counts frames, 60 to the second, to see which template is visible. ToastPlaceTests mostly loads
 * real scenes, posts a success toast and compares screen rectangles through Apart. Rectangles
 * there are read after frames have run, usually with a forced layout, because positions depend on
 * it.
 */
using CityDrive.Engine.UI;
using CityDrive.Game.Online;
using CityDrive.Game.Scenes;
using CityDrive.Game.Scenes.City;
using CityDrive.Game.Tests.Ads;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ui;

public class PopupQueueTests
{
    /// <summary>
    /// Leaves the description empty and passes null for the last three arguments, of which the
    /// final two are the Okay and Cancel actions.
    /// </summary>
    private static Qel_Notification_Message Msg(int type, float time, string title) => new(type, time, title, "", null, null, null);

    /// <summary>
    /// The message type is also the index of its template, so this asks whether the template of
    /// that type is switched on.
    /// </summary>
    private static bool Shown(Qel_Notification q, int type) => q.Notifications[type].UI_obj!.ActiveSelf;

    [Fact]
    public void ADuplicateIsDroppedWhileQueuedAndShowsAgainAfterItLeft()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        Qel_Notification.Notif(Msg(1, 1, "موجودی کافی نیست"));
        Qel_Notification.Notif(Msg(1, 1, "موجودی کافی نیست"));
        // A message stays in the list while it is on screen, so a repeat is dropped for the whole
        // time it shows and not only while it waits.
        Assert.Single(q.CurrentNotifications);
        Assert.True(Shown(q, 1));
        Assert.Equal("موجودی کافی نیست", q.Notifications[1].TitleText!.Text);
        // A show time of 1 second is 60 frames; the 61st carries it past the end.
        f.Frames(61);
        Assert.Empty(q.CurrentNotifications);
        Assert.False(q.Showing);
        Assert.False(Shown(q, 1));
        Qel_Notification.Notif(Msg(1, 1, "موجودی کافی نیست"));
        Assert.True(Shown(q, 1));
    }

    /// <summary>
    /// Each row changes a single field against the first message (1, 1 second, same title), so each
    /// of the three must be enough on its own to count as a different message.
    /// </summary>
    [Theory]
    [InlineData(1, 2f, "موجودی کافی نیست")]   // another show time
    [InlineData(0, 1f, "موجودی کافی نیست")]   // another type
    [InlineData(1, 1f, "موتور روشن نمی‌شود")]  // another title
    public void AMessageDifferingInTypeTimeOrTitleQueues(int type, float time, string title)
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        Qel_Notification.Notif(Msg(1, 1, "موجودی کافی نیست"));
        Qel_Notification.Notif(Msg(type, time, title));
        Assert.Equal(2, q.CurrentNotifications.Count);
    }

    [Fact]
    public void MessagesPostedInOneFrameShowOneAfterAnotherWithTheirOwnTemplateAndTime()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        Qel_Notification.Notif(Msg(0, 1, "خرید شد"));
        Qel_Notification.Notif(Msg(3, 2, "مسافر را به مقصد برسانید"));
        Qel_Notification.Notif(Msg(4, 0, "از گوشی تعمیر کنید")); // 0 = the template's own time
        Assert.True(Shown(q, 0));
        Assert.False(Shown(q, 3));
        // Frame counts bracket each end: the 1-second message is still up after 58 frames and gone
        // after 61, when the 2-second one follows. Another 121 frames end that one, and the third
        // runs for HintSeconds because its own time is 0.
        f.Frames(58);
        Assert.True(Shown(q, 0));
        f.Frames(3);
        Assert.False(Shown(q, 0));
        Assert.True(Shown(q, 3));
        Assert.Equal("مسافر را به مقصد برسانید", q.Notifications[3].TitleText!.Text);
        f.Frames(121);
        Assert.True(Shown(q, 4));
        f.Frames((int)(PopupCanvas.HintSeconds * 60) - 3);
        Assert.True(Shown(q, 4));
        f.Frames(5);
        Assert.False(q.Showing);
        Assert.Empty(q.CurrentNotifications);
    }

    [Fact]
    public void TimedPopupsRunOnRealTimeWhenTheGameIsStopped()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        // With the time scale at 0 a countdown on game time would never finish, and the popup
        // would stay up for as long as the game is stopped.
        Time.TimeScale = 0;
        Qel_Notification.Notif(Msg(1, 1, "موتور خاموش شد"));
        f.Frames(62);
        Assert.False(q.Showing);
    }

    [Fact]
    public void ATemplateWithCancelWaitsForItThenShowsTheNext()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        int cancelled = 0, okayed = 0;
        Qel_Notification.Notif(new Qel_Notification_Message(2, 1, "پیام", "متن پیام", null, () => okayed++, () => cancelled++));
        Qel_Notification.Notif(Msg(0, 1, "بعدی"));
        // Twenty seconds against a show time of 1: a template that has a cancel button ignores the
        // time, and the queue behind it waits as long.
        f.Frames(1200);
        Assert.True(Shown(q, 2));
        var t = q.Notifications[2];
        f.Click(t.OkayButton!);
        Assert.Equal(1, okayed);
        Assert.True(Shown(q, 2)); // Okay does not close
        f.Click(t.CancelButton!);
        Assert.Equal(1, cancelled);
        Assert.False(Shown(q, 2));
        // Cancel hides the template at once, but the next message is only looked for after a frame
        // has run.
        f.Frame();
        Assert.True(Shown(q, 0));
        Assert.Equal("بعدی", q.Notifications[0].TitleText!.Text);
    }

    /// <summary>
    /// Okay carries two kinds of listeners: persistent ones, which must survive each message, and
    /// the one a message brings, which replaces that of the message before.
    /// </summary>
    [Fact]
    public void OkayReplacesOnlyCodeListenersAndKeepsThoseWithoutAnAction()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        var ok = q.Notifications[3].OkayButton!;
        int authored = 0, a = 0, b = 0;
        ok.OnClick.AddPersistentListener(() => authored++);
        Qel_Notification.Notif(new Qel_Notification_Message(3, 1, "الف", "", null, () => a++, null));
        // The first message has to leave before the second one shows, for its action is put on the
        // button at that point. The action a is never pressed and stays at 0.
        f.Frames(61);
        Qel_Notification.Notif(new Qel_Notification_Message(3, 1, "ب", "", null, () => b++, null));
        ok.Press();
        Assert.Equal((1, 0, 1), (authored, a, b));
        f.Frames(61);
        // A message without an action leaves the previous one in place, so the press raises both
        // the authored count and b to 2.
        Qel_Notification.Notif(Msg(3, 1, "بدون کار"));
        ok.Press();
        Assert.Equal((2, 0, 2), (authored, a, b));
    }

    /// <summary>
    /// No popup canvas is built here. Notif must neither throw nor create a queue of its own.
    /// </summary>
    [Fact]
    public void NotifInASceneWithoutTheQueueDoesNothing()
    {
        using var f = new UiGameFixture();
        Qel_Notification.Notif(Msg(0, 1, "هیچ"));
        f.Frames(2);
        Assert.Empty(SceneObject.FindAll<Qel_Notification>());
    }

    [Fact]
    public void TheWizardPostsItsFieldsAndRaisesItsEvents()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        int okays = 0;
        // Type 2 is the template with a cancel button, so the message can't time out before Okay
        // is pressed.
        var w = new SceneObject("Wizard").AddComponent<Qel_NotificationWizard>(x => { x.Type = 2; x.Time = 3; x.Title = "راهنما"; x.Description = "توضیح"; });
        w.OnOkay.AddPersistentListener(() => okays++);
        w.Notice();
        var m = Assert.Single(q.CurrentNotifications);
        Assert.Equal((2, 3f, "راهنما", "توضیح"), (m.Type, m.ShowTime, m.Title, m.Description));
        q.Notifications[2].OkayButton!.Press();
        Assert.Equal(1, okays);
    }

    [Fact]
    public void TheOlderPathOpensItsNumberedPanelAtOnce()
    {
        using var f = new UiGameFixture();
        PopupCanvas.Build();
        var c = SceneObject.FindFirst<UIMassageController>()!;
        // The panel is active as soon as the call returns, with no frame between, unlike a queued
        // message that may have to wait its turn.
        UIMassageController.PopMessage(0);
        Assert.True(c.notifications[0]!.ActiveSelf);
        Assert.False(c.notifications[1]!.ActiveSelf);
        UIMassageController.PopMessage(1);
        Assert.True(c.notifications[1]!.ActiveSelf);
        // It waits for its close button, so it is modal: it dims the whole screen and Esc closes it.
        f.Frame();
        var dim = c.notifications[1]!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((0f, 0f), (dim.X, dim.Y));
        Assert.Equal((f.Ctx.Screen.Width, f.Ctx.Screen.Height), ((int)dim.Width, (int)dim.Height));
        Assert.NotNull(c.notifications[1]!.GetComponent<EscapeCloses>());
    }

    [Fact]
    public void CodeTemplatesHaveNoCancelAndOnlyTheDialogSlotWaits()
    {
        using var f = new UiGameFixture();
        var q = PopupCanvas.Build();
        Assert.Equal(5, q.Notifications.Length);
        // Having no cancel button is what lets a template close by time. Adding one to any of
        // these four would make it hold up the queue until it is pressed.
        foreach (int type in new[] { 0, 1, 3, 4 }) Assert.Null(q.Notifications[type].CancelButton);
        Assert.NotNull(q.Notifications[2].CancelButton);
        Assert.All(q.Notifications, t => Assert.False(t.UI_obj!.ActiveSelf));
    }
}

public class ToastPlaceTests
{
    [Fact]
    public void AToastLeavesTheTimerAndTheCoinsClear()
    {
        using var f = new UiGameFixture();
        // The size is set before the canvas is built, since the limits below are in pixels of a
        // 1920x1080 screen.
        f.Ctx.Screen.Width = 1920; f.Ctx.Screen.Height = 1080;
        var q = PopupCanvas.Build();
        Qel_Notification.Notif(new Qel_Notification_Message(1, 2, "بنزین تمام شد", "", null, null, null));
        f.Frame();
        var r = q.Notifications[1].UI_obj!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.Y >= 160, $"the toast reaches into the timer's zone: {r}");            // top centre, 160 tall
        // Either half is enough: the toast ends at x 1320 or further left, or it starts at y 235
        // or lower.
        Assert.True(r.XMax <= 1920 - 600 || r.Y >= 235, $"the toast covers the coins: {r}"); // the job HUD at the top right, about 580x230
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x
    /// 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// A rectangle without height is refused first, as an element that was never laid out could
    /// otherwise pass as clear of everything.
    /// </summary>
    private static void Apart(RectTransform a, RectTransform b)
    {
        UIRect ra = a.ScreenRect, rb = b.ScreenRect;
        Assert.True(ra.Height > 0 && rb.Height > 0, $"{a.SceneObject.Name} or {b.SceneObject.Name} has no place");
        Assert.False(Overlap(ra, rb), $"{a.SceneObject.Name} {ra} overlaps {b.SceneObject.Name} {rb}");
    }

    /// <summary>
    /// Inactive objects count too, so a prompt can be found before it is switched on. The first
    /// object of that name wins, and a missing one throws.
    /// </summary>
    private static RectTransform Rect(string name) =>
        SceneObject.FindAll<RectTransform>(includeInactive: true).First(r => r.SceneObject.Name == name);

    /// <summary>
    /// Returns the template's rectangle whether or not a toast is showing, so callers post first
    /// and let frames run before they measure.
    /// </summary>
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
        // Written before the scene loads, so that the city starts with the tutorial already over.
        Prefs.SetInt(CarInstantiate.TutorialEndedKey, 1);
        t.Ctx.Scenes.Load(CityScenes.City);
        t.Step(10);
        var ui = UISystem.Of(t.Ctx);
        var prompt = Rect($"{CityLevelStarts.NameOf(CityLevelStarts.Kind.PositionRace)} Prompt");
        // Switched on by hand, which saves driving to the race start.
        prompt.SceneObject.SetActive(true);
        t.Step(2);
        ui.LayoutNow();
        // The prompt's place with no toast up, kept to check at the end that it returns there.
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
            // Stepping alone may leave rectangles from an earlier layout, so the layout is forced
            // before each comparison.
            ui.LayoutNow();
            if (f < 10) continue; // the slide under the toast
            foreach (var child in notices.Transform.Children)
                if (child.SceneObject.ActiveSelf && child.SceneObject.Name.EndsWith(" Notice"))
                {
                    sawNotice = true;
                    Apart(toast, child.SceneObject.GetComponent<RectTransform>()!);
                    Apart(prompt, child.SceneObject.GetComponent<RectTransform>()!);
                }
            Apart(toast, prompt);
        }
        // Without this the loop would also pass if no notice had ever appeared, as nothing would
        // have been compared with it.
        Assert.True(sawNotice);

        // The toast gone, the prompt is back in its place.
        t.Step(120);
        ui.LayoutNow();
        Assert.False(toast.SceneObject.ActiveSelf);
        // Half a pixel of tolerance, since the prompt moves back and need not land on the exact
        // value.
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
        Assert.True(kit.Network.BannerVisible);
        var ui = UISystem.Of(kit.Ctx);
        var banner = Rect("Banner");
        var native = SceneObject.FindFirst<Tapsell_BannerNative>()!.Pannel!;
        Assert.True(native.ActiveInHierarchy);
        // Everything a toast must keep clear of in both scenes; the branches below add what only
        // one of them has.
        var covered = new List<RectTransform>
        {
            SceneObject.FindFirst<FreeCoinButton>()!.GetComponent<RectTransform>()!, native.GetComponent<RectTransform>()!, banner,
        };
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

        // Posted only after the scene's panels are open, so the toast is placed against the
        // fullest screen.
        PostSuccess();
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
        back.SetActive(true);
        PostSuccess();
        // The button needs some steps to move down, so the overlap is checked after 15 of them and
        // not right after the post.
        t.Step(15);
        UISystem.Of(t.Ctx).LayoutNow();
        Apart(Toast(), back.GetComponent<RectTransform>()!);
    }
}
