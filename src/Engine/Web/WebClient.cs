using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Engine.Storage;
using Engine.Tasks;

namespace Engine.Web;

/// <summary>
/// HTTP GET and POST for the game. Every request has a time-out, may be cancelled, reports download
/// progress and ends in a <see cref="WebResult"/> instead of an exception, telling a connection
/// error from an HTTP error status from success. <see cref="SendAsync"/> awaited on the main loop
/// continues there; <see cref="Send"/> delivers its callback on the main loop given at construction.
/// </summary>
public sealed class WebClient : IDisposable
{
    public static readonly TimeSpan StandardTimeout = TimeSpan.FromSeconds(30);
    public const int MaxRedirects = 10;

    private readonly HttpClient _http;
    private readonly MainLoop? _mainLoop;
    private readonly TimeProvider _clock;

    /// <param name="handler">The transport; null uses the system's sockets. Tests pass their own.</param>
    /// <param name="mainLoop">Where callbacks and progress reports are delivered; without one they arrive on a worker thread and <see cref="Send"/> is unavailable.</param>
    /// <param name="clock">The clock that runs time-outs.</param>
    public WebClient(HttpMessageHandler? handler = null, MainLoop? mainLoop = null, TimeProvider? clock = null, bool disposeHandler = true)
    {
        handler ??= new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = Timeout.InfiniteTimeSpan,
            // Redirects are followed here, so that every hop passes the host filter.
            AllowAutoRedirect = false,
        };
        // The client's own time-out is off: each request carries its own, run by the injected clock.
        _http = new HttpClient(handler, disposeHandler) { Timeout = Timeout.InfiniteTimeSpan };
        _mainLoop = mainLoop;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>Time-out of requests that do not set their own.</summary>
    public TimeSpan DefaultTimeout { get; set; } = StandardTimeout;

    /// <summary>Bodies longer than this end as a connection error instead of filling the memory.</summary>
    public long MaxResponseBytes { get; set; } = 256L * 1024 * 1024;

    /// <summary>
    /// Asked before each request and each redirect it follows; false refuses it without sending anything
    /// to that host. Null (the default) allows every host. (A transport passed in by the caller that
    /// follows redirects itself bypasses the check for them.)
    /// </summary>
    public Func<Uri, bool>? HostFilter { get; set; }

    /// <summary>
    /// The folder whose files may be read through "file://" addresses (a GET answered from the disk,
    /// like a download). Null (the default) refuses every "file://" address.
    /// </summary>
    public string? LocalFileRoot { get; set; }

    /// <summary>Allows only the given host names (case-insensitive).</summary>
    public void AllowOnlyHosts(params string[] hosts)
    {
        var set = new HashSet<string>(hosts, StringComparer.OrdinalIgnoreCase);
        HostFilter = uri => set.Contains(uri.Host);
    }

    public Task<WebResult> GetAsync(string url, CancellationToken cancellation = default) =>
        SendAsync(WebRequest.Get(url), cancellation);

    public Task<WebResult> PostJsonAsync(string url, string json, CancellationToken cancellation = default) =>
        SendAsync(WebRequest.PostJson(url, json), cancellation);

    /// <summary>Sends the request and finishes with its result; it never throws for a network failure.</summary>
    public async Task<WebResult> SendAsync(WebRequest request, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        var url = request.Url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return Failure(url, "the address is not a valid absolute URL");
        if (uri.IsFile)
            return request.Method == HttpMethod.Get ? await ReadLocalAsync(request, uri, cancellation).ConfigureAwait(false)
                : Failure(url, $"{request.Method} is not possible on a local file");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            return Failure(url, $"the scheme '{uri.Scheme}' is not supported");
        if (HostFilter is { } filter && !filter(uri))
            return Failure(url, $"the host '{uri.Host}' is not allowed");
        if (cancellation.IsCancellationRequested) return Cancelled(url);

        var timeout = request.Timeout ?? DefaultTimeout;
        var hasTimeout = timeout != Timeout.InfiniteTimeSpan;
        using var timeoutSource = hasTimeout ? new CancellationTokenSource(timeout, _clock) : new CancellationTokenSource();
        var stall = request.StallTimeout is { } limit && limit > TimeSpan.Zero && limit != Timeout.InfiniteTimeSpan ? limit : (TimeSpan?)null;
        using var stallSource = new CancellationTokenSource(Timeout.InfiniteTimeSpan, _clock);
        void BytesArrived() { if (stall is { } s && !stallSource.IsCancellationRequested) stallSource.CancelAfter(s); }
        BytesArrived();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation, timeoutSource.Token, stallSource.Token);
        var progress = new ProgressRelay(request.Progress, _mainLoop);
        try
        {
            var method = request.Method;
            var withBody = true;
            HttpResponseMessage response;
            for (var hop = 0; ; hop++)
            {
                using var message = BuildMessage(request, uri, method, withBody);
                response = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                BytesArrived();
                var next = RedirectTarget(response, uri);
                if (next == null) break;
                response.Dispose();
                if (hop >= MaxRedirects) return Failure(url, $"more than {MaxRedirects} redirects");
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    return Failure(url, $"redirected to the unsupported scheme '{next.Scheme}'");
                if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme != Uri.UriSchemeHttps)
                    return Failure(url, "redirected from https to http");
                if (HostFilter is { } hopFilter && !hopFilter(next))
                    return Failure(url, $"redirected to the host '{next.Host}', which is not allowed");
                // 303, and 301/302 after a POST, continue as a GET without the body, as browsers do.
                var code = (int)response.StatusCode;
                if (code == 303 || (code is 301 or 302 && method == HttpMethod.Post))
                {
                    method = HttpMethod.Get;
                    withBody = false;
                }
                uri = next;
            }
            using var _ = response;
            var status = (int)response.StatusCode;
            var failed = status >= 400;
            var length = response.Content.Headers.ContentLength;
            if (length > MaxResponseBytes)
                return Failure(url, $"the response of {length} bytes is larger than the limit of {MaxResponseBytes}", status);

            byte[] body;
            await using (var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false))
                body = await ReadBodyAsync(stream, length, failed ? null : progress, BytesArrived, linked.Token).ConfigureAwait(false);
            if (body.Length > MaxResponseBytes)
                return Failure(url, $"the response is larger than the limit of {MaxResponseBytes} bytes", status);

            var headers = CollectHeaders(response);
            var charset = response.Content.Headers.ContentType?.CharSet;
            if (failed)
            {
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
                return new WebResult(url, WebOutcome.ProtocolError, status, body, $"HTTP {status} {reason}", headers, charset: charset);
            }
            progress.Report(1f);
            return new WebResult(url, WebOutcome.Success, status, body, null, headers, charset: charset);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or SocketException
                                       or InvalidOperationException or NotSupportedException)
        {
            if (cancellation.IsCancellationRequested) return Cancelled(url);
            if (timeoutSource.IsCancellationRequested)
                return new WebResult(url, WebOutcome.ConnectionError, 0, [], $"timed out after {timeout.TotalSeconds:0.###} s", timedOut: true);
            if (stallSource.IsCancellationRequested)
                return new WebResult(url, WebOutcome.ConnectionError, 0, [], $"timed out: nothing arrived for {stall!.Value.TotalSeconds:0.###} s", timedOut: true);
            return Failure(url, Describe(e));
        }
    }

    /// <summary>
    /// Sends the request and calls <paramref name="onComplete"/> with the result on the main loop, in
    /// the frame after the result is known. A callback that throws is logged by the loop.
    /// </summary>
    public void Send(WebRequest request, Action<WebResult> onComplete, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var loop = _mainLoop ?? throw new InvalidOperationException("Callbacks need a WebClient made with a main loop.");
        Task<WebResult> task;
        try { task = SendAsync(request, cancellation); }
        catch (Exception e) { task = Task.FromException<WebResult>(e); }
        task.ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result
                : t.IsCanceled ? Cancelled(request?.Url ?? "")
                : Failure(request?.Url ?? "", Describe(t.Exception!.GetBaseException()));
            loop.Post(_ => onComplete(result), null);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri from)
    {
        var status = (int)response.StatusCode;
        if (status is not (301 or 302 or 303 or 307 or 308)) return null;
        var location = response.Headers.Location;
        if (location == null) return null; // nothing to follow: the 3xx itself is the answer
        return location.IsAbsoluteUri ? location : new Uri(from, location);
    }

    private static HttpRequestMessage BuildMessage(WebRequest request, Uri uri, HttpMethod method, bool withBody)
    {
        var message = new HttpRequestMessage(method, uri);
        if (request.Body != null && withBody)
        {
            var content = new ByteArrayContent(request.Body);
            if (!string.IsNullOrEmpty(request.ContentType))
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
            message.Content = content;
        }
        foreach (var (name, value) in request.Headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (message.Content != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                continue;
            }
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            if (message.Content == null || !message.Content.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"The header '{name}' cannot be sent with this request.");
        }
        return message;
    }

    private async Task<byte[]> ReadBodyAsync(Stream stream, long? length, ProgressRelay? progress, Action bytesArrived, CancellationToken token)
    {
        using var buffer = new MemoryStream(length is > 0 and < 64L * 1024 * 1024 ? (int)length : 0);
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            bytesArrived();
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxResponseBytes) break;
            // 1 is reported only once the body has ended; a body longer than announced must not report done early.
            if (length is > 0 && buffer.Length < length) progress?.Report((float)((double)buffer.Length / length.Value));
        }
        return buffer.ToArray();
    }

    private async Task<WebResult> ReadLocalAsync(WebRequest request, Uri uri, CancellationToken cancellation)
    {
        var url = request.Url;
        if (LocalFileRoot == null) return Failure(url, "local files are not allowed");
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(LocalFileRoot));
        var path = Path.GetFullPath(uri.LocalPath);
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        if (!path.StartsWith(root + Path.DirectorySeparatorChar, comparison))
            return Failure(url, "the file lies outside the allowed folder");
        if (cancellation.IsCancellationRequested) return Cancelled(url);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Failure(url, "the file does not exist");
            if (info.Length > MaxResponseBytes) return Failure(url, $"the file is larger than the limit of {MaxResponseBytes} bytes");
            var bytes = await Task.Run(() => AtomicFile.ReadAllBytes(path), cancellation).ConfigureAwait(false);
            new ProgressRelay(request.Progress, _mainLoop).Report(1f);
            return new WebResult(url, WebOutcome.Success, 0, bytes, null);
        }
        catch (OperationCanceledException) { return Cancelled(url); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Failure(url, e.Message); }
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers) headers[name] = string.Join(", ", values);
        foreach (var (name, values) in response.Content.Headers) headers[name] = string.Join(", ", values);
        return headers;
    }

    private static string Describe(Exception e)
    {
        var socket = e as SocketException ?? e.InnerException as SocketException ?? e.InnerException?.InnerException as SocketException;
        var text = socket != null ? $"{e.Message} ({socket.SocketErrorCode})" : e.Message;
        return string.IsNullOrEmpty(text) ? e.GetType().Name : text;
    }

    private static WebResult Failure(string url, string error, int status = 0) =>
        new(url, WebOutcome.ConnectionError, status, [], error);

    private static WebResult Cancelled(string url) => new(url, WebOutcome.Cancelled, 0, [], "cancelled");

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Passes progress on without repeats or steps back; with a main loop, posts the latest value there,
    /// at most one post waiting at a time.
    /// </summary>
    private sealed class ProgressRelay(IProgress<float>? target, MainLoop? loop)
    {
        private float _last = -1f;
        private float _latest;
        private int _posted;

        public void Report(float value)
        {
            if (target == null || value <= _last) return;
            _last = value;
            if (loop == null) { target.Report(value); return; }
            Volatile.Write(ref _latest, value);
            if (Interlocked.Exchange(ref _posted, 1) == 1) return;
            loop.Post(_ =>
            {
                Volatile.Write(ref _posted, 0);
                target.Report(Volatile.Read(ref _latest));
            }, null);
        }
    }
}
