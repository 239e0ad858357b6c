using PuzzleGame.Ads;
using Services.Ads;

namespace PuzzleGame.Sdk;

/// <summary>
/// The facade's start of advertising: after the services step the ad service starts once, when the
/// consent wait has passed, with the mediation adapter over the ad network handed in at composition.
/// </summary>
public sealed partial class TuvoSDK
{
    /// <summary>Seconds before ads start when the services ask for ad compliance.</summary>
    public const float CONSENT_FLOW_TIMEOUT = 10.0f;

    private static readonly bool _adInvokeEventOnMainThread = false;

    private bool _hasConsentCalled;
    private bool _adServiceHasStarted;

    public bool HasAdServiceStarted => _adServiceHasStarted;

    /// <summary>Schedules the start of the ad service after the consent wait (1 s, 10 s with ad compliance).</summary>
    public void StartConsentFlow()
    {
        LogI("#4.5 ---  StartConsentFlow ---");
        var wait = 1f;
        if (!_adServiceHasStarted && AppServicesConfig is { } config)
            wait = config.GetIsAdsCompliance() ? CONSENT_FLOW_TIMEOUT : 1f;
        Delay(wait, AdServiceHandler);
        if (_hasConsentCalled) return;
        _hasConsentCalled = true;
        LogI("[Tuvo]  --- Call:StartConsentFlow ---");
    }

    public void AdServiceHandler()
    {
        if (_adServiceHasStarted) return;
        _adServiceHasStarted = true;
        StartAdService();
    }

    public static void StartAdService()
    {
        if (InitConfig?.IsBuyNoAds == true) SetBuyNoAds(true);
        LogI("StartAdService");
        var hub = AdService.Instance;
        SubscribeAdServiceEvents(hub);
        LogI("--- StartAdService ---");
        try
        {
            var network = (_instance?._env ?? Environment)?.AdNetwork ?? new InstantAdNetwork();
            var adapter = new NetworkAdManager(network, hub, OnAdsInitComplete, _adInvokeEventOnMainThread);
            hub.StartService(adapter, new HashSet<string>(BlockedAdEvents, StringComparer.Ordinal));
            adapter.Start();
        }
        catch (Exception e)
        {
            LogE("--- StartAdService Failed: " + e.Message);
        }
        Callbacks.App.OnAppPaused += OnAdAppPaused;
    }

    private static void OnAdAppPaused(bool paused) => AdService.Instance.SetAppPause(paused);
}
