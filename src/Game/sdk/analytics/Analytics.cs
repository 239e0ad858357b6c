/*
 * Turns game calls into tracking events and user properties and hands them to four drivers: app
 * services, Tuvo, attribution and social. Init has to run first, because it creates the drivers
 * and the properties manager; an event tracked before that is logged as an error and dropped, not
 * held. Events pass through TrackEvent, which picks the drivers from the event's setting, while
 * properties reach the Tuvo and app-services drivers through SetUserProperty or
 * MidWarePropertiesManager. When a backend becomes ready, its hook calls TriggerFlush on the
 * matching driver; the Tuvo flush also waits for a user id. The shared state sits in WorldLocal
 * slots, which ResetProcessState puts back to their starting values.
 */
using System.Globalization;
using Services.Analytics;

namespace PuzzleGame.Sdk;

/// <summary>
/// The one road of every analytics event, user property and identity value to the four backends:
/// one driver per backend, each holding what comes before its backend is ready.
/// </summary>
public static partial class Analytics
{
    public const string TAG = "[OQT][TA]";
    public const string CURRENCY = "USD";
    public const string AD_PLATFORM_MAX = "MAX";
    public const string IAP_PLATFORM = "google_play";
    public const double TCH_001_VALUE = 0.01;
    public const double TCH_02_VALUE = 0.2;
    /// <summary>
    /// Highest ad revenue that Tch001ADRev accepts as real. The comparison is strict, so 5.0 still
    /// counts as revenue and 5.01 is sent as an audit event instead.
    /// </summary>
    public const double TCH_001_PROTECTED_Value = 5.0;
    /// <summary>
    /// Shortest gap between two delivery-rate reports. CheckDeliveryRate needs more than this to
    /// have passed, so at exactly 120 seconds it still skips.
    /// </summary>
    public static readonly TimeSpan _reportSuccessInterval = TimeSpan.FromSeconds(120);

    public const string UP_FIRST_OPEN_TIME = "first_open_time";
    public const string UP_DEVICE_ID = "device_id";
    public const string UP_USER_ID = "user_id";
    public const string UP_B_LEVEL = "b_level";
    public const string UP_B_PLAY = "b_play";
    public const string UP_IS_IAP_USER = "is_iap_user";
    public const string UP_NETWORK = "network";
    public const string UP_ADJUST_ID = "adjust_id";
    public const string UP_ANDROID_ID = "android_id";
    public const string UP_IDFV = "idfv";
    public const string UP_IDFA = "idfa";
    public const string UP_ATT_STATUS = "att_status";
    public const string UP_NOTI_PERM = "noti_perm";
    public const string UP_SIGN_UP_METHOD = "sign_up_method";
    public const string UP_FIREBASE_ID = "firebase_id";
    public const string UP_AD_ID = "ad_id";
    public const string UP_TUVO_ANALYTICS_EXP = "tuvo_analytics_exp";
    public const string UP_USER_CREATED_TIMESTAMP = "user_created_timestamp";

    /// <summary>
    /// Ordinal comparison makes lookups case-sensitive: "user_id" is found, "User_Id" is not.
    /// </summary>
    public static readonly HashSet<string> PredefinedMidWareProperties = new(StringComparer.Ordinal)
    {
        "user_id", "device_id", "first_open_time", "is_iap_user", "network", "adjust_id", "android_id", "idfv", "idfa", "firebase_id",
        "noti_perm", "ad_id", "att_status",
    };

    // Identifiers whose values log lines show masked.
    private static readonly HashSet<string> IdentifierKeys = new(StringComparer.Ordinal)
    {
        "user_id", "device_id", "adjust_id", "android_id", "idfv", "idfa", "firebase_id", "ad_id",
    };

    /// <summary>
    /// The state below follows one pattern: a WorldLocal slot holds the value, and a property over
    /// it lets the code read and write it like a plain static field. The lambda gives the starting
    /// value, here false.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __isInitOnce = new(() => default!, writableOutsideAWorld: true);
    private static bool _isInitOnce { get => __isInitOnce.Value; set => __isInitOnce.Value = value; }
    /// <summary>
    /// Separate from _isInitOnce because the two steps run apart: Init creates the drivers,
    /// InitTuvoAnalyticService starts the Tuvo client, and each may run once.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __isTuvoAnalyticInitOnce = new(() => default!, writableOutsideAWorld: true);
    private static bool _isTuvoAnalyticInitOnce { get => __isTuvoAnalyticInitOnce.Value; set => __isTuvoAnalyticInitOnce.Value = value; }
    /// <summary>
    /// The four drivers stay null until Init. The ready hooks therefore reach them through null
    /// checks, so a backend that reports ready earlier does no harm but also flushes nothing.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<AppServicesEventDriver?> __appServicesEventDriver = new(() => default!, writableOutsideAWorld: true);
    private static AppServicesEventDriver? _appServicesEventDriver { get => __appServicesEventDriver.Value; set => __appServicesEventDriver.Value = value; }
    private static readonly Engine.Scene.WorldLocal<TuvoEventDriver?> __tuvoEventDriver = new(() => default!, writableOutsideAWorld: true);
    private static TuvoEventDriver? _tuvoEventDriver { get => __tuvoEventDriver.Value; set => __tuvoEventDriver.Value = value; }
    private static readonly Engine.Scene.WorldLocal<AttributionEventDriver?> __attributionEventDriver = new(() => default!, writableOutsideAWorld: true);
    private static AttributionEventDriver? _attributionEventDriver { get => __attributionEventDriver.Value; set => __attributionEventDriver.Value = value; }
    private static readonly Engine.Scene.WorldLocal<SocialEventDriver?> __socialEventDriver = new(() => default!, writableOutsideAWorld: true);
    private static SocialEventDriver? _socialEventDriver { get => __socialEventDriver.Value; set => __socialEventDriver.Value = value; }
    private static readonly Engine.Scene.WorldLocal<MidWarePropertiesManager?> __propertiesManager = new(() => default!, writableOutsideAWorld: true);
    private static MidWarePropertiesManager? _propertiesManager { get => __propertiesManager.Value; set => __propertiesManager.Value = value; }
    /// <summary>
    /// Starting at MinValue makes the first delivery-rate check overdue at once, so the first
    /// property set after a start does not wait for the interval.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<DateTime> __lastReportRateDate = new(() => DateTime.MinValue, writableOutsideAWorld: true);
    private static DateTime _lastReportRateDate { get => __lastReportRateDate.Value; set => __lastReportRateDate.Value = value; }
    /// <summary>
    /// Decides whether Tch001ADRev or Tch02ADRev also sends a social purchase. One mode is active
    /// at a time, so the social driver gets ad revenue from one of the two streams and not from
    /// both.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<TchSocialMode> __tchSocialMode = new(() => TchSocialMode.Mode001, writableOutsideAWorld: true);
    private static TchSocialMode _tchSocialMode { get => __tchSocialMode.Value; set => __tchSocialMode.Value = value; }
    /// <summary>
    /// Built from the settings on the first token lookup and then kept; later changes to the
    /// settings list are not seen until ResetProcessState clears it.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, string>?> __attributionEventTokenDict = new(() => default!, writableOutsideAWorld: true);
    private static Dictionary<string, string>? _attributionEventTokenDict { get => __attributionEventTokenDict.Value; set => __attributionEventTokenDict.Value = value; }

    private static readonly Engine.Scene.WorldLocal<AnalyticsBackends?> __Backends = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The backends of this run; the registration sets them. Without them the drivers send nowhere.</summary>
    public static AnalyticsBackends? Backends { get => __Backends.Value; set => __Backends.Value = value; }

    private static readonly Engine.Scene.WorldLocal<bool> __IsDebugBuild = new(() => default!, writableOutsideAWorld: true);
    /// <summary>Whether this is a developer build, where events need <see cref="EnableDebugAnalytics"/> to be sent at all.</summary>
    public static bool IsDebugBuild { get => __IsDebugBuild.Value; set => __IsDebugBuild.Value = value; }

    /// <summary>
    /// Matters in a developer build alone: with IsDebugBuild false, TrackEvent does not look at it.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __EnableDebugAnalytics = new(() => default!, writableOutsideAWorld: true);
    public static bool EnableDebugAnalytics { get => __EnableDebugAnalytics.Value; set => __EnableDebugAnalytics.Value = value; }

    /// <summary>
    /// The lambda is doubled because the slot holds a function: the outer one makes the starting
    /// value, the inner one reads the clock anew at each call. Tests can put their own clock here.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Func<DateTime>> __LocalNow = new(() => () => PuzzleGame.App.Utility.Time.Now, writableOutsideAWorld: true);
    /// <summary>The local clock of the delivery-rate check.</summary>
    public static Func<DateTime> LocalNow { get => __LocalNow.Value; set => __LocalNow.Value = value; }

    /// <summary>
    /// Turns true when Init begins and says nothing about whether a backend is ready to receive.
    /// </summary>
    public static bool IsInitialized => _isInitOnce;
    public static TchSocialMode TchSocialMode { get => _tchSocialMode; set => _tchSocialMode = value; }

    internal static AppServicesEventDriver? AppServicesDriver => _appServicesEventDriver;
    internal static TuvoEventDriver? TuvoDriver => _tuvoEventDriver;
    internal static AttributionEventDriver? AttributionDriver => _attributionEventDriver;
    internal static SocialEventDriver? SocialDriver => _socialEventDriver;
    internal static MidWarePropertiesManager? PropertiesManager => _propertiesManager;

    public static void Init()
    {
        // A second call must not build new drivers, since whatever the present ones still hold
        // would be lost with them.
        if (_isInitOnce) return;
        _isInitOnce = true;
        _appServicesEventDriver = new AppServicesEventDriver();
        _tuvoEventDriver = new TuvoEventDriver();
        _attributionEventDriver = new AttributionEventDriver();
        _socialEventDriver = new SocialEventDriver();
        // The manager gets the same two driver instances that TrackEvent uses, so properties and
        // events meet in one driver per backend.
        _propertiesManager = new MidWarePropertiesManager(_tuvoEventDriver, _appServicesEventDriver);
    }

    /// <summary>The text a log line shows for a property value: identifiers masked, the rest as given.</summary>
    public static string ForLog(string key, string? value) => IdentifierKeys.Contains(key) ? TuvoSDKUtils.Mask(value) : value ?? "";

    // ---- event intake ----

    public static void TrackEvent(ITrackingEvent e)
    {
        if (!_isInitOnce)
        {
            SdkLog.E("Analytics not initialized");
            return;
        }
        // This gate stands before the choice of drivers, so a developer build without the option
        // sends the event to none of them. SetUserProperty has no such gate.
        if (IsDebugBuild && !EnableDebugAnalytics)
        {
            SdkLog.W("[[OQT][TA]][SDK] --- LogEvent [" + e.EventName + "] can not send int Debug mode. Set <InitConfig.EnableDebugAnalytics> with `true`");
            return;
        }
        // An event that carries no setting of its own is treated as having the full setting.
        var setting = e.Setting ?? EventSetting.GetFullSetting();
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- Analytics::TrackEvent: {1} | priority: {2} | data:{3} | eventSetting: {4}",
            TAG, e.EventName, PriorityName(e.Priority), e.Data == null ? "" : JsonParser.ToJson(e.Data), setting));
        // Each driver has its own Guard, so an exception in one does not keep the event from the
        // next. The drivers cannot be null here, because the check at the top has already shown
        // that Init ran.
        if (setting.EnableAppServicesAnalytics) Guard(() => _appServicesEventDriver!.AddEvent(e));
        if (setting.EnableTuvoAnalytics) Guard(() => _tuvoEventDriver!.AddEvent(e));
        if (setting.EnableAttributionAnalytics) Guard(() => _attributionEventDriver!.AddEvent(e));
        if (setting.EnableSocialAnalytics) Guard(() => _socialEventDriver!.AddEvent(e));
    }

    /// <summary>
    /// Events may carry a priority that is no member of EventPriority; such a value is logged as
    /// its number, a defined one by its name.
    /// </summary>
    private static string PriorityName(int priority) =>
        Enum.IsDefined(typeof(EventPriority), priority) ? ((EventPriority)priority).ToString() : priority.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Catches what the driver throws during the call, so a tracking failure does not reach the
    /// game code that raised the event.
    /// </summary>
    private static void Guard(Action send)
    {
        try { send(); }
        catch (Exception ex) { ReportCaught(ex); }
    }

    /// <summary>
    /// The crash agent gets the whole exception, but just when app services are ready and the agent
    /// is active. Otherwise the message alone goes to the log, without type or stack trace.
    /// </summary>
    private static void ReportCaught(Exception ex)
    {
        if (TuvoSDK.IsAppServicesReady && CrashReportAgent.IsActive) CrashReportAgent.LogException(ex);
        else SdkLog.E(string.Format(CultureInfo.InvariantCulture, "Catch Error: {0}", ex.Message));
    }

    /// <summary>
    /// Common end of the events built from a dictionary: it joins the caller's extra values to the
    /// event's own, wraps the result and passes it to TrackEvent, so the checks there apply to
    /// these events too.
    /// </summary>
    private static void Send(string name, Dictionary<string, object> data, Dictionary<string, object>? extra, EventSetting? setting = null,
        int priority = (int)EventPriority.Default) =>
        TrackEvent(TrackingEvent.Create(name, TuvoSDKUtils.MergeDictionary(data, extra), setting, priority));

    // ---- predefined events ----

    public static void LogLevelStart(int level, string startType, string levelType, string levelName, string? itemId, bool replay,
        Dictionary<string, object>? extra)
    {
        // Null texts are replaced by empty ones, so these keys are present in each level_start
        // event; replay travels as the text "true" or "false".
        var data = new Dictionary<string, object>
        {
            ["level"] = level, ["level_name"] = levelName ?? "", ["item_category"] = levelType ?? "", ["start_type"] = startType ?? "",
            ["replay"] = replay ? "true" : "false",
        };
        // The key is left out for an empty id rather than sent blank.
        if (!string.IsNullOrEmpty(itemId)) data["item_id"] = itemId;
        Send("level_start", data, extra);
    }

    /// <summary>
    /// Derives success from result by an exact comparison: "success" gives "true", while "fail",
    /// "Success" or null give "false". The raw result is sent next to it.
    /// </summary>
    public static void LogLevelEnd(int level, string result, string levelType, string levelName, string? itemId, int duration, int? step,
        int? score, Dictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object>
        {
            ["level"] = level, ["level_name"] = levelName ?? "", ["item_category"] = levelType ?? "",
            ["success"] = result == "success" ? "true" : "false", ["result"] = result ?? "", ["duration"] = duration,
        };
        if (!string.IsNullOrEmpty(itemId)) data["item_id"] = itemId;
        // Null means unknown and leaves the key out; a step or score of 0 is a real value and is
        // sent.
        if (step.HasValue) data["step"] = step.Value;
        if (score.HasValue) data["score"] = score.Value;
        Send("level_end", data, extra);
    }

    /// <summary>
    /// Uses the same rule for success as LogLevelEnd, but sends it as a bool instead of text. Keep
    /// the type in mind when comparing the two events.
    /// </summary>
    public static void LevelFirstEnd(string levelType, string levelName, int level, string result, int duration, Dictionary<string, object>? extra) =>
        Send("level_first_end", new Dictionary<string, object>
        {
            ["item_category"] = levelType ?? "", ["level_name"] = levelName ?? "", ["level"] = level, ["success"] = result == "success",
            ["result"] = result ?? "", ["duration"] = duration,
        }, extra);

    /// <summary>Sends the event only while its level is not above the settings' <c>levelEndSuccessNum</c>.</summary>
    public static void TrackLevelEndSuccessEvent(LevelEndSuccessEvent e)
    {
        // The limit itself is still included: with levelEndSuccessNum at 10, level 10 is sent and
        // level 11 is dropped without a log line.
        if (e.Level > TuvoSettings.Instance.AnalyticsSetting.levelEndSuccessNum) return;
        TrackEvent(e);
    }

    public static void LevelUp(int level, string character, Dictionary<string, object>? extra) =>
        Send("level_up", new Dictionary<string, object> { ["level"] = level, ["character"] = character ?? "" }, extra);

    public static void UnlockAchievement(string achievementId, Dictionary<string, object>? extra) =>
        Send("unlock_achievement", new Dictionary<string, object> { ["achievement_id"] = achievementId ?? "" }, extra);

    public static void EarnVirtualCurrency(string currency, int value, int balance, string category, string itemName, string levelName,
        string? scene, Dictionary<string, object>? extra) =>
        TrackEvent(new EarnVirtualCurrencyEvent(currency, value, balance, category, itemName, levelName, scene, extra));

    public static void SpendVirtualCurrency(string currency, int value, int balance, string category, string itemName, string levelName,
        string? scene, Dictionary<string, object>? extra) =>
        TrackEvent(new SpendVirtualCurrencyEvent(currency, value, balance, category, itemName, levelName, scene, extra));

    /// <summary>
    /// The scene goes out under the key item_category, as in the other shop events here.
    /// </summary>
    public static void IAPImp(string scene, Dictionary<string, object>? extra) =>
        Send("iap_imp", new Dictionary<string, object> { ["item_category"] = scene ?? "" }, extra);

    public static void IAPClose(string scene, Dictionary<string, object>? extra) =>
        Send("iap_close", new Dictionary<string, object> { ["item_category"] = scene ?? "" }, extra);

    public static void IAPClick(string scene, string productId, string? basePlan, string? offerId, Dictionary<string, object>? extra)
    {
        // The full id needs both parts: "gold" with plan "monthly" and offer "trial" becomes
        // "gold:monthly:trial". If either is missing, the product id stands alone. item_name keeps
        // the bare product id in both cases.
        var id = !string.IsNullOrEmpty(basePlan) && !string.IsNullOrEmpty(offerId) ? productId + ":" + basePlan + ":" + offerId : productId ?? "";
        Send("iap_clk", new Dictionary<string, object> { ["item_category"] = scene ?? "", ["item_name"] = productId ?? "", ["product_id"] = id }, extra);
    }

    public static void IAPRetTrue(string category, string productId, double value, string currency, string orderId, string type, bool isFree,
        string? basePlan)
    {
        var data = new Dictionary<string, object>
        {
            ["item_category"] = category ?? "", ["item_name"] = productId ?? "", ["product_id"] = productId ?? "", ["value"] = value,
            ["currency"] = currency ?? "", ["order_id"] = orderId ?? "", ["type"] = type ?? "", ["isfree"] = isFree ? "1" : "0",
        };
        // One-off products have no base plan, so the key appears just when there is one.
        if (!string.IsNullOrEmpty(basePlan)) data["basePlan"] = basePlan;
        Send("iap_ret_true", data, null);
    }

    public static void IAPRetFalse(string category, string productId, string reason) =>
        Send("iap_ret_false", new Dictionary<string, object>
        {
            ["item_category"] = category ?? "", ["item_name"] = productId ?? "", ["product_id"] = productId ?? "", ["reason"] = reason ?? "",
        }, null);

    public static void FirstIAP(string productId, double value, string currency) =>
        Send("first_iap", new Dictionary<string, object> { ["item_name"] = productId ?? "", ["value"] = value, ["currency"] = currency ?? "" }, null);

    /// <summary>
    /// Puts the product into the event name itself, with dots turned into underscores:
    /// "shop.gems.small" is sent as "iap_shop_gems_small". Other characters are kept, and a null id
    /// leaves the name "iap_".
    /// </summary>
    public static void ProductIAP(string productId, double value, string currency) =>
        Send("iap_" + (productId ?? "").Replace('.', '_'),
            new Dictionary<string, object> { ["item_name"] = productId ?? "", ["value"] = value, ["currency"] = currency ?? "" }, null);

    /// <summary>
    /// The leading false marks a one-off purchase; SubPurchase passes true in the same place. The
    /// amount must already be in dollars, because the currency is fixed to USD.
    /// </summary>
    public static void IAPPurchase(double usd, string productId, string orderId, string transTs, bool sandbox, string? purchaseToken) =>
        TrackEvent(new IAPEvent(false, usd, CURRENCY, productId, orderId, transTs, sandbox, purchaseToken));

    public static void SubPurchase(double usd, string productId, string orderId, string transTs, bool sandbox, string? purchaseToken) =>
        TrackEvent(new IAPEvent(true, usd, CURRENCY, productId, orderId, transTs, sandbox, purchaseToken));

    /// <summary>A completed purchase: revenue events, the social purchase, the purchase event and "iap_ret_true".</summary>
    public static void ReportIAPSuccessEvent(PurchaseRecord? record, double usd, bool isTest)
    {
        // Without a record there is nothing to report, and the call ends silently.
        if (record == null) return;
        // A real purchase worth 0 stops here, so neither the revenue events nor "iap_ret_true" go
        // out. A test purchase goes on even at 0, which lets the whole chain be tried.
        if (usd == 0 && !isTest)
        {
            SdkLog.I("[SDK] --- Pruchase value is 0, skip report orders");
            return;
        }
        var orderType = record.isSubscription ? "SUB" : "IAP";
        // The revenue events take the sandbox flag as text, while IAPEvent below takes the bool.
        var sandbox = isTest ? "true" : "false";
        // A purchase sends both revenue events and one social purchase whatever TchSocialMode is;
        // the mode affects ad revenue alone.
        TrackEvent(new TchRevenueEvent("tch_ad_rev_roas_001", IAP_PLATFORM, usd, CURRENCY, orderType, record.productId, record.orderId, record.transTs, sandbox));
        TrackEvent(new TchRevenueEvent("tch_ad_rev_roas_02", IAP_PLATFORM, usd, CURRENCY, orderType, record.productId, record.orderId, record.transTs, sandbox));
        TrackEvent(new SocialPurchaseEvent(usd, CURRENCY, "iap", IAP_PLATFORM));
        TrackEvent(new IAPEvent(record.isSubscription, usd, CURRENCY, record.productId, record.orderId, record.transTs, isTest, record.purchaseToken));
        // This event carries the record's own price and currency, whereas the events above use the
        // dollar amount given by the caller. The two figures can differ for one purchase.
        IAPRetTrue(record.scene, record.productId, record.price, record.currency, record.orderId, record.isSubscription ? "subscription" : "product",
            record.isFree, record.basePlanId);
    }

    public static void Tch001ADRev(double value, string adPlatform)
    {
        // An implausibly high value is kept out of the revenue figures: 7.5, for example, yields a
        // dev_audit event with the platform and amount, and neither the revenue event nor the
        // social purchase follows.
        if (value > TCH_001_PROTECTED_Value)
        {
            LogDevAudit(new Dictionary<string, object>
            {
                ["item_category"] = "tch_ad_rev_value_abnormal", ["ad_platform"] = adPlatform ?? "", ["currency"] = CURRENCY, ["value"] = value,
            });
            return;
        }
        TrackEvent(new TchRevenueEvent("tch_ad_rev_roas_001", adPlatform ?? "", value, CURRENCY));
        // The revenue event above goes out in either mode; just the social purchase depends on it.
        if (_tchSocialMode != TchSocialMode.Mode001) return;
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- Report Tch AdRev 001: {1}", TAG, value));
        TrackEvent(new SocialPurchaseEvent(value, CURRENCY, "ads", adPlatform ?? ""));
    }

    /// <summary>
    /// Counterpart of Tch001ADRev for the other stream: the revenue event is sent whatever the
    /// mode, and the social purchase follows when the mode is Mode02.
    /// </summary>
    public static void Tch02ADRev(double value, string adPlatform)
    {
        TrackEvent(new TchRevenueEvent("tch_ad_rev_roas_02", adPlatform ?? "", value, CURRENCY));
        if (_tchSocialMode != TchSocialMode.Mode02) return;
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- Report Tch AdRev 02: {1}", TAG, value));
        TrackEvent(new SocialPurchaseEvent(value, CURRENCY, "ads", adPlatform ?? ""));
    }

    /// <summary>A paid ad impression for the attribution backend.</summary>
    public static void TrackAdImpression(AdImpressionEvent e) => TrackEvent(e);

    public static void LogDevAudit(Dictionary<string, object>? data)
    {
        if (data == null) return;
        // Works on a copy, so the caller's dictionary stays unchanged. The two values set here
        // replace entries of the same name: a "network" given by the caller is overwritten by the
        // present reachability.
        var merged = new Dictionary<string, object>(data)
        {
            ["country"] = VRXConfig.VRX_COUNTRY_CODE,
            ["network"] = NetworkReachabilityName(),
        };
        // Passes its own setting, so TrackEvent does not fall back to the full one for audit
        // events.
        TrackEvent(TrackingEvent.Create("dev_audit", merged, EventSetting.AppServicesAndTuvo(), (int)EventPriority.Default));
    }

    /// <summary>The engine's reachability name of the connection.</summary>
    public static string NetworkReachabilityName() =>
        PuzzleGame.App.Utility.NetAvailable() ? "ReachableViaLocalAreaNetwork" : "NotReachable";

    /// <summary>
    /// Goes straight to the crash agent, without the readiness check and log fallback that
    /// ReportCaught has.
    /// </summary>
    public static void LogCrashReport(string message, bool isException)
    {
        if (isException) CrashReportAgent.LogException(message);
        else CrashReportAgent.Log(message);
    }

    public static void LogCrashReport(Exception e) => CrashReportAgent.LogException(e);

    // ---- user properties and identity values ----

    public static void SetUserProperty(string key, string value)
    {
        // The call does not throw to its caller: a missing Init raises an exception that is caught
        // below and reported like a driver failure.
        try
        {
            if (!_isInitOnce) throw new InvalidOperationException("[[OQT][TA]][SDK] Analytics did not initialized, Call <Analytics.Init()> first!");
            // Both drivers share one try block, so an exception from the first also skips the
            // second, the rate check and the log line.
            _tuvoEventDriver!.AddProperty(key, value);
            _appServicesEventDriver!.AddProperty(key, value);
            // No timer drives the delivery-rate report; it is checked whenever a property is set
            // through this method. Values set through the manager do not pass here.
            CheckDeliveryRate();
            SdkLog.I("[OQT][TA] --- SetUserProperty -> propertyName:" + key + ", propertyValue:" + ForLog(key, value));
        }
        catch (Exception e) { ReportCaught(e); }
    }

    /// <summary>
    /// With the last check at 12:00:00, a call at 12:02:00 returns and one at 12:02:01 goes on.
    /// </summary>
    private static void CheckDeliveryRate()
    {
        var now = LocalNow();
        if (now - _lastReportRateDate <= _reportSuccessInterval) return;
        if (TuvoAnalytics.IsReady) TuvoAnalytics.Instance.ReportEventSuccessRate();
        // The time moves on even when the Tuvo client was not ready and nothing was reported, so
        // the next attempt waits for a full interval again.
        _lastReportRateDate = now;
    }

    public static void SetCurrentScreen(string screen, string className)
    {
        SdkLog.I("SetCurrentScreen -> screenName:" + screen + ", className:" + className, TAG);
        // The client is told the new screen before the event is tracked. If it is not ready this
        // step is skipped, but the screen event is still tracked.
        if (TuvoAnalytics.IsReady) TuvoAnalytics.Instance.SetScreen(screen);
        TrackEvent(new ScreenViewEvent(screen, className));
    }

    /// <summary>
    /// Gives the setters below one place for the missing-Init case: the error is logged, null comes
    /// back, and their null check then drops the value. It is not kept for later.
    /// </summary>
    private static MidWarePropertiesManager? Props
    {
        get
        {
            if (_propertiesManager == null) SdkLog.E("Analytics not initialized");
            return _propertiesManager;
        }
    }

    public static void SetUid(string uid) => Props?.ReportUid(uid);
    public static void SetDeviceId(string id) => Props?.ReportDeviceId(id);
    public static void SetAttributionDeviceId(string id) => Props?.ReportAttributionId(id);
    public static void SetAndroidId(string id) => Props?.ReportAndroidId(id);
    public static void SetFirstOpenTime(string time) => Props?.ReportFirstOpenTime(time);
    public static void SetUserCreatedTime(string time) => Props?.ReportUserCreatedTimestamp(time);
    public static void SetNetworkStatus(string status) => Props?.ReportNetworkStatus(status);
    public static void SetAttStatus(string status) => Props?.ReportAttStatus(status);
    public static void SetNotiPerm(string value) => Props?.ReportNotiPerm(value);
    public static void SetSignUpMethod(string method) => Props?.ReportSignUpMethod(method);
    public static void SetAnalyticsExperimentGroup(string group) => Props?.ReportAnalyticsExperimentGroup(group);
    public static void SetGoogleAdId(string id) => Props?.ReportGoogleAdId(string.IsNullOrEmpty(id) ? "not_set" : id);
    public static void SetIDFV(string id) => Props?.ReportIDFV(string.IsNullOrEmpty(id) ? "not_set" : id);
    public static void SetIDFA(string id) => Props?.ReportIDFA(string.IsNullOrEmpty(id) ? "not_set" : id);
    /// <summary>
    /// Properties are texts, so numbers are written in the invariant culture and look the same on
    /// each machine.
    /// </summary>
    public static void SetBLevel(int level) => Props?.ReportBLevel(level.ToString(CultureInfo.InvariantCulture));
    public static void SetBPlay(int count) => Props?.ReportBPlay(count.ToString(CultureInfo.InvariantCulture));
    public static void SetIsIapUser(bool flag) => Props?.ReportIsIapUser(flag ? "true" : "false");

    // ---- ready hooks ----

    public static void OnAppServicesInitCompleted()
    {
        SdkLog.I(TAG + " --- OnAppServicesInitCompleted: " + TuvoSDK.IsAppServicesReady);
        // The backend is marked ready before the driver is flushed, so the events the driver held
        // meet a backend that already counts as ready. Without backends this step is skipped and
        // the driver is still flushed.
        Backends?.AppServices.MarkReady();
        _appServicesEventDriver?.TriggerFlush();
        CrashReportAgent.Init();
        Backends?.AppServices.SetCollectionEnabled(true);
        Backends?.AppServices.SetSessionTimeout(TimeSpan.FromMinutes(30));
    }

    public static void OnAttributionInitComplete()
    {
        SdkLog.I(TAG + " --- OnAttributionInitComplete -> AttributionEventDriver.TriggerFlush");
        _attributionEventDriver?.TriggerFlush();
    }

    public static void OnSocialInitComplete()
    {
        SdkLog.I(TAG + " --- OnSocialInitComplete -> SocialEventDriver.TriggerFlush");
        _socialEventDriver?.TriggerFlush();
    }

    public static void OnTuvoAnalyticsInitComplete()
    {
        // Puts the flush check off for a short moment. A null from Delay is taken to mean that
        // nothing was scheduled, so the check runs at once instead of being lost.
        if (TuvoSDK.Delay(0.1f, ShouldFlushTuvoEvents) == null) ShouldFlushTuvoEvents();
    }

    public static void ShouldFlushTuvoEvents()
    {
        // The flush needs both a ready client and a user id. If the id is still missing, nothing
        // happens, and the method has to be called again once the id is known.
        if (!TuvoAnalytics.IsReady || string.IsNullOrEmpty(VRXConfig.VRX_UID)) return;
        // Makes repeated calls harmless: a driver that is already ready is not flushed a second
        // time.
        if (_tuvoEventDriver == null || _tuvoEventDriver.IsReady()) return;
        SdkLog.I("[OQT][TA] --- TuvoEvents is Ready -> _tuvoEventDriver.TriggerFlush");
        _tuvoEventDriver.TriggerFlush();
    }

    public static void InitTuvoAnalyticService(string installationId, string sdkVersion)
    {
        if (_isTuvoAnalyticInitOnce) return;
        // Set before the attempt, so an Init that throws is reported but not tried again until
        // ResetProcessState clears the flag.
        _isTuvoAnalyticInitOnce = true;
        SdkLog.I(string.Format(CultureInfo.InvariantCulture, "{0} --- InitTuvoAnalyticService debug:{1} installationId:{2}", TAG, false,
            TuvoSDKUtils.Mask(installationId)));
        try
        {
            // The client calls OnTuvoAnalyticsInitComplete when it is done, which leads to the
            // flush of the Tuvo driver.
            TuvoAnalytics.Instance.Init(VRXConfig.VRX_X_APP_ID, new DeviceInfoData().ToString(), installationId, sdkVersion,
                OnTuvoAnalyticsInitComplete, false);
        }
        catch (Exception e) { LogCrashReport(e); }
    }

    public static void ReportTuvoEXPGroupId()
    {
        // Passes the client's experiment group on as the "tuvo_analytics_exp" property; this goes
        // through the manager, so Init must have run.
        var group = TuvoAnalytics.Instance.ExperimentGroupId;
        SdkLog.I("[OQT][TA] --- Tuvo EXP: GroupId: " + group);
        SetAnalyticsExperimentGroup(group);
    }

    // ---- attribution tokens ----

    public static bool TryGetAttributionToken(string eventName, out string token)
    {
        _attributionEventTokenDict ??= BuildTokenMap();
        // A token that is configured but empty counts as missing, so the caller gets false and an
        // empty text, just as for an unknown event name.
        if (_attributionEventTokenDict.TryGetValue(eventName, out var t) && !string.IsNullOrEmpty(t))
        {
            token = t;
            return true;
        }
        token = "";
        return false;
    }

    private static Dictionary<string, string> BuildTokenMap()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Rows that are null or have no event name are skipped. When a name occurs twice, the
        // later row wins: "a" with "x" and then "a" with "y" gives "y". A null token is stored as
        // empty and so rejected by the lookup.
        foreach (var row in TuvoSettings.Instance.AnalyticsSetting.attributionEventList)
            if (row != null && !string.IsNullOrEmpty(row.EventName)) map[row.EventName] = row.AndroidToken ?? "";
        return map;
    }

    /// <summary>Forgets the process-wide state (tests run several starts in one process).</summary>
    internal static void ResetProcessState()
    {
        // Clearing this flag lets the next Init build new drivers; events sent in between are
        // dropped.
        _isInitOnce = false;
        _isTuvoAnalyticInitOnce = false;
        _appServicesEventDriver = null;
        _tuvoEventDriver = null;
        _attributionEventDriver = null;
        _socialEventDriver = null;
        _propertiesManager = null;
        _lastReportRateDate = DateTime.MinValue;
        _tchSocialMode = TchSocialMode.Mode001;
        _attributionEventTokenDict = null;
        // Lets go of the backends without disposing them. The reset in AnalyticsRegistration
        // therefore disposes the own backend first, while this reference still exists.
        Backends = null;
        IsDebugBuild = false;
        EnableDebugAnalytics = false;
        LocalNow = () => PuzzleGame.App.Utility.Time.Now;
    }
}

/// <summary>A finished purchase as the purchase service hands it over.</summary>
public sealed class PurchaseRecord
{
    public string productId = "";
    public string orderId = "";
    public bool isSubscription;
    public string transTs = "";
    public string scene = "";
    /// <summary>
    /// Amount in the currency named below, sent with "iap_ret_true". The dollar amount is not part
    /// of the record and is given to ReportIAPSuccessEvent separately.
    /// </summary>
    public double price;
    public string currency = "";
    public bool isFree;
    /// <summary>
    /// Empty when the purchase has no base plan; the event then leaves the key out.
    /// </summary>
    public string basePlanId = "";
    public string purchaseToken = "";
}

/// <summary>Reports the predefined properties to the own-client and app-services drivers.</summary>
public sealed class MidWarePropertiesManager
{
    private readonly TuvoEventDriver _tuvo;
    private readonly AppServicesEventDriver _appServices;

    public MidWarePropertiesManager(TuvoEventDriver tuvo, AppServicesEventDriver appServices)
    {
        _tuvo = tuvo;
        _appServices = appServices;
    }

    /// <summary>
    /// Does not check for empty values; each caller decides whether to drop them or send them as
    /// empty text.
    /// </summary>
    private void Both(string key, string value)
    {
        _tuvo.AddProperty(key, value);
        _appServices.AddProperty(key, value);
    }

    public void ReportUid(string v)
    {
        // An empty id is ignored, so it cannot wipe an id that was set earlier.
        if (string.IsNullOrEmpty(v)) return;
        // The uid is given to each driver twice: as its identity through SetUid and as an ordinary
        // property.
        _tuvo.SetUid(v); _tuvo.AddProperty("user_id", v);
        _appServices.SetUid(v); _appServices.AddProperty("user_id", v);
    }

    public void ReportDeviceId(string v)
    {
        if (string.IsNullOrEmpty(v)) return;
        // The Tuvo driver takes the device id as an identity value and a property, the
        // app-services driver as a property alone.
        _tuvo.SetDeviceId(v); _tuvo.AddProperty("device_id", v);
        _appServices.AddProperty("device_id", v);
    }

    public void ReportAttributionId(string v)
    {
        if (string.IsNullOrEmpty(v)) return;
        // Here the drivers differ: Tuvo receives the id through its own setter and gets no
        // property, while app services receives it as the property "adjust_id".
        _tuvo.SetAttributionId(v);
        _appServices.AddProperty("adjust_id", v);
    }

    public void ReportAndroidId(string v) => IdAndProperty("android_id", v, _tuvo.SetAndroidId);
    public void ReportGoogleAdId(string v) => IdAndProperty("ad_id", v, _tuvo.SetGoogleAdId);
    public void ReportIDFV(string v) => IdAndProperty("idfv", v, _tuvo.SetIDFV);
    public void ReportIDFA(string v) => IdAndProperty("idfa", v, _tuvo.SetIDFA);

    /// <summary>
    /// Shared path of the four ids above: the caller passes the Tuvo setter that fits the key,
    /// which runs before the value goes to both drivers as a property.
    /// </summary>
    private void IdAndProperty(string key, string v, Action<string> setId)
    {
        if (string.IsNullOrEmpty(v)) return;
        setId(v);
        Both(key, v);
    }

    /// <summary>
    /// For these three properties an empty value means not known yet, and it is dropped, leaving
    /// what was sent before.
    /// </summary>
    public void ReportAttStatus(string v) { if (!string.IsNullOrEmpty(v)) Both("att_status", v); }
    public void ReportNotiPerm(string v) { if (!string.IsNullOrEmpty(v)) Both("noti_perm", v); }
    public void ReportUserCreatedTimestamp(string v) { if (!string.IsNullOrEmpty(v)) Both("user_created_timestamp", v); }
    /// <summary>
    /// From here down nothing is dropped: null becomes empty text and is sent, so an empty value
    /// can replace an earlier one.
    /// </summary>
    public void ReportBLevel(string v) => Both("b_level", v ?? "");
    public void ReportBPlay(string v) => Both("b_play", v ?? "");
    public void ReportFirstOpenTime(string v) => Both("first_open_time", v ?? "");
    public void ReportIsIapUser(string v) => Both("is_iap_user", v ?? "");
    public void ReportNetworkStatus(string v) => Both("network", v ?? "");
    public void ReportSignUpMethod(string v) => Both("sign_up_method", v ?? "");
    public void ReportAnalyticsExperimentGroup(string v) => Both("tuvo_analytics_exp", v ?? "");
}
