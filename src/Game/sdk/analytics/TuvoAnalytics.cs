/*
 * Runs the game's own analytics collection. TuvoAnalytics picks an experiment row, starts an
 * IAnalyticsAgent with that row's endpoint, and forwards ids, properties, screens and events to
 * it. AnalyticsAgentDesktop is such an agent, wrapping OwnAnalyticsAgent with logging and
 * exception guards. Errors come back as text through TuvoSDKCallback, are parsed by ParseWithJson
 * and turned by Report into dev-audit events. Agent must be set before Init, and ids or properties
 * given before Init are dropped with a warning, not queued.
 */
using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Services.Analytics;

namespace PuzzleGame.Sdk;

/// <summary>
/// Report acts on five of these and only logs the rest. CodeName sends the member name as the
/// audit's item_name, so renaming a member changes the reported data.
/// </summary>
public enum AnalyticsCode
{
    ENGINE_INTERNAL_ERROR = -1,
    DELETE_EXPIRED = 12,
    UPLOAD_FAIL = 14,
    NETWORK_LOST = 22,
    CRONET_INIT_FAIL = 26,
    CRONET_INIT_EXCEPTION = 27,
    ERROR_API = 101,
    ERROR_RESPONSE = 102,
    ERROR_CACHE_CONTROL = 103,
    ERROR_DELETE_EXPIRED = 104,
    ERROR_LOAD_MARK = 105,
    ERROR_DNS = 106,
    ERROR_ZIP = 107,
    ERROR_DNS_CACHE = 108,
    CRONET_INTERCEPTOR = 109,
    ERROR_SESSION_START_ERROR = 110,
    EVENT_LOOKUP = 1003,
    EVENT_SESSION_ACTIVE = 1004,
}

/// <summary>The platform side of the own analytics client.</summary>
public interface IAnalyticsAgent
{
    /// <summary>
    /// The uploadIps argument is one comma-separated text, joined by TuvoAnalytics.Init.
    /// </summary>
    void Init(string appId, string deviceInfo, string appIdentifier, bool debug, string baseUrl, string uploadIps, bool autoUpload, bool compress,
        string sdkVersion);
    void SetScreen(string screen);
    void SetAdId(string id);
    void SetUserProperty(string key, string value);
    void SetInstallationId(string id);
    void SetAttributionId(string id);
    void SetDeviceId(string id);
    void SetUid(string id);
    bool IsDebug();
    bool EnableErrorLog { get; set; }
    /// <summary>
    /// The json argument is an empty string when the event has no data or its data could not be
    /// written.
    /// </summary>
    void LogEvent(string name, string json, int priority);
    void ReportEventSuccessRate();
    void InitCallback(string objectName, string methodName);
    int GetEventCountTotal();
    int GetEventCountUploaded();
    string GetAuditSnapshot();
}

/// <summary>The desktop's platform side: the collection library stand-in of the services layer.</summary>
public sealed class AnalyticsAgentDesktop : IAnalyticsAgent
{
    private readonly OwnAnalyticsAgent _agent;

    public AnalyticsAgentDesktop(OwnAnalyticsAgent agent) => _agent = agent ?? throw new ArgumentNullException(nameof(agent));

    /// <summary>
    /// Logs the call, then catches whatever the client throws, so a failing analytics call does not
    /// stop the game code that made it.
    /// </summary>
    private static void Call(string method, Action call)
    {
        SdkLog.I(" Android call static :: " + method);
        try { call(); }
        catch (Exception e) { SdkLog.E(e.ToString()); }
    }

    /// <summary>
    /// The same guard for calls with a result: on an exception the caller gets the fallback, such
    /// as 0 for the event counts.
    /// </summary>
    private static T Call<T>(string method, Func<T> call, T fallback)
    {
        SdkLog.I(" Android call static :: " + method);
        try { return call(); }
        catch (Exception e)
        {
            SdkLog.E(e.ToString());
            return fallback;
        }
    }

    public void Init(string appId, string deviceInfo, string appIdentifier, bool debug, string baseUrl, string uploadIps, bool autoUpload,
        bool compress, string sdkVersion) =>
        Call("init", () => _agent.Init(appId, deviceInfo, appIdentifier, debug, baseUrl, uploadIps, autoUpload, compress, sdkVersion));

    public void SetScreen(string screen) => Call("setScreen", () => _agent.SetScreen(screen));
    public void SetAdId(string id) => Call("setAdId", () => _agent.SetAdvertisingId(id));
    public void SetUserProperty(string key, string value) => Call("setUserProperty", () => _agent.SetUserProperty(key, value));
    public void SetInstallationId(string id) => Call("setFirebaseId", () => _agent.SetInstallationId(id));
    public void SetAttributionId(string id) => Call("setAdjustId", () => _agent.SetAttributionId(id));
    public void SetDeviceId(string id) => Call("setDeviceId", () => _agent.SetDeviceId(id));
    public void SetUid(string id) => Call("setUid", () => _agent.SetUid(id));
    public bool IsDebug() => Call("isDebug", () => _agent.Debug, false);

    public bool EnableErrorLog
    {
        // Read directly, without the log line and guard that the setter has.
        get => _agent.ErrorLogEnabled;
        set => Call("setEnableErrorLog", () => _agent.SetEnableErrorLog(value));
    }

    public void LogEvent(string name, string json, int priority) => Call("logEvent", () => _agent.LogEvent(name, json, priority));
    public void ReportEventSuccessRate() => Call("reportEventRate", _agent.ReportEventRate);
    /// <summary>
    /// Both names are ignored: the desktop client gets the OnCallback method itself instead of
    /// looking it up by name.
    /// </summary>
    public void InitCallback(string objectName, string methodName) => Call("initCallback", () => _agent.InitCallback(TuvoSDKCallback.OnCallback));
    public int GetEventCountTotal() => Call("getEventCountAll", () => _agent.EventCountTotal, 0);
    public int GetEventCountUploaded() => Call("getEventCountUploaded", () => _agent.EventCountUploaded, 0);
    public string GetAuditSnapshot() => Call("getAuditSnapshot", _agent.GetAuditSnapshot, "");
}

/// <summary>Where platform plug-ins' text messages arrive ("TuvoCallback"."OnCallback"), passed to every subscriber.</summary>
public static class TuvoSDKCallback
{
    public const string ObjectName = "TuvoCallback";
    public const string MethodName = "OnCallback";

    private static readonly Engine.Scene.WorldLocal<Action<string>?> __OnMessage = new(() => default!, writableOutsideAWorld: true);
    /// <summary>
    /// Adding and removing replace the delegate held in the world slot, so subscribers belong to
    /// that slot and not to a static field.
    /// </summary>
    public static event Action<string>? OnMessage { add => __OnMessage.Value += value; remove => __OnMessage.Value -= value; }

    public static void OnCallback(string message)
    {
        var handlers = __OnMessage.Value;
        if (handlers == null) return;
        // Walks the list by hand so that a handler that throws is logged and the others still get
        // the message. Delegates are immutable, so a handler that unsubscribes during the loop
        // does not disturb it.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string>)h)(message); }
            catch (Exception e) { SdkLog.Exception(e); }
        }
    }

    internal static void Clear() => __OnMessage.Value = null;
}

/// <summary>
/// One experiment row. Json.NET fills it from the remote text by field name, so renaming a field
/// breaks the match with that text.
/// </summary>
[Serializable]
public sealed class TuvoAnalyticsExperimentConfig
{
    public string groupId = "";
    public string baseUrl = "";
    public List<string> uploadIpAddress = new();
    public bool enableErrorLog;
}

[Serializable]
public sealed class TuvoAnalyticsExperimentData
{
    /// <summary>
    /// When false in the remote data, its rows are ignored and the first built-in row is used.
    /// </summary>
    public bool enable;
    public List<TuvoAnalyticsExperimentConfig> experiments = new();

    /// <summary>The built-in data: one row, group "B", whose endpoint is the configured collector (none when empty).</summary>
    public static TuvoAnalyticsExperimentData BuiltIn(string collectorUrl) => new()
    {
        enable = true,
        experiments = [new TuvoAnalyticsExperimentConfig { groupId = "B", baseUrl = collectorUrl ?? "", enableErrorLog = false }],
    };
}

/// <summary>
/// The system's side of its own analytics collection: starts the platform client with the collection
/// endpoint of an experiment group, forwards events, properties and ids, and turns the client's error
/// callbacks into audit events.
/// </summary>
public sealed class TuvoAnalytics
{
    public const string VERSION = "1.13.1";
    public const string TAG = "[TA]";
    public const string EXP_TAG = "[SDK][OQT][EXP]";
    public const string CALLBACK_ACTION = "logger_error";
    public const string LocalExperimentGroupKey = "LocalExperimentGroupId";
    public const string RemoteExperimentKey = "tuvo_analytics_exp";
    public const string EngineErrorCategory = "desktop_engine";
    /// <summary>
    /// Applies separately to upload failures and load-mark errors, so up to five of each are
    /// reported per instance.
    /// </summary>
    public const int MaxReportsPerRun = 5;
    public static readonly TimeSpan AuditInterval = TimeSpan.FromMinutes(5);

    private static readonly Engine.Scene.WorldLocal<TuvoAnalytics?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoAnalytics? _instance { get => __instance.Value; set => __instance.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __isReady = new(() => default!, writableOutsideAWorld: true);
    private static bool _isReady { get => __isReady.Value; set => __isReady.Value = value; }

    private bool _enableErrorLog;
    private string _experimentGroupId = "not_set";
    /// <summary>
    /// Starting at the epoch makes the first audit due at once.
    /// </summary>
    private DateTime _lastReportTime = DateTime.UnixEpoch;
    private int _reportUploadFailCount;
    private int _reportRuntimeExceptionTimes;

    /// <summary>
    /// Made on first use. After ResetInstance the next access creates a new object with default
    /// properties, so Agent has to be assigned again.
    /// </summary>
    public static TuvoAnalytics Instance => _instance ??= new TuvoAnalytics();
    public static bool IsReady => _isReady;

    /// <summary>The platform client; the registration sets the desktop one.</summary>
    public IAnalyticsAgent? Agent { get; set; }

    /// <summary>Where the experiment group is kept; the SDK's store when unset.</summary>
    public IPreferences? Preferences { get; set; }

    /// <summary>The built-in experiment data.</summary>
    public TuvoAnalyticsExperimentData DefaultData { get; set; } = TuvoAnalyticsExperimentData.BuiltIn("");

    /// <summary>
    /// Used only to pick a built-in row when no group has been saved.
    /// </summary>
    public Random Rng { get; set; } = Random.Shared;
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>The remote experiment text; empty unless app services are ready.</summary>
    public Func<string> RemoteExperimentText { get; set; } = () =>
        TuvoSDK.IsAppServicesReady ? TuvoSDK.GetRemoteString(RemoteExperimentKey, "") : "";

    /// <summary>Whether the device has a connection (reports are skipped without one).</summary>
    public Func<bool> IsOnline { get; set; } = PuzzleGame.App.Utility.NetAvailable;

    public string ExperimentGroupId => _experimentGroupId;
    public int UploadFailReports => _reportUploadFailCount;
    public int LoadMarkReports => _reportRuntimeExceptionTimes;

    /// <summary>
    /// May be null; the group is then neither read nor saved.
    /// </summary>
    private IPreferences? Prefs => Preferences ?? TuvoSDKModel.Preferences;

    // ---- experiment row ----

    public TuvoAnalyticsExperimentConfig? GetInitParams()
    {
        var text = RemoteExperimentText() ?? "";
        TuvoAnalyticsExperimentConfig? row;
        if (string.IsNullOrEmpty(text)) row = DefaultChoice();
        else
        {
            TuvoAnalyticsExperimentData? data = null;
            // Replace makes Json.NET create new lists instead of filling those made by the field
            // initialisers.
            try { data = JsonConvert.DeserializeObject<TuvoAnalyticsExperimentData>(text, new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace }); }
            catch (JsonException e) { SdkLog.W(EXP_TAG + " --- remote experiment does not read: " + e.Message); }
            if (data == null) row = DefaultChoice();
            else if (!data.enable)
            {
                SdkLog.W(EXP_TAG + " --- #2.2 Analytics EXP Disabled -> using DefaultData");
                row = DefaultData.experiments.FirstOrDefault();
            }
            else row = data.experiments?.FirstOrDefault();
        }
        // Catches an empty remote list and a saved group that no longer exists: with "C" saved and
        // only "B" built in, DefaultChoice gives null and "B" is taken.
        row ??= DefaultData.experiments.FirstOrDefault();
        if (row != null && Prefs is { } prefs)
        {
            // Saving the group lets a later start without remote text stay in it.
            prefs.SetString(LocalExperimentGroupKey, row.groupId ?? "");
            prefs.Save();
        }
        return row;
    }

    private TuvoAnalyticsExperimentConfig? DefaultChoice()
    {
        var saved = Prefs?.GetString(LocalExperimentGroupKey, "") ?? "";
        SdkLog.I(EXP_TAG + " --- #1.1 using Default GroupId: " + saved);
        var rows = DefaultData.experiments;
        if (rows.Count == 0) return null;
        // The random draw happens only with nothing saved; GetInitParams then stores the result,
        // so later default choices repeat it.
        if (string.IsNullOrEmpty(saved)) return rows[Rng.Next(rows.Count)];
        return rows.FirstOrDefault(r => r.groupId == saved);
    }

    // ---- start ----

    public void Init(string appId, string deviceInfo, string installationId, string sdkVersion, Action? onInitComplete, bool debug)
    {
        // A second call does nothing and does not invoke onInitComplete either.
        if (_isReady) return;
        SdkLog.I(TAG + " --- Tuvo Analytics [" + VERSION + "] initialing...");
        // Throws before the ready flag is set, so Init can be called again once an agent is
        // assigned.
        var agent = Agent ?? throw new InvalidOperationException(TAG + " Agent is null, please check your implementation of IAnalyticsAgent.");
        var row = GetInitParams();
        var group = row?.groupId ?? "not_set";
        var endpoint = row?.baseUrl ?? "";
        // With no row at all, error logging is on and the endpoint is empty.
        var errorLog = row?.enableErrorLog ?? true;
        if (!string.IsNullOrEmpty(installationId)) agent.SetInstallationId(installationId);
        _experimentGroupId = string.IsNullOrEmpty(group) ? "not_set" : group;
        // Done before agent.Init, so the callback handler is already in place for messages sent
        // while the client starts.
        EnableErrorLog = errorLog;
        _lastReportTime = DateTime.UnixEpoch;
        // Must be set before onInitComplete runs, or ids and properties set from that callback
        // would be refused.
        _isReady = true;
        agent.Init(appId ?? "", deviceInfo ?? "", VRXConfig.VRX_APP_PACKAGE_NAME, debug, endpoint, string.Join(",", row?.uploadIpAddress ?? []),
            true, false, sdkVersion ?? "");
        onInitComplete?.Invoke();
        SdkLog.I(TAG + " --- Tuvo Analytics [" + VERSION + "] initialized.");
        SdkLog.I(TAG + " --- GroupId: " + _experimentGroupId);
    }

    public bool EnableErrorLog
    {
        get => _enableErrorLog;
        set
        {
            _enableErrorLog = value;
            if (value)
            {
                // Removing first keeps a single subscription when the property is set to true
                // repeatedly; otherwise each message would be reported more than once.
                TuvoSDKCallback.OnMessage -= OnCallbackMessage;
                TuvoSDKCallback.OnMessage += OnCallbackMessage;
                Agent?.InitCallback(TuvoSDKCallback.ObjectName, TuvoSDKCallback.MethodName);
            }
            if (Agent != null) Agent.EnableErrorLog = value;
        }
    }

    // ---- forwarding ----

    private bool Ready(string what, string value)
    {
        if (string.IsNullOrEmpty(value)) return false;
        if (_isReady && Agent != null) return true;
        SdkLog.W(TAG + " --- is Not Ready " + what + ": " + TuvoSDKUtils.Mask(value));
        return false;
    }

    public void SetUid(string v) { if (Ready("SetUid", v)) Agent!.SetUid(v); }
    public void SetDeviceId(string v) { if (Ready("SetDeviceId", v)) Agent!.SetDeviceId(v); }
    public void SetAttributionId(string v) { if (Ready("SetAttributionId", v)) Agent!.SetAttributionId(v); }
    public void SetAdId(string v) { if (Ready("SetAdId", v)) Agent!.SetAdId(v); }
    /// <summary>
    /// The agent has no call of its own for these platform ids, so they travel as user properties.
    /// </summary>
    public void SetAndroidId(string v) => SetUserProperty("android_id", v);
    public void SetIDFV(string v) => SetUserProperty("idfv", v);
    public void SetIDFA(string v) => SetUserProperty("idfa", v);

    public void SetUserProperty(string key, string value)
    {
        if (string.IsNullOrEmpty(value)) return;
        if (!_isReady || Agent == null)
        {
            // The text goes through Analytics.ForLog with its key, here and below, instead of
            // being logged as it is.
            SdkLog.W(TAG + " --- is Not Ready SetUserProperty: [" + key + ", " + Analytics.ForLog(key, value) + "] failed");
            return;
        }
        SdkLog.I(TAG + "  --- SetUserProperty: [" + key + ", " + Analytics.ForLog(key, value) + "]");
        Agent.SetUserProperty(key, value);
    }

    public void SetScreen(string screen) { if (Ready("SetScreen", screen)) Agent!.SetScreen(screen); }

    public void LogEvent(string name, Dictionary<string, object>? data, int priority)
    {
        // Needs an agent but not the ready flag, so unlike ids and properties an event logged
        // before Init is still handed to the agent.
        if (Agent == null) return;
        Agent.LogEvent(name, ToJson(data), priority);
    }

    /// <summary>The data as JSON text with a decimal point whatever the machine's culture; empty without data or when writing fails.</summary>
    public static string ToJson(Dictionary<string, object>? data)
    {
        if (data == null) return "";
        try
        {
            return JsonConvert.SerializeObject(data, new JsonSerializerSettings { Culture = CultureInfo.GetCultureInfo("en-US") });
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            SdkLog.E(TAG + " --- event data does not write: " + e.Message);
            return "";
        }
    }

    public void ReportEventSuccessRate() => Agent?.ReportEventSuccessRate();

    // ---- error callbacks ----

    private void OnCallbackMessage(string message)
    {
        // A cheap text test for the quoted action name, so other messages on the shared callback
        // are dropped without parsing.
        if (string.IsNullOrEmpty(message) || !message.Contains("\"" + CALLBACK_ACTION + "\"", StringComparison.Ordinal)) return;
        ParseWithJson(message);
    }

    /// <summary>
    /// Expects an object such as {"data":{"code":14,"msg":"timeout"}}, which leads to Report(14,
    /// "timeout"). A missing data object, a code that is not an integer or a missing msg ends the
    /// call without a report.
    /// </summary>
    public void ParseWithJson(string message)
    {
        SdkLog.I(TAG + " ------ ParseWithJson: json:\n" + message);
        // Declared outside the try so the catch can still report a code that was read before the
        // failure.
        int? code = null;
        try
        {
            var o = JObject.Parse(message);
            if (o["data"] is not JObject data) return;
            // An integer too large for int throws here, so 3000000000 ends in the catch and is
            // reported as ENGINE_INTERNAL_ERROR.
            if (data["code"] is { } c && c.Type == JTokenType.Integer) code = (int)c;
            var msg = data["msg"];
            if (code is not { } value || msg == null) return;
            // A msg that is not a string is passed on as compact JSON text.
            Report(value, msg.Type == JTokenType.String ? (string)msg! : msg.ToString(Formatting.None));
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            var text = "JsonEX:" + AfterMsgQuote(message);
            Analytics.LogCrashReport(message, false);
            Analytics.LogCrashReport(text, true);
            Report(code ?? (int)AnalyticsCode.ENGINE_INTERNAL_ERROR, text);
        }
    }

    /// <summary>
    /// Searches plain text because it also has to work on JSON that does not parse. The cut-off
    /// text {"msg": "time gives time; whatever follows the opening quote is kept, closing quotes
    /// and braces included.
    /// </summary>
    private static string AfterMsgQuote(string message)
    {
        var at = message.IndexOf("\"msg\"", StringComparison.Ordinal);
        if (at < 0) return message;
        // The 5 skips "msg" with its two quotes. If the colon or opening quote is missing, the
        // whole message is returned.
        var colon = message.IndexOf(':', at + 5);
        if (colon < 0) return message;
        var quote = message.IndexOf('"', colon + 1);
        return quote < 0 ? message : message[(quote + 1)..];
    }

    public void Report(int code, string msg)
    {
        // Offline or without an agent the error is dropped, not kept for later, and the periodic
        // audit is skipped with it.
        if (Agent == null || !IsOnline()) return;
        AuditReport();
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} ------ Get Code And Info: code:{1}[{2}]  \tinfo:{3}", TAG, code, CodeName(code), msg));
        switch (code)
        {
            case (int)AnalyticsCode.ENGINE_INTERNAL_ERROR:
                DevAudit(code, msg, EngineErrorCategory, null);
                break;
            case (int)AnalyticsCode.UPLOAD_FAIL:
                var total = Agent.GetEventCountTotal();
                var uploaded = Agent.GetEventCountUploaded();
                // Reports only when at least 50 events exist and at most 60 percent were uploaded:
                // of 100 events, 55 uploaded reports and 65 does not. With fewer than 50 the share
                // is not judged.
                if (total >= 50 && uploaded <= 0.6 * total && _reportUploadFailCount < MaxReportsPerRun)
                {
                    _reportUploadFailCount++;
                    DevAudit(code, msg, "", null);
                }
                break;
            case (int)AnalyticsCode.ERROR_LOAD_MARK:
                // Has its own counter, so upload failures do not use up this limit.
                if (_reportRuntimeExceptionTimes < MaxReportsPerRun)
                {
                    _reportRuntimeExceptionTimes++;
                    DevAudit(code, msg, "", null);
                }
                break;
            case (int)AnalyticsCode.EVENT_LOOKUP:
                DevAudit(code, msg, "ga_dns", null);
                break;
            case (int)AnalyticsCode.EVENT_SESSION_ACTIVE:
                DevAudit(code, msg, "session_active", null);
                break;
        }
    }

    private static string CodeName(int code)
    {
        // Code 14 gives "UPLOAD_FAIL", while an undefined one such as 999 gives its digits.
        var name = Enum.IsDefined(typeof(AnalyticsCode), code) ? ((AnalyticsCode)code).ToString() : code.ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(name) ? string.Format(CultureInfo.InvariantCulture, "ErrorCode:{0}", code) : name;
    }

    /// <summary>The data of a dev-audit report.</summary>
    public Dictionary<string, object> BuildDevAudit(int code, string text, string? category, IDictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object>
        {
            ["item_name"] = CodeName(code),
            ["country"] = VRXConfig.VRX_COUNTRY_CODE,
            ["network"] = Analytics.NetworkReachabilityName(),
            ["exp"] = _experimentGroupId,
        };
        if (!string.IsNullOrEmpty(category)) data["item_category"] = category;
        string err;
        if (string.IsNullOrEmpty(text)) err = "Empty";
        else if (text.Length > 96)
        {
            // Leading blanks are removed only from texts over 96 characters. A text of 100 with 6
            // leading spaces is sent as the remaining 94, and one of 120 without any is cut to 96.
            err = text.TrimStart();
            if (err.Length > 96) err = err[..96];
        }
        else err = text;
        data["err"] = err;
        // Written last, so an extra entry replaces a field of the same name, "err" and "item_name"
        // included.
        if (extra != null) foreach (var kv in extra) data[kv.Key] = kv.Value;
        return data;
    }

    private void DevAudit(int code, string text, string? category, IDictionary<string, object>? extra) =>
        Analytics.LogDevAudit(BuildDevAudit(code, text, category, extra));

    /// <summary>
    /// Runs at the start of each Report that gets past its checks, so audits are driven by incoming
    /// error codes and not by a timer.
    /// </summary>
    private void AuditReport()
    {
        var now = UtcNow();
        if (now - _lastReportTime < AuditInterval) return;
        var snapshot = Agent?.GetAuditSnapshot();
        // A missing or unreadable snapshot returns without moving the time, so the next Report
        // tries again instead of waiting five minutes.
        if (string.IsNullOrEmpty(snapshot)) return;
        Dictionary<string, object>? map;
        try { map = JsonConvert.DeserializeObject<Dictionary<string, object>>(snapshot); }
        catch (JsonException) { return; }
        if (map == null) return;
        // Code 0 and empty text give item_name "0" and err "Empty", unless the snapshot brings
        // those keys itself.
        DevAudit(0, "", "analytics_audit", map);
        _lastReportTime = now;
    }

    internal static void ResetInstance()
    {
        // The three are cleared together: a ready flag left on would make the next Init return at
        // once, and a handler left behind would keep the old instance receiving messages.
        _instance = null;
        _isReady = false;
        TuvoSDKCallback.Clear();
    }
}
