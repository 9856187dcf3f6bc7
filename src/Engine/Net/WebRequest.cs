namespace CityDrive.Engine.Net;

/// <summary>One HTTP request: method, address, headers in the order they are sent, an optional body and limits.</summary>
public sealed class WebRequest
{
    private readonly List<(string name, string value, bool secret)> _headers = new();

    public WebRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public byte[]? Body { get; set; }
    public string ContentType { get; set; } = "application/json";
    /// <summary>Time from sending to the whole reply; zero or less means none.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);
    /// <summary>Replies longer than this are refused as a failed request.</summary>
    public int MaxResponseBytes { get; set; } = 1024 * 1024;
    /// <summary>Keep the reply as bytes (<see cref="WebResponse.BodyBytes"/>), for pictures and other files.</summary>
    public bool BinaryBody { get; set; }

    public IReadOnlyList<(string name, string value, bool secret)> Headers => _headers;

    /// <summary>True when a header holds a key; such a request goes only to https or this machine.</summary>
    public bool CarriesSecret => _headers.Exists(h => h.secret);

    /// <summary>Adds a header; <paramref name="secret"/> marks an access key (never logged, never sent in clear to another host).</summary>
    public WebRequest AddHeader(string name, string value, bool secret = false)
    {
        _headers.Add((name, value, secret));
        return this;
    }

    public static WebRequest Get(string url) => new("GET", url);

    public static WebRequest PostJson(string url, string json, string method = "POST") =>
        new(method, url) { Body = new System.Text.UTF8Encoding(false).GetBytes(json) };
}

/// <summary>The outcome of a request. Status 0 means no HTTP answer (no connection, time-out, refused).</summary>
public sealed class WebResponse
{
    public int Status { get; init; }
    /// <summary>The reply body as UTF-8 text; empty when there was none.</summary>
    public string Body { get; init; } = "";
    /// <summary>The reply body as bytes, for a request with <see cref="WebRequest.BinaryBody"/>; empty otherwise.</summary>
    public byte[] BodyBytes { get; init; } = [];
    /// <summary>Why the request failed (connection error or the HTTP reason); empty on success.</summary>
    public string Error { get; init; } = "";

    public bool HasAnswer => Status != 0;
    public bool IsSuccess => Status is >= 200 and < 300;
}
