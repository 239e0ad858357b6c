/*
 * Runs one consent request from start to answer. StartConsent stores the caller's handler and the
 * mapping rule, listens on TuvoSDKCallback.OnMessage and asks the agent to show the form.
 * ConsentAgentAndroid passes the form's answer to TuvoSDKCallback on the main thread, and
 * OnSDKCallback then reads the purposes, reports them through GoogleDMAHelper and gives the status
 * number to the handler. The request's state is static, so a second StartConsent replaces the
 * handler and rule of the first.
 */
using Newtonsoft.Json.Linq;
using PuzzleGame.Sdk;

namespace PuzzleGame.Ads;

/// <summary>
/// The consent flow: asks the platform's consent form through its agent, waits for the answer message,
/// turns the per-purpose consents into the four consent signals and gives the status to the caller.
/// </summary>
public static class TuvoConsent
{
    public const string Version = "1.0.9";
    public const string Tag = "[TuvoConsent]";

    public enum StatusCode
    {
        UNKNOWN = 0,
        NOT_REQUIRED = 1,
        REQUIRED = 2,
        OBTAINED = 3,
        NOT_AVAILABLE = -100,
    }

    public enum DebugGeography
    {
        DEBUG_GEOGRAPHY_DISABLED = 0,
        DEBUG_GEOGRAPHY_EEA = 1,
        DEBUG_GEOGRAPHY_NOT_EEA = 2,
    }

    private static readonly Engine.Scene.WorldLocal<Action<int>?> __onCompleteHandler = new(() => default!, writableOutsideAWorld: true);
    private static Action<int>? onCompleteHandler { get => __onCompleteHandler.Value; set => __onCompleteHandler.Value = value; }
    private static readonly Engine.Scene.WorldLocal<IConsentAgent?> __agent = new(() => default!, writableOutsideAWorld: true);
    private static IConsentAgent? _agent { get => __agent.Value; set => __agent.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __dmaMapRule = new(() => "", writableOutsideAWorld: true);
    private static string _dmaMapRule { get => __dmaMapRule.Value; set => __dmaMapRule.Value = value; }
    private static readonly Engine.Scene.WorldLocal<bool> __enableCountryCheck = new(() => default!, writableOutsideAWorld: true);
    private static bool _enableCountryCheck { get => __enableCountryCheck.Value; set => __enableCountryCheck.Value = value; }

    public static void StartConsent(Action<int>? onComplete, string deviceId, int debugGeography, string dmaMapRule, bool enableCountryCheck)
    {
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} --- TuvoConsent::StartConsent [{1}] - deviceId:[{2}]  debugGeography:[{3}]  dmaMapRule:[{4}]  enableCountryCheck:[{5}]",
            Tag, Version, deviceId, debugGeography, dmaMapRule, enableCountryCheck));
        _dmaMapRule = dmaMapRule ?? "";
        _enableCountryCheck = enableCountryCheck;
        onCompleteHandler = onComplete;
        // Removing first keeps a repeated start from subscribing twice, which would handle one
        // answer two times; removing a handler that is not there does nothing.
        TuvoSDKCallback.OnMessage -= OnSDKCallback;
        TuvoSDKCallback.OnMessage += OnSDKCallback;
        // The caller's -1 means no choice was made and becomes 1, DEBUG_GEOGRAPHY_EEA.
        if (debugGeography == -1) debugGeography = (int)DebugGeography.DEBUG_GEOGRAPHY_EEA;
        // The agent is kept for later requests, so its Init runs once until Reset drops it.
        if (_agent == null)
        {
            _agent = new ConsentAgentAndroid();
            _agent.Init(TuvoSDKCallback.ObjectName, TuvoSDKCallback.MethodName);
        }
        _agent.RequestGDPR(deviceId ?? "", debugGeography);
    }

    internal static void OnSDKCallback(string message)
    {
        // Unsubscribed before any work, so each StartConsent takes one message.
        TuvoSDKCallback.OnMessage -= OnSDKCallback;
        try
        {
            // The purposes come from the agent, not from the message, and are reported before
            // parsing, so a message that cannot be read does not lose the consent signals. A rule
            // part that is not a number throws in SetDMAStatus and ends in the status 0 below.
            var purposes = _agent?.GetPurposesValue() ?? "";
            GoogleDMAHelper.SetDMAStatus(purposes, _dmaMapRule, _enableCountryCheck);
            SdkLog.I(Tag + " get callback msg:\n" + message);
            if (JObject.Parse(message ?? "") is { } json && (string?)json["action"] == "gdpr" && json["data"] is JObject data)
            {
                var status = ReadStatus(data["status"]);
                var text = (string?)data["msg"] ?? "";
                SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ---  status: {1}    msg: {2}", Tag, status, text));
                onCompleteHandler?.Invoke(status);
                return;
            }
        }
        catch (Exception e)
        {
            Analytics.LogCrashReport(e);
        }
        SdkLog.E(Tag + " Parse callback Error");
        // The field is emptied before the call, so a handler that starts a new consent request
        // keeps the registration it has just made.
        var handler = onCompleteHandler;
        onCompleteHandler = null;
        handler?.Invoke(0);
    }

    /// <summary>
    /// Accepts the status as a number or as text: 3 and "3" both give 3, while a missing value or
    /// "abc" gives 0. A number beyond the int range throws, and OnSDKCallback then reports 0.
    /// </summary>
    private static int ReadStatus(JToken? token)
    {
        if (token == null) return 0;
        if (token.Type == JTokenType.Integer) return (int)token;
        return int.TryParse((string?)token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    internal static void Reset()
    {
        TuvoSDKCallback.OnMessage -= OnSDKCallback;
        onCompleteHandler = null;
        _agent = null;
        _dmaMapRule = "";
        _enableCountryCheck = false;
    }
}

/// <summary>The consent plug-in as the flow sees it.</summary>
public interface IConsentAgent
{
    void Init(string objName, string callbackName);
    void RequestGDPR(string deviceId, int debugGeography);
    string GetPurposesValue();
}

/// <summary>The consent agent of the platform: the desktop's consent form, answering through the platform message receiver.</summary>
public sealed class ConsentAgentAndroid : IConsentAgent
{
    private string _objName = "";
    private string _callbackName = "";
    private Services.Consent.IConsentForm? _javaConsentClass;
    private bool _initSuccess;

    public void Init(string objName, string callbackName)
    {
        _objName = objName;
        _callbackName = callbackName;
        _initSuccess = false;
        try
        {
            // A missing form is thrown here and caught just below, so it is reported as a crash
            // while Init returns normally with _initSuccess false.
            _javaConsentClass = TuvoSDK.Environment?.ConsentForm ?? throw new InvalidOperationException("no consent form on this platform");
            _initSuccess = true;
        }
        catch (Exception e)
        {
            Analytics.LogCrashReport(e);
        }
    }

    public void RequestGDPR(string deviceId, int debugGeography)
    {
        // Without a form no message is sent, so the completion handler is not called; ads then
        // start through the delay set in TuvoSDK.StartConsentFlow.
        if (!_initSuccess) return;
        // The form may answer on a thread of its own; the platform message receiver takes it on the main loop.
        _javaConsentClass!.Request(deviceId, debugGeography, message => TuvoSDK.ToMainThread(() => TuvoSDKCallback.OnCallback(message)));
    }

    /// <summary>
    /// An empty result makes GoogleDMAHelper treat the user as outside the EEA.
    /// </summary>
    public string GetPurposesValue() => _initSuccess ? _javaConsentClass!.GetPurposesValue() ?? "" : "";

    public override string ToString() => _objName + "." + _callbackName;
}
