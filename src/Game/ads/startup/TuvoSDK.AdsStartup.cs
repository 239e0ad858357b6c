/*
 * Starts advertising from whichever comes first, the consent answer or the end of a wait.
 * StartConsentFlow schedules AdServiceHandler and asks TuvoConsent, whose answer reaches the same
 * handler through OnTuvoConsentOver; _adServiceHasStarted lets the first call through and turns
 * the second away. StartAdService then connects the ad hub to a MaxAdManager built from the
 * mediation profile. Custom consent calls StartAdService directly, without that flag. The
 * notification check runs after the consent answer, not after the wait.
 */
using PuzzleGame.Ads;
using Services.Ads;

namespace PuzzleGame.Sdk;

/// <summary>
/// The facade's start of advertising: the consent flow, then the ad service once (at the consent result
/// or after the consent wait), then the notification check that follows the consent.
/// </summary>
public sealed partial class TuvoSDK
{
    /// <summary>Seconds before ads start when the services ask for ad compliance.</summary>
    public const float CONSENT_FLOW_TIMEOUT = 10.0f;

    private static readonly Engine.Scene.WorldLocal<bool> __adInvokeEventOnMainThread = new(() => false, writableOutsideAWorld: true);
    private static bool _adInvokeEventOnMainThread { get => __adInvokeEventOnMainThread.Value; set => __adInvokeEventOnMainThread.Value = value; }

    private bool _hasConsentCalled;
    private bool _adServiceHasStarted;

    /// <summary>
    /// Set by AdServiceHandler before the start is tried, so true means a start was begun, not that
    /// it succeeded.
    /// </summary>
    public bool HasAdServiceStarted => _adServiceHasStarted;

    private static readonly Engine.Scene.WorldLocal<MaxAdManager?> __MediationAdapter = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The adapter the last ad service start built, or null.</summary>
    public static MaxAdManager? MediationAdapter { get => __MediationAdapter.Value; private set => __MediationAdapter.Value = value; }

    public static void StartAds(object? _)
    {
        // With custom consent the project must bring its own result, so this entry only logs and
        // returns. A missing InitConfig counts as the built-in flow.
        if (InitConfig?.UseCustomConsent == true)
        {
            LogE("[Tuvo] --- Call <color=orange>StartAdsWithCustomConsent</color> when you use custom consent, and pass the result (boolean) to the method.");
            return;
        }
        _instance?.StartConsentFlow();
    }

    public static void StartAdsWithCustomConsent(bool userAllow, string consentName, AdsInitSpec initSettings)
    {
        if (!userAllow)
        {
            LogI("[Tuvo] --- User refuse to provide ads Id, Ads Service will be cancelled");
            return;
        }
        StartAdService(initSettings);
    }

    /// <summary>
    /// Taken for any argument not typed as AdsInitSpec; a bare null literal picks the other
    /// overload, as AdsInitSpec is the more specific type.
    /// </summary>
    public static void StartAdsWithCustomConsent(bool userAllow, string consentName, object? _) =>
        StartAdsWithCustomConsent(userAllow, consentName, AdsInitSpec.BuildWithNoAds(true, false));

    public static AdsInitSpec GetDefaultAdsSpec() => AdsInitSpec.BuildDefault(InitConfig?.AutoLoadWhenAdsReady ?? true, DebugModeEnabled);

    /// <summary>Schedules the start of the ad service after the consent wait (1 s, 10 s with ad compliance) and starts the consent flow once.</summary>
    public void StartConsentFlow()
    {
        LogI("#4.5 ---  StartConsentFlow ---");
        var wait = 1f;
        if (!_adServiceHasStarted && AppServicesConfig is { } config)
            wait = config.GetIsAdsCompliance() ? CONSENT_FLOW_TIMEOUT : 1f;
        // Scheduled before the consent request, so ads start even if no answer comes. With a 10 s
        // wait and an answer after 3 s, ads start at 3 s and the call at 10 s finds the flag set.
        // A repeated StartConsentFlow schedules another call, which the same flag stops.
        Delay(wait, AdServiceHandler);
        if (_hasConsentCalled) return;
        _hasConsentCalled = true;
        var parameters = AppServicesConfig?.parameters;
        var countryCheck = parameters != null && parameters.dma_country_check;
        // An empty rule makes GoogleDMAHelper.MapResult use its DefaultMapRules.
        var rule = parameters?.dma_map_rule ?? "";
        LogI("[Tuvo]  --- Call:StartConsentFlow ---");
        TuvoConsent.StartConsent(OnTuvoConsentOver, "", -1, rule, countryCheck);
    }

    private void OnTuvoConsentOver(int code)
    {
        // Ads come first, so listeners to the consent result already see HasAdServiceStarted as
        // true. The result is raised even when the wait has started ads earlier.
        AdServiceHandler();
        Callbacks.ConsentFlow.RaiseConsentResult(code);
        CheckNotiPermission();
    }

    public void AdServiceHandler()
    {
        if (_adServiceHasStarted) return;
        // Set before the start, so a call that arrives during it returns at once, and a failed
        // start is not repeated from here.
        _adServiceHasStarted = true;
        StartAdService(GetDefaultAdsSpec());
    }

    public static void StartAdService() => StartAdService(GetDefaultAdsSpec());

    /// <summary>Starts the hub with the mediation adapter; the init settings passed in are not consulted, the profile gives every setting.</summary>
    public static void StartAdService(AdsInitSpec initSettings)
    {
        if (InitConfig?.IsBuyNoAds == true) SetBuyNoAds(true);
        LogI("StartAdService");
        var hub = AdService.Instance;
        SubscribeAdServiceEvents(hub);
        LogI("--- StartAdService ---");
        try
        {
            var profile = GetAdsMediationProfile();
            // For an IronSource profile no adapter is built and the hub is not started; only the
            // event and pause subscriptions are made.
            if (profile.mediationType != AdMediationType.IronSource)
            {
                // The instance's environment wins over the static one. Whatever it lacks is
                // replaced on its own: an InstantAdNetwork for the network, a
                // SimulatedHeaderBidder for either bidder.
                var env = _instance?._env ?? Environment;
                var adapter = new MaxAdManager(hub, profile, OnAdsInitComplete, _adInvokeEventOnMainThread,
                    env?.AdNetwork ?? new InstantAdNetwork(), env?.PreBidder ?? new SimulatedHeaderBidder(), env?.AppInfoBidder ?? new SimulatedHeaderBidder());
                // Published before the hub starts, so code that runs during the start can already
                // read it; it stays set if a later step throws.
                MediationAdapter = adapter;
                hub.StartService(adapter, new HashSet<string>(BlockedAdEvents, StringComparer.Ordinal));
                adapter.CallMaxSdkInit();
            }
        }
        catch (Exception e)
        {
            LogE("--- StartAdService Failed: " + e.Message);
        }
        // Removed and added again so that repeated starts leave one pause handler. This also runs
        // after a failed start, as the exception is caught above.
        Callbacks.App.OnAppPaused -= OnAdAppPaused;
        Callbacks.App.OnAppPaused += OnAdAppPaused;
    }

    private static void OnAdAppPaused(bool paused) => AdService.Instance.SetAppPause(paused);

    // ---- notification permission ----

    public void InitNotiPermission()
    {
        NotificationService.Initialize();
        // GetStatus reads the platform, which also refreshes the remembered status that
        // CheckNotiPermission tests later.
        Analytics.SetNotiPerm(NotificationService.GetStatus());
    }

    public void CheckNotiPermission()
    {
        // Tests the remembered status. If the platform has not been asked yet, a saved grant may
        // not be seen here; the request below then reads the platform and calls back at once when
        // posting is allowed.
        var granted = NotificationService.IsPermissionGranted();
        LogI("[SDK] ---- Check Noti Permission: " + granted);
        if (granted)
        {
            var status = NotificationService.GetStatus();
            LogI("[SDK] ---- Set Notification Permission: " + status);
            Analytics.SetNotiPerm(status);
            NotificationService.CreatePushChannels();
            return;
        }
        // A missing InitConfig counts as on, so the user is asked unless the project has turned
        // this off.
        if (InitConfig?.AutoNotificationPermission ?? true) RequestNotificationPermission(null);
        else LogW("[SDK] ---- AutoNotificationPermission is OFF, Project should request permission own.");
    }

    public static void RequestNotificationPermission(Action<string>? callback)
    {
        LogI("[SDK] ---- RequestNotificationPermission");
        NotificationService.RequestPermission(status =>
        {
            LogI("[SDK] ---- Set Notification Permission: " + status);
            if (!string.IsNullOrEmpty(status)) Analytics.SetNotiPerm(status);
            // The agent stores the new status before it calls back, so this test sees the answer
            // just given and channels are created only after a grant.
            if (NotificationService.IsPermissionGranted()) NotificationService.CreatePushChannels();
            callback?.Invoke(status);
        });
    }

    public static string GetNotificationStatus() => NotificationService.GetStatus();
    public static bool IsNotificationPermissionGranted() => NotificationService.IsPermissionGranted();

    /// <summary>
    /// Clears the static state of the start, including the listeners to consent results; the
    /// instance flags _hasConsentCalled and _adServiceHasStarted are not touched.
    /// </summary>
    internal static void ResetAdsStartupState()
    {
        MediationAdapter = null;
        MaxAdHelper.World = null;
        TuvoConsent.Reset();
        NotificationService.Reset();
        Callbacks.ConsentFlow.Clear();
    }

    public static partial class Callbacks
    {
        /// <summary>The consent flow's results.</summary>
        public static class ConsentFlow
        {
            private static readonly Engine.Scene.WorldLocal<Action<int>?> __OnConsentResult = new(() => default!, writableOutsideAWorld: true);
            public static event Action<int>? OnConsentResult { add => __OnConsentResult.Value += value; remove => __OnConsentResult.Value -= value; }
            private static readonly Engine.Scene.WorldLocal<Action<int>?> __OnAttResult = new(() => default!, writableOutsideAWorld: true);
            public static event Action<int>? OnAttResult { add => __OnAttResult.Value += value; remove => __OnAttResult.Value -= value; }

            internal static void RaiseConsentResult(int code) => Raise(__OnConsentResult.Value, h => ((Action<int>)h)(code));
            internal static void RaiseAttResult(int code) => Raise(__OnAttResult.Value, h => ((Action<int>)h)(code));

            internal static void Clear()
            {
                __OnConsentResult.Value = null;
                __OnAttResult.Value = null;
            }
        }
    }
}

/// <summary>What a caller of the custom-consent start may ask for; the ad service takes its settings from the mediation profile.</summary>
public sealed record AdsInitSpec(bool loadBanner, bool loadInterstitial, bool loadRewarded, bool autoLoad, bool isDebug, string bannerColorHex)
{
    public static AdsInitSpec BuildDefault(bool autoLoad, bool isDebug) => new(true, true, true, autoLoad, isDebug, "");
    /// <summary>
    /// Rewarded ads stay on here, while banner and interstitial are off.
    /// </summary>
    public static AdsInitSpec BuildWithNoAds(bool autoLoad, bool isDebug) => new(false, false, true, autoLoad, isDebug, "");
}
