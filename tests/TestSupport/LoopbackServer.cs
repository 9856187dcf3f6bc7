/*
 * Runs a real HTTP endpoint inside the test process and records what clients send. AcceptLoop
 * takes connections and starts a Serve task for each, which reads one request, records it, picks
 * an answer, writes it and closes. A queued ScriptedResponse is used up first, and Handler is
 * asked only when the queue is empty. Handlers therefore run on pool threads, possibly several at
 * once, and must guard their own state. Dispose cancels the token that the accept call and the
 * waits in Serve share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CityDrive.TestSupport;

/// <summary>One request as it arrived: the request line, the headers in order and the raw body bytes.</summary>
public sealed class RecordedRequest
{
    public required string Method { get; init; }
    public required string Target { get; init; }
    public required string Version { get; init; }
    public required IReadOnlyList<KeyValuePair<string, string>> Headers { get; init; }
    public required byte[] Body { get; init; }

    /// <summary>
    /// Cuts the query off: "/sync?a=1" gives "/sync".
    /// </summary>
    public string Path => Target.Split('?')[0];
    public string BodyText => Encoding.UTF8.GetString(Body);
    /// <summary>
    /// Returns the first match, ignoring case. With no match the default pair's Value is null, so
    /// the result is null.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
    public bool HasHeader(string name) => Headers.Any(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
    public IEnumerable<string> HeaderNames => Headers.Select(h => h.Key);
}

/// <summary>A scripted answer: status and body, an optional delay, or a dropped connection.</summary>
public sealed class ScriptedResponse
{
    public int Status { get; init; } = 200;
    public string Body { get; init; } = "";
    /// <summary>Sent instead of <see cref="Body"/> when set (pictures).</summary>
    public byte[]? BodyBytes { get; init; }
    public string ContentType { get; init; } = "application/json";
    public TimeSpan Delay { get; init; }
    /// <summary>Close the connection without answering.</summary>
    public bool Drop { get; init; }
    /// <summary>Hold the connection open without answering until the server stops.</summary>
    public bool Hang { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> ExtraHeaders { get; init; } = [];

    public static ScriptedResponse Json(string body, int status = 200) => new() { Status = status, Body = body };
    public static ScriptedResponse Dropped => new() { Drop = true };
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 (port 0) over a raw socket, so the test sees header order and body
/// bytes exactly as the client sent them. Answers come from a queue of scripted replies, else from the handler.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// Ends the accept loop as well as delayed and hanging replies.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Answers go out in queue order to requests in the order they finish arriving, which for
    /// parallel clients need not be the order they connected.
    /// </summary>
    private readonly ConcurrentQueue<ScriptedResponse> _script = new();
    /// <summary>
    /// Also serves as its own lock, since Serve tasks add to it while the test reads.
    /// </summary>
    private readonly List<RecordedRequest> _requests = new();
    private readonly Task _acceptLoop;

    public LoopbackServer(Func<RecordedRequest, ScriptedResponse>? handler = null)
    {
        Handler = handler ?? (_ => new ScriptedResponse { Status = 404, Body = "" });
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// Read for each request, so a replacement applies from the next unscripted one.
    /// </summary>
    public Func<RecordedRequest, ScriptedResponse> Handler { get; set; }

    /// <summary>
    /// Returns a copy, so a test can go through it while more requests arrive.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests { get { lock (_requests) return _requests.ToArray(); } }
    public int RequestCount { get { lock (_requests) return _requests.Count; } }

    /// <summary>The next request gets this answer instead of the handler's.</summary>
    public void Enqueue(ScriptedResponse response) => _script.Enqueue(response);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a delayed or hanging reply does not hold up other connections.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out of the method, including the early returns.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            // Recorded before an answer is chosen, so dropped and hanging requests count too. A
            // test may see the request here before the client has its reply.
            lock (_requests) _requests.Add(request);
            var reply = _script.TryDequeue(out var scripted) ? scripted : Handler(request);
            // The delay comes first, so it also applies to a reply that then hangs or drops.
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
            if (reply.Hang) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
            // Lingering for zero seconds makes the close reset the connection, so the client sees
            // an error and not an orderly end.
            if (reply.Drop) { client.Client.LingerState = new LingerOption(true, 0); return; }
            byte[] body = reply.BodyBytes ?? Encoding.UTF8.GetBytes(reply.Body);
            var head = new StringBuilder();
            head.Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(Reason(reply.Status)).Append("\r\n");
            head.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
            // Counts encoded bytes, not characters: "é" is one character but two bytes in UTF-8.
            head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
            foreach (var h in reply.ExtraHeaders) head.Append(h.Key).Append(": ").Append(h.Value).Append("\r\n");
            // Tells the client not to reuse the connection, as Serve handles one request and then
            // closes it.
            head.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
            await stream.WriteAsync(body);
            await stream.FlushAsync();
        }
        catch (Exception) { /* the client went away or the server stopped */ }
    }

    /// <summary>
    /// Returns null, and so leaves nothing recorded or answered, when the client closes before the
    /// headers end or the buffer grows past 1,048,576 bytes.
    /// </summary>
    private static async Task<RecordedRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>(4096);
        var one = new byte[4096];
        int headerEnd = -1;
        while (headerEnd < 0)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            // Searches the whole buffer again after each read, so a blank line split across two
            // reads is still found.
            headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
            if (buffer.Count > 1 << 20) return null;
        }
        string head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        var headers = new List<KeyValuePair<string, string>>();
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so "Host: a:80" keeps the value "a:80". Lines with
            // no colon, or starting with one, are skipped.
            if (colon > 0) headers.Add(new(line[..colon], line[(colon + 1)..].Trim()));
        }
        int length = 0;
        var cl = headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value;
        // A length that is not a number throws, and Serve then closes the connection unanswered.
        if (cl is not null) length = int.Parse(cl, System.Globalization.CultureInfo.InvariantCulture);
        // Skips the four bytes of the blank line. The last read may already have brought in the
        // start of the body.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(one);
            // If the client closes early, the request is still returned, with the shorter body
            // that arrived.
            if (n == 0) break;
            body.AddRange(one.AsSpan(0, n).ToArray());
        }
        return new RecordedRequest
        {
            Method = parts[0],
            Target = parts.Length > 1 ? parts[1] : "",
            Version = parts.Length > 2 ? parts[2] : "",
            Headers = headers,
            Body = body.Take(length).ToArray(),
        };
    }

    /// <summary>
    /// Returns the first position where the whole pattern matches, or -1, which keeps the header
    /// loop reading.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < pattern.Length && match; j++) match = data[i + j] == pattern[j];
            if (match) return i;
        }
        return -1;
    }

    /// <summary>
    /// The phrase only fills the status line. A code without its own entry is sent with the word
    /// "Status".
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        204 => "No Content",
        301 => "Moved Permanently",
        302 => "Found",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelling first releases the pending accept and the waiting replies. The accept loop
        // then gets up to a second to end before the token source it uses is disposed. Serve tasks
        // are not waited for.
        _stop.Cancel();
        _listener.Stop();
        try { _acceptLoop.Wait(1000); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
