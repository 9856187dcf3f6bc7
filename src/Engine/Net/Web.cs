/*
 * Turns a WebRequest into a WebResponse through one shared client. SendAsync checks the address
 * first, then sends, reads the body through ReadCapped under the same deadline, and maps each
 * outcome to a status and an error text. Failures go through Failed and carry status 0, while an
 * HTTP error reply keeps its own status and body.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace CityDrive.Engine.Net;

/// <summary>
/// Sends web requests over one shared HttpClient. Headers are set per request, redirects are not
/// followed, replies are capped, and nothing throws: the caller reads status, body and error.
/// Awaiting the task from game code resumes on the main thread (the engine pumps its context each frame).
/// </summary>
public static class Web
{
    /// <summary>
    /// Redirects stay off because SendAsync checks only the first address; a followed redirect
    /// would go to one it never checked.
    /// </summary>
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        Proxy = new LoopbackDirectProxy(HttpClient.DefaultProxy),
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // The client's default of 100 seconds would cut off requests that ask for longer, so the
        // deadline is set in SendAsync.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Whether an address is https, or http to this machine (a local test server).</summary>
    public static bool IsSecureOrLoopback(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        if (uri.IsLoopback) return true;
        // Uri.Host puts brackets around an IPv6 address, which are trimmed before parsing.
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    public static async Task<WebResponse> SendAsync(WebRequest request, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return Failed("Invalid address.");
        // Must run before the message is built, so a refused key never reaches the network.
        if (request.CarriesSecret && !IsSecureOrLoopback(uri))
            return Failed("Refused: a key is sent only over https or to this machine.");

        // Without a positive time-out the source never fires, leaving only the caller's token to
        // stop the request.
        using var timeout = request.Timeout > TimeSpan.Zero ? new CancellationTokenSource(request.Timeout) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, timeout.Token);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), uri) { Version = HttpVersion.Version11 };
            // Content headers such as Content-Type are not accepted here and are dropped silently;
            // set that one through request.ContentType.
            foreach (var (name, value, _) in request.Headers) message.Headers.TryAddWithoutValidation(name, value);
            if (request.Body is not null)
            {
                message.Content = new ByteArrayContent(request.Body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            }
            // Returns once the headers are in, leaving the body unread so that ReadCapped can
            // limit it.
            using var reply = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            var (bytes, tooLong) = await ReadCapped(reply.Content, request.MaxResponseBytes, linked.Token).ConfigureAwait(false);
            // The received status is dropped here, so even an oversized 200 reply comes back as
            // status 0.
            if (tooLong) return Failed($"Reply larger than {request.MaxResponseBytes} bytes.");
            string error = reply.IsSuccessStatusCode ? "" : (string.IsNullOrEmpty(reply.ReasonPhrase) ? "HTTP error" : reply.ReasonPhrase);
            string body = request.BinaryBody ? "" : new UTF8Encoding(false).GetString(bytes);
            return new WebResponse { Status = status, Body = body, BodyBytes = request.BinaryBody ? bytes : [], Error = error };
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            // Reached only if the deadline fired and the caller had not cancelled; when both
            // happened, the result is "Request cancelled".
            return Failed("Request timeout");
        }
        catch (OperationCanceledException)
        {
            return Failed("Request cancelled");
        }
        catch (Exception e)
        {
            // Also catches setup errors, such as a content type that Parse rejects.
            return Failed(Describe(e));
        }
    }

    private static async Task<(byte[] body, bool tooLong)> ReadCapped(HttpContent content, int cap, CancellationToken cancel)
    {
        // Refuses early when the declared length is over the cap; a chunked reply declares none
        // and is counted in the loop below.
        if (content.Headers.ContentLength is long declared && declared > cap) return ([], true);
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never exceeds the cap. With a cap of 1048576,
            // exactly that many bytes pass and one more is refused.
            if (buffer.Length + n > cap) return ([], true);
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), false);
    }

    // The innermost message names the cause (connection refused, host not found) without the address's query.
    private static string Describe(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null) inner = inner.InnerException;
        return string.IsNullOrEmpty(inner.Message) ? e.GetType().Name : inner.Message;
    }

    private static WebResponse Failed(string error) => new() { Status = 0, Error = error };

    // The system's proxy for the outside world; this machine is always reached directly.
    private sealed class LoopbackDirectProxy(IWebProxy inner) : IWebProxy
    {
        public ICredentials? Credentials { get => inner.Credentials; set => inner.Credentials = value; }
        public Uri? GetProxy(Uri destination) => inner.GetProxy(destination);
        /// <summary>
        /// GetProxy has no loopback test of its own, so direct access to this machine rests on this
        /// answer.
        /// </summary>
        public bool IsBypassed(Uri host) => host.IsLoopback || inner.IsBypassed(host);
    }
}
