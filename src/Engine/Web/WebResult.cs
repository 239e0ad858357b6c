using System.Text;

namespace Engine.Web;

/// <summary>How a request ended.</summary>
public enum WebOutcome
{
    /// <summary>A response with a status below 400 arrived whole.</summary>
    Success,
    /// <summary>No usable response: bad address, host refused by the allow-list, DNS, refused connection, reset, time-out, too large.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; its body is kept.</summary>
    ProtocolError,
    /// <summary>The caller's cancellation token fired first.</summary>
    Cancelled,
}

/// <summary>The end of one request: outcome, status code, body and a readable error message.</summary>
public sealed class WebResult
{
    private string? _text;

    internal WebResult(string url, WebOutcome outcome, int statusCode, byte[] bytes, string? error,
        IReadOnlyDictionary<string, string>? headers = null, bool timedOut = false, string? charset = null)
    {
        Url = url;
        Outcome = outcome;
        StatusCode = statusCode;
        Bytes = bytes;
        Error = error;
        Headers = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        TimedOut = timedOut;
        Charset = charset;
    }

    public string Url { get; }
    public WebOutcome Outcome { get; }

    /// <summary>The HTTP status, 0 when no response arrived (or for a local file).</summary>
    public int StatusCode { get; }

    /// <summary>The body as received; empty when there was none.</summary>
    public byte[] Bytes { get; }

    /// <summary>Response and content headers, names without regard to case; repeated headers joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Why the request failed; null on success.</summary>
    public string? Error { get; }

    /// <summary>True when the connection error was the request's time-out.</summary>
    public bool TimedOut { get; }

    private string? Charset { get; }

    public bool IsSuccess => Outcome == WebOutcome.Success;
    public bool IsConnectionError => Outcome == WebOutcome.ConnectionError;
    public bool IsProtocolError => Outcome == WebOutcome.ProtocolError;
    public bool IsCancelled => Outcome == WebOutcome.Cancelled;

    /// <summary>The body as text: the response's charset, else a byte-order mark, else UTF-8.</summary>
    public string Text => _text ??= Decode(Bytes, Charset);

    private static string Decode(byte[] bytes, string? charset)
    {
        if (bytes.Length == 0) return "";
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { encoding = Encoding.UTF8; }
        }
        using var reader = new StreamReader(new MemoryStream(bytes), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public override string ToString() =>
        Outcome == WebOutcome.Success ? $"{StatusCode} {Url} ({Bytes.Length} bytes)" : $"{Outcome} {Url}: {Error}";
}
