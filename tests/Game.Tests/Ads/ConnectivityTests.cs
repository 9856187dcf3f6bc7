/*
 * Checks the game's outgoing web access: the connection test in ApplicationOptions, the
 * WebsiteConnectionChecker component, the opening of links, and the quit path. A LoopbackServer
 * plays the remote side with scripted answers and records the requests it gets. Since answers
 * arrive from real sockets, tests wait with RunUntilWithIo for up to ten seconds, while the cases
 * that send nothing assert at once.
 */
using System.Diagnostics;
using CityDrive.Engine.Services;
using CityDrive.Game.Online;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Ads;

public class ConnectivityTests
{
    [Theory]
    [InlineData(404, false)]
    [InlineData(500, false)]
    [InlineData(200, true)]
    [InlineData(204, true)]
    public void CheckInternetConnectionRunsOneActionByStatus(int status, bool reached)
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Status = status });
        using var t = new TestEngine();
        int ok = 0, failed = 0;
        ApplicationOptions.CheckInternetConnection(() => ok++, () => failed++, server.BaseUrl + "/probe");
        // Waits for either action, so a wrong outcome shows up in the comparison below and not as
        // a timeout.
        Assert.True(t.Ctx.RunUntilWithIo(() => ok + failed > 0, TimeSpan.FromSeconds(10)));
        // The extra steps give a second callback time to arrive, which would turn (1, 0) into (2,
        // 0) or (1, 1).
        t.Step(5);
        Assert.Equal(reached ? (1, 0) : (0, 1), (ok, failed));
        var probe = Assert.Single(server.Requests);
        Assert.Equal("GET", probe.Method);
        Assert.Empty(probe.Body);
    }

    [Fact]
    public void CheckInternetConnectionWithNoActionsStillSendsTheRequest()
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Status = 200 });
        using var t = new TestEngine();
        ApplicationOptions.CheckInternetConnection(Address: server.BaseUrl + "/");
        // With no actions to observe, the server's own request count is the sign that the call
        // went out.
        Assert.True(t.Ctx.RunUntilWithIo(() => server.RequestCount == 1, TimeSpan.FromSeconds(10)));
        t.Step(5);
    }

    [Fact]
    public void AnEmptyAddressSendsNothingAndCountsAsUnreachable()
    {
        using var t = new TestEngine();
        int failed = 0;
        // The address is left out, and the failure action has to run before the call returns
        // because the engine is not stepped here.
        ApplicationOptions.CheckInternetConnection(() => Assert.Fail("reached"), () => failed++);
        Assert.Equal(1, failed);
    }

    [Fact]
    public void AConnectionDroppedWithoutAnAnswerIsAFailure()
    {
        using var server = new LoopbackServer(_ => ScriptedResponse.Dropped);
        using var t = new TestEngine();
        int failed = 0;
        ApplicationOptions.CheckInternetConnection(null, () => failed++, server.BaseUrl + "/");
        Assert.True(t.Ctx.RunUntilWithIo(() => failed == 1, TimeSpan.FromSeconds(10)));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 5.9 gives 5. Half a second would leave 0 whole
    /// seconds, so it falls back to 15, as NaN does.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 5)]
    [InlineData(5f, 5)]
    [InlineData(1.2f, 1)]
    [InlineData(0.5f, 15)]
    [InlineData(float.NaN, 15)]
    public void TheCheckerUsesTheWholeSecondsOfItsTimeout(float seconds, int used)
    {
        using var t = new TestEngine();
        var checker = new SceneObject("Checker").AddComponent<WebsiteConnectionChecker>(c => c.timeoutSeconds = seconds);
        Assert.Equal(TimeSpan.FromSeconds(used), checker.RequestTimeout());
    }

    /// <summary>
    /// The {0} stands for the address, which is known only once the server has picked its port.
    /// </summary>
    [Theory]
    [InlineData(200, "[Checker] Successfully connected to {0}!")]
    [InlineData(404, "[Checker] Failed to connect to {0}. Error: HTTP 404 Not Found")]
    public void TheCheckerSendsOneHeadAndLogsTheOutcome(int status, string line)
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Status = status });
        using var t = new TestEngine();
        string url = server.BaseUrl + "/";
        t.LoadScene("Check", _ => new SceneObject("Checker").AddComponent<WebsiteConnectionChecker>(c => c.urlToCheck = url));
        SceneObject.FindFirst<WebsiteConnectionChecker>()!.CheckConnection();
        string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, line, url);
        // On a timeout the whole log becomes the failure message, which shows what was written in
        // place of the expected line.
        Assert.True(t.Ctx.RunUntilWithIo(() => t.Ctx.Log.Contains(expected), TimeSpan.FromSeconds(10)), string.Join("\n", t.Ctx.Log.Lines.Select(l => l.text)));
        // The checker asks with HEAD, unlike CheckInternetConnection, which uses GET.
        Assert.Equal("HEAD", Assert.Single(server.Requests).Method);
    }

    [Fact]
    public void WithNoServerTheCheckerLogsTheErrorText()
    {
        int port;
        // Opening a server and disposing it at once yields a port on which nothing is listening
        // any more, so the connection attempt fails without an HTTP status.
        using (var gone = new LoopbackServer()) port = gone.Port;
        using var t = new TestEngine();
        string url = $"http://127.0.0.1:{port}/";
        t.LoadScene("Check", _ => new SceneObject("Checker").AddComponent<WebsiteConnectionChecker>(c => c.urlToCheck = url));
        SceneObject.FindFirst<WebsiteConnectionChecker>()!.CheckConnection();
        // The error text comes from the system and can differ between platforms, so only the part
        // before it is matched, and the rest just has to be non-empty.
        string prefix = $"[Checker] Failed to connect to {url}. Error: ";
        Assert.True(t.Ctx.RunUntilWithIo(() => t.Ctx.Log.Contains(prefix), TimeSpan.FromSeconds(10)));
        var text = t.Ctx.Log.Lines.First(l => l.text.StartsWith(prefix, StringComparison.Ordinal)).text;
        Assert.True(text.Length > prefix.Length, "no error text");
    }

    [Fact]
    public void AnUnconfiguredCheckerSendsNothing()
    {
        using var t = new TestEngine();
        // No urlToCheck is set, and the log line must be there straight after CheckConnection,
        // without a step.
        t.LoadScene("Check", _ => new SceneObject("Checker").AddComponent<WebsiteConnectionChecker>());
        SceneObject.FindFirst<WebsiteConnectionChecker>()!.CheckConnection();
        Assert.True(t.Ctx.Log.Contains("[Checker] No address to check"));
    }

    /// <summary>
    /// The refused cases cover schemes other than web ones and white space inside or before an
    /// address; the query string in the last case is accepted.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/a page", false)]
    [InlineData(" https://example.com/", false)]
    [InlineData("https://example.com/\tx", false)]
    [InlineData("https://example.com/page?x=1", true)]
    public void OpenUrlHandsOnlySafeWebAddressesToTheSystem(string url, bool opened)
    {
        using var t = new TestEngine();
        var launched = new List<ProcessStartInfo>();
        // Launches are collected in the list, so the test starts no real browser.
        UrlOpener.Of(t.Ctx).Launcher = launched.Add;
        var options = new SceneObject("Options").AddComponent<ApplicationOptions>();
        options.OpenUrl(url);
        Assert.Equal(opened, launched.Count == 1);
        // The address must be passed on unchanged as the one and only argument.
        if (opened) Assert.Equal([url], launched[0].ArgumentList);
        else Assert.True(t.Ctx.Log.Contains("[UrlOpener] refused"));
    }

    [Fact]
    public void ExitGameRunsTheQuitPathSoTheSaveTriggersWrite()
    {
        using var t = new TestEngine();
        ApplicationOptions? options = null;
        t.LoadScene("Quit", _ =>
        {
            new SceneObject("Save").AddComponent<SaveController>();
            options = new SceneObject("Options").AddComponent<ApplicationOptions>();
        });
        // Set directly on the data, so the value reaches the disk only if quitting writes it.
        KsData.Data.Money = 4321; // changed without a save
        options!.ExitGame();
        Assert.True(t.Ctx.QuitRequested);
        t.Ctx.Shutdown(); // what the host does when the loop ends
        // The comma closes the number, so a longer value such as 43210 would not match.
        Assert.Contains("\"Money\":4321,", File.ReadAllText(Path.Combine(t.DataDir, KsData.SavePath)));
    }
}
