/*
 * Keeps one interstitial and one rewarded ad in supply through the same cycle in two classes. Load
 * goes through the pre-bid step to the network; a loaded ad sets the retry count back to zero, a
 * failure schedules ReloadAd after a wait chosen by that count, and closing an ad loads the next
 * one. Show acts only when the network has an ad ready, and notes the placement and time that the
 * later records use. MaxAdManager delivers the callbacks on the main loop, and the outcomes go to
 * the observer as event records.
 */
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>The mediation's callbacks of one format, as each loader takes them.</summary>
public interface IMaxFormatCallbacks
{
    void OnAdLoaded(AdInfo info);
    /// <summary>
    /// The error may be null: the loaders pass it to the record as it is and log "Null" for its
    /// message.
    /// </summary>
    void OnAdLoadFailed(string adUnitId, AdError? error);
    void OnAdDisplayed(AdInfo info);
    void OnAdDisplayFailed(AdInfo info, AdError? error);
    void OnAdClicked(AdInfo info);
    void OnAdRevenuePaid(AdInfo info);
    void OnAdHidden(AdInfo info);
    void OnAdReviewCreativeIdGenerated(AdInfo info, string reviewCreativeId);
}

/// <summary>Keeps one interstitial loaded, shows it on request, and retries failed loads with the growing wait.</summary>
public sealed class MaxInterstitialLoader : IMaxFormatCallbacks
{
    private readonly ICustomAmazonLoader _customAmazonLoader;
    private readonly IAdEventObserver _eventObserver;
    private readonly string _tag = "[Ads][Max]";
    private readonly MaxReviewCreativeIdCache _reviewCreativeIdCache = new(10);
    private readonly string _maxAdUnitId;
    private readonly IAdNetwork _network;
    /// <summary>
    /// Loads and displays are timed separately: load results count from this time, display failures
    /// and closes from the one below.
    /// </summary>
    private DateTime _adStartLoadTime;
    private DateTime _adStartDisplayTime;
    private string? _adPlacement;
    /// <summary>
    /// Covers the pre-bid as well as the network load, since Load raises it before either. A loaded
    /// ad, a failed load and a closed ad lower it.
    /// </summary>
    private volatile bool _isAdLoading;
    /// <summary>
    /// Retries since the last loaded ad; the helper picks the next wait from it.
    /// </summary>
    private int _retryCount;

    public MaxInterstitialLoader(string adUnitId, ICustomAmazonLoader loader, IAdEventObserver observer, IAdNetwork network)
    {
        _maxAdUnitId = adUnitId ?? "";
        _customAmazonLoader = loader;
        _eventObserver = observer;
        _network = network;
    }

    public int RetryCount => _retryCount;
    public bool IsLoading => _isAdLoading;

    public void Load()
    {
        // A load under way will bring the ad, so a further request is dropped without a record.
        if (_isAdLoading) return;
        _isAdLoading = true;
        SdkLog.I(_tag + " --- INTER Load: " + _maxAdUnitId);
        _customAmazonLoader.RequestInterstitial(CreateMaxInterstitial);
    }

    private void CreateMaxInterstitial()
    {
        // The load record goes first: a network that answers within the call must not be reported as still loading.
        _adStartLoadTime = MaxAdEventBundleFactory.UtcNow;
        _eventObserver.OnEventIadsLoad(MaxAdEventBundleFactory.BuildIadsLoad(_maxAdUnitId, _adPlacement));
        _network.Load(AdFormat.Interstitial, _maxAdUnitId);
    }

    /// <summary>
    /// Asks the network and not this loader's own flags, so it reflects what can be shown at this
    /// moment.
    /// </summary>
    public bool IsAdReady() => _network.IsReady(AdFormat.Interstitial);

    public void Show(string placement)
    {
        // With no ad ready the call ends silently: no record is sent and the stored placement
        // stays as it was.
        if (!IsAdReady()) return;
        SdkLog.I(_tag + " --- INTER Show:: Placement " + placement);
        // Placement and time are stored before the network shows the ad, so callbacks that arrive
        // within that call already find them.
        _adPlacement = placement;
        _adStartDisplayTime = MaxAdEventBundleFactory.UtcNow;
        _network.Show(AdFormat.Interstitial, placement ?? "");
    }

    public void ReloadAd()
    {
        // Only retries come this way. The first failure waits by count 0 and this raises it to 1,
        // a second failure waits by 1, and so on until a loaded ad sets it back to 0.
        Interlocked.Increment(ref _retryCount);
        Load();
    }

    public void OnAdLoaded(AdInfo info)
    {
        _eventObserver.OnEventIadsLoaded(MaxAdEventBundleFactory.BuildIadsLoaded(_maxAdUnitId, _adPlacement, _adStartLoadTime, info));
        _retryCount = 0;
        _isAdLoading = false;
        SdkLog.I(_tag + " --- INTER loaded " + _maxAdUnitId + " -> WaterfallName: " + (info.WaterfallName ?? "NULL") + "  TestName: NULL");
    }

    public void OnAdLoadFailed(string adUnitId, AdError? error)
    {
        _eventObserver.OnEventIadsFailed(MaxAdEventBundleFactory.BuildIadsFailed(_maxAdUnitId, _adPlacement, error, _adStartLoadTime));
        // Lowered before the retry is scheduled; otherwise the Load inside ReloadAd would see a
        // load in progress and return.
        _isAdLoading = false;
        MaxAdHelper.ReloadByRetryCount(_retryCount, ReloadAd);
        SdkLog.I(_tag + " --- INTER load Failed: " + _maxAdUnitId + " Info:" + (error?.Message ?? "Null"));
    }

    public void OnAdDisplayed(AdInfo info)
    {
        _eventObserver.OnEventIadsImp(MaxAdEventBundleFactory.BuildIadsImp(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(_tag + " --- INTER Imp: " + _maxAdUnitId);
    }

    public void OnAdDisplayFailed(AdInfo info, AdError? error)
    {
        // Uses the same failure record as a failed load, but timed from the start of the display.
        _eventObserver.OnEventIadsFailed(MaxAdEventBundleFactory.BuildIadsFailed(_maxAdUnitId, _adPlacement, error, _adStartDisplayTime));
        // Fetches a replacement with the growing wait, so an ad that keeps failing to display is
        // not reloaded in a tight loop.
        MaxAdHelper.ReloadByRetryCount(_retryCount, ReloadAd);
        SdkLog.I(_tag + " --- INTER display Failed: " + _maxAdUnitId + " Info:" + (error?.Message ?? "Null"));
    }

    public void OnAdClicked(AdInfo info)
    {
        // The reviewed creative id is looked up by ad in the cache that
        // OnAdReviewCreativeIdGenerated fills; the impression and revenue records do the same.
        _eventObserver.OnEventIadsClick(MaxAdEventBundleFactory.BuildIadsClick(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(_tag + " --- INTER Click: " + _maxAdUnitId);
    }

    public void OnAdRevenuePaid(AdInfo info)
    {
        _eventObserver.OnEventIadsPaid(MaxAdEventBundleFactory.BuildIadsPaid(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- INTER Paid:: Revenue:{1}", _tag, info.Revenue));
    }

    public void OnAdReviewCreativeIdGenerated(AdInfo info, string reviewCreativeId)
    {
        SdkLog.I(_tag + " --- INTER Get Rcid:" + reviewCreativeId);
        _reviewCreativeIdCache.AddOrUpdate(info, reviewCreativeId);
    }

    public void OnAdHidden(AdInfo info)
    {
        _eventObserver.OnEventIadsClose(MaxAdEventBundleFactory.BuildIadsClose(_maxAdUnitId, _adPlacement, _adStartDisplayTime));
        SdkLog.I(_tag + " --- INTER Close:" + _adPlacement);
        // The ad has been used up. Clearing the flag makes sure the Load below is not refused, so
        // the next interstitial is on its way as soon as this one closes.
        _isAdLoading = false;
        Load();
    }
}

/// <summary>Keeps one rewarded ad loaded, shows it on request, reports the reward, and retries failed loads.</summary>
public sealed class MaxRewardedLoader : IMaxFormatCallbacks
{
    private readonly ICustomAmazonLoader _adAmazonLoader;
    private readonly IAdEventObserver _eventObserver;
    private readonly string _tag = "[Ads][Max]";
    private readonly MaxReviewCreativeIdCache _reviewCreativeIdCache = new(10);
    private readonly string _maxAdUnitId;
    private readonly IAdNetwork _network;
    private DateTime _adStartLoadTime;
    private DateTime _adStartDisplayTime;
    private string? _adPlacement;
    private int _retryCount;
    /// <summary>
    /// Raised once the pre-bid step hands over to RequestMaxRewarded, and lowered by a loaded ad, a
    /// failed load or a closed ad.
    /// </summary>
    private volatile bool _isAdLoading;

    public MaxRewardedLoader(string adUnitId, ICustomAmazonLoader loader, IAdEventObserver observer, IAdNetwork network)
    {
        _maxAdUnitId = adUnitId ?? "";
        _adAmazonLoader = loader;
        _eventObserver = observer;
        _network = network;
    }

    public int RetryCount => _retryCount;

    public void Load()
    {
        if (_isAdLoading)
        {
            SdkLog.I(_tag + " --- RADS Load skipped: isAdLoading...");
            return;
        }
        // On the first load the continuation may come only after the bid or its time-out; on later
        // loads it runs within this call.
        _adAmazonLoader.RequestRewarded(RequestMaxRewarded);
    }

    private void RequestMaxRewarded()
    {
        // Raised before the network is asked, so an answer within that call is the last to write
        // it.
        _isAdLoading = true;
        _adStartLoadTime = MaxAdEventBundleFactory.UtcNow;
        _eventObserver.OnEventRadsLoad(MaxAdEventBundleFactory.BuildRadsLoad(_maxAdUnitId, _adPlacement));
        SdkLog.I(_tag + " --- RADS Load: " + _maxAdUnitId);
        _network.Load(AdFormat.Rewarded, _maxAdUnitId);
    }

    public bool IsAdReady() => _network.IsReady(AdFormat.Rewarded);

    public void Show(string placement)
    {
        // Nothing is recorded or changed when no ad is ready, so a caller that must react to this
        // should ask IsAdReady first.
        if (!IsAdReady()) return;
        SdkLog.I(_tag + " --- RADS Show:: Placement " + placement);
        _adPlacement = placement;
        _adStartDisplayTime = MaxAdEventBundleFactory.UtcNow;
        _network.Show(AdFormat.Rewarded, placement ?? "");
    }

    public void ReloadAd()
    {
        // Counted before the load, so if this attempt fails too, the next wait is chosen by the
        // higher count.
        Interlocked.Increment(ref _retryCount);
        Load();
    }

    public void OnAdLoaded(AdInfo info)
    {
        _eventObserver.OnEventRadsLoaded(MaxAdEventBundleFactory.BuildRadsLoaded(_maxAdUnitId, _adPlacement, _adStartLoadTime, info));
        SdkLog.I(_tag + " --- RADS loaded " + _maxAdUnitId + " -> WaterfallName: " + (info.WaterfallName ?? "NULL") + "  TestName: NULL");
        // The next failure starts again from the wait for count 0.
        _retryCount = 0;
        _isAdLoading = false;
    }

    public void OnAdLoadFailed(string adUnitId, AdError? error)
    {
        _eventObserver.OnEventRadsFailed(MaxAdEventBundleFactory.BuildRadsFailed(_maxAdUnitId, _adPlacement, error, _adStartLoadTime));
        // Must come before the retry, whose Load is skipped while this is true.
        _isAdLoading = false;
        MaxAdHelper.ReloadByRetryCount(_retryCount, ReloadAd);
        // With no error object the code is logged as empty text and the message as "Null".
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- RADS load Failed:: ErrorCode:{1}  Info:{2}", _tag,
            error?.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", error?.Message ?? "Null"));
    }

    public void OnAdDisplayed(AdInfo info)
    {
        _eventObserver.OnEventRadsImp(MaxAdEventBundleFactory.BuildRadsImp(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(_tag + " --- RADS Imp: " + _maxAdUnitId);
    }

    public void OnAdDisplayFailed(AdInfo info, AdError? error)
    {
        _eventObserver.OnEventRadsFailed(MaxAdEventBundleFactory.BuildRadsFailed(_maxAdUnitId, _adPlacement, error, _adStartDisplayTime));
        // Shares the count with failed loads, so failures of both kinds lengthen the same wait
        // until an ad loads.
        MaxAdHelper.ReloadByRetryCount(_retryCount, ReloadAd);
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- RADS display failed:: ErrorCode:{1}  Info:{2}", _tag,
            error?.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "", error?.Message ?? "Null"));
    }

    public void OnAdClicked(AdInfo info)
    {
        // A missing placement is replaced in the field itself, not just in this record, so the
        // reward and close records that follow carry the same value until the next Show.
        if (string.IsNullOrEmpty(_adPlacement)) _adPlacement = MaxAdEventBundleFactory.NotSet;
        _eventObserver.OnEventRadsClick(MaxAdEventBundleFactory.BuildRadsClick(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(_tag + " --- RADS Clicked:: " + _adPlacement);
    }

    public void OnAdRevenuePaid(AdInfo info)
    {
        _eventObserver.OnEventRadsPaid(MaxAdEventBundleFactory.BuildRadsPaid(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- RADS Paid:: Revenue:{1}", _tag, info.Revenue));
    }

    public void OnAdReceivedReward(AdInfo info)
    {
        // The reward leaves this class only as a record for the observer; nothing is granted here,
        // and the amount in the log line is a fixed 1.
        _eventObserver.OnEventRadsRewarded(MaxAdEventBundleFactory.BuildRadsRewarded(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- RADS Rewarded:{1}     Amount:{2}", _tag, info.Revenue, 1));
    }

    public void OnAdReviewCreativeIdGenerated(AdInfo info, string reviewCreativeId)
    {
        SdkLog.I(_tag + " --- RADS get ReviewCreativeId:" + reviewCreativeId);
        // Should arrive before the impression, click, revenue or reward record that is to carry
        // the id, since each of them reads the cache when it is built.
        _reviewCreativeIdCache.AddOrUpdate(info, reviewCreativeId);
    }

    public void OnAdHidden(AdInfo info)
    {
        // Sent for each close, rewarded or not; the reward is reported by its own callback.
        _eventObserver.OnEventRadsClose(MaxAdEventBundleFactory.BuildRadsClose(_maxAdUnitId, _adPlacement, _adStartDisplayTime));
        SdkLog.I(_tag + " --- RADS Close:" + _maxAdUnitId);
        // Lowered first so that the next rewarded ad can be loaded straight away.
        _isAdLoading = false;
        Load();
    }
}
