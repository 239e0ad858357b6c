using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Services.Analytics;

/// <summary>
/// The desktop's stand-in of the app-services crash reporting. It keeps the last log lines as
/// breadcrumbs, the custom keys and the user id; a non-fatal report is appended to its report file
/// with them, and an unhandled exception of the process is written to a crash file of its own.
/// Nothing is recorded while collection is off.
/// </summary>
public sealed class CrashReporter
{
    public const string FileName = "crash_reports.jsonl";
    public const string CrashFolder = "Crashes";
    public const int MaxBreadcrumbs = 64;

    private readonly ReportFile _report;
    private readonly DataFolder? _data;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private readonly Queue<string> _breadcrumbs = new();
    private readonly Dictionary<string, string> _keys = new(StringComparer.Ordinal);
    private bool _handlerInstalled;

    public CrashReporter(ReportFile report, DataFolder? data = null, TimeProvider? clock = null)
    {
        _report = report ?? throw new ArgumentNullException(nameof(report));
        _data = data;
        _clock = clock ?? TimeProvider.System;
    }

    public ReportFile Report => _report;
    public bool CollectionEnabled { get; private set; }
    public string UserId { get; private set; } = "";
    public IReadOnlyList<string> Breadcrumbs { get { lock (_gate) return _breadcrumbs.ToList(); } }
    public IReadOnlyDictionary<string, string> CustomKeys { get { lock (_gate) return new Dictionary<string, string>(_keys); } }

    public void SetCollectionEnabled(bool on) => CollectionEnabled = on;

    public void SetUserId(string id)
    {
        if (!CollectionEnabled) return;
        lock (_gate) UserId = id ?? "";
    }

    public void SetCustomKey(string key, string value)
    {
        if (!CollectionEnabled || string.IsNullOrEmpty(key)) return;
        lock (_gate) _keys[key] = value ?? "";
    }

    public void Log(string line)
    {
        if (!CollectionEnabled) return;
        lock (_gate)
        {
            _breadcrumbs.Enqueue(line ?? "");
            while (_breadcrumbs.Count > MaxBreadcrumbs) _breadcrumbs.Dequeue();
        }
    }

    /// <summary>A non-fatal report: the exception's type, message and stack with the breadcrumbs so far.</summary>
    public void RecordNonFatal(string type, string message, string? stack)
    {
        if (!CollectionEnabled) return;
        _report.Append("non_fatal", Snapshot(type, message, stack));
    }

    /// <summary>Writes a crash file for an exception that ends the process.</summary>
    public string? WriteCrash(Exception e)
    {
        if (!CollectionEnabled || _data == null) return null;
        var record = new JObject();
        foreach (var (key, value) in Snapshot(e.GetType().FullName ?? "Exception", e.Message, e.StackTrace))
            record[key] = value == null ? JValue.CreateNull() : JToken.FromObject(value);
        record["time"] = _clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        var name = "crash_" + _clock.GetUtcNow().ToString("yyyyMMddTHHmmssfff", System.Globalization.CultureInfo.InvariantCulture) + ".json";
        var path = Path.Combine(_data.Folder(CrashFolder), name);
        try
        {
            AtomicFile.WriteAllText(path, record.ToString(Formatting.Indented));
            return path;
        }
        catch (IOException) { return null; }
    }

    /// <summary>Writes a crash file for every unhandled exception of the process (once per reporter).</summary>
    public void InstallUnhandledHandler()
    {
        if (_handlerInstalled) return;
        _handlerInstalled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is Exception e) WriteCrash(e);
        };
    }

    private IEnumerable<KeyValuePair<string, object?>> Snapshot(string type, string message, string? stack)
    {
        lock (_gate)
        {
            return ReportMembers.Of(("type", type), ("message", message), ("stack", stack), ("user_id", ReportMembers.MaskId(UserId)),
                ("keys", new Dictionary<string, string>(_keys)), ("breadcrumbs", _breadcrumbs.ToList())).ToList();
        }
    }
}
