using Engine.Scene;
using Engine.Storage;
using Engine.Web;
using PuzzleGame.App;
using Services.AppServices;
using Services.Links;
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

    /// <summary>Opens links and mail drafts; the desktop's default handler when null.</summary>
    public IUrlOpener? UrlOpener { get; init; }

    /// <summary>The in-app review; the store page through <see cref="UrlOpener"/> when null.</summary>
    public IStoreReview? StoreReview { get; init; }

    /// <summary>The device's system properties (the desktop's come from "--sysprop key=value"); none set when null.</summary>
    public Services.Device.ISystemProperties? SystemProperties { get; init; }

    /// <summary>The ad network behind the mediation adapter; the instant simulated network when null.</summary>
    public Services.Ads.IAdNetwork? AdNetwork { get; init; }

    /// <summary>The exchanges of the pre-bid step; simulated ones when null.</summary>
    public Services.Ads.IHeaderBidder? PreBidder { get; init; }
    public Services.Ads.IHeaderBidder? AppInfoBidder { get; init; }

    /// <summary>The consent form; the desktop's form for <see cref="ConsentCountry"/> when null.</summary>
    public Services.Consent.IConsentForm? ConsentForm { get; init; }

    /// <summary>Where the player is for the consent form, as a country code; the desktop locale's country when null.</summary>
    public string? ConsentCountry { get; init; }

    /// <summary>The notification permission and channels; the desktop's own when null (a first start asks in a dialog, later ones answer as the player did).</summary>
    public Services.Notifications.INotificationPlatform? NotificationPlatform { get; init; }

    /// <summary>Start the run's log file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;
}

/// <summary>
/// Puts the services SDK into the start-up road: its environment on the desktop (preferences, the
/// app-services stand-in, the remote value source, the shipped "tuvo_services" text) and the log file.
/// </summary>
public static class SdkStartup
{
    private static readonly Engine.Scene.WorldLocal<AppServicesStandIn?> __AppServices = new(() => default!, writableOutsideAWorld: true);
    public static AppServicesStandIn? AppServices { get => __AppServices.Value; private set => __AppServices.Value = value; }

    public static SdkEnvironment Install(World world, DataFolder data, IPreferences preferences, SdkStartOptions? options = null,
        Services.CallbackThread? callbacks = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(preferences);
        options ??= new SdkStartOptions();
        if (options.LogToFile) SdkLog.StartFile(data.EnsureRoot());

        var appServices = new AppServicesStandIn(world, data) { Callbacks = callbacks };
        if (options.DependencyCheckDelay is { } delay) appServices.CheckDelay = delay;
        AppServices = appServices;
        var opener = options.UrlOpener ?? new DesktopUrlOpener();
        var env = new SdkEnvironment
        {
            Preferences = preferences,
            AppServices = appServices,
            RemoteSource = ChooseSource(data, options),
            ServicesResource = ReadServicesResource,
            UrlOpener = opener,
            StoreReview = options.StoreReview ?? new StorePageReview(opener),
            SystemProperties = options.SystemProperties ?? new Services.Device.CommandLineSystemProperties(),
            AdNetwork = options.AdNetwork ?? new Services.Ads.InstantAdNetwork(),
            PreBidder = options.PreBidder ?? new Services.Ads.SimulatedHeaderBidder(),
            AppInfoBidder = options.AppInfoBidder ?? new Services.Ads.SimulatedHeaderBidder(),
            ConsentForm = options.ConsentForm ?? new Services.Consent.RegionConsentForm(world,
                options.ConsentCountry ?? Services.Consent.ConsentRegion.FromCulture(System.Globalization.CultureInfo.CurrentCulture), PlatformText(), callbacks)
            {
                ChoicesFile = data.File(Services.Consent.RegionConsentForm.ChoicesFileName),
            },
            NotificationPlatform = options.NotificationPlatform
                ?? new Services.Notifications.DesktopNotificationPlatform(world, Services.Notifications.DesktopNotificationPlatform.DesktopLevel, PlatformText(),
                    postingAllowed: false, callbacks: callbacks)
                {
                    AnswerFile = data.File(Services.Notifications.DesktopNotificationPlatform.AnswerFileName),
                },
        };
        TuvoSDK.Environment = env;
        TuvoSDKModel.Preferences = preferences;

        return env;
    }

    /// <summary>The platform windows' texts in the game's language, drawn with its font.</summary>
    public static Services.PlatformText PlatformText() => new()
    {
        Translate = term => PuzzleGame.App.LocalizationPackage.Translate(term, fixRightToLeft: false),
        Display = text => PuzzleGame.App.LocalizationPackage.IsRightToLeft(PuzzleGame.App.LocalizationPackage.CurrentLanguageCode)
            ? PuzzleGame.App.LocalizationPackage.FixRTL(text) : text,
        Font = () => PuzzleGame.App.LocalizationSupporter.FindFixInfoByLocalization()?.font,
    };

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
