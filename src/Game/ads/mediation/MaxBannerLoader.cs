/*
 * Runs the banner's life on the network for MaxAdManager. Load asks for a pre-bid, whose
 * continuation creates the view, and asks the network for an ad; Show waits for that view, then
 * puts the banner up with auto-refresh on. The network's answers are counted until Hide reports
 * them, and a failure while the banner is visible starts ReloadBannerAsync, which waits, tears the
 * banner down and calls Show again. _hasBannerCreated tells whether a view exists,
 * _isBannerVisible whether it is up, and _gate guards _retryLoadCts alone.
 */
using Engine.Tasks;
using System.Drawing;
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>
/// Owns the banner unit: creates the view at the bottom centre after a pre-bid, shows and hides it,
/// lets the mediation refresh it while shown, counts loads and failures per show, and rebuilds the
/// banner 30 seconds after a failed load.
/// </summary>
public sealed class MaxBannerLoader : IMaxFormatCallbacks
{
    /// <summary>How long a show waits for the banner view before it gives up.</summary>
    public const int BannerWaitLimitSeconds = 30;
    /// <summary>
    /// Counted from the failed load, with time spent offline included; see the wait in
    /// ReloadBannerAsync.
    /// </summary>
    public const float RebuildSeconds = 30;

    private readonly (float R, float G, float B, float A) _backColor;
    private readonly float _width;
    private readonly ICustomAmazonLoader _customAmazonLoader;
    private readonly IAdEventObserver _eventObserver;
    private readonly MaxReviewCreativeIdCache _reviewCreativeIdCache = new(12);
    private readonly bool _adaptiveBannerEnabled;
    private readonly string _maxAdUnitId;
    private readonly IAdNetwork _network;
    private volatile bool _isBannerVisible;
    private bool _autoRefresh;
    private volatile bool _hasBannerCreated;
    /// <summary>
    /// Answers since the last Show that set both counts to zero; Hide puts them in its record.
    /// </summary>
    private int _loadedTimes;
    private int _failedTimes;
    /// <summary>
    /// Set by Load and moved on after each answer, so an answer with no Load before it is timed
    /// from the previous answer.
    /// </summary>
    private DateTime _adStartLoadTime;
    private string? _adPlacement;
    private readonly string _tag = "[Ads][Max]";
    /// <summary>
    /// Armed by Show and spent by the next loaded ad, which gives one impression record per show
    /// however often the banner refreshes.
    /// </summary>
    private volatile bool _shouldReportImpEvent;
    /// <summary>
    /// Holds the source of a rebuild that is still waiting, and null otherwise, which is what
    /// RebuildPending reads.
    /// </summary>
    private CancellationTokenSource? _retryLoadCts;
    /// <summary>
    /// True from Load until the network answers either way. Show reads it to join a load already
    /// under way.
    /// </summary>
    private volatile bool _isLoading;
    private readonly object _gate = new();

    public MaxBannerLoader(string adUnitId, float width, string colorHexStr, ICustomAmazonLoader loader, IAdEventObserver observer,
        bool enableAdaptiveBanner, IAdNetwork network)
    {
        _maxAdUnitId = adUnitId ?? "";
        _width = width;
        try { _backColor = MaxAdHelper.HexToColor(colorHexStr); }
        catch (FormatException e)
        {
            // A bad colour in the settings must not cost the banner: it shows with no background colour.
            SdkLog.W("[Ads][Max] banner colour left out: " + e.Message);
            _backColor = (0, 0, 0, 0);
        }
        _customAmazonLoader = loader;
        _eventObserver = observer;
        _adaptiveBannerEnabled = enableAdaptiveBanner;
        _network = network;
    }

    public bool IsBannerVisible
    {
        get => _isBannerVisible;
        set
        {
            // Setting this changes only the flag and the refresh; putting the strip up or taking
            // it down is left to Show and Hide.
            _isBannerVisible = value;
            SetAutoRefresh(value);
        }
    }

    public bool HasBannerCreated => _hasBannerCreated;
    public bool AutoRefresh => _autoRefresh;
    public bool RebuildPending { get { lock (_gate) return _retryLoadCts != null; } }

    public bool Enabled
    {
        set
        {
            // Enabling only loads the banner; it still needs a Show to appear.
            if (value) Load();
            else Disable();
        }
    }

    public void Load()
    {
        // The view is asked for first, but the network load below does not wait for it. If the
        // bidder answers within the call the view exists before the load, otherwise it follows
        // when the pre-bid ends.
        CreateBannerIfNotExists();
        _adStartLoadTime = MaxAdEventBundleFactory.UtcNow;
        // Raised before the network is asked, so an answer within that call is not overwritten and
        // left looking like a load in progress.
        _isLoading = true;
        _eventObserver.OnEventBadsLoad(MaxAdEventBundleFactory.BuildBadsLoad(_maxAdUnitId, _adPlacement));
        SdkLog.I(_tag + " --- BADS Load: " + _maxAdUnitId);
        _network.Load(AdFormat.Banner, _maxAdUnitId);
    }

    public void CreateBannerIfNotExists()
    {
        if (_hasBannerCreated) return;
        // While no view exists, each call sends a pre-bid of its own, so several may be under way
        // at once.
        _customAmazonLoader.RequestBanner(CreateMaxBanner);
    }

    private void CreateMaxBanner()
    {
        // Checked again because an earlier pre-bid may have created the view in the meantime; only
        // the first one to get here does.
        if (_hasBannerCreated) return;
        _network.SetExtraParameter("adaptive_banner", _adaptiveBannerEnabled ? "true" : "false");
        // A zero or negative width is passed on as 0.
        _network.CreateBanner(_maxAdUnitId, new BannerLook(_backColor.R, _backColor.G, _backColor.B, _backColor.A, _width > 0 ? _width : 0, _adaptiveBannerEnabled));
        // Raised only after the view is made, since a waiting Show goes ahead as soon as it sees
        // this.
        _hasBannerCreated = true;
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- BADS created: {1}   isAdaptiveBanner: {2}", _tag, _maxAdUnitId,
            _adaptiveBannerEnabled));
    }

    public async Task Show(string placement)
    {
        // Stored even when the banner is already up, so later records carry the new placement
        // although nothing is shown again.
        _adPlacement = placement;
        if (_isBannerVisible) return;
        _loadedTimes = 0;
        _failedTimes = 0;
        _shouldReportImpEvent = true;
        // A load still unanswered is used as it is, instead of sending a second one.
        if (!_isLoading) Load();
        // The view comes after its pre-bid; a pre-bid that never answers must not keep this show alive for ever.
        var waited = 0;
        while (!_hasBannerCreated)
        {
            // The flag is looked at once a second: a view made 2.5 s after the start is seen at
            // about 3 s, and after 30 waits without one the show is dropped with the banner still
            // marked hidden.
            if (waited >= BannerWaitLimitSeconds)
            {
                SdkLog.W(_tag + " --- BADS view not created after " + waited + " s, show dropped: " + _maxAdUnitId);
                return;
            }
            await MaxAdHelper.WaitSecondsAsync(1, false);
            waited++;
        }
        // Visible before the strip goes up, so the revenue the mediation reports with it is not dropped.
        _isBannerVisible = true;
        _network.Show(AdFormat.Banner, _adPlacement ?? "");
        _network.SetBannerPlacement(_maxAdUnitId, _adPlacement ?? "");
        SetAutoRefresh(true);
        SdkLog.I(_tag + " --- BADS Show: " + _maxAdUnitId);
    }

    public void Hide()
    {
        // The refresh and the strip are turned off even if the banner was not marked visible; the
        // record and the cancelling below belong only to a banner that was up.
        SetAutoRefresh(false);
        _network.HideBanner();
        if (!_isBannerVisible) return;
        // A rebuild left waiting would bring the hidden banner back.
        CancelRetryLoadCts();
        _isBannerVisible = false;
        _eventObserver.OnEventBadsHide(MaxAdEventBundleFactory.BuildBadsHide(_loadedTimes, _failedTimes));
        SdkLog.I(_tag + " --- BADS Hide: " + _maxAdUnitId);
    }

    public void SetAutoRefresh(bool value)
    {
        _autoRefresh = value;
        _network.SetBannerAutoRefresh(_maxAdUnitId, value);
    }

    public RectangleF GetBannerLayout() => _network.GetBannerLayout(_maxAdUnitId);

    public void DestroyMaxBanner()
    {
        _network.DestroyBanner(_maxAdUnitId);
        // With the flag down, the next Load asks for a new pre-bid and view, and Show waits for
        // it.
        _hasBannerCreated = false;
    }

    public void Disable()
    {
        // Hiding comes first, so the hide record is sent and a waiting rebuild is cancelled before
        // the view is gone.
        Hide();
        DestroyMaxBanner();
    }

    public void CancelRetryLoadCts()
    {
        // Check, cancel and clear are one step under the lock, because a rebuild sets and clears
        // the same field. The source is not disposed here: the rebuild that made it does that in
        // its finally block.
        lock (_gate)
        {
            if (_retryLoadCts == null || _retryLoadCts.IsCancellationRequested) return;
            SdkLog.I(_tag + " --- BADS CancelRetryLoadCts");
            _retryLoadCts.Cancel();
            _retryLoadCts = null;
        }
    }

    public void ReportBadsImpEvent() => _eventObserver.OnEventBadsImp(MaxAdEventBundleFactory.BuildBadsImp(_maxAdUnitId, _adPlacement));

    public void OnAdLoaded(AdInfo info)
    {
        // The record measures from _adStartLoadTime, so it is built before that time is moved on
        // below.
        _eventObserver.OnEventBadsLoaded(MaxAdEventBundleFactory.BuildBadsLoaded(_maxAdUnitId, _adPlacement, _adStartLoadTime, info));
        _isLoading = false;
        Interlocked.Increment(ref _loadedTimes);
        _adStartLoadTime = MaxAdEventBundleFactory.UtcNow;
        SdkLog.I(_tag + " --- BADS loaded " + _maxAdUnitId + " -> WaterfallName: " + (info.WaterfallName ?? "NULL") + "  TestName: NULL");
        // A banner loaded before any Show finds this false, so loading ahead is not reported as an
        // impression.
        if (_shouldReportImpEvent)
        {
            _shouldReportImpEvent = false;
            ReportBadsImpEvent();
        }
        // An ad has arrived, so a rebuild still waiting is no longer needed.
        CancelRetryLoadCts();
    }

    public void OnAdLoadFailed(string adUnitId, AdError? error)
    {
        Interlocked.Increment(ref _failedTimes);
        _isLoading = false;
        _eventObserver.OnEventBadsFailed(MaxAdEventBundleFactory.BuildBadsFailed(_maxAdUnitId, _adPlacement, error, _adStartLoadTime));
        _adStartLoadTime = MaxAdEventBundleFactory.UtcNow;
        SdkLog.I(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} --- BADS load failed -> Failed count:{1}  Info:{2}  autoRefresh:{3}",
            _tag, _failedTimes, error?.Message ?? "Null", _autoRefresh));
        // Returns at once for a hidden banner; for a visible one the rebuild runs on without
        // holding up this callback.
        ReloadBannerAsync().Forget("[Ads][Max] banner rebuild");
    }

    private async Task ReloadBannerAsync()
    {
        if (!_isBannerVisible) return;
        SdkLog.I(_tag + " --- BADS ReloadBannerAsync: " + _maxAdUnitId);
        var cts = new CancellationTokenSource();
        lock (_gate) _retryLoadCts = cts;
        try
        {
            var offline = 0f;
            while (MaxAdHelper.IsNetworkNotReachable())
            {
                offline += MaxAdHelper.OfflineStepSeconds;
                await MaxAdHelper.WaitSecondsAsync(MaxAdHelper.OfflineStepSeconds, false);
            }
            // Time offline is taken off the 30 s: 12 s offline leaves 18, while 40 s would leave
            // -10 and is raised to 1. The token lets Hide or a loaded ad end this wait.
            await MaxAdHelper.WaitSecondsAsync(Math.Max(1, RebuildSeconds - offline), false, cts.Token);
            // Lowers _isBannerVisible, without which the Show below would return early. It also
            // cancels this rebuild's own token, but the wait that used it is over, so the steps
            // after it still run.
            Hide();
            DestroyMaxBanner();
            await MaxAdHelper.World!.Waits.NextFrame();
            // Not awaited: the rebuild ends here while the new show waits for its view under its
            // own time limit.
            Show("").Forget("[Ads][Max] banner show");
            SdkLog.I(_tag + " --- BADS LoadFailHandler immediate with id: " + _maxAdUnitId);
        }
        catch (OperationCanceledException)
        {
            SdkLog.I(_tag + " --- BADS LoadFailHandler cancelled: " + _maxAdUnitId);
        }
        catch (Exception e)
        {
            SdkLog.E(_tag + " --- BADS LoadFailHandler with Error: " + e.Message);
        }
        finally
        {
            // Cleared only if it is still this rebuild's source; a later failure may have stored
            // its own, which must stay cancellable.
            lock (_gate)
                if (ReferenceEquals(_retryLoadCts, cts)) _retryLoadCts = null;
            cts.Dispose();
        }
    }

    public void OnAdClicked(AdInfo info)
    {
        // The click is reported with the placement the ad itself carries, not the stored one.
        _eventObserver.OnEventBadsClick(MaxAdEventBundleFactory.BuildBadsClick(_maxAdUnitId, info.Placement));
        SdkLog.I(_tag + " --- BADS Click: " + _maxAdUnitId);
    }

    public void OnAdRevenuePaid(AdInfo info)
    {
        // Revenue that arrives while the banner is hidden is dropped, not kept for the next show.
        if (!_isBannerVisible) return;
        _eventObserver.OnEventBadsPaid(MaxAdEventBundleFactory.BuildBadsPaid(_maxAdUnitId, info, _adPlacement, _reviewCreativeIdCache.GetReviewedCreativeId(info)));
    }

    public void OnAdReviewCreativeIdGenerated(AdInfo info, string reviewCreativeId)
    {
        SdkLog.I(_tag + " --- BADS get rcid::" + reviewCreativeId);
        // Kept per ad so that a later revenue record can name the reviewed creative.
        _reviewCreativeIdCache.AddOrUpdate(info, reviewCreativeId);
    }

    // A banner is never shown full screen: these reach it only as the mediation's own reports.
    public void OnAdDisplayed(AdInfo info) { }
    public void OnAdDisplayFailed(AdInfo info, AdError? error) { }
    public void OnAdHidden(AdInfo info) { }
}
