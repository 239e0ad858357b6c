using Engine.Scene;
using Engine.Storage;
using Engine.Web;
using PuzzleGame.App;
using Services.AppServices;
using Services.RemoteConfig;

namespace PuzzleGame.Sdk;

/// <summary>Where the desktop's remote values come from.</summary>
public sealed class SdkStartOptions
{
    public const string DefaultRemoteConfigFile = "remote_config.json";
    public const string ServicesResourceFile = TuvoSDK.ServicesConfigKey + ".json";

    /// <summary>An http(s) address of the JSON document of remote values; wins over the file.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>A file directly in the data folder holding the document; used when it exists and no address is given.</summary>
    public string RemoteConfigFile { get; init; } = DefaultRemoteConfigFile;

    /// <summary>A remote value source to use instead of the address or the file (another host's service, tests).</summary>
    public IRemoteValueSource? RemoteSource { get; init; }

    /// <summary>The web client of the address; a new one when null.</summary>
    public WebClient? Web { get; init; }

    /// <summary>How long the stand-in's dependency check takes.</summary>
    public TimeSpan? DependencyCheckDelay { get; init; }

    /// <summary>Whether the player bought ad removal; the save data's flag when unset.</summary>
    public Func<bool>? IsBuyNoAds { get; init; }

    /// <summary>The ad network behind the mediation adapter; the instant simulated network when null.</summary>
    public Services.Ads.IAdNetwork? AdNetwork { get; init; }

    /// <summary>Start the run's log file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// Puts the services SDK into the start-up road: its environment on the desktop (preferences, the
/// app-services stand-in, the remote value source, the shipped "tuvo_services" text), the log file,
/// and the start-up's seams (SDK start, callbacks, remote fetch, low-memory rule).
/// </summary>
public static class SdkStartup
{
    public static AppServicesStandIn? AppServices { get; private set; }

    public static SdkEnvironment Install(World world, DataFolder data, IPreferences preferences, SdkStartOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(preferences);
        options ??= new SdkStartOptions();
        if (options.LogToFile) SdkLog.StartFile(data.EnsureRoot());

        var appServices = new AppServicesStandIn(world, data);
        if (options.DependencyCheckDelay is { } delay) appServices.CheckDelay = delay;
        AppServices = appServices;
        var env = new SdkEnvironment
        {
            Preferences = preferences,
            AppServices = appServices,
            RemoteSource = ChooseSource(data, options),
            ServicesResource = ReadServicesResource,
            AdNetwork = options.AdNetwork ?? new Services.Ads.InstantAdNetwork(),
        };
        TuvoSDK.Environment = env;
        TuvoSDKModel.Preferences = preferences;

        GameSeams.StartSdk = onComplete =>
        {
            var config = TuvoSDKInitConfig.Builder().Build();
            config.DebugMode = false;
            config.UseCustomConsent = false;
            config.AutoLoadWhenAdsReady = true;
            config.IAPEnabled = true;
            config.IsBuyNoAds = options.IsBuyNoAds?.Invoke() ?? PuzzleGame.Data.PlayerData.Instance.IsRemovedAds();
            config.BannerBgColor = "#0000000D";
            config.CustomServiceKey = "";
            config.DefaultRemoteData = new Dictionary<string, object>();
            RemoteConfigRegistry.RegisterConfig(config);
            TuvoSDK.Init(config, onComplete);
        };
        GameSeams.RegisterSdkCallbacks = Subscribe;
        GameSeams.FetchAllRemote = TuvoSDK.FetchAllRemote;
        GameSeams.ReadLowMemoryQuit = () =>
        {
            var r = TuvoSDKExtensions.GetRemoteConfig<LowMemoryQuit>("low_memory_quit_clean") ?? new LowMemoryQuit();
            return new LowMemoryRule(r.triger_count, r.is_quit, r.is_clean);
        };
        return env;
    }

    /// <summary>The game's own subscriptions, made once before the SDK starts.</summary>
    public static void Subscribe(PuzzleGame.App.Game game)
    {
        TuvoSDK.Callbacks.SDK.OnAppServicesReady += game.OnAppServicesReady;
        TuvoSDK.Callbacks.App.OnAppPaused += game.OnAppPaused;
        TuvoSDK.Callbacks.App.OnAppQuit += game.OnAppQuit;
        TuvoSDK.Callbacks.Remote.OnRemoteFetchComplete += game.OnRemoteFetchComplete;
        TuvoSDK.Callbacks.IAP.OnIAPInitComplete += game.OnIAPInitComplete;
        TuvoSDK.Callbacks.IAP.OnPurchaseStart += game.OnPurchaseStart;
        TuvoSDK.Callbacks.IAP.OnPurchaseFailed += game.OnPurchaseFailed;
        TuvoSDK.Callbacks.Ads.OnAdsInitComplete += game.OnAdsInitComplete;
        TuvoSDK.Callbacks.Ads.OnInterstitialADLoaded += game.OnInterstitialADLoaded;
        TuvoSDK.Callbacks.Ads.OnInterstitialADFailed += game.OnInterstitialADFailed;
        TuvoSDK.Callbacks.Ads.OnRewardedADLoaded += game.OnRewardedADLoaded;
        TuvoSDK.Callbacks.Ads.OnRewardADFailed += game.OnRewardADFailed;
    }

    private static IRemoteValueSource ChooseSource(DataFolder data, SdkStartOptions options)
    {
        if (options.RemoteSource != null) return options.RemoteSource;
        if (!string.IsNullOrEmpty(options.RemoteConfigUrl))
            return JsonRemoteConfigService.FromUrl(options.RemoteConfigUrl, options.Web ?? new WebClient());
        if (!string.IsNullOrEmpty(options.RemoteConfigFile) && SafeName.IsValid(options.RemoteConfigFile)
            && File.Exists(data.File(options.RemoteConfigFile)))
            return JsonRemoteConfigService.FromDataFile(data, options.RemoteConfigFile);
        return JsonRemoteConfigService.Empty();
    }

    /// <summary>The shipped text resource "tuvo_services", or null when the build has none.</summary>
    public static string? ReadServicesResource()
    {
        var path = Path.Combine(Utility.Files.StreamingAssetsRoot, SdkStartOptions.ServicesResourceFile);
        try { return File.Exists(path) ? AtomicFile.ReadAllText(path) : null; }
        catch (IOException e)
        {
            SdkLog.E("[Tuvo] tuvo_services resource does not read: " + e.Message);
            return null;
        }
    }
}
