/*
 * Starts the outside services for the game and keeps them running from one scene component. Init
 * stores the environment and configuration, sets up the updater list and main-thread queue, then
 * runs the numbered steps and reports through a callback. That callback does not wait for the
 * services: a passed dependency check later continues with the services configuration, purchases,
 * consent and attribution, and a failed one is repeated after a delay. Static members reach the
 * current instance, and most optional steps run through Try so one failure does not stop the next.
 * SdkEnvironment carries the platform pieces and must be assigned before Init.
 */
using System.Collections;
using System.Globalization;
using Engine.Scene;
using Engine.Storage;
using PuzzleGame.App;
using Services.AppServices;
using Services.RemoteConfig;

namespace PuzzleGame.Sdk;

/// <summary>What the SDK runs on: the preferences store, the app-services stand-in, the remote value source and the clock.</summary>
public sealed class SdkEnvironment
{
    /// <summary>
    /// Taken over by TuvoSDKModel at Init only when the model has no store yet.
    /// </summary>
    public required IPreferences Preferences { get; init; }

    /// <summary>The dependency check and installation id; null: the check never answers (app services stay off).</summary>
    public AppServicesStandIn? AppServices { get; init; }

    /// <summary>Where fetched values come from; an empty source when null.</summary>
    public IRemoteValueSource? RemoteSource { get; init; }

    /// <summary>The shipped text resource "tuvo_services", or null when there is none.</summary>
    public Func<string?>? ServicesResource { get; init; }

    /// <summary>
    /// Clock for the start time, the boost duration and the remote config manager; the system's UTC
    /// clock when null.
    /// </summary>
    public Func<DateTime>? UtcNow { get; init; }

    /// <summary>Opens pages and mail drafts outside the game; nothing opens when null.</summary>
    public Services.Links.IUrlOpener? UrlOpener { get; init; }

    /// <summary>The store's in-app review flow; none when null.</summary>
    public Services.Links.IStoreReview? StoreReview { get; init; }

    /// <summary>The device's system properties, read by the debug property step; none set when null.</summary>
    public Services.Device.ISystemProperties? SystemProperties { get; init; }

    /// <summary>The ad network the mediation adapter runs on; the instant simulated one when null.</summary>
    public Services.Ads.IAdNetwork? AdNetwork { get; init; }

    /// <summary>The header-bidding exchange of the pre-bid step and the one given the store page; simulated ones when null.</summary>
    public Services.Ads.IHeaderBidder? PreBidder { get; init; }
    public Services.Ads.IHeaderBidder? AppInfoBidder { get; init; }

    /// <summary>The platform's consent form; without one no form is asked and ads start after the consent wait.</summary>
    public Services.Consent.IConsentForm? ConsentForm { get; init; }

    /// <summary>The platform's notification permission and channels; without it the permission reads "denied".</summary>
    public Services.Notifications.INotificationPlatform? NotificationPlatform { get; init; }
}

/// <summary>
/// The services layer's facade: one component on its own scene object, reached through static members.
/// It starts the outside services in numbered steps, drives its updaters every frame, hands other
/// threads' callbacks to the main thread, and reacts to pause, focus and quit.
/// </summary>
public sealed partial class TuvoSDK : Component
{
    public const string MAIN_VERSION = "1.4.2";
    public const string LOG_TAG = "[Tuvo]";
    public const string ServicesConfigKey = "tuvo_services";

    /// <summary>The wait before the dependency check is tried again after a failed one; it is tried until it passes.</summary>
    public const float DepsRetrySeconds = 5;

    /// <summary>
    /// The static state sits in WorldLocal holders, with a property over each holder's Value so the
    /// rest of the class can use it like a plain static member.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<TuvoSDK?> __instance = new(() => default!, writableOutsideAWorld: true);
    private static TuvoSDK? _instance { get => __instance.Value; set => __instance.Value = value; }
    /// <summary>
    /// Guards creation in Instance and the clearing in ResetProcessState, so the two cannot
    /// interleave.
    /// </summary>
    private static readonly object _lock = new();
    private static readonly Engine.Scene.WorldLocal<TuvoServicesConfig?> __appServicesConfig = new(() => default!, writableOutsideAWorld: true);
    private static TuvoServicesConfig? _appServicesConfig { get => __appServicesConfig.Value; set => __appServicesConfig.Value = value; }
    private static readonly Engine.Scene.WorldLocal<string> __appBundleId = new(() => "", writableOutsideAWorld: true);
    private static string _appBundleId { get => __appBundleId.Value; set => __appBundleId.Value = value; }

    /// <summary>
    /// True once StartWithConfig ran without an exception reaching its catch. Steps wrapped in Try
    /// can fail without turning it false, and the services may still be starting.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __IsInitialSuccess = new(() => default!, writableOutsideAWorld: true);
    public static bool IsInitialSuccess { get => __IsInitialSuccess.Value; private set => __IsInitialSuccess.Value = value; }
    /// <summary>
    /// Holds the latest dependency check result that was accepted; after the first success later
    /// answers no longer change it.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __IsAppServicesReady = new(() => default!, writableOutsideAWorld: true);
    public static bool IsAppServicesReady { get => __IsAppServicesReady.Value; private set => __IsAppServicesReady.Value = value; }
    /// <summary>
    /// Turns true at the end of InitAllTuvoServices, just before its event is raised.
    /// </summary>
    private static readonly Engine.Scene.WorldLocal<bool> __IsServiceReady = new(() => default!, writableOutsideAWorld: true);
    public static bool IsServiceReady { get => __IsServiceReady.Value; private set => __IsServiceReady.Value = value; }

    private static readonly Engine.Scene.WorldLocal<SdkEnvironment?> __Environment = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The environment the next start runs on; the wiring sets it before <see cref="Init(Action{bool})"/>.</summary>
    public static SdkEnvironment? Environment { get => __Environment.Value; set => __Environment.Value = value; }

    private TuvoSDKInitConfig? _initConfig;
    private readonly TuvoSDKSessionInfo _sessionInfo = new();
    private List<IUpdater>? _updaterRunningList;
    /// <summary>
    /// Updaters found in the Kill state wait here until the frame's loop is over, so the running
    /// list does not shift under the loop.
    /// </summary>
    private List<IUpdater>? _updaterRemoveList;
    private ThreadHandler? _threadHandler;
    private RemoteConfigManager? _remoteConfigManager;
    private object? _appServicesUser;
    private readonly RoutineRunner _routines = new();
    /// <summary>
    /// The environment as it was at the last Init; assigning Environment later has no effect on
    /// this instance until Init runs again.
    /// </summary>
    private SdkEnvironment? _env;
    private int _depsFailures;
    /// <summary>
    /// Latch set by the first passed dependency check, so the services start once per instance.
    /// </summary>
    private bool _servicesStarted;
    private bool _quitting;
    /// <summary>
    /// The pending retry of the dependency check, kept so that quitting can stop it; null when none
    /// is waiting.
    /// </summary>
    private RoutineHandle? _depsRetry;
    /// <summary>
    /// Cancelled on quit and on destroy; its token goes to the dependency check.
    /// </summary>
    private readonly CancellationTokenSource _quit = new();

    // ---- creation ----

    public static TuvoSDK Instance
    {
        get
        {
            // Fast path without the lock. A destroyed component counts as absent, so the next
            // access builds a new scene object.
            var current = _instance;
            if (current != null && !current.IsDestroyed) return current;
            lock (_lock)
            {
                // Checked again under the lock: a second thread may have created the instance
                // while this one waited, and without this check there would be two root nodes.
                if (_instance != null && !_instance.IsDestroyed) return _instance;
                var world = World.Current ?? throw new InvalidOperationException("TuvoSDK needs a running world.");
                var node = world.CreateRoot("TuvoSDK");
                _instance = node.AddComponent<TuvoSDK>();
                return _instance;
            }
        }
    }

    /// <summary>
    /// Asks without creating, unlike Instance, which adds a scene object when there is none.
    /// </summary>
    public static bool HasInstance => _instance != null && !_instance.IsDestroyed;

    public static TuvoSDKInitConfig? InitConfig => _instance?._initConfig;
    public static string Version => MAIN_VERSION;
    /// <summary>
    /// Stays 0 until the installation id step has run, because the duration is measured there.
    /// </summary>
    public static double BoostDuration => _instance?._sessionInfo.boostDuration ?? 0;
    public static DateTime StartTime => _instance?._sessionInfo.startTime ?? default;
    public static object? AppServicesUser => _instance?._appServicesUser;
    public static TuvoServicesConfig? AppServicesConfig => _appServicesConfig;

    /// <summary>The services configuration a test starts a part of the SDK with, as the services step would have read it.</summary>
    internal static void UseServicesConfig(TuvoServicesConfig? config) => _appServicesConfig = config;
    public static string AppBundleId => _appBundleId;

    // ---- start ----

    public static void Init(Action<bool>? onComplete) => Init(TuvoSDKInitConfig.Builder().Build(), onComplete);

    public static void Init(TuvoSDKInitConfig config, Action<bool>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(config);
        LogI(string.Format(CultureInfo.InvariantCulture, "---- Tuvo SDK [{0}] ----\n{1}", MAIN_VERSION, config));
        // The first access to Instance creates the component, so Init needs a running world;
        // without one the exception goes to the caller and onComplete is not called.
        Instance.StartWithConfig(config, onComplete);
    }

    private void StartWithConfig(TuvoSDKInitConfig config, Action<bool>? onComplete)
    {
        // Cleared first so a repeated Init does not show the previous result while it runs.
        IsInitialSuccess = false;
        _initConfig = config;
        var ok = true;
        try
        {
            // Thrown inside the try, so a missing environment is logged and ends as
            // onComplete(false) instead of an exception from Init.
            _env = Environment ?? throw new InvalidOperationException("TuvoSDK.Environment must be set before Init.");
            // Must follow the assignment of _env, since UtcNow reads the clock from it.
            _sessionInfo.startTime = UtcNow();
            // Set before the model is used below; a store assigned earlier is kept.
            TuvoSDKModel.Preferences ??= _env.Preferences;
            if (config.LogEnabledInDebugMode) Try(() => Analytics.EnableDebugAnalytics = true);
            if (config.DebugMode)
            {
                TuvoSDKModel.Instance.IsDebugMode = true;
                Try(() => AnalyticRecordManager.Instance.InitRecorder(0));
            }
            // Created only when missing, so updaters registered before this Init, or by an earlier
            // one, stay in the list.
            _updaterRunningList ??= new List<IUpdater>(20);
            _updaterRemoveList ??= new List<IUpdater>(20);
            PuzzleGame.Devtools.DebugConsoleHotkey.Install(Node);
            // Registered once per instance; a repeated Init keeps the same queue together with the
            // actions waiting in it.
            if (_threadHandler == null)
            {
                _threadHandler = new ThreadHandler();
                RegisterUpdater(_threadHandler);
            }
            // Comes after the thread handler exists, because RunOnMainThread, which the services'
            // callbacks use, drops its action while there is no handler.
            InitServices(config);
        }
        catch (Exception e)
        {
            LogEx(e);
            ok = false;
        }
        // Stored before the callback so that onComplete can already read it. The callback runs
        // outside the try, so its own exceptions reach the caller of Init.
        IsInitialSuccess = ok;
        onComplete?.Invoke(ok);
    }

    private void InitServices(TuvoSDKInitConfig config)
    {
        LogI("#1.1 ---- Init Analytics ----");
        // These four calls share one Try: if one throws, the rest of the group is skipped and the
        // start goes on with the next numbered step.
        Try(() =>
        {
            Analytics.Init();
            DeviceUtil.GetDeviceInfo();
            AnalyticsRegistration.StartNetworkMonitor();
            ReportBasicUserProperties();
        });

        LogI("#1.2 ---- Init AppServices ----");
        InitAppServices();

        LogI("#1.3 ---- Init Social ----");
        Try(() => SocialService.Instance.StartService(Analytics.OnSocialInitComplete));

        LogI("#1.4 --- InitRemoteConfig ---");
        // Works on a copy, so adding the shipped resource leaves the configuration's own
        // dictionary unchanged. A non-empty resource replaces a default given under the same key.
        var defaults = new Dictionary<string, object>(config.DefaultRemoteData, StringComparer.Ordinal);
        var resource = _env!.ServicesResource?.Invoke();
        if (!string.IsNullOrEmpty(resource)) defaults[ServicesConfigKey] = resource;
        // Gets the main-thread queue and the clock as delegates, so it does not have to know this
        // class.
        _remoteConfigManager = new RemoteConfigManager(defaults, OnFirstFetchRemoteComplete, TuvoSDKModel.Instance.IsDebugMode,
            _env.Preferences, RunOnMainThread, UtcNow);
    }

    private DateTime UtcNow() => _env?.UtcNow?.Invoke() ?? DateTime.UtcNow;

    private void InitAppServices()
    {
        // When a retry led here its routine has done its work, so the handle is dropped before a
        // new check starts.
        _depsRetry = null;
        if (_quitting) return;
        var services = _env?.AppServices;
        if (services == null)
        {
            LogW("#1.2 no app-services SDK on this platform: the dependency check never answers");
            return;
        }
        // The answer may come on another thread, so it goes through ToMainThread before it touches
        // any state.
        services.CheckDependencies(ok => ToMainThread(() => OnAppServicesDepsCheckResult(ok)), _quit.Token);
    }

    private void OnAppServicesDepsCheckResult(bool success)
    {
        LogI("#3 --- AppServices dependency check: " + success + " ---");
        if (_quitting) return;
        // An answer that arrives after a success is ignored. The test stands before the flag
        // below, so a late failure cannot turn IsAppServicesReady back to false.
        if (_servicesStarted) return;
        IsAppServicesReady = success;
        if (!success)
        {
            _depsFailures++;
            LogW(string.Format(CultureInfo.InvariantCulture, "#3 dependency check failed ({0}), next try in {1} s", _depsFailures, DepsRetrySeconds));
            // The retry calls InitAppServices, which checks again and returns here, with no limit
            // on the number of rounds. After the third failure the log reads "(3), next try in 5
            // s". The wait is counted in game time.
            _depsRetry = Delay(DepsRetrySeconds, InitAppServices);
            return;
        }
        // Set before the steps below, so another answer arriving while they run does not start
        // them twice.
        _servicesStarted = true;
        // The manager is told first, ahead of the event and of InitAllTuvoServices, which reads
        // the services configuration through it.
        _remoteConfigManager?.OnAppServicesReady(_env?.RemoteSource ?? JsonRemoteConfigService.Empty());
        Callbacks.SDK.RaiseAppServicesReady(true);
        Try(OnAppServicesBackendReady);
        LogI("#4 --- Apply remote services config ---");
        InitAllTuvoServices();
        var services = _env?.AppServices;
        // Runs after the services configuration was applied, because StartAttribution reads its
        // token and app id from TuvoSettings.
        if (services != null) Try(() => OnGetInstallationId(services.GetInstallationId()));
    }

    private void InitAllTuvoServices()
    {
        // Each step is tried on its own: a failure is logged and the next step still runs, so the
        // services always end ready and their subscribers always hear of it.
        Try(InitNotiPermission, e => LogE("--- ERROR on InitNotiPermission: " + e.Message));

        Try(SetBuiltInEventPriorities, e => LogE("--- ERROR on event priorities: " + e.Message));
        var config = GetRemoteServicesConfig();
        // Purchases need both switches: the init configuration and, when one was found, the remote
        // one. A missing init configuration counts as enabled, so true with a remote false gives
        // no purchases.
        var iapEnabled = _initConfig?.IAPEnabled ?? true;
        bool startIap;
        if (config != null)
        {
            _appServicesConfig = config;
            startIap = iapEnabled && config.IsIAPEnabled;
            // Stored here as well as at the end of ApplyServicesConfig, so the bundle id is kept
            // even if applying the rest throws.
            if (config.app_settings != null) _appBundleId = config.AppBundleId;
            Try(() => ApplyServicesConfig(config), e => LogE("--- ERROR on apply services: " + e.Message));
        }
        else
        {
            startIap = iapEnabled;
        }
        if (startIap)
        {
            LogI("#4.3 --- Start IAP ---");
            Try(StartIAP, e => LogE("--- ERROR on useIAP: " + e.Message));
        }
        // Compared with true so that a missing init configuration also starts the built-in consent
        // flow.
        if (_initConfig?.UseCustomConsent != true)
        {
            LogI("#4.6 --- Start Consent Flow ---");
            Try(StartConsentFlow, e => LogE("--- ERROR on StartConsentFlow: " + e.Message));
        }
        Try(AndroidApplySystemProps);
        // Set before the event, so subscribers that check IsServiceReady see true.
        IsServiceReady = true;
        Callbacks.SDK.RaiseTuvoServiceReady();
    }

    private static void ApplyServicesConfig(TuvoServicesConfig config)
    {
        var settings = TuvoSettings.Instance;
        LogI("#4.1 --- Start apply services ---");
        if (config.adjust_settings != null)
        {
            settings.UpdateAttributionTokens(config.adjust_settings.AndroidToken, config.adjust_settings.iOSToken);
            settings.UpdateAttributionEvents(config.adjust_settings.events);
        }
        LogI("#4.2 --- Start TuvoSettings ---");
        // The attribution values above are applied even without app settings; everything below
        // needs them.
        if (config.app_settings == null) return;
        var mode = config.GetTchSocialMode();
        // Only 2 selects Mode02; any other number, such as 0 or 7, falls to Mode001.
        Analytics.TchSocialMode = mode == 2 ? TchSocialMode.Mode02 : TchSocialMode.Mode001;
        LogI("#4.2.1 social mirror mode: " + mode);
        var app = config.app_settings;
        // Absent optional sections become an empty string or false, so an incomplete configuration
        // can still be applied.
        settings.UpdateAppSettings(app.bundle_id, config.fb_settings?.fb_app_id ?? "", app.support_email, app.privacy_url, app.terms_url,
            app.android_store, app.ios_store, config.parameters?.using_uuid ?? false, config.parameters?.cdn_host ?? "", app.product_name);
        _appBundleId = config.AppBundleId;
    }

    /// <summary>The services configuration from the custom key or "tuvo_services" (the shipped resource is its default).</summary>
    public static TuvoServicesConfig? GetRemoteServicesConfig()
    {
        var main = GetRemoteString(ServicesConfigKey, "");
        var custom = InitConfig?.CustomServiceKey;
        // An empty custom key counts as none, and the lookup then uses the default key.
        var key = string.IsNullOrEmpty(custom) ? ServicesConfigKey : custom;
        var text = GetRemoteString(key, "");
        // Falls back only when a different custom key was asked for, gave nothing, and the default
        // key has text. With custom key "my_services" empty and "tuvo_services" filled, the latter
        // is parsed.
        if (key != ServicesConfigKey && string.IsNullOrEmpty(text) && !string.IsNullOrEmpty(main))
        {
            LogI("--- No remote data found with: " + key + "  -> Using default key tuvo_services and local data!!!");
            text = main;
        }
        // Null tells the caller that no configuration exists under either key. Errors from parsing
        // are not caught here.
        return string.IsNullOrEmpty(text) ? null : TuvoServicesConfig.Parse(text);
    }

    private void OnGetInstallationId(string id)
    {
        LogI("#5 --- Init Attribution, installation id: " + TuvoSDKUtils.Mask(id) + " ---");
        // Attribution and analytics are tried separately, so one can fail without holding back the
        // other or the duration below.
        Try(() => StartAttribution(id));
        Try(() => Analytics.InitTuvoAnalyticService(id, MAIN_VERSION));
        LogI("#7 --- SDK is ready, report Info ---");
        // Seconds from StartWithConfig to this point by the environment's clock: a start at
        // 10:00:00 and an arrival at 10:00:03.5 give 3.5. Dependency retries in between are
        // included.
        _sessionInfo.boostDuration = (UtcNow() - _sessionInfo.startTime).TotalSeconds;
    }

    /// <summary>The own backend answered the user-id request.</summary>
    public void OnGetTuvoUID(bool success)
    {
        if (success)
        {
            // The ids are spread in one Try: a failure skips the remaining setters, yet the event
            // below is still raised. Flushing comes last, when analytics already has its ids.
            Try(() =>
            {
                var uid = VRXConfig.VRX_UID;
                TuvoSDKModel.Instance.UserId = uid;
                TuvoIAP.Instance.SetUID(uid);
                TuvoIAP.Instance.SetUUID(VRXConfig.VRX_UUID);
                Analytics.SetUid(uid);
                Analytics.SetIDFA(VRXConfig.IDFA);
                Analytics.SetIDFV(VRXConfig.IDFV);
                CrashReportAgent.SetUserId(uid);
                Analytics.ShouldFlushTuvoEvents();
            });
        }
        Callbacks.SDK.RaiseUserAuthResult(success);
    }

    public void OnAppServicesLoginResult(bool success, object? user)
    {
        // Stored before the event, so a subscriber reading AppServicesUser gets the same user as
        // its argument.
        _appServicesUser = user;
        Callbacks.SDK.RaiseAppServicesUserAuthResult(success, user);
    }

    /// <summary>The attribution service's id; may come on any thread.</summary>
    public void OnAttributionInitComplete(string? id)
    {
        LogI("--- OnAttributionInitComplete: " + TuvoSDKUtils.Mask(id));
        // Queued even when already on the main thread, so the values change at a later drain and
        // not before this method returns.
        RunOnMainThread(() =>
        {
            // A null or empty id is recorded as the text "not_set", both in VRXConfig and in
            // analytics.
            var value = string.IsNullOrEmpty(id) ? "not_set" : id;
            VRXConfig.ADJUST_DEVICE_ID = value;
            Analytics.SetAttributionDeviceId(value);
            Analytics.OnAttributionInitComplete();
        });
    }

    /// <summary>The advertising id; may come on any thread.</summary>
    public void OnGetGoogleAdId(string? id)
    {
        LogI("--- OnGetGoogleAdId: " + TuvoSDKUtils.Mask(id));
        RunOnMainThread(() =>
        {
            // Null becomes an empty string, so readers of this value need no null check.
            VRXConfig.GOOGLE_ADID = id ?? "";
            Analytics.SetGoogleAdId(id ?? "");
        });
    }

    public void OnDeeplinkCallback(string deeplink) => Callbacks.SDK.RaiseDeeplink(deeplink);

    private void OnFirstFetchRemoteComplete(bool success)
    {
        LogI(string.Format(CultureInfo.InvariantCulture, "#6 --- Remote fetch complete: {0} ---", success));
        // A/B tests are set up before their group id is reported. The Try keeps a failure here
        // from holding back the fetch event below.
        Try(() =>
        {
            ABTestManager.Instance.Init();
            Analytics.ReportTuvoEXPGroupId();
        });
        Callbacks.Remote.RaiseRemoteFetchComplete(success);
        // The delay is applied after the event and whether or not the fetch succeeded, provided
        // the manager holds a value for the key.
        var manager = _remoteConfigManager;
        if (manager != null && manager.TryGetRemoteData("adjust_adrev_delay_minutes", out var value))
            Try(() => SetAdRevenueDelay(value.Value));
    }

    /// <summary>The app-services analytics backend is ready: the analytics core follows and the identity service signs in.</summary>
    private void OnAppServicesBackendReady()
    {
        Analytics.OnAppServicesInitCompleted();
        AppServicesUtil.Init(null, null,
            _ => OnGetTuvoUID(true),
            (ok, user) => OnAppServicesLoginResult(ok, user));
        AppServicesUtil.OnDependenciesReady();
    }

    private void StartAttribution(string installationId)
    {
        // Stored before the service starts, so code that reads the id from VRXConfig during the
        // start finds it.
        VRXConfig.FIREBASE_ID = installationId;
        Analytics.PropertiesManager?.ReportNetworkStatus(GetNetworkStatus());
        var settings = TuvoSettings.Instance;
        AttributionService.Instance.Start(settings.AttributionSetting.androidAppToken, settings.VRXSetting.socialAppId, installationId,
            VRXConfig.VRX_DEVICE_ID, InitConfig?.AttributionDeferredReportAdRevenueEnabled ?? false,
            InitConfig?.AttributionIOSAttWaitingTime ?? 0, OnAttributionInitComplete, OnDeeplinkCallback, OnGetGoogleAdId, false);
    }

    private static void SetAdRevenueDelay(string value)
    {
        // The invariant culture makes "2.5" mean the same on every device. "0" is accepted; "-1",
        // "1,5" and "abc" leave the delay unchanged and log a warning.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) && minutes >= 0)
            AttributionService.Instance.SetAdRevDelayMinutes(minutes, DelayMinutesSource.RemoteConfig);
        else SdkLog.W(AttributionService.TAG + " --- remote " + AttributionService.REMOTE_KEY_DELAY_MINUTES + " is not a number of minutes: " + value);
    }

    // ---- remote values ----

    private static RemoteConfigManager? Manager => _instance?._remoteConfigManager;

    /// <summary>
    /// Without an instance or manager the caller's default is returned. This getter and the typed
    /// ones below follow the same pattern, so they can be called before Init.
    /// </summary>
    public static string GetRemoteString(string key, string defaultValue = "") => Manager?.GetStringValue(key, defaultValue) ?? defaultValue;
    public static int GetRemoteInt(string key, int defaultValue = 0) => Manager?.GetIntValue(key, defaultValue) ?? defaultValue;
    public static long GetRemoteLong(string key, long defaultValue = 0) => Manager?.GetLongValue(key, defaultValue) ?? defaultValue;
    public static double GetRemoteDouble(string key, double defaultValue = 0) => Manager?.GetDoubleValue(key, defaultValue) ?? defaultValue;
    public static float GetRemoteFloat(string key, float defaultValue = 0) => Manager?.GetFloatValue(key, defaultValue) ?? defaultValue;
    public static bool GetRemoteBool(string key, bool defaultValue = false) => Manager?.GetBoolValue(key, defaultValue) ?? defaultValue;

    /// <summary>
    /// Before the manager exists the result is an empty value marked ValueSource.None, so callers
    /// need no null check.
    /// </summary>
    public static TuvoConfigValue GetConfigValue(string key) =>
        Manager?.GetData(key) ?? new TuvoConfigValue(ValueSource.None, RemoteConfigModel.EPOCH, "");

    public static Dictionary<string, TuvoConfigValue> GetUpdatedConfigValues() => Manager?.GetAllValues() ?? new();

    public static bool IsRemoteReady => Manager?.IsReady ?? false;

    /// <summary>Fetches all values now; the result is raised as OnRemoteFetchComplete (at once with false before the app services are ready).</summary>
    public static void FetchAllRemote(bool immediately)
    {
        // The event is raised even when there is no manager, so a caller waiting for a result
        // still gets false.
        var manager = Manager;
        if (manager == null)
        {
            LogW("[Remote] RemoteConfig Not init");
            Callbacks.Remote.RaiseRemoteFetchComplete(false);
            return;
        }
        manager.FetchAllAsync(Callbacks.Remote.RaiseRemoteFetchComplete);
    }

    // ---- persisted state ----

    public static TuvoSDKModel Model => TuvoSDKModel.Instance;
    public static int BLevel { get => Model.BLevel; set => Model.BLevel = value; }
    public static int BPlay { get => Model.BPlay; set => Model.BPlay = value; }
    public static bool DebugModeEnabled { get => Model.IsDebugMode; set => Model.IsDebugMode = value; }

    // ---- updaters, routines, main thread ----

    public static void RegisterUpdater(IUpdater updater)
    {
        ArgumentNullException.ThrowIfNull(updater);
        // Creates the instance if needed, so an updater can be registered before Init;
        // StartWithConfig then keeps the list.
        var sdk = Instance;
        (sdk._updaterRunningList ??= new List<IUpdater>(20)).Add(updater);
        updater.Start();
    }

    public static void RemoveUpdater(IUpdater? updater)
    {
        if (updater == null) return;
        // Takes out the first matching entry; an unknown updater or a missing instance is no
        // error.
        _instance?._updaterRunningList?.Remove(updater);
    }

    internal int RunningUpdaterCount => _updaterRunningList?.Count ?? 0;

    protected override void OnUpdate()
    {
        // Routines advance before the updaters, and also when no updater list exists yet.
        _routines.Tick(World!.Time);
        var running = _updaterRunningList;
        if (running == null) return;
        // Indexed, because an updater may register another during its OnUpdate, which would break
        // a foreach. Count is read again each round, so the newcomer already runs in this frame.
        for (var i = 0; i < running.Count; i++)
        {
            var updater = running[i];
            if (updater == null)
            {
                running.RemoveAt(i);
                // Steps back because removal moves the next entry into this slot: after removing
                // index 2, i becomes 1 and the loop's increment returns to 2.
                i--;
                continue;
            }
            // The try surrounds a single updater, so its exception is logged and the others still
            // get their turn.
            try
            {
                // An updater in neither of these two states stays listed but is not called.
                switch (updater.State)
                {
                    case UpdaterState.Running: updater.OnUpdate(); break;
                    case UpdaterState.Kill: _updaterRemoveList?.Add(updater); break;
                }
            }
            catch (Exception e) { LogEx(e); }
        }
        if (_updaterRemoveList is { Count: > 0 } remove)
        {
            foreach (var u in remove) RemoveUpdater(u);
            remove.Clear();
        }
    }

    /// <summary>Runs the action after <paramref name="seconds"/> of game time, or on the next frame for 0 or less.</summary>
    public static RoutineHandle? Delay(float seconds, Action? action) => RunRoutine(DelayRoutine(seconds, action));

    private static IEnumerator DelayRoutine(float seconds, Action? action)
    {
        // Waiting at least one frame for 0 or less keeps the action from running as part of this
        // wait's first step.
        if (seconds > 0) yield return new WaitSeconds(seconds);
        else yield return null;
        action?.Invoke();
    }

    public static RoutineHandle? RunRoutine(IEnumerator routine)
    {
        // Returns null without starting the routine when there is no live instance in a world, so
        // an action given to Delay is then never run.
        var sdk = _instance;
        if (sdk == null || sdk.IsDestroyed || sdk.World == null) return null;
        return sdk._routines.Start(routine, sdk.World.Time);
    }

    public static void KillRoutine(RoutineHandle? handle)
    {
        // Null is accepted, so a handle from a Delay that could not start may be passed back
        // unchecked.
        if (handle == null) return;
        _instance?._routines.Stop(handle);
    }

    /// <summary>
    /// The action is dropped when there is no instance or no handler yet; ToMainThread covers that
    /// gap for answers that must not be lost.
    /// </summary>
    public static void RunOnMainThread(Action action) => _instance?._threadHandler?.AddAction(action);
    public static void AddActionToMainThread(Action action) => RunOnMainThread(action);

    /// <summary>
    /// Where an outside answer enters the game: run at once when called on the main loop, otherwise queued
    /// on the main-thread queue for its next drain. Before the queue exists, an answer from another thread
    /// waits on the world's main loop instead, so none is lost.
    /// </summary>
    public static void ToMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var sdk = _instance is { IsDestroyed: false } live ? live : null;
        // A destroyed instance counts as none, and the current world is used in its place.
        var world = sdk?.World ?? World.Current;
        // Without a world there is no loop to hand over to, so the action runs on the calling
        // thread.
        if (world == null || world.MainLoop.IsMainThread) { action(); return; }
        if (sdk?._threadHandler is { } handler) handler.AddAction(action);
        else world.MainLoop.Post(_ => action(), null);
    }

    // ---- engine hooks ----

    protected override void OnApplicationPause(bool paused) => OnPause(paused);
    /// <summary>
    /// Losing focus is treated as a pause, so the flag is inverted: focused false gives paused
    /// true.
    /// </summary>
    protected override void OnApplicationFocus(bool focused) => OnPause(!focused);

    private static void OnPause(bool paused)
    {
        // Saves on the way out only, not on return. The store is null before the first Init, and
        // then there is nothing to save to.
        if (paused && TuvoSDKModel.Preferences != null) Model.Save(true);
        Callbacks.App.RaiseAppPaused(paused);
    }

    protected override void OnApplicationQuit()
    {
        // Set before the cancellation, so an answer that the cancellation itself triggers is
        // ignored and schedules no retry.
        _quitting = true;
        _quit.Cancel();
        KillRoutine(_depsRetry);
        _depsRetry = null;
        // The model is saved before the quit event, so changes that subscribers make to it are not
        // part of this save.
        if (TuvoSDKModel.Preferences != null) Model.Save(true);
        Callbacks.App.RaiseAppQuit();
    }

    protected override void OnDestroy()
    {
        // Stops waiting routines, including a pending dependency retry. The static reference
        // remains, which is why Instance and HasInstance test IsDestroyed.
        _routines.StopAll();
        _quit.Cancel();
    }

    // ---- log and Try ----

    public static void LogI(object? message) => SdkLog.I(LOG_TAG + " " + message);
    public static void LogW(object? message) => SdkLog.W(LOG_TAG + " " + message);
    public static void LogE(object? message) => SdkLog.E(LOG_TAG + " " + message);
    public static void LogEx(Exception e) => SdkLog.Exception(e);
    /// <summary>
    /// Wraps the text in an exception so that it takes the same logging path as a caught one.
    /// </summary>
    public static void LogEx(string message) => SdkLog.Exception(new InvalidOperationException(LOG_TAG + " " + message));

    /// <summary>Runs an optional step: an exception is logged and handed to <paramref name="onException"/>; <paramref name="onFinal"/> runs last. True when the action ran through.</summary>
    public static bool Try(Action? action, Action<Exception>? onException = null, Action? onFinal = null)
    {
        // A null action counts as success. Exceptions from onException or onFinal are not caught
        // and reach the caller; onFinal runs even when onException throws.
        try
        {
            action?.Invoke();
            return true;
        }
        catch (Exception e)
        {
            LogEx(e);
            onException?.Invoke(e);
            return false;
        }
        finally
        {
            onFinal?.Invoke();
        }
    }

    /// <summary>Forgets the process-wide state (tests run several starts in one process).</summary>
    internal static void ResetProcessState()
    {
        // Forgets the component without destroying it; the next access to Instance builds a new
        // one.
        lock (_lock) _instance = null;
        IsInitialSuccess = false;
        IsAppServicesReady = false;
        IsServiceReady = false;
        _appServicesConfig = null;
        _appBundleId = "";
        Environment = null;
        Callbacks.ClearAll();
        ResetAdsState();
        ResetAdsStartupState();
        TuvoSDKModel.ResetInstance();
        // Must be cleared for the next Init to take its own environment's store, since Init fills
        // it only when null.
        TuvoSDKModel.Preferences = null;
        TuvoSDKModel.Clock = null;
        TuvoSettings.ResetInstance();
        _appVersion = null;
        TuvoAppVersion.ResetReader();
        ResetDebuggerState();
    }
}
