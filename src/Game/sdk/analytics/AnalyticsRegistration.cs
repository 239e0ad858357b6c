using System.Globalization;
using Engine.Scene;
using Engine.Storage;
using Engine.Web;
using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;
using Services.Analytics;

namespace PuzzleGame.Sdk;

/// <summary>Where the analytics and identity services of the desktop reach out to.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>The identity service's host (https, or loopback for tests); none: the game runs offline.</summary>
    public string? IdentityHost { get; init; }

    /// <summary>The own analytics collector's address; none: events stay in the report file.</summary>
    public string? CollectorUrl { get; init; }

    /// <summary>The web client of both; a new one on the world's main loop when null.</summary>
    public WebClient? Web { get; init; }

    /// <summary>Write a crash file for unhandled exceptions of the process.</summary>
    public bool InstallCrashHandler { get; init; } = true;

    /// <summary>Whether this is a developer build (events then need the SDK's debug-send option).</summary>
    public bool DebugBuild { get; init; }

    /// <summary>The connectivity watcher; the machine's network interfaces when null.</summary>
    public ITransportWatcher? Transports { get; init; }
}

/// <summary>
/// Puts analytics, the identity records, attribution, social, the own client and crash reports into
/// the game: the backends with their report files, and every slot of the SDK, the start-up, the
/// windows, the save data and puzzle play that these classes answer.
/// </summary>
public static class AnalyticsRegistration
{
    /// <summary>The connectivity monitor of this run, made at the start's analytics step.</summary>
    public static NetworkStatusMonitor? Monitor { get; private set; }

    public static AnalyticsBackends Install(World world, DataFolder data, IPreferences preferences, AnalyticsOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(preferences);
        options ??= new AnalyticsOptions();
        var web = options.Web ?? new WebClient(mainLoop: world.MainLoop);
        var backends = AnalyticsBackends.Create(world, data, web);
        Analytics.Backends = backends;
        Analytics.IsDebugBuild = options.DebugBuild;
        if (options.InstallCrashHandler) backends.Crash.InstallUnhandledHandler();

        VRXConfig.Preferences = preferences;
        VRXConfig.VRX_APP_PACKAGE_NAME = TuvoSettings.Instance.GameIdentifier;
        try { VRXConfig.VRX_APP_VERSION = PuzzleGame.App.Game.Settings.AppVersion; }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        TuvoAnalytics.Instance.Agent = new AnalyticsAgentDesktop(backends.Own);
        TuvoAnalytics.Instance.Preferences = preferences;
        TuvoAnalytics.Instance.DefaultData = TuvoAnalyticsExperimentData.BuiltIn(options.CollectorUrl ?? "");
        AttributionService.Instance.Preferences = preferences;
        AppServicesUtil.Identity = string.IsNullOrEmpty(options.IdentityHost) ? null : new VrxIdentityClient(options.IdentityHost, web);
        AppServicesHelper.InstallationToken = () => Task.FromResult(VRXConfig.FIREBASE_ID);

        FillSdkSeams(world, preferences, options.Transports);
        FillGameSeams();
        TuvoSDK.Callbacks.App.OnAppPaused += paused =>
        {
            if (!paused) return;
            _ = backends.Own.UploadNow();
            backends.FlushAll();
        };
        TuvoSDK.Callbacks.App.OnAppQuit += () =>
        {
            Monitor?.Stop();
            AppServicesUtil.Stop();
            backends.Dispose();
        };
        TuvoSDK.OnDataCleared += () =>
        {
            // The loaded save data is read again from the wiped store, so nothing old is written back over it.
            Singleton<PlayerData>.ResetInstance();
            PlayerData.Instance.Initialize();
        };
        return backends;
    }

    private static void FillSdkSeams(World world, IPreferences preferences, ITransportWatcher? transports)
    {
        SdkSeams.EnableAnalyticsDebugSend = () => Analytics.EnableDebugAnalytics = true;
        SdkSeams.StartEventRecorder = () => AnalyticRecordManager.Instance.InitRecorder(0);
        SdkSeams.InitAnalytics = () =>
        {
            Analytics.Init();
            DeviceUtil.GetDeviceInfo();
            Monitor?.Stop();
            Monitor = new NetworkStatusMonitor(Analytics.SetNetworkStatus, TuvoSDK.LogOffline, transports ?? new DesktopTransportWatcher(), preferences,
                null, world);
            TuvoSDK.NetworkStatus = Monitor.GetNetworkStatus;
        };
        SdkSeams.ReportBasicUserProperties = TuvoSDK.ReportBasicUserProperties;
        SdkSeams.InitSocialService = onInit => SocialService.Instance.StartService(onInit);
        SdkSeams.OnSocialReady = Analytics.OnSocialInitComplete;
        SdkSeams.OnAppServicesBackendReady = () =>
        {
            Analytics.OnAppServicesInitCompleted();
            AppServicesUtil.Init(null, null,
                uid =>
                {
                    TuvoSDK.Instance.OnGetTuvoUID(true, uid);
                    Analytics.ShouldFlushTuvoEvents();
                },
                (ok, user) => TuvoSDK.Instance.OnAppServicesLoginResult(ok, user));
            AppServicesUtil.OnDependenciesReady();
        };
        SdkSeams.SetBuiltInEventPriorities = TuvoSDK.SetBuiltInEventPriorities;
        SdkSeams.SetSocialMirrorMode = mode => Analytics.TchSocialMode = mode == 2 ? TchSocialMode.Mode02 : TchSocialMode.Mode001;
        SdkSeams.StartAttribution = installationId =>
        {
            VRXConfig.FIREBASE_ID = installationId;
            Analytics.PropertiesManager?.ReportNetworkStatus(TuvoSDK.GetNetworkStatus());
            var settings = TuvoSettings.Instance;
            var sdk = TuvoSDK.Instance;
            AttributionService.Instance.Start(settings.AttributionSetting.androidAppToken, settings.VRXSetting.socialAppId, installationId,
                VRXConfig.VRX_DEVICE_ID, TuvoSDK.InitConfig?.AttributionDeferredReportAdRevenueEnabled ?? false,
                TuvoSDK.InitConfig?.AttributionIOSAttWaitingTime ?? 0, sdk.OnAttributionInitComplete, sdk.OnDeeplinkCallback, sdk.OnGetGoogleAdId,
                false);
        };
        SdkSeams.StartOwnAnalytics = Analytics.InitTuvoAnalyticService;
        SdkSeams.InitABTests = () =>
        {
            ABTestManager.Instance.Init();
            Analytics.ReportTuvoEXPGroupId();
        };
        SdkSeams.SetAdRevenueDelay = (value, _) =>
        {
            if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) && minutes >= 0)
                AttributionService.Instance.SetAdRevDelayMinutes(minutes, DelayMinutesSource.RemoteConfig);
            else SdkLog.W(AttributionService.TAG + " --- remote " + AttributionService.REMOTE_KEY_DELAY_MINUTES + " is not a number of minutes: " + value);
        };
        SdkSeams.OnAttributionId = id =>
        {
            VRXConfig.ADJUST_DEVICE_ID = id;
            Analytics.SetAttributionDeviceId(id);
            Analytics.OnAttributionInitComplete();
        };
        SdkSeams.OnAdvertisingId = id =>
        {
            VRXConfig.GOOGLE_ADID = id;
            Analytics.SetGoogleAdId(id);
        };
        SdkSeams.GetVrxUid = () => VRXConfig.VRX_UID;
    }

    private static void FillGameSeams()
    {
        GameSeams.LogEvent = (name, data) => TuvoSDK.LogEvent(name, data);
        GameSeams.SetAnalyticsUserProperty = TuvoSDK.SetUserProperty;

        DataSeams.LogEvent = (name, data) => TuvoSDK.LogEvent(name, data);
        DataSeams.SetUserProperty = TuvoSDK.SetUserProperty;
        DataSeams.SetUserCoin = TuvoSDK.SetUserCoin;
        DataSeams.SetUserNonIapCoin = TuvoSDK.SetUserNonIapCoin;
        DataSeams.SetUserIapCoin = TuvoSDK.SetUserIapCoin;
        DataSeams.AddCoinEvent = ZQGameAnalytics.AddCoinEvent;
        DataSeams.AddStarEvent = ZQGameAnalytics.AddStarEvent;
        DataSeams.AddPropsEvent = ZQGameAnalytics.AddPropsEvent;

        AssetBundleManager.LevelStartException = ZQGameAnalytics.LevelStartException;
        Encryption.CrashReport = TuvoSDK.ReportException;
    }

    /// <summary>Forgets everything the analytics classes keep for the process (tests run several starts in one process).</summary>
    internal static void ResetProcessState()
    {
        Monitor?.Stop();
        Monitor = null;
        Analytics.Backends?.Own.Dispose();
        Analytics.ResetProcessState();
        TuvoSDK.ResetEventPriorities();
        TuvoSDK.ResetIdentityState();
        CrashReportAgent.ResetProcessState();
        AnalyticRecordManager.ResetInstance();
        Singleton<ABTestManager>.ResetInstance();
        ABTestManager.RemoteValues = null;
        TuvoAnalytics.ResetInstance();
        AttributionService.ResetInstance();
        SocialService.ResetInstance();
        AppServicesUtil.ResetProcessState();
        TuvoDeviceInfoUploader.ResetInstance();
        VRXConfig.ResetProcessState();
        DeviceUtil.ResetProcessState();
        ZQGameAnalytics.ResetProcessState();
        SecretText.Clear();
        AppServicesHelper.abTestID = null;
        AppServicesHelper.InstallationToken = null;
    }
}
