/*
 * Drives the real ad adapter against a simulated network and simulated bidders, moving the host's
 * clock by hand so that waits of minutes pass at once. A test first creates the network if it
 * needs its own settings, queues load outcomes for a format, then starts the adapter and steps
 * time. Results are read from the hub's load events, the adapter's readiness, the network's state,
 * the log and the reported events. The network, the bidder and the online flag are shared by a
 * test's helpers, and the static online check is put back when the test ends.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// The mediation adapter over the simulated network with scripted outcomes, on the headless host's
/// clock: the loaders' back-off, the start retries, the pre-bid step and the banner rebuild.
/// </summary>
public sealed class MediationTests : AdsFixture
{
    private bool _online = true;
    private readonly SimulatedHeaderBidder _bidder = new();
    private SimulatedAdNetwork? _net;

    /// <summary>
    /// The lambda reads the field at each call, so a test can go offline or online halfway by
    /// setting _online.
    /// </summary>
    public MediationTests() => MaxAdHelper.IsOnline = () => _online;

    public override void Dispose()
    {
        // The check is static and would otherwise stay tied to this test's field when other tests
        // run.
        MaxAdHelper.IsOnline = PuzzleGame.App.Utility.NetAvailable;
        base.Dispose();
    }

    /// <summary>
    /// The network is created on the first call and kept; settings passed later are ignored. A test
    /// that needs its own settings must therefore call this before Start, which calls it without
    /// any.
    /// </summary>
    private SimulatedAdNetwork Net(SimulatedAdSettings? settings = null) =>
        _net ??= new SimulatedAdNetwork(World, settings ?? new SimulatedAdSettings { StartDelaySeconds = 0, IsOnline = () => _online });

    /// <summary>
    /// The noAds argument counts only when no profile is given, since it just fills the default
    /// one.
    /// </summary>
    private MaxAdManager Start(AdMediationProfile? profile = null, bool noAds = false)
    {
        profile ??= new AdMediationProfile { bannerUnitId = "b", interstitialUnitId = "i", rewardedUnitId = "r", amazonBannerId = "aps-b", isNoAds = noAds };
        MaxAdManager? adapter = null;
        Host.Run(() =>
        {
            // The adapter must be registered with the ad service before the SDK start is called,
            // so that the hub is in place when the first results come in.
            adapter = new MaxAdManager(AdService.Instance, profile, TuvoSDK.OnAdsInitComplete, false, Net(), _bidder, new SimulatedHeaderBidder());
            AdService.Instance.StartService(adapter, null);
            adapter.CallMaxSdkInit();
        });
        return adapter!;
    }

    /// <summary>The host's clock at each interstitial load request the hub hears of.</summary>
    private List<double> InterstitialLoadTimes()
    {
        var times = new List<double>();
        AdService.Instance.OnIadsLoad += _ => times.Add(World.Time.UnscaledTime);
        return times;
    }

    /// <summary>
    /// Pairs each time with the next one, so n loads give n-1 gaps. Rounding to whole seconds hides
    /// the frame and load delays: 0, 2.1 and 4.2 give 2 and 2.
    /// </summary>
    private static double[] Gaps(List<double> times) => times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToArray();

    [Fact]
    public void Eight_failed_interstitial_loads_wait_2_2_4_8_16_32_64_64_and_a_success_resets_the_wait()
    {
        var net = Net();
        // Outcomes queue up per format: eight failures, then the success that ends the back-off,
        // then one failure and one success for the part after the close.
        net.Script(AdFormat.Interstitial, Enumerable.Repeat(SimulatedAdOutcome.Fail(AdError.NoFill), 8).ToArray());
        net.Script(AdFormat.Interstitial, SimulatedAdOutcome.Ok(), SimulatedAdOutcome.Fail(AdError.AdLoadFailed), SimulatedAdOutcome.Ok());
        var loads = InterstitialLoadTimes();
        var adapter = Start(noAds: false);
        // The waits add up to 192 s; the extra second leaves room for the ninth load to finish.
        // Nine loads give the eight gaps checked next.
        Host.StepSeconds(2 + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        Assert.Equal([2, 2, 4, 8, 16, 32, 64, 64], Gaps(loads));
        Assert.True(adapter.IsInterstitialReady());
        Assert.Equal(0, adapter.InterstitialLoader.RetryCount);

        // The loaded ad is shown and closed: the next load follows at once, fails, and waits 2 s again.
        Host.Run(() => adapter.ShowInterstitial("AUTO_Test"));
        Host.StepSeconds(5.2);
        // Counted just before the close, so that the loads after it can be told from those of the
        // back-off.
        var before = loads.Count;
        Host.Run(() => net.Overlay!.Close());
        Host.Step(1);
        Assert.Equal(before + 1, loads.Count);
        // Enough for a wait of 2 s only; had the count not been reset, the next load would be 64 s
        // away.
        Host.StepSeconds(2.5);
        Assert.Equal(before + 2, loads.Count);
        Assert.Equal(2, Math.Round(loads[^1] - loads[^2]));
    }

    [Fact]
    public void While_offline_a_failed_load_waits_in_ten_second_steps_then_the_retry_delay()
    {
        var net = Net();
        net.Script(AdFormat.Rewarded, SimulatedAdOutcome.Fail(AdError.NoFill), SimulatedAdOutcome.Ok());
        var loads = new List<double>();
        AdService.Instance.OnRadsLoad += _ => loads.Add(World.Time.UnscaledTime);
        _online = false;
        // Ad removal keeps the other formats from loading, so the recorded loads are the rewarded
        // ones alone.
        Start(noAds: true);
        Host.StepSeconds(25);
        // The checks at 10 and 20 s still found no network, so no second load has been asked for.
        Assert.Single(loads);
        _online = true;
        // The offline check runs in 10-second steps: online again at 25 s is seen at 30 s, then 2 s more.
        Host.StepSeconds(8);
        Assert.Equal(2, loads.Count);
        Assert.Equal(32, Math.Round(loads[1] - loads[0]));
    }

    [Fact]
    public void A_load_while_offline_fails_with_the_offline_code()
    {
        var failed = new List<int>();
        AdService.Instance.OnRadsFailed += e => failed.Add(e.errorCode);
        _online = false;
        Start(noAds: true);
        Host.StepSeconds(3);
        // One entry only: the retry waits for the network to return, so no second failure follows
        // within the three seconds.
        Assert.Equal([AdError.NoNetwork], failed);
    }

    [Fact]
    public void A_failed_start_is_retried_with_the_growing_wait_and_readiness_is_told_once()
    {
        // Given here, before Start, because the network keeps the settings of the first call. The
        // first three start requests fail and the fourth succeeds.
        var net = Net(new SimulatedAdSettings { StartDelaySeconds = 0, FailFirstStarts = 3 });
        var ready = 0;
        TuvoSDK.Callbacks.Ads.OnAdsInitComplete += () => ready++;
        var adapter = Start();
        Host.StepSeconds(1);
        Assert.Equal(1, net.StartRequests);
        Assert.False(adapter.IsReady());
        // Retries follow after 2, 2 and 4 s, which makes four requests with the first one.
        Host.StepSeconds(2 + 2 + 4);
        Assert.Equal(4, net.StartRequests);
        Assert.True(adapter.IsReady());
        // The callback stays silent through the three failures and comes once, with the success.
        Assert.Equal(1, ready);
        Assert.Equal("true", net.ExtraParameters["enable_black_screen_fixes"]);
    }

    [Fact]
    public void A_banner_colour_that_is_not_hexadecimal_costs_neither_the_banner_nor_the_start()
    {
        // The colour parser throws a format error on this text; the adapter must still become
        // ready and show its banner.
        var adapter = Start(new AdMediationProfile { bannerUnitId = "b", interstitialUnitId = "i", rewardedUnitId = "r", bannerBgColorHex = "#GGHHII" });
        Host.StepSeconds(3);
        Assert.True(adapter.IsReady());
        Host.Run(() => adapter.ShowBanner("test"));
        Host.StepSeconds(3);
        Assert.True(adapter.IsBannerVisible());
    }

    [Fact]
    public void Readiness_asked_before_the_start_is_false_with_its_error()
    {
        // Only constructed, with the SDK start never called, so both questions must answer false
        // and log the error instead of throwing.
        var adapter = new MaxAdManager(AdService.Instance, new AdMediationProfile(), null, false, Net(), _bidder, _bidder);
        Assert.False(adapter.IsInterstitialReady());
        Assert.False(adapter.IsRewardedReady());
        Assert.Contains(Lines, l => l.Contains("MaxAdManager Is not Ready, init ManagerFirst!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pre_bid_that_never_answers_times_out_and_the_banner_shows_anyway()
    {
        // This is the banner id of the default profile, so the request that gets no answer is the
        // banner's pre-bid.
        _bidder.Silent.Add("aps-b");
        var adapter = Start();
        Host.Run(() => adapter.ShowBanner("Main"));
        // Half a second short of the timeout the banner is still held back; the two seconds after
        // that pass it.
        Host.StepSeconds(MaxCustomAmazonLoader.PreBidTimeoutSeconds - 0.5);
        Assert.False(adapter.IsBannerVisible());
        Host.StepSeconds(2);
        Assert.True(adapter.IsBannerVisible());
        // The timeout is handed to the network as an error under the banner's unit id, in place of
        // a bid.
        Assert.IsType<BidError>(Net().LocalExtra(AdFormat.Banner, "b", MaxCustomAmazonLoader.ErrorKey));
        Assert.True(Net().Banner!.Shown);
    }

    [Fact]
    public void Only_the_first_interstitial_and_rewarded_loads_ask_for_a_pre_bid()
    {
        var adapter = Start();
        Host.StepSeconds(3);
        Host.Run(() => adapter.ShowInterstitial("a"));
        // Closing the ad sets off another interstitial load, and that one must add no request to
        // the single one counted below.
        Host.Run(() => Net().Overlay!.Close());
        Host.StepSeconds(3);
        Assert.Single(_bidder.Requests, r => r.Kind == BidKind.Interstitial);
        Assert.Single(_bidder.Requests, r => r.Kind == BidKind.Video && r.Width == 320 && r.Height == 480);
        Assert.Single(_bidder.Requests, r => r.Kind == BidKind.Banner && r.Width == 320 && r.Height == 50);
    }

    [Fact]
    public void A_failed_banner_load_while_shown_rebuilds_the_banner_after_30_seconds_unless_a_refresh_succeeds()
    {
        var net = Net(new SimulatedAdSettings { StartDelaySeconds = 0, BannerRefreshSeconds = 10, IsOnline = () => _online });
        // The failure is third in the queue and falls to the refresh at 10 s, so the two successes
        // before it go to loads made earlier.
        net.Script(AdFormat.Banner, SimulatedAdOutcome.Ok(), SimulatedAdOutcome.Ok(), SimulatedAdOutcome.Fail(), SimulatedAdOutcome.Ok());
        var adapter = Start();
        Host.Run(() => adapter.ShowBanner("Main"));
        Host.StepSeconds(1.5);
        Assert.True(adapter.IsBannerVisible());
        // The refresh at 10 s fails; the one at 20 s succeeds and cancels the rebuild.
        Host.StepSeconds(9.5);
        // About 11 s in: the failed refresh has set the 30-second rebuild going, while the banner
        // stays up.
        Assert.True(adapter.BannerLoader.RebuildPending);
        Host.StepSeconds(10);
        Assert.False(adapter.BannerLoader.RebuildPending);
        Assert.Contains(Lines, l => l.Contains("BADS LoadFailHandler cancelled", StringComparison.Ordinal));
        // The rebuild was cancelled before it ran, so the banner was never hidden and no hide
        // event was sent.
        Assert.Empty(AppServicesEvents("bads_hide"));

        // A failure whose later refreshes get no answer: hidden and shown again 30 s later with an empty placement.
        net.Script(AdFormat.Banner, SimulatedAdOutcome.Fail(), SimulatedAdOutcome.Silent, SimulatedAdOutcome.Silent, SimulatedAdOutcome.Ok());
        Host.StepSeconds(10);
        Assert.True(adapter.BannerLoader.RebuildPending);
        // The two silent refreshes neither succeed nor fail, so nothing cancels the rebuild and
        // its 30 s run out.
        Host.StepSeconds(31);
        var hide = Assert.Single(AppServicesEvents("bads_hide"));
        // Both failures since the show began: the one whose rebuild was cancelled and this one.
        Assert.Equal(2, (int)hide["params"]!["failed_times"]!);
        Assert.Contains(Lines, l => l.Contains("BADS LoadFailHandler immediate", StringComparison.Ordinal));
        Host.StepSeconds(2);
        // The last queued success lets the banner come up again after the rebuild.
        Assert.True(adapter.IsBannerVisible());
    }

    [Fact]
    public void With_ad_removal_only_rewarded_ads_load_and_the_banner_is_refused()
    {
        var adapter = Start(noAds: true);
        Host.StepSeconds(3);
        Host.Run(() => adapter.ShowBanner("Main"));
        Host.StepSeconds(2);
        Assert.False(adapter.IsBannerVisible());
        // The refusal comes before the network is asked, so no banner exists there at all, not
        // even a hidden one.
        Assert.Null(Net().Banner);
        Assert.False(adapter.IsInterstitialReady());
        Assert.True(adapter.IsRewardedReady());
        Assert.Contains(Lines, l => l.Contains("User has already buy no ads", StringComparison.Ordinal));
    }

    [Fact]
    public void Buying_ad_removal_while_the_banner_shows_hides_it_once_and_destroys_it()
    {
        var adapter = Start();
        Host.Run(() => adapter.ShowBanner("Main"));
        Host.StepSeconds(3);
        Assert.True(adapter.IsBannerVisible());
        Host.Run(adapter.EnableNoAds);
        // The second call finds the banner already gone and must not report another hide.
        Host.Run(adapter.EnableNoAds);
        Host.Step(2);
        Assert.Single(AppServicesEvents("bads_hide"));
        Assert.False(adapter.BannerLoader.HasBannerCreated);
        Assert.Null(Net().Banner);
    }

    [Fact]
    public void The_segments_reach_the_network_in_their_order()
    {
        // The dates are taken from the fixture's clock, so the ages of 7 and 2.9 days are exact
        // whenever the test runs.
        var profile = new AdMediationProfile
        {
            appVersionCode = "10203040", osVersionStr = "14.0.1", isIapUser = true, networkStatus = "WIFI",
            firstInstallDate = Clock.GetUtcNow().UtcDateTime.AddDays(-7), previousFBAdRevenueDate = Clock.GetUtcNow().UtcDateTime.AddDays(-2.9),
        };
        Start(profile);
        // Checked with no stepping, so the segments must be set during the start call itself. The
        // build gives 20304, the version 11401 and 7 days of age 14; key 8 comes before key 7, and
        // the comparison holds that order. Single would throw if a segment carried more than one
        // value.
        Assert.Equal([(6, 20304), (8, 1), (7, 11401), (9, 14), (10, 1), (11, 1)], Net().Segments.Select(s => (s.Key, s.Values.Single())).ToArray());
    }
}
