using Engine.Storage;
using Engine.Web;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services.RemoteConfig;

/// <summary>
/// The desktop's remote-configuration service: one JSON object of key → value, read from an HTTP(S)
/// address or from a file in the data folder. A string value is taken as its text, any other value as
/// its compact JSON. With neither an address nor a file configured the service holds no values and a
/// fetch succeeds empty, so a desktop run without network or file just keeps its defaults.
/// Fetches answer on a worker thread, as a real SDK does.
/// </summary>
public sealed class JsonRemoteConfigService : IRemoteValueSource
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly object _gate = new();
    private readonly Func<CancellationToken, Task<string>>? _read;
    private Dictionary<string, string> _current = new(StringComparer.Ordinal);

    private JsonRemoteConfigService(Func<CancellationToken, Task<string>>? read, string description, bool answersByItself)
    {
        _read = read;
        Description = description;
        AnswersByItself = answersByItself;
    }

    public string Description { get; }

    /// <summary>True with nothing configured or a file in the data folder: no server to wait on.</summary>
    public bool AnswersByItself { get; }

    /// <summary>The wait that bounds a fetch; tests hand in one they finish themselves.</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; set; } = Task.Delay;

    public event Action<IReadOnlyList<string>>? ValuesChanged;

    /// <summary>A service with nothing configured: every fetch succeeds with no values.</summary>
    public static JsonRemoteConfigService Empty() => new(null, "none", answersByItself: true);

    /// <summary>Reads the document from an http or https address.</summary>
    public static JsonRemoteConfigService FromUrl(string url, WebClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The remote-configuration address must be an absolute http or https URL.", nameof(url));
        return new JsonRemoteConfigService(async token =>
        {
            var result = await client.SendAsync(WebRequest.Get(uri.AbsoluteUri), token).ConfigureAwait(false);
            if (result.Outcome != WebOutcome.Success)
                throw new RemoteSourceException(result.Error ?? result.Outcome.ToString(), result.TimedOut);
            return result.Text;
        }, uri.GetLeftPart(UriPartial.Path), answersByItself: false);
    }

    /// <summary>Reads the document from a file directly in the data folder; the name passes the safe-name check.</summary>
    public static JsonRemoteConfigService FromDataFile(DataFolder folder, string fileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var path = folder.File(SafeName.Require(fileName, "remote-configuration file name"));
        return new JsonRemoteConfigService(token => Task.Run(() =>
        {
            token.ThrowIfCancellationRequested();
            if (!File.Exists(path)) throw new RemoteSourceException("no file " + fileName, false);
            return AtomicFile.ReadAllText(path);
        }, token), fileName, answersByItself: true);
    }

    /// <summary>For tests: the document comes from a function that may block, fail or run late.</summary>
    public static JsonRemoteConfigService FromReader(Func<CancellationToken, Task<string>> read, string description = "reader") =>
        new(read ?? throw new ArgumentNullException(nameof(read)), description, answersByItself: false);

    public string? GetCurrent(string key)
    {
        lock (_gate) return _current.TryGetValue(key, out var v) ? v : null;
    }

    // The whole fetch runs on the thread pool: the answer comes on a worker thread, never inline.
    public Task<RemoteValueFetch> FetchAllAsync(TimeSpan timeout, CancellationToken cancellation = default) =>
        Task.Run(() => FetchCoreAsync(timeout, cancellation), CancellationToken.None);

    private async Task<RemoteValueFetch> FetchCoreAsync(TimeSpan timeout, CancellationToken cancellation)
    {
        if (_read == null) return RemoteValueFetch.Ok(Snapshot());

        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        string text;
        try
        {
            var reading = Task.Run(() => _read(limit.Token), CancellationToken.None);
            var deadline = Delay(timeout, limit.Token);
            var finished = await Task.WhenAny(reading, deadline).ConfigureAwait(false);
            if (finished != reading)
            {
                limit.Cancel();
                _ = reading.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
                _ = deadline.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
                return cancellation.IsCancellationRequested
                    ? RemoteValueFetch.Failed("cancelled")
                    : RemoteValueFetch.Failed("timed out after " + timeout.TotalSeconds + " s", timedOut: true);
            }
            text = await reading.ConfigureAwait(false);
            limit.Cancel();
            _ = deadline.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
        }
        catch (OperationCanceledException)
        {
            return cancellation.IsCancellationRequested
                ? RemoteValueFetch.Failed("cancelled")
                : RemoteValueFetch.Failed("timed out after " + timeout.TotalSeconds + " s", timedOut: true);
        }
        catch (RemoteSourceException e)
        {
            return RemoteValueFetch.Failed(e.Message, e.TimedOut);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RemoteValueFetch.Failed(e.Message);
        }

        Dictionary<string, string> values;
        try { values = Parse(text); }
        catch (JsonException e) { return RemoteValueFetch.Failed("not a JSON object of values: " + e.Message); }

        lock (_gate) _current = values;
        return RemoteValueFetch.Ok(new Dictionary<string, string>(values, StringComparer.Ordinal));
    }

    /// <summary>Reads the source again and raises <see cref="ValuesChanged"/> with the keys that differ; false when the read failed.</summary>
    public async Task<bool> CheckForUpdatesAsync(TimeSpan timeout, CancellationToken cancellation = default)
    {
        Dictionary<string, string> before;
        lock (_gate) before = new Dictionary<string, string>(_current, StringComparer.Ordinal);
        var fetch = await FetchAllAsync(timeout, cancellation).ConfigureAwait(false);
        if (!fetch.Success) return false;
        var changed = fetch.Values.Where(kv => !before.TryGetValue(kv.Key, out var old) || old != kv.Value).Select(kv => kv.Key).ToList();
        if (changed.Count > 0) ValuesChanged?.Invoke(changed);
        return true;
    }

    /// <summary>The key → text map of a document; throws <see cref="JsonException"/> when it is not one JSON object.</summary>
    public static Dictionary<string, string> Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new Dictionary<string, string>(StringComparer.Ordinal);
        var token = JToken.Parse(text);
        if (token is not JObject obj) throw new JsonReaderException("the document is not a JSON object");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in obj.Properties())
        {
            map[p.Name] = p.Value.Type switch
            {
                JTokenType.String => (string)p.Value!,
                JTokenType.Null => "",
                _ => p.Value.ToString(Formatting.None),
            };
        }
        return map;
    }

    private Dictionary<string, string> Snapshot()
    {
        lock (_gate) return new Dictionary<string, string>(_current, StringComparer.Ordinal);
    }

    private sealed class RemoteSourceException(string message, bool timedOut) : Exception(message)
    {
        public bool TimedOut { get; } = timedOut;
    }
}
