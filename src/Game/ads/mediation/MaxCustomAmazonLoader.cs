/*
 * Covers the dealings with other ad exchanges around the mediation: a pre-bid before a load, and
 * two small helpers that do their work in their constructors. A format loader passes its next step
 * as a continuation; Request asks the bidder, stores the bid or the error on the network for that
 * ad unit, and only then runs the continuation. The bid, the error and a time-out compete, and the
 * first to arrive decides. Banner requests ask for a bid each time, interstitial and rewarded ones
 * only for the first load.
 */
using Engine.Tasks;
using PuzzleGame.Sdk;
using Services.Ads;

namespace PuzzleGame.Ads;

/// <summary>The pre-bid step before a mediation load: each request calls its continuation exactly once.</summary>
public interface ICustomAmazonLoader
{
    /// <summary>
    /// The continuation may run before the request returns, so a caller must have its own state in
    /// place before calling.
    /// </summary>
    void RequestBanner(Action createMaxBanner);
    void RequestInterstitial(Action loadMaxInter);
    void RequestRewarded(Action loadMaxRewarded);
}

public readonly record struct AdSize(int width, int height);

/// <summary>
/// Asks the header-bidding exchange for a bid before the banner view is made and before the first
/// interstitial and rewarded loads, and hands the answer to the mediation as a local extra parameter.
/// An exchange that does not answer in time counts as an error, so no ad waits on it for ever.
/// </summary>
public sealed class MaxCustomAmazonLoader : ICustomAmazonLoader
{
    public const string ResponseKey = "amazon_ad_response";
    public const string ErrorKey = "amazon_ad_error";
    /// <summary>
    /// Well below the 30 s a banner show waits for its view, so a pre-bid that times out still
    /// leaves time to create it.
    /// </summary>
    public const float PreBidTimeoutSeconds = 5;
    public const int TimeoutCode = -408;

    private readonly string _maxBannerUnitId, _maxInterUnitId, _maxRewardedUnitId;
    private readonly string _apsBannerSlotId, _apsInterSlotId, _apsRewardedSlotId;
    /// <summary>
    /// Raised by the first request and not lowered again here, so retries and later loads skip the
    /// bid.
    /// </summary>
    private bool _hasIadsFirstLoad;
    private bool _hasRewardedFirstLoad;
    private readonly AdSize _bannerSize;
    private readonly AdSize _videoSize;
    private readonly IHeaderBidder _bidder;
    private readonly IAdNetwork _network;

    public bool IsAvailable => true;

    private MaxCustomAmazonLoader(IHeaderBidder bidder, IAdNetwork network, string appId, string bannerSlot, string interSlot, string rewardedSlot,
        string bannerUnit, string interUnit, string rewardedUnit, bool isDebug)
    {
        _bidder = bidder;
        _network = network;
        _apsBannerSlotId = bannerSlot ?? "";
        _apsInterSlotId = interSlot ?? "";
        _apsRewardedSlotId = rewardedSlot ?? "";
        _maxBannerUnitId = bannerUnit ?? "";
        _maxInterUnitId = interUnit ?? "";
        _maxRewardedUnitId = rewardedUnit ?? "";
        // Chosen once from the device type: 728 by 90 on a tablet, 320 by 50 on anything else.
        _bannerSize = network.IsTablet ? new AdSize(728, 90) : new AdSize(320, 50);
        _videoSize = new AdSize(320, 480);
        // The exchange is started while the object is built, so it is running before any request
        // can be made.
        bidder.Start(appId ?? "", network.Name, isDebug, isDebug);
        SdkLog.I("[Ads][Max] pre-bid started, debug: " + isDebug + "  appId: " + appId);
    }

    public static MaxCustomAmazonLoader GetLoader(IHeaderBidder bidder, IAdNetwork network, string? appId, string? bannerSlot, string? interSlot,
        string? rewardedSlot, string? bannerUnit, string? interUnit, string? rewardedUnit, bool isDebug) =>
        new(bidder, network, appId ?? "", bannerSlot ?? "", interSlot ?? "", rewardedSlot ?? "", bannerUnit ?? "", interUnit ?? "", rewardedUnit ?? "", isDebug);

    public void RequestBanner(Action createMaxBanner) =>
        Request(BidKind.Banner, _apsBannerSlotId, _bannerSize, AdFormat.Banner, _maxBannerUnitId, createMaxBanner);

    public void RequestInterstitial(Action loadMaxInter)
    {
        if (_hasIadsFirstLoad)
        {
            SdkLog.I("[Ads][Max] interstitial pre-bid was made for the first load");
            loadMaxInter();
            return;
        }
        // Raised before the request, so a further load set off from within the continuation
        // already goes straight to the mediation.
        _hasIadsFirstLoad = true;
        Request(BidKind.Interstitial, _apsInterSlotId, new AdSize(0, 0), AdFormat.Interstitial, _maxInterUnitId, loadMaxInter);
    }

    public void RequestRewarded(Action loadMaxRewarded)
    {
        // Later loads run the continuation at once, without asking for a bid or setting a
        // parameter.
        if (_hasRewardedFirstLoad)
        {
            loadMaxRewarded();
            return;
        }
        Request(BidKind.Video, _apsRewardedSlotId, _videoSize, AdFormat.Rewarded, _maxRewardedUnitId, loadMaxRewarded);
        _hasRewardedFirstLoad = true;
    }

    private void Request(BidKind kind, string slot, AdSize size, AdFormat format, string unit, Action next)
    {
        // Shared by the three possible answers: 0 until one of them arrives, 1 from then on.
        var answered = 0;
        void Once(Action set)
        {
            // Exchange returns the old value, so only the first caller sees 0 and goes on. If the
            // time-out fires at 5 s and a bid comes at 6 s, the bid reads 1 and is dropped, and
            // the continuation does not run twice.
            if (Interlocked.Exchange(ref answered, 1) != 0) return;
            set();
            // Comes after the parameter is set, because the continuation may start the very load
            // that should carry it.
            next();
        }
        _bidder.RequestBid(kind, slot, size.width, size.height,
            bid => Once(() => _network.SetLocalExtraParameter(format, unit, ResponseKey, bid)),
            error => Once(() =>
            {
                SdkLog.W("[Ads][Max] pre-bid failed: " + error.Code + " " + error.Message);
                _network.SetLocalExtraParameter(format, unit, ErrorKey, error);
            }));
        // A bidder that answered within the call needs no timer.
        if (Volatile.Read(ref answered) != 0) return;
        TimeOut().Forget("[Ads][Max] pre-bid time-out");

        async Task TimeOut()
        {
            await MaxAdHelper.WaitSecondsAsync(PreBidTimeoutSeconds, true);
            // Runs even when an answer came in time; Once then does nothing.
            Once(() =>
            {
                SdkLog.W("[Ads][Max] pre-bid did not answer in " + PreBidTimeoutSeconds + " s: " + kind);
                // Stored under the same key as a bidder's own error; the code and message tell the
                // two apart.
                _network.SetLocalExtraParameter(format, unit, ErrorKey, new BidError(TimeoutCode, "timeout"));
            });
        }
    }
}

/// <summary>The second exchange wants the app's store page as application information.</summary>
public sealed class MaxCustomLoaderPubmatic
{
    public MaxCustomLoaderPubmatic(IHeaderBidder bidder, string? storeUrl)
    {
        if (string.IsNullOrEmpty(storeUrl))
        {
            SdkLog.W("[Ads][Max] no store address for the second exchange");
            return;
        }
        // A store address that is not an absolute URI is left out rather than stopping the ads.
        if (!Uri.TryCreate(storeUrl, UriKind.Absolute, out var uri))
        {
            SdkLog.W("[Ads][Max] store address is not a URI: " + storeUrl);
            return;
        }
        // Reached only with an absolute address; in the other cases the bidder is simply not given
        // one.
        bidder.SetStoreUrl(uri);
    }
}

/// <summary>The start-up settings of the one ad network that needs them: its debug log and audience flag.</summary>
public sealed class MaxCustomLoaderPangle
{
    public const string DebugLogKey = "pangle_debug_log";
    public const string AudienceFlagKey = "pangle_audience_flag";

    public MaxCustomLoaderPangle(IAdNetwork network, bool debugMode) => InitAndroidConfig(network, debugMode, -1);

    public static void InitAndroidConfig(IAdNetwork network, bool debugMode, int audienceFlag)
    {
        // A failure here is logged and not passed on, so the start-up that calls this still goes
        // on to load the first ads.
        try
        {
            network.SetExtraParameter(DebugLogKey, debugMode ? "true" : "false");
            SdkLog.I("[Ads][Max] network debug log: " + debugMode);
            // The invariant culture keeps the minus sign of a value such as -1 the same on every
            // device.
            network.SetExtraParameter(AudienceFlagKey, audienceFlag.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SdkLog.I("[Ads][Max] network audience flag: " + audienceFlag);
        }
        catch (Exception e)
        {
            SdkLog.E("[Ads][Max] network config failed: " + e.Message);
        }
    }
}
