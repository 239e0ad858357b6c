using System.Globalization;
using Engine.Logging;

namespace PuzzleGame.Sdk;

/// <summary>
/// The values that must never reach a log or crash report in clear (access, sign-in and push tokens).
/// Whoever holds one registers it; crash-report texts pass through <see cref="Scrub"/>.
/// </summary>
public static class SecretText
{
    public const string Mask = "***";
    private static readonly object Gate = new();
    private static readonly Engine.Scene.WorldLocal<string[]> __secrets = new(() => [], writableOutsideAWorld: true);
    private static string[] _secrets { get => __secrets.Value; set => __secrets.Value = value; }

    public static void Register(string? secret)
    {
        // Very short values would blank ordinary words; tokens are long.
        if (string.IsNullOrEmpty(secret) || secret.Length < 8) return;
        lock (Gate)
        {
            if (_secrets.Contains(secret, StringComparer.Ordinal)) return;
            _secrets = [.. _secrets, secret];
        }
    }

    public static string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        foreach (var s in _secrets) text = text.Replace(s, Mask, StringComparison.Ordinal);
        return text;
    }

    internal static void Clear() { lock (Gate) _secrets = []; }
}

/// <summary>
/// Forwards log lines, exceptions, custom keys and the user id to the crash reporting, and turns the
/// process log's errors into crash-report entries: an exception dump as an exception, any other error
/// as a log line; warnings and info are not recorded. Nothing passes while app services are not ready.
/// </summary>
public static class CrashReportAgent
{
    private static readonly Engine.Scene.WorldLocal<bool> __initOnce = new(() => default!, writableOutsideAWorld: true);
    private static bool _initOnce { get => __initOnce.Value; set => __initOnce.Value = value; }
    // Each game has its own sink, heard by the lines of its own log scope.
    private static readonly Engine.Scene.WorldLocal<LogSink> __sink = new(() => new LogSink(), writableOutsideAWorld: true);
    private static LogSink Sink => __sink.Value;

    /// <summary>Whether reports pass: the app-services SDK is ready and a crash reporter exists.</summary>
    public static bool IsActive => TuvoSDK.IsAppServicesReady && Analytics.Backends?.Crash != null;

    private static readonly Engine.Scene.WorldLocal<Func<DateTime>> __LocalNow = new(() => () => PuzzleGame.App.Utility.Time.Now, writableOutsideAWorld: true);
    /// <summary>The local clock of the report lines.</summary>
    public static Func<DateTime> LocalNow { get => __LocalNow.Value; set => __LocalNow.Value = value; }

    public static void Init()
    {
        if (_initOnce) return;
        _initOnce = true;
        var sink = Sink;
        Logger.RemoveSink(sink);
        Logger.AddSink(sink);
        // The game's sink goes with its world.
        Engine.Scene.World.Current?.AtShutdown(() => Logger.RemoveSink(sink));
        Analytics.Backends?.Crash.SetCollectionEnabled(true);
    }

    public static void Log(string message)
    {
        if (!IsActive) return;
        Analytics.Backends!.Crash.Log(SecretText.Scrub(message));
    }

    public static void LogException(string message)
    {
        if (!IsActive) return;
        Analytics.Backends!.Crash.RecordNonFatal(typeof(Exception).FullName!, SecretText.Scrub(message), null);
    }

    public static void LogException(Exception e)
    {
        if (!IsActive || e == null) return;
        Analytics.Backends!.Crash.RecordNonFatal(e.GetType().FullName ?? "Exception", SecretText.Scrub(e.Message), SecretText.Scrub(e.StackTrace));
    }

    public static void SetCustomKey(string key, string value)
    {
        if (!IsActive) return;
        Analytics.Backends!.Crash.SetCustomKey(key, SecretText.Scrub(value));
    }

    public static void SetUserId(string userId)
    {
        if (!IsActive) return;
        Analytics.Backends!.Crash.SetUserId(userId);
    }

    /// <summary>How one process log message is recorded.</summary>
    public enum Mapping { None, LogLine, Exception }

    private static readonly System.Text.RegularExpressions.Regex ExceptionDump =
        new(@"^[\w.`+]*Exception(:|\r?\n|$)", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public static Mapping Classify(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return Mapping.None;
        return ExceptionDump.IsMatch(message ?? "") ? Mapping.Exception : Mapping.LogLine;
    }

    /// <summary>The report text of a message: local time, the type letter, the message and its stack.</summary>
    public static string FormatLine(DateTime localTime, Mapping mapping, string message, string stack) =>
        string.Format(CultureInfo.InvariantCulture, "{0:yy-MM-dd HH:mm:ss} [{1}] {2}\n{3}", localTime, mapping == Mapping.Exception ? "ex" : "e",
            message, stack);

    internal static void ResetProcessState()
    {
        _initOnce = false;
        Logger.RemoveSink(Sink);
        LocalNow = () => PuzzleGame.App.Utility.Time.Now;
    }

    private sealed class LogSink : ILogSink
    {
        [ThreadStatic] private static bool _inside;

        public void Write(LogLevel level, string message)
        {
            if (_inside) return;
            var mapping = Classify(level, message);
            if (mapping == Mapping.None || !IsActive) return;
            _inside = true;
            try
            {
                var text = FormatLine(LocalNow(), mapping, message, "");
                if (mapping == Mapping.Exception) LogException(text);
                else CrashReportAgent.Log(text);
            }
            catch (Exception) { }
            finally { _inside = false; }
        }
    }
}

public enum AnalyticSender { Unknown = 0, Tuvo = 1, AppServices = 2, Attribution = 3, Social = 4 }

public sealed class RecordEvent
{
    public string eventName = "";
    public Dictionary<string, object>? data;
    public int priority;
    public AnalyticSender sender;
    public DateTime recordTime;
}

public sealed class RecordProperty
{
    public string key = "";
    public string value = "";
    public AnalyticSender sender;
    public DateTime recordTime;
}

/// <summary>For the developer tools: the latest events and properties each backend was given.</summary>
public sealed class AnalyticRecordManager
{
    public const int DefaultMaxRecordCount = 500;

    private static readonly Engine.Scene.WorldLocal<AnalyticRecordManager?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static AnalyticRecordManager? _instance { get => __instance.Value; set => __instance.Value = value; }
    private readonly Dictionary<AnalyticSender, Queue<RecordEvent>> _eventRecords = new();
    private readonly Dictionary<AnalyticSender, Queue<RecordProperty>> _propertyRecords = new();
    private int _maxRecordCount = DefaultMaxRecordCount;
    private bool _isReady;

    public static AnalyticRecordManager Instance => _instance ??= new AnalyticRecordManager();

    private static readonly Engine.Scene.WorldLocal<Func<DateTime>> __LocalNow = new(() => () => PuzzleGame.App.Utility.Time.Now, writableOutsideAWorld: true);
    public static Func<DateTime> LocalNow { get => __LocalNow.Value; set => __LocalNow.Value = value; }

    public event Action<RecordEvent>? OnPushEvent;
    public event Action<RecordEvent>? OnPopEvent;
    public event Action<RecordProperty>? OnPushProperty;
    public event Action<RecordProperty>? OnPopProperty;

    public bool IsReady => _isReady;
    public int MaxRecordCount => _maxRecordCount;

    public void InitRecorder(int maxCount)
    {
        _isReady = true;
        if (maxCount >= 1) _maxRecordCount = maxCount;
        for (var s = AnalyticSender.Tuvo; s <= AnalyticSender.Social; s++)
        {
            _eventRecords[s] = new Queue<RecordEvent>();
            _propertyRecords[s] = new Queue<RecordProperty>();
        }
    }

    public IReadOnlyList<RecordEvent> Events(AnalyticSender sender) =>
        _eventRecords.TryGetValue(sender, out var q) ? q.ToList() : [];

    public IReadOnlyList<RecordProperty> Properties(AnalyticSender sender) =>
        _propertyRecords.TryGetValue(sender, out var q) ? q.ToList() : [];

    public void PushEvent(ITrackingEvent e, AnalyticSender sender)
    {
        if (!_isReady || !_eventRecords.TryGetValue(sender, out var queue)) return;
        if (queue.Count > _maxRecordCount) OnPopEvent?.Invoke(queue.Dequeue());
        var record = new RecordEvent { eventName = e.EventName, data = e.Data, priority = e.Priority, sender = sender, recordTime = LocalNow() };
        queue.Enqueue(record);
        OnPushEvent?.Invoke(record);
    }

    public void PushProperty(string key, string value, AnalyticSender sender)
    {
        if (!_isReady || !_propertyRecords.TryGetValue(sender, out var queue)) return;
        if (queue.Count > _maxRecordCount) OnPopProperty?.Invoke(queue.Dequeue());
        var record = new RecordProperty { key = key, value = value, sender = sender, recordTime = LocalNow() };
        queue.Enqueue(record);
        OnPushProperty?.Invoke(record);
    }

    internal static void ResetInstance() => _instance = null;
}

public sealed class ABParamData
{
    public const int PARAM_NAME_LENGTH = 23;

    public string id = "";
    public string group = "";
    public string value = "";

    public override string ToString() => id + " : " + group;

    /// <summary>The parameter of a remote text: the first member whose name starts with "tuvo_ab"; null when there is none or the text does not read.</summary>
    public static ABParamData? Parse(string text)
    {
        SdkLog.I("--- ABParamData.Parse: " + text);
        Newtonsoft.Json.Linq.JObject o;
        try { o = Newtonsoft.Json.Linq.JObject.Parse(text); }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            var line = "[AB] --- Parse AB Param Error -> Value: " + text + "\n" + e.Message;
            SdkLog.E(line);
            Analytics.LogCrashReport(line, false);
            return null;
        }
        foreach (var p in o.Properties())
        {
            if (!p.Name.StartsWith("tuvo_ab", StringComparison.Ordinal)) continue;
            var id = p.Name.Substring(5);
            if (id.Length > PARAM_NAME_LENGTH) id = id[..PARAM_NAME_LENGTH];
            var group = p.Value.Type == Newtonsoft.Json.Linq.JTokenType.String ? (string)p.Value! : p.Value.ToString(Newtonsoft.Json.Formatting.None);
            return new ABParamData { id = id, group = group, value = text };
        }
        return null;
    }
}

/// <summary>Reads the A/B parameters out of the remote values and reports each to the own client.</summary>
public sealed class ABTestManager : PuzzleGame.App.Singleton<ABTestManager>
{
    private List<ABParamData> _params = new();

    private static readonly Engine.Scene.WorldLocal<Func<IEnumerable<KeyValuePair<string, string>>>?> __RemoteValues = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The remote values the parameters are read from (key, value text); the SDK's values when unset.</summary>
    public static Func<IEnumerable<KeyValuePair<string, string>>>? RemoteValues { get => __RemoteValues.Value; set => __RemoteValues.Value = value; }

    public IReadOnlyList<ABParamData> Params => _params;

    public void Init()
    {
        try
        {
            SdkLog.I("[AB] --- <color=#88ff00>ABTest Init</color>");
            _params = new List<ABParamData>();
            var values = (RemoteValues?.Invoke() ?? TuvoSDK.GetUpdatedConfigValues().Select(kv => new KeyValuePair<string, string>(kv.Key, kv.Value.Value))).ToList();
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "[AB] --- remoteConfig Counts: {0}", values.Count));
            foreach (var (_, text) in values)
            {
                if (string.IsNullOrEmpty(text) || !text.Contains("tuvo_ab_", StringComparison.Ordinal)) continue;
                var p = ABParamData.Parse(text);
                if (p != null) _params.Add(p);
            }
            foreach (var p in _params)
            {
                SdkLog.I("[AB] --- Add AB Param " + p);
                TuvoAnalytics.Instance.SetUserProperty(p.id, p.group);
            }
        }
        catch (Exception e)
        {
            SdkLog.E(e.ToString());
            Analytics.LogCrashReport(e);
        }
    }
}
