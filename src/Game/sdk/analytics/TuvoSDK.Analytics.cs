/*
 * Forwards the game's analytics calls to `Analytics` and its crash lines to `CrashReportAgent`,
 * adding default categories, null replacements and readiness checks on the way. Events sent
 * through `LogEvent` take their priority from a shared name table unless the caller passes one;
 * calls that go to a dedicated `Analytics` method do not consult that table here. Screen, level
 * start/end, level-up, achievement and HP calls are logged and dropped, not queued, until
 * `IsInitialSuccess` is true, and the `Crash...` methods do nothing until `IsAppServicesReady`.
 * The narrower level and currency helpers fix some arguments and end in a few general methods, so
 * a change in one of those reaches the whole family.
 */
using System.Globalization;

namespace PuzzleGame.Sdk;

/// <summary>The facade's analytics: priorities, events, user properties, crash lines and the predefined events.</summary>
public sealed partial class TuvoSDK
{
    /// <summary>
    /// Maps an event name to the integer value of its `EventPriority`. Keys compare ordinally, so
    /// "Level_Start" and "level_start" are different entries. The 10 is only an initial capacity;
    /// the table grows past it.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<Dictionary<string, int>> __eventPriorities = new(() => new Dictionary<string, int>(10, StringComparer.Ordinal), writableOutsideAWorld: true);
    private static Dictionary<string, int> _eventPriorities => __eventPriorities.Value;

    /// <summary>
    /// Matching is ordinal, so a name must have exactly this casing to be found. `readonly` fixes
    /// the reference, not the contents: code that adds or removes a name changes the set for its
    /// other users.
    /// </summary>
    public static readonly HashSet<string> BlockedAdEvents = new(StringComparer.Ordinal) { "bads_loaded", "bads_failed", "bads_paid" };

    /// <summary>The events that become urgent once the services are ready.</summary>
    public static readonly string[] EmergenceEvents =
        ["tch_ad_rev_roas_001", "tch_ad_rev_roas_02", "level_start", "level_end", "iap_ret_true", "iap_purchase"];

    // ---- priorities ----

    public static EventPriority GetEventPriority(string eventName) => (EventPriority)GetEventPriorityInt(eventName);

    /// <summary>
    /// The null test comes first because `TryGetValue` throws on a null key. A null or unregistered
    /// name therefore yields `EventPriority.Default` instead of an exception.
    /// </summary>
    public static int GetEventPriorityInt(string eventName) =>
        eventName != null && _eventPriorities.TryGetValue(eventName, out var p) ? p : (int)EventPriority.Default;

    /// <summary>
    /// Writes through the indexer, so registering a name again replaces its priority and the last
    /// call wins. Null and empty names are skipped one by one, and the rest of the sequence is
    /// still applied.
    /// </summary>
    public static void SetEventPriority(EventPriority priority, IEnumerable<string?>? eventNames)
    {
        if (eventNames == null) return;
        foreach (var name in eventNames)
            if (!string.IsNullOrEmpty(name)) _eventPriorities[name] = (int)priority;
    }

    /// <summary>
    /// Wraps the name in a one-element sequence so that the other overload's null and empty check
    /// covers it too; a null name changes nothing.
    /// </summary>
    public static void SetEventPriority(EventPriority priority, string? eventName) => SetEventPriority(priority, [eventName]);

    /// <summary>The services-ready step's table entries.</summary>
    public static void SetBuiltInEventPriorities() => SetEventPriority(EventPriority.Emergence, EmergenceEvents);

    // ---- events and properties ----

    public static void LogEvent(string eventName, Dictionary<string, object>? data = null, EventSetting? setting = null, int priority = -1)
    {
        // -1 means "not given" and so cannot be used as a priority of its own. The lookup happens
        // at the time of the call: "level_start" logged after `SetBuiltInEventPriorities` gets
        // `Emergence`, while the same event logged earlier gets `Default` unless it was registered
        // otherwise. An explicit priority bypasses the table.
        if (priority == -1) priority = GetEventPriorityInt(eventName);
        Analytics.TrackEvent(TrackingEvent.Create(eventName, data, setting, priority));
    }

    public static void SetScreen(string screen, string extra)
    {
        // A screen set too early is lost after the warning, so the caller has to set it again once
        // initialization has succeeded.
        if (!IsInitialSuccess)
        {
            LogW(":: SetScreen " + screen + " can not be set before SDK init!");
            return;
        }
        Analytics.SetCurrentScreen(screen, extra);
    }

    public static void SetUserProperty(string key, string value) => Analytics.SetUserProperty(key, value);

    /// <summary>
    /// Sets the id in both analytics and crash reporting so that the two stay tied to the same
    /// user; an id set on just one side would leave them apart.
    /// </summary>
    public static void SetUID(string uid)
    {
        Analytics.SetUid(uid);
        CrashReportAgent.SetUserId(uid);
    }

    /// <summary>
    /// Sends the property first and stores it in the model only when preferences exist. Before that
    /// the value still reaches analytics but is not kept, so a later read of `Model.BLevel` will
    /// not show it.
    /// </summary>
    public static void SetUserBLevel(int level)
    {
        Analytics.SetBLevel(level);
        if (TuvoSDKModel.Preferences != null) Model.BLevel = level;
    }

    /// <summary>
    /// Follows the same order as `SetUserBLevel`: the property is sent in either case, and the
    /// model is touched only when preferences are present.
    /// </summary>
    public static void SetUserBPlay(int count)
    {
        Analytics.SetBPlay(count);
        if (TuvoSDKModel.Preferences != null) Model.BPlay = count;
    }

    public static void SetUserIsIAP(bool flag) => Analytics.SetIsIapUser(flag);
    public static void SetATTStatus(string status) => Analytics.SetAttStatus(status);
    public static void LogDevAudit(Dictionary<string, object>? data) => Analytics.LogDevAudit(data);

    /// <summary>
    /// Checks `IsReady` before touching `Instance`. Callers get the literal "not_set" until then,
    /// so they should compare with that text and not test for null or empty.
    /// </summary>
    public static string GetTuvoExperimentGroupId() => TuvoAnalytics.IsReady ? TuvoAnalytics.Instance.ExperimentGroupId : "not_set";

    /// <summary>The store id of the settings resource's first product row; empty when the resource, its rows or the id are missing.</summary>
    public static string TryGetFirstProductId() =>
        TuvoProducts.ReadResource(PuzzleGame.App.Utility.Files.StreamingAssetsRoot) is [var first, ..] ? first.GooglePlayProductId ?? "" : "";

    /// <summary>The product id of the purchase in progress once purchases are ready; else empty.</summary>
    public static string TryGetCurrentProductId() => IsIAPReady ? TuvoIAP.Instance.CurrentBuyingProductId : "";

    /// <summary>
    /// Formats with the invariant culture so that the device's regional settings cannot alter the
    /// text, for example the minus sign of a negative number. 1250 is sent as "1250", without group
    /// separators.
    /// </summary>
    private static void IntProperty(string key, int value) => SetUserProperty(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// This and the five setters below send the absolute value they are given, not a change, so the
    /// caller passes the current total.
    /// </summary>
    public static void SetUserCoin(int value) => IntProperty("coin", value);
    public static void SetUserNonIapCoin(int value) => IntProperty("noniap_coin", value);
    public static void SetUserIapCoin(int value) => IntProperty("iap_coin", value);
    public static void SetUserExp(int value) => IntProperty("exp", value);
    public static void SetUserHp(int value) => IntProperty("hp", value);
    public static void SetUserGrade(int value) => IntProperty("grade", value);

    /// <summary>The start's basic user properties, from the identity records and the persisted purchases.</summary>
    public static void ReportBasicUserProperties()
    {
        // The `VRXConfig` values are read once, at this moment. They must be filled in before this
        // method runs, and a later change to them is not sent unless it is called again.
        Analytics.SetUid(VRXConfig.VRX_UID);
        Analytics.SetDeviceId(VRXConfig.VRX_DEVICE_ID);
        // Without preferences the model is not read and the user is reported as not being an IAP
        // user, so the property is sent with false and not left out.
        Analytics.SetIsIapUser(TuvoSDKModel.Preferences != null && Model.IsIapUser);
        Analytics.SetFirstOpenTime(VRXConfig.FIRST_OPEN_TIME);
        Analytics.SetUserCreatedTime(VRXConfig.USER_CREATED_TIMESTAMP);
        Analytics.SetIDFA(VRXConfig.IDFA);
        Analytics.SetIDFV(VRXConfig.IDFV);
        Analytics.SetAndroidId(VRXConfig.ANDROID_ID);
    }

    // ---- crash reports ----

    public static void CrashLog(string message) { if (IsAppServicesReady) CrashReportAgent.Log(message); }
    /// <summary>
    /// Reports text as an exception; the overload below does the same for an exception object. A
    /// call made before the services are ready leaves no trace, as nothing is kept for later.
    /// </summary>
    public static void CrashLogException(string message) { if (IsAppServicesReady) CrashReportAgent.LogException(message); }
    public static void CrashException(Exception exception) { if (IsAppServicesReady) CrashReportAgent.LogException(exception); }
    public static void CrashSetCustomKeys(string key, string value) { if (IsAppServicesReady) CrashReportAgent.SetCustomKey(key, value); }
    /// <summary>
    /// Takes the analytics route, not `CrashReportAgent`, and so does not wait for
    /// `IsAppServicesReady`. The flag is what separates a plain report (false) from the exception
    /// form below (true).
    /// </summary>
    public static void Report(string message) => Analytics.LogCrashReport(message, false);
    public static void ReportException(string message) => Analytics.LogCrashReport(message, true);
    public static void ReportException(Exception exception) => Analytics.LogCrashReport(exception);

    // ---- store ----

    public static void LogIAPImp(string scene, Dictionary<string, object>? extra = null) => Analytics.IAPImp(scene, extra);
    public static void LogIAPClose(string scene, Dictionary<string, object>? extra = null) => Analytics.IAPClose(scene, extra);

    public static void LogIAPClick(string scene, string productId, string? basePlan = null, string? offerId = null, Dictionary<string, object>? extra = null) =>
        Analytics.IAPClick(scene, productId, basePlan, offerId, extra);

    // ---- levels ----

    private static bool StartGuard(string operation, object id)
    {
        // Returns true when the caller may go on. Otherwise it logs an error and returns false,
        // and the caller must return at once.
        if (IsInitialSuccess) return true;
        // `operation` is joined into the format string itself, so it must not contain braces; `id`
        // goes in as an argument and may hold any text. `StartGuard("LogLevelEnd", 7)` logs the
        // tag followed by ":: LogLevelEnd 7 :: Please call ...".
        SdkLog.E(string.Format(CultureInfo.InvariantCulture, "{0} :: " + operation + " {1} :: Please call <TuvoSDK.Start()> first, before you call <" + operation + ">.",
            LOG_TAG, id));
        return false;
    }

    /// <summary>
    /// The continue and replay variants also pass through this guard, so an early call to either is
    /// reported in the log under the name `LogLevelStart`.
    /// </summary>
    public static void LogLevelStart(int levelId, string startType, string levelType, string levelName, string itemId, bool replay,
        Dictionary<string, object>? extra = null)
    {
        if (!StartGuard("LogLevelStart", levelId)) return;
        Analytics.LogLevelStart(levelId, startType, levelType, levelName, itemId, replay, extra);
    }

    /// <summary>
    /// A continued level counts as a replay: `replay` is fixed to true, and only the start type
    /// "continue" tells it apart from `LogLevelReplay`.
    /// </summary>
    public static void LogLevelContinue(int levelId, string levelType, string levelName, string itemId, Dictionary<string, object>? extra = null) =>
        LogLevelStart(levelId, "continue", levelType, levelName, itemId, true, extra);

    public static void LogLevelReplay(int levelId, string levelType, string levelName, string itemId, Dictionary<string, object>? extra = null) =>
        LogLevelStart(levelId, "replay", levelType, levelName, itemId, true, extra);

    /// <summary>
    /// `result` is free text here; the failure helpers below supply "fail", "exit" and "timeout". A
    /// missing `extra` is replaced by a new empty dictionary, so `Analytics.LogLevelEnd` receives a
    /// non-null one, whereas `LogLevelStart` passes null on.
    /// </summary>
    public static void LogLevelEnd(int levelId, string result, string levelType, string levelName, string itemId, int duration, int? step = null,
        int? score = null, Dictionary<string, object>? extra = null)
    {
        if (!StartGuard("LogLevelEnd", levelId)) return;
        Analytics.LogLevelEnd(levelId, result, levelType, levelName, itemId, duration, step, score, extra ?? new Dictionary<string, object>());
    }

    /// <summary>
    /// Shares the guard of `LogLevelEnd`, so a call made too early is logged under that name.
    /// `step` and `score` stay null when omitted, which keeps "not supplied" distinct from 0.
    /// </summary>
    public static void LogLevelFail(int levelId, string levelType, string levelName, string itemId, int duration, int? step = null, int? score = null,
        Dictionary<string, object>? extra = null) => LogLevelEnd(levelId, "fail", levelType, levelName, itemId, duration, step, score, extra);

    public static void LogLevelFailExit(int levelId, string levelType, string levelName, string itemId, int duration, int? step = null,
        int? score = null, Dictionary<string, object>? extra = null) =>
        LogLevelEnd(levelId, "exit", levelType, levelName, itemId, duration, step, score, extra);

    public static void LogLevelFailTimeout(int levelId, string levelType, string levelName, string itemId, int duration, int? step = null,
        int? score = null, Dictionary<string, object>? extra = null) =>
        LogLevelEnd(levelId, "timeout", levelType, levelName, itemId, duration, step, score, extra);

    public static void LogLevelFirstEnd(string levelType, string levelName, int level, string result, int duration, Dictionary<string, object>? extra = null) =>
        Analytics.LevelFirstEnd(levelType, levelName, level, result, duration, extra);

    /// <summary>
    /// The play count comes from the caller and is not read from `Model.BPlay`. This method neither
    /// updates that stored value nor sends the user property; `SetUserBPlay` does both.
    /// </summary>
    public static void LogLevelEndSuccess(int bPlay, Dictionary<string, object>? extra = null) =>
        Analytics.TrackLevelEndSuccessEvent(new LevelEndSuccessEvent(bPlay, extra));

    public static void LogLevelUp(int level, string character, Dictionary<string, object>? extra = null)
    {
        if (!StartGuard("LogLevelUp", level)) return;
        Analytics.LevelUp(level, character, extra);
    }

    public static void LogAchievement(string achievementId, Dictionary<string, object>? extra = null)
    {
        if (!IsInitialSuccess)
        {
            LogE(":: LogAchievement " + achievementId + " :: Please call <TuvoSDK.Start()> first, before you call <LogAchievement>.");
            return;
        }
        Analytics.UnlockAchievement(achievementId, extra);
    }

    public static void LogHpPoints(string scene, int hp, int hpBefore, int hpAfter, Dictionary<string, object>? extra = null)
    {
        if (!IsInitialSuccess)
        {
            LogE(string.Format(CultureInfo.InvariantCulture, ":: LogHpPoints {0} :: Please call <TuvoSDK.Start()> first, before you call <LogHpChanged>.", hp));
            return;
        }
        // The scene travels under "item_category", with null turned into an empty string. The
        // three HP numbers are sent as given, with no check that they agree.
        var data = new Dictionary<string, object> { ["item_category"] = scene ?? "", ["hp"] = hp, ["hp_before"] = hpBefore, ["hp_after"] = hpAfter };
        // Extras are written last and win over the built-in keys: an `extra` holding "hp" = 9
        // replaces the `hp` argument in the event.
        if (extra != null) foreach (var kv in extra) data[kv.Key] = kv.Value;
        // Goes through `LogEvent` without a priority, so an entry for "hp_points" in the priority
        // table takes effect.
        LogEvent("hp_points", data);
    }

    // ---- virtual currency ----

    public static void LogEarnVirtualCurrency(string currency, int value, int balance, string category, string itemName, string levelName,
        string scene = "", Dictionary<string, object>? extra = null) =>
        Analytics.EarnVirtualCurrency(currency, value, balance, category, itemName, levelName, scene, extra);

    /// <summary>
    /// The amount is passed on with its sign unchanged. Spending is expressed by the method called,
    /// not by a negative `value`.
    /// </summary>
    public static void LogSpendVirtualCurrency(string currency, int value, int balance, string category, string itemName, string levelName,
        string scene = "", Dictionary<string, object>? extra = null) =>
        Analytics.SpendVirtualCurrency(currency, value, balance, category, itemName, levelName, scene, extra);

    public static void LogEarnVirtualCurrencyByFirstOpen(string currency, int value, int balance, string levelName = "", string scene = "",
        Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrency(currency, value, balance, "reward", "first_open", levelName, scene, extra);

    /// <summary>
    /// The sold item becomes the item name under category "igc", and `currency` is what the player
    /// received for it.
    /// </summary>
    public static void LogEarnVirtualCurrencyBySellItem(string currency, int value, int balance, string itemName, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrency(currency, value, balance, "igc", itemName, levelName, scene, extra);

    /// <summary>
    /// Logs one event for the currency and one per prop. With value 100, balance 350 and props
    /// "hammer" and "bomb", three events result: the currency with 100 and 350, then each prop with
    /// 1 and 0. A prop listed twice gives two events of 1, and the same `extra` instance is handed
    /// to each call.
    /// </summary>
    public static void LogEarnVirtualCurrencyAndProps(string currency, int value, int balance, string category, string itemName,
        IEnumerable<string>? props, string levelName = "", string scene = "", Dictionary<string, object>? extra = null)
    {
        // A zero or negative amount produces no currency event, so a reward made up only of props
        // can pass 0 and still have its props logged.
        if (value > 0) LogEarnVirtualCurrency(currency, value, balance, category, itemName, levelName, scene, extra);
        if (props == null) return;
        // The 0 is a fixed balance, not the player's stock of the prop. Where the real count
        // matters, `LogEarnPropByProp` takes one.
        foreach (var prop in props) LogEarnVirtualCurrency(prop, 1, 0, category, itemName, levelName, scene, extra);
    }

    public static void LogEarnVirtualCurrencyBySign(string currency, int value, int balance, IEnumerable<string>? props = null, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "reward", "sign", props, levelName, scene, extra);

    /// <summary>
    /// The item name is the literal "sku", not the id of the product bought; a caller who needs the
    /// id in the event has to put it in `extra`.
    /// </summary>
    public static void LogEarnVirtualCurrencyByIAP(string currency, int value, int balance, IEnumerable<string>? props = null, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "iap_buy", "sku", props, levelName, scene, extra);

    public static void LogEarnVirtualCurrencyByAds(string currency, int value, int balance, IEnumerable<string>? props = null, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "reward", "ads", props, levelName, scene, extra);

    /// <summary>
    /// Differs from `LogEarnVirtualCurrencyByAds` only in its category, "bonus" instead of
    /// "reward". Both use the item name "ads", so reports have to look at the category to separate
    /// them.
    /// </summary>
    public static void LogEarnVirtualCurrencyByPaidAds(string currency, int value, int balance, IEnumerable<string>? props = null,
        string levelName = "", string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "bonus", "ads", props, levelName, scene, extra);

    public static void LogEarnVirtualCurrencyByLevelComplete(string currency, int value, int balance, IEnumerable<string>? props = null,
        string levelName = "", string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "reward", "level", props, levelName, scene, extra);

    public static void LogEarnVirtualCurrencyByLottery(string currency, int value, int balance, IEnumerable<string>? props = null,
        string levelName = "", string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "igb", "lottery", props, levelName, scene, extra);

    /// <summary>
    /// The currency given up is sent as the item name. A null or empty scene becomes "in_game",
    /// unlike in the sibling helpers, which pass it on unchanged. Props are null, so at most one
    /// event is logged, and none when `value` is 0 or less.
    /// </summary>
    public static void LogEarnVirtualCurrencyByIGC(string currency, int value, int balance, string spentCurrency, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrencyAndProps(currency, value, balance, "igc", spentCurrency, null, levelName, string.IsNullOrEmpty(scene) ? "in_game" : scene, extra);

    /// <summary>
    /// The prop takes the place of the currency, with a real amount and balance. It calls
    /// `LogEarnVirtualCurrency` directly, so a `value` of 0 is still logged here.
    /// </summary>
    public static void LogEarnPropByProp(string prop, int value, int balance, string otherItem, string levelName = "", string scene = "",
        Dictionary<string, object>? extra = null) =>
        LogEarnVirtualCurrency(prop, value, balance, "igb", otherItem, levelName, scene, extra);

    public static void LogSpendVirtualCurrencyAsBoost(string currency, int value, int balance, string itemName, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogSpendVirtualCurrency(currency, value, balance, "boost", itemName, levelName, scene, extra);

    public static void LogSpendVirtualCurrencyWithProp(string currency, int value, int balance, string prop, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogSpendVirtualCurrency(currency, value, balance, "prop", prop, levelName, scene, extra);

    /// <summary>
    /// Each prop gets its own event with the full `value` and `balance`; nothing is divided.
    /// Spending 30 on two props gives two events of 30 each. The category is "props", while the
    /// single-prop helper uses "prop". A null or empty sequence logs nothing.
    /// </summary>
    public static void LogSpendVirtualCurrencyWithProps(string currency, int value, int balance, IEnumerable<string>? props, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null)
    {
        if (props == null) return;
        foreach (var prop in props) LogSpendVirtualCurrency(currency, value, balance, "props", prop, levelName, scene, extra);
    }

    /// <summary>
    /// The name is wrapped in a one-element list, so the null check on the list does not apply to
    /// it: a null bundle name still produces one event.
    /// </summary>
    public static void LogSpendVirtualCurrencyWithBundle(string currency, int value, int balance, string bundle, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogSpendVirtualCurrencyWithBundles(currency, value, balance, [bundle], levelName, scene, extra);

    /// <summary>
    /// Works like `LogSpendVirtualCurrencyWithProps`, with one event per bundle and the full amount
    /// repeated in each.
    /// </summary>
    public static void LogSpendVirtualCurrencyWithBundles(string currency, int value, int balance, IEnumerable<string>? bundles, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null)
    {
        if (bundles == null) return;
        foreach (var bundle in bundles) LogSpendVirtualCurrency(currency, value, balance, "bundle", bundle, levelName, scene, extra);
    }

    /// <summary>
    /// `extraCategory` replaces the default category "prop" and is not added to it. The prop that
    /// was spent stands in the currency position, and `otherItem` is what it was spent on.
    /// </summary>
    public static void LogSpendPropWithProp(string prop, int value, int balance, string otherItem, string? extraCategory = null, string levelName = "",
        string scene = "", Dictionary<string, object>? extra = null) =>
        LogSpendVirtualCurrency(prop, value, balance, string.IsNullOrEmpty(extraCategory) ? "prop" : extraCategory, otherItem, levelName, scene, extra);

    // ---- other predefined events ----

    public static void LogTutorialBegin(Dictionary<string, object>? extra = null) => LogEvent("tutorial_begin", extra);

    /// <summary>
    /// The step number becomes part of the event name, so step 3 logs "tutorial_3_imp". Priorities
    /// are looked up by that finished name and must therefore be registered for each step
    /// separately.
    /// </summary>
    public static void LogTutorialImp(int step, Dictionary<string, object>? extra = null) =>
        LogEvent("tutorial_{0}_imp".Replace("{0}", step.ToString(CultureInfo.InvariantCulture)), extra);

    public static void LogTutorialNextClick(int step, Dictionary<string, object>? extra = null) =>
        LogEvent("tutorial_{0}_next_clk".Replace("{0}", step.ToString(CultureInfo.InvariantCulture)), extra);

    public static void LogTutorialComplete(Dictionary<string, object>? extra = null) => LogEvent("tutorial_complete", extra);
    public static void LogTutorialClose(Dictionary<string, object>? extra = null) => LogEvent("tutorial_close", extra);

    /// <summary>
    /// `extra` is passed on even when null, so `MergeDictionary` has to accept that, and it also
    /// decides which side wins when a key occurs in both. The event then takes its priority from
    /// the table by `name`.
    /// </summary>
    private static void Merged(string name, Dictionary<string, object> data, Dictionary<string, object>? extra) =>
        LogEvent(name, TuvoSDKUtils.MergeDictionary(data, extra));

    public static void LogAttReguideImp(string type, int showTimes, int installDays, Dictionary<string, object>? extra = null) =>
        Merged("att_reguide_imp", new() { ["type"] = type ?? "", ["show_times"] = showTimes, ["install_days"] = installDays }, extra);

    public static void LogAttReguideClick(string type, string action, int showTimes, int installDays, Dictionary<string, object>? extra = null) =>
        Merged("att_reguide_clk", new() { ["type"] = type ?? "", ["show_times"] = showTimes, ["install_days"] = installDays, ["action"] = action ?? "" }, extra);

    /// <summary>
    /// The outcome is stored under "item_category", not under a "result" key as in the notification
    /// events below.
    /// </summary>
    public static void LogAttReguideResult(string type, string action, string result, int showTimes, int installDays,
        Dictionary<string, object>? extra = null) =>
        Merged("att_reguide_result", new()
        {
            ["type"] = type ?? "", ["show_times"] = showTimes, ["install_days"] = installDays, ["action"] = action ?? "", ["item_category"] = result ?? "",
        }, extra);

    /// <summary>
    /// The prompt's style goes into "item_category". The other texts become empty strings when
    /// null, but a missing scene leaves "item_name" out altogether, so the key's presence shows
    /// that a scene was given.
    /// </summary>
    public static void LogNotiPermImp(int requestTimes, int showTimes, int deniedTimes, string promptTrigger, string style, string scene,
        Dictionary<string, object>? extra = null)
    {
        var data = new Dictionary<string, object>
        {
            ["item_category"] = style ?? "", ["request_times"] = requestTimes, ["show_times"] = showTimes, ["denied_times"] = deniedTimes,
            ["prompt_trigger"] = promptTrigger ?? "",
        };
        if (!string.IsNullOrEmpty(scene)) data["item_name"] = scene;
        Merged("noti_perm_imp", data, extra);
    }

    /// <summary>
    /// Uses the same keys as the impression event, which lets the two be matched on their counters,
    /// trigger and style, and adds the outcome under "result".
    /// </summary>
    public static void LogNotiPermResult(int requestTimes, int showTimes, int deniedTimes, string result, string promptTrigger, string style,
        string scene, Dictionary<string, object>? extra = null)
    {
        var data = new Dictionary<string, object>
        {
            ["request_times"] = requestTimes, ["show_times"] = showTimes, ["denied_times"] = deniedTimes, ["prompt_trigger"] = promptTrigger ?? "",
            ["result"] = result ?? "", ["item_category"] = style ?? "",
        };
        if (!string.IsNullOrEmpty(scene)) data["item_name"] = scene;
        Merged("noti_perm_result", data, extra);
    }

    /// <summary>
    /// Here "item_category" holds the page name, whereas the permission events above put the prompt
    /// style there.
    /// </summary>
    public static void LogNotiPermRationaleImp(string pageName, string scene, Dictionary<string, object>? extra = null)
    {
        var data = new Dictionary<string, object> { ["item_category"] = pageName ?? "" };
        if (!string.IsNullOrEmpty(scene)) data["item_name"] = scene;
        Merged("noti_perm_rationale_imp", data, extra);
    }

    /// <summary>
    /// Keeps the page and scene under the same keys as `LogNotiPermRationaleImp`, so an answer can
    /// be compared with its impression.
    /// </summary>
    public static void LogNotiPermRationaleResult(string result, string pageName, string scene, Dictionary<string, object>? extra = null)
    {
        var data = new Dictionary<string, object> { ["result"] = result ?? "", ["item_category"] = pageName ?? "" };
        if (!string.IsNullOrEmpty(scene)) data["item_name"] = scene;
        Merged("noti_perm_rationale_result", data, extra);
    }

    /// <summary>The connectivity event, for the app-services and own backends only.</summary>
    public static void LogOffline(string from) =>
        LogEvent("tuvo_offline", new Dictionary<string, object> { ["from"] = from ?? "" }, EventSetting.AppServicesAndTuvo());

    /// <summary>
    /// Removes the built-in entries along with the custom ones. Names then resolve to `Default`
    /// until `SetBuiltInEventPriorities` or `SetEventPriority` is called again.
    /// </summary>
    internal static void ResetEventPriorities() => _eventPriorities.Clear();
}
