using System.Globalization;
using Engine.Tasks;
using Engine.Web;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services.Analytics;

/// <summary>
/// The desktop's stand-in of the maker's own collection library. It records what it is given to its
/// report file (ids masked) and, when its collection endpoint is an https address, uploads the events
/// in batches as JSON to that endpoint. Upload failures come back as error messages in the library's callback
/// format ({"action":"logger_error","data":{"code":..,"msg":..}}) when error logging is on.
/// </summary>
public sealed class OwnAnalyticsAgent : IDisposable
{
    public const string FileName = "analytics_own.jsonl";
    public const int UploadFailCode = 14;
    public const int DefaultBatchSize = 20;
    public const int DefaultMaxPending = 2000;

    private readonly ReportFile _report;
    private readonly WebClient? _web;
    private readonly MainLoop? _mainLoop;
    private readonly object _gate = new();
    private readonly LinkedList<JObject> _pending = new();
    private readonly CancellationTokenSource _stop = new();
    private Action<string>? _callback;
    private bool _uploading;
    private bool _disposed;

    public OwnAnalyticsAgent(ReportFile report, WebClient? web = null, MainLoop? mainLoop = null)
    {
        _report = report ?? throw new ArgumentNullException(nameof(report));
        _web = web;
        _mainLoop = mainLoop;
    }

    public ReportFile Report => _report;
    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";
    public string Endpoint { get; private set; } = "";
    public IReadOnlyList<string> FallbackAddresses { get; private set; } = [];
    public bool Debug { get; private set; }
    public bool ErrorLogEnabled { get; private set; }
    public int BatchSize { get; set; } = DefaultBatchSize;
    public int MaxPending { get; set; } = DefaultMaxPending;
    public int EventCountTotal { get; private set; }
    public int EventCountUploaded { get; private set; }
    public int UploadFailures { get; private set; }
    public long EventsDropped { get; private set; }
    public int PendingCount { get { lock (_gate) return _pending.Count; } }
    public string Uid { get; private set; } = "";
    public string Screen { get; private set; } = "";

    /// <summary>The nine values of the library's start, in their order.</summary>
    public void Init(string appId, string deviceInfo, string appIdentifier, bool debug, string endpoint, string fallbackAddresses,
        bool autoUpload, bool compress, string sdkVersion)
    {
        AppId = appId ?? "";
        Endpoint = IsUploadAddress(endpoint) ? endpoint : "";
        FallbackAddresses = (fallbackAddresses ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Debug = debug;
        IsInitialized = true;
        _report.Append("init", ReportMembers.Of(("app_id", AppId), ("device_info", ReportMembers.MaskDeviceText(deviceInfo)), ("app_identifier", appIdentifier),
            ("debug", debug), ("endpoint", Endpoint), ("fallback", fallbackAddresses), ("auto_upload", autoUpload), ("compress", compress),
            ("sdk_version", sdkVersion)));
    }

    /// <summary>Only https endpoints (plain http only on loopback, for tests) are uploaded to; anything else keeps the events on the device.</summary>
    public static bool IsUploadAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public void SetScreen(string screen) { Screen = screen ?? ""; Record("screen", screen); }
    public void SetAdvertisingId(string id) => Record("ad_id", id);
    public void SetInstallationId(string id) => Record("installation_id", id);
    public void SetAttributionId(string id) => Record("attribution_id", id);
    public void SetDeviceId(string id) => Record("device_id", id);
    public void SetUid(string id) { Uid = id ?? ""; Record("uid", id); }

    public void SetUserProperty(string key, string value) =>
        _report.Append("user_property", ReportMembers.Of(("key", key), ("value", ReportMembers.PropertyValue(key, value))));

    public void SetEnableErrorLog(bool enabled) => ErrorLogEnabled = enabled;

    /// <summary>Where error messages go (on the main loop when the agent has one).</summary>
    public void InitCallback(Action<string> onMessage) => _callback = onMessage;

    public void LogEvent(string name, string json, int priority)
    {
        EventCountTotal++;
        JToken data;
        try { data = string.IsNullOrEmpty(json) ? new JObject() : JToken.Parse(json); }
        catch (JsonException) { data = new JValue(json); }
        _report.Append("event", ReportMembers.Of(("name", name), ("data", data), ("priority", priority)));
        if (Endpoint.Length == 0 || _web == null) return;
        var record = new JObject { ["name"] = name, ["data"] = data, ["priority"] = priority };
        var upload = false;
        lock (_gate)
        {
            _pending.AddLast(record);
            while (_pending.Count > Math.Max(1, MaxPending))
            {
                _pending.RemoveFirst();
                EventsDropped++;
            }
            upload = _pending.Count >= Math.Max(1, BatchSize);
        }
        if (upload) UploadNow();
    }

    public void ReportEventRate() =>
        _report.Append("event_rate", ReportMembers.Of(("total", EventCountTotal), ("uploaded", EventCountUploaded)));

    public string GetAuditSnapshot() => new JObject
    {
        ["events_total"] = EventCountTotal,
        ["events_uploaded"] = EventCountUploaded,
        ["events_pending"] = PendingCount,
        ["upload_failures"] = UploadFailures,
        ["events_dropped"] = EventsDropped,
    }.ToString(Formatting.None);

    /// <summary>Uploads what is pending as one batch; nothing while another upload runs or after <see cref="Dispose"/>.</summary>
    public Task UploadNow()
    {
        List<JObject> batch;
        lock (_gate)
        {
            if (_uploading || _pending.Count == 0 || _web == null || Endpoint.Length == 0 || _stop.IsCancellationRequested) return Task.CompletedTask;
            _uploading = true;
            batch = _pending.ToList();
            _pending.Clear();
        }
        var body = new JObject
        {
            ["app_id"] = AppId,
            ["uid"] = Uid,
            ["events"] = new JArray(batch),
        }.ToString(Formatting.None);
        return SendBatch(batch, body);
    }

    private async Task SendBatch(List<JObject> batch, string body)
    {
        WebResult result;
        try { result = await _web!.SendAsync(WebRequest.PostJson(Endpoint, body), _stop.Token).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            Requeue(batch);
            return;
        }
        if (result.IsSuccess)
        {
            lock (_gate) { EventCountUploaded += batch.Count; _uploading = false; }
            _report.Append("upload", ReportMembers.Of(("count", batch.Count), ("status", result.StatusCode)));
            return;
        }
        Requeue(batch);
        lock (_gate) UploadFailures++;
        if (result.IsCancelled) return;
        // The reason names the status or the transport error; the body of a failed answer is not repeated anywhere.
        var reason = result.StatusCode > 0 ? "HTTP " + result.StatusCode.ToString(CultureInfo.InvariantCulture) : (result.TimedOut ? "timed out" : "no connection");
        _report.Append("upload_failed", ReportMembers.Of(("count", batch.Count), ("reason", reason)));
        RaiseError(UploadFailCode, "upload failed: " + reason);
    }

    private void Requeue(List<JObject> batch)
    {
        lock (_gate)
        {
            for (var i = batch.Count - 1; i >= 0; i--) _pending.AddFirst(batch[i]);
            while (_pending.Count > Math.Max(1, MaxPending))
            {
                _pending.RemoveFirst();
                EventsDropped++;
            }
            _uploading = false;
        }
    }

    /// <summary>Sends one message in the library's error format to the callback, when error logging is on.</summary>
    public void RaiseError(int code, string message)
    {
        var callback = _callback;
        if (!ErrorLogEnabled || callback == null) return;
        var text = new JObject { ["action"] = "logger_error", ["data"] = new JObject { ["code"] = code, ["msg"] = message } }.ToString(Formatting.None);
        if (_mainLoop != null) _mainLoop.Post(_ => callback(text), null);
        else callback(text);
    }

    // Every value recorded this way is an id.
    private void Record(string what, string? value) =>
        _report.Append(what, ReportMembers.Of(("value", what == "screen" ? value : ReportMembers.MaskId(value))));

    /// <summary>Stops uploading (quit); pending events stay in the report file only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _stop.Cancel();
    }
}
