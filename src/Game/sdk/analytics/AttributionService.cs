/*
 * Sends ad revenue, purchases and app events to an install-attribution SDK and a social-network
 * SDK, both reached through Analytics.Backends. AttributionService has to be started first: Start
 * loads the stored revenue model and opens the deferral window. While the window is open,
 * TrackAdEvent adds impressions to the model, and ReportAccumulatedAdRevenue later sends the sum
 * and empties it; outside the window each impression is sent on its own. SocialService is simpler:
 * StartService initialises its SDK, and log calls made before that completes are dropped with an
 * error in the log.
 */
using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json;
using Services.Analytics;

namespace PuzzleGame.Sdk;

public enum DelayMinutesSource { Default = 0, Local = 1, RemoteConfig = 2 }

/// <summary>
/// Saved as JSON under ModelKey, so the field names are part of the stored format. Renaming one
/// would lose the revenue an install has saved but not yet reported.
/// </summary>
[Serializable]
public sealed class AttributionAdRevenueModel
{
    public int impressionCount;
    public double revenue;
    public string reportDate = "";
}

/// <summary>
/// The install-attribution service: starts the attribution SDK, sends events and purchases through
/// it, and for new installations holds ad revenue back during a deferral window, reporting the sum later.
/// </summary>
public sealed class AttributionService
{
    public const string VERSION = "2.0.0";
    public const string TAG = "[Attribution]";
    public const float START_DELAY = 5.0f;
    public const string REMOTE_KEY_DELAY_MINUTES = "adjust_adrev_delay_minutes";
    public const string REVENUE_CURRENCY = "USD";
    public const string SOURCE_MAX = "applovin_max_sdk";
    public const string SOURCE_OTHER = "ironsource_sdk";
    public const string ModelKey = "tuvosdk_adjust_ad_rervenue_model";

    private static readonly Engine.Scene.WorldLocal<AttributionService?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static AttributionService? _instance { get => __instance.Value; set => __instance.Value = value; }

    private string _googleAdId = "";
    private string _sdkVersion = "5.0.5";
    private bool _isReady;
    /// <summary>
    /// Set by Start. Before that it is the year 1, so the app age is enormous and no deferral
    /// window is open.
    /// </summary>
    private DateTime _firstOpenTime;
    private AttributionAdRevenueModel _revenueModel = new();
    private bool _deferredReportAdRevenueEnabled;
    private float _delayMinutes = 30f;
    private DelayMinutesSource _delayMinutesSource = DelayMinutesSource.Default;
    /// <summary>
    /// Non-null while a deferred report is scheduled. It also stays null when the scheduler had no
    /// world to run in.
    /// </summary>
    private IDisposable? _pendingReport;

    public static AttributionService Instance => _instance ??= new AttributionService();

    /// <summary>The install's current attribution from the attribution SDK; null when there is none on this platform.</summary>
    public InstallAttribution? GetAttribution() => Tracker?.GetAttribution();

    /// <summary>Where the model is stored; the SDK's store when unset.</summary>
    public IPreferences? Preferences { get; set; }

    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Runs an action after seconds of real time; returns a handle that cancels it. The SDK's main loop when unset.</summary>
    public Func<double, Action, IDisposable?>? Schedule { get; set; }

    public string GoogleAdId => _googleAdId;
    public string SdkVersion => _sdkVersion;
    public bool IsReady => _isReady;
    public AttributionAdRevenueModel RevenueModel => _revenueModel;
    public float DelayMinutes => _delayMinutes;
    public DelayMinutesSource DelaySource => _delayMinutesSource;
    public bool HasPendingReport => _pendingReport != null;

    /// <summary>
    /// Null without a backend, in which case the tracking calls are skipped through the
    /// null-conditional operator.
    /// </summary>
    private static AttributionTracker? Tracker => Analytics.Backends?.Attribution;
    /// <summary>
    /// Looked up on each access, so a store assigned to Preferences later takes effect from the
    /// next load or save.
    /// </summary>
    private IPreferences? Prefs => Preferences ?? TuvoSDKModel.Preferences;

    public static string SourceText(DelayMinutesSource s) => s switch
    {
        DelayMinutesSource.Local => "local",
        DelayMinutesSource.RemoteConfig => "remote_config",
        _ => "default",
    };

    /// <summary>
    /// Without a token or a tracker it logs and returns, and none of the callbacks run. IsReady
    /// tells a caller whether the start went through.
    /// </summary>
    public void Start(string appToken, string? socialAppId, string? installationId, string? deviceId, bool deferredReporting, int attWaitSeconds,
        Action<string>? onComplete, Action<string>? onDeeplink, Action<string>? onAdvertisingId, bool showLogs)
    {
        if (string.IsNullOrEmpty(appToken))
        {
            SdkLog.E(TAG + " --- app token is empty, attribution does not start");
            return;
        }
        var tracker = Tracker;
        if (tracker == null)
        {
            SdkLog.E(TAG + " --- no attribution SDK on this platform");
            return;
        }
        // Added before tracker.Start so that both ids are in place when the SDK begins its work;
        // empty ids are left out.
        if (!string.IsNullOrEmpty(installationId)) tracker.AddGlobalCallbackParameter("user_pseudo_id", installationId);
        if (!string.IsNullOrEmpty(deviceId)) tracker.AddGlobalCallbackParameter("device_id", deviceId);
        // The open date, the stored sum and the deferral flag must be in place before
        // SetAdRevDelayMinutes below, which uses them to decide between scheduling and reporting.
        _firstOpenTime = VRXConfig.GetFirstOpenDate();
        _revenueModel = LoadModel();
        _deferredReportAdRevenueEnabled = deferredReporting;
        if (!tracker.Start(appToken, socialAppId, showLogs)) return;
        // Has to come before SetAdRevDelayMinutes, which otherwise stores the window and returns
        // without scheduling or reporting anything.
        _isReady = true;
        _sdkVersion = AttributionTracker.Version;
        // Replaces a window set before Start with the default 30 minutes, so a local or remote
        // value needs to be applied after Start. If the window is already over, this call reports
        // what an earlier session left stored.
        SetAdRevDelayMinutes(30f, DelayMinutesSource.Default);
        _googleAdId = tracker.AdvertisingId;
        onAdvertisingId?.Invoke(_googleAdId);
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- service [{1}] sdk [{2}] deferred ad revenue: {3}", TAG, VERSION, _sdkVersion,
            deferredReporting));
        void AnswerDeviceId() => onComplete?.Invoke(tracker.GetDeviceId() ?? "");
        // A null result from Delay makes the answer come at once, so onComplete runs either way,
        // with an empty string when the device id is null.
        if (TuvoSDK.Delay(START_DELAY, AnswerDeviceId) == null) AnswerDeviceId();
    }

    // ---- deferral window ----

    public double AppAgeMinutes() => (UtcNow() - _firstOpenTime).TotalMinutes;

    /// <summary>
    /// The limit itself is still inside. With a 30 minute window and a first open at 10:00, an
    /// impression at exactly 10:30 is held back and one at 10:31 is sent. With deferral switched
    /// off the answer is false at any age. Each call also writes a log line.
    /// </summary>
    public bool IsInDelayWindow()
    {
        var age = AppAgeMinutes();
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- AppAge:{1}  delayMins:{2}  ::  firstOpenTime:{3:g}    now:{4:g}    dataSource:{5}",
            TAG, age, _delayMinutes, _firstOpenTime, UtcNow(), SourceText(_delayMinutesSource)));
        return _deferredReportAdRevenueEnabled && age <= _delayMinutes;
    }

    public void SetAdRevDelayMinutes(float minutes, DelayMinutesSource source)
    {
        _delayMinutes = minutes;
        _delayMinutesSource = source;
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- Set delayMinutes:{1}, source:{2}", TAG, minutes, SourceText(source)));
        if (_pendingReport != null)
        {
            _pendingReport.Dispose();
            _pendingReport = null;
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- pending accumulated report stopped, new window {1} min", TAG, minutes));
        }
        // Before Start there is no open date or loaded model to work with, so only the two values
        // are kept.
        if (!_isReady) return;
        if (IsInDelayWindow())
        {
            // The time left until the window closes, counted from the first open and not from now.
            // Twelve minutes after it, a 30 minute window leaves 18 minutes, or 1080 seconds. Max
            // keeps a window that closes between the two clock reads from giving a negative wait.
            var seconds = Math.Max(0, (_firstOpenTime.AddMinutes(minutes) - UtcNow()).TotalSeconds);
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} <color=cyan>--- Will report <AccumulatedAdRevenue> in [{1}] sec </color>", TAG, seconds));
            _pendingReport = (Schedule ?? DefaultSchedule)(seconds, () =>
            {
                // Cleared first, so HasPendingReport is already false while the report is being
                // sent.
                _pendingReport = null;
                ReportAccumulatedAdRevenue();
            });
        }
        else ReportAccumulatedAdRevenue();
    }

    /// <summary>
    /// Waits in unscaled seconds through the current world's main loop. Without a world it returns
    /// null and the action never runs, and the sum stays in the stored model until another report
    /// is triggered.
    /// </summary>
    private static IDisposable? DefaultSchedule(double seconds, Action action)
    {
        var cancel = new CancellationTokenSource();
        var world = Engine.Scene.World.Current;
        if (world == null) return null;
        world.MainLoop.Run(() => _ = Later());
        return cancel;

        async Task Later()
        {
            try { await world.Waits.SecondsUnscaled(seconds, cancel.Token); }
            catch (OperationCanceledException) { return; }
            action();
        }
    }

    // ---- sends ----

    public void TrackAdEvent(AdImpressionEvent e)
    {
        var source = e.AdPlatform == Analytics.AD_PLATFORM_MAX ? SOURCE_MAX : SOURCE_OTHER;
        // Only the count and the sum survive the window; network, ad unit and placement are not
        // kept. Impressions of 0.01 and 0.02 become a count of 2 and a revenue of 0.03. Saving
        // after each one keeps the sum if the app closes before the report.
        if (IsInDelayWindow())
        {
            _revenueModel.impressionCount += 1;
            _revenueModel.revenue += e.Value;
            SaveModel();
            SdkLog.I(string.Format(CultureInfo.InvariantCulture, "<color=orange>--- Save AdRevenue to model: {0}, skip report!</color>", e.Value));
            return;
        }
        // Sent along with the window length and its source, so a receiver can see why this
        // impression was not deferred.
        var ageMillis = (long)((UtcNow() - _firstOpenTime).TotalMilliseconds);
        Tracker?.TrackAdRevenue(source, e.Value, REVENUE_CURRENCY, null, e.AdNetwork, e.AdUnit, e.Placement,
            new Dictionary<string, string>
            {
                ["delay_minutes"] = _delayMinutes.ToString(CultureInfo.InvariantCulture),
                ["delay_minutes_source"] = SourceText(_delayMinutesSource),
                ["app_age_millis"] = ageMillis.ToString(CultureInfo.InvariantCulture),
            },
            new Dictionary<string, string> { ["ad_unit_id"] = e.AdUnit, ["ad_format"] = e.AdFormat });
    }

    public void ReportAccumulatedAdRevenue()
    {
        // Gives up only when both values are zero or less. Impressions that earned nothing are
        // still reported, with their count and a revenue of 0.
        if (_revenueModel.impressionCount <= 0 && _revenueModel.revenue <= 0)
        {
            SdkLog.W("--- Report Accumulated AdRevenue but no data exists, Failed!");
            return;
        }
        Tracker?.TrackAdRevenue("accumulated", _revenueModel.revenue, REVENUE_CURRENCY, _revenueModel.impressionCount, null, null, null, null, null);
        // The sum is emptied after the send and saved at once, so the next start does not load and
        // report it again.
        _revenueModel.reportDate = UtcNow().ToString("g", CultureInfo.InvariantCulture);
        _revenueModel.impressionCount = 0;
        _revenueModel.revenue = 0;
        SaveModel();
    }

    public void TrackIapEvent(string token, IAPEvent e)
    {
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- TrackIapEvent token:{1} value:{2} product:{3} order:{4}", TAG, token, e.Value,
            e.ProductId, e.OrderId));
        // The value goes out twice: as invariant text among the parameters and as a number with
        // its currency.
        Tracker?.TrackEvent(token, new Dictionary<string, string>
        {
            ["platform"] = Analytics.IAP_PLATFORM, ["value"] = e.Value.ToString(CultureInfo.InvariantCulture), ["currency"] = e.Currency,
            ["product_id"] = e.ProductId, ["order_id"] = e.OrderId, ["order_type"] = e.OrderType, ["trans_ts"] = e.TransTs,
        }, e.Value, e.Currency);
    }

    public void TrackEvent(string token, Dictionary<string, object>? data)
    {
        SdkLog.I(TAG + " --- TrackEvent token:" + token);
        // Ordinal keys keep "Level" and "level" apart.
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        if (data != null)
            foreach (var (k, v) in data)
                parameters[k] = v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v?.ToString() ?? "";
        Tracker?.TrackEvent(token, parameters);
    }

    // ---- stored model ----

    private AttributionAdRevenueModel LoadModel()
    {
        // No store, no saved text, malformed JSON and a JSON null each give a fresh model with
        // zero revenue, so a damaged entry cannot keep Start from going on.
        var text = Prefs?.GetString(ModelKey, "") ?? "";
        if (string.IsNullOrEmpty(text)) return new AttributionAdRevenueModel();
        try { return JsonConvert.DeserializeObject<AttributionAdRevenueModel>(text) ?? new AttributionAdRevenueModel(); }
        catch (JsonException) { return new AttributionAdRevenueModel(); }
    }

    /// <summary>
    /// Without a store nothing is written, and the sum lives only as long as this instance.
    /// </summary>
    private void SaveModel() => Prefs?.SetString(ModelKey, JsonConvert.SerializeObject(_revenueModel));

    /// <summary>
    /// The next use of Instance creates a service that has to be started again; it gets the saved
    /// revenue back through LoadModel.
    /// </summary>
    internal static void ResetInstance()
    {
        _instance?._pendingReport?.Dispose();
        _instance = null;
    }
}

/// <summary>The social-network service: one start, then app events, spends and purchases once the SDK is initialised.</summary>
public sealed class SocialService
{
    public const string TAG = "[Social]";

    private static readonly Engine.Scene.WorldLocal<SocialService?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static SocialService? _instance { get => __instance.Value; set => __instance.Value = value; }

    public static SocialService Instance => _instance ??= new SocialService();

    private static SocialNetwork? Network => Analytics.Backends?.Social;

    /// <summary>
    /// Asks the SDK each time instead of keeping a flag, so it turns true only when initialisation
    /// has really finished.
    /// </summary>
    public bool IsReady => Network?.IsInitialized ?? false;

    /// <summary>
    /// Without a network SDK it warns and onInit never runs, so a caller must not depend on that
    /// callback to continue.
    /// </summary>
    public void StartService(Action? onInit)
    {
        var network = Network;
        if (network == null)
        {
            SdkLog.W(TAG + " --- no social-network SDK on this platform");
            return;
        }
        // The settings are applied before onInit, so events the caller logs from there already
        // fall under them.
        network.Initialize(() =>
        {
            network.ActivateApp();
            network.SetAdvertiserIdCollection(true);
            network.SetAutoLogAppEvents(false);
            onInit?.Invoke();
        });
    }

    /// <summary>
    /// Guard for the log methods, whose Network! relies on it: IsReady can be true only when
    /// Network is not null. A refused event is not queued, so the caller has to send it again after
    /// the start.
    /// </summary>
    private bool CheckReady()
    {
        if (IsReady) return true;
        SdkLog.E(TAG + " --- social SDK is not initialized, call SocialService.StartService first");
        return false;
    }

    public void LogAppEvent(string name, double? valueToSum, Dictionary<string, object>? data)
    {
        if (!CheckReady()) return;
        SdkLog.I(TAG + " --- driver LogAppEvent: " + name);
        Network!.LogAppEvent(name, valueToSum, data);
    }

    /// <summary>
    /// The amount goes out as the event's sum, and null content values become empty strings because
    /// the dictionary takes no null objects.
    /// </summary>
    public void LogSpendCredits(float value, string contentId, string contentType)
    {
        if (!CheckReady()) return;
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- driver LogSpendCredits: {1}", TAG, value));
        Network!.LogAppEvent("fb_mobile_spent_credits", value,
            new Dictionary<string, object> { ["fb_content_id"] = contentId ?? "", ["fb_content_type"] = contentType ?? "" });
    }

    public void LogPurchase(double value, string currency, Dictionary<string, object>? data)
    {
        if (!CheckReady()) return;
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- driver LogPurchase: {1}", TAG, value));
        Network!.LogPurchase(value, currency, data);
    }

    /// <summary>
    /// Drops only this wrapper. Whether the SDK counts as initialised is held by the network
    /// object, so a new instance can be ready at once.
    /// </summary>
    internal static void ResetInstance() => _instance = null;
}
