/*
 * Sends real HTTP requests through Web to a loopback server that answers from a script and records
 * what it received. Each test builds a WebRequest, awaits the reply and checks the reply, the
 * recorded request or both. HTTP statuses come back as they are, while a failure to get a usable
 * answer becomes status 0 with an error text, not an exception. The remaining tests cover the
 * address rule for secret headers and the clipping of log text.
 */
using System.Net.Sockets;
using CityDrive.Engine.Net;
using CityDrive.TestSupport;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace CityDrive.Engine.Tests.Net;

public class WebTests
{
    [Fact]
    public async Task SendsHeadersInOrderAndTheBodyByteForByte()
    {
        using var server = new LoopbackServer(_ => ScriptedResponse.Json("{\"ok\":true}"));
        var request = WebRequest.PostJson(server.BaseUrl + "/api/x?y=1", "{\"a\":\"é\\n\"}");
        // The secret header sits in the middle, so marking it must neither drop it nor change the
        // order. It may be sent because the server is on this machine.
        request.AddHeader("X-B", "2").AddHeader("X-A", "1", secret: true).AddHeader("X-C", "3");

        var reply = await Web.SendAsync(request);

        Assert.Equal(200, reply.Status);
        Assert.True(reply.IsSuccess);
        Assert.Equal("{\"ok\":true}", reply.Body);
        Assert.Equal("", reply.Error);
        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/api/x?y=1", "HTTP/1.1"), (seen.Method, seen.Target, seen.Version));
        Assert.Equal(["X-B", "X-A", "X-C"], seen.HeaderNames.Where(n => n.StartsWith("X-")));
        Assert.Equal("application/json", seen.Header("Content-Type"));
        // In UTF-8 the é takes two bytes, and the backslash and n must stay two separate
        // characters as in the JSON text.
        Assert.Equal(new System.Text.UTF8Encoding(false).GetBytes("{\"a\":\"é\\n\"}"), seen.Body);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(429, "Too Many Requests")]
    public async Task AnErrorStatusKeepsItsBodyAndNamesTheReason(int status, string reason)
    {
        using var server = new LoopbackServer(_ => ScriptedResponse.Json("{\"why\":1}", status));
        var reply = await Web.SendAsync(WebRequest.Get(server.BaseUrl + "/"));
        Assert.Equal(status, reply.Status);
        Assert.False(reply.IsSuccess);
        Assert.Equal("{\"why\":1}", reply.Body);
        Assert.Equal(reason, reply.Error);
    }

    [Fact]
    public async Task RedirectsAreNotFollowed()
    {
        // Following the redirect would end in something other than the 302 expected below.
        using var server = new LoopbackServer(_ => new ScriptedResponse { Status = 302, ExtraHeaders = [new("Location", "http://127.0.0.1:1/elsewhere")] });
        var reply = await Web.SendAsync(WebRequest.Get(server.BaseUrl + "/"));
        Assert.Equal(302, reply.Status);
        Assert.False(reply.IsSuccess);
        Assert.Single(server.Requests);
    }

    [Fact]
    public async Task NoAnswerIsStatusZeroWithAnErrorText()
    {
        int port;
        // Port 0 lets the system choose a free port. Once the listener stops, nothing answers
        // there and the connection is refused.
        using (var l = new TcpListener(IPAddress.Loopback, 0)) { l.Start(); port = ((IPEndPoint)l.LocalEndpoint).Port; l.Stop(); }
        var refused = await Web.SendAsync(WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(0, refused.Status);
        Assert.NotEqual("", refused.Error);

        using var server = new LoopbackServer(_ => ScriptedResponse.Dropped);
        var dropped = await Web.SendAsync(WebRequest.Get(server.BaseUrl + "/"));
        Assert.Equal(0, dropped.Status);
        Assert.NotEqual("", dropped.Error);
    }

    [Fact]
    public async Task TimeOutGivesStatusZero()
    {
        using var server = new LoopbackServer(_ => new ScriptedResponse { Hang = true });
        var request = WebRequest.Get(server.BaseUrl + "/");
        // The server never answers, so this short limit is what ends the request.
        request.Timeout = TimeSpan.FromMilliseconds(200);
        var reply = await Web.SendAsync(request);
        Assert.Equal(0, reply.Status);
        Assert.Equal("Request timeout", reply.Error);
    }

    [Fact]
    public async Task RepliesAboveTheCapAreRefused()
    {
        using var server = new LoopbackServer(_ => ScriptedResponse.Json(new string('x', 5000)));
        var request = WebRequest.Get(server.BaseUrl + "/");
        request.MaxResponseBytes = 4096;
        var reply = await Web.SendAsync(request);
        Assert.Equal(0, reply.Status);
        Assert.Equal("", reply.Body);
        Assert.Contains("4096", reply.Error);

        request = WebRequest.Get(server.BaseUrl + "/");
        // The cap is inclusive: 5000 bytes pass under a cap of 5000. Above it the reply is refused
        // whole, with an empty body, instead of being cut to fit.
        request.MaxResponseBytes = 5000;
        Assert.Equal(5000, (await Web.SendAsync(request)).Body.Length);
    }

    /// <summary>
    /// A secret header may not travel over plain HTTP to another machine, a private network address
    /// included. Text that is not an address also gives a status 0 reply instead of an exception,
    /// and the error must not repeat the secret.
    /// </summary>
    [Theory]
    [InlineData("http://example.invalid/x")]
    [InlineData("http://10.0.0.1/x")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not an address")]
    public async Task AKeyGoesOnlyToHttpsOrThisMachine(string url)
    {
        var request = WebRequest.Get(url).AddHeader("X-Api-Key", "secret", secret: true);
        var reply = await Web.SendAsync(request);
        Assert.Equal(0, reply.Status);
        Assert.DoesNotContain("secret", reply.Error);
    }

    /// <summary>
    /// Loopback counts by name, by IPv4 and by IPv6 address. A local network address does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://[::1]/", true)]
    [InlineData("http://example.com/", false)]
    [InlineData("http://192.168.1.2/", false)]
    public void SecureOrLoopbackAddresses(string url, bool expected) =>
        Assert.Equal(expected, Web.IsSecureOrLoopback(new Uri(url)));

    [Fact]
    public void LogTextIsCutAndEscaped()
    {
        // Control characters become visible escapes, so one logged text cannot spread over several
        // lines.
        Assert.Equal("a\\nb\\u0007c\\t", LogText.Clip("a\nb\u0007c\t"));
        string clipped = LogText.Clip(new string('y', 3000));
        Assert.StartsWith(new string('y', 2048) + "…", clipped);
        // The first 2048 characters are kept, and 3000 - 2048 = 952 are reported as cut.
        Assert.Contains("952 more", clipped);
        Assert.Equal("", LogText.Clip(null));
    }
}
