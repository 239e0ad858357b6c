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
    /// <summary>The identity service's host (https, or loopback for tests); none: the desktop's local stand-in answers.</summary>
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
/// the game: the backends with their report files, the identity client, the crash handler, the
/// connectivity watcher of the start's analytics step.
/// </summary>
public static class AnalyticsRegistration
{
    private static readonly Engine.Scene.WorldLocal<NetworkStatusMonitor?> __Monitor = new(() => default!, writableOutsideAWorld: true);
    /// <summary>The connectivity monitor of this run, made at the start's analytics step.</summary>
    public static NetworkStatusMonitor? Monitor { get => __Monitor.Value; private set => __Monitor.Value = value; }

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
        AppServicesUtil.Identity = string.IsNullOrEmpty(options.IdentityHost)
            ? new LocalIdentityService(data, () => AppServicesUtil.Now())
            : new VrxIdentityClient(options.IdentityHost, web);
        AppServicesHelper.InstallationToken = () => Task.FromResult(VRXConfig.FIREBASE_ID);

        _world = world;
        _preferences = preferences;
        _transports = options.Transports;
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

    private static readonly Engine.Scene.WorldLocal<World?> __world = new(() => default!, writableOutsideAWorld: true);
    private static World? _world { get => __world.Value; set => __world.Value = value; }
    private static readonly Engine.Scene.WorldLocal<IPreferences?> __preferences = new(() => default!, writableOutsideAWorld: true);
    private static IPreferences? _preferences { get => __preferences.Value; set => __preferences.Value = value; }
    private static readonly Engine.Scene.WorldLocal<ITransportWatcher?> __transports = new(() => default!, writableOutsideAWorld: true);
    private static ITransportWatcher? _transports { get => __transports.Value; set => __transports.Value = value; }

    /// <summary>The connectivity monitor of the start's analytics step, over the machine's network interfaces unless a watcher was given.</summary>
    internal static void StartNetworkMonitor()
    {
        Monitor?.Stop();
        if (_world == null || _preferences == null) return;
        Monitor = new NetworkStatusMonitor(Analytics.SetNetworkStatus, TuvoSDK.LogOffline, _transports ?? new DesktopTransportWatcher(), _preferences,
            null, _world);
        TuvoSDK.NetworkStatus = Monitor.GetNetworkStatus;
    }

    /// <summary>Forgets everything the analytics classes keep for the process (tests run several starts in one process).</summary>
    internal static void ResetProcessState()
    {
        Monitor?.Stop();
        Monitor = null;
        _world = null;
        _preferences = null;
        _transports = null;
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
        SecretText.Clear();
        AppServicesHelper.abTestID = null;
        AppServicesHelper.InstallationToken = null;
    }
}
