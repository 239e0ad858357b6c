/*
 * Drives one ad network for banner, interstitial and rewarded ads and reports each step to an
 * observer. Start must succeed first: until its callback sets the ready flag, load and show
 * requests do nothing. Calls then go out through Load and Show, and the network answers through
 * the listener methods, which build the event records. A close or a failed display of a
 * full-screen ad requests the next one, while a banner is shown from its load callback if still
 * wanted. Flags are volatile; placements, show times and banner counters are shared under one
 * lock.
 */
using System.Drawing;
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>
/// A plain mediation adapter over an <see cref="IAdNetwork"/>: it starts the network, keeps one
/// interstitial and one rewarded ad loaded (a new load follows every close and every failure), shows
/// the banner while it is wanted, and turns each network outcome into the hub's event record.
/// </summary>
public sealed class NetworkAdManager : IAdManager, IAdNetworkListener
{
    public const string LOG_TAG = "[Max]";
    public const string BannerUnitId = "desktop-banner";
    public const string InterstitialUnitId = "desktop-interstitial";
    public const string RewardedUnitId = "desktop-rewarded";

    private readonly IAdNetwork _network;
    private readonly IAdEventObserver _observer;
    private readonly Action? _onStartComplete;
    private readonly bool _invokeEventOnMainThread;
    private volatile bool _ready;
    private volatile bool _noAds;
    /// <summary>
    /// Wanted records the caller's request and visible records the network's display report. They
    /// differ while a banner is loading.
    /// </summary>
    private volatile bool _bannerWanted;
    private volatile bool _bannerVisible;
    private string _bannerPlacement = "";
    /// <summary>
    /// Loads and failures counted since the last hide event; HideBanner reports both and resets
    /// them.
    /// </summary>
    private int _bannerLoadedTimes;
    private int _bannerFailedTimes;
    private readonly Dictionary<AdFormat, string> _showPlacement = new();
    /// <summary>
    /// Time of the latest show request per format, which OnAdHidden uses to compute how long the ad
    /// lasted.
    /// </summary>
    private readonly Dictionary<AdFormat, DateTime> _shownAt = new();
    private readonly object _gate = new();

    /// <summary>
    /// The network and observer are required, the completion action is optional. Nothing is
    /// requested from the network until Start.
    /// </summary>
    public NetworkAdManager(IAdNetwork network, IAdEventObserver observer, Action? onStartComplete, bool invokeEventOnMainThread)
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _observer = observer ?? throw new ArgumentNullException(nameof(observer));
        _onStartComplete = onStartComplete;
        _invokeEventOnMainThread = invokeEventOnMainThread;
    }

    public bool InvokeEventOnMainThread => _invokeEventOnMainThread;

    public void Start()
    {
        TuvoSDK.LogI(LOG_TAG + " start the ad network");
        _network.Start(this, ok =>
        {
            TuvoSDK.LogI(LOG_TAG + " ad network started: " + ok);
            // After a failed start the ready flag stays false, so later loads and shows return
            // early and the completion action is not run.
            if (!ok) return;
            // Must be set before the loads below, because Load returns at once while it is false.
            // The completion action runs between them, so a call to EnableNoAds from there already
            // stops the first interstitial load.
            _ready = true;
            _onStartComplete?.Invoke();
            LoadInterstitial();
            LoadRewarded();
        });
    }

    // ---- IAdManager ----

    public bool IsReady() => _ready;
    public string GetMediationName() => _network.Name;
    public string GetLogTag() => LOG_TAG;
    public void SetAppPause(bool paused) => TuvoSDK.LogI(LOG_TAG + " app paused: " + paused);

    public void EnableNoAds()
    {
        // Set before hiding, so a banner load that finishes later is not shown by OnAdLoaded. It
        // also stops further banner and interstitial loads, while rewarded ads keep loading.
        _noAds = true;
        HideBanner();
    }

    public void ShowBanner(string placement)
    {
        if (_noAds || !_ready) return;
        // The wish and the placement are stored before Load, since Load puts the placement in its
        // event and OnAdLoaded needs both to show the banner once it arrives. A request made
        // before the network is ready is dropped, not remembered.
        _bannerWanted = true;
        lock (_gate) _bannerPlacement = placement ?? "";
        if (_network.IsReady(AdFormat.Banner)) _network.Show(AdFormat.Banner, placement ?? "");
        else Load(AdFormat.Banner, BannerUnitId);
    }

    public void HideBanner()
    {
        // Captured before it is cleared, so repeated hides send a single event. The network is
        // told to hide on each call even so.
        var wasWanted = _bannerWanted;
        _bannerWanted = false;
        _bannerVisible = false;
        _network.HideBanner();
        if (!wasWanted) return;
        int loaded, failed;
        // Read and reset in one lock, so a load reported from another thread is counted in this
        // event or the next, not lost. After three loads and one failure the event carries 3 and
        // 1. The observer is called after the lock is released.
        lock (_gate) { loaded = _bannerLoadedTimes; failed = _bannerFailedTimes; _bannerLoadedTimes = 0; _bannerFailedTimes = 0; }
        _observer.OnEventBadsHide(new BadsHideEvent(loaded, failed));
    }

    public bool IsBannerVisible() => _bannerVisible;

    /// <summary>The standard phone banner strip at the bottom centre of the design screen.</summary>
    public RectangleF GetBannerLayout() => _bannerVisible ? new RectangleF(540 - 160, 1920 - 50, 320, 50) : RectangleF.Empty;

    public void LoadInterstitial() => Load(AdFormat.Interstitial, InterstitialUnitId);
    public bool IsInterstitialReady() => _ready && _network.IsReady(AdFormat.Interstitial);
    public void ShowInterstitial(string placement) => Show(AdFormat.Interstitial, placement);

    public void LoadRewarded() => Load(AdFormat.Rewarded, RewardedUnitId);
    public bool IsRewardedReady() => _ready && _network.IsReady(AdFormat.Rewarded);
    public void ShowRewarded(string placement) => Show(AdFormat.Rewarded, placement);

    private void Load(AdFormat format, string unit)
    {
        // An ad that is already loaded is kept, and no load event is sent for it.
        if (!_ready || _network.IsReady(format)) return;
        if (format != AdFormat.Rewarded && _noAds) return;
        // The load event goes out before the network call, so it precedes the result even if the
        // network answers immediately.
        switch (format)
        {
            case AdFormat.Banner: _observer.OnEventBadsLoad(new BadsLoadEvent(unit, PlacementOf(format))); break;
            case AdFormat.Interstitial: _observer.OnEventIadsLoad(new IadsLoadEvent(unit, "")); break;
            default: _observer.OnEventRadsLoad(new RadsLoadEvent(unit, "")); break;
        }
        _network.Load(format, unit);
    }

    private void Show(AdFormat format, string placement)
    {
        if (!_ready || !_network.IsReady(format)) return;
        // Stored before the network shows the ad, so a callback raised during Show finds this
        // placement and time. The clock therefore starts at the request, not at the display
        // report.
        lock (_gate)
        {
            _showPlacement[format] = placement ?? "";
            _shownAt[format] = DateTime.UtcNow;
        }
        _network.Show(format, placement ?? "");
    }

    private string PlacementOf(AdFormat format)
    {
        // For a full-screen format this is the placement of its latest show, or an empty string
        // before the first one.
        lock (_gate) return format == AdFormat.Banner ? _bannerPlacement : _showPlacement.GetValueOrDefault(format, "");
    }

    private int MillisSince(Dictionary<AdFormat, DateTime> starts, AdFormat format)
    {
        // Gives 0 when the format was never shown, and clamps to 0 if the system clock was set
        // back in between.
        lock (_gate)
            return starts.TryGetValue(format, out var t) ? (int)Math.Max(0, (DateTime.UtcNow - t).TotalMilliseconds) : 0;
    }

    // ---- IAdNetworkListener ----

    public void OnAdLoaded(AdFormat format, AdInfo ad, int latencyMs)
    {
        var placement = PlacementOf(format);
        switch (format)
        {
            case AdFormat.Banner:
                lock (_gate) _bannerLoadedTimes++;
                _observer.OnEventBadsLoaded(new BadsLoadedEvent(ad.AdUnitId, placement, latencyMs, ad.NetworkName, ad.NetworkPlacement, ad.WaterfallName));
                // A banner that arrives after HideBanner or EnableNoAds is counted and reported
                // but not shown.
                if (_bannerWanted && !_noAds) _network.Show(AdFormat.Banner, placement);
                break;
            case AdFormat.Interstitial:
                _observer.OnEventIadsLoaded(new IadsLoadedEvent(ad.AdUnitId, "", latencyMs, ad.NetworkName, ad.NetworkPlacement, ad.WaterfallName));
                break;
            default:
                _observer.OnEventRadsLoaded(new RadsLoadedEvent(ad.AdUnitId, "", latencyMs, ad.NetworkName, ad.NetworkPlacement, ad.WaterfallName));
                break;
        }
    }

    /// <summary>
    /// Counts banner failures and reports each failure; it requests no new load itself.
    /// </summary>
    public void OnAdLoadFailed(AdFormat format, string adUnitId, int errorCode, int latencyMs)
    {
        var placement = PlacementOf(format);
        switch (format)
        {
            case AdFormat.Banner:
                lock (_gate) _bannerFailedTimes++;
                _observer.OnEventBadsFailed(new BadsFailedEvent(adUnitId, placement, errorCode, latencyMs, ""));
                break;
            case AdFormat.Interstitial:
                _observer.OnEventIadsFailed(new IadsFailedEvent(adUnitId, placement, errorCode, latencyMs, ""));
                break;
            default:
                _observer.OnEventRadsFailed(new RadsFailedEvent(adUnitId, placement, errorCode, latencyMs, ""));
                break;
        }
    }

    public void OnAdDisplayed(AdFormat format, AdInfo ad)
    {
        switch (format)
        {
            case AdFormat.Banner:
                // Visibility starts here, not in ShowBanner, so GetBannerLayout stays empty until
                // the banner is really on screen.
                _bannerVisible = true;
                _observer.OnEventBadsImp(new BadsImpEvent(ad.AdUnitId, ad.Placement));
                break;
            case AdFormat.Interstitial:
                _observer.OnEventIadsImp(new IadsImpEvent(ad.AdUnitId, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId, ad.Placement,
                    Analytics.AD_PLATFORM_MAX, ""));
                break;
            default:
                _observer.OnEventRadsImp(new RadsImpEvent(ad.AdUnitId, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId, ad.Placement,
                    Analytics.AD_PLATFORM_MAX, ""));
                break;
        }
    }

    // A full-screen ad that cannot show is reported as a failed event; a new one is loaded at once.
    public void OnAdDisplayFailed(AdFormat format, AdInfo ad, int errorCode)
    {
        TuvoSDK.LogW(LOG_TAG + " " + format + " failed to display: " + errorCode);
        // Banners end here with just the log line: no event and no reload. The other formats
        // report the failure first and then load, so the observer sees the failed event before the
        // next load event.
        if (format == AdFormat.Banner) return;
        if (format == AdFormat.Interstitial)
        {
            _observer.OnEventIadsFailed(new IadsFailedEvent(ad.AdUnitId, ad.Placement, errorCode, 0, ad.WaterfallName));
            LoadInterstitial();
        }
        else
        {
            _observer.OnEventRadsFailed(new RadsFailedEvent(ad.AdUnitId, ad.Placement, errorCode, 0, ad.WaterfallName));
            LoadRewarded();
        }
    }

    public void OnAdClicked(AdFormat format, AdInfo ad)
    {
        switch (format)
        {
            case AdFormat.Banner:
                _observer.OnEventBadsClick(new BadsClickEvent(ad.AdUnitId, ad.Placement));
                break;
            case AdFormat.Interstitial:
                _observer.OnEventIadsClick(new IadsClickEvent(ad.AdUnitId, Analytics.CURRENCY, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId,
                    ad.Placement, ad.Revenue, Analytics.AD_PLATFORM_MAX, ""));
                break;
            default:
                _observer.OnEventRadsClick(new RadsClickEvent(ad.AdUnitId, Analytics.CURRENCY, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId,
                    ad.Placement, ad.Revenue, Analytics.AD_PLATFORM_MAX, ""));
                break;
        }
    }

    public void OnAdRevenuePaid(AdFormat format, AdInfo ad)
    {
        // Formats other than banner and interstitial count as rewarded, matching the default
        // branch of the switch below.
        var formatName = format switch { AdFormat.Banner => "BANNER", AdFormat.Interstitial => "INTER", _ => "REWARDED" };
        switch (format)
        {
            case AdFormat.Banner:
                _observer.OnEventBadsPaid(new BadsPaidEvent(ad.AdUnitId, Analytics.CURRENCY, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId,
                    formatName, ad.Placement, ad.Revenue, Analytics.AD_PLATFORM_MAX, ""));
                break;
            case AdFormat.Interstitial:
                _observer.OnEventIadsPaid(new IadsPaidEvent(ad.AdUnitId, Analytics.CURRENCY, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId,
                    formatName, ad.Placement, ad.Revenue, Analytics.AD_PLATFORM_MAX, ""));
                break;
            default:
                _observer.OnEventRadsPaid(new RadsPaidEvent(ad.AdUnitId, Analytics.CURRENCY, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId,
                    formatName, ad.Placement, ad.Revenue, Analytics.AD_PLATFORM_MAX, ""));
                break;
        }
    }

    public void OnAdHidden(AdFormat format, AdInfo ad)
    {
        // Integer division drops the remainder, so 30,900 ms is reported as 30 seconds.
        var duration = MillisSince(_shownAt, format) / 1000;
        if (format == AdFormat.Interstitial)
        {
            _observer.OnEventIadsClose(new IadsCloseEvent(ad.AdUnitId, ad.Placement, duration));
            // Load applies its own checks, so this chain of interstitials ends once no-ads is
            // enabled.
            LoadInterstitial();
        }
        else if (format == AdFormat.Rewarded)
        {
            _observer.OnEventRadsClose(new RadsCloseEvent(ad.AdUnitId, ad.Placement, duration));
            LoadRewarded();
        }
    }

    /// <summary>
    /// Reports the reward alone. The close event, its duration and the next load come from
    /// OnAdHidden.
    /// </summary>
    public void OnUserRewarded(AdInfo ad) =>
        _observer.OnEventRadsRewarded(new RadsRewardedEvent(ad.AdUnitId, Analytics.CURRENCY, ad.NetworkName, ad.NetworkPlacement, ad.CreativeId,
            ad.Placement, ad.Revenue, Analytics.AD_PLATFORM_MAX, ""));
}
