/*
 * Turns the ad service's events into AdStatusInfo records and feeds them to the presenter's
 * queues. AddCallbacks subscribes one handler per event; a handler builds its record through Info,
 * directly or by way of Loaded, Failed, Clicked or Paid, and hands it to AddBannerInfo,
 * AddInterInfo or AddRewardInfo, which store it and refresh the monitor. RemoveCallbacks undoes
 * the subscriptions, and the presenter calls it before AddCallbacks so that a report is recorded
 * once. ReadAdService supplies the readiness flag and the two sums for the monitor text.
 */
using PuzzleGame.Ads;

namespace PuzzleGame.Devtools;

// The presenter's side of the ad service: readiness, the revenue sums and the 17 report subscriptions.
public sealed partial class AdStatusPresenter
{
    /// <summary>
    /// Takes a snapshot for CreateMonitorInfo. Without a service instance it reports not ready with
    /// zero sums and leaves Instance untouched.
    /// </summary>
    private static (bool Ready, double Tch001, double Tch02) ReadAdService()
    {
        if (!AdService.HasInstance) return (false, 0, 0);
        var service = AdService.Instance;
        return (service.IsReady(), service.Tch001Value, service.Tch02Value);
    }

    /// <summary>
    /// Base record for the handlers: stamps the app's current time and turns a null ad unit id into
    /// an empty string. Fields not set afterwards keep their defaults, such as revenue 0.
    /// </summary>
    private static AdStatusInfo Info(AdType type, AdStatusType status, string adUnitId) =>
        new() { adType = type, status = status, adUnitId = adUnitId ?? "", date = PuzzleGame.App.Utility.Time.Now };

    private static AdStatusInfo Loaded(AdType type, AbstractAdLoadedEvent e)
    {
        var info = Info(type, AdStatusType.Loaded, e.adUnitId);
        info.network = e.adSource ?? "";
        info.waterfall = e.waterfallName ?? "";
        return info;
    }

    private static AdStatusInfo Failed(AdType type, AbstractAdFailedEvent e)
    {
        // The network stays empty here; the error code is what the monitor prints for a failure.
        var info = Info(type, AdStatusType.Failed, e.adUnitId);
        info.waterfall = e.waterfallName ?? "";
        info.errorCode = e.errorCode;
        return info;
    }

    private static AdStatusInfo Clicked(AdType type, string adUnitId, string placement)
    {
        var info = Info(type, AdStatusType.Clicked, adUnitId);
        info.placement = placement ?? "";
        return info;
    }

    private static AdStatusInfo Paid(AdType type, AbstractAdPaidEvent e)
    {
        var info = Info(type, AdStatusType.Paid, e.adUnitId);
        // Revenue of this one report. The sums on the monitor come from the service through
        // ReadAdService and are not added up from these records.
        info.revenue = e.value;
        // A missing source gets a name because the banner's paid block prints the network; Loaded
        // leaves it empty instead.
        info.network = string.IsNullOrEmpty(e.adSource) ? "unknown" : e.adSource;
        info.networkPlacement = e.adPlacement ?? "";
        return info;
    }

    private void OnBadsLoad(BadsLoadEvent e) => AddBannerInfo(Info(AdType.Banner, AdStatusType.Loading, e.adUnitId));
    private void OnBadsLoaded(BadsLoadedEvent e) => AddBannerInfo(Loaded(AdType.Banner, e));
    private void OnBadsFailed(BadsFailedEvent e) => AddBannerInfo(Failed(AdType.Banner, e));
    private void OnBadsClick(BadsClickEvent e) => AddBannerInfo(Clicked(AdType.Banner, e.adUnitId, e.placement));
    private void OnBadsPaid(BadsPaidEvent e) => AddBannerInfo(Paid(AdType.Banner, e));
    private void OnIadsLoad(IadsLoadEvent e) => AddInterInfo(Info(AdType.Interstitial, AdStatusType.Loading, e.adUnitId));
    private void OnIadsLoaded(IadsLoadedEvent e) => AddInterInfo(Loaded(AdType.Interstitial, e));
    private void OnIadsFailed(IadsFailedEvent e) => AddInterInfo(Failed(AdType.Interstitial, e));
    private void OnIadsClick(IadsClickEvent e) => AddInterInfo(Clicked(AdType.Interstitial, e.adUnitId, e.placement));
    private void OnIadsClose(IadsCloseEvent e) => AddInterInfo(Info(AdType.Interstitial, AdStatusType.Closed, e.adUnitId));
    private void OnIadsPaid(IadsPaidEvent e) => AddInterInfo(Paid(AdType.Interstitial, e));
    private void OnRadsLoad(RadsLoadEvent e) => AddRewardInfo(Info(AdType.Rewarded, AdStatusType.Loading, e.adUnitId));
    private void OnRadsLoaded(RadsLoadedEvent e) => AddRewardInfo(Loaded(AdType.Rewarded, e));
    private void OnRadsFailed(RadsFailedEvent e) => AddRewardInfo(Failed(AdType.Rewarded, e));
    private void OnRadsClick(RadsClickEvent e) => AddRewardInfo(Clicked(AdType.Rewarded, e.adUnitId, e.placement));
    private void OnRadsClose(RadsCloseEvent e) => AddRewardInfo(Info(AdType.Rewarded, AdStatusType.Closed, e.adUnitId));
    private void OnRadsPaid(RadsPaidEvent e) => AddRewardInfo(Paid(AdType.Rewarded, e));

    internal void AddCallbacks()
    {
        // The handlers are named methods so that RemoveCallbacks can take them off again:
        // delegates match by target and method, which a fresh lambda would not. A second
        // AddCallbacks without a removal in between would record a report twice.
        var s = AdService.Instance;
        s.OnBadsLoad += OnBadsLoad; s.OnBadsLoaded += OnBadsLoaded; s.OnBadsFailed += OnBadsFailed; s.OnBadsClick += OnBadsClick; s.OnBadsPaid += OnBadsPaid;
        s.OnIadsLoad += OnIadsLoad; s.OnIadsLoaded += OnIadsLoaded; s.OnIadsFailed += OnIadsFailed; s.OnIadsClick += OnIadsClick; s.OnIadsClose += OnIadsClose; s.OnIadsPaid += OnIadsPaid;
        s.OnRadsLoad += OnRadsLoad; s.OnRadsLoaded += OnRadsLoaded; s.OnRadsFailed += OnRadsFailed; s.OnRadsClick += OnRadsClick; s.OnRadsClose += OnRadsClose; s.OnRadsPaid += OnRadsPaid;
    }

    internal void RemoveCallbacks()
    {
        // Without an instance there is nothing to detach from. Removing a handler that was not
        // subscribed has no effect, so this may run before the first AddCallbacks, as it does in
        // InitAdsAssets.
        if (!AdService.HasInstance) return;
        var s = AdService.Instance;
        s.OnBadsLoad -= OnBadsLoad; s.OnBadsLoaded -= OnBadsLoaded; s.OnBadsFailed -= OnBadsFailed; s.OnBadsClick -= OnBadsClick; s.OnBadsPaid -= OnBadsPaid;
        s.OnIadsLoad -= OnIadsLoad; s.OnIadsLoaded -= OnIadsLoaded; s.OnIadsFailed -= OnIadsFailed; s.OnIadsClick -= OnIadsClick; s.OnIadsClose -= OnIadsClose; s.OnIadsPaid -= OnIadsPaid;
        s.OnRadsLoad -= OnRadsLoad; s.OnRadsLoaded -= OnRadsLoaded; s.OnRadsFailed -= OnRadsFailed; s.OnRadsClick -= OnRadsClick; s.OnRadsClose -= OnRadsClose; s.OnRadsPaid -= OnRadsPaid;
    }
}
