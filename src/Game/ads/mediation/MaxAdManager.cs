/*
 * Stands between the game's ad calls and one mediation network. The constructor builds the loaders
 * but does not start the mediation; CallMaxSdkInit does, and the answer reaches
 * OnSdkInitializedEvent on the main loop, which sets the options, asks for the first ads and then
 * runs the completion callback. From then on the game's calls go down to the loader of their
 * format, and the network's callbacks come back through the explicit IAdNetworkListener methods,
 * which pick the loader by AdFormat. A successful start raises _isReady, while _isNoAds holds back
 * the first banner and interstitial loads and later banner shows.
 */
using Engine.Tasks;
using System.Drawing;
using Engine.Scene;
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>
/// The mediation adapter: builds the pre-bid loader and the three format loaders from the profile,
/// describes the user as audience segments, starts the mediation network (again after a failure, with
/// the loaders' growing wait) and on success asks for the first ads. Every outcome reaches the hub
/// through the loaders as event records.
/// </summary>
public sealed class MaxAdManager : IAdManager, IMaxDebugger, IAdNetworkListener
{
    public const string LOG_TAG = "[Max]";

    private readonly MaxBannerLoader _bannerLoader;
    private readonly MaxInterstitialLoader _interstitialLoader;
    private readonly MaxRewardedLoader _rewardedLoader;
    private readonly Action? _onInitComplete;
    private readonly bool _isDebug;
    private readonly bool? _invokeEventOnMainThread;
    /// <summary>
    /// Taken from the profile and raised by EnableNoAds; nothing in this class lowers it again.
    /// </summary>
    private volatile bool _isNoAds;
    private volatile bool _isReady;
    private readonly IAdNetwork _network;
    /// <summary>
    /// Failed starts since the last success; it sets how long the next retry waits.
    /// </summary>
    private int _initFailures;
    /// <summary>
    /// True while a start is waiting for its answer, so a second call cannot start the network
    /// twice. Either outcome clears it.
    /// </summary>
    private bool _initRequested;

    public MaxAdManager(IAdEventObserver eventObserver, AdMediationProfile mediationProfile, Action? onInitComplete, bool? invokeEventOnMainThread,
        IAdNetwork network, IHeaderBidder preBidder, IHeaderBidder appInfoBidder)
    {
        ArgumentNullException.ThrowIfNull(eventObserver);
        ArgumentNullException.ThrowIfNull(mediationProfile);
        _network = network ?? throw new ArgumentNullException(nameof(network));
        // The banner rebuild waits a frame through this world. With no current world the one set
        // earlier is kept instead of being overwritten with null.
        MaxAdHelper.World = World.Current ?? MaxAdHelper.World;
        _isReady = false;
        _onInitComplete = onInitComplete;
        _isNoAds = mediationProfile.isNoAds;
        _invokeEventOnMainThread = invokeEventOnMainThread;
        _isDebug = mediationProfile.debugModeEnabled;
        var p = mediationProfile;
        // One pre-bid loader serves all three formats, so it has to exist before them. Building it
        // also starts the exchange, ahead of the mediation itself.
        var preBid = MaxCustomAmazonLoader.GetLoader(preBidder, network, p.amazonAppId, p.amazonBannerId, p.amazonInterstitialId, p.amazonRewardedId,
            p.bannerUnitId, p.interstitialUnitId, p.rewardedUnitId, _isDebug);
        // Built only for what its constructor does, which is to pass the store address to the
        // bidder; the object itself is not kept.
        _ = new MaxCustomLoaderPubmatic(appInfoBidder, p.storeUrl);
        _bannerLoader = new MaxBannerLoader(p.bannerUnitId ?? "", p.bannerWidth, p.bannerBgColorHex, preBid, eventObserver, p.enableAdaptiveBanner, network);
        _interstitialLoader = new MaxInterstitialLoader(p.interstitialUnitId ?? "", preBid, eventObserver, network);
        _rewardedLoader = new MaxRewardedLoader(p.rewardedUnitId ?? "", preBid, eventObserver, network);
        if (_isDebug)
        {
            SdkLog.I(LOG_TAG + " --- Debug is enabled ---");
            SdkLog.I(p.ToString());
        }
        Segments = new MaxSegmentsManager(new MaxSegmentsProfile
        {
            buildNumberStr = p.appVersionCode ?? "",
            osVersionStr = p.osVersionStr ?? "",
            isPaidUser = p.isIapUser,
            firstInstallDate = p.firstInstallDate,
            networkStatus = p.networkStatus ?? "",
            previousFbAdRevenueDate = p.previousFBAdRevenueDate,
        }, network);
    }

    public MaxSegmentsManager Segments { get; }
    public MaxBannerLoader BannerLoader => _bannerLoader;
    public MaxInterstitialLoader InterstitialLoader => _interstitialLoader;
    public MaxRewardedLoader RewardedLoader => _rewardedLoader;

    /// <summary>Starts the mediation; the ad service calls it once the hub holds this adapter, so the first outcomes find it.</summary>
    public void CallMaxSdkInit()
    {
        // The retry after a failure comes through here too. A call after a success, or while an
        // answer is still awaited, does nothing.
        if (_isReady || _initRequested) return;
        // Raised before Start: if an answer were handled within that call, raising it afterwards
        // would leave it true and block the next retry.
        _initRequested = true;
        SdkLog.I(LOG_TAG + " --- call the mediation's initialisation");
        _network.Start(this, success => TuvoSDK.ToMainThread(() => OnSdkInitializedEvent(success)));
    }

    /// <summary>
    /// Takes the answer of each start. On failure it schedules another start and touches none of
    /// the loaders; on success the network's options are set before the first loads are asked for.
    /// </summary>
    private void OnSdkInitializedEvent(bool success)
    {
        _initRequested = false;
        _isReady = success;
        if (!success)
        {
            // Another start right away would spin as fast as the network can fail; wait as the loaders do.
            var failures = _initFailures++;
            SdkLog.W(LOG_TAG + " --- Max init failed, try again");
            // The wait is chosen by the count before this failure: the first failure passes 0, the
            // second 1, the third 2. The retried call gets past its guard because _initRequested
            // was cleared above.
            MaxAdHelper.ReloadByRetryCount(failures, CallMaxSdkInit);
            return;
        }
        _initFailures = 0;
        // Null means the caller has no preference, and the network's own setting is left alone.
        if (_invokeEventOnMainThread is { } onMain) _network.SetEventsOnMainThread(onMain);
        // The start turns the network's mute off; a mute the game asked for before the start is put back.
        _network.SetMuted(false);
        if (TuvoSDK.AdsMuteRequested) _network.SetMuted(true);
        _network.SetVerboseLogging(_isDebug);
        _network.SetExtraParameter("enable_black_screen_fixes", "true");
        // Works through its constructor, which writes two extra parameters to the network before
        // any of the loads below.
        _ = new MaxCustomLoaderPangle(_network, true);
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- Init Success, with noAds: {1}", LOG_TAG, _isNoAds));
        // A no-ads user gets no banner or interstitial load here, but the rewarded ad is still
        // loaded.
        if (!_isNoAds)
        {
            _bannerLoader.Load();
            _interstitialLoader.Load();
        }
        _rewardedLoader.Load();
        // Comes last and only after a successful start. The first ads have been asked for by then,
        // but may not have arrived.
        _onInitComplete?.Invoke();
    }

    // ---- IAdManager ----

    public bool IsReady() => _isReady;
    public string GetMediationName() => "MAX";
    public string GetLogTag() => LOG_TAG;

    public void SetAppPause(bool paused)
    {
        // A hidden banner has its refresh off already; without this check, resuming the app would
        // turn the refresh on for a banner nobody sees.
        if (_bannerLoader.IsBannerVisible) _bannerLoader.SetAutoRefresh(!paused);
    }

    public void EnableNoAds()
    {
        // A repeated call stops here, so the banner is taken down once.
        if (_isNoAds) return;
        // Raised before the banner goes, so a ShowBanner that comes later is refused.
        _isNoAds = true;
        DisableBanner();
    }

    public void DisableBanner() => _bannerLoader.Disable();

    public void ShowBanner(string placement)
    {
        if (_isNoAds)
        {
            SdkLog.W(LOG_TAG + " --- User has already buy no ads. Banner should be hidden!");
            return;
        }
        // Show can wait many seconds for the view, so it runs on its own and this call returns
        // without it.
        _bannerLoader.Show(placement).Forget("[Max] banner show");
    }

    public void HideBanner() => _bannerLoader.Hide();
    public bool IsBannerVisible() => _bannerLoader.IsBannerVisible;
    public RectangleF GetBannerLayout() => _bannerLoader.GetBannerLayout();

    public void LoadInterstitial() => _interstitialLoader.Load();

    public bool IsInterstitialReady()
    {
        // Before a successful start the answer is false, with an error in the log, and the network
        // is not asked.
        if (_isReady) return _interstitialLoader.IsAdReady();
        SdkLog.E(LOG_TAG + " --- MaxAdManager Is not Ready, init ManagerFirst!");
        return false;
    }

    /// <summary>
    /// No check here: the loader asks the network itself and returns without a record when no ad is
    /// ready.
    /// </summary>
    public void ShowInterstitial(string placement) => _interstitialLoader.Show(placement);

    public void LoadRewarded() => _rewardedLoader.Load();

    public bool IsRewardedReady()
    {
        if (_isReady) return _rewardedLoader.IsAdReady();
        SdkLog.E(LOG_TAG + " --- MaxAdManager Is not Ready, init ManagerFirst!");
        return false;
    }

    public void ShowRewarded(string placement)
    {
        SdkLog.I(LOG_TAG + " --- MaxAdManager Show RV:" + placement);
        // The line above is logged for each request, even when the loader then finds no ad ready
        // and shows nothing.
        _rewardedLoader.Show(placement);
    }

    public void ShowMediationDebugger() => SdkLog.I(LOG_TAG + " mediation debugger: the simulated network has none");
    public void ShowCreativeDebugger() => SdkLog.I(LOG_TAG + " creative debugger: the simulated network has none");

    // ---- the mediation's callbacks, per format ----
    // The network may answer on a thread of its own; each answer is handed to the main loop first, where
    // the loaders, the hub and the game take it.

    private IMaxFormatCallbacks Loader(AdFormat format) => format switch
    {
        AdFormat.Banner => _bannerLoader,
        AdFormat.Interstitial => _interstitialLoader,
        _ => _rewardedLoader,
    };

    /// <summary>
    /// The latency is not passed on, because the loaders time each load from their own start time.
    /// </summary>
    void IAdNetworkListener.OnAdLoaded(AdFormat format, AdInfo ad, int latencyMs) => TuvoSDK.ToMainThread(() => Loader(format).OnAdLoaded(ad));

    /// <summary>
    /// A bare code is wrapped in an AdError with an empty message and no waterfall name, so the
    /// loaders handle one error type for both overloads.
    /// </summary>
    void IAdNetworkListener.OnAdLoadFailed(AdFormat format, string adUnitId, int errorCode, int latencyMs) => TuvoSDK.ToMainThread(() => Loader(format).OnAdLoadFailed(adUnitId, new AdError(errorCode, "", null)));

    void IAdNetworkListener.OnAdLoadFailed(AdFormat format, string adUnitId, AdError error, int latencyMs) => TuvoSDK.ToMainThread(() => Loader(format).OnAdLoadFailed(adUnitId, error));

    void IAdNetworkListener.OnAdDisplayed(AdFormat format, AdInfo ad) => TuvoSDK.ToMainThread(() => Loader(format).OnAdDisplayed(ad));

    /// <summary>
    /// Here the ad is known, so its waterfall name goes into the error, unlike the load failure
    /// above.
    /// </summary>
    void IAdNetworkListener.OnAdDisplayFailed(AdFormat format, AdInfo ad, int errorCode) => TuvoSDK.ToMainThread(() => Loader(format).OnAdDisplayFailed(ad, new AdError(errorCode, "", ad.WaterfallName)));

    void IAdNetworkListener.OnAdDisplayFailed(AdFormat format, AdInfo ad, AdError error) => TuvoSDK.ToMainThread(() => Loader(format).OnAdDisplayFailed(ad, error));

    void IAdNetworkListener.OnAdClicked(AdFormat format, AdInfo ad) => TuvoSDK.ToMainThread(() => Loader(format).OnAdClicked(ad));
    void IAdNetworkListener.OnAdRevenuePaid(AdFormat format, AdInfo ad) => TuvoSDK.ToMainThread(() => Loader(format).OnAdRevenuePaid(ad));
    void IAdNetworkListener.OnAdHidden(AdFormat format, AdInfo ad) => TuvoSDK.ToMainThread(() => Loader(format).OnAdHidden(ad));
    /// <summary>
    /// Carries no format and goes straight to the rewarded loader, whose OnAdReceivedReward is not
    /// part of IMaxFormatCallbacks.
    /// </summary>
    void IAdNetworkListener.OnUserRewarded(AdInfo ad) => TuvoSDK.ToMainThread(() => _rewardedLoader.OnAdReceivedReward(ad));
    void IAdNetworkListener.OnReviewCreativeId(AdFormat format, AdInfo ad, string id) => TuvoSDK.ToMainThread(() => Loader(format).OnAdReviewCreativeIdGenerated(ad, id));
}
