/*
 * Checks how in-app messages get from the cache to the player and how replies get back out. Most
 * backend tests turn the start-up sync off and put messages straight into the cache, while the two
 * served-message tests let a local fake server and a real sync bring them in. Tests of the dialog
 * alone create a view and pass their own close and send callbacks to Present. GameBackend and
 * Prefs are reached through static calls with no context argument, so the engine is created before
 * them. Showing, closing and downloading advance only as the test runs frames.
 */
using System.Text.Json;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Services;
using CityDrive.Engine.Text;
using CityDrive.Engine.UI;
using CityDrive.Game.GameBackendSystem;
using CityDrive.Game.InAppMessages;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Online;

public class InAppMessageTests
{
    /// <summary>
    /// An endsAt of 0 means the message has no end: "plain" keeps this default and is still due in
    /// the first test.
    /// </summary>
    private static IamMessage Msg(string id, int version = 1, string channel = "general", List<string>? channels = null, long endsAt = 0) =>
        new() { id = id, version = version, channel = channel, channels = channels ?? new(), endsAt = endsAt, title = "t" + id };

    private static OnlineEngine Engine(Action<GameBackendSettings>? more = null)
    {
        // The caller's changes run last, so a test can override these two flags as well as set its
        // own values.
        var e = new OnlineEngine(settings: s => { s.autoSyncOnStart = false; s.showMessagesAfterSync = false; more?.Invoke(s); });
        e.Ctx.SetService<ITextLayouter>(new BoxTextLayouter());
        e.Ctx.Screen.Width = 1280; e.Ctx.Screen.Height = 720;
        return e;
    }

    /// <summary>
    /// Keeps the order GetPending returns, so the expected lists check order as well as choice.
    /// With no names given, the filter is empty.
    /// </summary>
    private static List<string> Due(GameBackend b, params string[] only) => b.GetPending(only).Select(m => m.id).ToList();

    [Fact]
    public void ChoiceByChannelEndTimeAndIdShape()
    {
        using var e = Engine();
        var b = e.Backend;
        // The engine's clock is manual, so this moment is still the present when GetPending
        // compares end times: endsAt equal to now has ended, now + 1 has not.
        long now = GameBackend.Now();
        b._cache.messages =
        [
            Msg("plain"), Msg("cap", channel: "General"), Msg("", channel: "general"), Msg("list", channel: "", channels: ["vip", "general"]),
            Msg("ends-now", endsAt: now), Msg("ends-later", endsAt: now + 1), Msg("bar|id"), Msg("ctl\u0001"), Msg(new string('x', 129)),
            Msg("vip-only", channel: "vip"),
        ];
        // Out are "cap", whose channel differs from "general" only in case, and the ids that are
        // empty, hold a bar or a control character, or run to 129 characters. "list" has a blank
        // channel and gets in through its channels list.
        Assert.Equal(["plain", "list", "ends-later"], Due(b));
        // The filter is matched without its spaces and capitals. It narrows the choice and does
        // not widen it: "vip-only" stays out even when its channel is named, while "list" belongs
        // to both channels.
        Assert.Equal(["list"], Due(b, " VIP "));
    }

    [Fact]
    public void HideKeyIsPerVersionAndTheGapFollowsTheClock()
    {
        // With the once-per-session rule off, the two-hour gap is what decides below.
        using var e = Engine(s => { s.showOncePerSession = false; s.minHoursBetweenShows = 2; });
        var b = e.Backend;
        var v2 = Msg("m", 2);
        b._cache.messages = [v2, Msg("m", 3)];
        // The key holds id and version, so hiding version 2 leaves version 3 of the same message
        // due.
        Prefs.SetInt(GameBackend.HideKey(v2), 1);
        Assert.Equal("iam_hide_m_2", GameBackend.HideKey(v2));
        Assert.Equal([3], b.GetPending().Select(m => m.version));

        var v3 = b._cache.messages[1];
        // Writes the time of the last show by hand, in place of a real dialog.
        GameBackend.SetLong(GameBackend.ShownKey(v3), GameBackend.Now());
        // 119 minutes is short of the 120 required. The next step lands on exactly 120, which
        // already counts as enough.
        e.Clock.Advance(TimeSpan.FromMinutes(119));
        Assert.Empty(b.GetPending());
        e.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Single(b.GetPending());
        // From 120 minutes after the show, going back 300 puts the clock 180 minutes before it.
        // Such a negative gap must not hold the message back.
        e.Clock.Advance(TimeSpan.FromHours(-5)); // clock set back before the show
        Assert.Single(b.GetPending());
        // Times are kept as text in Prefs, and text that does not parse reads as 0.
        Prefs.SetString(GameBackend.ShownKey(v3), "not a number");
        Assert.Equal(0, GameBackend.GetLong(GameBackend.ShownKey(v3)));
    }

    [Fact]
    public void MessagesShowOneAfterAnotherOncePerSessionAndDontShowAgainHides()
    {
        using var e = Engine();
        var b = e.Backend;
        b._cache.messages = [Msg("a"), Msg("b")];
        var shown = new List<string>();
        var closed = new List<(string, CloseReason)>();
        GameBackend.MessageShown += m => shown.Add(m.id);
        GameBackend.MessageClosed += (m, r) => closed.Add((m.id, r));

        b.ShowMessages();
        b.ShowMessages(); // started in the same frame: waits, then finds both already shown this session
        // One frame brings up "a" alone; "b" has to wait until the first dialog is closed.
        e.Ctx.Step(1f / 60);
        Assert.Equal(["a"], shown);
        Assert.True(Prefs.HasKey("iam_shown_a_1"));
        Assert.Contains("iam_shown_a_1", Prefs.GetString(GameBackend.K_Keys));

        b._view!.Close(CloseReason.DontShowAgain);
        b._view.Close(CloseReason.Closed); // a second click reports nothing
        // 40 frames are two thirds of a second, enough for "a" to go and "b" to come up in the
        // same _view field.
        for (int i = 0; i < 40; i++) e.Ctx.Step(1f / 60);
        Assert.Equal(["a", "b"], shown);
        b._view.Close(CloseReason.Closed);
        // A further second lets the last dialog finish and the waiting second ShowMessages call
        // run out, after which _busyShowing must be down again.
        for (int i = 0; i < 60; i++) e.Ctx.Step(1f / 60);

        Assert.Equal([("a", CloseReason.DontShowAgain), ("b", CloseReason.Closed)], closed);
        Assert.Equal(1, Prefs.GetInt("iam_hide_a_1"));
        Assert.False(b._busyShowing);
        // Nothing is due any more: "a" is hidden for good, and "b" has been shown this session.
        Assert.Empty(b.GetPending());
    }

    [Fact]
    public void RepliesQueueUpToTwentyAndAFailedCacheWriteTakesTheReplyBack()
    {
        using var e = Engine();
        var b = e.Backend;
        var m = Msg("r", channel: "", channels: ["general"]);
        var results = new List<bool>();
        // Replies text0 to text20 make 21, one over the limit. The oldest, text0, is dropped, so
        // text1 moves to the front; the callback still reports success for the newest.
        for (int i = 0; i < 21; i++) b.QueueReply(m, "text" + i, results.Add);
        Assert.Equal(20, b._cache.pending.Count);
        Assert.Equal("text1", b._cache.pending[0].text);
        // The reply carries the message's own channel, blank here, and not one taken from its
        // channels list.
        Assert.Equal("", b._cache.pending[0].channel);
        Assert.All(results, Assert.True);
        Assert.Contains("text20", File.ReadAllText(b.CachePath));

        // A folder where the cache file belongs makes the write fail.
        File.Delete(b.CachePath);
        Directory.CreateDirectory(b.CachePath);
        // Starts as null because Assert.False also fails on null, so a callback that was never
        // called would show up.
        bool? ok = null;
        b.QueueReply(m, "lost?", r => ok = r);
        Assert.False(ok);
        // The queue was full, so adding had to push out the oldest reply. A count of 20 without
        // "lost?" means the failed write brought that one back too.
        Assert.Equal(20, b._cache.pending.Count);
        Assert.DoesNotContain(b._cache.pending, p => p.text == "lost?");
    }

    [Fact]
    public void TheDialogFiltersLinksAndAFailedSendKeepsTheText()
    {
        using var e = Engine();
        var view = InAppMessageView.Create("");
        var m = new IamMessage
        {
            id = "d", title = "", description = "", allowReply = true, showDontShow = false,
            links = [new IamLink { text = "ok", url = "https://example.com/a" }, new IamLink { text = "js", url = "javascript:alert(1)" },
                     new IamLink { text = "", url = "https://example.com/b" }, new IamLink { text = "ftp", url = "ftp://example.com" }],
        };
        // The send callback reads this variable at each call, so changing it later turns the
        // failing send into a successful one.
        bool answer = false;
        int sends = 0;
        view.Present(m, _ => { }, (_, text, done) => { sends++; Assert.Equal("سلام", text); done(answer); });
        e.Ctx.Step(1f / 60);
        // One of the four links gets a child object. The javascript and ftp addresses are refused
        // for their scheme, and the second https link for its empty label.
        Assert.Single(view._linksRoot!.Transform.Children);
        Assert.False(view._title!.SceneObject.ActiveSelf);
        Assert.False(view._desc!.SceneObject.ActiveSelf);
        Assert.False(view._dontBtn!.SceneObject.ActiveSelf);

        // Text of spaces only trims to nothing and never reaches the send callback.
        view._input!.Text = "   ";
        view.OnSend();
        Assert.Equal(0, sends);
        view._input.Text = "  سلام ";
        view.OnSend();
        Assert.Equal(InAppMessageView.FailedText, view._status!.Text);
        // The callback received the trimmed text, but the field keeps exactly what was typed, and
        // the button works again for another try.
        Assert.Equal("  سلام ", view._input.Text);
        Assert.True(view._sendBtn!.Interactable);
        answer = true;
        view.OnSend();
        Assert.Equal(InAppMessageView.SentText, view._status.Text);
        Assert.False(view._replyRow!.SceneObject.ActiveSelf);

        m.links = []; m.buttonText = "go"; m.buttonUrl = "www.example.com";
        view.Present(m, _ => { }, (_, _, d) => d(true));
        e.Ctx.Step(1f / 60);
        // With no links and a button address that lacks a scheme, nothing is left to show, so the
        // whole row is switched off.
        Assert.False(view._linksRoot.SceneObject.ActiveSelf);
        // Replaces the launcher so that following the link below opens no browser.
        UrlOpener.Of(e.Ctx).Launcher = _ => { };
        int closes = 0;
        CloseReason? why = null;
        m.buttonUrl = "https://example.com/x";
        view.Present(m, r => { closes++; why = r; }, (_, _, d) => d(true));
        e.Ctx.Step(1f / 60);
        view.OnLink("https://example.com/x");
        // Runs a third of a second so the dialog can finish closing; the close callback must have
        // come just once, with LinkOpened as its reason.
        for (int i = 0; i < 20; i++) e.Ctx.Step(1f / 60);
        Assert.Equal((1, CloseReason.LinkOpened), (closes, why));
    }

    [Fact]
    public void AMessageWithoutLabelsSpeaksTheGamesLanguageRightToLeft()
    {
        using var e = Engine();
        InAppMessageTexts.Apply();
        var view = InAppMessageView.Create("");
        view.Present(new IamMessage { id = "p", title = "سلام", allowReply = true, showDontShow = true }, _ => { }, (_, _, d) => d(true));
        e.Ctx.Step(1f / 60);
        // The message itself carries none of these four labels.
        Assert.Equal(("بستن", "دیگر نشان نده", "فرستادن", "پیام خود را بنویسید..."),
            (view._closeTxt!.Text, view._dontTxt!.Text, view._sendTxt!.Text, view._placeholder!.Text));
        Assert.Equal(TextAnchor.UpperRight, view._placeholder.Alignment);
        Assert.Equal(TextAnchor.UpperRight, view._input!.TextComponent!.Alignment);
        // The first of each row, the close button and the reply field, stands on the right.
        Assert.True(view._closeBtn!.Transform.Parent!.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        Assert.True(view._replyRow!.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
    }

    /// <summary>
    /// Both rows fit a display width of 840. A 1080 by 2160 picture would then be 1680 high; 400 of
    /// that is 0.238095 of the picture, and half of the rest, 0.380952, lies above the band. A 1080
    /// by 400 picture is 311.11 high, under 400, and is shown whole.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 400, 0.380952f, 0.238095f)]
    [InlineData(1080, 400, 311.11f, 0f, 1f)]
    public void ImageCropKeepsTheMiddleBand(int w, int h, float height, float y, float band)
    {
        var (uv, shown) = InAppMessageView.Crop(w, h);
        Assert.Equal(height, shown, 0.01f);
        Assert.Equal(y, uv.Y, 0.0001f);
        Assert.Equal(band, uv.Height, 0.0001f);
    }

    [Fact]
    public void TheImageComesWithoutGameHeadersAndOversizedPicturesAreRefused()
    {
        using var e = Engine();
        byte[] png = PngOf(1080, 2160);
        // Small in area but 4097 wide, so the length of a side is what gets it refused.
        byte[] huge = PngOf(4097, 2);
        using var server = new LoopbackServer(r => new ScriptedResponse { BodyBytes = r.Path == "/huge.png" ? huge : png, ContentType = "image/png" });
        var view = InAppMessageView.Create("");
        view.Present(new IamMessage { id = "i", imageUrl = server.BaseUrl + "/a.png" }, _ => { }, (_, _, d) => d(true));
        // The image object turns on only once the picture has arrived, so this waits on real
        // network traffic while frames run.
        Assert.True(e.Ctx.RunUntilWithIo(() => view._image!.SceneObject.ActiveSelf, TimeSpan.FromSeconds(10)));
        Assert.Equal(400, view._imageLayout!.PreferredHeight);
        Assert.DoesNotContain(server.Requests[0].HeaderNames, n => n.StartsWith("X-", StringComparison.OrdinalIgnoreCase));

        view.Present(new IamMessage { id = "j", imageUrl = server.BaseUrl + "/huge.png" }, _ => { }, (_, _, d) => d(true));
        // Waits for both the second request and the refusal in the log. The five frames after it
        // give a picture turned on late the chance to be seen. The same view showed the first
        // picture, so that one must be gone as well.
        e.Ctx.RunUntilWithIo(() => server.RequestCount >= 2 && e.Ctx.Log.Contains("refused"), TimeSpan.FromSeconds(10));
        for (int i = 0; i < 5; i++) e.Ctx.Step(1f / 60);
        Assert.False(view._image!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The pixels are left as the new texture has them, since the tests look at the size alone.
    /// </summary>
    private static byte[] PngOf(int w, int h)
    {
        var t = new Texture(w, h);
        return DrawListPng.EncodePng(t.Pixels, t.Width, t.Height);
    }

    [Fact]
    public void AServedMessageShowsAfterTheStartUpSyncAndAQueuedReplyGoesOutWithTheNext()
    {
        using var server = new FakeBackend
        {
            MessagesJson = JsonSerializer.Serialize(new[] { new { id = "hello", version = 1, channel = "general", title = "سلام", description = "پیام", allowReply = true } }),
        };
        // The test never calls ShowMessages: the dialog has to come from the sync at start-up.
        using var e = new OnlineEngine(settings: OnlineEngine.For(server, autoSync: true));
        e.Ctx.SetService<ITextLayouter>(new BoxTextLayouter());
        var b = e.Backend;
        // The pattern is simply false while _view is still null, so it can be polled from the
        // first frame.
        Assert.True(e.Ctx.RunUntilWithIo(() => b._view is { SceneObject.ActiveSelf: true }, TimeSpan.FromSeconds(10)));
        Assert.Equal("سلام", b._view!._title!.Text);
        b._view._input!.Text = "ممنون";
        b._view.OnSend();
        // OnSend only puts the reply in the cache's queue; the sync below is what carries it to
        // the server.
        Assert.Equal("ممنون", Assert.Single(b._cache.pending).text);
        Assert.Equal(SyncStatus.Synced, e.Sync(ignoreGate: true));
        Assert.Equal("ممنون", Assert.Single(server.ReceivedReplies).GetProperty("text").GetString());
    }
    // A served message far past what a person reads: the dialog shows a readable part and lays it out once.
    [Fact]
    public void AHugeServedMessageIsCutToWhatAPersonReadsAndLaidOutOnce()
    {
        // About 700 KB of text and a 50,000-character title, as a served message once held.
        string title = new string('T', 50_000), text = string.Concat(Enumerable.Repeat("a very long text ", 41_000));
        using var server = new FakeBackend
        {
            MessagesJson = JsonSerializer.Serialize(new[] { new { id = "huge", version = 1, channel = "general", title, description = text } }),
        };
        using var e = new OnlineEngine(settings: OnlineEngine.For(server, autoSync: true));
        var boxes = new DistinctLayouts();
        e.Ctx.SetService<ITextLayouter>(boxes);
        e.Ctx.Screen.Width = 1280; e.Ctx.Screen.Height = 720;
        var b = e.Backend;
        bool shown = e.Ctx.RunUntilWithIo(() => b._view is { SceneObject.ActiveSelf: true }, TimeSpan.FromSeconds(20));
        // On failure the log is printed with each line cut to 300 characters, as a line could hold
        // the huge text.
        Assert.True(shown, string.Join("\n", e.Ctx.Log.Lines.Select(l => l.text.Length > 300 ? l.text[..300] : l.text)));
        var view = b._view!;
        // The one extra character is the ellipsis.
        Assert.Equal(InAppMessageView.MaxTitleChars + 1, view._title!.Text.Length);
        Assert.EndsWith("…", view._title.Text);
        Assert.True(view._desc!.Text.Length <= InAppMessageView.MaxTextChars + 1);
        Assert.StartsWith("a very long text", view._desc.Text);

        // Settled once, no new layout of any text (a new size or scale would be one) is made.
        e.Ctx.RunFrames(10);
        // Ten frames let the dialog settle. Any text, size or scale that still changed in the next
        // 60 would add an entry to the set or move the panel's scale.
        int layouts = boxes.Distinct.Count;
        float scale = view._panel!.Transform.LocalScale.X;
        e.Ctx.RunFrames(60);
        Assert.Equal(scale, view._panel.Transform.LocalScale.X);
        Assert.Equal(layouts, boxes.Distinct.Count);
    }

    // The game's text system caches what it laid out; what counts is how many different layouts were asked for.
    private sealed class DistinctLayouts : ITextLayouter
    {
        private readonly BoxTextLayouter _boxes = new();
        public readonly HashSet<(string, TextStyle)> Distinct = new();
        /// <summary>
        /// Notes the request, then passes it on, so the dialog gets the same boxes as in the other
        /// tests. Repeats of one text and style count once.
        /// </summary>
        public TextLayout Layout(string text, TextStyle style)
        {
            Distinct.Add((text, style));
            return _boxes.Layout(text, style);
        }
    }

    /// <summary>
    /// The ellipsis comes on top of the character limit. In the third row the line limit cuts,
    /// though 7 characters are far below 100. In the last, the third character is the first half of
    /// a surrogate pair, so the cut steps back to "ab" and does not split the emoji.
    /// </summary>
    [Theory]
    [InlineData("abc", 5, 3, "abc")]
    [InlineData("abcdef", 3, 3, "abc…")]
    [InlineData("a\nb\nc\nd", 100, 2, "a\nb…")]
    [InlineData("ab\uD83D\uDE00cd", 3, 3, "ab…")]
    public void BoundedCutsAtCharactersAndLines(string text, int chars, int lines, string expected) =>
        Assert.Equal(expected, InAppMessageView.Bounded(text, chars, lines));
}
