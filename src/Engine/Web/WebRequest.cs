using System.Text;

namespace Engine.Web;

/// <summary>One HTTP request to send through <see cref="WebClient"/>: method, address, body, headers, time-out, progress.</summary>
public sealed class WebRequest
{
    public WebRequest(HttpMethod method, string url)
    {
        Method = method ?? throw new ArgumentNullException(nameof(method));
        Url = url ?? throw new ArgumentNullException(nameof(url));
    }

    public HttpMethod Method { get; }
    public string Url { get; }

    /// <summary>The body, sent with <see cref="ContentType"/>; null sends none.</summary>
    public byte[]? Body { get; set; }
    public string? ContentType { get; set; }

    /// <summary>Extra headers; content headers ("Content-Language", ...) are put on the body.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The whole request's limit, from sending to the last body byte. Null: the client's default; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/>: none.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>
    /// How long the request may go without receiving anything (the response's headers, then each piece
    /// of the body) before it fails as timed out; the limit starts again whenever bytes arrive. Null: none.
    /// </summary>
    public TimeSpan? StallTimeout { get; set; }

    /// <summary>
    /// Receives the download progress from 0 to 1 while the body arrives, when its length is known, and
    /// 1 once when a successful response has been read whole. With a main loop given to the client the
    /// reports arrive there (the latest value, at most once per frame).
    /// </summary>
    public IProgress<float>? Progress { get; set; }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(HttpMethod.Post, url) { Body = body ?? throw new ArgumentNullException(nameof(body)), ContentType = contentType };

    public static WebRequest PostText(string url, string text, string contentType = "text/plain; charset=utf-8") =>
        Post(url, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), contentType);

    /// <summary>A POST of JSON text, sent as UTF-8 with the content type "application/json".</summary>
    public static WebRequest PostJson(string url, string json) => PostText(url, json, "application/json");

    public WebRequest WithHeader(string name, string value)
    {
        Headers[name] = value;
        return this;
    }

    public WebRequest WithTimeout(TimeSpan timeout)
    {
        Timeout = timeout;
        return this;
    }

    public WebRequest WithStallTimeout(TimeSpan stall)
    {
        StallTimeout = stall;
        return this;
    }

    public WebRequest WithProgress(IProgress<float> progress)
    {
        Progress = progress;
        return this;
    }

    public override string ToString() => $"{Method} {Url}";
}
